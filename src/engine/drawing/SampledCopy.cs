using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

/// <summary>
/// What a picture that is scaled or turned on screen looked like where it was sampled, so that it is copied rather than
/// sampled again when it is drawn there once more. A figure that breathes is held where it was until it has moved by a
/// share of a pixel, but its parts overlap, so most of the frames that draw one of them are there for another that moved:
/// the held one is then copied from here, which costs a fraction of sampling it again. A breath also comes back, cycle
/// after cycle, to the very places that it passed through before, so the copies are kept for all sprites together, by
/// picture and place, and a part that comes back to a place finds its copy still there. Tint, flash, alpha and blend are
/// laid on as it is copied, as for <see cref="TurnedCopies"/>, so the copy is the very colours that sampling gives.
/// <para>Each sprite keeps one of these for where it was last drawn, which tells when a new place is worth a copy.</para>
/// </summary>
internal sealed unsafe class SampledCopy
{
    /// <summary>A larger picture is sampled each time: it rarely holds still while something over it moves.</summary>
    public const int LargestArea = 256 * 256;

    /// <summary>
    /// The pixels that all the copies together may hold, about 12 MB: the places that the home screen's figures pass
    /// through in some twenty seconds of breathing, more than any of their breaths lasts.
    /// </summary>
    private const long MostPixels = 3 << 20;

    /// <summary>More copies than the home screen keeps, so that the table never grows at rest.</summary>
    private const int UsualCount = 4096;

    /// <summary>When the room runs out, copies that have not been drawn for this many frames go first, then fresher ones.</summary>
    private static readonly int[] SheddingAges = [600, 120, 30, 2];

    private static readonly Dictionary<Place, Pixels> Kept = [];
    private static long _held;

    private Bitmap? _image;
    private Matrix3x2 _toWindow;
    private bool _isSmooth;
    private bool _wasDrawnAgain;

    /// <summary>How many pixels the copies hold.</summary>
    internal static long Held => _held;

    /// <summary>How many copies are kept.</summary>
    internal static int Count => Kept.Count;

    /// <summary>How many copies have been sampled since the start, for the tests.</summary>
    internal static int Made { get; private set; }

    /// <summary>
    /// The copy to lay in place of sampling <paramref name="image"/> placed by <paramref name="toWindow"/>. One that any
    /// sprite made at that place is used at once. Otherwise it is made on the second frame in a row that draws the picture
    /// at one place, so a picture that moves in every frame that draws it costs nothing more; once one place has been drawn
    /// again, the copy of the next is made as soon as it is drawn there, at little more than the cost of sampling it.
    /// </summary>
    /// <param name="image">What to draw.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    /// <param name="job">The sampling that drawing it would do, over the whole of what it covers in the window.</param>
    /// <param name="copy">The copy, whose top left pixel lies at <paramref name="corner"/>.</param>
    /// <param name="corner">Where the copy goes in the window.</param>
    public bool TryUse(Bitmap image, in Matrix3x2 toWindow, in BlitJob job, out TurnedCopies.Copy copy, out Vector2 corner)
    {
        (copy, corner) = (default, default);
        var makes = true;
        if (image != _image || toWindow != _toWindow || job.IsSmooth != _isSmooth)
        {
            makes = _wasDrawnAgain;
            (_image, _toWindow, _isSmooth, _wasDrawnAgain) = (image, toWindow, job.IsSmooth, false);
        }
        else
        {
            _wasDrawnAgain = true;
        }

        var box = job.Area;
        if (box.Width <= 0 || box.Height <= 0 || box.Width * box.Height > LargestArea)
        {
            return false;
        }

        var place = new Place(image, toWindow, job.IsSmooth, box);
        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(Kept, place);
        if (Unsafe.IsNullRef(ref kept))
        {
            var length = Stride(box) * (box.Height + 1);
            if (!makes || length > MostPixels / 4)
            {
                return false;
            }

            if (_held + length > MostPixels * 3 / 4 || Kept.Count >= UsualCount)
            {
                Shed(MostPixels / 2, UsualCount / 2);
            }

            Kept.Add(place, Make(job));
            kept = ref CollectionsMarshal.GetValueRefOrNullRef(Kept, place);
        }

        kept.LastUse = Renderer.Frame;
        copy = new TurnedCopies.Copy(kept.Start, box.Width, box.Height, kept.Stride, default);
        corner = new Vector2(box.Left, box.Top);
        return true;
    }

    /// <summary>Forgets where the sprite was drawn, as when it is no longer shown; its copies stay for others.</summary>
    public void Release() => (_image, _wasDrawnAgain) = (null, false);

    /// <summary>Makes room for the usual number of copies ahead of play, so that the first breaths allocate nothing.</summary>
    internal static void Reserve() => Kept.EnsureCapacity(UsualCount);

    /// <summary>Frees up to <paramref name="most"/> of the copies that have not been drawn since the given frame.</summary>
    /// <returns>Whether none is left.</returns>
    internal static bool Trim(int unusedSince, int most = int.MaxValue)
    {
        foreach (var (place, kept) in Kept)
        {
            if (kept.LastUse < unusedSince)
            {
                if (most-- == 0)
                {
                    return false;
                }

                Drop(place, kept);
            }
        }

        return true;
    }

    /// <summary>
    /// Drops the copies drawn longest ago until at most <paramref name="pixels"/> in <paramref name="count"/> copies are
    /// kept, sparing this frame's and the last one's.
    /// </summary>
    private static void Shed(long pixels, int count)
    {
        foreach (var age in SheddingAges)
        {
            Trim(Renderer.Frame - age + 1);
            if (_held <= pixels && Kept.Count <= count)
            {
                return;
            }
        }
    }

    private static void Drop(in Place place, in Pixels kept)
    {
        Kept.Remove(place);
        _held -= kept.Length;
        try
        {
            FastBlitter.FinishReading(kept.Start);
        }
        finally
        {
            NativeMemory.Free((void*)kept.Start);
        }
    }

    // Rows are padded to whole runs of lanes, and a run more follows the last, so that copying never reads past the end.
    private static int Stride(SKRectI box) => (box.Width + Lanes - 1) / Lanes * Lanes;

    private static Pixels Make(in BlitJob job)
    {
        var (box, stride) = (job.Area, Stride(job.Area));
        var length = stride * (box.Height + 1);
        var pixels = (uint*)NativeMemory.AllocZeroed((nuint)length, sizeof(uint));
        _held += length;
        Made++;

        // The copy's pixels stand where the window's would, so the sampling is done for the same places in the window.
        var origin = pixels - ((nint)box.Top * stride) - box.Left;
        BlitLoops.Run(new BlitTarget(origin, stride, box.Bottom), job, new Shading(new ImageLook(Rgba.White)), null, box.Top, box.Bottom);
        return new Pixels((nint)pixels, stride, length);
    }

    /// <summary>A picture, where it is laid in the window and how, and the window pixels that it covers there.</summary>
    private readonly record struct Place(Bitmap Image, Matrix3x2 ToWindow, bool IsSmooth, SKRectI Box);

    /// <summary>A copy's pixels, in rows of <see cref="Stride"/>, and the frame that last drew it.</summary>
    private struct Pixels(nint start, int stride, int length)
    {
        public readonly nint Start = start;
        public readonly int Stride = stride;
        public readonly int Length = length;
        public int LastUse;
    }
}
