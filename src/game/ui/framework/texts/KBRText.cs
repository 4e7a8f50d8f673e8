using System.Globalization;
using Kelbrine.Foundation;
using static Quorvane.Localization.Localizer;

namespace Kelbrine.UI;

/// <summary>The game's text: a literal, or the text of a key, prepared for the selected language.</summary>
public class KBRText : Label
{
    private const int MostLettersShown = 1000;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<KBRText>();

    private string? _text = "";

    static KBRText()
    {
        Markup.Sprites[InlineSprites.Infinite] = "icons/infinity";
        Markup.Sprites[PlayerTexts.EmojiSprite] = "icons/emoji";
        Runtime.Stopped += () => IsUsingNonLatinFont = false;
    }

    /// <summary>A side that is 0 grows with the text; along any other the text wraps and shrinks to fit.</summary>
    public KBRText(TextStyle style, float width = 0, float height = 0)
        : base("", style)
    {
        TextFields = [this];
        Size = new Vector2(width, height);
    }

    /// <summary>While set, texts drop the bold face, which the font of such a language lacks.</summary>
    public static bool IsUsingNonLatinFont { get; set; }

    /// <summary>This label, and any others that mirror it.</summary>
    public List<Label> TextFields { get; }

    /// <summary>The text as it was given, before any shaping.</summary>
    public new string Text
    {
        get => _text ?? base.Text;
        set => TakeOver().Show(new LocalizedString(value));
    }

    /// <summary>Shows a literal without the shaping of the selected language.</summary>
    public void SetNonLocalized(string? text) => TakeOver().Show(new LocalizedString(text, LanguageEnum.English));

    /// <summary>
    /// Shows a literal that changes in place, such as a countdown, from characters that the caller goes on to reuse, and
    /// makes no string of them. A language whose texts must be shaped first takes the way of <see cref="Text"/>.
    /// </summary>
    public new void SetText(ReadOnlySpan<char> text)
    {
        if (SelectedLanguageNeedsPreparing())
        {
            if (!text.SequenceEqual(Text))
            {
                Text = new string(text);
            }

            return;
        }

        TakeOver()._text = null;
        foreach (var label in TextFields)
        {
            label.Style = IsUsingNonLatinFont ? label.Style with { IsBold = false } : label.Style;
            label.Order = LetterOrder.Natural;
            label.SetText(text);
        }
    }

    /// <summary>Shows what a player typed, which is never read as markup.</summary>
    public void SetPlayerText(string? text)
    {
        SetNonLocalized(PlayerTexts.ForDisplay(text ?? ""));
        _text = text ?? "";
    }

    /// <summary>
    /// Shows what a player typed at the label's full size, or shrunk no further than <paramref name="smallestScale"/>,
    /// cut short with an ellipsis where it is still longer than the label's box, for the small places where a name
    /// shrunk to fit would be too small to read.
    /// </summary>
    public void SetPlayerTextCut(string? text, float smallestScale = 1)
    {
        var full = text ?? "";
        SmallestScale = smallestScale;
        // No box shows more letters than these, and a text of a hundred thousand would cost its whole layout first.
        var shown = full.Length > MostLettersShown ? full[..StringInfo.ParseCombiningCharacters(full[..(MostLettersShown + 1)])[^1]] : full;
        SetPlayerText(shown);
        if (shown.Length < full.Length && !Overflows())
        {
            ShowCut(shown, shown.Length);
        }

        var starts = StringInfo.ParseCombiningCharacters(shown);
        if (starts.Length > 1 && Overflows())
        {
            // The longest start that still fits, found by halving, so that a text of thousands of letters costs a
            // handful of layouts and not one for each letter.
            var (fits, tooLong) = (0, starts.Length);
            while (tooLong - fits > 1)
            {
                var kept = (fits + tooLong) / 2;
                ShowCut(shown, starts[kept]);
                (fits, tooLong) = Overflows() ? (fits, kept) : (kept, tooLong);
            }

            ShowCut(shown, starts[Math.Max(fits, 1)]);
        }

        _text = full;
    }

    public void SetWithLocalization(string key, params object?[] tokens) => TakeOver().ShowKey(key, tokens);

    /// <summary>A negative start fades from the present alpha.</summary>
    public Sequence DoFade(float startAlpha, float endAlpha, float duration)
    {
        var sequence = new Sequence().For(this);
        foreach (var label in TextFields)
        {
            label.Alpha = startAlpha < 0 ? label.Alpha : startAlpha;
            sequence.Join(label.FadeTo(endAlpha, duration));
        }

        return sequence;
    }

    /// <summary>Counts a whole number up or down.</summary>
    public Sequence DOText(
        int fromText, int toText, string append, float duration, float delay = 0, Action<float>? onUpdate = null) =>
        new Sequence().For(this).AppendInterval(delay).Append(Tween.To(fromText, toText, duration, value =>
        {
            Text = ((int)value).ToString(CultureInfo.InvariantCulture) + append;
            onUpdate?.Invoke(value);
        }));

    internal void ShowKey(string key, object?[] tokens)
    {
        try
        {
            Show(Localize(key, tokens));
        }
        catch (Exception error)
        {
            Logger.Error($"Error while setting text with localization:{error.Message}", nameof(SetWithLocalization));
        }
    }

    private void ShowCut(string full, int length) => SetNonLocalized(PlayerTexts.ForDisplay(full[..length].TrimEnd() + "…"));

    // Lines have air above and below their letters, which the layout lets hang a little past the box.
    private bool Overflows() =>
        (Size.X > 0 && TextSize.X > Size.X + 0.5f) || (Size.Y > 0 && TextSize.Y > Size.Y + 0.5f + (0.2f * Style.Size * SmallestScale));

    /// <summary>Once code has set the text, a refresh must not bring back the key that it was built with.</summary>
    private KBRText TakeOver()
    {
        Get<KBRTextLocalizer>()?.DestroyNow();
        return this;
    }

    private void Show(LocalizedString localized)
    {
        _text = localized.Text;
        foreach (var label in TextFields)
        {
            label.Style = IsUsingNonLatinFont ? label.Style with { IsBold = false } : label.Style;
            ApplyLocalization(label, localized);
        }
    }
}

/// <summary>The pictures that can stand in a line of text.</summary>
public static class InlineSprites
{
    public const string Infinite = "Infinite";
    public const string CoinTag = "<sprite name=\"Coin\">";
}

/// <summary>Keeps the <see cref="KBRText"/> that it is added to showing one key.</summary>
public sealed class KBRTextLocalizer(string? key, params object?[] tokens) : Component
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<KBRTextLocalizer>();

    public string? Key { get; set; } = key;

    public object?[] Tokens { get; set; } = tokens;

    public void SetWithLocalization()
    {
        if (Key is null || Node is not KBRText text)
        {
            Logger.Debug("Either key or target KBRText is null.");
            return;
        }

        text.ShowKey(Key, Tokens);
    }

    public void Refresh() => SetWithLocalization();

    protected override void OnCreate() => SetWithLocalization();
}
