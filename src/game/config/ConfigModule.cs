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

/// <summary>How a feature adds the scopes that it reads.</summary>
public static class ConfigRegistration
{
    /// <summary>Has the configuration keep, fetch and serve the scope of a <see cref="ConfigDefault"/>.</summary>
    public static void RegisterConfig(this ContainerBuilder builder, ConfigDefault config) => builder.RegisterInstance(config);
}
