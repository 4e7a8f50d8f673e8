/*
 * Answers the team requests of connected players by checking the caller against the clan store,
 * then changing state and posting an event. Map ties each route to a handler; most handlers begin
 * with OwnTeam, which throws a Refusal if the caller is not in the named team. Joining, leaving
 * and rank changes are made elsewhere beforehand, and the handlers here verify them against the
 * store before announcing them. World then schedules the simulated members' reactions, which
 * arrive later through the same TeamEvents.
 */
using Core.Services.Teams;

using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The game-server routes of a team: listening, chat, lives, gifts, notices of membership changes and owner claims. The
/// acting player is always the session's, and the team must be that player's own.
/// </summary>
internal sealed class TeamRoutes(ClanStore clans, World world, AccountStore accounts, TimeProvider clock)
{
    private const int MaxChatLength = 256;
    private const int MaxNickLength = 64;
    private const int MaxSuggestions = 10;

    /// <summary>
    /// The same instance that World posts to, so a listener gets the players' events and the
    /// simulated ones through one channel.
    /// </summary>
    private TeamEvents Events => world.Events;

    private DateTimeOffset Now => clock.GetUtcNow();

    public void Map(RouteTable routes)
    {
        routes.Add<ListenRequest>(Route.ListenTeamEventsRequest, Listen);
        routes.Add<ChatRequestV2>(Route.TeamsChat, Chat);
        routes.Add<JoinedRequestV2>(Route.TeamsJoined, Joined);
        routes.Add<LeaveRequestV2>(Route.TeamsLeft, Left);
        routes.Add<KickUserRequestV2>(Route.TeamsKickUser, Kick);
        routes.Add<RankUpdateRequest>(Route.TeamsRankUpdate, RankUpdate);
        routes.Add<RequestLiveRequestV2>(Route.TeamsRequestLive, RequestLife);
        routes.Add<SendLiveRequest>(Route.TeamsSendLive, (caller, request) =>
            new SendLiveResponse { Status = world.SendLife(OwnTeam(caller, request.TeamId), Require.Text(request.ToRequestId, "toRequestId"), caller.Id) });
        routes.Add<ClaimGiftRequest>(Route.ClaimGift, (caller, request) =>
            new ClaimGiftResponse { Ok = world.ClaimGift(OwnTeam(caller, request.TeamId), Require.Text(request.GiftId, "giftId"), caller.Id) });
        routes.Add<TeamsSuggestionsRequest>(Route.TeamSuggest, Suggest);
        // A foreign team ends in the Refusal that OwnTeam throws, not in a false status.
        routes.Add<TeamUpdateRequest>(Route.UpdateRequest, (caller, request) =>
            new TeamUpdateResponse { Status = OwnTeam(caller, request.TeamId).Length > 0 });
        routes.Add<CanJoinToTeamRequest>(Route.CanJoinToTeam, CanJoin);
        // Runs the same checks as a real claim but never changes the owner, whatever IsDry says in
        // the request.
        routes.Add<ClaimRequest>(Route.CanClaimOwnership, (caller, request) => Claim(caller, request, dry: true));
        routes.Add<ClaimRequest>(Route.ClaimOwnership, (caller, request) => Claim(caller, request, dry: request.IsDry));
    }

    private ListenResponseV2 Listen(Account caller, ListenRequest request)
    {
        if (!request.Listen)
        {
            // Events.Listen with false would drop the caller from any team. If a player has moved
            // from team A to team B and a late stop for A arrives, this check keeps the listening
            // to B alive.
            if (Events.IsListening(request.TeamId, caller.Id))
            {
                Events.Listen(request.TeamId, caller.Id, listen: false);
            }

            return new ListenResponseV2 { Ok = true };
        }

        var team = OwnTeam(caller, request.TeamId);
        // Catching up comes first, so that what the simulated members did meanwhile is in the
        // history read below. Listening starts before that read: an event posted in between may
        // reach the game twice, with the same MsgId, but is not missed.
        world.CatchUp(team);
        Events.Listen(team, caller.Id, listen: true);
        var response = new ListenResponseV2 { Ok = true };
        response.Requests.AddRange(world.OpenLifeRequests(team));
        response.OldEventPayloads.AddRange(Events.History(team));
        response.Gifts.AddRange(world.Gifts(team, caller.Id));
        return response;
    }

    private ChatResponseV2 Chat(Account caller, ChatRequestV2 request)
    {
        var team = OwnTeam(caller, request.TeamId);
        // Trimmed before the check, so blanks at the ends do not count towards the 256.
        var line = Require.Text(request.Msg.Trim(), "msg", MaxChatLength);
        // A line that moderation rejects is answered with NotAllowed, not with a Refusal, and is
        // neither stored nor pushed.
        if (!Moderation.Allows(line))
        {
            return new ChatResponseV2 { Ok = false, NotAllowed = true };
        }

        // Writes the answers already due before the new line, so that listeners get them in the
        // order of their times.
        world.CatchUp(team);
        var message = TeamEvents.Make(TeamEventType.Chat, team, Guid.NewGuid().ToString(), Now, Nick(caller, request.Nick));
        message.FromId = caller.Id;
        message.Msg = line;
        Events.Post(message);
        // The message id serves as the seed and the subject of the replies, which World puts on
        // its agenda for later.
        world.Chatted(team, caller.Id, message.MsgId);
        return new ChatResponseV2 { Ok = true };
    }

    /// <summary>
    /// Told by a player who joined, or by the elder or owner who has just let an applicant in: the team then hears of the
    /// newcomer under the newcomer's own name.
    /// </summary>
    private JoinedResponse Joined(Account caller, JoinedRequestV2 request)
    {
        var team = OwnTeam(caller, request.TeamId);
        var newcomer = Require.Id(request.JoinedUser, "joinedUser");
        // A player announcing itself may give its own nick. For somebody else the nick in the
        // request is ignored, and ApprovedBy supplies the stored name or throws.
        var nick = newcomer == caller.Id ? Nick(caller, request.Nick) : ApprovedBy(caller, team, newcomer);
        var message = TeamEvents.Make(TeamEventType.Joined, team, Guid.NewGuid().ToString(), Now, nick);
        message.UserJoinedId = newcomer;
        Events.Post(message);
        world.Joined(team, newcomer);
        return new JoinedResponse { Ok = true };
    }

    /// <summary>
    /// Three things must hold: the caller is at least an elder, the newcomer's membership is
    /// approved, and the caller is the one who approved it. An elder therefore cannot announce an
    /// applicant whom another elder let in.
    /// </summary>
    private string ApprovedBy(Account caller, string team, string newcomer) =>
        clans.Rank(team, caller.Id) >= ClanStore.Levels[ClanStore.Elder]
        && clans.Membership(team, newcomer) is { State: ClanStore.Approved } member && member.ApproverId == caller.Id
            ? clans.NameOf(newcomer)
            : throw Refusal.Forbidden("A player can speak only for itself, or for an applicant it let in.");

    /// <summary>
    /// Told after the player has left through the clans service: only a player who has lately left that team, and has not
    /// yet said so, may tell it.
    /// </summary>
    private LeaveResponse Left(Account caller, LeaveRequestV2 request)
    {
        Self(caller, request.LeftUser);
        // OwnTeam cannot serve here, since the player is already out of the team. The recorded
        // removal is the proof instead, with the caller as both the one removed and the one who
        // removed.
        var team = Require.Id(request.TeamId, "teamId");
        if (clans.Find(caller.Tenant, team) is null || !clans.Removals.Take(team, caller.Id, caller.Id))
        {
            throw Refusal.Forbidden("The caller has not left that team.");
        }

        var message = TeamEvents.Make(TeamEventType.Left, team, Guid.NewGuid().ToString(), Now, Nick(caller, request.Nick));
        message.UserLeftId = caller.Id;
        Events.Post(message);
        // Comes after Post, so that a leaver who was still listening gets the event too.
        Events.Listen(team, caller.Id, listen: false);
        return new LeaveResponse { Ok = true };
    }

    /// <summary>
    /// Remembers the kick, so that the player is told when trying to come back, and tells the team. The player is either
    /// still a member whom the caller outranks, and is removed here, or one whom the caller has lately removed through the
    /// clans service.
    /// </summary>
    private KickUserResponse Kick(Account caller, KickUserRequestV2 request)
    {
        var team = OwnTeam(caller, request.TeamId);
        var kicked = Require.Id(request.KickedUser, "kickedUser");
        var nick = Require.AtMost(request.KickedNick, "kickedNick", MaxNickLength);
        // Rank 0 means that the player is no longer a member, so the caller must be the one who
        // removed it. Otherwise the kick is carried out here, and an equal rank is refused as
        // well: an elder cannot kick another elder.
        if (clans.Rank(team, kicked) == 0)
        {
            if (!clans.Removals.Take(team, kicked, caller.Id))
            {
                throw Refusal.Forbidden("The caller has not removed that player.");
            }
        }
        else if (clans.Rank(team, caller.Id) < ClanStore.Levels[ClanStore.Elder] || kicked == caller.Id
            || clans.Rank(team, kicked) >= clans.Rank(team, caller.Id))
        {
            throw Refusal.Forbidden("The caller may not remove that player.");
        }
        else
        {
            clans.Shift(team, kicked, joins: false);
        }

        // CanJoin reads this back through WasKicked.
        clans.RememberKick(team, kicked);
        var message = TeamEvents.Make(TeamEventType.Kicked, team, Guid.NewGuid().ToString(), Now, nick);
        message.KickedUserId = kicked;
        Events.Post(message);
        // Stops the listening only after Post, so that the kicked player still hears of the kick.
        Events.Listen(team, kicked, listen: false);
        return new KickUserResponse { Ok = true };
    }

    /// <summary>
    /// Announces a rank and does not set one: the event carries the rank that the store holds now,
    /// so the change must have been made there before this call.
    /// </summary>
    private RankUpdateResponse RankUpdate(Account caller, RankUpdateRequest request)
    {
        var team = OwnTeam(caller, request.TeamId);
        var member = Require.Id(request.UserId, "UserId");
        if (clans.Rank(team, caller.Id) < ClanStore.Levels[ClanStore.Elder] || clans.Rank(team, member) == 0)
        {
            throw Refusal.Forbidden("The caller may not change that player's rank.");
        }

        var message = TeamEvents.Make(TeamEventType.Rank, team, Guid.NewGuid().ToString(), Now, clans.NameOf(member));
        message.RankUpdateForUserId = member;
        message.Rank = clans.Rank(team, member);
        Events.Post(message);
        return new RankUpdateResponse { Ok = true };
    }

    private RequestLiveResponse RequestLife(Account caller, RequestLiveRequestV2 request)
    {
        var team = OwnTeam(caller, request.TeamId);
        var (status, id) = world.RequestLife(team, caller.Id, Nick(caller, request.Nick));
        // Only a new request brings helpers. Within the cooldown of 14400 seconds, or four hours,
        // World returns the id of the open request: one made at 10:00 and repeated at 13:00 gives
        // the same id and schedules nothing more.
        if (status == RequestLiveStatus.RlStatusOk)
        {
            world.LifeRequested(team, id, caller.Id);
        }

        return new RequestLiveResponse { Status = status, Id = id };
    }

    private TeamsSuggestionsResponse Suggest(Account caller, TeamsSuggestionsRequest request)
    {
        clans.EnsureSeeded(caller.Tenant);
        var locale = Require.AtMost(request.Locale, "locale", 16);
        var own = clans.TeamOf(caller.Tenant, caller.Id);
        // One more than needed is asked for, because the caller's own team may be among them: of
        // 11 found, 10 remain without it, and Take cuts the list to 10 when it was not there.
        var found = clans.Suggest(caller.Tenant, LanguageOf(locale), request.ForLevel, MaxSuggestions + 1)
            .Where(clan => clan.Id != own).Take(MaxSuggestions);
        var response = new TeamsSuggestionsResponse();
        response.Teams.AddRange(found.Select(clan => clan.Id));
        return response;
    }

    // Teams speak a language; a game asks by the country of its device, or by a language. Others get English teams.
    private string LanguageOf(string locale)
    {
        // Country codes are tried before languages, so a text that matches one country's code and
        // another's language is taken as the country. Case does not matter.
        var countries = clans.Population.Content.Countries;
        return countries.FirstOrDefault(country => string.Equals(country.Code, locale, StringComparison.OrdinalIgnoreCase))?.Locale
            ?? countries.FirstOrDefault(country => string.Equals(country.Locale, locale, StringComparison.OrdinalIgnoreCase))?.Locale
            ?? "en";
    }

    private CanJoinToTeamResponse CanJoin(Account caller, CanJoinToTeamRequest request)
    {
        Self(caller, request.UserId);
        // An earlier kick leaves Status true and is reported only in WasKickedBefore.
        return new CanJoinToTeamResponse
        {
            Status = true,
            WasKickedBefore = clans.WasKicked(Require.Id(request.TeamId, "teamId"), caller.Id),
        };
    }

    /// <summary>A member may take over a team whose owner has been away long enough.</summary>
    private ClaimResponse Claim(Account caller, ClaimRequest request, bool dry)
    {
        // OwnTeam is not used, because a claim on a foreign team is answered with the code
        // NotInTeam and not with a Refusal.
        var team = Require.Id(request.TeamId, "teamId");
        if (clans.Find(caller.Tenant, team) is not { } clan || clans.TeamOf(caller.Tenant, caller.Id) != team)
        {
            return new ClaimResponse { ErrorCode = ClaimResponseErrorCode.NotInTeam };
        }

        if (clan.OwnerId == caller.Id)
        {
            return new ClaimResponse { ErrorCode = ClaimResponseErrorCode.BadRequest };
        }

        // An absence of exactly OwnerAbsence is enough: were it 7 days, an owner last active 7
        // days ago to the second could be replaced.
        if (Now - LastActive(clan.OwnerId) < clans.Population.Settings.OwnerAbsence)
        {
            return new ClaimResponse { ErrorCode = ClaimResponseErrorCode.UserIsActive };
        }

        // A dry claim that passes the checks gets the same Result as a real one, but crowns nobody
        // and posts nothing.
        if (!dry)
        {
            clans.Crown(team, caller.Id);
            var message = TeamEvents.Make(TeamEventType.NewOwner, team, Guid.NewGuid().ToString(), Now, caller.Name);
            message.RequestedBy = caller.Id;
            Events.Post(message);
        }

        return new ClaimResponse { Result = true };
    }

    /// <summary>
    /// Simulated players are looked up first, then accounts by their last login. An owner found in
    /// neither counts as last active at the earliest possible time, so the team can be claimed.
    /// </summary>
    private DateTimeOffset LastActive(string playerId) =>
        clans.Population.Find(playerId, Now) is { } simulated ? simulated.LastActive
        : accounts.Find(playerId)?.LastLogin ?? DateTimeOffset.MinValue;

    /// <summary>
    /// Returns the checked id, which the handlers use from then on in place of the request's text.
    /// </summary>
    private string OwnTeam(Account caller, string teamId)
    {
        var team = Require.Id(teamId, "teamId");
        return clans.TeamOf(caller.Tenant, caller.Id) == team ? team : throw Refusal.Forbidden("The team is not the caller's.");
    }

    private static void Self(Account caller, string userId)
    {
        if (userId != caller.Id)
        {
            throw Refusal.Forbidden("A player can speak only for itself.");
        }
    }

    /// <summary>
    /// An empty nick falls back to the account's name, and the limit of 64 applies to either.
    /// </summary>
    private static string Nick(Account caller, string nick) =>
        Require.AtMost(nick.Length > 0 ? nick : caller.Name, "nick", MaxNickLength);
}
