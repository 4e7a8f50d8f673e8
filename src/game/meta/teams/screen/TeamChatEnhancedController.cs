/*
 * Keeps the chat's lines in a list and feeds them to a recycling list that asks for their count,
 * heights and views. Methods that add or remove lines change _data at once and set _doReload;
 * OnLateUpdate then reloads for all the changes of the frame together and scrolls to the end.
 * Changes inside a line, such as a new answer or a premium state, ask for no reload: they go into
 * the line's data and straight to its view if one is on screen. This relies on a line's index in
 * _data being the index of its cell.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The lines of the team chat and the source of its recycling list. Changes are recorded at once and drawn by one reload
/// late in the frame, which always shows the end of the chat.
/// </summary>
public sealed class TeamChatEnhancedController : Node, IRecyclingListSource
{
    /// <summary>The width of the chat's column; a wider list centres it.</summary>
    public const float TeamBarWidth = 778;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<TeamChatEnhancedController>();

    private readonly List<TeamChatEnhancedData> _data = [];
    private bool _doReload;
    /// <summary>
    /// Matters only in a frame without a reload, since a reload ends at the newest line anyway and
    /// clears it.
    /// </summary>
    private bool _gotoBottom;
    private bool _paddingsCalculated;

    public TeamChatEnhancedController()
    {
        Name = nameof(TeamChatEnhancedController);
        myScroller = Add(new RecyclingList { Name = "ChatList", PaddingTop = 24, PaddingBottom = 24, Spacing = 8 }.Stretched());
    }

    /// <summary>The list that shows the lines.</summary>
    public RecyclingList myScroller { get; }

    public Func<Node> RequestLifePrefab { get; } = () => new RequestLifeItem();
    public Func<Node> BattlePassGiftItemPrefab { get; } = () => new TeamsGiftItem();
    public Func<Node> ListItemPrefab { get; } = () => new TeamsUpdateItem();
    public Func<Node> ChatItemPrefab { get; } = () => new TeamsChatItem();
    public Func<Node> EmptyPrefab { get; } = () => new TeamChatEmptyView();

    /// <summary>The lines, the oldest first.</summary>
    public IReadOnlyList<TeamChatEnhancedData> Lines => _data;

    public void Add(TeamChatEnhancedData line)
    {
        _data.Add(line);
        _doReload = true;
    }

    /// <summary>
    /// Has the lines measured and bound again without changing them; the reload also moves the chat
    /// to its end.
    /// </summary>
    public void RequestReload() => _doReload = true;

    public void RequestGoToBottom() => _gotoBottom = true;

    public void ClearAll()
    {
        _data.Clear();
        _doReload = true;
    }

    public void ClearFakeBottom() => RemoveWhere(line => line.TeamChatType == TeamChatType.Empty);

    /// <summary>
    /// Compares by reference, so just the given line goes, and a line that has already gone matches
    /// nothing and asks for no reload.
    /// </summary>
    public void DestroyRequest(TeamChatEnhancedData line) => RemoveWhere(candidate => ReferenceEquals(candidate, line));

    public void DestroySpecificRequest(string requestId) =>
        RemoveWhere(line => line is TeamChatRequestData request && request.RequestLife.RequestId == requestId);

    public void DeleteAllRequestLifeWhereRequesterIdIs(string? accountId) =>
        RemoveWhere(line => line is TeamChatRequestData request && request.RequestLife.RequestedBy == accountId);

    /// <summary>Retires the lines of a request that has all its answers: a line on screen plays its leaving first.</summary>
    public void DisappearLifeRequestWhereRequestIdIs(string? requestId)
    {
        // Runs from the end, so that RemoveAt shifts only the indices already visited.
        for (var i = _data.Count - 1; i >= 0; i--)
        {
            if (_data[i] is TeamChatRequestData request && request.RequestLife.RequestId == requestId
                && (request.RequestLife.RespondersIds is null || request.RequestLife.RespondersIds.Count >= RequestLifeItem.MaxLifeRequest))
            {
                if (myScroller.GetCellViewAtIndex(i) is RequestLifeItem view)
                {
                    // The line stays in _data while its view plays. Disappear then calls
                    // DestroyRequest with the line itself, because its index may have moved by
                    // that time.
                    view.Disappear(this).Forget();
                }
                else
                {
                    _data.RemoveAt(i);
                    _doReload = true;
                }
            }
        }
    }

    public void IncreaseReplyWhereRequestId(string? requestId, string responderId, bool isFromBulk)
    {
        for (var i = _data.Count - 1; i >= 0; i--)
        {
            if (_data[i] is TeamChatRequestData request && request.RequestLife.RequestId == requestId)
            {
                request.RequestLife.RespondersIds ??= [];
                // The answers are a set, so a repeated responder counts once. They are written to
                // the message first, as a line off screen has no view and reads them when it is
                // next bound.
                request.RequestLife.RespondersIds.Add(responderId);
                TriggerIncreaseAnimationIfInView(i, responderId, isFromBulk);
            }
        }
    }

    public void IncreaseReplyWhereRequestId(string? requestId, IReadOnlyCollection<string>? responderIds, bool isFromBulk)
    {
        for (var i = _data.Count - 1; i >= 0; i--)
        {
            // Null responders leave the request with the answers it has.
            if (_data[i] is TeamChatRequestData request && request.RequestLife.RequestId == requestId && responderIds is not null)
            {
                request.RequestLife.RespondersIds ??= [];
                request.RequestLife.RespondersIds.UnionWith(responderIds);
                foreach (var responder in responderIds)
                {
                    // The view holds its own copy of the answers, so each one has to be passed on
                    // to it.
                    TriggerIncreaseAnimationIfInView(i, responder, isFromBulk);
                }
            }
        }
    }

    /// <summary>
    /// Does nothing when the cell has no view or shows another kind of line, as the cast then gives
    /// null.
    /// </summary>
    public void TriggerIncreaseAnimationIfInView(int index, string responderId, bool isFromBulk) =>
        (myScroller.GetCellViewAtIndex(index) as RequestLifeItem)?.IncreaseReply(this, responderId, isFromBulk);

    /// <summary>
    /// After a change of the player's battle pass, the lines that the player wrote or asked take the new state; those on
    /// screen show it at once, and the rest when they are bound again.
    /// </summary>
    public void UpdatePremiumState(string? myMemberId, bool isPremium)
    {
        for (var i = 0; i < _data.Count; i++)
        {
            switch (_data[i])
            {
                case TeamChatMessageData message when message.NotificationMessage.FromId == myMemberId:
                    // Kept in the data as well as shown, or the next binding of a recycled view
                    // would bring the old state back.
                    message.SenderIsPremium = isPremium;
                    (myScroller.GetCellViewAtIndex(i) as TeamsChatItem)?.SwitchPremiumState(isPremium);
                    break;
                case TeamChatRequestData request when request.RequestLife.RequestedBy == myMemberId:
                    request.RequesterIsPremium = isPremium;
                    (myScroller.GetCellViewAtIndex(i) as RequestLifeItem)?.SetPremiumState(isPremium);
                    break;
            }
        }
    }

    public int GetNumberOfCells() => _data.Count;

    public int GetNumberOfCells(RecyclingList list) => _data.Count;

    /// <summary>
    /// An index outside the lines measures 0 instead of throwing.
    /// </summary>
    public float GetCellViewSize(RecyclingList list, int index) =>
        index >= 0 && index < _data.Count ? _data[index].GetHeight() : 0;

    public Node GetCellView(RecyclingList list, int index)
    {
        var line = _data[index];
        var view = list.GetRecycledView(pickPrefabFor(line.TeamChatType)!);
        try
        {
            ((TeamChatEnhancedItemView)view).SetData(line);
        }
        catch (Exception exception)
        {
            // A line that fails to bind is logged and its view still returned, so that the failure
            // does not stop the list from showing the other lines.
            Logger.Error($"A chat line could not be shown: {exception}");
        }

        return view;
    }

    public Func<Node>? pickPrefabFor(TeamChatType type) => type switch
    {
        TeamChatType.RequestLife => RequestLifePrefab,
        TeamChatType.BattlePassGiftItem => BattlePassGiftItemPrefab,
        TeamChatType.ListItem => ListItemPrefab,
        TeamChatType.ChatItem => ChatItemPrefab,
        TeamChatType.Empty => EmptyPrefab,
        _ => null,
    };

    protected override void OnStart()
    {
        myScroller.Source = this;
        _doReload = true;
    }

    protected override void OnLateUpdate()
    {
        if (_doReload)
        {
            myScroller.ReloadData(myScroller.NormalizedScrollPosition);
            _doReload = false;
            // Set after the reload, because only then does the scroll size count the new lines.
            myScroller.ScrollPosition = myScroller.ScrollSize;
            _gotoBottom = false;
            // Done once, at the first reload. A content width of 1000 leaves 1000 - 778 = 222, so
            // 111 on each side; a list no wider than the column keeps its paddings.
            if (!_paddingsCalculated)
            {
                var width = myScroller.ContentRect.Width;
                if (width > TeamBarWidth)
                {
                    myScroller.PaddingLeft = myScroller.PaddingRight = (int)(width - TeamBarWidth) / 2;
                    // The cells were laid out without the side paddings, so they are laid out
                    // again, at the end of the chat.
                    myScroller.ReloadData(1);
                }

                _paddingsCalculated = true;
            }
        }

        if (_gotoBottom)
        {
            myScroller.JumpToIndex(_data.Count - 1);
            _gotoBottom = false;
        }
    }

    /// <summary>
    /// Asks for a reload only when a line went, so a call that finds nothing does not move the
    /// chat.
    /// </summary>
    private void RemoveWhere(Func<TeamChatEnhancedData, bool> match)
    {
        for (var i = _data.Count - 1; i >= 0; i--)
        {
            if (match(_data[i]))
            {
                _data.RemoveAt(i);
                _doReload = true;
            }
        }
    }
}
