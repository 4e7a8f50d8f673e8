namespace Kelbrine.Engine;

/// <summary>The one orthographic camera. Every <see cref="UiCanvas"/> follows it, so UI and world share a space.</summary>
public static class Camera
{
    /// <summary>Outside a level one world unit is 100 canvas units.</summary>
    public const float DefaultHalfHeight = UiCanvas.Height / 200;

    internal static event Action? Changed;

    public static Vector2 Position
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    }

    /// <summary>Half the height of the view, in world units.</summary>
    public static float HalfHeight
    {
        get;
        set
        {
            field = value;
            Refresh();
        }
    } = DefaultHalfHeight;

    /// <summary>Whether a <see cref="Volume"/> has any effect.</summary>
    public static bool RendersPostProcessing { get; set; } = true;

    /// <summary>What the screen shows of the world.</summary>
    public static Rect View => Rect.Around(Position, new Vector2(Screen.Aspect, 1) * 2 * HalfHeight);

    public static float PixelsPerUnit => Screen.Height / (2 * HalfHeight);

    /// <summary>
    /// The position moved to the nearest whole pixel. The view and every canvas are placed by it, so a camera that shakes by
    /// parts of a pixel moves the world by whole pixels and leaves the UI exactly where it was.
    /// </summary>
    public static Vector2 PixelPosition => Vector2.Round(Position * PixelsPerUnit) / PixelsPerUnit;

    /// <summary>The size of one canvas unit in world units.</summary>
    public static float CanvasUnit => 2 * HalfHeight / UiCanvas.Height;

    public static Vector2 WorldToScreen(Vector2 point) => (point - Position) * PixelsPerUnit + Screen.Size / 2;

    public static Vector2 ScreenToWorld(Vector2 point) => (point - Screen.Size / 2) / PixelsPerUnit + Position;

    public static Vector2 WorldToViewport(Vector2 point) => WorldToScreen(point) / Screen.Size;

    public static Vector2 ViewportToWorld(Vector2 fraction) => View.PointAt(fraction);

    public static void Reset() => (Position, HalfHeight, RendersPostProcessing) = (Vector2.Zero, DefaultHalfHeight, true);

    internal static void Refresh() => Changed?.Invoke();
}
