namespace Quorvane.Platform.Basics;

/// <summary>A singleton that is made in the active scene on first use, unless the game is ending.</summary>
public abstract class AutoCreateSingleton<T> : Singleton<T>
    where T : AutoCreateSingleton<T>, new()
{
    protected static new T? Instance
    {
        get
        {
            Create();
            return Singleton<T>.Instance;
        }
    }

    public static void Create()
    {
        if (!Application.IsQuitting && Singleton<T>.Instance is null)
        {
            Singleton<T>.Instance = Stage.Add(new Node(typeof(T).FullName)).AddComponent(new T());
        }
    }
}

/// <summary>A singleton that is made on first use and outlives every scene.</summary>
public abstract class AutoCreateManager<T> : AutoCreateSingleton<T>
    where T : AutoCreateManager<T>, new()
{
    protected override void OnCreate() => WakeAsManager();
}
