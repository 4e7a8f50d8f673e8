/*
 * Turns route values into the dotted texts that name a request, and holds the names that have no
 * Route value behind them here. A Route goes through AsString, which answers with a text of three
 * parts: metagame, a handler and a method. Authentication and the pushes are plain constants, used
 * as they stand. Nothing is stored or cached, so the order of calls does not matter.
 */
namespace Kelbrine.Protocol;

/// <summary>The route texts that go on the wire.</summary>
public static class Routes
{
    /// <summary>
    /// Has the same three-part form as the texts from AsString but no arm in that switch, so code
    /// that goes through Route values alone does not come across it.
    /// </summary>
    public const string Authenticate = "metagame.authenticationHandler.authenticate";

    /// <summary>
    /// Push names are a single word without the metagame prefix and handler, so they cannot equal a
    /// text that AsString returns.
    /// </summary>
    public const string TeamMessagePush = "TeamMessage";
    public const string FriendReferralUpdatePush = "FriendReferralUpdate";
    /// <summary>
    /// Not to be mixed up with Route.FriendsRefreshRequest, whose text ends in friendsChanged with
    /// a small f and carries the full prefix.
    /// </summary>
    public const string FriendsChangedPush = "FriendsChanged";

    /// <summary>
    /// The text is spelled out for each value because it cannot be worked out from the member's
    /// name: TeamsLeft gives leaveV2, GetFbMapping gives getFriends, and version suffixes appear on
    /// some methods only. Renaming a member therefore leaves the wire text alone, while editing a
    /// string changes what is sent. No two arms share a text. A value without an arm throws
    /// ArgumentOutOfRangeException, so a new Route member needs its arm here before it is used.
    /// </summary>
    public static string AsString(this Route route) => route switch
    {
        Route.SetScore => "metagame.eventsHandler.setScoreV2",
        Route.GetLeaderBoard => "metagame.eventsHandler.getLeaderboard",
        Route.GetPlayerInbox => "metagame.inboxHandler.getPlayerInboxV2",
        Route.ConsumeEnvelopes => "metagame.inboxHandler.consumeEnvelopes",
        Route.JoinToAnEvent => "metagame.eventsHandler.joinToGroup",
        Route.GetEventsInfo => "metagame.eventsHandler.getActiveEventsV5",
        Route.GetEventDetail => "metagame.eventsHandler.getEventDetailV2",
        Route.Ping => "metagame.inboxHandler.ping",
        Route.TeamsKickUser => "metagame.teamsHandler.kickUserV2",
        Route.TeamsRankUpdate => "metagame.teamsHandler.rankUpdate",
        Route.TeamsRequestLive => "metagame.teamsHandler.requestLiveV2",
        Route.TeamsSendLive => "metagame.teamsHandler.sendLive",
        Route.TeamsJoined => "metagame.teamsHandler.joinedV2",
        Route.TeamsLeft => "metagame.teamsHandler.leaveV2",
        Route.ListenTeamEventsRequest => "metagame.teamsHandler.listenV2",
        Route.TeamsChat => "metagame.teamsHandler.chatV3",
        Route.TeamSuggest => "metagame.teamsHandler.suggest",
        Route.TeamLeaderboard => "metagame.eventsHandler.getLeaderboardForTeam",
        Route.GetTeamScores => "metagame.eventsHandler.getTeamScores",
        Route.Unregister => "metagame.inboxHandler.unregisterV2",
        Route.UpdateFacebookId => "metagame.eventsHandler.registerFacebookV2",
        Route.GetFbMapping => "metagame.eventsHandler.getFriends",
        Route.GetScoresBasedOnIds => "metagame.eventsHandler.getLeaderboardForIds",
        Route.ExtendFacebookToken => "metagame.eventsHandler.extendToken",
        Route.ModerateText => "metagame.teamsHandler.badWordCheck",
        Route.SaveGeneric => "metagame.inboxHandler.save",
        Route.SaveConflict => "metagame.inboxHandler.saveConflictData",
        Route.SyncUser => "metagame.userHandler.syncUser",
        Route.GetReverseFbMapping => "metagame.eventsHandler.getReverseFriends",
        Route.UpdateRequest => "metagame.teamsHandler.updateRequest",
        Route.CreateGift => "metagame.teamsHandler.createGift",
        Route.ClaimGift => "metagame.teamsHandler.claimGift",
        Route.ClaimPurchase => "metagame.purchasesHandler.claimOrder",
        Route.CreateOrder => "metagame.purchasesHandler.createOrder",
        Route.GetPendingReferrals => "metagame.friendsReferralHandler.getPendingReferrals",
        Route.AckReferrals => "metagame.friendsReferralHandler.ackReferrals",
        Route.ConfirmInstall => "metagame.friendsReferralHandler.confirmInstall",
        Route.CanJoinToTeam => "metagame.teamsHandler.canJoinTeam",
        Route.GetUserCreationDate => "metagame.userHandler.getUserCreationDate",
        Route.FriendsRefreshRequest => "metagame.friendsHandler.friendsChanged",
        Route.JoinToAnEventWithTeam => "metagame.eventsHandler.joinToGroupWithTeam",
        Route.GetRandomFriends => "metagame.eventsHandler.getRandomFriends",
        Route.ClaimOwnership => "metagame.teamsHandler.claimOwnership",
        Route.CanClaimOwnership => "metagame.teamsHandler.canClaimOwnership",
        _ => throw new ArgumentOutOfRangeException(nameof(route), route, null),
    };
}
