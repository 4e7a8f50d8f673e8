/*
 * Stores the loaded tables by language id and looks a key up through a chain of languages.
 * SetPreferredLanguage has to come before AddLanguage, because a table is kept only if its id is
 * the preferred, fallback or base one. Changing the preference drops the tables that fall outside
 * these three, and they must be read again if they are wanted later.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quorvane.Localization.Internal;

/// <summary>The texts of one language by key.</summary>
public class LanguageData : Dictionary<string, string>
{
    public const string VersionKey = "zmk_i18n_version";
}

/// <summary>Holds the tables of at most three languages: the preferred one, its fallback and the base language.</summary>
public sealed class LanguagesContainer(string baseLanguageId)
{
    private readonly Dictionary<string, LanguageData> _languages = [];
    /// <summary>
    /// A blank stands for no choice yet, so until SetPreferredLanguage runs only the base language
    /// is wanted.
    /// </summary>
    private string _preferredLanguageId = " ";
    private string _fallbackLanguageId = " ";

    public string BaseLanguageId { get; } = baseLanguageId;

    public void SetPreferredLanguage(string languageId, string fallbackId)
    {
        Log.Info($"[Quorvane.Localization.Languages] Set language {languageId} with fallback {fallbackId}");
        _preferredLanguageId = languageId;
        _fallbackLanguageId = fallbackId;
        foreach (var id in _languages.Keys.Where(id => !IsWanted(id)).ToList())
        {
            _languages.Remove(id);
        }
    }

    /// <summary>Merges a table into its language. The table of a language that nobody would read is dropped.</summary>
    public void AddLanguage(string languageId, LanguageData languageData)
    {
        if (!IsWanted(languageId))
        {
            return;
        }

        // A language can arrive in several tables. They are merged into one, and where two share a
        // key, the text added last wins.
        var table = _languages[languageId] = TryGetLanguage(languageId) ?? [];
        foreach (var (key, text) in languageData)
        {
            table[key] = text;
        }

        // The version entry is no text, and must not be found by a lookup.
        table.Remove(LanguageData.VersionKey);
    }

    public LanguageData? TryGetLanguage(string languageId) => _languages.GetValueOrDefault(languageId);

    public bool TryGetRawValue(
        string requestedLanguageId, string key, [NotNullWhen(true)] out string? text, [NotNullWhen(true)] out string? languageId)
    {
        // The first table that has the key supplies the text, and languageId reports which one it
        // was. With ar requested, de as fallback and en as base, a key found only in en returns
        // its text and en. A language without a table is passed over.
        foreach (var id in (ReadOnlySpan<string>)[requestedLanguageId, _fallbackLanguageId, BaseLanguageId])
        {
            if (TryGetLanguage(id)?.TryGetValue(key, out text) == true)
            {
                languageId = id;
                return text is not null;
            }
        }

        (text, languageId) = (null, null);
        return false;
    }

    private bool IsWanted(string id) => id == _preferredLanguageId || id == _fallbackLanguageId || id == BaseLanguageId;
}
