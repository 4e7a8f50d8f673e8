using System.Text;

namespace Quorvane.Localization.Internal;

/// <summary>Joins Arabic letters and puts a line into the order in which it is drawn from left to right.</summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const string Brackets = "()<>[]{}";

    // Unicode lists the presentation forms letter by letter from U+FE80: isolated, final, initial, medial.
    // These are the number of forms of the letters U+0621 to U+063A and U+0641 to U+064A.
    private const string FormCounts = "12222424244444222244444444" + "4444444224";

    private static readonly Dictionary<char, (char Isolated, int Count)> Forms = BuildForms();

    private static readonly Dictionary<char, char> LamAlefs = new()
    {
        ['\u0622'] = '\uFEF5',
        ['\u0623'] = '\uFEF7',
        ['\u0625'] = '\uFEF9',
        ['\u0627'] = '\uFEFB',
    };

    /// <summary>The joined text in display order, without vowel marks. Digits and Latin words keep their own order.</summary>
    public static string Fix(string text) => ToDisplayOrder(Join(string.Concat(text.Where(letter => !IsVowelMark(letter)))));

    /// <summary>A bracket faces the other way when its line is turned round.</summary>
    public static char Mirror(char letter) => Brackets.IndexOf(letter) is >= 0 and var index ? Brackets[index ^ 1] : letter;

    private static string Join(string text)
    {
        var joined = new StringBuilder(text.Length);
        var linked = false;
        for (var i = 0; i < text.Length; i++)
        {
            var letter = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : ' ';
            if (letter == Lam && LamAlefs.TryGetValue(next, out var ligature))
            {
                joined.Append((char)(ligature + (linked ? 1 : 0)));
                linked = false;
                i++;
                continue;
            }

            var linksOn = FormCount(letter) == 4 && FormCount(next) > 1;
            joined.Append(Forms.TryGetValue(letter, out var form)
                ? (char)(form.Isolated + (linked ? 1 : 0) + (linksOn ? 2 : 0))
                : letter);
            linked = linksOn;
        }

        return joined.ToString();
    }

    private static string ToDisplayOrder(string text)
    {
        var shown = new StringBuilder(text.Length);
        for (var end = text.Length - 1; end >= 0; end--)
        {
            if (!RunsLeftToRight(text[end]))
            {
                shown.Append(Mirror(text[end]));
                continue;
            }

            var start = end;
            for (var i = end - 1; i >= 0 && !IsArabic(text[i]); i--)
            {
                start = RunsLeftToRight(text[i]) ? i : start;
            }

            shown.Append(text, start, end - start + 1);
            end = start;
        }

        return shown.ToString();
    }

    private static int FormCount(char letter) => letter == Tatweel ? 4 : Forms.GetValueOrDefault(letter).Count;

    private static bool IsVowelMark(char letter) => letter is >= '\u064B' and <= '\u0652' or '\u0670';

    private static bool IsArabic(char letter) =>
        letter is >= '\u0600' and <= '\u06FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF'
        && !char.IsDigit(letter);

    private static bool RunsLeftToRight(char letter) =>
        !IsArabic(letter) && (char.IsLetterOrDigit(letter) || char.IsSurrogate(letter));

    private static Dictionary<char, (char, int)> BuildForms()
    {
        var forms = new Dictionary<char, (char, int)>();
        var isolated = '\uFE80';
        foreach (var (code, digit) in Enumerable.Range(0x0621, 26).Concat(Enumerable.Range(0x0641, 10)).Zip(FormCounts))
        {
            forms[(char)code] = (isolated, digit - '0');
            isolated += (char)(digit - '0');
        }

        return forms;
    }
}
