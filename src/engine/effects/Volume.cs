/*
 * Applies the active effects of a profile to the canvas in list order, so a later effect works on
 * what an earlier one left.
 */
namespace Kelbrine.Engine;

/// <summary>Runs the effects of its profile over everything that has been drawn behind it.</summary>
public sealed class Volume : Drawable
{
    public List<VolumeComponent> Profile { get; } = [];

    protected internal override Rect Describe(in DrawContext context, ref HashCode look) =>
        Camera.RendersPostProcessing && Profile.Exists(static effect => effect.IsActive)
            ? base.Describe(context, ref look)
            : Rect.Empty;

    protected internal override void Draw(in DrawContext context)
    {
        foreach (var effect in Profile)
        {
            if (effect.IsActive)
            {
                // Render takes its area in window pixels, so any transform still set, even by the
                // previous effect, must go first.
                context.Canvas.ResetMatrix();
                effect.Render(context.Canvas, new Rect(Screen.Margin, Screen.Size));
            }
        }
    }
}
