/*
 * Draws the boards of players and of teams as recycling lists and keeps the player's own line in
 * sight. A controller collects rows through Add, then DoReload makes it the list's source, and
 * GetCellView fills a recycled view whenever the list asks for one. The own row is drawn twice:
 * its view in the list hides its content, and a copy, meView, is placed over it or at the window's
 * edge in each OnLateUpdate. The order is Clear, Add for the rows, then DoReload; a change that
 * keeps the scroll position goes between PrepareChange and CompleteChange.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>A row view that can show the player's own row.</summary>
public interface MyViewMarker
{
    bool IsMyView();
}

/// <summary>A row view of a recycling list: its height is that of its template.</summary>
public abstract class CommonEnhancedCellImplementation : Node
{
    /// <summary>
    /// The height is fixed here for the life of the view, and GetCellSize reads it back. It has to
    /// agree with what the controller's GetCellViewSize reports for the same kind of row, or rows
    /// would overlap or leave gaps.
    /// </summary>
    protected CommonEnhancedCellImplementation(float height)
    {
        Name = GetType().Name;
        Size = new Vector2(ScrollList.RowWidth, height);
        rectTransform = this;
    }

    public Node rectTransform { get; }

    public float GetCellSize(RecyclingList list) => rectTransform.Size.Y;
}

/// <summary>A row view filled from one item.</summary>
public abstract class CommonEnhancedCellImplementation<TView, TData>(float height) : CommonEnhancedCellImplementation(height)
    where TView : CommonEnhancedCellImplementation<TView, TData>
{
    public abstract void SetCellData(TData data);

    /// <summary>A view of the template from the list, recycled or new, filled with the item.</summary>
    public static TView? GetCellViewWithData(RecyclingList list, Func<Node> template, TData data)
    {
        // The view's type is tested because the template is an untyped Func of Node: a template
        // that builds another kind of view gives null here, and its view is left unfilled.
        if (list.GetRecycledView(template) is TView view)
        {
            view.SetCellData(data);
            return view;
        }

        return null;
    }
}

/// <summary>An up or a down arrow that fades in when asked, and fades out by itself four seconds later.</summary>
public sealed class ArrowScript : Node
{
    private const double AutoHideSeconds = 4;
    private const float ShowSeconds = 0.25f;
    private const float HideSeconds = 0.15f;

    /// <summary>
    /// Despite its name, the moment at which the arrow is next due to hide, not that of the last
    /// hiding.
    /// </summary>
    private double _lastAutoHideTime;
    /// <summary>
    /// What was last asked for, which is ahead of what is drawn while a fade runs: it is already
    /// false while the arrow is still fading out.
    /// </summary>
    private bool _desiredState;
    private float _fadeFrom;
    private float _fadeTo;
    private double _fadeStart;
    /// <summary>
    /// Zero means that no fade is running, which is also how a fade is cancelled.
    /// </summary>
    private float _fadeSeconds;

    public ArrowScript(bool up)
    {
        Name = up ? "UpArrow" : "DownArrow";
        Size = new Vector2(96);
        Button = Add(Buttons.Picture(up ? "leaderboards/arrow-up" : "leaderboards/arrow-down", 96).Named(up ? "UpArrowButton" : "DownArrowButton"));
        ArrowRootContent = Button;
        // The button is hidden, not the arrow node itself, which is the one that runs the fade and
        // the timer in OnUpdate.
        ArrowRootContent.Active = false;
    }

    public KBRButton Button { get; }

    public Node ArrowRootContent { get; }

    public bool DesiredState => _desiredState;

    public void ShowArrow(bool active, bool skipAnimation)
    {
        // The deadline moves before the early return below, so asking again for an arrow already
        // shown keeps it up for another four seconds without restarting its fade.
        if (active)
        {
            _lastAutoHideTime = Time.Now + AutoHideSeconds;
        }

        if (active == _desiredState)
        {
            return;
        }

        _desiredState = active;
        // Stops a fade still under way; otherwise OnUpdate would go on changing the alpha and the
        // visibility after an immediate change.
        _fadeSeconds = 0;
        if (skipAnimation)
        {
            ArrowRootContent.Active = active;
            // Full alpha even when hiding, so nothing of a half-finished fade remains on the
            // button.
            ArrowRootContent.Alpha = 1;
            return;
        }

        // The button must be active for a fade out too, since it has to be seen while it fades;
        // OnUpdate switches it off at the end.
        ArrowRootContent.Active = true;
        (_fadeFrom, _fadeTo, _fadeStart, _fadeSeconds) = active ? (0f, 1f, Time.Now, ShowSeconds) : (1f, 0f, Time.Now, HideSeconds);
        ArrowRootContent.Alpha = _fadeFrom;
    }

    protected override void OnUpdate()
    {
        if (_fadeSeconds > 0)
        {
            // The share of the fade that has passed, held at 1 after a long frame. For example,
            // 0.06 s into a fade out of 0.15 s it is 0.4, and the alpha is 1 - 0.4 = 0.6.
            var t = (float)Math.Clamp((Time.Now - _fadeStart) / _fadeSeconds, 0, 1);
            ArrowRootContent.Alpha = _fadeFrom + ((_fadeTo - _fadeFrom) * t);
            if (t >= 1)
            {
                _fadeSeconds = 0;
                ArrowRootContent.Active = _fadeTo > 0;
            }
        }

        // ShowArrow turns the wanted state off, so this fires once for each showing.
        if (_desiredState && Time.Now > _lastAutoHideTime)
        {
            ShowArrow(false, skipAnimation: false);
        }
    }
}

/// <summary>Moves its node to one of two heights, as the watched node is shown or hidden.</summary>
public sealed class LocationSetter(Node objectToWatch, float valueIfTargetOff, float valueIfTargetOn) : Component
{
    /// <summary>
    /// Starts as hidden, so the node keeps the height it was built with until the watched node is
    /// first seen shown. The node should therefore be laid out at the height meant for the hidden
    /// state.
    /// </summary>
    private bool _myState;

    protected override void OnUpdate()
    {
        if (objectToWatch.Active != _myState)
        {
            _myState = objectToWatch.Active;
            Node.Position = Node.Position with { Y = _myState ? valueIfTargetOn : valueIfTargetOff };
        }
    }
}

/// <summary>Gives a column one of two bottom paddings, as the watched node is shown or hidden.</summary>
public sealed class PaddingSetter(Node objectToWatch, Column targetLayoutGroup, float valueIfTargetOff, float valueIfTargetOn) : Component
{
    /// <summary>
    /// As in LocationSetter, the first write comes when the watched node is first seen shown; until
    /// then the column keeps its own bottom padding.
    /// </summary>
    private bool _myState;

    protected override void OnUpdate()
    {
        if (objectToWatch.Active != _myState)
        {
            _myState = objectToWatch.Active;
            // Replaces the bottom alone, so the other three paddings set on the column survive.
            targetLayoutGroup.Padding = targetLayoutGroup.Padding with { Bottom = _myState ? valueIfTargetOn : valueIfTargetOff };
        }
    }
}

/// <summary>
/// Feeds a board's recycling list, and keeps the player's own row in sight: a copy of it lies over its place while
/// that is in the window and waits at the window's top or bottom edge while it is not. The arrows jump to the own row,
/// then to the ends.
/// </summary>
public abstract class CommonScrollerDelegate : Node, IRecyclingListSource
{
    /// <summary>
    /// The height of a full row in UI units. Both row views are built with it, both controllers
    /// report it to the list, and JumpTo divides the window by it to estimate how many rows fit.
    /// </summary>
    public const float CellViewSize = 148;
    public const float MeItemXLocalPosition = 0;

    private const float JumpSeconds = 0.4f;

    private bool _requestSetZero;
    private bool _requestEnableInertia;
    private bool _fixedRequested;
    private bool _useRecycled;
    /// <summary>
    /// Whether the list had a view for the own row at the last late update; a difference from the
    /// present frame marks the row coming into the window or leaving it.
    /// </summary>
    private bool _meWasVisible;
    /// <summary>
    /// Valid between PrepareChange and CompleteChange only.
    /// </summary>
    private float _positionBeforeChange;
    private float _jumpFrom;
    /// <summary>
    /// A scroll position in UI units, already clamped to the list, not a row index. JumpTarget
    /// hands out this value.
    /// </summary>
    private float _jumpTo;
    /// <summary>
    /// The time at which the jump began, or -1 when none is running.
    /// </summary>
    private double _jumpStart = -1;

    protected CommonScrollerDelegate(string name)
    {
        Name = name;
        // The paddings and spacing count in the placing of the own row's copy: its width is the
        // list's less the left and right paddings, and it starts at the left one.
        myScroller = Add(new RecyclingList { Name = "Scroller", Spacing = 8, PaddingTop = 12, PaddingBottom = 12, PaddingLeft = 12, PaddingRight = 12 }
            .Stretched());
        // The two limits are small nodes pinned to the window's corners; ApplyLimits reads their
        // heights, so they follow the window when it is laid out differently.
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

    /// <summary>
    /// Should be set before rows are added, because Add passes it straight to the copy of the own
    /// row.
    /// </summary>
    public TeamsCollection teamsCollection { get; set; } = new();

    public ArrowScript topArrow { get; }

    public ArrowScript bottomArrow { get; }

    /// <summary>
    /// The index of the own row among all rows, information lines included, or -1 when the board
    /// has none. The updates, the arrows and the placing of the copy all test for -1 first.
    /// </summary>
    public int MeIndex { get; protected set; } = -1;

    /// <summary>
    /// True once the rows are in the list. Clear sets it back, and without that the next DoReload
    /// would do nothing.
    /// </summary>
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

    /// <summary>
    /// Takes the height of the first visible cell as a first guess and leaves an empty list's copy
    /// unchanged; ApplyFixMeToTopOrBottom later gives the copy the height of its own row.
    /// </summary>
    public virtual void SetMyCellSize(Node rectangle)
    {
        if (myScroller.NumberOfCells > 0)
        {
            rectangle.Size = rectangle.Size with { Y = myScroller.GetCellHeight(myScroller.FirstVisibleIndex) };
        }
    }

    /// <summary>
    /// The two flags are never true together. Passing false clears both, which means that the copy
    /// lies over its row inside the window.
    /// </summary>
    public virtual void SetMeIsInBottom(bool isInBottom) => (MeIsInBottom, MeIsOnTop) = (isInBottom, false);

    public virtual void MySetToTop() => (MeIsInBottom, MeIsOnTop) = (false, true);

    /// <summary>
    /// The copy of the own row. The controllers here return it even when the board has no own row,
    /// so callers that place it must look at MeIndex too.
    /// </summary>
    public abstract Node? GetMyTransform();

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
            // The parent has to be this node, because the copy's position is worked out in its
            // space and must not scroll with the list.
            if (me.Parent != this)
            {
                me.SetParent(this, keepWorld: false);
            }

            me.Scale = Vector2.One;
            // The controllers add the copy after the arrows, and the rows scroll beneath it. It
            // goes in front of the list first and the arrows in front of it afterwards, so they
            // can still be tapped where they overlap.
            me.BringToFront();
            topArrow.BringToFront();
            bottomArrow.BringToFront();
        }

        // Must come before the reload, in which the list asks its source for the number, sizes and
        // views of the rows.
        myScroller.Source = this;
        myScroller.ReloadData(0);
        // Drops a jump still running, which would otherwise go on scrolling towards a place worked
        // out for the former rows.
        _jumpStart = -1;
        // If the own row is in the window after the reload, the next late update sees a change and
        // sets the arrows anew.
        _meWasVisible = false;
        // The list is put at its top once more in the next late update.
        _requestSetZero = true;
        FixMeToTopOrBottom(useRecycled: false);
        ReArrangeUpDownArrow(skipAnimation: true);
    }

    /// <summary>
    /// Call before the rows change: the position is read from the list as it stands, and
    /// CompleteChange puts it back.
    /// </summary>
    public void PrepareChange() => _positionBeforeChange = myScroller.ScrollPosition;

    public void CompleteChange()
    {
        myScroller.Source = this;
        myScroller.ReloadData(0);
        // Has to follow the reload, which goes back to the top. The position is restored as a
        // distance, not as a row, so rows added above the window push the visible ones down.
        myScroller.ScrollPosition = _positionBeforeChange;
        // Counts as a reload, so a DoReload that follows without a Clear leaves the rows and the
        // position alone.
        ReloadApplied = true;
    }

    /// <summary>Tells a row's menu where the window ends, so that it opens upward near the bottom edge.</summary>
    public void ApplyLimits(LeaderboardContext context)
    {
        // The limits are given in world units, the scale in which LeaderboardWorld measures rows,
        // and not in the UI units used for scrolling.
        context.SetTopLimit(LeaderboardWorld.Y(topLimit));
        context.SetBottomLimit(LeaderboardWorld.Y(bottomLimit));
    }

    public void FixMeToTopOrBottom(bool useRecycled) => (_fixedRequested, _useRecycled) = (true, useRecycled);

    public void UpArrowClicked()
    {
        var first = myScroller.FirstVisibleIndex;
        // With the own row at 20 and the window starting at 30, the first tap goes to 20. Centring
        // it leaves smaller indices above it, so the next tap goes to 0. When the own row is
        // itself the first visible one, it is centred first.
        JumpTo(MeIndex == -1 || first < MeIndex ? 0 : MeIndex);
    }

    public void BottomArrowClicked()
    {
        var last = myScroller.LastVisibleIndex;
        // The mirror of the upward arrow: with the own row at 20 of 50 and the last visible at 9,
        // the first tap goes to 20 and the next to 49. An empty board gives -1, which JumpTo
        // refuses.
        JumpTo(MeIndex == -1 || MeIndex < last ? GetNumberOfCells(myScroller) - 1 : MeIndex);
    }

    /// <summary>Centres the row in the window, over 0.4 s; a list that fits the window stays.</summary>
    public void JumpTo(int target)
    {
        var cells = GetNumberOfCells(myScroller);
        // An estimate in full rows that leaves out the spacing and the lower information lines.
        var visible = myScroller.VisibleSize / CellViewSize;
        if (visible >= cells || target < 0)
        {
            return;
        }

        // The last row cannot be centred, so the target moves up by about half a window. With 50
        // rows and a window of 10 rows, half is 5 - 1 = 4 and the target goes from 49 to 45. With
        // 7.4 rows, 7 * 0.5 is cut to 3, and half is 2.
        if (target == cells - 1)
        {
            var half = float.IsInfinity(visible) ? int.MaxValue : (int)(Math.Round(visible, MidpointRounding.ToEven) * 0.5) - 1;
            // Keeps the target from falling below the first row.
            if (half <= target)
            {
                target -= half;
            }
        }

        // The scroll position that puts the middle of the row on the middle of the window: a row
        // at 1500 of height 148 in a window of 800 gives 1500 + 74 - 400 = 1174. The clamp on the
        // next line makes rows near either end stop at that end instead of the centre.
        var centre = myScroller.GetCellTop(target) + (myScroller.GetCellHeight(target) / 2) - (myScroller.VisibleSize / 2);
        (_jumpFrom, _jumpTo, _jumpStart) = (myScroller.ScrollPosition, Math.Clamp(centre, 0, myScroller.ScrollSize), Time.Now);
    }

    /// <summary>Where a jump's target ends in the window: the index whose row a jump centres, for tests.</summary>
    public float JumpTarget => _jumpTo;

    public bool IsJumping => _jumpStart >= 0;

    /// <summary>
    /// The order matters: whatever moves the list comes first, then the test of whether the own row
    /// is in the window, then the placing of the copy. Placed earlier, the copy would lie where its
    /// row was before this frame's scrolling.
    /// </summary>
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
            // A quartic ease, slow at both ends: a quarter of the time covers about 0.03 of the
            // way, half covers 0.5, and three quarters cover about 0.97. At t = 1 it is exactly 1,
            // so the jump ends on its target without a remainder.
            var eased = t < 0.5f ? 8 * t * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 4) / 2);
            myScroller.ScrollPosition = _jumpFrom + ((_jumpTo - _jumpFrom) * eased);
            if (t >= 1)
            {
                // Ends the jump before the arrows are set for the rows now in the window.
                _jumpStart = -1;
                ReArrangeUpDownArrow(skipAnimation: false);
                FixMeToTopOrBottom(useRecycled: false);
            }
        }

        // Asks whether the list holds a view for the own row at present, which also covers a row
        // that is partly in the window.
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
        // How far the top of the own row lies below the top of the window; negative once it has
        // scrolled past it.
        var rowTop = myScroller.GetCellTop(MeIndex) - myScroller.ScrollPosition;
        // The greatest depth at which the whole row still fits. In a window of 1000 with a row of
        // 148 it is 852: a row at 900 has its copy held at 852, one at 300 has it at 300, and one
        // at -50 has it at 0.
        var lowest = myScroller.VisibleSize - myScroller.GetCellHeight(MeIndex);
        // With pivot and anchors at the top left, the position below is simply the left padding
        // and the depth.
        me.Pivot = me.AnchorMin = me.AnchorMax = Anchor.TopLeft;
        me.Size = new Vector2(myScroller.Size.X - myScroller.PaddingLeft - myScroller.PaddingRight, myScroller.GetCellHeight(MeIndex));
        var depth = rowTop;
        // A row exactly at the top edge counts as stuck there, and this test comes first, so the
        // top wins if a window is too low for one row.
        if (rowTop <= 0)
        {
            depth = 0;
            MySetToTop();
        }
        else if (rowTop >= lowest)
        {
            depth = lowest;
            SetMeIsInBottom(true);
        }
        else
        {
            // Clears both flags, and through the controllers' overrides it also takes the shadow
            // off the copy.
            SetMeIsInBottom(false);
            MeIsInBottom = false;
        }

        _ = useRecycled;
        // Heights grow upward, so a depth below the top edge is a negative one.
        me.Position = new Vector2(MeItemXLocalPosition + myScroller.PaddingLeft, -depth);
        _ = listTop;
    }

    protected void ReArrangeUpDownArrow(bool skipAnimation)
    {
        var cells = GetNumberOfCells(myScroller);
        // An arrow is wanted only while rows lie beyond its edge. Since asking again renews the
        // arrow's deadline, each call also keeps it up longer.
        topArrow.ShowArrow(cells > 0 && myScroller.FirstVisibleIndex > 0, skipAnimation);
        bottomArrow.ShowArrow(cells > 0 && myScroller.LastVisibleIndex < cells - 1, skipAnimation);
    }

    /// <summary>
    /// Each scroll renews the arrows, so they fade four seconds after the list comes to rest, or at
    /// once when their end of the list is reached.
    /// </summary>
    protected override void OnStart() => myScroller.Scrolled += (_, _) => ReArrangeUpDownArrow(skipAnimation: false);
}

/// <summary>One team's line on a board of teams.</summary>
public sealed class TeamScrollerData
{
    public const string TeamSizeKey = "TeamSize";
    public const string TeamMaxSizeKey = "TeamMaxSize";

    /// <summary>
    /// Takes the metadata as loose pairs: none at all gives an empty dictionary, a pair without a
    /// key is passed over, and of two pairs with the same key the later one stays.
    /// </summary>
    public TeamScrollerData(
        string? teamId, string? teamName, int rank, int score, bool isMine, IEnumerable<Metadata>? metadata, RankReward? rankReward)
    {
        (TeamId, TeamName, Rank, Score, IsMine, RankReward) = (teamId, teamName, rank, score, isMine, rankReward);
        foreach (var pair in metadata ?? [])
        {
            if (pair.Key is { } key)
            {
                MetadataDict[key] = pair.Value;
            }
        }

        // The number of members comes from the metadata and not from an argument, so it must be
        // read after the loop has filled the dictionary.
        MembersCount = ReadInt(MetadataDict, TeamSizeKey);
    }

    public string? TeamId { get; set; }
    public string? TeamName { get; set; }
    public int Rank { get; set; }
    public int Score { get; set; }
    public int MembersCount { get; set; }
    public bool IsMine { get; set; }
    public Dictionary<string, string?> MetadataDict { get; set; } = [];
    public RankReward? RankReward { get; set; }

    /// <summary>
    /// Used when the player's own team changes. The score is read from the team's metadata here,
    /// whereas the constructor is given it; the place and the reward belong to the board and stay.
    /// </summary>
    public void UpdateTeamData(Clan team)
    {
        (TeamName, TeamId) = (team.Name, team.Id);
        // A copy of the pairs, so later changes to the team's own dictionary do not reach this
        // line.
        MetadataDict = team.Metadata is { } pairs ? new Dictionary<string, string?>(pairs) : [];
        Score = ReadInt(MetadataDict, TeamsManager.TeamScoreKey);
    }

    /// <summary>
    /// A missing key, a missing value and a text that is not a whole number all give 0. Parsing
    /// ignores the device's language; "12" gives 12, and "1,200" gives 0 because no group
    /// separators are accepted.
    /// </summary>
    private static int ReadInt(Dictionary<string, string?> pairs, string key) =>
        pairs.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}

/// <summary>What both kinds of board line show of a place: a medal for the first three, a badge with the number for the rest.</summary>
public static class RankLook
{
    /// <summary>The badge at index 0 is the generic one; the rank's own is shown where there is one.</summary>
    public static int BadgeIndexOf(int rank, int badges) => rank != 0 && rank < badges ? rank : 0;

    /// <summary>
    /// The order is what BadgeIndexOf relies on: the common badge at 0, then the badge of place n
    /// at index n. All four lie on the same spot, and Show leaves one of them active.
    /// </summary>
    public static Node[] Badges(Node face, float x)
    {
        Node[] badges =
        [
            face.Add(Sprite.Icon("leaderboards/badge", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-1", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-2", 92).Pinned(Anchor.Left, x, 0)),
            face.Add(Sprite.Icon("events/rank-3", 92).Pinned(Anchor.Left, x, 0)),
        ];
        return badges;
    }

    /// <summary>
    /// With four badges, place 2 shows index 2, while places 0 and 4 show the common one at 0.
    /// Borders are optional and may be fewer than the badges, but have to be in the same order.
    /// </summary>
    public static void Show(Node[] badges, Node[]? borders, int rank)
    {
        var shown = BadgeIndexOf(rank, badges.Length);
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].Active = i == shown;
            if (borders is not null && i < borders.Length)
            {
                borders[i].Active = i == shown;
            }
        }
    }

    /// <summary>
    /// Unlimited resources get their amount from ResourceItemView, after an infinity sign except
    /// for lives; a chest reads "x1" whatever its value; any other number is grouped, so 1500 reads
    /// "1,500".
    /// </summary>
    public static string FormatReward(ResourceData reward) =>
        reward.Type.IsUnlimitedResourceType()
            ? (reward.Type == ResourceType.UnlimitedLife ? "" : "∞ ") + ResourceItemView.FormatAmount(reward)
            : reward.Type.IsChestType() ? "x1" : reward.Value.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The icon of a line's reward. A load that ends after the line was filled for another row, or destroyed, gives its
/// icon straight back, so a reused line never shows the reward of the row it showed before.
/// </summary>
public sealed class RewardIcon(Sprite icon)
{
    /// <summary>
    /// The art this icon has to give back. It is set only for a load that was still wanted, and
    /// cleared on release, so the same art is not released twice.
    /// </summary>
    private Art? _loadedAsset;
    /// <summary>
    /// Goes up with each load and each release. A load remembers its number and compares it
    /// afterwards to learn whether it is still the latest.
    /// </summary>
    private int _fill;

    public Sprite Icon => icon;

    public async Task Load(ResourceType type, CancellationToken token)
    {
        // Frees the former icon before waiting, so the line shows none in the meantime. From 4,
        // the release makes the count 5 and this load takes 6; a second load would take 8, and the
        // first would then find 6 unequal to 8 and return its art.
        Release();
        var fill = ++_fill;
        Art? art;
        try
        {
            // Falls back to the icon key of the type when there is no texture holder or it has no
            // reference for the type.
            art = await AddressableWrapper.LoadAssetAsync<Art>(
                AddressableWrapper.TextureHolder?.GetResourceTypeAssetReferenceAtlasedSprite(type) ?? type.IconKey(), token);
        }
        catch (OperationCanceledException)
        {
            // A cancelled load has handed over no art, so there is nothing to give back. Other
            // failures leave through the task.
            return;
        }

        // Both tests are needed: the token tells of the line's destruction, the number of a newer
        // fill or a release, which does not cancel the token. In either case the art has arrived
        // and must go back.
        if (token.IsCancellationRequested || fill != _fill)
        {
            AddressableWrapper.ReleaseInstance(art);
            return;
        }

        (_loadedAsset, icon.Art) = (art, art);
    }

    /// <summary>Gives back the icon shown, and forgets any load still under way.</summary>
    public void Release()
    {
        // Counted even when no icon is shown, because a load may still be on its way and has to
        // find itself outdated.
        _fill++;
        if (_loadedAsset is not null)
        {
            AddressableWrapper.ReleaseInstance(_loadedAsset);
            (_loadedAsset, icon.Art) = (null, null);
        }
    }
}

/// <summary>
/// A player's line on a board: place, picture, name, level, trophies and team. Its picture and reward icon belong to
/// the row it shows now: filling it for another row cancels what was still loading for the last one and gives back
/// what was loaded.
/// </summary>
public sealed class PlayerScrollItemView : CommonEnhancedCellImplementation<PlayerScrollItemView, LeaderboardPlayerData>, MyViewMarker
{
    private readonly PlayerProfileContext _profileContext;
    private readonly TeamContext _teamContext;
    private readonly Sprite _face;
    private LeaderboardPlayerData? _playerData;
    /// <summary>
    /// Set for the copy that floats over the list. Views inside the list leave it false and so hide
    /// their content when they show the own row.
    /// </summary>
    private bool _alwaysShow;
    private TeamsCollection? _teamsCollection;
    /// <summary>
    /// Covers the team badge being loaded for the present row, and is replaced with each fill. The
    /// reward icon keeps its own count instead.
    /// </summary>
    private CancellationTokenSource? _badgeLoad;

    public PlayerScrollItemView(bool isMeView = false)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        Name = isMeView ? "MeView" : nameof(PlayerScrollItemView);
        myRectTransform = Add(new Node("Content").Stretched());
        _face = myRectTransform.Add(new Sprite(isMeView ? "leaderboards/row-player-own" : "leaderboards/row-player") { Name = "Face" }.Stretched());
        // Lies over the face and takes taps on the whole row; the context built below uses it to
        // open the menu. A pressed scale of 1 keeps the row from shrinking under the finger.
        var button = myRectTransform.Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        button.PressedScale = 1;
        badges = RankLook.Badges(_face, 14);
        // Added after the badges, so the number is drawn over them.
        rankText = _face.Add(Texts.Outlined(width: 92, height: 56, size: 34).Pinned(Anchor.Left, 14, 0));
        rankText.Wraps = false;
        profileRoot = _face.Add(new Node("ProfileRoot").Pinned(Anchor.Left, 118, 0).Sized(112, 112));
        portrait = profileRoot.Add(new ProfilePicturePortrait(112) { FbImageMaxSize = FBImageSize.Small });
        // In the order of the badges, common one first, since RankLook.Show lights the same index
        // in both arrays.
        profileBorders =
        [
            profileRoot.Add(new Sprite("leaderboards/border", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-1", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-2", 112, 112)),
            profileRoot.Add(new Sprite("leaderboards/border-3", 112, 112)),
        ];
        premiumBorder = profileRoot.Add(new Sprite("leaderboards/border-premium", 112, 112)).Inactive();
        // Holds the place of the picture at the same position and size, so the name beside it does
        // not move when the two are exchanged.
        nonPlayerProfileRoot = _face.Add(new Node("Spacer").Pinned(Anchor.Left, 118, 0).Sized(112, 112)).Inactive();
        playerName = _face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }
            .Pinned(Anchor.Left, 246, 24).Sized(360, 50));
        var level = _face.Add(new Node("Level").Pinned(Anchor.Left, 246, -28).Sized(140, 44));
        level.Add(Sprite.Icon("resources/star", 40).Pinned(Anchor.Left, 0, 0));
        levelNoText = level.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(94, 40));
        trophyImage = _face.Add(Sprite.Icon("resources/trophy", 40).Pinned(Anchor.Left, 392, -28));
        trophyCountText = _face.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 30 }) { Wraps = false }
            .Pinned(Anchor.Left, 438, -28).Sized(120, 40));
        teamViewRoot = _face.Add(new Node("Team").Pinned(Anchor.Right, -20, 0).Sized(220, 112));
        teamBadgeComponent = teamViewRoot.Add(new TeamBadgeComponent(72).Pinned(Anchor.Top, 0, -4));
        teamName = teamViewRoot.Add(new KBRText(TextStyles.Caption with { Size = 24 }) { Wraps = false }.Pinned(Anchor.Bottom, 0, 2).Sized(220, 32));
        rewardRoot = _face.Add(new Node("Reward").Pinned(Anchor.Right, -250, 0).Sized(112, 100)).Inactive();
        rewardIcon = rewardRoot.Add(Sprite.Icon(null, 64).Pinned(Anchor.Top, 0, 0));
        _reward = new RewardIcon(rewardIcon);
        rewardAmount = rewardRoot.Add(Texts.Outlined(width: 112, height: 36, size: 26).Pinned(Anchor.Bottom));
        Shadow = Add(new Sprite("leaderboards/shadow", ScrollList.RowWidth, 40) { Name = "Shadow" }.Pinned(Anchor.Top, 0, 36)).Inactive();
        Shadow.SendToBack();
        blockers = [Add(new Node("Blocker") { ReceivesInput = true }.Stretched()).Inactive()];
        var menu = new LeaderboardContextPopMenu().Inactive();
        // Two parents without height on the row's lower and upper edges. The menu starts under the
        // lower one, and the context gets both, so that it can hang the menu on either side.
        contextPopMenuDownParent = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        contextPopMenuUpParent = Add(new Node("MenuAbove").Pinned(Anchor.Top, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        menu.Pivot = new Vector2(0.5f, 1);
        contextPopMenuDownParent.Add(menu.Pinned(Anchor.Top, 0, 0));
        context = Add(new LeaderboardContext(button, menu)
        {
            ContextPopMenuDownParent = contextPopMenuDownParent,
            ContextPopMenuUpParent = contextPopMenuUpParent,
        });
        // The place borders are not handed to this handler, because FillLine sets them through
        // RankLook, whose order differs.
        _profileContext = new PlayerProfileContext
        {
            portrait = portrait,
            spacer = nonPlayerProfileRoot,
            premiumSwitch = new PremiumSwitch { PremiumObjects = [premiumBorder] },
        };
        _teamContext = new TeamContext { root = this };
        context.AddHandler(_profileContext);
        context.AddHandler(_teamContext);
    }

    public Node Shadow { get; }
    public LeaderboardContext context { get; }
    public KBRText playerName { get; }
    public KBRText rankText { get; }
    public KBRText trophyCountText { get; }
    public KBRText levelNoText { get; }
    public Node[] badges { get; }
    public Node[] profileBorders { get; }
    public Node premiumBorder { get; }
    public Node myRectTransform { get; }
    public Node trophyImage { get; }
    public Node teamViewRoot { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public KBRText teamName { get; }
    public ProfilePicturePortrait portrait { get; }
    public Node profileRoot { get; }
    public Node nonPlayerProfileRoot { get; }
    public Node[] blockers { get; }
    public Node rewardRoot { get; }
    public Sprite rewardIcon { get; }
    public KBRText rewardAmount { get; }
    public Node contextPopMenuDownParent { get; }
    public Node contextPopMenuUpParent { get; }

    public LeaderboardPlayerData? PlayerData => _playerData;

    public PlayerProfileContext ProfileContext => _profileContext;

    private readonly RewardIcon _reward;

    /// <summary>
    /// Takes the teams from the row itself, for lists that fill views by item alone; the controller
    /// here calls SetData with its own collection instead.
    /// </summary>
    public override void SetCellData(LeaderboardPlayerData data) => SetData(data, data.TeamsCollection);

    public void SetData(LeaderboardPlayerData playerData, TeamsCollection? teamsCollection)
    {
        (_playerData, _teamsCollection) = (playerData, teamsCollection);
        FillLine(playerData);
        // Hides the content and not the view, so the own row keeps its height in the list as an
        // empty gap for the copy to lie over.
        myRectTransform.Active = _alwaysShow || !playerData.IsMe;
    }

    public bool IsMyView() => _playerData is { IsMe: true };

    /// <summary>
    /// Has to be called before SetData, which reads it; a copy filled first would hide its content,
    /// as the own row in the list does.
    /// </summary>
    public void AlwaysShow() => _alwaysShow = true;

    public void ShowShadow(bool on) => Shadow.Active = on;

    public void DisableBlockers()
    {
        foreach (var blocker in blockers)
        {
            blocker.Active = false;
        }
    }

    /// <summary>The older look of the social friends' board: the network's picture where the row carries one, else the dog or the cat.</summary>
    public void OldProfilePictureSetup()
    {
        // Call after SetData, which sets the row this reads and draws the usual picture that this
        // one replaces.
        profileRoot.Active = true;
        nonPlayerProfileRoot.Active = false;
        if (_playerData is not { } row)
        {
            return;
        }

        // Both the picture and the id are needed; with just one of them the row falls back to the
        // animal chosen from its user id.
        var (picture, id) = (ValueOf(row, PlayerMetadata.SmallFacebookPictureKey), ValueOf(row, PlayerMetadata.FacebookIdKey));
        if (picture is not null && id is not null)
        {
            portrait.SetupFacebookPicture(id, picture);
        }
        else
        {
            portrait.SetupPicture(PlayerProfileManager.HasDogProfilePicture(row.UserId) ? ProfilePictureKey.Dog : ProfilePictureKey.Cat);
        }
    }

    protected override void OnDestroy()
    {
        // Gives back the icon and cancels the badge while the child nodes still exist, then lets
        // the base class finish.
        _reward.Release();
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        portrait.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// The first pair with the key wins; a row without a collection and a key that is not there
    /// both give null.
    /// </summary>
    private static string? ValueOf(LeaderboardPlayerData row, string key)
    {
        foreach (var pair in row.MetadataCollection ?? [])
        {
            if (pair.Key == key)
            {
                return pair.Value;
            }
        }

        return null;
    }

    private void FillLine(LeaderboardPlayerData row)
    {
        // Shows the first reward alone. No reward, an empty list and a missing first entry all
        // take the other branch, which also clears what a reused line showed before.
        if (row.RankReward?.Rewards is [{ } first, ..])
        {
            ShowReward(first);
        }
        else
        {
            _reward.Release();
            rewardRoot.Active = false;
        }

        var hasTeam = row.Team.IsDefined();
        teamViewRoot.Active = hasTeam && row.ShowTeam;
        // Stops the former row's badge before anything new starts, even when this row has no team,
        // so that a late badge does not appear on the wrong line.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = null;
        if (hasTeam)
        {
            // Linked to the destruction of the view, so the load ends on whichever comes first, a
            // new fill or the end of the view.
            _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
            // Metadata that came with the team wins; the row's separate copy is the fallback.
            var metadata = row.Team.Metadata is { } pairs ? new TeamsMetaData(pairs) : new TeamsMetaData(row.TeamMetadata);
            teamBadgeComponent.SetData(metadata, _teamsCollection ?? new TeamsCollection(), _badgeLoad.Token).Forget();
            teamName.SetPlayerText(row.Team.Name);
        }

        playerName.SetPlayerText(row.Username);
        rankText.Text = row.Rank.ToString(CultureInfo.InvariantCulture);
        trophyCountText.Text = row.Trophies.ToString(CultureInfo.InvariantCulture);
        levelNoText.Text = row.Level.ToString(CultureInfo.InvariantCulture);
        RankLook.Show(badges, profileBorders, row.Rank);
        // A player without trophies shows neither the icon nor a zero.
        trophyImage.Active = trophyCountText.Active = row.Trophies > 0;
        // Must come before the test below: CanShowContext reads the flags of the row the handler
        // holds.
        context.SetData(row, ContextSource.PlayersLeaderboard);
        // Where no profile is offered, the handler has put the spacer in the picture's place; this
        // turns that round again.
        if (!_profileContext.CanShowContext)
        {
            // Without profiles the row still shows the picture the player chose.
            nonPlayerProfileRoot.Active = false;
            portrait.Active = true;
            if (row.PlayerMetadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
            {
                portrait.SetupFacebookPicture(row.PlayerMetadata.FacebookId, row.PlayerMetadata.SmallFacebookPicture);
            }
            else
            {
                portrait.SetupPicture(row.PlayerMetadata.SelectedProfilePicture);
            }
        }
    }

    private void ShowReward(ResourceData reward)
    {
        // Not awaited: the amount shows at once and the icon follows when it has loaded. The token
        // ends the load with the view, and RewardIcon deals with a line reused in the meantime.
        _reward.Load(reward.Type, DestroyToken).Forget();
        rewardRoot.Active = true;
        rewardAmount.Text = RankLook.FormatReward(reward);
    }
}

/// <summary>A short line of explanation between the players, such as under a team mate who has not played yet.</summary>
public sealed class InfoView : CommonEnhancedCellImplementation<InfoView, LeaderboardPlayerData>, MyViewMarker
{
    public InfoView(string textKey = "leaderboard.info.no.contribution")
        : base(PlayerScrollerController.InfoViewSize)
    {
        var face = Add(new Sprite("leaderboards/row-info") { Name = "Face" }.Stretched());
        Text = face.Add(Texts.Styled(TextStyles.Caption with { Size = 26 }, textKey, ScrollList.RowWidth - 40, 44).Anchored(Anchor.Center));
    }

    public KBRText Text { get; }

    /// <summary>
    /// Empty on purpose of the type: the text is chosen in the constructor and is the same for each
    /// row.
    /// </summary>
    public override void SetCellData(LeaderboardPlayerData data)
    {
    }

    public bool IsMyView() => false;
}

/// <summary>A board of players, with the player's own line kept in sight.</summary>
public sealed class PlayerScrollerController : CommonScrollerDelegate
{
    public const float InfoViewSize = 52;

    private readonly List<LeaderboardPlayerData> _data = [];
    /// <summary>
    /// One delegate for each kind of row, kept in a field, so the list is given the same template
    /// on each request.
    /// </summary>
    private readonly Func<Node> _playerCellViewPrefab = () => new PlayerScrollItemView();
    private readonly Func<Node> _infoViewPrefab = () => new InfoView();
    /// <summary>
    /// The very object that also stands in the rows, so an update made through it shows when the
    /// list next fills that row.
    /// </summary>
    private LeaderboardPlayerData? _myData;

    public PlayerScrollerController(string name = nameof(PlayerScrollerController))
        : base(name)
    {
        meView = Add(new PlayerScrollItemView(isMeView: true)).Inactive();
    }

    public PlayerScrollItemView meView { get; }

    public bool SetupOldProfilePicture { get; set; }

    public IReadOnlyList<LeaderboardPlayerData> Rows => _data;

    public LeaderboardPlayerData? MyData => _myData;

    public void Add(LeaderboardPlayerData row)
    {
        if (row.IsMe)
        {
            _myData = row;
            // The count before the row is appended is the index it is about to get. If several
            // rows claim to be the player's, the last one added is kept.
            MeIndex = _data.Count;
            meView.AlwaysShow();
            meView.SetData(row, teamsCollection);
            // Follows SetData, which would otherwise overwrite the older picture. The switch is
            // read here for the copy, so it must be set before rows are added.
            if (SetupOldProfilePicture)
            {
                meView.OldProfilePictureSetup();
            }

            meView.Active = true;
        }

        _data.Add(row);
    }

    public override void Clear()
    {
        _data.Clear();
        MeIndex = -1;
        meView.Active = false;
        _myData = null;
        // Lets the next DoReload through; the list is not told of the change until then.
        ReloadApplied = false;
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    /// <summary>
    /// Has to match the heights with which the two views are built: 52 for an information line, 148
    /// for a player.
    /// </summary>
    public override float GetCellViewSize(RecyclingList list, int index) => _data[index].IsForInfo ? InfoViewSize : CellViewSize;

    public override Node GetCellView(RecyclingList list, int index)
    {
        var row = _data[index];
        if (row.IsForInfo)
        {
            // An information line has no menu and no data of its own, so it needs neither limits
            // nor filling.
            return list.GetRecycledView(_infoViewPrefab);
        }

        var view = list.GetRecycledView(_playerCellViewPrefab);
        if (view is PlayerScrollItemView player)
        {
            // Set on each fill, because a recycled view may last have been used when the window
            // stood elsewhere.
            ApplyLimits(player.context);
            player.SetData(row, teamsCollection);
            if (SetupOldProfilePicture)
            {
                player.OldProfilePictureSetup();
            }
        }

        return view;
    }

    public override void UpdatePlayerName(string name)
    {
        if (_myData is not null)
        {
            _myData.Username = name;
            // Refilling the copy is enough, as the own row's content in the list is hidden; the
            // list reads the changed row when it fills that view again.
            meView.SetData(_myData, teamsCollection);
        }
    }

    public override void UpdatePlayerTeam(Clan team)
    {
        if (_myData is not null)
        {
            _myData.Team = team;
            // The separate metadata is replaced only with a real team. After leaving one, the old
            // values remain in the row but are not drawn, since FillLine skips the badge of an
            // undefined team.
            if (team.IsDefined())
            {
                _myData.TeamMetadata = TeamsMetadataWithOptionalFields.From(team.Metadata ?? []);
            }

            meView.SetData(_myData, teamsCollection);
        }
    }

    public override void UpdatePlayerMetadata(IPlayerMetadata metadata)
    {
        if (_myData is not null)
        {
            _myData.PlayerMetadata.CopyFrom(metadata);
            meView.SetData(_myData, teamsCollection);
        }
    }

    public override void SetMeIsInBottom(bool isInBottom)
    {
        base.SetMeIsInBottom(isInBottom);
        // The shadow lies along the copy's upper edge, so it is shown only while the copy floats
        // over rows at the bottom of the window.
        meView.ShowShadow(isInBottom);
    }

    public override void MySetToTop()
    {
        base.MySetToTop();
        meView.ShowShadow(false);
    }

    public override Node? GetMyTransform() => meView;
}

/// <summary>A team's line on a board of teams: place, badge, name, members and score.</summary>
public sealed class TeamScrollItemView : CommonEnhancedCellImplementation<TeamScrollItemView, TeamScrollerData>, MyViewMarker
{
    private bool _isAlwaysShow;
    /// <summary>
    /// Kept apart from Data so that IsMyView can answer false before the view is first filled.
    /// </summary>
    private bool _isMine;
    private TeamsCollection? _teamsCollection;
    private CancellationTokenSource? _badgeLoad;

    public TeamScrollItemView(bool isMeView = false)
        : base(CommonScrollerDelegate.CellViewSize)
    {
        Name = isMeView ? "MyTeamView" : nameof(TeamScrollItemView);
        myRectTransform = Add(new Node("Content").Stretched());
        var face = myRectTransform.Add(new Sprite(isMeView ? "leaderboards/row-team-own" : "leaderboards/row-team") { Name = "Face" }.Stretched());
        var button = myRectTransform.Add(Buttons.Around(new Node("Tap")).Named("RowButton").Stretched());
        button.PressedScale = 1;
        // The same badges as on a player's line, but with no borders to go with them, as a team
        // has its own badge in place of a portrait.
        badges = RankLook.Badges(face, 14);
        rankText = face.Add(Texts.Outlined(width: 92, height: 56, size: 34).Pinned(Anchor.Left, 14, 0));
        rankText.Wraps = false;
        face.Add(Sprite.Icon("leaderboards/badge-team", 112).Pinned(Anchor.Left, 118, 0));
        teamBadgeComponent = face.Add(new TeamBadgeComponent(96).Pinned(Anchor.Left, 126, 0));
        teamName = face.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }) { Wraps = false }.Pinned(Anchor.Left, 246, 24).Sized(380, 50));
        var members = face.Add(new Node("Members").Pinned(Anchor.Left, 246, -28).Sized(260, 44));
        members.Add(Sprite.Icon("icons/team", 40).Pinned(Anchor.Left, 0, 0));
        membersNoText = members.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Size = 28 }) { Wraps = false }.Pinned(Anchor.Left, 46, 0).Sized(214, 40));
        var score = face.Add(new Sprite("ui/pill", 200, 64) { Name = "Score" }.Pinned(Anchor.Right, -24, 0));
        score.Add(Sprite.Icon("resources/trophy", 44).Pinned(Anchor.Left, 10, 0));
        scoreText = score.Add(new KBRText(TextStyles.Body with { Size = 30 }) { Wraps = false }.Pinned(Anchor.Right, -14, 0).Sized(130, 44));
        rewardRoot = face.Add(new Node("Reward").Pinned(Anchor.Right, -236, 0).Sized(112, 100)).Inactive();
        rewardIcon = rewardRoot.Add(Sprite.Icon(null, 64).Pinned(Anchor.Top, 0, 0));
        _reward = new RewardIcon(rewardIcon);
        rewardAmount = rewardRoot.Add(Texts.Outlined(width: 112, height: 36, size: 26).Pinned(Anchor.Bottom));
        shadow = Add(new Sprite("leaderboards/shadow", ScrollList.RowWidth, 40) { Name = "Shadow" }.Pinned(Anchor.Top, 0, 36)).Inactive();
        shadow.SendToBack();
        var menu = new LeaderboardContextPopMenu().Inactive();
        var below = Add(new Node("MenuBelow").Pinned(Anchor.Bottom, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        var above = Add(new Node("MenuAbove").Pinned(Anchor.Top, 120, 0).Sized(LeaderboardContextPopMenu.Width, 0));
        menu.Pivot = new Vector2(0.5f, 1);
        below.Add(menu.Pinned(Anchor.Top, 0, 0));
        context = Add(new LeaderboardContext(button, menu) { ContextPopMenuDownParent = below, ContextPopMenuUpParent = above });
        // One handler for the life of the view; each fill gives it another team instead of making
        // a new one.
        contextHandler = new TeamContext { root = this };
        context.AddHandler(contextHandler);
    }

    public LeaderboardContext context { get; }
    public TeamContext contextHandler { get; }
    public Node shadow { get; }
    public KBRText teamName { get; }
    public KBRText rankText { get; }
    public KBRText scoreText { get; }
    public KBRText membersNoText { get; }
    public Node[] badges { get; }
    public Node myRectTransform { get; }
    public TeamBadgeComponent teamBadgeComponent { get; }
    public Node rewardRoot { get; }
    public Sprite rewardIcon { get; }
    public KBRText rewardAmount { get; }

    public TeamScrollerData? Data { get; private set; }

    private readonly RewardIcon _reward;

    /// <summary>
    /// A team's line carries no collection, unlike a player's row, so the one from the last SetData
    /// is used again.
    /// </summary>
    public override void SetCellData(TeamScrollerData data) => SetData(data, _teamsCollection);

    public void SetData(TeamScrollerData data, TeamsCollection? teamsCollection)
    {
        (Data, _teamsCollection, _isMine) = (data, teamsCollection, data.IsMine);
        FillLine(data);
        // As on the players' board, the own line in the list becomes a gap under the copy, unless
        // AlwaysShow was called first.
        myRectTransform.Active = _isAlwaysShow || !_isMine;
        myRectTransform.Scale = Vector2.One;
    }

    public bool IsMyView() => _isMine;

    public void AlwaysShow() => _isAlwaysShow = true;

    public void SetShadow(bool on) => shadow.Active = on;

    protected override void OnDestroy()
    {
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _reward.Release();
        base.OnDestroy();
    }

    private void FillLine(TeamScrollerData data)
    {
        if (data.RankReward?.Rewards is [{ } first, ..])
        {
            // Not awaited, so the amount can stand beside an empty icon for a moment; a fill for
            // another team outdates the load.
            _reward.Load(first.Type, DestroyToken).Forget();
            rewardRoot.Active = true;
            rewardAmount.Text = RankLook.FormatReward(first);
        }
        else
        {
            _reward.Release();
            rewardRoot.Active = false;
        }

        teamName.SetPlayerText(data.TeamName);
        rankText.Text = data.Rank.ToString(CultureInfo.InvariantCulture);
        scoreText.Text = data.Score.ToString(CultureInfo.InvariantCulture);
        // The board has lines and not full teams, so a team is put together from the line's id,
        // name and metadata for the handler to publish when the menu's button is pressed.
        var team = new Clan(data.TeamId, data.TeamName, PrivacySettings.Public, data.MetadataDict, "us", "");
        // There is no player row here, so the source and the team are handed over separately, and
        // both before the context gets the handler.
        contextHandler.Setup(ContextSource.TeamsLeaderboard);
        contextHandler.SetTeam(team, update: true);
        context.SetHandler(contextHandler);
        // The collection turns the metadata's text into the limit, and gets null when the metadata
        // has none.
        var max = (_teamsCollection ?? new TeamsCollection()).GetMaxMembershipCount(data.MetadataDict.GetValueOrDefault(TeamScrollerData.TeamMaxSizeKey));
        // Reads as the translated word, then the count and the limit, such as "Members: 12/50".
        membersNoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}", Localizer.Localize("members").Text, data.MembersCount, max);
        RankLook.Show(badges, null, data.Rank);
        // Each line has a badge, so unlike a player's line this one always starts a new load after
        // ending the former.
        _badgeLoad?.Cancel();
        _badgeLoad?.Dispose();
        _badgeLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        teamBadgeComponent.SetData(new TeamsMetaData(data.MetadataDict), _teamsCollection ?? new TeamsCollection(), _badgeLoad.Token).Forget();
    }
}

/// <summary>A board of teams, with the player's own team kept in sight.</summary>
public sealed class TeamScrollerController : CommonScrollerDelegate
{
    private readonly List<TeamScrollerData> _data = [];
    private readonly Func<Node> _teamCellViewPrefab;
    /// <summary>
    /// Shared with the rows, as on the players' board: changing it changes the line in the list
    /// too.
    /// </summary>
    private TeamScrollerData? _myData;

    public TeamScrollerController(string name = nameof(TeamScrollerController))
        : base(name)
    {
        _teamCellViewPrefab = () => new TeamScrollItemView();
        meView = Add(new TeamScrollItemView(isMeView: true)).Inactive();
    }

    public TeamScrollItemView meView { get; }

    public IReadOnlyList<TeamScrollerData> Rows => _data;

    public void Add(TeamScrollerData row)
    {
        if (row.IsMine)
        {
            _myData = row;
            // Taken before the row is appended, so it is the row's own index.
            MeIndex = _data.Count;
            meView.AlwaysShow();
            meView.SetData(row, teamsCollection);
            meView.Active = true;
        }

        _data.Add(row);
    }

    public override void Clear()
    {
        _data.Clear();
        MeIndex = -1;
        meView.Active = false;
        _myData = null;
        // Without this the next DoReload would return at once and the new rows would not reach the
        // list.
        ReloadApplied = false;
    }

    public override int GetNumberOfCells(RecyclingList list) => _data.Count;

    public override float GetCellViewSize(RecyclingList list, int index) => CellViewSize;

    public override Node GetCellView(RecyclingList list, int index)
    {
        var view = list.GetRecycledView(_teamCellViewPrefab);
        if (view is TeamScrollItemView team)
        {
            // The limits go in with each fill, since the same view serves many rows.
            ApplyLimits(team.context);
            team.SetData(_data[index], teamsCollection);
        }

        return view;
    }

    /// <summary>
    /// Empty because a team's line shows nothing of a single player; the same holds for the
    /// player's metadata below.
    /// </summary>
    public override void UpdatePlayerName(string name)
    {
    }

    public override void UpdatePlayerMetadata(IPlayerMetadata metadata)
    {
    }

    public override void UpdatePlayerTeam(Clan team)
    {
        // The index must still point into the rows, so a board that was cleared or has no own team
        // ignores the update.
        if (_myData is not null && MeIndex >= 0 && MeIndex < _data.Count)
        {
            _myData.UpdateTeamData(team);
            meView.SetData(_myData, teamsCollection);
        }
    }

    public override void SetMeIsInBottom(bool isInBottom)
    {
        base.SetMeIsInBottom(isInBottom);
        // The copy casts its shadow upward on the rows above it, which makes sense only at the
        // bottom edge.
        meView.SetShadow(isInBottom);
    }

    public override void MySetToTop()
    {
        base.MySetToTop();
        meView.SetShadow(false);
    }

    public override Node? GetMyTransform() => meView;
}
