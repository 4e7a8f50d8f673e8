using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Two special items merged into one effect. It acts in the main item's cell.</summary>
public abstract class Combo : ComponentBase
{
    // The row is the rank of the weaker item, the column how many ranks the other stands above it.
    private static readonly ObjectIDs[][] ComboIds =
    [
        [ObjectIDs.ComboPlusPlus, ObjectIDs.ComboPlusLine, ObjectIDs.ComboPlusBomb, ObjectIDs.ComboPlusColorBomb],
        [ObjectIDs.ComboLineLine, ObjectIDs.ComboLineBomb, ObjectIDs.ComboLineColorBomb],
        [ObjectIDs.ComboBombBomb, ObjectIDs.ComboBombColorBomb],
        [ObjectIDs.ComboColorBombColorBomb],
    ];

    private static readonly ObjectIDs[] WeakestFirst =
    [
        ObjectIDs.ComboPlusPlus, ObjectIDs.ComboPlusLine, ObjectIDs.ComboPlusBomb, ObjectIDs.ComboLineLine,
        ObjectIDs.ComboLineBomb, ObjectIDs.ComboBombBomb, ObjectIDs.ComboPlusColorBomb, ObjectIDs.ComboLineColorBomb,
        ObjectIDs.ComboBombColorBomb, ObjectIDs.ComboColorBombColorBomb,
    ];

    private FallHold? _originCells;
    private SpecialItem? _main;
    private SpecialItem? _second;
    private IComboView? _view;
    private Action? _fullyFinished;

    public event Action<Combo>? OnComboProgressFinished;

    public event Action<Combo>? OnComboFullyFinished;

    /// <summary>Whether the second item's cell may refill as soon as the merge ends.</summary>
    public bool UnlockSecondaryAfterMerge { get; init; }

    /// <summary>Whether the player must wait for the combo to finish.</summary>
    public bool DisableInput { get; init; }

    public abstract DamageType DamageType { get; }

    public ulong DamageId { get; private set; }

    protected string LockBinKey { get; private set; } = "";

    protected SpecialItem MainSpecialItem => _main ?? throw NotStarted();

    protected SpecialItem SecondSpecialItem => _second ?? throw NotStarted();

    protected IComboView View => _view ?? throw NotStarted();

    /// <summary>The combo that two special items make, in either order; None when either is no special item.</summary>
    public static ObjectIDs GetComboId(ObjectIDs item1Id, ObjectIDs item2Id)
    {
        if (!item1Id.IsSpecialItem() || !item2Id.IsSpecialItem())
        {
            return ObjectIDs.None;
        }

        var (rank1, rank2) = (GetRank(item1Id), GetRank(item2Id));
        return ComboIds[Math.Min(rank1, rank2)][Math.Abs(rank1 - rank2)];
    }

    /// <summary>A combo's strength from 1 to 10; 0 for anything else.</summary>
    public static int GetComboValue(ObjectIDs objectID) => Array.IndexOf(WeakestFirst, objectID) + 1;

    /// <summary>Orders the special items by power. Both line breakers count alike.</summary>
    public static int GetRank(ObjectIDs specialItem) => specialItem switch
    {
        ObjectIDs.SpecialVertical or ObjectIDs.SpecialHorizontal => 1,
        ObjectIDs.SpecialBomb => 2,
        ObjectIDs.SpecialColorBomb => 3,
        _ => 0,
    };

    public virtual void Initialize(GameSession session, SpecialItem mainSpecialItem, SpecialItem secondSpecialItem)
    {
        Session = session;
        Board = session.Board;
        _main = mainSpecialItem;
        _second = secondSpecialItem;
        LockBinKey = $"{GetType().Name}_{Item.Id}";

        // Made when the combo is fired rather than in the frame in which it ends.
        _fullyFinished ??= FullyFinished;
    }

    public void AttachView(IComboView view)
    {
        _view = view;
        view.SetCoordinate(Item.Coordinate);
    }

    public void PreInteraction()
    {
        if (DisableInput)
        {
            Session.DisableInput(LockBinKey);
        }

        Session.RequireSystem<IWaitStateSystem>().AddNewWait(LockBinKey);
    }

    /// <summary>Takes both items off the board, merges them and then starts the effect.</summary>
    public void Interact()
    {
        DamageId = Damage.GetId();
        var (main, second) = (MainSpecialItem.Item, SecondSpecialItem.Item);
        var secondCell = SecondSpecialItem.Cell;
        var damagingSystem = Session.RequireSystem<IDamagingSystem>();

        _originCells = new FallHold(Session.RequireSystem<IFallSystem>(), LockBinKey);
        _originCells.Close(Cell, current: true);
        _originCells.Close(secondCell, current: true);
        Cell.DetachItem(main);
        secondCell.DetachItem(second);
        damagingSystem.AtomicDamage(new Damage(DamageId, DamageType.ComboMerging, secondCell));

        View.MergeSpecialItems((ISpecialItemView)main.View, (ISpecialItemView)second.View, () =>
        {
            main.Dispose();
            second.Dispose();
            damagingSystem.AtomicDamage(new Damage(DamageId, DamageType.ComboMerging, Cell));
            if (UnlockSecondaryAfterMerge)
            {
                _originCells.Release(secondCell);
            }

            StartCombo();
        });
    }

    public override void Dispose()
    {
        _main?.Item.Dispose();
        _second?.Item.Dispose();

        // The view is pooled: a second disposal must not reach it when it already serves another combo.
        _view?.Dispose();
        _view = null;
    }

    /// <summary>The effect. It must unlock the origin cells, then report finished and fully finished.</summary>
    protected abstract void StartCombo();

    protected void UnlockOriginCells() => _originCells?.Release();

    protected void FinishCombo()
    {
        Session.RequireSystem<IWaitStateSystem>().RemoveWait(LockBinKey);
        if (DisableInput)
        {
            Session.EnableInput(LockBinKey);
        }

        OnComboProgressFinished?.Invoke(this);
    }

    protected void FullyFinished() => OnComboFullyFinished?.Invoke(this);

    /// <summary>The usual ending: the board goes on at once, and the combo is disposed when its view has played out.</summary>
    protected void FinishAndWaitForView()
    {
        UnlockOriginCells();
        FinishCombo();
        View.WaitFullyFinished(_fullyFinished!);
    }

    private InvalidOperationException NotStarted() => new($"{GetType().Name} is not running");
}
