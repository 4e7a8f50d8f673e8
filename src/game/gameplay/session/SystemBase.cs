namespace Kelbrine.Gameplay;

/// <summary>One of the systems that run a level. All are initialised before the first is activated.</summary>
public interface IGameSystem : IDisposable
{
    /// <summary>The type by which others find the system in the session.</summary>
    Type RegisterType { get; }

    void Initialize(GameSession gameSession);

    void Activate();

    void Deactivate();
}

/// <summary>A system that is called once a frame.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>A system that is called once a frame, after every view has moved.</summary>
public interface ILateTickable
{
    void LateTick();
}

/// <summary>A system that can name what is held in it. Anything that is held on a board at rest is a leak.</summary>
public interface IHoldReporter
{
    void ReportHolds(List<string> holds);
}

/// <summary>
/// The base of board systems. One object serves every session of its scene, so it sets up its state in
/// <see cref="Initialize"/> or <see cref="Activate"/> and clears it in <see cref="Dispose"/>.
/// </summary>
public abstract class SystemBase : IGameSystem
{
    private readonly DisposableBag _subscriptions = new();

    public abstract Type RegisterType { get; }

    /// <summary>The name under which the system takes locks and waits.</summary>
    public string LockBinKey { get; private set; } = "";

    protected GameSession Session { get; private set; } = null!;

    public virtual void Initialize(GameSession gameSession)
    {
        Session = gameSession;
        LockBinKey = RegisterType.ToString();
    }

    public virtual void Activate()
    {
    }

    public virtual void Deactivate()
    {
    }

    public virtual void Dispose() => _subscriptions.Dispose();

    /// <summary>Listens to a message until the end of the level.</summary>
    protected void Subscribe<TMessage>(Action<TMessage> handler) => _subscriptions.Add(Broker.Subscribe(handler));
}

/// <summary>A system that is found as a <typeparamref name="TRegistered"/>.</summary>
public abstract class SystemBase<TRegistered> : SystemBase where TRegistered : class
{
    public sealed override Type RegisterType => typeof(TRegistered);
}

/// <summary>The systems of a level scene, in the order in which they are started and ticked, and its tuning.</summary>
public sealed record SystemCollection(IReadOnlyList<SystemBase> GameSystems, GameConfig GameConfigFile);
