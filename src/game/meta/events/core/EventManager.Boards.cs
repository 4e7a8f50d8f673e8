using Core.Services.Events;
using Kelbrine.Protocol;
using Kelbrine.Server;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The event's board: read from the server, or from the message cache when the server cannot answer or answered just
/// now; the player's own row takes the local score; the rows are ranked 1 to n and the player's rank is stored.
/// </summary>
public abstract partial class EventManager
{
    /// <summary>The event's board, ranked, with the player's row at the local score. Empty while the player takes no part.</summary>
    public async Task<List<LeaderboardEntry>> FetchLeaderboard(
        FetchMode mode, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation = default)
    {
        if (!IsReady() || !IsInEvent())
        {
            return [];
        }

        var response = await GetLeaderboardEntries(mode, onlineCacheSeconds, cancellation);
        var accountId = PlatformManager.AccountId;
        var list = new List<LeaderboardEntry>(response.Entries.Count);
        foreach (var entry in response.Entries)
        {
            var row = entry.Clone();
            if (string.Equals(row.Id, accountId, StringComparison.Ordinal))
            {
                row.Score = CalculateScore();
                if (PlayerProfileManager.IsReady())
                {
                    row.Nick = PlayerProfileManager.PlayerName;
                }
            }

            list.Add(row);
        }

        if (list.Count == 0)
        {
            list.Add(new LeaderboardEntry
            {
                Id = accountId,
                Score = CalculateScore(),
                Rank = 1,
                Nick = PlayerProfileManager.IsReady() ? PlayerProfileManager.PlayerName : "You",
            });
        }

        RecalculateRanksAndSort(list, allowRankPublish, storeLatestCalculatedRank: true, applyFilter: true, accountId);
        return list;
    }

    /// <summary>A board whose rows are teams. The team's row is raised to the local score, never lowered.</summary>
    public async Task<List<LeaderboardEntry>> FetchTeamLeaderboard(
        FetchMode mode, string? teamId, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation = default)
    {
        if (!IsReady() || !IsInEvent() || string.IsNullOrEmpty(teamId))
        {
            return [];
        }

        var response = await GetLeaderboardEntries(mode, onlineCacheSeconds, cancellation);
        var list = response.Entries.Select(entry => entry.Clone()).ToList();
        if (list.Find(row => string.Equals(row.Id, teamId, StringComparison.Ordinal)) is { } team)
        {
            team.Score = Math.Max(team.Score, CalculateScore());
        }

        RecalculateRanksAndSort(list, allowRankPublish, storeLatestCalculatedRank: true, applyFilter: true, teamId);
        return list;
    }

    /// <summary>The stored rank when there is one, else the rank after a refresh; 0 while the player is not ranked.</summary>
    public async Task<int> GetLatestRank()
    {
        if (GetStorage()?.LastestCalculatedRank is >= 1 and var rank)
        {
            return rank;
        }

        await RefreshLatestRank();
        return GetStorage()?.LastestCalculatedRank ?? 0;
    }

    public virtual async Task RefreshLatestRank()
    {
        try
        {
            await FetchLeaderboard(FetchMode.Online, 10, allowRankPublish: true);
        }
        catch (Exception error)
        {
            await FetchLeaderboard(FetchMode.Offline, 10, allowRankPublish: true);
            Logger.Warn($"Fetching leaderboard failed: {error.Message}");
        }
    }

    public double GetSecondsSinceLastLeaderboardIsFetched() => (Now - _lastFetchedLeaderboardTimeSinceAppStarted).TotalSeconds;

    /// <summary>
    /// The board as the server has it, or as last cached. Only a good answer replaces the cache: a refused one is
    /// answered from the cache, so that a failing server never wipes a board that the claim still needs.
    /// </summary>
    protected async Task<LeaderboardResponse> GetLeaderboardEntries(FetchMode mode, int onlineCacheSeconds, CancellationToken cancellation)
    {
        if (GetStorage() is not { LeaderboardId: { Length: > 0 } leaderboardId } storage)
        {
            Logger.Warn("Leaderboard id is null");
            throw new InvalidOperationException("Not ready yet.");
        }

        var key = GetLeaderboardCacheKey();
        if (mode == FetchMode.Offline || IsCacheRelativelyNew(key, onlineCacheSeconds))
        {
            return ReadLeaderboardResponseCache();
        }

        await ConnectionManager.WaitIfConnecting(cancellation);
        if (!IsConnected())
        {
            Logger.Warn("Can not read leaderboard, no internet. Returning from cache");
            return ReadLeaderboardResponseCache();
        }

        try
        {
            var request = new LeaderboardRequest
            {
                LeaderboardId = leaderboardId,
                EventType = GetEventType(),
                SessionNo = storage.LastJoinedSessionId,
            };
            var response = await ConnectionManager.Send<LeaderboardResponse>(Route.GetLeaderBoard, request, cancellation);
            _lastFetchedLeaderboardTimeSinceAppStarted = Now;
            if (response.Status != LeaderboardOperationStatus.LoOk)
            {
                Logger.Warn($"Getting leaderboard {mode} refused: {response.Status}. Returning from cache");
                return ReadLeaderboardResponseCache();
            }

            if (ShouldEmbedFacebookIds())
            {
                await EmbedFacebookIds(response, cancellation);
            }

            StoreMessage(key, response);
            return response;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception error)
        {
            Logger.Warn($"Getting leaderboard {mode} failed: {error.Message}: {error.StackTrace}");
            return ReadLeaderboardResponseCache();
        }
    }

    /// <summary>Sorts by score, then by id, both descending, and numbers the rows from 1; equal scores never share a rank.</summary>
    protected void RecalculateRanksAndSort(
        List<LeaderboardEntry>? list, bool allowPublishes, bool storeLatestCalculatedRank, bool applyFilter, string? rankId)
    {
        if (list is not { Count: > 0 })
        {
            return;
        }

        if (applyFilter)
        {
            FilterLeaderboardEntriesInPlace(list);
            if (list.Count == 0)
            {
                return;
            }
        }

        rankId ??= PlatformManager.AccountId;
        list.Sort(static (one, other) =>
            one.Score != other.Score ? other.Score.CompareTo(one.Score) : string.CompareOrdinal(other.Id, one.Id));
        for (var index = 0; index < list.Count; index++)
        {
            list[index].Rank = index + 1;
        }

        foreach (var row in list.Where(row => string.Equals(row.Id, rankId, StringComparison.Ordinal)))
        {
            if (storeLatestCalculatedRank && GetStorage() is { } storage)
            {
                storage.LastestCalculatedRank = row.Rank;
            }

            if (allowPublishes)
            {
                PublishLatestRankChanged();
            }
        }
    }

    protected abstract MessageCacheKey GetLeaderboardCacheKey();

    protected virtual bool ShouldEmbedFacebookIds() => false;

    protected virtual void FilterLeaderboardEntriesInPlace(List<LeaderboardEntry> entries)
    {
    }

    protected abstract void PublishLatestRankChanged();

    private LeaderboardResponse ReadLeaderboardResponseCache() =>
        ReadStoredMessage(GetLeaderboardCacheKey()) as LeaderboardResponse
        ?? new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };

    // A mapping that fails leaves the board as it came, without social ids, rather than throwing the board away.
    private async Task EmbedFacebookIds(LeaderboardResponse response, CancellationToken cancellation)
    {
        try
        {
            var request = new FacebookFriendsRequest();
            request.FacebookIds.AddRange(response.Entries.Select(entry => entry.Id));
            var mapping = await ConnectionManager.Send<FacebookFriendsResponse>(Route.GetReverseFbMapping, request, cancellation);
            if (!mapping.Result)
            {
                return;
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in mapping.Metadata)
            {
                Logger.Debug($"Facebook friend: {pair.Key} is mapped to {pair.Value}");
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
            Logger.Warn($"Mapping the board's players to their social ids failed, so the board has none: {error.Message}");
        }
    }
}
