/*
 * Keeps the ladder's home-screen icon, its countdown and its badge in step with the ladder's
 * manager. Activate places the icon and, when the manager is ready, subscribes to its messages;
 * from then on each message leads either to RefreshState, which reads everything afresh from the
 * manager, or to StartOfferLadder, which plays the entrance of a new ladder. The two flags decide
 * whether RefreshState may touch the icon: it leaves it alone during the entrance and after the
 * scene is destroyed.
 */
using System.Globalization;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Offers;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>
/// The offer ladder's icon on the home screen, with the countdown to the ladder's end and a badge of the free steps that
/// wait. It is also where the first ladder starts once the player has reached its level.
/// </summary>
public sealed class OfferLadderMainMenuController(
    MainSceneController menu, PopupManager popupManager, TextTweenManager textTweenManager, OfferLadderManager offerLadderManager)
    : IMenuFeature
{
    private const string ButtonName = "OfferLadderButton";
    private const float PopSeconds = 0.35f;

    private readonly EventHomeIcon _openPopup = new EventHomeIcon("ladders/offer-icon").Named(ButtonName);
    private readonly Badge _pipCount = new(KitColor.Red);
    private Node _buttonHolder = null!;
    /// <summary>
    /// True for the whole entrance, waits included. RefreshState would otherwise show the icon
    /// while it is still meant to be hidden.
    /// </summary>
    private bool _startingUp;
    private bool _destroyed;

    private KBRText PipCountText => _pipCount.Label;

    private CountDownDisplay Timer => _openPopup.EndDateCountDown;

    private Node RightMessagePoint => _openPopup.RightMessagePoint;

    private CancellationToken DestroyToken => menu.DestroyToken;

    public Task Activate(CancellationToken token)
    {
        _openPopup.RankBadge.Active = false;
        HomeIcons.PlaceBadge(_openPopup, _pipCount);
        _buttonHolder = menu.MainHudController.Icons.Add(_openPopup, HomeIconSide.Right, order: 2);
        DestroyToken.Register(() => _destroyed = true);
        Initialize();
        return Task.CompletedTask;
    }

    public void SceneVisible(CancellationToken token)
    {
        if (offerLadderManager.IsReady())
        {
            offerLadderManager.CreateFirstIfNecessary();
            RefreshState().Forget();
        }
    }

    /// <summary>The entrance of a new ladder: the icon waits for a screen free of popups, then pops in.</summary>
    public async Task StartOfferLadder(CancellationToken token)
    {
        try
        {
            _startingUp = true;
            _buttonHolder.Active = false;
            await Wait.Seconds(0.1, token);
            await Wait.While(() => popupManager.IsQueueLocked || popupManager.IsAnyPopUpOpened, token);
            await Wait.Seconds(2, token);
            _buttonHolder.Active = true;
            _buttonHolder.Scaled(0).ScaleTo(1, PopSeconds).Eased(Ease.OutBack).For(_buttonHolder);
        }
        finally
        {
            // Cleared before the refresh, which would return at once with the flag still set.
            // Being in the finally block, this also runs when a wait is cancelled, so later
            // refreshes are not blocked.
            _startingUp = false;
            RefreshState().Forget();
        }
    }

    private void Initialize()
    {
        // With a manager that is not ready, for instance one disabled by its feature flag, the
        // icon stays hidden and reacts to nothing.
        if (!offerLadderManager.IsReady())
        {
            _buttonHolder.Active = false;
            return;
        }

        _openPopup.Clicked += OpenPopup;
        Broker.Subscribe<OfferLadderUpdated>(OnEventUpdated).AddTo(menu);
        Broker.Subscribe<OfferLadderForceUpdate>(OnForceUpdateUsed).AddTo(menu);
        Broker.Subscribe<OfferLadderFinished>(OnOfferLadderFinished).AddTo(menu);
        _buttonHolder.Active = false;
        RefreshState().Forget();
        // Comes after the subscriptions because a first ladder is announced from within this call,
        // and that message starts the entrance.
        offerLadderManager.CreateFirstIfNecessary();
    }

    private async Task RefreshState()
    {
        if (_destroyed || _startingUp)
        {
            return;
        }

        try
        {
            // Holds the icon back until the store knows the product of every paid step. A ladder
            // of free steps alone meets the condition from the start.
            await Wait.Until(offerLadderManager.IsReadyForPayment, DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        // Checked again because the scene may have gone, or an entrance begun, during the wait.
        if (_destroyed || _startingUp)
        {
            return;
        }

        // Counts only up to the next paid step: with free, free, paid, free the badge shows 2 at
        // level 0 and is hidden at level 2.
        var count = offerLadderManager.GetFreeItemToClaimCount();
        _buttonHolder.Active = offerLadderManager.IsAvailable();
        _pipCount.Active = count > 0;
        PipCountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", count);
        // There is no end date before the first ladder starts, and the countdown is then left as
        // it is.
        if (offerLadderManager.EndTime is { } end)
        {
            Timer.SetCountDown(end);
            Timer.SetDisplayActive(true);
        }
    }

    private void OnEventUpdated(OfferLadderUpdated message)
    {
        if (message.CreatedNew)
        {
            StartOfferLadder(DestroyToken).Forget();
        }
        else
        {
            RefreshState().Forget();
        }
    }

    private void OnForceUpdateUsed(OfferLadderForceUpdate message)
    {
        RefreshState().Forget();
        offerLadderManager.CreateFirstIfNecessary();
    }

    private void OnOfferLadderFinished(OfferLadderFinished message) => RefreshState().Forget();

    private void OpenPopup()
    {
        // A finished ladder has no current step to offer, so the click answers with a message
        // beside the icon.
        if (offerLadderManager.Finished)
        {
            textTweenManager.ShowText(
                    Localizer.Localize("inviteLadder.completed"), RightMessagePoint, Vector2.Zero, overrideSorting: false, 100, 380)
                .Forget();
            return;
        }

        popupManager.Open(new OfferLadderPopupData(), PopupShowActions.CloseAll, DestroyToken).Forget();
    }
}
