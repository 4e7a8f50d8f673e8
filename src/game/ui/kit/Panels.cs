namespace Kelbrine.UI;

/// <summary>A column on a stretched picture. Along a side of 0 it grows with what is added to it.</summary>
public class Panel : Column
{
    public Panel(string art, float width, float height = 0)
        : base(spacing: 16)
    {
        (Size, Padding) = (new Vector2(width, height), new Insets(24));
        Background = Add(new Sprite(art) { IgnoresLayout = true }.Stretched());
    }

    public Sprite Background { get; }
}

/// <summary>The surfaces on which a popup groups things. Fill one with <c>With</c>.</summary>
public static class Panels
{
    /// <summary>A sunken well.</summary>
    public static Panel Inset(float width = PopupFrame.ContentWidth, float height = 0) => new("ui/inset", width, height);

    /// <summary>A raised white card.</summary>
    public static Panel Card(float width = PopupFrame.ContentWidth, float height = 0) =>
        new("ui/card", width, height) { Padding = new Insets(24, 24, 24, 32) };

    /// <summary>A raised cream panel, for use outside of a frame.</summary>
    public static Panel Raised(float width = PopupFrame.Width, float height = 0) =>
        new("ui/panel", width, height) { Padding = new Insets(32, 32, 32, 40) };

    /// <summary>The cream panel of a popup in its coloured frame, for a notice that has no title.</summary>
    public static Panel Framed(float width = PopupFrame.Width, float height = 0, KitColor color = KitColor.Blue) =>
        new(color.ArtKey("frame"), width, height) { Padding = new Insets(56, 64, 56, 72) };

    /// <summary>
    /// One line of a list, laid out from left to right. A <see cref="Spring"/> pushes what follows to the right.
    /// </summary>
    public static Row ListRow(float width = ScrollList.RowWidth, float height = 128, string art = "ui/card") =>
        new Row(16) { Padding = new Insets(16, 4, 16, 12), Alignment = Anchor.Left }
            .Sized(width, height).With(new Sprite(art) { IgnoresLayout = true }.Stretched());

    public static Box Divider(float width = PopupFrame.ContentWidth) =>
        new Box(Palette.Cream.Dark.WithAlpha(0.45f), 2).Sized(width, 4);

    /// <summary>Empty room in a row or column.</summary>
    public static Node Gap(float length) => new Node(nameof(Gap)).Sized(length, length);
}

/// <summary>A column in a well that scrolls, with a thumb that shows how far. Add the rows to <see cref="Rows"/>.</summary>
public sealed class ScrollList : Node
{
    /// <summary>The width of a row in a list that fills a popup.</summary>
    public const float RowWidth = PopupFrame.ContentWidth - 2 * Margin;

    /// <summary>The gap between two rows, which is also the space above the first.</summary>
    public const float RowGap = 12;

    private const float Margin = 20;
    private const float Rim = 6;

    public ScrollList(float height, float width = PopupFrame.ContentWidth, string? background = "ui/inset")
    {
        Size = new Vector2(width, height);
        Add(new Sprite(background).Stretched());
        Rows = new Column(RowGap) { Padding = new Insets(0, RowGap) };
        ScrollView = Add(new ScrollView(Rows) { CornerRadius = 20 }.Stretched(Rim));
        Add(new ScrollThumb(ScrollView));
    }

    public Column Rows { get; }

    /// <summary>The height at which a list scrolled to its top shows exactly that many whole rows of that height.</summary>
    public static float HeightFor(int rows, float rowHeight) => (rows * (rowHeight + RowGap)) + (2 * Rim);

    public ScrollView ScrollView { get; }

    /// <summary>Gives up the height that the rows do not need.</summary>
    public void ShrinkToRows() => Size = Size with { Y = MathF.Min(Size.Y, Rows.PreferredSize.Y + 2 * Rim) };

    /// <summary>Takes the height that the rows need, up to the most given, and scrolls beyond it.</summary>
    public void FitRows(float most) => Size = Size with { Y = MathF.Min(most, Rows.PreferredSize.Y + 2 * Rim) };
}

/// <summary>Shows how far a vertical view has scrolled, at the right edge of its parent.</summary>
public sealed class ScrollThumb(ScrollView view) : Box(Palette.Cream.Dark, 4)
{
    private const float EndMargin = 20;

    protected override void OnLateUpdate()
    {
        var (track, content) = (view.Size.Y - 2 * EndMargin, view.Content.Size.Y);
        Visible = content > view.Size.Y + 1;
        if (Visible)
        {
            Size = new Vector2(8, MathF.Round(MathF.Max(48, track * view.Size.Y / content)));
            this.Anchored(Anchor.Right, -12, (Maths.Clamp01(view.VerticalPosition) - 0.5f) * (track - Size.Y));
        }
    }
}
