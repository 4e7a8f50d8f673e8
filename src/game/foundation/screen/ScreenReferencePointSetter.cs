namespace Kelbrine.Foundation;

/// <summary>A corner, an edge or the middle of the screen.</summary>
public enum ScreenPositionAnchor
{
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
    TopCenter,
    BottomCenter,
    LeftCenter,
    RightCenter,
}

/// <summary>Screen anchors as fractions of the view.</summary>
public static class ScreenAnchorExtensions
{
    public static Vector2 ToNormalizedVector2(this ScreenPositionAnchor anchor) => anchor switch
    {
        ScreenPositionAnchor.Top or ScreenPositionAnchor.TopCenter => Anchor.Top,
        ScreenPositionAnchor.Bottom or ScreenPositionAnchor.BottomCenter => Anchor.Bottom,
        ScreenPositionAnchor.Left or ScreenPositionAnchor.LeftCenter => Anchor.Left,
        ScreenPositionAnchor.Right or ScreenPositionAnchor.RightCenter => Anchor.Right,
        ScreenPositionAnchor.TopLeft => Anchor.TopLeft,
        ScreenPositionAnchor.TopRight => Anchor.TopRight,
        ScreenPositionAnchor.BottomLeft => Anchor.BottomLeft,
        ScreenPositionAnchor.BottomRight => Anchor.BottomRight,
        _ => Anchor.Center,
    };
}

/// <summary>Puts a node, by default its own, on a point of the camera's view: at the start, and when asked again.</summary>
public sealed class ScreenReferencePointSetter(ScreenPositionAnchor anchor, Node? transformToMove = null) : Component
{
    public void Refresh() => (transformToMove ?? Node).WorldPosition = Camera.ViewportToWorld(anchor.ToNormalizedVector2());

    protected override void OnStart() => Refresh();
}
