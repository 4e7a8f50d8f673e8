/*
 * Registers the obstacles that cover several cells, one Add method for each kind. Each builds an
 * anchor template, lets one of the generic Add overloads pair it with a part template and put both
 * in the catalogue, and then ties a word of level files to a callback that paints brushes with
 * these templates. Kinds made of blocks of two by two share AddSquare, while the others paint
 * their shape themselves. Some also register the system that runs their rules. The callbacks keep
 * the templates they were given, so the templates must be complete before a level is read.
 */
using Kelbrine.Config;
using Kelbrine.Services;
using static Kelbrine.Gameplay.ObstacleTemplates;
using static Kelbrine.Gameplay.SingleCellObstacleContent;

namespace Kelbrine.Gameplay;

/// <summary>The obstacles of several cells: their templates, views, effects and words in level files.</summary>
internal sealed class MultiCellObstacleContent : IBoardContent
{
    private static readonly Color[] BulbColors = [Color.Red, Color.Blue, Color.Green, Color.Yellow];
    /// <summary>
    /// Each bulb colour twice, eight in all. Static fields are initialised in the order they are
    /// written, so this one must stay below BulbColors.
    /// </summary>
    private static readonly Color[] CableColors = [.. BulbColors, .. BulbColors];

    private BoardCatalogue _catalogue = null!;

    public void Register(BoardCatalogue catalogue)
    {
        // Must come first, as the Add methods and their callbacks reach the catalogue through this
        // field.
        _catalogue = catalogue;
        AddCabinet();
        AddBulbs();
        AddTelevision();
        AddTimeBomb();
        AddAquarium();
        AddToyMaker();
        AddTestTubes();
        AddGumballMachine();
        AddPlates();
        AddFrozenBombs();
        AddBeaver();
        AddShutter();
    }

    /// <summary>Reads the setting <c>colors</c>, as in <c>colors=red/red/blue/green</c>.</summary>
    private static GamePlayCube WithColors(LegendTerm term, GamePlayCube template)
    {
        // The template's own colours serve both as the default and as the measure of how many a
        // level must give.
        var standard = template.GetComponent<ColoredControllerObstacle>().DamageColors;
        // An unknown name becomes None, so that the check below refuses a misspelt colour instead
        // of dropping it.
        var colors = term.Text("colors")?.Split('/').Select(name => LegendTerm.ParseName<Color>(name) ?? Color.None).ToList()
            ?? standard;
        // Order and repeats are free, only the number is fixed: red/red/blue/green suits the
        // bulbs, which need 4, but is refused for the time bomb, which needs 8. The colours go
        // into a variant, so the shared template keeps its own.
        return colors.Count == standard.Count && !colors.Contains(Color.None)
            ? template.Variant(copy => copy.GetComponent<ColoredControllerObstacle>().DamageColors = colors)
            : throw term.Refuse(
                $"{term.Kind} needs {standard.Count} colors, as in colors={string.Join('/', standard.Select(CubeLook.Name))}");
    }

    private void AddCabinet()
    {
        const int cans = TwoByTwoMainMonoView.CanCount;
        // Health is one more than the number of cans, while the goal below yields only the cans.
        // Both follow the view's count.
        var cabinet = Fixed(
            ObjectIDs.ObstacleTwoByTwo, PoolKey.Obstacle_2x2_Main,
            () => new TwoByTwoControllerObstacle { TotalHealth = cans + 1 });
        AddSquare(
            "cabinet",
            (_, template) => template,
            Add<TwoByTwoMainMonoView, TwoByTwoDependentObstacle, TwoByTwoDependentMonoView>(
                cabinet.Yielding(new GeneratableGoal(cabinet.GoalType, cans)), PoolKey.Obstacle_2x2_Dependent));
    }

    private void AddBulbs()
    {
        // Health, goal and required colours all come from the length of one array, so a change to
        // it keeps the three in step.
        var bulbs = Fixed(
            ObjectIDs.ObstacleTwoByTwoColored, PoolKey.Obstacle_2x2Colored4_Main,
            () => new TwoByTwoColoredControllerObstacle { DamageColors = BulbColors, TotalHealth = BulbColors.Length });
        AddSquare(
            "bulbs",
            WithColors,
            Add<TwoByTwoColoredMainMonoView, TwoByTwoColoredDependentObstacle, TwoByTwoDependentMonoView>(
                bulbs.Yielding(new GeneratableGoal(bulbs.GoalType, BulbColors.Length)), PoolKey.Obstacle_2x2Colored_Dependent));
    }

    private void AddTelevision()
    {
        var tv = Fixed(
            ObjectIDs.ObstacleTwoByTwoSIOnly, PoolKey.ObstacleTwoByTwoSIOnly,
            () => new TwoByTwoSIOnlyControllerObstacle { TotalHealth = 3 });
        // The 3 given here repeats the template's health above; change both together.
        AddSquare(
            "tv",
            (term, template) => term.WithHealth(template, 3),
            Add<TwoByTwoSIOnlyMainMonoView, TwoByTwoSIOnlyDependentObstacle, TwoByTwoSIOnlyDependentMonoView>(
                tv, PoolKey.ObstacleTwoByTwoSIOnlyDependent));
    }

    private void AddTimeBomb()
    {
        var bomb = Fixed(
            ObjectIDs.ObstacleEightColorExplode, PoolKey.ObstacleEightColorExplode,
            () => new EightColorExplodeControllerObstacle { DamageColors = CableColors, TotalHealth = CableColors.Length });
        AddSquare(
            "time-bomb",
            WithColors,
            Add<EightColorExplodeMainMonoView, EightColorExplodeDependentObstacle, EightColorExplodeDependentMonoView>(
                bomb.Yielding(new GeneratableGoal(bomb.GoalType, CableColors.Length)),
                PoolKey.ObstacleEightColorExplodeDependent));
    }

    private void AddAquarium()
    {
        // Yields two goals, one for the aquarium itself and one for each entry of Spread. The
        // overlayer's pool is listed with Using because the aquarium's own templates do not name
        // it.
        var aquarium = Fixed(
                ObjectIDs.ObstacleOverlayerGenerator, PoolKey.ObstacleOverlayerGeneratorMain,
                () => new OverlayerGeneratorControllerObstacle { TotalHealth = 4 })
            .Yielding(
                new(GoalType.ObstacleOverlayerGenerator, 1),
                new(GoalType.ObstacleOverlayer, OverlayerGeneratorControllerObstacle.Spread.Count))
            .Using(PoolKey.ObstacleOverlayer);
        AddSquare(
            "aquarium",
            (term, template) => term.WithHealth(template, 4),
            Add<ObstacleGeneratorMainMonoView, OverlayerGeneratorDependentObstacle, ObstacleGeneratorDependentMonoView>(
                aquarium, PoolKey.ObstacleOverlayerGeneratorDependent));
    }

    private void AddToyMaker()
    {
        // One list feeds the spawn data, the goal count and the pools in use. Its three toys make
        // a goal of 3 drops next to the single goal for the maker, and a toy added here reaches
        // all of them.
        GamePlayCube[] toys = [.. new[] { Toy.Girl, Toy.Dog, Toy.Kid }.Select(ToyTemplate)];
        var maker = Fixed(
                ObjectIDs.ObstacleToyGenerator, PoolKey.ObstacleToyGeneratorMain,
                () => new ToyGeneratorControllerObstacle { SpawnData = toys, TotalHealth = 5 })
            .Yielding(new(GoalType.ObstacleToyGenerator, 1), new(GoalType.Obstacle_Drop, toys.Length))
            .Using(toys.Select(toy => toy.PoolKey));
        AddSquare(
            "toy-maker",
            (term, template) => term.WithHealth(template, 5),
            Add<ToyGeneratorMainMonoView, ToyGeneratorDependentObstacle, ToyGeneratorDependentMonoView>(
                maker, PoolKey.ObstacleToyGeneratorDependent));
        _catalogue.AddSystem<ToyGeneratorSystem>(SystemStage.Rules);
    }

    private void AddTestTubes()
    {
        const int tubes = ThreeByThreeColorChangeMainMonoView.BottleCount;
        // Select is lazy, so the break effects enter the catalogue only when the sequence is
        // enumerated further down; going through it a second time would add them again.
        var breaks = ObstacleArt.Colors.Select(
            color => _catalogue.AddEffect(ThreeByThreeBottle.BreakEffectOf(color), Debris.Colored("drop", color), Debris.Glass));
        var rack = Fixed(
                ObjectIDs.ObstacleThreeByThreeColorChange, PoolKey.ObstacleThreeByThreeColorChangeMain,
                () => new ThreeByThreeColorChangeControllerObstacle { TotalHealth = tubes })
            .Yielding(new GeneratableGoal(GoalType.ObstacleThreeByThreeColorChange, tubes))
            .Using(breaks.Append(_catalogue.AddEffect(PoolKey.ObstacleThreeByThreeDestroyParticle, Debris.Smoke.Across(3))));
        // Only the part is taken from the result, as the anchor is already at hand as rack.
        var part = Add<
            ThreeByThreeColorChangeMainMonoView, ThreeByThreeColorChangeDependantObstacle,
            ThreeByThreeColorChangeDependantMonoView>(
            rack, PoolKey.ObstacleThreeByThreeColorChangeDependant).Dependent;
        _catalogue.AddShapeKind("tubes", (term, shape) =>
        {
            // One colour, red unless the level names another, goes to both brushes of a block. It
            // is also their group key, so an anchor and a part with different colours would not
            // compare as one rack.
            var color = term.Color(Color.Red);
            shape.Blocks(3, 3).ForEach(block => shape.PaintParts(
                block,
                new ThreeByThreeColorChangeBrush { TargetObject = rack, StartingColor = color },
                new ThreeByThreeColorChangeDependantBrush { TargetObject = part, StartingColor = color }));
        });
        _catalogue.AddSystem<ThreeByThreeColorChangeSystem>(SystemStage.Rules);
    }

    private void AddGumballMachine()
    {
        var ball = _catalogue.AddFlyer(
            PoolKey.GCAllCollectedObject, "gumball", look => new CollectedObject(PoolKey.GCAllCollectedObject, look));
        // Marked as not destroyable and given EndlessHealth, which the Add below copies to the
        // parts as well. The goal is given without a count here.
        var machine = Fixed(
                ObjectIDs.ObstacleGenerateCollectAll, PoolKey.ObstacleGenerateCollectAll_Main,
                () => new GenerateCollectAllControllerObstacle { CanBeDestroyed = false, TotalHealth = EndlessHealth })
            .Yielding(new GeneratableGoal(GoalType.ObstacleGenerateCollectAll))
            .Using(ball);
        var part =
            Add<GenerateCollectAllObstacleMonoView, GenerateCollectAllDependantObstacle, GenerateCollectAllObstacleMonoView>(
                machine, PoolKey.ObstacleGenerateCollectAll_Dependant).Dependent;
        // The whole shape becomes one machine, whatever its outline, instead of being cut into
        // blocks.
        _catalogue.AddShapeKind("gumball", (_, shape) => shape.PaintParts(
            shape.Cells, new GenerateAndCollectAllBrush { TargetObject = machine },
            new GenerateAndCollectAllDependentBrush { TargetObject = part }));
        _catalogue.AddSystem<GenerateAndCollectAllSystem>(SystemStage.Rules);
    }

    private void AddPlates()
    {
        // No health is set here because it depends on the level: PlateBrush makes it the number of
        // cells when a tray is spawned. The parts' templates copy the health of this unconfigured
        // anchor.
        var (anchor, part) = Add<PlateObstacleMonoView, PlateDependentObstacle, PlateObstacleMonoView>(
            Fixed(ObjectIDs.ObstaclePlate, PoolKey.ObstaclePlate, () => new PlateControllerObstacle()), PoolKey.ObstaclePlate);
        // Add has just given the part a goal of 0, so this must come after it; here each further
        // cell has a goal of its own.
        part.Yielding(new GeneratableGoal(part.GoalType, 1));
        // The shape's number is the group key shared by the anchor and its parts, and it tells two
        // trays that touch apart.
        _catalogue.AddShapeKind("plates", (_, shape) => shape.PaintParts(
            shape.Cells,
            new PlateBrush { TargetObject = anchor, GroupId = shape.Number },
            new PlateDependentBrush { TargetObject = part, GroupId = shape.Number }));
    }

    private void AddFrozenBombs()
    {
        const int layers = 5;
        var (anchor, part) = Add<FiveLayerBombObstacleMonoView, FiveLayerBombDependentObstacle, FiveLayerBombObstacleMonoView>(
            Fixed(
                ObjectIDs.ObstacleFiveLayerBomb, PoolKey.ObstacleFiveLayerBomb,
                () => new FiveLayerBombControllerObstacle { TotalHealth = layers }),
            PoolKey.ObstacleFiveLayerBomb);
        // As with the plates, this replaces the goal of 0 from Add and so has to follow it.
        part.Yielding(new GeneratableGoal(part.GoalType, 1));
        // Anchor and part both go through WithHealth, unlike in the square kinds, where only the
        // anchor is configured and the part keeps the standard health.
        _catalogue.AddShapeKind("ice-bombs", (term, shape) => shape.PaintParts(
            shape.Cells,
            new FiveLayerBombBrush { TargetObject = term.WithHealth(anchor, layers), GroupId = shape.Number },
            new FiveLayerBombDependentBrush { TargetObject = term.WithHealth(part, layers), GroupId = shape.Number }));
    }

    private void AddBeaver()
    {
        var flyer = _catalogue.AddFlyer(
            PoolKey.CollectedObjectLineSegment, "beaver", look => new CollectedObject(PoolKey.CollectedObjectLineSegment, look));
        // Size, direction and health are left out because DynamicTwoPointBrush works them out from
        // the length of each line.
        var beaver = Fixed(
            ObjectIDs.ObstacleLineSegment, PoolKey.Obstacle_LineSegment_Main,
            () => new LineSegmentControllerObstacle { IsDynamicSize = true });
        var templates = Add<LineSegmentMainMonoView, LineSegmentDependentObstacle, LineSegmentDependentMonoView>(
            beaver.Using(flyer), PoolKey.Obstacle_LineSegment_Dependent);
        _catalogue.AddShapeKind("beaver", (term, shape) => shape.PaintBeavers(term, templates));
    }

    private void AddShutter()
    {
        // The shutter lies over other items, so both templates are built with Layered, and the
        // part takes the anchor's layer order to keep all its cells at one height. Health and size
        // come from CurtainBrush.
        var shutter = Layered(
            ObjectIDs.ObstacleCurtain, PoolKey.ObstacleCurtainMain, LayerOrders.Above + 20,
            () => new CurtainControllerObstacle { HidesTheItemUnder = true, LocksTheItemUnder = true });
        var part = Layered(
            ObjectIDs.ObstacleCurtain, PoolKey.ObstacleCurtainDependent, shutter.LayerOrder,
            () => new CurtainDependentObstacle { HidesTheItemUnder = true, LocksTheItemUnder = true });
        var templates = Add<CurtainMainMonoView, CurtainDependentMonoView>(shutter, part);
        _catalogue.AddShapeKind("shutter", (term, shape) => shape.PaintShutter(term, templates));
        _catalogue.AddSystem<CurtainSystem>(SystemStage.Rules);
    }

    /// <param name="word">The word of level files for blocks of two by two cells.</param>
    /// <param name="configure">Applies the word's settings to the anchor's template.</param>
    private void AddSquare(string word, Func<LegendTerm, GamePlayCube, GamePlayCube> configure, MultiCellTemplates templates) =>
        _catalogue.AddShapeKind(word, (term, shape) => shape.Blocks(2, 2).ForEach(block => shape.PaintParts(
            block,
            new MultiCellControllerGridObjectBrush { TargetObject = configure(term, templates.Controller) },
            new MultiDependentGridObjectBrush { TargetObject = templates.Dependent })));

    /// <summary>
    /// For parts made with Fixed: builds the part's template under the anchor's object ID and
    /// passes both on to the overload below.
    /// </summary>
    private MultiCellTemplates Add<TView, TPart, TPartView>(GamePlayCube anchor, PoolKey partPool)
        where TView : BoardItemMonoView, new()
        where TPart : MultiCellDependentObstacle, new()
        where TPartView : BoardItemMonoView, new()
    {
        // Parts that share their controller's health answer with their own total until the
        // controller is set, so they start from the anchor's figure. It is read from the template,
        // before a level's settings are applied.
        var health = anchor.GetComponent<Obstacle>().TotalHealth;
        return Add<TView, TPartView>(anchor, Fixed(anchor.ObjectID, partPool, () => new TPart { TotalHealth = health }));
    }

    /// <summary>
    /// Takes a finished part, for kinds such as the shutter whose parts need more than health.
    /// </summary>
    private MultiCellTemplates Add<TView, TPartView>(GamePlayCube anchor, GamePlayCube part)
        where TView : BoardItemMonoView, new()
        where TPartView : BoardItemMonoView, new()
    {
        (part.IsIndependentObject, part.ShowInLevelEditor) = (false, false);
        // Only the anchor yields the obstacle's goal by default; otherwise an obstacle of four
        // cells could be counted once for each cell.
        part.Yielding(new GeneratableGoal(part.GoalType, 0));
        return new MultiCellTemplates(
            _catalogue.AddObstacle(anchor, () => new TView()), _catalogue.AddObstacle(part, () => new TPartView()));
    }
}
