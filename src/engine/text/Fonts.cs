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

    // Letters of one width, for codes that are read letter by letter and must fit one line.
    private static readonly string[] PreferredEven = ["Noto Sans Mono", "DejaVu Sans Mono", "Liberation Mono"];

    // Asked of the text that players write, on the main thread.
    private static readonly Dictionary<int, bool> Drawable = [];

    public static string Family => field ??= FirstInstalled(Preferred) ?? SKTypeface.Default.FamilyName;

    /// <summary>A family whose letters all have one width, or the game's own when the system has none.</summary>
    public static string EvenFamily => field ??= FirstInstalled(PreferredEven) ?? Family;

    internal static FontMapper Mapper { get; } = new CachingMapper();

    /// <summary>Whether the game's font, a fallback added to it or a font of the system has a letter for the code point.</summary>
    public static bool CanDraw(int codePoint)
    {
        if (!Drawable.TryGetValue(codePoint, out var drawable))
        {
            var face = FontFallback.CharacterMatcher.MatchCharacter(Family, 400, 5, SKFontStyleSlant.Upright, null, codePoint);
            using var font = face is null ? null : new SKFont(face);
            Drawable[codePoint] = drawable = font?.ContainsGlyph(codePoint) == true;
        }

        return drawable;
    }

    /// <summary>Adds a font file that is tried for missing letters before the system is asked.</summary>
    public static void AddFallback(byte[] fontFile)
    {
        using var data = SKData.CreateCopy(fontFile);
        var face = SKTypeface.FromData(data) ?? throw new InvalidDataException("The file is not a font.");
        FontFallback.CharacterMatcher = new FallbackMatcher(face, FontFallback.CharacterMatcher);
        Drawable.Clear();
        TextLayout.Forget();
    }

    private static string? FirstInstalled(string[] families) =>
        SKFontManager.Default.GetFontFamilies() is var installed ? Array.Find(families, installed.Contains) : null;

    private sealed class FallbackMatcher(SKTypeface face, ICharacterMatcher next) : ICharacterMatcher
    {
        private readonly SKFont _font = new(face);

        public SKTypeface MatchCharacter(
            string family, int weight, int width, SKFontStyleSlant slant, string[] tags, int letter) =>
            _font.ContainsGlyph(letter) ? face : next.MatchCharacter(family, weight, width, slant, tags, letter);
    }

    private sealed class CachingMapper : FontMapper
    {
        private readonly Dictionary<(string Family, int Weight), SKTypeface> _byFace = [];

        public override SKTypeface TypefaceFromStyle(IStyle style, bool ignoreFontVariants) =>
            _byFace.TryGetValue((style.FontFamily, style.FontWeight), out var face)
                ? face
                : _byFace[(style.FontFamily, style.FontWeight)] = base.TypefaceFromStyle(style, ignoreFontVariants);
    }
}
