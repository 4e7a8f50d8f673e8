namespace Kelbrine.Foundation;

/// <summary>A component of which there is one, found or made on first use, that outlives every scene.</summary>
public abstract class SingletonComponent<T> : Component
    where T : SingletonComponent<T>, new()
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SingletonComponent");
    private static readonly string NodeName = "_" + typeof(T).Name;

    private static T? _instance;

    public static T Instance => CreateOrGetInstance();

    /// <summary>True on a duplicate that has destroyed itself.</summary>
    protected bool IsMultipleConflict { get; private set; }

    /// <summary>Neither searches nor creates.</summary>
    public static bool IsManagerActive() => _instance.IsAlive();

    public static T CreateOrGetInstance()
    {
        if (_instance.IsAlive())
        {
            return _instance;
        }

        // A live one has registered itself already, so only its prepared node can still be found.
        var node = Stage.Root.Subtree().FirstOrDefault(node => node.IsLive && node.Name == NodeName) ?? Stage.Keep(new Node());
        return node.AddComponent(new T());
    }

    protected override void OnCreate()
    {
        if (_instance.IsAlive())
        {
            Logger.Error($"Attempting to create multiple singleton instances, deleting duplicate of {typeof(T).Name}");
            IsMultipleConflict = true;
            Node.Destroy();
            return;
        }

        _instance = (T)this;
        Stage.Keep(Node).Name = NodeName;
    }
}
