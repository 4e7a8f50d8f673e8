/*
 * Checks how jets choose a target and what becomes of a flight when the target falls, vanishes or
 * is missing. The flight tests play whole levels and read the outcome from the board, the hits or
 * the goals left. The others call the targeting code directly: calculators that give points to
 * cells, and TargetSearch, which picks a target with their help. A calculator is initialised with
 * the level's session before it is asked anything.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

/// <summary>Where jets fly, and what they do when their target goes away.</summary>
public sealed class TargetingTests
{
    [Fact]
    public void EveryCubeAndObstacleHasACalculatorAndEverySpecialItemAPenalty()
    {
        var system = new PlusBreakerTargetingSystem();
        var goalKinds = system.PointCalculators.OfType<GoalPointCalculator>().Select(calculator => calculator.ObjectID);

        // Calculators are counted by type, so a second one of the same type would not raise the
        // number. The five penalties match the five special items.
        Assert.Equal(36, system.PointCalculators.DistinctBy(calculator => calculator.GetType()).Count());
        Assert.Distinct(goalKinds);
        Assert.True(system is { IsAllItemsDifferent: true, IsValidPenalty: true, ItemPenalties.Count: 5 });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AGoalObstacleComesBeforeAGoalCube(int seed)
    {
        // Orange is a goal of the file already, so crate and cubes are both wanted. The crate must
        // go and both o stay, whichever way the seed turns the choice.
        var file = TestLevel.File("J#ooc#s", "c=crate", "s=stone").Wanting((GoalType.ObstacleStatic, 1));
        using var level = TestLevel.Start(file, seed);
        level.Play(0, 0);
        level.AssertBoard(".#oo.#x");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WithoutAGoalInSightACourierAvoidsThePlayersSpecialItems(int seed)
    {
        // No orange is on the board, so no goal guides the jet. Had its rocket landed in the row
        // with B, the bomb would have started too and Assert.Single would fail; only the bottom
        // row is free of special items.
        using var level = TestLevel.Start(TestLevel.File("JH#####/#######/rrrBrrr/ggggggg"), seed);
        var started = level.Record<SpecialItemStarted>();
        level.Play(0, 3);

        Assert.Equal(ObjectIDs.SpecialHorizontal, Assert.Single(started).ObjectID);
    }

    [Fact]
    public void AJetFollowsATargetThatFallsAndLeavesOneThatIsDestroyed()
    {
        // Two oranges can be the target, (7, 3) and (6, 0). The hammer destroys the one at (6, 0)
        // and then takes the g at (7, 1), so that the other falls by one cell. Whichever the jet
        // had chosen, it must end in column 7 below row 3.
        using var level = TestLevel.Start("J######o/#######r/#######g/######ob");
        var log = new HitLog(level);
        level.Tap(0, 3);
        // The hits must come while the jet is under way; before that there would be no target to
        // move or to lose.
        level.Host.RunUntil(() => level.System<IPlusBreakerTargetingSystem>().HasMovingTracker);
        level.Hammer(6, 0);
        level.Hammer(7, 1);
        level.Settle();

        Assert.True(log.Hits[^1] is { Type: DamageType.PlusBreakerLandingOrigin, Damage.Cell.Coordinate: { X: 7, Y: < 3 } });
        // Two oranges are gone, one by the hammer and one by the jet: 999 - 2.
        Assert.Equal(997, level.GoalsLeft(GoalType.Orange));
    }

    [Theory]
    [InlineData("J")]
    [InlineData("JJ")]
    [InlineData("JH")]
    [InlineData("JB")]
    public void WithNothingToHitTheFlightEndsHarmlessly(string items)
    {
        // V is the only other item and must survive, so a jet does not take a special item for
        // want of anything better.
        using var level = TestLevel.Start($"{items}##V");
        level.Play(0, 0);
        level.AssertBoard($"{new string('.', items.Length)}##V");
    }

    [Fact]
    public void JetsWithoutATargetWaitForTheRefill()
    {
        // Two jets become three, but there is one cube to hit. The other two hits need column 3,
        // the only one with a spawner, to be refilled during the flight.
        using var level = TestLevel.Start(TestLevel.File("JJ#r") with { Spawners = new() { ["*"] = "", ["3"] = "g" } });
        Assert.Equal(3, HitLog.Tap(level, 0, 0).Hits.Count);
    }

    [Theory]
    [InlineData("J")]
    [InlineData("JV")]
    public void AJetThatWasSentToWaitFliesAgainToTheSameTarget(string items)
    {
        using var level = TestLevel.Start($"{items.PadRight(7, '#')}o");
        // The component is kept so that the target can be switched off and on again while its item
        // stays on the board.
        var target = level.ItemAt(7, 0)!.GameplayObjectComponent;
        var fall = level.System<IFallSystem>();
        level.Tap(0, 0);
        level.Host.RunUntil(() => level.System<IPlusBreakerTargetingSystem>().HasMovingTracker);

        // The lock keeps the board unsettled, so the jet circles instead of giving up.
        fall.LockReceive("test", level.Board[0, 0], false);
        target.Active = false;
        // A second without a usable target is long enough for the jet to turn to waiting before
        // the target returns.
        level.Host.Advance(1);
        target.Active = true;
        fall.UnlockReceive("test", level.Board[0, 0], false);
        level.Settle();

        Assert.Null(level.ItemAt(7, 0));
    }

    [Fact]
    public void ARedirectToAPointerThatGivesNoPointsKeepsTheDraw()
    {
        // The calculator is for orange but redirects to the r at (5, 0), which earns no points
        // from it. The search must then stay with the orange cube it had drawn.
        using var level = TestLevel.Start("J#oo#r");
        var calculator = new StrayCalculator(level.ItemAt(5, 0)!) { DamagePoint = 1 };
        calculator.Initialize(level.Session);
        var jet = (IPlusBreakerTracker)level.ItemAt(0, 0)!.MainComponent;

        var target = new TargetSearch(level.Session, [calculator], []).FindPossibleTarget(jet, Damage.GetId(), onlyPointed: true);

        Assert.Equal(ObjectIDs.Orange, target?.Item.ObjectID);
    }

    [Fact]
    public void AGoalCalculatorCountsHitsUpToTheGoalsLeftAndALargeObstacleOnce()
    {
        var file = TestLevel.File("rrrtt/rrrtt", "t=tv").Wanting((GoalType.Red, 2), (GoalType.ObstacleTwoByTwoSIOnly, 5));
        using var level = TestLevel.Start(file);
        var id = Damage.GetId();
        // All ten cells are hit at once under one id, so the calculators see six reds and the four
        // cells of one t.
        var landing = level.Board.Select(cell => new Damage(id, DamageType.PlusBombCombo, cell)).ToList();
        GoalPointCalculator[] calculators =
        [
            new CubeRedPointCalculator { DamagePoint = 1.5f },
            new CubeBluePointCalculator { DamagePoint = 1 },
            new TwoByTwoSIOnlyObstaclePointCalculator { DamagePoint = 1 },
        ];
        Array.ForEach(calculators, calculator => calculator.Initialize(level.Session));

        // Six reds are hit but two are wanted, so the points are 2 * 1.5 = 3.
        Assert.Equal(3, calculators[0].Calculate(landing).Points);
        // Blue is not a goal of this level, so it yields no points and no item list at all.
        Assert.Equal((0, null), calculators[1].Calculate(landing));
        Assert.Single(calculators[2].Calculate(landing).Items!);
    }

    [Fact]
    public void AGoalCalculatorTakesOnlyCellsWhoseItemIsOfItsKind()
    {
        // The search asks a goal's calculator only about cells of its kind, so the others must never be taken.
        var calculators = PointCalculatorTable.CreatePointCalculators();
        // The file wants orange already.
        var goals = calculators.OfType<GoalPointCalculator>().Select(calculator => (calculator.GoalID, 3)).Where(goal => goal.GoalID != GoalType.Orange).ToArray();
        var file = TestLevel.File("i#rrtt/iibctt/s#grbJ", "i=ice-bombs", "t=tv", "c=crate", "s=stone").Wanting(goals);
        using var level = TestLevel.Start(file);
        foreach (var calculator in calculators)
        {
            calculator.Initialize(level.Session);
        }

        HashSet<ObjectIDs> taken = [];
        foreach (var (cell, calculator) in level.Board.SelectMany(cell => calculators.OfType<GoalPointCalculator>(), (cell, c) => (cell, c)))
        {
            // A fresh dictionary for each question, so that an entry shows this calculator took
            // this very cell.
            var targets = new Dictionary<IBoardItem, IBoardItem>();
            var isTarget = calculator.IsTargetCell(cell, targets);
            // A cell of the calculator's own kind may be refused without failing the test; it is
            // only noted when it is taken. A cell of another kind must neither be accepted nor
            // leave an entry behind.
            if (cell.PriorItem?.ObjectID == calculator.ObjectID)
            {
                if (isTarget)
                {
                    taken.Add(calculator.ObjectID);
                }

                continue;
            }

            Assert.False(isTarget || targets.Count > 0, $"{calculator.GetType().Name} took {cell.PriorItem?.ObjectID}");
        }

        // Without this the loop would also pass if the calculators refused everything. At least
        // these four kinds must have been taken.
        Assert.Superset(new HashSet<ObjectIDs> { ObjectIDs.Red, ObjectIDs.Blue, ObjectIDs.ObstacleFiveLayerBomb, ObjectIDs.ObstacleTwoByTwoSIOnly }, taken);
    }

    [Fact]
    public void TheFlightTimeIsFiniteWhenBothTunedDistancesAreEqual()
    {
        using var host = new HeadlessHost();
        GameConfiguration.SetGameConfig(new GameConfig());
        // The time is 19 for every distance tried, zero included, so the distance has no say under
        // this configuration.
        Assert.All([0, 3, 9], distance => Assert.Equal(19, JetFlight.GetFlightTime(distance)));
    }

    private sealed class StrayCalculator(IBoardItem stray) : GoalPointCalculator(ObjectIDs.Orange, GoalType.Orange)
    {
        /// <summary>
        /// Redirects whatever the pointers are, so the search alone has to reject the result.
        /// </summary>
        public override bool TryRedirectTarget(
            List<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer)
        {
            redirectedPointer = stray;
            return true;
        }
    }
}
