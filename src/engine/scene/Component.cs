/*
 * Ties a behaviour to a single node, so that it can be live only while it is enabled and that node
 * is live.
 */
namespace Kelbrine.Engine;

/// <summary>A behaviour that can be added to any node.</summary>
public abstract class Component : SceneObject
{
    private Node? _node;

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} has not been added to a node.");

    public bool Enabled
    {
        get;
        set
        {
            field = value;
            RefreshLive();
        }
    } = true;

    private protected override bool MayBeLive => Enabled && _node is { IsLive: true };

    private protected override bool MayBePaused => _node is { IsPaused: true };

    internal void AttachTo(Node node)
    {
        // Set before the refreshes, because MayBeLive and MayBePaused read it. A second call
        // throws, even with the same node.
        _node = _node is null ? node : throw new InvalidOperationException($"{GetType().Name} already belongs to {_node.Name}.");
        RefreshLive();
        RefreshPaused();
    }

    private protected override void Dismantle() => _node?.Forget(this);
}
