/*
 * Shuffles, picks from, rotates and compares lists, and runs actions over sequences. Both Shuffle
 * overloads hand their own source of numbers to FisherYates, which swaps in place. PopAt,
 * AddSorted and Merge also change the collection they are given, while the shifts and Concat build
 * a new one, except in edge cases where they return the argument itself. ForEachLazy works only as
 * it is enumerated; ForEach and RunLinq enumerate at once.
 */
namespace Kelbrine.Foundation;

/// <summary>The studio's everyday helpers on lists and sequences.</summary>
public static class KBRExtensions
{
    public static void Shuffle<T>(this IList<T> list) => FisherYates(list, static count => Rng.Range(0, count));

    /// <summary>The same seed always gives the same order.</summary>
    public static void Shuffle<T>(this IList<T> list, int seed) => FisherYates(list, new Random(seed).Next);

    public static T? GetRandomElement<T>(this IReadOnlyList<T> list) =>
        list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

    /// <summary>Picks by weight, with one draw, and allocates nothing, as the idle clips of a scene pick theirs.</summary>
    public static T? GetWeightedRandom<T>(this IReadOnlyList<T> list)
        where T : IWeighted
    {
        var total = 0;
        for (var i = 0; i < list.Count; i++)
        {
            total += list[i].GetWeight();
        }

        if (total <= 0)
        {
            return default;
        }

        // Weights 2, 0 and 3 give a draw from 0 to 4: 0 and 1 pick the first, 2 to 4 the third, as
        // the rest must drop below zero. A weight of 0 is never picked.
        var rest = Rng.Range(0, total);
        for (var i = 0; i < list.Count; i++)
        {
            if ((rest -= list[i].GetWeight()) < 0)
            {
                return list[i];
            }
        }

        return default;
    }

    /// <summary>The elements that share the highest priority. One with a priority below -1 is never chosen.</summary>
    public static List<T> GetMostPrioritised<T>(this IEnumerable<T> list, Func<T, bool>? filter = null)
        where T : IPrioritised
    {
        List<T> best = [];
        // Starting at -1 lets an element of priority -1 in by the equality test below.
        var highest = -1;
        foreach (var element in filter is null ? list : list.Where(filter))
        {
            var priority = element.GetPriority();
            if (priority > highest)
            {
                best.Clear();
                highest = priority;
            }

            if (priority == highest)
            {
                best.Add(element);
            }
        }

        return best;
    }

    public static IEnumerable<T> TakeAllButLast<T>(this IEnumerable<T> source) => source.SkipLast(1);

    /// <summary>
    /// Each enumeration runs the action again, and stopping early leaves the remaining elements
    /// untouched.
    /// </summary>
    public static IEnumerable<T> ForEachLazy<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var element in source)
        {
            action(element);
            yield return element;
        }
    }

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var element in source)
        {
            action(element);
        }
    }

    /// <summary>Makes a lazy sequence do its work.</summary>
    public static void RunLinq<T>(this IEnumerable<T> source) => source.ForEach(static _ => { });

    /// <summary>
    /// With an empty second array the result is the first array itself, so a change to one shows in
    /// the other.
    /// </summary>
    public static T[] Concat<T>(this T[] x, T[] y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        return y.Length == 0 ? x : [.. x, .. y];
    }

    public static T PopAt<T>(this IList<T> list, int index)
    {
        var element = list[index];
        list.RemoveAt(index);
        return element;
    }

    /// <summary>
    /// The list must already be sorted by the same comparer. For a missing value BinarySearch
    /// returns the complement of its place: 4 in [1, 3, 5] gives ~2, so it goes in at 2.
    /// </summary>
    public static void AddSorted<T>(this List<T> list, T value, IComparer<T>? comparer = null)
    {
        var index = list.BinarySearch(value, comparer);
        list.Insert(index < 0 ? ~index : index, value);
    }

    /// <summary>
    /// [1, 2, 3] by 1 gives [2, 3, 1]. A shift of the list's length or more returns the same list
    /// unshifted, neither copied nor wrapped round.
    /// </summary>
    public static List<T> ShiftLeft<T>(this List<T> list, int shiftBy) =>
        shiftBy >= list.Count ? list : [.. list[shiftBy..], .. list[..shiftBy]];

    public static List<T> ShiftRight<T>(this List<T> list, int shiftBy) =>
        shiftBy >= list.Count ? list : [.. list[^shiftBy..], .. list[..^shiftBy]];

    /// <summary>Same length, and every element of the first is in the second. Order and repeats do not count.</summary>
    public static bool IsSame<T>(this IReadOnlyList<T>? x, IReadOnlyList<T>? y, bool isNullAndEmptySame = false)
    {
        if (x is null || y is null)
        {
            return (x ?? y) is not { } other || (isNullAndEmptySame && other.Count == 0);
        }

        return x.Count == y.Count && x.All(y.Contains);
    }

    public static Dictionary<TKey, TValue> Merge<TKey, TValue>(
        this Dictionary<TKey, TValue> target, IEnumerable<KeyValuePair<TKey, TValue>>? added)
        where TKey : notnull
    {
        foreach (var (key, value) in added ?? [])
        {
            target[key] = value;
        }

        return target;
    }

    public static string ToDebugString<T>(
        this IEnumerable<T> list, string separator = ", ", string begin = "[", string end = "]") =>
        begin + string.Join(separator, list) + end;

    /// <summary>
    /// Drawing below last + 1 lets an element stay where it is, which an even shuffle needs; four
    /// elements take draws below 4, 3 and 2.
    /// </summary>
    private static void FisherYates<T>(IList<T> list, Func<int, int> drawBelow)
    {
        for (var last = list.Count - 1; last > 0; last--)
        {
            var other = drawBelow(last + 1);
            (list[other], list[last]) = (list[last], list[other]);
        }
    }
}
