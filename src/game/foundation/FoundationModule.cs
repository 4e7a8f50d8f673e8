using Autofac;

namespace Kelbrine.Foundation;

/// <summary>The clocks, the engine bridge and the log handler. Register it first: the rest stands on it.</summary>
/// <param name="buttonLock">The buttons' global input lock, which also holds the back button.</param>
public sealed class FoundationModule(LockBin buttonLock) : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterType<SystemTimeProvider>().As<ISystemTimeProvider>().SingleInstance();
        builder.RegisterType<BootTickProvider>().As<IBootTickProvider>().SingleInstance();
        builder.RegisterType<ServerTimeProvider>().As<IServerTimeProvider>().SingleInstance();
        builder.RegisterType<DateTimeProvider>().AsSelf().As<IDateTimeProvider>().SingleInstance();
        builder.Register(_ => Stage.Keep(new MonoBridge(buttonLock))).SingleInstance();
        builder.RegisterType<EngineLogHandler>().SingleInstance();
        builder.RegisterBuildCallback(scope =>
        {
            Quorvane.Platform.Basics.Logger.Installed = new Quorvane.Platform.Basics.EngineLogger();
            TimeHelper.Initialize();
            scope.Resolve<EngineLogHandler>().Initialize();

            // The clock comes before the bridge, so that on a resume it is corrected before any manager reads it.
            scope.Resolve<IDateTimeProvider>();
            scope.Resolve<MonoBridge>();
        });
    }
}
