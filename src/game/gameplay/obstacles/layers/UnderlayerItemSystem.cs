using System.Diagnostics.CodeAnalysis;

namespace Kelbrine.Gameplay;

/// <summary>Puts new items under the items of a cell during play.</summary>
public interface IUnderlayerItemSystem : IGameSystem
{
    bool TrySpawnUnderlayerItem(ICell? cell, GamePlayCube template, [NotNullWhen(true)] out IBoardItem? spawnedItem);
}

/// <inheritdoc cref="IUnderlayerItemSystem"/>
public sealed class UnderlayerItemSystem : SystemBase<IUnderlayerItemSystem>, IUnderlayerItemSystem
{
    public bool TrySpawnUnderlayerItem(ICell? cell, GamePlayCube template, [NotNullWhen(true)] out IBoardItem? spawnedItem)
    {
        if (!IsPlaceable(cell))
        {
            spawnedItem = null;
            return false;
        }

        spawnedItem = Session.RequireSystem<IBoardItemSystem>().Create(template);
        cell.AttachUnderLayered(spawnedItem);
        return true;
    }

    private static bool IsPlaceable([NotNullWhen(true)] ICell? cell)
    {
        if (cell is not { IsGameArea: true, HasUnderlayer: false })
        {
            return false;
        }

        // A bubble under something that never leaves could never be burst.
        return cell.PriorItem?.MainItem is not { } top
            || (!top.IsMultiCell && (top.CanBeDestroyed || top.Gravity is { IsGravityAllowed: true }));
    }
}
