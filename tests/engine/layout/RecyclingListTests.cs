/*
 * Checks that a scrolling list keeps views only for the rows in its window, places them by height,
 * spacing and padding, and does no work at rest. Show builds the list in a window of 800 by 1200,
 * fed by a Rows source that shares its height list with the test. Heights may therefore be changed
 * after the list is shown, but the list has to be reloaded to take them up. The last test stands
 * apart and compares a measured text height with a laid out label.
 */
namespace Kelbrine.Engine.Tests;

public sealed class RecyclingListTests : EngineTest
{
    [Fact]
    public void Only_the_rows_in_the_window_have_views_and_scrolled_out_ones_are_reused()
    {
        using var host = new HeadlessHost();
        var (list, rows) = Show(host, Heights(200));
        var made = rows.Made;

        Assert.InRange(list.LiveViewCount, 1, 12);
        // At the start the live views are an unbroken run from row 0, so an index has a view just
        // when it is below the count.
        Assert.All(Enumerable.Range(0, 200), index => Assert.Equal(index < list.LiveViewCount, list.GetCellViewAtIndex(index) is not null));
        host.Drag(Screen.Size * new Vector2(0.5f, 0.2f), Screen.Size * new Vector2(0.5f, 0.8f));
        host.Advance(2);

        Assert.True(list.ScrollPosition > 0);
        Assert.Null(list.GetCellViewAtIndex(0));
        // Counts the views made since the drag began; a list that did not reuse them would need a
        // new one for each row that came in.
        Assert.InRange(rows.Made - made, 0, 4);
        foreach (var index in Enumerable.Range(0, 200).Where(index => list.GetCellViewAtIndex(index) is not null))
        {
            var view = list.GetCellViewAtIndex(index)!;
            Assert.Equal(rows.Heights[index], view.Size.Y, 0.01f);
            Assert.Equal($"row {index}", ((Label)view.Children[0]).Text);
        }
    }

    [Fact]
    public void Reload_jump_and_paddings_place_the_rows_where_asked()
    {
        using var host = new HeadlessHost();
        var (list, rows) = Show(host, [40, 100, 60, 300, 80, 900, 20]);
        (list.PaddingTop, list.PaddingBottom, list.PaddingLeft, list.PaddingRight, list.Spacing) = (10, 30, 50, 70, 5);
        // The argument is a normalized position, so 1 reloads at the very end, as the scroll
        // position below confirms.
        list.ReloadData(1);
        host.Step();

        // Seven rows have six gaps between them: 10 + 1500 + 30 + 30 = 1570.
        var total = 10 + rows.Heights.Sum() + (6 * 5) + 30;
        Assert.Equal(total, list.ContentRect.Height, 0.01f);
        Assert.Equal(total - list.VisibleSize, list.ScrollSize, 0.01f);
        Assert.Equal(list.ScrollSize, list.ScrollPosition, 0.01f);
        var last = list.GetCellViewAtIndex(6)!;
        Assert.Equal(list.Size.X - 120, last.Size.X, 0.01f);
        Assert.Equal(50, last.Position.X, 0.01f);

        list.JumpToIndex(1);
        Assert.Equal(10 + 40 + 5, list.ScrollPosition, 0.01f);
        list.NormalizedScrollPosition = 0.5f;
        Assert.Equal(list.ScrollSize / 2, list.ScrollPosition, 0.01f);
        // Row 6 starts at 10 + 1480 + 30 = 1520, too near the end to reach the top of the window,
        // so the jump stops at the greatest scroll position.
        list.JumpToIndex(6);
        Assert.Equal(list.ScrollSize, list.ScrollPosition, 0.01f);
        Assert.Null(list.GetCellViewAtIndex(0));
    }

    [Fact]
    public void The_wheel_raises_the_scroll_event_and_a_list_at_rest_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var (list, _) = Show(host, Heights(200));
        var heard = new List<float>();
        list.Scrolled += (_, position) => heard.Add(position);

        Input.NotifyWheel(Screen.Size / 2, -3);
        host.Advance(1);
        Assert.NotEmpty(heard);
        Assert.True(heard[^1] > 0 && heard[^1] < 1);

        heard.Clear();
        // Lets the scroll from the wheel die out first, so that the second measured below covers a
        // list at rest.
        host.Advance(0.5);
        var before = AllocatedSoFar();
        host.Advance(1);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(heard);
    }

    [Fact]
    public void An_empty_list_and_one_shorter_than_its_window_stay_at_the_start()
    {
        using var host = new HeadlessHost();
        var (list, rows) = Show(host, []);
        list.JumpToIndex(5);
        Assert.Equal(0, list.LiveViewCount);

        // Changes the source's own list; together the rows come to 110, far below the window, so
        // neither the reload at the end nor the drag can move them.
        rows.Heights.AddRange([50, 60]);
        list.ReloadData(1);
        host.Drag(Screen.Size * new Vector2(0.5f, 0.2f), Screen.Size * new Vector2(0.5f, 0.8f));
        host.Advance(2);

        Assert.Equal(0, list.ScrollPosition, 0.01f);
        Assert.Equal(2, list.LiveViewCount);
    }

    [Fact]
    public void A_wrapped_text_measures_as_tall_as_the_label_that_shows_it()
    {
        using var host = new HeadlessHost();
        var style = new TextStyle(36, Rgba.Black);
        const string Words = "Thanks for the lives everyone, I finally beat the level with the chained cages!";
        // With a smallest scale of 1 the label cannot shrink its text to fit, so it has to wrap at
        // 420 as the measurement does.
        var label = Stage.Add(new UiCanvas()).Add(new Label(Words, style) { UsesMarkup = false, SmallestScale = 1 }.Sized(420, 0));
        host.Step();

        var (one, wrapped, narrow) = (Label.WrappedHeight("Hi", style, 420), Label.WrappedHeight(Words, style, 420), Label.WrappedHeight(Words, style, 200));
        Assert.Equal(label.TextSize.Y, wrapped, 0.5f);
        Assert.True(one > 0 && wrapped >= 2 * one && narrow > wrapped);
        Assert.Equal(0, Label.WrappedHeight("", style, 420));
        Assert.Equal(Label.WrappedHeight("<b>x</b>", style, 420), Label.WrappedHeight("<b>x</b>", style, 420, usesMarkup: false));
    }

    /// <summary>
    /// Remainders run 0, 2, 4, 1, 3 and repeat, which gives heights of 60, 150, 240, 105 and 195;
    /// neighbours differ, so a view reused with a stale height would show.
    /// </summary>
    private static List<float> Heights(int count) =>
        [.. Enumerable.Range(0, count).Select(index => 60f + (index * 37 % 5 * 45))];

    private static (RecyclingList List, Rows Rows) Show(HeadlessHost host, List<float> heights)
    {
        var rows = new Rows(heights);
        var list = new RecyclingList { Source = rows }.Stretched();
        Stage.Add(new UiCanvas { new Node().Sized(800, 1200).With(list) });
        list.ReloadData();
        host.Step();
        return (list, rows);
    }

    private sealed class Rows(List<float> heights) : IRecyclingListSource
    {
        /// <summary>
        /// The label starts out empty on purpose: that is how GetCellView tells a new view from a
        /// reused one.
        /// </summary>
        private readonly Func<Node> _template = () => new Node { new Label("", new TextStyle(30, Rgba.Black)) };

        public List<float> Heights => heights;

        public int Made { get; private set; }

        public int GetNumberOfCells(RecyclingList list) => heights.Count;

        public float GetCellViewSize(RecyclingList list, int index) => heights[index];

        public Node GetCellView(RecyclingList list, int index)
        {
            var view = list.GetRecycledView(_template);
            // Has to run before the text is set, since a reused view still carries the text of its
            // former row.
            Made += view.Children[0] is Label { Text: "" } ? 1 : 0;
            ((Label)view.Children[0]).Text = $"row {index}";
            return view;
        }
    }
}
