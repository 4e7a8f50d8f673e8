/*
 * Runs the game's connection, held by a GameRig, against a real TestServer that xUnit creates anew
 * for each test, since it builds one instance of the class per test. Connect brings the rig
 * online, and game.Host then makes time pass: Run drives a task to its end and rethrows its
 * failure, while Advance, Away, Await and RunUntil let the connection react on its own. The checks
 * read the recorded status sequence, the host's log and the answer to a ping. Broker subscriptions
 * are made after Connect, so that the first sign-in is not counted in them.
 */
using Core.Services;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Metagame;
using static Kelbrine.Services.ConnectionStatus;

namespace Kelbrine.Server.Tests;

/// <summary>The game's connection against the real server.</summary>
public sealed class ConnectionTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void AFirstStartMakesAnAccountConnectsAndLogsNoToken()
    {
        using var game = new GameRig(_server).Connect();

        // The sequence is compared whole, so a retry would fail here by adding a second
        // Connecting.
        Assert.Equal([Connecting, Connected], game.Statuses);
        Assert.InRange(Time.Now, 0, 0.25);
        Assert.True(game.Host.Run(game.Connection.IsPingable()));
        // The large upload runs before the log checks, so that whatever it logs is searched for
        // the token and for warnings as well.
        Assert.True(game.Host.Run(((ILogUploader)game.Connection).UploadLogAsync(new byte[1_500_000], default)));
        Assert.DoesNotContain(game.Host.LogEntries, entry => entry.Message.Contains(game.Player.Token));
        Assert.DoesNotContain(game.Host.LogEntries, entry => entry.Kind >= LogKind.Warning);
    }

    [Fact]
    public void TheWholeRoadWorksOverTls()
    {
        using var secure = new TestServer(useTls: true);
        using var game = new GameRig(secure).Connect();

        Assert.True(game.Host.Run(game.Connection.IsPingable()));
    }

    [Fact]
    public void AServerErrorReachesTheCallerAndLeavesTheConnectionUp()
    {
        using var game = new GameRig(_server).Connect();

        var sending = game.Connection.Send<ClaimOrderResponse>(Route.ClaimPurchase, new ClaimOrderRequest());

        // Run rethrows what the task failed with, so the server's refusal of the empty request
        // surfaces here as a typed error. The ping after it shows that a refused request does not
        // drop the link.
        Assert.Equal("400", Assert.Throws<MetagameServerError>(() => game.Host.Run(sending)).Code);
        Assert.True(game.Host.Run(game.Connection.IsPingable()));
    }

    [Fact]
    public void AfterReconnectsAPushStillArrivesOnceAtTheFirstHandlerThatTakesIt()
    {
        using var game = new GameRig(_server).Connect();
        var heard = new List<string>();
        var handlers = game.Connection.TeamMessageHandlerCollection;
        // Registration order matters: the first handler throws, the second takes the message by
        // returning true, and the third must then not be reached. One push therefore leaves
        // exactly one entry in heard.
        handlers.Register(new PushMessageHandler<TeamMessage>(_ => throw new InvalidOperationException()));
        handlers.Register(new PushMessageHandler<TeamMessage>(message =>
        {
            heard.Add(message.Msg);
            return true;
        }));
        handlers.Register(new PushMessageHandler<TeamMessage>(_ =>
        {
            heard.Add("too far");
            return true;
        }));

        game.Connection.Reconnect();
        // Three Connected statuses are expected: the first start, the forced Reconnect and the
        // return from five seconds away. The four seconds away on the next line must not add a
        // fourth.
        game.Connect().Host.Away(TimeSpan.FromSeconds(5));
        game.Connect().Host.Away(TimeSpan.FromSeconds(4));
        _server.Server.Sessions.Push(game.Player.Id, Routes.TeamMessagePush, new TeamMessage { Msg = "hi" });
        // The push is handled only while the host runs, and this round trip gives it that time.
        // The ping's own result is not checked.
        game.Host.Run(game.Connection.IsPingable());

        Assert.Equal(["hi"], heard);
        Assert.Equal(3, game.Statuses.Count(status => status == Connected));
    }

    [Fact]
    public void AKickedGameStaysAwayFromTheDeviceThatTookOverUntilItStartsAgain()
    {
        var folder = Path.Combine(_server.Folder, "device");
        // Declared outside the block because it must outlive the first game: it takes the account
        // over there, and is itself kicked once the game starts again.
        RawSession otherDevice;
        using (var game = new GameRig(_server, dataFolder: folder).Connect())
        {
            var kicks = 0;
            Broker.Subscribe<MetagameKicked>(_ => kicks++);

            otherDevice = game.Host.Run(Io.Run(() => RawSession.SignedIn(_server, game.Player, game.Tenant)));
            game.Host.Await(() => kicks > 0);
            // A minute away would normally end in a reconnect, as five seconds already do in the
            // test above. After a kick it must not, so no second Connecting may follow
            // Disconnected.
            game.Host.Away(TimeSpan.FromMinutes(1));
            game.Host.Advance(10);

            Assert.Equal(1, kicks);
            Assert.Equal([Connecting, Connected, Disconnected], game.Statuses);
            Assert.Null(otherDevice.ErrorOf(Route.Ping.AsString()));
        }

        // The player restarts the game from the blocker, and it takes the account back.
        using (otherDevice)
        using (var again = new GameRig(_server, dataFolder: folder).Connect())
        {
            // The second rig reads the same folder and so signs in to the same account, which
            // sends the kick the other way.
            Assert.NotNull(again.Host.Run(Io.Run(otherDevice.Receive))?.Kick);
            Assert.True(again.Host.Run(again.Connection.IsPingable()));
        }
    }

    [Fact]
    public void ASignInThatTheConnectionDidNotAskForChangesNothing()
    {
        using var game = new GameRig(_server).Connect();
        var signIn = new TaskCompletionSource<bool>();

        var account = (IPlatformAccountManagerInternal)PlatformManager.PlatformSDK.Account;
        // Signs in through the platform directly, behind the connection's back. The later
        // Reconnect checks that the connection's own sign-in still works after this one.
        account.Authenticate(_ => signIn.SetResult(true), _ => signIn.SetResult(false));
        Assert.True(game.Host.Run(signIn.Task));
        game.Connection.Reconnect();
        game.Connect();

        Assert.True(game.Host.Run(game.Connection.IsPingable()));
        Assert.DoesNotContain(game.Host.LogEntries, entry => entry.Kind >= LogKind.Error);
    }

    [Fact]
    public void AttemptsBackOffWhileTheServerIsAwayAndSucceedWhenItIsBack()
    {
        using var game = new GameRig(_server).Connect();
        var attempts = new List<double>();
        // Keeps the time of each Connecting and adds nothing for other statuses.
        Broker.Subscribe<ConnectionStatusChanged>(change => attempts.AddRange(change.Status == Connecting ? [Time.Now] : []));

        _server.Stop();
        game.Host.Await(() => !game.Connection.IsConnected());
        // A send without a connection fails at once with NotConnected; it is not held back until
        // the server returns.
        var refusal = Assert.Throws<InvalidOperationException>(
            () => game.Host.Run(game.Connection.Send<PingResponse>(Route.Ping, new PingRequest())));
        game.Host.RunUntil(() => attempts.Count == 3);
        // The server comes back one second into the third gap, and the next attempt still waits
        // for the gap to end.
        game.Host.Advance(1);
        _server.Start();
        game.Connect();

        Assert.Equal("NotConnected", refusal.Message);
        // Pairs each attempt with the one after it, so four attempts give three gaps. Starts at 0,
        // 2, 6 and 14 seconds give 2, 4 and 8; rounding absorbs the frame time.
        Assert.Equal([2, 4, 8], attempts.Zip(attempts.Skip(1), (before, after) => Math.Round(after - before)));
        Assert.True(game.Host.Run(game.Connection.IsPingable()));
    }

    [Fact]
    public void AGameThatStartsWithoutItsServerConnectsOnceItAppears()
    {
        _server.Stop();
        using var game = new GameRig(_server);

        // The wait ends after about four seconds although nothing answered, so a caller is not
        // held until the server appears.
        game.Host.Run(game.Connection.WaitIfConnecting());
        Assert.InRange(Time.Now, 3.9, 4.2);
        game.Host.Advance(10);
        _server.Start();

        Assert.True(game.Connect().Connection.IsConnected());
    }

    [Fact]
    public void TheConnectionFollowsTheNetworkAndMaintenance()
    {
        using var game = new GameRig(_server).Connect();
        var flips = new List<bool>();
        Broker.Subscribe<InternetReachabilityChangedEvent>(change => flips.Add(change.IsConnected));

        game.Host.IsOffline = true;
        game.Host.Advance(2);
        // Being offline must also stop the attempts, hence the check on IsConnecting beside the
        // status.
        Assert.Equal((Disconnected, false), (game.Connection.CurrentConnectionStatus, game.Connection.IsConnecting()));
        game.Host.IsOffline = false;
        game.Connect();
        Assert.Equal([false, true], flips);

        game.Connection.SetupMaintenanceMode(true);
        // Ten seconds would leave room for the first two retries, due after 2 and 4 seconds, so
        // staying Disconnected shows that maintenance holds them back.
        game.Host.Advance(10);
        Assert.Equal(Disconnected, game.Connection.CurrentConnectionStatus);
        game.Connection.SetupMaintenanceMode(false);
        game.Connect();
    }

    [Fact]
    public void ADeletedAccountSwitchesTheConnectionOff()
    {
        using var game = new GameRig(_server).Connect();
        game.Host.Run(game.Connection.Send<UnregisterResponse>(Route.Unregister, new UnregisterRequest()));

        game.Connection.Reconnect();
        // The forced Reconnect gets one attempt, the second Connecting in the list. Twenty seconds
        // cover the usual gaps of 2, 4 and 8, so further retries would show up.
        game.Host.Advance(20);

        Assert.Equal([Connecting, Connected, Disconnected, Connecting, Disconnected], game.Statuses);
        Assert.False(game.Connection.IsConnecting());
    }

    [Fact]
    public void StoredOverridesReplaceSingleFieldsOfTheEnvironment()
    {
        using var host = new HeadlessHost();
        Preferences.SetInt("metagame_port", 99);
        Preferences.SetInt("metagame_use_tls", 2);

        // Only the two stored fields may differ from Prod, which applies while no environment is
        // saved. A stored 2 for TLS reads as false.
        Assert.Equal(EnvironmentData.Prod with { MetagamePort = 99, UseTls = false }, Defines.CurrentEnvironmentData);

        EnvironmentData.SaveEnv(EnvironmentData.Stag);
        // The argument is only a fallback: a saved environment wins over it.
        Assert.Equal(EnvironmentData.Stag, EnvironmentData.ReadEnv(EnvironmentData.LocalDevelopment));
        Assert.Equal("ca.crt", Defines.CurrentEnvironmentData.Certificate);
    }
}
