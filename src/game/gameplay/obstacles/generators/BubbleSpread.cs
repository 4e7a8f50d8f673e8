using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>The block of cells, relative to its own, that an obstacle covers with bubbles when it bursts.</summary>
internal readonly record struct BubbleSpread(int Left, int Bottom, int Size)
{
    public int Count => Size * Size;

    /// <summary>Every place counts as spawned, and one that takes no bubble counts as collected at once.</summary>
    public void Cover(GameplayObjectComponent source, Damage cause)
    {
        var goals = source.Session.RequireSystem<IGoalSystem>();
        var underlayer = source.Session.RequireSystem<IUnderlayerItemSystem>();
        var template = BoardCatalogue.Instance.CopyTemplate(ObjectIDs.ObstacleOverlayer);
        for (var dx = Left; dx < Left + Size; dx++)
        {
            for (var dy = Bottom; dy < Bottom + Size; dy++)
            {
                var cell = source.Board.GetCell(source.Item.Coordinate + new Vector2Int(dx, dy), false);
                goals.AddSpawnedItem(template.GoalType);
                if (underlayer.TrySpawnUnderlayerItem(cell, template, out var item))
                {
                    var bubble = (OverlayerObstacle)item.GameplayObjectComponent;
                    bubble.MarkAsGenerated(source);
                    bubble.AddToImmuneToDamage(cause.SourceId);
                }
                else
                {
                    goals.CollectGoal(new GoalCollectData(template.GoalType, null));
                }
            }
        }
    }
}
