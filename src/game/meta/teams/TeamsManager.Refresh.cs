using Core.Services.Events;
using Kelbrine.Data;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    /// <summary>Asks the clans service which team the player is in, and brings the team, its chat and roster up to date.</summary>
    private async Task RefreshTeamInfo(UpdateType updateType, bool doNotPublishAnyEvent, CancellationToken cancellation)
    {
        if (!IsReady())
        {
            return;
        }

        var me = GetMyId();
        PlayerMembershipRequests = [.. await GetPlayerMembershipRequests(me, cancellation)];
        _currentTeamMemberships = await GetPlayerMemberships(me, cancellation);
        var teams = await Task.WhenAll(_currentTeamMemberships.Select(membership =>
            GetTeamById(membership.ClanID, cancellation, ignoreError: false)));
        _currentTeams = [];
        foreach (var team in teams)
        {
            // Should the service list one team twice, the player is in it once.
            _currentTeams.TryAdd(team.Id ?? "", team);
        }

        if (IsInTeam)
        {
            var (previousTeam, previousBoard) = (_activeTeam.Id, ActiveTeamLeaderboard);
            _activeTeam = _currentTeams.Values.First();
            _storage.CachedTeamId = _activeTeam.Id;
            await _chatHistory.Load(_activeTeam.Id ?? "");
            var board = await GetTeamLeaderboard(_activeTeam.Id, cancellation);

            // A board that could not be fetched just now does not wipe the one last fetched for the same team.
            ActiveTeamLeaderboard = board.Status != LeaderboardOperationStatus.LoOk && previousTeam == _activeTeam.Id
                && previousBoard is { Status: LeaderboardOperationStatus.LoOk } ? previousBoard : board;
            await EnrichClanData(_activeTeam, ActiveTeamLeaderboard, cancellation);
            _myMember = _activeTeam.OwnerID == me
                ? new ClanMember
                {
                    MembershipLevel = (int)TeamMembershipLevel.Owner,
                    MembershipLevelTitle = nameof(TeamMembershipLevel.Owner),
                    MemberID = _activeTeam.OwnerID,
                    ApproverID = _activeTeam.OwnerID,
                    MemberName = _activeTeam.OwnerName,
                    ApproverName = _activeTeam.OwnerName,
                }
                : (_activeTeam.Roster ?? []).First(member => member.MemberID == me);
            _activeTeamsMetaData = new TeamsMetaData(_activeTeam.Metadata ?? throw new InvalidDataException("The team has no metadata."));
            _playerProfileManager.UpdateTeam(_activeTeam.Id, _activeTeam.Name, _activeTeam.MembershipCount, _activeTeamsMetaData);
            Save();
            if (!doNotPublishAnyEvent)
            {
                _teamsUpdatedPublisher?.Invoke(new TeamsUpdated(_activeTeam, updateType));
            }
        }
        else
        {
            _playerProfileManager.UpdateTeam(null, null, 0, null);
            if (!doNotPublishAnyEvent)
            {
                _teamsUpdatedPublisher?.Invoke(new TeamsUpdated(default, updateType));
            }

            await _chatHistory.Clear();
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
        if (!IsReady())
        {
            return;
        }

        if (!_currentlyEnrichingClanData.Add(id))
        {
            // The team is being filled in through another record of it, as when a push refreshes the team while the
            // player's own change is still refreshing it: this record gets its score all the same, or it would show none.
            RecalculateScore(targetClan, latestTeamLeaderboard, null);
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
                RecalculateScore(targetClan, latestTeamLeaderboard, fromBoard);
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

                var profiles = await _playerProfileManager.GetProfiles(lookUp, cancellation);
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
}
