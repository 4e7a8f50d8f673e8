namespace Kelbrine.Gameplay;

/// <summary>Makes a board item a special item: one whose destruction is its firing.</summary>
public abstract class SpecialItem : GameplayObjectComponent
{
    private ulong? _forceInteractionDamageId;

    public event Action<SpecialItem>? OnSpecialItemProgressStarted;

    /// <summary>Raised when every hit is delivered and every lock released; the visuals may still be playing.</summary>
    public event Action<SpecialItem>? OnSpecialItemProgressFinished;

    public event Action<SpecialItem>? OnSpecialItemFullyFinished;

    /// <summary>The type of every hit this item deals. A combo overwrites it on the items that it fires.</summary>
    public DamageType DamageType { get; set; }

    /// <summary>The source id shared by every hit of the firing.</summary>
    public ulong DamageId { get; private set; }

    public bool DidInteracted => IsGettingDestroyed;

    public override bool HasItsOwnDestructionFunction => true;

    protected string LockBinKey { get; private set; } = "";

    public override void Initialize()
    {
        base.Initialize();
        LockBinKey = $"{GetType().Name}_{Item.Id}";
    }

    public override bool CanBeDamaged(Damage damage) =>
        damage.DamageType == DamageType.Normal || damage.DamageType.IsAnySpecialDamage();

    public override void OnDamaged(Damage damage) => SpecialItemAndComboManager.Instance.FireSpecialItem(this);

    /// <summary>Fires the item without a hit, as part of the action that owns <paramref name="damageId"/>.</summary>
    public void ForceInteract(ulong damageId)
    {
        CurrentHealth = -1;
        _forceInteractionDamageId = damageId;
        SpecialItemAndComboManager.Instance.FireSpecialItem(this);
    }

    /// <summary>Plays the forming animation of a newly made item.</summary>
    public void CreateSI(Action onFinished)
    {
        Item.SetMovementState(MoveType.SICreation);
        ((ISpecialItemView)Item.View).AnimateCreation(onFinished, muteFormingSound: false, preLevel: false);
    }

    public List<ICell> FindAllCellsThatAreAffected() => FindAllCellsThatAreAffectedInSpecifiedCell(Cell);

    /// <summary>The cells that a firing from <paramref name="specifiedCell"/> would hit.</summary>
    public abstract List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell);

    /// <summary>The item's effect. It must report started, finished and fully finished, in that order.</summary>
    public abstract void InteractWithTheTargetedItems();

    protected void FireOnSpecialItemProgressStartedEvent()
    {
        DamageId = _forceInteractionDamageId ?? Damage.GetId();
        Session.RequireSystem<IWaitStateSystem>().AddNewWait(LockBinKey);
        OnSpecialItemProgressStarted?.Invoke(this);
    }

    protected void FireOnSpecialItemProgressFinishedEvent()
    {
        Session.RequireSystem<IWaitStateSystem>().RemoveWait(LockBinKey);
        OnSpecialItemProgressFinished?.Invoke(this);
    }

    protected void FireOnSpecialItemFullyFinished() => OnSpecialItemFullyFinished?.Invoke(this);
}
