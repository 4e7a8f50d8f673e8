using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the device side of the older remote configuration: it notes each document's size.</summary>
public sealed class LocalRemoteConfig(VendorJournal journal) : IRemoteConfigWrapper
{
    public const string Vendor = "remoteConfig";

    public void Init() => journal.Record(Vendor);

    public void SetData(string data) => journal.Record(Vendor, data.Length);
}
