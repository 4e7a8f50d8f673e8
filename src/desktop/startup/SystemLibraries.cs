using System.Runtime.InteropServices;

namespace Kelbrine.Desktop;

/// <summary>
/// The libraries of the system that the game loads by name on Linux. Without one of them the libraries that need it fail
/// deep inside, with words that say nothing of the cause, so the game asks first and names what is missing.
/// </summary>
public static class SystemLibraries
{
    /// <summary>For the text, which finds its fonts through it.</summary>
    public static readonly IReadOnlyList<SystemLibrary> ForText = [new("libfontconfig.so.1", "libfontconfig1")];

    /// <summary>For a window on an X11 display.</summary>
    public static readonly IReadOnlyList<SystemLibrary> ForWindow = [new("libX11.so.6", "libx11-6"), new("libXext.so.6", "libxext6")];

    /// <summary>The package that brings a font, for a system that has none.</summary>
    public const string FontPackage = "fonts-dejavu-core";

    /// <exception cref="StartupException">One of them cannot be loaded.</exception>
    public static void Require(IReadOnlyList<SystemLibrary> libraries, Func<string, bool>? canLoad = null)
    {
        if (!OperatingSystem.IsLinux() && canLoad is null)
        {
            return;
        }

        canLoad ??= CanLoad;
        if (libraries.FirstOrDefault(library => !canLoad(library.File)) is { } missing)
        {
            throw new StartupException(
                $"the system library {missing.File} is missing; on Debian, the package {missing.Package} brings it.");
        }
    }

    /// <exception cref="StartupException">The system has no font.</exception>
    public static void RequireFont(int installedFamilies)
    {
        if (installedFamilies == 0)
        {
            throw new StartupException($"the system has no font; on Debian, the package {FontPackage} brings one.");
        }
    }

    private static bool CanLoad(string file)
    {
        if (!NativeLibrary.TryLoad(file, out var handle))
        {
            return false;
        }

        NativeLibrary.Free(handle);
        return true;
    }
}

/// <summary>A shared library by the name that it is loaded under, and the Debian package that brings it.</summary>
public sealed record SystemLibrary(string File, string Package);
