using SkiaSharp;

namespace Kelbrine.Engine.Tests;

/// <summary>The pictures of the rows of a list: those shown again, and those prepared before they come into view.</summary>
public sealed class RowPictureTests : EngineTest
{
    private const string Card = "ui/card";

    [Fact]
    public void A_sliced_sprite_of_the_size_of_one_let_go_takes_its_bitmap_and_paints_the_same_pixels()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        void Draw()
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        Assert.NotNull(Art.Get(Card).Slice);
        var first = Stage.Add(new Sprite(Card, 6, 2));
        Draw();
        var painted = Snapshot(surface);
        first.Active = false;
        Draw();

        // Borders of another scale paint other pixels, so that sprite paints a bitmap of its own.
        var otherBorders = Stage.Add(new Sprite(Card, 6, 2) { SliceScale = 0.5f });
        var painting = Allocated(Draw);
        otherBorders.Destroy();
        Draw();

        // The same size and borders take the bitmap that was let go, and look as the first one did.
        Stage.Add(new Sprite(Card, 6, 2));
        var taking = Allocated(Draw);
        Assert.True(taking * 4 < painting, $"{taking} bytes taking the kept bitmap, {painting} painting one");
        Assert.Equal(painted, Snapshot(surface));
    }

    [Fact]
    public void Rows_of_one_look_let_go_together_each_leave_their_bitmap_to_the_rows_that_come_after_them()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        void Draw()
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        Node[] Rows(int count) => [.. Enumerable.Range(0, count).Select(i => Stage.Add(new Sprite(Card, 6, 2).At(0, (i * 2.5f) - 4)))];
        var first = Rows(4);
        var painting = Allocated(Draw);
        var painted = Snapshot(surface);
        foreach (var row in first)
        {
            row.Destroy();
        }

        Draw();

        // Four rows of the same look come into view at once, as a list scrolls, and none of them paints.
        Rows(4);
        var taking = Allocated(Draw);
        Assert.True(taking * 4 < painting, $"{taking} bytes taking the kept bitmaps, {painting} painting them");
        Assert.Equal(painted, Snapshot(surface));
    }

    [Fact]
    public void A_picture_prepared_for_about_its_size_is_drawn_first_without_being_read_in_that_frame()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        long FirstDraw(string key)
        {
            var sprite = Stage.Add(new Sprite(key, 2, 2));
            var allocated = Allocated(() =>
            {
                host.Step();
                Renderer.Draw(surface.Canvas);
            });
            sprite.Destroy();
            return allocated;
        }

        var (prepared, unprepared) = ("resources/chest-gold", "resources/chest-silver");
        Art.Get(prepared).Prepare(new Vector2(64));
        var reading = FirstDraw(unprepared);
        var drawing = FirstDraw(prepared);
        Assert.True(drawing * 4 < reading, $"{drawing} bytes drawing a prepared picture first, {reading} reading one");
    }

    private static byte[] Snapshot(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        return pixels.GetPixelSpan().ToArray();
    }
}
