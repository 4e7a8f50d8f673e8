using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

/// <summary>
/// Small fleeting pictures turned to one of a set of angles and scaled to a rounded size ahead of drawing, so that a spinning
/// shard is copied instead of sampled pixel by pixel, which costs several times as much on processors that gather slowly. A
/// copy is sampled as the picture itself would have been, the first time that it is wanted, and kept while it goes on being
/// drawn; tint, flash, alpha and blend are still laid on as it is copied, so one copy serves every colour.
/// <para>
/// An upright picture that grows or shrinks quickly, such as a cube that pops, is kept in the same way at whole-pixel sizes,
/// sampled smoothly, so that the cubes of one colour popping across the board share their copies.
/// </para>
/// </summary>
internal static unsafe class TurnedCopies
{
    /// <summary>
    /// Across a picture whose content spans more pixels than this on screen, from corner to corner, the steps between angles
    /// would show at the most angles kept for each size, so it is sampled as it is.
    /// </summary>
    public const float LargestSpan = 48;

    /// <summary>
    /// A larger picture whose size may be rounded, such as a particle whose size is drawn at random, is still copied up to
    /// this span, at more angles and at sizes rounded to <see cref="CoarseStep"/>: it is copied far oftener than made.
    /// </summary>
    public const float LargestLooseSpan = 96;

    /// <summary>Beyond <see cref="LargestSpan"/>, spans are rounded to this many pixels, so that few sizes serve a spread.</summary>
    private const float CoarseStep = 4;

    /// <summary>An upright copy is kept up to this many pixels a side; a larger picture is sampled as it is.</summary>
    public const int LargestSide = 128;

    /// <summary>From one angle to the next, a picture's corners move by about this many pixels.</summary>
    private const float CornerStep = 2;

    /// <summary>Below this many pixels, a whole pixel more or less would change a picture's size by too much.</summary>
    private const float FineBelow = 12;

    private const int Lanes = 8;
    private const int FewestAngles = 8;
    private const int MostAngles = 48;
    private const int MostLooseAngles = 160;

    /// <summary>The number of angles that marks an upright copy, sampled smoothly.</summary>
    private const int Upright = 0;

    // The rooms that copies are kept in.
    private const int Turned = 0;
    private const int UprightRoom = 1;
    private const int Large = 2;

    /// <summary>
    /// More copies than a board-wide blast keeps, some six or seven thousand in all three rooms, so that the table never
    /// grows in the middle of play.
    /// </summary>
    private const int UsualCount = 8192;

    /// <summary>
    /// The room for turned copies, for upright ones and for large turned ones, in pixels: about 16 MB for the sizes and
    /// angles of the shards and stars of a board-wide blast, 8 MB for the sizes of the cubes that pop in it, and 8 MB for
    /// the ring of large stars that crosses the board. Each has room of its own, so that the popping cubes never push
    /// out the shards of the same blast, which would have to be made again in the next frames.
    /// </summary>
    private static readonly long[] MostPixels = [4 << 20, 2 << 20, 2 << 20];

    /// <summary>When the room runs out, copies that have not been drawn for this many frames go first, then fresher ones.</summary>
    private static readonly int[] SheddingAges = [600, 60, 10, 1];

    private static readonly Table Made = new();
    private static readonly long[] Pixels = new long[3];

    /// <summary>How many copies are kept.</summary>
    internal static int Count => Made.Count;

    /// <summary>
    /// The copy to draw in place of <paramref name="image"/> placed by <paramref name="toWindow"/>, with where its top left
    /// pixel goes; false for a picture that is mirrored, slanted or too large, which must be sampled.
    /// </summary>
    /// <param name="image">What to draw.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    /// <param name="isLoose">Whether a large picture's size may be rounded to <see cref="CoarseStep"/>.</param>
    /// <param name="copy">The copy.</param>
    /// <param name="corner">Where its top left pixel goes.</param>
    public static bool TryFind(Bitmap image, in Matrix3x2 toWindow, bool isLoose, out Copy copy, out Vector2 corner)
    {
        (copy, corner) = (default, default);
        var (across, down) = (new Vector2(toWindow.M11, toWindow.M12), new Vector2(toWindow.M21, toWindow.M22));
        var (scaleX, scaleY) = (across.Length(), down.Length());
        var (cross, dot) = ((across.X * down.Y) - (across.Y * down.X), Vector2.Dot(across, down));
        var span = new Vector2(image.Content.Width * scaleX, image.Content.Height * scaleY).Length();
        var isLarge = span > LargestSpan;
        if (cross <= 0 || MathF.Abs(dot) > 1e-3f * cross || span > (isLoose ? LargestLooseSpan : LargestSpan))
        {
            return false;
        }

        // The number of angles follows from the rounded size, so that each size has one set of them; a picture that comes
        // back onto itself after a share of a turn has that share of them.
        var coarse = isLarge ? MathF.Round(span / CoarseStep) * CoarseStep / span : 1;
        var (width, height) = (HalvesOf(scaleX * coarse * image.Width), HalvesOf(scaleY * coarse * image.Height));
        var rounded = new Vector2(image.Content.Width * width / 2f / image.Width, image.Content.Height * height / 2f / image.Height).Length();
        var angles = (int)Math.Clamp(MathF.Ceiling(MathF.PI * rounded / CornerStep), FewestAngles, isLarge ? MostLooseAngles : MostAngles);
        angles = (angles + image.Turns - 1) / image.Turns * image.Turns;
        var (turn, distinct) = ((int)MathF.Round(MathF.Atan2(toWindow.M12, toWindow.M11) / MathF.Tau * angles), angles / image.Turns);
        var made = Use(new Key(image, width, height, (turn % distinct + distinct) % distinct, angles, isLarge ? Large : Turned));
        (copy, corner) = (made, Vector2.Round(Vector2.Transform(image.Pivot, toWindow) - made.Middle));
        return true;
    }

    /// <summary>
    /// The copy to draw in place of <paramref name="image"/> placed upright by <paramref name="toWindow"/>, with both its
    /// edges rounded to whole pixels, and where its top left pixel goes; false for a picture that is turned, mirrored or
    /// too large.
    /// </summary>
    public static bool TryFindScaled(Bitmap image, in Matrix3x2 toWindow, out Copy copy, out Vector2 corner)
    {
        (copy, corner) = (default, default);
        if (toWindow is not { M12: 0, M21: 0, M11: > 0, M22: > 0 })
        {
            return false;
        }

        var topLeft = Vector2.Round(toWindow.Translation);
        var size = Vector2.Round(toWindow.Translation + new Vector2(image.Width * toWindow.M11, image.Height * toWindow.M22)) - topLeft;
        if (size.X < 1 || size.Y < 1 || size.X > LargestSide || size.Y > LargestSide)
        {
            return false;
        }

        var made = Use(new Key(image, 2 * (int)size.X, 2 * (int)size.Y, 0, Upright, UprightRoom));
        (copy, corner) = (made, Vector2.Round(topLeft + size / 2 - made.Middle));
        return true;
    }

    /// <summary>Makes room for the usual number of copies ahead of play, so that the first spin of a shard allocates nothing.</summary>
    internal static void Reserve() => Made.Reserve(UsualCount);

    /// <summary>Frees up to <paramref name="most"/> of the copies that have not been drawn since the given frame.</summary>
    /// <returns>Whether none is left.</returns>
    internal static bool Trim(int unusedSince, int most = int.MaxValue) => DropUnused(unusedSince, room: null, most);

    private static bool DropUnused(int unusedSince, int? room, int most)
    {
        for (var at = 0; at < Made.Capacity; at++)
        {
            ref readonly var slot = ref Made.At(at);
            if (slot.Key.Image is not null && slot.Copy.LastUse < unusedSince && (room is null || slot.Key.Room == room))
            {
                if (most-- == 0)
                {
                    return false;
                }

                // Another copy may have moved into the place of the one dropped, so the place is looked at again.
                Drop(at--);
            }
        }

        return true;
    }

    /// <summary>A size in half pixels, rounded to whole ones from <see cref="FineBelow"/> up.</summary>
    private static int HalvesOf(float pixels) =>
        pixels < FineBelow ? Math.Max(1, (int)MathF.Round(pixels * 2)) : 2 * (int)MathF.Round(pixels);

    private static Vector2 MiddleOf(Bitmap image) => new Vector2(image.Width, image.Height) / 2;

    /// <summary>The copy for a key, made if there is none, and marked as drawn in this frame.</summary>
    private static Copy Use(in Key key)
    {
        ref var made = ref Made.Find(key, out var exists);
        var room = key.Room;
        if (!exists)
        {
            try
            {
                made = Make(key);
            }
            catch
            {
                Made.Remove(key);
                throw;
            }

            Pixels[room] += made.Stride * made.Height;
        }

        made.LastUse = Renderer.Frame;
        var copy = made;
        if (Pixels[room] > MostPixels[room])
        {
            Shed(room, MostPixels[room] * 3 / 4);
        }

        return copy;
    }

    private static Copy Make(in Key key)
    {
        var image = key.Image;
        var placement = Matrix3x2.CreateScale(key.Width / 2f / image.Width, key.Height / 2f / image.Height)
            * (key.Angles == Upright ? Matrix3x2.Identity : Matrix3x2.CreateRotation(key.Turn * MathF.Tau / key.Angles));
        var content = FastBlitter.Reach(image);
        var bounds = new Rect(content.Left, content.Top, content.Width, content.Height).Transform(placement);
        var origin = new Vector2(MathF.Floor(bounds.Left), MathF.Floor(bounds.Bottom));
        var (width, height) = ((int)MathF.Ceiling(bounds.Right - origin.X), (int)MathF.Ceiling(bounds.Top - origin.Y));
        placement.Translation = -origin;

        // Rows are padded to whole runs of lanes, and a run more follows the last, so that copying never reads past the end.
        var stride = (width + Lanes - 1) / Lanes * Lanes;
        var pixels = (uint*)NativeMemory.AllocZeroed((nuint)(stride * (height + 1)), sizeof(uint));
        FastBlitter.Render(image, placement, pixels, stride, height, isSmooth: key.Angles == Upright);
        var pivot = key.Angles == Upright ? MiddleOf(image) : image.Pivot;
        return new Copy((nint)pixels, width, height, stride, Vector2.Transform(pivot, placement));
    }

    /// <summary>
    /// Drops the copies of a room drawn longest ago until at most <paramref name="pixels"/> of it are kept, sparing this
    /// frame's.
    /// </summary>
    private static void Shed(int room, long pixels)
    {
        foreach (var age in SheddingAges)
        {
            DropUnused(Renderer.Frame - age + 1, room, int.MaxValue);
            if (Pixels[room] <= pixels)
            {
                return;
            }
        }
    }

    private static void Drop(int at)
    {
        var (key, copy) = (Made.At(at).Key, Made.At(at).Copy);
        Made.RemoveAt(at);
        Pixels[key.Room] -= copy.Stride * copy.Height;
        try
        {
            FastBlitter.FinishReading(copy.Pixels);
        }
        finally
        {
            NativeMemory.Free((void*)copy.Pixels);
        }
    }

    /// <summary>Pixels of its own, premultiplied, in rows of <see cref="Stride"/>.</summary>
    internal struct Copy(nint pixels, int width, int height, int stride, Vector2 middle)
    {
        public readonly nint Pixels = pixels;
        public readonly int Width = width;
        public readonly int Height = height;

        /// <summary>Pixels from the start of one row to the next.</summary>
        public readonly int Stride = stride;

        /// <summary>Where the picture's pivot lies in the copy.</summary>
        public readonly Vector2 Middle = middle;

        public int LastUse;
    }

    /// <summary>
    /// The picture, its size in half pixels, its angle as a share of a full turn, or <see cref="Upright"/>, and the room
    /// that it is kept in.
    /// </summary>
    private readonly record struct Key(Bitmap Image, int Width, int Height, int Turn, int Angles, int Room)
    {
        public bool Matches(in Key other) => ReferenceEquals(Image, other.Image) && Width == other.Width && Height == other.Height
            && Turn == other.Turn && Angles == other.Angles && Room == other.Room;

        public int Hash()
        {
            var code = (ulong)(uint)Width | (ulong)(uint)Height << 16 | (ulong)(uint)Turn << 32 | (ulong)(uint)Angles << 44 | (ulong)(uint)Room << 56;
            return (int)(((code ^ ((ulong)(uint)RuntimeHelpers.GetHashCode(Image) << 24)) * 0x9E3779B97F4A7C15) >> 33);
        }
    }

    private struct Slot
    {
        public Key Key;
        public Copy Copy;
    }

    /// <summary>
    /// The copies by picture, size and angle, side by side with their keys in one array, found from a hash by the next free
    /// place: a particle's copy is then found with one read of memory, where a dictionary reads its buckets and then its
    /// entries, and the frame's pixels have pushed both out of the cache since the last frame. A free place has no picture.
    /// </summary>
    private sealed class Table
    {
        private Slot[] _slots = new Slot[64];

        public int Count { get; private set; }

        /// <summary>The number of places, of which <see cref="At"/> reads any.</summary>
        public int Capacity => _slots.Length;

        public ref Slot At(int at) => ref _slots[at];

        /// <summary>Makes room for this many copies, so that adding them allocates nothing.</summary>
        public void Reserve(int count)
        {
            if (count * 2 > _slots.Length)
            {
                Resize((int)BitOperations.RoundUpToPowerOf2((uint)count * 2));
            }
        }

        /// <summary>The copy kept for a key, or a new place for it, which the caller fills.</summary>
        public ref Copy Find(in Key key, out bool exists)
        {
            if ((Count + 1) * 2 > _slots.Length)
            {
                Resize(_slots.Length * 2);
            }

            var mask = _slots.Length - 1;
            for (var at = key.Hash() & mask; ; at = (at + 1) & mask)
            {
                ref var slot = ref _slots[at];
                if (slot.Key.Image is null)
                {
                    (slot.Key, slot.Copy, exists) = (key, default, false);
                    Count++;
                    return ref slot.Copy;
                }

                if (slot.Key.Matches(key))
                {
                    exists = true;
                    return ref slot.Copy;
                }
            }
        }

        public void Remove(in Key key)
        {
            var mask = _slots.Length - 1;
            for (var at = key.Hash() & mask; _slots[at].Key.Image is not null; at = (at + 1) & mask)
            {
                if (_slots[at].Key.Matches(key))
                {
                    RemoveAt(at);
                    return;
                }
            }
        }

        /// <summary>
        /// Frees a place, and moves back into it each later copy of the same run that would otherwise no longer be found
        /// from its hash.
        /// </summary>
        public void RemoveAt(int at)
        {
            var mask = _slots.Length - 1;
            var hole = at;
            for (var next = (hole + 1) & mask; _slots[next].Key.Image is not null; next = (next + 1) & mask)
            {
                var home = _slots[next].Key.Hash() & mask;

                // It stays where it is if its hash points between the hole and it, going round the end.
                if (((next - home) & mask) >= ((next - hole) & mask))
                {
                    _slots[hole] = _slots[next];
                    hole = next;
                }
            }

            _slots[hole] = default;
            Count--;
        }

        private void Resize(int capacity)
        {
            var old = _slots;
            (_slots, Count) = (new Slot[capacity], 0);
            foreach (ref readonly var slot in old.AsSpan())
            {
                if (slot.Key.Image is not null)
                {
                    Find(slot.Key, out _) = slot.Copy;
                }
            }
        }
    }
}
