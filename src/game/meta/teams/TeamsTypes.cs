using Kelbrine.Config;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Platform;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>What changed the player's team.</summary>
public enum UpdateType
{
    JoinedToTeam = 0,
    LeftATeam = 1,
    MetadataChange = 2,
}

/// <summary>The team was refreshed, joined or left. <see cref="Team"/> is empty when the player has none.</summary>
public readonly record struct TeamsUpdated(Clan Team, UpdateType UpdateType);

/// <summary>The number of lives that team mates sent and the player still keeps.</summary>
public readonly record struct FreeLifeCountChanged(int FreeLifeCount);

/// <summary>The cool-down between two life requests began or ended.</summary>
public readonly record struct RequestLifeStatusChangedEvent;

/// <summary>Hears each replayed team event.</summary>
public delegate void NotifyTeamEvent(SimpleTeamMessage message);

/// <summary>A team operation that failed: the team concerned, the service's error, and whether to tell the player.</summary>
public sealed class TeamException(Clan clan, ClanError? error, bool informUser)
    : Exception($"[TeamException] Clan: {clan.Name} Error: {error?.Error.ToString()} Reason: {error?.Reason}")
{
    public Clan Clan { get; private set; } = clan;

    public ClanError? Error { get; private set; } = error;

    public bool InformUser { get; set; } = informUser;

    internal static TeamException NotInitialized() =>
        new(default, new ClanError(ClanErrorType.NotInitialized, "Not Initialized"), informUser: true);
}

/// <summary>Switches the clans service on, and is ready once the service has synced the player.</summary>
public sealed class TeamConfigurator : IPlatformConfigurator
{
    public ServiceStatus Status { get; private set; } = ServiceStatus.Initializing;

    public Task Configure(PlatformManager platformManager, QuorvanePlatformBuilder builder)
    {
        builder.WithClans(new ClansOptions((_, error) => Status = error is null ? ServiceStatus.Ready : ServiceStatus.Failed));
        return Task.CompletedTask;
    }

    public void OnPlatformBuilt(IQuorvanePlatform platform)
    {
    }
}

/// <summary>A picture of the badge collection.</summary>
public sealed class DynamicVisualData
{
    public int Id { get; set; }
    public string? Name { get; set; }

    /// <summary>The address of the picture.</summary>
    public string? Sprite { get; set; }
}

/// <summary>A colour of the badge collection.</summary>
public sealed class DynamicColorData
{
    public int Id { get; set; }
    public string? Name { get; set; }

    [JsonConverter(typeof(RgbaListConverter))]
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>The parts of team badges, the price of a new team and the pace of life requests.</summary>
public sealed class TeamsCollection
{
    public ResourceData CreateTeamCost { get; set; } = new(ResourceType.Coin, 100);
    public int MaxMembershipCountDev { get; set; } = 5;
    public int MaxMembershipCountStag { get; set; } = 50;
    public int MaxMembershipCountProd { get; set; } = 50;

    /// <summary>Seconds between two life requests.</summary>
    public float LifeRequestCooldown { get; set; } = 14400;

    public List<DynamicVisualData> Icons { get; set; } = [];
    public List<DynamicVisualData> Backgrounds { get; set; } = [];
    public List<DynamicVisualData> Flags { get; set; } = [];
    public List<DynamicColorData> Colors { get; set; } = [];

    public DynamicVisualData? GetIcon(int id) => Icons.FirstOrDefault(icon => icon.Id == id);

    public DynamicVisualData? GetBackground(int id) => Backgrounds.FirstOrDefault(background => background.Id == id);

    public DynamicVisualData? GetFlag(int id) => Flags.FirstOrDefault(flag => flag.Id == id);

    public DynamicColorData? GetColor(int id) => Colors.FirstOrDefault(color => color.Id == id);

    /// <summary>The clan's own maximum when it is a positive number, else the collection's.</summary>
    public int GetMaxMembershipCount(string? maxMembers) =>
        int.TryParse(maxMembers, System.Globalization.CultureInfo.InvariantCulture, out var count) && count > 0
            ? count
            : MaxMembershipCountProd;
}

/// <summary>A colour written as a list of four numbers from 0 to 1.</summary>
internal sealed class RgbaListConverter : JsonConverter<Rgba>
{
    public override Rgba ReadJson(JsonReader reader, Type objectType, Rgba existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        var parts = serializer.Deserialize<float[]>(reader) ?? [];
        return parts.Length >= 3 ? new Rgba(parts[0], parts[1], parts[2], parts.Length > 3 ? parts[3] : 1) : Rgba.White;
    }

    public override void WriteJson(JsonWriter writer, Rgba value, JsonSerializer serializer) =>
        serializer.Serialize(writer, new[] { value.R, value.G, value.B, value.A });
}

/// <summary>The levels of a team's members.</summary>
public enum TeamMembershipLevel
{
    Member = 1,
    Elder = 2,
    Owner = 3,
    Leader = 4,
}

/// <summary>Who may act on whom, by the integer values of <see cref="TeamMembershipLevel"/>.</summary>
public static class TeamMembershipLevelExtensions
{
    public static bool IsMember(int level) => level == 1;

    public static bool IsElder(int level) => level == 2;

    public static bool IsOwner(int level) => level == 3;

    public static bool IsOwnerOrElder(int level) => level is 2 or 3;

    public static bool IsHigherThan(int level, int target) => level > target;

    public static bool IsLowerThan(int level, int target) => level < target;

    public static bool IsLowerEqualThan(int level, int target) => level <= target;

    public static bool IsWithinBounds(int level) => level is >= 1 and <= 3;

    public static bool CanKick(int kicker, int target) => IsOwnerOrElder(kicker) && target == 1;

    public static bool CanPromote(int promoter, int target) => IsOwnerOrElder(promoter) && target < promoter && target is >= 0 and <= 2;

    public static bool CanDemote(int demoter, int target) => IsOwnerOrElder(demoter) && target <= demoter && target is >= 2 and <= 4;

    public static bool CanChangeMemberStatus(int changer, int target) => IsOwnerOrElder(changer) && target <= changer;

    /// <summary>The level of a service's level name, ignoring case; null for a name that is none of them.</summary>
    public static TeamMembershipLevel? FromTitle(string? title) =>
        Enum.TryParse<TeamMembershipLevel>(title, ignoreCase: true, out var level) && Enum.IsDefined(level) ? level : null;
}

/// <summary>The translation keys of privacy settings and of the clans service's errors.</summary>
public static class EnumExtensions
{
    private const string ErrorPrefix = "popup.teams.serviceError.";
    private const string InvalidError = "INVALID CLAN ERROR TYPE";

    public static string ToTranslationKey(this PrivacySettings privacy) => privacy switch
    {
        PrivacySettings.Public => "popup.teams.privacy.public",
        PrivacySettings.Private => "popup.teams.privacy.private",
        _ => "INVALID PRIVACY SETTING",
    };

    public static string ToTitleTranslationKey(this ClanErrorType error) => Key(error, ".title");

    public static string ToMessageTranslationKey(this ClanErrorType error) => Key(error, ".message");

    public static string ToButtonTranslationKey(this ClanErrorType error) => Key(error, ".button");

    private static string Key(ClanErrorType error, string suffix) =>
        Enum.IsDefined(error) ? ErrorPrefix + char.ToLowerInvariant(error.ToString()[0]) + error.ToString()[1..] + suffix : InvalidError;
}

/// <summary>What the teams manager needs of the battle pass: who is premium.</summary>
public interface IBattlePassPremium
{
    bool IsPremium { get; }

    /// <summary>Whether a premium pass that ends then still runs.</summary>
    bool IsDatePremium(DateTime endDate);

    /// <summary>Raised when the premium pass arrives or is taken away.</summary>
    event Action? PremiumChanged;
}
