/*
 * Turns each call into a journal entry under one vendor name and does nothing more; the app id and
 * the auth hash are left out of the entries.
 */
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the push service. No push ever arrives.</summary>
public sealed class LocalPush(VendorJournal journal) : IPushSdk
{
    public const string Vendor = "push";

    public void Initialize(string appId) => journal.Record(Vendor);

    public void SetExternalUserId(string externalId, string? authHash) => journal.Record(Vendor, externalId);

    public void SendTag(string key, object value) => journal.Record(Vendor, KeyValuePair.Create(key, value));

    public void DeleteTag(string key) => journal.Record(Vendor, key);
}
