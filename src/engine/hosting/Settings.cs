using System.Collections.Concurrent;
using System.Text.Json;

namespace Kelbrine.Engine;

/// <summary>
/// Hosts, keys and addresses. The defaults are in the content folder's settings.json, and a file of that name in the data
/// folder overrides them. Nested objects give dotted keys, such as "hosts.clock".
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static ConcurrentDictionary<string, string[]>? _values;

    private static ConcurrentDictionary<string, string[]> Values => LazyInitializer.EnsureInitialized(ref _values, Load);

    /// <summary>The value, or null when it is missing or empty.</summary>
    public static string? Get(string key) => GetList(key) is [{ Length: > 0 } value, ..] ? value : null;

    public static IReadOnlyList<string> GetList(string key) => Values.GetValueOrDefault(key, []);

    /// <summary>Replaces a value for this run only.</summary>
    public static void Override(string key, params string[] values) => Values[key] = values;

    internal static void Reset() => _values = null;

    private static ConcurrentDictionary<string, string[]> Load()
    {
        var values = new ConcurrentDictionary<string, string[]>();
        Merge(values, Content.ReadText(FileName));
        var own = Path.Combine(Host.DataFolder, FileName);
        try
        {
            if (Host.Files.Exists(own))
            {
                Merge(values, Host.Files.ReadText(own));
            }
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ignoring {own}: {error.Message}");
        }

        return values;
    }

    private static void Merge(ConcurrentDictionary<string, string[]> values, string json)
    {
        var leniency = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var document = JsonDocument.Parse(json, leniency);
        Flatten("", document.RootElement);

        void Flatten(string key, JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                values[key] = element.ValueKind == JsonValueKind.Array
                    ? [.. element.EnumerateArray().Select(item => item.ToString())]
                    : [element.ToString()];
                return;
            }

            foreach (var member in element.EnumerateObject())
            {
                Flatten(key.Length == 0 ? member.Name : $"{key}.{member.Name}", member.Value);
            }
        }
    }
}
