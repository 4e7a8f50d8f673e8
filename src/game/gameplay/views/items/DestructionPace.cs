namespace Kelbrine.Gameplay;

/// <summary>
/// The pace of a view's destruction: after a short wait on game time the cell is freed, and once the destroy clip has
/// ended too the destruction is complete. A view makes one and plays each of its destructions with it, so that a board
/// that bursts whole allocates nothing for its waits. It is polled with the frame waits and times as they do: the first
/// wait lasts at least one frame, and the wait for the clip starts behind the waits that are already in the poll. A
/// cancelled token ends it at its next poll with neither callback; a callback that throws is logged and ends it too.
/// </summary>
public sealed class DestructionPace(Func<bool> isClipOver) : Wait.IPending
{
    // As in Wait: frame times are floats, and without slack thirty sixtieths fall just short of half a second.
    private const double Slack = 1e-5;

    private Action? _onUnlock;
    private Action? _onComplete;
    private CancellationToken _token;
    private int _frame;
    private double _due;
    private Phase _phase;

    private enum Phase
    {
        Idle,
        Waiting,
        AwaitingClip,
        Stopped,
    }

    /// <summary>Whether a destruction is still in the poll; a second one at the same time needs a pace of its own.</summary>
    public bool IsBusy => _phase != Phase.Idle;

    public void Start(double seconds, CancellationToken token, Action? onUnlock, Action? onComplete)
    {
        if (IsBusy)
        {
            throw new InvalidOperationException("A destruction pace plays one destruction at a time.");
        }

        if (token.IsCancellationRequested)
        {
            return;
        }

        (_onUnlock, _onComplete, _token, _frame) = (onUnlock, onComplete, token, Time.Frame);
        _due = Time.Now + seconds - Slack;
        _phase = Phase.Waiting;
        Wait.Enlist(this);
    }

    /// <summary>Ends the destruction at its next poll with neither callback, as a cancelled token does.</summary>
    public void Stop()
    {
        if (_phase != Phase.Idle)
        {
            _phase = Phase.Stopped;
        }
    }

    bool Wait.IPending.TryFinish()
    {
        if (_phase is Phase.Idle or Phase.Stopped || _token.IsCancellationRequested)
        {
            // Idle when a new run of the game cleared the waits that this one was polled with.
            End();
            return true;
        }

        if (_phase == Phase.Waiting)
        {
            if (Time.Frame <= _frame || Time.Now < _due)
            {
                return false;
            }

            if (!TryRun(_onUnlock))
            {
                return true;
            }

            if (!isClipOver())
            {
                _phase = Phase.AwaitingClip;
                Wait.Enlist(this);
                return true;
            }
        }
        else if (!isClipOver())
        {
            return false;
        }

        var complete = _onComplete;
        End();
        TryRun(complete);
        return true;
    }

    private bool TryRun(Action? callback)
    {
        try
        {
            callback?.Invoke();
            return true;
        }
        catch (Exception error)
        {
            End();
            if (error is not OperationCanceledException)
            {
                Log.Exception(error);
            }

            return false;
        }
    }

    private void End() => (_onUnlock, _onComplete, _token, _phase) = (null, null, default, Phase.Idle);
}
