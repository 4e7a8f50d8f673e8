using Autofac;
using Kelbrine.Services;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>The desktop's stand-ins for the phone and for the vendors' libraries. None of them sends anything anywhere.</summary>
public sealed class DeviceModule : Module
{
    // A restart loads this module again, in a process that has not ended.
    private readonly Lazy<ExitHistory> _exitHistory = new();

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterTypes(
                typeof(PrivateStore),
                typeof(DesktopDevice),
                typeof(VendorJournal),
                typeof(SocialSignIn),
                typeof(GamesSignIn),
                typeof(AppleSignIn),
                typeof(OrderBook),
                typeof(LocalBilling),
                typeof(LocalAds),
                typeof(LocalAnalytics),
                typeof(LocalNotifications),
                typeof(LocalPush),
                typeof(LocalConsent),
                typeof(LocalAttribution),
                typeof(LocalCrashReporting),
                typeof(LocalStoreReview),
                typeof(LocalRemoteConfig),
                typeof(LocalInstallAttribution),
                typeof(LocalShareSheet))
            .AsSelf()
            .AsImplementedInterfaces()
            .SingleInstance();
        builder.RegisterType<ReminderBanners>().AsSelf().SingleInstance().AutoActivate();
        builder.RegisterInstance(_exitHistory.Value).As<IProcessExitHistory>().ExternallyOwned();
        builder.RegisterType<NativeServices>().SingleInstance();
    }
}
