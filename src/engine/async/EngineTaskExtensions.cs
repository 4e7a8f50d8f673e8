namespace Kelbrine.Engine;

/// <summary>Ways to let go of a task without losing its failure.</summary>
public static class EngineTaskExtensions
{
    /// <summary>Detaches the task. Any exception but a cancellation reaches the log hook.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }

        Watcher.Watch(task);
    }

    /// <summary>Waits for the task and goes on whatever its outcome. Any exception but a cancellation reaches the log hook.</summary>
    public static async Task Reported(this Task task)
    {
        await Outcome(task);
        Report(task);
    }

    /// <summary>Waits for the task, and answers true instead of throwing when it was cancelled.</summary>
    public static async Task<bool> WasCancelled(this Task task)
    {
        await Outcome(task);
        if (!task.IsCanceled)
        {
            await task;
        }

        return task.IsCanceled;
    }

    private static System.Runtime.CompilerServices.ConfiguredTaskAwaitable Outcome(Task task) =>
        task.ConfigureAwait(ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.SuppressThrowing);

    // A task that ended well has no exception to look through, and is let go without allocating.
    private static void Report(Task task)
    {
        if (task.Exception is not { } failure)
        {
            return;
        }

        foreach (var error in failure.InnerExceptions)
        {
            if (error is not OperationCanceledException)
            {
                Log.Exception(error);
            }
        }
    }

    /// <summary>
    /// Waits for a forgotten task and reports it, as <see cref="Reported"/> would, on the same thread and at the same moment,
    /// but without a waiting method of its own for each task: a watcher that has reported serves again.
    /// </summary>
    private sealed class Watcher
    {
        private static readonly Stack<Watcher> Idle = [];
        private readonly Action _report;
        private Task? _task;

        private Watcher() => _report = ReportAndRest;

        public static void Watch(Task task)
        {
            Watcher? watcher;
            lock (Idle)
            {
                watcher = Idle.TryPop(out var idle) ? idle : null;
            }

            watcher ??= new Watcher();
            watcher._task = task;
            Outcome(task).GetAwaiter().UnsafeOnCompleted(watcher._report);
        }

        private void ReportAndRest()
        {
            var task = _task!;
            _task = null;
            lock (Idle)
            {
                Idle.Push(this);
            }

            Report(task);
        }
    }
}
