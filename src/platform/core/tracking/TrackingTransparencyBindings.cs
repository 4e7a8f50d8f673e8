using Quorvane.Platform.Native;

namespace Quorvane.Platform;

/// <summary>The side of tracking transparency that differs from device to device.</summary>
public interface ITrackingTransparencyNativeBinding
{
    event Action<TrackingTransparencyStatus>? OnTrackingTransparencyResolvedBindingAction;

    TrackingTransparencyStatus CurrentStatus { get; }
    string AdvertisementId { get; }

    void ShowPopup();
}

/// <summary>Takes an advertising id as permission to track, and its absence as a refusal. It has no popup.</summary>
public sealed class TrackingTransparencyAndroidBinding : ITrackingTransparencyNativeBinding
{
    public TrackingTransparencyAndroidBinding(IPlatformThreading threading, IDeviceLibrary device) =>
        Resolve(threading, device).Forget();

    public event Action<TrackingTransparencyStatus>? OnTrackingTransparencyResolvedBindingAction;

    public TrackingTransparencyStatus CurrentStatus { get; private set; }
    public string AdvertisementId { get; private set; } = Guid.Empty.ToString();

    public void ShowPopup() => OnTrackingTransparencyResolvedBindingAction?.Invoke(CurrentStatus);

    private async Task Resolve(IPlatformThreading threading, IDeviceLibrary device)
    {
        string? id = null;
        try
        {
            id = await threading.Dispatch(device.GetAdId, new DispatchOptions(ThreadType.Background, true));
        }
        catch (Exception error)
        {
            // Others wait for the status, so a failure must resolve it too.
            Log.Warning($"[TrackingTransparency] The advertising id is not available: {error.Message}");
        }

        (CurrentStatus, AdvertisementId) = string.IsNullOrWhiteSpace(id)
            ? (TrackingTransparencyStatus.Denied, AdvertisementId)
            : (TrackingTransparencyStatus.Granted, id);
        OnTrackingTransparencyResolvedBindingAction?.Invoke(CurrentStatus);
    }
}

/// <summary>For trying both answers without a device: it starts granted, and its popup flips the status.</summary>
public sealed class TrackingTransparencyEditorBinding : ITrackingTransparencyNativeBinding
{
    public event Action<TrackingTransparencyStatus>? OnTrackingTransparencyResolvedBindingAction;

    public TrackingTransparencyStatus CurrentStatus { get; private set; } = TrackingTransparencyStatus.Granted;
    public string AdvertisementId => Guid.Empty.ToString();

    public void ShowPopup()
    {
        CurrentStatus = CurrentStatus == TrackingTransparencyStatus.Granted
            ? TrackingTransparencyStatus.Denied
            : TrackingTransparencyStatus.Granted;
        OnTrackingTransparencyResolvedBindingAction?.Invoke(CurrentStatus);
    }
}
