namespace Tarpex;

/// <summary>Decides where and when a listener hears what the transport reports.</summary>
public interface ITarpexQueueDispatcher
{
    void Dispatch(Action action);
}

/// <summary>Runs each action at once.</summary>
public sealed class NullTarpexQueueDispatcher : ITarpexQueueDispatcher
{
    public void Dispatch(Action action) => action();
}

/// <summary>Collects actions from any thread and runs them in order, once a frame.</summary>
public sealed class MainQueueDispatcher : Component, ITarpexQueueDispatcher
{
    private static MainQueueDispatcher? _instance;

    private readonly List<Action> _pending = [];
    private readonly List<Action> _running = [];
    private readonly Lock _gate = new();

    public static MainQueueDispatcher Instance =>
        _instance ??= Stage.Keep(new Node(nameof(MainQueueDispatcher))).AddComponent(new MainQueueDispatcher());

    public void Dispatch(Action action)
    {
        lock (_gate)
        {
            _pending.Add(action);
        }
    }

    protected override void OnUpdate()
    {
        lock (_gate)
        {
            _running.AddRange(_pending);
            _pending.Clear();
        }

        foreach (var action in _running)
        {
            try
            {
                action();
            }
            catch (Exception error)
            {
                Log.Error($"Exception ocurred on dispatcher list: {error}");
            }
        }

        _running.Clear();
    }

    protected override void OnDestroy() => _instance = null;
}
