/*
 * Passes on the binding's tracking status, advertising id and popup, and gives a listener at most
 * one answer for each subscription. A listener added while the status is Pending waits in
 * _waiting; one added later is called at once. When the binding resolves, Announce is dispatched
 * through the threading service, empties the list and calls those who waited, so a later change of
 * status does not reach them.
 */
namespace Quorvane.Platform;

/// <inheritdoc cref="ITrackingTransparency"/>
public sealed class TrackingTransparencyService : ITrackingTransparency
{
    private readonly ITrackingTransparencyNativeBinding _binding;
    private readonly Lock _gate = new();
    private Action<TrackingTransparencyStatus>? _waiting;

    public TrackingTransparencyService(
        IPlatformThreading threading, ITrackingTransparencyNativeBinding binding, TrackingTransparencyOptions? options = null)
    {
        _binding = binding;
        Options = options ?? new TrackingTransparencyOptions();
        binding.OnTrackingTransparencyResolvedBindingAction += status => threading.Dispatch(() => Announce(status)).Forget();
    }

    public event Action<TrackingTransparencyStatus> OnStatusResolved
    {
        add
        {
            // Announce takes the same lock. As long as the binding sets its status before it
            // raises its event, a listener that saw Pending is in the list before Announce empties
            // it.
            lock (_gate)
            {
                if (Status == TrackingTransparencyStatus.Pending)
                {
                    _waiting += value;
                    return;
                }
            }

            value(Status);
        }
        remove
        {
            lock (_gate)
            {
                _waiting -= value;
            }
        }
    }

    public TrackingTransparencyOptions Options { get; }
    public TrackingTransparencyStatus Status => _binding.CurrentStatus;
    public string AdvertisementId => _binding.AdvertisementId;

    public void ShowPopup() => _binding.ShowPopup();

    private void Announce(TrackingTransparencyStatus status)
    {
        Action<TrackingTransparencyStatus>? listeners;
        lock (_gate)
        {
            (listeners, _waiting) = (_waiting, null);
        }

        listeners?.Invoke(status);
    }
}
