namespace Kelbrine.Gameplay;

/// <summary>The frozen bombs: any shape, each cell with a health of its own. When one thaws, they all go.</summary>
public sealed class FiveLayerBombControllerObstacle : MultiCellControllerObstacle
{
    private readonly Dictionary<ICell, GameplayObjectComponent> _dependentsByCell = [];
    private readonly Damage[] _oneDamage = new Damage[1];

    protected override HitRule Rule => HitRule.EverySpecialHit;

    public override void SetDependentItems()
    {
        base.SetDependentItems();
        foreach (var dependent in Dependents)
        {
            _dependentsByCell.Add(dependent.Item.Cell!, dependent);
        }

        DrawOutline();
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => IsGettingDestroyed ? 0 : base.GetDamageCount(damages);

    /// <summary>True when one of the damages, on its own, would empty the block that it lands on.</summary>
    public override bool WillBeDestroyed(IReadOnlyList<Damage> damages)
    {
        for (var i = 0; i < damages.Count; i++)
        {
            var cell = damages[i].Cell;
            _oneDamage[0] = damages[i];
            if (cell.Equals(Item.Cell)
                ? base.WillBeDestroyed(_oneDamage)
                : _dependentsByCell.TryGetValue(cell, out var block) && block.WillBeDestroyed(_oneDamage))
            {
                return true;
            }
        }

        return false;
    }

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        if (IsGettingDestroyed)
        {
            DestroyBlocks(damage);
        }
    }

    // Every block sends its own message, so that the one that was hit is not destroyed twice.
    public override void SendDestroyThisBoardItemEvent(Damage damage) => RequestDestruction(damage, Item);

    public void OnDependentDestroyed(Damage damage)
    {
        if (!IsGettingDestroyed)
        {
            IsGettingDestroyed = true;
            SendDestroyThisBoardItemEvent(damage);
            DestroyBlocks(damage);
        }
    }

    private void DestroyBlocks(Damage damage)
    {
        foreach (var dependent in Dependents)
        {
            ((FiveLayerBombDependentObstacle)dependent).OnBlockDestroy(damage);
        }
    }
}

/// <summary>A further block of the frozen bombs, with its own health and its own goal.</summary>
public sealed class FiveLayerBombDependentObstacle : MultiCellDependentObstacle
{
    protected override HitRule Rule => HitRule.EverySpecialHit;

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        if (IsGettingDestroyed)
        {
            ((FiveLayerBombControllerObstacle)MainComponent).OnDependentDestroyed(damage);
        }
    }

    public void OnBlockDestroy(Damage damage)
    {
        if (!IsGettingDestroyed)
        {
            IsGettingDestroyed = true;
            SendDestroyThisBoardItemEvent(damage);
        }
    }
}

/// <summary>The view of one block of the frozen bombs.</summary>
public interface IFiveLayerBombObstacleView : IOutlinedObstacleView;
