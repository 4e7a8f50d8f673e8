/*
 * Replaces the platform's threading with plain calls, so code under test has finished its
 * dispatched work when the dispatching call returns.
 */
namespace Quorvane.Platform.Tests;

/// <summary>Runs whatever is dispatched at once, on the caller's thread, and never waits.</summary>
public sealed class InlineThreading : IPlatformThreading
{
    /// <summary>
    /// An exception from the function leaves this call directly and not as a faulted task. Options
    /// and token are ignored.
    /// </summary>
    public Task<T> Dispatch<T>(Func<T> function, DispatchOptions? options = null, CancellationToken token = default) =>
        Task.FromResult(function());

    /// <summary>
    /// The delay is dropped, too.
    /// </summary>
    public Task<T> DispatchAfter<T>(int milliseconds, Func<T> function, DispatchOptions? options = null, CancellationToken token = default) =>
        Task.FromResult(function());

    public Task Dispatch(Action action, DispatchOptions? options = null, CancellationToken token = default)
    {
        action();
        return Task.CompletedTask;
    }

    public Task DispatchAfter(int milliseconds, Action action, DispatchOptions? options = null, CancellationToken token = default) =>
        Dispatch(action, options, token);
}
