namespace Kelbrine.UI;

/// <summary>Places a popup's panel at a wanted height, and lower when it would reach into the top bar.</summary>
/// <param name="topExtrusion">The part that sticks out highest, such as the title ribbon.</param>
/// <param name="wantedY">Where the panel sits when there is room.</param>
/// <param name="topClearance">Room to keep free under the top bar, or under the top of the screen where there is none.</param>
/// <param name="fitsHeight">Whether the panel shrinks where, pushed down, it would reach past the bottom of the screen.</param>
/// <param name="makeRoom">
/// Asked once, before the panel shrinks, to give up room of its own that it can spare, up to the height that is too much;
/// it answers with the height that it gave up.
/// </param>
public sealed class PopupPositioner(
    Node topExtrusion, float wantedY = 60, float topClearance = 0, bool fitsHeight = false, Func<float, float>? makeRoom = null)
    : Component
{
    private const float Gap = 4;
    private const float BottomClearance = 24;

    private bool _isStarted;
    private bool _hasMadeRoom;

    public void AddIncreaseY(float addition)
    {
        wantedY += addition;
        if (_isStarted)
        {
            Place();
        }
    }

    protected override void OnStart()
    {
        _isStarted = true;
        Place();
    }

    private void Place()
    {
        Node.Position = Node.Position with { Y = wantedY };
        if (Node.FindAbove<UIContainer>() is not { } container || Node.Parent is not { } parent)
        {
            return;
        }

        // Measured in the parent's space, so that the appear animation, which scales the parent, cannot distort it.
        var top = parent.ToLocal(topExtrusion.WorldRect.Max).Y;
        var bound = container.Find<TopBar>()?.Node.WorldRect.Min ?? container.SafeAreaRoot.WorldRect.Max;
        var limit = container.SafeAreaRoot.ToLocal(bound).Y - topClearance;
        if (top >= limit)
        {
            Node.Position += new Vector2(0, limit - top - Gap);
        }

        if (fitsHeight)
        {
            Fit(parent, container, limit - Gap);
        }
    }

    private void Fit(Node parent, UIContainer container, float top)
    {
        Node.Scale = Vector2.One;
        var floor = container.SafeAreaRoot.ToLocal(container.SafeAreaRoot.WorldRect.Min).Y + BottomClearance;
        var bottom = parent.ToLocal(Node.WorldRect.Min).Y;
        var height = parent.ToLocal(topExtrusion.WorldRect.Max).Y - bottom;
        if (bottom >= floor || height <= 0)
        {
            return;
        }

        // What the panel gives up changes its height, so it is laid out and placed again from the start.
        if (makeRoom is not null && !_hasMadeRoom)
        {
            _hasMadeRoom = true;
            if (makeRoom(floor - bottom) > 0)
            {
                (Node as LayoutGroup)?.Rebuild();
                Place();
                return;
            }
        }

        Node.Scale = new Vector2(Math.Min(1, (top - floor) / height));
        Node.Position += new Vector2(0, top - parent.ToLocal(topExtrusion.WorldRect.Max).Y);
    }
}
