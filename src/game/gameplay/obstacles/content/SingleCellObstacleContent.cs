/*
 * Register fills the catalogue group by group, with templates built by the helpers of
 * ObstacleTemplates. Most obstacles go through the AddObstacle overload that takes a word, which
 * registers pool, template and word together. Bricks, color donuts and toys register one template
 * per variant and then a single word that chooses among them by a setting. Effects and flyers are
 * registered under pool keys, which the templates name through Using. The systems that the
 * obstacles rely on are added beside them.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Services;
using static Kelbrine.Gameplay.ObstacleTemplates;

namespace Kelbrine.Gameplay;

/// <summary>The obstacles of one cell: their templates, views, effects and words in level files.</summary>
internal sealed class SingleCellObstacleContent : IBoardContent
{
    /// <summary>
    /// Shared by the flyers of the egg and the toys; the bird's flyer is made without it.
    /// </summary>
    private static readonly Rgba TrailColor = Rgba.Hex(0xFFF2B8);

    /// <summary>The roly-poly toys, by their setting <c>who</c>.</summary>
    internal enum Toy
    {
        /// <summary>
        /// The names are part of pool keys and, in lower case, of picture names. Renaming a member
        /// therefore needs the matching PoolKey members and pictures to be renamed too.
        /// </summary>
        Dad,
        Mom,
        Girl,
        Kid,
        Dog,
        Cat,
    }

    /// <summary>
    /// Every toy has the same object ID and therefore the same goal; only pool, picture and flyer
    /// tell them apart. Each call builds a new template.
    /// </summary>
    public static GamePlayCube ToyTemplate(Toy toy) =>
        Falling(
            ObjectIDs.Obstacle_Drop, Key($"Obstacle_Drop_{toy}"), PictureOf(toy),
            () => new DropObstacle { CollectedAtBottom = true })
            .Using(FlyerOf(toy));

    /// <summary>
    /// The producers name pools that other groups register: soap needs the bubble's from AddLayers,
    /// and the donut machine needs the donut box's from AddFalling.
    /// </summary>
    public void Register(BoardCatalogue catalogue)
    {
        AddFixed(catalogue);
        AddFalling(catalogue);
        AddColored(catalogue);
        AddToys(catalogue);
        AddLayers(catalogue);
        AddProducers(catalogue);
    }

    private static void AddFixed(BoardCatalogue catalogue)
    {
        // The index in BreakEffects picks the debris: 0 and 1 break as wood, those from 2 on as
        // metal.
        foreach (var (layer, effect) in StaticObstacleMonoView.BreakEffects.Index())
        {
            catalogue.AddEffect(effect, layer < 2 ? Debris.Wood : Debris.Metal);
        }

        catalogue.AddObstacle(
            "crate", 4,
            Fixed(ObjectIDs.ObstacleStatic, PoolKey.ObstacleStatic, () => new StaticObstacle())
                .Using(StaticObstacleMonoView.BreakEffects),
            () => new StaticObstacleMonoView());
        catalogue.AddObstacle(
            "stone", 3,
            Fixed(ObjectIDs.ObstacleStone, PoolKey.ObstacleStone, () => new StoneObstacle { TotalHealth = 3 }),
            () => new StoneObstacleMonoView());
    }

    private static void AddFalling(BoardCatalogue catalogue)
    {
        // The returned key goes into the egg's Using below, so that the template and the
        // registered pool cannot differ.
        var dino = catalogue.AddFlyer(
            PoolKey.CollectedObjectMoveable3, "dino",
            look => new CollectedObject(PoolKey.CollectedObjectMoveable3, look, TrailColor));
        // The donut machine throws this same obstacle, by its ID ObstacleMoveable, so a change to
        // this template also changes what the machine makes.
        catalogue.AddObstacle(
            "donut", 2,
            Falling(ObjectIDs.ObstacleMoveable, PoolKey.ObstacleMoveable, "donut-box-1", () => new MoveableObstacle()),
            () => new MovableObstacleMonoView("donut-box", Debris.Crumbs));
        // The number in the picture's name matches TotalHealth here, as it does for egg, clam,
        // jam, cake and soap. Change both together, or a tutorial's hole takes the shape of
        // another stage.
        catalogue.AddObstacle(
            "snow-globe", 2,
            Falling(
                ObjectIDs.ObstacleMoveable2, PoolKey.ObstacleMoveable2, "snow-globe-2",
                () => new MoveableObstacle { TotalHealth = 2 }),
            () => new MovableObstacleMonoView("snow-globe", Debris.Glass));
        catalogue.AddObstacle(
            "egg", 3,
            Falling(ObjectIDs.ObstacleMoveable3, PoolKey.ObstacleMoveable3, "egg-3", () => new MoveableObstacle { TotalHealth = 3 })
                .Using(dino),
            () => new Movable3ObstacleMonoView());
        catalogue.AddObstacle(
            "hedgehog", 1,
            Falling(
                ObjectIDs.ObstacleMoveableSpecial, PoolKey.ObstacleMoveableSpecial, "hedgehog-1",
                () => new MoveableSpecialObstacle()),
            () => new MovableSpecialObstacleMonoView());
        // The limit of 1 does not mean one hit: it makes the word use the template as it is,
        // without a health setting, so TotalHealth stays 2.
        catalogue.AddObstacle(
            "clam", 1,
            Falling(
                ObjectIDs.ObstacleMoveableSIOnly, PoolKey.ObstacleMoveableSIOnly, "clam-2",
                () => new MoveableSIOnlyObstacle { TotalHealth = 2 }),
            () => new MovableSIOnlyMonoView());
        // With a limit of 1 the word has no health setting, which keeps TotalHealth at 2, above
        // the TransformToStaticHealth of 1.
        catalogue.AddObstacle(
            "jam", 1,
            Falling(
                ObjectIDs.ObstacleMoveableToStatic, PoolKey.Obstacle_Moveable_To_Static, "jam-2",
                () => new MoveableToStaticObstacle { TotalHealth = 2, TransformToStaticHealth = 1 }),
            () => new MovableToStaticObstacleMonoView());
        catalogue.AddObstacle(
            "cake", 3,
            Falling(
                ObjectIDs.ObstacleConsecutiveMoveable, PoolKey.ObstacleConsecutiveMoveable, "cake-3",
                () => new ConsecutiveMoveableObstacle { TotalHealth = 3 }),
            () => new ConsecutiveMoveableMonoView());
        // Only a pool is registered, since this view belongs to no template or word of its own.
        catalogue.AddPool(PoolKey.ObstacleConsecutiveMoveableCollectable, () => new CollectableObstacleMonoView());
        catalogue.AddSystem<ConsecutiveMoveableSystem>(SystemStage.Rules);
    }

    private static void AddColored(BoardCatalogue catalogue)
    {
        // The words below look templates up here when a level is read, so a color that is not in
        // ObstacleArt.Colors has no entry and the lookup throws.
        Dictionary<Color, GamePlayCube> bricks = [], donuts = [];
        foreach (var color in ObstacleArt.Colors)
        {
            var donut = "donut-" + CubeLook.Name(color);
            // These keys serve twice: to register the rock debris in this color, and to name the
            // pools that the brick depends on.
            var effects = ColorBrickObstacleMonoView.BreakEffectsOf(color);
            Array.ForEach(effects, effect => catalogue.AddEffect(effect, Debris.Colored("rock", color)));
            bricks[color] = catalogue.AddObstacle(
                Fixed(
                    ObjectIDs.ObstacleColorBrick, Key($"ObstacleColorBrick{color}"),
                    () => new ColorBrickObstacle { DamageColors = [color] })
                    .Using(effects),
                () => new ColorBrickObstacleMonoView(color));
            donuts[color] = catalogue.AddObstacle(
                Falling(
                    ObjectIDs.ObstacleColorDonut, Key($"ObstacleColorDonut{color}"), donut + "-1",
                    () => new ColorDonutObstacle { DamageColor = color }),
                () => new MovableObstacleMonoView(donut, Debris.Colored("crumb", color)));
        }

        catalogue.AddItemKind("color-donut", term => term.WithHealth(donuts[term.Color(Color.None)], 2));
        // Keeps one damage color for each point of health. A red brick of health 3 turns from
        // [Red] into [Red, Red, Red]. WithHealth has to come first, because the length is read
        // from TotalHealth, and the template must hold at least one color to repeat.
        catalogue.AddItemKind("brick", term => term.WithHealth(bricks[term.Color(Color.None)], 3).Variant(copy =>
        {
            var brick = copy.GetComponent<ColorBrickObstacle>();
            brick.DamageColors = [.. Enumerable.Repeat(brick.DamageColors[0], brick.TotalHealth)];
        }));
    }

    private static void AddToys(BoardCatalogue catalogue)
    {
        // Uses the AddObstacle overload without a word, because the one word below serves all
        // toys.
        foreach (var toy in Enum.GetValues<Toy>())
        {
            var flyer = FlyerOf(toy);
            catalogue.AddObstacle(ToyTemplate(toy), () => new DropObstacleMonoView(PictureOf(toy), flyer));
            catalogue.AddFlyer(flyer, PictureOf(toy), look => new CollectedObject(flyer, look, TrailColor)
            {
                SpawnSfx = SoundEffects.PlaySfxObstacleToyBottom,
                CompletedSfx = SoundEffects.PlaySfxObstacleToyUiHit,
            });
        }

        // A toy without the setting is a dog.
        catalogue.AddItemKind("toy", term => ToyTemplate(term.Enum("who", Toy.Dog)));
        catalogue.AddSystem<CollectedAtBottomObstacleSystem>(SystemStage.Rules);
    }

    private static void AddLayers(BoardCatalogue catalogue)
    {
        // The order is 10 above the net's, so ivy lies over a net in the same cell. Layered runs
        // the factory once at once to read LocksTheItemUnder, so the factory must have no side
        // effects. The whole-cell mask that Layered sets is then switched off in favor of the
        // ivy's own.
        var ivy = Layered(ObjectIDs.ObstacleHide, PoolKey.Obstacle_Hide, LayerOrders.Above + 10, () => new HideObstacle
        {
            HidesTheItemUnder = true,
            Mask1 = ObstacleArt.Key("ivy-a"),
            Mask2 = ObstacleArt.Key("ivy-b"),
        });
        (ivy.MaskFillsWholeGrid, ivy.UseOwnMaskImplementation) = (false, true);
        catalogue.AddObstacle("ivy", 1, ivy, () => new HideObstacleMonoView());
        // LocksTheItemUnder also makes Layered forbid diagonal movement, so nothing slides past a
        // net.
        catalogue.AddObstacle(
            "net", 1,
            Layered(
                ObjectIDs.ObstacleCage, PoolKey.Obstacle_Cage, LayerOrders.Above,
                () => new CageObstacle { LocksTheItemUnder = true }),
            () => new CageObstacleMonoView());
        // Soap copies this template by its object ID when it bursts, so the bubble must stay
        // registered even if no level uses its word.
        catalogue.AddObstacle(
            "bubble", 1,
            Layered(ObjectIDs.ObstacleOverlayer, PoolKey.ObstacleOverlayer, LayerOrders.Below, () => new OverlayerObstacle()),
            () => new OverlayerObstacleMonoView());
        catalogue.AddSystem<HideObstacleSystem>(SystemStage.Rules);
        catalogue.AddSystem<CagingSystem>(SystemStage.Rules);
        catalogue.AddSystem<UnderlayerItemSystem>(SystemStage.Rules);
    }

    private static void AddProducers(BoardCatalogue catalogue)
    {
        // One bottle yields 1 for its own goal and 3 * 3 = 9 for bubbles. The 9 holds even at the
        // board's edge, because BubbleSpread.Cover counts each place as spawned, whether it takes
        // a bubble or not.
        catalogue.AddObstacle(
            "soap", 2,
            Falling(
                ObjectIDs.ObstacleBubbleSpawner, PoolKey.ObstacleBubbleSpawner, "soap-2",
                () => new BubbleSpawnerObstacle { TotalHealth = 2 })
                .Yielding(
                    new(GoalType.ObstacleBubbleSpawner, 1), new(GoalType.ObstacleOverlayer, BubbleSpawnerObstacle.Spread.Count))
                .Using(PoolKey.ObstacleOverlayer),
            () => new BubbleSpawnerObstacleMonoView());

        var bird = catalogue.AddFlyer(
            PoolKey.GCCollectedObject, "bird",
            look => new CollectedObject(PoolKey.GCCollectedObject, look) { AutoRotateByBoardPosition = true });
        // CanBeDestroyed is off, and EndlessHealth keeps the predictions from running out.
        catalogue.AddObstacle(
            "birdhouse", 1,
            Fixed(
                    ObjectIDs.ObstacleGenerateCollect, PoolKey.ObstacleGenerateCollect,
                    () => new GenerateCollectObstacle { CanBeDestroyed = false, TotalHealth = EndlessHealth })
                .Yielding(new GeneratableGoal(GoalType.ObstacleGenerateCollect))
                .Using(bird),
            () => new GenerateCollectObstacleMonoView());

        // The common base of both effects; each takes a copy by its own with, so a change here
        // reaches both.
        var steam = Debris.Smoke with { Direction = (60, 120), Radius = 0.45f, Area = default };
        var puff = catalogue.AddEffect(
            PoolKey.ObstacleDonutGeneratorSteamParticleThrow, steam with { Burst = 9, Speed = (2, 4) });
        var heat = catalogue.AddEffect(
            PoolKey.ObstacleDonutGeneratorSteamParticleHeat, steam with { Burst = 1, Rate = 5, Size = (0.2f, 0.3f) });
        // What it yields is the goal of the donut boxes, not one of its own, and the boxes come
        // from the pool ObstacleMoveable.
        catalogue.AddObstacle(
            "donut-machine", 1,
            Fixed(
                    ObjectIDs.ObstacleDonutGenerator, PoolKey.ObstacleDonutGenerator,
                    () => new DonutGeneratorObstacle { CanBeDestroyed = false, TotalHealth = EndlessHealth })
                .Yielding(new GeneratableGoal(DonutGeneratorObstacle.SpawningItemGoalType))
                .Using(PoolKey.ObstacleMoveable, puff, heat),
            () => new DonutGeneratorMonoView());
        catalogue.AddSystem<GenerateAndCollectSystem>(SystemStage.Rules);
        // The machine asks for this system in Initialize, so it cannot start in a session without
        // it.
        catalogue.AddSystem<DonutGeneratorSystem>(SystemStage.Rules);
    }

    private static string PictureOf(Toy toy) => "toy-" + toy.ToString().ToLowerInvariant();

    private static PoolKey FlyerOf(Toy toy) => Key($"CollectedObjectDrop{toy}");

    /// <summary>
    /// Parse throws on a name that PoolKey lacks, and it heeds case, so a missing key shows at
    /// registration and not in the middle of a level.
    /// </summary>
    private static PoolKey Key(string name) => Enum.Parse<PoolKey>(name);
}
