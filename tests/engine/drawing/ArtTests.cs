using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Kelbrine.Engine.Tests;

public sealed partial class ArtTests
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

        // The heap is the whole process's, and the runner's own threads allocate while this runs. Whatever they allocated
        // meanwhile, up to the last count, is taken off what the heap grew by, so what is left is at most what the pictures
        // kept of this thread's work.
        var before = Settled();
        var (allocated, allocatedHere) = (GC.GetTotalAllocatedBytes(precise: true), GC.GetAllocatedBytesForCurrentThread());
        Array.ForEach(Keys, key => Art.Get(key).Paint(canvas, SKRect.Create(Side, Side)));
        var grown = Settled() - before;
        var elsewhere = GC.GetTotalAllocatedBytes(precise: true) - allocated - (GC.GetAllocatedBytesForCurrentThread() - allocatedHere);
        var kept = grown - elsewhere;

        // Each parsed file used to stay whole, at hundreds of kilobytes.
        Assert.True(kept < Keys.Length * 8 * 1024, $"{Keys.Length} pictures keep {kept / 1024} KB.");
        foreach (var key in Keys)
        {
            Assert.True(
                Draw(canvas => Art.Get(key).Paint(canvas, SKRect.Create(Side, Side))).SequenceEqual(Draw(canvas => DrawFile(canvas, key))),
                $"\"{key}\" draws differently.");
        }
    }

    [Fact]
    public void A_picture_read_ahead_paints_a_new_size_as_a_surface_of_its_own_would_allocating_only_the_bitmap()
    {
        using var host = new HeadlessHost();
        var art = Art.Get("cubes/orange-plus");
        art.Prepare();
        art.RasterOf(40, 41);

        // Five sizes, as a hint face that is first shown squashed as its cube lands and then rests.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var made = new[] { art.RasterOf(64, 64), art.RasterOf(53, 53), art.RasterOf(53, 54), art.RasterOf(54, 53), art.RasterOf(54, 54) };
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // With a closure for the painting, the library's image and its pixel view and an object for each size, it came to
        // about 500 bytes a size, and to more as the list of sizes grew.
        Assert.InRange(allocated, 1, made.Length * 128);
        foreach (var bitmap in made)
        {
            using var surface = SKSurface.Create(new SKImageInfo(bitmap.Width, bitmap.Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            art.Paint(surface.Canvas, SKRect.Create(bitmap.Width, bitmap.Height));
            using var own = surface.Snapshot();
            Assert.Equal(own.PeekPixels().GetPixelSpan().ToArray(), bitmap.Image.PeekPixels().GetPixelSpan().ToArray());
            Assert.False(bitmap.IsOpaque);
        }

        Assert.True(Art.Get("backgrounds/level").RasterOf(48, 80).IsOpaque);
    }

    /// <summary>
    /// The bytes in use once everything unreachable is gone. The drawing objects that a parse leaves behind are finalised
    /// before they go, and a collection that stops once the heap shrinks by less than a twentieth, as the runtime's own
    /// forced count does, still counts those of them that were finalised after it.
    /// </summary>
    private static long Settled()
    {
        for (var round = 0; round < 3; round++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>Every picture of the game, as its key.</summary>
    private static IEnumerable<string> AllKeys =>
        Content.List("art", "*.svg", recursive: true).Select(path => path["art/".Length..^".svg".Length]);

    [Fact]
    public void Every_picture_that_stretches_keeps_its_fixed_borders_inside_itself()
    {
        using var host = new HeadlessHost();
        var wrong = AllKeys.Select(Art.Get)
            .Where(art => art.Slice is { } slice
                && (slice.Left + slice.Right > art.Size.X || slice.Top + slice.Bottom > art.Size.Y
                    || new[] { slice.Left, slice.Top, slice.Right, slice.Bottom }.Any(border => border < 0)))
            .Select(art => $"{art.Key} {art.Slice} in {art.Size}");
        Assert.Equal("", string.Join(", ", wrong));
    }

    [Fact]
    public void Every_picture_names_its_gradients_clips_and_shapes_once_and_uses_only_those()
    {
        Assert.True(AllKeys.Count() > 1000);
        List<string> wrong = [];
        foreach (var key in AllKeys)
        {
            var text = Content.ReadText($"art/{key}.svg");
            var ids = Id().Matches(text).Select(match => match.Groups["id"].Value).ToList();
            var missing = Reference().Matches(text).Select(match => match.Groups["id"].Value).Distinct().Except(ids).ToList();
            var twice = ids.CountBy(id => id).Where(id => id.Value > 1).Select(id => id.Key).ToList();
            if (missing.Count > 0 || twice.Count > 0)
            {
                wrong.Add($"{key}: missing {string.Join(" ", missing)}; twice {string.Join(" ", twice)}");
            }
        }

        // A reference to nothing draws the part without its fill or clip, silently.
        Assert.Equal("", string.Join(", ", wrong));
    }

    [GeneratedRegex(@"\bid=""(?<id>[^""]+)""")]
    private static partial Regex Id();

    [GeneratedRegex(@"url\(#(?<id>[^)]+)\)|href=""#(?<id>[^""]+)""")]
    private static partial Regex Reference();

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
