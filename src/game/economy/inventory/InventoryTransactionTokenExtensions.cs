using Kelbrine.Config;

namespace Kelbrine.Economy;

/// <summary>Sums pending gains for display.</summary>
public static class InventoryTransactionTokenExtensions
{
    /// <summary>One entry for each kind, in the order in which the kinds first appear.</summary>
    public static List<ResourceData> GetCombinedResourceData(this IEnumerable<InventoryTransactionToken> tokens) =>
        Combine(tokens.Select(token => token.Data.ResourceData));

    /// <summary>Replaces the contents of <paramref name="resources"/> by the sums of both.</summary>
    public static void AddCombinedResourceData(this IEnumerable<InventoryTransactionToken> tokens, List<ResourceData> resources)
    {
        var combined = Combine(resources.Concat(tokens.GetCombinedResourceData()));
        resources.Clear();
        resources.AddRange(combined);
    }

    private static List<ResourceData> Combine(IEnumerable<ResourceData> resources) =>
        [.. resources.GroupBy(resource => resource.Type, (type, group) => new ResourceData(type, group.Sum(item => item.Value)))];
}
