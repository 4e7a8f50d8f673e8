/*
 * Carries one swap of two cells from locking to damage. Start takes the wait, the interaction
 * locks and the fall hold under one key and records the containers in _moves; the view then calls
 * Exchange half-way and Complete at the end. Both work on what _moves still holds, because a
 * container lost on the way is removed from it.
 */
namespace Kelbrine.Gameplay;

/// <summary>One swipe in progress: two cells exchange their containers, and the special item fires where it arrives.</summary>
internal sealed class SpecialItemSwipe(GameSession session, string key, SpecialItem specialItem, ICell startCell, ICell endCell)
{
    private readonly IInteractionLockSystem _interactionLockSystem = session.RequireSystem<IInteractionLockSystem>();
    private readonly IWaitStateSystem _waitStateSystem = session.RequireSystem<IWaitStateSystem>();
    private readonly FallHold _fallHold = new(session.RequireSystem<IFallSystem>(), key);
    private readonly List<(IContainer Container, ICell From, ICell To)> _moves = [];
    private readonly ulong _damageId = Damage.GetId();

    public void Start(ISpecialInteractionView view, Action onFinished)
    {
        _waitStateSystem.AddNewWait(key);
        Depart(startCell, endCell);
        Depart(endCell, startCell);
        // For example, a swipe from (2, 3) to (3, 3) gives (1, 0).
        var direction = endCell.Coordinate - startCell.Coordinate;
        view.SwipeSpecialItem(startCell.Container!.View, endCell.Container?.View, direction, Exchange, () =>
        {
            Complete();
            onFinished();
        });
    }

    private void Depart(ICell from, ICell to)
    {
        _interactionLockSystem.LockInteraction(key, from);
        _fallHold.LockReceive(from, current: true);
        if (from.Container is { } container)
        {
            // A blast that is already running can destroy either item on its way; the swipe goes on without it.
            _moves.Add((container, from, to));
            container.StartMovement(MoveType.SpecialItemSwipe, lost => _moves.RemoveAll(move => move.Container == lost));
        }
    }

    private void Exchange()
    {
        // Both containers leave before either arrives, since each one's target is the cell that
        // the other occupies.
        _moves.ForEach(move => move.From.Detach(move.Container));
        _moves.ForEach(move => move.To.Attach(move.Container, false));
    }

    private void Complete()
    {
        _moves.ForEach(move => move.Container.FinishMovement());
        _interactionLockSystem.UnlockInteraction(key, startCell);
        _interactionLockSystem.UnlockInteraction(key, endCell);
        _fallHold.Release();
        // Skipped when something has already set the item off or it no longer has a cell;
        // otherwise the hit goes to the cell it stands in now.
        if (specialItem is { DidInteracted: false, Item.Cell: { } cell })
        {
            session.RequireSystem<IDamagingSystem>().AtomicDamage(new Damage(_damageId, DamageType.Normal, cell));
        }

        _waitStateSystem.RemoveWait(key);
    }
}
