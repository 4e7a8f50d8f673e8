using System.Globalization;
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
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>
/// The event that a player plays with their team. A member of a team is joined with it as soon as a session runs; each
/// won level adds a point to the player's share on the board inside the team, and the team's row on the board of the
/// teams is the sum of the shares. When the session ends, the team's place and the player's place within the team are
/// rewarded apart. Joining or leaving a team starts the player over.
/// </summary>
public sealed partial class TeamBattleManager : EventManager, ICoinAnimationMarker
{
    public static readonly ScheduleToken EndScheduleToken = new("TeamBattleEvent", "TeamBattleEventFinish", isPersistent: true);

    /// <summary>The automatic join gives up waiting after this many seconds of game time.</summary>
    public const double AutoJoinTimeoutSeconds = 8;

    private static readonly IKelbrineLogger TeamBattleLogger = KelbrineLogger.GetLogger("TeamBattleManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IConfigurationManager _configuration;
    private readonly InventoryManager _inventory;
    private readonly PopupManager _popups;
    private readonly TeamsManager? _teams;
    private TeamBattleStorage _storage = new();
    private bool _isJoining;

    public TeamBattleManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        EventManagerServices services,
        IConfigurationManager configuration,
        InventoryManager inventory,
        PopupManager popups,
        TeamsManager? teams)
        : base(services)
    {
        (_levels, _episodes, _configuration, _inventory, _popups, _teams) = (levels, episodes, configuration, inventory, popups, teams);
        EventFeatureFlag = FeatureFlag.TeamBattle;
    }

    public override bool IsCore => false;

    public TeamBattleConfig Config => _configuration.Get<TeamBattleConfig>(Scope.TeamBattle);

    /// <summary>Whether a rank popup of the team battle was already opened in this run of the game.</summary>
    public bool TeamBattleShown { get; set; }

    /// <summary>The team that the session was joined with, if any.</summary>
    public string? LastJoinedWithTeam => _storage.LastJoinedWithTeam;

    private bool IsInTeam => _teams is { IsInTeam: true };

    private string? ActiveTeamId => IsInTeam ? _teams!.ActiveTeam.Id : null;

    public static EventBoardIdentifier CreateBoardIdentifier(int sessionNo) => new()
    {
        EventType = EventType.TeamBattle,
        SessionNo = sessionNo,
        EventSessionId = sessionNo.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The player's points in the joined session.</summary>
    public int GetScore() => _storage.LevelReached;

    public bool IsRecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt == _storage.LevelReached;

    /// <summary>Marks the current points as shown by the icon; saved with the next save.</summary>
    public void RecordCoinAnimationPlayed() => _storage.CoinAnimationPlayedAt = _storage.LevelReached;

    /// <summary>
    /// Whether the player may take part in the advertised session. A session joined with one team cannot be played
    /// with another, nor without one.
    /// </summary>
    public bool CanParticipate(bool considerUserIsInTeam)
    {
        if (considerUserIsInTeam && (_teams is null || (!_teams.IsInTeam && !_teams.WasInTeam())))
        {
            return false;
        }

        var end = GetAdvertisedEndDate();
        if (end == DateTime.MinValue || !IsReady() || !IsDatePassed(GetAdvertisedBeginDate()) || IsDatePassed(end))
        {
            return false;
        }

        if (_levels.GetActiveLevel() < GetAdvertisedMinimumLevel())
        {
            return false;
        }

        if (GetAdvertisedSessionNo() != _storage.LastJoinedSessionId)
        {
            return true;
        }

        return _storage.LastJoinedWithTeam is not { } joinedWith || string.Equals(joinedWith, ActiveTeamId, StringComparison.Ordinal);
    }

    /// <summary>A member of a team who may take part and is not in the event yet.</summary>
    public bool ShouldAutoJoin() => IsReady() && _teams is not null && _teams.IsInTeam && CanParticipate() && !IsInEvent();

    /// <summary>Shown while the player takes part, and also to a player without a team, who is asked to find one.</summary>
    public bool ShouldShowTeamBattleIcon() => IsReady() && (IsInEvent() || CanParticipate(considerUserIsInTeam: false));

    /// <summary>Joins the player's team to the session, giving up after eight seconds; true when joined.</summary>
    public async Task<bool> AutoJoinAndQueueShowInfo(CancellationToken cancellationToken)
    {
        if (IsInEvent() || !IsConnected())
        {
            return false;
        }

        var join = JoinAndSendEvents();
        if (await Task.WhenAny(join, Wait.Seconds(AutoJoinTimeoutSeconds, cancellationToken)) != join)
        {
            cancellationToken.ThrowIfCancellationRequested();
            throw new TimeoutException($"The team battle did not answer within {AutoJoinTimeoutSeconds} s.");
        }

        return await join;
    }

    /// <summary>Joins the current session with the player's team and queues what the player sees of it.</summary>
    public async Task<JoinGroupResult> JoinToGroup()
    {
        if (_teams is not { IsInTeam: true } teams)
        {
            TeamBattleLogger.Debug("Not in team, can not join to group.");
            return new JoinGroupResult(Joined: false, ConnectionProblem: false);
        }

        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        try
        {
            var sessionNo = GetAdvertisedSessionNo();
            var teamId = teams.ActiveTeam.Id ?? "";
            var request = new JoinWithTeamRequest
            {
                JoinRequest = new JoinGroupRequest { EventBoardId = CreateBoardIdentifier(sessionNo), ForceNewGroup = false, Score = 0 },
                TeamId = teamId,
            };
            var response = await ConnectionManager.Send<JoinWithTeamResponse>(Route.JoinToAnEventWithTeam, request, DisposeToken);
            if (response.Result is not { Result: JoinGroupOperationStatus.JgOk } result)
            {
                TeamBattleLogger.Warn($"Joining the team battle refused: {response.Result?.Result} {response.Result?.LeaderboardId}");
                return new JoinGroupResult(Joined: false, ConnectionProblem: false);
            }

            // From here to the status update nothing waits, so a join that the server accepted is finished whole.
            _storage = new TeamBattleStorage
            {
                EndDate = GetAdvertisedEndDate(),
                Status = EventStatus.Joined,
                LeaderboardId = result.LeaderboardId,
                InnerLeaderboardId = response.InnerLeaderboardId,
                LastJoinedWithTeam = teamId,
                LastJoinedSessionId = sessionNo,
                LevelReached = 0,
                LevelReachedTime = Now,
                LastClaimTime = DateTime.MinValue,
                CoinAnimationPlayedAt = -34,
                LastestCalculatedRank = 0,
                WelcomeShowedEver = _storage.WelcomeShowedEver,
            };
            ClearClaimShowedInThisSession();
            ClearCache(MessageCacheKey.TeamBattleLeaderboardResponse);
            ClearCache(MessageCacheKey.TeamBattleInnerLeaderboardResponse);
            DoSchedule(_storage.EndDate);
            UpdateStatus(EventStatus.Joined);
            TeamBattleLogger.Debug(
                $"Joined to team battle event with leaderboard id {_storage.LeaderboardId} and inner leaderboard id {_storage.InnerLeaderboardId}");
            _popups.Close(typeof(TeamBattleWelcomePopup)).Forget();
            QueueJoinPopups();
            AddScore(-1).Forget();
            AnalyticsManager.SendAction(EventIdConstants.TeamBattleAutoJoin);
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            TeamBattleLogger.Warn($"Joining failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>
    /// Adds the points locally, then sends the whole of them to the player's row inside the team, which the team's row
    /// follows. -1 sends the total again; a send that fails is repaired by the next one.
    /// </summary>
    public async Task AddScore(int scoreToAdd)
    {
        if (scoreToAdd == 0)
        {
            return;
        }

        scoreToAdd = scoreToAdd == -1 ? 0 : scoreToAdd;
        if (_storage.Status != EventStatus.Joined)
        {
            TeamBattleLogger.Warn("Adding score even end date passed!");
        }

        _storage.LevelReached += scoreToAdd;
        _storage.LevelReachedTime = Now;
        Save();
        if (!IsConnected())
        {
            return;
        }

        try
        {
            var request = new ScoreRequestV2
            {
                Score = _storage.LevelReached,
                LeaderboardId = _storage.InnerLeaderboardId ?? "",
                DependantLeaderboardId = _storage.LeaderboardId ?? "",
                EventType = EventType.TeamBattleInner,
                SessionNo = _storage.LastJoinedSessionId,
                TeamId = ActiveTeamId ?? "",
            };
            var response = await ConnectionManager.Send<ScoreResponse>(Route.SetScore, request, DisposeToken);
            if (response.Result != ScoreOperationStatus.SoOk)
            {
                TeamBattleLogger.Debug("Updating score in remote skipped.");
            }
        }
        catch (Exception error) when (error is not OperationCanceledException || !DisposeToken.IsCancellationRequested)
        {
            TeamBattleLogger.Warn($"Setting score failed: {error.Message}");
        }
    }

    public Dictionary<string, string> GetEventAttributes() => GetSessionAttributes(
        EventAttributeConstants.TeamBattleOrder,
        EventAttributeConstants.TeamBattleLeaderboardId,
        EventAttributeConstants.TeamBattleLastJoinedSessionId,
        EventAttributeConstants.TeamBattleEndDate);

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [.. base.GetDependencies(), _levels, _episodes, ConnectionManager, DataManager, _configuration, PlatformManager, _inventory, PlayerProfileManager];

    protected override void SaveData() => DataManager.Save(_storage);

    protected override void LoadData() => _storage = DataManager.Load<TeamBattleStorage>();

    protected override void PublishStatus(EventStatus status) => Broker.Publish(new TeamBattleStateChangedEvent(status));

    protected override IEventStorage GetStorage() => _storage;

    protected override bool CanParticipate() => CanParticipate(considerUserIsInTeam: true);

    protected override Task AddScore(int scoreToAdd, IProgressData progressData) => AddScore(scoreToAdd);

    protected override int GetRewardCount() => Config.RankRewards.Count;

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    /// <summary>The plain points: the boards of the team battle do not merge them with a time.</summary>
    protected override long CalculateScore() => _storage.LevelReached;

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.TeamBattleLeaderboardResponse;

    protected override EventType GetEventType() => EventType.TeamBattle;

    /// <summary>A new team, or none, starts the event over: the session's points and an unclaimed reward are gone.</summary>
    protected override void OnTeamsUpdated(TeamsUpdated teamsUpdated)
    {
        if (teamsUpdated.UpdateType is not (UpdateType.JoinedToTeam or UpdateType.LeftATeam))
        {
            return;
        }

        _storage = new TeamBattleStorage
        {
            LastJoinedSessionId = _storage.LastJoinedSessionId,
            LastJoinedWithTeam = _storage.LastJoinedWithTeam,
            WelcomeShowedEver = _storage.WelcomeShowedEver,
            LevelReached = 0,
            LevelReachedTime = Now,
            LastClaimTime = Now,
        };
        ClearCache(MessageCacheKey.TeamBattleLeaderboardResponse);
        ClearCache(MessageCacheKey.TeamBattleInnerLeaderboardResponse);
        ClearWelcomeShowedInThisSession();
        UpdateStatus(EventStatus.NotStarted);
    }

    /// <summary>One join at a time; an error becomes "not joined" and is logged.</summary>
    private async Task<bool> JoinAndSendEvents()
    {
        TeamBattleLogger.Debug("Joining to group requested");
        if (_isJoining)
        {
            TeamBattleLogger.Debug("Already in joining");
            return false;
        }

        _isJoining = true;
        try
        {
            return (await JoinToGroup()).Joined;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            TeamBattleLogger.Error($"Can not join due to error: {error.Message}");
            return false;
        }
        finally
        {
            _isJoining = false;
        }
    }

    private void QueueJoinPopups()
    {
        QueueNameRequestIfDefault(_popups);
        QueueOnHomeAtFront(new TeamBattleRankPopupData(forClaim: false, alreadyShown: false), null);
        if (!IsWelcomeShowedEver())
        {
            QueueOnHomeAtFront(new TeamBattleWelcomePopupData(), () => IsConnected() && !IsWelcomeShowedInThisSession());
        }
    }

    private void QueueOnHomeAtFront(PopupData data, QueueOpenTimeConditionEvaluate? condition) =>
        _popups.Queue(data, condition: condition, position: QueuePosition.MoveToFrontOnInsertOnly, screenAnchor: ScreenAnchor.MainMenuHome);
}
