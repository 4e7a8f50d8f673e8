namespace Kelbrine.Foundation;

/// <summary>A pooled object with something to free when its pool is freed.</summary>
public interface IPoolDisposable
{
    void PoolDispose();
}

/// <summary>A pool of plain objects that grows when it runs dry. Objects come out as they were returned.</summary>
public sealed class AutoPool<T>
    where T : class, new()
{
    private static AutoPool<T>? _sharedPool;

    private T? _first;
    private LinkedStack<T>? _pool;

    public AutoPool(int initialCapacity)
    {
        CurrentCapacity = Math.Max(1, initialCapacity);
        _first = new T();
        if (initialCapacity > 1)
        {
            Populate(initialCapacity - 1);
        }
    }

    ~AutoPool() => FreeAll();

    public static AutoPool<T> Shared => _sharedPool ??= new AutoPool<T>(1);

    public int CurrentCapacity { get; private set; }

    /// <summary>Sizes the shared pool, unless it is already in use.</summary>
    public static void Initialize(int capacity) => _sharedPool ??= new AutoPool<T>(capacity);

    public void Populate(int count)
    {
        _pool ??= new LinkedStack<T>(count);
        for (var i = 0; i < count; i++)
        {
            _pool.Push(new T());
        }
    }

    public void IncreaseCapacity()
    {
        var capacity = CurrentCapacity;
        CurrentCapacity = 4 * capacity;
        Populate(3 * capacity - 1);
    }

    public T Get()
    {
        if (_first is { } first)
        {
            _first = null;
            return first;
        }

        if (_pool is not { Count: > 0 })
        {
            IncreaseCapacity();
        }

        return _pool!.Pop();
    }

    public void Release(T item)
    {
        if (_first is null)
        {
            _first = item;
        }
        else
        {
            (_pool ??= new LinkedStack<T>(1)).Push(item);
        }
    }

    public void FreeAll()
    {
        (_first as IPoolDisposable)?.PoolDispose();
        _first = null;
        while (_pool is not null && _pool.TryPop(out var item))
        {
            (item as IPoolDisposable)?.PoolDispose();
        }
    }
}
