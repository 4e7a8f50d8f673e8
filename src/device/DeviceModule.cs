using Autofac;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>The desktop's stand-ins for the phone and for the vendors' libraries. None of them sends anything anywhere.</summary>
public sealed class DeviceModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterTypes(
                typeof(PrivateStore),
                typeof(DesktopDevice),
                typeof(VendorJournal),
                typeof(SocialSignIn),
                typeof(GamesSignIn),
                typeof(LocalAnalytics),
                typeof(LocalNotifications),
                typeof(LocalPush),
                typeof(LocalConsent),
                typeof(LocalAttribution),
                typeof(LocalCrashReporting))
            .AsSelf()
            .AsImplementedInterfaces()
            .SingleInstance();
        builder.RegisterType<NativeServices>().SingleInstance();
    }
}
