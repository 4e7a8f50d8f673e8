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

/// <summary>Takes container views from their pool.</summary>
public sealed class ContainerViewSystem : SystemBase<IContainerViewSystem>, IContainerViewSystem
{
    public IContainerView Create() => (IContainerView)PoolManager.Instance.GetGameObject(PoolKey.Container);
}
