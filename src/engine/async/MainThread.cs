using System.Collections.Concurrent;

namespace Kelbrine.Engine;

/// <summary>The thread that runs the frames. Every await made on it resumes on it.</summary>
public static class MainThread
{
    private static Context _context = new();
    private static SynchronizationContext? _outerContext;
    private static int _threadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Queues work for the start of the next frame. Can be called from any thread.</summary>
    public static void Post(Action work) => _context.Enqueue(work);

    /// <summary>Continues on the main thread: at once when already there.</summary>
    public static Switcher Switch() => default;

    /// <summary>Runs what has been posted so far. A host also calls it while the game is paused.</summary>
    public static void RunPosted()
    {
        for (var count = _context.Queue.Count; count > 0 && _context.Queue.TryDequeue(out var work); count--)
        {
            Log.Guard(work);
        }
    }

    internal static void WaitForPost(TimeSpan limit) => _context.Posted.WaitOne(limit);

    internal static void Attach()
    {
        _threadId = Environment.CurrentManagedThreadId;
        _outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context = new Context());
    }

    // Late answers to a finished run keep posting to its own context, where nothing runs them any more.
    internal static void Detach() => SynchronizationContext.SetSynchronizationContext(_outerContext);

    /// <summary>The awaitable of <see cref="Switch"/>.</summary>
    public readonly struct Switcher : System.Runtime.CompilerServices.INotifyCompletion
    {
        public bool IsCompleted => IsCurrent;

        public Switcher GetAwaiter() => this;

        public void OnCompleted(Action continuation) => Post(continuation);

        public void GetResult()
        {
        }
    }

    private sealed class Context : SynchronizationContext
    {
        public ConcurrentQueue<Action> Queue { get; } = new();

        public AutoResetEvent Posted { get; } = new(false);

        public void Enqueue(Action work)
        {
            Queue.Enqueue(work);
            Posted.Set();
        }

        public override void Post(SendOrPostCallback callback, object? state) => Enqueue(() => callback(state));

        public override SynchronizationContext CreateCopy() => this;
    }
}
