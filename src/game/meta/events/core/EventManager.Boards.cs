using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;

namespace Kelbrine.Meta.Events;

/// <summary>The event's board and score, which <see cref="EventBoard"/> reads, ranks and sends for it.</summary>
public abstract partial class EventManager : IBoardOfEvent
{
    IEventStorage? IBoardOfEvent.Storage => GetStorage();

    EventType IBoardOfEvent.Type => GetEventType();

    MessageCacheKey IBoardOfEvent.CacheKey => GetLeaderboardCacheKey();

    long IBoardOfEvent.Score => CalculateScore();

    bool IBoardOfEvent.EmbedsSocialIds => ShouldEmbedFacebookIds();

    /// <summary>The event's board, ranked, with the player's row at the local score. Empty while the player takes no part.</summary>
    public async Task<List<LeaderboardEntry>> FetchLeaderboard(
        FetchMode mode, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation = default) =>
        IsReady() && IsInEvent() ? await _board.FetchOwn(mode, onlineCacheSeconds, allowRankPublish, cancellation) : [];

    /// <summary>A board whose rows are teams. The team's row is raised to the local score, never lowered.</summary>
    public async Task<List<LeaderboardEntry>> FetchTeamLeaderboard(
        FetchMode mode, string? teamId, int onlineCacheSeconds, bool allowRankPublish, CancellationToken cancellation = default) =>
        IsReady() && IsInEvent() && !string.IsNullOrEmpty(teamId)
            ? await _board.FetchTeam(mode, teamId, onlineCacheSeconds, allowRankPublish, cancellation)
            : [];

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

    public double GetSecondsSinceLastLeaderboardIsFetched() => _board.SecondsSinceFetched;

    void IBoardOfEvent.Filter(List<LeaderboardEntry> rows) => FilterLeaderboardEntriesInPlace(rows);

    void IBoardOfEvent.PublishRank() => PublishLatestRankChanged();

    /// <inheritdoc cref="EventBoard.Read"/>
    protected Task<LeaderboardResponse> GetLeaderboardEntries(FetchMode mode, int onlineCacheSeconds, CancellationToken cancellation) =>
        _board.Read(mode, onlineCacheSeconds, cancellation);

    /// <inheritdoc cref="EventBoard.Rank"/>
    protected void RecalculateRanksAndSort(
        List<LeaderboardEntry>? list, bool allowPublishes, bool storeLatestCalculatedRank, bool applyFilter, string? rankId) =>
        _board.Rank(list, allowPublishes, storeLatestCalculatedRank, applyFilter, rankId);

    /// <inheritdoc cref="EventBoard.RankForClaim"/>
    protected List<LeaderboardEntry> RankForClaim(LeaderboardResponse response) => _board.RankForClaim(response);

    /// <inheritdoc cref="EventBoard.SendScore"/>
    protected Task SendScore(EventType filedUnder, IKelbrineLogger logger, string? teamId = null) =>
        _board.SendScore(filedUnder, logger, teamId, DisposeToken);

    protected abstract MessageCacheKey GetLeaderboardCacheKey();

    protected virtual bool ShouldEmbedFacebookIds() => false;

    protected virtual void FilterLeaderboardEntriesInPlace(List<LeaderboardEntry> entries)
    {
    }

    protected abstract void PublishLatestRankChanged();
}
