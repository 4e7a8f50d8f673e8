namespace Quorvane.Localization.Internal;

/// <summary>Everything that has been read so far: the settings, the supported languages and their tables.</summary>
internal sealed class DataHolder
{
    public DataHolder(ILocalizationFiles files)
    {
        Files = files;
        Settings = files.ReadSettings();
        LanguagesContainer = new(Settings.EnglishLangId);
    }

    public ILocalizationFiles Files { get; }
    public LocalizationData Settings { get; }
    public LanguagesContainer LanguagesContainer { get; }
    public List<LanguageInfo> MetaDataLanguageInfos { get; } = [];
    public string MetaDataVersion { get; set; } = "";

    public bool HasMetaData() => MetaDataLanguageInfos.Count > 0 && !string.IsNullOrWhiteSpace(MetaDataVersion);
}
