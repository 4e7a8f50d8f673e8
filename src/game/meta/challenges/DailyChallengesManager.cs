using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;
using Attributes = System.Collections.Generic.Dictionary<string, string>;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// Runs the daily challenges: three quests a day, each completed quest opening the next of three daily rewards and each
/// day with all three done opening the next of seven weekly rewards. Levels count into a pending list that the home
/// screen applies; the day ends at a reset time of day, and the week on the weekday on which the player began.
/// </summary>
public sealed partial class DailyChallengesManager(
    IConfigurationManager configuration,
    IFeatureFlagsManager featureFlags,
    IDataManager dataManager,
    ScheduleManager schedules,
    LevelSceneManager levels,
    IDateTimeProvider clock,
    InventoryManager inventory)
    : Manager, ISchedulerSubscriber
{
    public const int DailyQuestsCount = 3;
    public const int WeeklyRewardsCount = 7;
    public const string CollectionPath = "DailyChallengesCollection";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("DailyChallengesManager");
    private static readonly ScheduleToken RefreshToken = new("DailyChallengesManager", "Refresh", isPersistent: false);

    private readonly Dictionary<DailyChallengesQuestDifficulty, int> _movesLeftConfiguration = [];
    private readonly DisposableBag _messageSubscriptions = new();
    private Task<DailyChallengesCollection?> _preload = Task.FromResult<DailyChallengesCollection?>(null);
    private DailyChallengesStorage _storage = new();
    private DailyChallengesCollection? _collection;
    private ResourceData[][] _cachedDailyRewardSets = [];
    private ResourceData[][] _cachedWeeklyRewardSets = [];
    private List<Dictionary<DailyChallengesQuestDifficulty, int>> _questScheduleCache = [];
    private Dictionary<DailyChallengesQuestDifficulty, List<DailyChallengesQuestConfig>> _drawQuestCache = [];
    private DateTime _startTimeCache;
    private UIContainer? _container;

    // The draws take their own stream, so that the quests of a day never change how a level's seed plays.
    private RandomStream _draws = new(Rng.Effects.Next());

    /// <summary>Set while the level being played counts daily-challenge progress.</summary>
    public bool HasGameplayProgress { get; set; }

    public override bool IsCore => false;

    public bool IsUnlocked => _storage.IsUnlocked;

    /// <summary>When the current quests expire.</summary>
    public DateTime DailyEndTime => NextEnd(_storage.CreationTime);

    /// <summary>The quests whose completion the popup has shown.</summary>
    public List<int> SeenQuestAnimation => _storage.SeenQuestAnimation;

    /// <summary>The number of complete quests, which is also the number of daily rewards unlocked today.</summary>
    public int UnlockedDailyRewards => _storage.Quests.Count(quest => quest.IsComplete);

    public bool HasPendingProgress => _storage.PendingProgress is not null;

    public IEnumerable<DailyChallengesRewardState> WeeklyRewardStates =>
        _storage.WeeklyRewardsState.Select(state => (DailyChallengesRewardState)state);

    /// <summary>The weekday on which a challenge week ends and the next begins.</summary>
    public DayOfWeek ResetDayOfWeek => (DayOfWeek)_storage.ResetDayOfWeek;

    public IReadOnlyList<DailyChallengesQuestData> Quests => _storage.Quests;

    /// <summary>The counts of the last levels that the home screen has not applied yet.</summary>
    public IReadOnlyList<int>? PendingProgress => _storage.PendingProgress;

    private DailyChallengesConfig Config => configuration.Get<DailyChallengesConfig>(Scope.DailyChallenges);

    /// <summary>The number of weekly rewards already earned this week, which picks the day's schedule.</summary>
    private int WeeklyIndex => Math.Min(6, _storage.WeeklyRewardsState.Count(state => state != (int)DailyChallengesRewardState.Locked));

    public void StartAutoEventCheck()
    {
        if (!IsReady())
        {
            return;
        }

        if (!_storage.IsUnlocked)
        {
            if (levels.GetActiveLevel() >= Config.UnlocksAtLevel)
            {
                Unlock();
            }

            return;
        }

        if (IsPendingProgressEmpty(_storage.PendingProgress) && HasDayFinished() && !RequiresClaim())
        {
            RefreshState();
        }
    }

    /// <summary>Starts a new week and a new day when theirs are over, and tells the icon and the popup.</summary>
    public void RefreshState()
    {
        // Progress that an old day's level left must not land on the new quests by their index. When it opens rewards
        // of the old day, the new day waits until they are claimed, since a reset would throw them away.
        if (HasDayFinished() && SettlePendingProgressOfOldDay())
        {
            Broker.Publish(new DailyChallengesEventUpdated());
            return;
        }

        if (HasWeekFinished())
        {
            (_storage.WeeklyRewardsState, _storage.WeeklyRewardSet, _storage.CachedWeeklyRewards) = ResetTrack(
                _cachedWeeklyRewardSets, _storage.WeeklyRewardSet, EventIdConstants.DailyChallengesWeeklyRewardSetDrawn, withWeeklyIndex: false);
            Save();
        }

        if (HasDayFinished())
        {
            (_storage.DailyRewardsState, _storage.DailyRewardSet, _storage.CachedDailyRewards) = ResetTrack(
                _cachedDailyRewardSets, _storage.DailyRewardSet, EventIdConstants.DailyChallengesDailyRewardSetDrawn, withWeeklyIndex: true);
            DrawQuests();
            SetRefreshTimer();
        }

        Broker.Publish(new DailyChallengesEventUpdated());
    }

    public bool ShouldShowTutorial() => IsReady() && levels.GetActiveLevel() == Config.UnlocksAtLevel;

    // The clock. Every instant is UTC, and the reset time of day comes from the configuration's start time.

    /// <summary>True once the reset that follows the drawing of the quests has come; always before the first draw.</summary>
    public bool HasDayFinished() => _storage.CreationTime <= PreviousEnd(clock.UtcNow);

    /// <summary>The reset instant at which the current challenge week ends.</summary>
    public DateTime GetWeekEndTime()
    {
        var end = NextEnd(clock.UtcNow);
        for (var day = 0; day < WeeklyRewardsCount && end.DayOfWeek != ResetDayOfWeek; day++)
        {
            end = end.AddDays(1);
        }

        return end;
    }

    public DailyChallengesQuestData GetQuestData(int index) => _storage.Quests[index];

    /// <summary>How the quest's type is described; every type that can be drawn has one.</summary>
    public DailyChallengesQuestDefinition GetQuestDefinition(int index)
    {
        var type = GetQuestData(index).QuestType();
        return _collection?.Quests.FirstOrDefault(definition => definition.Type == type)
            ?? throw new InvalidOperationException($"The daily challenges have no description of the quest {type}.");
    }

    /// <summary>The moves that must be left, for the two quests that ask for it; otherwise the empty text.</summary>
    public string GetParameterFor(DailyChallengesQuestType type) => type switch
    {
        DailyChallengesQuestType.BeatLevelsWithMovesLeftMedium => MovesLeft(DailyChallengesQuestDifficulty.Medium)
            .ToString(CultureInfo.InvariantCulture),
        DailyChallengesQuestType.BeatLevelsWithMovesLeftHard => MovesLeft(DailyChallengesQuestDifficulty.Hard)
            .ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    public int GetQuestIndex(DailyChallengesQuestType type) =>
        _storage.Quests.FindIndex(quest => quest.QuestType() == type);

    public bool HasQuestsUncompleted() => _storage.Quests.Any(quest => !quest.IsComplete);

    public int GetIncompleteQuestCount() => _storage.Quests.Take(DailyQuestsCount).Count(quest => !quest.IsComplete);

    public DailyChallengesRewardState GetDailyRewardState(int index) => (DailyChallengesRewardState)_storage.DailyRewardsState[index];

    public DailyChallengesRewardState GetWeeklyRewardState(int index) => (DailyChallengesRewardState)_storage.WeeklyRewardsState[index];

    public ResourceData GetDailyReward(int index) => _storage.CachedDailyRewards[index];

    public ResourceData GetWeeklyReward(int index) => _storage.CachedWeeklyRewards[index];

    /// <summary>The rewards waiting for a claim, daily and weekly together: the icon's badge.</summary>
    public int GetClaimableItemsNumber() =>
        _storage.DailyRewardsState.Concat(_storage.WeeklyRewardsState).Count(state => state == (int)DailyChallengesRewardState.Unlocked);

    /// <summary>True while the popup has not shown every completion yet.</summary>
    public bool RequiresAnimation() => SeenQuestAnimation.Count != UnlockedDailyRewards;

    public void MarkAnimationSeen(IEnumerable<int> questIndexes)
    {
        var added = false;
        foreach (var index in questIndexes.Where(index => !SeenQuestAnimation.Contains(index)))
        {
            SeenQuestAnimation.Add(index);
            added = true;
        }

        if (added)
        {
            Save();
        }
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (!token.Equals(RefreshToken) || _container is null)
        {
            return;
        }

        if (_container is ZezurUIContainer || RequiresClaim())
        {
            Broker.Publish(new DailyChallengesDailyTimerEnded());
        }
        else
        {
            RefreshState();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _messageSubscriptions.Dispose();
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [configuration, featureFlags, dataManager, schedules, levels];

    protected override void PreInitialize()
    {
        if (_collection is null)
        {
            _preload = LoadCollection();
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        var config = Config;
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.DailyChallenges) || config.WeeklyRewardSets.Length == 0
            || config.DailyRewardSets.Length == 0)
        {
            SetState(ManagerState.Disabled);
            return;
        }

        // Each step runs whatever the one before found, so that one start names every fault of the configuration.
        var isRead = CacheRewardSets(config);
        isRead &= CacheQuestSchedule(config);
        isRead &= CacheDrawQuests(config);
        isRead &= CacheStartTime(config);
        if (!isRead)
        {
            SetState(ManagerState.Disabled);
            return;
        }

        LoadData();

        // A collection that cannot be read ends the start here, rather than leaving the game to wait for it for ever.
        try
        {
            _collection = await _preload.WaitAsync(cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"The daily challenges' quests cannot be read: {error.Message}");
            SetState(ManagerState.Failed);
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<DailyChallengesTrigger>(OnTrigger));
        _messageSubscriptions.Add(Broker.SubscribeBuffered<UIContainerCreated>(message => _container = message.UiContainer));
        _messageSubscriptions.Add(Broker.Subscribe<UIContainerDestroyed>(message =>
        {
            if (_container == message.UiContainer)
            {
                _container = null;
            }
        }));
        if (HasPendingProgress)
        {
            ConsumePendingProgress();
        }

        if (_storage.IsUnlocked)
        {
            SetRefreshTimer();
        }

        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<DailyChallengesStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private async Task<DailyChallengesCollection?> LoadCollection() =>
        await AddressableWrapper.LoadAssetAsync<DailyChallengesCollection>(CollectionPath, DisposeToken);

    private void Unlock()
    {
        _storage.IsUnlocked = true;
        var now = clock.UtcNow;

        // The challenge week begins on the weekday on which the current challenge day began.
        _storage.ResetDayOfWeek = (int)(now <= ReferenceTime(now) ? now.AddDays(-1) : now).DayOfWeek;
        Save();
        RefreshState();
    }

    private DateTime ReferenceTime(DateTime instant) => instant.Date + _startTimeCache.TimeOfDay;

    private DateTime NextEnd(DateTime instant)
    {
        var reference = ReferenceTime(instant);
        return reference < instant ? reference.AddDays(1) : reference;
    }

    private DateTime PreviousEnd(DateTime instant)
    {
        var reference = ReferenceTime(instant);
        return reference > instant ? reference.AddDays(-1) : reference;
    }

    /// <summary>
    /// True once a reset on the week's weekday has come after the drawing of the quests, up to the last reset. The resets
    /// themselves are tested, not the weekdays of the time stamps: quests drawn on that weekday after its reset belong to
    /// the new week, which then ends seven days later rather than at the next reset.
    /// </summary>
    private bool HasWeekFinished()
    {
        var previous = PreviousEnd(clock.UtcNow);
        var reset = NextEnd(_storage.CreationTime);
        if (reset == _storage.CreationTime)
        {
            reset = reset.AddDays(1);
        }

        // Seven resets in a row fall on every weekday once.
        for (var step = 0; step < WeeklyRewardsCount && reset <= previous; step++, reset = reset.AddDays(1))
        {
            if (reset.DayOfWeek == ResetDayOfWeek)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Locks every slot of a track and draws its next set of rewards.</summary>
    private (List<int> States, int Set, List<ResourceData> Rewards) ResetTrack(
        ResourceData[][] sets, int lastSet, string eventName, bool withWeeklyIndex)
    {
        var set = DrawRewardSet(sets.Length, lastSet);
        var rewards = CopyOf(sets[set]);
        SendRewardSetDrawn(eventName, set, rewards, withWeeklyIndex);
        return ([.. Enumerable.Repeat((int)DailyChallengesRewardState.Locked, rewards.Count)], set, rewards);
    }

    /// <summary>Uniform among the sets, but never the one drawn last while there are others.</summary>
    private int DrawRewardSet(int count, int excluded)
    {
        if (count == 1 || excluded < 0 || excluded >= count)
        {
            return _draws.Range(0, count);
        }

        var draw = _draws.Range(0, count - 1);
        return draw < excluded ? draw : draw + 1;
    }

    private void DrawQuests()
    {
        var schedule = _questScheduleCache[WeeklyIndex];
        var chosen = new List<DailyChallengesQuestConfig>();
        foreach (var (difficulty, count) in schedule.OrderBy(entry => entry.Key))
        {
            for (var drawn = 0; drawn < count; drawn++)
            {
                var candidates = new List<DailyChallengesQuestConfig>(_drawQuestCache[difficulty]);
                foreach (var quest in chosen)
                {
                    var sameType = candidates.FindIndex(candidate => candidate.Type == quest.Type);
                    if (sameType >= 0)
                    {
                        candidates.RemoveAt(sameType);
                    }
                }

                chosen.Add(candidates[_draws.Range(0, candidates.Count)]);
            }
        }

        _storage.SeenQuestAnimation = [];
        _storage.CreationTime = clock.UtcNow;
        _storage.Quests = [.. chosen.Select(quest =>
            new DailyChallengesQuestData((int)quest.Type, 0, quest.Goal[_draws.Range(0, quest.Goal.Length)], (int)quest.Difficulty))];
        Save();
    }

    private void SetRefreshTimer()
    {
        if (!HasDayFinished())
        {
            schedules.Schedule(this, RefreshToken, NextEnd(clock.UtcNow));
        }
    }

    /// <summary>Weekly rewards still to claim once their week is over, and any daily reward still to claim.</summary>
    private bool RequiresClaim() =>
        (HasWeekFinished() && WeeklyRewardStates.Contains(DailyChallengesRewardState.Unlocked))
        || _storage.DailyRewardsState.Contains((int)DailyChallengesRewardState.Unlocked);

    private int MovesLeft(DailyChallengesQuestDifficulty difficulty) => _movesLeftConfiguration.GetValueOrDefault(difficulty);

    private static List<ResourceData> CopyOf(IEnumerable<ResourceData> rewards) => [.. rewards.Select(reward => new ResourceData(reward))];

    private void SendRewardSetDrawn(string name, int set, List<ResourceData> rewards, bool withWeeklyIndex)
    {
        var attributes = new Attributes();
        if (withWeeklyIndex)
        {
            attributes["weeklyRewardIndex"] = WeeklyIndex.ToString(CultureInfo.InvariantCulture);
        }

        attributes["RewardSet"] = set.ToString(CultureInfo.InvariantCulture);
        attributes["Rewards"] = string.Join(",", rewards.Select(reward => $"{reward.Type}:{reward.Value.ToString(CultureInfo.InvariantCulture)}"));
        attributes["ResetDayOfWeek"] = ResetDayOfWeek.ToString();
        AnalyticsManager.SendAction(name, attributes);
    }
}
