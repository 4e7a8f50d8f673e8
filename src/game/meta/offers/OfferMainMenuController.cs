/*
 * Puts the best offer on the home screen in two ways: an icon with a countdown, and a popup that
 * opens by itself for an offer not yet seen. The icon is built inactive; Activate subscribes to
 * the offer and purchase messages, and each of them runs RefreshState, which picks the offer,
 * loads its picture and then redraws. The picture is held until another name replaces it or
 * Dispose releases it. The popup step keeps no state and asks the offers manager afresh on each
 * call.
 */
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Offers;

/// <summary>The home screen's icon of the best offer, with its countdown.</summary>
public sealed class OfferMainMenuController(
    MainSceneController menu, OffersManager offers, PopupManager popups, PaymentManager payments) : IMenuFeature, IDisposable
{
    private const string DefaultHomeIcon = "offers/icon";
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<OfferMainMenuController>();

    private readonly ShopHomeIcon _offerPanel = new ShopHomeIcon(DefaultHomeIcon).Named("OfferButton").Inactive();
    private CountDownDisplay? _countDown;
    private Offer? _currentOffer;
    private Art? _loadedHomeIcon;
    /// <summary>
    /// Name of the picture held above, compared on each refresh so that an unchanged offer does not
    /// load its picture again.
    /// </summary>
    private string? _loadedHomeIconName;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(_offerPanel, HomeIconSide.Right);
        _countDown = new(_offerPanel.Caption, CountDownDateFormat.TwoDecimalWithPrefixes) { PrintFinishedWhenTimeIsZero = true };
        _offerPanel.Clicked += OnIconClicked;
        RefreshOn<OfferUnavailable>();
        RefreshOn<OffersUpdate>();
        RefreshOn<PurchaseSucceeded>();
        // Not awaited: the icon stays hidden until the offers manager has settled, and the menu
        // need not wait for that.
        RefreshState().Forget();
        return Task.CompletedTask;
    }

    public void SceneVisible(CancellationToken token)
    {
        if (offers.IsReady())
        {
            offers.RefreshAsync();
        }
    }

    public void Dispose() => ReleaseHomeIconSprite();

    private void RefreshOn<TMessage>() => Broker.Subscribe<TMessage>(_ => RefreshState().Forget()).AddTo(menu);

    private async Task RefreshState()
    {
        try
        {
            await offers.WaitTerminalState(menu.DestroyToken);
            // The offers come in order of priority, so the first that passes is the best; with
            // none, null hides the icon.
            _currentOffer = offers.GetAvailableOffers()
                .FirstOrDefault(offer => !offer.Spec.HideHomeButton && payments.IsReadyForPayment(offer.Spec.Sku));
            Logger.Debug($"Main menu offer: {_currentOffer?.ToString() ?? "-"}");
            await PreloadHomeIconImage();
            RefreshView();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Failed to show offer in main menu: {error}");
        }
    }

    private async Task PreloadHomeIconImage()
    {
        var name = _currentOffer?.Spec.Customization.HomeIconAsset;
        if (name != _loadedHomeIconName)
        {
            ReleaseHomeIconSprite();
            // Set before the await, so that a refresh overlapping this load finds the name
            // unchanged and does not load it twice.
            _loadedHomeIconName = name;
            _loadedHomeIcon =
                string.IsNullOrEmpty(name) ? null : await AddressableWrapper.LoadAssetAsync<Art>(name, menu.DestroyToken);
        }
    }

    private void ReleaseHomeIconSprite()
    {
        AddressableWrapper.ReleaseInstance(_loadedHomeIcon);
        (_loadedHomeIcon, _loadedHomeIconName) = (null, null);
    }

    private void RefreshView()
    {
        _offerPanel.Active = _currentOffer is not null;
        _offerPanel.Picture.Art = _loadedHomeIcon ?? Art.Get(DefaultHomeIcon);
        _countDown!.SetCountDown(_currentOffer?.Data.GetExpirationDateTime() ?? default);
        _countDown.SetDisplayActive(_offerPanel.Active);
    }

    private void OnIconClicked()
    {
        if (_currentOffer is not null)
        {
            popups.Open(new OfferPopupData("OfferButton", _currentOffer), PopupShowActions.HideAll, menu.DestroyToken).Forget();
        }
    }
}

/// <summary>Shows a new offer once by itself, on the home screen.</summary>
public sealed class OfferPopupStep(OffersManager offers, PaymentManager payments, PopupManager popups) : IEventPopupStep
{
    public int Priority => 0;

    /// <summary>An offer shows by itself, and keeps nothing waiting.</summary>
    public bool JoinsDryRun => false;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var offer = offers.GetAvailableOffers()
            .FirstOrDefault(
                offer => !offer.Spec.DisableAutoShow && !offer.Data.IsSeen && payments.IsReadyForPayment(offer.Spec.Sku));
        if (offer is not null && !dryRun)
        {
            // The condition reads the offer again when it is called, so an offer that was seen or
            // ran out while queued can be turned down.
            popups.QueueOnHome(
                new OfferPopupData("AutoShow", offer), token, () => offers.IsAvailable(offer) && !offer.Data.IsSeen);
        }

        // A dry run gives the same answer without queueing.
        return Task.FromResult(offer is not null);
    }
}
