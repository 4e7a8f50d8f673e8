using SkiaSharp;

namespace Kelbrine.Engine.Tests;

public sealed class DrawingTests : EngineTest
{
    private static readonly Rgba Red = new(1, 0, 0);
    private static readonly Rgba Green = new(0, 1, 0);

    [Fact]
    public void Layer_beats_order_and_order_beats_the_tree()
    {
        using var host = new HeadlessHost();
        var front = Stage.Add(new Box(Red).Sized(1, 1).Sorted(new DrawLayer("Front", 1), -5));
        Stage.Add(new Box(Green).Sized(1, 1).Sorted(DrawLayer.Default, 40_000));
        Stage.Add(new Box(Rgba.White).Sized(1, 1));

        Assert.Equal(SKColors.Red, PixelAt(Vector2.Zero));
        front.Visible = false;
        Assert.Equal(SKColors.Lime, PixelAt(Vector2.Zero));
    }

    [Fact]
    public void A_mask_clips_and_a_dim_has_holes()
    {
        using var host = new HeadlessHost();
        Stage.Add(new Mask { new Box(Red).Sized(9, 9) }.Sized(2, 2));
        var hole = Stage.Add(new Box(Rgba.White) { Visible = false }.Sized(4, 1));
        Stage.Add(new Dim(Green).Sized(9, 9)).Holes.Add(hole);

        Assert.Equal(
            [SKColors.Red, Renderer.Background.ToSkia(), SKColors.Lime], new Vector2[] { new(0, 0), new(1.5f, 0), new(0, 0.8f) }.Select(PixelAt));
    }

    [Fact]
    public void A_frame_in_which_nothing_changes_allocates_nothing()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var canvas = surface.Canvas;
        BuildBusyScene();
        var allocated = 0L;
        for (var frame = 0; frame < 200; frame++)
        {
            allocated = frame == 150 ? AllocatedSoFar() : allocated;
            host.Step();
            Renderer.Draw(canvas);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    [Fact]
    public void A_frame_that_looks_like_the_last_is_not_drawn_until_something_moves_or_the_picture_is_lost()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var cube = Stage.Add(new Sprite("cubes/red", 1, 1));
        var drawn = new List<bool>();
        void Frame(Action? change = null)
        {
            change?.Invoke();
            host.Step();
            drawn.Add(Renderer.Draw(surface.Canvas));
        }

        for (var frame = 0; frame < 40; frame++)
        {
            Frame();
        }

        drawn.Clear();
        Frame();
        Frame(() => cube.Position = new Vector2(0.5f, 0));
        var changed = Renderer.Changed?.Sum(rect => rect.Width * rect.Height);
        Frame();
        Frame(Renderer.Invalidate);
        Assert.Null(Renderer.Changed);
        Frame();
        Assert.Equal([false, true, false, true, false], drawn);

        // Only the tiles around the cube, where it was and where it is, are shown again.
        Assert.InRange(changed ?? int.MaxValue, 1, Screen.Width * Screen.Height / 10);
    }

    [Fact]
    public void A_small_picture_that_moves_has_little_more_than_its_own_pixels_drawn_again()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var side = 20 * UiCanvas.Height / Screen.Height;
        var cube = Stage.Add(new UiCanvas()).Add(new Sprite("cubes/red").Sized(side, side));
        Frames(host, surface, 40);

        // Twenty pixels a side, moved by four: where it was and where it is, with the edge that smoothing needs, rounded out
        // to the damage's cells, and not to a block many times its size.
        cube.Position += new Vector2(4 * UiCanvas.Height / Screen.Height, 0);
        host.Step();
        Assert.True(Renderer.Draw(surface.Canvas));
        Assert.InRange(Renderer.Changed?.Sum(rect => rect.Width * rect.Height) ?? int.MaxValue, 24 * 20, 48 * 40);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 30)]
    public void A_picture_of_a_part_that_is_mostly_margin_has_only_its_inked_pixels_drawn_again(bool isMirrored, float degrees)
    {
        // The eyes of a figure, drawn on a canvas of the whole figure: a band across the middle of their box.
        using var game = QuickWindow.OverBackdrop();
        var side = 64 * UiCanvas.Height / Screen.Height;
        var eyes = Stage.Add(new UiCanvas()).Add(new Sprite("mascots/cat-eyes-open") { FlipX = isMirrored, Rotation = degrees }.Sized(side, side));
        game.Frames(40);

        var boxes = new List<int>();
        for (var step = 0; step < 6; step++)
        {
            eyes.Position += new Vector2(3 * UiCanvas.Height / Screen.Height, 0);
            game.Host.Step();
            Assert.True(Renderer.Draw(game.Surface.Canvas));
            boxes.Add(Renderer.Changed?.Sum(rect => rect.Width * rect.Height) ?? int.MaxValue);
        }

        // Where it was and where it is, three pixels apart, would be some 67 by 64 pixels or more with its whole box.
        Assert.InRange(boxes.Max(), 1, 67 * 64 * 3 / 4);

        // A turned picture drawn afresh is sampled a little differently from one laid frame after frame, whose pixels are
        // kept, as it always was.
        AssertNearlyAsDrawnAfresh(game.Surface, degrees == 0 ? 0 : 12);
    }

    [Fact]
    public void Rays_turned_by_less_than_brings_them_to_another_of_their_angles_are_not_drawn_again()
    {
        using var game = QuickWindow.OverBackdrop();
        var side = 96 * UiCanvas.Height / Screen.Height;
        var rays = Stage.Add(new UiCanvas()).Add(new Sprite("fx/rays").Sized(side, side));
        bool Turn(float degrees)
        {
            rays.Rotation += degrees;
            game.Host.Step();
            return Renderer.Draw(game.Surface.Canvas);
        }

        // Turning, they are laid at the nearest of their angles, which lie about a third of a degree apart at this size. A
        // turn of less than half as much moves their corners by more than a held picture may lag, and reaches the next angle
        // in fewer than half of the frames.
        for (var frame = 0; frame < 60; frame++)
        {
            Turn(0.25f);
        }

        var drawn = Enumerable.Range(0, 20).Count(_ => Turn(0.12f));
        Assert.InRange(drawn, 4, 12);

        // Laid at the nearest angle, the rim lies up to an eighth of a pixel from where a picture drawn afresh has it.
        AssertNearlyAsDrawnAfresh(game.Surface, 48);
    }

    [Fact]
    public void What_an_opaque_picture_over_the_window_hides_or_a_mask_cuts_off_is_neither_damaged_nor_drawn()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var hidden = Stage.Add(new Sprite("cubes/red", 2, 2));
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Mask().Stretched()).Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        var window = screen.Add(new Mask().Sized(200, 200));
        var column = window.Add(new Box(Red).Sized(100, 800));
        bool Frame(Action change)
        {
            change();
            host.Step();
            return Renderer.Draw(surface.Canvas);
        }

        var drawn = Enumerable.Range(0, 80).Select(_ => Frame(() => hidden.Rotation += 7)).ToList();
        Assert.All(drawn.Skip(60), Assert.False);

        // A tall column sliding through a small window shows again only the tiles of the window.
        var changed = Enumerable.Range(0, 10).Select(_ =>
        {
            Frame(() => column.Position += new Vector2(0, 20));
            return Renderer.Changed?.Sum(rect => rect.Width * rect.Height) ?? int.MaxValue;
        }).Max();
        Assert.InRange(changed, 1, 6 * 6 * 32 * 32);

        AssertNearlyAsDrawnAfresh(surface, 12);
    }

    [Fact]
    public void A_list_sliding_between_a_header_and_a_footer_shows_only_its_window_and_leaves_nothing_stale()
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        screen.Add(new Sprite("ui/card").Banded(1, 300, 0));
        screen.Add(new Sprite("ui/card").Banded(0, 300, 0));
        var window = screen.Add(new Mask().Stretched(new Insets(16, 320, 16, 320)));
        var rows = window.Add(new Node("Rows").Stretched());
        for (var i = 0; i < 12; i++)
        {
            rows.Add(new Sprite(i % 2 == 0 ? "ui/card" : "cubes/red").Pinned(Anchor.Top, 0, -20 - (i * 150)).Sized(1200, 140));
        }

        void Frame()
        {
            rows.Position += new Vector2(0, 23);
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        for (var frame = 0; frame < 20; frame++)
        {
            Frame();
        }

        // Most of the window changes each frame, yet it is one rectangle, and what stays is not drawn again.
        var shown = new List<int>();
        for (var frame = 0; frame < 8; frame++)
        {
            Frame();
            shown.Add(Renderer.Changed?.Sum(rect => rect.Width * rect.Height) ?? int.MaxValue);
        }

        Assert.All(shown, area => Assert.InRange(area, Screen.Width * Screen.Height * 6 / 10, Screen.Width * Screen.Height * 9 / 10));
        var kept = surface.PeekPixels().GetPixelSpan().ToArray();
        using var whole = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Renderer.Draw(whole.Canvas);
        Assert.Null(Renderer.Changed);
        Assert.Equal(whole.PeekPixels().GetPixelSpan().ToArray(), kept);
    }

    [Fact]
    public void Rows_drawn_as_pictures_while_their_list_scrolls_leave_what_drawing_whole_gives_and_at_rest_are_drawn_part_by_part()
    {
        // The same scroll, with a row that fades as it goes, drawing only what changed and drawing every frame whole.
        var (inParts, whole) = (Scroll(isWhole: false, fades: true), Scroll(isWhole: true, fades: true));
        Assert.Equal(whole.Moving, inParts.Moving);
        Assert.True(inParts.MovingBytes == 0, $"{inParts.MovingBytes} bytes a frame while the rows' pictures are copied");
        Assert.True(inParts.Pictures >= 6, $"{inParts.Pictures} rows drawn from pictures");

        // Once the list stops, each row is drawn part by part again, as a row that draws no picture is.
        Assert.Equal(whole.Resting, inParts.Resting);
        Assert.Equal(Scroll(isWhole: true, fades: true, drawsAsPictures: false).Resting, inParts.Resting);

        // The pictures, and what their opaque bands and the opaque runs of their rows leave undrawn under them, show what
        // drawing each row item by item in its place from its origin, and all that lies under it and over it, shows.
        var copied = Scroll(isWhole: false, fades: false).Moving;
        try
        {
            Renderer.Pictures.CopiesPictures = false;
            Assert.Equal(Scroll(isWhole: false, fades: false).Moving, copied);
        }
        finally
        {
            Renderer.Pictures.CopiesPictures = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_row_that_comes_into_a_scrolling_list_goes_into_its_picture_in_its_first_frame_but_not_beside_rows_at_rest(bool scrolls)
    {
        using var game = new QuickWindow();
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        var rows = screen.Add(new Mask().Stretched(new Insets(16, 320, 16, 320))).Add(new Node("Rows").Stretched());
        Node Row(int i)
        {
            var row = rows.Add(new Node($"Row{i}") { DrawsAsPicture = true }.Pinned(Anchor.Top, 0, -20 - (i * 150)).Sized(1000, 140));
            row.Add(new Sprite("ui/card").Stretched());
            row.Add(new Label($"Player {i}", new TextStyle(50, Rgba.Hex(0x1F2050))).Pinned(Anchor.Left, 200, 0).Sized(500, 80));
            return row;
        }

        var shown = Enumerable.Range(0, 6).Select(Row).ToList();
        void Frame()
        {
            // Scrolled, the rows all move as one; otherwise only the first moves, on its own.
            if (scrolls)
            {
                rows.Position += new Vector2(0, 23.4f);
            }
            else
            {
                shown[0].Position += new Vector2(23.4f, 0);
            }

            game.Host.Step();
            Renderer.Draw(game.Surface.Canvas);
        }

        for (var frame = 0; frame < 6; frame++)
        {
            Frame();
        }

        Assert.Equal(scrolls, Renderer.Pictures.PictureOf(shown[3])?.IsDrawn ?? false);
        var coming = Row(6);
        Frame();
        Assert.Equal(scrolls, Renderer.Pictures.PictureOf(coming)?.IsDrawn ?? false);
    }

    [Fact]
    public void Rows_scrolling_in_a_window_that_grows_or_shrinks_keep_their_pictures_and_show_only_what_the_window_lets_through()
    {
        // Each change of the window's height, as a row pinned at its edge comes and goes, leaves every row's picture as it
        // was drawn, and each frame as one drawn whole. A first run makes the bitmaps that both then find.
        ResizeScrolledWindow(isWhole: false);
        var (inParts, redrawn) = ResizeScrolledWindow(isWhole: false);
        Assert.Equal(0, redrawn);
        var (whole, _) = ResizeScrolledWindow(isWhole: true);
        Assert.Equal(whole.Count, inParts.Count);
        for (var frame = 0; frame < whole.Count; frame++)
        {
            Assert.True(whole[frame] == inParts[frame], $"frame {frame} differs");
        }
    }

    /// <summary>
    /// Rows scrolling in a window whose height changes every few frames: a hash of the window's pixels in each frame, and
    /// how many times a row's picture was drawn again while the window changed.
    /// </summary>
    private static (List<string> Shown, int Redrawn) ResizeScrolledWindow(bool isWhole)
    {
        using var game = new QuickWindow();
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        var window = screen.Add(new Mask().Stretched(new Insets(16, 320, 16, 320)));
        var rows = window.Add(new Node("Rows").Stretched());
        var lines = Enumerable.Range(0, 8).Select(i =>
        {
            var row = rows.Add(new Node($"Row{i}") { DrawsAsPicture = true }.Pinned(Anchor.Top, 0, -20 - (i * 150)).Sized(1000, 140));
            row.Add(new Sprite("ui/card").Stretched());
            row.Add(new Label($"Player {i}", new TextStyle(50, Rgba.Hex(0x1F2050))).Pinned(Anchor.Left, 200, 0).Sized(500, 80));
            return row;
        }).ToList();

        var shown = new List<string>();
        void Frame()
        {
            rows.Position += new Vector2(0, 23.4f);
            game.Host.Step();
            if (isWhole)
            {
                Renderer.Invalidate();
            }

            Renderer.Draw(game.Surface.Canvas);
            shown.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(game.Surface.PeekPixels().GetPixelSpan())));
        }

        for (var frame = 0; frame < 6; frame++)
        {
            Frame();
        }

        var redrawn = 0;
        foreach (var change in new[] { -60f, 60f, -120f, 90f })
        {
            var looks = lines.Select(row => Renderer.Pictures.PictureOf(row) is { IsDrawn: true } picture ? picture.Look : 0).ToList();
            Assert.Contains(looks, look => look != 0);
            window.SizeDelta += new Vector2(0, change);
            Frame();
            redrawn += lines.Where((row, i) => looks[i] != 0 && Renderer.Pictures.PictureOf(row)!.Look != looks[i]).Count();
            Frame();
            Frame();
        }

        return (shown, redrawn);
    }

    [Theory]
    [InlineData(23.4f)]
    [InlineData(0)]
    public void What_has_not_changed_since_the_last_frame_tells_its_look_again_and_each_change_shows_in_the_next_frame(float step)
    {
        // The same changes to rows that scroll, drawn from their pictures, or that rest, each thing drawn on its own: with what
        // has not changed telling its look again, and with every look told afresh in each frame, they show the same in
        // every frame. Two first runs make the bitmaps that both then find.
        ChangeRows(step, []);
        ChangeRows(step, []);
        var retold = new List<int>();
        var kept = ChangeRows(step, retold);
        try
        {
            (Renderer.RetellsLooks, DrawList.KeepsBranches) = (false, false);
            var told = ChangeRows(step, []);
            Assert.Equal(told.Count, kept.Count);
            for (var frame = 0; frame < told.Count; frame++)
            {
                Assert.True(told[frame] == kept[frame], $"frame {frame} differs");
            }
        }
        finally
        {
            (Renderer.RetellsLooks, DrawList.KeepsBranches) = (true, true);
        }

        // Between the changes, the rows in view that have only moved, or the things that rest, tell what they told before.
        Assert.True(retold.Count(count => count >= (step > 0 ? 4 : 20)) >= 10, string.Join(", ", retold));
    }

    /// <summary>
    /// Rows of a panel, a plate, a box, a text and an icon, scrolling by the step each frame or resting, with a change to
    /// one of the rows in view every few frames: a hash of the window's pixels in each frame.
    /// </summary>
    private static List<string> ChangeRows(float step, List<int> retold)
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);

        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        var window = screen.Add(new Mask().Stretched(new Insets(16, 120, 16, 120)));
        var rows = window.Add(new Node("Rows").Stretched());
        var (cards, names, icons, boxes, plates) = (new List<Sprite>(), new List<Label>(), new List<Sprite>(), new List<Box>(), new List<Plate>());
        var lines = new List<Node>();
        for (var i = 0; i < 40; i++)
        {
            var row = rows.Add(new Node($"Row{i}") { DrawsAsPicture = true }.Pinned(Anchor.Top, 0, -20 - (i * 150)).Sized(1000, 140));
            cards.Add(row.Add(new Sprite("ui/card").Stretched()));
            plates.Add(row.Add(new Plate(Rgba.Hex(0x3366CC), 12).Pinned(Anchor.Right, -40, 0).Sized(120, 90)));
            boxes.Add(row.Add(new Box(Rgba.Hex(0xCC3366)).Pinned(Anchor.Right, -200, 0).Sized(60, 60)));
            names.Add(row.Add(new Label($"Player {i}", new TextStyle(50, Rgba.Hex(0x1F2050))).Pinned(Anchor.Left, 160, 0).Sized(420, 80)));
            icons.Add(row.Add(Sprite.Icon("cubes/red", 90).Pinned(Anchor.Left, 40, 0)));
            lines.Add(row);
        }

        // The row nearest the middle of the window, which scrolling rows bring into view one after another.
        int Shown() => Enumerable.Range(0, lines.Count).MinBy(i => Math.Abs(lines[i].WorldPosition.Y - window.WorldPosition.Y));
        var other = screen.Add(new Mask().Pinned(Anchor.Bottom, 0, 60).Sized(300, 100));
        var hidden = new Node("Hidden") { Paused = true };
        Node? paused = null;

        // Each of the settings that a look hangs on, of the drawables themselves and of the nodes, and a text made larger,
        // whose bitmap is made again for its new size.
        Action[] changes =
        [
            () => names[3].Text = "Renamed",
            () => names[3].Style = new TextStyle(44, Rgba.Hex(0x802020)),
            () => names[3].Scale = new Vector2(1.2f),
            () => icons[3].Tint = Rgba.Hex(0x80FF80),
            () => icons[3].Key = "cubes/blue",
            () => icons[3].FlipX = true,
            () => icons[3].Fit = SpriteFit.Stretch,
            () => cards[3].Flash = 0.5f,
            () => cards[4].IsGreyed = true,
            () => cards[4].Blend = Blend.Additive,
            () => boxes[4].Color = Rgba.Hex(0x20A020),
            () => boxes[4].CornerRadius = 20,
            () => boxes[4].OutlineWidth = 4,
            () => plates[4].Color = Rgba.Hex(0xE0A020),
            () => plates[4].CornerRadius = 40,
            () => icons[4].Position += new Vector2(7, 3),
            () => icons[4].Visible = false,
            () => boxes[5].Alpha = 0.5f,
            () => plates[5].Active = false,
            () => names[5].SizeDelta += new Vector2(-200, 0),

            // Every row's bitmaps made again at a new size.
            () => rows.Scale = new Vector2(1.15f),
            () => rows.Scale = Vector2.One,

            // What the walk of the tree reads, which a branch that has not changed keeps: things added, taken away, moved
            // to another row, put in another order, masked, switched, paused, covered, resized, faded.
            () => lines[Shown()].Add(new Box(Rgba.Hex(0x20A0A0)).Pinned(Anchor.Left, 600, 0).Sized(50, 50)),
            () => names[Shown()].SetParent(null),
            () => icons[Shown()].SetParent(lines[Shown() + 1]),
            () => cards[Shown()].SiblingIndex = 4,
            () => boxes[Shown()].SortingOrder = 3,
            () => plates[Shown()].SortingLayer = new DrawLayer("Front", 5),
            () => icons[Shown()].MaskedBy = other,
            () => other.Position += new Vector2(80, 200),
            () => window.SizeDelta += new Vector2(0, -60),
            () => lines[Shown()].SizeDelta += new Vector2(-300, 0),
            () => (paused = lines[Shown()]).Paused = true,
            () => paused!.Paused = false,
            () => lines[Shown()].Covered = true,
            () => lines[Shown()].Alpha = 0.6f,
            () => lines[Shown()].Active = false,
            () => lines[Shown()].DrawsAsPicture = false,
            () => cards[Shown()].Rotation = 4,
            () => boxes[Shown()].Pivot = Anchor.TopLeft,
            () => hidden.SetParent(lines[Shown()]),
            () => hidden.Add(new Box(Rgba.Hex(0xA0A020)).Sized(80, 80)),
            () => hidden.Paused = false,
            () => lines[Shown()].Destroy(),
            () => rows.Visible = false,
            () => rows.Visible = true,
        ];

        var shown = new List<string>();
        void Frame()
        {
            rows.Position += new Vector2(0, step);
            host.Step();
            Renderer.Draw(surface.Canvas);
            shown.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(surface.PeekPixels().GetPixelSpan())));
            retold.Add(step > 0 ? Renderer.Retold : Renderer.RetoldItems);
        }

        for (var frame = 0; frame < 6; frame++)
        {
            Frame();
        }

        foreach (var change in changes)
        {
            change();
            for (var frame = 0; frame < 4; frame++)
            {
                Frame();
            }
        }

        return shown;
    }

    /// <summary>
    /// A list of rows, each a panel with a text and an icon, scrolling below a header and then coming to rest: the picture
    /// of the window while it scrolls and once it rests.
    /// </summary>
    private static (byte[] Moving, byte[] Resting, long MovingBytes, int Pictures) Scroll(bool isWhole, bool fades, bool drawsAsPictures = true)
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        screen.Add(new Sprite("ui/card").Banded(1, 300, 0));
        var window = screen.Add(new Mask().Stretched(new Insets(16, 320, 16, 320)));
        var rows = window.Add(new Node("Rows").Stretched());
        var (shown, names) = (new List<Node>(), new List<Label>());
        for (var i = 0; i < 12; i++)
        {
            var row = rows.Add(new Node($"Row{i}") { DrawsAsPicture = drawsAsPictures }.Pinned(Anchor.Top, 0, -20 - (i * 150)).Sized(1000, 140));
            row.Add(new Sprite("ui/card").Stretched());
            names.Add(row.Add(new Label($"Player {i}", new TextStyle(50, Rgba.Hex(0x1F2050))).Pinned(Anchor.Left, 200, 0).Sized(500, 80)));
            row.Add(Sprite.Icon("cubes/red", 90).Pinned(Anchor.Left, 40, 0));
            shown.Add(row);
        }

        // Over the rows, drawn after them: what lies under their pictures may be left out, never what lies over them.
        window.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Pinned(Anchor.Right, -40, 0).Sized(160, 120));

        void Frame(float step)
        {
            rows.Position += new Vector2(0, step);
            host.Step();
            if (isWhole)
            {
                Renderer.Invalidate();
            }

            Renderer.Draw(surface.Canvas);
        }

        byte[] Pixels() => surface.PeekPixels().GetPixelSpan().ToArray();
        for (var frame = 0; frame < 20; frame++)
        {
            // A row whose text changes as it scrolls draws its picture again; one that fades is drawn item by item.
            if (frame == 16)
            {
                names[5].Text = "Renamed";
            }

            shown[6].Alpha = fades ? 1 - (frame * 0.02f) : 1;
            Frame(23.4f);
        }

        var bytes = Allocated(() => Frame(23.4f));
        var (moving, pictures) = (Pixels(), shown.Count(row => Renderer.Pictures.PictureOf(row)?.Image is not null));
        Frame(0);
        Frame(0);
        return (moving, Pixels(), bytes, pictures);
    }

    [Fact]
    public void Things_that_come_and_go_in_every_frame_leave_what_drawing_each_frame_whole_gives()
    {
        // With a thing more or fewer than in the frame before, each tile's look is mixed from everything drawn over it. A
        // first run makes the bitmaps that both then find.
        ComeAndGo(isWhole: false);
        var (inParts, whole) = (ComeAndGo(isWhole: false), ComeAndGo(isWhole: true));
        Assert.Equal(whole.Frames.Count, inParts.Frames.Count);
        for (var frame = 0; frame < whole.Frames.Count; frame++)
        {
            Assert.True(whole.Frames[frame].SequenceEqual(inParts.Frames[frame]), $"frame {frame} differs");
        }

        Assert.True(inParts.InParts >= 20, $"{inParts.InParts} frames drawn in parts");
    }

    private static (List<byte[]> Frames, int InParts) ComeAndGo(bool isWhole)
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var screen = Stage.Add(new UiCanvas());
        screen.Add(new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover }.Stretched());
        var cubes = Enumerable.Range(0, 9)
            .Select(i => screen.Add(new Sprite("cubes/red").Pinned(Anchor.TopLeft, 60 + (i % 3 * 310), -80 - (i / 3 * 420)).Sized(150 + (i * 9), 150)))
            .ToList();
        game.Frames(10);
        var (frames, inParts) = (new List<byte[]>(), 0);
        for (var frame = 0; frame < 40; frame++)
        {
            // One goes or comes back, one slides by parts of a pixel, and one overlaps another that stays.
            cubes[frame * 4 % 9].Active = !cubes[frame * 4 % 9].Active;
            cubes[frame % 9].Position += new Vector2(3.3f, frame % 2 == 0 ? 41 : -37);
            host.Step();
            if (isWhole)
            {
                Renderer.Invalidate();
            }

            Renderer.Draw(surface.Canvas);
            inParts += Renderer.Changed is null ? 0 : 1;
            frames.Add(surface.PeekPixels().GetPixelSpan().ToArray());
        }

        return (frames, inParts);
    }

    [Fact]
    public void A_window_that_a_path_cuts_to_a_rectangle_is_drawn_as_a_rectangular_one_and_shows_nothing_beyond_it()
    {
        using var host = new HeadlessHost();
        using var quick = new QuickRastering();
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var window = Stage.Add(new Mask().Sized(8, 10));
        for (var i = 0; i < 6; i++)
        {
            window.Add(new Sprite("ui/card", 7, 1.6f).At(0.2f, 4.1f - (i * 1.7f)));
        }

        var probe = window.Add(new BlitterProbe().Sized(1, 1).At(0, -3));
        uint[] Drawn()
        {
            using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
            host.Step();
            Renderer.Draw(surface.Canvas);
            return surface.PeekPixels().GetPixelSpan<uint>().ToArray();
        }

        // What is compared must hang on the window alone, not on which frame a sharper bitmap comes in: the background's
        // comes a few frames late, and in a frame that has less time, later still. So the screen settles first.
        var last = Drawn();
        for (var frame = 0; frame < 30; frame++)
        {
            var next = Drawn();
            if (next.AsSpan().SequenceEqual(last))
            {
                break;
            }

            last = next;
        }

        probe.Copied.Clear();

        // The lower part of the window, as a list's window is shortened by a row pinned at its top.
        var kept = new Rect(-4, -5, 8, 6.3f);

        // The pictures first come to rest at their sharpest, which a frame may put off, so that the frames compared differ
        // only where the window does.
        for (var frame = 0; frame < 3; frame++)
        {
            Drawn();
        }

        probe.Copied.Clear();
        var whole = Drawn();
        using var builder = new SKPathBuilder();
        builder.AddRect(kept.ToSkia());
        window.Path = builder.Detach();
        var cut = Drawn();
        window.Visible = false;
        var bare = Drawn();

        var (low, high) = (Camera.WorldToScreen(kept.Min), Camera.WorldToScreen(kept.Max));
        var (inside, outside) = (0, 0);
        for (var y = 0; y < Screen.Height; y++)
        {
            for (var x = 0; x < Screen.Width; x++)
            {
                var (across, up) = (x + 0.5f, Screen.Height - y - 0.5f);
                var isInside = across > low.X + 1 && across < high.X - 1 && up > low.Y + 1 && up < high.Y - 1;
                var isOutside = across < low.X - 1 || across > high.X + 1 || up < low.Y - 1 || up > high.Y + 1;
                var i = (y * Screen.Width) + x;
                (inside, outside) = (inside + (isInside && cut[i] != whole[i] ? 1 : 0), outside + (isOutside && cut[i] != bare[i] ? 1 : 0));
            }
        }

        Assert.Equal((0, 0), (inside, outside));
        Assert.Equal([true, true], probe.Copied);
    }

    [Fact]
    public void A_creeping_sprite_is_drawn_again_only_each_eighth_of_a_pixel_and_then_exactly_where_it_stops()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var cube = Stage.Add(new Sprite("cubes/red", 1, 1));
        var ear = Stage.Add(new Sprite("mascots/cat-ear-left", 2, 2).At(3, 3));
        bool Frame(Action? change = null)
        {
            change?.Invoke();
            host.Step();
            return Renderer.Draw(surface.Canvas);
        }

        for (var frame = 0; frame < 40; frame++)
        {
            Frame();
        }

        // A fiftieth of a pixel a frame, as a breath creeps: a pixel in fifty frames is eight pictures, not fifty. A turn
        // that moves the corners as little is held as well.
        var (creep, drawn) = (0.02f / Camera.PixelsPerUnit, 0);
        for (var frame = 0; frame < 50; frame++)
        {
            drawn += Frame(() => cube.Position += new Vector2(creep, 0)) ? 1 : 0;
        }

        Assert.InRange(drawn, 7, 9);
        drawn = 0;
        for (var frame = 0; frame < 50; frame++)
        {
            drawn += Frame(() => ear.Rotation += 0.01f) ? 1 : 0;
        }

        Assert.InRange(drawn, 2, 12);

        // Faster than an eighth of a pixel a frame, every frame moves.
        drawn = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            drawn += Frame(() => cube.Position += new Vector2(0.2f / Camera.PixelsPerUnit, 0)) ? 1 : 0;
        }

        Assert.Equal(20, drawn);

        // Once it stops it is drawn where it truly is, as a picture taken afresh shows it; held an eighth of a pixel away,
        // its edges would differ by about a tenth.
        cube.Position += new Vector2(creep, 0);
        for (var frame = 0; frame < 3; frame++)
        {
            Frame();
        }

        AssertNearlyAsDrawnAfresh(surface, 3);
    }

    [Fact]
    public void A_sprite_that_rests_unasked_creeps_on_from_where_it_rests_as_one_asked_in_every_frame_does()
    {
        // At rest in a branch where nothing changes, a sprite is not asked where to be drawn. Creeping on from there, at its
        // place in the list or at another, it must be held where it rested, as one asked in every frame is: the frames
        // drawn, and their pixels, are the same either way. A first run makes the bitmaps that both then find.
        CreepsAfterRest(isAsked: true);
        var asked = CreepsAfterRest(isAsked: true);
        Assert.Equal(asked, CreepsAfterRest(isAsked: false));
        Assert.Contains(asked, frame => !frame.IsDrawn);
    }

    private static List<(bool IsDrawn, string Pixels)> CreepsAfterRest(bool isAsked)
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        (Renderer.RetellsLooks, DrawList.KeepsBranches) = (!isAsked, !isAsked);
        try
        {
            Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
            var row = Stage.Add(new Node("Row"));
            var cube = row.Add(new Sprite("cubes/red", 1, 1));
            var creep = new Vector2(0.02f / Camera.PixelsPerUnit, 0);
            var frames = new List<(bool IsDrawn, string Pixels)>();
            void Frame(Action? change = null)
            {
                change?.Invoke();
                host.Step();
                var isDrawn = Renderer.Draw(surface.Canvas);
                frames.Add((isDrawn, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(surface.PeekPixels().GetPixelSpan()))));
            }

            // Rests, creeps at its place in the list, rests, and creeps as a sprite comes before it in the list.
            for (var frame = 0; frame < 40; frame++)
            {
                Frame();
            }

            Frame(() => cube.Position += creep);
            for (var frame = 0; frame < 5; frame++)
            {
                Frame();
            }

            var before = Stage.Add(new Node("Before"));
            before.SiblingIndex = row.SiblingIndex;
            for (var frame = 0; frame < 5; frame++)
            {
                Frame();
            }

            Frame(() =>
            {
                before.Add(new Sprite("cubes/blue", 1, 1).At(-3, 0));
                cube.Position += creep;
            });
            for (var frame = 0; frame < 8; frame++)
            {
                Frame(() => cube.Position += creep);
            }

            return frames;
        }
        finally
        {
            (Renderer.RetellsLooks, DrawList.KeepsBranches) = (true, true);
        }
    }

    [Fact]
    public void A_window_turned_to_the_other_shape_of_as_many_tiles_draws_in_parts_what_drawing_it_whole_gives()
    {
        // 960 by 540 and 540 by 960 have as many tiles of damage, in rows of other lengths.
        using var host = new HeadlessHost();
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var cube = Stage.Add(new Sprite("cubes/red", 1, 1));
        try
        {
            foreach (var (width, height) in new[] { (960, 540), (540, 960) })
            {
                Screen.Resize(width, height);
                using var surface = SKSurface.Create(new SKImageInfo(width, height));
                for (var frame = 0; frame < 4; frame++)
                {
                    cube.Position += new Vector2(0.5f, 0);
                    host.Step();
                    Renderer.Draw(surface.Canvas);
                }

                Frames(host, surface, 3);
                var inParts = surface.PeekPixels().GetPixelSpan().ToArray();
                Renderer.Invalidate();
                Renderer.Draw(surface.Canvas);
                Assert.Equal(surface.PeekPixels().GetPixelSpan().ToArray(), inParts);
            }
        }
        finally
        {
            Screen.Resize(540, 960);
        }
    }

    [Fact]
    public void A_picture_put_off_for_time_is_made_later_so_that_coming_back_to_its_size_makes_nothing()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        // These painted scenes take longer to rasterise together than a frame allows, so once they have rested for two frames
        // together the last of them gets its sharper picture later. The clocks make that so however busy the machine: drawing takes no time,
        // and each picture a fifth of a millisecond, so that a frame has time for two.
        var (drawing, rastering) = (Renderer.DrawingClock, Renderer.RasterClock);
        (Renderer.DrawingClock, Renderer.RasterClock) = (new SteppingClock(TimeSpan.Zero), new SteppingClock(TimeSpan.FromMilliseconds(0.2)));
        try
        {
            var scenes = new[] { 11f, 12f, 13f }.Select(width => Stage.Add(new Sprite("backgrounds/level", width, width * 4 / 3))).ToList();
            Frames(host, surface, 3);
            Assert.Equal(1, Renderer.PutOff);
            scenes.ForEach(scene => scene.Scale = new Vector2(1.1f));
            Frames(host, surface, 10);
            Assert.Equal(0, Renderer.PutOff);
            scenes.ForEach(scene => scene.Scale = Vector2.One);

            // Coming back paints nothing: the art holds the pictures that it held, and none waits for a later frame. (The
            // bytes that the frames allocate tell less: a first frame of some kind allocates a little once a process, and
            // whether an earlier test drew one depends on the order in which the tests run.)
            var art = Art.Get("backgrounds/level");
            var pictures = art.Rasters;
            Frames(host, surface, 3);
            Assert.Equal(pictures, art.Rasters);
            Assert.Equal(0, Renderer.PutOff);
        }
        finally
        {
            (Renderer.DrawingClock, Renderer.RasterClock) = (drawing, rastering);
        }
    }

    [Theory]
    [InlineData(0.37f)]
    [InlineData(0.5f)]
    public void A_small_picture_that_bobs_by_parts_of_a_pixel_paints_its_sizes_once_and_its_alternates_with_them(float step)
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);

        // A size that is not a whole number of pixels rounds to one of two widths and two heights by where it stands.
        Sprite eyes = null!;
        long RestAt(float pixels, int frames = 3)
        {
            eyes.Position = new Vector2(pixels / Camera.PixelsPerUnit, pixels * 0.61f / Camera.PixelsPerUnit);
            var before = AllocatedSoFar();
            Frames(host, surface, frames);

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Another face bobs the same way first, so that what only the first bobbing in a run makes is not counted.
        eyes = Stage.Add(new Sprite("cast/boy-eyes-open", 1.013f, 0.571f));
        eyes.AlsoShows("cast/boy-eyes-closed");
        Enumerable.Range(0, 13).ToList().ForEach(i => RestAt(i * step));
        eyes.Key = "cast/boy-eyes-closed";
        Enumerable.Range(1, 6).ToList().ForEach(i => RestAt(i * step));
        eyes.Destroy();

        eyes = Stage.Add(new Sprite("cast/dad-eyes-open", 1.013f, 0.571f));
        eyes.AlsoShows("cast/dad-eyes-closed");
        RestAt(0);
        var later = Enumerable.Range(1, 12).Select(i => RestAt(i * step)).ToList();
        eyes.Key = "cast/dad-eyes-closed";
        later.AddRange(Enumerable.Range(1, 6).Select(i => RestAt(i * step)));

        Assert.Equal(new long[later.Count], later);
    }

    [Fact]
    public void A_size_passed_through_for_a_frame_gets_no_bitmap_of_its_own()
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var art = Art.Get("cast/dad-eyes-open");
        var eyes = Stage.Add(new Sprite(art.Key, 1, 0.6f));
        Frames(host, surface, 3);

        // Drawn twice at a size, as at the top of a breath, it is stretched from a bitmap that it has; a third time, it rests.
        eyes.Scale = new Vector2(1.1f);
        var (width, height) = ((int)MathF.Round(1.1f * Camera.PixelsPerUnit), (int)MathF.Round(0.66f * Camera.PixelsPerUnit));
        Frames(host, surface, 2);

        Assert.Null(art.Find(width, height));
        host.Step();
        Renderer.Draw(surface.Canvas);
        Assert.NotNull(art.Find(width, height));
    }

    [Fact]
    public void A_picture_resting_on_screen_keeps_its_bitmap_through_trims_and_comes_back_sharp_when_the_window_is_drawn_whole()
    {
        using var game = new QuickWindow();
        var backdrop = game.Show("backgrounds/level", 4, 16f / 3);
        Assert.True(backdrop.IsLarge);
        void Draw(int frames) => game.Frames(frames);

        // At rest nothing is drawn again, for long enough that two trims free what has gone unused.
        Draw(3);
        Assert.True(backdrop.IsSharp);
        Draw(1500);
        Assert.True(backdrop.IsSharp);

        // The window drawn whole on a busy frame has no time to rasterise: it has the bitmap that it showed, and puts nothing off.
        (Renderer.DrawingClock, Renderer.RasterClock) = (new SteppingClock(TimeSpan.FromMilliseconds(2)), new SteppingClock(TimeSpan.FromMilliseconds(2)));
        Renderer.Invalidate();
        Draw(1);
        Assert.Equal(0, Renderer.PutOff);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_picture_taken_off_screen_loses_its_bitmaps_a_small_one_later_while_one_resting_on_screen_keeps_its_own(float side)
    {
        using var game = new QuickWindow();
        var (resting, leaving) = (game.Show("cubes/blue-bomb", side, side), game.Show("cubes/blue-line", side, side));
        game.Frames(3);
        Assert.NotEqual(0, leaving.Art.Rasters);
        leaving.Sprite.Destroy();

        // Two trims free a large bitmap that has gone undrawn; a small one, which a screen shown again wants at once, stays
        // until it has gone undrawn for a minute of frames.
        game.Frames(1300);
        Assert.Equal(!leaving.IsLarge, leaving.Art.Rasters > 0);
        game.Frames(3700);
        Assert.Equal(0, leaving.Art.Rasters);
        Assert.True(resting.IsSharp);
    }

    [Fact]
    public void Small_pictures_taken_off_screen_lose_their_bitmaps_as_soon_as_large_ones_while_the_small_ones_hold_too_much()
    {
        using var game = new QuickWindow();
        var budget = Art.SmallKeptBytes;
        try
        {
            var (resting, leaving) = (game.Show("cubes/red-bomb", 1, 1), game.Show("cubes/red-plus", 1, 1));
            game.Frames(3);
            Assert.False(leaving.IsLarge);
            Assert.InRange(Art.SmallBytesNow, 2L * leaving.Width * leaving.Height * sizeof(uint), long.MaxValue);
            leaving.Sprite.Destroy();

            // Beyond the budget a small bitmap goes with the two trims that free a large one; what rests on screen stays.
            Art.SmallKeptBytes = 0;
            game.Frames(1300);
            Assert.Equal(0, leaving.Art.Rasters);
            Assert.True(resting.IsSharp);
        }
        finally
        {
            Art.SmallKeptBytes = budget;
        }
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(5)]
    public void A_picture_hidden_under_a_screen_for_long_comes_back_sharp_in_its_first_frame_however_busy(float side)
    {
        using var game = new QuickWindow();
        var figure = game.Show("cast/dad-eyes-open", side, side * 0.56f, at: new Vector2(0.3f, 0.2f));
        var alternate = Art.Get("cast/dad-eyes-closed");
        figure.Sprite.AlsoShows(alternate.Key);
        var screen = Stage.Add(new Sprite("backgrounds/settings", 40, 40) { Fit = SpriteFit.Cover, Visible = false });
        Assert.Equal(side >= 2, figure.IsLarge);
        game.Frames(3);
        Assert.True(figure.IsSharp);

        // Another screen covers the window for longer than a small bitmap is kept undrawn, and leaves on a busy frame, as in
        // the middle of its going, that has no time to rasterise anything. A small picture hidden so keeps its bitmaps; a
        // large one is painted again in that frame, as a stand-in would have been.
        screen.Visible = true;
        game.Frames(4300);
        Assert.Equal(side < 2, figure.IsSharp);
        screen.Visible = false;
        (Renderer.DrawingClock, Renderer.RasterClock) = (new SteppingClock(TimeSpan.FromMilliseconds(2)), new SteppingClock(TimeSpan.FromMilliseconds(2)));
        game.Frames(1);
        Assert.Equal(0, Renderer.PutOff);
        Assert.True(figure.IsSharp);

        // Its other look comes as sharp.
        figure.Sprite.Key = alternate.Key;
        game.Frames(1);
        Assert.Equal(0, Renderer.PutOff);
    }

    [Fact]
    public void A_large_picture_that_grows_into_place_keeps_only_the_bitmap_that_it_rests_at_and_grows_from_that_one_next_time()
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var art = Art.Get("backgrounds/shop");
        var backdrop = Stage.Add(new Sprite(art.Key, 12, 16) { Fit = SpriteFit.Cover });
        void GrowIn()
        {
            for (var step = 0; step <= 10; step++)
            {
                backdrop.Scale = new Vector2(0.7f + (0.03f * step));
                Frames(host, surface, 1);
            }
        }

        // It is stretched from a bitmap of a rounder size while it grows, and the one of its own size then takes its place.
        GrowIn();
        Assert.Equal((1, 1), (art.Painted, art.Rasters));
        Frames(host, surface, 3);
        Assert.Equal((2, 1), (art.Painted, art.Rasters));
        AssertRestsAsDrawnAfresh(host, surface);

        // Growing in again, it is stretched from the one that it rests at, as it would have been with the other one kept.
        GrowIn();
        Frames(host, surface, 3);
        Assert.Equal((2, 1), (art.Painted, art.Rasters));
        AssertRestsAsDrawnAfresh(host, surface);
    }

    /// <summary>One more frame, still, and the window it leaves matches the whole window drawn again.</summary>
    private static void AssertRestsAsDrawnAfresh(HeadlessHost host, SKSurface surface)
    {
        host.Step();
        Renderer.Draw(surface.Canvas);
        var kept = surface.PeekPixels().GetPixelSpan().ToArray();
        Renderer.Invalidate();
        Renderer.Draw(surface.Canvas);
        Assert.Null(Renderer.Changed);
        Assert.Equal(surface.PeekPixels().GetPixelSpan().ToArray(), kept);
    }

    /// <summary>Whether the picture has a bitmap within a pixel of this size, as a sprite that rests there has.</summary>
    private static bool HasBitmapNear(Art art, int width, int height) =>
        Enumerable.Range(width - 1, 3).Any(w => Enumerable.Range(height - 1, 3).Any(h => art.Find(w, h) is not null));

    /// <summary>The window drawn so far differs by no more than this in any channel from a still picture of the same scene.</summary>
    private static void AssertNearlyAsDrawnAfresh(SKSurface surface, int most)
    {
        using var fresh = Renderer.Capture();
        var differences = surface.PeekPixels().GetPixelSpan().ToArray()
            .Zip(fresh.PeekPixels().GetPixelSpan().ToArray(), (a, b) => Math.Abs(a - b));
        Assert.InRange(differences.Max(), 0, most);
    }

    /// <summary>Steps the host and draws the stage on the surface, the given number of times.</summary>
    private static void Frames(HeadlessHost host, SKSurface surface, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }
    }

    /// <summary>A game without a window, drawn on a surface of the window's size, with drawing and rastering that take no time.</summary>
    private sealed class QuickWindow : IDisposable
    {
        private readonly QuickRastering _quick;

        public QuickWindow()
        {
            Host = new HeadlessHost();
            _quick = new QuickRastering();
            Surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        }

        public HeadlessHost Host { get; }

        public SKSurface Surface { get; }

        /// <summary>Steps and draws this many frames.</summary>
        public void Frames(int count) => DrawingTests.Frames(Host, Surface, count);

        /// <summary>Puts a picture on the stage at a size, centred on a point.</summary>
        public ShownPicture Show(string key, float width, float height, Vector2 at = default)
        {
            var art = Art.Get(key);
            var sprite = Stage.Add(new Sprite(key, width, height).At(at.X, at.Y));
            return new ShownPicture(sprite, art, (int)MathF.Round(width * Camera.PixelsPerUnit), (int)MathF.Round(height * Camera.PixelsPerUnit));
        }

        /// <summary>One whose window is covered by an opaque picture, for what is drawn over it.</summary>
        public static QuickWindow OverBackdrop()
        {
            var window = new QuickWindow();
            Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
            return window;
        }

        public void Dispose()
        {
            Surface.Dispose();
            _quick.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>A picture on the stage, and the whole pixels that it rests at.</summary>
    private sealed record ShownPicture(Sprite Sprite, Art Art, int Width, int Height)
    {
        /// <summary>Whether its bitmap is one of those freed after a while unused, rather than only after a much longer while.</summary>
        public bool IsLarge => Width * Height > Engine.Art.SmallRaster;

        /// <summary>Whether the picture has a bitmap of the size that it rests at.</summary>
        public bool IsSharp => HasBitmapNear(Art, Width, Height);
    }

    /// <summary>Has drawing and rastering take no time however busy the machine, so that no picture is put off.</summary>
    private sealed class QuickRastering : IDisposable
    {
        private readonly (TimeProvider Drawing, TimeProvider Rastering) _before = (Renderer.DrawingClock, Renderer.RasterClock);

        public QuickRastering() =>
            (Renderer.DrawingClock, Renderer.RasterClock) = (new SteppingClock(TimeSpan.Zero), new SteppingClock(TimeSpan.Zero));

        public void Dispose() => (Renderer.DrawingClock, Renderer.RasterClock) = _before;
    }

    /// <summary>A clock that stands still until it is moved on.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public void Advance(TimeSpan time) => _ticks += time.Ticks;
    }

    /// <summary>A clock that moves on by the same step each time it is read, and stands still between.</summary>
    private sealed class SteppingClock(TimeSpan step) : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks += step.Ticks;
    }

    [Fact]
    public void A_frame_that_has_drawn_for_long_leaves_a_sharper_picture_to_a_later_one_but_not_for_ever()
    {
        using var game = new QuickWindow();
        var (host, surface) = (game.Host, game.Surface);
        var art = Art.Get("cubes/purple-bomb");
        var side = (int)MathF.Round(1.7f * Camera.PixelsPerUnit);
        bool IsSharp() => HasBitmapNear(art, side, side);
        void Draw(int frames) => Frames(host, surface, frames);

        // The frame's clock moves only as the busy drawing takes its time, so that which frames are busy does not hang on
        // how busy the machine is. A light frame first: the renderer counts busy frames in a row, and those of a test before
        // this one count for nothing here.
        var clock = new ManualClock();
        Renderer.DrawingClock = clock;
        Draw(1);
        var busy = Stage.Add(new BusyDrawing(clock));
        var sprite = Stage.Add(new Sprite(art.Key, 1.7f, 1.7f));
        Draw(4);
        Assert.False(IsSharp());

        busy.Visible = false;
        for (var frame = 0; frame < 30 && !IsSharp(); frame++)
        {
            Draw(1);
        }

        Assert.True(IsSharp());

        // Where every frame is as heavy, the picture waits only a while.
        busy.Visible = true;
        Draw(1);
        (art, side) = (Art.Get("cubes/purple-line"), (int)MathF.Round(1.3f * Camera.PixelsPerUnit));
        (sprite.Key, sprite.Size) = (art.Key, new Vector2(1.3f));
        Draw(40);
        Assert.True(IsSharp());
    }

    [Fact]
    public void A_frame_shared_out_between_cores_is_the_same_picture_as_one_drawn_on_one()
    {
        using var host = new HeadlessHost();
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        for (var i = 0; i < 40; i++)
        {
            var place = new Vector2((i % 8) - 3.5f, (i / 8 * 1.3f) - 2.6f);
            Stage.Add(new Sprite(i % 3 == 0 ? "fx/star" : "cubes/red", 0.4f + (i % 5 * 0.5f), 0.4f + (i % 5 * 0.5f))
            {
                Blend = i % 2 == 0 ? Blend.Additive : Blend.Normal,
                Tint = i % 4 == 0 ? Green.WithAlpha(0.7f) : Rgba.White,
                Rotation = i * 17,
            }.At(place.X, place.Y));
        }

        Stage.Add(new Sprite("fx/rays", 9, 9) { Blend = Blend.Additive, Rotation = 21 });
        Stage.Add(new Sprite("fx/glow", 5, 5) { Blend = Blend.Additive }.At(1, 1));
        Stage.Add(new Arc(Rgba.White.WithAlpha(0.6f), 0.4f).Sized(6, 6));
        using (var settling = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height)))
        {
            // Until every picture has its sharp bitmap, one frame can differ from the next.
            for (var frame = 0; frame < 40; frame++)
            {
                host.Step();
                Renderer.Draw(settling.Canvas);
            }
        }

        try
        {
            Assert.Equal(DrawnByCrew(helpers: 0), DrawnByCrew(helpers: 3));
        }
        finally
        {
            (FastBlitter.Helpers, FastBlitter.SharedFrom) = (Crew.Drawing, FastBlitter.SharedFromPixels);
        }
    }

    [Fact]
    public void Turned_copies_first_made_by_the_crew_are_those_made_one_after_another()
    {
        using var host = new HeadlessHost();
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        for (var i = 0; i < 48; i++)
        {
            Stage.Add(new Sprite(i % 2 == 0 ? "cubes/blue-shard" : "fx/star", 0.2f + (i % 4 * 0.15f), 0.2f + (i % 4 * 0.15f))
            {
                Blend = i % 3 == 0 ? Blend.Additive : Blend.Normal,
                Tint = i % 5 == 0 ? Green.WithAlpha(0.8f) : Rgba.White,
                Rotation = i * 23,
            }.At((i % 8) - 3.5f, (i / 8 * 1.2f) - 3f));
        }

        host.Step();
        byte[] Drawn(int helpers)
        {
            // Every copy is made again in the frame, as a blast's shards first taking their angles are.
            TurnedCopies.Trim(int.MaxValue);
            return DrawnByCrew(helpers);
        }

        try
        {
            var (alone, made) = (Drawn(helpers: 0), TurnedCopies.Count);
            Assert.True(made >= 8, $"only {made} copies were made");
            Assert.Equal(alone, Drawn(helpers: 3));
            Assert.Equal(made, TurnedCopies.Count);
        }
        finally
        {
            (FastBlitter.Helpers, FastBlitter.SharedFrom) = (Crew.Drawing, FastBlitter.SharedFromPixels);
        }
    }

    // The stage drawn whole by a crew of the given number of helpers, sharing out even the smallest frame; the caller puts
    // the usual crew back.
    private static byte[] DrawnByCrew(int helpers)
    {
        using var crew = new Crew("Test helper", helpers);
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        (FastBlitter.Helpers, FastBlitter.SharedFrom) = (crew, 0);
        Renderer.Draw(surface.Canvas);
        return surface.PeekPixels().GetPixelSpan().ToArray();
    }

    [Fact]
    public void Jobs_left_around_what_the_library_draws_in_a_frame_give_the_picture_that_doing_them_all_first_gives()
    {
        using var host = new HeadlessHost();
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        var head = new Sprite("fx/star", 1, 1).At(-4, -5);
        head.Add(new Trail(Rgba.White.WithAlpha(0.7f), 0.6f, 10));
        for (var i = 0; i < 36; i++)
        {
            Stage.Add(new Sprite(i % 3 == 0 ? "fx/star" : "cubes/red", 0.6f + (i % 4 * 0.5f), 0.6f + (i % 4 * 0.5f))
            {
                Blend = i % 2 == 0 ? Blend.Additive : Blend.Normal,
                Rotation = i * 13,
            }.At((i % 6) - 2.5f, (i / 6 * 1.9f) - 5.4f));

            // Round boxes, which the library draws, between and over the blitter's pictures, one with an outline.
            if (i % 9 == 4)
            {
                Stage.Add(new Box(Green.WithAlpha(0.8f), 0.5f) { OutlineColor = Red, OutlineWidth = i == 13 ? 0.1f : 0 }
                    .Sized(1.7f, 1.3f).At((i % 6) - 2.2f, (i / 6 * 1.9f) - 5f));
            }
        }

        Stage.Add(head);
        Stage.Add(new Sprite("fx/glow", 5, 5) { Blend = Blend.Additive }.At(1, 1));
        using (var settling = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height)))
        {
            for (var frame = 0; frame < 40; frame++)
            {
                head.Position += new Vector2(0.2f, 0.25f);
                host.Step();
                Renderer.Draw(settling.Canvas);
            }
        }

        try
        {
            var around = DrawnByCrew(helpers: 3);
            FastBlitter.DrawsAroundTheLibrary = false;
            Assert.Equal(DrawnByCrew(helpers: 3), around);
            Assert.Equal(DrawnByCrew(helpers: 0), around);
        }
        finally
        {
            (FastBlitter.Helpers, FastBlitter.SharedFrom, FastBlitter.DrawsAroundTheLibrary) = (Crew.Drawing, FastBlitter.SharedFromPixels, true);
        }
    }

    [Fact]
    public void A_glow_masked_away_frame_after_frame_goes_on_showing_once_it_comes_into_view()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Box(Rgba.Black).Sized(12, 16));
        var glow = new Sprite("fx/glow", 4, 4) { Blend = Blend.Additive }.At(4, 0);
        Stage.Add(new Mask { glow }.Sized(2, 2));
        for (var frame = 0; frame < 300; frame++)
        {
            glow.Rotation = frame;
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        glow.Position = Vector2.Zero;
        host.Step();
        Renderer.Draw(surface.Canvas);
        var middle = Camera.WorldToScreen(Vector2.Zero);
        Assert.True(glow.Visible);
        Assert.NotEqual(SKColors.Black, surface.PeekPixels().GetPixelColor((int)middle.X, Screen.Height - (int)middle.Y));
    }

    [Fact]
    public void What_the_library_draws_between_copied_pictures_stays_between_them()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Sprite("backgrounds/settings", 12, 16) { Fit = SpriteFit.Cover });
        Stage.Add(new Box(Green).Sized(4, 4));
        Stage.Add(new Sprite("backgrounds/level", 2, 2).At(1, 0));
        host.Step();
        Renderer.Draw(surface.Canvas);
        SKColor At(Vector2 world)
        {
            var point = Camera.WorldToScreen(world);
            return surface.PeekPixels().GetPixelColor((int)point.X, Screen.Height - (int)point.Y);
        }

        Assert.Equal(SKColors.Lime, At(new Vector2(-1, 0)));
        Assert.NotEqual(SKColors.Lime, At(new Vector2(1, 0)));
    }

    [Fact]
    public void Drawing_only_what_changed_gives_the_same_picture_as_drawing_afresh()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        BuildBusyScene();
        var label = Stage.Root.Find<Label>()!;
        var flyer = Stage.Add(new Sprite("cubes/green", 3, 3) { Tint = Rgba.Hex(0xFFCC88), Flash = 0.3f }.Faded(0.8f).At(-3, -7));
        var passing = Stage.Add(Sprite.World("cubes/blue").At(3, 6));

        // Mostly clear margin, turned and growing: only its content is visited, with the edge that smoothing needs.
        var part = Stage.Add(new Sprite("mascots/cat-ear-left", 4, 4).At(-4, 1));
        new Sequence().Append(flyer.MoveTo(new(4, -4), 0.3f)).Join(flyer.RotateTo(30, 0.3f))
            .Join(part.RotateTo(-50, 0.4f)).Join(part.ScaleTo(1.3f, 0.4f))
            .Append(passing.Destroy).Append(() => label.Text = "Pause");
        Stage.Add(new ParticleEmitter(new() { Art = ["fx/star"], Burst = 30, Speed = 9, Lifetime = 0.2f })).Play();

        Frames(host, surface, 60);

        AssertNearlyAsDrawnAfresh(surface, 12);
    }

    [Fact]
    public void Turning_rays_and_parts_held_under_a_moving_one_leave_the_picture_that_drawing_afresh_gives()
    {
        using var game = QuickWindow.OverBackdrop();
        var (host, surface) = (game.Host, game.Surface);
        var rays = Stage.Add(new Sprite("fx/rays", 5, 5) { Tint = Rgba.Hex(0xFFD0C0) }.At(-2, 4));

        // A head held where it was, turned and scaled, under an ear that flaps across it by parts of a pixel a frame.
        var head = Stage.Add(new Sprite("mascots/cat-head", 3.3f, 3.3f) { Rotation = 7, Scale = new Vector2(1.04f) }.At(2, -2));
        var ear = Stage.Add(new Sprite("mascots/cat-ear-left", 1.6f, 1.6f).At(1.4f, -1.2f));
        var heads = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            (rays.Rotation, ear.Rotation) = (rays.Rotation - 0.37f, 12 * MathF.Sin(frame * 0.21f));
            host.Step();
            Renderer.Draw(surface.Canvas);
            heads = SampledCopy.Held > 0 ? heads + 1 : heads;
        }

        // The rays change only the circle of their light, not the corners of their turned box.
        var side = 5 * Camera.PixelsPerUnit;
        Assert.InRange(Renderer.Changed?.Sum(rect => rect.Width * rect.Height) ?? int.MaxValue, 1, (int)(side * side * 1.5f));
        Assert.True(heads > 60, "The held head was sampled again instead of copied.");

        // The rays, laid at the nearest angle that they are copied at while they turn, are drawn exactly once they stop.
        AssertRestsAsDrawnAfresh(host, surface);
    }

    [Fact]
    public void A_held_part_whose_copy_was_freed_makes_it_again_rather_than_laying_the_freed_one()
    {
        using var game = QuickWindow.OverBackdrop();
        var (host, surface) = (game.Host, game.Surface);
        var head = Stage.Add(new Sprite("mascots/cat-head", 3.3f, 3.3f) { Rotation = 7, Scale = new Vector2(1.04f) }.At(2, -2));
        var ear = Stage.Add(new Sprite("mascots/cat-ear-left", 1.6f, 1.6f).At(1.4f, -1.2f));
        void Flap(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                ear.Rotation = 12 * MathF.Sin(frame * 0.21f);
                host.Step();
                Renderer.Draw(surface.Canvas);
            }
        }

        // The head is laid from its copy in every frame as the ear flaps over it; then every copy is freed.
        Flap(20);
        var made = SampledCopy.Made;
        Flap(20);
        Assert.Equal(made, SampledCopy.Made);
        SampledCopy.Trim(int.MaxValue);
        Flap(3);

        Assert.True(SampledCopy.Made > made, "The held head laid a copy that had been freed.");
        AssertRestsAsDrawnAfresh(host, surface);
    }

    [Fact]
    public void A_part_that_breathes_back_to_where_it_was_copies_what_it_sampled_there_and_looks_as_drawn_afresh()
    {
        using var game = QuickWindow.OverBackdrop();
        var (host, surface) = (game.Host, game.Surface);

        // Two heads that breathe through the same few sizes, each held for a few frames, under an ear that flaps across
        // both in every frame, so that they are drawn again in every frame too.
        var heads = new[] { -2f, 2f }.Select(x => Stage.Add(new Sprite("mascots/cat-head", 3.3f, 3.3f) { Rotation = 7 }.At(x, -2))).ToList();
        var ear = Stage.Add(new Sprite("mascots/cat-ear-left", 6, 2).At(0, -1.6f));
        float[] breath = [1, 1.02f, 1.04f, 1.06f, 1.04f, 1.02f];
        void Step(int frame)
        {
            foreach (var (head, i) in heads.Select((head, i) => (head, i)))
            {
                head.Scale = new Vector2(breath[(frame / 4 + (2 * i)) % breath.Length]);
            }

            ear.Rotation = 12 * MathF.Sin(frame * 0.37f);
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        for (var frame = 0; frame < 4 * 4 * breath.Length; frame++)
        {
            Step(frame);
        }

        var made = SampledCopy.Made;
        for (var frame = 0; frame < 3 * 4 * breath.Length; frame++)
        {
            Step(frame);
        }

        Assert.Equal(made, SampledCopy.Made);

        // At rest they are drawn exactly where they are, as drawing afresh does.
        AssertRestsAsDrawnAfresh(host, surface);
    }

    [Fact]
    public void A_turned_part_that_creeps_copies_what_it_sampled_a_whole_pixel_back_and_looks_as_drawn_afresh_at_rest()
    {
        using var game = QuickWindow.OverBackdrop();
        var (host, surface) = (game.Host, game.Surface);

        // A tilted head that drifts sideways by a fifth of a pixel a frame, as a cloud or a crab creeps: after its first
        // pixels it passes through shares of a pixel that it sampled before, each a whole pixel or more further on.
        var head = Stage.Add(new Sprite("mascots/cat-head", 2.4f, 2.4f) { Rotation = 7 }.At(-3, 0));
        var step = 0.2f / Camera.PixelsPerUnit;
        void Creep(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                head.Position += new Vector2(step, 0);
                host.Step();
                Renderer.Draw(surface.Canvas);
            }
        }

        var before = SampledCopy.Made;
        Creep(60);
        var made = SampledCopy.Made;
        Creep(90);
        Assert.InRange(made - before, 1, 60);
        Assert.Equal(made, SampledCopy.Made);

        AssertRestsAsDrawnAfresh(host, surface);
    }

    [Fact]
    public void Rays_that_turn_on_the_spot_are_sampled_once_at_each_angle_and_drawn_exactly_when_they_stop()
    {
        using var game = QuickWindow.OverBackdrop();
        var (host, surface) = (game.Host, game.Surface);
        var rays = Stage.Add(new Sprite("fx/rays", 1.5f, 1.5f) { Tint = Rgba.Hex(0xFFD0C0) }.At(-1, 3));
        void Turn(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                rays.Rotation -= 0.37f;
                host.Step();
                Renderer.Draw(surface.Canvas);
            }
        }

        // Twelve rays come back onto themselves every thirty degrees: they are copied at each angle as they pass, and once
        // they have turned for a while, and their bitmap has been sharpened, the next thirty degrees make nothing.
        var before = SampledCopy.Made;
        Turn(200);
        var made = SampledCopy.Made;
        Turn((int)(30 / 0.37f));
        Assert.InRange(made - before, 20, 2000);
        Assert.Equal(made, SampledCopy.Made);

        host.Step();
        Renderer.Draw(surface.Canvas);
        AssertNearlyAsDrawnAfresh(surface, 12);
    }

    [Fact]
    public void A_camera_that_shakes_by_parts_of_a_pixel_leaves_the_ui_exactly_where_it_was()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new UiCanvas { new Sprite("ui/button-green", 400, 120).At(10, 300), new Sprite("cubes/blue").At(-200, -100) });
        byte[] FrameAt(Vector2 pixels)
        {
            Camera.Position = pixels / Camera.PixelsPerUnit;
            host.Step();
            Renderer.Draw(surface.Canvas);
            return surface.PeekPixels().GetPixelSpan().ToArray();
        }

        // The first frames may still sharpen the pictures.
        var still = FrameAt(Vector2.Zero);
        for (var frame = 0; frame < 5; frame++)
        {
            still = FrameAt(Vector2.Zero);
        }

        foreach (var shake in new Vector2[] { new(0.3f, 0.2f), new(-0.45f, 0.1f), new(0.05f, -0.4f), new(0.2f, 0.45f) })
        {
            Assert.Equal(still, FrameAt(shake));
        }
    }

    [Fact]
    public void A_ring_filled_directly_looks_like_the_librarys_own_but_at_the_edges()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        Stage.Add(new Box(Green).Sized(4, 12));
        Stage.Add(new Arc(Rgba.Hex(0xFFBE1A).WithAlpha(0.8f), 0.5f).Sized(9, 9).At(1, -1));
        Stage.Add(new Arc(Rgba.White, 0.2f) { Blend = Blend.Additive, Tint = Red.WithAlpha(0.6f) }.Sized(5, 5).Faded(0.7f));
        host.Step();
        Renderer.Draw(surface.Canvas);

        using var library = Renderer.Capture();
        var differences = surface.PeekPixels().GetPixelSpan().ToArray()
            .Zip(library.PeekPixels().GetPixelSpan().ToArray(), (a, b) => Math.Abs(a - b)).ToList();
        var edges = 2 * MathF.Tau * (4.5f + 2.5f) * Camera.PixelsPerUnit * 2;
        Assert.InRange(differences.Max(), 0, 64);
        Assert.InRange(differences.Count(difference => difference > 12), 0, edges);
    }

    [Fact]
    public void Spinning_shards_copied_from_turned_pictures_look_like_the_library_turning_them()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var shards = new List<Sprite>();
        var (angles, sizes, tints) = (new[] { 0f, 8, 33, 90, 161, 222, 300, 347 }, new[] { 0.12f, 0.3f, 0.55f }, new[] { Rgba.White, Red.WithAlpha(0.7f) });
        for (var i = 0; i < angles.Length * sizes.Length; i++)
        {
            var (column, row) = (i % 6, i / 6);
            shards.Add(Stage.Add(new Sprite(i % 2 == 0 ? "cubes/blue-shard" : "fx/star", sizes[i % sizes.Length], sizes[i % sizes.Length])
            {
                Blend = Blend.Additive,
                Tint = tints[i / 3 % tints.Length],
                Rotation = angles[i % angles.Length],
            }.At(-4 + (column * 1.6f) + (0.13f * i), -4 + (row * 1.6f) + (0.07f * i))));
        }

        host.Step();
        AssertLightLikeTheLibrarys(surface, shards.Select(shard => (shard.WorldPosition, shard.Size.X)), share: 0.15f, distance: 1);
    }

    [Fact]
    public void Large_spinning_particles_copied_at_rounded_sizes_look_like_the_library_turning_them()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));

        // A star comes back onto itself every fifth of a turn and a spark every quarter, each about a middle of its own.
        var (angles, sizes) = (new[] { 17f, 89, 161, 200, 333 }, new[] { 0.6f, 0.8f, 0.95f, 1.3f });
        var thrown = new List<Thrown>();
        for (var i = 0; i < angles.Length * sizes.Length * 2; i++)
        {
            var (column, row) = (i % 5, i / 5);
            thrown.Add(Stage.Add(new Thrown(i % 2 == 0 ? "fx/star" : "fx/spark", sizes[i / 2 % sizes.Length])
            {
                Tint = i % 3 == 0 ? Red.WithAlpha(0.8f) : Rgba.White,
                Rotation = angles[i / 8 % angles.Length],
            }.At(-3.6f + (column * 1.8f) + (0.013f * i), -6.6f + (row * 1.85f) + (0.011f * i))));
        }

        host.Step();
        AssertLightLikeTheLibrarys(surface, thrown.Select(particle => (particle.WorldPosition, particle.Width * 0.75f)), share: 0.1f, distance: 0.75f);

        // Turned by whole shares of a turn more, elsewhere, a star and a spark are drawn from the copies that they had.
        var kept = TurnedCopies.Count;
        thrown.ForEach(particle => particle.Visible = false);
        Stage.Add(new Thrown("fx/star", 0.95f) { Rotation = 17 - 144 }.At(0.31f, 0.17f));
        Stage.Add(new Thrown("fx/spark", 1.3f) { Rotation = 161 + 270 }.At(-2.23f, 1.41f));
        host.Step();
        Renderer.Draw(surface.Canvas);
        Assert.Equal(kept, TurnedCopies.Count);

        // A scene unloaded, as a level is for the home screen, takes the copies with it.
        var level = Stage.Load(new Scene("Level"));
        level.Add(new Thrown("fx/star", 0.8f) { Rotation = 40 }.At(1.1f, -2.3f));
        host.Step();
        Renderer.Draw(surface.Canvas);
        Assert.NotEqual(0, TurnedCopies.Count);
        Stage.Unload(level);
        Assert.Equal(0, TurnedCopies.Count);
    }

    [Fact]
    public void Turned_pictures_sampled_within_the_circle_of_their_light_reach_out_to_their_tips_as_the_library_draws_them()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var pictures = new[]
        {
            Stage.Add(new Sprite("fx/rays", 6.2f, 6.2f) { Blend = Blend.Additive, Tint = Rgba.Hex(0xFFBE1A), Rotation = 23 }.At(-1.3f, 3.9f)),
            Stage.Add(new Sprite("fx/burst", 3.1f, 3.1f) { Rotation = -40 }.At(2.4f, -1.6f)),
            Stage.Add(new Sprite("fx/star", 2.3f, 2.3f) { Tint = Red, Rotation = 10 }.At(-2.1f, -5.2f)),
        };
        host.Step();
        Renderer.Draw(surface.Canvas);
        using var library = Renderer.Capture();
        var (sampled, turned) = (surface.PeekPixels(), library.PeekPixels());
        foreach (var picture in pictures)
        {
            // The outer tenth of each, where a circle drawn too tight would cut off the tips.
            var middle = Camera.WorldToScreen(picture.WorldPosition) * new Vector2(1, -1) + new Vector2(0, Screen.Height);
            var half = picture.Size.X / 2 * Camera.PixelsPerUnit;
            var (ours, theirs) = (LightAround(sampled, middle, half * 0.9f, half + 2), LightAround(turned, middle, half * 0.9f, half + 2));
            Assert.True(theirs > 0, $"\"{picture.Key}\" sheds no light at its rim.");
            Assert.InRange(ours, theirs * 0.85f, theirs * 1.15f);
            var (whole, all) = (LightAround(sampled, middle, 0, half + 2), LightAround(turned, middle, 0, half + 2));
            Assert.InRange(whole, all * 0.95f, all * 1.05f);
        }

        static float LightAround(SKPixmap pixels, Vector2 middle, float inner, float outer)
        {
            var (light, behind) = (0f, Renderer.Background.ToSkia());
            for (var y = (int)(middle.Y - outer); y <= (int)(middle.Y + outer); y++)
            {
                for (var x = (int)(middle.X - outer); x <= (int)(middle.X + outer); x++)
                {
                    var distance = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), middle);
                    if (distance >= inner && distance <= outer && pixels.GetPixelColor(x, y) is var color)
                    {
                        light += Math.Abs((float)color.Red - behind.Red) + Math.Abs((float)color.Green - behind.Green) + Math.Abs((float)color.Blue - behind.Blue);
                    }
                }
            }

            return light;
        }
    }

    [Fact]
    public void A_popping_picture_is_copied_at_whole_pixels_shared_and_still_smooth()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var image = Art.Get("cubes/red").RasterOf(54, 54);

        // Two cubes scaled to 65 pixels that lie a fraction of a pixel apart are rounded onto the same pixels, so they share
        // one copy; drawn exactly, each is sampled where it lies.
        var corners = new Vector2[] { new(100.1f, 200.2f), new(300.3f, 200.4f), new(100.1f, 400.2f), new(300.3f, 400.4f) };
        for (var i = 0; i < corners.Length; i++)
        {
            Stage.Add(new Placed(image, corners[i], new Vector2(65), mayRound: i < 2));
        }

        host.Step();
        Renderer.Draw(surface.Canvas);
        using var library = Renderer.Capture();
        var (ours, exact) = (surface.PeekPixels(), library.PeekPixels());
        Assert.Equal(Crop(ours, corners[0]), Crop(ours, corners[1]));
        Assert.NotEqual(Crop(ours, corners[2]), Crop(ours, corners[3]));
        foreach (var corner in corners)
        {
            var (mine, theirs) = (Light(ours, corner), Light(exact, corner));
            Assert.InRange(mine.Amount, theirs.Amount * 0.97f, theirs.Amount * 1.03f);
            Assert.InRange(Vector2.Distance(mine.Centre, theirs.Centre), 0, 0.75f);
        }

        static SKColor[] Crop(SKPixmap pixels, Vector2 corner)
        {
            var (left, top) = ((int)MathF.Round(corner.X) - 2, (int)MathF.Round(corner.Y) - 2);
            return [.. Enumerable.Range(0, 70 * 70).Select(i => pixels.GetPixelColor(left + (i % 70), top + (i / 70)))];
        }

        static (float Amount, Vector2 Centre) Light(SKPixmap pixels, Vector2 corner) =>
            LightIn(pixels, SKRectI.Create((int)corner.X - 3, (int)corner.Y - 3, 72, 72));
    }

    [Fact]
    public void Cubes_popping_at_many_sizes_never_push_out_the_turned_copies_of_shards()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var shard = Stage.Add(new Sprite("fx/star", 0.3f, 0.3f) { Blend = Blend.Additive, Rotation = 33 });

        // Until the shard has its sharp copy: on a busy machine the first frames put it off.
        for (var frame = 0; frame < 3 || (Renderer.PutOff > 0 && frame < 120); frame++)
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        shard.Visible = false;

        // About 6 million pixels of sizes over fifty frames: more than the room for upright copies, so the oldest go.
        var image = Art.Get("cubes/red").RasterOf(54, 54);
        var popping = new List<Placed>();
        for (var frame = 0; frame < 50; frame++)
        {
            popping.ForEach(cube => cube.Visible = false);
            popping = [.. Enumerable.Range(0, 13).Select(i => Stage.Add(
                new Placed(image, new Vector2(20 + (i % 4 * 130), 20 + (i / 4 * 130)), new Vector2(64 + frame, 100 + i), mayRound: true)))];
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        var kept = TurnedCopies.Count;
        popping.ForEach(cube => cube.Visible = false);
        shard.Visible = true;
        host.Step();
        Renderer.Draw(surface.Canvas);
        Assert.Equal(kept, TurnedCopies.Count);
    }

    [Fact]
    public void Every_picture_marked_round_looks_the_same_drawn_from_its_rings()
    {
        var marked = Content.List("art", "*.svg", recursive: true)
            .Where(path => File.ReadLines(Content.PathOf(path)).First().Contains("data-round=\"true\"", StringComparison.Ordinal))
            .Select(path => path["art/".Length..^".svg".Length]).ToList();
        Assert.Contains("fx/shockwave", marked);
        foreach (var key in marked)
        {
            using var host = new HeadlessHost();
            using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
            Stage.Add(new Box(Green).Sized(4, 12));
            Stage.Add(new Sprite(key, 7, 7) { Tint = Rgba.Hex(0xFFBE1A) }.Faded(0.8f).At(1, -1));
            Stage.Add(new Sprite(key, 3, 3) { Blend = Blend.Additive, Tint = Red, Rotation = 30 }.At(-1, 2));
            Stage.Add(new Sprite(key, 2, 2) { Flash = 0.5f }.At(-2, -4));
            host.Step();
            Renderer.Draw(surface.Canvas);

            // The library's still picture puts each one on whole pixels, so a sharp rim may lie up to half a pixel apart.
            using var library = Renderer.Capture();
            var differences = surface.PeekPixels().GetPixelSpan().ToArray()
                .Zip(library.PeekPixels().GetPixelSpan().ToArray(), (a, b) => Math.Abs(a - b)).ToList();
            var rims = MathF.PI * (7 + 3 + 2) * Camera.PixelsPerUnit * 2;
            Assert.True(differences.Max() <= 64, $"\"{key}\" differs by up to {differences.Max()} from the library's drawing.");
            Assert.InRange(differences.Count(difference => difference > 12), 0, rims);
        }
    }

    [Fact]
    public void A_ribbon_behind_a_moving_node_draws_and_an_emitter_played_again_and_again_throws_without_allocating()
    {
        using var host = new HeadlessHost();
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        var head = Stage.Add(new Node().With(new Trail(Red, 0.8f, 0.3f)));

        // Six plays' sparks are in the air at once: room for them is taken when the emitter first plays. They are not shown, since
        // what is measured here is their flight.
        var sparks = Stage.Add(new ParticleEmitter(new() { Art = ["fx/spark"], Burst = 5, Lifetime = 0.5f, Speed = (1, 3) })
        {
            Overlaps = 6,
            Visible = false,
        });
        void Frames(int frames, int playEvery)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                head.Position = new Vector2(MathF.Cos(frame * 0.2f), MathF.Sin(frame * 0.3f)) * 3;
                if (frame % playEvery == 0)
                {
                    sparks.Play();
                }

                host.Step();
                Renderer.Draw(surface.Canvas);
            }
        }

        Frames(60, playEvery: 60);
        var before = AllocatedSoFar();
        Frames(120, playEvery: 5);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, sparks.Count);
        Assert.NotEqual(Renderer.Background.ToSkia(), PixelAt(head.Position));
    }

    [Fact]
    public void A_small_picture_painted_on_the_kept_surface_has_the_pixels_of_one_of_its_own_and_a_text_paints_without_allocating()
    {
        using var host = new HeadlessHost();
        var text = TextLayout.For("977", new TextStyle(42, Red) { Outline = 0.1f }, true, LetterOrder.Natural, Vector2.Zero, false, 1);
        void Paint(SKCanvas canvas)
        {
            canvas.Translate(3.3f, 2.6f);
            canvas.Scale(1.7f);
            text.Paint(canvas, warp: null);
        }

        // A larger picture first leaves the kept surface dirty where the next one lies.
        Renderer.Rasterise(300, 200, canvas => canvas.Clear(SKColors.Blue)).Dispose();
        using var kept = Renderer.Rasterise(130, 90, Paint);
        using var surface = SKSurface.Create(new SKImageInfo(130, 90, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        Paint(surface.Canvas);
        using var own = surface.Snapshot();

        Assert.Equal(own.PeekPixels().GetPixelSpan().ToArray(), kept.PeekPixels().GetPixelSpan().ToArray());
        Assert.Equal(130 * sizeof(uint), kept.PeekPixels().RowBytes);
        // A text is painted with a paint, a font and a blob builder that serve again.
        Assert.Equal(0, Allocated(() => Paint(surface.Canvas)));

        // A surface of its own costs about 3 KB of the library's bookkeeping; the kept one only the image's wrapper.
        using var fill = new SKPaint { Color = SKColors.Red };
        Action<SKCanvas> square = canvas => canvas.DrawRect(2, 2, 40, 30, fill);
        Assert.InRange(Allocated(() => Renderer.Rasterise(130, 90, square).Dispose()), 0, 300);
    }

    [Fact]
    public void The_same_seed_gives_the_same_frames()
    {
        Assert.Equal(Play(seed: 7), Play(seed: 7));
        Assert.NotEqual(Play(seed: 7), Play(seed: 8));

        static byte[] Play(int seed)
        {
            using var host = new HeadlessHost(seed);
            BuildBusyScene();
            Stage.Add(new ParticleEmitter(new() { Art = ["fx/star"], Rate = 60, Speed = (1, 5) })).Play();
            host.Advance(0.5);
            using var image = Renderer.Capture();
            return image.PeekPixels().GetPixelSpan().ToArray();
        }
    }

    [Fact]
    public void A_long_text_stays_in_its_box()
    {
        using var host = new HeadlessHost();
        var label = new Label("Far too many words for such a small box as this one", new TextStyle(80, Red)).Sized(200, 100);

        Assert.InRange(label.TextSize.X, 50, 201);
        Assert.InRange(label.TextSize.Y, 30, 110);
    }

    [Theory]
    [InlineData("<b>Go</b> <color=#FF0000>on</color>", "Go on")]
    [InlineData("<size=50%>5</size><sprite name=Coin><sprite name=\"Coin\">", "5")]
    [InlineData("1 < 2 </b> <color=oops>x <size=-> <b", "1 < 2 </b> <color=oops>x <size=-> <b")]
    public void Broken_markup_is_shown_as_it_is(string text, string shown)
    {
        Assert.Equal(shown, Markup.Strip(text));
        Assert.Equal(text, Markup.Strip(Markup.Escape(text)));
    }

    private static void BuildBusyScene()
    {
        var cube = Sprite.World("cubes/red").At(0, 4);
        Stage.Add(cube).AddComponent<Animator>().State("Idle");
        Stage.Add(new UiCanvas
        {
            new ScrollView(new Column(8)
            {
                new Sprite("ui/button-green", 400, 120) { new Label("Play", new TextStyle(60, Rgba.White)) },
                new Box(Red, 20) { BottomColor = Green }.Sized(200, 200),
                new Sprite("cubes/blue") { Tint = Green },
            }).Sized(500, 300),
        });
        Wait.Until(() => false).Forget();
    }

    /// <summary>
    /// Draws the stage and compares it with the library's drawing around each of the given places: the light shed within
    /// a reach in world units, to a share of it, and where that light lies, to a distance in pixels.
    /// </summary>
    private static void AssertLightLikeTheLibrarys(SKSurface surface, IEnumerable<(Vector2 Place, float Reach)> places, float share, float distance)
    {
        Renderer.Draw(surface.Canvas);
        using var still = Renderer.Capture();
        var (drawn, theirs) = (surface.PeekPixels(), still.PeekPixels());
        foreach (var (place, reach) in places)
        {
            var middle = Camera.WorldToScreen(place) * new Vector2(1, -1) + new Vector2(0, Screen.Height);
            var pixels = (int)(reach * Camera.PixelsPerUnit) + 3;
            var area = SKRectI.Create((int)middle.X - pixels, (int)middle.Y - pixels, (2 * pixels) + 1, (2 * pixels) + 1);
            var (mine, library) = (LightIn(drawn, area), LightIn(theirs, area));
            Assert.InRange(mine.Amount, library.Amount * (1 - share), library.Amount * (1 + share));
            Assert.InRange(Vector2.Distance(mine.Centre, library.Centre), 0, distance);
        }
    }

    /// <summary>How far the pixels of an area stand out from the background, and the middle of that difference.</summary>
    private static (float Amount, Vector2 Centre) LightIn(SKPixmap pixels, SKRectI area)
    {
        var (amount, weighted, behind) = (0f, Vector2.Zero, Renderer.Background.ToSkia());
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var color = pixels.GetPixelColor(x, y);
                var light = Math.Abs((float)color.Red - behind.Red) + Math.Abs((float)color.Green - behind.Green) + Math.Abs((float)color.Blue - behind.Blue);
                (amount, weighted) = (amount + light, weighted + (light * new Vector2(x, y)));
            }
        }

        return (amount, weighted / Math.Max(amount, 1));
    }

    /// <summary>Draws a picture in a square around itself, as a particle does.</summary>
    private sealed class Thrown(string key, float width) : Drawable
    {
        public float Width => width;

        protected internal override Rect Describe(in DrawContext context, ref HashCode look) =>
            Rect.Around(Vector2.Zero, new Vector2(width)).Transform(context.Matrix);

        protected internal override void Draw(in DrawContext context) =>
            Art.Get(key).Draw(context, Rect.Around(Vector2.Zero, new Vector2(width)), new ImageLook(Tint));
    }

    /// <summary>Draws a picture over a rectangle of window pixels, as a sprite that changes size draws its raster.</summary>
    private sealed class Placed(Bitmap image, Vector2 topLeft, Vector2 size, bool mayRound) : Drawable
    {
        protected internal override void Draw(in DrawContext context)
        {
            Matrix3x2.Invert(context.Matrix, out var toLocal);
            var (from, to) = (Vector2.Transform(topLeft, toLocal), Vector2.Transform(topLeft + size, toLocal));
            context.DrawImage(image, Rect.Between(from, to), new ImageLook(Rgba.White), mayRound: mayRound);
        }
    }

    private static SKColor PixelAt(Vector2 world)
    {
        using var image = Renderer.Capture();
        var point = Camera.WorldToScreen(world);
        return image.PeekPixels().GetPixelColor((int)point.X, Screen.Height - (int)point.Y);
    }

    /// <summary>Notes, each time it is drawn, whether the blitter could copy into the window that it lies in.</summary>
    private sealed class BlitterProbe : Drawable
    {
        public List<bool> Copied { get; } = [];

        protected internal override void Draw(in DrawContext context) => Copied.Add(FastBlitter.Clip is not null);
    }

    /// <summary>Takes longer to draw than a frame may before its sharper bitmaps wait.</summary>
    /// <summary>Takes three milliseconds of the frame's clock to draw nothing.</summary>
    private sealed class BusyDrawing(ManualClock clock) : Drawable
    {
        protected internal override void Draw(in DrawContext context) => clock.Advance(TimeSpan.FromMilliseconds(3));
    }
}
