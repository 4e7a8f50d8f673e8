using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>Registers a feature's assets. Every class of the game that implements it is found and asked.</summary>
public interface IAssetSource
{
    void Register(AssetRegistry assets);
}

/// <summary>
/// What can be loaded, by address. An asset is made by its first load and dropped by its last release, which also disposes
/// it when it holds anything that must be freed.
/// </summary>
public sealed class AssetRegistry
{
    private static readonly Type[] Sources = Implementers.Of(typeof(IAssetSource));

    private static AssetRegistry? _instance;

    private readonly Dictionary<string, Entry> _entries = [];
    private readonly Dictionary<object, Entry> _loaded = new(ReferenceEqualityComparer.Instance);

    static AssetRegistry() => Runtime.Stopped += () => _instance = null;

    public static AssetRegistry Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new AssetRegistry();
                Array.ForEach(
                    Sources, source => ((IAssetSource)Activator.CreateInstance(source, nonPublic: true)!).Register(_instance));
            }

            return _instance;
        }
    }

    public IAssetDelivery Delivery { get; set; } = new InBuildDelivery();

    public IEnumerable<string> Addresses => _entries.Keys;

    /// <summary>A data asset. A later registration of an address replaces the earlier one.</summary>
    public void Add<T>(string address, Func<T> load)
        where T : class => _entries[address] = new Entry(typeof(T), load);

    /// <summary>A view, popup, effect or scene; the factory runs once for each instance.</summary>
    public void AddPrefab(string address, Func<Node> build) => Add(address, () => new Prefab(address, build));

    /// <summary>A node under its class name, unless another address is given.</summary>
    public void AddPrefab<T>(string? address = null)
        where T : Node, new() => AddPrefab(address ?? typeof(T).Name, static () => new T());

    public bool Contains<T>(AssetReference reference) =>
        _entries.TryGetValue(reference.RuntimeKey, out var entry) && entry.Type.IsAssignableTo(typeof(T));

    /// <summary>The loads and instances that have not been released yet.</summary>
    public int GetReferenceCount(AssetReference reference) => _entries.GetValueOrDefault(reference.RuntimeKey)?.References ?? 0;

    internal async Task<T> AcquireAsync<T>(AssetReference reference, CancellationToken cancellation)
    {
        if (!Contains<T>(reference))
        {
            throw new KeyNotFoundException($"No {typeof(T).Name} is registered under \"{reference}\".");
        }

        await Delivery.DownloadAsync(reference, progress: null, cancellation);
        cancellation.ThrowIfCancellationRequested();
        var entry = _entries[reference.RuntimeKey];
        _loaded[entry.Asset ??= entry.Load()] = entry;
        entry.References++;
        return (T)entry.Asset;
    }

    internal void Release(object asset)
    {
        if (_loaded.TryGetValue(asset, out var entry) && --entry.References == 0)
        {
            _loaded.Remove(asset);
            entry.Asset = null;
            (asset as IDisposable)?.Dispose();
        }
    }

    private sealed class Entry(Type type, Func<object> load)
    {
        public Type Type => type;

        public Func<object> Load => load;

        public object? Asset { get; set; }

        public int References { get; set; }
    }
}
