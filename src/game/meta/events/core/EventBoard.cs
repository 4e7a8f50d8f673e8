using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>What a board asks of its event: the record, the kind, the cache slot, the score, and the board's own rules.</summary>
internal interface IBoardOfEvent
{
    IEventStorage? Storage { get; }

    EventType Type { get; }

    MessageCacheKey CacheKey { get; }

    /// <summary>The player's score as the event knows it, in the board's encoding.</summary>
    long Score { get; }

    /// <summary>Whether the rows carry the players' social-network ids.</summary>
    bool EmbedsSocialIds { get; }

    /// <summary>Drops the rows that the event does not rank.</summary>
    void Filter(List<LeaderboardEntry> rows);

    void PublishRank();
}

/// <summary>
/// An event's board on the game server: read from the server, or from the message cache when the server cannot answer or
/// answered just now; the player's own row takes the local score; the rows are ranked 1 to n and the player's rank is
/// stored. The score goes the other way, whole, to the same board.
/// </summary>
internal sealed class EventBoard(
    IBoardOfEvent owner,
    OnlineManager cache,
    ConnectionManager connection,
    PlatformManager platform,
    PlayerProfileManager profile,
    IDateTimeProvider clock,
    IKelbrineLogger logger)
{
    private DateTime _lastFetchedAt = DateTime.MinValue;

    public double SecondsSinceFetched => (clock.UtcNow - _lastFetchedAt).TotalSeconds;

    /// <summary>The board ranked, with the player's row at the local score, and the player alone on an empty board.</summary>
    public async Task<List<LeaderboardEntry>> FetchOwn(FetchMode mode, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation)
    {
        var response = await Read(mode, onlineCacheSeconds, cancellation);
        var accountId = platform.AccountId;
        var list = new List<LeaderboardEntry>(response.Entries.Count);
        foreach (var entry in response.Entries)
        {
            var row = entry.Clone();
            if (string.Equals(row.Id, accountId, StringComparison.Ordinal))
            {
                row.Score = owner.Score;
                if (profile.IsReady())
                {
                    row.Nick = profile.PlayerName;
                }
            }

            list.Add(row);
        }

        if (list.Count == 0)
        {
            list.Add(new LeaderboardEntry
            {
                Id = accountId,
                Score = owner.Score,
                Rank = 1,
                Nick = profile.IsReady() ? profile.PlayerName : "You",
            });
        }

        Rank(list, allowRankPublish, storeLatestCalculatedRank: true, applyFilter: true, accountId);
        return list;
    }

    /// <summary>A board whose rows are teams. The team's row is raised to the local score, never lowered.</summary>
    public async Task<List<LeaderboardEntry>> FetchTeam(
        FetchMode mode, string teamId, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation)
    {
        var response = await Read(mode, onlineCacheSeconds, cancellation);
        var list = response.Entries.Select(entry => entry.Clone()).ToList();
        if (list.Find(row => string.Equals(row.Id, teamId, StringComparison.Ordinal)) is { } team)
        {
            team.Score = Math.Max(team.Score, owner.Score);
        }

        Rank(list, allowRankPublish, storeLatestCalculatedRank: true, applyFilter: true, teamId);
        return list;
    }

    /// <summary>
    /// The board as the server has it, or as last cached. Only a good answer replaces the cache: a refused one is
    /// answered from the cache, so that a failing server never wipes a board that the claim still needs.
    /// </summary>
    public async Task<LeaderboardResponse> Read(FetchMode mode, int onlineCacheSeconds, CancellationToken cancellation)
    {
        if (owner.Storage is not { LeaderboardId: { Length: > 0 } leaderboardId } storage)
        {
            logger.Warn("Leaderboard id is null");
            throw new InvalidOperationException("Not ready yet.");
        }

        var key = owner.CacheKey;
        if (mode == FetchMode.Offline || cache.IsCacheRelativelyNew(key, onlineCacheSeconds))
        {
            return ReadCache();
        }

        await connection.WaitIfConnecting(cancellation);
        if (!connection.IsConnected())
        {
            logger.Warn("Can not read leaderboard, no internet. Returning from cache");
            return ReadCache();
        }

        try
        {
            var request = new LeaderboardRequest
            {
                LeaderboardId = leaderboardId,
                EventType = owner.Type,
                SessionNo = storage.LastJoinedSessionId,
            };
            var response = await connection.Send<LeaderboardResponse>(Route.GetLeaderBoard, request, cancellation);
            _lastFetchedAt = clock.UtcNow;
            if (response.Status != LeaderboardOperationStatus.LoOk)
            {
                logger.Warn($"Getting leaderboard {mode} refused: {response.Status}. Returning from cache");
                return ReadCache();
            }

            if (owner.EmbedsSocialIds)
            {
                await EmbedFacebookIds(response, cancellation);
            }

            cache.StoreMessage(key, response);
            return response;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception error)
        {
            logger.Warn($"Getting leaderboard {mode} failed: {error.Message}: {error.StackTrace}");
            return ReadCache();
        }
    }

    /// <summary>Sorts by score, then by id, both descending, and numbers the rows from 1; equal scores never share a rank.</summary>
    public void Rank(List<LeaderboardEntry>? list, bool allowPublishes, bool storeLatestCalculatedRank, bool applyFilter, string? rankId)
    {
        if (list is not { Count: > 0 })
        {
            return;
        }

        if (applyFilter)
        {
            owner.Filter(list);
            if (list.Count == 0)
            {
                return;
            }
        }

        rankId ??= platform.AccountId;
        list.Sort(static (one, other) =>
            one.Score != other.Score ? other.Score.CompareTo(one.Score) : string.CompareOrdinal(other.Id, one.Id));
        for (var index = 0; index < list.Count; index++)
        {
            list[index].Rank = index + 1;
        }

        foreach (var row in list.Where(row => string.Equals(row.Id, rankId, StringComparison.Ordinal)))
        {
            if (storeLatestCalculatedRank && owner.Storage is { } storage)
            {
                storage.LastestCalculatedRank = row.Rank;
            }

            if (allowPublishes)
            {
                owner.PublishRank();
            }
        }
    }

    /// <summary>
    /// The rows of a claim's board with the player's row at the local score, ranked, and the player's rank stored; a
    /// board without rows holds the player alone, first.
    /// </summary>
    public List<LeaderboardEntry> RankForClaim(LeaderboardResponse response)
    {
        var accountId = platform.AccountId;
        var list = response.Entries.Select(entry => entry.Clone()).ToList();
        if (list.Count == 0)
        {
            list.Add(new LeaderboardEntry
            {
                Id = accountId,
                Score = owner.Score,
                Rank = 1,
                PreviousRank = 1,
                Nick = profile.PlayerName,
            });
        }

        foreach (var row in list.Where(row => string.Equals(row.Id, accountId, StringComparison.Ordinal)))
        {
            row.Score = owner.Score;
        }

        Rank(list, allowPublishes: true, storeLatestCalculatedRank: true, applyFilter: true, accountId);
        return list;
    }

    /// <summary>
    /// Sends the whole score, merged with its time, while the server is connected, with the player's team when there is
    /// one. A refusal or a failure is only logged: the score stays in the record, and the next send carries it.
    /// </summary>
    public async Task SendScore(EventType filedUnder, IKelbrineLogger eventLogger, string? teamId, CancellationToken cancellation)
    {
        if (!connection.IsConnected() || owner.Storage is not { } storage)
        {
            return;
        }

        try
        {
            var request = new ScoreRequest
            {
                Score = owner.Score,
                LeaderboardId = storage.LeaderboardId ?? "",
                EventType = filedUnder,
                SessionNo = storage.LastJoinedSessionId,
            };
            if (teamId is not null)
            {
                request.TeamId = teamId;
            }

            var response = await connection.Send<ScoreResponse>(Route.SetScore, request, cancellation);
            if (response.Result != ScoreOperationStatus.SoOk)
            {
                eventLogger.Debug("Updating score in remote skipped.");
            }
        }
        catch (Exception error)
        {
            eventLogger.Warn($"Setting score failed: {error.Message}");
        }
    }

    private LeaderboardResponse ReadCache() =>
        cache.ReadStoredMessage(owner.CacheKey) as LeaderboardResponse
        ?? new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };

    // A mapping that fails leaves the board as it came, without social ids, rather than throwing the board away.
    private async Task EmbedFacebookIds(LeaderboardResponse response, CancellationToken cancellation)
    {
        try
        {
            var request = new FacebookFriendsRequest();
            request.FacebookIds.AddRange(response.Entries.Select(entry => entry.Id));
            var mapping = await connection.Send<FacebookFriendsResponse>(Route.GetReverseFbMapping, request, cancellation);
            if (!mapping.Result)
            {
                return;
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in mapping.Metadata)
            {
                logger.Debug($"Facebook friend: {pair.Key} is mapped to {pair.Value}");
                map[pair.Key.Trim()] = pair.Value.Trim();
            }

            foreach (var row in response.Entries)
            {
                if (map.TryGetValue(row.Id, out var socialId))
                {
                    row.Metadata.Add(new Metadata { Key = "FbId", Value = socialId });
                }
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception error)
        {
            logger.Warn($"Mapping the board's players to their social ids failed, so the board has none: {error.Message}");
        }
    }
}
