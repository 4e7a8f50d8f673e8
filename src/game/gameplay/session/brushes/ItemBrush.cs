namespace Kelbrine.Gameplay;

/// <summary>A brush that makes an item of one template. Any two with the same template are equal.</summary>
public abstract class ItemBrush : IBrush
{
    private IBoardItemSystem? _boardItemSystem;

    public required GamePlayCube TargetObject { get; set; }

    public virtual bool IsEditable => false;
    public bool IsValidSpawner => TargetObject.HasGravity;
    public ObjectLayer Layer => TargetObject.Layer;
    public int LayerOrder => TargetObject.LayerOrder;

    protected IBoardItemSystem BoardItemSystem =>
        _boardItemSystem ?? throw new InvalidOperationException($"The brush of {TargetObject.ObjectID} is not initialised");

    /// <summary>The plain brush for the layer that the template belongs to.</summary>
    public static ItemBrush For(GamePlayCube template) => template.Layer switch
    {
        ObjectLayer.Above => new GridObjectAboveBrush { TargetObject = template },
        ObjectLayer.Below => new GridObjectBelowBrush { TargetObject = template },
        _ => new GridObjectBrush { TargetObject = template },
    };

    /// <summary>Also counts one spawned goal item, however many the brush goes on to make.</summary>
    public virtual void Initialize(GameSession session)
    {
        _boardItemSystem = session.RequireSystem<IBoardItemSystem>();
        session.RequireSystem<IGoalSystem>().AddSpawnedItem(TargetObject.GoalType);
    }

    public CellType GetCellType() => CellType.GameArea;

    public virtual IBoardItem Spawn() => BoardItemSystem.Create(TargetObject);

    public List<GamePlayCube> GetGamePlayCubes() => [TargetObject];

    public virtual IBrush Clone()
    {
        var clone = (ItemBrush)MemberwiseClone();
        clone._boardItemSystem = null;
        return clone;
    }

    public override bool Equals(object? obj) => obj is ItemBrush other && other.TargetObject == TargetObject;

    public override int GetHashCode() => TargetObject.GetHashCode();
}

/// <summary>Makes the main item of a cell.</summary>
public sealed class GridObjectBrush : ItemBrush;

/// <summary>Makes an item that lies over the main item.</summary>
public sealed class GridObjectAboveBrush : ItemBrush;

/// <summary>Makes an item that lies under the main item.</summary>
public sealed class GridObjectBelowBrush : ItemBrush;
