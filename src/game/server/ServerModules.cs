using Autofac;
using Kelbrine.Foundation;

namespace Kelbrine.Server;

/// <summary>The game-server connection, with the two platform configurators that it needs.</summary>
public sealed class ConnectionModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<AuthenticationConfigurator>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<EnvironmentConfigurator>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterManager<ConnectionManager>();
    }
}

/// <summary>The player's public profile, kept in the save and checked by the server. It needs the timers too.</summary>
public sealed class ProfileModule : Module
{
    protected override void Load(ContainerBuilder builder) => builder.RegisterManager<PlayerProfileManager>();
}

/// <summary>The inbox and the user sync. They need the connection and the profile; the handlers of the envelopes come from
/// the features that answer them.</summary>
public sealed class InboxModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<InboxManager>();
        builder.RegisterManager<UserManager>();
    }
}
