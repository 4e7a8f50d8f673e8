/*
 * Decides what a tap or swipe on a special item does. A tap fires the item alone by damaging its
 * cell, or merges it with a neighbouring special item. A swipe onto another special item merges
 * the two, and any other swipe trades places with the end cell or is refused with an animation.
 * The handlers return false when the input is not theirs, so the caller can try something else.
 * All of them depend on CheckValidSpecialItem, which rejects locked cells and items that have
 * already been used.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Fires, merges or moves the special item that the player taps or swipes. Owns the level's tracker.</summary>
public sealed class SpecialComboInteractionSystem : SystemBase<ISpecialComboInteractionSystem>, ISpecialComboInteractionSystem
{
    private IDamagingSystem _damagingSystem = null!;
    private IFallSystem _fallSystem = null!;
    private IInteractionLockSystem _interactionLockSystem = null!;
    private SpecialItemAndComboManager? _tracker;
    /// <summary>
    /// Null before Activate and after Dispose; TryHandleDragSpecialItem refuses swipes while it is.
    /// </summary>
    private ISpecialInteractionView? _view;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _damagingSystem = gameSession.RequireSystem<IDamagingSystem>();
        _fallSystem = gameSession.RequireSystem<IFallSystem>();
        _interactionLockSystem = gameSession.RequireSystem<IInteractionLockSystem>();
        _tracker = new SpecialItemAndComboManager(gameSession);
    }

    public override void Activate() => _view = Session.RequireSystem<ISpecialInteractionViewSystem>().Create();

    public override void Dispose()
    {
        if (_view is not null)
        {
            Session.RequireSystem<ISpecialInteractionViewSystem>().DisposeView(_view);
            _view = null;
        }

        _tracker?.Dispose();
        base.Dispose();
    }

    public bool TryHandleClick(ICell cell, out InputsResultingAction result)
    {
        if (CheckValidSpecialItem(cell) is not { } tapped)
        {
            result = InputsResultingAction.None;
            return false;
        }

        // The strongest neighbour joins; among equals, the first in the order right, down, left, up.
        List<ICell> neighbours = [];
        Session.Board.GetNeighbours(cell.Coordinate, neighbours);
        // The neighbours that hold no usable special item drop out here. If none is left, MaxBy
        // returns null and the tapped item fires alone.
        var partner = neighbours.Select(CheckValidSpecialItem)
            .OfType<SpecialItem>()
            .MaxBy(item => Combo.GetRank(item.Item.ObjectID));
        if (partner is null)
        {
            // A special item is set off by ordinary damage to its own cell, under a fresh damage
            // id.
            _damagingSystem.AtomicDamage(new Damage(Damage.GetId(), DamageType.Normal, cell));
            Broker.Publish(new SpecialItemTapped());
            result = InputsResultingAction.FireSpecialItem;
        }
        else
        {
            DecideCombo(tapped, partner);
            Broker.Publish(new ComboTapped());
            result = InputsResultingAction.FireCombo;
        }

        return true;
    }

    /// <summary>
    /// Merges two special items whose containers are both at rest. The item at the end of the swipe
    /// is the main one, so the combo is built on it and not on the item that was dragged. A swipe
    /// off the board finds no second item and returns false.
    /// </summary>
    public bool TryHandleDragCombo(ICell cell, Vector2Int direction, out InputsResultingAction result)
    {
        if (!GameConfiguration.SWIPE_COMBO_ENABLED
            || CheckValidSpecialItem(cell) is not { Item.Cell.Container.MoveType: MoveType.Stable } swiped
            || CheckValidSpecialItem(GetEndCell(cell, direction)) is not { Item.Cell.Container.MoveType: MoveType.Stable } main)
        {
            result = InputsResultingAction.None;
            return false;
        }

        DecideCombo(main, swiped);
        Broker.Publish(new ComboSwiped());
        result = InputsResultingAction.FireCombo;
        return true;
    }

    /// <summary>
    /// Judges a swipe without changing anything, so it can also serve as a test. None means that
    /// the swipe is not handled here, Invalid that it is to be refused visibly, and FireCombo that
    /// it may go ahead.
    /// </summary>
    public InputsResultingAction CanSwipeSpecialItem(ICell cell, Vector2Int direction)
    {
        if (!GameConfiguration.SWIPE_SPECIALITEM_ENABLED)
        {
            return InputsResultingAction.None;
        }

        if (!IsFree(cell) || !HoldsMovableItem(cell))
        {
            return InputsResultingAction.Invalid;
        }

        var endCell = GetEndCell(cell, direction);
        // If both cells hold a special item, the one in the start cell counts.
        if ((CheckValidSpecialItem(cell) ?? CheckValidSpecialItem(endCell)) is not { } specialItem)
        {
            return InputsResultingAction.None;
        }

        if (endCell is null || !IsValidSwipeEndCell(endCell))
        {
            return InputsResultingAction.Invalid;
        }

        // Something is already on its way to the end cell, so a swap would collide with the fall.
        // None leaves the swipe unhandled instead of showing a refusal.
        if (_fallSystem.IsCellTargeted(endCell) || _fallSystem.IsCellSubTargeted(endCell))
        {
            return InputsResultingAction.None;
        }

        // A colour bomb can only change places with a cube, whose colour it takes.
        return specialItem is ColorBombSpecialItem && GetSwappedCube(specialItem, cell, endCell) is null
            ? InputsResultingAction.Invalid
            : InputsResultingAction.FireCombo;
    }

    public bool TryHandleDragSpecialItem(ICell cell, Vector2Int direction, out InputsResultingAction result)
    {
        result = CanSwipeSpecialItem(cell, direction);
        if (result == InputsResultingAction.None || _view is null)
        {
            return false;
        }

        // The callbacks below capture this local, so input is given back to the very session it
        // was taken from.
        var session = Session;
        session.DisableInput(LockBinKey);
        if (result == InputsResultingAction.Invalid)
        {
            // A refused swipe still counts as handled. Input stays off until the refusal animation
            // calls back.
            _view.CannotSwipeSpecialItem(cell.Container?.View, direction, () => session.EnableInput(LockBinKey));
            return true;
        }

        // CanSwipeSpecialItem has already ruled out a missing end cell and found a special item in
        // one of the two, so neither lookup can come up empty.
        var endCell = session.Board[cell.Coordinate + direction];
        var specialItem = CheckValidSpecialItem(cell) ?? CheckValidSpecialItem(endCell)!;
        if (specialItem is ColorBombSpecialItem colorBomb && GetSwappedCube(colorBomb, cell, endCell) is { } cube)
        {
            // Set before the swap starts, while the cube is still found in the opposite cell.
            colorBomb.SetPreSelectedColor(cube.MatchColor);
        }

        new SpecialItemSwipe(session, LockBinKey, specialItem, cell, endCell).Start(_view, () => session.EnableInput(LockBinKey));
        AudioManager.PlayFx(SoundEffects.PlaySfxItemSwipe);
        var item = specialItem.Item;
        Broker.Publish(new SpecialItemSwiped(item, item.ObjectID, specialItem.DamageType.IsSpecialItemCombo()));
        return true;
    }

    /// <summary>
    /// The item must be inside a container at rest and be subject to gravity. Items fixed to the
    /// board fail this and cannot be swapped.
    /// </summary>
    private static bool HoldsMovableItem(ICell cell) =>
        cell is { PriorItem: { } item, Container.MoveType: MoveType.Stable }
        && cell.IsPriorItemContainerItem()
        && item.TryGetComponent<Gravity>(out var gravity)
        && gravity.IsGravityAllowed;

    /// <summary>
    /// Looks in whichever cell the special item is not: with the bomb in the start cell it checks
    /// the end cell, and the reverse. Null if that cell is empty or holds something other than a
    /// cube.
    /// </summary>
    private static Zezur? GetSwappedCube(SpecialItem specialItem, ICell startCell, ICell endCell) =>
        (specialItem.Item.Cell == startCell ? endCell : startCell).PriorItem?.GameplayObjectComponent as Zezur;

    private bool IsFree(ICell cell) =>
        cell.IsGameArea && !_interactionLockSystem.IsInteractionLocked(cell) && !_damagingSystem.IsThereFutureDamage(cell);

    /// <summary>
    /// Unlike the start cell, the end cell may be empty or hold only an underlayer item, in which
    /// case the special item simply moves there.
    /// </summary>
    private bool IsValidSwipeEndCell(ICell cell) =>
        IsFree(cell) && (cell.PriorItem is null || cell.IsPriorItemUnderlayerItem() || HoldsMovableItem(cell));

    private ICell? GetEndCell(ICell cell, Vector2Int direction) => Session.Board.GetCell(cell.Coordinate + direction);

    /// <summary>
    /// Accepts null, so the result of GetEndCell can be passed straight in. The DidInteracted test
    /// keeps an item that has already been set off from being used a second time.
    /// </summary>
    private SpecialItem? CheckValidSpecialItem(ICell? cell) =>
        cell is { IsGameAreaAndHasItem: true, PriorItem.MainComponent: SpecialItem { DidInteracted: false } specialItem }
        && !_interactionLockSystem.IsInteractionLocked(cell)
            ? specialItem
            : null;

    /// <summary>
    /// The order of the arguments matters: the combo is initialised on the item of the first.
    /// </summary>
    private void DecideCombo(SpecialItem main, SpecialItem second)
    {
        var combo = CreateCombo(main.Item, Combo.GetComboId(main.Item.ObjectID, second.Item.ObjectID));
        SpecialItemAndComboManager.Instance.FireCombo(combo, Session, main, second);
    }

    private Combo CreateCombo(IBoardItem mainItem, ObjectIDs comboId)
    {
        var template = BoardCatalogue.Instance.CopyTemplate(comboId);
        template.Initialize(Session, mainItem);
        var combo = template.GetComponent<Combo>();

        // The twist changes only which view is taken from the pool. The combo and its id stay
        // those of an ordinary pair of colour bombs.
        var isSuper = comboId == ObjectIDs.ComboColorBombColorBomb && Session.LevelInputData.SuperColorTwist;
        var poolKey = isSuper ? PoolKey.ComboSuperColorBombColorBomb : template.PoolKey;
        var view = (IComboView)PoolManager.Instance.GetGameObject(poolKey);
        view.Initialize(combo);
        combo.AttachView(view);
        // Published last, so that subscribers receive a combo that is initialised and has its view
        // attached.
        Broker.Publish(new ComboCreated(combo, comboId));
        return combo;
    }
}
