using System.Runtime.InteropServices;

namespace Kelbrine.Desktop;

/// <summary>
/// How the C library's allocator, which holds the pixels of every bitmap that the drawing library makes, gives memory back.
/// Left alone it raises the size from which a block gets pages of its own to the largest block freed so far, so that after
/// a few screens even the largest bitmaps come from the shared heap; a freed one then leaves a hole there that later,
/// smaller bitmaps only partly fill, and the process holds all of it for the rest of the game.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>
    /// Blocks from this size up, such as a bitmap of a quarter of the screen's width square or larger, get pages of their own,
    /// which go back to the system as soon as they are freed.
    /// </summary>
    public const int OwnPagesFrom = 256 * 1024;

    // mallopt's parameter for the size from which blocks are mapped on their own; setting it also stops it moving.
    private const int MmapThreshold = -3;

    private static bool _isAvailable = OperatingSystem.IsLinux();

    /// <summary>Fixes the size from which blocks get pages of their own, before the drawing library allocates much.</summary>
    public static void Configure()
    {
        if (_isAvailable && !Call(() => SetOption(MmapThreshold, OwnPagesFrom) != 0))
        {
            Log.Warning("The C library's allocator keeps its own settings.");
        }
    }

    /// <summary>
    /// Hands the free pages inside the heap back to the system, such as those of the bitmaps that a screen let go when it
    /// closed. Walking the whole heap takes up to a millisecond or so, which the frame should not wait for, so it is done on
    /// the thread pool; a frame that allocates meanwhile waits only while the part of the heap that it takes from is walked.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (_isAvailable)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => Call(static () => Trim(0) >= 0), null);
        }
    }

    private static bool Call(Func<bool> call)
    {
        if (!_isAvailable)
        {
            return false;
        }

        try
        {
            return call();
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library than the GNU one has neither call, and needs neither.
            _isAvailable = false;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
