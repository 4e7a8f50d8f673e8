using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Draws what a path or text builder holds without a managed path or blob. The library wraps every path and blob that it
/// takes from a builder in a new object with a finaliser, so a shape that changes every frame, as a ribbon does, or a
/// counter's new number would allocate one each time; here the native one is drawn and let go at once, by the same native
/// calls that the library makes.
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

    /// <summary>Draws the runs that the builder holds with the paint and empties the builder, as building a blob does.</summary>
    public static void DrawTextAndClear(SKCanvas canvas, SKTextBlobBuilder builder, SKPaint paint)
    {
        var blob = MakeBlob(builder.Handle);
        try
        {
            if (blob != 0)
            {
                DrawBlob(canvas.Handle, blob, 0, 0, paint.Handle);
            }
        }
        finally
        {
            if (blob != 0)
            {
                UnrefBlob(blob);
            }

            GC.KeepAlive(canvas);
            GC.KeepAlive(builder);
            GC.KeepAlive(paint);
        }
    }

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_make")]
    private static partial IntPtr MakeBlob(IntPtr builder);

    [LibraryImport(Library, EntryPoint = "sk_canvas_draw_text_blob")]
    private static partial void DrawBlob(IntPtr canvas, IntPtr blob, float x, float y, IntPtr paint);

    [LibraryImport(Library, EntryPoint = "sk_textblob_unref")]
    private static partial void UnrefBlob(IntPtr blob);

    [LibraryImport(Library, EntryPoint = "sk_pathbuilder_detach_path")]
    private static partial IntPtr DetachPath(IntPtr builder);

    [LibraryImport(Library, EntryPoint = "sk_canvas_draw_path")]
    private static partial void DrawPath(IntPtr canvas, IntPtr path, IntPtr paint);

    [LibraryImport(Library, EntryPoint = "sk_path_delete")]
    private static partial void DeletePath(IntPtr path);
}
