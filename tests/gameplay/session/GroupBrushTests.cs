/*
 * Starts levels whose cells are drawn from weighted groups and checks the boards that result. Two
 * tests use lopsided weights, so that a limit or a goal, not chance, explains the count. The last
 * test calls the weighted draw itself, without a board.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

public sealed class GroupBrushTests
{
    [Fact]
    public void AGroupKeepsAKindWithinItsLimits()
    {
        using var level = TestLevel.Start(TestLevel.File("?????/?????/????r") with
        {
            Groups = new() { ["any"] = new() { ["red"] = 1000, ["green"] = 0.001f, ["blue"] = 1 } },
            Limits = new() { ["Red"] = [0, 4], ["Green"] = [3, 9] },
        });
        // Red stops at its maximum of 4, the fixed r included, although it weighs most; green
        // reaches its minimum of 3 although it weighs almost nothing.
        Assert.Equal((4, 3), (level.Board.CountObjectsWithId(ObjectIDs.Red), level.Board.CountObjectsWithId(ObjectIDs.Green)));
    }

    [Theory]
    [InlineData("ObstacleMoveable", 3)]
    [InlineData("Blue", 1)]
    public void AnObstacleIsDrawnOnlyWhileAGoalWantsMoreOfIt(string goal, int donuts)
    {
        using var level = TestLevel.Start(TestLevel.File("?????/????d", "d=donut") with
        {
            Groups = new() { ["any"] = new() { ["donut"] = 1000, ["blue"] = 1 } },
            Goals = new() { [goal] = 3 },
        });
        // The donut already placed counts too: a goal of 3 lets two more be drawn, and without
        // such a goal none is.
        Assert.Equal(donuts, level.Board.CountObjectsWithId(ObjectIDs.ObstacleMoveable));
    }

    [Fact]
    public void ARandomBoardStartsWithAMove()
    {
        for (var seed = 0; seed < 10; seed++)
        {
            using var level = TestLevel.Start(TestLevel.File("??"), seed);
            Assert.Equal(level.Rows[0][0], level.Rows[0][1]);
        }
    }

    [Fact]
    public void ACellKeepsItsCubeWhenItsGroupCannotMatchANeighbour()
    {
        using var level = TestLevel.Start("?p?");
        // The outer cells touch only the purple cube, so no pair is possible, and the draw must
        // still stay within the group.
        Assert.Matches("[rgby]p[rgby]", level.Rows[0]);
    }

    [Fact]
    public void AWeightedDrawSkipsWhatWeighsNothingAndRefusesNonsense()
    {
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        static int Draw(params float[] weights) =>
            WeightedRandom.GetRandom([.. weights.Select((weight, index) => new WeightedItem<int>(index, weight))]);

        // A lone item is returned even at weight 0, whereas two items that both weigh 0 throw.
        Assert.Equal(0, Draw(0));
        Assert.Equal(1, Draw(0, 2, 0));
        // Index 1 holds 3 of 4 parts of the weight, so about 750 of the 1000 draws add 1.
        Assert.InRange(Enumerable.Range(0, 1000).Sum(_ => Draw(1, 3)), 700, 800);
        Assert.Throws<ArgumentException>(() => Draw());
        Assert.Throws<ArgumentOutOfRangeException>(() => Draw(1, -1));
        Assert.Throws<InvalidOperationException>(() => Draw(0, 0));
    }
}
