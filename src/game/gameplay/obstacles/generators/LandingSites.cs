namespace Kelbrine.Gameplay;

/// <summary>An item that a generator throws, and the container that it will land in.</summary>
public sealed record GeneratorSpawnData(IBoardItem Item, IContainer Container);

/// <summary>Keeps falls, taps and damage off a cell from the moment something is thrown at it until it lands.</summary>
internal sealed class LandingSites(GameSession session, string lockKey)
{
    private readonly IDamagingSystem _damaging = session.RequireSystem<IDamagingSystem>();
    private readonly IFallSystem _fall = session.RequireSystem<IFallSystem>();
    private readonly IInteractionLockSystem _interaction = session.RequireSystem<IInteractionLockSystem>();
    private readonly Dictionary<IContainer, ICell> _damageLockedCells = [];

    /// <summary>Nothing holds the cell, and nothing in it moves.</summary>
    public bool IsAtRest(ICell cell) =>
        !_interaction.IsInteractionLocked(cell) && cell.Container is null or { MoveType: MoveType.Stable };

    public GeneratorSpawnData Reserve(ICell cell, IBoardItem item)
    {
        if (cell.Container is not { } container)
        {
            container = session.RequireSystem<IContainerSystem>().Create();
            cell.Attach(container, true);
        }

        _fall.LockFall(lockKey, container);
        _interaction.LockInteraction(lockKey, container);
        if (container.Item is not null)
        {
            _damaging.LockDamage(lockKey, cell);
            _damageLockedCells.Add(container, cell);
        }

        item.SetMovementState(MoveType.SpawnGenerator);
        return new GeneratorSpawnData(item, container);
    }

    /// <summary>Puts the item into its container. What lay there vanishes: it neither fires nor counts for a goal.</summary>
    public void Land(GeneratorSpawnData spawn)
    {
        var container = spawn.Container;
        if (container.Item is { } replaced)
        {
            container.Detach(replaced);
            if (replaced.TryGetComponent<Zezur>(out var cube))
            {
                Broker.Publish(new CubeDestroyed(cube));
            }

            replaced.Dispose();
        }

        if (_damageLockedCells.Remove(container, out var cell))
        {
            _damaging.UnlockDamage(lockKey, cell);
        }

        container.Attach(spawn.Item);
        _fall.UnlockFall(lockKey, container);
        _interaction.UnlockInteraction(lockKey, container);
    }
}
