using Kelbrine.Foundation;

namespace Kelbrine.Architecture.Tests;

/// <summary>The features load in the order that their modules declare, never in the order the compiler met them.</summary>
public sealed class FeatureOrderTests
{
    [Fact]
    public void EachFeatureModuleHasAPriorityOfItsOwn()
    {
        var shared = FeatureModule.FindAll()
            .GroupBy(module => module.Priority)
            .Where(group => group.Count() > 1)
            .Select(group => $"{group.Key}: {string.Join(", ", group.Select(module => module.GetType().Name).Order(StringComparer.Ordinal))}")
            .ToList();

        Assert.True(shared.Count == 0, "These feature modules share a priority:\n" + string.Join("\n", shared));
    }
}
