using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The pools of the HUD and of the win sequence, and the system that runs that sequence.</summary>
internal sealed class HudContent : IBoardContent, IAssetSource
{
    public void Register(BoardCatalogue catalogue)
    {
        catalogue.AddPool(PoolKey.HudLevelGoal, () => new LevelGoalUI(), capacity: 4, everyLevel: true);
        catalogue.AddPool(PoolKey.LevelEndSequenceView, () => new LevelEndSequenceMonoView(), everyLevel: true);
        catalogue.AddSystem<LevelEndSequenceSystem>(SystemStage.Observers);
    }

    public void Register(AssetRegistry assets) => assets.Add(nameof(GoalAndSpriteCollection), () => GoalAndSpriteCollection.Default);
}
