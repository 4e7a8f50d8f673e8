/*
 * Writes most calls to the journal and keeps the global properties in memory, where they last as
 * long as this object. The link handlers passed in are neither stored nor called.
 */
using Quorvane.Platform.Native;
using Quorvane.Platform.Services;

namespace Kelbrine.Device;

/// <summary>Stands in for install attribution. No campaign is behind any install, so no link ever resolves.</summary>
public sealed class LocalAttribution(VendorJournal journal) : ISingularSdk
{
    public const string Vendor = "attribution";

    private readonly Dictionary<string, string> _properties = [];

    public void SetFacebookAppId(string appId) => journal.Record(Vendor, appId);

    // The key and the secret stay out of the journal.
    public void Initialize(string? key, string? secret) => journal.Record(Vendor, GetGlobalProperties());

    public void SetCustomUserId(string userId) => journal.Record(Vendor, userId);

    public void UnsetCustomUserId() => journal.Record(Vendor);

    /// <summary>
    /// Hands out a copy, so callers cannot alter the kept properties, and the journal entry made by
    /// Initialize stays as it was at that moment.
    /// </summary>
    public Dictionary<string, string> GetGlobalProperties() => new(_properties);

    public bool SetGlobalProperty(string key, string value, bool overrideExisting)
    {
        if (overrideExisting)
        {
            UnsetGlobalProperty(key);
        }

        // Returns false only when the key is already there and may not be overridden. With "a" set
        // to "1", setting "2" without overriding keeps "1".
        return _properties.TryAdd(key, value);
    }

    public void UnsetGlobalProperty(string key) => _properties.Remove(key);

    public void ClearGlobalProperties() => _properties.Clear();

    public void SetSingularLinkHandler(SingularLinkHandler handler) => journal.Record(Vendor);

    public void SetDeferredDeepLinkHandler(SingularDeferredDeepLinkHandler handler) => journal.Record(Vendor);

    public void SendEvent(string name) => journal.Record(Vendor, name);

    public void SendCustomRevenueEvent(string eventName, string currency, double amount) =>
        journal.Record(Vendor, new { eventName, currency, amount });
}
