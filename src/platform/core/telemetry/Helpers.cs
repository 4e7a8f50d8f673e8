/*
 * Shapes metric names, tags and times for export, holding no state. A name is joined with its unit
 * before it is sanitized, while tags are sanitized pair by pair as they become attributes. The
 * serialized form of a tag set skips that cleaning, because instruments use it only as a lookup
 * key.
 */
using System.Text.RegularExpressions;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Wire;

/// <summary>Brings names, tags and times into the form that the collector accepts.</summary>
internal static partial class Helpers
{
    private const int MaxTagLength = 200;

    public static long UtcNowInNanoSeconds => Host.Clock.UtcNow.ToMillis() * 1_000_000;

    /// <summary>
    /// A blank part is left out together with its underscore, so "load" and "ms" give "load_ms",
    /// but "load" and null give "load".
    /// </summary>
    public static string GetMetricFullName(string? metricName, string? unit) =>
        string.Join('_', new[] { metricName, unit }.Where(piece => !string.IsNullOrWhiteSpace(piece)));

    public static string SanitizeMetricName(string metricName) => NotInNames().Replace(metricName.ToLowerInvariant(), "_");

    public static string SanitizeTag(string tagValue) => NotInTags().Replace(tagValue.ToLowerInvariant(), "_");

    public static string SerializeDictionary(IReadOnlyDictionary<string, string>? tags) =>
        tags is null ? "" : string.Concat(tags.Select(tag => $"{tag.Key}:{tag.Value},"));

    public static List<Attribute> ToOpenTelemetryAttributes(IEnumerable<KeyValuePair<string, string>> tags)
    {
        var attributes = new List<Attribute>();
        foreach (var (key, value) in tags.Select(tag => (SanitizeTag(tag.Key), SanitizeTag(tag.Value))))
        {
            // Key and value count together: 150 and 50 characters pass, 150 and 51 drop this tag
            // and keep the others.
            if (key.Length + value.Length > MaxTagLength)
            {
                Log.Warning($"Ignoring invalid tag {key} with value {value}, errors found: should have at most 200 characters.");
            }
            else
            {
                attributes.Add(new Attribute(key, new Value(value)));
            }
        }

        return attributes;
    }

    [GeneratedRegex("[^a-zA-Z0-9_.]")]
    private static partial Regex NotInNames();

    [GeneratedRegex("[^a-zA-Z0-9_./-]")]
    private static partial Regex NotInTags();
}
