namespace Kelbrine.UI;

/// <summary>Where a popup joins the queue.</summary>
public enum QueuePosition
{
    AddLastOnInsert,
    MoveToFrontOnInsertOnly,
    MoveToEndAlways,
}

/// <summary>
/// A screen of the main menu. From <see cref="MainMenuEpisodeMorivs"/> on, the value is the screen's index plus 2.
/// </summary>
public enum ScreenAnchor
{
    /// <summary>The menu is moving between screens.</summary>
    None,
    Any,
    MainMenuEpisodeMorivs,
    MainMenuTeams,
    MainMenuHome,
    MainMenuLeaderboards,
    MainMenuSettings,
}

/// <summary>Asked when a queued popup's turn has come; false drops it.</summary>
public delegate bool QueueOpenTimeConditionEvaluate();

/// <summary>A popup that waits for its turn.</summary>
internal sealed record PopupQueueItem(
    Action PopupOpenerAction,
    CancellationToken Token,
    bool ShouldSurviveOnSceneChange,
    QueueOpenTimeConditionEvaluate? Condition,
    QueuePosition QueuePosition,
    ScreenAnchor ScreenAnchor);

/// <summary>The waiting popups, and which of them suits the screen in focus.</summary>
internal sealed class PopupQueue
{
    private List<PopupQueueItem> _items = [];

    public ScreenAnchor FocusedScreen { get; set; }

    public void Insert(PopupQueueItem item) =>
        _items.Insert(item.QueuePosition == QueuePosition.MoveToFrontOnInsertOnly ? 0 : _items.Count, item);

    public void Empty(bool keepSurvivors) => _items.RemoveAll(item => !(keepSurvivors && item.ShouldSurviveOnSceneChange));

    /// <summary>Takes the head off the queue, unless it has to wait for another screen.</summary>
    public PopupQueueItem? TakeNext()
    {
        if (FocusedScreen != ScreenAnchor.None)
        {
            _items = [.. _items.OrderBy(item => !Suits(item) ? 2 : item.QueuePosition == QueuePosition.MoveToEndAlways ? 1 : 0)];
        }

        if (_items is not [var head, ..] || !Suits(head))
        {
            return null;
        }

        _items.RemoveAt(0);
        return head;
    }

    private bool Suits(PopupQueueItem item) => item.ScreenAnchor == ScreenAnchor.Any || item.ScreenAnchor == FocusedScreen;
}
