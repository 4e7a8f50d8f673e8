/*
 * Subscribes to engine events in OnCreate, releases them in OnDestroy, and polls the input in
 * OnUpdate, passing on what it finds through Broker. A change of the active scene is only logged.
 */
namespace Kelbrine.Foundation;

/// <summary>Turns the engine's callbacks into messages, for managers and presenters, which are not nodes.</summary>
/// <param name="buttonLock">The buttons' global input lock, which also holds the back button.</param>
public sealed class MonoBridge(LockBin buttonLock) : Node, IDisposable
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("MonoBridge");

    private double _lastPauseChangeTime;

    public void Dispose() => DestroyNow();

    protected override void OnCreate()
    {
        // Set before subscribing, so the first pause is measured from creation and not from zero.
        _lastPauseChangeTime = Time.Real;
        Application.PauseChanged += OnPauseChanged;
        Application.Quitting += OnQuitting;
        Stage.SceneLoaded += OnSceneLoaded;
        Stage.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnStart() => Logger.Debug("Start");

    protected override void OnUpdate()
    {
        // A press while either lock holds is dropped and not kept for later.
        if (Input.WasBackPressed && !BackButtonLockUtility.IsInputLocked && !buttonLock)
        {
            Logger.Debug("Back Button Pressed");
            Broker.Publish(new ApplicationGoBack());
        }

        // Touches ignore both locks, so this goes out even while buttons are blocked.
        if (Input.WasPointerPressed)
        {
            Broker.Publish(new ApplicationTouchStarted());
        }
    }

    protected override void OnDestroy()
    {
        // Without this the events would keep calling a destroyed bridge, and a second bridge would
        // double every message.
        Application.PauseChanged -= OnPauseChanged;
        Application.Quitting -= OnQuitting;
        Stage.SceneLoaded -= OnSceneLoaded;
        Stage.ActiveSceneChanged -= OnActiveSceneChanged;
    }

    private static void OnQuitting()
    {
        Logger.Debug("Application quit.");
        Broker.Publish(new ApplicationQuit());
    }

    private static void OnSceneLoaded(Scene scene) => Broker.Publish(new SceneLoaded(scene.Name));

    private static void OnActiveSceneChanged(Scene? previous, Scene next) =>
        Logger.Debug($"Scene change: {previous?.Name ?? "Replaced"} -> {next.Name}");

    private void OnPauseChanged(bool isPaused)
    {
        Logger.Debug($"Application pause: {isPaused}");
        // Created at 100, paused at 130 and resumed at 190, it reports 30 and then 60. Subtracting
        // before the cast to float keeps the precision of large clock values.
        var passed = (float)(Time.Real - _lastPauseChangeTime);
        _lastPauseChangeTime = Time.Real;
        Broker.Publish(new ApplicationPause(isPaused, passed));
    }
}
