using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Ads;

/// <summary>Rewarded ads. The host supplies the <see cref="IAdMediation"/>.</summary>
public sealed class AdsModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<AdManager>();
        builder.RegisterType<AdExtraMoves>().As<IOutOfMovesFeature>().SingleInstance();
        builder.RegisterConfig(AdConfig.Registration);
    }
}
