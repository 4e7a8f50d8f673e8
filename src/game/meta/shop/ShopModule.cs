using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>The shop, the offers and the daily deals. It needs the <see cref="Economy.PaymentModule"/>.</summary>
public sealed class ShopModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<EligibilityManager>();
        builder.RegisterManager<OffersManager>();
        builder.RegisterManager<NotEnoughCurrencyOfferManager>();
        builder.RegisterManager<DailyDealsManager>();
        builder.RegisterTypes(typeof(OfferServices), typeof(ShopHelper), typeof(ShopItemPools)).SingleInstance();
        builder.RegisterType<CoinShortageOffers>().AsSelf().As<ICoinShortageOffers>().SingleInstance();

        builder.RegisterPopup<ShopPopup>();
        builder.RegisterPopup<OfferPopup>();
        builder.RegisterPopup<NotEnoughCurrencyPopup>();
        builder.RegisterShortcut(PopupShortcut.Shop, (_, source) => new ShopPopupData(source));

        builder.RegisterMenuPart<OfferMainMenuController>();
        builder.RegisterMenuPart<OfferPopupStep>();
        builder.RegisterMenuPart<DailyDealsMenuController>();
    }
}
