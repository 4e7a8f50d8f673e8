using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// Refreshes the player's team from the clans service, with its board, its chat and the player's own record, and fills
/// in the names and public metadata of a team's members, which it keeps for each team that it filled in.
/// </summary>
public sealed class TeamRoster(TeamState state, TeamClans clans, TeamBoards boards, PlayerProfileManager playerProfileManager)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private readonly HashSet<string> _currentlyEnrichingClanData = [];
    private readonly Action<TeamsUpdated> _teamsUpdatedPublisher = Broker.Publish;
    private Dictionary<string, Dictionary<string, PlayerMetadata>> _teamMembersMetadata = [];

    public Dictionary<string, PlayerMetadata>? GetTeamMembersMetadata(string? teamId) =>
        _teamMembersMetadata.GetValueOrDefault(teamId ?? "");

    /// <summary>Asks the clans service which team the player is in, and brings the team, its chat and roster up to date.</summary>
    internal async Task RefreshTeamInfo(UpdateType updateType, bool doNotPublishAnyEvent, CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return;
        }

        var me = state.MyId;
        state.PlayerMembershipRequests = [.. await clans.GetPlayerMembershipRequests(me, cancellation)];
        state.Memberships = await clans.GetPlayerMemberships(me, cancellation);
        var teams = await Task.WhenAll(state.Memberships.Select(membership =>
            clans.GetTeamById(membership.ClanID, cancellation, ignoreError: false)));
        state.Teams = [];
        foreach (var team in teams)
        {
            // Should the service list one team twice, the player is in it once.
            state.Teams.TryAdd(team.Id ?? "", team);
        }

        if (state.IsInTeam)
        {
            var (previousTeam, previousBoard) = (state.Team.Id, state.ActiveTeamLeaderboard);
            state.Team = state.Teams.Values.First();
            state.Storage.CachedTeamId = state.Team.Id;
            await state.ChatHistory.Load(state.Team.Id ?? "");
            var board = await boards.GetTeamLeaderboard(state.Team.Id, cancellation);

            // A board that could not be fetched just now does not wipe the one last fetched for the same team.
            state.ActiveTeamLeaderboard = board.Status != LeaderboardOperationStatus.LoOk && previousTeam == state.Team.Id
                && previousBoard is { Status: LeaderboardOperationStatus.LoOk } ? previousBoard : board;
            await EnrichClanData(state.Team, state.ActiveTeamLeaderboard, cancellation);
            state.Member = state.Team.OwnerID == me
                ? new ClanMember
                {
                    MembershipLevel = (int)TeamMembershipLevel.Owner,
                    MembershipLevelTitle = nameof(TeamMembershipLevel.Owner),
                    MemberID = state.Team.OwnerID,
                    ApproverID = state.Team.OwnerID,
                    MemberName = state.Team.OwnerName,
                    ApproverName = state.Team.OwnerName,
                }
                : (state.Team.Roster ?? []).First(member => member.MemberID == me);
            state.MetaData = new TeamsMetaData(state.Team.Metadata ?? throw new InvalidDataException("The team has no metadata."));
            playerProfileManager.UpdateTeam(state.Team.Id, state.Team.Name, state.Team.MembershipCount, state.MetaData);
            state.Host.Save();
            if (!doNotPublishAnyEvent)
            {
                _teamsUpdatedPublisher(new TeamsUpdated(state.Team, updateType));
            }
        }
        else
        {
            playerProfileManager.UpdateTeam(null, null, 0, null);
            if (!doNotPublishAnyEvent)
            {
                _teamsUpdatedPublisher(new TeamsUpdated(default, updateType));
            }

            await state.ChatHistory.Clear();
        }
    }

    /// <summary>
    /// Fills in the names of a team's members and keeps their public metadata: from the team's board first, and from the
    /// public profiles of those missing there. It never fails its caller: only the caller's own cancellation comes back to
    /// it, and unlogged.
    /// </summary>
    public async Task EnrichClanData(Clan targetClan, LeaderboardResponse? latestTeamLeaderboard, CancellationToken cancellation)
    {
        var id = targetClan.Id ?? "";
        if (!state.IsReady())
        {
            return;
        }

        if (!_currentlyEnrichingClanData.Add(id))
        {
            // The team is being filled in through another record of it, as when a push refreshes the team while the
            // player's own change is still refreshing it: this record gets its score all the same, or it would show none.
            boards.RecalculateScore(targetClan, latestTeamLeaderboard, null);
            return;
        }

        try
        {
            if (targetClan.Roster is not { } roster)
            {
                return;
            }

            try
            {
                if (!_teamMembersMetadata.TryGetValue(id, out var members))
                {
                    _teamMembersMetadata[id] = members = [];
                }

                members.Clear();
                var lookUp = new List<string>();
                if (latestTeamLeaderboard is null)
                {
                    return;
                }

                var fromBoard = new Dictionary<string, LeaderboardPlayerMetadata>();
                boards.RecalculateScore(targetClan, latestTeamLeaderboard, fromBoard);
                for (var index = 0; index < roster.Length; index++)
                {
                    var memberId = roster[index].MemberID ?? "";
                    if (fromBoard.TryGetValue(memberId, out var metadata))
                    {
                        roster[index].MemberName = metadata.PlayerName;
                        members[memberId] = new PlayerMetadata(metadata);
                    }
                    else
                    {
                        lookUp.Add(memberId);
                    }
                }

                if (lookUp.Count == 0)
                {
                    return;
                }

                var profiles = await playerProfileManager.GetProfiles(lookUp, cancellation);
                for (var index = 0; index < roster.Length; index++)
                {
                    var memberId = roster[index].MemberID ?? "";
                    if (profiles.TryGetValue(memberId, out var profile))
                    {
                        roster[index].MemberName = profile.Name;
                        members[memberId] = new PlayerMetadata(profile.Metadata?.ToDictionary(pair => pair.Key, string? (pair) => pair.Value) ?? []);
                    }
                }
            }
            catch (Exception error) when (!(error is OperationCanceledException && cancellation.IsCancellationRequested))
            {
                Logger.Error($"EnrichClanData: {error}");
            }
        }
        finally
        {
            _currentlyEnrichingClanData.Remove(id);
        }
    }

    /// <summary>Fetches the active team's board and fills its members in from it. It never fails.</summary>
    public async Task UpdateTeamLeaderboardData(CancellationToken cancellation)
    {
        if (!state.IsReady())
        {
            return;
        }

        try
        {
            var board = await boards.GetTeamLeaderboard(state.IsInTeam ? state.ActiveTeam.Id : null, cancellation);
            if (board.Status != LeaderboardOperationStatus.LoOk)
            {
                return;
            }

            state.ActiveTeamLeaderboard = board;
            var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, state.Lifetime);
            EnrichAndRelease(state.ActiveTeam, board, linked).Forget();
        }
        catch (Exception error)
        {
            Logger.Debug($"Failed to refresh team leaderboard due to {error.Message}");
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
