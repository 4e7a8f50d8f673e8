/*
 * Plays the game's whole connection through GameRig while a scripted game server withholds
 * answers, fails or kicks. Sign-in goes to a real TestServer, so the handshake carries a genuine
 * account. A test sets the scripts, lets the host's clock run, and then compares the rig's status
 * history and the requests the server has counted. Times are stated just short of and just past a
 * limit, so they pin the limits themselves.
 */
using System.Text.Json.Nodes;
using Core.Services;
using Core.Services.Inbox.Protos;
using Quorvane.Platform.Metagame;
using static Kelbrine.Services.ConnectionStatus;

namespace Kelbrine.Server.Tests;

/// <summary>The game's connection against a game server that is silent or fails. Accounts come from the real server.</summary>
public sealed class UnreliableServerTests : IDisposable
{
    private static readonly string Ping = Route.Ping.AsString();
    /// <summary>
    /// An error on a request queued with this option drops the rest of the queue and the
    /// connection. With default options the queue carries on.
    /// </summary>
    private static readonly QueuedRequestOptions Handled = new(ShouldHandleError: true);

    private readonly TestServer _accounts = new();
    private readonly ScriptedGameServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _accounts.Dispose();
    }

    [Fact]
    public void TheHandshakeNamesTheDeviceTheStackAndTheAccount()
    {
        using var game = new GameRig(_accounts, _server).Connect();

        var handshake = JsonNode.Parse(Assert.Single(_server.Handshakes))!.AsObject();

        // The client supplies the names from "fiu" onwards; "stack" is added in front of them
        // further down, by the transport.
        Assert.Equal(
            "stack fiu bundleId deviceType language osVersion region tenantID accountID securityToken",
            string.Join(' ', handshake.Select(member => member.Key)));
        Assert.Equal(game.Player, new Player((string)handshake["accountID"]!, (string)handshake["securityToken"]!));
    }

    [Fact]
    public void RequestsTakeARouteInTurnAndEachGetsFiveSeconds()
    {
        using var game = new GameRig(_accounts, _server).Connect();
        using var impatience = game.Host.Impatiently();
        using var leaver = new CancellationTokenSource();
        _server.Ignore(Ping);
        Task Send(CancellationToken token = default) => game.Connection.Send<PingResponse>(Route.Ping, new PingRequest(), token);
        // Only the first goes out; the others wait because the route is taken. The abandoned one
        // is cancelled while waiting and never reaches the server, and the inbox request is not
        // held up, being on another route.
        var (first, abandoned, second) = (Send(), Send(leaver.Token), Send());
        var elsewhere = game.Connection.Send<InboxResponse>(Route.GetPlayerInbox, new InboxRequest());

        leaver.Cancel();
        game.Host.Await(() => elsewhere.IsCompletedSuccessfully);
        game.Host.Advance(4.9);
        Assert.Equal((false, true, 1), (first.IsCompleted, abandoned.IsCanceled, _server.CountOf(Ping)));

        // Brings the clock to about 9.9 seconds. The first was given up at 5, and only then did
        // the second get its own 5 seconds, so it is still open here and ends by 10.2.
        game.Host.Advance(5);
        Assert.Equal((true, false), (first.IsCanceled, second.IsCompleted));
        game.Host.Advance(0.3);
        Assert.True(second.IsCanceled);
    }

    [Fact]
    public void AnUnansweredOrFailedAuthenticationIsTriedAgain()
    {
        _server.Answer(Routes.Authenticate, new Protos.Error { Code = "500" });
        using var game = new GameRig(_accounts, _server);
        game.Host.RunUntil(() => game.Statuses.Contains(Disconnected));

        _server.Ignore(Routes.Authenticate);
        using (game.Host.Impatiently())
        {
            game.Host.Advance(1.5);
            game.Host.Await(() => _server.CountOf(Routes.Authenticate) == 2);
            // Done only after the second attempt has arrived, so that attempt stays unanswered and
            // has to time out, while the third gets the server's normal answer.
            _server.Scripts.Clear();
            // Looks at the last status, because the history already holds a Disconnected from the
            // first attempt.
            game.Host.RunUntil(() => game.Statuses[^1] == Disconnected, limitSeconds: 5.1);
        }

        game.Connect();
        Assert.Equal([Connecting, Disconnected, Connecting, Disconnected, Connecting, Connected], game.Statuses);
    }

    [Fact]
    public void AKickDuringAuthenticationIsNotTakenForAFailureToRetry()
    {
        _server.Scripts[Routes.Authenticate] = _ =>
        {
            // The kick takes the place of an answer, as returning null sends none. The 10 seconds
            // that follow leave ample time for a retry, which came within seconds in the test
            // above, and none may show.
            _server.Send(new Frame { Kick = new KickFrame() });
            return null;
        };
        using var game = new GameRig(_accounts, _server);

        game.Host.Advance(10);

        Assert.Equal([Connecting, Disconnected], game.Statuses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADisconnectEndsAWaitingConnectAndLaterRequestsFailAtOnce(bool isForceful)
    {
        using var game = new GameRig(_accounts, _server).Connect();
        game.Connection.Disable();

        var connecting = game.Platform.Connect();
        // The host has not run since Connect was called, so that call is still waiting and must
        // end with the cancellation message.
        game.Platform.Disconnect(isForceful);

        Assert.Equal("Connection was canceled.", game.Host.Run(connecting, limitSeconds: 0.1).Exception?.Message);
        // The limit of 0.1 seconds is the point: without a connection a request has to fail by
        // itself, on or off the queue, and not wait out its 5 seconds.
        Assert.False(game.Host.Run(game.Platform.Request<PingResponse>(Ping, new PingRequest()), 0.1).IsSuccessful);
        Assert.False(game.Host.Run(Queue(game, Ping, Handled), 0.1).IsSuccessful);
    }

    [Fact]
    public void TheQueueRunsInOrderUntilAHandledErrorDropsItAndTheConnection()
    {
        using var game = new GameRig(_accounts, _server).Connect();
        _server.Answer("tolerated", new Protos.Error { Code = "500" });
        _server.Answer("fatal", new Protos.Error { Code = "500" });

        Queue(game, "first", Handled).Forget();
        Queue(game, "tolerated", default).Forget();
        var fatal = Queue(game, "fatal", Handled);
        // Queued behind the fatal request and dropped with it, so it is missing from the server's
        // list even after the game has connected again.
        Queue(game, "never", Handled).Forget();

        Assert.Equal("500", Assert.IsType<MetagameServerError>(game.Host.Run(fatal).Exception).Code);
        Assert.Equal(Disconnected, game.Connection.CurrentConnectionStatus);
        game.Connect().Host.Run(Queue(game, "after", Handled));
        // Leaves out the game's own traffic, whose routes begin with "metagame.", so only the
        // requests queued here are compared.
        Assert.Equal(
            ["first", "tolerated", "fatal", "after"],
            _server.Requests.Select(request => request.Route).Where(route => !route.StartsWith("metagame.")));
    }

    /// <summary>
    /// Harmless takes both a number below 400 in the code and an empty message. "GAME-200" passes
    /// until it has a message, 500 is too high, and "TPX-LIB-INT" holds no number at all.
    /// </summary>
    [Theory]
    [InlineData("GAME-200", "", false)]
    [InlineData("GAME-200", "why", true)]
    [InlineData("500", "", true)]
    [InlineData("TPX-LIB-INT", "", true)]
    public void OnlyAQuietCodeBelow400IsHarmless(string code, string message, bool isCritical) =>
        Assert.Equal(isCritical, MetagameQueueServerErrorHandler.IsCriticalError(new MetagameError(code, message, null)));

    [Fact]
    public void APlainObjectTravelsAsJsonWithSnakeCaseNames()
    {
        using var game = new GameRig(_accounts, _server).Connect();
        // Sends the body back unread, so the value that returns also proves that the snake case
        // names are understood when reading.
        _server.Scripts["echo"] = request => new AnswerFrame { Body = request.Body };

        var echo = game.Host.Run(game.Platform.Request<AuthenticationArgs>("echo", new AuthenticationArgs("t")));

        Assert.Equal("""{"tenant_i_d":"t"}""", _server.Requests.Last().Body.ToStringUtf8());
        Assert.Equal("t", echo.Value.TenantID);
    }

    /// <summary>
    /// Failures show in the Result that the task yields, through IsSuccessful and Exception, so
    /// tests read them there and need no catch.
    /// </summary>
    private static Task<Quorvane.Platform.Result<PingResponse>> Queue(GameRig game, string route, QueuedRequestOptions options) =>
        game.Platform.QueueRequest<PingResponse>(route, new PingRequest(), options).Result;
}
