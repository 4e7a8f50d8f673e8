using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The shapes that obstacle templates come in.</summary>
internal static class ObstacleTemplates
{
    /// <summary>For obstacles that are never used up: their predictions would fall to 0 with their health.</summary>
    public const int EndlessHealth = 1_000_000;

    /// <summary>An obstacle that stays in its cell and fills it.</summary>
    public static GamePlayCube Fixed(ObjectIDs id, PoolKey pool, Func<Obstacle> obstacle) =>
        Describe(
            new GamePlayCube(() => [obstacle()]) { Type = ObjectType.StaticNonInteractive, MaskFillsWholeGrid = true }, id, pool);

    /// <summary>An obstacle that falls like a cube. A tutorial's hole for it has the shape of the picture.</summary>
    public static GamePlayCube Falling(ObjectIDs id, PoolKey pool, string picture, Func<Obstacle> obstacle) => Describe(
        new GamePlayCube(() => [obstacle(), new Gravity(), new Movement { IsAllowingDiagonalMovement = true }])
        {
            Type = ObjectType.DynamicNonInteractive,
            MaskSprite = ObstacleArt.Key(picture),
            LetShowBottomItsTopMask = true,
        },
        id,
        pool);

    /// <summary>An obstacle over or under a cell's item, as its order says.</summary>
    public static GamePlayCube Layered(ObjectIDs id, PoolKey pool, int layerOrder, Func<Obstacle> obstacle)
    {
        // The fall judges a corner by the top item, so what lets items through must also let them slide past.
        var isSolid = obstacle().LocksTheItemUnder;
        var template = new GamePlayCube(() => [obstacle(), new Movement { IsAllowingDiagonalMovement = !isSolid }])
        {
            Type = ObjectType.StaticNonInteractive,
            Layer = layerOrder < LayerOrders.Main ? ObjectLayer.Below : ObjectLayer.Above,
            LayerOrder = layerOrder,
            MaskFillsWholeGrid = true,
        };
        return Describe(template, id, pool);
    }

    /// <summary>Says what the item gives over a level, when that is not one unit of its own goal.</summary>
    public static GamePlayCube Yielding(this GamePlayCube template, params GeneratableGoal[] goals)
    {
        (template.GeneratableGoals, template.GoalCountNotOne) = (goals, true);
        return template;
    }

    /// <summary>Names the pools of the item's effects and flyers, and of the items that it makes.</summary>
    public static GamePlayCube Using(this GamePlayCube template, params IEnumerable<PoolKey> pools)
    {
        template.DependentPools = [.. pools];
        return template;
    }

    // A goal has the name of the kind that it counts. Nets, shutters and donut machines count for none.
    private static GamePlayCube Describe(GamePlayCube template, ObjectIDs id, PoolKey pool)
    {
        (template.ObjectID, template.PoolKey) = (id, pool);
        template.GoalType = Enum.TryParse<GoalType>(id.ToString(), out var goal) ? goal : GoalType.None;
        return template;
    }
}

/// <summary>The two templates of a multi-cell obstacle.</summary>
internal sealed record MultiCellTemplates(GamePlayCube Controller, GamePlayCube Dependent);

/// <summary>Registering obstacles with their views and effects.</summary>
internal static class ObstacleCatalogueExtensions
{
    public static GamePlayCube AddObstacle(this BoardCatalogue catalogue, GamePlayCube template, Func<BoardItemMonoView> view)
    {
        catalogue.AddPool(template.PoolKey, view, capacity: template.GetComponent<Obstacle>().MultiGridItem ? 2 : 12);
        return catalogue.AddTemplate(template);
    }

    /// <summary>A one-cell obstacle under a word of level files, whose setting <c>health</c> may go up to a limit.</summary>
    public static void AddObstacle(
        this BoardCatalogue catalogue, string word, int maxHealth, GamePlayCube template, Func<BoardItemMonoView> view)
    {
        catalogue.AddObstacle(template, view);
        catalogue.AddItemKind(word, term => maxHealth > 1 ? term.WithHealth(template, maxHealth) : template);
    }

    public static PoolKey AddEffect(this BoardCatalogue catalogue, PoolKey key, params ParticleSettings[] particles)
    {
        catalogue.AddPool(
            key, () => new IndependentParticle(key, [.. particles.Select(settings => new ParticleEmitter(settings))]),
            capacity: 3);
        return key;
    }

    public static PoolKey AddFlyer(
        this BoardCatalogue catalogue, PoolKey key, string picture, Func<Sprite, CollectedObject> flyer)
    {
        catalogue.AddPool(key, () => flyer(ObstacleArt.Picture(picture)), capacity: 3);
        return key;
    }
}
