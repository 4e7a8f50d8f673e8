namespace Kelbrine.Config;

/// <summary>The named documents of the remote configuration.</summary>
public enum Scope
{
    Offers,
    FeatureFlags,
    SystemSafety,
    ClientConfig,
    Vexil,
    BattlePass,
    InviteOnboard,
    OfferLadder,
    Shop,
    DailyDeals,
    InviteLadder,
    DailyChallenges,
    NotEnoughCurrencyOffers,
    LevelExchange,
    TeamBattle,
    ConsecutiveWinStreak,
    Chest,
    Tournaments,
    OneHour,
    BeatXLevels,
    Ad,
    DynamicTuning,
}

/// <summary>A scope's name on the service and on disk.</summary>
public static class ScopeExtensions
{
    private static readonly Dictionary<Scope, string> Keys = Enum.GetValues<Scope>()
        .ToDictionary(scope => scope, scope => System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(scope.ToString()));

    /// <summary>The member's name in lower camel case: "featureFlags".</summary>
    public static string ToKey(this Scope scope) =>
        Keys.GetValueOrDefault(scope) ?? throw new ArgumentOutOfRangeException(nameof(Scope), scope, null);

    public static string ToFile(this Scope scope) => scope.ToKey() + ".json";
}

/// <summary>A fetch of several scopes has brought values for these.</summary>
public readonly record struct ConfigurationsChanged(IReadOnlySet<Scope> ScopesChanged);

/// <summary>How a fetch of one scope, or of several, has ended.</summary>
public readonly record struct ConfigurationFetchStatus(bool Success, bool FetchMany);
