/*
 * Describes languages and finds the one that an id or a LanguageEnum stands for. The entries of
 * KnownLanguages are shared templates: GetInstance copies one, and SetLanguageId gives the copy
 * the id of its table. Calling SetLanguageId on a template would change it for all who read the
 * list.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvane.Localization;

/// <summary>One language: its name, the ids that stand for it and the culture that formats it.</summary>
public sealed class LanguageInfo(string? id, LanguageEnum language, string displayName, string pattern, string cultureName)
{
    /// <summary>The first entry whose pattern matches an id wins, so the order matters.</summary>
    public static readonly IReadOnlyList<LanguageInfo> KnownLanguages =
    [
        new(LanguageEnum.German, "Deutsch", "^de", "de"),
        new(LanguageEnum.English, "English", "^en", "en"),
        new(LanguageEnum.Spanish, "Español", "^es", "es"),
        new(LanguageEnum.French, "Français", "^fr", "fr"),
        new(LanguageEnum.Italian, "Italiano", "^it", "it"),
        new(LanguageEnum.Portuguese, "Português", "^pt", "pt"),
        new(LanguageEnum.Russian, "Pусский", "^ru", "ru"),
        new(LanguageEnum.Turkish, "Türkçe", "^tr", "tr"),
        new(LanguageEnum.Arabic, "العربية", "^ar", "ar"),
        new(LanguageEnum.Japanese, "日本語", "^ja", "ja"),
        new(LanguageEnum.ChineseSimplified, "简体中文", "^zh-Hans(?!(-TW)|(-HK)|(-MO))", "zh-Hans"),
        new(LanguageEnum.ChineseTraditional, "繁體中文", "^zh-(Hant|.*TW|.*HK|.*MO)", "zh-Hant"),
        new(LanguageEnum.Korean, "한국어", "^ko", "ko"),
        new(LanguageEnum.Romanian, "Română", "^ro", "ro"),
        new(LanguageEnum.Ukrainian, "Українська", "^uk", "uk"),
        new(LanguageEnum.Swedish, "Swedish", "^sv", "sv"),
        new(LanguageEnum.Norwegian, "Norwegian", "^(nb|no|nn)", "no"),
    ];

    public static readonly IReadOnlyList<LanguageEnum> RightToLeftLanguages = [LanguageEnum.Arabic];

    public LanguageInfo(LanguageEnum language, string displayName, string pattern, string cultureName)
        : this(null, language, displayName, pattern, cultureName)
    {
    }

    /// <summary>The id under which the language's table is stored. The built-in entries have none.</summary>
    public string? Id { get; set; } = id;
    public LanguageEnum Language { get; } = language;
    public string DisplayName { get; } = displayName;
    public Regex Regex { get; } = new(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    /// <summary>
    /// Looked up on each read and not in the constructor, so a culture name that the platform
    /// rejects throws here and not when the entry is built.
    /// </summary>
    public CultureInfo CultureInfo => CultureInfo.GetCultureInfo(cultureName);

    /// <summary>
    /// Patterns are anchored at the start only, so de-AT finds German. In KnownLanguages,
    /// zh-Hans-TW is refused by the lookahead of the simplified entry and falls to the traditional
    /// one, while zh-CN matches neither and gives null. A null list gives null too.
    /// </summary>
    public static LanguageInfo? FindLanguageInfo(IEnumerable<LanguageInfo>? languages, string languageId) =>
        languages?.FirstOrDefault(info => info.Regex.IsMatch(languageId));

    /// <summary>
    /// Several regional ids can share one LanguageEnum; with pt-BR listed before pt-PT, Portuguese
    /// finds pt-BR.
    /// </summary>
    public static LanguageInfo? FindLanguageInfo(IEnumerable<LanguageInfo>? languages, LanguageEnum language) =>
        languages?.FirstOrDefault(info => info.Language == language);

    /// <summary>
    /// Keeps what precedes the first hyphen: nl-NL gives nl, and an id without a hyphen comes back
    /// whole, as pt_BR does.
    /// </summary>
    public static string GetCultureNameFromId(string languageId) => languageId.Split('-')[0];

    public void SetLanguageId(string languageId) => Id = languageId;

    /// <summary>A copy without an id.</summary>
    public LanguageInfo GetInstance() => new(Language, DisplayName, pattern, cultureName);
}
