namespace Kelbrine.Gameplay;

/// <summary>The root of every obstacle kind.</summary>
public abstract class Obstacle : GameplayObjectComponent
{
    public bool HidesTheItemUnder { get; init; }

    /// <summary>On a layered item, puts its cell under a cage: nothing falls in or out, and nothing is swiped.</summary>
    public bool LocksTheItemUnder { get; init; }

    public bool Collectable { get; init; }

    /// <summary>The obstacle leaves the board as a goal when it reaches a bottom cell.</summary>
    public bool CollectedAtBottom { get; init; }
}
