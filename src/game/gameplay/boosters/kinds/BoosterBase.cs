namespace Kelbrine.Gameplay;

/// <summary>One booster of one level.</summary>
public interface IBoosterBase : IDisposable
{
    event Action<BoosterBase>? OnCompleted;

    void Initialize(GameSession session, IBoosterCreatorSystem creator);

    /// <summary>Starts the booster on a cell; the shuffle takes none.</summary>
    void Activate(ICell? cell);

    void Deactivate();

    DamageType GetDamageType();
}

/// <summary>Shows a booster at work and sets its pace. Disposing it ends a run without further callbacks.</summary>
public interface IBoosterView : IBoardNodeView
{
    void Initialize(GameSession session);

    void Activate();

    void Deactivate();
}

/// <summary>The base of all boosters.</summary>
public abstract class BoosterBase : IBoosterBase
{
    public event Action<BoosterBase>? OnCompleted;

    protected GameSession Session { get; private set; } = null!;

    /// <summary>The name under which the booster takes locks and waits.</summary>
    protected string LockBinKey => GetType().Name;

    protected IDamagingSystem DamagingSystem => Session.RequireSystem<IDamagingSystem>();

    protected IFallSystem FallSystem => Session.RequireSystem<IFallSystem>();

    public virtual void Initialize(GameSession session, IBoosterCreatorSystem creator) => Session = session;

    public abstract void Dispose();

    public abstract void Activate(ICell? cell);

    public abstract void Deactivate();

    public abstract DamageType GetDamageType();

    protected void FireOnCompletedEvent() => OnCompleted?.Invoke(this);
}

/// <summary>A booster with the view that paces it.</summary>
public abstract class BoosterBase<TView> : BoosterBase where TView : IBoosterView, new()
{
    protected TView View { get; private set; } = default!;

    public override void Initialize(GameSession session, IBoosterCreatorSystem creator)
    {
        base.Initialize(session, creator);
        View = creator.CreateBoosterView<TView>(session.SessionScene);
        View.Initialize(session);
        Deactivate();
    }

    public override void Deactivate() => View.Deactivate();

    public override void Dispose() => View.Dispose();

    // In this order, because a booster that serves one use is disposed by the event.
    protected void Finish()
    {
        Deactivate();
        FireOnCompletedEvent();
    }
}
