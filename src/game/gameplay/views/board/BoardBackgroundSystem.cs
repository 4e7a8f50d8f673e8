using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Lays the tray that the board's items lie in.</summary>
public interface IBoardBackgroundSystem;

/// <summary>The shape of the mask in a spawning cell: it reaches into playable neighbours, and has a tail up a step.</summary>
public enum BorderMaskType
{
    None = -1,
    MaskDouble = 0,
    MaskDoubleWithDoubleTail = 1,
    MaskDoubleWithLeftTail = 2,
    MaskDoubleWithRightTail = 3,
    MaskNeighborAtLeft = 4,
    MaskNeighborAtLeftWithTail = 5,
    MaskNeighborAtRight = 6,
    MaskNeighborAtRightWithTail = 7,
    MaskSingle = 8,
}

/// <summary>Puts a piece on every grid corner that touches a playable cell.</summary>
public sealed class BoardBackgroundSystem : SystemBase<IBoardBackgroundSystem>, IBoardBackgroundSystem
{
    /// <summary>From a corner to the four cells around it, in the order of the bits of a border id.</summary>
    public static readonly IReadOnlyList<Vector2Int> BorderKernel = [new(-1, 0), new(0, 0), new(-1, -1), new(0, -1)];

    private readonly List<BoardBackgroundMonoView> _pieces = [];
    private Node? _borderRoot;

    /// <summary>Which of the four cells around a grid corner are playable, one bit each.</summary>
    public static int CalculateBorderId(IGameBoard board, int x, int y) => BorderKernel
        .Select((offset, bit) => board.GetCell(new BoardCoordinate(x, y) + offset) is { IsGameArea: true } ? 1 << bit : 0).Sum();

    public override void Activate()
    {
        var board = Session.Board;
        _borderRoot = board.View.Node.Add(new Node("Border Root"));
        for (var x = board.Width; x >= 0; x--)
        {
            for (var y = board.Height; y >= 0; y--)
            {
                AddPiece(new BoardCoordinate(x, y), _borderRoot);
            }
        }

        _borderRoot.Add(BoardTray.Paint([.. _pieces.SelectMany(piece => piece.Tile)], board));
        Session.SessionScene.SpawnMask.Path = Mask.PathOf(_pieces.SelectMany(piece => piece.MaskShape));
    }

    public override void Dispose()
    {
        base.Dispose();
        _pieces.ForEach(piece => PoolManager.SafeReleaseObject(PoolKey.BoardBackground, piece));
        _pieces.Clear();
        _borderRoot?.Destroy();
        _borderRoot = null;
    }

    private void AddPiece(BoardCoordinate corner, Node root)
    {
        var borderId = CalculateBorderId(Session.Board, corner.X, corner.Y);
        if (borderId != 0)
        {
            var piece = root.Add(PoolManager.Instance.GetGameObject<BoardBackgroundMonoView>(PoolKey.BoardBackground));
            piece.Name = $"background_{corner.X}_{corner.Y}";
            piece.Initialize(corner, borderId, GetMaskType(corner.Down));
            _pieces.Add(piece);
        }
    }

    private bool IsPlayable(BoardCoordinate at) => Session.Board.GetCell(at) is { IsGameArea: true };

    private BorderMaskType GetMaskType(BoardCoordinate at) => Session.Board.GetCell(at) is not { CanSpawn: true }
        ? BorderMaskType.None
        : (IsPlayable(at.UpLeft), IsPlayable(at.Left), IsPlayable(at.UpRight), IsPlayable(at.Right)) switch
        {
            (true, _, true, _) => BorderMaskType.MaskDoubleWithDoubleTail,
            (true, _, _, true) => BorderMaskType.MaskDoubleWithLeftTail,
            (true, _, _, _) => BorderMaskType.MaskNeighborAtLeftWithTail,
            (_, true, true, _) => BorderMaskType.MaskDoubleWithRightTail,
            (_, true, _, true) => BorderMaskType.MaskDouble,
            (_, true, _, _) => BorderMaskType.MaskNeighborAtLeft,
            (_, _, true, _) => BorderMaskType.MaskNeighborAtRightWithTail,
            (_, _, _, true) => BorderMaskType.MaskNeighborAtRight,
            _ => BorderMaskType.MaskSingle,
        };
}
