namespace Kelbrine.Foundation;

/// <summary>Scratch collections for the main thread: <c>using var _ = ListPool&lt;Cell&gt;.Get(out var cells);</c></summary>
public abstract class CollectionPool<TCollection, TItem>
    where TCollection : class, ICollection<TItem>, new()
{
    private static readonly Stack<TCollection> Idle = new();

    /// <summary>An empty collection, to be given back with <see cref="Release"/>.</summary>
    public static TCollection Get() => Idle.TryPop(out var collection) ? collection : [];

    public static Lease Get(out TCollection collection) => new(collection = Get());

    public static void Release(TCollection collection)
    {
        collection.Clear();
        Idle.Push(collection);
    }

    /// <summary>Gives the collection back at the end of its scope.</summary>
    public readonly struct Lease(TCollection collection) : IDisposable
    {
        public void Dispose() => Release(collection);
    }
}

/// <summary>Scratch lists.</summary>
public abstract class ListPool<T> : CollectionPool<List<T>, T>;

/// <summary>Scratch sets.</summary>
public abstract class HashSetPool<T> : CollectionPool<HashSet<T>, T>;

/// <summary>Scratch dictionaries.</summary>
public abstract class DictionaryPool<TKey, TValue> : CollectionPool<Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>
    where TKey : notnull;
