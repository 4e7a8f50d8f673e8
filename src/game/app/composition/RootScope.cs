using Autofac;
using Autofac.Core;
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The composition root. It owns every long-lived object from the boot until a restart or the end.</summary>
public sealed class RootScope : IDisposable
{
    private const int FrameRate = 60;

    private readonly CancellationTokenSource _lifetime = new();

    /// <param name="hostModules">Registered last, so they can replace anything.</param>
    public RootScope(OrvastaGame game, IEnumerable<IModule> hostModules)
    {
        Application.TargetFrameRate = FrameRate;
        Lifetime = _lifetime.Token;
        var builder = new ContainerBuilder();
        builder.RegisterInstance(game).ExternallyOwned();
        foreach (var module in Modules().Concat(hostModules))
        {
            builder.RegisterModule(module);
        }

        Container = builder.Build();
    }

    public ILifetimeScope Container { get; }

    public CancellationToken Lifetime { get; }

    public void StartEntryPoints() => Container.StartEntryPoints(Lifetime);

    public void Dispose()
    {
        try
        {
            Container.Dispose();
        }
        finally
        {
            _lifetime.Cancel();
            _lifetime.Dispose();
        }
    }

    /// <summary>
    /// One line for each area, and the features in their own order. Managers start in this order, and then wait for whatever
    /// they depend on.
    /// </summary>
    private static IModule[] Modules() =>
    [
        new FoundationModule(KBRButton.IsInputLocked),
        new AppModule(),
        new UiModule(),
        new PlatformModule(),
        new ConnectionModule(),
        new ConfigModule(),
        new DataModule(),
        new ProfileModule(),
        new AnalyticsModule(),
        new TelemetryModule(),
        new EconomyModule(),
        new NotificationModule(),
        new InboxModule(),
        new InboxHandlersModule(),
        new AudioModule(),
        new MaskingModule(),
        new GameplayModule(),
        new ProgressionModule(),
        new EpisodesModule(),
        new TutorialsModule(),
        new MenuTutorialsModule(),
        new LevelFlowModule(),
        new PaymentModule(),
        .. FeatureModule.FindAll(),
        new SystemModule(),
        new MainMenuModule(),
    ];
}
