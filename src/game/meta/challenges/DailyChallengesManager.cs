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
/// screen applies; the day ends at a reset time of day, and the week on the weekday on which the player began. It keeps
/// the record and the feature's messages, and hands the reading of the settings, the clock of days and weeks, the draws
/// and the claims of the reward slots to classes of their own.
/// </summary>
public sealed partial class DailyChallengesManager : Manager, ISchedulerSubscriber
{
    public const int DailyQuestsCount = 3;
    public const int WeeklyRewardsCount = 7;
    public const string CollectionPath = "DailyChallengesCollection";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("DailyChallengesManager");
    private static readonly ScheduleToken RefreshToken = new("DailyChallengesManager", "Refresh", isPersistent: false);

    private readonly IConfigurationManager _configuration;
    private readonly IFeatureFlagsManager _featureFlags;
    private readonly IDataManager _dataManager;
    private readonly ScheduleManager _schedules;
    private readonly LevelSceneManager _levels;
    private readonly IDateTimeProvider _clock;
    private readonly InventoryManager _inventory;
    private readonly DailyChallengesSettings _settings = new(Logger);
    private readonly DailyChallengesClock _days;
    private readonly DailyChallengesDraws _draws;
    private readonly DailyChallengesRewards _rewards;
    private readonly DisposableBag _messageSubscriptions = new();
    private Task<DailyChallengesCollection?> _preload = Task.FromResult<DailyChallengesCollection?>(null);
    private DailyChallengesStorage _storage = new();
    private DailyChallengesCollection? _collection;
    private UIContainer? _container;

    public DailyChallengesManager(
        IConfigurationManager configuration,
        IFeatureFlagsManager featureFlags,
        IDataManager dataManager,
        ScheduleManager schedules,
        LevelSceneManager levels,
        IDateTimeProvider clock,
        InventoryManager inventory)
    {
        (_configuration, _featureFlags, _dataManager, _schedules, _levels, _clock, _inventory) =
            (configuration, featureFlags, dataManager, schedules, levels, clock, inventory);
        _days = new DailyChallengesClock(clock, _settings);
        _draws = new DailyChallengesDraws(_settings);
        _rewards = new DailyChallengesRewards(inventory);
    }

    /// <summary>Set while the level being played counts daily-challenge progress.</summary>
    public bool HasGameplayProgress { get; set; }

    public override bool IsCore => false;

    public bool IsUnlocked => _storage.IsUnlocked;

    /// <summary>When the current quests expire.</summary>
    public DateTime DailyEndTime => _days.NextEnd(_storage.CreationTime);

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

    private DailyChallengesConfig Config => _configuration.Get<DailyChallengesConfig>(Scope.DailyChallenges);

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
            if (_levels.GetActiveLevel() >= Config.UnlocksAtLevel)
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
                _settings.WeeklyRewardSets, _storage.WeeklyRewardSet, EventIdConstants.DailyChallengesWeeklyRewardSetDrawn, withWeeklyIndex: false);
            Save();
        }

        if (HasDayFinished())
        {
            (_storage.DailyRewardsState, _storage.DailyRewardSet, _storage.CachedDailyRewards) = ResetTrack(
                _settings.DailyRewardSets, _storage.DailyRewardSet, EventIdConstants.DailyChallengesDailyRewardSetDrawn, withWeeklyIndex: true);
            DrawQuests();
            SetRefreshTimer();
        }

        Broker.Publish(new DailyChallengesEventUpdated());
    }

    public bool ShouldShowTutorial() => IsReady() && _levels.GetActiveLevel() == Config.UnlocksAtLevel;

    /// <summary>True once the reset that follows the drawing of the quests has come; always before the first draw.</summary>
    public bool HasDayFinished() => _days.HasDayFinished(_storage.CreationTime);

    /// <summary>The reset instant at which the current challenge week ends.</summary>
    public DateTime GetWeekEndTime() => _days.WeekEnd(ResetDayOfWeek);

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
        DailyChallengesQuestType.BeatLevelsWithMovesLeftMedium => _settings.MovesLeft(DailyChallengesQuestDifficulty.Medium)
            .ToString(CultureInfo.InvariantCulture),
        DailyChallengesQuestType.BeatLevelsWithMovesLeftHard => _settings.MovesLeft(DailyChallengesQuestDifficulty.Hard)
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

    protected override IReadOnlyList<IManager> GetDependencies() => [_configuration, _featureFlags, _dataManager, _schedules, _levels];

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
        if (!_featureFlags.IsFeatureEnabled(FeatureFlag.DailyChallenges) || config.WeeklyRewardSets.Length == 0
            || config.DailyRewardSets.Length == 0)
        {
            SetState(ManagerState.Disabled);
            return;
        }

        if (!_settings.Read(config))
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

    protected override void LoadData() => _storage = _dataManager.Load<DailyChallengesStorage>();

    protected override void SaveData() => _dataManager.Save(_storage);

    private async Task<DailyChallengesCollection?> LoadCollection() =>
        await AddressableWrapper.LoadAssetAsync<DailyChallengesCollection>(CollectionPath, DisposeToken);

    private void Unlock()
    {
        _storage.IsUnlocked = true;
        _storage.ResetDayOfWeek = (int)_days.ResetDayOfNewWeek();
        Save();
        RefreshState();
    }

    private bool HasWeekFinished() => _days.HasWeekFinished(_storage.CreationTime, ResetDayOfWeek);

    /// <summary>Locks every slot of a track and draws its next set of rewards.</summary>
    private (List<int> States, int Set, List<ResourceData> Rewards) ResetTrack(
        ResourceData[][] sets, int lastSet, string eventName, bool withWeeklyIndex)
    {
        var (set, rewards) = _draws.DrawRewardSet(sets, lastSet);
        SendRewardSetDrawn(eventName, set, rewards, withWeeklyIndex);
        return ([.. Enumerable.Repeat((int)DailyChallengesRewardState.Locked, rewards.Count)], set, rewards);
    }

    private void DrawQuests()
    {
        var quests = _draws.DrawQuests(WeeklyIndex);
        _storage.SeenQuestAnimation = [];
        _storage.CreationTime = _clock.UtcNow;
        _storage.Quests = quests;
        Save();
    }

    private void SetRefreshTimer()
    {
        if (!HasDayFinished())
        {
            _schedules.Schedule(this, RefreshToken, _days.NextEnd(_clock.UtcNow));
        }
    }

    /// <summary>Weekly rewards still to claim once their week is over, and any daily reward still to claim.</summary>
    private bool RequiresClaim() =>
        (HasWeekFinished() && WeeklyRewardStates.Contains(DailyChallengesRewardState.Unlocked))
        || _storage.DailyRewardsState.Contains((int)DailyChallengesRewardState.Unlocked);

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
