using Autofac;

namespace Kelbrine.Foundation;

/// <summary>
/// The module of a metagame feature. The root scope finds every one in the game by itself and loads them by
/// <see cref="Priority"/>, the lowest first, after the areas that they stand on; their managers start in that order.
/// </summary>
public abstract class FeatureModule : Module
{
    public abstract int Priority { get; }

    /// <summary>One of each feature module of the assembly, in the order in which they load.</summary>
    public static IEnumerable<FeatureModule> FindAll() => typeof(FeatureModule).Assembly.GetTypes()
        .Where(type => type is { IsAbstract: false } && type.IsSubclassOf(typeof(FeatureModule)))
        .Select(type => (FeatureModule)Activator.CreateInstance(type)!)
        .OrderBy(module => module.Priority);
}
