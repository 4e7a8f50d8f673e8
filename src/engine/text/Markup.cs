using System.Globalization;
using System.Text.RegularExpressions;

namespace Kelbrine.Engine;

/// <summary>A stretch of text with one look, or an inline picture.</summary>
public readonly record struct TextSpan(
    string Text, bool IsBold = false, bool IsUnderlined = false, float Scale = 1, Rgba? Color = null, string? Sprite = null);

/// <summary>The tags b, u, size, color, br and sprite. Anything that is not a well-formed tag is left as plain text.</summary>
public static partial class Markup
{
    private static readonly Dictionary<string, Rgba> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["red"] = Rgba.Hex(0xEE3B45),
        ["green"] = Rgba.Hex(0x45B82E),
        ["blue"] = Rgba.Hex(0x2389F2),
        ["yellow"] = Rgba.Hex(0xFFBE1A),
    };

    /// <summary>The picture behind each name that a sprite tag may use.</summary>
    public static Dictionary<string, string> Sprites { get; } = new(StringComparer.OrdinalIgnoreCase) { ["Coin"] = "resources/coin" };

    /// <summary>Makes foreign text, such as a player's name, safe to put into a marked-up one.</summary>
    public static string Escape(string text) => text.Replace("<", "<\u2060");

    /// <summary>The text as a reader sees it.</summary>
    public static string Strip(string text) => string.Concat(Parse(text, 1).Select(span => span.Text));

    /// <param name="text">The marked-up text.</param>
    /// <param name="baseSize">What absolute sizes are measured against.</param>
    public static List<TextSpan> Parse(string text, float baseSize)
    {
        // A text without a tag, such as a counter's number, is one span; looking for tags in it would cost far more.
        if (!text.Contains('<'))
        {
            return text.Length > 0 ? [new TextSpan(text)] : [];
        }

        var spans = new List<TextSpan>();
        var open = new List<(string Tag, Func<TextSpan, TextSpan> Apply)>();
        var start = 0;
        foreach (Match tag in TagPattern().Matches(text))
        {
            var (name, value) = (tag.Groups["name"].Value.ToLowerInvariant(), tag.Groups["value"].Value.Trim('"', '\''));
            var closed = tag.Groups["close"].Success ? open.FindLastIndex(entry => entry.Tag == name) : -1;
            var effect = tag.Groups["close"].Success ? null : EffectOf(name, value, baseSize);
            if (closed < 0 && effect is null)
            {
                continue;
            }

            AddText(text[start..tag.Index]);
            start = tag.Index + tag.Length;
            if (effect is null)
            {
                open.RemoveAt(closed);
            }
            else if (name is "sprite" or "br")
            {
                spans.Add(effect(Styled("")));
            }
            else
            {
                open.Add((name, effect));
            }
        }

        AddText(text[start..]);
        return spans;

        TextSpan Styled(string content) => open.Aggregate(new TextSpan(content), (span, entry) => entry.Apply(span));

        void AddText(string content)
        {
            if (content.Length > 0)
            {
                spans.Add(Styled(content.Replace("<\u2060", "<")));
            }
        }
    }

    private static Func<TextSpan, TextSpan>? EffectOf(string name, string value, float baseSize) => name switch
    {
        "b" => span => span with { IsBold = true },
        "u" => span => span with { IsUnderlined = true },
        "br" => span => span with { Text = "\n" },
        "sprite" when Sprites.TryGetValue(value, out var key) => span => span with { Sprite = key },
        "color" when Rgba.TryParse(value, out var color) || NamedColors.TryGetValue(value, out color) => span => span with { Color = color },
        "size" when ScaleOf(value, baseSize) is > 0 and var scale => span => span with { Scale = scale },
        _ => null,
    };

    private static float ScaleOf(string value, float baseSize) =>
        !float.TryParse(value.TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number) ? 0
        : value.EndsWith('%') ? number / 100
        : value[0] is '+' or '-' ? 1 + number / baseSize
        : number / baseSize;

    [GeneratedRegex("<(?<close>/)?(?<name>[a-zA-Z]+)(?:(?: name)?=(?<value>[^<>]+))?>")]
    private static partial Regex TagPattern();
}
