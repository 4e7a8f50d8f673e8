using System.Diagnostics.CodeAnalysis;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A fixed-size map from the cells of one board to values, enumerated row by row from the bottom.</summary>
public sealed class CellDictionary<T>(int width, int height) where T : class
{
    private readonly T?[] _values = new T?[width * height];

    /// <summary>A map with a value for every cell of the board.</summary>
    public CellDictionary(IGameBoard board, Func<T> create) : this(board.Width, board.Height)
    {
        foreach (var cell in board)
        {
            Add(cell, create());
        }
    }

    public T? this[ICell cell] => _values[SlotOf(cell)];

    /// <summary>The same lookup without going through the interface, for the loops that walk the board every frame.</summary>
    public T? this[Cell cell] => _values[SlotOf(cell)];

    public void Add(ICell cell, T payload) => _values[SlotOf(cell)] = payload;

    public void Remove(ICell cell) => _values[SlotOf(cell)] = null;

    public bool ContainsKey(ICell cell) => TryGetValue(cell, out _);

    public bool ContainsKey(Cell cell)
    {
        var slot = SlotOf(cell);
        return slot >= 0 && slot < _values.Length && _values[slot] is not null;
    }

    public bool TryGetValue(ICell cell, [NotNullWhen(true)] out T? value)
    {
        var slot = SlotOf(cell);
        value = slot >= 0 && slot < _values.Length ? _values[slot] : null;
        return value is not null;
    }

    public void Clear() => Array.Clear(_values);

    public Enumerator GetEnumerator() => new(_values);

    private int SlotOf(ICell cell) => cell.Coordinate.X + cell.Coordinate.Y * width;

    private int SlotOf(Cell cell)
    {
        var at = cell.Coordinate;
        return at.X + at.Y * width;
    }

    /// <summary>Walks the stored values without allocating.</summary>
    public struct Enumerator(T?[] values)
    {
        private int _slot = -1;

        public readonly T Current => values[_slot]!;

        public bool MoveNext()
        {
            do
            {
                _slot++;
            }
            while (_slot < values.Length && values[_slot] is null);

            return _slot < values.Length;
        }
    }
}

/// <summary>Helpers for maps of per-cell locks.</summary>
public static class CellLockExtensions
{
    /// <summary>Gives every bin back to the pool and empties the map.</summary>
    public static void ReleaseAll(this CellDictionary<LockBin> bins)
    {
        foreach (var bin in bins)
        {
            LockBin.Release(bin);
        }

        bins.Clear();
    }
}
