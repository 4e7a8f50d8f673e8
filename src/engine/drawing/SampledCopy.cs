using System.Runtime.InteropServices;
using SkiaSharp;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

/// <summary>
/// What a picture that is scaled or turned on screen looked like where it was last sampled, kept by the sprite that draws
/// it. A figure that breathes is held where it was until it has moved by a share of a pixel, but its parts overlap, so
/// most of the frames that draw one of them are there for another that moved: the held one is then copied from here,
/// which costs a fraction of sampling it again. Tint, flash, alpha and blend are laid on as it is copied, as for
/// <see cref="TurnedCopies"/>, so the copy is the very colours that sampling gives.
/// </summary>
internal sealed unsafe class SampledCopy
{
    /// <summary>A larger picture is sampled each time: it rarely holds still while something over it moves.</summary>
    public const int LargestArea = 256 * 256;

    /// <summary>The pixels that all the copies together may hold; beyond it, a picture is sampled each time.</summary>
    private const long MostPixels = 4 << 20;

    private static long _held;

    private Bitmap? _image;
    private Matrix3x2 _toWindow;
    private bool _isSmooth;
    private uint* _pixels;
    private int _capacity;
    private bool _isMade;
    private bool _wasDrawnAgain;
    private SKRectI _box;
    private int _stride;

    /// <summary>How many pixels the copies of all sprites hold.</summary>
    internal static long Held => _held;

    /// <summary>
    /// The copy to lay in place of sampling <paramref name="image"/> placed by <paramref name="toWindow"/>. It is made on the
    /// second frame in a row that draws the picture at one place, so a picture that moves in every frame that draws it
    /// costs nothing more; once one place has been drawn again, the copy of the next is made as soon as it is drawn there,
    /// at little more than the cost of sampling it.
    /// </summary>
    /// <param name="image">What to draw.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    /// <param name="job">The sampling that drawing it would do, over the whole of what it covers in the window.</param>
    /// <param name="copy">The copy, whose top left pixel lies at <paramref name="corner"/>.</param>
    /// <param name="corner">Where the copy goes in the window.</param>
    public bool TryUse(Bitmap image, in Matrix3x2 toWindow, in BlitJob job, out TurnedCopies.Copy copy, out Vector2 corner)
    {
        (copy, corner) = (default, default);
        if (image != _image || toWindow != _toWindow || job.IsSmooth != _isSmooth)
        {
            var makesNow = _wasDrawnAgain;
            (_image, _toWindow, _isSmooth, _isMade, _wasDrawnAgain) = (image, toWindow, job.IsSmooth, false, false);
            if (!makesNow)
            {
                return false;
            }
        }
        else
        {
            _wasDrawnAgain = true;
        }

        if (!_isMade && !Make(job))
        {
            return false;
        }

        _isMade = true;
        copy = new TurnedCopies.Copy((nint)_pixels, _box.Width, _box.Height, _stride, default);
        corner = new Vector2(_box.Left, _box.Top);
        return true;
    }

    /// <summary>Lets the pixels go, as when the sprite is no longer shown.</summary>
    public void Release()
    {
        Free();
        (_image, _isMade, _wasDrawnAgain) = (null, false, false);
    }

    private void Free()
    {
        if (_pixels is not null)
        {
            FastBlitter.FinishReading((nint)_pixels);
            NativeMemory.Free(_pixels);
            _held -= _capacity;
            _pixels = null;
            _capacity = 0;
        }
    }

    private bool Make(in BlitJob job)
    {
        var box = job.Area;
        if (box.Width <= 0 || box.Height <= 0 || box.Width * box.Height > LargestArea)
        {
            return false;
        }

        // Rows are padded to whole runs of lanes, and a run more follows the last, so that copying never reads past the end.
        var stride = (box.Width + Lanes - 1) / Lanes * Lanes;
        var length = stride * (box.Height + 1);
        if (_capacity < length)
        {
            // A breathing part grows and shrinks by a pixel or two: room to spare keeps it from ever needing new pixels.
            var room = (int)BitOperations.RoundUpToPowerOf2((uint)length);
            if (_held - _capacity + room > MostPixels)
            {
                return false;
            }

            Free();
            _pixels = (uint*)NativeMemory.AllocZeroed((nuint)room, sizeof(uint));
            _capacity = room;
            _held += room;
        }
        else
        {
            FastBlitter.FinishReading((nint)_pixels);
            new Span<uint>(_pixels, length).Clear();
        }

        // The copy's pixels stand where the window's would, so the sampling is done for the same places in the window.
        (_stride, _box) = (stride, box);
        var origin = _pixels - ((nint)box.Top * stride) - box.Left;
        BlitLoops.Run(new BlitTarget(origin, stride, box.Bottom), job, new Shading(new ImageLook(Rgba.White)), null, box.Top, box.Bottom);
        return true;
    }
}
