using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Teams;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>
/// The race to beat fifteen levels. Joining asks the server for a new group; every won level counts one, and the first
/// three of the group to reach fifteen take the prizes in the order they got there. The race ends for the player at the
/// fifteenth level, at the end of the session, or once every prize has gone to others; then the player claims.
/// </summary>
public sealed class BeatXLevelsManager : EventManager, ICoinAnimationMarker
{
    /// <summary>The goal: the levels to win. Nobody's count goes past it.</summary>
    public const int RewardLevel = 15;

    public static readonly ScheduleToken EndScheduleToken = new("BeatXLevelEvent", "BeatXLevelsEventFinish", isPersistent: true);

    private static readonly IKelbrineLogger BeatXLogger = KelbrineLogger.GetLogger("BeatXLevelsManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IConfigurationManager _configuration;
    private readonly InventoryManager _inventory;
    private readonly PopupManager _popups;
    private readonly TeamsManager _teams;
    private BeatXLevelsStorage _storage = new();

    public BeatXLevelsManager(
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
        EventFeatureFlag = FeatureFlag.BeatXLevel;
    }

    public override bool IsCore => false;

    public BeatXLevelsConfig Config => _configuration.Get<BeatXLevelsConfig>(Scope.BeatXLevels);

    /// <summary>Whether the race's board was already shown in this run; the icon and the main menu keep it.</summary>
    public bool BeatXShown { get; set; }

    /// <summary>Each racer's level count as the horses last showed it, so that the next showing runs on from there.</summary>
    public Dictionary<string, CompetitorRank>? CompetitorRanks { get; set; }

    /// <summary>The levels won in this race, from 0 to <see cref="RewardLevel"/>.</summary>
    public int LevelReached => _storage.LevelReached;

    /// <summary>The board of a session: a shard for the players up to level 1000, another for those above.</summary>
    public static EventBoardIdentifier CreateBoardIdentifier(int beatXLevelId, int levelId) =>
        CreateShardedBoardIdentifier(EventType.Beatxlevels, beatXLevelId, levelId);

    public static string GetShard(int levelNumber) => GetLevelShard(levelNumber);

    public TeamsCollection? GetTeamCollection() => _teams.TeamsCollection;

    /// <summary>The reward row of a rank counted from 1, or none beyond the table.</summary>
    public RankReward? GetRewardForRank(int rankId) => GetRewardAt(Config.RankRewards, rankId);

    public bool IsRecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt == _storage.LevelReached;

    public void RecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt = _storage.LevelReached;

    public bool ShouldShowWelcomePopup(bool forcedView) => IsWelcomeDue(forcedView);

    public bool ShouldShowBeatIcon() => IsIconDue();

    /// <summary>Asks the server for a new group of the advertised session and starts the race on it.</summary>
    public async Task<JoinGroupResult> JoinToGroup(int levelId)
    {
        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        try
        {
            var session = GetAdvertisedSessionNo();
            var request = new JoinGroupRequest { EventBoardId = CreateBoardIdentifier(session, levelId), ForceNewGroup = true };
            var response = await ConnectionManager.Send<JoinGroupResponse>(Route.JoinToAnEvent, request);
            if (response.Result != JoinGroupOperationStatus.JgOk)
            {
                BeatXLogger.Warn($"Joining to BeatX group failed: {response.Result}");
                return new JoinGroupResult(Joined: false, ConnectionProblem: false);
            }

            // Nothing from here waits, so a join that the server accepted is finished whole.
            _storage = new BeatXLevelsStorage
            {
                EndDate = GetAdvertisedEndDate(),
                Status = EventStatus.Joined,
                LeaderboardId = response.LeaderboardId,
                LevelReached = 0,
                LevelReachedTime = Now,
                LastestCalculatedRank = 0,
                CoinAnimationPlayedAt = -34,
                WelcomeShowedEver = _storage.WelcomeShowedEver,
                LastJoinedSessionId = session,
            };
            ClearClaimShowedInThisSession();
            ClearCache(MessageCacheKey.LeaderboardBeatXLevelsResponse);
            DoSchedule(_storage.EndDate);
            UpdateStatus(EventStatus.Joined);
            CompetitorRanks = null;
            _popups.Close(typeof(BeatXLevelWelcomePopup)).Forget();
            QueueNameRequestIfDefault(_popups);
            _popups.Queue(
                new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false),
                position: QueuePosition.MoveToFrontOnInsertOnly,
                screenAnchor: ScreenAnchor.MainMenuHome);
            BeatXLogger.Debug($"Joining: {response.LeaderboardId} and result of {response.Result}");
            AddScore(-1, new BeatXLevelProgressData(levelId, 0)).Forget();
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error)
        {
            BeatXLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>Ends the race early when every prize has gone to others who beat the fifteen levels first.</summary>
    public async Task<bool> CheckIfOtherPlayersAlreadyGotAwards(FetchMode fetchMode)
    {
        try
        {
            if (!IsReady() || _storage.LevelReached > RewardLevel - 1 || !IsInEvent())
            {
                return false;
            }

            var board = await FetchLeaderboard(fetchMode, 10, allowRankPublish: true);
            var prizes = GetRewardCount();
            if (board.Count <= prizes)
            {
                return false;
            }

            var accountId = PlatformManager.AccountId;
            if (!board.Take(prizes).All(row =>
                    SingleScoreAndDateMergedScore.ExtractRawScore(row.Score) >= RewardLevel && row.Id != accountId))
            {
                return false;
            }

            UpdateStatus(EventStatus.Completed);
            return true;
        }
        catch (Exception error)
        {
            BeatXLogger.Debug($"Checking CheckIfOtherPlayersAlreadyGotAwards failed: {error.Message}");
            return false;
        }
    }

    /// <summary>Claims the reward of the final rank on the cached board, and makes way for another race.</summary>
    public async Task<BeatXLevelClaimResult> ClaimRewards()
    {
        if (CheckClaimable(BeatXLogger) is not ClaimRefusal.None and var refusal)
        {
            return new BeatXLevelClaimResult { FailedDueToNetwork = refusal == ClaimRefusal.Offline };
        }

        if (await ReadClaimBoard(BeatXLogger) is not { } list)
        {
            return new BeatXLevelClaimResult();
        }

        BeatXLevelClaimResult result;
        if (FindOwnRow(list) is { } own && _storage.LevelReached >= RewardLevel)
        {
            BeatXLogger.Debug($"Claiming rewards for rank: {own.Rank}");
            var commitIds = GetRewardForRank(own.Rank) is { } reward ? _inventory.Commit(reward.Rewards, GetClaimReason("BeatXLevel")) : null;
            result = new BeatXLevelClaimResult { ClaimedSuccessfully = true, Rank = own.Rank, CommitIds = commitIds };
        }
        else
        {
            result = new BeatXLevelClaimResult { ClaimedSuccessfully = true, Rank = MissingRank };
        }

        AnalyticsManager.SendAction(EventIdConstants.ShowBeatXRewardClaim, GetEventAttributes());
        _storage = new BeatXLevelsStorage
        {
            LevelReached = 0,
            LevelReachedTime = Now,
            LastJoinedSessionId = _storage.LastJoinedSessionId,
            WelcomeShowedEver = true,
        };
        FinishClaim();
        return result;
    }

    public Dictionary<string, string> GetEventAttributes() => GetSessionAttributes(
        EventAttributeConstants.BeatXOrder,
        EventAttributeConstants.BeatXLeaderboardId,
        EventAttributeConstants.BeatXLastJoinedSessionId,
        EventAttributeConstants.BeatXEndDate);

    /// <summary>Only a player who beat the fifteen levels can have a reward.</summary>
    public override async Task<bool> CheckHasReward() => _storage.LevelReached >= RewardLevel && await base.CheckHasReward();

    public override bool HasRewardForRank(int rank) => _storage.LevelReached > RewardLevel - 1 && base.HasRewardForRank(rank);

    protected override IReadOnlyList<IManager> GetDependencies() =>
    [
        .. base.GetDependencies(), _levels, _episodes, ConnectionManager, DataManager, _configuration, PlatformManager, _inventory,
        PlayerProfileManager,
    ];

    protected override void SaveData() => DataManager.Save(_storage);

    protected override void LoadData() => _storage = DataManager.Load<BeatXLevelsStorage>();

    protected override void PublishStatus(EventStatus status) => Broker.Publish(new BeatXLevelStateChangedEvent(status));

    protected override IEventStorage GetStorage() => _storage;

    protected override bool CanParticipate() =>
        IsReady()
        && IsDatePassed(GetAdvertisedBeginDate())
        && !IsDatePassed(GetAdvertisedEndDate())
        && _levels.GetActiveLevel() >= GetAdvertisedMinimumLevel();

    /// <summary>
    /// Counts the levels, and sends the whole score; a send that fails is repaired by the next. The fifteenth level
    /// completes the race in the record itself, which the next status check reads.
    /// </summary>
    protected override async Task AddScore(int scoreToAdd, IProgressData progressData)
    {
        if (scoreToAdd == 0)
        {
            return;
        }

        scoreToAdd = scoreToAdd == -1 ? 0 : scoreToAdd;
        if (_storage.Status != EventStatus.Joined)
        {
            BeatXLogger.Warn("Adding score even end date passed!");
        }

        _storage.LevelReached += scoreToAdd;
        _storage.LevelReachedTime = Now;
        if (_storage.LevelReached > RewardLevel - 1)
        {
            _storage.LevelReached = RewardLevel;
            _storage.Status = EventStatus.Completed;
        }

        Save();
        await SendScore(EventType.Beatxlevels, BeatXLogger);
    }

    protected override int GetRewardCount() => Config.RankRewards.Count;

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    protected override long CalculateScore() =>
        SingleScoreAndDateMergedScore.ToOneDigitScore(_storage.LevelReached, _storage.LevelReachedTime);

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.LeaderboardBeatXLevelsResponse;

    protected override EventType GetEventType() => EventType.Beatxlevels;

    protected override void PublishLatestRankChanged()
    {
        if (_storage.LastestCalculatedRank is { } rank)
        {
            Broker.Publish(new BeatXRankChanged(rank));
        }
    }
}
