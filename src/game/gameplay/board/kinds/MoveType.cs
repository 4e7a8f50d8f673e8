namespace Kelbrine.Gameplay;

/// <summary>The movement state of a container and of the item that it carries.</summary>
public enum MoveType
{
    Stable = 0,
    Immediate = 1,
    Fall = 2,
    DiagonalFall = 3,
    Shuffle = 4,
    PBMovement = 5,
    SpawnFall = 6,
    Normal = 7,
    SIForming = 8,
    SICreation = 9,
    SpecialItemSwipe = 10,
    SpawnGenerator = 11,
}

/// <summary>Sorts movement states into families.</summary>
public static class MoveTypeExtension
{
    public static bool IsStable(this MoveType type) => type == MoveType.Stable;

    public static bool IsMoving(this MoveType type) => type != MoveType.Stable;

    public static bool IsFall(this MoveType type) => type is MoveType.Fall or MoveType.DiagonalFall or MoveType.SpawnFall;

    public static bool IsSpecialItemForming(this MoveType type) => type is MoveType.SIForming or MoveType.SICreation;
}
