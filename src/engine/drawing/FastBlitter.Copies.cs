using System.Runtime.InteropServices;
using SkiaSharp;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

// The copies that turned pictures are drawn from, made just before the jobs that read them: side by side by the crew when a
// frame asks for several.
internal static unsafe partial class FastBlitter
{
    // From this many copies waiting to be made, the crew shares them out, each copy made whole by one thread.
    private const int SharedFromCopies = 4;

    private static readonly List<Making> Makings = [];
    private static readonly Action<int> MakeOne = at => Make(CollectionsMarshal.AsSpan(Makings)[at]);

    /// <summary>
    /// Draws an image into clear pixels of its own, for <see cref="TurnedCopies"/>, before the jobs that follow are done: the
    /// copies that a frame first needs, as a blast's shards take new angles, are then made side by side by the crew rather
    /// than one after another while the frame is laid out. The pixels are read only by jobs, which come after.
    /// </summary>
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

        // All that the sampling needs of the image is read here, as some of it is worked out the first time it is asked for.
        Makings.Add(new Making(image, target, new BlitJob(BlitKind.Sample, new SKRectI(0, 0, width, height), 0)
        {
            Source = image.Pixels,
            Width = image.Width,
            Height = image.Height,
            IsSmooth = isSmooth,
            Content = Reach(image),
            ToImage = toImage,
            Radius = image.Radius,
        }));
    }

    /// <summary>Makes the copies asked for so far.</summary>
    private static void MakeCopies()
    {
        if (Makings.Count == 0)
        {
            return;
        }

        try
        {
            if (Makings.Count < SharedFromCopies || !Helpers.CanShare)
            {
                foreach (ref readonly var making in CollectionsMarshal.AsSpan(Makings))
                {
                    Make(making);
                }
            }
            else
            {
                Helpers.Run(MakeOne, Makings.Count);
            }
        }
        finally
        {
            Makings.Clear();
        }
    }

    private static void Make(in Making making)
    {
        var (width, height) = (making.Job.Area.Width, making.Job.Area.Height);
        BlitLoops.Run(new BlitTarget(making.Target, width, height), making.Job, new Shading(new ImageLook(Rgba.White)), null, 0, height);
    }
}

/// <summary>
/// A copy for <see cref="TurnedCopies"/> that is still to be drawn, from the image's pixels into its own by the job, whose
/// area is the whole of the target. The image is held so that its pixels live until then.
/// </summary>
internal readonly unsafe struct Making(Bitmap image, uint* target, BlitJob job)
{
    public readonly Bitmap Image = image;
    public readonly uint* Target = target;
    public readonly BlitJob Job = job;
}
