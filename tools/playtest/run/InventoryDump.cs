using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;

namespace Kelbrine.Playtest;

/// <summary>
/// Everything the player holds, by kind, and the gains committed but not yet paid out (a reward whose claim popup has
/// not closed yet), so that a reward can be seen to land once and only once.
/// </summary>
internal sealed class InventoryDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var (inventory, data) = (driver.Get<InventoryManager>(), driver.Get<IDataManager>());
        if (!inventory.IsReady())
        {
            fields["inventory"] = null;
            return;
        }

        var held = Enum.GetValues<ResourceType>().Distinct().Where(type => inventory.GetValue(type) != 0)
            .ToDictionary(type => type.ToString(), type => inventory.GetValue(type));
        var pending = data.Load<InventoryStorage>().TransactionItems.Values
            .Select(gain => new Dictionary<string, object?>
            {
                ["type"] = gain.ResourceData.Type.ToString(),
                ["value"] = gain.ResourceData.Value,
                ["reason"] = gain.Reason,
            })
            .ToList();
        fields["inventory"] = new Dictionary<string, object?> { ["held"] = held, ["pending"] = pending };
    }
}
