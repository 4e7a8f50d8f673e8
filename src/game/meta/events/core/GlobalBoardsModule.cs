using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events;

/// <summary>The global and country level boards, which follow the champions league's sessions.</summary>
public sealed class GlobalBoardsModule : FeatureModule
{
    public override int Priority => 87;

    protected override void Load(ContainerBuilder builder)
    {
        builder.RegisterManager<GlobalBoardManager>();
        builder.RegisterType<GlobalBoardLevels>().As<LevelFeature>().SingleInstance();
    }
}

/// <summary>Sends the player's place to the level boards after every won level, without holding the level up.</summary>
internal sealed class GlobalBoardLevels(GlobalBoardManager boards) : LevelFeature(priority: 55, boards)
{
    public override void OnLevelWon(LevelWin win) => boards.UpdateScore(win.Message).Forget();
}
