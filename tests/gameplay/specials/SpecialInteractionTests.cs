/*
 * Drives special items through taps, swipes and hammer hits and checks which item or combo fires,
 * where it fires and what the board looks like afterwards. Tests that count events open their
 * recorders before they act and let the level come to rest before they count. The pair table is
 * the exception: it needs no level, as it asks the static Combo methods directly.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

/// <summary>What taps and swipes make of special items, and how they are formed.</summary>
public sealed class SpecialInteractionTests
{
    private static readonly Vector2Int Right = new(1, 0);

    /// <summary>
    /// The centre item is tapped. A colour bomb is preferred to a jet or a rocket, and a bomb to a
    /// jet or a rocket; the side decides only between equals, as with the two rockets.
    /// </summary>
    [Theory]
    [InlineData("#C#/JBH/###", ObjectIDs.ComboBombColorBomb, ObjectIDs.SpecialColorBomb)]
    [InlineData("#J#/BJH/###", ObjectIDs.ComboPlusBomb, ObjectIDs.SpecialBomb)]
    [InlineData("###/HJr/#V#", ObjectIDs.ComboPlusLine, ObjectIDs.SpecialVertical)] // below comes before left
    [InlineData("###/rJH/#V#", ObjectIDs.ComboPlusLine, ObjectIDs.SpecialHorizontal)] // and right before below
    public void ATappedItemJoinsItsStrongestNeighbour(string rows, ObjectIDs combo, ObjectIDs partner)
    {
        using var level = TestLevel.Start(rows);
        var (created, started) = (level.Record<ComboCreated>(), level.Record<ComboStartedEvent>());
        level.Play(1, 1);

        Assert.Equal(combo, Assert.Single(created).ObjectID);
        Assert.Equal(partner, Assert.Single(started).SecondSpecialItem.Item.ObjectID);
    }

    [Fact]
    public void EveryPairMakesItsComboInEitherOrder()
    {
        var specials = Enum.GetValues<ObjectIDs>().Where(id => id.IsSpecialItem()).ToList();
        var table = specials.Select(first => string.Join(' ', specials.Select(second => (int)Combo.GetComboId(first, second))));

        // Rows and columns follow the numeric order of the five special ids. The table reads the
        // same across and down, so the order of a pair does not matter. Its second and third rows
        // are equal because both rockets count as one kind, and four kinds make ten pairs, 18 to
        // 27.
        Assert.Equal(["18 19 19 20 21", "19 22 22 23 24", "19 22 22 23 24", "20 23 23 25 26", "21 24 24 26 27"], table);
        // The value does not rise with the id: 21 has 7, but 25 has only 6.
        Assert.Equal([1, 2, 3, 7, 4, 5, 8, 6, 9, 10], Enumerable.Range(18, 10).Select(id => Combo.GetComboValue((ObjectIDs)id)));
        Assert.Equal(ObjectIDs.None, Combo.GetComboId(ObjectIDs.Red, ObjectIDs.SpecialBomb));
    }

    [Theory]
    [InlineData("Vrb", "r.b", 1)] // it fires where it arrives
    [InlineData("rVb", ".rb", 0)] // also when the cube was the one swiped
    [InlineData("V.b", "..b", 1)]
    [InlineData("HVb", "...", 1)] // a combo acts in the cell swiped to
    [InlineData("Crgg", "..gg", 1)] // a colour bomb takes the colour it is swiped with
    [InlineData("C.g", "C.g", null)] // and is refused without one
    [InlineData("V#b", "V#b", null)]
    [InlineData("Vcb", "Vxb", null)]
    [InlineData("yrb", "yrb", null)]
    public void ASwipeMovesASpecialItemOrIsRefused(string before, string after, int? firedInColumn)
    {
        using var level = TestLevel.Start(before, "c=crate");
        var (items, combos) = (level.Record<SpecialItemStarted>(), level.Record<ComboStartedEvent>());
        level.Swipe(0, 0, Right);
        level.Host.Advance(0.5);
        level.Settle();

        level.AssertBoard(after);
        var fired = items.Select(message => message.Item).Concat(combos.Select(message => message.MainSpecialItem.Item));
        // SingleOrDefault throws on a second entry, so at most one item or combo may fire. A
        // refused swipe leaves the list empty, which gives null, and costs no move.
        Assert.Equal(firedInColumn, fired.SingleOrDefault()?.Coordinate.X);
        Assert.Equal(firedInColumn is null ? 20 : 19, level.Moves);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    public void ASwipeSurvivesAHitOnEitherItem(int x, int framesIn)
    {
        using var level = TestLevel.Start("ggg/Vrb");
        var started = level.Record<SpecialItemStarted>();
        // The drag goes straight to the system, so framesIn sets how far the swap has got when the
        // hammer falls on one of the two cells.
        level.System<ISpecialComboInteractionSystem>().TryHandleDragSpecialItem(level.Board[0, 0], Right, out _);
        level.Host.Advance(framesIn * HeadlessHost.FrameSeconds);
        level.Hammer(x, 0);
        level.Settle();

        Assert.Single(started);
    }

    [Theory]
    [InlineData(4, ".")]
    [InlineData(5, "J")]
    [InlineData(6, "HV")]
    [InlineData(7, "HV")]
    [InlineData(8, "B")]
    [InlineData(10, "C")]
    public void ALargeGroupFormsASpecialItemInTheTappedCell(int size, string kinds)
    {
        // The first six letters become the bottom row and the rest the top one. Size 8 puts oogggg
        // above oooooo, one connected group that contains the tapped cell (3, 0).
        var cubes = new string('o', size).PadRight(12, 'g');
        using var level = TestLevel.Start($"{cubes[6..]}c/{cubes[..6]}#", "c=crate");
        var destroyed = level.Record<CubeDestroyed>();
        level.Play(3, 0);

        // Rows count from the top, so Rows[1] is the bottom row. Four cubes form nothing and the g
        // above drops into the tapped cell; six or seven may give either rocket.
        Assert.Contains(level.Rows[1][3], size < 5 ? "g" : kinds);
        Assert.Equal(size, destroyed.Count);
        Assert.Equal(999 - size, level.GoalsLeft(GoalType.Orange));
    }

    [Fact]
    public void FormingHitsANeighbouringObstacleOnceAndSparesANeighbouringSpecialItem()
    {
        // The crate touches four-way three of the five reds, yet it loses one health and not
        // three.
        using var level = TestLevel.Start("rrr#/rcrB", "c=crate health=3");
        level.Play(0, 0);

        level.AssertBoard("...#/Jx.B");
        Assert.Equal(2, level.HealthAt(1, 0));
    }

    [Fact]
    public void AnItemCanBeFiredWhileItIsStillForming()
    {
        using var level = TestLevel.Start("rrrrrrrr");
        var formed = level.Record<SpecialItemCreateAnimationFinished>();
        level.Tap(0, 0);
        level.Host.RunUntil(() => level.ItemAt(0, 0) is { IsSpecialItem: true });
        // Eight cubes form a bomb, which is tapped as soon as it is on the board. The end of its
        // forming must still be announced, and only once.
        level.Play(0, 0);

        level.AssertBoard("........");
        Assert.Single(formed);
    }

    [Fact]
    public void AFormingRequestToAnItemThatIsGoingOffIsAnsweredAtOnce()
    {
        using var level = TestLevel.Start("B");
        var view = (ISpecialItemView)level.ItemAt(0, 0)!.View;
        var answers = 0;
        level.Hammer(0, 0);
        view.AnimateCreation(() => answers++, muteFormingSound: true, preLevel: true);

        // No frame has run since the request, so the callback must have come from within
        // AnimateCreation.
        Assert.Equal(1, answers);
        level.Settle();
    }
}
