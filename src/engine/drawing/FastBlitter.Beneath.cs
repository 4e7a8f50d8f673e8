using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

// Large pictures that are opaque but for their edges, as the board's tray is, and what lies under them: each row's opaque
// run is copied as it is rather than laid, and the opaque copies before it in the frame's jobs leave that run out.
internal static unsafe partial class FastBlitter
{
    // From this many pixels a picture that is not opaque has its rows' opaque runs found, once; a copy as large as this
    // covers the pixels beneath it, so that the earlier copies leave them out.
    private const int RunsFromPixels = 64 * 1024;

    // A frame holds a few such pictures, the tray and a backdrop or two; more than this are drawn over as ever.
    private const int MostCovers = 4;

    private static readonly Dictionary<nint, KnownRuns> Runs = [];
    private static int* _covers;
    private static int _coverRows;

    /// <summary>
    /// Whether large pictures copy their opaque runs as they are, and the copies that a later opaque copy of the frame covers
    /// leave out what it covers; only a test that holds the two to the same pixels turns it off.
    /// </summary>
    internal static bool LeavesOutCovered { get; set; } = true;

    /// <summary>
    /// For each row of a large picture that is not opaque, from which column up to which its pixels are opaque, as two
    /// numbers side by side: found the first time it is copied, and kept until its pixels are freed or drawn again.
    /// </summary>
    private static nint OpaqueRuns(Bitmap image)
    {
        if (!LeavesOutCovered || image.IsOpaque || image.Width * image.Height < RunsFromPixels)
        {
            return 0;
        }

        // A picture dropped without being disposed may leave its pixels' place to another, so the entry names its picture.
        if (!Runs.TryGetValue(image.Pixels, out var known) || !known.Of.TryGetTarget(out var of) || of != image)
        {
            Runs[image.Pixels] = known = new KnownRuns(new WeakReference<Bitmap>(image), FindRuns(image));
        }

        return (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(known.Columns));
    }

    private static int[] FindRuns(Bitmap image)
    {
        var (width, height) = (image.Width, image.Height);
        var runs = GC.AllocateArray<int>(height * 2, pinned: true);
        for (var y = 0; y < height; y++)
        {
            // The longest run of the row whose pixels are all opaque.
            var row = new ReadOnlySpan<uint>((uint*)image.Pixels + ((nint)y * width), width);
            var (from, until, start) = (0, 0, -1);
            for (var x = 0; x <= width; x++)
            {
                if (x < width && row[x] >> 24 == 0xFF)
                {
                    start = start < 0 ? x : start;
                    continue;
                }

                if (start >= 0 && x - start > until - from)
                {
                    (from, until) = (start, x);
                }

                start = -1;
            }

            (runs[2 * y], runs[(2 * y) + 1]) = (from, until);
        }

        return runs;
    }

    /// <summary>Forgets the opaque runs found for these pixels, which are about to be freed or drawn again.</summary>
    private static void ForgetRuns(nint pixels)
    {
        if (Runs.Count > 0)
        {
            Runs.Remove(pixels);
        }
    }

    /// <summary>
    /// Has every opaque copy among the jobs leave out what a large copy after it lays opaque pixels over: those pixels come
    /// out as that copy lays them, whatever was there. Jobs that already leave something out are left as they are.
    /// </summary>
    private static void LeaveOutCovered()
    {
        if (!LeavesOutCovered || Jobs.Count < 2)
        {
            return;
        }

        // Each large copy looks through the jobs before it once, so only the last few are looked at.
        var jobs = CollectionsMarshal.AsSpan(Jobs);
        var (covers, looked) = (0, 0);
        for (var over = jobs.Length - 1; over > 0 && covers < MostCovers && looked < 2 * MostCovers; over--)
        {
            ref readonly var top = ref jobs[over];
            if (!Covers(top))
            {
                continue;
            }

            looked++;

            int* covered = null;
            for (var under = 0; under < over; under++)
            {
                ref var job = ref jobs[under];
                if (job.What != BlitKind.Copy || !job.IsOpaque || job.Covered != 0 || !_shadings[job.Shading].IsPlain
                    || !job.Area.IntersectsWith(top.Area))
                {
                    continue;
                }

                covered = covered is null ? CoverOf(top, covers++) : covered;
                job.Covered = (nint)covered;
            }
        }
    }

    /// <summary>Whether a copy is large and lays pixels that do not hang on what is under them.</summary>
    private static bool Covers(in BlitJob job) =>
        job.What == BlitKind.Copy && job.Covered == 0 && (job.IsOpaque || job.Runs != 0) && _shadings[job.Shading].IsPlain
        && (long)job.Area.Width * job.Area.Height >= RunsFromPixels;

    /// <summary>For each window row, the columns that a copy lays opaque pixels on, in the <paramref name="at"/>th of the frame's lists.</summary>
    private static int* CoverOf(in BlitJob job, int at)
    {
        if (_coverRows < _window.Height)
        {
            NativeMemory.Free(_covers);
            _covers = (int*)NativeMemory.Alloc((nuint)(_window.Height * 2 * MostCovers), sizeof(int));
            _coverRows = _window.Height;
        }

        var covered = _covers + (2 * _coverRows * at);
        var area = job.Area;
        new Span<int>(covered, _window.Height * 2).Clear();
        for (var y = Math.Max(0, area.Top); y < Math.Min(_window.Height, area.Bottom); y++)
        {
            var (from, until) = (area.Left, area.Right);
            if (!job.IsOpaque)
            {
                var runs = (int*)job.Runs + (2 * (nint)(y + job.ShiftY));
                (from, until) = (Math.Max(from, runs[0] - job.ShiftX), Math.Min(until, runs[1] - job.ShiftX));
            }

            (covered[2 * y], covered[(2 * y) + 1]) = from < until ? (from, until) : (0, 0);
        }

        return covered;
    }

    private sealed record KnownRuns(WeakReference<Bitmap> Of, int[] Columns);
}
