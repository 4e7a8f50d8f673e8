namespace Quorvane.Platform.Services;

/// <summary>Hears the start of the game and its pauses.</summary>
public interface IAnalyticsEngineObserver
{
    void OnStart();

    void OnPause(bool paused);
}

/// <summary>Forwards the engine's start and pauses to one observer, across scene changes.</summary>
public sealed class AnalyticsEngineListener : Node
{
    private readonly IAnalyticsEngineObserver _observer;

    private AnalyticsEngineListener(IAnalyticsEngineObserver observer) : base(nameof(AnalyticsEngineListener)) =>
        _observer = observer;

    public static void CreateWithObserver(IAnalyticsEngineObserver observer)
    {
        if (Stage.Root.Children.OfType<AnalyticsEngineListener>().Any())
        {
            Log.Warning($"An {nameof(AnalyticsEngineListener)} already exists.");
            return;
        }

        Stage.Keep(new AnalyticsEngineListener(observer));
    }

    protected override void OnCreate() => Application.PauseChanged += _observer.OnPause;

    protected override void OnStart() => _observer.OnStart();

    protected override void OnDestroy() => Application.PauseChanged -= _observer.OnPause;
}
