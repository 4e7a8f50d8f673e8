using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Aims at red cubes.</summary>
public sealed class CubeRedPointCalculator() : GoalPointCalculator(ObjectIDs.Red, GoalType.Red);

/// <summary>Aims at blue cubes.</summary>
public sealed class CubeBluePointCalculator() : GoalPointCalculator(ObjectIDs.Blue, GoalType.Blue);

/// <summary>Aims at green cubes.</summary>
public sealed class CubeGreenPointCalculator() : GoalPointCalculator(ObjectIDs.Green, GoalType.Green);

/// <summary>Aims at yellow cubes.</summary>
public sealed class CubeYellowPointCalculator() : GoalPointCalculator(ObjectIDs.Yellow, GoalType.Yellow);

/// <summary>Aims at purple cubes.</summary>
public sealed class CubePurplePointCalculator() : GoalPointCalculator(ObjectIDs.Purple, GoalType.Purple);

/// <summary>Aims at orange cubes.</summary>
public sealed class CubeOrangePointCalculator() : GoalPointCalculator(ObjectIDs.Orange, GoalType.Orange);

/// <summary>Aims at static obstacles.</summary>
public sealed class StaticObstaclePointCalculator() : GoalPointCalculator(ObjectIDs.ObstacleStatic, GoalType.ObstacleStatic);

/// <summary>Aims at moveable obstacles.</summary>
public sealed class MoveableObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveable, GoalType.ObstacleMoveable);

/// <summary>Aims at obstacles that yield a goal item per hit.</summary>
public sealed class GenerateAndCollectObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleGenerateCollect, GoalType.ObstacleGenerateCollect);

/// <summary>Aims at two-by-two obstacles.</summary>
public sealed class TwoByTwoObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleTwoByTwo, GoalType.ObstacleTwoByTwo);

/// <summary>Aims at the second kind of moveable obstacle.</summary>
public sealed class MoveableTwoObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveable2, GoalType.ObstacleMoveable2);

/// <summary>Aims at overlayer generators.</summary>
public sealed class OverlayerGeneratorObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleOverlayerGenerator, GoalType.ObstacleOverlayerGenerator);

/// <summary>Aims at special moveable obstacles.</summary>
public sealed class MoveableSpecialObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveableSpecial, GoalType.ObstacleMoveableSpecial);

/// <summary>Aims at coloured two-by-two obstacles.</summary>
public sealed class TwoByTwoColoredObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleTwoByTwoColored, GoalType.ObstacleTwoByTwoColored);

/// <summary>Aims at hide obstacles.</summary>
public sealed class HideObstaclePointCalculator() : GoalPointCalculator(ObjectIDs.ObstacleHide, GoalType.ObstacleHide);

/// <summary>Aims at colour bricks.</summary>
public sealed class ColorBrickObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleColorBrick, GoalType.ObstacleColorBrick);

/// <summary>Aims at the third kind of moveable obstacle.</summary>
public sealed class MoveableThreeObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveable3, GoalType.ObstacleMoveable3);

/// <summary>Aims at two-by-two obstacles that only special items hurt.</summary>
public sealed class TwoByTwoSIOnlyObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleTwoByTwoSIOnly, GoalType.ObstacleTwoByTwoSIOnly);

/// <summary>Aims at obstacles that stop falling when hit.</summary>
public sealed class MoveableToStaticObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveableToStatic, GoalType.ObstacleMoveableToStatic);

/// <summary>Aims at bubble spawners.</summary>
public sealed class BubbleSpawnerObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleBubbleSpawner, GoalType.ObstacleBubbleSpawner);

/// <summary>Aims at plates.</summary>
public sealed class PlateObstaclePointCalculator() : GoalPointCalculator(ObjectIDs.ObstaclePlate, GoalType.ObstaclePlate);

/// <summary>Aims at stones.</summary>
public sealed class StoneObstaclePointCalculator() : GoalPointCalculator(ObjectIDs.ObstacleStone, GoalType.ObstacleStone);

/// <summary>Aims at the eight-colour obstacle.</summary>
public sealed class EightColorExplodeObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleEightColorExplode, GoalType.ObstacleEightColorExplode);

/// <summary>Aims at large obstacles that yield a goal item per hit.</summary>
public sealed class GenerateAndCollectAllObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleGenerateCollectAll, GoalType.ObstacleGenerateCollectAll);

/// <summary>Aims at colour-changing obstacles.</summary>
public sealed class ThreeByThreeColorChangeObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleThreeByThreeColorChange, GoalType.ObstacleThreeByThreeColorChange);

/// <summary>Aims at colour donuts.</summary>
public sealed class ColorDonutObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleColorDonut, GoalType.ObstacleColorDonut);

/// <summary>Aims at toy generators.</summary>
public sealed class ToyGeneratorObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleToyGenerator, GoalType.ObstacleToyGenerator);

/// <summary>Aims at moveable obstacles that only special items hurt.</summary>
public sealed class MoveableSIOnlyObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleMoveableSIOnly, GoalType.ObstacleMoveableSIOnly);

/// <summary>Aims at line segments, which are credited only for the cells that the landing itself adds.</summary>
public sealed class LineSegmentObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleLineSegment, GoalType.ObstacleLineSegment)
{
    protected override bool DynamicDestroyPoint => true;
}

/// <summary>Aims at obstacles that heal between moves, preferring one that a single hit removes.</summary>
public sealed class ConsecutiveMoveablePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleConsecutiveMoveable, GoalType.ObstacleConsecutiveMoveable)
{
    public override bool TryRedirectTarget(
        List<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer)
    {
        redirectedPointer = alternativePointers.FindAll(item => item.MainComponent.CurrentHealth == 1).GetRandomElement();
        return redirectedPointer is not null;
    }
}
