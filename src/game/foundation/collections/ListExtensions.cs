using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Foundation;

/// <summary>Copies and random selections of lists.</summary>
public static class ListExtensions
{
    public static List<T> ShallowClone<T>(this IEnumerable<T>? list) => [.. list ?? []];

    public static List<T> FilterList<T>(this IEnumerable<T> list, Func<T, bool> predicate) => [.. list.Where(predicate)];

    public static bool IsNullOrEmpty<T>([NotNullWhen(false)] this IReadOnlyCollection<T>? collection) =>
        collection is not { Count: > 0 };

    /// <summary>Up to <paramref name="count"/> elements from distinct positions, in random order.</summary>
    public static List<T> GetRandomElements<T>(this IReadOnlyList<T> list, int count)
    {
        List<T> selection = [];
        list.GetRandomElements(selection, count);
        return selection;
    }

    /// <summary>Appends up to <paramref name="count"/> random elements to <paramref name="selection"/>.</summary>
    public static void GetRandomElements<T>(this IReadOnlyList<T> list, ICollection<T> selection, int count)
    {
        if (count <= 0)
        {
            return;
        }

        using var lease = ListPool<T>.Get(out var scratch);
        scratch.AddRange(list);
        scratch.Shuffle();
        for (var i = 0; i < Math.Min(count, scratch.Count); i++)
        {
            selection.Add(scratch[i]);
        }
    }

    /// <summary>Selection sampling: <paramref name="count"/> random elements that keep the list's order.</summary>
    public static List<T> GetRandomElementsAlternative<T>(this IReadOnlyList<T> list, int count)
    {
        if (list.Count < count)
        {
            return list.GetRandomElements(count);
        }

        List<T> selection = [];
        for (var i = 0; selection.Count < count; i++)
        {
            if (Rng.Value <= (float)(count - selection.Count) / (list.Count - i))
            {
                selection.Add(list[i]);
            }
        }

        return selection;
    }
}
