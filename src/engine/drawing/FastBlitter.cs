using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
internal static unsafe class FastBlitter
{
    // A round picture is looked up by distance from its middle in steps of this share of a window pixel, out to a limit.
    private const int StepsPerPixel = 4;
    private const int MostSteps = 1 << 16;

    // Below this many pixels of work, waking the helpers costs more than it saves.
    private const long SharedFrom = 128 * 1024;

    // The bands are a few times as many as the threads, so that one that holds a blast's heaviest rows does not hold up the
    // others for long.
    private const int BandRows = 64;

    private static readonly List<Job> Jobs = [];
    private static readonly Action<int> DrawBand = band => DoJobs(band * BandRows, (band + 1) * BandRows);
    private static Shading[] _shadings = new Shading[256];
    private static int _shadingCount;
    private static uint[] _rings = new uint[4096];
    private static int _ringsUsed;
    private static long _work;
    private static Target _window;

    private enum Kind
    {
        Copy,
        CopyPadded,
        Sample,
        Ring,
        Round,
    }

    /// <summary>Who a frame with much to draw is shared out with.</summary>
    public static Crew Helpers { get; set; } = Crew.Drawing;

    /// <summary>The rectangles to draw in, which must not overlap; null while the library has to do the drawing.</summary>
    public static List<SKRectI>? Clip { get; set; }

    /// <summary>Answers whether the canvas is one that can be drawn into.</summary>
    public static bool Aim(SKCanvas canvas)
    {
        Finish();
        using var pixmap = Avx2.IsSupported && canvas.Context is null ? canvas.Surface?.PeekPixels() : null;
        var fits = pixmap is not null && pixmap.ColorType == SKImageInfo.PlatformColorType;
        _window = fits ? new Target((uint*)pixmap!.GetPixels(), pixmap.RowBytes / sizeof(uint), pixmap.Height) : default;
        return fits;
    }

    /// <summary>Does the jobs kept so far. Whatever reads or draws on the canvas in another way must call this first.</summary>
    public static void Finish()
    {
        if (Jobs.Count == 0)
        {
            return;
        }

        try
        {
            var bands = (_window.Height + BandRows - 1) / BandRows;
            if (_work < SharedFrom || !Helpers.CanShare || bands < 2)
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
            (_work, _shadingCount, _ringsUsed) = (0, 0, 0);
            Jobs.Clear();
        }
    }

    /// <param name="image">What to draw.</param>
    /// <param name="toWindow">From the image's pixels to the window's.</param>
    /// <param name="look">Its colours.</param>
    /// <param name="isSmooth">Whether to blend between pixels, at three times the cost.</param>
    /// <param name="mayRound">
    /// Whether an upright picture may be copied at its size and place rounded to whole pixels, and a large fleeting one at
    /// its size rounded to a few.
    /// </param>
    public static bool TryDraw(Bitmap image, in Matrix3x2 toWindow, in ImageLook look, bool isSmooth, bool mayRound = false)
    {
        if (Clip is null || image.Pixels == 0 || look.IsGreyed || look.Blend == Blend.Erase)
        {
            return false;
        }

        if (!Matrix3x2.Invert(toWindow, out var toImage))
        {
            return true;
        }

        if (image.Content.IsEmpty)
        {
            return true;
        }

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

        var content = Reach(image);
        var bounds = new Rect(content.Left, content.Top, content.Width, content.Height).Transform(toWindow);
        var shading = AddShading(look);
        foreach (var clip in Clip)
        {
            var (left, right) = ((int)Math.Max(clip.Left, bounds.Left), (int)MathF.Ceiling(Math.Min(clip.Right, bounds.Right)));
            var (top, bottom) = ((int)Math.Max(clip.Top, bounds.Bottom), (int)MathF.Ceiling(Math.Min(clip.Bottom, bounds.Top)));
            if (left >= right || top >= bottom)
            {
                continue;
            }

            var job = new Job(isShifted ? Kind.Copy : Kind.Sample, new SKRectI(left, top, right, bottom), shading)
            {
                Source = image.Pixels,
                Width = image.Width,
                Height = image.Height,
                IsOpaque = image.IsOpaque,
                IsSmooth = isSmooth,
                ShiftX = (int)toImage.M31,
                ShiftY = (int)toImage.M32,
                Content = content,
                ToImage = toImage,
                Radius = image.Radius,
            };
            Add(job);
        }

        return true;
    }

    /// <summary>Draws an image into clear pixels of its own, for <see cref="TurnedCopies"/>, at once.</summary>
    /// <param name="image">What to draw.</param>
    /// <param name="toTarget">From the image's pixels to those of the target.</param>
    /// <param name="target">The pixels, in rows of <paramref name="width"/>.</param>
    /// <param name="width">The target's width.</param>
    /// <param name="height">Its height.</param>
    /// <param name="isSmooth">Whether to blend between pixels; otherwise it is sampled as something fleeting is.</param>
    public static void Render(Bitmap image, in Matrix3x2 toTarget, uint* target, int width, int height, bool isSmooth = false)
    {
        if (!Matrix3x2.Invert(toTarget, out var toImage) || image.Content.IsEmpty)
        {
            return;
        }

        var job = new Job(Kind.Sample, new SKRectI(0, 0, width, height), 0)
        {
            Source = image.Pixels,
            Width = image.Width,
            Height = image.Height,
            IsSmooth = isSmooth,
            Content = Reach(image),
            ToImage = toImage,
            Radius = image.Radius,
        };
        Sample(new Target(target, width, height), job, new Shading(new ImageLook(Rgba.White)), 0, height);
    }

    /// <summary>Fills the band between two circles, with smoothed edges: a wide ring costs the library far more.</summary>
    /// <param name="center">In window pixels.</param>
    /// <param name="outer">The radius of the band's outer edge, in pixels.</param>
    /// <param name="inner">That of its inner edge.</param>
    /// <param name="color">Its colour.</param>
    /// <param name="blend">How it is laid over what is behind it.</param>
    public static bool TryFillRing(Vector2 center, float outer, float inner, Rgba color, Blend blend)
    {
        if (Clip is null || blend == Blend.Erase)
        {
            return false;
        }

        AddAround(new Job(Kind.Ring, default, AddShading(new ImageLook(Rgba.White, blend)))
        {
            Center = center,
            Outer = outer,
            Inner = inner,
            Color = Premultiply(color),
        });
        return true;
    }

    /// <summary>
    /// Draws a round picture, turned or not, from its colours by distance from the middle: one look-up for each pixel in
    /// place of four, and none in its clear middle or corners. Whatever is not round on screen is left to the caller.
    /// </summary>
    public static bool TryDrawRound(Bitmap image, in Matrix3x2 toWindow, in ImageLook look)
    {
        var (across, up) = (new Vector2(toWindow.M11, toWindow.M12), new Vector2(toWindow.M21, toWindow.M22));
        var scale = across.Length();
        var isRound = scale > 0 && MathF.Abs(up.Length() - scale) < scale * 1e-3f && MathF.Abs(Vector2.Dot(across, up)) < scale * scale * 1e-3f;
        if (Clip is null || look.IsGreyed || look.Blend == Blend.Erase || !isRound || image.Rings is not { } rings
            || rings.Length * scale * StepsPerPixel > MostSteps)
        {
            return false;
        }

        // The colours are laid out again at this size, beside those of the frame's other round pictures: window distance
        // in, colour out, and clear at the last step.
        var count = (int)(rings.Length * scale * StepsPerPixel) + 2;
        if (_rings.Length < _ringsUsed + count)
        {
            Finish();
            if (_rings.Length < count)
            {
                _rings = new uint[BitOperations.RoundUpToPowerOf2((uint)count)];
            }
        }

        var (first, last) = (count, 0);
        var colors = _rings.AsSpan(_ringsUsed, count);
        for (var step = 0; step < count; step++)
        {
            colors[step] = Bitmap.ColorOnRings(rings, (step + 0.5f) / StepsPerPixel / scale);
            (first, last) = colors[step] == 0 ? (first, last) : (Math.Min(first, step), step + 1);
        }

        AddAround(new Job(Kind.Round, default, AddShading(look))
        {
            Center = Vector2.Transform(new Vector2(image.Width / 2f), toWindow),
            Outer = (float)last / StepsPerPixel,
            Inner = (float)first / StepsPerPixel,
            Colors = _ringsUsed,
            Width = count,
        });
        _ringsUsed += count;
        return true;
    }

    private static int AddShading(in ImageLook look)
    {
        if (_shadingCount == _shadings.Length)
        {
            Array.Resize(ref _shadings, _shadings.Length * 2);
        }

        _shadings[_shadingCount] = new Shading(look);
        return _shadingCount++;
    }

    private static void Add(in Job job)
    {
        Jobs.Add(job);
        _work += (long)job.Area.Width * job.Area.Height;
    }

    /// <summary>Adds a round job for each clip rectangle, over the rows of it that the job's outer circle reaches.</summary>
    private static void AddAround(Job job)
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
        var bounds = SKRectI.Create(left, top, copy.Width, copy.Height);
        foreach (var clip in Clip!)
        {
            if (SKRectI.Intersect(clip, bounds) is { IsEmpty: false } area)
            {
                shading = shading < 0 ? AddShading(look) : shading;
                Add(new Job(Kind.CopyPadded, area, shading) { Source = copy.Pixels, Width = copy.Stride, ShiftX = -left, ShiftY = -top });
            }
        }
    }

    /// <summary>Does, in order, the part of every job that lies from row <paramref name="top"/> up to <paramref name="bottom"/>.</summary>
    private static void DoJobs(int top, int bottom)
    {
        foreach (ref readonly var job in CollectionsMarshal.AsSpan(Jobs))
        {
            var (from, to) = (Math.Max(top, job.Area.Top), Math.Min(bottom, job.Area.Bottom));
            if (from >= to)
            {
                continue;
            }

            ref readonly var shading = ref _shadings[job.Shading];
            switch (job.What)
            {
                case Kind.Copy:
                    Copy(_window, job, shading, from, to);
                    break;
                case Kind.CopyPadded:
                    CopyPadded(_window, job, shading, from, to);
                    break;
                case Kind.Sample:
                    Sample(_window, job, shading, from, to);
                    break;
                case Kind.Ring:
                    FillRing(_window, job, shading, from, to);
                    break;
                case Kind.Round:
                    fixed (uint* colors = _rings)
                    {
                        DrawRound(_window, job, colors + job.Colors, shading, from, to);
                    }

                    break;
            }
        }
    }

    private static void FillRing(in Target target, in Job job, in Shading shading, int top, int bottom)
    {
        var (center, outer, inner, clip) = (job.Center, job.Outer, job.Inner, job.Area);
        var color = Vector256.Create(job.Color);
        for (var y = top; y < bottom; y++)
        {
            var across = y + 0.5f - center.Y;
            var reach = ((outer + 0.5f) * (outer + 0.5f)) - (across * across);
            if (reach <= 0)
            {
                continue;
            }

            var half = MathF.Sqrt(reach);
            var (left, right) = (Math.Max(clip.Left, (int)(center.X - half) - 1), Math.Min(clip.Right, (int)(center.X + half) + 2));

            // The pixels whose middles lie in the hole are skipped; the others are covered as far as they reach into the band.
            var hole = ((inner - 0.5f) * (inner - 0.5f)) - (across * across);
            var gap = inner > 0.5f && hole > 0 ? MathF.Sqrt(hole) : -1;
            var (holeLeft, holeRight) = gap < 0 ? (right, right) : ((int)MathF.Ceiling(center.X - gap - 0.5f), (int)MathF.Floor(center.X + gap - 0.5f) + 1);
            FillBand(target, y, left, Math.Min(right, holeLeft), center, outer, inner, color, shading);
            FillBand(target, y, Math.Max(left, holeRight), right, center, outer, inner, color, shading);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillBand(in Target target, int y, int from, int to, Vector2 center, float outer, float inner, Vector256<uint> color, in Shading shading)
    {
        var row = target.Pixels + (nint)y * target.Stride;
        var (along, channels) = (Vector256.Create(MathF.Pow(y + 0.5f - center.Y, 2)), Split(color));
        var (outside, inside) = (Vector256.Create(outer + 0.5f), Vector256.Create(0.5f - inner));
        var (middle, full) = (Vector256.Create(0.5f - center.X), Vector256.Create(256f));
        for (var x = from; x < to; x += Lanes)
        {
            var live = FirstLanes(to - x);
            var across = Vector256.ConvertToSingle(Vector256.Create(x) + Vector256<int>.Indices) + middle;
            var distance = Vector256.Sqrt((across * across) + along);
            var cover = Vector256.Min(Vector256.Max(outside - distance, default), Vector256<float>.One)
                * Vector256.Min(Vector256.Max(distance + inside, default), Vector256<float>.One);
            var share = Twice(Vector256.ConvertToInt32(cover * full).AsUInt32());
            Lay(Join(channels.Even * share, channels.Odd * share) & live, row + x, live, shading);
        }
    }

    private static void DrawRound(in Target target, in Job job, uint* colors, in Shading shading, int top, int bottom)
    {
        var (center, outer, inner, clip) = (job.Center, job.Outer, job.Inner, job.Area);
        for (var y = top; y < bottom; y++)
        {
            var down = y + 0.5f - center.Y;
            var reach = (outer * outer) - (down * down);
            if (reach <= 0)
            {
                continue;
            }

            var half = MathF.Sqrt(reach);
            var (left, right) = (Math.Max(clip.Left, (int)(center.X - half) - 1), Math.Min(clip.Right, (int)(center.X + half) + 2));

            // The pixels whose middles lie wholly inside the clear middle are skipped.
            var hole = (inner * inner) - (down * down);
            var gap = hole > 0 ? MathF.Sqrt(hole) : -1;
            var (holeLeft, holeRight) = gap < 0 ? (right, right) : ((int)MathF.Ceiling(center.X - gap - 0.5f), (int)MathF.Floor(center.X + gap - 0.5f) + 1);
            LayRound(target, y, left, Math.Min(right, holeLeft), center, colors, job.Width, shading);
            LayRound(target, y, Math.Max(left, holeRight), right, center, colors, job.Width, shading);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LayRound(in Target target, int y, int from, int to, Vector2 center, uint* colors, int count, in Shading shading)
    {
        var row = target.Pixels + (nint)y * target.Stride;
        var (along, middle) = (Vector256.Create(MathF.Pow(y + 0.5f - center.Y, 2)), Vector256.Create(0.5f - center.X));
        var (steps, lastStep) = (Vector256.Create((float)StepsPerPixel), Vector256.Create(count - 1));
        for (var x = from; x < to; x += Lanes)
        {
            var live = FirstLanes(to - x);
            var across = Vector256.ConvertToSingle(Vector256.Create(x) + Vector256<int>.Indices) + middle;
            var step = Vector256.Min(Vector256.ConvertToInt32(Vector256.Sqrt((across * across) + along) * steps), lastStep);
            Lay(Gather(colors, step) & live, row + x, live, shading);
        }
    }

    /// <summary>
    /// Copies from pixels whose rows may be read a whole run of lanes past their end. A lane beyond the area is laid as
    /// clear, which leaves the pixel under it as it was, so the plain loads and stores can go past the area too, though
    /// not past the end of the row, which another band may be drawing at the same time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CopyPadded(in Target target, in Job job, in Shading shading, int top, int bottom)
    {
        var (area, stride) = (job.Area, job.Width);
        var count = area.Width;
        var isRoomy = area.Left + ((count + Lanes - 1) / Lanes * Lanes) <= target.Stride;
        for (var y = top; y < bottom; y++)
        {
            var to = target.Pixels + (nint)y * target.Stride + area.Left;
            var source = (uint*)job.Source + (nint)(y + job.ShiftY) * stride + area.Left + job.ShiftX;
            for (var x = 0; x < count; x += Lanes)
            {
                var live = FirstLanes(count - x);
                Lay(Vector256.Load(source + x) & live, to + x, isRoomy ? Vector256<uint>.AllBitsSet : live, shading);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Copy(in Target target, in Job job, in Shading shading, int top, int bottom)
    {
        var (area, width) = (job.Area, job.Width);
        var count = area.Width;
        for (var y = top; y < bottom; y++)
        {
            var to = target.Pixels + (nint)y * target.Stride + area.Left;
            var source = (uint*)job.Source + (nint)(y + job.ShiftY) * width + area.Left + job.ShiftX;
            if (job.IsOpaque && shading.IsPlain)
            {
                new Span<uint>(source, count).CopyTo(new Span<uint>(to, count));
                continue;
            }

            for (var x = 0; x < count; x += Lanes)
            {
                var live = FirstLanes(count - x);
                Lay(Avx2.MaskLoad(source + x, live), to + x, live, shading);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sample(in Target target, in Job job, in Shading shading, int top, int bottom)
    {
        // Places in the image are counted in 65536ths of a pixel.
        const float Unit = 1 << 16;
        var source = (uint*)job.Source;
        var (area, content, toImage, isSmooth) = (job.Area, job.Content, job.ToImage, job.IsSmooth);
        var (width, height) = (Vector256.Create(job.Width), Vector256.Create(job.Height));
        var (lastColumn, lastLine) = (width - Vector256<int>.One, (height - Vector256<int>.One) * width);
        var (stepU, stepV) = (Vector256.Create((int)(toImage.M11 * Unit)), Vector256.Create((int)(toImage.M12 * Unit)));
        var half = Vector256.Create(1 << 15);
        var (contentLeft, contentTop) = ((long)content.Left << 16, (long)content.Top << 16);
        var (contentWidth, contentHeight) = ((long)content.Width << 16, (long)content.Height << 16);

        // Each row asks where the content starts and ends along it; dividing once here keeps that cheap for small pictures.
        var (perStepU, perStepV) = (PerStep(stepU.ToScalar()), PerStep(stepV.ToScalar()));
        var (stepsU, stepsV) = (stepU * Lanes, stepV * Lanes);

        // Smoothing reads the pixels up to one and a half beyond a place, in both directions.
        var (middle, radius) = (new Vector2(job.Width, job.Height) / 2, job.Radius + (isSmooth ? 2.5f : 0.5f));
        var along = new Vector2(toImage.M11, toImage.M12);
        for (var y = top; y < bottom; y++)
        {
            var row = target.Pixels + (nint)y * target.Stride;
            var place = Vector2.Transform(new Vector2(area.Left + 0.5f, y + 0.5f), toImage);
            var start = place * Unit;
            var (startU, startV) = (float.ConvertToIntegerNative<int>(start.X), float.ConvertToIntegerNative<int>(start.Y));

            // Only the pixels whose places fall on the content are visited: a turned picture leaves its corners empty, and
            // a picture whose light lies in a circle, such as rays or a star, the corners of its box too.
            var (firstU, endU) = Inside(startU - contentLeft, perStepU, contentWidth, area.Width);
            var (firstV, endV) = Inside(startV - contentTop, perStepV, contentHeight, area.Width);
            var (firstIn, endIn) = InCircle(place - middle, along, radius, area.Width);
            var (first, end) = (Math.Max(Math.Max(firstU, firstV), firstIn), area.Left + Math.Min(Math.Min(endU, endV), endIn));
            var u = Vector256.Create(startU + first * stepU.ToScalar()) + Vector256<int>.Indices * stepU;
            var v = Vector256.Create(startV + first * stepV.ToScalar()) + Vector256<int>.Indices * stepV;
            for (var x = area.Left + first; x < end; x += Lanes, u += stepsU, v += stepsV)
            {
                var live = FirstLanes(end - x)
                    & Vector256.LessThan((u >> 16).AsUInt32(), width.AsUInt32())
                    & Vector256.LessThan((v >> 16).AsUInt32(), height.AsUInt32());
                if (live == Vector256<uint>.Zero)
                {
                    continue;
                }

                var (atU, atV) = isSmooth ? (Vector256.Max(u - half, default), Vector256.Max(v - half, default)) : (u, v);
                var (column, line) = (atU >> 16 & live.AsInt32(), (atV >> 16 & live.AsInt32()) * width);
                var color = Gather(source, line + column);
                if (isSmooth)
                {
                    var (nextColumn, nextLine) = (Vector256.Min(column + Vector256<int>.One, lastColumn), Vector256.Min(line + width, lastLine));
                    color = Mix(
                        Mix(color, Gather(source, line + nextColumn), atU >> 8),
                        Mix(Gather(source, nextLine + column), Gather(source, nextLine + nextColumn), atU >> 8),
                        atV >> 8);
                }

                Lay(color & live, row + x, live, shading);
            }
        }
    }

    /// <summary>The image's content and a pixel beyond it, which smoothing blends with the content's edge.</summary>
    public static SKRectI Reach(Bitmap image) =>
        SKRectI.Intersect(SKRectI.Inflate(image.Content, 1, 1), SKRectI.Create(image.Width, image.Height));

    /// <summary>
    /// The steps from 0 to <paramref name="count"/> at which a place that starts <paramref name="from"/> a middle and moves
    /// by <paramref name="along"/> lies within <paramref name="radius"/> of it; a pixel too many on either side, never too few.
    /// </summary>
    private static (int First, int End) InCircle(Vector2 from, Vector2 along, float radius, int count)
    {
        var (speed, toward) = (along.LengthSquared(), Vector2.Dot(from, along));
        var room = (toward * toward) - (speed * (from.LengthSquared() - (radius * radius)));
        if (speed == 0 || room <= 0)
        {
            return speed == 0 && from.Length() < radius ? (0, count) : (0, 0);
        }

        var reach = MathF.Sqrt(room);
        var (first, end) = (MathF.Floor((-toward - reach) / speed) - 1, MathF.Ceiling((-toward + reach) / speed) + 1);
        return ((int)Math.Clamp(first, 0, count), (int)Math.Clamp(end, 0, count));
    }

    /// <summary>One over a step, or zero for a place that does not move along a row.</summary>
    private static double PerStep(long step) => step == 0 ? 0 : 1.0 / step;

    /// <summary>
    /// The steps from 0 to <paramref name="count"/> at which a place that starts at <paramref name="at"/> and moves by one
    /// over <paramref name="perStep"/> lies from 0 up to <paramref name="size"/>; a pixel too many on either side, never too few.
    /// </summary>
    private static (int First, int End) Inside(long at, double perStep, long size, int count)
    {
        if (perStep == 0)
        {
            return at >= 0 && at < size ? (0, count) : (0, 0);
        }

        var (from, to) = (-at * perStep, (size - at) * perStep);
        var (first, end) = (Math.Floor(Math.Min(from, to)) - 1, Math.Ceiling(Math.Max(from, to)) + 1);
        return ((int)Math.Clamp(first, 0, count), (int)Math.Clamp(end, 0, count));
    }

    /// <summary>Pixels to draw into, in rows of <see cref="Stride"/>.</summary>
    private readonly struct Target(uint* pixels, int stride, int height)
    {
        public readonly uint* Pixels = pixels;
        public readonly int Stride = stride;
        public readonly int Height = height;
    }

    /// <summary>
    /// One stretch of drawing, within <see cref="Area"/>: what it reads from and how, by its kind. The width of a copy's
    /// source is its stride, and that of a round picture the number of its colours.
    /// </summary>
    private struct Job(Kind what, SKRectI area, int shading)
    {
        public readonly Kind What = what;
        public SKRectI Area = area;
        public readonly int Shading = shading;
        public nint Source;
        public int Width;
        public int Height;
        public bool IsOpaque;
        public bool IsSmooth;
        public int ShiftX;
        public int ShiftY;
        public SKRectI Content;
        public Matrix3x2 ToImage;
        public float Radius;
        public Vector2 Center;
        public float Outer;
        public float Inner;
        public uint Color;
        public int Colors;
    }
}
