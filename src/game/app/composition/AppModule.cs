/*
 * Registers the services of the boot, the scene changes and the assets with the container. Most
 * live as long as the container; a few are shared instances or scenes that must outlive it, and
 * these are marked as externally owned.
 */
using Autofac;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The boot, the scene changes, the assets and the warm-up.</summary>
public sealed class AppModule : Module
{
    protected override void Load(ContainerBuilder builder)
    {
        // The listeners come first: they must be listening before any manager starts.
        builder.RegisterType<ExceptionListener>().As<IAsyncStartable>().SingleInstance();
        builder.RegisterType<IncompatibleVersionListener>().As<IAsyncStartable>().SingleInstance();

        builder.RegisterManager<LoadingManager>();
        builder.RegisterManager<AppQuitManager>();
        builder.RegisterManager<RemoteAssetManager>();
        builder.RegisterCommonAttribute<RemoteAssetManager>(EventAttributeConstants.CatalogHash, assets => assets.CatalogHash);
        builder.RegisterManager<AssetManager>();
        builder.RegisterManager<LevelWarmUpManager>();
        builder.RegisterType<RemoteAssetConfigs>().SingleInstance();
        builder.RegisterType<LanguageFontSource>().As<ILanguageFontSource>().SingleInstance();
        builder.RegisterType<DataPopups>().As<IDataPopups>().SingleInstance();
        // Without SingleInstance, each resolve makes a new one; it keeps no state of its own.
        builder.RegisterType<FirstScene>();
        // LoadingManager makes this scene through a factory in the middle of a restart. The
        // container must not dispose it, because the scene has to survive the disposal of the old
        // game.
        builder.RegisterType<RestartSceneController>().ExternallyOwned();
        builder.RegisterScene<PlayScene>(ILoadingManager.SceneLevelScene);

        builder.Register(_ => PoolManager.Instance).ExternallyOwned();
        builder.Register(_ => AddressableWrapper.Instance).ExternallyOwned();
        // Runs once the container is built and gives the shared wrapper this container's services.
        // After a restart the wrapper thus works with the new ones. Telemetry may be unregistered,
        // and is then passed as null.
        builder.RegisterBuildCallback(scope => AddressableWrapper.Instance.Inject(
            scope.Resolve<IRemoteAssetManager>(), scope.ResolveOptional<IRemoteAssetTelemetry>()));
    }
}
