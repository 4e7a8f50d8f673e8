/*
 * Connects the consent library to the platform's consent interface in both directions. Queries and
 * decisions go to the library, and no status is cached here. The library reports back through the
 * callback bridge, whose two methods are implemented explicitly and raise the public events.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>Starts the consent library and asks it afresh for every answer.</summary>
public sealed class PlatformPlayerConsent : IPlayerConsent, IPlayerConsentEngineAndroidCallbackBridge
{
    private readonly IPlatformLogger _logger;
    private readonly IPlayerConsentWrapper _library;

    public PlatformPlayerConsent(IPlatformLogger logger, IPlayerConsentWrapper library)
    {
        (_logger, _library) = (logger, library);
        // Comes after the fields are set, so that a callback arriving during Init finds them in
        // place.
        library.Init(this);
    }

    public event Action<DataCollectionConsentStatus> OnConsentStatusUpdated
    {
        add
        {
            // The handler is added before the status is read, so a status resolved in between is
            // not missed, though the handler may then be called twice.
            Resolved += value;
            if (ConsentStatus != DataCollectionConsentStatus.Unknown)
            {
                value(ConsentStatus);
            }
        }
        remove => Resolved -= value;
    }

    public event Action? OnConsentRequestRequired;

    private event Action<DataCollectionConsentStatus>? Resolved;

    public bool IsConsentRequestRequired => _library.ShouldAskForConsent();
    public bool IsUserInRegulatedRegion => _library.IsInRegulatedRegion();
    public DataCollectionConsentStatus ConsentStatus => _library.GetCurrentConsentStatus();

    public void ConsentToDataCollection()
    {
        _library.GrantConsent();
        _logger.LogInfo("[PlayerConsent] User granted consent to data collection.");
    }

    public void ForbidDataCollection()
    {
        _library.RevokeConsent();
        _logger.LogInfo("[PlayerConsent] User forbid data collection.");
    }

    public override string ToString() =>
        $"PlatformPlayerConsent: ConsentStatus={{ {ConsentStatus} }}, IsUserInRegulatedRegion={IsUserInRegulatedRegion}, " +
        $"IsConsentRequestRequired={IsConsentRequestRequired}";

    void IPlayerConsentEngineAndroidCallbackBridge.OnConsentResolved(DataCollectionConsentStatus status) =>
        Resolved?.Invoke(status);

    void IPlayerConsentEngineAndroidCallbackBridge.OnShouldAskForConsentUpdated(bool shouldAsk)
    {
        // Only a change to true raises the event; whether a request is no longer needed has to be
        // read from IsConsentRequestRequired.
        if (shouldAsk)
        {
            OnConsentRequestRequired?.Invoke();
        }
    }
}
