using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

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
    TextTweenManager textTweens) : EventIconController(
        menu, oneHour, textTweens, new EventHomeIcon("events/one-hour-icon").Named("OneHourIcon"), HomeIconSide.Left, order: 20, maintenance: null)
{
    public EventHomeIcon RootOneHourPanel => Icon;

    private CountDownDisplay OneHourEndDateCountDown => RootOneHourPanel.EndDateCountDown;

    public override void RefreshState()
    {
        if (!BeginRefresh(oneHour.ShouldShowOneHourIcon))
        {
            return;
        }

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

    public override void OnIconClicked() => OpenOnTap(
        popups,
        claim: () => new OneHourRankPopupData(forClaim: true, alreadyShown: oneHour.OneHourShown),
        board: () => new OneHourRankPopupData(forClaim: false, alreadyShown: oneHour.OneHourShown),
        welcomeDue: () => oneHour.ShouldShowWelcomePopup(forcedView: true),
        welcome: () => new OneHourWelcomePopupData(isInfoOnly: false),
        markShown: shown => oneHour.OneHourShown = shown);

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
        Listen<OneHourStateChangedEvent>(OnOneHourStateChanged);
        Listen<OneHourRankChanged>(OnOneHourRankChanged);
        Listen<OneHourRewardGiven>(OnOneHourRewardGiven);
    }

    private void OnOneHourStateChanged(OneHourStateChangedEvent message) => RefreshState();

    private void OnOneHourRankChanged(OneHourRankChanged message) => UpdateRank(message.Rank);

    private void OnOneHourRewardGiven(OneHourRewardGiven message) => OnOneHourStateChanged(message.CancellationToken).Forget();

    // While the claim is due, the pop plays once for a score; otherwise after every won level.
    private Task OnOneHourStateChanged(CancellationToken token) =>
        PlayRewardPop<OneHourProgressData>(exchange, oneHour, progress => progress.Amount, token);
}
