/*
 * Turns a level's requests into popups: each method packs what its popup needs from the
 * GameSession into a data object and hands it to PopupManager. The returned task is the manager's
 * own, so callers can await it. Out of moves is opened with DoNothing, while the others ask for
 * CloseAll.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Opens the popups that a level asks for.</summary>
public sealed class LevelPopups(PopupManager popups, UnlimitedResourceManager unlimited) : ILevelPopups
{
    public Task OpenWin(GameSession session, CancellationToken token) =>
        popups.Open(new WinPopupData(session.SessionScene, session.IsTestEnvironment), PopupShowActions.CloseAll, token);

    /// <summary>
    /// The progress loss is read at the moment of opening, so it reflects the board as it stands
    /// then.
    /// </summary>
    public Task OpenOutOfMoves(GameSession session, CancellationToken token) => popups.Open(
        new OutOfMovesPopupData(session.SessionScene, session.GetBoardProgressLoss(), session.IsTestEnvironment),
        PopupShowActions.DoNothing,
        token);

    public Task OpenNoMoves(GameSession session, CancellationToken token) =>
        popups.Open(new NoMovesPopupData(session.SessionScene), PopupShowActions.CloseAll, token);

    /// <summary>The last cascade can win the level behind the quit popup, and then there is no fail to show.</summary>
    public Task OpenFail(GameSession session) => session.State == GameState.Win ? Task.CompletedTask : popups.Open(
        new FailPopupData(session.SessionScene, session.IsTestEnvironment), PopupShowActions.CloseAll, session.DisposeToken);

    /// <summary>
    /// The popup gets onConfirm to run, so the caller decides what quitting does. A session without
    /// the one-hour system gives a score of 0.
    /// </summary>
    public Task OpenQuit(GameSession session, Action onConfirm, CancellationToken token) => popups.Open(
        new QuitPopupData(
            unlimited.HasUnlimitedResource(ResourceType.UnlimitedLife),
            session.GetBoardProgressLoss(),
            onConfirm,
            oneHourScore: session.GetSystem<IOneHourEventSystem>()?.GetCurrentAmount() ?? 0),
        PopupShowActions.CloseAll,
        token);

    public Task OpenDebugger(CancellationToken token) => popups.Open(new DebuggerPopupData(), PopupShowActions.CloseAll, token);
}
