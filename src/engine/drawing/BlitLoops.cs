using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

/// <summary>
/// The pixel loops of <see cref="FastBlitter"/>'s jobs. Each works out every row from its own number alone, so a job drawn
/// band by band gives the same pixels as one drawn whole.
/// </summary>
internal static unsafe class BlitLoops
{
    /// <summary>A round picture is looked up by distance from its middle in steps of this share of a window pixel.</summary>
    public const int StepsPerPixel = 4;

    // How far ahead a copy asks for its rows, and the size of what the processor fetches at once.
    private const int RowsAhead = 4;
    private const int CacheLine = 64;

    /// <summary>
    /// Whether a picture moved by a fraction of a pixel reads its rows side by side rather than by gathering; only a test
    /// that holds the two to the same pixels turns it off.
    /// </summary>
    internal static bool ReadsSideBySide { get; set; } = true;

    /// <summary>Does the part of a job that lies from row <paramref name="top"/> up to <paramref name="bottom"/>.</summary>
    /// <param name="rings">The frame's colours of round pictures.</param>
    public static void Run(in BlitTarget target, in BlitJob job, in Shading shading, uint* rings, int top, int bottom)
    {
        var (from, to) = (Math.Max(top, job.Area.Top), Math.Min(bottom, job.Area.Bottom));
        if (from >= to)
        {
            return;
        }

        switch (job.What)
        {
            case BlitKind.Copy:
                Copy(target, job, shading, from, to);
                break;
            case BlitKind.CopyPadded:
                CopyPadded(target, job, shading, from, to);
                break;
            case BlitKind.Sample:
                Sample(target, job, shading, from, to);
                break;
            case BlitKind.Ring:
                FillRing(target, job, shading, from, to);
                break;
            case BlitKind.Round:
                DrawRound(target, job, rings + job.Colors, shading, from, to);
                break;
            case BlitKind.Fill:
                Fill(target, job, from, to);
                break;
        }
    }

    /// <summary>
    /// Lays a premultiplied colour over the area with the very arithmetic of the library's own fill, so that a box filled
    /// here looks exactly as one that it fills: what shows through is scaled by the colour's remaining alpha in 256ths,
    /// rounded down, and the colour added.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fill(in BlitTarget target, in BlitJob job, int top, int bottom)
    {
        var (area, color) = (job.Area, job.Color);
        var count = area.Width;
        var alpha = color >> 24;
        if (alpha == 0)
        {
            return;
        }

        if (alpha == 255)
        {
            for (var y = top; y < bottom; y++)
            {
                new Span<uint>(target.Pixels + (nint)y * target.Stride + area.Left, count).Fill(color);
            }

            return;
        }

        var through = 256 - alpha;
        var scale = Vector256.Create((ushort)through);
        var (even, odd) = Split(Vector256.Create(color));
        for (var y = top; y < bottom; y++)
        {
            var row = target.Pixels + (nint)y * target.Stride + area.Left;
            var x = 0;
            for (; x + Lanes <= count; x += Lanes)
            {
                var behind = Split(Vector256.Load(row + x));
                (((behind.Even * scale) >> 8) + even | (((behind.Odd * scale) >> 8) + odd) << 8).AsUInt32().Store(row + x);
            }

            for (; x < count; x++)
            {
                row[x] = FillOne(row[x], color, through);
            }
        }
    }

    private static uint FillOne(uint behind, uint color, uint through)
    {
        var sum = 0u;
        for (var shift = 0; shift < 32; shift += 8)
        {
            sum |= ((((behind >> shift) & 0xFF) * through >> 8) + ((color >> shift) & 0xFF)) << shift;
        }

        return sum;
    }

    private static void FillRing(in BlitTarget target, in BlitJob job, in Shading shading, int top, int bottom)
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
    private static void FillBand(in BlitTarget target, int y, int from, int to, Vector2 center, float outer, float inner, Vector256<uint> color, in Shading shading)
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

    private static void DrawRound(in BlitTarget target, in BlitJob job, uint* colors, in Shading shading, int top, int bottom)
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
    private static void LayRound(in BlitTarget target, int y, int from, int to, Vector2 center, uint* colors, int count, in Shading shading)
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
    private static void CopyPadded(in BlitTarget target, in BlitJob job, in Shading shading, int top, int bottom)
    {
        var (area, stride) = (job.Area, job.Width);
        var count = area.Width;
        var isRoomy = area.Left + ((count + Lanes - 1) / Lanes * Lanes) <= target.Stride;
        for (var y = top; y < bottom; y++)
        {
            var to = target.Pixels + (nint)y * target.Stride + area.Left;
            var source = (uint*)job.Source + (nint)(y + job.ShiftY) * stride + area.Left + job.ShiftX;
            if (y + RowsAhead < bottom)
            {
                Fetch(to + (RowsAhead * (nint)target.Stride), count);
                Fetch(source + (RowsAhead * (nint)stride), count);
            }

            for (var x = 0; x < count; x += Lanes)
            {
                var live = FirstLanes(count - x);
                Lay(Vector256.Load(source + x) & live, to + x, isRoomy ? Vector256<uint>.AllBitsSet : live, shading);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Copy(in BlitTarget target, in BlitJob job, in Shading shading, int top, int bottom)
    {
        var (area, width) = (job.Area, job.Width);
        var count = area.Width;
        for (var y = top; y < bottom; y++)
        {
            var to = target.Pixels + (nint)y * target.Stride + area.Left;
            var source = (uint*)job.Source + (nint)(y + job.ShiftY) * width + area.Left + job.ShiftX;
            if (y + RowsAhead < bottom)
            {
                Fetch(to + (RowsAhead * (nint)target.Stride), count);
                Fetch(source + (RowsAhead * (nint)width), count);
            }

            if (job.IsOpaque && shading.IsPlain)
            {
                var covered = job.Covered == 0 ? null : (int*)job.Covered + (2 * (nint)y);
                var (from, until) = covered is null ? (count, count) : (Math.Clamp(covered[0] - area.Left, 0, count), Math.Clamp(covered[1] - area.Left, 0, count));
                if (from >= until)
                {
                    (from, until) = (count, count);
                }

                new Span<uint>(source, from).CopyTo(new Span<uint>(to, from));
                new Span<uint>(source + until, count - until).CopyTo(new Span<uint>(to + until, count - until));
                continue;
            }

            if (job.Runs != 0 && shading.IsPlain)
            {
                // The row's opaque run, from the area's left, is copied as it is: laid, it would come out the same.
                var runs = (int*)job.Runs + (2 * (nint)(y + job.ShiftY));
                var shift = area.Left + job.ShiftX;
                var (from, until) = (Math.Clamp(runs[0] - shift, 0, count), Math.Clamp(runs[1] - shift, 0, count));
                if (from < until)
                {
                    // The ends are laid in whole runs of lanes that reach into the opaque run, which laying leaves as it is:
                    // that spares the masked loads and stores of a run's last lanes.
                    var left = Math.Min(count, (from + Lanes - 1) / Lanes * Lanes);
                    var right = Math.Max(left, count - ((count - until + Lanes - 1) / Lanes * Lanes));
                    LayRun(to, source, left, shading);
                    new Span<uint>(source + left, right - left).CopyTo(new Span<uint>(to + left, right - left));
                    LayRun(to + right, source + right, count - right, shading);
                    continue;
                }
            }

            LayRun(to, source, count, shading);
        }
    }

    /// <summary>
    /// Asks for the pixels of a row ahead while this one is copied. A copy's rows lie far apart in memory, each on pages of
    /// its own, so the processor does not guess the next; and at rest, after a frame's sleep, they are seldom in its caches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Fetch(uint* row, int count)
    {
        if (!Sse.IsSupported || count <= 0)
        {
            return;
        }

        var end = (byte*)(row + count - 1);
        for (var line = (byte*)row; line < end; line += CacheLine)
        {
            Sse.Prefetch0(line);
        }

        Sse.Prefetch0(end);
    }

    /// <summary>Lays a run of pixels over what is behind them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LayRun(uint* to, uint* source, int count, in Shading shading)
    {
        // Whole runs of lanes are read with plain loads, which cost a masked one's fraction; only the run's end is masked.
        var x = 0;
        for (; x + Lanes <= count; x += Lanes)
        {
            Lay(Vector256.Load(source + x), to + x, Vector256<uint>.AllBitsSet, shading);
        }

        if (x < count)
        {
            var live = FirstLanes(count - x);
            Lay(Avx2.MaskLoad(source + x, live), to + x, live, shading);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sample(in BlitTarget target, in BlitJob job, in Shading shading, int top, int bottom)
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

        // A picture that is only moved by parts of a pixel reads each row's pixels side by side.
        var isStraight = ReadsSideBySide && stepU.ToScalar() == 1 << 16 && stepV.ToScalar() == 0;

        // One that is stretched along its rows reads each run of eight pixels from at most eight side by side, which are picked
        // from one plain load in place of gathering them.
        var isStretched = ReadsSideBySide && stepU.ToScalar() is > 0 and <= 1 << 16 && stepV.ToScalar() == 0;

        // Smoothing reads the pixels up to one and a half beyond a place, in both directions.
        var (middle, radius) = (new Vector2(job.Width, job.Height) / 2, job.Radius + (isSmooth ? 2.5f : 0.5f));
        var along = new Vector2(toImage.M11, toImage.M12);
        var (origin, skipped) = (Math.Min(job.OriginX, area.Left), area.Left - Math.Min(job.OriginX, area.Left));
        var count = area.Right - origin;
        for (var y = top; y < bottom; y++)
        {
            var row = target.Pixels + (nint)y * target.Stride;
            var place = Vector2.Transform(new Vector2(origin + 0.5f, y + 0.5f), toImage);
            var start = place * Unit;
            var (startU, startV) = (float.ConvertToIntegerNative<int>(start.X), float.ConvertToIntegerNative<int>(start.Y));

            // Only the pixels whose places fall on the content are visited: a turned picture leaves its corners empty, and
            // a picture whose light lies in a circle, such as rays or a star, the corners of its box too.
            var (firstU, endU) = Inside(startU - contentLeft, perStepU, contentWidth, count);
            var (firstV, endV) = Inside(startV - contentTop, perStepV, contentHeight, count);
            var (firstIn, endIn) = InCircle(place - middle, along, radius, count);
            var first = Math.Max(Math.Max(Math.Max(firstU, firstV), firstIn), skipped);
            var end = origin + Math.Min(Math.Min(endU, endV), endIn);
            var u = Vector256.Create(startU + first * stepU.ToScalar()) + Vector256<int>.Indices * stepU;
            var v = Vector256.Create(startV + first * stepV.ToScalar()) + Vector256<int>.Indices * stepV;
            for (var x = origin + first; x < end; x += Lanes, u += stepsU, v += stepsV)
            {
                var live = FirstLanes(end - x)
                    & Vector256.LessThan((u >> 16).AsUInt32(), width.AsUInt32())
                    & Vector256.LessThan((v >> 16).AsUInt32(), height.AsUInt32());
                if (live == Vector256<uint>.Zero)
                {
                    continue;
                }

                var (atU, atV) = isSmooth ? (Vector256.Max(u - half, default), Vector256.Max(v - half, default)) : (u, v);
                Vector256<uint> color;
                var firstAt = u.ToScalar() - (isSmooth ? half.ToScalar() : 0);
                if (isStraight && firstAt >= 0 && ((firstAt + ((Lanes - 1) << 16)) >> 16) + (isSmooth ? 1 : 0) <= lastColumn.ToScalar())
                {
                    // The eight pixels and their neighbours lie side by side in one or two rows of the image, so plain loads
                    // read what the gathers below would, at a fraction of their cost.
                    var line = (atV.ToScalar() >> 16) * job.Width;
                    var at = source + line + (firstAt >> 16);
                    color = Vector256.Load(at);
                    if (isSmooth)
                    {
                        var below = source + Math.Min(line + job.Width, lastLine.ToScalar()) + (firstAt >> 16);
                        color = Mix(
                            Mix(color, Vector256.Load(at + 1), atU >> 8),
                            Mix(Vector256.Load(below), Vector256.Load(below + 1), atU >> 8),
                            atV >> 8);
                    }
                }
                else if (isStretched && live == Vector256<uint>.AllBitsSet
                    && (atU >> 16) is var columns && columns.ToScalar() is var leftmost && leftmost + Lanes - 1 <= lastColumn.ToScalar()
                    && (isSmooth ? Vector256.Min(columns + Vector256<int>.One, lastColumn) : columns) is var nextColumns
                    && nextColumns.GetElement(Lanes - 1) - leftmost < Lanes)
                {
                    // The row is the same for all eight, and so is the one below it.
                    var line = (atV.ToScalar() >> 16) * job.Width;
                    var (picks, nextPicks) = ((columns - Vector256.Create(leftmost)).AsUInt32(), (nextColumns - Vector256.Create(leftmost)).AsUInt32());
                    var run = Vector256.Load(source + line + leftmost);
                    color = Avx2.PermuteVar8x32(run, picks);
                    if (isSmooth)
                    {
                        var below = Vector256.Load(source + Math.Min(line + job.Width, lastLine.ToScalar()) + leftmost);
                        color = Mix(
                            Mix(color, Avx2.PermuteVar8x32(run, nextPicks), atU >> 8),
                            Mix(Avx2.PermuteVar8x32(below, picks), Avx2.PermuteVar8x32(below, nextPicks), atU >> 8),
                            atV >> 8);
                    }
                }
                else
                {
                    var (column, line) = (atU >> 16 & live.AsInt32(), (atV >> 16 & live.AsInt32()) * width);
                    color = Gather(source, line + column);
                    if (isSmooth)
                    {
                        var (nextColumn, nextLine) = (Vector256.Min(column + Vector256<int>.One, lastColumn), Vector256.Min(line + width, lastLine));
                        color = Mix(
                            Mix(color, Gather(source, line + nextColumn), atU >> 8),
                            Mix(Gather(source, nextLine + column), Gather(source, nextLine + nextColumn), atU >> 8),
                            atV >> 8);
                    }
                }

                Lay(color & live, row + x, live, shading);
            }
        }
    }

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
}
