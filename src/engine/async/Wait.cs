namespace Kelbrine.Engine;

/// <summary>
/// Awaits on the frame loop. Each is polled once a frame, before the updates, and never completes inside the call that
/// made it. A cancelled token ends a wait at its next poll.
/// </summary>
public static class Wait
{
    /// <summary>
    /// Taken off the time that a wait is due, since frame times are floats: without some slack, thirty sixtieths fall just
    /// short of half a second.
    /// </summary>
    public const double Slack = 1e-5;

    private static readonly List<IPending> FrameWaits = [];
    private static readonly List<IPending> EndOfFrameWaits = [];

    /// <summary>
    /// A wait that the poll of each frame asks whether it is over; one that is over resumes its awaiter. An object that
    /// implements it can be enlisted again and again, for waits that must not allocate.
    /// </summary>
    public interface IPending
    {
        bool TryFinish();
    }

    public static Task NextFrame(CancellationToken token = default) => Frames(1, token);

    public static Task Frames(int count, CancellationToken token = default)
    {
        var due = Time.Frame + count;
        return Until(() => Time.Frame >= due, token);
    }

    /// <summary>Waits on game time, and for at least one frame.</summary>
    public static Task Seconds(double seconds, CancellationToken token = default) => Delay(static () => Time.Now, seconds, token);

    /// <summary>Waits on frame time whatever the time scale; like game time it stands still during a pause.</summary>
    public static Task UnscaledSeconds(double seconds, CancellationToken token = default) =>
        Delay(static () => Time.Unscaled, seconds, token);

    public static Task RealSeconds(double seconds, CancellationToken token = default) => Delay(static () => Time.Real, seconds, token);

    public static Task Until(Func<bool> condition, CancellationToken token = default) => Enlist(FrameWaits, condition, token);

    public static Task While(Func<bool> condition, CancellationToken token = default) => Until(() => !condition(), token);

    /// <summary>Resumes after the late ticks, before destruction and drawing.</summary>
    public static Task EndOfFrame(CancellationToken token = default) => Enlist(EndOfFrameWaits, static () => true, token);

    internal static void PollFrameWaits() => Poll(FrameWaits);

    internal static void PollEndOfFrameWaits() => Poll(EndOfFrameWaits);

    internal static void Reset()
    {
        FrameWaits.Clear();
        EndOfFrameWaits.Clear();
    }

    private static Task Delay(Func<double> clock, double seconds, CancellationToken token)
    {
        var (frame, due) = (Time.Frame, clock() + seconds - Slack);
        return Until(() => Time.Frame > frame && clock() >= due, token);
    }

    /// <summary>
    /// Puts a wait in the poll of the next frame, after those already in it. It leaves the poll when it answers that it is
    /// over, and may enlist itself again from there.
    /// </summary>
    public static void Enlist(IPending pending)
    {
        if (MainThread.IsCurrent)
        {
            FrameWaits.Add(pending);
        }
        else
        {
            PostEnlist(FrameWaits, pending);
        }
    }

    private static Task Enlist(List<IPending> waits, Func<bool> condition, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var pending = new Pending(condition, token);
        if (MainThread.IsCurrent)
        {
            waits.Add(pending);
        }
        else
        {
            PostEnlist(waits, pending);
        }

        return pending.Task;
    }

    private static void PostEnlist(List<IPending> waits, IPending pending) => MainThread.Post(() => waits.Add(pending));

    private static void Poll(List<IPending> waits)
    {
        var (due, kept) = (waits.Count, 0);
        for (var i = 0; i < due; i++)
        {
            // Most go on waiting where they are: only those after one that is over move up.
            var wait = waits[i];
            if (!wait.TryFinish() && kept++ != i)
            {
                waits[kept - 1] = wait;
            }
        }

        waits.RemoveRange(kept, due - kept);
    }

    private sealed class Pending(Func<bool> condition, CancellationToken token) : TaskCompletionSource, IPending
    {
        public bool TryFinish()
        {
            try
            {
                return token.IsCancellationRequested ? TrySetCanceled(token) : condition() && TrySetResult();
            }
            catch (Exception error)
            {
                return TrySetException(error);
            }
        }
    }
}
