using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The team boards: the ranking of teams in the world and in the player's country, kept on disk from the last good
/// answer, and the member board of a team, from which a team's score is reckoned.
/// </summary>
public sealed class TeamBoards(TeamState state, ConnectionManager connectionManager, PlayerProfileManager playerProfileManager)
{
    private const double TeamBoardSeconds = 10;
    private const int RankWithoutRow = 50;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private GlobalBoardManager? _lazyRegisteredGlobalBoardManager;
    private int _clSessionID;
    private (string TeamId, DateTime FetchTime, LeaderboardResponse Response)? _lastCachedTeamLeaderboard;
    private bool _fetchingLeaderboard;

    /// <summary>The global board registers itself through the manager when it is made, which breaks the cycle between the two.</summary>
    internal void SetGlobalBoardManagerLazy(GlobalBoardManager globalBoardManager) => _lazyRegisteredGlobalBoardManager = globalBoardManager;

    /// <summary>The champions league's current session, which the board requests name when it is known.</summary>
    internal void OnEventInfoFetched(EventInfoFetched message)
    {
        if (message is { EventType: EventType.Champions, CurrentEvent: { } current })
        {
            _clSessionID = current.SessionId;
        }
    }

    /// <summary>The teams of the whole world, numbered again without the rows that carry nothing.</summary>
    public async Task<List<LeaderboardEntry>> FetchGlobalLeaderboard(CancellationToken cancellation) =>
        await FetchRanked(EventType.GeneralGlobal, cancellation);

    /// <summary>The teams of the player's country.</summary>
    public async Task<List<LeaderboardEntry>> FetchLocalLeaderboard(CancellationToken cancellation) =>
        await FetchRanked(EventType.GeneralLocal, cancellation);

    /// <summary>The ranking of teams from the server; offline or on failure, the copy kept from the last good answer.</summary>
    public async Task<LeaderboardResponse> GetTeamsGlobalLeaderboard(bool isLocal, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }

        if (!state.Host.IsConnected())
        {
            return ReadTeamsLeaderboardFromCache(isLocal);
        }

        try
        {
            var request = new LeaderboardRequest();
            if (isLocal)
            {
                request.Locale = await playerProfileManager.GetLocaleCode(cancellation, fallToDeviceLocale: true);
            }

            if (_clSessionID > 0)
            {
                request.SessionNo = _clSessionID;
            }

            var response = await connectionManager.Send<LeaderboardResponse>(Route.GetTeamScores, request, cancellation);
            if (response.Status == LeaderboardOperationStatus.LoOk)
            {
                state.Host.StoreMessage(isLocal ? MessageCacheKey.TeamLeaderboardTeamLocal : MessageCacheKey.TeamLeaderboardTeamGlobal, response);
            }

            return response;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"GetTeamsGlobalLeaderboard failed due to {error.Message}");
            return ReadTeamsLeaderboardFromCache(isLocal);
        }
    }

    public LeaderboardResponse ReadTeamsLeaderboardFromCache(bool isLocal) =>
        state.IsReady() && state.Host.ReadStoredMessage(isLocal ? MessageCacheKey.TeamLeaderboardTeamLocal : MessageCacheKey.TeamLeaderboardTeamGlobal)
            is LeaderboardResponse cached
            ? cached
            : new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };

    /// <summary>Drops rows without metadata, numbers the others in the server's order, and shows the player's own team as it is.</summary>
    public void ReRank(List<LeaderboardEntry> leaderboardEntries)
    {
        if (!state.IsReady())
        {
            return;
        }

        leaderboardEntries.RemoveAll(entry => entry.Metadata.Count == 0);
        for (var index = 0; index < leaderboardEntries.Count; index++)
        {
            var entry = leaderboardEntries[index];
            if (state.IsInTeam && entry.Id == state.ActiveTeam.Id)
            {
                if (long.TryParse(state.ActiveTeam.Metadata?.GetValueOrDefault(TeamsManager.TeamScoreKey), System.Globalization.CultureInfo.InvariantCulture, out var score)
                    && score > 0)
                {
                    entry.Score = score;
                }

                if (state.ActiveTeam.Name is { } name)
                {
                    entry.Nick = name;
                }
            }

            entry.Rank = index + 1;
        }
    }

    /// <summary>A team's member board, from a cache of one team that holds for 10 seconds.</summary>
    public async Task<LeaderboardResponse> GetTeamLeaderboard(string? teamId, CancellationToken cancellation)
    {
        var now = Host.Clock.UtcNow;
        if (_lastCachedTeamLeaderboard is { } cached && cached.TeamId == teamId && cached.FetchTime.AddSeconds(TeamBoardSeconds) > now)
        {
            return cached.Response;
        }

        // Only a good answer is kept: one that failed while the connection was down would otherwise stand for the
        // team's board just after it came back, with no rows, no score and no rank.
        var response = await GetTeamLeaderboardWithoutCache(teamId, cancellation);
        if (response.Status == LeaderboardOperationStatus.LoOk)
        {
            _lastCachedTeamLeaderboard = (teamId ?? "", now, response);
        }

        return response;
    }

    public async Task<LeaderboardResponse> GetTeamLeaderboardWithoutCache(string? teamId, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }

        try
        {
            var request = new LeaderboardForTeamRequest { TeamId = teamId };
            if (_clSessionID > 0)
            {
                request.SessionNo = _clSessionID;
            }

            var response = await connectionManager.Send<LeaderboardResponse>(Route.TeamLeaderboard, request, cancellation);
            if (response?.Status == LeaderboardOperationStatus.LoOk)
            {
                PutMeIn(response, teamId);
            }

            return response ?? new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"GetTeamLeaderboard failed due to {error.Message}");
            return new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }
    }

    /// <summary>The player's rank in the active team's board; 50 without a row.</summary>
    public async Task<int> GetMyTeamRank()
    {
        var board = await GetTeamLeaderboard(state.ActiveTeam.Id, state.Lifetime);
        var me = state.MyId;
        return board.Entries.FirstOrDefault(entry => entry.Id == me)?.Rank ?? RankWithoutRow;
    }

    /// <summary>
    /// The team's score, the sum of its members' levels and trophies, written into the team's metadata; with a map, the
    /// members' names and pictures go into it too.
    /// </summary>
    public void RecalculateScore(
        Clan targetClan, LeaderboardResponse? latestTeamLeaderboard, Dictionary<string, LeaderboardPlayerMetadata>? memberMetadataMap)
    {
        if (latestTeamLeaderboard is null)
        {
            Logger.Warn("Leaderboard is null");
            return;
        }

        // A board that could not be fetched has no rows: it says nothing of the score, which stays as it was.
        if (latestTeamLeaderboard.Status != LeaderboardOperationStatus.LoOk)
        {
            return;
        }

        var total = 0;
        var me = state.MyId;
        foreach (var row in latestTeamLeaderboard.Entries)
        {
            if (row is null)
            {
                continue;
            }

            if (_lazyRegisteredGlobalBoardManager is { } global && global.IsReady() && row.Id == me)
            {
                row.Score = global.GetMyCurrentScore();
            }

            var score = DoubleScoreAndDateMergedScore.ExtractScore(row.Score);
            total = unchecked(total + score.Level + score.Trophies);
            if (memberMetadataMap is not null)
            {
                var metadata = new LeaderboardPlayerMetadata { PlayerName = row.Nick };
                metadata.Enrich(row.Metadata);
                memberMetadataMap.Add(row.Id, metadata);
            }
        }

        if (targetClan.Metadata is { } pairs)
        {
            pairs[TeamsManager.TeamScoreKey] = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void RefreshMyScore()
    {
        if (state.IsReady() && state.IsInTeam && state.ActiveTeamLeaderboard is not null)
        {
            RecalculateScore(state.ActiveTeam, state.ActiveTeamLeaderboard, null);
        }
    }

    private async Task<List<LeaderboardEntry>> FetchRanked(EventType eventType, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return [];
        }

        var entries = await FetchLeaderboard(eventType, cancellation);
        ReRank(entries);
        return entries;
    }

    private async Task<List<LeaderboardEntry>> FetchLeaderboard(EventType eventType, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return [];
        }

        await Wait.Until(() => !_fetchingLeaderboard, cancellation);
        _fetchingLeaderboard = true;
        try
        {
            var response = await GetTeamsGlobalLeaderboard(eventType == EventType.GeneralLocal, cancellation);
            return [.. response.Entries];
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"FetchLeaderboard failed due to {error.Message}");
            return [];
        }
        finally
        {
            _fetchingLeaderboard = false;
        }
    }

    private void PutMeIn(LeaderboardResponse response, string? teamId)
    {
        var me = state.MyId;
        var score = _lazyRegisteredGlobalBoardManager?.GetMyCurrentScore() ?? 0;
        if (response.Entries.FirstOrDefault(entry => entry.Id == me) is { } mine)
        {
            mine.Nick = playerProfileManager.PlayerName;
            mine.Score = score;
        }
        else if (state.IsInTeam && teamId == state.ActiveTeam.Id)
        {
            response.Entries.Add(new LeaderboardEntry
            {
                Id = me,
                Nick = playerProfileManager.PlayerName,
                Score = score,
                Helps = 0,
                Rank = response.Entries.Count + 1,
            });
        }
    }
}
