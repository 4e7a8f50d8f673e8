/*
 * Applies a change of case to a LocalizedString and returns a new one in the same language. Each
 * conversion goes through Convert, which takes its casing rules from the culture of the text's own
 * language, not from that of the device.
 */
using System.Globalization;
using static Quorvane.Localization.Localizer;

namespace Quorvane.Localization;

/// <summary>A change of case applied to a localised text.</summary>
public enum TextProcessingMode
{
    None,
    AllUpperCase,
    AllLowerCase,
    FirstUpperCase,
    TitleCase,
}

/// <summary>Changes the case of a localised text by the rules of its language.</summary>
public static class LocalizedStringExtensions
{
    public static LocalizedString ToProcessingMode(this LocalizedString localized, TextProcessingMode mode) => mode switch
    {
        TextProcessingMode.AllUpperCase => localized.ToUpper(),
        TextProcessingMode.AllLowerCase => localized.ToLower(),
        TextProcessingMode.FirstUpperCase => localized.ToFirstUpper(),
        TextProcessingMode.TitleCase => localized.ToTitleCase(),
        _ => localized,
    };

    public static LocalizedString ToUpper(this LocalizedString localized) =>
        localized.Convert((rules, text) => rules.ToUpper(text));

    public static LocalizedString ToLower(this LocalizedString localized) =>
        localized.Convert((rules, text) => rules.ToLower(text));

    /// <summary>
    /// Lowered first, so hELLO wORLD becomes Hello world. The length check keeps text[0] from
    /// throwing on an empty text.
    /// </summary>
    public static LocalizedString ToFirstUpper(this LocalizedString localized) =>
        localized.ToLower().Convert((rules, text) => text.Length == 0 ? text : rules.ToUpper(text[0]) + text[1..]);

    /// <summary>
    /// ToTitleCase leaves words written wholly in capitals as they are, so NEW GAME must be lowered
    /// first to become New Game.
    /// </summary>
    public static LocalizedString ToTitleCase(this LocalizedString localized) =>
        localized.ToLower().Convert((rules, text) => rules.ToTitleCase(text));

    /// <summary>
    /// Searches the languages of the build, so one that is not listed, or any before the metadata
    /// is loaded, gets the invariant rules.
    /// </summary>
    public static CultureInfo GetCultureInfo(LanguageEnum language) =>
        LanguageInfo.FindLanguageInfo(Localization.GetSupportedLanguages(), language)?.CultureInfo
        ?? CultureInfo.InvariantCulture;

    /// <summary>
    /// The language is passed on explicitly, because the constructor without it would take the
    /// selected language, and a chained conversion could then use other rules.
    /// </summary>
    private static LocalizedString Convert(this LocalizedString localized, Func<TextInfo, string, string> convert) =>
        new(convert(GetCultureInfo(localized.Language).TextInfo, localized.Text), localized.Language);
}
