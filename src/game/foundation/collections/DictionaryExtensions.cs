/*
 * Reads, copies, compares and samples dictionaries through extension methods that leave them
 * unchanged. The TryGetParsed overloads all end in Parse or the default, so absent or malformed
 * text does not throw. Random picks go by position: unfiltered ones through GetElementAt, filtered
 * ones through a pooled list of the matches.
 */
using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>Typed reads, copies and random picks of dictionaries.</summary>
public static class DictionaryExtensions
{
    /// <summary>The value under the key as the default's type; the default when it is absent or does not convert.</summary>
    public static T TryGetParsed<T>(this IReadOnlyDictionary<string, string> map, string key, T defaultValue)
        where T : IParsable<T> => Parse(map.GetValueOrDefault(key), defaultValue);

    public static T TryGetParsed<T>(this IDictionary<string, string> map, string key, T defaultValue)
        where T : IParsable<T> => map.TryGetValue(key, out var text) ? Parse(text, defaultValue) : defaultValue;

    /// <summary>
    /// Dictionary implements both interfaces above, so without this overload a call on one would be
    /// ambiguous.
    /// </summary>
    public static T TryGetParsed<T>(this Dictionary<string, string> map, string key, T defaultValue)
        where T : IParsable<T> => Parse(map.GetValueOrDefault(key), defaultValue);

    public static List<TKey> ToKeyList<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary) => [.. dictionary.Keys];

    public static List<TValue> ToValueList<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary) =>
        [.. dictionary.Values];

    /// <summary>
    /// A dictionary has no index, so this steps through the entries from the start, in an order
    /// that is not guaranteed.
    /// </summary>
    public static KeyValuePair<TKey, TValue> GetElementAt<TKey, TValue>(
        this IReadOnlyDictionary<TKey, TValue> dictionary, int index)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.ElementAt(index);
    }

    public static KeyValuePair<TKey, TValue> GetRandomElement<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dictionary) =>
        dictionary.GetElementAt(Rng.Range(0, dictionary.Count));

    public static KeyValuePair<TKey, TValue> GetRandomElement<TKey, TValue>(
        this IReadOnlyDictionary<TKey, TValue> dictionary, Func<KeyValuePair<TKey, TValue>, bool> filter)
    {
        using var lease = ListPool<KeyValuePair<TKey, TValue>>.Get(out var candidates);
        candidates.AddRange(dictionary.Where(filter));
        // The list's GetRandomElement gives the default for an empty list, here a pair with a
        // default key, so the count is checked first.
        return candidates.Count > 0
            ? candidates.GetRandomElement()
            : throw new InvalidOperationException("No valid elements in dictionary");
    }

    /// <summary>
    /// With equal counts, finding each key of one in the other rules out extra keys on either side.
    /// </summary>
    public static bool IsSame<TKey, TValue>(
        this IReadOnlyDictionary<TKey, TValue> dictionary, IReadOnlyDictionary<TKey, TValue> other) =>
        dictionary.Count == other.Count && dictionary.All(pair =>
            other.TryGetValue(pair.Key, out var value) && EqualityComparer<TValue>.Default.Equals(pair.Value, value));

    private static T Parse<T>(string? text, T defaultValue)
        where T : IParsable<T> => T.TryParse(text, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;
}
