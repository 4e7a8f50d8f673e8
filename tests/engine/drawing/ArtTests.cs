using SkiaSharp;
using Svg.Skia;

namespace Kelbrine.Engine.Tests;

public sealed class ArtTests
{
    private const int Side = 96;

    /// <summary>Large pictures that no other test here draws, so none of them has been read before.</summary>
    private static readonly string[] Keys =
        [.. Content.List("art/episodes/fair", "*.svg").Select(path => $"episodes/fair/{Path.GetFileNameWithoutExtension(path)}")];

    [Fact]
    public void A_picture_that_has_been_drawn_keeps_little_of_its_file_and_draws_as_its_file_does()
    {
        using var host = new HeadlessHost();
        Assert.True(Keys.Length >= 20);
        using var scratch = new SKBitmap(Side, Side);
        using var canvas = new SKCanvas(scratch);
        Art.Get("fx/star").Paint(canvas, SKRect.Create(Side, Side));

        var before = GC.GetTotalMemory(forceFullCollection: true);
        Array.ForEach(Keys, key => Art.Get(key).Paint(canvas, SKRect.Create(Side, Side)));
        var kept = GC.GetTotalMemory(forceFullCollection: true) - before;

        // Each parsed file used to stay whole, at hundreds of kilobytes.
        Assert.True(kept < Keys.Length * 8 * 1024, $"{Keys.Length} pictures keep {kept / 1024} KB.");
        foreach (var key in Keys)
        {
            Assert.True(
                Draw(canvas => Art.Get(key).Paint(canvas, SKRect.Create(Side, Side))).SequenceEqual(Draw(canvas => DrawFile(canvas, key))),
                $"\"{key}\" draws differently.");
        }
    }

    private static byte[] Draw(Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(Side, Side);
        using (var canvas = new SKCanvas(bitmap))
        {
            paint(canvas);
        }

        return bitmap.Bytes;
    }

    private static void DrawFile(SKCanvas canvas, string key)
    {
        using var document = SKSvg.CreateFromFile(Content.PathOf($"art/{key}.svg"));
        var picture = document.Picture!;
        canvas.Scale(Side / picture.CullRect.Width, Side / picture.CullRect.Height);
        canvas.DrawPicture(picture);
    }
}
