using Kelbrine.Foundation;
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
    private bool _initialized;

    /// <summary>The icon, shown or hidden as one.</summary>
    protected abstract EventHomeIcon Icon { get; }

    protected abstract HomeIconSide Side { get; }

    /// <summary>Its place on its side of the HUD, the lowest first.</summary>
    protected abstract int Order { get; }

    /// <summary>Asked for the offline text's maintenance wording; without one the text is the connection's.</summary>
    protected virtual MaintenanceManager? Maintenance => null;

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
