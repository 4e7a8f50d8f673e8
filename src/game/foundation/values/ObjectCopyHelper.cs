/*
 * Copies records and collections into a ref target, so that an object already held is refilled
 * rather than replaced. The collection overloads differ in how they copy an item: CopyOrClone
 * clones each list item or dictionary value, while CopyOrClonePrimitive passes items on as they
 * are. They hand that choice to the private Refill as a delegate; the single-record overload
 * relies on CopyFrom instead.
 */
using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Foundation;

/// <summary>Refills an existing target in place or makes a new one. A null source makes the target null.</summary>
public static class ObjectCopyHelper
{
    public static void CopyOrClone<T>([NotNullIfNotNull(nameof(source))] ref T? target, T? source)
        where T : class, ICopyable<T>
    {
        // Without a target there is nothing to refill, so the source is cloned; a null source
        // yields null through the conditional call.
        if (source is null || target is null)
        {
            target = (T?)source?.Clone();
        }
        else if (!ReferenceEquals(target, source))
        {
            target.CopyFrom(source);
        }
    }

    public static void CopyOrClone<T>([NotNullIfNotNull(nameof(source))] ref List<T>? target, List<T>? source)
        where T : ICloneable => Refill<List<T>, T>(ref target, source, static item => (T)item.Clone());

    /// <summary>
    /// Keys are shared by both dictionaries; only the values are cloned.
    /// </summary>
    public static void CopyOrClone<TKey, TValue>(
        [NotNullIfNotNull(nameof(source))] ref Dictionary<TKey, TValue>? target, Dictionary<TKey, TValue>? source)
        where TKey : notnull
        where TValue : ICloneable =>
        Refill<Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>(
            ref target, source, static pair => new(pair.Key, (TValue)pair.Value.Clone()));

    public static void CopyOrClonePrimitive<TKey, TValue>(
        [NotNullIfNotNull(nameof(source))] ref Dictionary<TKey, TValue>? target, Dictionary<TKey, TValue>? source)
        where TKey : notnull =>
        Refill<Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>(ref target, source, static pair => pair);

    public static void CopyOrClonePrimitive<T>([NotNullIfNotNull(nameof(source))] ref List<T>? target, List<T>? source) =>
        Refill<List<T>, T>(ref target, source, static item => item);

    public static void CopyOrClonePrimitive<T>([NotNullIfNotNull(nameof(source))] ref HashSet<T>? target, HashSet<T>? source) =>
        Refill<HashSet<T>, T>(ref target, source, static item => item);

    private static void Refill<TCollection, TItem>(
        [NotNullIfNotNull(nameof(source))] ref TCollection? target, TCollection? source, Func<TItem, TItem> copy)
        where TCollection : class, ICollection<TItem>, new()
    {
        // Clearing a collection that is its own source would lose it.
        if (source is null || ReferenceEquals(target, source))
        {
            target = source;
            return;
        }

        (target ??= []).Clear();
        // The collection object survives but its former items are dropped, not refilled, so a
        // reference kept to one of them no longer follows the target.
        foreach (var item in source)
        {
            target.Add(copy(item));
        }
    }
}
