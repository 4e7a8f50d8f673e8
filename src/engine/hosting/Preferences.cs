/*
 * Holds a dictionary of strings in memory, read from a JSON file in the data folder on first use.
 * Reads go through Find and writes through Change, both under one lock, and numbers are kept as
 * culture-independent text. A change only marks the dictionary as dirty; Save then writes the
 * whole of it.
 */
using System.Globalization;
using System.Text.Json;

namespace Kelbrine.Engine;

/// <summary>Small values kept between runs. They reach the disk on <see cref="Save"/>, on a pause and at the end.</summary>
public static class Preferences
{
    private const string FileName = "preferences.json";

    private static readonly Lock Gate = new();
    private static Dictionary<string, string>? _values;
    private static bool _isDirty;

    private static string FilePath => Path.Combine(Host.DataFolder, FileName);

    /// <summary>
    /// Use only while holding Gate: without it two threads could each load a dictionary, and a
    /// change made to one of them would be lost.
    /// </summary>
    private static Dictionary<string, string> Values => _values ??= Load();

    public static bool HasKey(string key) => Find(key) is not null;

    public static string GetString(string key, string fallback = "") => Find(key) ?? fallback;

    public static int GetInt(string key, int fallback = 0) => Parse(key, fallback);

    public static float GetFloat(string key, float fallback = 0) => Parse(key, fallback);

    public static void SetString(string key, string value) => Change(values => values[key] = value);

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void DeleteKey(string key) => Change(values => values.Remove(key));

    public static void DeleteAll() => Change(values => values.Clear());

    /// <summary>Writes what has changed. A failure is logged, and the next call tries again.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            try
            {
                if (_isDirty)
                {
                    Host.Files.WriteText(FilePath, JsonSerializer.Serialize(Values), ownerOnly: true);
                    // Cleared only once the write has returned, so a write that throws leaves the
                    // flag set.
                    _isDirty = false;
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save the preferences: {error.Message}");
            }
        }
    }

    /// <summary>
    /// Unsaved changes are dropped, and the next access loads the file again.
    /// </summary>
    internal static void Reset() => (_values, _isDirty) = (null, false);

    /// <summary>
    /// A missing key gives null, which TryParse refuses just as it does malformed text, so both end
    /// in the fallback: "1.5" read as an int does too.
    /// </summary>
    private static T Parse<T>(string key, T fallback) where T : IParsable<T> =>
        T.TryParse(Find(key), CultureInfo.InvariantCulture, out var value) ? value : fallback;

    private static string? Find(string key)
    {
        lock (Gate)
        {
            return Values.GetValueOrDefault(key);
        }
    }

    private static void Change(Action<Dictionary<string, string>> change)
    {
        lock (Gate)
        {
            change(Values);
            // Set even when nothing changed, as when a missing key is deleted.
            _isDirty = true;
        }
    }

    private static Dictionary<string, string> Load()
    {
        try
        {
            // A file that holds only the JSON word null deserialises to null, hence the empty
            // dictionary.
            return Host.Files.Exists(FilePath)
                ? JsonSerializer.Deserialize<Dictionary<string, string>>(Host.Files.ReadText(FilePath)) ?? []
                : [];
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the preferences: {error.Message}");
            // Values keeps this like a loaded one, so a failed read is logged once and not at each
            // access.
            return [];
        }
    }
}
