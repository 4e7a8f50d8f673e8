namespace Kelbrine.Gameplay;

/// <summary>Makes the anchor cell of a multi-cell obstacle and tells it where its other cells lie.</summary>
public abstract class MultiCellControllerItemBrush : ItemBrush
{
    /// <summary>The other cells, relative to this one, in the order that the controller registers them.</summary>
    public List<Vector2Int> WhereToFindDependents { get; set; } = [];

    public override IBoardItem Spawn() => BoardItemSystem.Create(TargetObject, Prepare);

    public override IBrush Clone()
    {
        var clone = (MultiCellControllerItemBrush)base.Clone();
        clone.WhereToFindDependents = [.. WhereToFindDependents];
        return clone;
    }

    /// <summary>Writes the brush's own settings into the new item's controller, before it is initialised.</summary>
    protected virtual void Configure(MultiCellControllerObstacle controller)
    {
    }

    protected virtual void Prepare(GamePlayCube copy)
    {
        if (!copy.TryGetComponent<MultiCellControllerObstacle>(out var controller))
        {
            throw new InvalidOperationException($"The template of {copy.ObjectID} has no multi-cell controller.");
        }

        Configure(controller);
        WhereToFindDependents.ForEach(controller.AddDependentPosition);
    }
}

/// <summary>Makes a further cell of a multi-cell obstacle, which its controller finds once the board is filled.</summary>
public abstract class MultiCellDependentItemBrush : ItemBrush
{
    /// <summary>The anchor cell, relative to this one.</summary>
    public Vector2Int WhereToFindMain { get; set; }
}

/// <summary>The anchor of a multi-cell obstacle that needs no settings.</summary>
public sealed class MultiCellControllerGridObjectBrush : MultiCellControllerItemBrush;

/// <summary>The anchor of a multi-cell obstacle that lies over the cells' items.</summary>
public sealed class MultiCellControllerGridAboveObjectBrush : MultiCellControllerItemBrush;

/// <summary>The anchor of a gumball machine.</summary>
public sealed class GenerateAndCollectAllBrush : MultiCellControllerItemBrush;

/// <summary>A further cell of a multi-cell obstacle that needs no settings.</summary>
public sealed class MultiDependentGridObjectBrush : MultiCellDependentItemBrush;

/// <summary>A further cell of a multi-cell obstacle that lies over the cells' items.</summary>
public sealed class MultiDependentGridAboveObjectBrush : MultiCellDependentItemBrush;

/// <summary>A further cell of a gumball machine.</summary>
public sealed class GenerateAndCollectAllDependentBrush : MultiCellDependentItemBrush;
