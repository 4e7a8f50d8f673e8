using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Fills what a path builder holds without a managed path. The library wraps every path that it detaches from a builder
/// in a new object with a finaliser, so a shape that changes every frame, as a ribbon does, would allocate one a frame;
/// here the native path is drawn and deleted at once, by the same native calls that the library makes.
/// </summary>
internal static partial class BuiltPaths
{
    private const string Library = "libSkiaSharp";

    /// <summary>Draws the builder's path with the paint and empties the builder, as detaching a path does.</summary>
    public static void DrawAndClear(SKCanvas canvas, SKPathBuilder builder, SKPaint paint)
    {
        var path = DetachPath(builder.Handle);
        try
        {
            DrawPath(canvas.Handle, path, paint.Handle);
        }
        finally
        {
            DeletePath(path);
            GC.KeepAlive(canvas);
            GC.KeepAlive(builder);
            GC.KeepAlive(paint);
        }
    }

    [LibraryImport(Library, EntryPoint = "sk_pathbuilder_detach_path")]
    private static partial IntPtr DetachPath(IntPtr builder);

    [LibraryImport(Library, EntryPoint = "sk_canvas_draw_path")]
    private static partial void DrawPath(IntPtr canvas, IntPtr path, IntPtr paint);

    [LibraryImport(Library, EntryPoint = "sk_path_delete")]
    private static partial void DeletePath(IntPtr path);
}
