using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>
/// The part of a multi-cell obstacle that lies on its anchor cell, holds its state and decides for all its cells.
/// </summary>
public abstract class MultiCellControllerObstacle : Obstacle, IMultiCellController
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("MultiCellControllerObstacle");

    public List<GameplayObjectComponent> Dependents { get; } = [];

    /// <summary>Every cell of the obstacle, relative to the anchor cell.</summary>
    public List<Vector2Int> ItemCoordinates { get; } = [new(0, 0)];

    public List<Vector2Int> WhereToFindDependents { get; } = [];

    /// <summary>The template of the other cells' items.</summary>
    public GamePlayCube? DependentObjectScriptable { get; init; }

    public override bool MultiGridItem => true;

    protected override HitRule Rule => HitRule.OncePerAction;

    /// <summary>Whether the cells stay closed to damage and input until the destruction has been shown.</summary>
    protected virtual bool LocksCellsWhileDestroyed => false;

    public void AddDependentPosition(Vector2Int relativePosition)
    {
        WhereToFindDependents.Add(relativePosition);
        ItemCoordinates.Add(relativePosition);
    }

    public override IReadOnlyList<Vector2Int> GetItemPositions() => ItemCoordinates;

    /// <summary>Links the parts. The board calls it once every cell is filled.</summary>
    public virtual void SetDependentItems()
    {
        foreach (var offset in WhereToFindDependents)
        {
            var coordinate = Item.Coordinate + offset;
            var part = FindPart(Board[coordinate])?.GameplayObjectComponent as MultiCellDependentObstacle
                ?? throw new InvalidOperationException($"{Item.ObjectID} at {Item.Coordinate} has no part at {coordinate}.");
            Dependents.Add(part);
            part.SetMain(this);
        }
    }

    public IBoardItem? GetBoardItemAtTheCoordinate(BoardCoordinate coordinate)
    {
        foreach (var part in Parts())
        {
            if (part.Coordinate == coordinate)
            {
                return part;
            }
        }

        Logger.Error("This coordinate is not a dependent of the multi cell item");
        return null;
    }

    public override void SendDestroyThisBoardItemEvent(Damage damage)
    {
        foreach (var part in Parts())
        {
            RequestDestruction(damage, part, LocksCellsWhileDestroyed);
        }
    }

    /// <summary>The items of all cells, the anchor's first.</summary>
    protected IEnumerable<IBoardItem> Parts()
    {
        yield return Item;
        foreach (var dependent in Dependents)
        {
            yield return dependent.Item;
        }
    }

    /// <summary>Tells each part's view which of the eight cells around it belong to this obstacle.</summary>
    protected void DrawOutline()
    {
        foreach (var part in Parts())
        {
            var at = part.Coordinate - Item.Coordinate;
            bool Has(int dx, int dy) => ItemCoordinates.Contains(new Vector2Int(at.X + dx, at.Y + dy));
            ((IOutlinedObstacleView)part.View).SetBorders(
                Has(-1, 1), Has(0, 1), Has(1, 1), Has(-1, 0), Has(1, 0), Has(-1, -1), Has(0, -1), Has(1, -1));
        }
    }

    private IBoardItem? FindPart(ICell cell) => Item.Layer switch
    {
        ObjectLayer.Below => cell.UnderLayeredItems.FirstOrDefault(item => item.ObjectID == Item.ObjectID),
        ObjectLayer.Above => cell.LayeredItems.FirstOrDefault(item => item.ObjectID == Item.ObjectID),
        _ => cell.Container?.Item,
    };
}
