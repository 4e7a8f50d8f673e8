using System.Text.RegularExpressions;

namespace Kelbrine.Backend;

/// <summary>A small filter for text that other players will see. It judges whole words, so innocent names pass.</summary>
internal static partial class Moderation
{
    private static readonly HashSet<string> Refused = new(StringComparer.OrdinalIgnoreCase)
    {
        "arse", "ass", "asshole", "bastard", "bitch", "cunt", "fuck", "fucker", "fucking", "idiot", "moron", "nazi", "piss",
        "porn", "shit", "slut", "wanker", "whore",
    };

    public static bool Allows(string text) => !Words().Matches(text).Any(word => Refused.Contains(word.Value));

    // A capital starts a new word, as in "BigRedFox".
    [GeneratedRegex(@"\p{Lu}?\p{Ll}+|\p{Lu}+(?!\p{Ll})")]
    private static partial Regex Words();
}
