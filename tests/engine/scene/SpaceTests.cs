/*
 * Checks how nodes are placed: between world and canvas, under window limits, and inside nested
 * rows and columns. The layout tests pin two sides of one bargain: sizes and positions must be
 * right as soon as they are read, yet groups must not measure again what has not changed.
 * CountedSize makes the second side visible, because it counts each time its preferred size is
 * asked for. Counters are therefore reset only after the layout has settled.
 */
namespace Kelbrine.Engine.Tests;

public sealed class SpaceTests : EngineTest
{
    [Fact]
    public void A_node_moves_from_the_board_to_the_canvas_without_a_jump()
    {
        using var host = new HeadlessHost();
        (Camera.Position, Camera.HalfHeight) = (new Vector2(4, 6), 7);
        var corner = Stage.Add(new UiCanvas()).Add(new Node().Sized(200, 100).Pinned(Anchor.TopRight, -10, -10).Rotated(30));
        var cube = Stage.Add(new Node().At(2.5f, 3.5f).Sized(1, 1));
        var before = cube.WorldRect;

        // The new parent is turned by 30 degrees and lies in canvas units. Without a matching
        // local rotation, scale and position the cube's world rectangle would grow or jump.
        cube.SetParent(corner, keepWorld: true);

        AssertNear(before.Min, cube.WorldRect.Min);
        AssertNear(before.Max, cube.WorldRect.Max);
    }

    /// <summary>
    /// 540 by 960 is an aspect of 0.5625 and gives a width of 1008. In the same proportion 1600 by
    /// 900 would give about 3186 and 300 by 1300 about 414, so the expected 1344 and 827 are where
    /// the limits take hold.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1008)]
    [InlineData(1600, 900, 1344)]
    [InlineData(300, 1300, 827)]
    public void The_canvas_follows_the_window_between_its_limits(int width, int height, int canvasWidth)
    {
        using var host = new HeadlessHost();
        var cover = Stage.Add(new UiCanvas()).Add(new Node().Stretched());

        Screen.Resize(width, height);

        Assert.Equal(canvasWidth, cover.Size.X, tolerance: 1);
        // Even where a limit holds, the canvas still reaches the corner of the window.
        AssertNear(Screen.Size, Camera.WorldToScreen(cover.WorldRect.Max));
    }

    [Fact]
    public void A_column_fits_its_active_children_and_a_spring_takes_the_spare_room()
    {
        using var host = new HeadlessHost();
        var (top, hidden, right) = (new Node().Sized(100, 40), new Node().Sized(500, 500), new Node().Sized(50, 20));
        var row = new Row { new Node().Sized(50, 20), new Spring(), right }.Sized(300, 0);
        var column = Stage.Add(new Column(10) { top, hidden, row });

        hidden.Active = false;
        host.Step();

        // The inactive child takes neither room nor spacing: 40 + 10 + 20 = 70 high, as wide as
        // the row. The column is centred on the origin, so its top edge is at 35 and the first
        // child's centre at 35 - 20 = 15. The spring pushes the last node against the row's right
        // edge, 150 - 25 = 125.
        AssertNear(new(300, 70), column.Size);
        AssertNear(new(0, 15), top.WorldPosition);
        AssertNear(new(125, -25), right.WorldPosition);
    }

    [Fact]
    public void Nested_groups_lay_out_once_for_each_question_of_size_and_end_where_they_did()
    {
        using var host = new HeadlessHost();
        var leaves = new List<CountedSize>();
        Node Nest(int depth)
        {
            if (depth == 0)
            {
                var leaf = new CountedSize().Sized(30, 10);
                leaves.Add(leaf);
                return leaf;
            }

            LayoutGroup group = depth % 2 == 0 ? new Column(4) : new Row(2);
            for (var i = 0; i < 3; i++)
            {
                group.Add(Nest(depth - 1));
            }

            return group;
        }

        // Five levels of three children make 243 leaves, with rows at odd depths and columns at
        // even ones.
        var outer = Stage.Add(Nest(5));
        host.Step();
        var placed = leaves.Select(leaf => leaf.WorldPosition).ToList();
        leaves.ForEach(leaf => leaf.Asked = 0);

        // With nothing changed since they laid out, the groups answer at once, and a frame lays out nothing.
        var size = outer.PreferredSize;
        host.Step();
        Assert.All(leaves, leaf => Assert.Equal(0, leaf.Asked));

        // Laid out again, the outer group asks each leaf a few times, not once for every path down to it.
        ((LayoutGroup)outer).Rebuild();
        Assert.All(leaves, leaf => Assert.InRange(leaf.Asked, 1, 3));

        // A leaf that grows still moves everything after it, in the same frame.
        leaves[0].Size = new Vector2(60, 10);
        host.Step();
        Assert.True(outer.PreferredSize.X > size.X);
        // Putting the old size back must restore the total and every leaf's place, so no earlier
        // result may linger in any group.
        leaves[0].Size = new Vector2(30, 10);
        host.Step();
        AssertNear(size, outer.PreferredSize);
        Assert.All(leaves.Zip(placed), pair => AssertNear(pair.Second, pair.First.WorldPosition));
    }

    [Fact]
    public void A_group_that_has_laid_out_still_grows_at_once_with_a_change_made_since()
    {
        using var host = new HeadlessHost();
        var label = new Label("ab", new TextStyle(36, Rgba.Black));
        var (inner, spacer) = (new Column { label }, new Node().Sized(10, 10));
        var outer = Stage.Add(new Row(2) { inner, spacer });
        host.Step();
        var width = outer.PreferredSize.X;

        // No step runs from here on, so each read below has to notice the pending change by
        // itself.
        label.Text = "abcdef";
        Assert.True(outer.PreferredSize.X > width);
        var (grown, placed) = (outer.PreferredSize.X, spacer.LocalPosition);
        spacer.Size = new Vector2(40, 10);
        Assert.Equal(grown + 30, outer.PreferredSize.X, 0.01f);
        inner.Active = false;
        // Switching the inner column off takes away its width and the gap of 2 as well, which
        // leaves just the spacer's 40.
        Assert.Equal(40, outer.PreferredSize.X, 0.01f);
        Assert.NotEqual(placed, spacer.LocalPosition);
    }

    [Fact]
    public void A_group_lays_out_again_only_for_what_changed_below_it_or_its_own_rectangle()
    {
        using var host = new HeadlessHost();
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Screen.Width, Screen.Height));
        var (still, moving) = (new CountedSize().Sized(30, 10), new CountedSize().Sized(30, 10));
        var label = new Label("ab", new TextStyle(36, Rgba.Black));
        var (quiet, busy) = (new Column(4) { still, new Node().Sized(20, 20) }, new Row(2) { moving, label });
        var stretched = new Column { Alignment = Anchor.Left }.Stretched();
        stretched.Add(new Node().Sized(10, 10));
        var outer = Stage.Add(new Node().Sized(200, 100));
        outer.Add(quiet);
        outer.Add(busy);
        outer.Add(stretched);
        // Draws as well as steps, so that a layout asked for during drawing is counted too.
        void Frame()
        {
            host.Step();
            Renderer.Draw(surface.Canvas);
        }

        // A group that laid out in the turn in which it last changed cannot tell a later change of that turn, and lays out
        // once more at the next change anywhere.
        var other = Stage.Add(new Node().Sized(5, 5));
        Frame();
        // Spends that one extra layout before the counters are set to zero; otherwise it would be
        // counted against the quiet group.
        other.Active = false;
        Frame();
        (still.Asked, moving.Asked) = (0, 0);

        // Changes beside a group, as a row that comes into a list elsewhere, leave it standing, frame after frame.
        for (var i = 0; i < 4; i++)
        {
            other.Active = i % 2 == 0;
            moving.Size = new Vector2(30 + i, 10);
            Frame();
        }

        Assert.Equal(0, still.Asked);
        Assert.True(moving.Asked > 0);
        // The last pass of the loop left the moving node 33 wide, next to a gap of 2 and the
        // label.
        Assert.Equal(33 + 2 + label.PreferredSize.X, busy.Size.X, 0.01f);

        // What a group measures still reaches it: a label's text, a switch, its own settings, a child left out of the
        // layout, and its rectangle, which a stretched group takes from its parent.
        other.Active = true;
        Frame();
        var width = busy.Size.X;
        label.Text = "abcdef";
        Frame();
        Assert.True(busy.Size.X > width);
        quiet.Children[1].Active = false;
        Frame();
        Assert.Equal(10, quiet.Size.Y, 0.01f);
        quiet.Children[1].Active = true;
        Frame();
        // The heights to follow are 10 + 4 + 20 = 34, then 10 + 10 + 20 = 40 with the wider
        // spacing, and 10 once the second child is left out.
        Assert.Equal(34, quiet.Size.Y, 0.01f);
        // Uses up a leftover layout again, so that the new spacing has to bring about its own.
        other.Active = false;
        Frame();
        quiet.Spacing = 10;
        Frame();
        Assert.Equal(40, quiet.Size.Y, 0.01f);
        quiet.Children[1].IgnoresLayout = true;
        Frame();
        Assert.Equal(10, quiet.Size.Y, 0.01f);
        var placed = stretched.Children[0].WorldPosition;
        outer.Size = new Vector2(300, 100);
        Frame();
        // The parent is centred, so 100 more in width moves its left edge, and the child aligned
        // to it, by 50.
        AssertNear(placed - new Vector2(50, 0), stretched.Children[0].WorldPosition);
        Assert.Equal(300, stretched.Size.X, 0.01f);
    }

    private sealed class CountedSize : Node
    {
        public int Asked { get; set; }

        public override Vector2 PreferredSize
        {
            get
            {
                Asked++;
                return Size;
            }
        }
    }
}
