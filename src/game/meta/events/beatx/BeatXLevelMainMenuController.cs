/*
 * Keeps the race's home-screen icon in step with the race by answering three events and the
 * player's tap. A state change runs RefreshState, which stops when BeginRefresh refuses and
 * otherwise sets the countdown and starts a rank update. A rank change goes straight to
 * UpdateRank, and a given reward plays the pop with the event's own cancellation token. The class
 * has no fields for the race's state: it asks the manager each time.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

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
    MaintenanceManager maintenance) : EventIconController(
        menu, beatX, textTweens, new EventHomeIcon("events/beat-levels-icon").Named("BeatXLevelIcon"), HomeIconSide.Left, order: 30, maintenance)
{
    public EventHomeIcon RootBeatXLevelPanel => Icon;

    private CountDownDisplay BeatXLevelEndDateCountDown => RootBeatXLevelPanel.EndDateCountDown;

    public override void RefreshState()
    {
        if (!BeginRefresh(beatX.ShouldShowBeatIcon))
        {
            return;
        }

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

        // A rank with a reward is not enough: until IsRecordCoinAnimationPlayed is true the
        // countdown stays as it was. Once both hold, the label turns to the claim text and the
        // countdown drops to 0. The rank itself is shown either way.
        if (beatX.HasRewardForRank(rank) && beatX.IsRecordCoinAnimationPlayed())
        {
            RootBeatXLevelPanel.SetFinishedLabel("tournament.claim.popup.button");
            BeatXLevelEndDateCountDown.SetCountDown(0);
        }

        RootBeatXLevelPanel.ShowRank(rank);
    }

    /// <summary>
    /// The popups are passed as lambdas, so BeatXShown is read when a popup's data is built, and
    /// markShown writes the flag back to the manager.
    /// </summary>
    public override void OnIconClicked() => OpenOnTap(
        popups,
        claim: () => new BeatXLevelRankPopupData(forClaim: true, beatX.BeatXShown),
        board: () => new BeatXLevelRankPopupData(forClaim: false, beatX.BeatXShown),
        welcomeDue: () => beatX.ShouldShowWelcomePopup(forcedView: true),
        welcome: () => new BeatXLevelWelcomePopupData(isForInfo: false),
        markShown: shown => beatX.BeatXShown = shown);

    protected override void Subscribe()
    {
        Listen<BeatXLevelStateChangedEvent>(OnBeatXLevelStateChanged);
        Listen<BeatXRankChanged>(OnBeatXRankChanged);
        Listen<BeatXLevelsRewardGiven>(OnBeatXLevelsRewardGiven);
    }

    private void OnBeatXLevelStateChanged(BeatXLevelStateChangedEvent message) => RefreshState();

    private void OnBeatXRankChanged(BeatXRankChanged message) => UpdateRank(message.Rank);

    private void OnBeatXLevelsRewardGiven(BeatXLevelsRewardGiven message) => OnBeatXLevelsStateChanged(message.CancellationToken).Forget();

    private Task OnBeatXLevelsStateChanged(CancellationToken token) =>
        PlayRewardPop<BeatXLevelProgressData>(exchange, beatX, progress => progress.Amount, token);
}
