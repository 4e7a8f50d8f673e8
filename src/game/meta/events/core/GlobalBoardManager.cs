/*
 * Ranks the player on a global and a country board by sending a merged score to the server and
 * reading the rows back. After a won level, UpdateScore goes through SendScores, which joins
 * whichever board lags behind the league's session and then sends to both. Reads go from
 * FetchLeaderboard through GetLeaderboardEntries to ReadBoard, which joins if needed and picks
 * cache or server; FetchLeaderboard then patches the player's own row and ranks again. Both paths
 * take turns through _inAction and share the board ids and sessions in _storage, which Initialize
 * loads before the manager becomes ready.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.Meta.Social;
using Kelbrine.Meta.Teams;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The player's place on the global and the country level boards. Both rank the story level reached, then the trophies of
/// the champions league, then how early; they follow the league's sessions, and the player joins the boards of each new
/// session at the first score update or read of it. One update or read runs at a time.
/// </summary>
public sealed class GlobalBoardManager : OnlineManager, IGlobalBoard
{
    /// <summary>A read within this many seconds of the last stored one is answered from the cache.</summary>
    public const int CacheSeconds = 10;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("GlobalBoardManager");

    private readonly LevelSceneManager _levels;
    private readonly EpisodeManager _episodes;
    private readonly IDataManager _dataManager;
    private readonly PlatformManager _platform;
    private readonly ScheduleManager _schedule;
    private readonly InventoryManager _inventory;
    private readonly ChampionsLeagueManager _championsLeague;
    private readonly TeamsManager _teams;
    private readonly PlayerProfileManager _profile;
    private readonly IFeatureFlagsManager _featureFlags;
    /// <summary>
    /// Null until LoadData has run, and for good while the feature flag is off. Each board id is
    /// kept with the session it was joined for, and the two must change together.
    /// </summary>
    private GlobalBoardStorage? _storage;
    /// <summary>
    /// True while an update or a read holds the turn. The turn cannot be taken twice: code running
    /// inside it, such as JoinToGroup, must not await UpdateScore or GetLeaderboardEntries, or it
    /// would wait for itself forever.
    /// </summary>
    private bool _inAction;

    public GlobalBoardManager(
        LevelSceneManager levels,
        EpisodeManager episodes,
        ConnectionManager connectionManager,
        IDateTimeProvider dateTimeProvider,
        IDataManager dataManager,
        PlatformManager platform,
        ScheduleManager schedule,
        InventoryManager inventory,
        ChampionsLeagueManager championsLeague,
        TeamsManager teams,
        PlayerProfileManager profile,
        IFeatureFlagsManager featureFlags)
        : base(connectionManager, dateTimeProvider)
    {
        (_levels, _episodes, _dataManager, _platform, _schedule, _inventory) = (levels, episodes, dataManager, platform, schedule, inventory);
        (_championsLeague, _teams, _profile, _featureFlags) = (championsLeague, teams, profile, featureFlags);
        // The two managers refer to each other. This constructor already needs a finished teams
        // manager, so the way back can only be set here.
        teams.SetGlobalBoardManagerLazy(this);
    }

    public override bool IsCore => false;

    /// <summary>The board ids and sessions joined, for tools; none while the boards are switched off.</summary>
    public GlobalBoardStorage? Storage => _storage;

    public Task<List<LeaderboardEntry>?> FetchGlobalLeaderboard(FetchMode mode, CancellationToken cancellation = default) =>
        FetchLeaderboard(mode, EventType.GeneralGlobal, cancellation);

    public Task<List<LeaderboardEntry>?> FetchLocalLeaderboard(FetchMode mode, CancellationToken cancellation = default) =>
        FetchLeaderboard(mode, EventType.GeneralLocal, cancellation);

    public int GetActiveSessionNo() => _championsLeague.GetActiveSessionNo();

    /// <summary>
    /// Missing storage counts as not joined, and that first test also guards the second from a
    /// null. With a board stored for session 41 and the league now at 42, the answer is true even
    /// though a board id exists.
    /// </summary>
    public bool IsJoinNeededForGlobal() =>
        _storage?.GlobalBoardId is null || GetActiveSessionNo() != _storage.GlobalEventSessionId;

    public bool IsJoinNeededForLocal() =>
        _storage?.LocalBoardId is null || GetActiveSessionNo() != _storage.LocalEventSessionId;

    /// <summary>The level reached, the league's trophies and when they were reached, in one number.</summary>
    /// <param name="won">A story level just won counts as the level after it.</param>
    public long GetMyCurrentScore(LevelWon? won = null)
    {
        // Without trophies there is no trophy date to rank by, so the date of the latest won level
        // takes its place.
        var trophies = _championsLeague.GetActiveEventTrophies();
        var date = trophies != 0 ? _championsLeague.GetLatestDateOfLatestTrophy() : _levels.GetLatestWonDate();
        return DoubleScoreAndDateMergedScore.ToOneDigitScore(LevelOf(won), trophies, date, DateTimeProvider.UtcNow);
    }

    /// <summary>The same score without trophies.</summary>
    public long GetMyBareScore(LevelWon? won = null) =>
        DoubleScoreAndDateMergedScore.ToOneDigitScore(LevelOf(won), 0, _levels.GetLatestWonDate(), DateTimeProvider.UtcNow);

    /// <summary>Sends the player's score to both boards, joining them first when the session is new. Nobody awaits it.</summary>
    public async Task UpdateScore(LevelWon? won = null)
    {
        // With the feature flag off, Initialize returns before SetReady, so the update ends here
        // without waiting for a turn.
        if (!IsReady())
        {
            return;
        }

        // The turn is taken only after the wait and outside the try, so the finally below gives
        // back only a turn that this call really took.
        await Wait.While(() => _inAction);
        _inAction = true;
        try
        {
            await SendScores(won);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The failure ends here because no caller awaits the task. Nothing is queued for a
            // retry; the next update works out the whole score again, so it also covers this one.
            Logger.Warn($"Setting score failed: {error.Message}");
        }
        finally
        {
            _inAction = false;
        }
    }

    /// <summary>A board ranked, with the player's own row brought up to date; none while the boards are off or unreadable.</summary>
    public async Task<List<LeaderboardEntry>?> FetchLeaderboard(FetchMode mode, EventType type, CancellationToken cancellation = default)
    {
        // The turn is already given back once the entries arrive; the work on the rows below needs
        // only the response in hand.
        if (!IsReady() || await GetLeaderboardEntries(mode, type, cancellation) is not { } response)
        {
            return null;
        }

        var accountId = _platform.AccountId;
        var mine = GetMyCurrentScore();
        var list = new List<LeaderboardEntry>(response.Entries.Count);
        foreach (var entry in response.Entries)
        {
            // The response may also have been handed to the message cache, so the changes below go
            // to a copy and leave its rows as the server sent them.
            var row = entry.Clone();
            if (string.Equals(row.Id, accountId, StringComparison.Ordinal))
            {
                // The server may not have heard of the latest win yet, so the higher score counts:
                // a row at 500 with a local 520 shows 520, while a row at 530 stays.
                row.Score = Math.Max(row.Score, mine);
                if (_profile.IsReady())
                {
                    row.Nick = _profile.PlayerName;
                    // The local profile replaces the server's metadata as a whole, so a key that
                    // no longer exists locally disappears from the row. Keys with a null value are
                    // left out.
                    row.Metadata.Clear();
                    foreach (var (key, value) in _profile.GetLocalMetadata())
                    {
                        if (value is not null)
                        {
                            row.Metadata.Add(new Metadata { Key = key, Value = value });
                        }
                    }
                }
            }

            list.Add(row);
        }

        // A missing cache comes back as a failed answer without rows, not as null, so this case
        // also covers a first offline read: the player stands alone in first place. A board that
        // has rows but lacks the player gets no extra row.
        if (list.Count == 0)
        {
            list.Add(new LeaderboardEntry { Id = accountId, Score = mine, Rank = 1, Nick = _profile.IsReady() ? _profile.PlayerName : "You" });
        }

        // The player's score may have been raised above, which can move the row past others and
        // make the server's ranks stale.
        RecalculateRanksAndSort(list);
        return list;
    }

    /// <summary>The board as the server or the cache has it, after joining it when the session is new.</summary>
    public async Task<LeaderboardResponse?> GetLeaderboardEntries(FetchMode mode, EventType type, CancellationToken cancellation = default)
    {
        if (!IsReady())
        {
            Logger.Debug("GetLeaderboardEntries return null cause Manager is disabled by Feature Flag");
            return null;
        }

        // A cancelled wait throws here, before the try, so the finally cannot release a turn that
        // another call still holds.
        await Wait.While(() => _inAction, cancellation);
        _inAction = true;
        try
        {
            // The await is needed: returning the bare task would run the finally at once and give
            // the turn away while the read is still going on.
            return await ReadBoard(mode, type, cancellation);
        }
        finally
        {
            _inAction = false;
        }
    }

    /// <summary>The cached board, or an empty failed answer when there is none.</summary>
    public LeaderboardResponse ReadLeaderboardResponseCache(EventType type)
    {
        Logger.Debug($"Returning cached leaderboard for {NameOf(type)}");
        return ReadStoredMessage(CacheKeyOf(type)) as LeaderboardResponse
            ?? new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
    }

    /// <summary>Joins the board of the league's current session. A failed join is always a connection problem.</summary>
    public async Task<JoinGroupResult> JoinToGroup(EventType type, CancellationToken cancellation = default)
    {
        // Takes no turn of its own, since UpdateScore and GetLeaderboardEntries already hold it
        // when they get here.
        await ConnectionManager.WaitIfConnecting(cancellation);
        if (!IsConnected())
        {
            Logger.Warn("No internet.");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }

        try
        {
            // Read once, before anything is awaited, so the session stored with the board id is
            // the one asked for. If the league moves on meanwhile, the next IsJoinNeeded check
            // sees the difference and joins again.
            var session = GetActiveSessionNo();
            var locale = await _profile.GetLocaleCode(cancellation, fallToDeviceLocale: true);
            var isGlobal = type == EventType.GeneralGlobal;
            var sessionText = session.ToString(CultureInfo.InvariantCulture);
            // The global board of session 42 has the session id "42", while the country board puts
            // the locale in front, as in "de-42". Any type other than GeneralGlobal is sent as the
            // country board. In session 0 the score goes without trophies.
            var request = new JoinGroupRequest
            {
                EventBoardId = new EventBoardIdentifier
                {
                    EventType = isGlobal ? EventType.GeneralGlobal : EventType.GeneralLocal,
                    EventSessionId = isGlobal ? sessionText : $"{locale}-{sessionText}",
                    SessionNo = session,
                    Locale = locale,
                },
                ForceNewGroup = false,
                Score = session != 0 ? GetMyCurrentScore() : GetMyBareScore(),
            };
            // A global join sets the locale too, because score requests, reads and the country
            // title all take it from the storage.
            if (_storage is not null)
            {
                _storage.GivenLocale = locale;
            }

            var response = await ConnectionManager.Send<JoinGroupResponse>(Route.JoinToAnEvent, request, cancellation);
            Logger.Debug($"Joining to Global Board group result: {response.Result} for {response.LeaderboardId}");
            // Without storage there is nowhere to keep the board id, so even an accepted join
            // counts as failed.
            if (response.Result != JoinGroupOperationStatus.JgOk || _storage is null)
            {
                return new JoinGroupResult(Joined: false, ConnectionProblem: true);
            }

            if (isGlobal)
            {
                (_storage.GlobalBoardId, _storage.GlobalEventSessionId) = (response.LeaderboardId, session);
                // The cached rows belong to the board joined before; kept, they could be shown as
                // the new one.
                ClearCache(MessageCacheKey.LeaderboardGlobal);
            }
            else
            {
                (_storage.LocalBoardId, _storage.LocalEventSessionId) = (response.LeaderboardId, session);
                ClearCache(MessageCacheKey.LeaderboardLocal);
            }

            // Written out so that a restart within the same session finds the board id and need
            // not join again.
            Save();
            return new JoinGroupResult(Joined: true, ConnectionProblem: false);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Joining to Global Board group failed: {error.Message}");
            return new JoinGroupResult(Joined: false, ConnectionProblem: true);
        }
    }

    /// <summary>The localised name of the country board.</summary>
    public async Task<string> GetAssignedLocaleTitle(CancellationToken cancellation = default)
    {
        // The locale given at the join comes first, so the title names the board the player is on
        // even if the profile's locale has changed since.
        var locale = _storage?.GivenLocale ?? await _profile.GetLocaleCode(cancellation, fallToDeviceLocale: true);
        return Localizer.Localize($"country.{locale}").Text;
    }

    /// <summary>Sorts by score, highest first, and numbers the first thousand rows; the rows after keep their ranks.</summary>
    public void RecalculateRanksAndSort(List<LeaderboardEntry>? list)
    {
        if (list is not { Count: > 0 })
        {
            return;
        }

        // Sorts the caller's list in place. CompareTo is used because a difference of two long
        // scores may not fit an int. The sort is not stable, so rows with equal scores can come
        // out in either order, and they still get different ranks.
        list.Sort(static (one, other) => other.Score.CompareTo(one.Score));
        for (var index = 0; index < list.Count; index++)
        {
            if (index <= 999)
            {
                list[index].Rank = index + 1;
            }
            else
            {
                Logger.Debug("leaderboardEntry.Rank = 0");
            }
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [_levels, _episodes, ConnectionManager, _dataManager, _platform, _schedule, _inventory, _profile, _championsLeague];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await base.Initialize(cancellation);
        if (!_featureFlags.IsFeatureEnabled(FeatureFlag.PlayerLeaderboard))
        {
            // Leaves _storage null, so the Storage property shows none and no saved board is
            // touched.
            SetState(ManagerState.Disabled);
            return;
        }

        // Loaded before SetReady, because a ready manager without storage would take both boards
        // as not joined.
        LoadData();
        SetReady();
    }

    protected override void LoadData() => _storage = _dataManager.Load<GlobalBoardStorage>();

    protected override void SaveData()
    {
        // With the boards off nothing was loaded, and so nothing is written over the saved data.
        if (_storage is not null)
        {
            _dataManager.Save(_storage);
        }
    }

    /// <summary>
    /// Anything but GeneralGlobal shares the country board's cache.
    /// </summary>
    private static MessageCacheKey CacheKeyOf(EventType type) =>
        type == EventType.GeneralGlobal ? MessageCacheKey.LeaderboardGlobal : MessageCacheKey.LeaderboardLocal;

    private static string NameOf(EventType type) => type == EventType.GeneralGlobal ? "GeneralGlobal" : "GeneralLocal";

    /// <summary>
    /// Taken from the win itself, so the result does not depend on whether the level manager has
    /// moved on yet. Winning story level 57 gives 58; no win, or a win in another mode, gives the
    /// active level.
    /// </summary>
    private int LevelOf(LevelWon? won) =>
        won is { LevelMode: LevelMode.Normal } story ? story.LevelNo + 1 : _levels.GetActiveLevel();

    private async Task SendScores(LevelWon? won)
    {
        if (!IsConnected())
        {
            Logger.Debug("Updating global scores in remote skipped: not connected");
            return;
        }

        // Both boards must be joined before either score goes out, so a failed join of one board
        // holds back the scores of both.
        if (IsJoinNeededForGlobal() && !(await JoinToGroup(EventType.GeneralGlobal, DisposeToken)).Joined)
        {
            Logger.Debug("Updating global scores in remote skipped: global join failed");
            return;
        }

        if (IsJoinNeededForLocal() && !(await JoinToGroup(EventType.GeneralLocal, DisposeToken)).Joined)
        {
            Logger.Debug("Updating global scores in remote skipped: local join failed");
            return;
        }

        // Cannot be null here: without storage IsJoinNeededForGlobal is true and JoinToGroup never
        // reports a join, so the method has already returned.
        var storage = _storage!;
        // Worked out once, after the joins, so that both boards receive the same pair of scores.
        var (current, bare) = (GetMyCurrentScore(won), GetMyBareScore(won));
        var local = ScoreRequestFor(EventType.GeneralLocal, storage.LocalBoardId, storage.LocalEventSessionId, current, bare, storage.GivenLocale);
        // A refused score is only logged and the global one still follows. An exception skips the
        // global send and ends in UpdateScore's catch.
        var localResponse = await ConnectionManager.Send<ScoreResponse>(Route.SetScore, local);
        Logger.Debug($"Updating score for {storage.LocalBoardId} result: {localResponse.Result}");
        var global = ScoreRequestFor(EventType.GeneralGlobal, storage.GlobalBoardId, storage.GlobalEventSessionId, current, bare, storage.GivenLocale);
        var globalResponse = await ConnectionManager.Send<ScoreResponse>(Route.SetScore, global, DisposeToken);
        Logger.Debug($"Updating score for {storage.GlobalBoardId} result: {globalResponse.Result}");
    }

    private ScoreRequest ScoreRequestFor(EventType type, string? boardId, int session, long current, long bare, string? locale)
    {
        var request = new ScoreRequest
        {
            Score = current,
            LeaderboardId = boardId ?? "",
            EventType = type,
            Locale = locale ?? "",
            BareScore = bare,
            SessionNo = session,
        };
        // The team id is set only when the player is in a team that has one; otherwise the field
        // keeps its default.
        if (_teams.IsInTeam && _teams.ActiveTeam.Id is { } teamId)
        {
            request.TeamId = teamId;
        }

        return request;
    }

    /// <summary>
    /// The caller must hold the turn. The join comes first, then the offline answer, then a fresh
    /// cache, then the server.
    /// </summary>
    private async Task<LeaderboardResponse?> ReadBoard(FetchMode mode, EventType type, CancellationToken cancellation)
    {
        var key = CacheKeyOf(type);
        var justJoined = false;
        try
        {
            var joinNeeded = type switch
            {
                EventType.GeneralGlobal => IsJoinNeededForGlobal(),
                EventType.GeneralLocal => IsJoinNeededForLocal(),
                _ => false,
            };
            // Applies to Offline reads too, so the first one in a new session still needs a
            // connection and returns null without it. The cache is cleared before the join, so a
            // failed join leaves no rows of the old session behind.
            if (joinNeeded)
            {
                ClearCache(key);
                justJoined = true;
                if (!(await JoinToGroup(type, cancellation)).Joined)
                {
                    return null;
                }
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Can not join:{error.Message}");
            return null;
        }

        // Types other than the two boards skip the join check, so missing storage can still reach
        // this point.
        if (_storage is not { } storage)
        {
            return null;
        }

        if (mode == FetchMode.Offline)
        {
            Logger.Debug($"Returning offline leaderboard for {NameOf(type)}");
            return ReadLeaderboardResponseCache(type);
        }

        try
        {
            // Tested before waiting for the connection, so reopening the board soon is answered at
            // once: rows stored 4 seconds ago come from the cache, rows 15 seconds old from the
            // server. After a fresh join the cache was just emptied, so the server is asked.
            if (!justJoined && IsCacheRelativelyNew(key, CacheSeconds))
            {
                Logger.Debug($"Returning cached leaderboard for {NameOf(type)} because it is new enough");
                return ReadLeaderboardResponseCache(type);
            }

            await ConnectionManager.WaitIfConnecting(cancellation);
            // Without a connection the cached rows are used whatever their age.
            if (!IsConnected())
            {
                Logger.Debug($"Returning cached leaderboard for {NameOf(type)} because no internet");
                return ReadLeaderboardResponseCache(type);
            }

            var locale = storage.GivenLocale ?? await _profile.GetLocaleCode(cancellation, fallToDeviceLocale: true);
            var isGlobal = type == EventType.GeneralGlobal;
            // The session comes from the storage, not the league, so it always matches the board
            // id beside it.
            var request = new LeaderboardRequest
            {
                LeaderboardId = (isGlobal ? storage.GlobalBoardId : storage.LocalBoardId) ?? "",
                EventType = isGlobal ? EventType.GeneralGlobal : EventType.GeneralLocal,
                Locale = locale,
                SessionNo = isGlobal ? storage.GlobalEventSessionId : storage.LocalEventSessionId,
            };
            var response = await ConnectionManager.Send<LeaderboardResponse>(Route.GetLeaderBoard, request, cancellation);
            Logger.Debug($"Online leaderboard result: {response.Status} for {request.LeaderboardId} with {response.Entries.Count} counts");
            // Only a good answer replaces the cached rows. Any other is still returned, but leaves
            // the last good board for later reads.
            if (response.Status == LeaderboardOperationStatus.LoOk)
            {
                Logger.Debug($"Saving cached leaderboard for {NameOf(type)}");
                StoreMessage(key, response);
            }

            return response;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // A failed request gives null and does not fall back to the cache, unlike a missing
            // connection.
            Logger.Warn($"Getting leaderboard failed: {error.Message}");
            return null;
        }
    }
}
