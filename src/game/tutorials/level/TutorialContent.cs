using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Tutorials;

/// <summary>The tutorial system of a level, and the pools of its arrows.</summary>
internal sealed class TutorialContent : IBoardContent
{
    public void Register(BoardCatalogue catalogue)
    {
        catalogue.AddPool(PoolKey.TutorialUpArrow, TutorialArrow.Up);
        catalogue.AddPool(PoolKey.TutorialDownArrow, TutorialArrow.Down);
        catalogue.TutorialKeys.AddRange(PoolKey.TutorialUpArrow, PoolKey.TutorialDownArrow);
        catalogue.AddSystem<TutorialSystem>(SystemStage.Observers);
    }
}

/// <summary>A level's first step cuts its holes as soon as play starts, so their shapes are loaded with the level.</summary>
internal sealed class TutorialMaskWarmUp(MaskingManager maskingManager) : ILevelWarmUpStep
{
    public Task WarmUp(LevelData level, CancellationToken cancellation) =>
        level.Tutorials.HasLevelStartTutorial ? maskingManager.LoadCubeTutorialMasks(cancellation) : Task.CompletedTask;
}
