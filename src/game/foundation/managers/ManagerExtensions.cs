namespace Kelbrine.Foundation;

/// <summary>Waits for one manager, testing once a frame.</summary>
public static class ManagerExtensions
{
    /// <summary>If the manager ends in another state, only the token ends this wait.</summary>
    public static Task WaitUntilReady(this IManager manager, CancellationToken cancellation = default) =>
        Wait.Until(() => manager.ManagerState.IsReady(), cancellation);

    public static async Task<ManagerState> WaitTerminalState(this IManager manager, CancellationToken cancellation = default)
    {
        await Wait.Until(() => manager.ManagerState.IsTerminal(), cancellation);
        return manager.ManagerState;
    }
}

/// <summary>Tests and waits over several managers.</summary>
public static class IManagerExtensions
{
    public static bool AreAllReady(this IEnumerable<IManager> managers) =>
        managers.All(manager => manager.ManagerState.IsReady());

    public static bool AreAllTerminalState(this IEnumerable<IManager> managers) =>
        managers.All(manager => manager.ManagerState.IsTerminal());

    public static bool AreAllCoreReady(this IEnumerable<IManager> managers) =>
        managers.Where(manager => manager.IsCore).AreAllReady();

    /// <summary>False as soon as one of them ends in another state, without waiting for the rest.</summary>
    public static async Task<bool> WhenAllReady(this IReadOnlyList<IManager> managers, CancellationToken cancellation = default)
    {
        while (!managers.AreAllReady())
        {
            if (managers.Any(manager => manager.ManagerState.IsFailed() || manager.ManagerState.IsDisabled()))
            {
                return false;
            }

            await Wait.NextFrame(cancellation);
        }

        return true;
    }

    public static async Task<ManagerState[]> WhenAllInTerminalState(
        this IReadOnlyList<IManager> managers, CancellationToken cancellation = default)
    {
        while (!managers.AreAllTerminalState())
        {
            await Wait.NextFrame(cancellation);
        }

        return [.. managers.Select(manager => manager.ManagerState)];
    }
}
