namespace Kelbrine.Foundation;

/// <summary>Lazy random orderings; each enumeration draws a new one.</summary>
public static class EnumerableExtensions
{
    public static IEnumerable<T> RandomizeUsing<T>(this IEnumerable<T> source, Random generator) =>
        source.OrderBy(_ => generator.Next());

    public static IEnumerable<T> Randomize<T>(this IEnumerable<T> source) =>
        source.RandomizeUsing(Rng.Fork());
}

/// <summary>Helpers on sets.</summary>
public static class HashSetExtensions
{
    /// <summary>A union that allocates no enumerator.</summary>
    public static void UnionWithHashSet<T>(this HashSet<T> set, HashSet<T> other)
    {
        set.EnsureCapacity(other.Count);
        foreach (var element in other)
        {
            set.Add(element);
        }
    }
}

/// <summary>Helpers on enumerations.</summary>
public static class EnumExtensions
{
    public static T ToEnum<T>(this string text)
        where T : struct, Enum => Enum.Parse<T>(text, ignoreCase: true);

    /// <summary>The default stands in for a missing text only; an unknown name still throws.</summary>
    public static T ToEnum<T>(this string? text, T defaultValue)
        where T : struct, Enum => text?.ToEnum<T>() ?? defaultValue;

    public static List<T> GetFilteredValues<T>(Func<T, bool>? filter = null)
        where T : struct, Enum => [.. Enum.GetValues<T>().Order().Where(value => filter?.Invoke(value) ?? true)];
}
