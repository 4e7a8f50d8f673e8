using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Teams;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>
/// The one-hour race. A player who has an hour of a session left joins once per session, gets an hour of unlimited
/// lives, and collects tokens in won levels for an hour from the board's first join. When the race or the session ends,
/// the player claims the reward of the final rank.
/// </summary>
public sealed class OneHourManager : EventManager, ICoinAnimationMarker
{
    public const int BlockTimeInSeconds = 3600;
    public const int OneHourRushTimeInMinutes = 60;
    public const string RewardPopupLock = "ShowOneHourRewardPopup";

    public static readonly ScheduleToken EndScheduleToken = new("OneHourEvent", "OneHourEventFinish", isPersistent: true);
    public static readonly ScheduleToken RaceScheduleToken = new("OneHourEvent", "OneHourRaceFinish", isPersistent: true);

    private static readonly IKelbrineLogger OneHourLogger = KelbrineLogger.GetLogger("OneHourManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IConfigurationManager _configuration;
    private readonly InventoryManager _inventory;
    private readonly PopupManager _popups;
    private readonly TeamsManager _teams;
    private readonly Action<OneHourStateChangedEvent> _statePublisher = Broker.Publish;
    private readonly Action<OneHourRankChanged> _rankPublisher = Broker.Publish;
    private OneHourStorage _storage = new();

    public OneHourManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        EventManagerServices services,
        IConfigurationManager configuration,
        InventoryManager inventory,
        PopupManager popups,
        TeamsManager teams)
        : base(services)
    {
        (_levels, _episodes, _configuration, _inventory, _popups, _teams) = (levels, episodes, configuration, inventory, popups, teams);
        EventFeatureFlag = FeatureFlag.OneHour;
    }

    public override bool IsCore => false;

    public OneHourConfig Config => _configuration.Get<OneHourConfig>(Scope.OneHour);

    /// <summary>The rank popup was queued since the game started; the icon sets it and hands it to the popup.</summary>
    public bool OneHourShown { get; set; }

    /// <summary>The tokens collected in the joined race, for the icon and the dump.</summary>
    public int RawScore => _storage.RawScore;

    public DateTime EndOfRace => _storage.EndOfRace;

    /// <summary>The board of a session; players below and above level 1000 race apart.</summary>
    public static EventBoardIdentifier CreateBoardIdentifier(int sessionNo, int levelId) =>
        CreateShardedBoardIdentifier(EventType.OneHour, sessionNo, levelId);

    public static string GetShard(int levelNumber) => GetLevelShard(levelNumber);

    public bool IsMine(LeaderboardEntry? entry) => entry is not null && entry.Id == PlatformManager.AccountId;

    public bool IsRecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt == _storage.RawScore;

    public void RecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt = _storage.RawScore;

    public TeamsCollection? GetTeamCollection() => _teams.TeamsCollection;

    /// <summary>The reward row of a rank counted from 1, or none beyond the table.</summary>
    public RankReward? GetRewardForRank(int rankId) => GetRewardAt(Config.RankRewards, rankId);

    public bool ShouldShowWelcomePopup(bool forcedView) => IsWelcomeDue(forcedView);

    /// <summary>Whether the advertised session can be joined now.</summary>
    public bool CanJoin() => CanParticipate();

    public bool ShouldShowOneHourIcon() => IsIconDue();

    /// <summary>Seconds to the end of the player's race; 0 once it is over, or for an end more than a year away.</summary>
    public float SecondsLeftForLeaderboard() => SecondsLeftOfRace(_storage.EndOfRace, OneHourLogger);

    /// <summary>Completes a race whose hour is over. True when it did.</summary>
    public bool CheckIfTimeIsUp() => CompleteIfTimeIsUp(SecondsLeftForLeaderboard, OneHourLogger);

    /// <summary>
    /// Puts the player on a board of the advertised session. Once the server has accepted, the join is finished whole:
    /// the record, its timers and the reward of joining no longer depend on the caller's cancellation.
    /// </summary>
    public async Task<JoinGroupResult> JoinToGroup(int levelId, CancellationToken cancellationToken, bool queuePreLevelPopup)
    {
        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        var sessionNo = GetAdvertisedSessionNo();
        JoinGroupResponse response;
        try
        {
            var request = new JoinGroupRequest { EventBoardId = CreateBoardIdentifier(sessionNo, levelId), ForceNewGroup = false };
            response = await ConnectionManager.Send<JoinGroupResponse>(Route.JoinToAnEvent, request, cancellationToken);
        }
        catch (Exception error)
        {
            OneHourLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }

        if (response.Result != JoinGroupOperationStatus.JgOk)
        {
            OneHourLogger.Warn($"Joining to OneHour group failed: {response.Result}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }

        try
        {
            _storage = new OneHourStorage
            {
                EndDate = GetAdvertisedEndDate(),
                EndOfRace = GetAdvertisedEndDate(),
                Status = EventStatus.Joined,
                LeaderboardId = response.LeaderboardId,
                RawScore = 0,
                ScoreSetTime = Now,
                CoinAnimationPlayedAt = -34,
                WelcomeShowedEver = _storage.WelcomeShowedEver,
                LastestCalculatedRank = 0,
                LastJoinedSessionId = sessionNo,
            };
            ClearClaimShowedInThisSession();
            ClearCache(MessageCacheKey.LeaderboardOneHourLevelsResponse);
            await StartRaceTimer();
            DoSchedule(_storage.EndDate);
            UpdateStatus(EventStatus.Joined);
            var tokens = _inventory.Commit(
                [new ResourceData(ResourceType.UnlimitedLife, BlockTimeInSeconds)], EventIdConstants.JoinOneHourTournamentReason);
            AnalyticsManager.SendAction(EventIdConstants.IsJoinedOneHourTournament, new Dictionary<string, string>());
            QueueJoinPopups(tokens, queuePreLevelPopup);
            _popups.Close(typeof(OneHourWelcomePopup)).Forget();
            _popups.Close(typeof(PreLevelPopup)).Forget();
            OneHourLogger.Debug($"Joining: {response.LeaderboardId} and result of {response.Result}");
            AddScore(-1, new OneHourProgressData(0)).Forget();
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error)
        {
            OneHourLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>Claims the reward of the final rank on the cached board, and makes way for the next session.</summary>
    public async Task<OneHourClaimResult> ClaimRewards()
    {
        if (CheckClaimable(OneHourLogger) is not ClaimRefusal.None and var refusal)
        {
            return new OneHourClaimResult { FailedDueToNetwork = refusal == ClaimRefusal.Offline };
        }

        if (await ReadClaimBoard(OneHourLogger) is not { } list)
        {
            return new OneHourClaimResult();
        }

        OneHourClaimResult result;
        if (FindOwnRow(list) is { } own)
        {
            OneHourLogger.Debug($"Claiming rewards for rank: {own.Rank}");
            var commitIds = GetRewardForRank(own.Rank) is { } reward ? _inventory.Commit(reward.Rewards, GetClaimReason("OneHour")) : null;
            result = new OneHourClaimResult { ClaimedSuccessfully = true, Rank = own.Rank, CommitIds = commitIds };
        }
        else
        {
            result = new OneHourClaimResult { ClaimedSuccessfully = true, Rank = MissingRank };
        }

        AnalyticsManager.SendAction(EventIdConstants.ShowOneHourRewardClaim, GetEventAttributes());
        _storage = new OneHourStorage
        {
            RawScore = 0,
            LastJoinedSessionId = _storage.LastJoinedSessionId,
            ScoreSetTime = Now,
            WelcomeShowedEver = true,
        };
        FinishClaim();
        return result;
    }

    public Dictionary<string, string> GetEventAttributes()
    {
        var attributes = GetSessionAttributes(
            EventAttributeConstants.OneHourOrder,
            EventAttributeConstants.OneHourLeaderboardId,
            EventAttributeConstants.OneHourLastJoinedSessionId,
            EventAttributeConstants.OneHourEndDate);
        attributes[EventAttributeConstants.IsJoinedOneHour] = IsInEvent() ? "True" : "False";
        return attributes;
    }

    /// <summary>The end of the race: an hour after the earliest score on the board, which is the board's first join.</summary>
    public async Task<DateTime> GetEndOfRaceDate()
    {
        if (!IsReady() || !IsInEvent())
        {
            return DateTime.MinValue;
        }

        var entries = await FetchLeaderboard(FetchMode.Online, 10, allowRankPublish: true);
        var earliest = DateTime.MaxValue;
        foreach (var entry in entries)
        {
            var date = SingleScoreAndDateMergedScore.ExtractDateFromScore(entry.Score);
            earliest = date < earliest ? date : earliest;
        }

        return earliest;
    }

    /// <summary>Completes the race at the end of the session, or at the end of its hour when that comes first.</summary>
    public override bool CheckAndCompleteSession() => CompleteSessionOrRace(_storage.EndOfRace, OneHourLogger);

    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        _levels, _episodes, ConnectionManager, DataManager, _configuration, PlatformManager, SchedulerManager, _inventory,
        PlayerProfileManager, _popups, _teams, FeatureFlagsManager,
    ];

    protected override void SaveData() => DataManager.Save(_storage);

    protected override void LoadData() => _storage = DataManager.Load<OneHourStorage>();

    protected override void ScheduleExtras() => SchedulerManager.AttachSchedule(this, RaceScheduleToken);

    protected override void PublishStatus(EventStatus status) => _statePublisher(new OneHourStateChangedEvent(status));

    protected override IEventStorage GetStorage() => _storage;

    /// <summary>A session can be joined once, from its start to an hour before its end, from its minimum level on.</summary>
    protected override bool CanParticipate()
    {
        var end = GetAdvertisedEndDate();
        if (end == DateTime.MinValue || end < DateTime.MinValue.AddHours(1))
        {
            return false;
        }

        var latestJoin = end.AddHours(-1);
        return IsReady()
            && _storage.LastJoinedSessionId != GetAdvertisedSessionNo()
            && IsDatePassed(GetAdvertisedBeginDate())
            && Now < latestJoin
            && _levels.GetActiveLevel() >= GetAdvertisedMinimumLevel();
    }

    /// <summary>Adds the tokens locally, then sends the whole score; -1 sends the score again without adding.</summary>
    protected override async Task AddScore(int scoreToAdd, IProgressData progressData)
    {
        if (!IsReady() || scoreToAdd == 0)
        {
            return;
        }

        scoreToAdd = scoreToAdd == -1 ? 0 : scoreToAdd;
        if (_storage.Status != EventStatus.Joined)
        {
            OneHourLogger.Warn("Adding score even end date passed!");
        }

        _storage.RawScore += scoreToAdd;
        if (_storage.ScoreSetTime == DateTime.MinValue || _storage.ScoreSetTime == DateTime.MaxValue)
        {
            _storage.ScoreSetTime = Now;
        }

        Save();
        await SendScore(EventType.OneHour, OneHourLogger);
    }

    protected override int GetRewardCount() => Config.RankRewards.Count;

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    protected override long CalculateScore() => SingleScoreAndDateMergedScore.ToOneDigitScore(_storage.RawScore, _storage.ScoreSetTime);

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.LeaderboardOneHourLevelsResponse;

    protected override bool ShouldEmbedFacebookIds() => true;

    protected override EventType GetEventType() => EventType.OneHour;

    protected override void PublishLatestRankChanged()
    {
        if (_storage.LastestCalculatedRank is { } rank)
        {
            _rankPublisher(new OneHourRankChanged(rank));
        }
    }

    // A failure here other than the join's own leaves the race to end with the session, without its own timer.
    private async Task StartRaceTimer()
    {
        try
        {
            var endOfRace = (await GetEndOfRaceDate()).AddMinutes(OneHourRushTimeInMinutes);
            _storage.EndOfRace = endOfRace;
            SchedulerManager.Schedule(this, RaceScheduleToken, endOfRace.AddSeconds(1));
        }
        catch (Exception error)
        {
            OneHourLogger.Warn($"Joining failed: {error.Message}");
        }
    }

    private void QueueJoinPopups(List<InventoryTransactionToken>? tokens, bool queuePreLevelPopup)
    {
        if (queuePreLevelPopup)
        {
            _popups.Queue(new PreLevelPopupData(), position: QueuePosition.MoveToFrontOnInsertOnly);
        }

        _popups.Queue(
            new OneHourRankPopupData(forClaim: false, alreadyShown: false),
            position: QueuePosition.MoveToFrontOnInsertOnly,
            screenAnchor: ScreenAnchor.MainMenuHome);
        _popups.Queue(
            new RewardClaimPopupData(
                Localizer.Localize("popup.oneHourJoinReward.title"),
                Localizer.Localize("popup.oneHourJoinReward.chestButton"),
                Localizer.Localize("popup.oneHourJoinReward.button"),
                tokens ?? []),
            position: QueuePosition.MoveToFrontOnInsertOnly,
            screenAnchor: ScreenAnchor.MainMenuHome);
        QueueNameRequestIfDefault(_popups);
    }
}
