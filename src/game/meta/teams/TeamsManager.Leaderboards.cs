using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    /// <summary>The metadata entry under which the client keeps the team's score, the sum of its members' levels and trophies.</summary>
    public const string TeamScoreKey = "teamScore";

    private const double TeamBoardSeconds = 10;
    private const int RankWithoutRow = 50;

    /// <summary>The teams of the whole world, numbered again without the rows that carry nothing.</summary>
    public async Task<List<LeaderboardEntry>> FetchGlobalLeaderboard(CancellationToken cancellation) =>
        await FetchRanked(EventType.GeneralGlobal, cancellation);

    /// <summary>The teams of the player's country.</summary>
    public async Task<List<LeaderboardEntry>> FetchLocalLeaderboard(CancellationToken cancellation) =>
        await FetchRanked(EventType.GeneralLocal, cancellation);

    /// <summary>The ranking of teams from the server; offline or on failure, the copy kept from the last good answer.</summary>
    public async Task<LeaderboardResponse> GetTeamsGlobalLeaderboard(bool isLocal, CancellationToken cancellation)
    {
        if (!IsReady())
        {
            return new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }

        if (!IsConnected())
        {
            return ReadTeamsLeaderboardFromCache(isLocal);
        }

        try
        {
            var request = new LeaderboardRequest();
            if (isLocal)
            {
                request.Locale = await _playerProfileManager.GetLocaleCode(cancellation, fallToDeviceLocale: true);
            }

            if (_clSessionID > 0)
            {
                request.SessionNo = _clSessionID;
            }

            var response = await ConnectionManager.Send<LeaderboardResponse>(Route.GetTeamScores, request, cancellation);
            if (response.Status == LeaderboardOperationStatus.LoOk)
            {
                StoreMessage(isLocal ? MessageCacheKey.TeamLeaderboardTeamLocal : MessageCacheKey.TeamLeaderboardTeamGlobal, response);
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
        IsReady() && ReadStoredMessage(isLocal ? MessageCacheKey.TeamLeaderboardTeamLocal : MessageCacheKey.TeamLeaderboardTeamGlobal)
            is LeaderboardResponse cached
            ? cached
            : new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };

    /// <summary>Drops rows without metadata, numbers the others in the server's order, and shows the player's own team as it is.</summary>
    public void ReRank(List<LeaderboardEntry> leaderboardEntries)
    {
        if (!IsReady())
        {
            return;
        }

        leaderboardEntries.RemoveAll(entry => entry.Metadata.Count == 0);
        for (var index = 0; index < leaderboardEntries.Count; index++)
        {
            var entry = leaderboardEntries[index];
            if (IsInTeam && entry.Id == ActiveTeam.Id)
            {
                if (long.TryParse(ActiveTeam.Metadata?.GetValueOrDefault(TeamScoreKey), System.Globalization.CultureInfo.InvariantCulture, out var score)
                    && score > 0)
                {
                    entry.Score = score;
                }

                if (ActiveTeam.Name is { } name)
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
        if (!IsReady())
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

            var response = await ConnectionManager.Send<LeaderboardResponse>(Route.TeamLeaderboard, request, cancellation);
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
        var board = await GetTeamLeaderboard(ActiveTeam.Id, DisposeToken);
        var me = GetMyId();
        return board.Entries.FirstOrDefault(entry => entry.Id == me)?.Rank ?? RankWithoutRow;
    }

    /// <summary>Fetches the active team's board and fills its members in from it. It never fails.</summary>
    public async Task UpdateTeamLeaderboardData(CancellationToken cancellation)
    {
        if (!IsReady())
        {
            return;
        }

        try
        {
            var board = await GetTeamLeaderboard(IsInTeam ? ActiveTeam.Id : null, cancellation);
            if (board.Status != LeaderboardOperationStatus.LoOk)
            {
                return;
            }

            ActiveTeamLeaderboard = board;
            var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
            EnrichAndRelease(ActiveTeam, board, linked).Forget();
        }
        catch (Exception error)
        {
            Logger.Debug($"Failed to refresh team leaderboard due to {error.Message}");
        }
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
        var me = GetMyId();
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
            pairs[TeamScoreKey] = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void RefreshMyScore()
    {
        if (IsReady() && IsInTeam && ActiveTeamLeaderboard is not null)
        {
            RecalculateScore(ActiveTeam, ActiveTeamLeaderboard, null);
        }
    }

    private async Task<List<LeaderboardEntry>> FetchRanked(EventType eventType, CancellationToken cancellation)
    {
        if (!IsReady())
        {
            return [];
        }

        var entries = await FetchLeaderboard(eventType, cancellation);
        ReRank(entries);
        return entries;
    }

    private async Task<List<LeaderboardEntry>> FetchLeaderboard(EventType eventType, CancellationToken cancellation)
    {
        if (!IsReady())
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
        var me = GetMyId();
        var score = _lazyRegisteredGlobalBoardManager?.GetMyCurrentScore() ?? 0;
        if (response.Entries.FirstOrDefault(entry => entry.Id == me) is { } mine)
        {
            mine.Nick = _playerProfileManager.PlayerName;
            mine.Score = score;
        }
        else if (IsInTeam && teamId == ActiveTeam.Id)
        {
            response.Entries.Add(new LeaderboardEntry
            {
                Id = me,
                Nick = _playerProfileManager.PlayerName,
                Score = score,
                Helps = 0,
                Rank = response.Entries.Count + 1,
            });
        }
    }

    private async Task EnrichAndRelease(Clan team, LeaderboardResponse board, CancellationTokenSource linked)
    {
        using (linked)
        {
            await EnrichClanData(team, board, linked.Token);
        }
    }
}
