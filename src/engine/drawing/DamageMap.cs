using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Finds the parts of the window that look different from the last frame. Everything drawn tells its bounds and a hash of
/// its look, in drawing order. While the same number of things are drawn as in the last frame, only the tiles that one whose
/// bounds or look changed touches, where it was or where it is, need work. Otherwise each thing mixes its look into the
/// tiles that it touches, in drawing order, for this frame's list and the last one's, and a tile whose hash is unchanged
/// needs none.
/// </summary>
internal sealed class DamageMap
{
    private const int Tile = 8;

    // Beyond this share, clipping to many scattered rectangles costs more than it saves. A few large ones, such as the
    // window of a scrolling list between a header and a footer that stay, still save the rest of the window.
    private const float MostlyDamaged = 0.6f;
    private const int FewRects = 4;

    // Beyond this share, even a few rectangles save too little.
    private const float NearlyAllDamaged = 0.9f;

    private readonly SKRegion _region = new();
    private List<(Rect Pixels, int Look)> _previous = [];
    private List<(Rect Pixels, int Look)> _current = [];
    private long[] _hashes = [];
    private long[] _earlierHashes = [];
    private bool[] _isDamaged = [];

    // Whether a row holds a changed tile, so that the rows that hold none are passed over.
    private bool[] _isRowDamaged = [];
    private int _damaged;
    private int _seed;
    private int _earlierSeed;
    private int _columns;
    private int _rows;
    private bool _isNewGrid;

    // Whether the hashes hold those of the list that is now the previous one, as the last frame mixed them: a frame in a
    // blast, where things come and go in every frame, then mixes only its own list.
    private bool _hasPreviousHashes;
    private bool _isCurrentHashed;
    private bool _isWhole;
    private bool _isMostly;
    private int[] _above = [];
    private int[] _here = [];

    /// <summary>What has changed, cut to the screen, as rectangles that do not overlap.</summary>
    public List<SKRectI> Rects { get; } = [];

    /// <summary>About how many pixels have changed, in whole tiles.</summary>
    public long ChangedPixels => (long)_damaged * Tile * Tile;

    /// <summary>Whether the whole window is drawn again, its margin too.</summary>
    public bool IsWhole => _isWhole;

    /// <param name="seed">A hash of whatever changes the whole picture.</param>
    public void Begin(int seed)
    {
        (_columns, _rows) = ((int)Screen.WindowSize.X / Tile + 1, (int)Screen.WindowSize.Y / Tile + 1);
        _isNewGrid = _isDamaged.Length != _columns * _rows || _isRowDamaged.Length != _rows;
        if (_isNewGrid)
        {
            (_hashes, _earlierHashes, _isDamaged) = (new long[_columns * _rows], new long[_columns * _rows], new bool[_columns * _rows]);
            _isRowDamaged = new bool[_rows];

            // At most every other tile of a row begins a rectangle: the list never grows in a frame at rest.
            Rects.Capacity = Math.Max(Rects.Capacity, _columns * _rows / 2 + 1);
        }

        (_previous, _current, _earlierSeed, _seed) = (_current, _previous, _seed, seed);
        _current.Clear();
        (_hasPreviousHashes, _isCurrentHashed) = (_isCurrentHashed && !_isNewGrid, false);
    }

    public void Add(in Rect pixels, int look) => _current.Add((pixels, look));

    /// <summary>Whether anything has changed. Then the whole of a canvas that forgets its picture must be drawn again.</summary>
    public bool Measure(bool keepsPicture)
    {
        // Only a row that the last frame marked holds a changed tile: the rest are clear already.
        for (var row = 0; row < _isRowDamaged.Length; row++)
        {
            if (_isRowDamaged[row])
            {
                _isDamaged.AsSpan(row * _columns, _columns).Clear();
                _isRowDamaged[row] = false;
            }
        }

        _damaged = 0;
        if (_isNewGrid)
        {
            _isDamaged.AsSpan().Fill(true);
            _isRowDamaged.AsSpan().Fill(true);
            _damaged = _isDamaged.Length;
        }
        else if (_seed == _earlierSeed && _current.Count == _previous.Count)
        {
            for (var i = 0; i < _current.Count; i++)
            {
                if (_current[i] != _previous[i])
                {
                    MarkChanged(_current[i].Pixels);
                    MarkChanged(_previous[i].Pixels);
                }
            }
        }
        else
        {
            if (_hasPreviousHashes)
            {
                (_earlierHashes, _hashes) = (_hashes, _earlierHashes);
            }
            else
            {
                Hash(_previous, _earlierSeed, _earlierHashes);
            }

            Hash(_current, _seed, _hashes);
            _isCurrentHashed = true;
            Compare();
        }

        _isWhole = _damaged > _isDamaged.Length * NearlyAllDamaged || (_damaged > 0 && !keepsPicture);
        _isMostly = _damaged > _isDamaged.Length * MostlyDamaged;
        return _damaged > 0;
    }

    /// <summary>Marks the tiles whose hashes differ from the last frame's, a row at a time: a row that stands is passed over whole.</summary>
    private void Compare()
    {
        for (var row = 0; row < _rows; row++)
        {
            var hashes = _hashes.AsSpan(row * _columns, _columns);
            var earlier = _earlierHashes.AsSpan(row * _columns, _columns);
            if (hashes.SequenceEqual(earlier))
            {
                continue;
            }

            var tiles = _isDamaged.AsSpan(row * _columns, _columns);
            var damaged = 0;
            for (var column = 0; column < tiles.Length; column++)
            {
                var isDamaged = hashes[column] != earlier[column];
                tiles[column] = isDamaged;
                damaged += isDamaged ? 1 : 0;
            }

            _damaged += damaged;
            _isRowDamaged[row] = damaged > 0;
        }
    }

    /// <summary>Clips the canvas to what has changed.</summary>
    public void ClipToDamage(SKCanvas canvas)
    {
        Rects.Clear();
        if (_isWhole)
        {
            Mark(0, 0, _columns, _rows);
            return;
        }

        _region.SetEmpty();
        if (_above.Length != _columns + 1)
        {
            (_above, _here) = (new int[_columns + 1], new int[_columns + 1]);
        }

        // A run of tiles under one of the same columns lengthens its rectangle, so that a picture drawn across several
        // rows of tiles is set up once for each rectangle and not once for each row.
        _above.AsSpan().Fill(-1);
        var isAboveEmpty = true;
        for (var row = 0; row < _rows; row++)
        {
            if (!_isRowDamaged[row])
            {
                // A row with no run ends every rectangle above it.
                if (!isAboveEmpty)
                {
                    _above.AsSpan().Fill(-1);
                    isAboveEmpty = true;
                }

                continue;
            }

            isAboveEmpty = false;
            _here.AsSpan().Fill(-1);

            // The runs are found a span at a time: most rows of a scrolling list are one long run.
            var tiles = _isDamaged.AsSpan(row * _columns, _columns);
            for (var column = 0; column < _columns;)
            {
                var skipped = tiles[column..].IndexOf(true);
                if (skipped < 0)
                {
                    break;
                }

                var start = column + skipped;
                var end = tiles[start..].IndexOf(false) is var length and >= 0 ? start + length : _columns;
                var pixels = new SKRectI(start * Tile, row * Tile, end * Tile, (row + 1) * Tile);
                _here[start] = _above[start] >= 0 && Rects[_above[start]].Right == Clipped(pixels).Right
                    ? Lengthen(_above[start], pixels)
                    : Mark(start, row, end, row + 1);
                column = end;
            }

            (_above, _here) = (_here, _above);
        }

        if (_isMostly && Rects.Count > FewRects)
        {
            _isWhole = true;
            Rects.Clear();
            Mark(0, 0, _columns, _rows);
            return;
        }

        // The rectangles cover what the runs of tiles do, in far fewer pieces for the region to merge.
        foreach (var rect in Rects)
        {
            _region.Op(rect, SKRegionOperation.Union);
        }

        canvas.ClipRegion(_region);
    }

    public bool Touches(in Rect pixels)
    {
        var tiles = TilesOf(pixels);
        if (_isWhole)
        {
            return tiles.Width > 0 && tiles.Height > 0;
        }

        for (var row = tiles.Top; row < tiles.Bottom; row++)
        {
            if (_isRowDamaged[row] && _isDamaged.AsSpan(row * _columns + tiles.Left, tiles.Width).Contains(true))
            {
                return true;
            }
        }

        return false;
    }

    private int Mark(int left, int top, int right, int bottom)
    {
        Rects.Add(Clipped(new SKRectI(left * Tile, top * Tile, right * Tile, bottom * Tile)));
        return Rects.Count - 1;
    }

    private int Lengthen(int index, SKRectI below)
    {
        var rect = Rects[index];
        Rects[index] = rect with { Bottom = Clipped(below).Bottom };
        return index;
    }

    private static SKRectI Clipped(SKRectI pixels) =>
        SKRectI.Intersect(pixels, SKRectI.Create((int)Screen.Margin.X, (int)Screen.Margin.Y, Screen.Width, Screen.Height));

    /// <summary>Marks the tiles that a drawing's bounds touch as changed.</summary>
    private void MarkChanged(in Rect pixels)
    {
        var tiles = TilesOf(pixels);
        for (var row = tiles.Top; row < tiles.Bottom; row++)
        {
            // Counted and set a run at a time: a scrolling list moves most of what it draws in every frame.
            var run = _isDamaged.AsSpan(row * _columns + tiles.Left, tiles.Width);
            _damaged += run.Length - MemoryMarshal.Cast<bool, byte>(run).Count((byte)1);
            run.Fill(true);
            _isRowDamaged[row] |= tiles.Width > 0;
        }
    }

    /// <summary>Mixes the look of everything drawn, in order, into the tiles that it touches.</summary>
    private void Hash(List<(Rect Pixels, int Look)> drawn, int seed, long[] hashes)
    {
        hashes.AsSpan().Fill(seed);
        foreach (var (pixels, look) in drawn)
        {
            var tiles = TilesOf(pixels);
            for (var row = tiles.Top; row < tiles.Bottom; row++)
            {
                Mix(hashes.AsSpan(row * _columns + tiles.Left, tiles.Width), look);
            }
        }
    }

    /// <summary>Mixes a look into a run of tiles' hashes, four at a time where the processor can.</summary>
    private static void Mix(Span<long> hashes, int look)
    {
        const long Prime = 1_000_003;
        var i = 0;
        if (Avx2.IsSupported && hashes.Length >= Vector256<long>.Count)
        {
            // A hash times the prime, which fits in 32 bits, is its low half times the prime plus its high half times the
            // prime moved up 32 bits: two multiplications of 32 bits by 32, to the same 64 bits as one of 64 by 64.
            var (prime, added) = (Vector256.Create(Prime).AsUInt32(), Vector256.Create((long)look).AsUInt64());
            ref var first = ref MemoryMarshal.GetReference(hashes);
            for (; i <= hashes.Length - Vector256<long>.Count; i += Vector256<long>.Count)
            {
                var hash = Vector256.LoadUnsafe(ref first, (nuint)i).AsUInt64();
                var low = Avx2.Multiply(hash.AsUInt32(), prime);
                var high = Avx2.Multiply(Avx2.ShiftRightLogical(hash, 32).AsUInt32(), prime);
                (low + Avx2.ShiftLeftLogical(high, 32) + added).AsInt64().StoreUnsafe(ref first, (nuint)i);
            }
        }

        for (; i < hashes.Length; i++)
        {
            hashes[i] = hashes[i] * Prime + look;
        }
    }

    /// <summary>With room for smoothed and rounded edges.</summary>
    private SKRectI TilesOf(in Rect pixels)
    {
        if (!(pixels.Width > 0 && pixels.Height > 0))
        {
            return SKRectI.Empty;
        }

        var limit = new Vector2(_columns, _rows);
        var min = Vector2.Clamp((pixels.Min - new Vector2(2)) / Tile, Vector2.Zero, limit);
        var max = Vector2.Clamp((pixels.Max + new Vector2(2 + Tile)) / Tile, min, limit);
        return new SKRectI((int)min.X, (int)min.Y, (int)max.X, (int)max.Y);
    }
}
