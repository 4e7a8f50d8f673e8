using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The race's icon on the home screen: shown while the player can join or races, with the time left and the rank, a pop
/// for each won level, and on a tap the claim, the race or the welcome.
/// </summary>
public sealed class BeatXLevelMainMenuController(
    MainSceneController menu,
    BeatXLevelsManager beatX,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens,
    MaintenanceManager maintenance) : IMenuFeature
{
    private readonly DisposableBag _messageSubscriptions = new();
    private bool _initialized;
    private bool _destroyed;

    public EventHomeIcon RootBeatXLevelPanel { get; } = new EventHomeIcon("events/beat-levels-icon").Named("BeatXLevelIcon");

    private CountDownDisplay BeatXLevelEndDateCountDown => RootBeatXLevelPanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(RootBeatXLevelPanel, HomeIconSide.Left, order: 30);
        RootBeatXLevelPanel.DestroyToken.Register(OnDestroyed);
        Initialize();
        return Task.CompletedTask;
    }

    public void SceneWillBeDeactivated() => OnDestroyed();

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        RootBeatXLevelPanel.SetFinishedLabel("timer.finished");
        if (!beatX.ShouldShowBeatIcon())
        {
            RootBeatXLevelPanel.Active = false;
            BeatXLevelEndDateCountDown.SetDisplayActive(false);
            return;
        }

        RootBeatXLevelPanel.Active = true;
        BeatXLevelEndDateCountDown.SetCountDown(beatX.SecondsLeft());
        BeatXLevelEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public void UpdateRank(int rank)
    {
        if (beatX.HasRewardForRank(rank) && beatX.IsRecordCoinAnimationPlayed())
        {
            RootBeatXLevelPanel.SetFinishedLabel("tournament.claim.popup.button");
            BeatXLevelEndDateCountDown.SetCountDown(0);
        }

        RootBeatXLevelPanel.ShowRank(rank);
    }

    public void OnIconClicked()
    {
        if (!beatX.IsReady())
        {
            return;
        }

        if (beatX.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!beatX.IsConnected())
            {
                ShowOfflineText(raised: false);
                return;
            }

            Queue(new BeatXLevelRankPopupData(forClaim: true, beatX.BeatXShown), beatX.IsConnected);
            beatX.BeatXShown = true;
        }
        else if (beatX.IsInEvent())
        {
            Queue(new BeatXLevelRankPopupData(forClaim: false, beatX.BeatXShown), condition: null);
            beatX.BeatXShown = true;
        }
        else if (beatX.ShouldShowWelcomePopup(forcedView: true))
        {
            if (!beatX.IsConnected())
            {
                ShowOfflineText(raised: true);
                return;
            }

            Queue(new BeatXLevelWelcomePopupData(isForInfo: false), beatX.IsConnected);
            beatX.BeatXShown = false;
        }
        else
        {
            Log.Warning("No action to take!");
        }
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!beatX.IsReady())
        {
            RootBeatXLevelPanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<BeatXLevelStateChangedEvent>(_ => OnBeatXLevelStateChanged()));
        _messageSubscriptions.Add(Broker.Subscribe<BeatXRankChanged>(OnBeatXRankChanged));
        _messageSubscriptions.Add(Broker.Subscribe<BeatXLevelsRewardGiven>(OnBeatXLevelsRewardGiven));
        RootBeatXLevelPanel.Clicked += OnIconClicked;
        RefreshState();
    }

    private void Queue(PopupData data, QueueOpenTimeConditionEvaluate? condition) =>
        popups.Queue(data, RootBeatXLevelPanel.DestroyToken, condition: condition, screenAnchor: ScreenAnchor.MainMenuHome);

    private async Task UpdateRankLater()
    {
        int rank;
        try
        {
            rank = await beatX.GetLatestRank();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            return;
        }

        if (!_destroyed)
        {
            UpdateRank(rank);
        }
    }

    private void OnBeatXLevelStateChanged() => RefreshState();

    private void OnBeatXRankChanged(BeatXRankChanged message)
    {
        if (!_destroyed)
        {
            UpdateRank(message.Rank);
        }
    }

    private void OnBeatXLevelsRewardGiven(BeatXLevelsRewardGiven message) => OnBeatXLevelsStateChanged(message.CancellationToken).Forget();

    private async Task OnBeatXLevelsStateChanged(CancellationToken token)
    {
        try
        {
            if (_destroyed)
            {
                return;
            }

            if (!(beatX.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && beatX.IsRecordCoinAnimationPlayed()))
            {
                beatX.RecordCoinAnimationPlayed();
                var amount = exchange.LevelResultData?.GetProgress<BeatXLevelProgressData>()?.Amount ?? 0;
                await RootBeatXLevelPanel.PlayRewardAnimation(amount, token);
            }

            beatX.RefreshLatestRank().Forget();
        }
        catch (OperationCanceledException)
        {
            beatX.RefreshLatestRank().Forget();
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<BeatXLevelProgressData>();
        }
    }

    private void ShowOfflineText(bool raised) => EventHomeIcon.ShowOfflineText(
        textTweens, maintenance, RootBeatXLevelPanel.RightMessagePoint, raised ? new Vector2(0, 1) : default,
        overrideSorting: raised, sortingOrder: raised ? 25 : 100);

    private void OnDestroyed()
    {
        _destroyed = true;
        _messageSubscriptions.Dispose();
    }
}
