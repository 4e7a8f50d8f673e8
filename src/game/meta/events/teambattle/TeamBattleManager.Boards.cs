using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Protocol;
using Kelbrine.Server;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>
/// The two boards of the team battle, their rewards and the claim. The board of the teams gives the team's reward, the
/// board inside the team the player's own; a claim grants both from the boards as last cached.
/// </summary>
public sealed partial class TeamBattleManager
{
    /// <summary>The place of a team or a player missing from a board at the claim: beyond every reward.</summary>
    public const int MissingClaimRank = 100;

    private const int BoardCacheSeconds = 10;

    private bool _isClaiming;

    /// <summary>Fetches the board of the teams, online and else from the cache, for the rank that it stores and tells.</summary>
    public override async Task RefreshLatestRank()
    {
        if (ActiveTeamId is not { } teamId)
        {
            return;
        }

        try
        {
            await FetchTeamLeaderboard(FetchMode.Online, teamId, BoardCacheSeconds, allowRankPublish: true);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            if (ActiveTeamId is { } stillIn)
            {
                await FetchTeamLeaderboard(FetchMode.Offline, stillIn, BoardCacheSeconds, allowRankPublish: true);
            }

            TeamBattleLogger.Warn($"Fetching leaderboard failed: {error.Message}");
        }
    }

    /// <summary>
    /// The members of the player's team by their own points, ranked, with the player at the local points and every
    /// member of the roster who has no row yet at 0.
    /// </summary>
    public async Task<List<LeaderboardEntry>> FetchInnerLeaderboard(FetchMode mode, CancellationToken cancellationToken)
    {
        var list = await ReadInnerRows(mode, cancellationToken);
        var accountId = PlatformManager.AccountId;
        var roster = new Dictionary<string, Quorvane.Platform.Clans.ClanMember>(StringComparer.Ordinal);
        var order = new List<string>();
        if (IsInTeam && _teams!.ActiveTeam.Roster is { } members)
        {
            foreach (var member in members.Where(member => member.MemberID is not null))
            {
                if (roster.TryAdd(member.MemberID!, member))
                {
                    order.Add(member.MemberID!);
                }
            }
        }

        for (var index = list.Count - 1; index >= 0; index--)
        {
            var row = list[index];
            var isOwn = string.Equals(row.Id, accountId, StringComparison.Ordinal);

            // The player's own row is kept even without metadata, at the local points, so that their share is never lost.
            if (row.Metadata.Count == 0 && !isOwn)
            {
                list.RemoveAt(index);
                continue;
            }

            if (roster.Remove(row.Id, out var member) && !isOwn)
            {
                row.Nick = member.MemberName ?? row.Nick;
            }
        }

        foreach (var id in order.Where(roster.ContainsKey))
        {
            list.Add(new LeaderboardEntry { Id = id, Nick = roster[id].MemberName ?? "", Score = 0, Rank = 0 });
        }

        RecalculateRanksAndSort(list, allowPublishes: false, storeLatestCalculatedRank: false, applyFilter: false, rankId: null);
        return list;
    }

    /// <summary>The player's reward for their place inside the team, or none.</summary>
    public async Task<RankReward?> GetRewardForInner(CancellationToken cancellationToken)
    {
        if (CalculateScore() == 0)
        {
            return null;
        }

        var board = await FetchInnerLeaderboard(FetchMode.Offline, cancellationToken);
        var rank = board.LastOrDefault(row => string.Equals(row.Id, PlatformManager.AccountId, StringComparison.Ordinal))?.Rank
            ?? MissingClaimRank;
        return GetInnerRewardForRank(rank);
    }

    /// <summary>The reward row of a team's rank counted from 1, or none beyond the table.</summary>
    public RankReward? GetRewardForRank(int rankId) => GetRewardAt(Config.RankRewards, rankId);

    /// <summary>The reward row of a place inside the team counted from 1, or none beyond the table.</summary>
    public RankReward? GetInnerRewardForRank(int rankId) => GetRewardAt(Config.ContributorRewards, rankId);

    /// <summary>Whether the team's place on the cached board earns the team's reward; a team missing from it is tenth.</summary>
    public async Task<bool> CheckHasReward(bool shouldPublish)
    {
        if (CalculateScore() == 0 || ActiveTeamId is not { } teamId)
        {
            return false;
        }

        var board = await FetchTeamLeaderboard(FetchMode.Offline, teamId, BoardCacheSeconds, shouldPublish);
        var rank = board.LastOrDefault(row => string.Equals(row.Id, teamId, StringComparison.Ordinal))?.Rank ?? MissingRank;
        return HasRewardForRank(rank);
    }

    public override Task<bool> CheckHasReward() => CheckHasReward(shouldPublish: true);

    /// <summary>
    /// Grants the team's reward and the player's own from the cached boards, and makes way for the next session. A
    /// claim is refused while the boards were never read, which keeps the reward for a claim that can see them.
    /// </summary>
    public async Task<TeamBattleClaimResult> ClaimRewards()
    {
        if (CheckClaimable(TeamBattleLogger) is not ClaimRefusal.None and var refusal)
        {
            return new TeamBattleClaimResult(ClaimedSuccessfully: false, FailedDueToNetwork: refusal == ClaimRefusal.Offline);
        }

        if (!IsBoardCached(MessageCacheKey.TeamBattleLeaderboardResponse) || !IsBoardCached(MessageCacheKey.TeamBattleInnerLeaderboardResponse))
        {
            TeamBattleLogger.Warn("The boards of the team battle are not cached yet, so the claim waits for them");
            return new TeamBattleClaimResult(ClaimedSuccessfully: false);
        }

        if (_isClaiming)
        {
            return new TeamBattleClaimResult(ClaimedSuccessfully: false);
        }

        _isClaiming = true;
        try
        {
            var inner = await GetRewardForInner(DisposeToken);
            var team = await GetReward(DisposeToken);

            // The record may have moved on while the boards were read; a claim pays once.
            if (_storage.Status != EventStatus.Completed)
            {
                return new TeamBattleClaimResult(ClaimedSuccessfully: false);
            }

            var attributes = GetEventAttributes();
            TeamBattleClaimResult result;
            if (inner is null && team is null)
            {
                result = new TeamBattleClaimResult(ClaimedSuccessfully: true, Rank: MissingClaimRank, InnerRank: MissingClaimRank);
            }
            else
            {
                var (rank, innerRank) = (team?.Rank ?? 0, inner?.Rank ?? 0);
                TeamBattleLogger.Debug($"Claiming rewards for team: {rank} and inner: {innerRank}");
                List<ResourceData> rewards = [.. inner?.Rewards ?? [], .. team?.Rewards ?? []];
                result = new TeamBattleClaimResult(
                    ClaimedSuccessfully: true, Rank: rank, InnerRank: innerRank, CommitIds: _inventory.Commit(rewards, GetClaimReason("TeamBattle")));
            }

            AnalyticsManager.SendAction(EventIdConstants.ClaimTeamBattleReward, attributes);
            _storage = new TeamBattleStorage
            {
                LastJoinedSessionId = _storage.LastJoinedSessionId,
                LastJoinedWithTeam = _storage.LastJoinedWithTeam,
                LevelReached = 0,
                LevelReachedTime = Now,
                LastClaimTime = Now,
                WelcomeShowedEver = true,
            };
            FinishClaim();
            return result;
        }
        finally
        {
            _isClaiming = false;
        }
    }

    /// <summary>
    /// Names the player's team after the team and gives it the team's badge, and drops the other rows that carry no
    /// team data. A board without the team gets its row, at the player's own points.
    /// </summary>
    protected override void FilterLeaderboardEntriesInPlace(List<LeaderboardEntry> entries)
    {
        var teamId = ActiveTeamId;
        var found = false;
        for (var index = entries.Count - 1; index >= 0; index--)
        {
            var row = entries[index];
            if (teamId is not null && string.Equals(row.Id, teamId, StringComparison.Ordinal))
            {
                found = true;
                MakeTeamRow(row);
            }
            else if (row.Metadata.Count == 0)
            {
                entries.RemoveAt(index);
            }
        }

        if (!found && teamId is not null)
        {
            entries.Add(MakeTeamRow(new LeaderboardEntry { Id = teamId, Score = CalculateScore() }));
        }
    }

    protected override void PublishLatestRankChanged()
    {
        if (_storage.LastestCalculatedRank is { } rank)
        {
            Broker.Publish(new TeamBattleRankChanged(rank));
        }
    }

    private bool IsBoardCached(MessageCacheKey key) => ReadStoredMessage(key) is LeaderboardResponse { Status: LeaderboardOperationStatus.LoOk };

    /// <summary>The team's reward for its place on the cached board of the teams, or none.</summary>
    private async Task<RankReward?> GetReward(CancellationToken cancellationToken)
    {
        if (CalculateScore() == 0 || ActiveTeamId is not { } teamId)
        {
            return null;
        }

        var board = await FetchTeamLeaderboard(FetchMode.Offline, teamId, BoardCacheSeconds, allowRankPublish: true, cancellationToken);
        var rank = board.LastOrDefault(row => string.Equals(row.Id, teamId, StringComparison.Ordinal))?.Rank ?? MissingClaimRank;
        return GetRewardForRank(rank);
    }

    private LeaderboardEntry MakeTeamRow(LeaderboardEntry row)
    {
        var team = _teams!.ActiveTeam;
        row.Nick = team.Name ?? "";
        foreach (var (key, value) in team.Metadata ?? [])
        {
            if (row.Metadata.FirstOrDefault(pair => pair.Key == key) is { } present)
            {
                present.Value = value ?? "";
            }
            else
            {
                row.Metadata.Add(new Metadata { Key = key, Value = value ?? "" });
            }
        }

        return row;
    }

    /// <summary>The rows of the board inside the team, online or from the cache, with the player's own at the local points.</summary>
    private async Task<List<LeaderboardEntry>> ReadInnerRows(FetchMode mode, CancellationToken cancellationToken)
    {
        var accountId = PlatformManager.AccountId;
        var name = PlayerProfileManager.IsReady() ? PlayerProfileManager.PlayerName : null;
        try
        {
            LeaderboardResponse response;
            if (mode == FetchMode.Offline)
            {
                response = ReadStoredMessage(MessageCacheKey.TeamBattleInnerLeaderboardResponse) as LeaderboardResponse ?? new LeaderboardResponse();
            }
            else
            {
                var request = new LeaderboardRequest
                {
                    LeaderboardId = _storage.InnerLeaderboardId ?? "",
                    EventType = EventType.TeamBattleInner,
                    SessionNo = _storage.LastJoinedSessionId,
                };
                response = await ConnectionManager.Send<LeaderboardResponse>(Route.GetLeaderBoard, request, cancellationToken);
                if (response is { Status: LeaderboardOperationStatus.LoOk, Entries.Count: > 0 })
                {
                    StoreMessage(MessageCacheKey.TeamBattleInnerLeaderboardResponse, response);
                }
            }

            var list = new List<LeaderboardEntry>(response.Entries.Count + 1);
            foreach (var entry in response.Entries)
            {
                var row = entry.Clone();
                if (string.Equals(row.Id, accountId, StringComparison.Ordinal))
                {
                    row.Score = CalculateScore();
                    row.Nick = name ?? row.Nick;
                }

                list.Add(row);
            }

            if (list.Count == 0)
            {
                list.Add(new LeaderboardEntry { Id = accountId, Score = CalculateScore(), Rank = 1, Nick = name ?? "You" });
            }

            return list;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception error)
        {
            TeamBattleLogger.Error($"Can not fetch inner leaderboard:{error.Message}");
            return [];
        }
    }
}
