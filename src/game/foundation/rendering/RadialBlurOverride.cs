using SkiaSharp;

namespace Kelbrine.Foundation;

/// <summary>Smears the picture away from the middle of the screen, under a coloured noise.</summary>
public sealed class RadialBlurOverride : VolumeComponent
{
    // Each pass mixes the picture with a zoomed copy of itself, and so doubles the number of samples.
    private const int Passes = 3;
    private const float NoiseCellsPerScreen = 24;
    private const float NarrowestRamp = 0.001f;

    /// <summary>Where the effect begins: 0 is the middle of the screen and 1 a corner.</summary>
    public ClampedFloatParameter Start { get; } = new(0, -1, 2);

    /// <summary>Where it has its full strength.</summary>
    public ClampedFloatParameter End { get; } = new(1, -1, 2);

    /// <summary>How far a corner is smeared, in canvas units. A negative length smears inwards.</summary>
    public ClampedFloatParameter Length { get; } = new(10, -1000, 1000);

    public VolumeParameter<Rgba> NoiseColor { get; } = new(Rgba.Black);

    public ClampedFloatParameter NoiseContrast { get; } = new(0, 0, 2);

    public ClampedFloatParameter NoiseBrightness { get; } = new(0, -1, 1);

    public override bool IsActive =>
        Start.OverrideState || End.OverrideState || Length.OverrideState
        || NoiseColor.OverrideState || NoiseContrast.OverrideState || NoiseBrightness.OverrideState;

    protected override void Render(SKCanvas canvas, Rect area)
    {
        var radius = area.Size.Length() / 2;
        using var smear = CreateSmear(area.Center, Length.Effective * area.Height / UiCanvas.Height / radius);
        canvas.SaveLayer(new SKCanvasSaveLayerRec { Backdrop = smear });
        DrawNoise(canvas, area);
        FadeTowardsMiddle(canvas, area.Center, radius);
        canvas.Restore();
    }

    private static SKImageFilter? CreateSmear(Vector2 center, float reach)
    {
        SKImageFilter? smear = null;
        for (var pass = 1; pass <= Passes; pass++)
        {
            var zoom = MathF.Exp(reach / (1 << pass));
            using var sharper = smear;
            using var zoomed = SKImageFilter.CreateMatrix(
                SKMatrix.CreateScale(zoom, zoom, center.X, center.Y), new SKSamplingOptions(SKFilterMode.Linear), sharper);
            smear = SKImageFilter.CreateArithmetic(0, 0.5f, 0.5f, 0, enforcePMColor: true, zoomed, sharper);
        }

        return smear;
    }

    private void DrawNoise(SKCanvas canvas, Rect area)
    {
        var (color, contrast, frequency) = (NoiseColor.Effective, NoiseContrast.Effective, NoiseCellsPerScreen / area.Height);
        using var noise = SKShader.CreatePerlinNoiseFractalNoise(frequency, frequency, numOctaves: 2, seed: 0);

        // The noise lies around one half, and decides only how much of the colour shows.
        using var dye = SKColorFilter.CreateColorMatrix(
        [
            0, 0, 0, 0, color.R,
            0, 0, 0, 0, color.G,
            0, 0, 0, 0, color.B,
            0, 0, 0, color.A * contrast, color.A * (NoiseBrightness.Effective - contrast / 2),
        ]);
        using var paint = new SKPaint();
        (paint.Shader, paint.ColorFilter) = (noise, dye);
        canvas.DrawPaint(paint);
    }

    private void FadeTowardsMiddle(SKCanvas canvas, Vector2 center, float radius)
    {
        var start = Start.Effective;
        var end = End.Effective == start ? start + NarrowestRamp : End.Effective;
        float[] stops = [0, Maths.Clamp01(Math.Min(start, end)), Maths.Clamp01(Math.Max(start, end)), 1];
        var strengths = Array.ConvertAll(stops, stop => Rgba.White.WithAlpha((stop - start) / (end - start)).ToSkia());
        using var ramp = SKShader.CreateRadialGradient(center.ToSkia(), radius, strengths, stops, SKShaderTileMode.Clamp);
        using var paint = new SKPaint();
        (paint.Shader, paint.BlendMode) = (ramp, SKBlendMode.DstIn);
        canvas.DrawPaint(paint);
    }
}
