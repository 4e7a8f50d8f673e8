using Autofac;
using Kelbrine.Backend;
using Kelbrine.Services;
using Quorvane.Platform;

namespace Kelbrine.App.Tests;

/// <summary>
/// Tests that run several games in turn against one local server of their own, in a folder that goes with them.
/// </summary>
public abstract class OneServerTests : IDisposable
{
    protected OneServerTests(string folderPrefix)
    {
        Root = Directory.CreateTempSubdirectory(folderPrefix);
        Server = LocalServer.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(Root.FullName, "server"),
            ConfigFolder = Content.PathOf("config"),
            World = new WorldSettings { ContentFolder = Content.PathOf("world") },
        }).GetAwaiter().GetResult();
    }

    protected DirectoryInfo Root { get; }

    protected LocalServer Server { get; }

    /// <summary>
    /// Switches on the install-attribution library that the game leaves off, through which the deep-link service hears of
    /// the link that a game was installed through.
    /// </summary>
    protected static void WithInstallAttribution(ContainerBuilder builder) =>
        builder.RegisterType<InstallAttributionConfigurator>().As<IPlatformConfigurator>().SingleInstance();

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Root.Delete(recursive: true);
        GC.SuppressFinalize(this);
    }

    private sealed class InstallAttributionConfigurator : PlatformConfigurator
    {
        protected override void AddOptions(QuorvanePlatformBuilder builder) => builder.WithAdjust("orvasta-local");
    }
}
