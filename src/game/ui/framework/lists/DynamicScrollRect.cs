namespace Kelbrine.UI;

/// <summary>Scrolls a list of any length with only as many views as fill the window.</summary>
public sealed class DynamicScrollRect : Node
{
    private const float FocusSeconds = 0.25f;

    private readonly Func<DynamicScrollItemView> _createView;
    private readonly Vector2 _cellSize;
    private readonly int _axis;
    private readonly List<Slot> _slots = [];
    private Tween? _focusTween;

    /// <param name="createView">Makes one view; it is centred in its cell.</param>
    /// <param name="cellSize">The room of one entry.</param>
    /// <param name="horizontal">Scrolls sideways instead of up and down.</param>
    public DynamicScrollRect(Func<DynamicScrollItemView> createView, Vector2 cellSize, bool horizontal = false)
    {
        (_createView, _cellSize, _axis) = (createView, cellSize, horizontal ? 0 : 1);
        ScrollRect = Add(new ScrollView(new Node("Content"), horizontal).Stretched());
    }

    public ScrollView ScrollRect { get; }

    /// <summary>The columns of a vertical list, or the rows of a horizontal one.</summary>
    public int ItemsPerLine { get; init; } = 1;

    public Vector2 Spacing { get; init; }

    public Insets Padding { get; init; }

    /// <summary>Added to how far <see cref="FocusOnItem"/> scrolls.</summary>
    public float FocusOffset { get; set; }

    /// <summary>The caller's own list, which <see cref="RemoveItem"/> edits.</summary>
    public List<DynamicScrollItem> Data { get; private set; } = [];

    /// <summary>How many views the list keeps: as many as its window can show, whatever its height.</summary>
    public int UIObjectCount => _slots.Count;

    /// <summary>How many lines the views have moved past the start, half a line behind the window's top edge.</summary>
    public int Offset { get; private set; }

    /// <summary>The entry that was focused last.</summary>
    public DynamicScrollItem? DefaultViewItem { get; set; }

    private Node Content => ScrollRect.Content;

    private Vector2 Step => _cellSize + Spacing;

    private float Lead => _axis == 0 ? Padding.Left : Padding.Top;

    /// <summary>The padding before the first entry across the scrolling.</summary>
    private float CrossLead => _axis == 0 ? Padding.Top : Padding.Left;

    /// <summary>How far the list has been scrolled from its start.</summary>
    private float Distance
    {
        get => _axis == 0 ? -Content.Position.X : Content.Position.Y;
        set => Content.Position = _axis == 0 ? new Vector2(-value, 0) : new Vector2(0, value);
    }

    public void Initialize(List<DynamicScrollItem> items)
    {
        _focusTween?.Kill();
        ScrollRect.StopMovement();
        _slots.ForEach(slot => slot.View.DestroyNow());
        _slots.Clear();
        (Data, Distance) = (items, 0);
        foreach (var item in items)
        {
            item.ScrollController = this;
            item.Dispose();
        }

        var size = Step * ItemsPerLine + new Vector2(CrossLead);
        size[_axis] = Step[_axis] * MathF.Ceiling((float)items.Count / ItemsPerLine) + Padding.Total[_axis];
        Content.Size = size;
        MoveContents();
    }

    public void FocusOnItem(DynamicScrollItem item)
    {
        DefaultViewItem = item;
        var target = Padding.Total[_axis] + Step[_axis] * MathF.Ceiling((float)Data.IndexOf(item) / ItemsPerLine) + FocusOffset;
        // No further than the end can be brought into the window: a target past it would leave the list's end
        // short of the window's and then spring back.
        var furthest = MathF.Max(0, Content.Size[_axis] - Size[_axis]);
        ScrollRect.StopMovement();
        _focusTween?.Kill();
        _focusTween = Tween.To(() => Distance, value => Distance = value, Math.Clamp(target, 0, furthest), FocusSeconds)
            .For(this);
        item.OnSetView();
    }

    public void RefreshItems() => _slots.ForEach(slot => slot.Item?.RefreshItem());

    /// <summary>Rebuilds the list without the entry, and scrolls to the one that takes its place.</summary>
    public void RemoveItem(DynamicScrollItem item)
    {
        var index = Data.IndexOf(item);
        Data.RemoveAt(index);
        item.Dispose();
        Initialize(Data);
        if (Data.Count > 0)
        {
            FocusOnItem(Data[Math.Min(index, Data.Count - 1)]);
        }
        else
        {
            SetScrollPosition(1);
        }
    }

    /// <summary>The lines scrolled past in a horizontal list. A vertical list counts from its end.</summary>
    public int GetCurrentIndex()
    {
        var lines = (int)MathF.Floor(Distance / Step[_axis]);
        return _axis == 0 ? lines : Data.Count - 1 - lines;
    }

    /// <summary>1 is the top of a vertical list and the right end of a horizontal one.</summary>
    public void SetScrollPosition(float position) => ScrollRect.NormalizedPosition = new Vector2(position);

    protected override void OnLateUpdate() => MoveContents();

    protected override void OnDisable() => Data.ForEach(item => item.OnDisable());

    protected override void OnDestroy() => Data.ForEach(item => item.Dispose());

    private void MoveContents()
    {
        // A window cuts into one line more than it holds, and the views trail the scrolling by a frame: two more lines
        // than fit keep every line in view bound. That makes the count of views follow from the window, not be set.
        var wanted = Math.Min(Data.Count, ((int)MathF.Ceiling(Size[_axis] / Step[_axis]) + 2) * ItemsPerLine);
        while (_slots.Count < wanted)
        {
            _slots.Add(new Slot(Content.Add(_createView())));
        }

        var lastOffset = (Data.Count - _slots.Count + ItemsPerLine - 1) / ItemsPerLine;
        // Half a line late, so that a line that has just left the window stays bound while a fling bounces back to it.
        Offset = Math.Clamp((int)MathF.Floor((Distance - Lead) / Step[_axis] - 0.5f), 0, Math.Max(0, lastOffset));

        // An entry always lands in the same slot, so scrolling by a line rebinds one line of views and a jump rebinds each once.
        var first = Offset * ItemsPerLine;
        for (var index = first; index < first + _slots.Count; index++)
        {
            if (_slots[index % _slots.Count] is var slot && slot.Item is { } shown && shown != ItemAt(index))
            {
                slot.Item = null;
                shown.OnInvisible();
            }
        }

        for (var index = first; index < first + _slots.Count; index++)
        {
            SetContent(_slots[index % _slots.Count], index);
        }
    }

    private DynamicScrollItem? ItemAt(int index) => index < Data.Count ? Data[index] : null;

    private void SetContent(Slot slot, int index)
    {
        var item = ItemAt(index);
        slot.View.Active = item is not null;
        if (item is null || slot.Item == item)
        {
            return;
        }

        var (line, place) = Math.DivRem(index, ItemsPerLine);
        var fromCorner = (_axis == 0 ? new Vector2(line, place) : new Vector2(place, line)) * Step + _cellSize / 2;
        fromCorner[_axis] += Lead;
        fromCorner[1 - _axis] += CrossLead;
        slot.View.Anchored(Anchor.TopLeft, fromCorner.X, -fromCorner.Y);
        slot.Item = item;
        item.Set(slot.View);
        item.OnVisible();
    }

    private sealed class Slot(DynamicScrollItemView view)
    {
        public DynamicScrollItemView View => view;

        public DynamicScrollItem? Item { get; set; }
    }
}
