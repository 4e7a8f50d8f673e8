using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>The pictures of the rows of a list: those shown again, and those prepared before they come into view.</summary>
public sealed class RowPictureTests : EngineTest
{
    private const string Card = "ui/card";

    [Fact]
    public void A_sliced_sprite_of_the_size_of_one_let_go_takes_its_bitmap_and_paints_the_same_pixels()
    {
        using var window = new Window();

        Assert.NotNull(Art.Get(Card).Slice);
        var first = Stage.Add(new Sprite(Card, 6, 2));
        window.Draw();
        var painted = window.Snapshot();
        first.Active = false;
        window.Draw();

        // Borders of another scale paint other pixels, so that sprite paints a bitmap of its own.
        var otherBorders = Stage.Add(new Sprite(Card, 6, 2) { SliceScale = 0.5f });
        var painting = Painted(window.Draw);
        otherBorders.Destroy();
        window.Draw();

        // The same size and borders take the bitmap that was let go, and look as the first one did.
        Stage.Add(new Sprite(Card, 6, 2));
        var taking = Painted(window.Draw);
        Assert.Equal((0, 1), (taking, painting));
        Assert.Equal(painted, window.Snapshot());
    }

    [Fact]
    public void Rows_of_one_look_let_go_together_each_leave_their_bitmap_to_the_rows_that_come_after_them()
    {
        using var window = new Window();

        Node[] Rows(int count) => [.. Enumerable.Range(0, count).Select(i => Stage.Add(new Sprite(Card, 6, 2).At(0, (i * 2.5f) - 4)))];
        var first = Rows(4);
        var painting = Painted(window.Draw);
        var painted = window.Snapshot();
        foreach (var row in first)
        {
            row.Destroy();
        }

        window.Draw();

        // Four rows of the same look come into view at once, as a list scrolls, and none of them paints.
        Rows(4);
        var taking = Painted(window.Draw);
        Assert.Equal(0, taking);
        Assert.InRange(painting, 1, 4);
        Assert.Equal(painted, window.Snapshot());
    }

    [Fact]
    public void A_picture_prepared_for_about_its_size_is_drawn_first_without_being_read_in_that_frame()
    {
        using var window = new Window();
        long FirstDraw(string key)
        {
            var sprite = Stage.Add(new Sprite(key, 2, 2));
            var allocated = Allocated(window.Draw);
            sprite.Destroy();
            return allocated;
        }

        var (prepared, unprepared) = ("resources/chest-gold", "resources/chest-silver");
        Art.Get(prepared).Prepare(new Vector2(64));
        var reading = FirstDraw(unprepared);
        var drawing = FirstDraw(prepared);
        Assert.True(drawing * 4 < reading, $"{drawing} bytes drawing a prepared picture first, {reading} reading one");
    }

    /// <summary>How many pictures the work paints into bitmaps.</summary>
    private static int Painted(Action work)
    {
        var before = Renderer.Rasterised;
        work();
        return Renderer.Rasterised - before;
    }

    /// <summary>A host and a surface of the screen's size that a frame is stepped and drawn on.</summary>
    private sealed class Window : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly SKSurface _surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));

        public void Draw()
        {
            _host.Step();
            Renderer.Draw(_surface.Canvas);
        }

        public byte[] Snapshot()
        {
            using var image = _surface.Snapshot();
            using var pixels = image.PeekPixels();
            return pixels.GetPixelSpan().ToArray();
        }

        public void Dispose()
        {
            _surface.Dispose();
            _host.Dispose();
        }
    }
}
