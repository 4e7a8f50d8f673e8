using SkiaSharp;

namespace Kelbrine.UI;

/// <summary>A dim sheet over the whole screen with holes in it. Touches pass through the holes.</summary>
public sealed class SoftMask : Node
{
    private readonly List<Hole> _holes = [];
    private readonly Painting _sheet;

    public SoftMask()
    {
        (Active, SortingOrder) = (false, UiOrder.MaskOverPopups);
        this.Stretched();

        // Kept as one bitmap, since a board's outline is over a hundred holes and they hardly ever change.
        _sheet = Add(new Painting(Paint).Stretched());
    }

    public int HoleCount => _holes.Count;

    /// <summary>Cuts out a picture's shape, as strongly as its alpha.</summary>
    /// <param name="art">The picture's key.</param>
    /// <param name="worldArea">Asked again whenever the window changes shape.</param>
    public void AddHole(string art, Func<Rect> worldArea)
    {
        _holes.Add(new Hole(Art.Get(art), worldArea));
        _sheet.Repaint();
    }

    public void ClearHoles()
    {
        _holes.Clear();
        _sheet.Repaint();
    }

    public override bool Contains(Vector2 localPoint)
    {
        var point = ToWorld(localPoint);
        return base.Contains(localPoint) && !_holes.Exists(hole => hole.WorldArea().Contains(point));
    }

    private void Paint(SKCanvas canvas)
    {
        canvas.Clear(Palette.Night.ToSkia());
        var toPixels = canvas.TotalMatrix;
        canvas.ResetMatrix();
        using var eraser = new SKPaint();
        eraser.BlendMode = SKBlendMode.DstOut;
        foreach (var (art, worldArea) in _holes)
        {
            var area = worldArea();
            var (from, to) = (ToLocal(area.Min), ToLocal(area.Max));
            var pixels = SKRectI.Round(toPixels.MapRect(new SKRect(from.X, from.Y, to.X, to.Y)));
            if (pixels is { Width: > 0, Height: > 0 })
            {
                canvas.DrawImage(
                    art.RasterOf(pixels.Width, pixels.Height).Image, pixels.Left, pixels.Top, SKSamplingOptions.Default, eraser);
            }
        }
    }

    private sealed record Hole(Art Art, Func<Rect> WorldArea);
}
