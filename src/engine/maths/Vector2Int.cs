/*
 * Does grid arithmetic in whole numbers, compares by value, and passes as a float vector wherever
 * one is expected, with Y pointing up.
 */
namespace Kelbrine.Engine;

/// <summary>A step or a size on a grid.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    /// <summary>
    /// Exact up to 16,777,216 either side of zero; beyond that a float skips some whole numbers.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2Int operator -(Vector2Int v) => new(-v.X, -v.Y);

    public static Vector2Int operator *(Vector2Int v, int factor) => new(v.X * factor, v.Y * factor);

    /// <summary>
    /// Replaces the record's own text, and reads the same in every culture.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
