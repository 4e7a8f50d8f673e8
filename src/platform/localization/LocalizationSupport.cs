/*
 * Rewrites text so that a label can draw it, without altering the markup inside.
 * ApplyLanguageSupport picks the processor of the language; the text is cut into segments at line
 * breaks and bars, and Process cuts each segment at its markup, runs the processor on the plain
 * pieces and puts the two together again. A language without a processor gets its text back
 * unchanged.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Quorvane.Localization.Internal;

/// <summary>Prepares one run of plain text for drawing.</summary>
public delegate string ProcessorFunction(string text);

/// <summary>
/// Prepares the texts of languages that a label cannot draw as they are written, leaving their markup in place.
/// </summary>
public static partial class LocalizationSupport
{
    private const string PaddedCharacters = "-()<>[]{}";

    /// <summary>
    /// Adding a language here turns on its processing only. One that runs from right to left must
    /// also be in LanguageInfo.RightToLeftLanguages, which IsRightToLeft reads.
    /// </summary>
    private static readonly Dictionary<LanguageEnum, ProcessorFunction> LocalizationProcessors = new()
    {
        [LanguageEnum.Arabic] = ProcessArabic,
    };

    public static bool NeedsSupport(LanguageEnum language) => LocalizationProcessors.ContainsKey(language);

    public static bool IsRightToLeft(LanguageEnum language) => LanguageInfo.RightToLeftLanguages.Contains(language);

    /// <param name="forRTL">Whether the label itself lays its characters out from right to left.</param>
    public static string ApplyLanguageSupport(string text, LanguageEnum language, bool forRTL) =>
        LocalizationProcessors.TryGetValue(language, out var processor)
            ? ProcessWithSpecialCharacters(text, processor, forRTL)
            : text;

    /// <summary>
    /// The pair is replaced before the lone carriage return, or one line break would become two.
    /// Segments are replaced in place, so lines keep their order.
    /// </summary>
    internal static string ProcessWithSpecialCharacters(string text, ProcessorFunction processor, bool forRTL) =>
        Segment().Replace(text.Replace("\r\n", "\n").Replace('\r', '\n'), match => Process(match.Value, processor, forRTL));

    private static string Process(string segment, ProcessorFunction processor, bool forRTL)
    {
        var markup = Markup().Matches(segment);
        var pieces = Markup().Split(segment).Select(piece => processor(piece));
        // The processor returns drawing order. A right-to-left label turns the line round itself,
        // so each piece is reversed beforehand: 12 is stored as 21 and drawn as 12. For other
        // labels the pieces change places while the tags keep their order, so A, bold B, C becomes
        // C, bold B, A, and each opening tag still precedes its closing one.
        var ordered = forRTL
            ? pieces.Select(piece => string.Concat(piece.Reverse().Select(ArabicShaper.Mirror)))
            : pieces.Reverse();
        var result = new StringBuilder();
        foreach (var (index, piece) in ordered.Index())
        {
            result.Append(piece).Append(index < markup.Count ? markup[index].Value : "");
        }

        return result.ToString();
    }

    private static string ProcessArabic(string text)
    {
        var padded = PaddedCharacters.Aggregate(text, (current, mark) => current.Replace($"{mark}", $" {mark} "));
        var shaped = ArabicShaper.Fix(padded);
        // The padding is taken off in the opposite order to that in which it was put on. Shaping
        // may swap a bracket for its partner, but that is in the list too, so its spaces are
        // found. Spaces already in the text stay.
        return PaddedCharacters.Reverse().Aggregate(shaped, (current, mark) => current.Replace($" {mark} ", $"{mark}"));
    }

    [GeneratedRegex(@"[^\n|]+")]
    private static partial Regex Segment();

    /// <summary>
    /// ExplicitCapture keeps the groups out of the result of Split. Process relies on this to get
    /// exactly one more piece than there are tags.
    /// </summary>
    [GeneratedRegex(
        """\[(.*?)\]|\{(.*?)\}|<b>|<u>|<size=([0-9]+)(\%?)>|</size>|</u>|</b>|"""
        + """<sprite name=(.*?)>|<color="#(.*?)>|<color=#(.*?)>|</color>""",
        RegexOptions.ExplicitCapture)]
    private static partial Regex Markup();
}
