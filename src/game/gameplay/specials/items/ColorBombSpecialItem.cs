/*
 * Fires a colour bomb while the board may still be moving. InteractWithTheTargetedItems settles
 * the colours, claims their cubes with damage reserved on each, and starts the bridging animation,
 * whose callbacks drive the rest. Until StopFollowingMoves runs, container messages add newcomers,
 * re-aim moved cubes or drop unsuitable ones. SubmitDamages then turns the reservations into hits,
 * and Unlock reopens the bomb's cell and the input. The claims in _selection are the state that
 * these steps share.
 */
namespace Kelbrine.Gameplay;

/// <summary>Destroys every cube of one colour, or of two under the super colour twist.</summary>
public sealed class ColorBombSpecialItem : SpecialItem
{
    /// <summary>
    /// Order matters: the first entry is the main colour, so a preselected colour comes before
    /// those that the firing adds.
    /// </summary>
    private readonly List<Color> _selectedColors = [];
    private readonly List<ClaimedContainer> _selection = [];
    private IDisposable? _moveSubscription;
    private IDisposable? _disposeSubscription;

    /// <summary>Raised once every hit of the firing has been delivered.</summary>
    public event Action<ColorBombSpecialItem>? OnColorBombSubmitDamage;

    private ISpecialItemColorBombView View => (ISpecialItemColorBombView)Item.View;

    /// <summary>Makes the bomb take this colour however rare it is.</summary>
    public void SetPreSelectedColor(Color color) => _selectedColors.Add(color);

    public Color GetMainSelectedColor() => _selectedColors.Count > 0 ? _selectedColors[0] : Color.None;

    /// <summary>Empty: a colour bomb has no fixed pattern.</summary>
    public override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell) => [];

    public override void InteractWithTheTargetedItems()
    {
        FireOnSpecialItemProgressStartedEvent();
        // This call also appends to _selectedColors, so it must precede Add and
        // GetMainSelectedColor, which read the list. With one colour preselected and a limit of
        // two, only the commonest other colour joins it.
        var containers = ColorBombHelper.FillAffectedItems(Session, _selectedColors);
        Session.DisableInput(LockBinKey);
        var ownCell = new FallHold(Session.RequireSystem<IFallSystem>(), LockBinKey);
        ownCell.Close(Cell, current: true);

        _moveSubscription = Broker.Subscribe<ContainerCoordinateChanged>(OnContainerMoved);
        _disposeSubscription = Broker.Subscribe<ContainerDisposing>(message => Drop(Find(message.Container)));
        containers.ForEach(Add);

        List<Damage> ownDamages = [new(DamageId, DamageType, Cell)];
        ownDamages.AddRange(NeighboursOf(Cell).Select(cell => new Damage(DamageId, cell, GetMainSelectedColor())));
        ownDamages.ForEach(Session.RequireSystem<IDamagingSystem>().CommitDamage);

        View.StartBridging(StopFollowingMoves, () => SubmitDamages(ownDamages), Unlock, FireOnSpecialItemFullyFinished);

        void Unlock()
        {
            ownCell.Release();
            Session.EnableInput(LockBinKey);
            FireOnSpecialItemProgressFinishedEvent();
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        StopFollowingMoves();
        StopFollowingDisposals();
        // Claims are left here only when the bomb is disposed before SubmitDamages has emptied the
        // list.
        _selection.ForEach(claim => claim.Unlock());
        _selection.Clear();
    }

    private void Add(IContainer container)
    {
        var claim = new ClaimedContainer(Session, LockBinKey, container);
        _selection.Add(claim);
        CommitDamages(claim);
        View.AddItem(container.View, ColorBombHelper.GetBridgeColor(container, _selectedColors), claim.LockFall, null);
    }

    private void CommitDamages(ClaimedContainer claim)
    {
        var cell = Board[claim.Container.Coordinate];
        claim.Reserve(new Damage(DamageId, DamageType, cell));
        // Only a cube hurts its neighbours; for another prior item the claim holds just the hit on
        // the cell itself.
        if (cell.PriorItem?.GameplayObjectComponent is Zezur cube)
        {
            NeighboursOf(cell).ForEach(neighbour => claim.Reserve(cube.GetNeighbourDamage(DamageId, neighbour)));
        }
    }

    private void OnContainerMoved(ContainerCoordinateChanged message)
    {
        // A coordinate outside the board has no cell to look up, so the claim, if any, stays as it
        // is.
        if (!Board.CheckBounds(message.EnterCoordinate))
        {
            return;
        }

        var cell = Board[message.EnterCoordinate];
        if (Find(message.Container) is not { } claim)
        {
            if (ColorBombHelper.IsNewcomer(Session, message.Container, cell, _selectedColors))
            {
                Add(message.Container);
            }
        }
        else if (ColorBombHelper.CanConvertItem(cell, Session.RequireSystem<IInteractionLockSystem>(), checkLock: false))
        {
            // The old reservations point at the cell the cube has left, so they are withdrawn
            // before the new cell is reserved. The check above ignores interaction locks because
            // the claim itself holds one on this container.
            claim.Rollback();
            CommitDamages(claim);
        }
        else
        {
            Drop(claim);
        }
    }

    private void Drop(ClaimedContainer? claim)
    {
        if (claim is null)
        {
            return;
        }

        // Taken out of the list first, so a nested message about the same container finds no claim
        // and Drop returns at its null check.
        _selection.Remove(claim);
        claim.Rollback();
        claim.Unlock();
        claim.StopPreExplosion();
        View.RemoveItem(claim.Container.View);
    }

    private void SubmitDamages(List<Damage> ownDamages)
    {
        // The hits below can destroy claimed containers, and a Drop in response would change
        // _selection during the loop and make it throw.
        StopFollowingDisposals();
        // Every claim is re-aimed before the first hit, while the neighbours still stand where
        // they are.
        _selection.ForEach(claim => claim.RefreshNeighbours());

        var damagingSystem = Session.RequireSystem<IDamagingSystem>();
        ownDamages.ForEach(damage => damagingSystem.SubmitDamage(damage.RefreshNeighbourDamage()));
        foreach (var claim in _selection)
        {
            claim.Unlock();
            claim.StopPreExplosion();
            claim.Submit();
        }

        _selection.Clear();
        OnColorBombSubmitDamage?.Invoke(this);
    }

    private ClaimedContainer? Find(IContainer container) => _selection.Find(claim => claim.Container == container);

    private List<ICell> NeighboursOf(ICell cell)
    {
        List<ICell> neighbours = [];
        Board.GetNeighbours(cell.Coordinate, neighbours);
        return neighbours;
    }

    /// <summary>
    /// Clearing the field makes a repeat call harmless, which matters because both the view
    /// callback and Dispose come here.
    /// </summary>
    private void StopFollowingMoves()
    {
        _moveSubscription?.Dispose();
        _moveSubscription = null;
    }

    private void StopFollowingDisposals()
    {
        _disposeSubscription?.Dispose();
        _disposeSubscription = null;
    }
}
