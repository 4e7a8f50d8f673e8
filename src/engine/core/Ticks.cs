namespace Kelbrine.Engine;

/// <summary>Per-frame calls for code that is not a node or a component.</summary>
public static class Ticks
{
    private static readonly Listeners<Action> Early = new();
    private static readonly Listeners<Action> Late = new();

    /// <summary>Runs after every update, clip and tween of the frame.</summary>
    public static IDisposable OnTick(Action tick) => Early.Add(tick);

    /// <summary>Runs after every late update of the frame.</summary>
    public static IDisposable OnLateTick(Action tick) => Late.Add(tick);

    internal static void Tick() => Run(Early);

    internal static void LateTick() => Run(Late);

    internal static void Reset()
    {
        Early.Clear();
        Late.Clear();
    }

    private static void Run(Listeners<Action> listeners)
    {
        foreach (var entry in listeners.Snapshot)
        {
            if (entry.IsListening)
            {
                Log.Guard(entry.Handler);
            }
        }
    }
}
