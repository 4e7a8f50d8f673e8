using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Social;

/// <summary>The social network's login, which the account flows drive.</summary>
public sealed class SocialModule : FeatureModule
{
    public override int Priority => 94;

    protected override void Load(ContainerBuilder builder) => builder.RegisterManager<FacebookManager>();
}
