/*
 * Draws the same scene twice, once through the way under test and once through a reference, and
 * compares the bytes of the two surfaces. The reference is the blitter with a shortcut switched
 * off, or Skia itself. A drawing aims FastBlitter at a canvas, sets Clip, and queues jobs with
 * TryDraw or TryFillBox; Finish carries them out, so pixels are read only after it. Clip and the
 * switches are static and outlive a test, which is why they are put back in finally blocks. Fixed
 * seeds give the same pictures on each run.
 */
using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>The blitter's quicker ways of reading a picture give the very pixels of its general ones.</summary>
public sealed class BlitLoopTests
{
    /// <summary>
    /// Neither side is a multiple of 4 or 8, so a loop that takes pixels in such groups has some
    /// left over at the end of a full row.
    /// </summary>
    private const int Width = 61;
    private const int Height = 47;

    [Fact]
    public void A_picture_moved_by_parts_of_a_pixel_or_stretched_reads_its_rows_side_by_side_to_the_pixels_that_gathering_gives()
    {
        using var host = new HeadlessHost();
        var random = new Random(7);
        using var picture = new Bitmap(Picture(random, 23, 17, isOpaque: false));
        using var solid = new Bitmap(Picture(random, 9, 30, isOpaque: true));
        var backdrop = Picture(random, Width, Height, isOpaque: true);

        // Places over the middle and across every edge of the window, each with a plain and a tinted, faded look.
        (Vector2 At, ImageLook Look)[] draws =
        [
            .. new[] { new Vector2(3.25f, 4.5f), new Vector2(-7.6f, 11.1f), new Vector2(45.3f, -5.7f), new Vector2(50.9f, 36.02f), new Vector2(0.5f, 0.5f) }
                .SelectMany(at => new[] { (at, new ImageLook(Rgba.White)), (at + new Vector2(1.3f, 0.2f), new ImageLook(Rgba.Hex(0xFFA040).WithAlpha(0.6f))) }),
        ];

        // Queues ten blits for each of the ten places and looks: both pictures moved, then one
        // picture under four stretches, smooth and not. The results must be true, since a refused
        // draw would be missing from both surfaces and go unnoticed.
        byte[] Drawn(bool readsSideBySide)
        {
            using var surface = SKSurface.Create(new SKImageInfo(Width, Height));
            surface.Canvas.DrawImage(backdrop, 0, 0, default(SKSamplingOptions));
            BlitLoops.ReadsSideBySide = readsSideBySide;
            Assert.True(FastBlitter.Aim(surface.Canvas));
            FastBlitter.Clip = [new SKRectI(0, 0, Width, Height)];
            foreach (var (at, look) in draws)
            {
                Assert.True(FastBlitter.TryDraw(picture, Matrix3x2.CreateTranslation(at), look, isSmooth: true));
                Assert.True(FastBlitter.TryDraw(solid, Matrix3x2.CreateTranslation(at + new Vector2(8.4f, 2.7f)), look, isSmooth: true));
                foreach (var stretch in new[] { new Vector2(1, 3.1f), new Vector2(1.37f, -2.9f), new Vector2(3.3f, 1.6f), new Vector2(7.9f, 0.7f) })
                {
                    // Scaled first and moved afterwards, so the offset itself is not stretched.
                    // The negative height in the list turns the picture upside down, so its rows
                    // are read backwards.
                    var placed = Matrix3x2.CreateScale(stretch) * Matrix3x2.CreateTranslation(at - new Vector2(9.3f, 6.1f));
                    Assert.True(FastBlitter.TryDraw(picture, placed, look, isSmooth: true));
                    Assert.True(FastBlitter.TryDraw(picture, placed, look, isSmooth: false));
                }
            }

            // Carries out the queued jobs while the window is still set and before the pixels are
            // copied out.
            FastBlitter.Finish();
            FastBlitter.Clip = null;
            return surface.PeekPixels().GetPixelSpan().ToArray();
        }

        try
        {
            var gathered = Drawn(readsSideBySide: false);
            Assert.Equal(gathered, Drawn(readsSideBySide: true));
            using var plain = SKSurface.Create(new SKImageInfo(Width, Height));
            plain.Canvas.DrawImage(backdrop, 0, 0, default(SKSamplingOptions));
            // Two surfaces on which nothing was drawn would be equal as well; this shows that the
            // draws changed the backdrop.
            Assert.NotEqual(plain.PeekPixels().GetPixelSpan().ToArray(), gathered);
        }
        finally
        {
            (BlitLoops.ReadsSideBySide, FastBlitter.Clip) = (true, null);
        }
    }

    [Fact]
    public void A_box_filled_directly_gives_the_librarys_very_pixels_and_one_whose_edge_falls_between_pixels_is_left_to_it()
    {
        using var host = new HeadlessHost();
        var random = new Random(11);
        var backdrop = Picture(random, Width, Height, isOpaque: false);

        // Boxes over the middle and across every edge, faint, half, nearly solid and solid; the last one's edges fall between
        // pixels only outside the window.
        (Rect Box, Rgba Color)[] boxes =
        [
            (new Rect(3, 4, 20, 11), Rgba.Hex(0x3366CC).WithAlpha(0.45f)),
            (new Rect(-5, 20, 30, 40), Rgba.Hex(0xFFA040).WithAlpha(0.02f)),
            (new Rect(40, -6, 30, 30), Rgba.Hex(0x10FF80).WithAlpha(0.5f)),
            (new Rect(33, 30, 28, 17), Rgba.Hex(0xFFFFFF).WithAlpha(0.99f)),
            (new Rect(12, 25, 9, 9), Rgba.Hex(0x804020)),
            (new Rect(-2.5f, -3.25f, Width + 4.1f, Height + 5.6f), Rgba.Hex(0x141538).WithAlpha(0.45f)),
        ];

        using var drawn = SKSurface.Create(new SKImageInfo(Width, Height));
        using var library = SKSurface.Create(new SKImageInfo(Width, Height));
        drawn.Canvas.DrawImage(backdrop, 0, 0, default(SKSamplingOptions));
        library.Canvas.DrawImage(backdrop, 0, 0, default(SKSamplingOptions));
        using var paint = new SKPaint { IsAntialias = true };
        // Whole numbers put the edges of these boxes on pixel borders, which is what lets
        // TryFillBox take them. The colours are random in alpha too, to try the rounding of the
        // blend at many strengths.
        boxes = [.. boxes, .. Enumerable.Range(0, 40).Select(_ => (
            new Rect(random.Next(-4, Width), random.Next(-4, Height), random.Next(1, 30), random.Next(1, 30)),
            new Rgba(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle())))];
        try
        {
            Assert.True(FastBlitter.Aim(drawn.Canvas));
            // The two parts meet at row 30 and cover the window between them. A box that crosses
            // the row is filled in two pieces, and a row blended twice or left out would show, as
            // most colours are see-through.
            FastBlitter.Clip = [new SKRectI(0, 0, Width, 30), new SKRectI(0, 30, Width, Height)];
            foreach (var (box, color) in boxes)
            {
                Assert.True(FastBlitter.TryFillBox(box, color, Blend.Normal));
                paint.Color = color.ToSkia();
                library.Canvas.DrawRoundRect(new SKRect(box.Left, box.Bottom, box.Right, box.Top), 0, 0, paint);
            }

            // An edge at 10.5 lies inside the window and would need a half-covered column, so the
            // box is refused. The next one lies on whole pixels but is additive. Neither may leave
            // a trace, as the surfaces are compared afterwards.
            Assert.False(FastBlitter.TryFillBox(new Rect(10.5f, 10, 5, 5), Rgba.White, Blend.Normal));
            Assert.False(FastBlitter.TryFillBox(new Rect(10, 10, 5, 5), Rgba.White, Blend.Additive));
            FastBlitter.Finish();
        }
        finally
        {
            FastBlitter.Clip = null;
        }

        Assert.Equal(library.PeekPixels().GetPixelSpan().ToArray(), drawn.PeekPixels().GetPixelSpan().ToArray());
    }

    /// <summary>
    /// At least one of the two happens in each row. With neither, the surface would still be alive
    /// and aimed at, and its job would have no reason to be dropped.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Jobs_that_a_failed_frame_leaves_are_dropped_once_their_surface_is_disposed_or_another_is_drawn_on(bool disposes, bool aimsElsewhere)
    {
        using var host = new HeadlessHost();
        using var picture = new Bitmap(Picture(new Random(5), 23, 17, isOpaque: true));
        var info = new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);

        // The pixels outlive their surface here, so that what would have been written into freed memory shows.
        var pixels = GC.AllocateArray<uint>(Width * Height, pinned: true);
        // The surface draws straight into the array, which is pinned so that its address holds,
        // with rows of 61 * 4 = 244 bytes. It has no using because the test itself chooses when to
        // dispose of it.
        var surface = SKSurface.Create(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0), Width * sizeof(uint));
        using var other = SKSurface.Create(info);
        try
        {
            Assert.True(FastBlitter.Aim(surface.Canvas));
            FastBlitter.Clip = [new SKRectI(0, 0, Width, Height)];
            Assert.True(FastBlitter.TryDraw(picture, Matrix3x2.CreateTranslation(4, 5), new ImageLook(Rgba.White), isSmooth: false));

            // As a test that fails half way through a frame leaves it.
            FastBlitter.Clip = null;
            if (disposes)
            {
                surface.Dispose();
            }

            if (aimsElsewhere)
            {
                Assert.True(FastBlitter.Aim(other.Canvas));
            }

            FastBlitter.Finish();
            // The array starts as zeros and the picture is opaque, so a single pixel written by
            // the leftover job would have a non-zero alpha and fail here.
            Assert.All(pixels, pixel => Assert.Equal(0u, pixel));

            // The surface drawn on next gets its own jobs done.
            Assert.True(FastBlitter.Aim(other.Canvas));
            // Set anew, because the failed frame above cleared it.
            FastBlitter.Clip = [new SKRectI(0, 0, Width, Height)];
            Assert.True(FastBlitter.TryDraw(picture, Matrix3x2.CreateTranslation(4, 5), new ImageLook(Rgba.White), isSmooth: false));
            FastBlitter.Finish();
            // The picture covers columns 4 to 26 and rows 5 to 21, so the pixel at (6, 6) lies
            // inside it and must be opaque by now.
            Assert.NotEqual(0u, other.PeekPixels().GetPixelSpan<uint>()[(6 * Width) + 6]);
        }
        finally
        {
            FastBlitter.Clip = null;
            // Also reached when the test has disposed of the surface already; a second Dispose
            // does nothing.
            surface.Dispose();
        }
    }

    /// <summary>Random premultiplied pixels, some of them clear or faint unless the picture is opaque.</summary>
    [Fact]
    public void Copies_under_a_large_picture_that_is_opaque_but_for_its_edges_leave_out_its_opaque_runs_to_the_same_pixels()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        var (width, height) = (320, 280);
        using var backdrop = new Bitmap(Picture(random, width, height, isOpaque: true));
        using var solid = new Bitmap(Picture(random, 90, 60, isOpaque: true));
        using var speck = new Bitmap(Picture(random, 23, 17, isOpaque: false));

        // A tray of 300 by 250 pixels whose edges fade, with a see-through notch in some rows, so that a row's opaque run
        // is its longest, not its first; and a smaller one, under the size whose runs are found.
        using var tray = new Bitmap(Tray(random, 300, 250));
        // The list below puts copies both under and over the trays. It also has a tray at 0.7
        // alpha, through which what lies beneath must still show, and one that hangs over the left
        // and lower edges.
        using var small = new Bitmap(Tray(random, 120, 100));
        (Bitmap Image, Vector2 At, ImageLook Look)[] draws =
        [
            (backdrop, new Vector2(0, 0), new ImageLook(Rgba.White)),
            (solid, new Vector2(-20, 200), new ImageLook(Rgba.White)),
            (speck, new Vector2(40, 30), new ImageLook(Rgba.White)),
            (solid, new Vector2(150, 100), new ImageLook(Rgba.White)),
            (speck, new Vector2(120.5f, 60.25f), new ImageLook(Rgba.Hex(0xFFA040).WithAlpha(0.6f))),
            (tray, new Vector2(12, 18), new ImageLook(Rgba.White)),
            (solid, new Vector2(230, 10), new ImageLook(Rgba.White)),
            (speck, new Vector2(70, 90), new ImageLook(Rgba.White)),
            (small, new Vector2(190, 150), new ImageLook(Rgba.White)),
            (solid, new Vector2(100, 200), new ImageLook(Rgba.White)),
            (tray, new Vector2(60, 40), new ImageLook(Rgba.White.WithAlpha(0.7f))),
            (solid, new Vector2(-30, -10), new ImageLook(Rgba.White)),
            (tray, new Vector2(-40, 120), new ImageLook(Rgba.White)),
        ];

        byte[] Drawn(bool leavesOut, SKRectI[] clip)
        {
            using var surface = SKSurface.Create(new SKImageInfo(width, height));
            // A loud ground: the backdrop hides it wherever the clip reaches, so a run left out by
            // mistake would not match what was drawn in full.
            surface.Canvas.Clear(SKColors.Magenta);
            // Set before the first job is queued, so that the whole drawing is done in one way.
            FastBlitter.LeavesOutCovered = leavesOut;
            Assert.True(FastBlitter.Aim(surface.Canvas));
            FastBlitter.Clip = [.. clip];
            foreach (var (image, at, look) in draws)
            {
                Assert.True(FastBlitter.TryDraw(image, Matrix3x2.CreateTranslation(at), look, isSmooth: true));
            }

            FastBlitter.Finish();
            FastBlitter.Clip = null;
            return surface.PeekPixels().GetPixelSpan().ToArray();
        }

        try
        {
            // The whole window, and the window cut into parts as a frame's damage is.
            foreach (var clip in new[] { new[] { new SKRectI(0, 0, width, height) }, [new SKRectI(0, 0, width, 100), new SKRectI(30, 100, 250, 280)] })
            {
                var drawnOver = Drawn(leavesOut: false, clip);
                // The second clip leaves strips beside its lower part untouched, so runs have to
                // be cut to the part being drawn and nothing may be written outside it.
                Assert.Equal(drawnOver, Drawn(leavesOut: true, clip));
            }
        }
        finally
        {
            (FastBlitter.LeavesOutCovered, FastBlitter.Clip) = (true, null);
        }
    }

    /// <summary>
    /// A picture that is opaque inside a fading border 12 pixels wide, with random colours. In some
    /// rows a single half-clear pixel splits the opaque run in two.
    /// </summary>
    private static SKImage Tray(Random random, int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var pixels = bitmap.GetPixelSpan();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                // Alpha climbs from 0 at the rim by 20 a pixel to 220, then jumps to 255. With a
                // width of 300, a notched row such as 17 is opaque from 12 to 99 and from 101 to
                // 287, so the longer run is the second. In the border the fade wins over the
                // notch.
                var alpha = edge < 12 ? edge * 20 : y % 7 == 3 && x == width / 3 ? 128 : 255;
                var at = 4 * ((y * width) + x);
                for (var channel = 0; channel < 3; channel++)
                {
                    // Next leaves out its upper bound, so a channel reaches alpha at most, as
                    // premultiplied pixels require.
                    pixels[at + channel] = (byte)random.Next(alpha + 1);
                }

                pixels[at + 3] = (byte)alpha;
            }
        }

        return SKImage.FromBitmap(bitmap);
    }

    /// <summary>
    /// The pixels depend on the seed and on how many numbers were drawn before, so making pictures
    /// in another order changes them.
    /// </summary>
    private static SKImage Picture(Random random, int width, int height, bool isOpaque)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var pixels = bitmap.GetPixelSpan();
        // Four bytes a pixel with alpha last, which holds for RGBA and BGRA alike; the colours are
        // random, so their order does not matter.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Unless opaque, about a quarter of the pixels are fully clear, and the others take an
            // alpha from 0 to 255. A clear pixel gets Next(1), which is 0, for its colours too.
            var alpha = isOpaque ? 255 : random.Next(4) == 0 ? 0 : random.Next(256);
            for (var channel = 0; channel < 3; channel++)
            {
                pixels[i + channel] = (byte)random.Next(alpha + 1);
            }

            pixels[i + 3] = (byte)alpha;
        }

        return SKImage.FromBitmap(bitmap);
    }
}
