using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Social;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// The win streak: a race run on the device. From the join the player has a day to win seven levels in a row; a lost
/// level ends the race, and a field of simulated competitors shrinks with every stage. The winners share the first
/// rank's prize. After a claim a short cool-down keeps the welcome away, and a race that was won cannot be joined again
/// in the same session.
/// </summary>
public sealed partial class WinStreakManager : EventManager
{
    public const int RewardLevel = 7;
    public const int CoolDownTimeInMinutes = 30;
    public const int RaceDurationInMinutes = 1440;

    /// <summary>The end of the event's session.</summary>
    public static readonly ScheduleToken EndScheduleToken = new("WinStreakEvent", "WinStreakEventFinish", isPersistent: true);

    /// <summary>The end of the player's own day of racing.</summary>
    public static readonly ScheduleToken EndScheduleWinStreakRaceToken = new("WinStreakEvent", "WinStreakRaceFinish", isPersistent: true);

    private static readonly IKelbrineLogger WinStreakLogger = KelbrineLogger.GetLogger("WinStreakManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IConfigurationManager _configuration;
    private readonly InventoryManager _inventory;
    private readonly PopupManager _popups;
    private readonly FacebookManager _facebook;
    private WinStreakStorage? _storage;

    public WinStreakManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        EventManagerServices services,
        IConfigurationManager configuration,
        InventoryManager inventory,
        PopupManager popups,
        FacebookManager facebook)
        : base(services)
    {
        (_levels, _episodes, _configuration, _inventory, _popups, _facebook) = (levels, episodes, configuration, inventory, popups, facebook);
        EventFeatureFlag = FeatureFlag.WinStreak;
    }

    public override bool IsCore => false;

    public ConsecutiveWinStreakConfig Config => _configuration.Get<ConsecutiveWinStreakConfig>(Scope.ConsecutiveWinStreak);

    /// <summary>The stage reached, 0 to 7.</summary>
    public int GetScore() => _storage?.LevelReached ?? 0;

    public int GetLevelConsecutiveWinReached() => GetScore();

    /// <summary>The social ids of the rivals whose faces the popups show; none when the server gave none.</summary>
    public List<string>? GetRandomCompetitors() => _storage?.CompetitorFbIds;

    public bool ShouldShowWelcomePopup(bool forcedView) => IsWelcomeDue(forcedView);

    public bool ShouldShowWinStreakIcon() => IsIconDue();

    /// <summary>Whether the seven stages were all won, for the popups of the last race.</summary>
    public bool HasWonRace() => _storage is { LevelReached: > RewardLevel - 1 };

    public WinStreakEventStatus GetWinStreakEventStatus() =>
        GetStatus() == EventStatus.Joined ? WinStreakEventStatus.NextStage
        : !ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) ? WinStreakEventStatus.Waiting
        : HasWonRace() ? WinStreakEventStatus.Win
        : WinStreakEventStatus.Lost;

    /// <summary>Stamps a race level as begun, so that a level abandoned by a kill ends the race at the next start.</summary>
    public void MarkLevelStart()
    {
        if (_storage is { Status: EventStatus.Joined } storage)
        {
            storage.LevelStarted = true;
            Save();
            DataManager.ForceSave();
        }
    }

    /// <summary>Records that the popup has played the jump of the current stage.</summary>
    public void MarkJumpAnimationPlayed()
    {
        if (_storage is { } storage)
        {
            storage.LastJumpAnimationAtLevel = storage.LevelReached;
            Save();
        }
    }

    public bool IsJumpAnimationPlayed() => _storage is { } storage && storage.LastJumpAnimationAtLevel == storage.LevelReached;

    /// <summary>Joins the advertised session: the race starts now and lasts a day. Nothing is joined on the server.</summary>
    public async Task<JoinGroupResult> JoinToGroup()
    {
        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        try
        {
            var session = GetAdvertisedSessionNo();
            var rivals = await GetRandomFbIds(DisposeToken);

            // From here to the status update nothing waits, so a join is finished whole or not at all.
            var old = _storage;
            _storage = NewRace();
            (_storage.EndDate, _storage.Status) = (GetAdvertisedEndDate(), EventStatus.Joined);
            _storage.LeaderboardId = $"w{session.ToString(CultureInfo.InvariantCulture)}";
            (_storage.LastClaimTime, _storage.WelcomeShowedEver) = (DateTime.MinValue, old?.WelcomeShowedEver ?? false);
            (_storage.LastestCalculatedRank, _storage.CoinAnimationPlayedAt) = (0, -34);
            (_storage.LastJoinedSessionId, _storage.LastRewardSessionId) = (session, old?.LastRewardSessionId ?? 0);
            _storage.CompetitorFbIds = rivals;
            ClearClaimShowedInThisSession();

            // The game's clock, which a changed device clock does not move, starts the day of racing.
            _storage.EndOfRace = Now.AddMinutes(RaceDurationInMinutes);
            SchedulerManager.Schedule(this, EndScheduleWinStreakRaceToken, _storage.EndOfRace.AddSeconds(1));
            DoSchedule(_storage.EndDate);
            UpdateStatus(EventStatus.Joined);
            _popups.Close(typeof(WinStreakWelcomePopup)).Forget();
            QueueNameRequestIfDefault(_popups);
            _popups.Queue(
                new WinStreakFindPlayersPopupData(),
                position: QueuePosition.MoveToFrontOnInsertOnly,
                screenAnchor: ScreenAnchor.MainMenuHome);
            AddStages(-1, null).Forget();
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error) when (error is not OperationCanceledException || !DisposeToken.IsCancellationRequested)
        {
            WinStreakLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>Adds won stages; -1 only stamps the time. The seventh stage completes the race without telling anyone.</summary>
    public Task AddStages(int scoreToAdd, IProgressData? progressData)
    {
        if (scoreToAdd == 0 || _storage is not { } storage)
        {
            return Task.CompletedTask;
        }

        scoreToAdd = Math.Max(scoreToAdd, 0);
        if (storage.Status != EventStatus.Joined)
        {
            WinStreakLogger.Warn("Adding score even end date passed!");
        }

        storage.LevelStarted = false;
        storage.LevelReached = Math.Min(storage.LevelReached + scoreToAdd, RewardLevel);
        if (scoreToAdd >= 1)
        {
            var (type, tutorial) = progressData is WinStreakProgressData won ? (won.LastWonLevelType, won.HadTutorial) : (LevelType.Normal, false);
            storage.OldCompetitors = storage.Competitors;
            storage.Competitors = GetCompetitorsInternal(storage.LevelReached, storage.OldCompetitors, type, tutorial);
        }

        storage.LevelReachedTime = Now;
        if (storage.LevelReached >= RewardLevel)
        {
            (storage.LevelStarted, storage.LevelReached, storage.Status) = (false, RewardLevel, EventStatus.Completed);
        }

        Save();
        return Task.CompletedTask;
    }

    /// <summary>Completes the race at the end of the session, or at the end of its day when that comes first.</summary>
    public override bool CheckAndCompleteSession() => CompleteSessionOrRace(_storage?.EndOfRace, WinStreakLogger);

    /// <summary>To the end of the player's day of racing; 0 when past or more than a year away.</summary>
    public float SecondsLeftForLeaderboard() => SecondsLeftOfRace(_storage?.EndOfRace ?? DateTime.MinValue, WinStreakLogger);

    /// <summary>Ends a race whose day is over; the main menu asks before it decides on the claim.</summary>
    public bool CheckIfTimeIsUp() => CompleteIfTimeIsUp(SecondsLeftForLeaderboard, WinStreakLogger);

    /// <summary>
    /// Claims the race. A won race commits the player's share of the prize, the first reward divided among the winners,
    /// so that what is pending is what the player gets, whatever becomes of the popup. A lost race grants nothing.
    /// </summary>
    public async Task<WinStreakClaimResult> ClaimRewards(bool silently = false)
    {
        if (CheckClaimable(WinStreakLogger, needsConnection: !silently) is not ClaimRefusal.None and var refusal)
        {
            return new WinStreakClaimResult(ClaimedSuccessfully: false, FailedDueToNetwork: refusal == ClaimRefusal.Offline);
        }

        await Wait.NextFrame(DisposeToken);

        // Another claim may have run in that frame; a race pays once.
        if (_storage!.Status != EventStatus.Completed)
        {
            return new WinStreakClaimResult(ClaimedSuccessfully: false);
        }

        var old = _storage;
        var won = old.LevelReached >= RewardLevel;
        WinStreakClaimResult result;
        if (!won)
        {
            result = new WinStreakClaimResult(ClaimedSuccessfully: true, Rank: MissingRank);
        }
        else
        {
            List<InventoryTransactionToken>? tokens = null;
            if (Config.RequireCount() >= 1)
            {
                var prize = ShareOf(Config.RequireRankRewards(0).Rewards, GetWinnerCount());
                tokens = _inventory.Commit(prize, GetClaimReason("WinStreak"));
            }

            result = new WinStreakClaimResult(ClaimedSuccessfully: true, Rank: 1, CommitIds: tokens);
        }

        AnalyticsManager.SendAction(EventIdConstants.ShowWinStreakRewardClaim, GetEventAttributes());
        _storage = NewRace();
        _storage.LastJoinedSessionId = old.LastJoinedSessionId;
        _storage.LastRewardSessionId = won ? old.LastJoinedSessionId : old.LastRewardSessionId;
        (_storage.LastClaimTime, _storage.WelcomeShowedEver) = (silently ? old.LastClaimTime : Now, true);
        FinishClaim();
        DataManager.ForceSave();
        return result;
    }

    /// <summary>The winners of a won race, the player among them: the competitors left, and at least the player.</summary>
    public int GetWinnerCount() => Math.Max(1, GetCompetitors());

    /// <summary>The prize with its first reward cut to one winner's share, rounded half to even; the others stay whole.</summary>
    public static List<ResourceData> ShareOf(List<ResourceData> prize, int winners)
    {
        if (prize is [var first, ..])
        {
            var share = (int)MathF.Round(first.Value / (float)Math.Max(1, winners), MidpointRounding.ToEven);
            prize[0] = new ResourceData(first.Type, share);
        }

        return prize;
    }

    /// <summary>Seconds of the cool-down after a claim that are still to run; 0 when there is none.</summary>
    public int GetCoolDownTimeInSeconds()
    {
        if (_storage is null || _storage.LastClaimTime == DateTime.MinValue)
        {
            return 0;
        }

        var end = _storage.LastClaimTime.AddMinutes(CoolDownTimeInMinutes);
        return end < Now ? 0 : (int)(end - Now).TotalSeconds;
    }

    /// <summary>The cool-down of the session that was last joined, while it is still the advertised one.</summary>
    public bool IsInCoolDownSession() =>
        IsReady() && _storage!.LastJoinedSessionId == GetAdvertisedSessionNo() && GetCoolDownTimeInSeconds() > 0;

    /// <summary>The first rank's first reward, as "10,000"; "XX.XXX" when it cannot be read.</summary>
    public string GetGrandPrizeAsText()
    {
        try
        {
            return Config.RequireRankRewards(0).Rewards[0].Value.ToString("#,0", CultureInfo.InvariantCulture);
        }
        catch (Exception error)
        {
            WinStreakLogger.Warn($"Can not parse grand prize: {error.Message}");
            return "XX.XXX";
        }
    }

    public Dictionary<string, string> GetEventAttributes() => GetSessionAttributes(
        EventAttributeConstants.WinStreakOrder,
        EventAttributeConstants.WinStreakLeaderboardId,
        EventAttributeConstants.WinStreakLastJoinedSessionId,
        EventAttributeConstants.WinStreakEndDate);

    /// <summary>The race has no board to read, so there is no rank to refresh.</summary>
    public override Task RefreshLatestRank() => Task.CompletedTask;

    /// <summary>Only a race won to the seventh stage can have a reward.</summary>
    public override async Task<bool> CheckHasReward() => _storage is { LevelReached: >= RewardLevel } && await base.CheckHasReward();

    public override bool HasRewardForRank(int rank) => _storage is { LevelReached: >= RewardLevel } && base.HasRewardForRank(rank);

    public bool IsRecordCoinAnimationPlayed() => _storage is { } storage && storage.CoinAnimationPlayedAt == storage.LevelReached;

    /// <summary>Marks the current stage as shown by the icon; saved with the next save.</summary>
    public void RecordCoinAnimationPlayed()
    {
        if (_storage is { } storage)
        {
            storage.CoinAnimationPlayedAt = storage.LevelReached;
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [.. base.GetDependencies(), _levels, _episodes, ConnectionManager, DataManager, _configuration, PlatformManager, _inventory, PlayerProfileManager];

    protected override void SaveData()
    {
        if (_storage is not null)
        {
            DataManager.Save(_storage);
        }
    }

    protected override void LoadData() => _storage = DataManager.Load<WinStreakStorage>();

    protected override void ScheduleExtras() => SchedulerManager.AttachSchedule(this, EndScheduleWinStreakRaceToken);

    /// <summary>
    /// A race level still marked as started was abandoned by a kill, which loses the race; after a crash that stopped
    /// saving, the race goes on. A loss that was not claimed before the game closed is claimed now, quietly.
    /// </summary>
    protected override void BeforeUpdateEvent()
    {
        var storage = _storage!;
        if (storage.LevelStarted)
        {
            storage.LevelStarted = false;
            if (!DataManager.PrevSessionSaveDisabledOnException)
            {
                storage.LastClaimTime = Now;
                UpdateStatus(EventStatus.Completed);
                return;
            }

            WinStreakLogger.Debug("Ignore reset. Game restarted due to exception");
            Save();
        }

        if (storage.EndEventSilentlyOnNextAppLoad)
        {
            ClaimRewards(silently: true).Forget();
        }
    }

    /// <summary>A lost level ends the race, and clears the mark of the level that was started.</summary>
    protected override void OnLevelFailed(LevelFailed levelFailed)
    {
        if (levelFailed.IsTestEnvironment || _storage is not { Status: EventStatus.Joined } storage)
        {
            return;
        }

        storage.LevelStarted = false;
        if (storage.LevelReached <= RewardLevel - 1)
        {
            (storage.EndEventSilentlyOnNextAppLoad, storage.LastClaimTime) = (true, Now);
        }

        UpdateStatus(EventStatus.Completed);
    }

    protected override void PublishStatus(EventStatus status) => Broker.Publish(new WinStreakStateChangedEvent(status));

    protected override IEventStorage? GetStorage() => _storage;

    protected override bool CanParticipate() =>
        GetAdvertisedEndDate() != DateTime.MinValue
        && IsReady()
        && _storage!.LastRewardSessionId != GetAdvertisedSessionNo()
        && IsDatePassed(GetAdvertisedBeginDate())
        && !IsDatePassed(GetAdvertisedEndDate())
        && _levels.GetActiveLevel() >= GetAdvertisedMinimumLevel();

    protected override Task AddScore(int scoreToAdd, IProgressData progressData) => AddStages(scoreToAdd, progressData);

    protected override int GetRewardCount() => Config.RequireCount();

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    protected override long CalculateScore() =>
        SingleScoreAndDateMergedScore.ToOneDigitScore(GetScore(), _storage?.LevelReachedTime ?? Now);

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.Unsupported;

    protected override EventType GetEventType() => EventType.WinStreak;

    protected override void PublishLatestRankChanged()
    {
        if (_storage?.LastestCalculatedRank is { } rank)
        {
            Broker.Publish(new WinStreakRankChanged(rank));
        }
    }

    /// <summary>A record at the start of a race: no stage, the whole field, and nothing started or left to claim.</summary>
    private WinStreakStorage NewRace()
    {
        var start = StartCount();
        return new WinStreakStorage
        {
            LevelReached = 0,
            LastJumpAnimationAtLevel = -1,
            LevelStarted = false,
            EndEventSilentlyOnNextAppLoad = false,
            Competitors = start,
            OldCompetitors = start,
            LevelReachedTime = Now,
            CompetitorFbIds = null,
        };
    }

    /// <summary>Social ids of random players for the faces of the race, plain ones only; none on any failure, which is no reason to refuse the join.</summary>
    private async Task<List<string>> GetRandomFbIds(CancellationToken token)
    {
        var ids = await _facebook.GetRandomFbIds(token);
        return [.. ids.Where(SocialPictures.IsPlainId).Distinct().Take(MaxRivalIds)];
    }

    private const int MaxRivalIds = 16;
}
