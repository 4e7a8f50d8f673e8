/*
 * Shows a single offer with its rewards, pictures, countdown and price, and runs its purchase.
 * OfferPopup takes the offer from OfferPopupData, turns it into one payment package and fills
 * OfferPopupView from that in Initialize; the view loads and releases the two pictures. Appearing
 * marks the offer seen and reports it, and the buy button hands the same package to the payments.
 * The popup closes by its button, a tap outside if the offer allows it, the end of a purchase
 * call, or the message that this offer has become unavailable.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Shop;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Offers;

/// <summary>The offer to show, and from where it was opened.</summary>
public sealed class OfferPopupData(string actionSource, Offer offer) : PopupData("OfferPopup")
{
    public string ActionSource { get; } = actionSource;

    public Offer Offer { get; } = offer;
}

/// <summary>
/// The offer's picture before its backdrop, with its badge and countdown, and below them the rewards and the price.
/// </summary>
public sealed class OfferPopupView : PopupView
{
    private const float StageHeight = 520;

    private readonly PopupFrame _frame;
    private readonly Sprite _artAsset = new(null, 600, 412) { Fit = SpriteFit.Contain };
    private readonly Sprite _backgroundAsset = new() { Fit = SpriteFit.Cover };

    public OfferPopupView() => _frame = new PopupFrame(null, CloseButton, PopupTheme.Hard)
    {
        new Node().Sized(PopupFrame.ContentWidth, StageHeight).With(
            new Mask { CornerRadius = 36 }.Stretched().With(
                _backgroundAsset.Stretched(), Pictures.Rays(720, Rgba.White).Faded(0.35f)),
            _artAsset.At(0, 4),
            LoadingArea,
            PropositionArea.Anchored(Anchor.TopLeft, 64, -64),
            Timer.Anchored(Anchor.Bottom)),
        Panels.Inset().With(Content.Scaled(0.94f)),
        BuyButton,
    };

    public Node LoadingArea { get; } = ShopParts.Spinner();

    public KBRButton CloseButton { get; } = Buttons.Close();

    public PriceButton BuyButton { get; } = ShopParts.BuyButton(Buttons.Width, Buttons.Height);

    public KBRText Title => _frame.Title;

    public OfferContent Content { get; } = new();

    public PropositionArea PropositionArea { get; } = new(176);

    public TimerPill Timer { get; } = new(width: 280);

    public async Task SetVisual(OfferCustomizationSpec customization, CancellationToken token)
    {
        // A picture already set is kept and not loaded again, as each load is to be matched by one
        // release in Dispose.
        _artAsset.Art ??= await LoadSprite(customization.GetAsset(), token);
        _backgroundAsset.Art ??= await LoadSprite(customization.GetBackgroundAsset(), token);
    }

    public override void Dispose()
    {
        // The guard keeps a second call from releasing the pictures twice.
        if (!IsDisposed)
        {
            AddressableWrapper.ReleaseInstance(_artAsset.Art);
            AddressableWrapper.ReleaseInstance(_backgroundAsset.Art);
            base.Dispose();
        }
    }

    protected override Node Build() => _frame;

    /// <summary>
    /// An empty path means the offer has no such picture, and gives null without a load.
    /// </summary>
    private static async Task<Art?> LoadSprite(string path, CancellationToken token) =>
        path.Length == 0 ? null : await AddressableWrapper.LoadAssetAsync<Art>(path, token);
}

/// <summary>Shows one personalised offer, and starts its purchase.</summary>
public sealed class OfferPopup(OffersManager offers, PaymentManager payments) : Popup<OfferPopupView, OfferPopupData>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<OfferPopup>();

    /// <summary>
    /// Kept after the first call, because GetPackage gives a new transaction id each time: the open
    /// event and the purchase must carry the same one.
    /// </summary>
    private PaymentPackageData Package => field ??= offers.GetPackage(Data.Offer);

    public override async Task Initialize(OfferPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Subscribed before the loads below are awaited, so that an offer ending meanwhile still
        // closes the popup.
        Broker.Subscribe<OfferUnavailable>(OnOfferUnavailable).AddTo(DisposeToken);
        view.CloseButton.Clicked += Close;
        view.BuyButton.Clicked += () => OnBuyClicked().Forget();
        view.LoadingArea.Active = false;
        view.Title.SetWithLocalization(Package.NameKey);
        view.PropositionArea.SetVisuals(Package.Proposition, Package.ValueProposition);
        view.Timer.Display.Start(Package.ExpirationDate);
        await Tolerate(view.Content.SetRewards(Package.Resources, cancellationToken));
        await Tolerate(view.SetVisual(Data.Offer.Spec.Customization, cancellationToken));

        // Null when the offer has ended or the store does not know the product; the button is then
        // disabled and reads as finished.
        var price = offers.IsAvailable(Data.Offer) ? payments.GetProduct(Package.ProductSku)?.Price : null;
        view.BuyButton.Interactable = price is not null;
        view.BuyButton.SetPrice(price ?? Localizer.Localize("timer.finished").Text);
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // An immediate appearance is neither marked as seen nor reported.
        if (isImmediate)
        {
            return;
        }

        // From here on the offer no longer opens by itself, since OfferPopupStep passes over seen
        // offers.
        offers.MarkSeen(Data.Offer);
        AnalyticsManager.SendAction(EventIdConstants.OpenOfferPopup, new Dictionary<string, string>
        {
            [EventAttributeConstants.ActionSource] = Data.ActionSource,
            [EventAttributeConstants.OfferId] = $"{Data.Offer.Id}",
            [EventAttributeConstants.OfferKey] = Data.Offer.Data.SpecKey,
            [EventAttributeConstants.TransactionId] = Package.TransactionID,
        });
    }

    protected override void OnTapOutside()
    {
        if (!Data.Offer.Spec.DisableTapOutside)
        {
            Close();
        }
    }

    // The offer can be sold without one of its pictures.
    private static async Task Tolerate(Task loading)
    {
        try
        {
            await loading;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error(error.ToString());
        }
    }

    private async Task OnBuyClicked()
    {
        // Close follows whatever the purchase came to, since its result is not read; an exception
        // would skip it.
        await payments.BuyPackage(Package, Data.ActionSource, hidePopups: true);
        Close();
    }

    private void OnOfferUnavailable(OfferUnavailable message)
    {
        // The message goes out for other offers too, so the ids are compared.
        if (message.Offer.Id == Data.Offer.Id)
        {
            Close();
        }
    }
}
