namespace Kelbrine.Engine;

/// <summary>
/// Places its active children, again whenever they or their sizes change. Along a side that was given no size, the group
/// takes the size of its content. A child's scale does not count.
/// </summary>
public abstract class LayoutGroup : Node
{
    // A group asks each child for its size several times as it lays out, and a child that is a group lays out its own
    // children to answer. Within one outermost layout a group that has already laid out where it stands answers at once,
    // or a few nested groups, such as the settings' panels of rows, would lay out hundreds of times a frame.
    private static int _depth;
    private static int _pass;

    private readonly List<Node> _items = [];
    private Vector2 _fitted = Vector2.Zero;
    private int _arrangedFor;
    private int _refreshedIn = -1;
    private Rect _refreshedAt;
    private int _laidAtVersion = -1;

    // The turn of the walk clock in which the group last laid out. A change below the group marks it with the clock of
    // its own turn, so a group marked only in earlier turns has seen all that stands below it. The walk's marks cover
    // sizes, anchors, switches and the tree; what the walk does not read, as a label's text, marks the groups alone.
    private int _laidInTurn = int.MinValue;
    private int _measuresChangedIn = int.MinValue;

    public Insets Padding
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    }

    /// <summary>Where the content sits when there is room to spare; one of <see cref="Anchor"/>.</summary>
    public Vector2 Alignment
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = Anchor.Center;

    /// <summary>While false, the children and the group's size are left as they are.</summary>
    public bool IsArranging
    {
        get;
        set
        {
            field = value;
            LayoutVersion++;
            MarkMeasured(this);
        }
    } = true;

    public override Vector2 PreferredSize
    {
        get
        {
            if (_depth == 0 || _refreshedIn != _pass || _refreshedAt != Rect)
            {
                Refresh(force: false);
            }

            return Size;
        }
    }

    /// <summary>Lays out now, instead of at the end of the frame, and the groups inside it too.</summary>
    public void Rebuild()
    {
        LayoutVersion++;
        Refresh(force: true);
    }

    /// <summary>
    /// Tells the groups at and above the node that something they measure there has changed, which the draw list's marks
    /// do not tell: a label's text or style, a group's settings, a child left out of the layout.
    /// </summary>
    internal static void MarkMeasured(Node node)
    {
        var turn = WalkClock;
        for (var at = node; at is not null; at = at.Parent)
        {
            if (at is LayoutGroup group)
            {
                // Marked in this turn, the groups above it are too.
                if (group._measuresChangedIn == turn)
                {
                    return;
                }

                group._measuresChangedIn = turn;
            }
        }
    }

    /// <summary>A child that is stretched along a side takes its length from the group, so it asks for none.</summary>
    protected static Vector2 Wanted(Node child) => new(
        child.AnchorMin.X == child.AnchorMax.X ? child.PreferredSize.X : 0,
        child.AnchorMin.Y == child.AnchorMax.Y ? child.PreferredSize.Y : 0);

    protected static void Place(Node child, Vector2 bottomLeft) => child.LocalPosition = bottomLeft + child.Pivot * child.PreferredSize;

    protected abstract Vector2 Measure(List<Node> items);

    protected abstract void Arrange(List<Node> items, Rect area);

    protected override void OnEnable() => Refresh(force: false);

    protected override void OnLateUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (!IsArranging)
        {
            return;
        }

        _pass += _depth == 0 ? 1 : 0;

        // A group lays out in its own late update, and again for each group around it that asks for its size. With nothing
        // changed since it last laid out, anywhere, it stands as it is: a screen at rest lays out nothing. With changes
        // elsewhere only, as a row that comes into a list, it stands as well: whatever it measures lies below it or is its
        // own rectangle, and a change below marks it.
        if (force || _refreshedAt != Rect || (_laidAtVersion != LayoutVersion && Math.Max(ChangedAt, _measuresChangedIn) >= _laidInTurn))
        {
            _depth++;
            try
            {
                Lay(force);
            }
            finally
            {
                _depth--;
            }

            _laidInTurn = WalkClock;
        }

        _laidAtVersion = LayoutVersion;

        (_refreshedIn, _refreshedAt) = (_pass, Rect);
    }

    private void Lay(bool force)
    {
        _items.Clear();
        var state = new HashCode();
        foreach (var child in ChildList)
        {
            if (child is { Active: true, IgnoresLayout: false })
            {
                _items.Add(child);
                state.Add(child);
                state.Add(child.PreferredSize);
            }
        }

        var content = Measure(_items) + Padding.Total;
        var size = SizeDelta;
        for (var axis = 0; axis < 2; axis++)
        {
            if (AnchorMin[axis] == AnchorMax[axis] && size[axis] == _fitted[axis])
            {
                size[axis] = _fitted[axis] = content[axis];
            }
        }

        SizeDelta = size;
        var arrangement = HashCode.Combine(state.ToHashCode(), Rect, content, Padding, Alignment);
        if (force || arrangement != _arrangedFor)
        {
            _arrangedFor = arrangement;
            Arrange(_items, new Rect(Rect.Min + new Vector2(Padding.Left, Padding.Bottom), Size - Padding.Total));
        }
    }
}
