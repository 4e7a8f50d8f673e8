/*
 * Checks the geometry that the board rests on: coordinate arithmetic, column runs, searches over
 * cells, holes and the mask at the spawning edge. Level texts list the rows from the top, while Y
 * counts up from the bottom row. Apart from the plain coordinate checks, a method starts a level
 * of its own and disposes it at the end, so no board passes from one to the next.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

public sealed class GeometryTests
{
    [Fact]
    public void CoordinatesConvertAndLineUp()
    {
        // Both parts round down, not towards zero: -0.5 becomes -1 and 3.999 becomes 3.
        Assert.Equal(new BoardCoordinate(-1, 3), new Vector2(-0.5f, 3.999f).GetBoardCoordinate());
        Assert.Equal([new(2, 1), new(2, 2), new(2, 3)],
            new BoardCoordinate(2, 3).GetCoordinatesBetweenOnSameRowOrColumn(new(2, 1)));
        Assert.Empty(new BoardCoordinate(1, 1).GetCoordinatesBetweenOnSameRowOrColumn(new(2, 2)));
        // 3 is no neighbour of 1 and joins its group only through 2, which comes last.
        Assert.Equal([[1, 2, 3], [7]], new[] { 1, 7, 3, 2 }.GetConnectedGroups((a, b) => Math.Abs(a - b) == 1));
    }

    [Fact]
    public void WallsSplitAColumnAndVoidsDoNot()
    {
        using var level = TestLevel.Start("r/g/#/-/b");
        // Runs go from the top down. The void at Y 1 stays in the lower run, and the wall at Y 2
        // is in neither.
        Assert.Equal([[4, 3], [1, 0]],
            level.Board.Columns.Select(run => run.ColumnCells.Select(cell => cell.Coordinate.Y).ToArray()));
    }

    [Fact]
    public void ASearchSpreadsRightDownLeftUpAndStaysOnTheBoard()
    {
        using var level = TestLevel.Start("grg/rrr/grg");
        var found = new List<ICell>();
        level.Board.GetConnectedCells(new BoardCoordinate(1, 1), cell => cell.IsPriorItem(ObjectIDs.Red), found);
        // This start is off the board, so nothing joins the list, although (0, 0) lies right
        // beside it.
        level.Board.GetCells(new BoardCoordinate(-1, 0), [Vector2Int.Right], found);
        Assert.Equal([new(1, 1), new(2, 1), new(1, 0), new(0, 1), new BoardCoordinate(1, 2)],
            found.Select(cell => cell.Coordinate));
    }

    /// <summary>
    /// A wall closed in together with gaps counts as hole too, as (1, 1) does in the fourth board.
    /// </summary>
    [Theory]
    [InlineData("rrr/r-r/rrr", "1,1")]
    [InlineData("r-r/r-r/rrr", "")]
    [InlineData("r-rrr/r-r-r/rrrrr", "3,1")]
    [InlineData("rrrr/r--r/r#-r/rrrr", "1,1 2,1 1,2 2,2")]
    [InlineData("-rr-/rrrr", "")]
    public void OnlyGapsThatTheBoardClosesAllRoundAreHoles(string rows, string holes)
    {
        using var level = TestLevel.Start(rows);
        Assert.Equal(holes, string.Join(" ", BoardTray.Holes(level.Board).Select(hole => $"{hole.X},{hole.Y}")));
    }

    [Fact]
    public void ItemsAreSeenOnlyOnceTheyAreInsideASpawningCell()
    {
        using var level = TestLevel.Start(TestLevel.File("r--/rgg") with { Spawners = [] });
        var pieces = level.Scene.FindAll<BoardBackgroundMonoView>().Where(piece => piece.MaskType != BorderMaskType.None);
        Assert.Equal(
            [BorderMaskType.MaskSingle, BorderMaskType.MaskDoubleWithLeftTail, BorderMaskType.MaskNeighborAtLeft],
            pieces.OrderBy(piece => piece.Position.X).Select(piece => piece.MaskType));
        Assert.True(level.Scene.SpawnMask.Path!.Contains(1.5f, 0.9f));
        Assert.False(level.Scene.SpawnMask.Path!.Contains(1.5f, 1.3f));
    }
}
