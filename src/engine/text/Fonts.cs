using SkiaSharp;
using Topten.RichTextKit;

namespace Kelbrine.Engine;

/// <summary>
/// The game ships no font: it takes the first of a list that the system has, and the system fills in missing letters.
/// </summary>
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

    /// <summary>Adds a font file that is tried for missing letters before the system is asked.</summary>
    public static void AddFallback(byte[] fontFile)
    {
        using var data = SKData.CreateCopy(fontFile);
        var face = SKTypeface.FromData(data) ?? throw new InvalidDataException("The file is not a font.");
        FontFallback.CharacterMatcher = new FallbackMatcher(face, FontFallback.CharacterMatcher);
    }

    private sealed class FallbackMatcher(SKTypeface face, ICharacterMatcher next) : ICharacterMatcher
    {
        private readonly SKFont _font = new(face);

        public SKTypeface MatchCharacter(
            string family, int weight, int width, SKFontStyleSlant slant, string[] tags, int letter) =>
            _font.ContainsGlyph(letter) ? face : next.MatchCharacter(family, weight, width, slant, tags, letter);
    }

    private sealed class CachingMapper : FontMapper
    {
        private readonly Dictionary<int, SKTypeface> _byWeight = [];

        public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants) =>
            _byWeight.TryGetValue(style.FontWeight, out var face)
                ? face
                : _byWeight[style.FontWeight] = base.TypefaceFromStyle(style, ignoreFontVariants);
    }
}
