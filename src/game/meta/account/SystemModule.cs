using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>Consent, the version checks, the emergency switches, the review prompt, the cheats and the system's popups.</summary>
public sealed class SystemModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<ConsentManager>();
        builder.RegisterManager<ForcedUpdateManager>();
        builder.RegisterManager<MaintenanceManager>();
        builder.RegisterManager<PanicSystemManager>();
        builder.RegisterManager<RateUsManager>();
        builder.RegisterManager<CheatManager>();

        builder.RegisterPopup<ForcedUpdatePopup>();
        builder.RegisterPopup<VersionUpdatePopup>();
        builder.RegisterPopup<CheckConnectionPopup>();
        builder.RegisterPopup<ServiceErrorPopup>();
        builder.RegisterPopup<RemoteAssetDownloadPopup>();
        builder.RegisterPopup<QuitGamePopup>();
        builder.RegisterPopup<RateUsPopUp>();
        builder.RegisterPopup<DebuggerPopup>();
    }
}

/// <summary>The answers to the inbox's envelopes: support rewards and a deleted account. Registered right after the inbox.</summary>
public sealed class InboxHandlersModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<SupportRewardsHandler>().AsSelf().As<IInboxHandler>().SingleInstance();
        builder.RegisterType<UserDeletedHandler>().AsSelf().As<IInboxHandler>().SingleInstance();
    }
}
