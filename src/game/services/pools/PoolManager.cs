using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>Pools of nodes by key. They outlive scenes and restarts, until whoever made them disposes them.</summary>
public sealed class PoolManager : SingletonComponent<PoolManager>
{
    public const int DefaultMaxCapacity = 1000;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("PoolManager");

    private readonly Dictionary<PoolKey, GameObjectPoolContainer> _pools = [];
    private ulong _creationId;

    /// <summary>For views that may outlive their pool: without one the node is destroyed, and the answer is false.</summary>
    public static bool SafeReleaseObject(PoolKey key, Node node)
    {
        if (!IsManagerActive() || !Instance.ContainsPool(key))
        {
            node.Destroy();
            return false;
        }

        Instance.ReleaseObject(key, node);
        return true;
    }

    public static void SafeDisposePool(PoolKey key)
    {
        if (IsManagerActive())
        {
            Instance.DisposePool(key);
        }
    }

    /// <summary>Creates a pool straight from a factory, unless the key has one.</summary>
    public void InitPool(
        PoolKey key,
        Func<Node> build,
        Action<Node>? onGet = null,
        Action<Node>? onRelease = null,
        int maxCapacity = DefaultMaxCapacity) =>
        TryAdd(key, new Prefab(key.ToString(), build), onGet, onRelease, maxCapacity);

    /// <summary>Creates a pool of a registered prefab, unless the key has one.</summary>
    public async Task InitPool(
        PoolKey key,
        CancellationToken cancellation,
        AssetReference? asset,
        Action<Node>? onGet = null,
        Action<Node>? onRelease = null,
        int defaultCapacity = 1,
        int maxCapacity = DefaultMaxCapacity,
        bool preWarm = false,
        bool awaitWarmup = false)
    {
        if (ContainsPool(key))
        {
            return;
        }

        var prefab = asset is null ? null : await AddressableWrapper.LoadAssetAsync<Prefab>(asset, cancellation);
        if (!TryAdd(key, prefab, onGet, onRelease, maxCapacity))
        {
            AddressableWrapper.ReleaseInstance(prefab);
            return;
        }

        var warmup = preWarm ? WarmupPool(key, Math.Max(1, defaultCapacity), cancellation) : Task.CompletedTask;
        if (awaitWarmup)
        {
            await warmup;
        }
        else
        {
            warmup.Forget();
        }
    }

    /// <summary>Builds one node a frame, and puts them all into the pool at the end.</summary>
    public async Task WarmupPool(PoolKey key, int count, CancellationToken cancellation = default)
    {
        List<Node> made = [];
        try
        {
            await Wait.NextFrame(cancellation);
            while (made.Count < count && _pools.TryGetValue(key, out var pool))
            {
                made.Add(CreatePoolObject(pool).Inactive());
                await Wait.NextFrame(cancellation);
            }
        }
        finally
        {
            made.ForEach(node => SafeReleaseObject(key, node));
        }
    }

    /// <summary>An active node under the manager's own, placed as it was returned.</summary>
    public Node GetGameObject(PoolKey key)
    {
        var pool = _pools[key];
        var node = pool.Take() ?? CreatePoolObject(pool);
        node.Active = true;
        pool.OnGetCallback?.Invoke(node);
        return node;
    }

    /// <summary>An idle node of the pool, active and placed as <see cref="GetGameObject(PoolKey)"/> gives it; none when it has none.</summary>
    public Node? TakeIdle(PoolKey key)
    {
        var pool = _pools[key];
        if (pool.Take() is not { } node)
        {
            return null;
        }

        node.Active = true;
        pool.OnGetCallback?.Invoke(node);
        return node;
    }

    /// <inheritdoc cref="GetGameObject"/>
    public T GetGameObject<T>(PoolKey key)
        where T : Node => (T)GetGameObject(key);

    public void ReleaseObject(PoolKey key, Node node)
    {
        var pool = _pools[key];
        if (pool.Holds(node))
        {
            throw new InvalidOperationException($"{node.Name} has already been released to the pool {key}.");
        }

        if (node.IsAlive())
        {
            node.Active = false;
            node.SetParent(Node);
            pool.OnReleaseCallback?.Invoke(node);
            pool.Keep(node);
        }
    }

    /// <summary>Whether the pool keeps as many idle nodes as it may: one given back now would be destroyed.</summary>
    public bool IsFull(PoolKey key) => _pools[key].IsFull;

    /// <summary>
    /// Puts a node of the pool aside, idle under the manager as a release leaves it, for its user to give out again with
    /// <see cref="GiveOutAgain"/> instead of the pool keeping it.
    /// </summary>
    public void SetAside(PoolKey key, Node node)
    {
        var pool = _pools[key];
        node.Active = false;
        node.SetParent(Node);
        pool.OnReleaseCallback?.Invoke(node);
    }

    /// <summary>A node of the pool that its user kept instead of giving it back, active and placed as one taken from the pool.</summary>
    public Node GiveOutAgain(PoolKey key, Node node)
    {
        node.Active = true;
        _pools[key].OnGetCallback?.Invoke(node);
        return node;
    }

    /// <summary>Destroys the idle nodes. Those that are out stay with their users.</summary>
    public void DisposePool(PoolKey key)
    {
        if (_pools.Remove(key, out var pool))
        {
            AddressableWrapper.ReleaseInstance(pool.Prefab);
            pool.Dispose();
        }
        else
        {
            Logger.Warn($"Tried to release a pool which was not there:{key}");
        }
    }

    public bool ContainsPool(PoolKey key) => _pools.ContainsKey(key);

    public Prefab? GetPoolPrefab(PoolKey key) => _pools[key].Prefab;

    private bool TryAdd(PoolKey key, Prefab? prefab, Action<Node>? onGet, Action<Node>? onRelease, int maxCapacity) =>
        _pools.TryAdd(
            key, new GameObjectPoolContainer(key, prefab, maxCapacity) { OnGetCallback = onGet, OnReleaseCallback = onRelease });

    private Node CreatePoolObject(GameObjectPoolContainer pool)
    {
        if (pool.Prefab is not { } prefab)
        {
            var message = $"Given prefab for {pool.Key} is null";
            Logger.Error(message);
            throw new InvalidOperationException(message);
        }

        return Node.Add(prefab.Instantiate().Named($"{prefab.Name}-{++_creationId}"));
    }
}
