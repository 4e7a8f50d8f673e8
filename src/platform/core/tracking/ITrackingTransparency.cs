namespace Quorvane.Platform;

/// <summary>Whether the player may be tracked for advertising.</summary>
public enum TrackingTransparencyStatus
{
    Pending,
    Granted,
    Denied,
}

/// <summary>Options of <see cref="ITrackingTransparency"/>.</summary>
public sealed record TrackingTransparencyOptions(bool AskOnInit = true);

/// <summary>Tells whether the player may be tracked for advertising, and under which id.</summary>
public interface ITrackingTransparency
{
    /// <summary>Each listener is called once: when the status resolves, or at once if it already has.</summary>
    event Action<TrackingTransparencyStatus> OnStatusResolved;

    TrackingTransparencyStatus Status { get; }
    string AdvertisementId { get; }

    void ShowPopup();
}
