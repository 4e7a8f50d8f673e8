using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>One kind of fall lock on every cell: against new moves, and optionally against moves under way too.</summary>
internal sealed class CellFallLocks(IGameBoard board, string kind)
{
    // A cell is seldom held by more than a few effects at once; the room is made with the level, not in its frames.
    private const int HoldRoom = 4;

    private readonly CellDictionary<LockBin> _newMoves = new(board, () => new LockBin(HoldRoom));
    private readonly CellDictionary<LockBin> _currentMoves = new(board, () => new LockBin(HoldRoom));

    public int HoldCount { get; private set; }

    public bool StopsNewMove(Cell cell) => HoldCount > 0 && _newMoves[cell]!;

    public bool StopsCurrentMove(ICell cell) => _currentMoves[cell]!;

    public void Lock(string key, ICell cell, bool lockCurrent)
    {
        _newMoves[cell]!.Increase(key);
        HoldCount++;
        if (lockCurrent)
        {
            _currentMoves[cell]!.Increase(key);
        }
    }

    public void Unlock(string key, ICell cell, bool unlockCurrent)
    {
        _newMoves[cell]!.Decrease(key);
        HoldCount--;
        if (unlockCurrent)
        {
            _currentMoves[cell]!.Decrease(key);
        }
    }

    public IEnumerable<string> Describe() =>
        from cell in board
        from key in _newMoves[cell]!.GetLocks().Union(_currentMoves[cell]!.GetLocks())
        select $"{kind} lock {key} on {cell.Coordinate}";
}

/// <summary>Everything that other systems hold against the fall.</summary>
internal sealed class FallLocks(IGameBoard board)
{
    public KeyedLocks<IContainer> Containers { get; } = new();
    public CellFallLocks Receive { get; } = new(board, "receive");
    public CellFallLocks ReceiveDiagonal { get; } = new(board, "diagonal receive");
    public CellFallLocks Leave { get; } = new(board, "leave");

    public bool IsAnyHeld => !Containers.IsEmpty || Receive.HoldCount + ReceiveDiagonal.HoldCount + Leave.HoldCount > 0;

    public IEnumerable<string> Describe() =>
        [.. Containers.Describe("fall lock", held => held.Coordinate), .. Receive.Describe(),
            .. ReceiveDiagonal.Describe(), .. Leave.Describe()];
}
