/*
 * Tells Autofac how to build the level scenes, their sessions, views and gameplay systems. Nothing
 * is registered as shared, so each resolve makes a new object. Those marked ExternallyOwned are
 * not disposed with the container or scope; whoever resolves them has to do it.
 */
using Autofac;

namespace Kelbrine.Gameplay;

/// <summary>The level scenes, their sessions and the systems of the catalogue. Each scene gets systems of its own.</summary>
public sealed class GameplayModule : Module
{
    private const string TuningFile = "gameplay/tuning.json";

    protected override void Load(ContainerBuilder builder)
    {
        var systems = BoardCatalogue.Instance.SystemTypes.ToArray();
        builder.RegisterTypes(systems).ExternallyOwned();
        // Runs at each resolve, creating the systems in catalogue order and calling
        // GameConfig.Load again.
        builder.Register(context =>
            new SystemCollection([.. systems.Select(type => (SystemBase)context.Resolve(type))], GameConfig.Load(TuningFile)));

        builder.RegisterType<GameSession>().ExternallyOwned();
        builder.RegisterType<PlayScene>().ExternallyOwned();
        builder.RegisterType<PlayTest>().ExternallyOwned();

        builder.Register<IGameBoardView>(_ => new GameBoardMonoView()).ExternallyOwned();
        builder.Register<IShuffleView>(_ => new ShuffleMonoView()).ExternallyOwned();
        builder.Register<IFallView>(
            _ => new FallMonoView { MinVelocity = 15, MaxVelocity = 28, MaxVelocityAtDistance = 5, SpawnWait = 0 })
            .ExternallyOwned();
    }
}
