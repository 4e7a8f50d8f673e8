/*
 * Checks when UserManager tells the server the player's name and fetches the account's creation
 * date. One test uses the real server and reads the outcome back through the accounts command; the
 * other counts requests on a scripted server across reconnects.
 */
using Autofac;
using Core.Services.User.Protos;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Server.Tests;

public sealed class UserSyncTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void AManagerThatIsReadyOnlyAfterTheConnectionStillSyncs()
    {
        using var game = new GameRig(_server).Connect();
        game.Host.Advance(1);
        var profile = new FakeFeatures { PlayerName = "Late" };
        // Built by hand on the rig's connection, which is already up, with a profile of its own.
        // It therefore has to notice the existing connection when it starts, not wait for a
        // change.
        using var late = new UserManager(game.Connection, game.Scope.Resolve<IDateTimeProvider>(), profile.As<IPlayerIdentity>());

        late.StartAsync().Forget();
        game.Host.Advance(0.2);

        Assert.Equal(_server.Clock.Now.UtcDateTime, profile.CreationDate);
        var listing = new StringWriter();
        game.Host.Run(CommandLine.RunAsync(["accounts", "--data", _server.Folder], listing, TextWriter.Null));
        Assert.EndsWith("Late", listing.ToString().Trim());
    }

    [Fact]
    public void ANameIsSentUntilTheServerAcceptsItAndThenOnlyWhenItChanges()
    {
        using var gameServer = new ScriptedGameServer();
        using var game = new GameRig(_server, gameServer).Connect();
        var sync = Route.SyncUser.AsString();
        // Returns the total since the start, not the number for this round. The waits before and
        // after give the sync time to be sent on both connections.
        int SentAfterReconnect()
        {
            game.Host.Advance(0.2);
            game.Connection.Reconnect();
            game.Connect().Host.Advance(0.2);
            return gameServer.CountOf(sync);
        }

        // One for the first connection and one for the second, since no answer has accepted the
        // name yet. The third is accepted, the next round adds none, and the new name makes it
        // four.
        Assert.Equal(2, SentAfterReconnect());
        gameServer.Answer(sync, new SyncUserResponse { Success = true });
        Assert.Equal(3, SentAfterReconnect());
        Assert.Equal(3, SentAfterReconnect());
        game.Fakes.PlayerName = "Renamed";
        Assert.Equal(4, SentAfterReconnect());
        Assert.Equal(1, gameServer.CountOf(Route.GetUserCreationDate.AsString()));
    }
}
