namespace Kelbrine.Services;

/// <summary>One pool of the <see cref="PoolManager"/>: its prefab, its callbacks and its idle nodes.</summary>
internal sealed class GameObjectPoolContainer(PoolKey key, Prefab? prefab, int maxSize) : IDisposable
{
    private readonly Stack<Node> _idle = new();
    private readonly HashSet<Node> _isIdle = [];

    public PoolKey Key => key;

    public Prefab? Prefab => prefab;

    public Action<Node>? OnGetCallback { get; init; }

    public Action<Node>? OnReleaseCallback { get; init; }

    public bool Holds(Node node) => _isIdle.Contains(node);

    /// <summary>Whether it keeps as many idle nodes as it may, so that the next one given back is destroyed.</summary>
    public bool IsFull => _idle.Count >= maxSize;

    /// <summary>Skips nodes that were returned in the middle of their own destruction.</summary>
    public Node? Take()
    {
        while (_idle.TryPop(out var node))
        {
            _isIdle.Remove(node);
            if (node.IsAlive())
            {
                return node;
            }
        }

        return null;
    }

    public void Keep(Node node)
    {
        if (_idle.Count >= maxSize)
        {
            node.Destroy();
        }
        else if (_isIdle.Add(node))
        {
            _idle.Push(node);
        }
    }

    public void Dispose()
    {
        while (Take() is { } node)
        {
            node.Destroy();
        }
    }
}
