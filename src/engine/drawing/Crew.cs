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

    private readonly SemaphoreSlim _wake = new(0);
    private readonly int _helpers;
    private Action<int> _work = _ => { };
    private long _claims;
    private int _done;
    private Exception? _failure;
    private volatile bool _isEnded;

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
        if (Math.Min(_helpers, count - 1) is > 0 and var wanted)
        {
            _wake.Release(wanted);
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

    /// <summary>Lets the helpers go; the crew takes no more work.</summary>
    public void Dispose()
    {
        _isEnded = true;
        _wake.Release(Math.Max(1, _helpers));
    }

    private void Help()
    {
        while (true)
        {
            _wake.Wait();
            if (_isEnded)
            {
                return;
            }

            TakePieces();
        }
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
