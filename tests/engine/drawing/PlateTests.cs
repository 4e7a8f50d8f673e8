/*
 * Draws shapes off screen and judges them by their pixels and by the bytes the thread allocates.
 * Each frame is a host step followed by a renderer draw onto one raster surface, and a snapshot
 * copies that surface out. One test compares a plate with a box of the same look; the other tells
 * a reused bitmap from a newly painted one by how little a frame allocates.
 */
using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>A plate is a round box kept as a bitmap: it must look like the box, and plates that look alike share pixels.</summary>
public sealed class PlateTests : EngineTest
{
    private static readonly Rgba Cream = new(0.98f, 0.93f, 0.82f);

    [Theory]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(0.37f, -0.21f, 0.6f)]
    [InlineData(0.1f, 0.4f, 5f)]
    public void A_plate_paints_what_a_box_of_the_same_colour_and_corners_paints(float x, float y, float radius)
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Box(Rgba.Black).Sized(12, 16));
        // Destroying the shape and stepping again keeps it out of the next picture. Nothing is
        // drawn after that, so the surface still holds the shape when it is copied.
        byte[] Painted(Drawable shape)
        {
            var node = Stage.Add(shape.Sized(2.5f, 1.5f).At(x, y));
            host.Step();
            Renderer.Draw(surface.Canvas);
            node.Destroy();
            host.Step();
            return Snapshot(surface);
        }

        var box = Painted(new Box(Cream, radius));
        var plate = Painted(new Plate(Cream, radius));

        // The bitmap lands on whole pixels, so at most the soft pixels of the rim may differ.
        var covered = Enumerable.Range(0, box.Length / 4).Count(i => box[4 * i] > 128);
        // Four bytes make a pixel, and the alpha byte is left out. A channel may be off by 26 of
        // 255, about a tenth; with 10,000 covered pixels, at most 499 may differ by more.
        var differing = Enumerable.Range(0, box.Length / 4).Count(i => Enumerable.Range(4 * i, 3).Any(c => Math.Abs(box[c] - plate[c]) > 26));
        Assert.True(differing * 20 < covered, $"{differing} of {covered} pixels differ");
    }

    [Fact]
    public void A_plate_of_the_look_and_size_of_one_let_go_takes_its_bitmap_and_another_colour_paints_its_own()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        long Drawn()
        {
            var before = AllocatedSoFar();
            host.Step();
            Renderer.Draw(surface.Canvas);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var first = Stage.Add(new Plate(Cream, 0.5f).Sized(3, 3));
        var painting = Drawn();
        var painted = Snapshot(surface);
        // The bitmap has to be let go before the second plate asks for one, so a frame runs with
        // the first plate inactive.
        first.Active = false;
        Drawn();

        var second = Stage.Add(new Plate(Cream, 0.5f).Sized(3, 3));
        var taking = Drawn();
        Assert.True(taking * 4 < painting, $"{taking} bytes taking the kept bitmap, {painting} painting one");
        Assert.Equal(painted, Snapshot(surface));

        second.Color = new Rgba(0.2f, 0.4f, 0.9f);
        Drawn();
        var centre = Camera.WorldToScreen(Vector2.Zero);
        // Screen heights count up from the bottom while bitmap rows count down from the top, hence
        // the flipped Y.
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.9f).ToSkia(), surface.PeekPixels().GetPixelColor((int)centre.X, Screen.Height - (int)centre.Y));
    }

    private static byte[] Snapshot(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        return pixels.GetPixelSpan().ToArray();
    }
}
