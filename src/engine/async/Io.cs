using System.Diagnostics;

namespace Kelbrine.Engine;

/// <summary>
/// Work that takes real time: files, web requests, sockets. The headless host keeps its clock still while any is under
/// way, so that a game's time-out is never outrun by a clock that runs as fast as it can.
/// </summary>
public static class Io
{
    private static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(10);
    private static readonly List<long> HoldStarts = [];

    /// <summary>How long one piece of work may hold the clock. Tests of time-outs shorten it.</summary>
    public static TimeSpan Patience { get; set; } = DefaultPatience;

    public static bool IsBusy
    {
        get
        {
            lock (HoldStarts)
            {
                return HoldStarts.Count > 0 && Stopwatch.GetElapsedTime(HoldStarts[^1]) < Patience;
            }
        }
    }

    /// <summary>Marks work as under way until the handle is disposed, from any thread.</summary>
    public static IDisposable Hold()
    {
        var start = BeginHold();
        return new Disposable(() => EndHold(start));
    }

    /// <summary>
    /// Marks work as under way, as <see cref="Hold"/> does but without a handle, until <see cref="EndHold"/> is called with
    /// what it returned. For work that is handed to another thread from a frame that must not allocate.
    /// </summary>
    public static long BeginHold()
    {
        lock (HoldStarts)
        {
            var start = Stopwatch.GetTimestamp();
            HoldStarts.Add(start);
            return start;
        }
    }

    /// <inheritdoc cref="BeginHold"/>
    public static void EndHold(long start)
    {
        lock (HoldStarts)
        {
            HoldStarts.Remove(start);
        }
    }

    /// <summary>Runs work on the thread pool. The caller resumes where it was, and never inside this call.</summary>
    public static async Task<T> Run<T>(Func<Task<T>> work)
    {
        using var hold = Hold();
        return await Task.Run(work).ConfigureAwait(
            ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.ForceYielding);
    }

    /// <inheritdoc cref="Run{T}(Func{Task{T}})"/>
    public static Task<T> Run<T>(Func<T> work) => Run(() => Task.FromResult(work()));

    /// <inheritdoc cref="Run{T}(Func{Task{T}})"/>
    public static Task Run(Func<Task> work) => Run(async () =>
    {
        await work();
        return true;
    });

    /// <inheritdoc cref="Run{T}(Func{Task{T}})"/>
    public static Task Run(Action work) => Run(() =>
    {
        work();
        return Task.CompletedTask;
    });

    /// <summary>Blocks the main thread, still serving posted work, until nothing is under way or the limit has passed.</summary>
    public static void WaitUntilIdle(TimeSpan limit)
    {
        var start = Stopwatch.GetTimestamp();
        while (IsBusy && Stopwatch.GetElapsedTime(start) < limit)
        {
            MainThread.WaitForPost(TimeSpan.FromMilliseconds(1));
            MainThread.RunPosted();
        }
    }

    internal static void Reset()
    {
        Patience = DefaultPatience;
        lock (HoldStarts)
        {
            HoldStarts.Clear();
        }
    }
}
