using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Teams;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Newtonsoft.Json;

namespace Kelbrine.Playtest;

/// <summary>
/// What a save owes the player: the active level, the coins that the next start will hold, the lives that team mates
/// sent, the boosters held, and where each timed event stands. Besides the balance the coins and boosters are the gains
/// still promised, the milestones that progress left pending from a won level pays at the next start, and what a battle
/// pass whose month is over still owes. A start also tells whether the team chat's file, when there is one, reads, and
/// where the battle pass stands.
/// </summary>
public sealed record Ledger(
    int Level,
    int Coins,
    bool HasUnopenedChest,
    bool IsOnDisk = true,
    int KeptLives = 0,
    bool IsChatReadable = true,
    IReadOnlyDictionary<string, int>? Boosters = null,
    IReadOnlyDictionary<string, string>? Events = null,
    PassLedger? Pass = null,
    LadderPlace? OfferLadder = null,
    LadderPlace? InviteLadder = null)
{
    private const string DailyChallenges = "dailyChallenges";

    public static Ledger Of(GameDriver driver)
    {
        var data = driver.Get<IDataManager>();
        var keptLives = data.Load<TeamStorage>().IncomingLifeRequests?.Count ?? 0;
        var inventory = data.Load<InventoryStorage>();
        List<ResourceData> owed =
        [
            .. inventory.TransactionItems.Values.Select(gain => gain.ResourceData),
            .. PaidForPendingProgress(data.Load<MilestoneEventStorage>(), driver.Get<MilestoneEventManager>().Collection),
            .. PassLedger.Leftovers(driver),
        ];
        return new Ledger(
            driver.Get<LevelSceneManager>().GetActiveLevel(),
            inventory.InventoryItems.GetValueOrDefault((int)ResourceType.Coin)
                + owed.Where(gain => gain.Type is ResourceType.Coin or ResourceType.BattlePassGoldBank).Sum(gain => gain.Value),
            owed.Exists(gain => gain.Type.IsChestType()),
            KeptLives: keptLives,
            IsChatReadable: ChatReads(),
            Boosters: CountBoosters(inventory, owed),
            Events: EventsOf(data),
            Pass: PassLedger.Of(driver),
            OfferLadder: LadderPlace.OfOffer(data.Load<OfferLadderStorage>()),
            InviteLadder: LadderPlace.OfInvite(data.Load<InviteLadderStorage>()));
    }

    /// <summary>
    /// A chest's contents are not known here, so after one any coins that are not fewer will do. Lives that team mates sent
    /// while the game was down reach it before a start is measured, so there may be more kept lives, never fewer.
    /// </summary>
    public bool CanFollow(Ledger saved) =>
        Level == saved.Level && KeptLives >= saved.KeptLives
        && (saved.HasUnopenedChest ? Coins >= saved.Coins : Coins == saved.Coins)
        && HoldsBoostersOf(saved) && FollowsEventsOf(saved) && PassLedger.Follows(saved.Pass, Pass)
        && LadderPlace.Follows(saved.OfferLadder, OfferLadder) && LadderPlace.Follows(saved.InviteLadder, InviteLadder);

    /// <summary>
    /// A start holds every booster of the save, no fewer, and no more unless a chest was still to open. An event stands where
    /// the save left it, or has moved on in the same session as a start may move it: a joined race that has ended since, or
    /// an ended one claimed at the start, as a lost win streak is, whose pay the coins and boosters must then match. A join
    /// is thus never lost, and a claim never comes due again.
    /// </summary>
    private bool HoldsBoostersOf(Ledger saved) =>
        Names(Boosters, saved.Boosters).All(type =>
            (Boosters?.GetValueOrDefault(type) ?? 0) is var count && (saved.Boosters?.GetValueOrDefault(type) ?? 0) is var was
            && (saved.HasUnopenedChest ? count >= was : count == was));

    private bool FollowsEventsOf(Ledger saved) =>
        Names(Events, saved.Events).All(type => type == DailyChallenges
            ? FollowsDay(saved.Events?.GetValueOrDefault(type), Events?.GetValueOrDefault(type))
            : Follows(saved.Events?.GetValueOrDefault(type), Events?.GetValueOrDefault(type)));

    /// <summary>
    /// The daily challenges' rewards stand as the save left them, but for those that a level's progress, applied at the
    /// start, has unlocked; or the start has drawn the next day, whose rewards are all locked. A claimed reward thus never
    /// comes due again, and none is claimed without the save knowing.
    /// </summary>
    private static bool FollowsDay(string? saved, string? now)
    {
        var (wasDrawn, wasStates) = Split(saved);
        var (drawn, states) = Split(now);
        if (drawn == wasDrawn)
        {
            return states.Length == wasStates.Length
                && states.Zip(wasStates).All(pair => pair.First == pair.Second || (pair.Second, pair.First) == ('0', '1'));
        }

        return long.TryParse(wasDrawn, CultureInfo.InvariantCulture, out var was) && long.TryParse(drawn, CultureInfo.InvariantCulture, out var draw)
            && draw > was && states.StartsWith("000", StringComparison.Ordinal);
    }

    private static bool Follows(string? saved, string? now)
    {
        if (saved == now)
        {
            return true;
        }

        var (wasSession, wasStatus) = Split(saved);
        var (session, status) = Split(now);
        return session == wasSession && (wasStatus, status) is
            ("Joined", "Completed") or ("Completed", "NotStarted") or ("Completed", "Finalized");
    }

    private static (string Session, string Status) Split(string? described) =>
        described?.Split(':') is [var session, var status] ? (session, status) : ("", "");

    /// <summary>Two ledgers are equal when they owe the same, booster by booster and event by event.</summary>
    public bool Equals(Ledger? other) =>
        other is not null
        && (Level, Coins, HasUnopenedChest, IsOnDisk, KeptLives, IsChatReadable)
            == (other.Level, other.Coins, other.HasUnopenedChest, other.IsOnDisk, other.KeptLives, other.IsChatReadable)
        && SameEntries(Boosters, other.Boosters) && SameEntries(Events, other.Events) && Pass == other.Pass
        && OfferLadder == other.OfferLadder && InviteLadder == other.InviteLadder;

    public override int GetHashCode() => HashCode.Combine(Level, Coins, HasUnopenedChest, IsOnDisk, KeptLives, IsChatReadable);

    private static bool SameEntries<T>(IReadOnlyDictionary<string, T>? one, IReadOnlyDictionary<string, T>? other) =>
        Names(one, other).All(name =>
            EqualityComparer<T>.Default.Equals(one is null ? default : one.GetValueOrDefault(name), other is null ? default : other.GetValueOrDefault(name)));

    private static IEnumerable<string> Names<T>(IReadOnlyDictionary<string, T>? one, IReadOnlyDictionary<string, T>? other) =>
        (one?.Keys ?? []).Union(other?.Keys ?? []);

    // Lives come back with time and the unlimited kinds run out with it, so only the boosters that stay are counted. The
    // bank of the battle pass turns into coins, and its premium pass is the pass's own to follow.
    private static Dictionary<string, int> CountBoosters(InventoryStorage inventory, List<ResourceData> owed)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (type, amount) in inventory.InventoryItems.Select(item => ((ResourceType)item.Key, item.Value))
            .Concat(owed.Select(gain => (gain.Type, gain.Value))))
        {
            if (type is not (ResourceType.Coin or ResourceType.Life or ResourceType.Star or ResourceType.BattlePassGoldBank
                    or ResourceType.BattlePassPremium)
                && !type.IsUnlimitedResourceType() && !type.IsChestType())
            {
                counts[type.ToString()] = counts.GetValueOrDefault(type.ToString()) + amount;
            }
        }

        return counts;
    }

    // Each timed event's record as the save has it: the session joined and the status there.
    private static Dictionary<string, string> EventsOf(IDataManager data) => new(StringComparer.Ordinal)
    {
        ["tournament"] = Describe(data.Load<TournamentsStorage>()),
        ["oneHour"] = Describe(data.Load<OneHourStorage>()),
        ["beatX"] = Describe(data.Load<BeatXLevelsStorage>()),
        ["winStreak"] = Describe(data.Load<WinStreakStorage>()),
        ["teamBattle"] = Describe(data.Load<TeamBattleStorage>()),
        ["champions"] = Describe(data.Load<ChampionsLeagueStorage>()),
        [DailyChallenges] = Describe(data.Load<DailyChallengesStorage>()),
    };

    // When the quests were drawn, and the daily and then the weekly rewards' states.
    private static string Describe(DailyChallengesStorage storage) =>
        $"{storage.CreationTime.Ticks.ToString(CultureInfo.InvariantCulture)}:"
        + string.Concat(storage.DailyRewardsState.Concat(storage.WeeklyRewardsState));

    private static string Describe(IEventStorage storage) =>
        $"{storage.LastJoinedSessionId.ToString(CultureInfo.InvariantCulture)}:{storage.Status}";

    // The file is written aside and renamed, so whenever the game ends it holds one whole chat.
    private static bool ChatReads()
    {
        if (!File.Exists(ChatStorage.FilePath))
        {
            return true;
        }

        try
        {
            return JsonConvert.DeserializeObject<ChatStorageData>(
                File.ReadAllText(ChatStorage.FilePath), new JsonSerializerSettings { Converters = [SimpleMessageConverter.Instance] }) is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // The start resumes the event that the save names, and only that one pays.
    private static IEnumerable<ResourceData> PaidForPendingProgress(
        MilestoneEventStorage storage, MilestoneEventCollection? collection)
    {
        var ladder = collection?.Events.Find(data => data.Id == storage.ActivatedEventId)?.Milestones ?? [];
        var collected = storage.CollectedAmount + (storage.PendingProgressData?.GetFinalAmount() ?? 0);
        foreach (var milestone in ladder.Skip(storage.ReachedMilestone))
        {
            if (collected < milestone.Target)
            {
                yield break;
            }

            collected -= milestone.Target;
            foreach (var reward in milestone.Rewards)
            {
                yield return reward;
            }
        }
    }
}

/// <summary>
/// Where a ladder stands: the run it is in, named by its end or its start, and the steps taken in that run. A start finds
/// the run and the steps of the save, or a newer run at its first step: a step taken is never taken again, nor lost while
/// its rewards are kept.
/// </summary>
public sealed record LadderPlace(long Run, int Steps)
{
    public static LadderPlace? OfOffer(OfferLadderStorage storage) =>
        storage.EndDate is { } end ? new LadderPlace(end.Ticks, storage.Level) : null;

    public static LadderPlace? OfInvite(InviteLadderStorage storage) =>
        storage.EventKey is null ? null : new LadderPlace(storage.EventStart.Ticks, storage.ClaimedRewards?.Count ?? 0);

    public static bool Follows(LadderPlace? saved, LadderPlace? now) =>
        saved is null || now == saved || (now is not null && now.Run > saved.Run && now.Steps == 0);
}
