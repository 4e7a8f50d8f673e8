using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>The picture that covers triangles. Texture coordinates run from (0, 0) at its bottom left to (1, 1).</summary>
public sealed record MeshMaterial(Art Art)
{
    private static readonly Dictionary<Art, SKShader> Textures = [];

    /// <summary>Draws triangles that are given in the canvas's present space.</summary>
    internal void Draw(in DrawContext context, SKVertices triangles, Rgba tint)
    {
        var paint = Paints.ForImage(new ImageLook(tint.WithAlpha(tint.A * context.Alpha), context.Blend));
        paint.Shader = Textures.TryGetValue(Art, out var texture) ? texture : Textures[Art] = CreateTexture();
        context.Canvas.DrawVertices(triangles, SKBlendMode.Modulate, paint);
        paint.Shader = null;
    }

    private SKShader CreateTexture()
    {
        var (width, height) = ((int)MathF.Ceiling(Art.Size.X), (int)MathF.Ceiling(Art.Size.Y));
        using var image = Renderer.Rasterise(width, height, canvas => Art.Paint(canvas, new SKRect(0, 0, width, height)));
        var toUnitSquare = new Matrix3x2(1f / width, 0, 0, -1f / height, 0, 1).ToSkia();
        return image.ToShader(
            SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear), toUnitSquare);
    }
}
