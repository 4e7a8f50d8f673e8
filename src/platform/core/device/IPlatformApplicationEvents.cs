namespace Quorvane.Platform;

/// <summary>Reports when the game leaves the screen and comes back.</summary>
public interface ILifecycleEventObserver
{
    event Action? ApplicationEnteredForeground;
    event Action? ApplicationEnteredBackground;
}

/// <summary>Reports every frame.</summary>
public interface IGameEventObserver
{
    event Action? OnApplicationUpdate;
}

/// <summary>The life of the application as the platform's services follow it.</summary>
public interface IPlatformApplicationEvents : ILifecycleEventObserver, IGameEventObserver, IDisposable;
