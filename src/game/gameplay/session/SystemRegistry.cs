namespace Kelbrine.Gameplay;

/// <summary>The systems of one session. They start and tick in the order of registration, and end in the reverse.</summary>
internal sealed class SystemRegistry : IDisposable
{
    private readonly List<IGameSystem> _systems = [];
    private readonly List<IGameSystem> _initialized = [];
    private readonly Dictionary<Type, IGameSystem> _byType = [];
    private ITickable[] _tickables = [];
    private ILateTickable[] _lateTickables = [];
    private bool _isActive;

    public void Register(IEnumerable<IGameSystem> systems)
    {
        foreach (var system in systems)
        {
            _byType.Add(system.RegisterType, system);
            _systems.Add(system);
        }

        _tickables = [.. _systems.OfType<ITickable>()];
        _lateTickables = [.. _systems.OfType<ILateTickable>()];
    }

    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    public void Start(GameSession session)
    {
        foreach (var system in _systems)
        {
            system.Initialize(session);
            _initialized.Add(system);
        }

        _isActive = true;
        _systems.ForEach(system => system.Activate());
    }

    // A tick can end the session, by a message that restarts the level; the systems then belong to the next one.
    public void Tick()
    {
        for (var i = 0; i < _tickables.Length && _isActive; i++)
        {
            _tickables[i].Tick();
        }
    }

    public void LateTick()
    {
        for (var i = 0; i < _lateTickables.Length && _isActive; i++)
        {
            _lateTickables[i].LateTick();
        }
    }

    /// <summary>Lets every system of a capability add its share to a record.</summary>
    public TRecord Fill<TFiller, TRecord>(TRecord record, Action<TFiller, TRecord> fill)
    {
        foreach (var filler in _systems.OfType<TFiller>())
        {
            fill(filler, record);
        }

        return record;
    }

    public void Deactivate()
    {
        _isActive = false;
        InReverse(system => system.Deactivate());
    }

    public void Dispose() => InReverse(system => system.Dispose());

    /// <summary>One system's failure must not leave the others holding on to the level.</summary>
    private void InReverse(Action<IGameSystem> step)
    {
        for (var i = _initialized.Count - 1; i >= 0; i--)
        {
            Log.Guard(step, _initialized[i]);
        }
    }
}
