/*
 * Changes and reads team membership through the clans service, and looks up the members' names. A
 * changing operation runs through CallClans, which turns the service's callbacks into an awaited
 * result or a TeamException, and then calls RefreshTeamInfo so that the cached team, roster and
 * metadata follow the service. Team mates are told through the Send methods, mostly by Announce,
 * which does not hold up the operation. The order of notice, reset and refresh matters, because
 * the notices read the active team and its roster at the moment they are called.
 */
using Core.Services.Teams;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Protocol;
using Kelbrine.Services;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    /// <summary>Creates a team owned by the player, and makes it the player's team.</summary>
    /// <remarks>The chat of the team left behind is cleared only once the new team exists.</remarks>
    public async Task<Clan> CreateTeam(
        string clanName,
        string? clanRegion,
        string? clanDescription,
        Dictionary<string, string?> clanMetadata,
        PrivacySettings clanPrivacySetting,
        CancellationToken cancellation)
    {
        ThrowUnlessReady();
        // Writes into the caller's own dictionary and replaces a locale already there; it has to
        // happen before the builder takes the metadata.
        clanMetadata[TeamsMetaData.TeamLocaleKey] = await _playerProfileManager.GetLocaleCode(cancellation, fallToDeviceLocale: true);
        var team = new ClanBuilder(clanName)
            .WithRegion(clanRegion)
            .WithDescription(clanDescription)
            .WithMetadata(clanMetadata)
            .WithPrivacySettings(clanPrivacySetting)
            .Build();
        // The failure callback is wrapped only to log the reason. It must still pass the error on,
        // or the wait in CallClans would not end before a cancellation.
        var created = await CallClans<Clan>(
            team,
            (clans, success, failure) => clans.CreateClan(team, success, error =>
            {
                Logger.Debug($"Creating Clan [Failed]: [{error.Error}] Reason: {error.Reason}");
                failure(error);
            }),
            cancellation);
        await _chatHistory.Clear();
        // The analytics and the join notice below read ActiveTeam, so the refresh has to bring in
        // the new team first.
        await RefreshTeamInfo(UpdateType.JoinedToTeam, doNotPublishAnyEvent: false, cancellation);
        AnalyticsManager.SendAction(EventIdConstants.CreateTeam, GetAttributesFromTeam(ActiveTeam));
        // The team exists by now, so a notice that answers false is only logged and creation still
        // succeeds.
        if (!await SendUserJoinedToMembers(GetMyId(), cancellation))
        {
            Logger.Warn("Inform Join Failed!");
        }

        await GetHistoryAndListenTeamChanges(true, cancellation);
        return created;
    }

    /// <summary>Writes a team's name, badge, rules and description, and answers the same value.</summary>
    public async Task<Clan> UpdateTeam(Clan clan, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        // The service's success callback carries no value here, so true merely marks that the
        // answer came. The other calls with CallClans<bool> work the same way, and a failure
        // throws.
        await CallClans<bool>(clan, (clans, success, failure) => clans.UpdateClan(clan, () => success(true), failure), cancellation);
        // Not awaited: the server is told only after the service accepted the change, and its
        // answer has no bearing on the result.
        Ignore(ConnectionManager.Send<TeamUpdateResponse>(
            Route.UpdateRequest, new TeamUpdateRequest { TeamId = clan.Id ?? "" }, cancellation)).Forget();
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
        return clan;
    }

    /// <summary>A team with its roster; with <paramref name="ignoreError"/> an empty team where it cannot be read.</summary>
    public async Task<Clan> GetTeamById(string? clanId, CancellationToken cancellation, bool ignoreError)
    {
        ThrowUnlessReady();
        // With ignoreError the error is turned into a success that carries an empty Clan, whose Id
        // and Roster are null. RefreshTeamInfo passes false, so that a failed read stops the
        // refresh instead of putting an empty team in place.
        var team = await CallClans<Clan>(
            default,
            (clans, success, failure) => clans.GetClanById(clanId, success, error =>
            {
                Logger.Warn($"Can not get team by id: {clanId} Error: {error.Error}");
                if (ignoreError)
                {
                    success(default);
                }
                else
                {
                    failure(error);
                }
            }),
            cancellation);
        return team;
    }

    /// <summary>Teams by name, the fullest first; teams of one size keep the service's order.</summary>
    public async Task<List<ClanSummary>> SearchTeams(ClanQuery query, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var found = await CallClans<IEnumerable<ClanSummary>>(
            default, (clans, success, failure) => clans.SearchClans(query, success, failure), cancellation);
        // The sort is stable: sizes 12, 40, 12 come out as 40, 12, 12, with the two twelves in the
        // order in which the service gave them.
        return [.. found.OrderByDescending(summary => summary.MembershipCount)];
    }

    /// <summary>
    /// Joins a team, or applies to a private one. The team must not have removed the player before. The old team's chat is
    /// cleared only once the service agreed.
    /// </summary>
    public async Task<JoinClanResult> JoinTeam(string? teamId, TeamMembershipLevel membershipLevel, string? message, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        CanJoinToTeamResponse check;
        try
        {
            // Asked before the clans service is touched. The three refusals that follow leave the
            // player's present team and chat as they were.
            check = await ConnectionManager.Send<CanJoinToTeamResponse>(
                Route.CanJoinToTeam, new CanJoinToTeamRequest { UserId = GetMyId(), TeamId = teamId ?? "" }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"JoinTeam: {error.Message}");
            // A check that cannot be made refuses the join; without an answer nobody knows whether
            // the team removed the player before.
            throw new TeamException(default, new ClanError(ClanErrorType.ServerError, "Kick check failed"), informUser: true);
        }

        if (!check.Status)
        {
            // The server answered but could not complete the check. The different text tells this
            // case from a failed call.
            throw new TeamException(default, new ClanError(ClanErrorType.ServerError, "Kick check failed - 2"), informUser: true);
        }

        if (check.WasKickedBefore)
        {
            throw new TeamException(default, new ClanError(ClanErrorType.Forbidden, "Kicked before"), informUser: true);
        }

        // The level travels as its enum name, so renaming a member of TeamMembershipLevel changes
        // what the service receives.
        var result = await CallClans<JoinClanResult>(
            default,
            (clans, success, failure) => clans.JoinClan(teamId, membershipLevel.ToString(), message, success, failure),
            cancellation);
        await _chatHistory.Clear();
        // Has to come before the join notice, which takes the team's id from ActiveTeam.
        await RefreshTeamInfo(UpdateType.JoinedToTeam, doNotPublishAnyEvent: false, cancellation);
        await GetHistoryAndListenTeamChanges(true, cancellation);
        Announce(SendUserJoinedToMembers(GetMyId(), cancellation), "Inform Join Failed!");
        return result;
    }

    /// <summary>Leaves the player's team; an owner's team passes on or ends. The chat is cleared only once it succeeded.</summary>
    public async Task LeaveTeam(CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var teamId = IsInTeam ? ActiveTeam.Id : null;
        await CallClans<bool>(default, (clans, success, failure) => clans.LeaveClan(teamId, () => success(true), failure), cancellation);
        await _chatHistory.Clear();
        // Must stay ahead of the reset below. The request is built with the old team's id before
        // this call returns, even though the sending goes on in the background; after the reset
        // there would be no team to address.
        Announce(SendUserLeftToMembers(GetMyId(), cancellation), "Inform Left Failed!");
        await GetHistoryAndListenTeamChanges(false, cancellation);
        // The refresh does not clear these fields when it finds no team, so they are emptied here.
        // Otherwise the old team, its board and its cached id would outlive the leave.
        _activeTeam = default;
        (_storage.CachedTeamId, ActiveTeamLeaderboard, _activeTeamsMetaData) = (null, null, null);
        await RefreshTeamInfo(UpdateType.LeftATeam, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task PromoteMember(string? userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var teamId = ActiveTeam.Id;
        await CallClans<bool>(default, (clans, success, failure) => clans.PromoteMember(teamId, userId, () => success(true), failure), cancellation);
        // RankAfter runs here, on the roster as it was before the promotion. After the refresh the
        // roster would already hold the new level and the step would count twice: a plain Member
        // would be announced two steps up instead of one.
        Announce(SendRankUpdateToMembers(userId, RankAfter(userId, +1), cancellation), "Send Rank Update Failed!");
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task DemoteMember(string? userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var teamId = ActiveTeam.Id;
        await CallClans<bool>(default, (clans, success, failure) => clans.DemoteMember(teamId, userId, () => success(true), failure), cancellation);
        // As with a promotion, the level is taken from the roster before the refresh, here one
        // step down and not below Member.
        Announce(SendRankUpdateToMembers(userId, RankAfter(userId, -1), cancellation), "Send Rank Update Failed!");
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task RemoveMember(string? userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var teamId = ActiveTeam.Id;
        await CallClans<bool>(default, (clans, success, failure) => clans.RemoveMember(teamId, userId, () => success(true), failure), cancellation);
        // The notice looks up the removed member's name in the cached roster, so it has to start
        // before the refresh reads a roster without that member.
        Announce(SendKickUserEventToMembers(userId, cancellation), "Send Kick User Failed!");
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    /// <summary>Lets an applicant into the player's team.</summary>
    public async Task ApproveMember(string? userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var teamId = IsInTeam ? ActiveTeam.Id : null;
        await CallClans<bool>(default, (clans, success, failure) => clans.ApproveMembership(teamId, userId, () => success(true), failure), cancellation);
        // Announces the applicant's id, not the player's own, and only after the service accepted
        // the approval.
        Announce(SendUserJoinedToMembers(userId, cancellation), "Inform Joined Failed!");
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    /// <summary>
    /// Takes the team's id from the caller, unlike ApproveMember, and sends the team no notice;
    /// only the player's own view is refreshed.
    /// </summary>
    public async Task DenyMember(string? clanId, string? userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        await CallClans<bool>(default, (clans, success, failure) => clans.DenyMembership(clanId, userId, () => success(true), failure), cancellation);
        await RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task<IEnumerable<ClanMembershipRequest>> GetTeamMembershipRequests(string? clanId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        return await CallClans<IEnumerable<ClanMembershipRequest>>(
            default, (clans, success, failure) => clans.GetClanMembershipRequests(clanId, success, failure), cancellation);
    }

    public async Task<List<ClanMembership>> GetPlayerMemberships(string userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var memberships = await CallClans<IEnumerable<ClanMembership>>(
            default, (clans, success, failure) => clans.GetPlayerMemberships(userId, success, failure), cancellation);
        // Copies the answer into a new list, which RefreshTeamInfo keeps as the current
        // memberships.
        return [.. memberships];
    }

    public async Task<List<ClanMembershipRequest>> GetPlayerMembershipRequests(string userId, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        var requests = await CallClans<IEnumerable<ClanMembershipRequest>>(
            default, (clans, success, failure) => clans.GetPlayerMembershipRequests(userId, success, failure), cancellation);
        return [.. requests];
    }

    /// <summary>The first team of a player, or an empty membership.</summary>
    public async Task<ClanMembership> GetClanByPlayerId(string id, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        return (await GetPlayerMemberships(id, cancellation)).FirstOrDefault();
    }

    /// <summary>
    /// Reads the cached roster only, without asking the service; with no team or no roster the
    /// answer is false.
    /// </summary>
    public bool HasMember(string? sourceUserId) =>
        _activeTeam.Roster?.Any(member => string.Equals(member.MemberID, sourceUserId, StringComparison.Ordinal)) == true;

    /// <summary>A member's name, else the start of the id, else "User".</summary>
    public string GetMemberNameWithBackup(string? sourceUserId)
    {
        ThrowUnlessReady();
        if (sourceUserId is null)
        {
            return "User";
        }

        // The player's own name comes from the profile, so it is right even when the roster is
        // missing or holds an older name.
        if (sourceUserId == GetMyId())
        {
            return _playerProfileManager.PlayerName;
        }

        // An id of "abcdefgh" is shown as "abcdef"; one of six characters or fewer is shown whole.
        var shortId = sourceUserId.Length > 6 ? sourceUserId[..6] : sourceUserId;
        // For an id that is not in the roster, FirstOrDefault gives an empty member whose name is
        // null. It therefore falls back to the short id, just like a listed member without a name.
        return ActiveTeam.Roster is { } roster
            && roster.FirstOrDefault(member => member.MemberID == sourceUserId).MemberName is { } name
            ? name
            : shortId;
    }

    /// <summary>
    /// Never invents a name and does not throw when the manager is not ready, so a caller can tell
    /// a known member from an unknown one. The kick notice relies on that.
    /// </summary>
    public string? GetMemberNameOrNull(string? sourceUserId)
    {
        if (!IsReady() || sourceUserId is null)
        {
            return null;
        }

        if (sourceUserId == GetMyId())
        {
            return _playerProfileManager.PlayerName;
        }

        return ActiveTeam.Roster?.FirstOrDefault(member => member.MemberID == sourceUserId).MemberName;
    }

    public void TryToGetNameFromLeaderboard(LifeRequestReply lifeRequest)
    {
        // A sender who is not on the board keeps whatever PopulatedName held before; one who is
        // there has it overwritten with the board's nick.
        if (IsReady() && ActiveTeamLeaderboard is { } board
            && board.Entries.FirstOrDefault(entry => entry.Id == lifeRequest.SentBy) is { } entry)
        {
            lifeRequest.PopulatedName = entry.Nick;
        }
    }

    /// <summary>The country of the device, in lower case.</summary>
    public string DetermineLocale() => PlatformManager.PlatformSDK.DeviceInfo.Region.CountryCode.ToLowerInvariant();

    // Team mates hear of a change while the operation goes on; a notice that fails changes nothing of its outcome.
    private static void Announce(Task<bool> notification, string failure) => Warn(notification, failure).Forget();

    /// <summary>
    /// Observes the notice's task to its end so that Forget has no exception left to deal with.
    /// </summary>
    private static async Task Warn(Task<bool> notification, string failure)
    {
        try
        {
            if (await notification)
            {
                return;
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled notice is no failure, so it ends without a log line.
            return;
        }
        catch (Exception error)
        {
            // The detail goes to the debug log, and the code then runs on to the same warning that
            // a false answer gets.
            Logger.Debug($"{failure} {error.Message}");
        }

        Logger.Warn(failure);
    }

    private static async Task Ignore(Task request)
    {
        try
        {
            await request;
        }
        catch (Exception)
        {
            // Only the server's copy of the team is told; the refresh that follows reads the team anyway.
        }
    }

    /// <summary>
    /// Guard for operations that cannot give a useful answer before the manager is ready; methods
    /// with a natural fallback ask IsReady instead.
    /// </summary>
    private void ThrowUnlessReady()
    {
        if (!IsReady())
        {
            throw TeamException.NotInitialized();
        }
    }

    // The level that a promotion or demotion leaves the member at, which the team's other players hear.
    private int RankAfter(string? userId, int step)
    {
        // A member missing from the roster, or one whose title cannot be read, counts as Member,
        // so a promotion then gives one step above Member.
        var title = ActiveTeam.Roster?.FirstOrDefault(member => member.MemberID == userId).MembershipLevelTitle;
        var level = TeamMembershipLevelExtensions.FromTitle(title) ?? TeamMembershipLevel.Member;
        // Keeps the result between Member and Owner: demoting a Member still gives Member, and
        // promoting an Owner still gives Owner.
        return Math.Clamp((int)level + step, (int)TeamMembershipLevel.Member, (int)TeamMembershipLevel.Owner);
    }

    /// <summary>
    /// Calls the clans service and waits, frame by frame, for its answer. A cancellation ends the wait; the call is not
    /// withdrawn and its late answer is dropped.
    /// </summary>
    private async Task<T> CallClans<T>(Clan team, Action<IClansCenter, Action<T>, Action<ClanError>> call, CancellationToken cancellation)
    {
        // The parameter team is not sent to the service; it only travels in the exception, so that
        // the handler knows which team failed. Calls without a team at hand pass default.
        ThrowUnlessReady();
        var (received, result, error) = (false, default(T), default(ClanError));
        // The two callbacks write into captured locals, and received is what ends the wait. A call
        // that invokes neither success nor failure leaves the caller waiting until its token is
        // cancelled.
        call(Clans, value => (received, result) = (true, value), failure => (received, error) = (true, failure));
        await Wait.Until(() => received, cancellation);
        // The error alone decides the outcome, so an empty result is a valid answer; GetTeamById
        // depends on that when it ignores errors.
        return error is null ? result! : throw new TeamException(team, error, informUser: true);
    }
}
