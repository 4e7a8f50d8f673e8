/*
 * Keeps the time of the last sign of life on the unscaled clock; the watched broker events and
 * NoteProgress move it forward, and IsStalled compares its age with the driver's patience. The
 * subscriptions last until Dispose, so a watch belongs in a using.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Notices when the game has answered nothing for a minute of its own time.</summary>
internal sealed class ProgressWatch : IDisposable
{
    private readonly DisposableBag _subscriptions = new();
    private double _lastProgress = Time.Unscaled;

    public ProgressWatch()
    {
        Watch<ValidInputEvent>();
        Watch<PopUpOpenedEvent>();
        Watch<PopupClosedEvent>();
        Watch<SceneChangeCompleted>();
        Watch<EpisodeTaskCompleted>();
    }

    public bool IsStalled => Time.Unscaled - _lastProgress > GameDriver.PatienceSeconds;

    public void NoteProgress() => _lastProgress = Time.Unscaled;

    public void Dispose() => _subscriptions.Dispose();

    private void Watch<T>() => Broker.Subscribe<T>(_ => NoteProgress()).AddTo(_subscriptions);
}
