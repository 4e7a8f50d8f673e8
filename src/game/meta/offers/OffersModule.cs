/*
 * Registers the offer managers, popups, menu parts and configurations with the container, and adds
 * shortcuts for reading the two offer configurations.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Offers;

/// <summary>The personalised offers, and those made to a player who is short of coins. They need the payments.</summary>
public sealed class OffersModule : FeatureModule
{
    public override int Priority => 10;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<EligibilityManager>();
        builder.RegisterManager<OffersManager>();
        builder.RegisterManager<NotEnoughCurrencyOfferManager>();
        // Registered under both types as one instance, so whoever asks for the class gets the
        // object that is started.
        builder.RegisterType<OfferLadderNotificationSetter>().AsSelf().As<IAsyncStartable>().SingleInstance();
        // One set of services is shared by the managers that take it.
        builder.RegisterType<OfferServices>().SingleInstance();
        builder.RegisterType<CoinShortageOffers>().AsSelf().As<ICoinShortageOffers>().SingleInstance();

        builder.RegisterPopup<OfferPopup>();
        builder.RegisterPopup<NotEnoughCurrencyPopup>();
        builder.RegisterMenuPart<OfferMainMenuController>();
        builder.RegisterMenuPart<OfferPopupStep>();

        builder.RegisterConfig(OfferConfigs.Registration);
        builder.RegisterConfig(NotEnoughCurrencyOfferConfigs.Registration);
    }
}

/// <summary>Short ways to the offers' configuration.</summary>
public static class OfferConfiguration
{
    extension(IConfigurationManager configuration)
    {
        // Asks for the configuration at each access and keeps no copy. The scope must be the one
        // that OffersManager uses, or the two would read different settings.
        public OfferConfigs OfferConfigs => configuration.Get<OfferConfigs>(Scope.Offers);

        public NotEnoughCurrencyOfferConfigs NotEnoughCurrencyOfferConfigs =>
            configuration.Get<NotEnoughCurrencyOfferConfigs>(Scope.NotEnoughCurrencyOffers);
    }
}
