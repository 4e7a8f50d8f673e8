using Quorvane.Platform;
using Quorvane.Platform.Services;

namespace Kelbrine.Services;

/// <summary>Gives up on a request after three seconds, so that a slow server never holds the game for long.</summary>
public sealed class NetworkConfigurator : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder) =>
        builder.WithNetworkingOptions(new PlatformNetworkingOptions(timeout: 3, interval: 1, maxAttempts: 5));
}

/// <summary>Switches the configuration service on. The game's own manager decides what to fetch, and when.</summary>
public sealed class ConfigurationConfigurator : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder) =>
        builder.WithConfiguration(new ConfigurationOptions(DisableFetchOnInit: true, DefaultTimeoutInSeconds: 3));
}

/// <summary>Switches the analytics pipeline on, with the game's two loggers behind it.</summary>
public sealed class AnalyticsConfigurator(IFirebase firebase) : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder) => builder.WithAnalytics(
        "quennet", new AnalyticsOptions([new FirebaseAnalyticsLogger(firebase), new BreadcrumbAnalyticsLogger(console: false)]));
}

/// <summary>
/// Switches install attribution and deep links on. The second install-attribution library stays off: the game gives it
/// no token, so the deep-link service never hears of the link through which the game was installed.
/// </summary>
public sealed class DeepLinkConfigurator : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder) => builder.WithSingular().WithDeepLink();
}

/// <summary>Leaves the platform at the log level of its environment.</summary>
public sealed class EnvironmentLogLevelConfigurator : PlatformConfigurator;

/// <summary>The game's notification channels.</summary>
public enum NotificationChannels
{
    Reminders,
}

/// <summary>Sets up the one channel that all of the game's notifications go to.</summary>
public sealed class NotificationConfigurator : PlatformConfigurator
{
    private static readonly NotificationChannel Reminders = new(
        nameof(NotificationChannels.Reminders),
        "Reminders",
        "You'll receive a gentle reminders such your lives are full and you can play again.",
        NotificationImportance.Default);

    public static string? GetNotificationsId() => Settings.Get(Defines.CurrentEnvironmentData.Environment switch
    {
        PlatformEnvironment.Production => "push.production",
        PlatformEnvironment.Staging => "push.staging",
        _ => "push.other",
    });

    protected override void AddOptions(QuorvanePlatformBuilder builder) =>
        builder.WithNotificationCenter(new NotificationCenterOptions([Reminders], GetNotificationsId()));
}

/// <summary>Has about one start in ten report its metrics.</summary>
public sealed class TelemetryConfigurator : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder) =>
        builder.WithTelemetry(new TelemetryOptions { SamplingRate = 0.1 });
}
