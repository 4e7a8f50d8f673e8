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
    TextTweenManager textTweens) : EventIconController(menu, oneHour, textTweens)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OneHourMainMenuController");

    public EventHomeIcon RootOneHourPanel { get; } = new EventHomeIcon("events/one-hour-icon").Named("OneHourIcon");

    protected override EventHomeIcon Icon => RootOneHourPanel;

    protected override HomeIconSide Side => HomeIconSide.Left;

    protected override int Order => 20;

    private CountDownDisplay OneHourEndDateCountDown => RootOneHourPanel.EndDateCountDown;

    public override void RefreshState()
    {
        if (IsGone)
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

    public override void OnIconClicked()
    {
        if (!oneHour.IsReady())
        {
            return;
        }

        if (oneHour.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!oneHour.IsConnected())
            {
                ShowOfflineText(IconTextForm.Low);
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
                ShowOfflineText(IconTextForm.Raised);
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

    // An icon that counted down the time to join goes when it runs out, unless the player is racing by then.
    protected override void OnActivated() => OneHourEndDateCountDown.OnFinished += () =>
    {
        if (!oneHour.IsInEvent())
        {
            RootOneHourPanel.Active = false;
        }
    };

    protected override void Subscribe()
    {
        Listen<OneHourStateChangedEvent>(_ => RefreshState());
        Listen<OneHourRankChanged>(message => UpdateRank(message.Rank));
        Listen<OneHourRewardGiven>(message => OnOneHourStateChanged(message.CancellationToken).Forget());
    }

    // While the claim is due, the pop plays once for a score; otherwise after every won level.
    private async Task OnOneHourStateChanged(CancellationToken token)
    {
        try
        {
            if (IsGone)
            {
                return;
            }

            if (!(oneHour.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && oneHour.IsRecordCoinAnimationPlayed()))
            {
                oneHour.RecordCoinAnimationPlayed();
                var amount = exchange.LevelResultData?.GetProgress<OneHourProgressData>()?.Amount ?? 0;
                var pop = RootOneHourPanel.PlayRewardAnimation(amount, token);
                if (IsGone)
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
}
