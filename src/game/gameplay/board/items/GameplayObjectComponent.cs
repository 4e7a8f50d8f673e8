namespace Kelbrine.Gameplay;

/// <summary>The one main component of every item: its health, the hits that it accepts and what they will do to it.</summary>
public abstract class GameplayObjectComponent : ComponentBase
{
    protected static readonly IReadOnlyList<Vector2Int> SelfCoordinate = [new(0, 0)];

    // Made with the item, with room for the few sources that hit one item, so that the first hit in a combo makes no room.
    private readonly HashSet<ulong> _damagedBy = new(3);
    private HashSet<ulong>? _lbDirectionDamagedBy;
    private HashSet<ulong>? _lbRocketDamagedBy;
    // Made with the item, as the unit of its goal that it reports is read at once and never kept.
    private readonly GoalCollectData _goalUnit = new(default);

    public int TotalHealth { get; set; } = 1;
    public bool CanBeDestroyed { get; set; } = true;
    public bool IsDynamicSize { get; set; }
    public bool IsFixedPositionXForMask { get; set; }
    public float FixedPositionXForMask { get; set; }
    public int Width { get; set; } = 1;
    public int Height { get; set; } = 1;

    /// <summary>While false, the component does not even notice hits.</summary>
    public bool Active { get; set; } = true;

    public virtual int CurrentHealth { get; set; }
    public virtual bool IsGettingDestroyed { get; set; }

    /// <summary>The controller's component for a part of a multi-cell obstacle; otherwise this one.</summary>
    public virtual GameplayObjectComponent MainComponent => this;

    /// <summary>True for kinds that the destroyer only takes off the board, leaving the rest to them.</summary>
    public virtual bool HasItsOwnDestructionFunction => false;

    public virtual bool MultiGridItem => false;

    /// <summary>The source ids of the accepted hits, by which a kind can count one action as one hit.</summary>
    public HashSet<ulong> DamagedBy => _damagedBy;

    public HashSet<ulong> LBDirectionDamagedBy => _lbDirectionDamagedBy ??= [];
    public HashSet<ulong> LBRocketDamagedBy => _lbRocketDamagedBy ??= [];

    protected IGoalSystem GoalSystem { get; private set; } = null!;

    /// <summary>
    /// Forgets the hits that the last item took, for a kind whose component serves again (see
    /// <see cref="IReusableComponent"/>). The health comes back when the component is initialised.
    /// </summary>
    protected void ForgetHits()
    {
        (Active, IsGettingDestroyed) = (true, false);
        _damagedBy.Clear();
        _lbDirectionDamagedBy?.Clear();
        _lbRocketDamagedBy?.Clear();
    }

    public override void Initialize()
    {
        CurrentHealth = TotalHealth;
        GoalSystem = Session.RequireSystem<IGoalSystem>();
    }

    public abstract bool CanBeDamaged(Damage damage);

    /// <summary>Applies one hit, and says whether it destroyed the item.</summary>
    public virtual bool ReceiveDamage(Damage damage)
    {
        if (!Active || IsGettingDestroyed)
        {
            return false;
        }

        if (!CanBeDamaged(damage))
        {
            OnDamageIgnored(damage);
            return false;
        }

        DamagedBy.Add(damage.SourceId);
        if (damage.DamageType == DamageType.LineBombCombo)
        {
            LBDirectionDamagedBy.Add(damage.LBDirectionSourceId);
            LBRocketDamagedBy.Add(damage.LBRocketSourceId);
        }

        CurrentHealth--;
        IsGettingDestroyed = CanBeDestroyed && CurrentHealth < 1;
        OnDamaged(damage);
        if (IsGettingDestroyed)
        {
            SendDestroyThisBoardItemEvent(damage);
        }

        return IsGettingDestroyed;
    }

    /// <summary>Overridden by kinds whose template sets <see cref="GamePlayCube.UseOwnMaskImplementation"/>.</summary>
    public virtual string? GetMask() => Item.TryGetComponent<GamePlayCube>(out var template) ? template.MaskSprite : null;

    /// <summary>The cells that the item covers, relative to its own.</summary>
    public virtual IReadOnlyList<Vector2Int> GetItemPositions() => SelfCoordinate;

    /// <summary>Whether the positions are those of an item that covers only its own cell.</summary>
    public static bool IsOwnCellOnly(IReadOnlyList<Vector2Int> positions) => ReferenceEquals(positions, SelfCoordinate);

    public virtual void SendDestroyThisBoardItemEvent(Damage damage) =>
        Broker.Publish(new DestroyThisBoardItemEvent(damage, Item));

    public virtual void DestroyItem(Damage damage, Action? onUnlock, Action? onComplete)
    {
        OnDestroying(damage);
        Item.View.AnimateDestroy(onUnlock, onComplete).Forget();
    }

    /// <summary>How many of the hits the item would take.</summary>
    public virtual int GetDamageCount(IReadOnlyList<Damage> damages)
    {
        if (CurrentHealth < 1)
        {
            return 0;
        }

        var count = 0;
        for (var i = 0; i < damages.Count; i++)
        {
            count += CanBeDamaged(damages[i]) ? 1 : 0;
        }

        return Math.Min(count, CurrentHealth);
    }

    public virtual bool WillBeDestroyed(IReadOnlyList<Damage> damages) =>
        CanBeDestroyed && !IsGettingDestroyed && GetDamageCount(damages) >= CurrentHealth;

    public virtual int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => WillBeDestroyed(damages) ? 1 : 0;

    public virtual void DestroyedCellsWithThisDamage(IReadOnlyList<Damage> damages, List<Vector2Int> positions)
    {
        if (WillBeDestroyed(damages))
        {
            positions.AddRange(GetItemPositions());
        }
    }

    /// <summary>One unit of the item's goal, with the place that it flies from if its view gives one.</summary>
    /// <remarks>
    /// The goal system reads the unit as it is reported, so the component reports every unit in one record of its own;
    /// only the place that a unit flies from goes on with the flight.
    /// </remarks>
    public IGoalCollectData CollectGoal()
    {
        var source = Item.View.CollectGoal();
        source?.Id = Item.GoalType;
        (_goalUnit.Id, _goalUnit.TweenSourceData) = (Item.GoalType, source);
        return _goalUnit;
    }

    public virtual void OnDamaged(Damage damage) => Item.View.OnDamaged(damage);

    public virtual void OnDamageIgnored(Damage damage) => Item.View.OnDamageIgnored(damage);

    public virtual void OnDestroying(Damage damage) => GoalSystem.CollectGoal(Item.CollectGoal());
}
