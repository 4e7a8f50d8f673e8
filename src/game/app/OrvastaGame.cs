using Autofac;
using Autofac.Core;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Where the game begins. A host that has started the engine calls <see cref="Start"/> and then steps frames.</summary>
public sealed class OrvastaGame : Node
{
    private const string MarginArt = "backgrounds/margin";

    private OrvastaGame(IModule[] hostModules)
    {
        var builder = new ContainerBuilder();
        builder.RegisterModule(new FoundationModule(KBRButton.IsInputLocked));
        Array.ForEach(hostModules, module => builder.RegisterModule(module));
        Scope = builder.Build();
    }

    /// <summary>The root scope, which owns every manager.</summary>
    public ILifetimeScope Scope { get; }

    /// <param name="hostModules">What the host supplies, such as its stand-ins for the phone's services.</param>
    public static OrvastaGame Start(params IModule[] hostModules)
    {
        Renderer.MarginArt = MarginArt;
        Stage.Keep(new FileLogger());
        var game = Stage.Keep(new OrvastaGame(hostModules));
        Stage.Load(new TitleScene());
        game.Scope.StartEntryPoints(game.DestroyToken);
        return game;
    }

    protected override void OnCreate() => Application.Quitting += Scope.Dispose;
}
