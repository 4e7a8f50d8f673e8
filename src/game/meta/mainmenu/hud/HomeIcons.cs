using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The two edges of the home screen.</summary>
public enum HomeIconSide
{
    Left,
    Right,
}

/// <summary>The columns of icons at the sides of the home screen. An icon that is not active takes no room.</summary>
public sealed class HomeIcons : Node
{
    private const float ColumnWidth = 176;
    private const float Margin = 8;

    private readonly Dictionary<Node, int> _orders = [];

    public HomeIcons()
    {
        var above = MenuLayout.TopBarHeight + MenuLayout.GoalBarHeight + 24;
        // Clear of the play button and of the difficulty tag that stands over its top edge.
        var below = MenuLayout.BottomBarHeight + MainHudController.ButtonHeight + 144;
        this.Stretched(new Insets(Margin, above, Margin, below)).With(Left, Right);
        AddComponent(new EventEntryPoints(new(this, Left), new(this, Right)));
    }

    public Column Left { get; } = new Column(24).Sized(ColumnWidth, 0).Pinned(Anchor.TopLeft);

    public Column Right { get; } = new Column(24).Sized(ColumnWidth, 0).Pinned(Anchor.TopRight);

    /// <summary>Adds an icon of up to 176 in width. The lowest order stands at the top.</summary>
    public T Add<T>(T icon, HomeIconSide side, int order = 0) where T : Node
    {
        var column = side == HomeIconSide.Left ? Left : Right;
        var place = column.Children.Count(other => _orders.GetValueOrDefault(other) <= order);
        _orders[icon] = order;
        column.Add(icon).SiblingIndex = place;
        return icon;
    }
}
