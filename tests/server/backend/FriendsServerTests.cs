/*
 * Exercises the friends features of a test server from both ends: HTTP calls change and read
 * relations, while raw signed-in sessions send requests and receive pushes. The xUnit runner
 * builds a new instance of the class for each test, so each one gets its own server and starts
 * with no relations, and disposing the instance disposes that server. The small helpers at the end
 * wrap the invite, claim and relations calls and turn a JSON list into plain ids. Where a test
 * expects a push, the receiving session is signed in before the action that causes it.
 */
using System.Text.Json.Nodes;
using Core.Services.Friends;
using Google.Protobuf;

namespace Kelbrine.Server.Tests;

public sealed class FriendsServerTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void ARequestIsSeenByBothSidesUntilItIsAcceptedAndAnAnswerFromTheOtherSideIsAConflict()
    {
        var (ann, bob) = (_server.NewPlayer(), _server.NewPlayer());

        // The same invite is sent twice. The repeat is answered with 200 as well, and the lists
        // below must still hold a single entry on each side.
        Assert.Equal(200, Invite("create", ann, bob.Id).Status);
        Assert.Equal(200, Invite("create", ann, bob.Id).Status);
        Assert.Equal([bob.Id], Ids(Relations(ann), "outgoingInvites"));
        Assert.Equal([ann.Id], Ids(Relations(bob), "incomingInvites"));
        // While Ann's invite is open, Bob cannot send one the other way (409), and Ann cannot
        // accept the invite she sent herself (404). Only the receiving side can turn it into a
        // friendship.
        Assert.Equal(409, Invite("create", bob, ann.Id).Status);
        Assert.Equal(404, Invite("accept", ann, bob.Id).Status);

        Assert.True((bool)Invite("accept", bob, ann.Id).Json["firstTime"]!);
        Assert.Equal([bob.Id], Ids(Relations(ann), "friends"));
        Assert.Equal([ann.Id], Ids(Relations(bob), "friends"));
        Assert.Empty(Ids(Relations(bob), "incomingInvites"));
        Assert.Equal(400, Invite("create", ann, bob.Id).Status);
    }

    [Fact]
    public void RequestsThatNameNobodyOrTheCallerOrNoRequestAreRefused()
    {
        var (ann, bob) = (_server.NewPlayer(), _server.NewPlayer());

        // The statuses match the calls by position: the caller's own id and a malformed id give
        // 400, an unknown player and an invite that does not exist give 404. The last call pairs
        // Bob's id with Ann's token, so it fails with 401 before the invite matters.
        Assert.Equal(
            [400, 400, 404, 404, 404, 401],
            [
                Invite("create", ann, ann.Id).Status,
                Invite("create", ann, "../accounts").Status,
                Invite("create", ann, "nobody-at-all").Status,
                Invite("cancel", ann, bob.Id).Status,
                Invite("reject", ann, bob.Id).Status,
                _server.Call("POST /api/v1/invites/create", bob with { Token = ann.Token }, new { destinationAccountId = ann.Id }).Status,
            ]);

        Invite("create", ann, bob.Id);
        // Rejecting is done by the receiver, but it must also clear the sender's outgoing list.
        Assert.Equal(200, Invite("reject", bob, ann.Id).Status);
        Assert.Empty(Ids(Relations(ann), "outgoingInvites"));
    }

    [Fact]
    public void FriendsComeAPageAtATimeAndABrokenCursorIsRefused()
    {
        var host = _server.NewPlayer();
        var token = (string)_server.Call("POST /api/v1/invites/token", host, new { }).Json["token"]!;
        // With 53 guests the list needs two pages, a full one of 50 and a rest of 3.
        var guests = Enumerable.Range(0, 53).Select(_ => _server.NewPlayer()).ToList();
        guests.ForEach(guest => Assert.True(Claim(guest, token)));

        // A repeated claim is still answered normally, but with firstTime false. The host claiming
        // the host's own token is refused with 400.
        Assert.False(Claim(guests[0], token));
        Assert.Equal(400, _server.Call("POST /api/v1/invites/token/claim", host, new { token }).Status);
        var first = Relations(host);
        Assert.Equal(50, Ids(first, "friends").Count);
        var second = _server.Call($"GET /api/v1/relationships?cursor={(string)first["nextCursor"]!}", host).Json;
        Assert.Equal(3, Ids(second, "friends").Count);
        Assert.Equal("", (string)second["nextCursor"]!);
        // The two pages are joined without sorting, so this also proves that the server orders
        // friends by ordinal id and that no friend is lost or repeated at the page border.
        Assert.Equal(guests.Select(guest => guest.Id).Order(StringComparer.Ordinal), Ids(first, "friends").Concat(Ids(second, "friends")));
        Assert.All(["x", "-1", "1e3"], cursor => Assert.Equal(400, _server.Call($"GET /api/v1/relationships?cursor={cursor}", host).Status));
    }

    [Fact]
    public void SimulatedPlayersAnswerSomeRequestsAfterAFewMinutesAndTellThePlayer()
    {
        var ann = _server.NewPlayer();
        using var session = RawSession.SignedIn(_server, ann);
        // The format D6 pads the index to six digits, giving sim-000000 to sim-000011.
        var asked = Enumerable.Range(0, 12).Select(index => $"sim-{index:D6}").ToList();
        asked.ForEach(sim => Assert.Equal(200, Invite("create", ann, sim).Status));
        Assert.Empty(Ids(Relations(ann), "friends"));

        // Moving the test clock stands in for the wait. Before this step none of the twelve has
        // accepted.
        _server.Clock.Now += TimeSpan.FromMinutes(5);
        var relations = Relations(ann);
        var (friends, waiting) = (Ids(relations, "friends"), Ids(relations, "outgoingInvites"));

        // The bounds require that some accept and that at least one of the twelve does not. The
        // next check shows that those who have not accepted are still listed as open invites, so
        // no request disappears.
        Assert.InRange(friends.Count, 4, 11);
        Assert.Equal(asked.Order(StringComparer.Ordinal), friends.Concat(waiting).Order(StringComparer.Ordinal));
        Assert.Equal(Routes.FriendsChangedPush, session.NextPush().Route);
    }

    [Fact]
    public void OnlyAPlayerWithSomethingBetweenTheTwoMayNudgeTheOther()
    {
        var (ann, bob, eve) = (_server.NewPlayer(), _server.NewPlayer(), _server.NewPlayer());
        using var annSession = RawSession.SignedIn(_server, ann);
        using var bobSession = RawSession.SignedIn(_server, bob);
        using var eveSession = RawSession.SignedIn(_server, eve);
        // Eve and Ann send identical bytes that name Bob, so only the sender's relation to Bob can
        // make the answers differ.
        var nudge = new FriendsRefreshRequest { TargetPlayer = bob.Id }.ToByteString();

        Assert.Equal("403", eveSession.ErrorOf(Route.FriendsRefreshRequest.AsString(), nudge));
        // The invite is withdrawn again before the nudge, yet Ann's nudge is accepted. A cancelled
        // invite is therefore enough to count as something between the two.
        Invite("create", ann, bob.Id);
        Invite("cancel", ann, bob.Id);
        Assert.Null(annSession.ErrorOf(Route.FriendsRefreshRequest.AsString(), nudge));
        Assert.Equal(Routes.FriendsChangedPush, bobSession.NextPush().Route);
    }

    [Fact]
    public void AnInstallThroughAPlayersLinkBecomesOneReferralThatTheReferrerAcknowledges()
    {
        var (host, guest, stranger) = (_server.NewPlayer(), _server.NewPlayer(), _server.NewPlayer());
        using var hostSession = RawSession.SignedIn(_server, host);
        using var guestSession = RawSession.SignedIn(_server, guest);
        var confirm = new ConfirmInstallRequest { ReferrerId = host.Id }.ToByteString();
        // Naming a referrer is not enough: until an install through that player's link is
        // recorded, the confirmation is refused with 403.
        Assert.Equal("403", guestSession.ErrorOf(Route.ConfirmInstall.AsString(), confirm));

        var link = _server.Call("POST /deeplink", host, new
        {
            domain = "links.orvasta.localhost",
            platform_project_id = "orvasta",
            platform_environment = "production",
            player_account_id = host.Id,
            action_id = "invite",
            payload = "{}",
            seconds_to_expire = 600,
        }).Json["deep_link"]!;
        _server.Call("POST /install", guest, new { originating_deeplink_short_id = (string)link["short_id"]!, account_id = guest.Id });
        // The guest confirms twice and both succeed, but the host must later find exactly one
        // pending referral.
        Assert.Null(guestSession.ErrorOf(Route.ConfirmInstall.AsString(), confirm));
        Assert.Null(guestSession.ErrorOf(Route.ConfirmInstall.AsString(), confirm));

        Assert.Equal(Routes.FriendReferralUpdatePush, hostSession.NextPush().Route);
        var pending = hostSession.Ask<PendingReferralsResponse>(Route.GetPendingReferrals, new PendingReferralsRequest());
        var id = Assert.Single(pending.PendingReferrals).Id;
        using var strangerSession = RawSession.SignedIn(_server, stranger);
        // Acknowledging someone else's referral is not an error. The id is just missing from the
        // answer and the referral stays pending, which is why the host can acknowledge the same id
        // next.
        Assert.Empty(strangerSession.Ask<AckReferralsResponse>(Route.AckReferrals, new AckReferralsRequest { Ids = { id } }).AckedIds);
        Assert.Equal([id], hostSession.Ask<AckReferralsResponse>(Route.AckReferrals, new AckReferralsRequest { Ids = { id } }).AckedIds);
        Assert.Empty(hostSession.Ask<PendingReferralsResponse>(Route.GetPendingReferrals, new PendingReferralsRequest()).PendingReferrals);
    }

    [Fact]
    public void TheSocialGraphAnswersOnlyTheTokenOfItsUserAndDrawsEveryonesPicture()
    {
        // A wrong token gives 401, while leaving the token out altogether gives 400.
        Assert.Equal(401, _server.Call("GET /social/graph/someone/friends?fields=id,name,picture&access_token=guess").Status);
        Assert.Equal(400, _server.Call("GET /social/graph/someone?fields=id,name,picture").Status);

        var png = _server.Call("GET /social/picture/1000000000042?width=64&height=64");
        Assert.Equal(200, png.Status);
        // The first byte of a PNG file is 0x89, which is not valid UTF-8 on its own, so decoding
        // the body as text turns it into U+FFFD in front of the letters PNG.
        Assert.StartsWith("\uFFFDPNG", png.Text);
        // With redirect=false the answer is JSON holding the picture's address. Only a width was
        // sent, and the address must come back with the same value as height.
        var query = _server.Call("GET /social/picture/1000000000042?width=64&redirect=false").Json["data"]!;
        Assert.EndsWith("/social/picture/1000000000042?width=64&height=64", (string)query["url"]!);
        Assert.NotNull(query["is_silhouette"]);
    }

    /// <summary>
    /// The action becomes part of the path, and other is the opposite side in each case: the
    /// receiver for create and cancel, the sender for accept and reject.
    /// </summary>
    private HttpAnswer Invite(string action, Player caller, string other) =>
        _server.Call($"POST /api/v1/invites/{action}", caller, new { destinationAccountId = other });

    /// <summary>
    /// Reads firstTime without looking at the status, so it suits only claims that are answered
    /// with that field. A refusal has to be checked through the status of a direct call.
    /// </summary>
    private bool Claim(Player guest, string token) =>
        (bool)_server.Call("POST /api/v1/invites/token/claim", guest, new { token }).Json["firstTime"]!;

    /// <summary>
    /// Sends no cursor and so returns the first page only, which holds 50 friends at most in the
    /// paging test.
    /// </summary>
    private JsonNode Relations(Player player) => _server.Call("GET /api/v1/relationships", player).Json;

    /// <summary>
    /// Keeps the order in which the server listed the entries, which the paging test relies on. A
    /// missing list throws instead of counting as empty.
    /// </summary>
    private static List<string> Ids(JsonNode relations, string list) =>
        [.. relations[list]!.AsArray().Select(entry => (string)entry!["accountId"]!)];
}
