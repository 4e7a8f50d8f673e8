using Quorvane.Platform.Native;
using Quorvane.Platform.Services;

namespace Kelbrine.Device;

/// <summary>Stands in for the consent library. It asks only in a regulated region, which a setting simulates.</summary>
public sealed class LocalConsent : IPlayerConsentWrapper
{
    private const string AnswerKey = "device.consent.status";

    private IPlayerConsentEngineAndroidCallbackBridge? _bridge;

    public void Init(IPlayerConsentEngineAndroidCallbackBridge callbackBridge)
    {
        _bridge = callbackBridge;

        // Posted, so that whoever is still being built around the library can subscribe first.
        MainThread.Post(() => callbackBridge.OnShouldAskForConsentUpdated(ShouldAskForConsent()));
    }

    public void GrantConsent() => Resolve(DataCollectionConsentStatus.Granted);

    public void RevokeConsent() => Resolve(DataCollectionConsentStatus.Denied);

    public bool ShouldAskForConsent() => GetCurrentConsentStatus() == DataCollectionConsentStatus.Unknown;

    public bool IsInRegulatedRegion() => bool.TryParse(Settings.Get("device.regulatedRegion"), out var regulated) && regulated;

    public DataCollectionConsentStatus GetCurrentConsentStatus() =>
        Preferences.HasKey(AnswerKey) || IsInRegulatedRegion()
            ? (DataCollectionConsentStatus)Preferences.GetInt(AnswerKey, (int)DataCollectionConsentStatus.Unknown)
            : DataCollectionConsentStatus.NotApplicable;

    private void Resolve(DataCollectionConsentStatus status)
    {
        Preferences.SetInt(AnswerKey, (int)status);
        _bridge?.OnConsentResolved(status);
    }
}
