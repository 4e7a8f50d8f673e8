using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Makes every container of the level.</summary>
public interface IContainerSystem : IGameSystem
{
    /// <summary>A container that is empty, at rest and in no cell.</summary>
    IContainer Create();
}

/// <summary>Makes the views of containers.</summary>
public interface IContainerViewSystem : IGameSystem
{
    IContainerView Create();
}

/// <summary>Numbers the containers of a level from 0.</summary>
public sealed class ContainerSystem : SystemBase<IContainerSystem>, IContainerSystem
{
    private IContainerViewSystem _containerViewSystem = null!;
    private int _idCounter;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _containerViewSystem = Session.RequireSystem<IContainerViewSystem>();
        _idCounter = 0;
    }

    public IContainer Create()
    {
        var container = new Container(_idCounter++, _containerViewSystem.Create());
        container.View.ResetView();
        return container;
    }
}

/// <summary>Takes container views from their pool.</summary>
public sealed class ContainerViewSystem : SystemBase<IContainerViewSystem>, IContainerViewSystem
{
    public IContainerView Create() => (IContainerView)PoolManager.Instance.GetGameObject(PoolKey.Container);
}
