using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Runs the tutorials of a level.</summary>
public interface ITutorialSystem : IGameSystem
{
    /// <summary>Whether the level still has a scripted step to show.</summary>
    bool HasStaticTutorialLeft { get; }

    bool TutorialInProgress { get; }

    /// <summary>Null while tutorials are switched off.</summary>
    TutorialSystemMonoView? View { get; set; }
}

/// <summary>One step of a level's tutorial.</summary>
public interface ITutorialBase
{
    event Action<ITutorialBase>? BeforeActivated;

    /// <summary>The step has come on screen.</summary>
    event Action<ITutorialBase>? Activated;

    event Action<ITutorialBase>? Finished;

    /// <summary>Not raised when the disposal is forced.</summary>
    event Action<ITutorialBase>? Disposed;

    /// <summary>The id under which the step locks the board's input.</summary>
    string LockBinID { get; }

    List<TutorialPartPositionPair> TutorialPartPositionPairs { get; }

    bool ShowContinueButton { get; }

    bool IsValidForRunning(GameSession session);

    void Initialize(GameSession gameSession, CancellationToken token);

    /// <summary>Locks the board, waits for it to settle, and comes on screen.</summary>
    Task Activate();

    /// <summary>The player has done what was asked. The step lives on while the move plays out.</summary>
    void Finish(bool closeMask);

    void Dispose(bool forced, bool closeMask);
}

/// <summary>A step has come on screen; <c>Tutorials</c> are the level's scripted ones.</summary>
public readonly record struct TutorialShown(IReadOnlyList<ITutorialBase> Tutorials, ITutorialBase Tutorial);
