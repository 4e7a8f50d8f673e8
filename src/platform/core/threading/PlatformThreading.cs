/*
 * Runs functions on the main thread or in the background and returns their results as tasks. Every
 * overload ends in the generic Dispatch: actions are wrapped as functions, and delayed calls wait
 * first. Dispatch prepares the work, changes thread, checks the token and then runs the work.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <inheritdoc cref="IPlatformThreading"/>
public sealed class PlatformThreading(IDeviceLibrary? device = null) : IPlatformThreading
{
    public IPlatformLogger? Logger { get; set; }

    public async Task<T> Dispatch<T>(Func<T> function, DispatchOptions? options = null, CancellationToken token = default)
    {
        // Without options this is the default value: the main thread, with no native attachment.
        var chosen = options.GetValueOrDefault();
        var work = AttachFunctionInNativeThreadIfNeeded(function, chosen);
        switch (chosen.ThreadType)
        {
            case ThreadType.Main:
                await MainThread.Switch();
                return RunUnlessCancelled();
            case ThreadType.Background:
                var result = await Io.Run(RunUnlessCancelled);
                // Returns to the main thread once the work has succeeded, so the task's result is
                // delivered from there.
                await MainThread.Switch();
                return result;
            default:
                throw new ArgumentOutOfRangeException(nameof(ThreadType), chosen.ThreadType, "Invalid thread type.");
        }

        T RunUnlessCancelled()
        {
            // Checked on the target thread just before the work, so cancelling while it is queued
            // stops it. Work that has begun is not interrupted by this token.
            token.ThrowIfCancellationRequested();
            return work();
        }
    }

    public async Task<T> DispatchAfter<T>(
        int milliseconds, Func<T> function, DispatchOptions? options = null, CancellationToken token = default)
    {
        // Dividing by 1000.0 keeps fractions of a second, so 1500 waits 1.5 seconds.
        await Wait.Seconds(milliseconds / 1000.0, token);
        return await Dispatch(function, options, token);
    }

    public Task Dispatch(Action action, DispatchOptions? options = null, CancellationToken token = default) =>
        Dispatch(AsFunction(action), options, token);

    public Task DispatchAfter(
        int milliseconds, Action action, DispatchOptions? options = null, CancellationToken token = default) =>
        DispatchAfter(milliseconds, AsFunction(action), options, token);

    private static Func<bool> AsFunction(Action action) => () =>
    {
        action();
        // The value is a placeholder that lets actions share the generic path.
        return true;
    };

    private Func<T> AttachFunctionInNativeThreadIfNeeded<T>(Func<T> function, DispatchOptions options)
    {
        if (!options.ShouldUseNativeThread)
        {
            return function;
        }

        if (options.ThreadType == ThreadType.Main)
        {
            Logger?.LogWarning("A function dispatched to the main thread was flagged to attach to native. " +
                "Function will not attach to native but will continue to run on main thread.");
            return function;
        }

        return () =>
        {
            // Attaching inside the returned function makes it happen on the thread that runs the
            // work, and the attachment is disposed there even if the work throws. Without a device
            // library nothing is attached and the function still runs.
            using var attachment = device?.AttachCurrentThread();
            return function();
        };
    }
}
