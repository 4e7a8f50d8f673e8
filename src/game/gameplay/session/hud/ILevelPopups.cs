namespace Kelbrine.Gameplay;

/// <summary>The popups that a level opens. They belong to the metagame, which a level knows nothing else about.</summary>
public interface ILevelPopups
{
    Task OpenWin(GameSession session, CancellationToken token);

    Task OpenOutOfMoves(GameSession session, CancellationToken token);

    Task OpenNoMoves(GameSession session, CancellationToken token);

    Task OpenFail(GameSession session);

    /// <summary>Shows what leaving would cost, and calls back if the player leaves anyway.</summary>
    Task OpenQuit(GameSession session, Action onConfirm, CancellationToken token);

    Task OpenDebugger(CancellationToken token);
}
