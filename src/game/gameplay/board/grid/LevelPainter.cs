/*
 * Turns a level's design into items on the board in one pass of Paint. Group brushes are
 * initialized first, then spawners and fixed items are set cell by cell, then multi-cell
 * controllers are linked, and only then are the random cells filled. If the result offers no
 * match, one random cell may be recoloured, and last of all tutorials are bound to the cubes that
 * are now in place. Spawn and PutInContainer are shared by the fixed and the random steps.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Places a level's designed items on an empty board.</summary>
internal sealed class LevelPainter(GameSession session, IGameBoard board, LevelData level)
{
    private readonly IContainerSystem _containerSystem = session.RequireSystem<IContainerSystem>();
    /// <summary>
    /// Filled by Spawn as a side effect while the fixed items are painted, and read by Paint once
    /// they are all placed.
    /// </summary>
    private readonly List<IMultiCellController> _controllers = [];

    public void Paint()
    {
        foreach (var group in level.GroupBrushes)
        {
            group.Initialize(session);
        }

        // Highest row first. The sort is stable, so cells of one row keep the order in which the
        // board walks them.
        var cells = board.OrderByDescending(cell => cell.Coordinate.Y).ToList();
        foreach (var cell in cells)
        {
            SetSpawners(cell);
            PaintFixedItems(cell);
        }

        foreach (var controller in _controllers)
        {
            // Waits until every cell has its fixed items, because a controller's dependent items
            // may lie in cells painted after its own.
            controller.SetDependentItems();
        }

        // Random items come last, so that their count limits see every fixed one.
        var randomCells = cells.FindAll(cell => DesignOf(cell).Brush is GroupBrush);
        foreach (var cell in randomCells)
        {
            PutInContainer(cell, Spawn(DesignOf(cell).Brush));
        }

        // FindAll makes a new list, which OfferFirstMove is free to empty.
        OfferFirstMove(randomCells.FindAll(cell => !cell.IsGameAreaAndHasLayeredItem));
        BindTutorials();
    }

    private DesignCell DesignOf(ICell cell) => level.Grid.Cells[level.Grid.GetCellIndex(cell.Coordinate)];

    private void SetSpawners(ICell cell)
    {
        var spawners = DesignOf(cell).SpawnerBrushes;
        cell.CanSpawn = spawners.Count > 0 && level.Grid.IsSpawningCell(cell.Coordinate);
        if (cell.CanSpawn)
        {
            // A copy, so that changes to the cell's list leave the level's design as it is.
            cell.Spawners = [.. spawners];
            spawners.ForEach(spawner => spawner.Initialize(session));
        }
    }

    private void PaintFixedItems(ICell cell)
    {
        var design = DesignOf(cell);
        foreach (var brush in design.AboveBrushes)
        {
            if (Spawn(brush) is { } above)
            {
                cell.AttachLayered(above);
            }
        }

        if (Spawn(design.BelowBrush) is { } below)
        {
            cell.AttachUnderLayered(below);
        }

        if (design.Brush is not GroupBrush)
        {
            PutInContainer(cell, Spawn(design.Brush));
        }
    }

    private IBoardItem? Spawn(IBrush? brush)
    {
        // A missing brush passes through as a null item, which callers take to mean that there is
        // nothing to place.
        brush?.Initialize(session);
        var item = brush?.Spawn();
        if (item is { IsIndependent: true, IsMultiCell: true, GameplayObjectComponent: IMultiCellController controller })
        {
            _controllers.Add(controller);
        }

        return item;
    }

    private void PutInContainer(ICell cell, IBoardItem? item)
    {
        if (item is not null)
        {
            var container = _containerSystem.Create();
            // The container enters the cell before the item enters the container, so the item
            // takes on the place the container has by then. A null item leaves the cell without a
            // container.
            cell.Attach(container, reset: true);
            container.Attach(item);
        }
    }

    /// <summary>Recolours one random cell to match a neighbour when the board came out without a group.</summary>
    private void OfferFirstMove(List<ICell> candidates)
    {
        if (candidates.Count < 2 || session.RequireSystem<IZezurInteractionSystem>().CheckIsThereAnyMatch())
        {
            return;
        }

        while (candidates.Count > 0)
        {
            var cell = candidates[Rng.Range(0, candidates.Count)];
            // Each candidate is tried once, so the loop ends even when none has a coloured
            // neighbour.
            candidates.Remove(cell);

            var neighbours = new List<ICell>();
            board.GetNeighbours(cell.Coordinate, neighbours);
            // Repeats are kept: two neighbours of one colour and one of another give a list of
            // three. A neighbour without an item goes through the filter as None.
            var colours = neighbours.Select(n => n.PriorItem?.ObjectID ?? ObjectIDs.None).Where(id => id.IsCube()).ToList();
            if (colours.Count > 0 && DesignOf(cell).Brush is GroupBrush group)
            {
                group.ReinitializeCell(cell, colours);
                return;
            }
        }
    }

    private void BindTutorials()
    {
        // A level without tutorial components falls back to an empty list and binds nothing.
        foreach (var tutorial in level.TutorialComponents?.CoordinateAndComponentHolder.OfType<PrefixedSITutorial>() ?? [])
        {
            if (board[tutorial.Coordinate.X, tutorial.Coordinate.Y].PriorItem is not { IsZezur: true } cube)
            {
                throw new InvalidOperationException("Tutorial cell does not have blast item");
            }

            cube.AddComponent(tutorial);
        }
    }
}
