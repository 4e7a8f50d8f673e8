using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>
/// The platform manager, the boot's own configurators and crash reporting. It needs the device's services and a consent
/// manager; other areas register their own configurators.
/// </summary>
public sealed class PlatformModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterTypes(
                typeof(NetworkConfigurator),
                typeof(ConfigurationConfigurator),
                typeof(AnalyticsConfigurator),
                typeof(DeepLinkConfigurator),
                typeof(EnvironmentLogLevelConfigurator),
                typeof(NotificationConfigurator),
                typeof(TelemetryConfigurator))
            .As<IPlatformConfigurator>()
            .SingleInstance();
        builder.RegisterManager<PlatformManager>();
        builder.RegisterManager<FirebaseManager>();
        builder.RegisterManager<CrashlyticsManager>();
    }
}
