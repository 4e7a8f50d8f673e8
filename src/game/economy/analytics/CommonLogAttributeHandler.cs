/*
 * Builds the set of player attributes that analytics events carry. Feature modules register a key,
 * a manager and a read function; the handler indexes them by key and, once Initialize has added it
 * to AnalyticsManager, answers GetAttributes by walking a fixed key list. Values are read afresh
 * on each call into one dictionary that the handler keeps. Dispose takes the handler off again, so
 * the two calls belong together.
 */
using Autofac;
using Kelbrine.Foundation;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Economy;

/// <summary>One fact about the player that every analytics event carries, and the manager that knows it.</summary>
public sealed record CommonAttribute(string Key, IManager Source, Func<object> Read);

/// <summary>Lets a feature's module supply one of the common attributes.</summary>
public static class CommonAttributeRegistration
{
    public static void RegisterCommonAttribute<TManager>(this ContainerBuilder builder, string key, Func<TManager, object> read)
        where TManager : IManager => builder.Register(context =>
        {
            var manager = context.Resolve<TManager>();
            // The manager is resolved with the attribute, but its value is read later, on each
            // Read call, so registration needs no finished manager.
            return new CommonAttribute(key, manager, () => read(manager));
        });
}

/// <summary>Gives every analytics event the same description of the player. What no ready manager knows is sent as -1.</summary>
public sealed class CommonLogAttributeHandler(IReadOnlyList<CommonAttribute> sources) : ILogAttributeHandler, IDisposable
{
    private const string Unknown = "-1";

    private static readonly string[] PlayerKeys =
    [
        PlayerLevel, CoinBalance, StarBalance, LivesBalance, PreLevelLineBreakerBalance, PreLevelBombBalance,
        PreLevelColorBombBalance, InLevelBoosterHammer, InLevelBoosterHorizontal, InLevelBoosterVertical, InLevelBoosterShuffle,
        ConsecutiveWinCount, ConsecutiveFailCount, LoadingStartCount, LoadingCompleteCount, ElapsedTime, KbrSessionDuration,
        KbrTotalSessionDuration, CurrentEpisodeId, CurrentEpisodeOrder, TotalSpent, LastPurchaseTime, NumberOfPurchase,
        PlayerLevelTestGroup, OfflineUserCreated, IsJoinedBeatX, IsJoinedTournament, IsJoinedTeamBattle, IsJoinedOneHour,
        IsJoinedWinStreak, CatalogHash, CollectionVersion, IsSuperCTActive, SuperCTProgress,
    ];

    /// <summary>
    /// ToDictionary throws on a repeated key, so two modules that supply the same attribute fail
    /// here, at construction.
    /// </summary>
    private readonly Dictionary<string, CommonAttribute> _sources = sources.ToDictionary(source => source.Key);
    private readonly Dictionary<string, string> _attributes = new() { [Result] = "1" };

    public void Initialize() => AnalyticsManager.AddAttributeHandler(this);

    public void Dispose() => AnalyticsManager.RemoveAttributeHandler(this);

    public IReadOnlyDictionary<string, string> GetAttributes()
    {
        foreach (var key in PlayerKeys)
        {
            // A registered key that is missing from PlayerKeys is never read.
            _attributes[key] = _sources.TryGetValue(key, out var attribute) && attribute.Source.ManagerState.IsReady()
                ? AnalyticsManager.Format(attribute.Read())
                : Unknown;
        }

        // The caller gets the handler's own dictionary, which the next call overwrites.
        return _attributes;
    }
}
