using SkiaSharp;

namespace Kelbrine.UI;

/// <summary>The edge of a list's window at which the copy of the player's own row waits.</summary>
public enum PinnedEdge
{
    /// <summary>The row is in view, and its copy lies on it.</summary>
    None,
    Top,
    Bottom,
}

/// <summary>
/// While the copy of the player's own row waits at an edge of a list's window, the window ends at the copy: the rows
/// that scroll on behind it are cut off there, so that the copy covers none of them and none peeks out beside it. While
/// the row is in view, the window is whole again.
/// </summary>
public sealed class PinnedRowClip(Mask window, Node copy)
{
    private PinnedEdge _edge;
    private Rect _shown;

    /// <summary>The copy of the own row that the window ends at.</summary>
    public Node Copy => copy;

    public void Update(PinnedEdge edge)
    {
        var shown = edge == PinnedEdge.None ? window.Rect : Uncovered(edge);
        if (edge == _edge && shown == _shown)
        {
            return;
        }

        (_edge, _shown) = (edge, shown);
        var old = window.Path;
        window.Path = edge == PinnedEdge.None ? null : RoundedPath(shown, window.CornerRadius);
        old?.Dispose();
    }

    /// <summary>The part of the window beyond the copy, in the window's own space.</summary>
    private Rect Uncovered(PinnedEdge edge)
    {
        var rect = window.Rect;
        var copyRect = copy.WorldRect;
        var (low, high) = (window.ToLocal(new Vector2(copyRect.X, copyRect.Y)).Y, window.ToLocal(new Vector2(copyRect.X, copyRect.Top)).Y);
        var (from, to) = edge == PinnedEdge.Bottom ? (MathF.Max(rect.Y, high), rect.Top) : (rect.Y, MathF.Min(rect.Top, low));
        return new Rect(rect.X, from, rect.Width, MathF.Max(0, to - from));
    }

    private static SKPath RoundedPath(Rect rect, float radius)
    {
        using var builder = new SKPathBuilder();
        using var rounded = new SKRoundRect(rect.ToSkia(), radius, radius);
        builder.AddRoundRect(rounded);
        return builder.Detach();
    }
}
