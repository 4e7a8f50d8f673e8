namespace Kelbrine.Engine;

/// <summary>
/// A root for UI: it covers the camera's view and is always 1792 units high. Put it directly in a scene. A node below it
/// that sets its own sorting layer or order breaks out of the canvas's tree order.
/// </summary>
public class UiCanvas : Node
{
    public const float Height = 1792;
    public const float NarrowestWidth = 828;

    public UiCanvas(string? name = null, int sortingOrder = 0) : base(name)
    {
        (SortingLayer, SortingOrder) = (DrawLayer.UI, sortingOrder);
        AddComponent(new CameraFollower());
        Follow(this);
    }

    private static void Follow(Node canvas)
    {
        canvas.Position = Camera.PixelPosition;
        canvas.Scale = new Vector2(Camera.CanvasUnit);
        canvas.Size = new Vector2(Height * Screen.Aspect, Height);
    }

    private sealed class CameraFollower : Component
    {
        protected override void OnEnable()
        {
            Camera.Changed += Refresh;
            Refresh();
        }

        protected override void OnDisable() => Camera.Changed -= Refresh;

        private void Refresh() => Follow(Node);
    }
}
