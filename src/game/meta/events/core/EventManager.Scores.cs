using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Protocol;

namespace Kelbrine.Meta.Events;

/// <summary>What every event does with its own score: it sends the whole of it, and ranks it on the board of a claim.</summary>
public abstract partial class EventManager
{
    /// <summary>
    /// Sends the whole score, merged with its time, while the server is connected, with the player's team when there is
    /// one. A refusal or a failure is only logged: the score stays in the record, and the next send carries it.
    /// </summary>
    protected async Task SendScore(EventType filedUnder, IKelbrineLogger logger, string? teamId = null)
    {
        if (!IsConnected() || GetStorage() is not { } storage)
        {
            return;
        }

        try
        {
            var request = new ScoreRequest
            {
                Score = CalculateScore(),
                LeaderboardId = storage.LeaderboardId ?? "",
                EventType = filedUnder,
                SessionNo = storage.LastJoinedSessionId,
            };
            if (teamId is not null)
            {
                request.TeamId = teamId;
            }

            var response = await ConnectionManager.Send<ScoreResponse>(Route.SetScore, request, DisposeToken);
            if (response.Result != ScoreOperationStatus.SoOk)
            {
                logger.Debug("Updating score in remote skipped.");
            }
        }
        catch (Exception error)
        {
            logger.Warn($"Setting score failed: {error.Message}");
        }
    }

    /// <summary>
    /// The rows of a claim's board with the player's row at the local score, ranked, and the player's rank stored; a
    /// board without rows holds the player alone, first.
    /// </summary>
    protected List<LeaderboardEntry> RankForClaim(LeaderboardResponse response)
    {
        var accountId = PlatformManager.AccountId;
        var list = response.Entries.Select(entry => entry.Clone()).ToList();
        if (list.Count == 0)
        {
            list.Add(new LeaderboardEntry
            {
                Id = accountId,
                Score = CalculateScore(),
                Rank = 1,
                PreviousRank = 1,
                Nick = PlayerProfileManager.PlayerName,
            });
        }

        foreach (var row in list.Where(row => string.Equals(row.Id, accountId, StringComparison.Ordinal)))
        {
            row.Score = CalculateScore();
        }

        RecalculateRanksAndSort(list, allowPublishes: true, storeLatestCalculatedRank: true, applyFilter: true, accountId);
        return list;
    }
}
