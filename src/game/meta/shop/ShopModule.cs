using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>The shop. It needs the <see cref="PaymentModule"/>, and shows the offers and the daily deals.</summary>
public sealed class ShopModule : FeatureModule
{
    public override int Priority => 30;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterTypes(typeof(ShopHelper), typeof(ShopItemPools)).SingleInstance();
        builder.RegisterPopup<ShopPopup>();
        builder.RegisterShortcut(PopupShortcut.Shop, (_, source) => new ShopPopupData(source));
        builder.RegisterConfig(ShopConfigs.Registration);
    }
}
