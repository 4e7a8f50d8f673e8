/*
 * Wraps the attribution library behind ISingular. The constructor sets the optional Facebook id
 * and two global properties, initializes the library with credentials from the settings, and then
 * ties the user id to the current player. The remaining public methods pass their arguments
 * straight to the library.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>Starts the attribution library and keeps its user id equal to the account id.</summary>
public sealed class SingularImp : ISingular
{
    private readonly ISingularSdk _sdk;

    public SingularImp(IPlatformIdentification identification, ISingularSdk sdk, string? facebookAppId)
    {
        _sdk = sdk;
        // A null, empty or blank id skips the call.
        if (!string.IsNullOrWhiteSpace(facebookAppId))
        {
            sdk.SetFacebookAppId(facebookAppId);
        }

        sdk.SetGlobalProperty("iu", identification.CurrentInstall.GameInstallId, overrideExisting: true);
        sdk.SetGlobalProperty("fiu", identification.DeviceId, overrideExisting: true);
        // Only Production reads attribution.production.key and its secret; every other environment
        // shares the "other" pair.
        var pair = identification.Environment == PlatformEnvironment.Production ? "production" : "other";
        sdk.Initialize(Settings.Get($"attribution.{pair}.key"), Settings.Get($"attribution.{pair}.secret"));
        // The current player is applied at once, since the subscription below only covers later
        // updates.
        Follow(identification.Player);
        identification.PlayerUpdated += Follow;
    }

    public Dictionary<string, string> GetGlobalProperties() => _sdk.GetGlobalProperties();

    public bool SetGlobalProperty(string key, string value, bool overrideExisting) =>
        _sdk.SetGlobalProperty(key, value, overrideExisting);

    public void UnsetGlobalProperty(string key) => _sdk.UnsetGlobalProperty(key);

    public void ClearGlobalProperties() => _sdk.ClearGlobalProperties();

    public void SetSingularLinkHandler(SingularLinkHandler handler) => _sdk.SetSingularLinkHandler(handler);

    public void SetDeferredDeepLinkHandler(SingularDeferredDeepLinkHandler handler) => _sdk.SetDeferredDeepLinkHandler(handler);

    public void SendEvent(string name) => _sdk.SendEvent(name);

    public void SendCustomRevenueEvent(string eventName, string currency, double amount) =>
        _sdk.SendCustomRevenueEvent(eventName, currency, amount);

    /// <summary>
    /// Clears the old user id before setting the new one, at startup and on each player update.
    /// </summary>
    private void Follow(IPlatformPlayer player)
    {
        _sdk.UnsetCustomUserId();
        _sdk.SetCustomUserId(player.AccountId);
    }
}
