/*
 * Adds the ad manager, the AdExtraMoves feature of the out-of-moves popup and the ad configuration
 * to the container; the feature is one shared instance.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Ads;

/// <summary>Rewarded ads. The host supplies the <see cref="IAdMediation"/>.</summary>
public sealed class AdsModule : FeatureModule
{
    public override int Priority => 40;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<AdManager>();
        builder.RegisterType<AdExtraMoves>().As<IOutOfMovesFeature>().SingleInstance();
        builder.RegisterConfig(AdConfig.Registration);
    }
}
