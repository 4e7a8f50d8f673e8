/*
 * Checks the order in which the platform disposes its services. A platform is built, five services
 * are replaced by proxies that add their name to one shared list when disposed, and the list is
 * compared after Dispose. Recording creates the proxies, and calls on them end in
 * DisposalRecorder.Invoke.
 */
using System.Reflection;
using Quorvane.Platform.Metagame;

namespace Quorvane.Platform.Tests;

public sealed class PlatformDisposalTests : PlatformTest
{
    [Fact]
    public void TheServicesGoInTheirOrderRemoteConfigurationThirdBeforeTheServerConnection()
    {
        using var run = Start(NoServer);
        var platform = (QuorvanePlatform)run.Build(signIn: false);
        List<string> disposed = [];
        platform.Analytics = Recording<IDisposingAnalytics>("Analytics", disposed);
        platform.NotificationCenter = Recording<IDisposingNotificationCenter>("NotificationCenter", disposed);
        platform.RemoteConfig = Recording<IDisposingRemoteConfig>("RemoteConfig", disposed);
        platform.MetagameConnection = Recording<IDisposingMetagameConnection>("MetagameConnection", disposed);
        platform.DeepLink = Recording<IDisposingDeepLink>("DeepLink", disposed);

        platform.Dispose();

        Assert.Equal(["Analytics", "NotificationCenter", "RemoteConfig", "MetagameConnection", "DeepLink"], disposed);
        // Disposal also has to clear this static flag, which outlives the platform object.
        Assert.False(QuorvanePlatformBuilder.IsAlreadyBuilt);
    }

    private static T Recording<T>(string name, List<string> disposed)
    {
        // The created object both implements T and derives from DisposalRecorder. The compiler
        // can't relate the two types, hence the cast through object. DispatchProxy needs T to be
        // an interface and the recorder to be unsealed with a parameterless constructor.
        var service = DispatchProxy.Create<T, DisposalRecorder>();
        ((DisposalRecorder)(object)service!).OnDispose = () => disposed.Add(name);
        return service;
    }

    public interface IDisposingAnalytics : Services.IAnalytics;

    public interface IDisposingNotificationCenter : Services.INotificationCenter;

    public interface IDisposingRemoteConfig : Legacy.IRemoteConfig, IDisposable;

    public interface IDisposingMetagameConnection : IMetagameConnection, IDisposable;

    public interface IDisposingDeepLink : Services.IDeepLinkService;

    public class DisposalRecorder : DispatchProxy
    {
        public Action? OnDispose { get; set; }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Matching by name catches Dispose whichever interface it is called through.
            if (targetMethod?.Name == nameof(IDisposable.Dispose))
            {
                OnDispose?.Invoke();
            }

            // Value types need a real default, such as false for bool, because null can't be
            // unboxed. Void counts as a value type in reflection but can't be instantiated, so it
            // is excluded and gives null.
            return targetMethod?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }
}
