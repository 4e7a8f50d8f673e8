using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The two edges of the home screen.</summary>
public enum HomeIconSide
{
    Left,
    Right,
}

/// <summary>
/// The columns of icons at the sides of the home screen. An icon that is not active takes no room. Every icon is made to
/// the measures below, so that all the features that can run at once stand in their columns at full size at every
/// shape; only a column that would still run into the buttons below is shrunk.
/// </summary>
public sealed class HomeIcons : Node
{
    /// <summary>The width of an icon and of its column.</summary>
    public const float IconWidth = 120;

    /// <summary>The height of an icon: its picture over the pill with its timer or caption.</summary>
    public const float IconHeight = 112;

    public const float PictureSide = 84;
    public const float PillHeight = 36;

    /// <summary>The type of a timer or a caption in the pill.</summary>
    public const float LabelSize = 26;

    /// <summary>How far a column stands from the edge of the screen.</summary>
    public const float Margin = 8;

    /// <summary>The room that a column takes from the edge of the screen: the world's figures keep out of it.</summary>
    public const float ColumnReach = Margin + IconWidth;

    private const float Gap = 8;
    private const float BadgeScale = 0.75f;

    private readonly Dictionary<Node, int> _orders = [];

    public HomeIcons()
    {
        var above = MenuLayout.TopBarHeight + MenuLayout.GoalBarHeight + 24;
        // Clear of the play button and of the difficulty tag that stands over its top edge.
        var below = MenuLayout.BottomBarHeight + MainHudController.ButtonHeight + 144;
        this.Stretched(new Insets(Margin, above, Margin, below)).With(Left, Right);
        AddComponent(new EventEntryPoints(new(this, Left), new(this, Right)));
    }

    public Column Left { get; } = new Column(Gap).Sized(IconWidth, 0).Pinned(Anchor.TopLeft);

    public Column Right { get; } = new Column(Gap).Sized(IconWidth, 0).Pinned(Anchor.TopRight);

    /// <summary>Where the middle of an icon's picture stands, from the middle of the icon: at its top.</summary>
    public static Vector2 PictureCentre => new(0, (IconHeight - PictureSide) / 2);

    /// <summary>The dark pill at the foot of an icon, for its timer or caption.</summary>
    public static Sprite Pill(float width = IconWidth) => new Sprite("ui/pill-dark", width, PillHeight).Pinned(Anchor.Bottom);

    /// <summary>A one-line timer or caption that fills a pill.</summary>
    public static KBRText PillLabel()
    {
        var label = Texts.Outlined(size: LabelSize).Stretched(new Insets(8, 3, 8, 5));
        label.Wraps = false;
        return label;
    }

    /// <summary>
    /// Puts a badge into the top right corner of an icon, inside it, so that it covers nothing above. It stands in a
    /// smaller holder, so that the badge's own pops may scale it as they like.
    /// </summary>
    public static T PlaceBadge<T>(Node icon, T badge) where T : Node
    {
        var holder = icon.Add(new Node("BadgeHolder").Sized(IconWidth, IconHeight).Scaled(BadgeScale).Pinned(Anchor.TopRight));
        return holder.Add(badge.Pinned(Anchor.TopRight));
    }

    /// <summary>Adds an icon of up to <see cref="IconWidth"/> in width. The lowest order stands at the top.</summary>
    public T Add<T>(T icon, HomeIconSide side, int order = 0) where T : Node
    {
        var column = side == HomeIconSide.Left ? Left : Right;
        var place = column.Children.Count(other => _orders.GetValueOrDefault(other) <= order);
        _orders[icon] = order;
        column.Add(icon).SiblingIndex = place;
        return icon;
    }
}
