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

    private static readonly List<IPending> EndOfFrameWaits = [];

    // The frame waits in the order in which they were enlisted: those that are asked each frame, and those that wait on a clock,
    // which are asked only from the frame in which their time has come. Each has its place in the one order, in which all that
    // are asked in a frame are asked, whichever kind they are.
    private static List<Entry> _frameWaits = [];
    private static List<Entry> _stillWaiting = [];
    private static readonly Timetable[] Timetables = [new(static () => Time.Now), new(static () => Time.Unscaled), new(static () => Time.Real)];

    // Timed waits that are to be asked in the next poll, in their order: their time has come, or their token was cancelled.
    private static readonly List<Entry> Woken = [];

    // Woken by a cancellation during a poll after their place in it had passed: they are asked in the next one, as the waits
    // that were passed are.
    private static readonly List<Entry> WokenLate = [];
    private static readonly Action<object?> OnCancelled = static _ => WakeCancelled();
    private static long _order;
    private static long _polledUpTo = -1;
    private static long _pollEnd = long.MaxValue;
    private static volatile bool _isCancelledElsewhere;

    /// <summary>The clocks that a timed wait can wait on.</summary>
    public enum Clock
    {
        /// <summary><see cref="Time.Now"/>, game time.</summary>
        Game,

        /// <summary><see cref="Time.Unscaled"/>, frame time whatever the time scale.</summary>
        Unscaled,

        /// <summary><see cref="Time.Real"/>.</summary>
        Real,
    }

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
    public static Task Seconds(double seconds, CancellationToken token = default) => Delay(Clock.Game, seconds, token);

    /// <summary>Waits on frame time whatever the time scale; like game time it stands still during a pause.</summary>
    public static Task UnscaledSeconds(double seconds, CancellationToken token = default) => Delay(Clock.Unscaled, seconds, token);

    public static Task RealSeconds(double seconds, CancellationToken token = default) => Delay(Clock.Real, seconds, token);

    public static Task Until(Func<bool> condition, CancellationToken token = default)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var pending = new Pending(condition, token);
        Enlist(pending);
        return pending.Task;
    }

    public static Task While(Func<bool> condition, CancellationToken token = default) => Until(() => !condition(), token);

    /// <summary>Resumes after the late ticks, before destruction and drawing.</summary>
    public static Task EndOfFrame(CancellationToken token = default)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var pending = new Pending(static () => true, token);
        if (MainThread.IsCurrent)
        {
            EndOfFrameWaits.Add(pending);
        }
        else
        {
            PostEndOfFrame(pending);
        }

        return pending.Task;
    }

    /// <summary>The clock's reading, as the timed waits read it.</summary>
    public static double Read(Clock clock) => Timetables[(int)clock].Read();

    /// <summary>
    /// Puts a wait in the poll of the next frame, after those already in it. It leaves the poll when it answers that it is
    /// over, and may enlist itself again from there.
    /// </summary>
    public static void Enlist(IPending pending)
    {
        if (MainThread.IsCurrent)
        {
            _frameWaits.Add(new Entry(pending, _order++));
        }
        else
        {
            PostEnlist(pending);
        }
    }

    /// <summary>
    /// Puts a wait in the poll, after those already in it, that is first asked in a later frame than this one, once the clock
    /// reads <paramref name="due"/> or more; or at the next poll after the token is cancelled. Until then it costs the frames
    /// nothing. Where several are asked in one frame, they are asked in the order in which they were enlisted, among all the
    /// frame waits. One that then answers that it is not over yet is asked each frame from there on.
    /// </summary>
    public static void EnlistAt(IPending pending, Clock clock, double due, CancellationToken token = default)
    {
        if (!MainThread.IsCurrent)
        {
            PostEnlistAt(pending, clock, due, token);
            return;
        }

        var order = _order++;
        var registration = token.CanBeCanceled ? token.UnsafeRegister(OnCancelled, null) : default;
        Timetables[(int)clock].Add(new Timed(pending, order, due, Time.Frame, token, registration));
    }

    internal static void PollFrameWaits()
    {
        if (_isCancelledElsewhere)
        {
            _isCancelledElsewhere = false;
            WakeCancelled();
        }

        foreach (var timetable in Timetables)
        {
            timetable.WakeDue(Woken);
        }

        SortInOrder(Woken);

        var (waits, count, woken) = (_frameWaits, _frameWaits.Count, 0);
        var still = _stillWaiting;
        _pollEnd = _order;
        try
        {
            for (var i = 0; i < count || woken < Woken.Count;)
            {
                // The next in the one order, of those asked each frame and those whose time has come.
                var entry = woken < Woken.Count && (i == count || Woken[woken].Order < waits[i].Order) ? Woken[woken++] : waits[i++];
                _polledUpTo = entry.Order;
                if (!entry.Wait.TryFinish())
                {
                    still.Add(entry);
                }
            }
        }
        finally
        {
            (_polledUpTo, _pollEnd) = (-1, long.MaxValue);
        }

        // Enlisted during the poll: later in the order than any that were asked.
        for (var i = count; i < waits.Count; i++)
        {
            still.Add(waits[i]);
        }

        Woken.RemoveRange(0, woken);
        foreach (var entry in WokenLate)
        {
            InsertInOrder(Woken, entry);
        }

        WokenLate.Clear();
        waits.Clear();
        (_frameWaits, _stillWaiting) = (still, waits);
    }

    internal static void PollEndOfFrameWaits() => Poll(EndOfFrameWaits);

    internal static void Reset()
    {
        _frameWaits.Clear();
        _stillWaiting.Clear();
        foreach (var timetable in Timetables)
        {
            timetable.Clear();
        }

        Woken.Clear();
        WokenLate.Clear();
        EndOfFrameWaits.Clear();
        _isCancelledElsewhere = false;
    }

    // Apart from the callers, whose own calls would otherwise make the closure on every call.
    private static void PostEnlist(IPending pending) => MainThread.Post(() => Enlist(pending));

    private static void PostEndOfFrame(IPending pending) => MainThread.Post(() => EndOfFrameWaits.Add(pending));

    private static void PostEnlistAt(IPending pending, Clock clock, double due, CancellationToken token) =>
        MainThread.Post(() => EnlistAt(pending, clock, due, token));

    private static Task Delay(Clock clock, double seconds, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        var pending = new Pending(static () => true, token);
        EnlistAt(pending, clock, Read(clock) + seconds - Slack, token);
        return pending.Task;
    }

    // A cancellation on another thread is taken in at the next poll; one on this thread at once, so that a wait whose place in
    // the poll is still to come is asked in this one, as if it had been asked each frame.
    private static void WakeCancelled()
    {
        if (!MainThread.IsCurrent)
        {
            _isCancelledElsewhere = true;
            return;
        }

        foreach (var timetable in Timetables)
        {
            timetable.WakeCancelled();
        }
    }

    private static void SortInOrder(List<Entry> entries)
    {
        // Few wake in one frame, and mostly in order already.
        for (var i = 1; i < entries.Count; i++)
        {
            var (entry, at) = (entries[i], i);
            while (at > 0 && entries[at - 1].Order > entry.Order)
            {
                entries[at] = entries[at - 1];
                at--;
            }

            entries[at] = entry;
        }
    }

    private static void InsertInOrder(List<Entry> entries, Entry entry)
    {
        var at = entries.Count;
        while (at > 0 && entries[at - 1].Order > entry.Order)
        {
            at--;
        }

        entries.Insert(at, entry);
    }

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

    private readonly record struct Entry(IPending Wait, long Order);

    private readonly record struct Timed(
        IPending Wait,
        long Order,
        double Due,
        int Frame,
        CancellationToken Token,
        CancellationTokenRegistration Registration)
    {
        public Entry Entry => new(Wait, Order);
    }

    /// <summary>The timed waits on one clock, the one that falls due first on top, and of those due alike the one enlisted first.</summary>
    private sealed class Timetable(Func<double> clock)
    {
        // Enlisted in this frame and due already: put back until the loop that wakes the others is over.
        private static readonly List<Timed> Deferred = [];

        private Timed[] _heap = new Timed[16];
        private int _count;

        public double Read() => clock();

        public void Add(in Timed timed)
        {
            if (_count == _heap.Length)
            {
                Array.Resize(ref _heap, _count * 2);
            }

            var at = _count++;
            while (at > 0 && Earlier(timed, _heap[(at - 1) / 2]))
            {
                _heap[at] = _heap[(at - 1) / 2];
                at = (at - 1) / 2;
            }

            _heap[at] = timed;
        }

        /// <summary>Moves those whose time has come to the woken; not those enlisted in this very frame.</summary>
        public void WakeDue(List<Entry> woken)
        {
            if (_count == 0 || _heap[0].Due > clock())
            {
                return;
            }

            var (now, frame) = (clock(), Time.Frame);
            while (_count > 0 && _heap[0].Due <= now)
            {
                var timed = _heap[0];
                RemoveTop();
                if (timed.Frame >= frame)
                {
                    Deferred.Add(timed);
                }
                else
                {
                    timed.Registration.Unregister();
                    woken.Add(timed.Entry);
                }
            }

            foreach (var timed in Deferred)
            {
                Add(timed);
            }

            Deferred.Clear();
        }

        /// <summary>
        /// Moves those whose token is cancelled to the woken, in order: to those of the running poll when their place in it is
        /// still to come, otherwise (passed, or enlisted during it) to those of the next.
        /// </summary>
        public void WakeCancelled()
        {
            var kept = 0;
            for (var i = 0; i < _count; i++)
            {
                var timed = _heap[i];
                if (!timed.Token.IsCancellationRequested)
                {
                    _heap[kept++] = timed;
                    continue;
                }

                timed.Registration.Unregister();
                InsertInOrder(timed.Order > _polledUpTo && timed.Order < _pollEnd ? Woken : WokenLate, timed.Entry);
            }

            if (kept == _count)
            {
                return;
            }

            Array.Clear(_heap, kept, _count - kept);
            _count = kept;
            for (var at = (_count / 2) - 1; at >= 0; at--)
            {
                SiftDown(at);
            }
        }

        public void Clear()
        {
            for (var i = 0; i < _count; i++)
            {
                _heap[i].Registration.Unregister();
            }

            Array.Clear(_heap);
            _count = 0;
        }

        private static bool Earlier(in Timed a, in Timed b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

        private void RemoveTop()
        {
            _heap[0] = _heap[--_count];
            _heap[_count] = default;
            SiftDown(0);
        }

        private void SiftDown(int at)
        {
            var timed = _heap[at];
            while (true)
            {
                var child = (2 * at) + 1;
                if (child >= _count)
                {
                    break;
                }

                if (child + 1 < _count && Earlier(_heap[child + 1], _heap[child]))
                {
                    child++;
                }

                if (!Earlier(_heap[child], timed))
                {
                    break;
                }

                _heap[at] = _heap[child];
                at = child;
            }

            _heap[at] = timed;
        }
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
