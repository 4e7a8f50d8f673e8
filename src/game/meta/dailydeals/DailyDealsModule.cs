using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The daily deals: a free gift and a bargain each day, in the shop.</summary>
public sealed class DailyDealsModule : FeatureModule
{
    public override int Priority => 20;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<DailyDealsManager>();
        builder.RegisterType<DailyDealsNotificationSetter>().AsSelf().As<IAsyncStartable>().SingleInstance();
        builder.RegisterMenuPart<DailyDealsMenuController>();
        builder.RegisterConfig(DailyDealsConfig.Registration);
    }
}
