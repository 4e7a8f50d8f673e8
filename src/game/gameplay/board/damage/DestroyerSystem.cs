/*
 * Answers each request to destroy an item by taking it off its cell, locking the cell where needed
 * and starting the item's own destruction. The item then reports back twice: OnCellReleased undoes
 * the locks, and OnDestructionEnded announces the end and disposes of the item. The two
 * collections behind the public flags follow these stages separately, so a cell can be free while
 * its item is still being shown.
 */
namespace Kelbrine.Gameplay;

/// <summary>Takes items whose health has ended off the board.</summary>
public interface IDestroyerSystem : IGameSystem
{
    /// <summary>Whether some destruction has not released its cell yet.</summary>
    bool HasDestroyingItems { get; }

    /// <summary>Whether some destruction is still being shown.</summary>
    bool HasVisuallyDestroyingItems { get; }
}

/// <summary>Detaches a destroyed item at once, and holds its cell until the item's view lets go of it.</summary>
public sealed class DestroyerSystem : SystemBase<IDestroyerSystem>, IDestroyerSystem
{
    /// <summary>For each item that still has its cell, whether the fall was locked for it.</summary>
    private readonly Dictionary<IBoardItem, bool> _gettingDestroyedItems = [];

    /// <summary>
    /// Remembers whose request asked for the damage and interaction locks, since the request is no
    /// longer at hand when the cell is released.
    /// </summary>
    private readonly HashSet<IBoardItem> _damageLockedItems = [];
    private readonly HashSet<IBoardItem> _waitingFullDestruction = [];

    // Made once, and not for every item that goes: a blast takes a whole board at a time.
    private readonly Action<IBoardItem> _releaseCell;
    private readonly Action<IBoardItem> _endDestruction;
    private IFallSystem _fallSystem = null!;
    private IDamagingSystem _damagingSystem = null!;
    private IInteractionLockSystem _interactionLockSystem = null!;

    public DestroyerSystem() => (_releaseCell, _endDestruction) = (OnCellReleased, OnDestructionEnded);

    public bool HasDestroyingItems => _gettingDestroyedItems.Count > 0;
    public bool HasVisuallyDestroyingItems => _waitingFullDestruction.Count > 0;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _fallSystem = Session.RequireSystem<IFallSystem>();
        _damagingSystem = Session.RequireSystem<IDamagingSystem>();
        _interactionLockSystem = Session.RequireSystem<IInteractionLockSystem>();
        Subscribe<DestroyThisBoardItemEvent>(OnDestroyRequested);
    }

    public override void Dispose()
    {
        _gettingDestroyedItems.Clear();
        _damageLockedItems.Clear();
        foreach (var item in _waitingFullDestruction)
        {
            item.Dispose();
        }

        _waitingFullDestruction.Clear();
        base.Dispose();
    }

    /// <summary>Says whether the item left a place that others could now fall into or out of.</summary>
    private static bool TakeOff(IBoardItem item, ICell cell)
    {
        switch (item.Layer)
        {
            case ObjectLayer.Above when cell.LayeredItems.Contains(item):
                cell.DetachLayered(item);
                return true;
            case ObjectLayer.Default when cell.Container?.Item == item:
                cell.DetachItem(item);
                return true;
            case ObjectLayer.Below when cell.UnderLayeredItems.Contains(item):
                cell.DetachUnderLayered(item);
                return false;
            // Reached when the cell does not hold the item on that layer: nothing was detached, so
            // there is no gap to lock.
            case ObjectLayer.Above or ObjectLayer.Default or ObjectLayer.Below:
                return false;
            default:
                throw new ArgumentOutOfRangeException(nameof(item.Layer), item.Layer, null);
        }
    }

    private void OnDestroyRequested(DestroyThisBoardItemEvent request)
    {
        var item = request.BoardItem;
        // Catches a second request only until the cell is released, because OnCellReleased removes
        // the entry.
        if (_gettingDestroyedItems.ContainsKey(item))
        {
            throw new InvalidOperationException($"{item.Id} Item is already destroying");
        }

        var cell = Session.Board[item.Coordinate];
        var destroysItself = item.MainComponent.HasItsOwnDestructionFunction;
        // TakeOff must stay on the left: it has to detach the item even when the item destroys
        // itself and no fall lock follows.
        var locksFall = TakeOff(item, cell) && !destroysItself;
        if (locksFall)
        {
            _fallSystem.LockReceive(LockBinKey, cell, true);
            _fallSystem.LockLeave(LockBinKey, cell, true);
        }

        if (request.LockDamages)
        {
            _damagingSystem.LockDamage(LockBinKey, cell);
            _interactionLockSystem.LockInteraction(LockBinKey, cell);
            _damageLockedItems.Add(item);
        }

        _damagingSystem.AtomicDamage(new Damage(request.Damage.SourceId, item));
        // Such an item enters neither collection and gets no callbacks, so the two public flags do
        // not count it.
        if (destroysItself)
        {
            return;
        }

        // Recorded and subscribed before Destroy, so that a callback raised inside that call
        // already finds the entry. Otherwise the release would miss it and leave the fall locked.
        _gettingDestroyedItems.Add(item, locksFall);
        _waitingFullDestruction.Add(item);
        item.OnDestroyedCompleted += _releaseCell;
        item.OnDestructionFullyCompleted += _endDestruction;
        item.Destroy(request.Damage);
    }

    private void OnCellReleased(IBoardItem item)
    {
        item.OnDestroyedCompleted -= _releaseCell;
        // The unlocks must hit the cell that was locked, so the item's coordinate has to stay the
        // same from the request until here.
        var cell = Session.Board[item.Coordinate];
        if (_damageLockedItems.Remove(item))
        {
            _damagingSystem.UnlockDamage(LockBinKey, cell);
            _interactionLockSystem.UnlockInteraction(LockBinKey, cell);
        }

        if (_gettingDestroyedItems.Remove(item, out var lockedFall) && lockedFall)
        {
            _fallSystem.UnlockReceive(LockBinKey, cell, true);
            _fallSystem.UnlockLeave(LockBinKey, cell, true);
        }

        // With two items going, the first release leaves a count of 1 and stays silent; the second
        // reaches 0 and publishes. Views may still be playing then.
        if (!HasDestroyingItems)
        {
            Broker.Publish(new AllDestructionsCompletedEvent());
        }
    }

    private void OnDestructionEnded(IBoardItem item)
    {
        item.OnDestructionFullyCompleted -= _endDestruction;
        // Published before Dispose, so that handlers receive the item while it is still usable.
        Broker.Publish(new ItemFullyDestroyedEvent(item));
        item.Dispose();
        _waitingFullDestruction.Remove(item);
    }
}
