using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Makes the cells of the board.</summary>
public interface ICellSystem : IGameSystem
{
    ICell Create(BoardCoordinate coordinate, CellType type);
}

/// <summary>Makes the views of cells.</summary>
public interface ICellViewSystem : IGameSystem
{
    ICellView Create();
}

/// <summary>Gives each new cell a view.</summary>
public sealed class CellSystem : SystemBase<ICellSystem>, ICellSystem
{
    public ICell Create(BoardCoordinate coordinate, CellType type) =>
        new Cell(coordinate, type, Session.RequireSystem<ICellViewSystem>().Create());
}

/// <summary>Takes cell views from their pool.</summary>
public sealed class CellViewSystem : SystemBase<ICellViewSystem>, ICellViewSystem
{
    public ICellView Create() => (ICellView)PoolManager.Instance.GetGameObject(PoolKey.Cell);
}
