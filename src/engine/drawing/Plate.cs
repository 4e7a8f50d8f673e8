using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// A rounded rectangle of one colour kept as a bitmap, so that it is blitted along with the pictures around it rather
/// than filled on the canvas in the middle of them. Plates of the same colour, corners and size take on the bitmap that
/// another let go, as the rows of a list hand each other on.
/// </summary>
public sealed class Plate : Drawable
{
    private readonly BakedImage _image;
    private PlateLook _look;

    public Plate(Rgba color, float cornerRadius = 0)
    {
        _look = new PlateLook(color, cornerRadius);
        _image = new BakedImage(Paint, () => (_look, null));
    }

    public Rgba Color
    {
        get => _look.Color;
        set => Change(_look with { Color = value });
    }

    /// <summary>Half the shorter side or more gives a pill or a circle.</summary>
    public float CornerRadius
    {
        get => _look.CornerRadius;
        set => Change(_look with { CornerRadius = value });
    }

    internal override bool TracksLook => true;

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(_look);
        return _image.Describe(context, context.Rect, ref look);
    }

    protected internal override void Draw(in DrawContext context) => _image.Draw(context, this, context.Rect);

    protected override void OnDisable() => _image.Invalidate();

    private void Change(PlateLook look)
    {
        if (look != _look)
        {
            _look = look;
            _image.Invalidate();
            LookChanged();
        }
    }

    private void Paint(SKCanvas canvas)
    {
        // The tint and alpha are laid on when the bitmap is blitted, so the bitmap holds the plain colour.
        var rect = Rect;
        var radius = Math.Min(_look.CornerRadius, Math.Min(rect.Width, rect.Height) / 2);
        canvas.Scale(1, -1);
        canvas.DrawRoundRect(rect.ToSkia(), radius, radius, Paints.ForShape(_look.Color, Blend.Normal, 0));
    }

    /// <summary>What a plate's bitmap shows besides its size; two equal looks share one.</summary>
    private sealed record PlateLook(Rgba Color, float CornerRadius);
}
