namespace Kelbrine.Foundation;

/// <summary>How far a manager's start has come. The last four states are final.</summary>
public enum ManagerState
{
    WaitingStart,
    WaitingDependencies,
    Initializing,
    DependenciesFailed,
    Ready,
    Failed,
    Disabled,
}

/// <summary>Published on every change of a manager's state.</summary>
public readonly record struct ManagerStateChange(IManager Manager, ManagerState OldState, ManagerState NewState);

/// <summary>Questions about a manager's state.</summary>
public static class ManagerStateExtensions
{
    public static bool IsReady(this ManagerState state) => state == ManagerState.Ready;

    public static bool IsDisabled(this ManagerState state) => state == ManagerState.Disabled;

    public static bool IsFailed(this ManagerState state) => state is ManagerState.DependenciesFailed or ManagerState.Failed;

    public static bool IsTerminal(this ManagerState state) => state >= ManagerState.DependenciesFailed;

    public static bool IsAllReady(this IEnumerable<ManagerState> states) => states.All(IsReady);
}
