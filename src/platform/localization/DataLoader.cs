/*
 * Fills the shared DataHolder with the list of languages and the tables of the default, selected
 * and base ones. SelectLanguage records a choice and lets the container drop the tables it no
 * longer wants, but reads none; when it returns true, the caller has to run LoadLanguageStrings.
 */
using System.Text.RegularExpressions;

namespace Quorvane.Localization.Internal;

/// <summary>Reads the list of languages and the tables of the ones in use. They are small and ship with the game.</summary>
internal sealed class DataLoader(DataHolder data, SelectedLanguageCache selection)
{
    public void LoadLanguageStrings()
    {
        var container = data.LanguagesContainer;
        LoadMetaData();
        var (defaultId, selectedId) = (selection.GetDefaultLanguageId(), selection.GetSelectedLanguageId());
        DLog($"Loading language strings for {selectedId}, with fallback {container.BaseLanguageId}");
        foreach (var id in new[] { defaultId, selectedId, container.BaseLanguageId }.Distinct())
        {
            // The default language is read only while it has no table; the others are read on each
            // call and merged over what is there. With default en, selected ar and base en,
            // Distinct leaves en and ar, and a second call reads just ar.
            if (id != defaultId || container.TryGetLanguage(id) is null)
            {
                LoadLanguage(id);
            }
        }
    }

    /// <summary>False when the language is already selected and loaded.</summary>
    public bool SelectLanguage(string languageId)
    {
        LoadMetaData();
        if (selection.GetSelectedLanguageId() == languageId && data.LanguagesContainer.TryGetLanguage(languageId) is not null)
        {
            return false;
        }

        DLog($"Selecting language {languageId}");
        selection.SetSelectedLanguageId(languageId);
        data.LanguagesContainer.SetPreferredLanguage(languageId, selection.GetDefaultLanguageId());
        return true;
    }

    private static void DLog(string message) => Log.Info($"[Quorvane.Localization.Internal.DataLoader] {message}");

    private static LanguageInfo Describe(string id)
    {
        // GetInstance copies the shared entry, so setting the id below leaves KnownLanguages
        // unchanged: pt-BR gives a Portuguese copy. An id that no pattern matches, such as nl-NL,
        // becomes Unknown, with the id as its name and nl as its culture.
        var info = LanguageInfo.FindLanguageInfo(LanguageInfo.KnownLanguages, id)?.GetInstance()
            ?? new(LanguageEnum.Unknown, id, $"^{Regex.Escape(id)}", LanguageInfo.GetCultureNameFromId(id));
        info.SetLanguageId(id);
        return info;
    }

    private void LoadMetaData()
    {
        if (!data.HasMetaData() && data.Files.ReadResourceMetaDataAsset() is { } metaData)
        {
            ReadLocalizationMetadata(metaData);
        }
    }

    private void ReadLocalizationMetadata(MetaData metaData)
    {
        data.MetaDataVersion = metaData.Version ?? "";
        // LoadMetaData reads again while the version is blank, so the list is replaced and not
        // extended. An empty list leaves the earlier one in place.
        if (metaData.BuildTimeLanguages.Count > 0)
        {
            data.MetaDataLanguageInfos.Clear();
            data.MetaDataLanguageInfos.AddRange(metaData.BuildTimeLanguages.Select(Describe));
        }
    }

    private void LoadLanguage(string id)
    {
        foreach (var table in data.Files.ReadResourceLanguageAsset(id))
        {
            data.LanguagesContainer.AddLanguage(id, table);
        }
    }
}
