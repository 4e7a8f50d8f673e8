using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>Where a floating text of an icon stands, and over what.</summary>
public enum IconTextForm
{
    /// <summary>At the icon, under the popups: a claim while offline.</summary>
    Low,

    /// <summary>A little above the icon, over the popups: a welcome while offline.</summary>
    Raised,

    /// <summary>At the icon, over the popups: the tournament's claim and automatic join while offline.</summary>
    Tournament,
}

/// <summary>The mark of the score for which an event's icon last played the pop of a won level's points.</summary>
public interface ICoinAnimationMarker
{
    /// <summary>Whether the pop was played for the current score.</summary>
    bool IsRecordCoinAnimationPlayed();

    /// <summary>Marks the current score as shown; it is saved with the next save.</summary>
    void RecordCoinAnimationPlayed();
}

/// <summary>
/// What every event's icon on the home screen does alike: it takes its place on the HUD, starts once (hidden and inert
/// for the scene while its event is not ready), holds its subscriptions as long as the scene, shows the rank that the
/// board gives, and floats a text when the player must first go online. Each event says when its icon shows, what it
/// counts down and what a tap opens.
/// </summary>
public abstract class EventIconController(MainSceneController menu, EventManager manager, TextTweenManager textTweens) : IMenuFeature
{
    private const string ConnectionKey = "champions.join.failed.connection";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("EventIconController");

    private readonly DisposableBag _messageSubscriptions = new();
    private readonly EventHomeIcon? _icon;
    private readonly HomeIconSide _side;
    private readonly int _order;
    private readonly MaintenanceManager? _maintenance;
    private bool _initialized;

    /// <summary>An icon that is given its place on the HUD, and the maintenance notice of its offline text, at once.</summary>
    protected EventIconController(
        MainSceneController menu, EventManager manager, TextTweenManager textTweens, EventHomeIcon icon, HomeIconSide side, int order,
        MaintenanceManager? maintenance)
        : this(menu, manager, textTweens) => (_icon, _side, _order, _maintenance) = (icon, side, order, maintenance);

    /// <summary>The icon, shown or hidden as one.</summary>
    protected virtual EventHomeIcon Icon => _icon ?? throw new InvalidOperationException($"{GetType().Name} has no icon.");

    protected virtual HomeIconSide Side => _side;

    /// <summary>Its place on its side of the HUD, the lowest first.</summary>
    protected virtual int Order => _order;

    /// <summary>Asked for the offline text's maintenance wording; without one the text is the connection's.</summary>
    protected virtual MaintenanceManager? Maintenance => _maintenance;

    /// <summary>Set once the icon has gone with its scene; every handler asks before it touches the icon.</summary>
    protected bool IsGone { get; private set; }

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(Icon, Side, Order);
        Icon.DestroyToken.Register(OnDestroyed);
        Initialize();
        OnActivated();
        return Task.CompletedTask;
    }

    public void SceneWillBeDeactivated() => OnDestroyed();

    /// <summary>Reads the manager again: whether the icon shows, its countdown, its finished label and its rank.</summary>
    public abstract void RefreshState();

    public abstract void OnIconClicked();

    /// <summary>Subscribes to the event's messages with <see cref="Listen{T}"/>.</summary>
    protected abstract void Subscribe();

    /// <summary>Runs after the start, whether the event was ready or not.</summary>
    protected virtual void OnActivated()
    {
    }

    /// <summary>Runs in the start of a ready event, before the first refresh.</summary>
    protected virtual void OnStarted()
    {
    }

    protected void Listen<T>(Action<T> handler) => _messageSubscriptions.Add(Broker.Subscribe(handler));

    /// <summary>
    /// The start of a refresh: nothing once the icon has gone; else the finished label is written, and an icon with
    /// nothing to show is hidden with its countdown. True when the icon shows.
    /// </summary>
    protected bool BeginRefresh(Func<bool> isShown)
    {
        if (IsGone)
        {
            return false;
        }

        Icon.SetFinishedLabel("timer.finished");
        if (!isShown())
        {
            Hide();
            return false;
        }

        Icon.Active = true;
        return true;
    }

    /// <summary>
    /// The tap of a race's icon: the claim when it is due, else the board while the player races, else the welcome when
    /// it is due. The claim and the welcome need the server, and say so with a floating text while it is away.
    /// <paramref name="markShown"/> hears whether the board has been offered in this run.
    /// </summary>
    protected void OpenOnTap(
        PopupManager popups, Func<PopupData> claim, Func<PopupData> board, Func<bool> welcomeDue, Func<PopupData> welcome,
        Action<bool>? markShown = null)
    {
        if (!manager.IsReady())
        {
            return;
        }

        if (manager.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!manager.IsConnected())
            {
                ShowOfflineText(IconTextForm.Low);
                return;
            }

            popups.QueueOnHome(claim(), Icon.DestroyToken, manager.IsConnected);
            markShown?.Invoke(true);
        }
        else if (manager.IsInEvent())
        {
            popups.QueueOnHome(board(), Icon.DestroyToken);
            markShown?.Invoke(true);
        }
        else if (welcomeDue())
        {
            if (!manager.IsConnected())
            {
                ShowOfflineText(IconTextForm.Raised);
                return;
            }

            popups.QueueOnHome(welcome(), Icon.DestroyToken, manager.IsConnected);
            markShown?.Invoke(false);
        }
        else
        {
            Logger.Warn("No action to take!");
        }
    }

    /// <summary>
    /// The pop of the points that a won level brought: once for a score while the claim is due, after every won level
    /// otherwise. Then the rank is read again; the level's points are taken from its result whatever happened.
    /// </summary>
    protected async Task PlayRewardPop<TProgress>(
        LevelExchangeManager exchange, ICoinAnimationMarker marker, Func<TProgress, int> amountOf, CancellationToken token)
        where TProgress : class
    {
        try
        {
            if (IsGone)
            {
                return;
            }

            if (!(manager.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && marker.IsRecordCoinAnimationPlayed()))
            {
                marker.RecordCoinAnimationPlayed();
                var progress = exchange.LevelResultData?.GetProgress<TProgress>();
                var pop = Icon.PlayRewardAnimation(progress is null ? 0 : amountOf(progress), token);
                if (IsGone)
                {
                    return;
                }

                await pop;
            }

            manager.RefreshLatestRank().Forget();
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<TProgress>();
        }
    }

    protected void Hide()
    {
        Icon.Active = false;
        Icon.EndDateCountDown.SetDisplayActive(false);
    }

    /// <summary>Writes the rank: shown from 1 on, hidden for 0 and below.</summary>
    public virtual void UpdateRank(int rank)
    {
        if (!IsGone)
        {
            Icon.ShowRank(rank);
        }
    }

    /// <summary>Asks the board for the player's rank, and writes it once known; a failed read leaves the last one.</summary>
    protected async Task UpdateRankLater()
    {
        int rank;
        try
        {
            rank = await manager.GetLatestRank();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"The rank is not known yet: {error.Message}");
            return;
        }

        if (!IsGone)
        {
            UpdateRank(rank);
        }
    }

    protected void ShowOfflineText(IconTextForm form, string key = ConnectionKey) => EventHomeIcon.ShowOfflineText(
        textTweens,
        Maintenance,
        Icon.RightMessagePoint,
        form == IconTextForm.Raised ? new Vector2(0, 1) : default,
        overrideSorting: form != IconTextForm.Low,
        sortingOrder: form == IconTextForm.Low ? 100 : 25,
        key);

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!manager.IsReady())
        {
            Icon.Active = false;
            return;
        }

        Subscribe();
        Icon.Clicked += OnIconClicked;
        OnStarted();
        RefreshState();
    }

    private void OnDestroyed()
    {
        IsGone = true;
        _messageSubscriptions.Dispose();
    }
}
