namespace Kelbrine.Gameplay;

/// <summary>Makes the empty board of a level.</summary>
public interface IGameBoardSystem : IGameSystem
{
    IGameBoard Create();
}

/// <summary>Makes the view of the board.</summary>
public interface IGameBoardViewSystem : IGameSystem
{
    IGameBoardView Create();
}

/// <summary>Owns the board from the start of the level to its end.</summary>
public interface IGameBoardPainterSystem : IGameSystem;

/// <summary>Gives the board its view.</summary>
public sealed class GameBoardSystem : SystemBase<IGameBoardSystem>, IGameBoardSystem
{
    public IGameBoard Create() => new GameBoard(Session, Session.RequireSystem<IGameBoardViewSystem>().Create());
}

/// <summary>Puts the board's view into the level's scene.</summary>
public sealed class GameBoardViewSystem(Func<IGameBoardView> gameBoardViewPrefab)
    : SystemBase<IGameBoardViewSystem>, IGameBoardViewSystem
{
    public IGameBoardView Create() => Session.SessionScene.AddView(gameBoardViewPrefab());
}

/// <summary>
/// Creates the board and paints the level on it. Every system that reads the board is activated after this one.
/// </summary>
public sealed class GameBoardPainterSystem : SystemBase<IGameBoardPainterSystem>, IGameBoardPainterSystem
{
    private IGameBoard? _board;

    public override void Activate()
    {
        // The session gets the board first: brushes count what is on it while they paint.
        Session.Board = _board = Session.RequireSystem<IGameBoardSystem>().Create();
        _board.InitializeAndSetLevelOnTheBoard(Session.LevelData);
    }

    public override void Dispose()
    {
        base.Dispose();
        _board?.Dispose();
        _board = null;
    }
}
