namespace Quorvane.Platform.Basics;

/// <summary>A component with one well-known instance, which is looked for on the stage and never made.</summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>Whether an instance is registered and alive. Does not search.</summary>
    public static bool IsValid => _instance.IsAlive();

    protected static T? Instance
    {
        get => IsValid ? _instance : _instance = Stage.Root.FindAll<T>().FirstOrDefault(found => found.Node.IsLive);
        set => _instance = value;
    }

    public static void Clear() => _instance = null;

    public static void Reset()
    {
        if (_instance.IsAlive())
        {
            _instance.Node.DestroyNow();
        }
    }

    /// <summary>What makes a singleton a manager: it refuses a twin and outlives every scene.</summary>
    private protected void WakeAsManager()
    {
        if (IsValid && _instance != this)
        {
            throw new InvalidOperationException("Duplicated manager");
        }

        Stage.Keep(Node);
    }
}

/// <summary>A singleton that is placed by hand and outlives every scene.</summary>
public abstract class Manager<T> : Singleton<T>
    where T : Manager<T>
{
    protected override void OnCreate() => WakeAsManager();
}
