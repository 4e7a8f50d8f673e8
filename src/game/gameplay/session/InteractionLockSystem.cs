using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Marks cells and containers that are about to change, so that groups, swipes and targeting skip them.</summary>
public interface IInteractionLockSystem : IGameSystem
{
    /// <summary>Whether the cell, or the container in it, is locked.</summary>
    bool IsInteractionLocked(ICell? cell);

    /// <summary>Whether the container, or the cell that it is in, is locked.</summary>
    bool IsInteractionLocked(IContainer container);

    void LockInteraction(string lockKey, ICell cell);

    void UnlockInteraction(string lockKey, ICell cell);

    void LockInteraction(string lockKey, IContainer container);

    void UnlockInteraction(string lockKey, IContainer container);
}

/// <summary>Keeps the interaction locks. A container's locks go with it, wherever it moves and when it is disposed.</summary>
public sealed class InteractionLockSystem : SystemBase<IInteractionLockSystem>, IInteractionLockSystem, IHoldReporter
{
    private readonly KeyedLocks<ICell> _cellLocks = new();
    private readonly KeyedLocks<IContainer> _containerLocks = new();

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        Subscribe<ContainerDisposing>(message => _containerLocks.Drop(message.Container));
    }

    public bool IsInteractionLocked(ICell? cell) => _cellLocks.IsLocked(cell) || _containerLocks.IsLocked(cell?.Container);

    public bool IsInteractionLocked(IContainer container) =>
        _containerLocks.IsLocked(container) || _cellLocks.IsLocked(Session.Board.GetCell(container.Coordinate));

    public void LockInteraction(string lockKey, ICell cell) => _cellLocks.Lock(lockKey, cell);

    public void UnlockInteraction(string lockKey, ICell cell) => _cellLocks.Unlock(lockKey, cell);

    public void LockInteraction(string lockKey, IContainer container) => _containerLocks.Lock(lockKey, container);

    public void UnlockInteraction(string lockKey, IContainer container) => _containerLocks.Unlock(lockKey, container);

    public void ReportHolds(List<string> holds)
    {
        holds.AddRange(_cellLocks.Describe("interaction lock", cell => cell.Coordinate));
        holds.AddRange(_containerLocks.Describe("container interaction lock", container => container.Coordinate));
    }

    public override void Dispose()
    {
        base.Dispose();
        _cellLocks.Clear();
        _containerLocks.Clear();
    }
}

/// <summary>Named locks on cells or containers. Only those that are held take up room.</summary>
internal sealed class KeyedLocks<T> where T : class
{
    private readonly Dictionary<T, LockBin> _bins = [];

    public bool IsEmpty => _bins.Count == 0;

    public bool IsLocked(T? owner) => _bins.Count > 0 && owner is not null && _bins.ContainsKey(owner);

    public void Lock(string key, T owner)
    {
        if (!_bins.TryGetValue(owner, out var bin))
        {
            _bins.Add(owner, bin = LockBin.Get());
        }

        bin.Increase(key);
    }

    /// <summary>Releases one hold. False, and no error, when the owner has no lock at all.</summary>
    public bool Unlock(string key, T owner)
    {
        if (!_bins.TryGetValue(owner, out var bin))
        {
            return false;
        }

        bin.Decrease(key);
        if (!bin)
        {
            Drop(owner);
        }

        return true;
    }

    public void Drop(T owner)
    {
        if (_bins.Remove(owner, out var bin))
        {
            LockBin.Release(bin);
        }
    }

    public void Clear() => LockBin.ReleaseAll(_bins);

    public IEnumerable<string> Describe(string kind, Func<T, BoardCoordinate> placeOf) =>
        _bins.Select(held => $"{kind} {held.Value.GetLocksAsString()} on {placeOf(held.Key)}");
}
