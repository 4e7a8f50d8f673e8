namespace Kelbrine.Gameplay;

/// <summary>A further cell of a multi-cell obstacle.</summary>
public abstract class MultiCellDependentObstacle : Obstacle
{
    private GameplayObjectComponent? _main;

    /// <summary>The controller. While the board is still being filled a part answers for itself.</summary>
    public override GameplayObjectComponent MainComponent => _main ?? this;

    protected GameplayObjectComponent? Controller => _main;

    public void SetMain(GameplayObjectComponent main) => _main = main;

    public override IReadOnlyList<Vector2Int> GetItemPositions() =>
        throw new InvalidOperationException("Dependent item cannot receive GetItemPositions directly.");
}

/// <summary>A part whose health and fate are its controller's, and which yields no goal when it goes.</summary>
public abstract class SharedHealthDependentObstacle : MultiCellDependentObstacle
{
    public override int CurrentHealth
    {
        get => Controller?.CurrentHealth ?? TotalHealth;
        set { }
    }

    public override bool IsGettingDestroyed
    {
        get => Controller?.IsGettingDestroyed ?? false;
        set { }
    }

    public override void OnDestroying(Damage damage)
    {
    }
}

/// <summary>The standard part: every damage and every question goes to the controller.</summary>
public abstract class ForwardingDependentObstacle : SharedHealthDependentObstacle
{
    public override bool CanBeDamaged(Damage damage) => Controller?.CanBeDamaged(damage) ?? false;

    public override bool ReceiveDamage(Damage damage) => Controller?.ReceiveDamage(damage) ?? false;

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => Controller?.GetDamageCount(damages) ?? 0;

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) =>
        Controller?.GetGoalCountWithGivenDamage(damages) ?? 0;

    public override void OnDamaged(Damage damage) => throw ControllerOnly(nameof(OnDamaged));

    public override void SendDestroyThisBoardItemEvent(Damage damage) =>
        throw ControllerOnly(nameof(SendDestroyThisBoardItemEvent));

    private InvalidOperationException ControllerOnly(string operation) =>
        new($"{GetType().Name} cannot receive {operation} directly.");
}
