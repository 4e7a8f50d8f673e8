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
/// <para>
/// A picture that turns on the spot and comes back onto itself after a share of a turn, such as rays behind a prize, is
/// drawn at the nearest of a set of angles close enough that its rim is never more than an eighth of a pixel from where
/// it truly is, as a held part may be; each angle is then sampled once, and the turning rays are copied from then on.
/// </para>
/// <para>Each sprite keeps one of these for where it was last drawn, which tells when a new place is worth a copy.</para>
/// </summary>
internal sealed unsafe class SampledCopy
{
    /// <summary>A larger picture is sampled each time: it rarely holds still while something over it moves.</summary>
    public const int LargestArea = 256 * 256;

    /// <summary>
    /// The pixels that all the copies together may hold, about 16 MB: room for every place that the home screen's breathing
    /// figures pass through and every angle of the rays behind its goal, which half as much would not keep.
    /// </summary>
    private const long MostPixels = 4 << 20;

    /// <summary>
    /// The most pixels that the copies of one turning picture at all its angles may take, about 6 MB: the rays behind the
    /// goal of the home screen fit, larger ones are sampled at each angle as they pass.
    /// </summary>
    private const long MostTurningPixels = 3 << 19;

    /// <summary>From one angle to the next, the rim of a turning picture moves by this many pixels.</summary>
    private const float RimStep = 1f / 4;

    // Where a turning picture's middle lies and how large it is, to these shares of a pixel, so that each angle has a
    // single place though the matrices that bring it there differ in their last bits from one frame to the next.
    private const float Places = 256;
    private const float Scales = 4096;

    /// <summary>The places that <see cref="Snap"/> rounds to, in steps of a share of a pixel.</summary>
    private const float Lattice = 16;

    /// <summary>More copies than the home screen keeps, so that the table never grows at rest.</summary>
    private const int UsualCount = 4096;

    /// <summary>When the room runs out, copies that have not been drawn for this many frames go first, then fresher ones.</summary>
    private static readonly int[] SheddingAges = [600, 300, 150, 60, 2];

    /// <summary>
    /// For how many frames a sprite lays the copy that it last laid without looking it up, which is also how often its use
    /// is noted: far less than a copy may go unused before it is freed, so a trim frees none that a sprite lays. Only when
    /// the room runs out may one go that was laid in the last few frames, to be made again when it is next laid.
    /// </summary>
    private const int UsesUnnoted = 30;

    private static readonly Dictionary<Place, Pixels> Kept = [];
    private static long _held;

    // Counts the copies freed, so that a sprite tells whether the copy that it last laid may be gone.
    private static int _dropped;

    private Bitmap? _image;
    private Matrix3x2 _toWindow;
    private bool _isSmooth;
    private bool _wasDrawnAgain;
    private Vector2 _middle;

    // The copy that the sprite last laid, and where, as long as no copy has been freed since; and when its use was noted.
    private (Place Place, nint Start, int Stride, int Dropped, int Noted)? _last;

    /// <summary>The picture that the sprite last laid at one of the angles of <see cref="TryTurn"/>; null if it did not.</summary>
    public Bitmap? Turned { get; private set; }

    /// <summary>Whether the sprite was last laid at the nearest place that copies are kept at, rather than exactly.</summary>
    public bool WasSnapped { get; set; }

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
    /// <param name="isTurning">Whether the picture is placed at one of the angles of <see cref="TryTurn"/>.</param>
    /// <param name="isSnapped">Whether it is on the move, laid at the nearest of the places of <see cref="Snap"/>.</param>
    public bool TryUse(
        Bitmap image,
        in Matrix3x2 toWindow,
        in BlitJob job,
        bool isTurning,
        bool isSnapped,
        out TurnedCopies.Copy copy,
        out Vector2 corner)
    {
        (copy, corner) = (default, default);
        var makes = true;
        if (image != _image || toWindow != _toWindow || job.IsSmooth != _isSmooth)
        {
            // A picture on the move that only slides, as a creeping cloud or crab does, comes back to the same shares of a pixel
            // again and again, whole pixels further on: those copies are worth making at once.
            makes = _wasDrawnAgain || isTurning
                || (isSnapped && image == _image && job.IsSmooth == _isSmooth && IsSlid(toWindow, _toWindow));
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

        // A copy of a picture on the move is kept for its place within a pixel, and serves wherever it lies whole pixels away.
        // One at rest is sampled exactly where it is.
        var shift = isSnapped ? (X: (int)MathF.Floor(toWindow.M31), Y: (int)MathF.Floor(toWindow.M32)) : default;
        var within = toWindow with { M31 = toWindow.M31 - shift.X, M32 = toWindow.M32 - shift.Y };
        var place = new Place(image, within, job.IsSmooth, Moved(box, -shift.X, -shift.Y));

        // A part held where it was, drawn again for what moved over it, lays the very copy that it laid before: the table's
        // memory, cold after the frame's sleep, is not read for it.
        if (_last is var (lastPlace, start, stride, dropped, noted) && dropped == _dropped && Renderer.Frame - noted < UsesUnnoted
            && lastPlace == place)
        {
            copy = new TurnedCopies.Copy(start, box.Width, box.Height, stride, default);
            corner = new Vector2(box.Left, box.Top);
            return true;
        }

        ref var kept = ref CollectionsMarshal.GetValueRefOrNullRef(Kept, place);
        if (Unsafe.IsNullRef(ref kept))
        {
            var length = Stride(box) * (box.Height + 1);
            var toImage = job.ToImage;
            if (!makes || length > MostPixels / 4 || (isSnapped && !Matrix3x2.Invert(within, out toImage)))
            {
                return false;
            }

            if (_held + length > MostPixels || Kept.Count >= UsualCount)
            {
                Shed(MostPixels * 3 / 4, UsualCount * 3 / 4);
            }

            Kept.Add(place, Make(isSnapped ? job with { Area = place.Box, ToImage = toImage, OriginX = job.OriginX - shift.X } : job));
            kept = ref CollectionsMarshal.GetValueRefOrNullRef(Kept, place);
        }

        kept.LastUse = Renderer.Frame;
        _last = (place, kept.Start, kept.Stride, _dropped, Renderer.Frame);
        copy = new TurnedCopies.Copy(kept.Start, box.Width, box.Height, kept.Stride, default);
        corner = new Vector2(box.Left, box.Top);
        return true;
    }

    /// <summary>
    /// Places a smooth picture that turns on the spot, and that comes back onto itself after a share of a turn, at the
    /// nearest of the angles that it is copied at, and answers whether it did. One that also moves, grows, slants or has
    /// too large a set of copies is left as it is.
    /// </summary>
    /// <param name="image">What is drawn.</param>
    /// <param name="toWindow">From the image's pixels to the window's, replaced by the nearest angle's.</param>
    public bool TryTurn(Bitmap image, ref Matrix3x2 toWindow)
    {
        var (wasMiddle, middle) = (_middle, MiddleOf(image, toWindow));
        _middle = middle;
        var isTurned = middle == wasMiddle && TurnOnTheSpot(image, ref toWindow);
        Turned = isTurned ? image : null;
        return isTurned;
    }

    /// <summary>
    /// Where the picture that was last laid at one of its angles would be laid now by <paramref name="toWindow"/>, if it is
    /// still turning on the spot: a turn that rounds to the same angle lays the same pixels.
    /// </summary>
    /// <param name="toWindow">From the pixels of <see cref="Turned"/> to the window's, replaced by the nearest angle's.</param>
    public bool WouldTurn(ref Matrix3x2 toWindow) =>
        Turned is { } image && MiddleOf(image, toWindow) == _middle && TurnOnTheSpot(image, ref toWindow);

    private static Vector2 MiddleOf(Bitmap image, in Matrix3x2 toWindow) =>
        Vector2.Round(Vector2.Transform(new Vector2(image.Width, image.Height) / 2, toWindow) * Places) / Places;

    private static bool TurnOnTheSpot(Bitmap image, ref Matrix3x2 toWindow)
    {
        var (across, down) = (new Vector2(toWindow.M11, toWindow.M12), new Vector2(toWindow.M21, toWindow.M22));
        var scale = across.Length();
        var (cross, dot) = ((across.X * down.Y) - (across.Y * down.X), Vector2.Dot(across, down));
        var (center, middle) = (new Vector2(image.Width, image.Height) / 2, MiddleOf(image, toWindow));
        var side = (int)MathF.Ceiling(2 * image.Radius * scale) + 3;
        if (image.Turns < 2 || cross <= 0 || MathF.Abs(dot) > 1e-3f * cross || MathF.Abs(down.Length() - scale) > 1e-3f * scale)
        {
            return false;
        }

        // Enough angles that the rim moves by a step from one to the next, and a whole number of them in each share of
        // the turn that brings the picture back onto itself.
        var turns = image.Turns;
        var angles = (int)MathF.Ceiling(MathF.Tau * image.Radius * scale / RimStep / turns) * turns;
        if ((long)(angles / turns) * side * side > MostTurningPixels)
        {
            return false;
        }

        var distinct = angles / turns;
        var turn = (int)MathF.Round(MathF.Atan2(across.Y, across.X) / MathF.Tau * angles);
        var (sin, cos) = MathF.SinCos(((turn % distinct) + distinct) % distinct * MathF.Tau / angles);
        var size = MathF.Round(scale * Scales) / Scales;
        (across, down) = (new Vector2(cos, sin) * size, new Vector2(-sin, cos) * size);
        var shift = middle - (center.X * across) - (center.Y * down);
        toWindow = new Matrix3x2(across.X, across.Y, down.X, down.Y, shift.X, shift.Y);
        return true;
    }

    /// <summary>
    /// Rounds where a scaled or turned picture is laid to a lattice of places and sizes, fine enough that none of its pixels
    /// lands more than a tenth of a pixel from where it truly would, as little as a held part lags behind. A part that
    /// breathes then passes through the same few places in every breath, and finds its copies there.
    /// </summary>
    /// <param name="image">What is drawn.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    public static Matrix3x2 Snap(Bitmap image, in Matrix3x2 toWindow)
    {
        // The steps are powers of two, so that a place rounds to the very same bits in every frame that comes back to it: a
        // step of the matrix moves a far corner of the picture by a thirty-second of a pixel at most, and the corner at its
        // origin moves by a sixteenth.
        var scale = MathF.Pow(2, MathF.Ceiling(MathF.Log2(Lattice * 2 * (image.Width + image.Height))));
        return new Matrix3x2(
            MathF.Round(toWindow.M11 * scale) / scale,
            MathF.Round(toWindow.M12 * scale) / scale,
            MathF.Round(toWindow.M21 * scale) / scale,
            MathF.Round(toWindow.M22 * scale) / scale,
            MathF.Round(toWindow.M31 * Lattice) / Lattice,
            MathF.Round(toWindow.M32 * Lattice) / Lattice);
    }

    /// <summary>Forgets where the sprite was drawn, as when it is no longer shown; its copies stay for others.</summary>
    public void Release() => (_image, _wasDrawnAgain, _last, Turned) = (null, false, null, null);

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
        _dropped++;
        try
        {
            FastBlitter.FinishReading(kept.Start);
        }
        finally
        {
            NativeMemory.Free((void*)kept.Start);
        }
    }

    // Whether a placement is another moved without growing, turning or slanting.
    private static bool IsSlid(in Matrix3x2 now, in Matrix3x2 was) =>
        now.M11 == was.M11 && now.M12 == was.M12 && now.M21 == was.M21 && now.M22 == was.M22;

    private static SKRectI Moved(SKRectI box, int x, int y) => new(box.Left + x, box.Top + y, box.Right + x, box.Bottom + y);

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
