namespace Quorvane.Platform.Services;

/// <summary>Stands where the game brings its own analytics, and so answers for consent itself. It raises nothing.</summary>
public sealed class DisabledPlayerConsent(IPlatformLogger logger) : IPlayerConsent
{
    public event Action<DataCollectionConsentStatus> OnConsentStatusUpdated { add { } remove { } }
    public event Action? OnConsentRequestRequired { add { } remove { } }

    public bool IsConsentRequestRequired => false;
    public bool IsUserInRegulatedRegion => false;
    public DataCollectionConsentStatus ConsentStatus => DataCollectionConsentStatus.Unknown;

    public void ConsentToDataCollection() => Refuse("give consent to");

    public void ForbidDataCollection() => Refuse("forbid");

    private void Refuse(string what) => logger.LogWarning(
        $"[PlayerConsent] Tried to {what} data collection, but PlayerConsent is disabled due to custom IAnalytics instance.");
}
