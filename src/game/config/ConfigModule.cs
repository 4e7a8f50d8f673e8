using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Config;

/// <summary>The configuration and the feature flags. They need the platform.</summary>
public sealed class ConfigModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<ConfigurationManager>();
        builder.RegisterManager<FeatureFlagsManager>();
    }
}
