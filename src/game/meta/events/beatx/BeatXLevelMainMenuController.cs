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
    MaintenanceManager maintenance) : EventIconController(menu, beatX, textTweens)
{
    public EventHomeIcon RootBeatXLevelPanel { get; } = new EventHomeIcon("events/beat-levels-icon").Named("BeatXLevelIcon");

    protected override EventHomeIcon Icon => RootBeatXLevelPanel;

    protected override HomeIconSide Side => HomeIconSide.Left;

    protected override int Order => 30;

    protected override MaintenanceManager Maintenance => maintenance;

    private CountDownDisplay BeatXLevelEndDateCountDown => RootBeatXLevelPanel.EndDateCountDown;

    public override void RefreshState()
    {
        if (IsGone)
        {
            return;
        }

        RootBeatXLevelPanel.SetFinishedLabel("timer.finished");
        if (!beatX.ShouldShowBeatIcon())
        {
            Hide();
            return;
        }

        RootBeatXLevelPanel.Active = true;
        BeatXLevelEndDateCountDown.SetCountDown(beatX.SecondsLeft());
        BeatXLevelEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public override void UpdateRank(int rank)
    {
        if (IsGone)
        {
            return;
        }

        if (beatX.HasRewardForRank(rank) && beatX.IsRecordCoinAnimationPlayed())
        {
            RootBeatXLevelPanel.SetFinishedLabel("tournament.claim.popup.button");
            BeatXLevelEndDateCountDown.SetCountDown(0);
        }

        RootBeatXLevelPanel.ShowRank(rank);
    }

    public override void OnIconClicked()
    {
        if (!beatX.IsReady())
        {
            return;
        }

        if (beatX.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!beatX.IsConnected())
            {
                ShowOfflineText(IconTextForm.Low);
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
                ShowOfflineText(IconTextForm.Raised);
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

    protected override void Subscribe()
    {
        Listen<BeatXLevelStateChangedEvent>(_ => RefreshState());
        Listen<BeatXRankChanged>(message => UpdateRank(message.Rank));
        Listen<BeatXLevelsRewardGiven>(message => OnBeatXLevelsStateChanged(message.CancellationToken).Forget());
    }

    private void Queue(PopupData data, QueueOpenTimeConditionEvaluate? condition) =>
        popups.Queue(data, RootBeatXLevelPanel.DestroyToken, condition: condition, screenAnchor: ScreenAnchor.MainMenuHome);

    private async Task OnBeatXLevelsStateChanged(CancellationToken token)
    {
        try
        {
            if (IsGone)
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
}
