/*
 * Moves identification's records between memory and one JSON file. PlatformIdentification fetches
 * the text, has it parsed and checked, and later stores the updated record. Expected failures come
 * back as null or false with a log entry, so that the game can go on without the file.
 */
using Newtonsoft.Json;

namespace Quorvane.Platform;

/// <summary>Where identification keeps its file.</summary>
public sealed class PlatformIdentificationOptions(string? fileName = null, string? storagePath = null)
{
    public const string DefaultIdentificationFileName = "PLATFORM_IDENTIFICATION_STORAGE.json";

    public static string DefaultStoragePath => Host.DataFolder;

    public string PlatformIdentificationFileName { get; } = fileName ?? DefaultIdentificationFileName;
    public string StoragePath { get; } = storagePath ?? DefaultStoragePath;
}

/// <summary>What identification remembers from run to run. The player is named by their account id.</summary>
internal sealed record IdentificationData(
    [property: JsonProperty("player")] object? Player,
    [property: JsonProperty("currentInstall")] InstallInfo CurrentInstall,
    [property: JsonProperty("firstInstall")] InstallInfo FirstInstall,
    [property: JsonProperty("sessionCount")] long SessionCount,
    [property: JsonProperty("lastSessionStartTimestamp")] long LastSessionStartTimestamp);

/// <summary>Reads, checks and writes identification's file.</summary>
internal sealed class IdentificationService(IFileSaver file)
{
    /// <summary>
    /// Only reports: it changes nothing and leaves the decision to the caller. DeviceId and the
    /// player come from the loaded data, the other values from the running game. An empty bundle
    /// id, for instance, gives the problem "BundleId is null or empty" even if the file is intact.
    /// </summary>
    public static bool VerifyIdentificationData(IdentificationData data, IPlatformIdentification identification, string adId)
    {
        (string Name, string? Value)[] texts =
        [
            ("DeviceId", data.FirstInstall.GameInstallId),
            ("AdId", adId),
            ("BundleId", identification.BundleId),
            ("GameTokenId", identification.GameTokenId),
        ];
        // Gathers all problems before logging, so that one entry names them together.
        string[] problems =
        [
            .. data.Player is null ? ["Player is null"] : Array.Empty<string>(),
            .. texts.Where(text => string.IsNullOrEmpty(text.Value)).Select(text => $"{text.Name} is null or empty"),
        ];
        if (problems.Length > 0)
        {
            Log.Info($"[Identification] Error when verifying data: {string.Join(", ", problems)}");
        }

        return problems.Length == 0;
    }

    /// <summary>
    /// Malformed JSON is logged and gives null. Empty text or a bare JSON null also gives null, but
    /// without a log entry, because Json.NET does not throw for them.
    /// </summary>
    public static IdentificationData? LoadIdentificationData(string text)
    {
        try
        {
            return JsonConvert.DeserializeObject<IdentificationData>(text);
        }
        catch (JsonException error)
        {
            Log.Info($"[Identification] Error when loading data: {error.Message}");
            return null;
        }
    }

    /// <summary>
    /// The caller takes null as a first run, which is not an error.
    /// </summary>
    public string? FetchIdentificationData() => file.ReadIfPresent();

    /// <summary>
    /// False means that the record was not saved because of an IO error. Exceptions that IsIoError
    /// does not accept go on to the caller.
    /// </summary>
    public bool StoreIdentificationData(IdentificationData data)
    {
        try
        {
            file.Write(JsonConvert.SerializeObject(data));
            return true;
        }
        catch (Exception error) when (error.IsIoError())
        {
            Log.Warning($"[Identification] Failed to save data due to IO error: {error.Message}");
            return false;
        }
    }
}
