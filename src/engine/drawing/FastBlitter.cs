using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

/// <summary>
/// Draws images straight into a canvas in memory, eight pixels at a time. The library's general code takes about ten times
/// as long for an image that is scaled, turned or tinted, which is too slow for a board full of flying shards. Whatever
/// this cannot do (masks, layers, other processors, the GPU) it leaves to the library.
/// <para>
/// What it is asked to draw is kept as jobs until the pixels are needed: before the library draws on them, and at the end of
/// the frame. A frame with much to draw then shares it out by bands of rows between the cores, each band doing every job in
/// order, so that the picture is the same as if it were drawn on one.
/// </para>
/// </summary>
internal static unsafe partial class FastBlitter
{
    // A round picture is looked up by distance from its middle out to a limit.
    private const int MostSteps = 1 << 16;

    // Below about a window's worth of pixels of work, waking the helpers costs more than it saves: they wake late, and the
    // thread that asked then yields while it waits for their last bands. A screen at rest, whose few small patches are done
    // on one thread in well under a millisecond, would pay for that in every frame.
    internal const long SharedFromPixels = 512 * 1024;

    // A frame that changes this many of the window's pixels or more, as a scrolling list does, wakes the helpers as soon as
    // that is known, while its items are still listed: they are awake by the time its pixels are, and then this much work
    // is worth sharing.
    internal const long RousedFromPixels = 128 * 1024;

    // The bands are many times as many as the threads, so that one that holds a blast's heaviest rows does not hold up the
    // others for long: a blast's rings, shards and flash crowd into a few rows around its middle.
    private const int BandRows = 32;

    // The most pixels of work that this thread does alone under what the library draws mid-frame: about what the portrait
    // of the board's goals needs under its round frame in a blast, a small share of what a round of sharing costs.
    private const long MostDrawnWithin = 64 * 1024;

    private static readonly List<BlitJob> Jobs = [];

    // The jobs, or the parts of them, that are still to be done once some have been done within a part of the window.
    private static readonly List<BlitJob> Rest = [];
    private static readonly Action<int> DrawBand = band => DoJobs(band * BandRows, (band + 1) * BandRows);
    private static Shading[] _shadings = new Shading[256];
    private static int _shadingCount;
    private static uint[] _rings = new uint[4096];
    private static int _ringsUsed;
    private static long _work;
    private static BlitTarget _window;
    private static bool _isRoused;

    /// <summary>Who a frame with much to draw is shared out with.</summary>
    public static Crew Helpers { get; set; } = Crew.Drawing;

    /// <summary>
    /// Whether what the library draws in the middle of a frame has only the jobs under it done first, rather than all of them;
    /// only a test that holds the two to the same pixels turns it off.
    /// </summary>
    internal static bool DrawsAroundTheLibrary { get; set; } = true;

    /// <summary>How many pixels of work a frame has before it is shared out.</summary>
    internal static long SharedFrom { get; set; } = SharedFromPixels;

    /// <summary>How many pixels of work are shared out now: fewer while the helpers are awake.</summary>
    private static long ShareFrom => _isRoused ? Math.Min(SharedFrom, RousedFromPixels) : SharedFrom;

    /// <summary>The rectangles to draw in, which must not overlap; null while the library has to do the drawing.</summary>
    public static List<SKRectI>? Clip { get; set; }

    /// <summary>The pixels that the jobs draw into: the window's, or for a while those of a <see cref="KeptPicture"/>.</summary>
    internal static BlitTarget Target
    {
        get => _window;
        set
        {
            Finish();
            _window = value;
        }
    }

    /// <summary>
    /// Answers whether the canvas is one that can be drawn into. Jobs still kept for another surface, as a frame that failed
    /// half way leaves them, are dropped undone: that surface, or the pictures that they read, may be gone by now.
    /// </summary>
    public static bool Aim(SKCanvas canvas)
    {
        var surface = canvas.Surface;
        if (surface != _window.Surface)
        {
            Drop();
        }

        Finish();
        using var pixmap = Avx2.IsSupported && canvas.Context is null ? surface?.PeekPixels() : null;
        var fits = pixmap is not null && pixmap.ColorType == SKImageInfo.PlatformColorType;
        _window = fits ? new BlitTarget((uint*)pixmap!.GetPixels(), pixmap.RowBytes / sizeof(uint), pixmap.Height, surface) : default;
        return fits;
    }

    /// <summary>
    /// Wakes the helpers for a frame that changes this many pixels, if that is many; until <see cref="Calm"/>, less work is
    /// shared out.
    /// </summary>
    public static void Rouse(long changedPixels)
    {
        if (changedPixels >= RousedFromPixels && Helpers.CanShare && !_isRoused)
        {
            Helpers.Rouse();
            _isRoused = true;
        }
    }

    /// <summary>Lets the helpers that <see cref="Rouse"/> woke sleep, at the end of the frame.</summary>
    public static void Calm()
    {
        if (_isRoused)
        {
            Helpers.Calm();
            _isRoused = false;
        }
    }

    /// <summary>Does the jobs kept so far. Whatever reads or draws on the canvas in another way must call this first.</summary>
    public static void Finish()
    {
        try
        {
            MakeCopies();

            // Pixels whose surface has been disposed may have been freed: nothing is drawn into them.
            if (Jobs.Count == 0 || _window.IsGone)
            {
                return;
            }

            LeaveOutCovered();
            var bands = (_window.Height + BandRows - 1) / BandRows;
            if (_work < ShareFrom || !Helpers.CanShare || bands < 2)
            {
                DoJobs(0, _window.Height);
            }
            else
            {
                Helpers.Run(DrawBand, bands);
            }
        }
        finally
        {
            Drop();
        }
    }

    /// <summary>
    /// Does the parts of the jobs kept so far that lie within these window pixels, for the library to draw there next and
    /// nowhere else. The rest waits for the frame's other jobs, so that a small shape that the library draws in the middle
    /// of a blast does not make the frame share its pixels out twice: whatever lies outside is drawn in the same order
    /// either way, and what lies inside is drawn before the library draws over it.
    /// </summary>
    /// <param name="window">Where the library will draw, with Y down, as bounds are.</param>
    public static void FinishWithin(in Rect window)
    {
        // A few pixels around the bounds take the library's smoothed edges, and a lane more the ends of padded copies.
        const float Edge = 2;
        var area = SKRectI.Intersect(
            new SKRectI(
                (int)MathF.Floor(window.Min.X - Edge),
                (int)MathF.Floor(window.Min.Y - Edge),
                (int)MathF.Ceiling(window.Max.X + Edge),
                (int)MathF.Ceiling(window.Max.Y + Edge)),
            new SKRectI(0, 0, _window.Stride, _window.Height));
        // Work too little to be shared out is done on this thread either way, now as well as later; and each part left
        // would be looked at again by the next shape that the library draws, as on a screen of many round panels.
        if (Jobs.Count == 0 || _window.IsGone || !DrawsAroundTheLibrary || _work < ShareFrom || !Helpers.CanShare
            || !float.IsFinite(window.X + window.Y + window.Width + window.Height))
        {
            Finish();
            return;
        }

        // Where much lies under it, the jobs are shared out whole instead, as a long trail across a blast would make this
        // thread alone draw a large part of the frame.
        long within = 0;
        foreach (ref readonly var job in CollectionsMarshal.AsSpan(Jobs))
        {
            if (SKRectI.Intersect(job.Area, area) is { IsEmpty: false } inside)
            {
                within += (long)inside.Width * inside.Height;
            }
        }

        if (within > MostDrawnWithin)
        {
            Finish();
            return;
        }

        MakeCopies();
        if (area.IsEmpty)
        {
            return;
        }

        Rest.Clear();
        fixed (uint* rings = _rings)
        {
            foreach (ref readonly var job in CollectionsMarshal.AsSpan(Jobs))
            {
                if (SKRectI.Intersect(job.Area, area) is not { IsEmpty: false } inside)
                {
                    Rest.Add(job);
                    continue;
                }

                // The part within is drawn now, and the parts above, below and to either side of it are kept, in its place.
                var whole = job.Area;
                var part = job;
                part.Area = inside;
                BlitLoops.Run(_window, part, _shadings[job.Shading], rings, inside.Top, inside.Bottom);
                _work -= (long)inside.Width * inside.Height;
                KeepPart(job, new SKRectI(whole.Left, whole.Top, whole.Right, inside.Top));
                KeepPart(job, new SKRectI(whole.Left, inside.Top, inside.Left, inside.Bottom));
                KeepPart(job, new SKRectI(inside.Right, inside.Top, whole.Right, inside.Bottom));
                KeepPart(job, new SKRectI(whole.Left, inside.Bottom, whole.Right, whole.Bottom));
            }
        }

        Jobs.Clear();
        Jobs.AddRange(Rest);
        Rest.Clear();
    }

    private static void KeepPart(in BlitJob job, SKRectI area)
    {
        if (!area.IsEmpty)
        {
            Rest.Add(job);
            CollectionsMarshal.AsSpan(Rest)[^1].Area = area;
        }
    }

    /// <summary>Forgets the jobs kept so far, undone.</summary>
    private static void Drop()
    {
        // The copies waiting to be made are kept past the frame, so they are made even where the jobs are dropped.
        MakeCopies();

        // A picture whose every rectangle was clipped away leaves a shading, or colours, and no job.
        (_work, _shadingCount, _ringsUsed) = (0, 0, 0);
        Jobs.Clear();
    }

    /// <summary>Does the jobs kept so far if any of them reads these pixels, which are about to be freed.</summary>
    public static void FinishReading(nint pixels)
    {
        foreach (ref readonly var making in CollectionsMarshal.AsSpan(Makings))
        {
            if ((making.Job.Source == pixels || (nint)making.Target == pixels) && pixels != 0)
            {
                MakeCopies();
                break;
            }
        }

        foreach (ref readonly var job in CollectionsMarshal.AsSpan(Jobs))
        {
            if (job.Source == pixels && pixels != 0)
            {
                Finish();
                break;
            }
        }

        ForgetRuns(pixels);
    }

    /// <param name="image">What to draw.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    /// <param name="look">Its colours.</param>
    /// <param name="isSmooth">Whether to blend between pixels, at three times the cost.</param>
    /// <param name="mayRound">
    /// Whether an upright picture may be copied at its size and place rounded to whole pixels, and a large fleeting one at
    /// its size rounded to a few.
    /// </param>
    /// <param name="keeps">Where the picture's sampled pixels are kept while it is drawn again at the same place, if anywhere.</param>
    /// <param name="maySnap">
    /// Whether a picture on the move that is kept may be laid at the nearest of the places that <see cref="SampledCopy"/>
    /// keeps copies at, rather than exactly where it is.
    /// </param>
    /// <param name="isOpaque">Whether the part of it within <see cref="Clip"/> is known to be opaque, though not all of it is.</param>
    public static bool TryDraw(
        Bitmap image,
        Matrix3x2 toWindow,
        in ImageLook look,
        bool isSmooth,
        bool mayRound = false,
        SampledCopy? keeps = null,
        bool maySnap = false,
        bool isOpaque = false)
    {
        if (Clip is null || image.Pixels == 0 || look.IsGreyed || look.Blend == Blend.Erase)
        {
            return false;
        }

        // A breathing or turning part is laid where its copies are kept, a tenth of a pixel from where it truly is at most.
        var isTurning = maySnap && isSmooth && !mayRound && keeps is not null && keeps.TryTurn(image, ref toWindow);
        var snaps = maySnap && !isTurning && isSmooth && !mayRound && keeps is not null
            && toWindow != Matrix3x2.CreateTranslation(Vector2.Round(toWindow.Translation));
        if (snaps)
        {
            toWindow = SampledCopy.Snap(image, toWindow);
        }

        if (keeps is not null)
        {
            keeps.WasSnapped = isTurning || snaps;
        }

        if (image.Content.IsEmpty)
        {
            return true;
        }

        // A copy is looked up before the placement is inverted, which only sampling needs: a particle is nearly always copied.
        var isShifted = toWindow == Matrix3x2.CreateTranslation(Vector2.Round(toWindow.Translation));
        if (!isShifted && !isSmooth && TurnedCopies.TryFind(image, toWindow, isLoose: mayRound, out var turned, out var corner))
        {
            Place(turned, corner, look);
            return true;
        }

        if (!isShifted && isSmooth && mayRound && TurnedCopies.TryFindScaled(image, toWindow, out var scaled, out corner))
        {
            Place(scaled, corner, look);
            return true;
        }

        if (!Matrix3x2.Invert(toWindow, out var toImage))
        {
            return true;
        }

        var content = Reach(image);
        var bounds = new Rect(content.Left, content.Top, content.Width, content.Height).Transform(toWindow);
        var job = new BlitJob(isShifted ? BlitKind.Copy : BlitKind.Sample, default, 0)
        {
            Source = image.Pixels,
            Width = image.Width,
            Height = image.Height,
            IsOpaque = image.IsOpaque || isOpaque,
            IsSmooth = isSmooth,
            ShiftX = (int)toImage.M31,
            ShiftY = (int)toImage.M32,
            Content = content,
            ToImage = toImage,
            Radius = image.Radius,
            OriginX = (int)MathF.Floor(bounds.Left),
        };

        if (!isShifted && keeps is not null && WithinWindow(bounds) is { IsEmpty: false } whole
            && keeps.TryUse(image, toWindow, job with { Area = whole }, isTurning, snaps, out var kept, out corner))
        {
            Place(kept, corner, look);
            return true;
        }

        var (shading, runs) = (AddShading(look), isShifted && !job.IsOpaque ? OpaqueRuns(image) : 0);
        foreach (var clip in Clip)
        {
            var (left, right) = ((int)Math.Max(clip.Left, bounds.Left), (int)MathF.Ceiling(Math.Min(clip.Right, bounds.Right)));
            var (top, bottom) = ((int)Math.Max(clip.Top, bounds.Bottom), (int)MathF.Ceiling(Math.Min(clip.Bottom, bounds.Top)));
            if (left >= right || top >= bottom)
            {
                continue;
            }

            // Filled in where it lies among the frame's jobs: a particle's draw is mostly this, and a job is large to copy.
            ref var part = ref Next(job.What, new SKRectI(left, top, right, bottom), shading);
            (part.Source, part.Width, part.Height, part.IsOpaque, part.IsSmooth) = (job.Source, job.Width, job.Height, job.IsOpaque, isSmooth);
            (part.ShiftX, part.ShiftY, part.Content, part.ToImage) = (job.ShiftX, job.ShiftY, content, toImage);
            (part.Radius, part.OriginX) = (job.Radius, job.OriginX);
            part.Covered = IsUnderPictures && job.What == BlitKind.Copy && job.IsOpaque ? (nint)_covered : 0;
            part.Runs = runs;
        }

        return true;
    }

    /// <summary>
    /// Copies an image with its top left pixel at a whole pixel of the window, each row's opaque run as it is and the rest
    /// laid over what is behind it: the same pixels as <see cref="TryDraw"/> lays, without the blending where it changes
    /// nothing.
    /// </summary>
    /// <param name="image">What to copy.</param>
    /// <param name="corner">Where its top left pixel goes, in window pixels.</param>
    /// <param name="runs">For each row of the image, the columns from which and up to which it is opaque.</param>
    public static bool TryCopy(Bitmap image, Vector2 corner, int* runs)
    {
        if (Clip is null || image.Pixels == 0)
        {
            return false;
        }

        var (left, top, reach, shading) = ((int)corner.X, (int)corner.Y, Reach(image), -1);
        var bounds = SKRectI.Create(left + reach.Left, top + reach.Top, reach.Width, reach.Height);
        if (image.Content.IsEmpty || bounds.IsEmpty)
        {
            return true;
        }

        foreach (ref readonly var clip in CollectionsMarshal.AsSpan(Clip))
        {
            if (SKRectI.Intersect(clip, bounds) is { IsEmpty: false } area)
            {
                shading = shading < 0 ? AddShading(new ImageLook(Rgba.White)) : shading;
                ref var job = ref Next(BlitKind.Copy, area, shading);
                (job.Source, job.Width, job.Height, job.IsOpaque) = (image.Pixels, image.Width, image.Height, image.IsOpaque);
                (job.ShiftX, job.ShiftY, job.Runs) = (-left, -top, (nint)runs);
            }
        }

        return true;
    }

    /// <summary>The whole pixels that a drawing's bounds touch, within the window; rows with Y down, as the bounds have.</summary>
    private static SKRectI WithinWindow(in Rect bounds) => SKRectI.Intersect(
        new SKRectI((int)MathF.Floor(bounds.Left), (int)MathF.Floor(bounds.Bottom), (int)MathF.Ceiling(bounds.Right), (int)MathF.Ceiling(bounds.Top)),
        new SKRectI(0, 0, _window.Stride, _window.Height));

    private static int AddShading(in ImageLook look)
    {
        if (_shadingCount == _shadings.Length)
        {
            Array.Resize(ref _shadings, _shadings.Length * 2);
        }

        _shadings[_shadingCount] = new Shading(look);
        return _shadingCount++;
    }

    private static void Add(in BlitJob job) => Next(job.What, job.Area, job.Shading) = job;

    /// <summary>A new job at the end of the frame's, to be filled in where it lies rather than copied there.</summary>
    private static ref BlitJob Next(BlitKind what, SKRectI area, int shading)
    {
        var count = Jobs.Count;
        CollectionsMarshal.SetCount(Jobs, count + 1);
        ref var job = ref CollectionsMarshal.AsSpan(Jobs)[count];

        // Cleared where it lies: a job made aside and copied in would cost a frame of many particles a copy each.
        job = default;
        (job.What, job.Area, job.Shading) = (what, area, shading);
        _work += (long)area.Width * area.Height;
        return ref job;
    }

    /// <summary>Adds a round job for each clip rectangle, over the rows of it that the job's outer circle reaches.</summary>
    private static void AddAround(BlitJob job)
    {
        var (center, outer) = (job.Center, job.Outer);
        foreach (var clip in Clip!)
        {
            var (top, bottom) = (Math.Max(clip.Top, (int)(center.Y - outer) - 1), Math.Min(clip.Bottom, (int)(center.Y + outer) + 2));
            if (top < bottom)
            {
                job.Area = new SKRectI(clip.Left, top, clip.Right, bottom);
                Add(job);
            }
        }
    }

    /// <summary>Lays a turned copy with its top left pixel at <paramref name="corner"/>.</summary>
    private static void Place(in TurnedCopies.Copy copy, Vector2 corner, in ImageLook look)
    {
        var (left, top, shading) = ((int)corner.X, (int)corner.Y, -1);
        var (right, bottom) = (left + copy.Width, top + copy.Height);
        foreach (ref readonly var clip in CollectionsMarshal.AsSpan(Clip))
        {
            var (from, to) = (Math.Max(left, clip.Left), Math.Min(right, clip.Right));
            var (over, under) = (Math.Max(top, clip.Top), Math.Min(bottom, clip.Bottom));
            if (from < to && over < under)
            {
                shading = shading < 0 ? AddShading(look) : shading;
                ref var job = ref Next(BlitKind.CopyPadded, new SKRectI(from, over, to, under), shading);
                (job.Source, job.Width, job.ShiftX, job.ShiftY) = (copy.Pixels, copy.Stride, -left, -top);
            }
        }
    }

    /// <summary>Does, in order, the part of every job that lies from row <paramref name="top"/> up to <paramref name="bottom"/>.</summary>
    private static void DoJobs(int top, int bottom)
    {
        fixed (uint* rings = _rings)
        {
            foreach (ref readonly var job in CollectionsMarshal.AsSpan(Jobs))
            {
                BlitLoops.Run(_window, job, _shadings[job.Shading], rings, top, bottom);
            }
        }
    }

    /// <summary>The image's content and a pixel beyond it, which smoothing blends with the content's edge.</summary>
    public static SKRectI Reach(Bitmap image) =>
        SKRectI.Intersect(SKRectI.Inflate(image.Content, 1, 1), SKRectI.Create(image.Width, image.Height));
}
