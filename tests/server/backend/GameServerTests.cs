/*
 * Tests the socket side of the server: signing in, framing, kicks and pushes, and the requests for
 * inbox, purchases, moderation and account removal. Each test gets a new server and one player,
 * who has an account but is not signed in until a session does so. ErrorOf gives the error code of
 * a request or null on success, Ask returns the typed response, and Receive gives the next frame
 * or null once the connection has closed. Some tests also act on the server object or the command
 * line directly, to set up or check what a session cannot.
 */
using System.Net.WebSockets;
using Core.Services;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Google.Protobuf;

namespace Kelbrine.Server.Tests;

public sealed class GameServerTests : IDisposable
{
    private readonly TestServer _server = new();
    private readonly Player _player;

    public GameServerTests() => _player = _server.NewPlayer();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void RoutesAreClosedUntilTheRightTokenIsShown()
    {
        // One session is used throughout, so the order matters. Failed sign-ins leave it open for
        // another try, and once it belongs to a player, a different account is refused with 403
        // while the first sign-in stays valid.
        using var session = new RawSession(_server);

        Assert.Equal("401", session.ErrorOf(Route.GetPlayerInbox.AsString()));
        Assert.Equal("401", session.Authenticate(_player with { Token = _server.NewPlayer().Token }));
        Assert.Equal("403", session.Authenticate(_player, tenant: "other:production"));
        Assert.Null(session.Authenticate(_player));
        Assert.Equal("403", session.Authenticate(_server.NewPlayer()));
        Assert.Null(session.ErrorOf(Route.GetPlayerInbox.AsString()));
    }

    [Fact]
    public void ABadRequestGetsAnErrorAndTheSessionGoesOn()
    {
        using var session = RawSession.SignedIn(_server, _player);

        // An unknown route gives 404 and a known one that the server does not carry out gives 501.
        // The two after that reach real routes with unusable content and give 400.
        Assert.Equal("404", session.ErrorOf("metagame.nothing.here"));
        Assert.Equal("501", session.ErrorOf(Route.CreateGift.AsString()));
        Assert.Equal("400", session.ErrorOf(Route.SyncUser.AsString(), ByteString.CopyFrom(0x0A, 0x7F)));
        Assert.Equal("400", session.ErrorOf(Route.ClaimPurchase.AsString()));
        // The ping uses the session that has just received four errors, which shows that none of
        // them closed it.
        Assert.Equal(1799236800, session.Ask<PingResponse>(Route.Ping, new PingRequest()).TimeResponded);
    }

    [Fact]
    public void ABrokenFrameClosesOnlyItsOwnConnection()
    {
        // Signed in before the bad frames are sent and used again after them, to show that another
        // connection is not disturbed.
        using var bystander = RawSession.SignedIn(_server, _player);
        (bool ShakeHands, byte[] Bytes, WebSocketMessageType Type)[] cases =
        [
            (true, [0xFF, 0xFF, 0xFF], WebSocketMessageType.Binary),
            (true, [], WebSocketMessageType.Binary),
            (true, "hello"u8.ToArray(), WebSocketMessageType.Text),
            (true, new byte[FrameSocket.MaxFrameBytes + 1], WebSocketMessageType.Binary),
            (false, new Frame { Request = new RequestFrame { Id = 1 } }.ToByteArray(), WebSocketMessageType.Binary),
            (false, new Frame { Handshake = new HandshakeFrame { Json = "{" } }.ToByteArray(), WebSocketMessageType.Binary),
        ];

        // Each case needs a session of its own because the server closes it. Where ShakeHands is
        // false the bytes are the first thing sent, so one case makes a request before any
        // handshake and the other offers a handshake with broken JSON. The oversized frame exceeds
        // the limit by a single byte.
        Assert.All(cases, each =>
        {
            using var session = new RawSession(_server, each.ShakeHands);
            session.Send(each.Bytes, each.Type);
            Assert.Null(session.Receive());
        });
        Assert.Null(bystander.ErrorOf(Route.Ping.AsString()));
    }

    [Fact]
    public void ASecondLoginKicksTheFirstAndTakesItsPushes()
    {
        using var first = RawSession.SignedIn(_server, _player);
        using var second = RawSession.SignedIn(_server, _player);

        // The first session is told why with a kick frame, and only then does its connection
        // close.
        Assert.NotNull(first.Receive()?.Kick);
        Assert.Null(first.Receive());
        Assert.True(_server.Server.Sessions.Push(_player.Id, Routes.FriendsChangedPush, new NullMessage()));
        Assert.Equal(Routes.FriendsChangedPush, second.Receive()?.Push.Route);
    }

    [Fact]
    public async Task AnEnvelopePostedByCommandIsConsumedOnceAndOnlyByItsOwner()
    {
        var output = new StringWriter();
        // Runs the command in this process against the data folder of the running server and
        // returns its exit code. Standard output is collected in one writer for all calls, and
        // error text is dropped.
        Task<int> Post(string account, string type) =>
            CommandLine.RunAsync(["post", account, type, "{}", "--data", _server.Folder], output, TextWriter.Null);
        Assert.Equal(0, await Post(_player.Id, "support-rewards"));
        // An unknown account and an unknown envelope type both end with exit code 1.
        Assert.Equal(1, await Post("nobody", "unregister"));
        Assert.Equal(1, await Post(_player.Id, "postcard"));

        using var owner = RawSession.SignedIn(_server, _player);
        using var other = RawSession.SignedIn(_server, _server.NewPlayer());
        var envelope = Assert.Single(owner.Ask<InboxResponse>(Route.GetPlayerInbox, new InboxRequest()).Envelopes);
        (OperationStatus, int) Consume(RawSession session)
        {
            var request = new ConsumeEnvelopesRequest { TokensToCommit = { envelope.Id } };
            var response = session.Ask<ConsumeEnvelopesResponse>(Route.ConsumeEnvelopes, request);
            return (response.Result.Status, response.NumberOfCommitsApplied);
        }

        // The whole collected output must equal the envelope's id, so the two failed posts may not
        // have written anything to it.
        Assert.Equal((output.ToString().Trim(), "support-rewards"), (envelope.Id, envelope.Type));
        // The status is Ok in all three cases, so only the number of commits tells them apart. The
        // other player's attempt changes nothing, the owner's first consumes the envelope, and the
        // owner's second finds nothing left.
        Assert.Equal((OperationStatus.Ok, 0), Consume(other));
        Assert.Equal((OperationStatus.Ok, 1), Consume(owner));
        Assert.Equal((OperationStatus.Ok, 0), Consume(owner));
    }

    [Fact]
    public void AnOrderStaysWithTheAccountThatClaimedIt()
    {
        using var buyer = RawSession.SignedIn(_server, _player);
        using var other = RawSession.SignedIn(_server, _server.NewPlayer());
        bool Claim(RawSession session) =>
            session.Ask<ClaimOrderResponse>(Route.ClaimPurchase, new ClaimOrderRequest { TransactionId = "t1" }).Ok;

        // The claims run from left to right with the same transaction id. The buyer may repeat the
        // claim, as after a lost answer, but another account gets false.
        Assert.Equal([true, true, false], [Claim(buyer), Claim(buyer), Claim(other)]);
    }

    [Fact]
    public void ModerationJudgesWholeWords()
    {
        using var session = RawSession.SignedIn(_server, _player);
        bool Passes(string name) => session.Ask<PCheckResponse>(Route.ModerateText, new PCheckRequest { Title = name }).Title;

        // A listed word inside a longer word does not count, and an empty name passes. The names
        // below fail because case is ignored and because a capital letter or a digit also starts a
        // new part, so BigIdiot99 is judged as containing Idiot.
        Assert.All(["Cassandra", "ClassyBass", ""], name => Assert.True(Passes(name)));
        Assert.All(["you IDIOT", "BigIdiot99"], name => Assert.False(Passes(name)));
    }

    [Fact]
    public void ADeletedAccountIsRefusedEverywhere()
    {
        using var session = RawSession.SignedIn(_server, _player);
        // Posted first so that removing the account has a waiting envelope to clear.
        _server.Server.Inbox.Post(_player.Id, EnvelopeType.SupportRewards, "{}");

        Assert.Equal(OperationStatus.Ok, session.Ask<UnregisterResponse>(Route.Unregister, new UnregisterRequest()).Status);

        Assert.Empty(_server.Server.Inbox.Waiting(_player.Id));
        // The session is still connected and can be answered, but its sign-in no longer counts,
        // and the old token cannot renew it.
        Assert.Equal("401", session.ErrorOf(Route.Ping.AsString()));
        Assert.Equal("401", session.Authenticate(_player));
    }
}
