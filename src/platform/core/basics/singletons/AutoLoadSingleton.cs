namespace Quorvane.Platform.Basics;

/// <summary>A singleton that is built from its template on first use, unless the game is ending.</summary>
public abstract class AutoLoadSingleton<T> : Singleton<T>
    where T : AutoLoadSingleton<T>
{
    /// <summary>Builds the node that carries the component. Without one nothing can be loaded.</summary>
    public static Func<Node>? Template { get; set; }

    protected static new T? Instance
    {
        get
        {
            Create();
            return Singleton<T>.Instance;
        }
    }

    private static string Path => typeof(T).FullName ?? "empty";

    public static void Create()
    {
        if (!Application.IsQuitting && Singleton<T>.Instance is null)
        {
            TryLoad();
        }
    }

    /// <summary>Loads on a later frame, whether or not there is an instance, and fails when it cannot.</summary>
    public static async Task CreateAsync()
    {
        await Wait.NextFrame();
        if (!TryLoad())
        {
            throw new InvalidOperationException($"{Path} has no template that carries it.");
        }
    }

    private static bool TryLoad()
    {
        if (Template?.Invoke().Get<T>() is not { } loaded)
        {
            return false;
        }

        Stage.Add(loaded.Node.Named(Path));
        Singleton<T>.Instance = loaded;
        return true;
    }
}

/// <summary>A singleton that is built from its template on first use and outlives every scene.</summary>
public abstract class AutoLoadManager<T> : AutoLoadSingleton<T>
    where T : AutoLoadManager<T>
{
    protected override void OnCreate() => WakeAsManager();
}
