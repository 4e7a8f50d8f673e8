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
using Kelbrine.Services;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>
/// The league of the players who have won every story level and finished every episode. They join a group of the
/// advertised session, play league levels in place of story levels, each win earns trophies on the group's board, and
/// after the session the reward of the final rank is claimed. A session can be joined once.
/// </summary>
public sealed class ChampionsLeagueManager : EventManager, IChampionsLeagueManager, ILevelProgression
{
    public const string CollectionPath = "ChampionsLeagueCollection";

    public static readonly ScheduleToken EndScheduleToken = new("ChampionsLeagueEvent", "ChampionsEventFinish", isPersistent: true);

    private static readonly IKelbrineLogger ChampionsLogger = KelbrineLogger.GetLogger("ChampionsLeagueManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly TeamsManager _teams;
    private readonly InventoryManager _inventory;
    private ChampionsLeagueCollection? _championsLeagueCollection;
    private ChampionsLeagueLevelProvider? _levelProvider;
    private ChampionsLeagueStorage? _storage;
    private bool _isClaiming;

    public ChampionsLeagueManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        EventManagerServices services,
        TeamsManager teams,
        InventoryManager inventory)
        : base(services)
    {
        (_levels, _episodes, _teams, _inventory) = (levels, episodes, teams, inventory);
        EventFeatureFlag = FeatureFlag.ChampionsLeague;
    }

    public override bool IsCore => false;

    bool IChampionsLeagueManager.IsInEvent => IsInEvent();

    bool IChampionsLeagueManager.IsOpenToPlayer => IsReady() && (IsInEvent() || CanParticipate());

    bool IChampionsLeagueManager.CanTakePart => IsReady() && CanParticipate();

    public LevelMode Mode => LevelMode.ChampionsLeague;

    /// <summary>The league plays in place of the story while the player is in a session.</summary>
    public bool IsActive => IsReady() && IsInEvent();

    public ChampionsLeagueCollection Collection =>
        _championsLeagueCollection ?? throw new InvalidOperationException($"{CollectionPath} is not loaded.");

    public static EventBoardIdentifier CreateBoardIdentifier(int sessionId) => new()
    {
        EventType = EventType.Champions,
        SessionNo = sessionId,
        EventSessionId = sessionId.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>0 before the record is read; the joined session while in it, else the advertised one.</summary>
    public int GetActiveSessionNo() => _storage is null ? 0 : IsInEvent() ? _storage.LastJoinedSessionId : GetAdvertisedSessionNo();

    public int GetCurrentTrophies() => IsReady() ? _storage!.Trophies : 0;

    public int GetActiveEventTrophies() => IsInEvent() ? GetCurrentTrophies() : 0;

    public DateTime GetLatestDateOfLatestTrophy() => _storage?.TrophiesReachedTime ?? DateTime.MinValue;

    /// <summary>The league would take the player but for an unfinished episode.</summary>
    public bool ShouldFinishEpisodeToParticipate() => IsOpenToStoryEnd() && !_episodes.AreAllEpisodesCompleted();

    public bool ShouldShowWelcomePopup() =>
        IsReady() && CanParticipate() && !IsInEvent() && GetAdvertisedSessionNo() != _storage!.LastJoinedSessionId;

    public int GetActiveLevelNumber() => _storage?.ActiveLevel ?? 1;

    public int GetLevelTrialCount() => _storage?.TrialCount ?? 0;

    public void IncrementTrialCount()
    {
        Storage.TrialCount++;
        Save();
    }

    public int GetConsecutiveFailCount() => _storage?.ConsecutiveFailCount ?? 0;

    public void IncrementConsecutiveFailCount() => SetConsecutiveFailCount(GetConsecutiveFailCount() + 1);

    public void SetConsecutiveFailCount(int count)
    {
        Storage.ConsecutiveFailCount = count;
        Save();
    }

    public int GetLevelSeed() => Storage.LastJoinedSessionId;

    /// <summary>Moves the league to a step; its counters start again.</summary>
    public void SetActiveLevelNumber(int levelNumber)
    {
        PlayerProfileManager.SetActiveChampionsLeagueLevel(levelNumber);
        (Storage.ActiveLevel, Storage.TrialCount, Storage.ConsecutiveFailCount) = (levelNumber, 0, 0);
        GetLevelProvider().SetLevelNumber(levelNumber);
        Save();
        Broker.Publish(new ActiveLevelChanged(LevelMode.ChampionsLeague, levelNumber));
    }

    /// <summary>Built on first use from the record and the levels marked for the league among the capped ones.</summary>
    public ChampionsLeagueLevelProvider GetLevelProvider() => _levelProvider ??= new ChampionsLeagueLevelProvider(
        Storage.LastJoinedSessionId,
        Storage.ActiveLevel,
        Collection.OpeningLevelDifficulties,
        Collection.RecurringLevelDifficulties,
        _levels.SelectedCollection.GetChampionsLeagueLevels(GetAdvertisedMinimumLevel()));

    public LevelMetadata GetActiveLevelMetadata() => GetLevelProvider().GetLevel();

    public string GetCollectionName() => CollectionPath;

    /// <summary>The reward row of a rank counted from 1, or none beyond the table.</summary>
    public RankReward? GetRewardForRank(int rankId) => GetRewardAt(Collection.RankRewards, rankId);

    /// <summary>Ranks 1 to the table's rows have a reward, and so do 0 and below, which mean that no rank is known.</summary>
    public bool CheckRankHasReward(int rank) => rank - 1 < Collection.RankRewards.Count;

    public string? GetEventId() => _storage?.LeaderboardId;

    /// <summary>Joins a group of the advertised session; the record is replaced only once the server has agreed.</summary>
    public async Task<JoinGroupResult> JoinToGroup()
    {
        ChampionsLogger.Debug("Joining");
        if (await CheckPreJoinCondition() is { } refused)
        {
            return refused;
        }

        try
        {
            var session = GetAdvertisedSessionNo();
            var request = new JoinGroupRequest { EventBoardId = CreateBoardIdentifier(session), ForceNewGroup = false, Score = 0 };
            var response = await ConnectionManager.Send<JoinGroupResponse>(Route.JoinToAnEvent, request, DisposeToken);
            if (response.Result != JoinGroupOperationStatus.JgOk)
            {
                ChampionsLogger.Warn($"Joining to CL group failed: {response.Result}");
                return new JoinGroupResult(Joined: false, ConnectionProblem: false);
            }

            // From here to the status update nothing waits, so a join that the server accepted is finished whole.
            var now = Now;
            _storage = new ChampionsLeagueStorage
            {
                EndDate = GetAdvertisedEndDate(),
                StartDate = now,
                Status = EventStatus.Joined,
                LastJoinedSessionId = session,
                LeaderboardId = response.LeaderboardId,
                LastestCalculatedRank = 0,
                WelcomeShowedEver = _storage?.WelcomeShowedEver ?? false,
                Trophies = 0,
                TrophiesReachedTime = now,
                ConsecutiveFailCount = 0,
            };
            _levelProvider = null;
            ClearCache(MessageCacheKey.LeaderboardChampionsResponse);
            DoSchedule(_storage.EndDate);
            UpdateStatus(EventStatus.Joined);
            AddScore(0, force: true).Forget();
            ChampionsLogger.Debug($"Joining: {response.LeaderboardId} and result of {response.Result}");
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error) when (error is not OperationCanceledException || !DisposeToken.IsCancellationRequested)
        {
            ChampionsLogger.Warn($"Joining to CL group failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>Adds the trophies locally, then sends the whole score; a send that fails is repaired by the next one.</summary>
    public async Task AddScore(int scoreToAdd, bool force)
    {
        if ((scoreToAdd == 0 && !force) || _storage is not { } storage)
        {
            return;
        }

        if (storage.Status != EventStatus.Joined)
        {
            ChampionsLogger.Warn("Adding score even end date passed!");
        }

        storage.Trophies += scoreToAdd;
        storage.TrophiesReachedTime = Now;
        PlayerProfileManager.SetTrophies(storage.Trophies, MyEventInfo?.EndsAt?.ToDateTime() ?? default);
        Save();

        // The server files the league's scores under this type, as it always has.
        await SendScore(EventType.Beatxlevels, ChampionsLogger, _teams.IsInTeam ? _teams.ActiveTeam.Id : null);
    }

    /// <summary>
    /// Claims the reward of the final rank on the cached board, and makes way for the next session. One claim runs at a
    /// time, and a claim that finds the session claimed already pays nothing.
    /// </summary>
    public async Task<ChampionsLeagueClaimResult> ClaimRewards()
    {
        if (_isClaiming)
        {
            return new ChampionsLeagueClaimResult();
        }

        if (CheckClaimable(ChampionsLogger) is not ClaimRefusal.None and var refusal)
        {
            return new ChampionsLeagueClaimResult { FailedDueToConnectivity = refusal == ClaimRefusal.Offline };
        }

        _isClaiming = true;
        try
        {
            return await Claim();
        }
        finally
        {
            _isClaiming = false;
        }
    }

    public Dictionary<string, string> GetEventAttributes() => new()
    {
        ["clOrder"] = _storage?.LastestCalculatedRank?.ToString(CultureInfo.InvariantCulture) ?? "",
        ["clLeaderboardId"] = _storage?.LeaderboardId ?? "",
        ["clLastJoinedSessionId"] = (_storage?.LastJoinedSessionId ?? -1).ToString(CultureInfo.InvariantCulture),
        ["clEndDate"] = (_storage?.EndDate ?? default).ToFormattedString(),
    };

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [.. base.GetDependencies(), _levels, _episodes, ConnectionManager, DataManager, PlatformManager, _inventory, PlayerProfileManager];

    protected override void SaveData()
    {
        if (_storage is not null)
        {
            DataManager.Save(_storage);
        }
    }

    protected override void LoadData() => _storage = DataManager.Load<ChampionsLeagueStorage>();

    protected override void PublishStatus(EventStatus status) =>
        Broker.Publish(new ChampionsLeagueStateChangedEvent(status, LastPublishedEventInfo));

    /// <summary>Loads the collection; a load that fails ends the start rather than leaving it waiting for ever.</summary>
    protected override async Task PreloadAssets(CancellationToken cancellation)
    {
        try
        {
            _championsLeagueCollection = await AddressableWrapper.LoadAssetAsync<ChampionsLeagueCollection>(CollectionPath, cancellation)
                ?? throw new InvalidOperationException($"{CollectionPath} could not be loaded.");
            MarkAssetsLoaded();
        }
        catch (Exception error) when (error is not OperationCanceledException || !cancellation.IsCancellationRequested)
        {
            ChampionsLogger.Error($"Loading {CollectionPath} failed: {error.Message}");
            MarkAssetsFailed(error);
        }
    }

    protected override IEventStorage? GetStorage() => _storage;

    /// <summary>The gate: the story is over, every episode is finished, and the advertised session runs and is new.</summary>
    protected override bool CanParticipate() => IsOpenToStoryEnd() && _episodes.AreAllEpisodesCompleted();

    protected override Task AddScore(int scoreToAdd, IProgressData progressData) => AddScore(scoreToAdd, force: false);

    /// <summary>Due while the session is completed, however often the claim was shown.</summary>
    public override bool ShouldShowClaimPopup() => ShouldShowClaimPopup(ignoreIfAlreadyShowed: true);

    protected override int GetRewardCount() => Collection.RankRewards.Count;

    protected override ScheduleToken GetScheduleToken() => EndScheduleToken;

    protected override long CalculateScore() =>
        SingleScoreAndDateMergedScore.ToOneDigitScore(Storage.Trophies, Storage.TrophiesReachedTime);

    protected override MessageCacheKey GetLeaderboardCacheKey() => MessageCacheKey.LeaderboardChampionsResponse;

    protected override EventType GetEventType() => EventType.Champions;

    protected override void PublishLatestRankChanged()
    {
        if (_storage?.LastestCalculatedRank is { } rank)
        {
            Broker.Publish(new ChampionsRankChanged(rank));
        }
    }

    private ChampionsLeagueStorage Storage => _storage ?? throw new InvalidOperationException("The league's record is not loaded yet.");

    // Every condition of the gate but the episodes.
    private bool IsOpenToStoryEnd() =>
        IsReady()
        && _storage!.LastJoinedSessionId != GetAdvertisedSessionNo()
        && !_levels.IsLevelAvailable()
        && IsDatePassed(GetAdvertisedBeginDate())
        && !IsDatePassed(GetAdvertisedEndDate())
        && _levels.GetActiveLevel() >= GetAdvertisedMinimumLevel();

    private async Task<ChampionsLeagueClaimResult> Claim()
    {
        var response = await GetLeaderboardEntries(FetchMode.Offline, 10, CancellationToken.None);
        if (response is not { Entries.Count: > 0 })
        {
            ChampionsLogger.Warn("Communication error");
            return new ChampionsLeagueClaimResult { FailedDueToConnectivity = true };
        }

        // The record may have moved on while the board was read; a claim pays once.
        if (_storage!.Status != EventStatus.Completed)
        {
            return new ChampionsLeagueClaimResult();
        }

        var list = response.Entries.Select(entry => entry.Clone()).ToList();
        var own = FindOwnRow(list);
        if (own is not null)
        {
            own.Score = CalculateScore();
        }

        RecalculateRanksAndSort(list, allowPublishes: true, storeLatestCalculatedRank: true, applyFilter: true, rankId: null);
        ChampionsLeagueClaimResult result;
        if (own is not null)
        {
            ChampionsLogger.Debug($"Claiming rewards for rank: {own.Rank}");
            var commitIds = GetRewardForRank(own.Rank) is { } reward ? _inventory.Commit(reward.Rewards, GetClaimReason("ChampionsLeague")) : null;
            result = new ChampionsLeagueClaimResult { ClaimedSuccessfully = true, Rank = own.Rank, CommitIds = commitIds };
        }
        else
        {
            result = new ChampionsLeagueClaimResult { ClaimedSuccessfully = true, Rank = MissingRank };
        }

        var now = Now;
        AnalyticsManager.SendAction(EventIdConstants.ClaimChampionsRankPopup, new Dictionary<string, string>
        {
            ["clRewardClaimDateTime"] = AnalyticsManager.ToAnalyticsTime(now),
            ["clEventEndDateTime"] = AnalyticsManager.ToAnalyticsTime(_storage.EndDate),
            ["clEventEntranceDateTime"] = AnalyticsManager.ToAnalyticsTime(_storage.StartDate),
            ["clOrder"] = result.Rank.ToString(CultureInfo.InvariantCulture),
        });
        _storage = new ChampionsLeagueStorage
        {
            LastJoinedSessionId = _storage.LastJoinedSessionId,
            Trophies = 0,
            TrophiesReachedTime = now,
            WelcomeShowedEver = true,
        };
        _levelProvider = null;
        UpdateStatus(EventStatus.NotStarted);
        return result;
    }
}
