using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Makes every container of the level.</summary>
public interface IContainerSystem : IGameSystem
{
    /// <summary>A container that is empty, at rest and in no cell.</summary>
    IContainer Create();

    /// <summary>
    /// Lets the containers disposed so far serve again. The session calls it when nothing is on its way any more, so that
    /// no fall or lock can still refer to one of them.
    /// </summary>
    void ReuseSpentContainers();
}

/// <summary>Makes the views of containers.</summary>
public interface IContainerViewSystem : IGameSystem
{
    IContainerView Create();
}

/// <summary>
/// Numbers the containers of a level from 0. A container whose item has gone is kept and made new again, so that refilling
/// a board makes no containers; one object serves every session of its scene, and so do the containers that it keeps.
/// </summary>
public sealed class ContainerSystem : SystemBase<IContainerSystem>, IContainerSystem
{
    private readonly List<Container> _spent = [];
    private readonly Stack<Container> _spares = [];
    private readonly Action<Container> _onSpent;
    private IContainerViewSystem _containerViewSystem = null!;
    private int _idCounter;

    public ContainerSystem() => _onSpent = _spent.Add;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _containerViewSystem = Session.RequireSystem<IContainerViewSystem>();
        _idCounter = 0;
    }

    public IContainer Create()
    {
        Container container;
        if (_spares.TryPop(out var spare))
        {
            (container = spare).Reuse(_idCounter++, _containerViewSystem.Create());
        }
        else
        {
            container = new Container(_idCounter++, _containerViewSystem.Create());
        }

        container.WhenSpent(_onSpent);
        container.View.ResetView();
        return container;
    }

    public void ReuseSpentContainers()
    {
        foreach (var container in _spent)
        {
            _spares.Push(container);
        }

        _spent.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();

        // The level's containers are all disposed by now, and with the session gone nothing refers to them.
        ReuseSpentContainers();
    }
}

/// <summary>
/// Takes container views from their pool. A view that leaves while the pool keeps as many idle ones as it may waits here for
/// the next container of the level instead of being destroyed, so that a combo that clears a board of more cells than the
/// pool keeps refills it with the views that it cleared; the end of the level gives them back to the pool.
/// </summary>
public sealed class ContainerViewSystem : SystemBase<IContainerViewSystem>, IContainerViewSystem
{
    private readonly Stack<ContainerMonoView> _setAside = [];
    private bool _isOpen;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _isOpen = true;
    }

    public IContainerView Create()
    {
        while (_setAside.TryPop(out var kept))
        {
            if (kept.IsAlive() && PoolManager.IsManagerActive() && PoolManager.Instance.ContainsPool(PoolKey.Container))
            {
                return Handed((ContainerMonoView)PoolManager.Instance.GiveOutAgain(PoolKey.Container, kept));
            }
        }

        return Handed(PoolManager.Instance.GetGameObject<ContainerMonoView>(PoolKey.Container));
    }

    /// <summary>Keeps a view that leaves when its pool would destroy it, and answers whether it did.</summary>
    public bool TryKeep(ContainerMonoView view)
    {
        if (!_isOpen || !PoolManager.IsManagerActive() || !PoolManager.Instance.ContainsPool(PoolKey.Container)
            || !PoolManager.Instance.IsFull(PoolKey.Container))
        {
            return false;
        }

        PoolManager.Instance.SetAside(PoolKey.Container, view);
        _setAside.Push(view);
        return true;
    }

    public override void Dispose()
    {
        _isOpen = false;
        while (_setAside.TryPop(out var kept))
        {
            PoolManager.SafeReleaseObject(PoolKey.Container, kept);
        }

        base.Dispose();
    }

    private ContainerMonoView Handed(ContainerMonoView view)
    {
        view.Keeper = this;
        return view;
    }
}
