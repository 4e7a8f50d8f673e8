using System.Globalization;
using Core.Services.Events;
using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The text forms of the values in a public profile.</summary>
public static class MetadataHelpers
{
    private const string UnsetDate = "1970-01-01 00:00:00Z";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger(typeof(MetadataHelpers));

    /// <summary>Reads a value from its text. On a failure the value is the type's default.</summary>
    public delegate bool ParseDelegate<T>(string? text, out T? value);

    public static bool CopyTo(string? text, out string? value)
    {
        value = text;
        return true;
    }

    /// <summary>"2027-01-06 12:00:00Z". A date that is not marked as UTC is taken for the device's local time.</summary>
    public static string ToISO8601String(this DateTime date)
    {
        if (date == DateTime.MinValue)
        {
            return UnsetDate;
        }

        try
        {
            var utc = date.Kind == DateTimeKind.Utc
                ? date
                : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(date, DateTimeKind.Unspecified), Host.Clock.TimeZone);
            return utc.ToString("u", CultureInfo.InvariantCulture);
        }
        catch (ArgumentException error)
        {
            Logger.Error($"Failed to convert DateTime to ISO8601 string: {error.Message}");
            return UnsetDate;
        }
    }

    public static bool TryParseISO8601String(string? text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal, out date);

    public static bool TryParseNumber<T>(string? text, out T number)
        where T : struct, INumberBase<T> => T.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);

    public static bool TryParseInto<T>(
        IReadOnlyDictionary<string, string?> pairs, string key, ParseDelegate<T> parser, out T? value)
    {
        value = default;
        return pairs.TryGetValue(key, out var text) && parser(text, out value);
    }

    /// <summary>Adds the server's pairs to the map. A key that comes twice is an error.</summary>
    internal static Dictionary<string, string?> Gather(IEnumerable<Metadata> pairs, Dictionary<string, string?> map)
    {
        foreach (var pair in pairs)
        {
            map.Add(pair.Key, pair.Value);
        }

        return map;
    }
}
