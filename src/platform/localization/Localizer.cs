using System.Text.RegularExpressions;
using Quorvane.Localization.Internal;

namespace Quorvane.Localization;

/// <summary>Turns a key into the text of the selected language.</summary>
public static partial class Localizer
{
    private const string LogPrefix = "[Quorvane.Localization.Localizer] ";
    private const string WrapProblem =
        "The Text component does not support RTL word-wrap, the text will not be correctly word-wrapped.";

    /// <summary>The kinds of label that a text can be prepared for.</summary>
    public enum EFormattedFor
    {
        None,

        /// <summary>Can lay a text out from right to left by itself.</summary>
        RichText,
        Text,
        TextMesh,
    }

    private static bool IsSupportEnabled => Localization.Data.Settings.LanguageSpecificSupportEnabled;

    /// <summary>
    /// The text of a key with its placeholders filled. A missing text, or one that the tokens do not fit, shows its key.
    /// </summary>
    public static LocalizedString Localize(string? key, params object?[] tokens) =>
        Localize(new LocalizationArguments(key, tokens));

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

    /// <summary>Prepares a text for the kind of label that the node is.</summary>
    public static FormattedLocalizedString Format(Node? node, LocalizedString localized)
    {
        var (text, language) = (localized.Text, localized.Language);
        if (node is not Label label)
        {
            Log.Error(LogPrefix + (node is null
                ? "A text cannot be formatted without knowing its component."
                : $"{node.HierarchyPath} carries no text component."));
            return new(text, language, EFormattedFor.None);
        }

        var kind = LabelKind.Of(label);
        if (IsSupportEnabled && LocalizationSupport.NeedsSupport(language))
        {
            WarnOfWrapping(label, language);
            var forRTL = kind == EFormattedFor.RichText && LocalizationSupport.IsRightToLeft(language);
            text = LocalizationSupport.ApplyLanguageSupport(text, language, forRTL);
        }

        return new(text, language, kind);
    }

    /// <summary>
    /// Whether a text of the selected language must be prepared before a label shows it, being shaped or laid out from
    /// right to left; one that need not can be set on the label as it stands.
    /// </summary>
    public static bool SelectedLanguageNeedsPreparing()
    {
        var language = Localization.Selection.GetSelectedLanguageEnum();
        return IsSupportEnabled && (LocalizationSupport.NeedsSupport(language) || LocalizationSupport.IsRightToLeft(language));
    }

    public static void ApplyLocalization(Node? node, LocalizedString localized) =>
        ApplyLocalization(node, Format(node, localized));

    public static void ApplyLocalization(Node? node, FormattedLocalizedString formatted)
    {
        var problem = node switch
        {
            null => "A text cannot be applied to nothing.",
            _ when formatted.FormattedFor == EFormattedFor.None => "The Localizer does not know how to Apply the text.",
            Label other =>
                LabelKind.Of(other) == formatted.FormattedFor ? null : "The text was formatted for another type of component.",
            _ => "The supplied component is null.",
        };
        if (problem is not null || node is not Label label)
        {
            Log.Error(LogPrefix + problem);
            return;
        }

        if (IsSupportEnabled)
        {
            WarnOfWrapping(label, formatted.Language);
            label.Order = !LocalizationSupport.IsRightToLeft(formatted.Language) ? LetterOrder.Natural
                : formatted.FormattedFor == EFormattedFor.RichText ? LetterOrder.RightToLeft
                : LetterOrder.LeftToRight;
        }

        label.Text = formatted.Text;
    }

    private static void WarnOfWrapping(Label label, LanguageEnum language)
    {
        if (LocalizationSupport.IsRightToLeft(language) && label.Wraps && LabelKind.Of(label) == EFormattedFor.Text)
        {
            Log.Error($"{LogPrefix}{WrapProblem} Label: {label.HierarchyPath}");
        }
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

    /// <summary>A localised text that has been prepared for one kind of label.</summary>
    public sealed class FormattedLocalizedString(string? text, LanguageEnum language, EFormattedFor formattedFor)
    {
        public string Text { get; } = BlankToEmpty(text);
        public LanguageEnum Language { get; } = language;
        public EFormattedFor FormattedFor { get; } = formattedFor;

        public override string ToString() => Text;
    }
}
