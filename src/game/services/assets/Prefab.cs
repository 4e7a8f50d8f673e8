namespace Kelbrine.Services;

/// <summary>A named recipe for a tree of nodes.</summary>
public sealed class Prefab(string name, Func<Node> build)
{
    public string Name => name;

    /// <summary>A new tree, not yet on the stage.</summary>
    public Node Instantiate() => build();
}
