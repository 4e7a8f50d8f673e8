namespace Quorvane.Platform;

/// <summary>Where dispatched work runs.</summary>
public enum ThreadType
{
    Main,
    Background,
}

/// <summary>Where dispatched work runs, and whether its thread is attached to the device's runtime meanwhile.</summary>
public readonly record struct DispatchOptions(ThreadType ThreadType, bool ShouldUseNativeThread = false);

/// <summary>Moves work between threads. Work for the main thread that is dispatched from it runs at once.</summary>
public interface IPlatformThreading
{
    Task<T> Dispatch<T>(Func<T> function, DispatchOptions? options = null, CancellationToken token = default);

    /// <summary>The delay is in scaled time, so it stands still while the game does.</summary>
    Task<T> DispatchAfter<T>(
        int milliseconds, Func<T> function, DispatchOptions? options = null, CancellationToken token = default);

    Task Dispatch(Action action, DispatchOptions? options = null, CancellationToken token = default);

    Task DispatchAfter(int milliseconds, Action action, DispatchOptions? options = null, CancellationToken token = default);
}
