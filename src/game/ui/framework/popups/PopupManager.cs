using Kelbrine.Foundation;

namespace Kelbrine.UI;

/// <summary>What an opening does to the popups that are already displayed.</summary>
public enum PopupShowActions
{
    DoNothing,
    CloseAll,

    /// <summary>They come back one by one as the popups above them close.</summary>
    HideAll,
}

/// <summary>Opens, stacks, queues and closes every popup of the game.</summary>
public sealed class PopupManager : Manager
{
    public const string OpeningLockBinName = "OpeningPopupLockBin";
    private const string HideAndPauseLockName = "HideAndPauseAllPopups";
    private const string ClearingLockName = "ClearAllPopups";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PopupManager>();

    private readonly List<IBasePopup> _displayed = [];
    private readonly HashSet<IBasePopup> _closing = [];
    private readonly PopupQueue _queue = new();
    private readonly LockBin _queueLock = new();
    private readonly DisposableBag _subscriptions = new();
    private readonly ScreenCover _cover = new();

    public override bool IsCore => true;

    /// <summary>The UI root of the latest scene. The manager is not ready before there is one.</summary>
    public UIContainer Container { get; private set; } = null!;

    /// <summary>Counts every opening, close and change of the queue, so a caller can tell whether anything happened.</summary>
    public int State { get; private set; }

    /// <summary>The open popups, hidden ones included, from the oldest to the one on top.</summary>
    public IReadOnlyList<IBasePopup> DisplayedPopups => _displayed;

    public bool IsAnyPopUpOpened => _displayed.Count > 0;

    public bool IsQueueLocked => _queueLock.IsLocked;

    /// <summary>
    /// The view of the popup that hides the whole screen behind an opaque picture, and under which the scene and the other
    /// popups stand still; none while no shown popup does, or while it opens, closes or lets anything show through.
    /// </summary>
    public PopupView? CoveringView => _cover.Cover as PopupView;

    /// <summary>None while the popup above a hidden one is closing, so that a double click does not close both.</summary>
    private IBasePopup? PopupInFront => _displayed is [.., { View.Active: true } top] ? top : null;

    public void SetContextCanvas(UIContainer container)
    {
        Container = container;
        container.Darkinator.Initialize(OnTapOutside);
    }

    public T? GetPopup<T>()
        where T : class => _displayed.OfType<T>().FirstOrDefault();

    public void GoBack() => PopupInFront?.GoBack();

    public void OnTapOutside() => PopupInFront?.TapOutside();

    /// <summary>Opens the popup that is registered for this class of data, and completes when it has appeared.</summary>
    public Task Open(PopupData data, PopupShowActions showAction, CancellationToken token = default) =>
        Open(null, data, showAction, token);

    /// <summary>Opens a given presenter, for data that several popups share.</summary>
    public Task Open<TPopup>(PopupData data, PopupShowActions showAction, CancellationToken token = default)
        where TPopup : IBasePopup => Open(typeof(TPopup), data, showAction, token);

    public async Task Close(IBasePopup? popup, bool isImmediate = false)
    {
        State++;
        if (popup is not null)
        {
            // A second tap can arrive while the popup is on its way out.
            if (popup.IsDisposed || !_closing.Add(popup))
            {
                return;
            }

            await Dismiss(popup, isImmediate);
        }

        OpenNextIfHiddenOrFromQueue();
    }

    /// <summary>Closes the oldest popup of exactly this class.</summary>
    public Task Close(Type popupType, bool isImmediate = false) =>
        _displayed.Find(popup => popup.GetType() == popupType) is { } found ? Close(found, isImmediate) : Task.CompletedTask;

    public async Task CloseAll(bool isImmediate)
    {
        foreach (var popup in _displayed.ToArray())
        {
            await Close(popup, isImmediate);
        }
    }

    /// <summary>Closes everything before a scene goes away. The queued popups that survive it wait for the next scene.</summary>
    public async Task ClearAll(bool isImmediate)
    {
        EmptyQueue();
        using (_queueLock.Hold(ClearingLockName))
        {
            await CloseAll(isImmediate);
        }
    }

    public async Task HideAll(bool alsoHideDarkinator = false)
    {
        Logger.Debug("[PopUpManager] Hide All");
        foreach (var popup in _displayed.ToArray())
        {
            await popup.Disappear(true);
            if (alsoHideDarkinator)
            {
                DetachBackdrop(popup);
            }
        }
    }

    public Task HideAndPauseAllPopups()
    {
        PauseQueue(HideAndPauseLockName);
        return HideAll(true);
    }

    public void ShowAndResumeAllPopups()
    {
        ResumeQueue(HideAndPauseLockName);
        OpenNextIfHiddenOrFromQueue();
    }

    public void OpenNextIfHiddenOrFromQueue()
    {
        if (!IsQueueLocked && _displayed is [.., var top])
        {
            top.Appear(true).Forget();
            AttachBackdrop(top);
        }

        ConsumeQueue();
    }

    /// <summary>
    /// Opens a popup once nothing else is displayed and its screen has the focus. Popups of one kind all get their turn.
    /// </summary>
    public void Queue(
        PopupData data,
        CancellationToken token = default,
        bool shouldSurviveOnSceneChange = false,
        QueueOpenTimeConditionEvaluate? condition = null,
        QueuePosition position = QueuePosition.AddLastOnInsert,
        ScreenAnchor screenAnchor = ScreenAnchor.Any) =>
        Queue(() => data, token, shouldSurviveOnSceneChange, condition, position, screenAnchor);

    /// <summary>Queues a popup whose data is built only when its turn has come.</summary>
    public void Queue(
        Func<PopupData> dataProvider,
        CancellationToken token = default,
        bool shouldSurviveOnSceneChange = false,
        QueueOpenTimeConditionEvaluate? condition = null,
        QueuePosition position = QueuePosition.AddLastOnInsert,
        ScreenAnchor screenAnchor = ScreenAnchor.Any) =>
        InsertQueueItem(new(
            () => Open(dataProvider(), PopupShowActions.HideAll, token).Forget(),
            token, shouldSurviveOnSceneChange, condition, position, screenAnchor));

    public void PauseQueue(string lockKey) => _queueLock.Increase(lockKey);

    /// <summary>Gives up one hold of the key, and throws when there is none.</summary>
    public void ResumeQueue(string lockKey)
    {
        _queueLock.Decrease(lockKey);
        ConsumeQueue();
    }

    /// <summary>Pauses the queue until the handle is disposed.</summary>
    public IDisposable HoldQueue(string lockKey)
    {
        PauseQueue(lockKey);
        return new Disposable(() => ResumeQueue(lockKey));
    }

    public void EmptyQueue(bool keepSurviveOnSceneChange = true)
    {
        State++;
        _queue.Empty(keepSurviveOnSceneChange);
    }

    public void ConsumeQueue()
    {
        while (!IsQueueLocked && !IsAnyPopUpOpened && _queue.TakeNext() is { } item)
        {
            if (!item.Token.IsCancellationRequested && item.Condition?.Invoke() != false)
            {
                item.PopupOpenerAction();
            }
        }
    }

    public override void Dispose()
    {
        EmptyQueue(false);
        base.Dispose();
        _subscriptions.Dispose();
        _cover.Dispose();
    }

    protected override async Task Initialize(CancellationToken token)
    {
        Broker.SubscribeBuffered<UIContainerCreated>(OnUIContainerCreated).AddTo(_subscriptions);
        Broker.SubscribeBuffered<MetaScreenIndexUpdatedEvent>(UpdateScreenFocused).AddTo(_subscriptions);
        Ticks.OnLateTick(RefreshCover).AddTo(_subscriptions);
        if (Container is null)
        {
            await Wait.Until(() => Container is not null, token);
        }

        SetReady();
    }

    private void OnUIContainerCreated(UIContainerCreated message) => SetContextCanvas(message.UiContainer);

    private void UpdateScreenFocused(MetaScreenIndexUpdatedEvent message)
    {
        Logger.Debug($"[PopUpManager] UpdateScreenFocused: {message.Index}");
        _queue.FocusedScreen = message.Index;
        if (message.Index != ScreenAnchor.None)
        {
            ConsumeQueue();
        }
    }

    /// <summary>
    /// Looks, from the top, for a shown popup that hides the screen, in every frame, so that what it hides comes back as soon
    /// as it starts to close, fades or lets the screen show through, and in the same frame.
    /// </summary>
    private void RefreshCover()
    {
        PopupView? cover = null;
        for (var i = _displayed.Count - 1; i >= 0 && cover is null; i--)
        {
            if (_displayed[i] is { IsDisposed: false, View: var view } popup && !_closing.Contains(popup)
                && ScreenCover.FindBackdrop(view) is not null)
            {
                cover = view;
            }
        }

        _cover.Set(cover);
    }

    private void InsertQueueItem(PopupQueueItem item)
    {
        State++;
        _queue.Insert(item);
        ConsumeQueue();
    }

    private async Task Open(Type? presenter, PopupData data, PopupShowActions showAction, CancellationToken token)
    {
        State++;
        using var buttons = KBRButton.IsInputLocked.Hold(OpeningLockBinName);
        var queue = HoldQueue(OpeningLockBinName);
        IBasePopup? popup = null;
        PopupView? view = null;
        var isShown = false;
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken, token);
            popup = Container.Resolver.ResolvePopup(presenter, data);
            view = Container.Resolver.ResolveView(popup, data);
            view.Assemble(built => Container.Resolver.InjectTree(built));
            if (!data.ShowDarkinator)
            {
                view.ShieldWhatLiesBelow();
            }

            Container.SafeAreaRoot.Add(view);
            view.SortingOrder += showAction == PopupShowActions.DoNothing ? _displayed.Count : 0;
            isShown = await Prepare(popup, view, data, linked.Token) && await Show(popup, showAction);
        }
        finally
        {
            if (!isShown)
            {
                Abandon(popup, view);
            }

            queue.Dispose();
            if (!isShown && _displayed is [.., { View.Active: false }])
            {
                OpenNextIfHiddenOrFromQueue();
            }
        }
    }

    private static async Task<bool> Prepare(IBasePopup popup, PopupView view, PopupData data, CancellationToken token)
    {
        view.SetVisible(false);
        await Wait.NextFrame(token);
        if (view.IsDisposed)
        {
            return false;
        }

        popup.SetData(data);
        await popup.Initialize(view, token);
        Logger.Debug($"[PopUpManager] Open: {popup.GetUniqueName()}");
        await Wait.NextFrame(token);
        return !view.IsDisposed;
    }

    private async Task<bool> Show(IBasePopup popup, PopupShowActions showAction)
    {
        // Attached before the others go, so that the backdrop does not blink between two popups.
        AttachBackdrop(popup);
        await (showAction switch
        {
            PopupShowActions.CloseAll => CloseAll(true),
            PopupShowActions.HideAll => HideAll(),
            _ => Task.CompletedTask,
        });
        await popup.Appear(false);
        if (popup.View.IsDisposed || popup.View.IsDestroyed || _closing.Contains(popup))
        {
            return false;
        }

        _displayed.Add(popup);
        RefreshCover();

        // One that opened as its scene went down goes with the scene, and must not stay listed as shown.
        popup.View.DestroyToken.Register(() =>
        {
            if (_displayed.Remove(popup))
            {
                Abandon(popup, null);
            }
        });
        Log.Guard(() => Broker.Publish(new PopUpOpenedEvent(popup.GetType())));
        return true;
    }

    private async Task Dismiss(IBasePopup popup, bool isImmediate)
    {
        Logger.Debug($"[PopUpManager] Close: {popup.GetUniqueName()}");
        _displayed.Remove(popup);
        RefreshCover();
        DetachBackdrop(popup);
        popup.View.IgnoresInput = true;
        try
        {
            await popup.Disappear(isImmediate);
            Broker.Publish(new PopupClosedEvent(popup.GetUniqueName(), popup.GetType()));
        }
        finally
        {
            _closing.Remove(popup);
            popup.Dispose();
        }
    }

    private void Abandon(IBasePopup? popup, PopupView? view)
    {
        if (popup is not null)
        {
            if (_closing.Contains(popup))
            {
                return;
            }

            DetachBackdrop(popup);
            if (popup.View is not null && !popup.IsDisposed)
            {
                Log.Guard(popup.Dispose);
            }
        }

        view?.Dispose();
    }

    private void AttachBackdrop(IBasePopup popup)
    {
        if (popup.Data.ShowDarkinator && popup.View.IsAlive())
        {
            Container.Darkinator.AttachBlackScreen(popup.GetUniqueName(), popup.View, popup.Data.OverrideDarkinatorAlpha);
        }
    }

    private void DetachBackdrop(IBasePopup popup) => Container.Darkinator.DetachBlackScreen(popup.GetUniqueName());
}
