/*
 * Gives board cells integer positions with value equality, steps to neighbours, distances and sort
 * orders. Nothing here knows the size of the board, so a step can lead off it, as Down does from
 * row 0, and the caller has to check the result. Positions are BoardCoordinate and offsets are
 * Vector2Int: a position plus a step gives a position, while one position minus another gives a
 * step.
 */
namespace Kelbrine.Gameplay;

/// <summary>A position on the board: X is the column from the left, Y the row from the bottom.</summary>
public readonly record struct BoardCoordinate(int X, int Y)
{
    /// <summary>Right, down, left, up: the order in which board searches visit neighbours.</summary>
    public static readonly Vector2Int[] FourNeighbours = [new(1, 0), new(0, -1), new(-1, 0), new(0, 1)];

    public static readonly Vector2Int[] EightNeighbours =
        [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    public static BoardCoordinate Zero => default;

    public BoardCoordinate Up => new(X, Y + 1);
    public BoardCoordinate Down => new(X, Y - 1);
    public BoardCoordinate Left => new(X - 1, Y);
    public BoardCoordinate Right => new(X + 1, Y);
    public BoardCoordinate UpLeft => new(X - 1, Y + 1);
    public BoardCoordinate UpRight => new(X + 1, Y + 1);
    public BoardCoordinate DownLeft => new(X - 1, Y - 1);
    public BoardCoordinate DownRight => new(X + 1, Y - 1);
    public Vector2 Vector2 => new(X, Y);
    public Vector2Int Vector2Int => new(X, Y);

    public static BoardCoordinate operator +(BoardCoordinate a, Vector2Int step) => new(a.X + step.X, a.Y + step.Y);

    public static BoardCoordinate operator -(BoardCoordinate a, Vector2Int step) => new(a.X - step.X, a.Y - step.Y);

    public static Vector2Int operator -(BoardCoordinate a, BoardCoordinate b) => new(a.X - b.X, a.Y - b.Y);

    public static bool operator ==(BoardCoordinate a, Vector2Int b) => a.Equals(b);

    public static bool operator !=(BoardCoordinate a, Vector2Int b) => !a.Equals(b);

    /// <summary>
    /// True for exactly one step along one axis: (0, -1) sums to 1, but (0, 0) gives 0 and the
    /// diagonal (1, 1) gives 2.
    /// </summary>
    public static bool IsNeighbour(Vector2Int delta) => Math.Abs(delta.X) + Math.Abs(delta.Y) == 1;

    public static int CompareBottomUpThenLeftToRight(BoardCoordinate a, BoardCoordinate b) =>
        a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X);

    /// <summary>
    /// Swapping the operands reverses the rows only; X still ascends, so (1, 2) comes before (3,
    /// 2), and both before (0, 1).
    /// </summary>
    public static int CompareTopDownThenLeftToRight(BoardCoordinate a, BoardCoordinate b) =>
        a.Y != b.Y ? b.Y.CompareTo(a.Y) : a.X.CompareTo(b.X);

    public bool Equals(int x, int y) => X == x && Y == y;

    public bool Equals(Vector2Int vector) => Equals(vector.X, vector.Y);

    /// <summary>
    /// A diagonal step counts as one: (0, 0) to (2, 3) is 3 here and 5 by Manhattan distance.
    /// </summary>
    public int DistanceChebyshev(BoardCoordinate other) => Math.Max(Math.Abs(X - other.X), Math.Abs(Y - other.Y));

    public int DistanceManhattan(BoardCoordinate other) => Math.Abs(X - other.X) + Math.Abs(Y - other.Y);

    public float DistanceEuclidean(BoardCoordinate other) => (Vector2 - other.Vector2).Length();

    public bool IsOnSameRow(BoardCoordinate other) => Y == other.Y;

    public bool IsOnSameColumn(BoardCoordinate other) => X == other.X;

    public bool IsOnSameRowOrColumn(BoardCoordinate other) => X == other.X || Y == other.Y;

    public bool IsNeighbour(BoardCoordinate other) => IsNeighbour(this - other);

    /// <summary>
    /// Unique on a board of up to 1000 columns: (3, 2) gives 2003. Beyond that (1000, 0) and (0, 1)
    /// collide, which costs only speed, since equality compares both parts.
    /// </summary>
    public override int GetHashCode() => X + Y * 1000;

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
