using SkiaSharp;
using Topten.RichTextKit;

namespace Kelbrine.Engine;

/// <summary>The game ships no font: it takes the first of a list that the system has, and the system fills in missing letters.</summary>
public static class Fonts
{
    private static readonly string[] Preferred =
    [
        "Baloo 2", "Fredoka", "Nunito", "M PLUS Rounded 1c", "Arial Rounded MT Bold", "Varela Round", "Ubuntu", "Trebuchet MS",
        "Noto Sans", "DejaVu Sans",
    ];

    public static string Family => field ??= SKFontManager.Default.GetFontFamilies() is var installed
        && Array.Find(Preferred, installed.Contains) is { } found ? found : SKTypeface.Default.FamilyName;

    internal static FontMapper Mapper { get; } = new CachingMapper();

    private sealed class CachingMapper : FontMapper
    {
        private readonly Dictionary<int, SKTypeface> _byWeight = [];

        public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants) =>
            _byWeight.TryGetValue(style.FontWeight, out var face)
                ? face
                : _byWeight[style.FontWeight] = base.TypefaceFromStyle(style, ignoreFontVariants);
    }
}
