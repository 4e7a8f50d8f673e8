namespace Quorvane.Platform.Services;

/// <summary>Whether the player's data may be collected.</summary>
public enum DataCollectionConsentStatus
{
    Unknown,
    NotApplicable,
    Granted,
    Denied,
}

/// <summary>The player's consent to data collection. Its events come on the consent library's thread.</summary>
public interface IPlayerConsent
{
    /// <summary>A handler that is added after the status is known is also called at once.</summary>
    event Action<DataCollectionConsentStatus> OnConsentStatusUpdated;

    event Action? OnConsentRequestRequired;

    bool IsConsentRequestRequired { get; }
    bool IsUserInRegulatedRegion { get; }
    DataCollectionConsentStatus ConsentStatus { get; }

    void ConsentToDataCollection();

    void ForbidDataCollection();
}
