namespace Kelbrine.Engine;

/// <summary>Feeds a <see cref="RecyclingList"/>: how many rows, how tall each one is, and the view of one row.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingList list);

    /// <summary>The height of a row, in list units.</summary>
    float GetCellViewSize(RecyclingList list, int index);

    /// <summary>A view for the row, best taken from <see cref="RecyclingList.GetRecycledView"/> and bound to it.</summary>
    Node GetCellView(RecyclingList list, int index);
}

/// <summary>
/// A vertical list of rows of their own heights that keeps live views only for the rows in the window. A row that
/// scrolls out is switched off and waits, with the others of its template, to show another row.
/// </summary>
public sealed class RecyclingList : ScrollView
{
    private readonly Dictionary<Func<Node>, Stack<Node>> _idle = [];
    private readonly Dictionary<Node, Func<Node>> _templateOf = [];
    private readonly List<Cell> _live = [];
    private float[] _tops = [];
    private int _count;
    private float _total;
    private float _laidOutWidth = -1;
    private float _lastPosition = float.NaN;

    public RecyclingList()
        : base(new Node("Rows"))
    {
        Movement = ScrollMovement.Elastic;
    }

    /// <summary>Raised once in a frame in which the list moved, with the list and its new normalised position.</summary>
    public event Action<RecyclingList, float>? Scrolled;

    public IRecyclingListSource? Source { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    /// <summary>The gap between two rows.</summary>
    public float Spacing { get; set; }

    /// <summary>How many rows the source gave at the last reload.</summary>
    public int NumberOfCells => _count;

    /// <summary>How many row views are live now.</summary>
    public int LiveViewCount => _live.Count;

    /// <summary>The height of the window.</summary>
    public float VisibleSize => Size.Y;

    /// <summary>The largest scroll position: the one that shows the end.</summary>
    public float ScrollSize => MathF.Max(0, _total - VisibleSize);

    /// <summary>How far the top of the window lies below the top of the rows; 0 shows the start.</summary>
    public float ScrollPosition
    {
        get => Content.Position.Y;
        set
        {
            StopMovement();
            Content.Position = new Vector2(0, Math.Clamp(value, 0, ScrollSize));
            Refresh();
        }
    }

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedScrollPosition
    {
        get => ScrollSize > 0 ? Math.Clamp(ScrollPosition / ScrollSize, 0, 1) : 0;
        set => ScrollPosition = Math.Clamp(value, 0, 1) * ScrollSize;
    }

    /// <summary>The rows' own rectangle, as wide as the list and as tall as all rows with their paddings.</summary>
    public Rect ContentRect => new(0, -_total, Size.X, _total);

    /// <summary>The first row that the window shows; 0 when there are none.</summary>
    public int FirstVisibleIndex => Math.Max(0, VisibleRange().First);

    /// <summary>The last row that the window shows; -1 when there are none.</summary>
    public int LastVisibleIndex => VisibleRange().Last;

    /// <summary>How far the top of the row lies below the top of the rows.</summary>
    public float GetCellTop(int index) => _count == 0 ? 0 : _tops[Math.Clamp(index, 0, _count)];

    /// <summary>The height of the row, without the gap after it.</summary>
    public float GetCellHeight(int index) => index >= 0 && index < _count ? RowHeight(index) : 0;

    /// <summary>Asks the source again for everything, and scrolls to a normalised position of the new length.</summary>
    public void ReloadData(float normalizedPosition = 0)
    {
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            Recycle(_live[i].View);
        }

        _live.Clear();
        _count = Source?.GetNumberOfCells(this) ?? 0;
        if (_tops.Length < _count + 1)
        {
            Array.Resize(ref _tops, Math.Max(_count + 1, _tops.Length * 2));
        }

        var top = PaddingTop;
        for (var i = 0; i < _count; i++)
        {
            _tops[i] = top;
            top += MathF.Max(0, Source!.GetCellViewSize(this, i)) + (i < _count - 1 ? Spacing : 0);
        }

        _tops[_count] = top;
        _total = top + PaddingBottom;
        Content.Size = new Vector2(Size.X, _total);
        _laidOutWidth = Size.X;
        NormalizedScrollPosition = normalizedPosition;
    }

    /// <summary>Scrolls at once so that the row stands at the top of the window, or as near as the end allows.</summary>
    public void JumpToIndex(int index)
    {
        if (_count > 0)
        {
            ScrollPosition = _tops[Math.Clamp(index, 0, _count - 1)];
        }
    }

    /// <summary>The live view of a row, or null while that row is out of the window.</summary>
    public Node? GetCellViewAtIndex(int index)
    {
        foreach (var cell in _live)
        {
            if (cell.Index == index)
            {
                return cell.View;
            }
        }

        return null;
    }

    /// <summary>A waiting view of the template, switched on, or a new one made by it.</summary>
    public Node GetRecycledView(Func<Node> template)
    {
        if (_idle.TryGetValue(template, out var idle) && idle.TryPop(out var view))
        {
            view.Active = true;
            return view;
        }

        view = Content.Add(template());
        _templateOf[view] = template;
        return view;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (Size.X != _laidOutWidth)
        {
            Content.Size = new Vector2(Size.X, _total);
            _laidOutWidth = Size.X;
            foreach (var cell in _live)
            {
                Place(cell.View, cell.Index);
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        var (first, last) = VisibleRange();
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Index < first || _live[i].Index > last)
            {
                Recycle(_live[i].View);
                _live.RemoveAt(i);
            }
        }

        for (var index = first; index <= last && Source is not null; index++)
        {
            if (GetCellViewAtIndex(index) is null)
            {
                var view = Source.GetCellView(this, index);
                if (view.Parent != Content)
                {
                    Content.Add(view);
                }

                view.Active = true;
                Place(view, index);
                _live.Add(new Cell(index, view));
            }
        }

        if (ScrollPosition != _lastPosition)
        {
            _lastPosition = ScrollPosition;
            Scrolled?.Invoke(this, NormalizedScrollPosition);
        }
    }

    /// <summary>The first and last rows that the window shows; last below first when none.</summary>
    private (int First, int Last) VisibleRange()
    {
        if (_count == 0)
        {
            return (0, -1);
        }

        var (top, bottom) = (ScrollPosition, ScrollPosition + VisibleSize);
        return (Math.Max(0, RowAt(top)), Math.Min(_count - 1, RowAt(bottom)));
    }

    /// <summary>The row whose span holds the depth, by halving the tops.</summary>
    private int RowAt(float depth)
    {
        var (low, high) = (0, _count - 1);
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            (low, high) = _tops[middle] <= depth ? (middle, high) : (low, middle - 1);
        }

        return low;
    }

    private void Place(Node view, int index)
    {
        view.Pivot = view.AnchorMin = view.AnchorMax = Anchor.TopLeft;
        view.Position = new Vector2(PaddingLeft, -_tops[index]);
        view.Size = new Vector2(MathF.Max(0, Size.X - PaddingLeft - PaddingRight), RowHeight(index));
    }

    private float RowHeight(int index) => _tops[index + 1] - _tops[index] - (index < _count - 1 ? Spacing : 0);

    private void Recycle(Node view)
    {
        view.Active = false;
        if (_templateOf.TryGetValue(view, out var template))
        {
            if (!_idle.TryGetValue(template, out var idle))
            {
                _idle[template] = idle = new Stack<Node>();
            }

            idle.Push(view);
        }
    }

    private readonly record struct Cell(int Index, Node View);
}
