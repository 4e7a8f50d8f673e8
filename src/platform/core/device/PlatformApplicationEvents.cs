/*
 * Joins two sources, the engine's ticks and the device library's activity reports, into one set of
 * .NET events. The constructor connects to both, and Dispose disconnects from both.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>Relays the device's foreground and background reports, on the device's thread, and the engine's frames.</summary>
public sealed class PlatformApplicationEvents : IPlatformApplicationEvents, IAndroidLifecycleEventObserver
{
    private readonly IDeviceLibrary _device;
    private readonly IDisposable _frames;

    public PlatformApplicationEvents(IDeviceLibrary device)
    {
        _device = device;
        // The lambda looks the event up at each tick, so handlers added later are called too.
        _frames = Ticks.OnTick(() => OnApplicationUpdate?.Invoke());
        // Comes last, when both fields are set, because reports may arrive from here on.
        device.Register(this);
    }

    public event Action? ApplicationEnteredForeground;
    public event Action? ApplicationEnteredBackground;
    public event Action? OnApplicationUpdate;

    void IAndroidLifecycleEventObserver.OnActivityResumed() => ApplicationEnteredForeground?.Invoke();

    void IAndroidLifecycleEventObserver.OnActivityStopped() => ApplicationEnteredBackground?.Invoke();

    public void Dispose()
    {
        _frames.Dispose();
        _device.Unregister(this);
    }

    /// <summary>
    /// An event without handlers is null, so its count prints as blank, not as 0.
    /// </summary>
    public override string ToString() =>
        "ApplicationEvents: " +
        $"ApplicationEnteredForeground.invocationListCount={ApplicationEnteredForeground?.GetInvocationList().Length}, " +
        $"ApplicationEnteredBackground.invocationListCount={ApplicationEnteredBackground?.GetInvocationList().Length}";
}
