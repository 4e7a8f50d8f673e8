/*
 * Settles which language is in use: the stored preference, else the best match for the device's
 * locale, else the one in the EnglishLangId setting. The id and its LanguageInfo are cached in two
 * fields that must stay in step, so SetSelectedLanguageId clears the info whenever it changes the
 * id, and GetSelectedLanguageInfo looks it up again on demand.
 */
namespace Quorvane.Localization.Internal;

/// <summary>Knows the language that the device asks for and the one that the player chose.</summary>
internal sealed class SelectedLanguageCache(DataHolder data, Func<(string? Language, string? Region)> deviceLocale)
{
    private const string PreferenceKey = "Localization.SelectedLanguage";

    /// <summary>
    /// Tried from top to bottom, regions before scripts: "zh-Hant-CN" tries zh-CN before zh-TW.
    /// </summary>
    private static readonly (string Code, string Id)[] ChineseLanguageFallbacks =
    [
        ("TW", "zh-TW"), ("HK", "zh-TW"), ("MO", "zh-TW"), ("SG", "zh-CN"), ("CN", "zh-CN"), ("Hans", "zh-CN"), ("Hant", "zh-TW"),
    ];

    private static readonly Dictionary<string, LanguageEnum> FallbackLocaleLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = LanguageEnum.English,
        ["zh"] = LanguageEnum.ChineseSimplified,
        ["zh-Hans"] = LanguageEnum.ChineseSimplified,
        ["zh-Hant"] = LanguageEnum.ChineseTraditional,
    };

    private string? _selectedId;
    private LanguageInfo? _selectedInfo;

    /// <summary>
    /// A default is cached but not written to the preferences, so until a language is set, a later
    /// run works it out again.
    /// </summary>
    public string GetSelectedLanguageId() => string.IsNullOrEmpty(_selectedId)
        ? _selectedId = Preferences.GetString(PreferenceKey, GetDefaultLanguageId())
        : _selectedId;

    public void SetSelectedLanguageId(string id)
    {
        if (id == _selectedId)
        {
            return;
        }

        Preferences.SetString(PreferenceKey, id);
        _selectedId = id;
        _selectedInfo = null;
    }

    public LanguageInfo? GetSelectedLanguageInfo() => _selectedInfo ??= Find(GetSelectedLanguageId());

    public LanguageEnum GetSelectedLanguageEnum() => GetSelectedLanguageInfo()?.Language ?? LanguageEnum.Unknown;

    public string GetDefaultLanguageId() => GetDefaultLanguageInfo()?.Id ?? "";

    public LanguageInfo? GetDefaultLanguageInfo()
    {
        var (language, region) = deviceLocale();
        language ??= "";
        var id = $"{language}-{region}";
        // Goes from exact to loose: "zh" with "HK" tries "zh-HK", "zh", zh-TW through the HK
        // entry, ChineseSimplified, then English.
        return Find(id) ?? Find(language) ?? FindChinese(id) ?? FindByLocale(language) ?? Find(data.Settings.EnglishLangId);
    }

    private LanguageInfo? Find(string id) => LanguageInfo.FindLanguageInfo(data.MetaDataLanguageInfos, id);

    /// <summary>
    /// An entry whose language the data lacks is passed over for the next match.
    /// </summary>
    private LanguageInfo? FindChinese(string id) => ChineseLanguageFallbacks
        .Where(fallback => id.StartsWith("zh", StringComparison.Ordinal) && id.Contains(fallback.Code))
        .Select(fallback => Find(fallback.Id))
        .FirstOrDefault(info => info is not null);

    private LanguageInfo? FindByLocale(string code) => FallbackLocaleLanguages.TryGetValue(code, out var language)
        ? LanguageInfo.FindLanguageInfo(data.MetaDataLanguageInfos, language)
        : null;
}
