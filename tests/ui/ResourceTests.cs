/*
 * Checks how a resource is serialized and how resource types map to limits, analytics names and
 * strings.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Newtonsoft.Json;

namespace Kelbrine.UI.Tests;

public sealed class ResourceTests
{
    /// <summary>
    /// The flag passed as true shows in the sign: an amount of 9 is stored as -9.
    /// </summary>
    [Fact]
    public void A_resource_is_stored_as_two_numbers() =>
        Assert.Equal(
            """{"t":33,"v":-9}""", JsonConvert.SerializeObject(new ResourceData(new(ResourceType.PreLevelColorBomb, 9), true)));

    [Fact]
    public void Every_stored_kind_has_limits_and_an_analytics_name_and_no_chest_does()
    {
        var stored = Enum.GetValues<ResourceType>().Where(type => !type.IsRemoteConfigIndependent()).ToList();
        // A kind without a mapping would throw here, and two kinds sharing both values would bring
        // the count below 11.
        Assert.Equal(11, stored.Select(type => (type.ToDiffType(), type.ToResourceDefaultEnum())).Distinct().Count());
        Assert.Equal(ClientConfigType.PremiumLifeMax, ResourceType.Life.ToResourceMaxLimitEnum());
        Assert.Throws<ArgumentOutOfRangeException>("type", () => ResourceType.ChestBeatXGold.ToDiffType());
        Assert.Equal(
            ("ChestBeatXGold", ""), (ResourceType.ChestBeatXGold.ToResourceString(), ((ResourceType)32).ToResourceString()));
    }
}
