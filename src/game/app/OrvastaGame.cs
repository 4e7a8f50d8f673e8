using Autofac;
using Autofac.Core;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Platform.Basics;

namespace Kelbrine.App;

/// <summary>Where the game begins. A host that has started the engine calls <see cref="Start"/> and then steps frames.</summary>
public sealed class OrvastaGame : Node
{
    private const string MarginArt = "backgrounds/margin";

    private readonly IModule[] _hostModules;
    private RootScope? _root;

    private OrvastaGame(IModule[] hostModules) => _hostModules = hostModules;

    /// <summary>False for the few frames of a restart in which there are no managers.</summary>
    public bool IsComposed => _root is not null;

    /// <summary>The root scope, which owns every manager. A restart replaces it.</summary>
    public ILifetimeScope Scope => _root?.Container ?? throw new InvalidOperationException("The game is restarting.");

    /// <summary>Puts up the title picture alone, for a host to draw before it spends time on <see cref="Start"/>.</summary>
    public static void ShowSplash()
    {
        Renderer.MarginArt = MarginArt;
        Stage.Load(new Scene("Splash")).Add(new UiCanvas()).Add(new TitleCard());
    }

    /// <param name="hostModules">What the host supplies, such as its stand-ins for the phone's services.</param>
    public static OrvastaGame Start(params IModule[] hostModules)
    {
        DelegateContractResolver.UseByDefault();
        Renderer.MarginArt = MarginArt;
        Stage.Keep(new FileLogger());
        Quality.Initialize();
        PreloaderScene.BeforeSplash();
        var game = Stage.Keep(new OrvastaGame(hostModules));
        game.LoadPreloader();
        return game;
    }

    /// <summary>Builds a new root scope and boots it, with the preloader as the only scene.</summary>
    internal void LoadPreloader()
    {
        _root = new RootScope(this, _hostModules);
        var preloader = Stage.Load(Scope.BuildScene<PreloaderSceneController>(builder => builder.RegisterType<PreloaderScene>()));

        // The boot sequence comes first, so that it hears what the managers report while they start.
        preloader.Scope!.Resolve<PreloaderScene>().StartAsync(_root.Lifetime).Forget();
        _root.StartEntryPoints();

        // After the scope's own listeners, so that the managers hear of the quit before they are disposed.
        Application.Quitting += OnQuitting;
    }

    internal void DisposeRootScope()
    {
        Application.Quitting -= OnQuitting;
        using var root = _root;
        _root = null;
    }

    private void OnQuitting()
    {
        // Scenes use the managers while they close.
        Stage.Scenes.ToList().ForEach(Stage.Unload);
        DisposeRootScope();
    }
}
