namespace Kelbrine.Gameplay;

/// <summary>What an input did. Everything from <see cref="Zezur"/> on costs a move.</summary>
public enum InputsResultingAction
{
    None = 0,
    Invalid = 1,
    Zezur = 2,
    FormSpecialItem = 3,
    FireSpecialItem = 4,
    FireCombo = 5,
}

/// <summary>Whether an input hit something, and whether that costs a move.</summary>
public enum InputResult
{
    Pass = 0,
    HitDecrease = 1,
    HitNotDecrease = 2,
}

/// <summary>Questions about an <see cref="InputResult"/>.</summary>
public static class InputResultExtensions
{
    public static bool IsHit(this InputResult result) => result is InputResult.HitDecrease or InputResult.HitNotDecrease;
}

/// <summary>Questions about an <see cref="InputsResultingAction"/>.</summary>
public static class InputsResultingActionExtensions
{
    public static bool IsHit(this InputsResultingAction action) => action.ToInputResult().IsHit();

    public static InputResult ToInputResult(this InputsResultingAction action) => action switch
    {
        InputsResultingAction.Invalid => InputResult.HitNotDecrease,
        >= InputsResultingAction.Zezur and <= InputsResultingAction.FireCombo => InputResult.HitDecrease,
        _ => InputResult.Pass,
    };
}

/// <summary>A swipe: the cell under the press, and one of the four axis directions.</summary>
public readonly record struct DragCellDirectionPair(ICell Cell, Vector2Int Direction);

/// <summary>The screen position and movement of one pointer event.</summary>
public readonly record struct InputDataObject(Vector2 Position, Vector2 Delta);

/// <summary>Turns touches on the board into moves.</summary>
public interface IInputSystem : IGameSystem
{
    /// <summary>Raised by one just before each tap or swipe is routed, whether or not anything takes it.</summary>
    ulong LatestGeneratedInputId { get; }

    /// <summary>When set, only taps that it accepts are handled. It is asked with null for a tap off the board.</summary>
    Predicate<ICell?>? HandleClickedFilter { get; set; }

    Predicate<DragCellDirectionPair>? HandleSwipedFilter { get; set; }

    BoardCoordinate ScreenToBoardCoordinate(Vector2 screenPosition);

    void EnableInputTrackers(bool enabled);
}
