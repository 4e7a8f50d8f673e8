/*
 * Holds the weights by which landings of a plus breaker are compared. TargetSearch adds up the
 * points that the calculators give for a landing's damages, subtracts a penalty for each damaged
 * cell whose prior item is a listed special item, and draws among the landings with the highest
 * result. The numbers therefore matter only in relation to each other, and raising one shifts the
 * choice against all the rest.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>What a plus breaker finds worth flying to. A kind without a calculator here is never aimed at.</summary>
public static class PointCalculatorTable
{
    // Points per hit: obstacles come before cubes, and those a plain blast hardly reaches come first of all.
    private const float Cube = 1;
    /// <summary>
    /// Also the base of other weights: half of it, 5, is the hit value of bottom collectables and
    /// donut generators, and the whole is the destroy value of bottom collectables and five-layer
    /// bombs. A change here moves those too. One hit at 10 that also sets off a color bomb keeps 10
    /// - 4 = 6, still more than five cube hits at 1 each.
    /// </summary>
    private const float Obstacle = 10;
    /// <summary>
    /// The lead of 5 over a plain obstacle is larger than the highest single penalty: 15 - 4 = 11
    /// still beats a clean hit at 10. Two color bombs in the same landing turn that around, with 15
    /// - 8 = 7.
    /// </summary>
    private const float StubbornObstacle = 15;

    // Points per further cell freed by destroying a large obstacle.
    private const float FreedCell = 2;

    /// <summary>Setting off the player's special items is a small loss, and a greater one the stronger they are.</summary>
    public static IReadOnlyList<PlusBreakerItemPenalty> ItemPenalties { get; } =
    [
        new(ObjectIDs.SpecialPlusSpecialItem, 0.5f),
        new(ObjectIDs.SpecialVertical, 1),
        new(ObjectIDs.SpecialHorizontal, 1),
        new(ObjectIDs.SpecialBomb, 2),
        new(ObjectIDs.SpecialColorBomb, 4),
    ];

    /// <summary>
    /// Builds new instances on each call, since the targeting system initializes them with its own
    /// session; the penalties above are plain values and are shared. The order decides which
    /// calculator answers for an item that several would claim, so a broad one placed early hides a
    /// narrower one behind it. It does not change a landing's total, to which every calculator may
    /// add.
    /// </summary>
    public static IReadOnlyList<PlusBreakerPointCalculator> CreatePointCalculators() =>
    [
        new CubeRedPointCalculator { DamagePoint = Cube },
        new CubeBluePointCalculator { DamagePoint = Cube },
        new CubeGreenPointCalculator { DamagePoint = Cube },
        new CubeYellowPointCalculator { DamagePoint = Cube },
        new CubePurplePointCalculator { DamagePoint = Cube },
        new CubeOrangePointCalculator { DamagePoint = Cube },
        new StaticObstaclePointCalculator { DamagePoint = Obstacle },
        new MoveableObstaclePointCalculator { DamagePoint = Obstacle },
        new GenerateAndCollectObstaclePointCalculator { DamagePoint = Obstacle },
        new TwoByTwoObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new MoveableTwoObstaclePointCalculator { DamagePoint = Obstacle },
        new OverlayerGeneratorObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new MoveableSpecialObstaclePointCalculator { DamagePoint = StubbornObstacle },
        new TwoByTwoColoredObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new HideObstaclePointCalculator { DamagePoint = Obstacle },
        new ColorBrickObstaclePointCalculator { DamagePoint = StubbornObstacle },
        new MoveableThreeObstaclePointCalculator { DamagePoint = Obstacle },
        new TwoByTwoSIOnlyObstaclePointCalculator { DamagePoint = StubbornObstacle, DestroyPoint = FreedCell },
        new MoveableToStaticObstaclePointCalculator { DamagePoint = Obstacle },
        new BubbleSpawnerObstaclePointCalculator { DamagePoint = Obstacle },
        new PlateObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new StoneObstaclePointCalculator { DamagePoint = StubbornObstacle },
        new EightColorExplodeObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new GenerateAndCollectAllObstaclePointCalculator { DamagePoint = Obstacle },
        new ThreeByThreeColorChangeObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new ColorDonutObstaclePointCalculator { DamagePoint = StubbornObstacle },
        new ToyGeneratorObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new MoveableSIOnlyObstaclePointCalculator { DamagePoint = StubbornObstacle },
        new LineSegmentObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = FreedCell },
        new ConsecutiveMoveablePointCalculator { DamagePoint = StubbornObstacle },
        new FiveLayerBombObstaclePointCalculator { DamagePoint = Obstacle, DestroyPoint = Obstacle },
        new CageObstaclePointCalculator { DamagePoint = Cube, DestroyPoint = FreedCell },
        new CurtainPointCalculator { DamagePoint = Cube, DestroyPoint = FreedCell },
        new OverlayerObstaclePointCalculator { DamagePoint = Obstacle },
        new CollectableAtBottomPointCalculator { DamagePoint = Obstacle / 2, DestroyPoint = Obstacle },
        new DonutGeneratorPointCalculator { DamagePoint = Obstacle / 2 },
    ];
}
