using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Where a level stands.</summary>
public enum GameState
{
    Initializing = 0,
    Started = 1,
    Playing = 2,
    Win = 3,
    OutOfMoves = 4,
    NoPossibleMoves = 5,
    Disposing = 6,
}

/// <summary>The play scene has loaded a level and started it.</summary>
public readonly record struct LevelStarted;

/// <summary>The level's state changed.</summary>
public readonly record struct GameStateChanged(GameState State);

/// <summary>The level was won.</summary>
public readonly record struct LevelWon(
    bool IsTestEnvironment, int LevelNo, LevelType Difficulty, BoardCompleteResult BoardResult,
        LevelMode LevelMode, bool HasTutorial);

/// <summary>The level was lost, or given up.</summary>
public readonly record struct LevelFailed(bool IsTestEnvironment, BoardOnFailResult? BoardOnFailResult)
{
    public LevelFailed(BoardOnFailResult? result) : this(false, result)
    {
    }
}

/// <summary>No shuffle can make a move, and no special item is left to play.</summary>
public readonly record struct NoMoves(bool IsTestEnvironment);

/// <summary>The level to play next changed; <c>IsTestScene</c> when it was set directly.</summary>
public readonly record struct ActiveLevelInfoChanged(bool IsTestScene);

/// <summary>The offer of extra moves was shown.</summary>
public readonly record struct OutOfMovesPopupShown;

/// <summary>A named wait was closed. Others may still be open.</summary>
public readonly record struct WaitStateFinishedEvent;

/// <summary>One move was spent.</summary>
public readonly record struct DecreaseMoveCount;

/// <summary>The move count to show after a move.</summary>
public readonly record struct RefreshMoveCountOnUIEvent(int UpdatedMoveCount);

/// <summary>The move count has reached the last-moves warning.</summary>
public readonly record struct OnLastMoves(int UpdatedMoveCount);

/// <summary>Moves were added.</summary>
public readonly record struct AddedExtraMoves(int UpdatedMoveCount);

/// <summary>The turning of a won level's remaining moves into special items started or ended.</summary>
public readonly record struct RemainingMovesStateChanged(RemainingMovesStateChanged.State NewState)
{
    public enum State
    {
        None = 0,
        Started = 1,
        Ended = 2,
    }
}

/// <summary>A move achieved nothing, as did the given number of moves in a row.</summary>
public readonly record struct IneffectiveMoveMadeEvent(int CurrentIneffectiveMoveCount);

/// <summary>The counts of a level goal changed.</summary>
public readonly record struct GoalChanged(IGoal Goal);

/// <summary>A level goal was completed.</summary>
public readonly record struct GoalCompleted(GoalType ObjectID);

/// <summary>Every unit of every level goal is collected or in flight.</summary>
public readonly record struct AllGoalsCompleted;

/// <summary>Whether one goal will surely be completed, and whether the damage on its way may complete it.</summary>
public readonly record struct PotentialGoalChanged(GoalType Id, bool WillBeCompleted, bool MayBeCompleted);

/// <summary>The same outlook for all goals together, sent after every <see cref="PotentialGoalChanged"/>.</summary>
public readonly record struct PotentialAllGoalsChanged(bool WillBeCompleted, bool MayBeCompleted);

/// <summary>The level's scripted tutorials are all done.</summary>
public readonly record struct StaticTutorialsCompleted;

/// <summary>The HUD is to show or hide its portraits.</summary>
public readonly record struct EnableUIPortrait(bool IsEnabled);
