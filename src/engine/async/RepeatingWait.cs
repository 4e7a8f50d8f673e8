using System.Runtime.CompilerServices;

namespace Kelbrine.Engine;

/// <summary>
/// One wait that a loop makes again and again, such as a clock's once a second. Each wait of <see cref="Wait"/> makes a
/// task, and a loop that runs for the whole game would then allocate in frames in which nothing else happens; this one is
/// made once and awaited as often as the loop likes, one wait at a time. It is polled with the frame waits, times like
/// them, and never completes inside the call that starts it. A cancelled token ends the wait at its next poll, and the
/// await then throws <see cref="OperationCanceledException"/>.
/// </summary>
public sealed class RepeatingWait : Wait.IPending, ICriticalNotifyCompletion
{
    // As in Wait: frame times are floats, and without slack thirty sixtieths fall just short of half a second.
    private const double Slack = 1e-5;

    private Func<double> _clock = static () => Time.Now;
    private double _due;
    private int _frame;
    private CancellationToken _token;
    private Action? _continuation;
    private State _state;

    private enum State
    {
        Idle,
        Waiting,
        Done,
        Cancelled,
    }

    public bool IsCompleted => _state is State.Done or State.Cancelled;

    /// <summary>Waits on game time, and for at least one frame.</summary>
    public RepeatingWait Seconds(double seconds, CancellationToken token = default) =>
        Start(static () => Time.Now, seconds, token);

    /// <summary>Waits on frame time whatever the time scale; like game time it stands still during a pause.</summary>
    public RepeatingWait UnscaledSeconds(double seconds, CancellationToken token = default) =>
        Start(static () => Time.Unscaled, seconds, token);

    public RepeatingWait RealSeconds(double seconds, CancellationToken token = default) =>
        Start(static () => Time.Real, seconds, token);

    public RepeatingWait GetAwaiter() => this;

    public void GetResult()
    {
        var (state, token) = (_state, _token);
        if (state is State.Waiting or State.Idle)
        {
            throw new InvalidOperationException("The wait is not over yet.");
        }

        (_state, _token, _continuation) = (State.Idle, default, null);
        if (state == State.Cancelled)
        {
            throw new OperationCanceledException(token);
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        if (IsCompleted)
        {
            continuation();
        }
        else
        {
            _continuation = continuation;
        }
    }

    bool Wait.IPending.TryFinish()
    {
        if (_state != State.Waiting)
        {
            // Ended by a new run of the game, which cleared the waits that this one was polled with.
            return true;
        }

        if (_token.IsCancellationRequested)
        {
            _state = State.Cancelled;
        }
        else if (Time.Frame > _frame && _clock() >= _due)
        {
            _state = State.Done;
        }
        else
        {
            return false;
        }

        // The continuation may start the next wait at once, which the poll then keeps for a later frame.
        var continuation = _continuation;
        _continuation = null;
        Log.Guard(continuation);
        return true;
    }

    private RepeatingWait Start(Func<double> clock, double seconds, CancellationToken token)
    {
        if (_state != State.Idle)
        {
            throw new InvalidOperationException("A repeating wait is awaited once at a time.");
        }

        (_clock, _token, _frame, _continuation) = (clock, token, Time.Frame, null);
        _due = clock() + seconds - Slack;
        if (token.IsCancellationRequested)
        {
            _state = State.Cancelled;
        }
        else
        {
            _state = State.Waiting;
            Wait.Enlist(this);
        }

        return this;
    }
}
