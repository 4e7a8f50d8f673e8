using System.Runtime.InteropServices;

namespace Kelbrine.Engine;

// What the pictures still to be copied in the frame will cover, so that the backdrop is not copied where they will lie.
internal static unsafe partial class FastBlitter
{
    // For each window row, the columns that the opaque runs of pictures still to be copied in the frame will cover.
    private static int* _covered;
    private static int _coveredRows;

    /// <summary>
    /// Whether what is drawn now lies under the pictures still to be copied in the frame, so that an opaque copy may leave
    /// out the pixels that their opaque runs will cover, as <see cref="Cover"/> has told them.
    /// </summary>
    internal static bool IsUnderPictures { get; set; }

    /// <summary>Forgets what pictures were to cover; the jobs that left it out are done first.</summary>
    internal static void Uncover()
    {
        Finish();
        if (_coveredRows < _window.Height)
        {
            NativeMemory.Free(_covered);
            _covered = (int*)NativeMemory.Alloc((nuint)_window.Height * 2, sizeof(int));
            _coveredRows = _window.Height;
        }

        new Span<int>(_covered, _coveredRows * 2).Clear();
    }

    /// <summary>
    /// Notes that a picture to be copied later in the frame will lay opaque pixels from column <paramref name="left"/> up
    /// to <paramref name="right"/> of the window row, all of which it does lay there: where two pictures cover one row
    /// apart, the wider run is kept. Answers whether that covers anything.
    /// </summary>
    internal static bool Cover(int row, int left, int right)
    {
        if (row < 0 || row >= _coveredRows || left >= right)
        {
            return false;
        }

        var run = _covered + (2 * row);
        (run[0], run[1]) = run[0] >= run[1] ? (left, right)
            : left <= run[1] && right >= run[0] ? (Math.Min(run[0], left), Math.Max(run[1], right))
            : right - left > run[1] - run[0] ? (left, right) : (run[0], run[1]);
        return true;
    }
}
