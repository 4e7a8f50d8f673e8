namespace Kelbrine.Engine;

/// <summary>The part of the window that the game draws in. Pixels are counted from its bottom-left corner.</summary>
public static class Screen
{
    public const float NarrowestAspect = 9 / 19.5f;
    public const float WidestAspect = 3 / 4f;

    public static event Action? Resized;

    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    public static Vector2 Size => new(Width, Height);

    public static float Aspect => (float)Width / Height;

    public static float Dpi { get; set; } = 160;

    /// <summary>What notches and system bars cover, in pixels. A desktop window has none.</summary>
    public static Insets UnsafeEdges { get; set; }

    public static Rect SafeArea => new(new Vector2(UnsafeEdges.Left, UnsafeEdges.Bottom), Size - UnsafeEdges.Total);

    /// <summary>The whole window, in pixels. Beyond the shapes that the game follows, it has a margin around the screen.</summary>
    public static Vector2 WindowSize { get; private set; } = new(540, 960);

    /// <summary>The width of the margin at the left and at the top.</summary>
    public static Vector2 Margin => Vector2.Truncate((WindowSize - Size) / 2);

    /// <summary>Tells the engine the window's size in pixels.</summary>
    public static void Resize(int windowWidth, int windowHeight)
    {
        (windowWidth, windowHeight) = (Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        WindowSize = new Vector2(windowWidth, windowHeight);
        Width = Math.Min(windowWidth, (int)MathF.Ceiling(windowHeight * WidestAspect));
        Height = Math.Min(windowHeight, (int)MathF.Ceiling(windowWidth / NarrowestAspect));
        Camera.Refresh();
        Log.Guard(Resized);
    }

    /// <summary>Converts a window pixel, counted from the top-left corner as systems do, to a screen point.</summary>
    public static Vector2 FromWindow(Vector2 pixel) => new(pixel.X - Margin.X, Height - (pixel.Y - Margin.Y));

    internal static void Reset()
    {
        (Resized, Dpi, UnsafeEdges) = (null, 160, default);
        Resize(540, 960);
    }
}
