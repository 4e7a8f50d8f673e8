namespace Kelbrine.Foundation;

/// <summary>Points of the screen, and small operations on nodes and sprites.</summary>
public static class SceneUtils
{
    public static string GetGameObjectPath(Node node) => node.HierarchyPath;

    /// <summary>A picture at its own size that stands on its origin.</summary>
    public static Sprite GetSpriteFromTexture(string art) => new Sprite(art).Pivoted(0.5f, 0);

    public static void SetSpriteFromTexture(Sprite sprite, string art, int sortIndexInLayer, DrawLayer? sortLayer = null)
    {
        sprite.Key = art;
        (sprite.Size, sprite.Pivot) = (sprite.Art!.Size, Anchor.Bottom);
        (sprite.SortingOrder, sprite.SortingLayer) = (sortIndexInLayer, sortLayer ?? sprite.SortingLayer);
    }

    /// <summary>Shows a picture as large as fits into the box without changing its shape.</summary>
    public static void SetSpriteOfImage(Sprite image, string art, Vector2 ratioRect)
    {
        image.Key = art;
        var ratio = ratioRect / image.Art!.Size;
        image.Size = image.Art.Size * Math.Min(ratio.X, ratio.Y);
    }

    public static Rect ScreenRect() => Camera.View;

    public static Vector2 PickScreenCenter() => Camera.Position;

    /// <summary>Half way from the screen's centre to the node's, and then up by half the node's height.</summary>
    public static Vector2 PickCenterBetween(Node node) =>
        Camera.Position with { Y = (Camera.Position.Y + node.WorldCenter.Y + node.WorldRect.Height) / 2 };

    /// <summary>Moves the target to the given fractions of a screen-sized rectangle around the centre.</summary>
    public static void SetPositionRelativeToCenter(Node target, Vector2 center, float x, float y) =>
        target.WorldPosition = Rect.Around(center, Camera.View.Size).PointAt(new Vector2(x, y));

    public static void ResizeSpriteByScreenWidth(Sprite sprite) =>
        sprite.Scale = sprite.Scale with { X = Camera.View.Width / sprite.Size.X };

    /// <summary>Lays copies to the right of the sprite and above it until they cover the amount.</summary>
    public static void TileSprite(Sprite sprite, Vector2 amount)
    {
        var size = sprite.Size * Vector2.Abs(sprite.Scale);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Math.Min(size.X, size.Y), nameof(sprite));
        for (var column = 0; column * size.X < amount.X; column++)
        {
            for (var row = column == 0 ? 1 : 0; row * size.Y < amount.Y; row++)
            {
                var copy = new Sprite(sprite.Key, sprite.Size.X, sprite.Size.Y) { Pivot = sprite.Pivot, Scale = sprite.Scale };
                (copy.Tint, copy.SortingLayer, copy.SortingOrder) = (sprite.Tint, sprite.SortingLayer, sprite.SortingOrder);
                copy.SetParent(sprite.Parent);
                copy.LocalPosition = sprite.LocalPosition + new Vector2(column, row) * size;
            }
        }
    }

    /// <summary>The first finger's screen point; zero while nothing touches the screen.</summary>
    public static Vector2 GetCursorPosition() => Input.Touches is [var first, ..] ? first.Position : Vector2.Zero;

    /// <summary>Lends the child to a parent that may be destroyed, and returns the parent that it then goes back to.</summary>
    public static Node? SetProxyParent(Node parentThatCanDie, Node childToSurvive, bool worldPositionStays)
    {
        var proxy = parentThatCanDie.Add(new ProxyParent(childToSurvive) { IgnoresLayout = true });
        childToSurvive.SetParent(proxy, worldPositionStays);
        return proxy.ParentOnDestroy;
    }

    public static Vector2 WorldToCanvasPosition(Vector2 worldPosition, Node canvas) => canvas.ToLocal(worldPosition);

    /// <summary>Measured from the canvas's bottom-left corner.</summary>
    public static Vector2 WorldToCanvasViewportPosition(Vector2 worldPosition, Node canvas) =>
        Camera.WorldToViewport(worldPosition) * canvas.Size;

    public static bool IsInsideGameScreen(Vector2 worldPosition) => Camera.View.Contains(worldPosition);

    public static Vector2 GetWorldCenter(this Node node) => node.WorldCenter;

    public static Vector2 GetWorldDimensions(this Node node) => node.ToWorld(node.Rect.Max) - node.ToWorld(node.Rect.Min);

    /// <summary>Returns how many there were.</summary>
    public static int DestroyAllChildren(this Node node)
    {
        node.Children.ForEach(child => child.Destroy());
        return node.Children.Count;
    }
}
