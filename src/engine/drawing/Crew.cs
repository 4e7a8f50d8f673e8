using System.Diagnostics;

namespace Kelbrine.Engine;

/// <summary>
/// A few threads that wait to help: the numbered pieces of one job are shared out between them and the thread that asks,
/// which takes pieces too, so a crew that is slow to wake leaves the work to it rather than holding it up.
/// </summary>
internal sealed class Crew : IDisposable
{
    /// <summary>The helpers that drawing shares its pixels with; more than this gain nothing, as they wait on memory.</summary>
    public static readonly Crew Drawing = new("Drawing helper", Math.Clamp(Environment.ProcessorCount - 1, 0, 3));

    // A claim holds the job's number of pieces beside the next piece, both changed at once, so that a helper that comes
    // late to a job that has ended finds no piece left in it, and never takes one of the next job by an old count. Each
    // thread's last claim of a job goes past its end, so a job has far fewer pieces than the field holds.
    private const int PieceBits = 16;
    private const long Pieces = (1L << PieceBits) - 1;
    private const int MostPieces = 1 << (PieceBits - 1);

    // A helper woken ahead of work waits for it awake no longer than this, should nobody call it off.
    private static readonly long MostAwake = Stopwatch.Frequency / 500;

    private readonly SemaphoreSlim _wake = new(0);
    private readonly int _helpers;
    private Action<int> _work = _ => { };
    private long _claims;
    private int _done;
    private Exception? _failure;
    private volatile bool _isEnded;

    // While roused, the helpers wait for the next job awake, and the count of jobs tells them that one has come; those that
    // so wait are counted, and need no waking.
    private volatile bool _isRoused;
    private int _jobs;
    private int _awake;

    public Crew(string name, int helpers)
    {
        _helpers = helpers;
        for (var i = 0; i < helpers; i++)
        {
            new Thread(Help) { IsBackground = true, Name = name }.Start();
        }
    }

    /// <summary>Whether there is anyone to share with.</summary>
    public bool CanShare => _helpers > 0;

    /// <summary>
    /// Does pieces 0 to <paramref name="count"/> - 1 of the work, in any order and on any of the threads, and returns once
    /// all are done. Only one thread may ask at a time.
    /// </summary>
    public void Run(Action<int> work, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, MostPieces);
        ObjectDisposedException.ThrowIf(_isEnded, this);
        (_work, _done, _failure) = (work, 0, null);
        Interlocked.Exchange(ref _claims, (long)count << PieceBits);
        Interlocked.Increment(ref _jobs);

        // Those that wait awake see the job come; a waking too many would only find no piece left.
        var asleep = Math.Min(Math.Min(_helpers, count - 1) - Volatile.Read(ref _awake), _helpers - _wake.CurrentCount);
        if (asleep > 0)
        {
            _wake.Release(asleep);
        }

        TakePieces();
        var spinner = default(SpinWait);
        while (Volatile.Read(ref _done) < count)
        {
            // A millisecond's sleep would cost a frame most of its time, so the thread only yields while it waits.
            spinner.SpinOnce(sleep1Threshold: -1);
        }

        if (_failure is { } failure)
        {
            throw new AggregateException(failure);
        }
    }

    /// <summary>
    /// Wakes the helpers ahead of work that is soon to come, as a frame that will draw much is still listing what it draws:
    /// waking takes them about as long as a share of the work, and they wait for it awake, in each job that comes, until
    /// <see cref="Calm"/>.
    /// </summary>
    public void Rouse()
    {
        if (_helpers == 0 || _isRoused || _isEnded)
        {
            return;
        }

        _isRoused = true;
        if (_helpers - _wake.CurrentCount is > 0 and var asleep)
        {
            _wake.Release(asleep);
        }
    }

    /// <summary>Lets the helpers that <see cref="Rouse"/> woke go back to sleep once the job in hand is done.</summary>
    public void Calm() => _isRoused = false;

    /// <summary>Lets the helpers go; the crew takes no more work.</summary>
    public void Dispose()
    {
        (_isEnded, _isRoused) = (true, false);
        _wake.Release(Math.Max(1, _helpers));
    }

    private void Help()
    {
        while (true)
        {
            _wake.Wait();
            do
            {
                if (_isEnded)
                {
                    return;
                }

                var seen = Volatile.Read(ref _jobs);
                TakePieces();
                if (!_isRoused || !WaitAwake(seen))
                {
                    break;
                }
            }
            while (true);
        }
    }

    /// <summary>Waits awake, while the crew is roused, for a job after the one counted; answers whether one came.</summary>
    private bool WaitAwake(int seen)
    {
        Interlocked.Increment(ref _awake);
        var (start, spinner) = (Stopwatch.GetTimestamp(), default(SpinWait));
        while (Volatile.Read(ref _jobs) == seen && _isRoused && !_isEnded && Stopwatch.GetTimestamp() - start < MostAwake)
        {
            spinner.SpinOnce(sleep1Threshold: -1);
        }

        Interlocked.Decrement(ref _awake);
        return Volatile.Read(ref _jobs) != seen;
    }

    private void TakePieces()
    {
        while (true)
        {
            var claim = Interlocked.Increment(ref _claims) - 1;
            var (piece, count) = ((int)(claim & Pieces), (int)((claim >> PieceBits) & Pieces));
            if (piece >= count)
            {
                return;
            }

            try
            {
                _work(piece);
            }
            catch (Exception error)
            {
                _failure = error;
            }

            Interlocked.Increment(ref _done);
        }
    }
}
