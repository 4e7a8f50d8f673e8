using Kelbrine.Economy;
using Kelbrine.Meta.Offers;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>Who opens the shop, and the kind of section to scroll to.</summary>
public sealed class ShopPopupData(string actionSource, PaymentPackageType? scrollToPackageOnOpen = null) : PopupData("ShopPopup")
{
    public string ActionSource { get; } = actionSource;

    public PaymentPackageType? ScrollToPackageOnOpen { get; } = scrollToPackageOnOpen;
}

/// <summary>Lists everything that is on sale, and closes once a purchase has been started.</summary>
public sealed class ShopPopup(PaymentManager payments, ShopHelper shopHelper) : Popup<ShopPopupView, ShopPopupData>
{
    private const string ScrollLock = "ShopPopupScrollAnimation";

    public override async Task Initialize(ShopPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        Broker.Subscribe<OfferUnavailable>(_ => RemoveUnavailablePackages()).AddTo(DisposeToken);
        Broker.Subscribe<PurchaseSucceeded>(_ => RemoveUnavailablePackages()).AddTo(DisposeToken);
        AnalyticsManager.SendAction(EventIdConstants.OpenShop, EventAttributeConstants.ActionSource, Data.ActionSource);
        view.CloseButton.Clicked += Close;
        view.SetLoadingAreaActive(true);

        // The list is not awaited: a slow server keeps the spinner up, and the shop can be closed meanwhile.
        LoadPackages().Forget();
    }

    /// <summary>Takes out what is no longer on sale, such as the premium pass once its month is over.</summary>
    public void RemoveUnavailablePackages()
    {
        var available = payments.GetAllAvailablePackages().ToHashSet();
        View.DeletePackages(View.PackageItems.Where(item => !available.Contains(item.Package)));
    }

    protected override void OnTapOutside() => Close();

    private async Task LoadPackages()
    {
        await shopHelper.Initialize(DisposeToken);
        DisposeToken.ThrowIfCancellationRequested();
        var sections = shopHelper.GetAvailableShopSections().ToList();
        if (sections.Count == 0)
        {
            AnalyticsManager.SendAction(EventIdConstants.EmptyShopAlert);
        }

        shopHelper.SortPackages(sections, priceAscending: !payments.IsUserPayer());
        await View.CreateShopPackageItems(sections, Data.ActionSource, Close, DisposeToken);
        OnMoreButtonClicked();
        View.SetLoadingAreaActive(false);
        if (Data.ScrollToPackageOnOpen is { } type)
        {
            await AnimateScroll(type);
        }
    }

    private void OnMoreButtonClicked()
    {
        View.SetActiveMoreButton(false);
        View.SetFrontPageActive();
    }

    private async Task AnimateScroll(PaymentPackageType type)
    {
        using var buttons = KBRButton.IsInputLocked.Hold(ScrollLock);
        await Wait.Frames(2, DisposeToken);
        await View.ScrollToPackage(type, DisposeToken);
    }
}
