using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The day's gift and the day's deal.</summary>
public sealed class DailyDealsStorage : SaveRecord
{
    /// <summary>When the pair was drawn; the default value stands for never.</summary>
    public DateTime CreationTime { get; set; }

    public DailyDealsStorageItemData? FreeItem { get; set; }
    public DailyDealsStorageSinkItemData? DealItem { get; set; }
    public bool SeenUnlockAnimation { get; set; }
}

/// <summary>An item of the daily deals.</summary>
public class DailyDealsStorageItemData(ResourceData resource) : Copyable<DailyDealsStorageItemData>
{
    public ResourceData Resource { get; set; } = resource;
    public bool Claimed { get; set; }
}

/// <summary>An item of the daily deals that costs coins.</summary>
public sealed class DailyDealsStorageSinkItemData(ResourceData resource, int price) : DailyDealsStorageItemData(resource)
{
    public int Price { get; set; } = price;
}
