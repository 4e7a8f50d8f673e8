using Autofac;
using Autofac.Builder;

namespace Kelbrine.Foundation;

/// <summary>Puts managers into a container and starts them.</summary>
public static class ManagerRegistration
{
    /// <summary>One instance, known by its own type and all its interfaces.</summary>
    public static IRegistrationBuilder<T, ConcreteReflectionActivatorData, SingleRegistrationStyle> RegisterManager<T>(
        this ContainerBuilder builder)
        where T : Manager => builder.RegisterType<T>().AsSelf().As<Manager>().AsImplementedInterfaces().SingleInstance();

    /// <summary>Creates every entry point and then starts them all. Managers sort out their own order.</summary>
    public static void StartEntryPoints(this ILifetimeScope scope, CancellationToken cancellation = default)
    {
        foreach (var entryPoint in scope.Resolve<IReadOnlyList<IAsyncStartable>>())
        {
            entryPoint.StartAsync(cancellation).Forget();
        }
    }
}
