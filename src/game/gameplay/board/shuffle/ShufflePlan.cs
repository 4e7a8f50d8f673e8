/*
 * Works out a shuffle as a map from container to target cell, then carries it out on the board.
 * AddGuaranteeMatch has to run first, because ShuffleRemainingContainers deals only the cubes and
 * cells that Targets does not hold yet. Planning fills Targets and Conversion without touching the
 * board; ChangeCells, Convert and Settle then apply them.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Where each cube goes so that at least one pair stands side by side, and which cube changes colour for it.</summary>
public sealed class ShufflePlan
{
    public Dictionary<IContainer, BoardCoordinate> Targets { get; } = [];
    public (IContainer Container, ObjectIDs Kind)? Conversion { get; private set; }

    /// <summary>
    /// Needs a summary whose HasPossibleShuffle is true, so that there are two cubes and a place
    /// for them.
    /// </summary>
    public void AddGuaranteeMatch(BoardShuffleSummary summary)
    {
        // Places beside another cube come first; an empty neighbour serves only when no two cubes
        // touch.
        var (anchor, neighbours) =
            (summary.HasZezurNeighbourCells ? summary.ZezurNeighbours : summary.EmptyNeighbours).GetRandomElement();
        var (first, second) = (anchor.Coordinate, neighbours.GetRandomElement()!.Coordinate);
        var pair = summary.IsColorChangeRequired
            ? ChoosePairToRecolour(summary.ZezurItems, first, second)
            : summary.ZezurColorLookup.GetRandomElement(colour => colour.Value.Count > 1).Value.GetRandomElements(2);

        // If either cube would land on its own cell, the two ends are swapped. With cubes on A and
        // B and the places A and B, the first goes to B and the second to A, so both move.
        var wouldStay = pair[0].Coordinate == first || pair[1].Coordinate == second;
        Targets.Add(pair[0], wouldStay ? second : first);
        Targets.Add(pair[1], wouldStay ? first : second);
    }

    /// <summary>
    /// If the pair takes an empty cell, one cell is left over: of 10 cubes, the other 8 are dealt 9
    /// cells.
    /// </summary>
    public void ShuffleRemainingContainers(BoardShuffleSummary summary) => Deal(
        summary.ZezurItems.FindAll(cube => !Targets.ContainsKey(cube)),
        [.. summary.ZezurItems.Select(cube => cube.Coordinate).Except(Targets.Values)]);

    /// <summary>Gives each container one of the cells, of which there must be enough.</summary>
    public void Deal(List<IContainer> movers, List<BoardCoordinate> cells)
    {
        // Reorders the caller's list in place; cells past the last mover stay unused.
        ShuffleCoordinates(cells, movers);
        for (var i = 0; i < movers.Count; i++)
        {
            Targets.Add(movers[i], cells[i]);
        }
    }

    /// <summary>In two passes, so that no two containers ever share a cell.</summary>
    public void ChangeCells(IGameBoard board)
    {
        foreach (var container in Targets.Keys)
        {
            board[container.Coordinate].Detach(container);
        }

        foreach (var (container, target) in Targets)
        {
            board[target].Attach(container);
            container.Item?.SetMovementState(MoveType.Shuffle);
        }
    }

    public void Convert(IBoardItemSystem items)
    {
        if (Conversion is ({ Item: { } old } container, var kind))
        {
            container.Detach(old);
            old.Dispose();
            var item = items.Create(BoardCatalogue.Instance.GetTemplate(kind));
            container.Attach(item);
            item.SetMovementState(MoveType.Shuffle);
        }
    }

    public void Settle()
    {
        // Reads each container's item afresh, so a cube made by Convert settles too.
        foreach (var container in Targets.Keys)
        {
            container.Item?.SetMovementState(MoveType.Stable);
        }
    }

    /// <summary>Deals the cells out at random, then swaps until as few cubes as possible keep their own.</summary>
    private static void ShuffleCoordinates(List<BoardCoordinate> cells, List<IContainer> movers)
    {
        cells.Shuffle();
        for (var i = 0; i < movers.Count && i + 1 < cells.Count; i++)
        {
            if (cells[i] == movers[i].Coordinate)
            {
                (cells[i], cells[i + 1]) = (cells[i + 1], cells[i]);
            }
        }

        // The loop cannot check the last mover when there are as many cells as movers, so it swaps
        // with the first here. A lone mover with a single cell has to keep what it got.
        var last = movers.Count - 1;
        if (last > 0 && cells[last] == movers[last].Coordinate)
        {
            (cells[0], cells[last]) = (cells[last], cells[0]);
        }
    }

    private List<IContainer> ChoosePairToRecolour(List<IContainer> cubes, BoardCoordinate first, BoardCoordinate second)
    {
        // Prefers cubes that are not on the chosen places yet. With three cubes, one may be
        // elsewhere, and its partner is then drawn from the other two.
        var elsewhere = cubes.FindAll(cube => cube.Coordinate != first && cube.Coordinate != second);
        var pair = elsewhere switch
        {
            [] => cubes[..2],
            [var only] => [only, cubes.FindAll(cube => cube != only).GetRandomElement()!],
            _ => elsewhere.GetRandomElements(2),
        };

        var (changed, kept) = Rng.Value > 0.5f ? (pair[0], pair[1]) : (pair[1], pair[0]);
        Conversion = (changed, kept.Item!.ObjectID);
        return pair;
    }
}
