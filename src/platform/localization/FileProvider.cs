using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quorvane.Localization.Internal;

/// <summary>Where the settings, the list of languages and their tables come from.</summary>
public interface ILocalizationFiles
{
    LocalizationData ReadSettings();

    MetaData? ReadResourceMetaDataAsset();

    /// <summary>The tables of one language; none when the build lacks it.</summary>
    IEnumerable<LanguageData> ReadResourceLanguageAsset(string languageId);
}

/// <summary>Reads <c>content/texts</c>, where a language is a folder with one flat table for each area of the game.</summary>
public sealed class FileProvider : ILocalizationFiles
{
    private const string Folder = "texts";

    private static readonly JsonLoadSettings UniqueKeys =
        new() { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error };

    public LocalizationData ReadSettings() => Read<LocalizationData>("settings") ?? new();

    public MetaData? ReadResourceMetaDataAsset() => Read<MetaData>("metadata");

    public IEnumerable<LanguageData> ReadResourceLanguageAsset(string languageId) =>
        // The id can come from the stored preferences, and must not lead out of the folder.
        languageId.Length > 0 && languageId.All(letter => char.IsAsciiLetterOrDigit(letter) || letter is '-' or '_')
            ? Content.List($"{Folder}/{languageId}", "*.json").Select(path => Parse(Content.ReadText(path)))
            : [];

    private static LanguageData Parse(string json) => JObject.Parse(json, UniqueKeys).ToObject<LanguageData>()!;

    private static T? Read<T>(string name)
        where T : class
    {
        var path = $"{Folder}/{name}.json";
        return Content.Exists(path) ? JsonConvert.DeserializeObject<T>(Content.ReadText(path)) : null;
    }
}
