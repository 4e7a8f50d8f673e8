namespace Kelbrine.Foundation;

/// <summary>A long-lived service that others can wait for.</summary>
public interface IManager
{
    ManagerState ManagerState { get; }

    /// <summary>The game does not start without a core manager.</summary>
    bool IsCore { get; }
}

/// <summary>Started by its scope once the scope has been built.</summary>
public interface IAsyncStartable
{
    Task StartAsync(CancellationToken cancellation);
}
