using Newtonsoft.Json;

namespace Quorvane.Localization;

/// <summary>The settings of the library, read from <c>texts/settings.json</c>.</summary>
public sealed class LocalizationData
{
    /// <summary>The language that every lookup falls back to last.</summary>
    [JsonProperty("englishLangId")]
    public string EnglishLangId { get; init; } = "en";

    [JsonProperty("languageSpecificSupportEnabled")]
    public bool LanguageSpecificSupportEnabled { get; init; } = true;
}

/// <summary>The languages that the build carries, read from <c>texts/metadata.json</c>.</summary>
public sealed class MetaData
{
    [JsonProperty("build_time_languages")]
    public List<string> BuildTimeLanguages { get; init; } = [];

    [JsonProperty(Internal.LanguageData.VersionKey)]
    public string? Version { get; init; } = "";

    [JsonProperty("using_keep_file")]
    public bool UsingKeepFile { get; init; }
}
