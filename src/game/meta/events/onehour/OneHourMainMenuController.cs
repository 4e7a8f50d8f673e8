using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The race's icon on the home screen: before joining it counts down the time left to join, and in the race the time
/// left of the player's hour, with the rank; a pop shows the tokens of a won level, and a tap opens the claim, the
/// board or the welcome.
/// </summary>
public sealed class OneHourMainMenuController(
    MainSceneController menu,
    OneHourManager oneHour,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens) : IMenuFeature
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OneHourMainMenuController");

    private readonly DisposableBag _messageSubscriptions = new();
    private bool _initialized;
    private bool _destroyed;

    public EventHomeIcon RootOneHourPanel { get; } = new EventHomeIcon("events/one-hour-icon").Named("OneHourIcon");

    private CountDownDisplay OneHourEndDateCountDown => RootOneHourPanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(RootOneHourPanel, HomeIconSide.Left, order: 20);
        RootOneHourPanel.DestroyToken.Register(OnDestroyed);
        Initialize();

        // An icon that counted down the time to join goes when it runs out, unless the player is racing by then.
        OneHourEndDateCountDown.OnFinished += () =>
        {
            if (!oneHour.IsInEvent())
            {
                RootOneHourPanel.Active = false;
            }
        };
        return Task.CompletedTask;
    }

    public void SceneWillBeDeactivated() => OnDestroyed();

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        RootOneHourPanel.SetFinishedLabel("timer.finished");
        if (!oneHour.ShouldShowOneHourIcon())
        {
            Hide();
            return;
        }

        RootOneHourPanel.Active = true;
        var seconds = oneHour.IsInEvent() ? oneHour.SecondsLeftForLeaderboard() : oneHour.SecondsLeft() - OneHourManager.BlockTimeInSeconds;
        if (!oneHour.IsInEvent() && seconds < 1)
        {
            Hide();
            return;
        }

        OneHourEndDateCountDown.SetCountDown(seconds);
        OneHourEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public void OnIconClicked()
    {
        if (!oneHour.IsReady())
        {
            return;
        }

        if (oneHour.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!oneHour.IsConnected())
            {
                ShowOfflineText(raised: false);
                return;
            }

            popups.QueueOnHome(
                new OneHourRankPopupData(forClaim: true, alreadyShown: oneHour.OneHourShown), RootOneHourPanel.DestroyToken, oneHour.IsConnected);
            oneHour.OneHourShown = true;
        }
        else if (oneHour.IsInEvent())
        {
            popups.QueueOnHome(new OneHourRankPopupData(forClaim: false, alreadyShown: oneHour.OneHourShown), RootOneHourPanel.DestroyToken);
            oneHour.OneHourShown = true;
        }
        else if (oneHour.ShouldShowWelcomePopup(forcedView: true))
        {
            if (!oneHour.IsConnected())
            {
                ShowOfflineText(raised: true);
                return;
            }

            popups.QueueOnHome(new OneHourWelcomePopupData(isInfoOnly: false), RootOneHourPanel.DestroyToken, oneHour.IsConnected);
            oneHour.OneHourShown = false;
        }
        else
        {
            Logger.Warn("No action to take!");
        }
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!oneHour.IsReady())
        {
            RootOneHourPanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<OneHourStateChangedEvent>(_ => RefreshState()));
        _messageSubscriptions.Add(Broker.Subscribe<OneHourRankChanged>(message => UpdateRank(message.Rank)));
        _messageSubscriptions.Add(Broker.Subscribe<OneHourRewardGiven>(message => OnOneHourStateChanged(message.CancellationToken).Forget()));
        RootOneHourPanel.Clicked += OnIconClicked;
        RefreshState();
    }

    private void Hide()
    {
        RootOneHourPanel.Active = false;
        OneHourEndDateCountDown.SetDisplayActive(false);
    }

    private async Task UpdateRankLater()
    {
        try
        {
            var rank = await oneHour.GetLatestRank();
            UpdateRank(rank);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"The rank is not known yet: {error.Message}");
        }
    }

    private void UpdateRank(int rank)
    {
        if (!_destroyed)
        {
            RootOneHourPanel.ShowRank(rank);
        }
    }

    // While the claim is due, the pop plays once for a score; otherwise after every won level.
    private async Task OnOneHourStateChanged(CancellationToken token)
    {
        try
        {
            if (_destroyed)
            {
                return;
            }

            if (!(oneHour.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && oneHour.IsRecordCoinAnimationPlayed()))
            {
                oneHour.RecordCoinAnimationPlayed();
                var amount = exchange.LevelResultData?.GetProgress<OneHourProgressData>()?.Amount ?? 0;
                var pop = RootOneHourPanel.PlayRewardAnimation(amount, token);
                if (_destroyed)
                {
                    return;
                }

                await pop;
            }

            oneHour.RefreshLatestRank().Forget();
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<OneHourProgressData>();
        }
    }

    private void ShowOfflineText(bool raised) => EventHomeIcon.ShowOfflineText(
        textTweens,
        maintenance: null,
        RootOneHourPanel.RightMessagePoint,
        raised ? new Vector2(0, 1) : default,
        overrideSorting: raised,
        sortingOrder: raised ? 25 : 100);

    private void OnDestroyed()
    {
        _destroyed = true;
        _messageSubscriptions.Dispose();
    }
}
