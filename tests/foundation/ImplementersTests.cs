using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Foundation.Tests;

public sealed class ImplementersTests
{
    /// <summary>
    /// Interfaces met through other interfaces (<see cref="IGameSystem"/>), classes met through generic bases
    /// (<see cref="SystemBase"/>), nested and internal types: the tables find what asking every type finds, in its order.
    /// </summary>
    [Theory]
    [InlineData(typeof(IBoardContent))]
    [InlineData(typeof(IAssetSource))]
    [InlineData(typeof(FeatureModule))]
    [InlineData(typeof(SystemBase))]
    [InlineData(typeof(IGameSystem))]
    [InlineData(typeof(IManager))]
    public void The_tables_find_the_same_types_as_asking_every_type(Type root)
    {
        var asked = root.Assembly.GetTypes()
            .Where(type => type is { IsAbstract: false } && type.IsAssignableTo(root))
            .OrderBy(type => type.FullName, StringComparer.Ordinal)
            .ToArray();

        var read = Implementers.FromTables(root);

        Assert.NotNull(read);
        Assert.NotEmpty(asked);
        Assert.Equal(asked, read);
        Assert.Equal(asked, Implementers.Of(root));
    }
}
