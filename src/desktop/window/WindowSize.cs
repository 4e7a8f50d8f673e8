using System.Globalization;

namespace Kelbrine.Desktop;

/// <summary>The size of a window, written as "540x960".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int SmallestSide = 180;
    public const int LargestSide = 8192;

    /// <summary>The size at which pictures are taken and frames are timed.</summary>
    public static readonly WindowSize Standard = new(540, 960);

    public static WindowSize Parse(string text) =>
        text.Split('x', 'X') is [var across, var down] && Side(across) is { } width && Side(down) is { } height
            ? new WindowSize(width, height)
            : throw StartupException.Usage(
                $"\"{text}\" is not a size; write it as 540x960, with sides from {SmallestSide} to {LargestSide}.");

    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side)
        && side is >= SmallestSide and <= LargestSide
            ? side
            : null;
}
