namespace Kelbrine.UI;

/// <summary>Places a popup's panel at a wanted height, and lower when it would reach into the top bar.</summary>
/// <param name="topExtrusion">The part that sticks out highest, such as the title ribbon.</param>
/// <param name="wantedY">Where the panel sits when there is room.</param>
/// <param name="topClearance">Room to keep free under the top bar, or under the top of the screen where there is none.</param>
public sealed class PopupPositioner(Node topExtrusion, float wantedY = 60, float topClearance = 0) : Component
{
    private const float Gap = 4;

    private bool _isStarted;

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
    }
}
