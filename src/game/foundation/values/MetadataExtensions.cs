using Core.Services.Events;

namespace Kelbrine.Foundation;

/// <summary>The key and value lists of the event protocol.</summary>
public static class MetadataExtensions
{
    /// <summary>Updates the keys that are there and appends the others. A list that holds a key twice is refused.</summary>
    public static void MergeWithDictionary(this ICollection<Metadata> list, IEnumerable<KeyValuePair<string, string>> values)
    {
        var known = list.ToDictionary(entry => entry.Key);
        foreach (var (key, value) in values)
        {
            if (!known.TryGetValue(key, out var entry))
            {
                list.Add(entry = new Metadata { Key = key });
            }

            entry.Value = value ?? "";
        }
    }
}
