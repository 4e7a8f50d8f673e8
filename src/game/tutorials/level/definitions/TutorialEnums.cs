namespace Kelbrine.Tutorials;

/// <summary>What the player must do to finish a step. Each value has an ender of its own.</summary>
public enum TutorialWhenToFinish
{
    Tap = 0,
    SISwipe = 1,
    ComboSwipe = 2,
    Button = 3,
    BoosterSelected = 4,
    BoosterActivated = 5,
    ButtonWithTap = 6,
    OverrideLineBreakerProbability = 7,
    ComboSwipeAndTap = 8,
    OverrideNextBooster = 9,
}

/// <summary>The things that a step can show.</summary>
public enum TutorialParts
{
    None = 0,
    Panel = 1,
    Hand = 2,
    Arrow = 3,
    DownArrow = 4,
}

/// <summary>What a part is placed by. One that has no meaning for the part leaves it in the middle of the screen.</summary>
public enum PositionTypes
{
    None = 0,
    BoardCoordinate = 1,
    GoalHud = 2,
    Booster = 3,
    Panel = 4,
    Hand = 5,
    Arrow = 6,
    DownArrow = 7,
}

/// <summary>What the board must hold for an option to be chosen.</summary>
public enum OptionalityTypes
{
    None = 0,
    AllSameColor = 1,
    IsSpecial = 2,
}

/// <summary>Where a step stands in its life.</summary>
public enum TutorialStates
{
    Skipped = 0,
    NotStarted = 1,
    WaitingForActivation = 2,
    WaitingForDelay = 3,
    Activated = 4,
    Finished = 5,
    Disposed = 6,
}
