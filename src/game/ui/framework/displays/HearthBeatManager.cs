using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>Published once a second of game time, for whatever shows a clock.</summary>
public readonly record struct HeartBeatEvent(ulong BeatNo);

/// <summary>Publishes the heartbeat, so that a screen full of countdowns needs only one timer.</summary>
public sealed class HearthBeatManager : Manager
{
    public override bool IsCore => true;

    protected override Task Initialize(CancellationToken cancellation)
    {
        StartHeartBeat(cancellation).Forget();
        SetReady();
        return Task.CompletedTask;
    }

    private static async Task StartHeartBeat(CancellationToken cancellation)
    {
        // One wait for the whole game, so that a beat allocates nothing.
        var beat = new RepeatingWait();
        for (var beatNo = 0UL; !cancellation.IsCancellationRequested; beatNo++)
        {
            // One failing listener must not stop every clock in the game.
            Log.Guard(Broker.Publish, new HeartBeatEvent(beatNo));
            await beat.Seconds(1, cancellation);
        }
    }
}
