using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// Keeps a copy of the player's row in sight over a scrolling list. While the real row is inside the window the copy
/// lies on it; when the row leaves, the copy waits at the edge it crossed. In the closest-limit mode a copy without a
/// row to follow goes to the nearer edge instead.
/// </summary>
public sealed class ScrollItemPopupFollower : Component
{
    private Node? _bottomLimit;
    private bool _followTarget;
    private bool _ifTargetNullOrPassiveGoToClosestLimit;
    private Node? _theTarget;
    private Node? _topLimit;

    /// <summary>Shown while the copy waits at the bottom edge.</summary>
    public Node? ObjectToEnableAtBottom { get; set; }

    public Node? BottomBlocker { get; private set; }

    public Node? TopBlocker { get; private set; }

    public bool IsFollowing => _followTarget;

    /// <summary>Cuts the list's window off at the copy while the copy waits at an edge.</summary>
    public PinnedRowClip? Clip { get; set; }

    /// <summary>Sets what to follow and between which edges, and stops until <see cref="StartFollowing"/>.</summary>
    public void FollowTarget(
        Node toFollow, Node topLimit, Node bottomLimit, Node? topBlocker, Node? bottomBlocker, bool ifTargetNullOrPassiveGoToClosestLimit)
    {
        (_theTarget, _topLimit, _bottomLimit) = (toFollow, topLimit, bottomLimit);
        (TopBlocker, BottomBlocker) = (topBlocker, bottomBlocker);
        _ifTargetNullOrPassiveGoToClosestLimit = ifTargetNullOrPassiveGoToClosestLimit;
        _followTarget = false;
    }

    public void StartFollowing() => _followTarget = true;

    /// <summary>The copy stays where it is, and so do the blockers.</summary>
    public void StopFollowing() => _followTarget = false;

    /// <summary>Places the copy; the frame's late pass calls it, after the list has moved.</summary>
    public void Rearrange()
    {
        if (!_followTarget || _topLimit is null || _bottomLimit is null)
        {
            return;
        }

        var missing = !_theTarget.IsAlive();
        if (missing && !_ifTargetNullOrPassiveGoToClosestLimit)
        {
            return;
        }

        if (!_ifTargetNullOrPassiveGoToClosestLimit || _theTarget is { IsDestroyed: false, Active: true })
        {
            Track(_theTarget!, _topLimit, _bottomLimit);
        }
        else
        {
            GoToClosestLimit(_topLimit, _bottomLimit);
        }
    }

    protected override void OnLateUpdate() => Rearrange();

    private void Track(Node target, Node topLimit, Node bottomLimit)
    {
        var position = target.WorldPosition;
        var (top, bottom) = (topLimit.WorldPosition.Y, bottomLimit.WorldPosition.Y);
        var (atTop, atBottom) = (false, false);
        if (position.Y > top)
        {
            (position.Y, atTop) = (top, true);
        }
        else if (position.Y < bottom)
        {
            (position.Y, atBottom) = (bottom, true);
        }

        if (ObjectToEnableAtBottom is { } marker && marker.Active != atBottom)
        {
            marker.Active = atBottom;
        }

        if (BottomBlocker is not null)
        {
            BottomBlocker.Active = atBottom;
        }

        if (TopBlocker is not null)
        {
            TopBlocker.Active = atTop;
        }

        Node.WorldPosition = position;
        Clip?.Update(atTop ? PinnedEdge.Top : atBottom ? PinnedEdge.Bottom : PinnedEdge.None);
    }

    private void GoToClosestLimit(Node topLimit, Node bottomLimit)
    {
        var own = Node.WorldPosition;
        var (top, bottom) = (topLimit.WorldPosition, bottomLimit.WorldPosition);
        var y = Vector2.Distance(own, top) < Vector2.Distance(own, bottom) ? top.Y : bottom.Y;
        Node.WorldPosition = own with { Y = y };
    }
}
