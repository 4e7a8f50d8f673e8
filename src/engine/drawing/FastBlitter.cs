using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Draws images straight into a canvas in memory, eight pixels at a time. The library's general code takes about ten times
/// as long for an image that is scaled, turned or tinted, which is too slow for a board full of flying shards. Whatever
/// this cannot do (masks, layers, other processors, the GPU) it leaves to the library.
/// </summary>
internal static unsafe class FastBlitter
{
    private const int Lanes = 8;

    // A round picture is looked up by distance from its middle in steps of this share of a window pixel, out to a limit.
    private const int StepsPerPixel = 4;
    private const int MostSteps = 1 << 16;

    private static uint* _pixels;
    private static int _stride;
    private static uint* _end;
    private static bool _isBlueFirst;
    private static uint[] _rings = new uint[1024];

    /// <summary>The rectangles to draw in, which must not overlap; null while the library has to do the drawing.</summary>
    public static List<SKRectI>? Clip { get; set; }

    /// <summary>Answers whether the canvas is one that can be drawn into.</summary>
    public static bool Aim(SKCanvas canvas)
    {
        using var pixmap = Avx2.IsSupported && canvas.Context is null ? canvas.Surface?.PeekPixels() : null;
        var fits = pixmap is not null && pixmap.ColorType == SKImageInfo.PlatformColorType;
        _pixels = fits ? (uint*)pixmap!.GetPixels() : null;
        _stride = fits ? pixmap!.RowBytes / sizeof(uint) : 0;
        _end = fits ? _pixels + (nint)_stride * pixmap!.Height : null;
        _isBlueFirst = SKImageInfo.PlatformColorType == SKColorType.Bgra8888;
        return fits;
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
        var shading = new Shading(look);
        if (!isShifted && !isSmooth && TurnedCopies.TryFind(image, toWindow, isLoose: mayRound, out var turned, out var corner))
        {
            Place(turned, corner, shading);
            return true;
        }

        if (!isShifted && isSmooth && mayRound && TurnedCopies.TryFindScaled(image, toWindow, out var scaled, out corner))
        {
            Place(scaled, corner, shading);
            return true;
        }

        var content = Reach(image);
        var bounds = new Rect(content.Left, content.Top, content.Width, content.Height).Transform(toWindow);
        foreach (var clip in Clip)
        {
            var (left, right) = ((int)Math.Max(clip.Left, bounds.Left), (int)MathF.Ceiling(Math.Min(clip.Right, bounds.Right)));
            var (top, bottom) = ((int)Math.Max(clip.Top, bounds.Bottom), (int)MathF.Ceiling(Math.Min(clip.Bottom, bounds.Top)));
            if (left >= right)
            {
                continue;
            }

            if (isShifted)
            {
                Copy((uint*)image.Pixels, image.Width, image.IsOpaque, new SKRectI(left, top, right, bottom), (int)toImage.M31, (int)toImage.M32, shading);
            }
            else
            {
                Sample(image, content, new SKRectI(left, top, right, bottom), toImage, shading, isSmooth);
            }
        }

        return true;
    }

    /// <summary>Draws an image into clear pixels of its own, for <see cref="TurnedCopies"/>.</summary>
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

        var (pixels, stride, end) = ((nint)_pixels, _stride, (nint)_end);
        _pixels = target;
        _stride = width;
        _end = target + (nint)width * height;
        try
        {
            Sample(image, Reach(image), new SKRectI(0, 0, width, height), toImage, new Shading(new ImageLook(Rgba.White)), isSmooth);
        }
        finally
        {
            _pixels = (uint*)pixels;
            _stride = stride;
            _end = (uint*)end;
        }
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

        var (shading, premultiplied) = (new Shading(new ImageLook(Rgba.White, blend)), Vector256.Create(Premultiply(color)));
        foreach (var clip in Clip)
        {
            var (top, bottom) = (Math.Max(clip.Top, (int)(center.Y - outer) - 1), Math.Min(clip.Bottom, (int)(center.Y + outer) + 2));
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
                FillBand(y, left, Math.Min(right, holeLeft), center, outer, inner, premultiplied, shading);
                FillBand(y, Math.Max(left, holeRight), right, center, outer, inner, premultiplied, shading);
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillBand(int y, int from, int to, Vector2 center, float outer, float inner, Vector256<uint> color, in Shading shading)
    {
        var row = _pixels + (nint)y * _stride;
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

        // The colours are laid out again at this size: window distance in, colour out, and clear at the last step.
        var count = (int)(rings.Length * scale * StepsPerPixel) + 2;
        if (_rings.Length < count)
        {
            _rings = new uint[BitOperations.RoundUpToPowerOf2((uint)count)];
        }

        var (first, last) = (count, 0);
        for (var step = 0; step < count; step++)
        {
            _rings[step] = Bitmap.ColorOnRings(rings, (step + 0.5f) / StepsPerPixel / scale);
            (first, last) = _rings[step] == 0 ? (first, last) : (Math.Min(first, step), step + 1);
        }

        var (center, shading) = (Vector2.Transform(new Vector2(image.Width / 2f), toWindow), new Shading(look));
        var (outer, inner) = ((float)last / StepsPerPixel, (float)first / StepsPerPixel);
        fixed (uint* colors = _rings)
        {
            foreach (var clip in Clip)
            {
                var (top, bottom) = (Math.Max(clip.Top, (int)(center.Y - outer) - 1), Math.Min(clip.Bottom, (int)(center.Y + outer) + 2));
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
                    LayRound(y, left, Math.Min(right, holeLeft), center, colors, count, shading);
                    LayRound(y, Math.Max(left, holeRight), right, center, colors, count, shading);
                }
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LayRound(int y, int from, int to, Vector2 center, uint* colors, int count, in Shading shading)
    {
        var row = _pixels + (nint)y * _stride;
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

    private static uint Premultiply(Rgba color)
    {
        var alpha = Maths.Clamp01(color.A);
        var (first, third) = _isBlueFirst ? (color.B, color.R) : (color.R, color.B);
        static uint Byte(float value) => (uint)MathF.Round(Maths.Clamp01(value) * 255);
        return Byte(first * alpha) | Byte(color.G * alpha) << 8 | Byte(third * alpha) << 16 | Byte(alpha) << 24;
    }

    /// <summary>Lays a turned copy with its top left pixel at <paramref name="corner"/>.</summary>
    private static void Place(in TurnedCopies.Copy copy, Vector2 corner, in Shading shading)
    {
        var (left, top) = ((int)corner.X, (int)corner.Y);
        var bounds = SKRectI.Create(left, top, copy.Width, copy.Height);
        foreach (var clip in Clip!)
        {
            if (SKRectI.Intersect(clip, bounds) is { IsEmpty: false } area)
            {
                CopyPadded(copy, area, -left, -top, shading);
            }
        }
    }

    /// <summary>
    /// Copies from pixels whose rows may be read a whole run of lanes past their end. A lane beyond the area is laid as
    /// clear, which leaves the pixel under it as it was, so the plain loads and stores can go past the area too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CopyPadded(in TurnedCopies.Copy copy, SKRectI area, int shiftX, int shiftY, in Shading shading)
    {
        var count = area.Width;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            var target = _pixels + (nint)y * _stride + area.Left;
            var source = (uint*)copy.Pixels + (nint)(y + shiftY) * copy.Stride + area.Left + shiftX;
            var isRoomy = target + count + Lanes <= _end;
            for (var x = 0; x < count; x += Lanes)
            {
                var live = FirstLanes(count - x);
                Lay(Vector256.Load(source + x) & live, target + x, isRoomy ? Vector256<uint>.AllBitsSet : live, shading);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Copy(uint* pixels, int width, bool isOpaque, SKRectI area, int shiftX, int shiftY, in Shading shading)
    {
        var count = area.Width;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            var target = _pixels + (nint)y * _stride + area.Left;
            var source = pixels + (nint)(y + shiftY) * width + area.Left + shiftX;
            if (isOpaque && shading.IsPlain)
            {
                new Span<uint>(source, count).CopyTo(new Span<uint>(target, count));
                continue;
            }

            for (var x = 0; x < count; x += Lanes)
            {
                var live = FirstLanes(count - x);
                Lay(Avx2.MaskLoad(source + x, live), target + x, live, shading);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sample(Bitmap image, SKRectI content, SKRectI area, in Matrix3x2 toImage, in Shading shading, bool isSmooth)
    {
        // Places in the image are counted in 65536ths of a pixel.
        const float Unit = 1 << 16;
        var source = (uint*)image.Pixels;
        var (width, height) = (Vector256.Create(image.Width), Vector256.Create(image.Height));
        var (lastColumn, lastLine) = (width - Vector256<int>.One, (height - Vector256<int>.One) * width);
        var (stepU, stepV) = (Vector256.Create((int)(toImage.M11 * Unit)), Vector256.Create((int)(toImage.M12 * Unit)));
        var half = Vector256.Create(1 << 15);
        var (contentLeft, contentTop) = ((long)content.Left << 16, (long)content.Top << 16);
        var (contentWidth, contentHeight) = ((long)content.Width << 16, (long)content.Height << 16);

        // Each row asks where the content starts and ends along it; dividing once here keeps that cheap for small pictures.
        var (perStepU, perStepV) = (PerStep(stepU.ToScalar()), PerStep(stepV.ToScalar()));
        var (stepsU, stepsV) = (stepU * Lanes, stepV * Lanes);

        // Smoothing reads the pixels up to one and a half beyond a place, in both directions.
        var (middle, radius) = (new Vector2(image.Width, image.Height) / 2, image.Radius + (isSmooth ? 2.5f : 0.5f));
        var along = new Vector2(toImage.M11, toImage.M12);
        for (var y = area.Top; y < area.Bottom; y++)
        {
            var row = _pixels + (nint)y * _stride;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Gather(uint* source, Vector256<int> indices) => Avx2.GatherVector256(source, indices, sizeof(uint));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> FirstLanes(int count) => Vector256.LessThan(Vector256<int>.Indices, Vector256.Create(count)).AsUInt32();

    // A pixel's four bytes are worked on as two pairs, each byte in sixteen bits of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<ushort> Even, Vector256<ushort> Odd) Split(Vector256<uint> pixels) =>
        (pixels.AsUInt16() & Vector256.Create((ushort)0xFF), pixels.AsUInt16() >> 8);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Join(Vector256<ushort> even256, Vector256<ushort> odd256) =>
        (even256 >> 8 | odd256 & Vector256.Create((ushort)0xFF00)).AsUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Twice(Vector256<uint> values) => (values | values << 16).AsUInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Mix(Vector256<uint> from, Vector256<uint> to, Vector256<int> position)
    {
        var share = Twice(position.AsUInt32() & Vector256.Create(0xFFu));
        var (a, b, rest) = (Split(from), Split(to), Vector256.Create((ushort)256) - share);
        return Join(a.Even * rest + b.Even * share, a.Odd * rest + b.Odd * share);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lay(Vector256<uint> color, uint* target, Vector256<uint> live, in Shading shading)
    {
        // Adding nothing leaves the pixels as they were: across a picture such as rays, clear and lit runs take turns too
        // often for the processor to foresee a test for clear ones, which then costs more than it saves.
        if (!shading.IsAdditive && color == Vector256<uint>.Zero)
        {
            return;
        }

        if (shading.IsPlain && (color & live) >> 24 == Vector256.Create(0xFFu))
        {
            color.Store(target);
            return;
        }

        if (!shading.IsPlain)
        {
            var ((even, odd), alpha) = (Split(color), Twice(color >> 24));
            color = Join(even * shading.Even + alpha * shading.WhiteEven, odd * shading.Odd + alpha * shading.WhiteOdd);
        }

        // Masked loads and stores cost several times a plain one on some processors, so only the ends of a row use them.
        var isWhole = live == Vector256<uint>.AllBitsSet;
        var behind = isWhole ? Vector256.Load(target) : Avx2.MaskLoad(target, live);
        if (!shading.IsAdditive)
        {
            var ((even, odd), through) = (Split(behind), Vector256.Create((ushort)256) - Twice(color >> 24));
            behind = Join(even * through, odd * through);
        }

        var sum = Avx2.AddSaturate(color.AsByte(), behind.AsByte()).AsUInt32();
        if (isWhole)
        {
            sum.Store(target);
        }
        else
        {
            Avx2.MaskStore(target, live, sum);
        }
    }

    /// <summary>In 256ths: what each channel is multiplied by, and how much of the alpha is added to it as white.</summary>
    private readonly struct Shading
    {
        public readonly Vector256<ushort> Even;
        public readonly Vector256<ushort> Odd;
        public readonly Vector256<ushort> WhiteEven;
        public readonly Vector256<ushort> WhiteOdd;
        public readonly bool IsAdditive;
        public readonly bool IsPlain;

        public Shading(in ImageLook look)
        {
            var (tint, flash, alpha) = (look.Tint, Maths.Clamp01(look.Flash), Maths.Clamp01(look.Tint.A));
            var (first, third, kept) = (_isBlueFirst ? tint.B : tint.R, _isBlueFirst ? tint.R : tint.B, alpha * (1 - flash));
            (Even, Odd) = (Pair(Maths.Clamp01(first) * kept, Maths.Clamp01(third) * kept), Pair(Maths.Clamp01(tint.G) * kept, alpha));
            (WhiteEven, WhiteOdd) = (Pair(flash * alpha, flash * alpha), Pair(flash * alpha, 0));
            IsAdditive = look.Blend == Blend.Additive;
            IsPlain = tint == Rgba.White && flash == 0 && !IsAdditive;
        }

        private static Vector256<ushort> Pair(float low, float high) => Vector256.Create((uint)(low * 256) | (uint)(high * 256) << 16).AsUInt16();
    }
}
