using System.Text.RegularExpressions;

namespace Quorvane.Localization;

/// <summary>Turns a key into the text of the selected language.</summary>
public static partial class Localizer
{
    private const string LogPrefix = "[Quorvane.Localization.Localizer] ";

    /// <summary>The text of a key with its placeholders filled. A missing text, or one that the tokens do not fit, shows its key.</summary>
    public static LocalizedString Localize(string? key, params object?[] tokens) => Localize(new LocalizationArguments(key, tokens));

    public static LocalizedString Localize(LocalizationArguments arguments)
    {
        var (key, tokens) = (arguments.Key, arguments.Tokens);
        var languageId = Localization.GetSelectedLanguageId();
        if (key.Length > 0 && Localization.Data.LanguagesContainer.TryGetRawValue(languageId, key, out var raw, out var supplier))
        {
            try
            {
                return new(RemoveUnnecessaryHtmlQuotes(
                    Localization.TokenFormatter.FormatTokens(key, languageId, supplier, raw, tokens)));
            }
            catch (FormatException exception)
            {
                Log.Error($"{LogPrefix}Format exception: {exception.Message}");
            }
        }

        return new(Localization.TokenFormatter.FormatMissingText(key, languageId, tokens));
    }

    private static string RemoveUnnecessaryHtmlQuotes(string text) =>
        QuotedColor().Replace(text, tag => tag.Value.Replace("\"", ""));

    private static string BlankToEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? "" : text;

    [GeneratedRegex("<color=\"#(.*?)>")]
    private static partial Regex QuotedColor();

    /// <summary>One lookup: a key and the values of its placeholders.</summary>
    public sealed class LocalizationArguments(string? key, params object?[] tokens)
    {
        public string Key { get; } = BlankToEmpty(key);
        public object?[] Tokens { get; } = tokens;

        public override string ToString() => Localize(this).Text;
    }

    /// <summary>A text and the language whose rules apply to it.</summary>
    public sealed class LocalizedString(string? text, LanguageEnum language)
    {
        public LocalizedString(string? text)
            : this(text, Localization.Selection.GetSelectedLanguageEnum())
        {
        }

        public string Text { get; } = BlankToEmpty(text);
        public LanguageEnum Language { get; } = language;

        public static implicit operator string(LocalizedString localized) => localized.Text;

        public override string ToString() => Text;
    }
}
