using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>One game-server connection. Cancelling <paramref name="lifetime"/> drops it.</summary>
internal sealed class Session(FrameSocket socket, CancellationTokenSource lifetime)
{
    private static readonly TimeSpan Farewell = TimeSpan.FromSeconds(2);

    private volatile bool _isEnding;

    /// <summary>Null until the session has authenticated.</summary>
    public string? AccountId { get; set; }

    public bool IsEnding => _isEnding;

    /// <summary>A peer that lets frames pile up is dropped, since it would otherwise wait for a lost answer.</summary>
    public bool Send(Frame frame)
    {
        var queued = socket.Send(frame);
        if (!queued)
        {
            End();
        }

        return queued;
    }

    public void Kick()
    {
        Send(new Frame { Kick = new KickFrame() });
        End();
    }

    /// <summary>Lets the queued frames go out, then closes whether or not the peer agrees.</summary>
    public void End()
    {
        _isEnding = true;
        socket.FinishSending();
        lifetime.CancelAfter(Farewell);
    }
}
