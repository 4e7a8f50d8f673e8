using Kelbrine.Data;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// Feeds a board's recycling list, and keeps the player's own row in sight: a copy of it lies over its place while
/// that is in the window and waits at the window's top or bottom edge while it is not. The arrows jump to the own row,
/// then to the ends.
/// </summary>
public abstract class CommonScrollerDelegate : Node, IRecyclingListSource
{
    public const float CellViewSize = 148;
    public const float MeItemXLocalPosition = 0;

    private const float JumpSeconds = 0.4f;

    private PinnedRowClip? _clip;
    private bool _requestSetZero;
    private bool _requestEnableInertia;
    private bool _fixedRequested;
    private bool _useRecycled;
    private bool _meWasVisible;
    private float _positionBeforeChange;
    private float _jumpFrom;
    private float _jumpTo;
    private double _jumpStart = -1;

    protected CommonScrollerDelegate(string name)
    {
        Name = name;
        myScroller = Add(new RecyclingList { Name = "Scroller", Spacing = 8, PaddingTop = 12, PaddingBottom = 12, PaddingLeft = 12, PaddingRight = 12 }
            .Stretched());
        topLimit = Add(new Node("TopLimit").Pinned(Anchor.TopLeft, 0, 0).Sized(4, 4));
        bottomLimit = Add(new Node("BottomLimit").Pinned(Anchor.BottomLeft, 0, 0).Sized(4, 4));
        topArrow = Add(new ArrowScript(up: true).Pinned(Anchor.TopRight, -12, -12));
        bottomArrow = Add(new ArrowScript(up: false).Pinned(Anchor.BottomRight, -12, 12));
        topArrow.Button.Clicked += UpArrowClicked;
        bottomArrow.Button.Clicked += BottomArrowClicked;
    }

    public RecyclingList myScroller { get; }

    public Node topLimit { get; }

    public Node bottomLimit { get; }

    public TeamsCollection teamsCollection { get; set; } = new();

    public ArrowScript topArrow { get; }

    public ArrowScript bottomArrow { get; }

    public int MeIndex { get; protected set; } = -1;

    public bool ReloadApplied { get; protected set; }

    /// <summary>The copy of the own row sticks to the window's bottom edge.</summary>
    public bool MeIsInBottom { get; private set; }

    /// <summary>The copy of the own row sticks to the window's top edge.</summary>
    public bool MeIsOnTop { get; private set; }

    public abstract int GetNumberOfCells(RecyclingList list);

    public abstract float GetCellViewSize(RecyclingList list, int index);

    public abstract Node GetCellView(RecyclingList list, int index);

    public abstract void Clear();

    public void UpdateName(string name)
    {
        if (MeIndex != -1)
        {
            UpdatePlayerName(name);
        }
    }

    public void UpdateTeam(Clan team)
    {
        if (MeIndex != -1)
        {
            UpdatePlayerTeam(team);
        }
    }

    public void UpdateMetadata(IPlayerMetadata metadata)
    {
        if (MeIndex != -1)
        {
            UpdatePlayerMetadata(metadata);
        }
    }

    public abstract void UpdatePlayerName(string name);

    public abstract void UpdatePlayerTeam(Clan team);

    public abstract void UpdatePlayerMetadata(IPlayerMetadata metadata);

    public virtual void SetMyCellSize(Node rectangle)
    {
        if (myScroller.NumberOfCells > 0)
        {
            rectangle.Size = rectangle.Size with { Y = myScroller.GetCellHeight(myScroller.FirstVisibleIndex) };
        }
    }

    public virtual void SetMeIsInBottom(bool isInBottom) => (MeIsInBottom, MeIsOnTop) = (isInBottom, false);

    public virtual void MySetToTop() => (MeIsInBottom, MeIsOnTop) = (false, true);

    public abstract Node? GetMyTransform();

    /// <summary>After the rows are dropped: no own row, its copy hidden, and the next reload loads again.</summary>
    protected void ForgetOwnRow()
    {
        MeIndex = -1;
        GetMyTransform()?.Active = false;
        ReloadApplied = false;
    }

    /// <summary>Loads the rows into the list, once after each <see cref="Clear"/>; the list starts at its top.</summary>
    public void DoReload()
    {
        if (ReloadApplied)
        {
            return;
        }

        ReloadApplied = true;
        if (GetMyTransform() is { } me)
        {
            SetMyCellSize(me);
            if (me.Parent != this)
            {
                me.SetParent(this, keepWorld: false);
            }

            me.Scale = Vector2.One;
            me.BringToFront();
            topArrow.BringToFront();
            bottomArrow.BringToFront();
        }

        myScroller.Source = this;
        myScroller.ReloadData(0);
        _jumpStart = -1;
        _meWasVisible = false;
        _requestSetZero = true;
        FixMeToTopOrBottom(useRecycled: false);
        ReArrangeUpDownArrow(skipAnimation: true);
    }

    public void PrepareChange() => _positionBeforeChange = myScroller.ScrollPosition;

    public void CompleteChange()
    {
        myScroller.Source = this;
        myScroller.ReloadData(0);
        myScroller.ScrollPosition = _positionBeforeChange;
        ReloadApplied = true;
    }

    /// <summary>Tells a row's menu where the window ends, so that it opens upward near the bottom edge.</summary>
    public void ApplyLimits(LeaderboardContext context)
    {
        context.SetTopLimit(LeaderboardWorld.Y(topLimit));
        context.SetBottomLimit(LeaderboardWorld.Y(bottomLimit));
    }

    public void FixMeToTopOrBottom(bool useRecycled) => (_fixedRequested, _useRecycled) = (true, useRecycled);

    public void UpArrowClicked()
    {
        var first = myScroller.FirstVisibleIndex;
        JumpTo(MeIndex == -1 || first < MeIndex ? 0 : MeIndex);
    }

    public void BottomArrowClicked()
    {
        var last = myScroller.LastVisibleIndex;
        JumpTo(MeIndex == -1 || MeIndex < last ? GetNumberOfCells(myScroller) - 1 : MeIndex);
    }

    /// <summary>Centres the row in the window, over 0.4 s; a list that fits the window stays.</summary>
    public void JumpTo(int target)
    {
        var cells = GetNumberOfCells(myScroller);
        var visible = myScroller.VisibleSize / CellViewSize;
        if (visible >= cells || target < 0)
        {
            return;
        }

        if (target == cells - 1)
        {
            var half = float.IsInfinity(visible) ? int.MaxValue : (int)(Math.Round(visible, MidpointRounding.ToEven) * 0.5) - 1;
            if (half <= target)
            {
                target -= half;
            }
        }

        var centre = myScroller.GetCellTop(target) + (myScroller.GetCellHeight(target) / 2) - (myScroller.VisibleSize / 2);
        (_jumpFrom, _jumpTo, _jumpStart) = (myScroller.ScrollPosition, Math.Clamp(centre, 0, myScroller.ScrollSize), Time.Now);
    }

    /// <summary>Where a jump's target ends in the window: the index whose row a jump centres, for tests.</summary>
    public float JumpTarget => _jumpTo;

    public bool IsJumping => _jumpStart >= 0;

    protected override void OnLateUpdate()
    {
        if (_requestSetZero)
        {
            _requestSetZero = false;
            myScroller.NormalizedScrollPosition = 0;
            _requestEnableInertia = true;
        }
        else if (_requestEnableInertia)
        {
            _requestEnableInertia = false;
        }

        if (_jumpStart >= 0)
        {
            var t = (float)Math.Clamp((Time.Now - _jumpStart) / JumpSeconds, 0, 1);
            var eased = t < 0.5f ? 8 * t * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 4) / 2);
            myScroller.ScrollPosition = _jumpFrom + ((_jumpTo - _jumpFrom) * eased);
            if (t >= 1)
            {
                _jumpStart = -1;
                ReArrangeUpDownArrow(skipAnimation: false);
                FixMeToTopOrBottom(useRecycled: false);
            }
        }

        var meVisible = MeIndex != -1 && myScroller.GetCellViewAtIndex(MeIndex) is not null;
        if (meVisible != _meWasVisible)
        {
            _meWasVisible = meVisible;
            ReArrangeUpDownArrow(skipAnimation: false);
            FixMeToTopOrBottom(useRecycled: !meVisible);
        }

        if (MeIndex != -1)
        {
            // The copy follows its row's place, held between the window's edges.
            ApplyFixMeToTopOrBottom(_fixedRequested && _useRecycled);
        }
        else
        {
            _clip?.Update(PinnedEdge.None);
        }

        _fixedRequested = false;
    }

    /// <summary>Lays the copy of the own row over its place, or at the nearer edge of the window when that is out of it.</summary>
    protected void ApplyFixMeToTopOrBottom(bool useRecycled)
    {
        if (MeIndex == -1 || GetMyTransform() is not { } me)
        {
            return;
        }

        var listTop = myScroller.Position.Y + (myScroller.Size.Y * (1 - myScroller.Pivot.Y));
        var rowTop = myScroller.GetCellTop(MeIndex) - myScroller.ScrollPosition;
        var lowest = myScroller.VisibleSize - myScroller.GetCellHeight(MeIndex);
        me.Pivot = me.AnchorMin = me.AnchorMax = Anchor.TopLeft;
        me.Size = new Vector2(myScroller.Size.X - myScroller.PaddingLeft - myScroller.PaddingRight, myScroller.GetCellHeight(MeIndex));
        var depth = rowTop;
        var edge = PinnedEdge.None;
        if (rowTop <= 0)
        {
            (depth, edge) = (0, PinnedEdge.Top);
            MySetToTop();
        }
        else if (rowTop >= lowest)
        {
            (depth, edge) = (lowest, PinnedEdge.Bottom);
            SetMeIsInBottom(true);
        }
        else
        {
            SetMeIsInBottom(false);
            MeIsInBottom = false;
        }

        _ = useRecycled;
        me.Position = new Vector2(MeItemXLocalPosition + myScroller.PaddingLeft, -depth);
        _ = listTop;
        if (_clip?.Copy != me)
        {
            _clip?.Update(PinnedEdge.None);
            _clip = new PinnedRowClip(myScroller, me);
        }

        _clip.Update(me.Active ? edge : PinnedEdge.None);
    }

    protected void ReArrangeUpDownArrow(bool skipAnimation)
    {
        var cells = GetNumberOfCells(myScroller);
        topArrow.ShowArrow(cells > 0 && myScroller.FirstVisibleIndex > 0, skipAnimation);
        bottomArrow.ShowArrow(cells > 0 && myScroller.LastVisibleIndex < cells - 1, skipAnimation);
    }

    protected override void OnStart() => myScroller.Scrolled += (_, _) => ReArrangeUpDownArrow(skipAnimation: false);
}
