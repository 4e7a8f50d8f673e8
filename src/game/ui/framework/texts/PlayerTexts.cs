using System.Globalization;
using System.Text;

namespace Kelbrine.UI;

/// <summary>Makes what players write fit to be shown: never markup, never taller than its line, never an empty box.</summary>
public static class PlayerTexts
{
    /// <summary>The sprite name of the face that stands in for a picture letter that no font here can draw.</summary>
    public const string EmojiSprite = "Emoji";

    /// <summary>Accents stacked on one letter beyond these would climb through the lines above it.</summary>
    public const int MostMarksPerLetter = 2;

    private const string EmojiTag = "<sprite name=\"" + EmojiSprite + "\">";

    /// <summary>An id whose dashes hold its parts together, so that a line breaks before or after it, not inside.</summary>
    public static string Unbroken(string? id) => (id ?? "").Replace('-', '\u2011');

    public static string ForDisplay(string text)
    {
        if (IsPlain(text))
        {
            return Markup.Escape(text);
        }

        var shown = new StringBuilder(text.Length);
        var letters = StringInfo.GetTextElementEnumerator(text);
        while (letters.MoveNext())
        {
            var letter = letters.GetTextElement();
            var first = char.ConvertToUtf32(letter, 0);
            if (IsPicture(first) && !Fonts.CanDraw(first))
            {
                shown.Append(EmojiTag);
                continue;
            }

            var marks = 0;
            for (var at = 0; at < letter.Length; at += char.IsSurrogatePair(letter, at) ? 2 : 1)
            {
                var category = CharUnicodeInfo.GetUnicodeCategory(letter, at);
                var isMark = at > 0 && category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
                if (!isMark || ++marks <= MostMarksPerLetter)
                {
                    shown.Append(Markup.Escape(letter.Substring(at, char.IsSurrogatePair(letter, at) ? 2 : 1)));
                }
            }
        }

        return shown.ToString();
    }

    // Most names are letters of the first planes without accents, and go through as they are.
    private static bool IsPlain(string text)
    {
        foreach (var letter in text)
        {
            if (letter >= '\u0300' && (char.IsSurrogate(letter) || letter >= '\u2600'
                || CharUnicodeInfo.GetUnicodeCategory(letter) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark))
            {
                return false;
            }
        }

        return true;
    }

    // The blocks of pictures and symbols that phones offer as emoji.
    private static bool IsPicture(int codePoint) =>
        codePoint is >= 0x1F000 and <= 0x1FAFF or >= 0x2600 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF or 0x231A or 0x231B or 0x23F0 or 0x23F3;
}
