using Core.Services.Teams;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The changes of membership: creating, updating, joining and leaving a team, and the administration of its members.
/// Each goes through the clans service, tells the team mates, and refreshes the team.
/// </summary>
public sealed class TeamMembership(
    TeamState state,
    TeamClans clans,
    TeamRoster roster,
    TeamChat chat,
    TeamListening listening,
    ConnectionManager connectionManager,
    PlayerProfileManager playerProfileManager)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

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
        state.ThrowUnlessReady();
        clanMetadata[TeamsMetaData.TeamLocaleKey] = await playerProfileManager.GetLocaleCode(cancellation, fallToDeviceLocale: true);
        var team = new ClanBuilder(clanName)
            .WithRegion(clanRegion)
            .WithDescription(clanDescription)
            .WithMetadata(clanMetadata)
            .WithPrivacySettings(clanPrivacySetting)
            .Build();
        var created = await clans.Call<Clan>(
            team,
            (clans, success, failure) => clans.CreateClan(team, success, error =>
            {
                Logger.Debug($"Creating Clan [Failed]: [{error.Error}] Reason: {error.Reason}");
                failure(error);
            }),
            cancellation);
        await state.ChatHistory.Clear();
        await roster.RefreshTeamInfo(UpdateType.JoinedToTeam, doNotPublishAnyEvent: false, cancellation);
        AnalyticsManager.SendAction(EventIdConstants.CreateTeam, TeamState.AttributesOf(state.ActiveTeam));
        if (!await chat.SendUserJoinedToMembers(state.MyId, cancellation))
        {
            Logger.Warn("Inform Join Failed!");
        }

        await listening.GetHistoryAndListenTeamChanges(true, cancellation);
        return created;
    }

    /// <summary>Writes a team's name, badge, rules and description, and answers the same value.</summary>
    public async Task<Clan> UpdateTeam(Clan clan, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        await clans.Call<bool>(clan, (clans, success, failure) => clans.UpdateClan(clan, () => success(true), failure), cancellation);
        Ignore(connectionManager.Send<TeamUpdateResponse>(
            Route.UpdateRequest, new TeamUpdateRequest { TeamId = clan.Id ?? "" }, cancellation)).Forget();
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
        return clan;
    }

    /// <summary>
    /// Joins a team, or applies to a private one. The team must not have removed the player before. The old team's chat is
    /// cleared only once the service agreed.
    /// </summary>
    public async Task<JoinClanResult> JoinTeam(string? teamId, TeamMembershipLevel membershipLevel, string? message, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        CanJoinToTeamResponse check;
        try
        {
            check = await connectionManager.Send<CanJoinToTeamResponse>(
                Route.CanJoinToTeam, new CanJoinToTeamRequest { UserId = state.MyId, TeamId = teamId ?? "" }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"JoinTeam: {error.Message}");
            throw new TeamException(default, new ClanError(ClanErrorType.ServerError, "Kick check failed"), informUser: true);
        }

        if (!check.Status)
        {
            throw new TeamException(default, new ClanError(ClanErrorType.ServerError, "Kick check failed - 2"), informUser: true);
        }

        if (check.WasKickedBefore)
        {
            throw new TeamException(default, new ClanError(ClanErrorType.Forbidden, "Kicked before"), informUser: true);
        }

        var result = await clans.Call<JoinClanResult>(
            default,
            (clans, success, failure) => clans.JoinClan(teamId, membershipLevel.ToString(), message, success, failure),
            cancellation);
        await state.ChatHistory.Clear();
        await roster.RefreshTeamInfo(UpdateType.JoinedToTeam, doNotPublishAnyEvent: false, cancellation);
        await listening.GetHistoryAndListenTeamChanges(true, cancellation);
        Announce(chat.SendUserJoinedToMembers(state.MyId, cancellation), "Inform Join Failed!");
        return result;
    }

    /// <summary>Leaves the player's team; an owner's team passes on or ends. The chat is cleared only once it succeeded.</summary>
    public async Task LeaveTeam(CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var teamId = state.IsInTeam ? state.ActiveTeam.Id : null;
        await clans.Call<bool>(default, (clans, success, failure) => clans.LeaveClan(teamId, () => success(true), failure), cancellation);
        await state.ChatHistory.Clear();
        Announce(chat.SendUserLeftToMembers(state.MyId, cancellation), "Inform Left Failed!");
        await listening.GetHistoryAndListenTeamChanges(false, cancellation);
        state.ForgetActiveTeam();
        await roster.RefreshTeamInfo(UpdateType.LeftATeam, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task PromoteMember(string? userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var teamId = state.ActiveTeam.Id;
        await clans.Call<bool>(default, (clans, success, failure) => clans.PromoteMember(teamId, userId, () => success(true), failure), cancellation);
        Announce(chat.SendRankUpdateToMembers(userId, RankAfter(userId, +1), cancellation), "Send Rank Update Failed!");
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task DemoteMember(string? userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var teamId = state.ActiveTeam.Id;
        await clans.Call<bool>(default, (clans, success, failure) => clans.DemoteMember(teamId, userId, () => success(true), failure), cancellation);
        Announce(chat.SendRankUpdateToMembers(userId, RankAfter(userId, -1), cancellation), "Send Rank Update Failed!");
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task RemoveMember(string? userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var teamId = state.ActiveTeam.Id;
        await clans.Call<bool>(default, (clans, success, failure) => clans.RemoveMember(teamId, userId, () => success(true), failure), cancellation);
        Announce(chat.SendKickUserEventToMembers(userId, cancellation), "Send Kick User Failed!");
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    /// <summary>Lets an applicant into the player's team.</summary>
    public async Task ApproveMember(string? userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var teamId = state.IsInTeam ? state.ActiveTeam.Id : null;
        await clans.Call<bool>(default, (clans, success, failure) => clans.ApproveMembership(teamId, userId, () => success(true), failure), cancellation);
        Announce(chat.SendUserJoinedToMembers(userId, cancellation), "Inform Joined Failed!");
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    public async Task DenyMember(string? clanId, string? userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        await clans.Call<bool>(default, (clans, success, failure) => clans.DenyMembership(clanId, userId, () => success(true), failure), cancellation);
        await roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, cancellation);
    }

    // Team mates hear of a change while the operation goes on; a notice that fails changes nothing of its outcome.
    private static void Announce(Task<bool> notification, string failure) => Warn(notification, failure).Forget();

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
            return;
        }
        catch (Exception error)
        {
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

    // The level that a promotion or demotion leaves the member at, which the team's other players hear.
    private int RankAfter(string? userId, int step)
    {
        var title = state.ActiveTeam.Roster?.FirstOrDefault(member => member.MemberID == userId).MembershipLevelTitle;
        var level = TeamMembershipLevelExtensions.FromTitle(title) ?? TeamMembershipLevel.Member;
        return Math.Clamp((int)level + step, (int)TeamMembershipLevel.Member, (int)TeamMembershipLevel.Owner);
    }
}
