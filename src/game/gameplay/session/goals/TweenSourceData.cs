using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Flies copies of collected things from the board to where they are counted.</summary>
public interface IFlyTweenSystem : IGameSystem
{
    /// <summary>Flies a goal unit to the item that waits for it, or else to its entry in the goal panel.</summary>
    void FlyGoalToGoalUI(
        IGoalTweenSourceData tweenSourceData, IItemGoalSubscriber? targetItem, Action? onComplete, CancellationToken token);

    /// <summary>Flies something to the goal panel as a whole.</summary>
    void FlyToGoalUI(ITweenSourceData sourceData, Action? onComplete, CancellationToken token);
}

/// <summary>Where a flight starts, and what flies.</summary>
public interface ITweenSourceData
{
    Vector2 SourcePosition { get; }
    bool IsSourceFlipped { get; }

    /// <summary>When set, the flight waits until it answers true.</summary>
    Func<bool>? IsReadyToFly { get; set; }

    /// <summary>The pool of the flying copy; with <see cref="PoolKey.None"/> nothing flies.</summary>
    PoolKey TweenPoolKey { get; }
}

/// <summary>The start of a goal unit's flight.</summary>
public interface IGoalTweenSourceData : ITweenSourceData
{
    GoalType Id { get; set; }
}

/// <summary>Where a flight ends.</summary>
public interface ITweenTargetData
{
    /// <summary>The flight's place among those in the air.</summary>
    int Index { get; set; }

    Node TargetTransform { get; set; }
}

/// <summary>Where a flight starts, and what flies.</summary>
public class TweenSourceData(Vector2 sourcePosition, Func<bool>? isReadyToFly, bool isSourceFlipped, PoolKey tweenPoolKey)
    : ITweenSourceData
{
    public Vector2 SourcePosition { get; private protected set; } = sourcePosition;
    public bool IsSourceFlipped => isSourceFlipped;
    public Func<bool>? IsReadyToFly { get; set; } = isReadyToFly;
    public PoolKey TweenPoolKey => tweenPoolKey;
}

/// <summary>The start of a goal unit's flight. The item that reports the unit fills in the goal.</summary>
public class GoalTweenSourceData(Vector2 sourcePosition, Func<bool>? isReadyToFly, bool isSourceFlipped, PoolKey tweenPoolKey)
    : TweenSourceData(sourcePosition, isReadyToFly, isSourceFlipped, tweenPoolKey), IGoalTweenSourceData
{
    public GoalType Id { get; set; }
}

/// <summary>The start of a cube's flight.</summary>
public sealed class CubeGoalTweenSourceData(
    Vector2 sourcePosition, Func<bool>? isReadyToFly, bool isSourceFlipped, PoolKey tweenPoolKey, Color color)
    : GoalTweenSourceData(sourcePosition, isReadyToFly, isSourceFlipped, tweenPoolKey)
{
    public Color Color { get; private set; } = color;

    /// <summary>
    /// Whether it can start another unit's flight: a flight that was told to wait may still read it, while every other
    /// takes what it needs as it starts.
    /// </summary>
    public bool CanServeAgain => IsReadyToFly is null;

    /// <summary>The start of another unit of the same kind, from another place, of another colour.</summary>
    public CubeGoalTweenSourceData From(Vector2 position, Color cubeColor)
    {
        (SourcePosition, Color, Id) = (position, cubeColor, default);
        return this;
    }
}

/// <summary>Where a flight ends.</summary>
public sealed class TweenTargetData(int index, Node targetTransform) : ITweenTargetData
{
    public int Index { get; set; } = index;
    public Node TargetTransform { get; set; } = targetTransform;
}
