/*
 * Carries the player through one tournament session: joining a group, collecting points, and
 * claiming the reward of the final rank. All progress lives in one stored record, which a join and
 * a claim replace whole and a score changes in place. The status in that record gates the steps: a
 * join sets Joined, a claim requires Completed and returns it to NotStarted. The ShouldShow
 * methods only read the record and the advertised session, so the UI can ask them at any time. The
 * overrides near the end give the base class the storage, score, schedule and event types it works
 * with.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>
/// The points race of the calendar. The main menu joins the player after a won level, each won level then adds points,
/// and when the session ends the player claims the reward of the final rank. A session can be joined once.
/// </summary>
public sealed class TournamentsManager : EventManager
{
    public static readonly ScheduleToken EndScheduleToken = new("TournamentEvent", "TournamentEventFinish", isPersistent: true);

    private static readonly IKelbrineLogger TournamentLogger = KelbrineLogger.GetLogger("TournamentsManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IConfigurationManager _configuration;
    private readonly InventoryManager _inventory;
    /// <summary>
    /// Load, join and claim put a new object here, so read the field again after an await instead
    /// of keeping a reference to the old record.
    /// </summary>
    private TournamentsStorage _storage = new();
    /// <summary>
    /// Set when the change to the play scene starts, so after the level it still tells whether a
    /// session was advertised on entry. It says nothing about whether the player had joined.
    /// </summary>
    private bool _wasThereAnActiveEventBeforeEnteringLevel;

    public TournamentsManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        EventManagerServices services,
        IConfigurationManager configuration,
        InventoryManager inventory)
        : base(services)
    {
        (_levels, _episodes, _configuration, _inventory) = (levels, episodes, configuration, inventory);
        EventFeatureFlag = FeatureFlag.Tournament;
    }

    public override bool IsCore => false;

    public TournamentsConfig Config => _configuration.Get<TournamentsConfig>(Scope.Tournaments);

    /// <summary>The points of the joined session, for the dump and the icon.</summary>
    public int Points => _storage.Points;

    /// <summary>
    /// The same number is sent as a value and as text; the invariant culture keeps that text equal
    /// on every device.
    /// </summary>
    public static EventBoardIdentifier CreateBoardIdentifier(int tournamentId) => new()
    {
        EventType = EventType.Tournaments,
        SessionNo = tournamentId,
        EventSessionId = tournamentId.ToString(CultureInfo.InvariantCulture),
    };

    public bool WasThereAnActiveEventBeforeEnteringLevel() => _wasThereAnActiveEventBeforeEnteringLevel;

    public List<ResourceData>? GetJoinRewards() => IsReady() ? Config.JoinRewards : null;

    /// <summary>The reward row of a rank counted from 1, or none beyond the table.</summary>
    public RankReward? GetRewardForRank(int rankId) =>
        rankId - 1 >= 0 && rankId - 1 < Config.RankRewards.Count ? Config.RankRewards[rankId - 1] : null;

    /// <summary>
    /// Asks as if the minimum level were one higher: with an advertised minimum of 20, the active
    /// level must be at least 21.
    /// </summary>
    public bool CanParticipateWithIncreasedLevelRequirement() => CanParticipate(levelIncrease: 1);

    /// <summary>
    /// A claim keeps LastJoinedSessionId, so a session that was joined and already paid out is not
    /// offered again while it is still advertised.
    /// </summary>
    public bool ShouldShowJoinOrBeatPopup(bool increaseLevelRequirementByOne) =>
        IsReady()
        && CanParticipate(increaseLevelRequirementByOne ? 1 : 0)
        && !IsInEvent()
        && GetAdvertisedSessionNo() != _storage.LastJoinedSessionId;

    public bool ShouldShowYouJoinedPopup() => ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: true);

    /// <summary>
    /// Forcing skips only the test for an earlier welcome; the player must still be able to join.
    /// </summary>
    public bool ShouldShowWinLevelToJoinPopup(bool forced) =>
        (forced || !IsWelcomeShowedEver()) && ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: false);

    public bool ShouldShowTournamentIconForJoin() => IsReady() && (IsInEvent() || ShouldShowJoinOrBeatPopup(false));

    /// <summary>Puts the player into a group of the advertised session, and grants nothing: the main menu does that.</summary>
    public async Task<JoinGroupResult> JoinToGroup()
    {
        // A non-null result is the refusal itself and goes straight to the caller; null means the
        // join may go ahead.
        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        try
        {
            // Read once before the wait, so the request and the stored record name the same
            // session even if the advertised one changes meanwhile.
            var tournamentId = GetAdvertisedSessionNo();
            var request = new JoinGroupRequest { EventBoardId = CreateBoardIdentifier(tournamentId), ForceNewGroup = false };
            var response = await ConnectionManager.Send<JoinGroupResponse>(Route.JoinToAnEvent, request, DisposeToken);
            if (response.Result != JoinGroupOperationStatus.JgOk)
            {
                TournamentLogger.Warn($"Joining to Tournament failed: {response.Result}");
                return new JoinGroupResult(Joined: false, ConnectionProblem: false);
            }

            // From here to the status update nothing waits, so a join that the server accepted is finished whole.
            _storage = new TournamentsStorage
            {
                EndDate = GetAdvertisedEndDate(),
                Status = EventStatus.Joined,
                LastJoinedSessionId = tournamentId,
                LeaderboardId = response.LeaderboardId,
                Points = 0,
                LastestCalculatedRank = 0,
                PointsReachedTime = Now,
                WelcomeShowedEver = _storage.WelcomeShowedEver,
            };
            ClearClaimShowedInThisSession();
            // The claim reads its ranks from the cached board, so a board left from an earlier
            // group must not survive the join.
            ClearCache(MessageCacheKey.LeaderboardTournamentsResponse);
            DoSchedule(_storage.EndDate);
            // Comes after the record is replaced, so whatever reacts to the change reads the new
            // session and its zero points.
            UpdateStatus(EventStatus.Joined);
            TournamentLogger.Debug($"Joining: {response.LeaderboardId} and result of {response.Result}");
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error)
        {
            // Anything thrown, including cancellation through DisposeToken, is reported as a
            // connection problem, whereas a refusal by the server returns above without that flag.
            TournamentLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>Adds the points locally, then sends the whole score; a send that fails is repaired by the next one.</summary>
    public async Task AddScore(int scoreToAdd, bool wait)
    {
        // Zero points must not reach the lines below: they would move PointsReachedTime, which is
        // part of the score sent, although nothing was earned.
        if (scoreToAdd == 0)
        {
            return;
        }

        if (_storage.Status != EventStatus.Joined)
        {
            TournamentLogger.Warn("Adding score even end date passed!");
        }

        // Points and time change together because CalculateScore merges both into one number. The
        // save comes before the send, so the points are kept if the send fails.
        _storage.Points += scoreToAdd;
        _storage.PointsReachedTime = Now;
        Save();

        // The server has always filed the tournament's scores under this type.
        var send = SendScore(EventType.Beatxlevels, TournamentLogger);
        // The send has already begun in both cases; the flag decides only whether the caller waits
        // for its end.
        if (wait)
        {
            await send;
        }
        else
        {
            send.Forget();
        }
    }

    /// <summary>Claims the reward of the final rank on the cached board, and makes way for the next session.</summary>
    public async Task<TournamentClaimResult> ClaimRewards()
    {
        if (!IsReady())
        {
            return new TournamentClaimResult(ClaimedSuccessfully: false);
        }

        if (_storage.Status != EventStatus.Completed)
        {
            TournamentLogger.Warn("You can not claim rewards until it is not completed");
            return new TournamentClaimResult(ClaimedSuccessfully: false);
        }

        if (!ConnectionManager.IsConnected())
        {
            TournamentLogger.Warn("You need to be online to claim rewards");
            return new TournamentClaimResult(ClaimedSuccessfully: false, FailedDueToNetwork: true);
        }

        var response = await GetLeaderboardEntries(FetchMode.Offline, 10, CancellationToken.None);
        // The pattern also rejects a null response, so a missing board and a board with a bad
        // status both end the claim with the record untouched, and it can be tried again.
        if (response is not { Status: LeaderboardOperationStatus.LoOk })
        {
            TournamentLogger.Warn("Communication error");
            return new TournamentClaimResult(ClaimedSuccessfully: false);
        }

        // The record may have moved on while the board was read; a claim pays once.
        if (_storage.Status != EventStatus.Completed)
        {
            return new TournamentClaimResult(ClaimedSuccessfully: false);
        }

        var accountId = PlatformManager.AccountId;
        var list = RankForClaim(response);
        // Taken before the record is replaced below; afterwards the board id, end date and rank of
        // the claimed session would be gone from the analytics event.
        var attributes = GetEventAttributes();
        TournamentClaimResult result;
        // A player who is not on the board still completes the claim, with MissingRank and no
        // commits, so the record is cleared and the next session can be joined.
        if (list.Find(row => string.Equals(row.Id, accountId, StringComparison.Ordinal)) is { } own)
        {
            TournamentLogger.Debug($"Claiming rewards for rank: {own.Rank}");
            // A rank beyond the reward table commits nothing and leaves the ids null, yet the
            // claim succeeds: with 10 rows, rank 10 is paid and rank 11 is not.
            var commitIds = GetRewardForRank(own.Rank) is { } reward
                ? _inventory.Commit(reward.Rewards, $"Tournament-{_storage.EndDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}")
                : null;
            result = new TournamentClaimResult(ClaimedSuccessfully: true, Rank: own.Rank, CommitIds: commitIds);
        }
        else
        {
            result = new TournamentClaimResult(ClaimedSuccessfully: true, Rank: MissingRank);
        }

        AnalyticsManager.SendAction(EventIdConstants.ShowTournamentEndRewardClaim, attributes);
        // No await may be added between the second status test and this replacement, or another
        // claim could pass the test and commit again. The session id is carried over so that the
        // finished session cannot be rejoined.
        _storage = new TournamentsStorage
        {
            LastJoinedSessionId = _storage.LastJoinedSessionId,
            Points = 0,
            PointsReachedTime = Now,
            WelcomeShowedEver = true,
        };
        UpdateStatus(EventStatus.NotStarted);
        return result;
    }

    /// <summary>
    /// A rank or board id that is not set becomes empty text, so the keys are the same for every
    /// event.
    /// </summary>
    public Dictionary<string, string> GetEventAttributes() => new()
    {
        ["tournamentOrder"] = _storage.LastestCalculatedRank?.ToString(CultureInfo.InvariantCulture) ?? "",
        ["tournamentLeaderboardId"] = _storage.LeaderboardId ?? "",
        ["tournamentLastJoinedSessionId"] = _storage.LastJoinedSessionId.ToString(CultureInfo.InvariantCulture),
        ["tournamentEndDate"] = _storage.EndDate.ToFormattedString(),
    };

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [.. base.GetDependencies(), _levels, _episodes, ConnectionManager, DataManager, _configuration, PlatformManager, _inventory, PlayerProfileManager];

    protected override void SaveData() => DataManager.Save(_storage);

    protected override void LoadData() => _storage = DataManager.Load<TournamentsStorage>();

    protected override void PublishStatus(EventStatus status) => Broker.Publish(new TournamentStateChangedEvent(status));

    /// <summary>
    /// There is nothing to load, so the assets are reported as loaded at once.
    /// </summary>
    protected override Task PreloadAssets(CancellationToken cancellation)
    {
        MarkAssetsLoaded();
        return Task.CompletedTask;
    }

    protected override IEventStorage GetStorage() => _storage;

    protected override bool CanParticipate() => CanParticipate(levelIncrease: 0);

    /// <summary>
    /// The route used through the base class waits for the send and ignores the progress data.
    /// </summary>
    protected override Task AddScore(int scoreToAdd, IProgressData progressData) => AddScore(scoreToAdd, wait: true);

    protected override int GetRewardCount() => Config.RankRewards.Count;

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    protected override void OnSceneChangeStarting(SceneChangeStarting evt)
    {
        base.OnSceneChangeStarting(evt);
        if (evt.ToSceneName == PlayScene.SceneName)
        {
            _wasThereAnActiveEventBeforeEnteringLevel = GetAdvertisedSessionNo() > 0;
        }
    }

    /// <summary>
    /// The time of the last gain is part of the result, so equal points reached at different times
    /// can give different scores.
    /// </summary>
    protected override long CalculateScore() =>
        SingleScoreAndDateMergedScore.ToOneDigitScore(_storage.Points, _storage.PointsReachedTime);

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.LeaderboardTournamentsResponse;

    protected override EventType GetEventType() => EventType.Tournaments;

    /// <summary>
    /// Ranks count from 1, so a rank that is not yet known is published as 0.
    /// </summary>
    protected override void PublishLatestRankChanged() =>
        Broker.Publish(new TournamentsRankChanged(_storage.LastestCalculatedRank ?? 0));

    /// <summary>
    /// Readiness is tested first, so the advertised values are read only when the manager is ready.
    /// The session must have begun and not ended, and the level sum is made in long so that a huge
    /// minimum plus one cannot wrap to a negative number.
    /// </summary>
    private bool CanParticipate(int levelIncrease) =>
        IsReady()
        && _storage.LastJoinedSessionId != GetAdvertisedSessionNo()
        && IsDatePassed(GetAdvertisedBeginDate())
        && !IsDatePassed(GetAdvertisedEndDate())
        && _levels.GetActiveLevel() >= (long)GetAdvertisedMinimumLevel() + levelIncrease;
}
