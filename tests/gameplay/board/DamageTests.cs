/*
 * Follows a hit through the damaging system. A hit is committed, which makes its outcome count in
 * advance, and is then either submitted or rolled back; AtomicDamage deals one in a single call.
 * Most tests end in Settle, which also fails when something is still held, so each committed hit
 * has to be used up before that.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

public sealed class DamageTests
{
    [Fact]
    public void ACommittedHitIsPredictedUntilItIsRolledBack()
    {
        using var level = TestLevel.Start(TestLevel.File("rgg") with { Goals = new() { ["Red"] = 1 } });
        var (damaging, hit) = (level.System<IDamagingSystem>(), BombOn(level, 0));

        damaging.CommitDamage(hit);
        Assert.False(level.ItemAt(0, 0)!.IsAlive());
        // The only red cube is also the whole goal, so the predicted hit would win the level and
        // input is locked meanwhile.
        Assert.Equal([GameSession.LockKeyPotentialWin], level.Session.InputDisabled.GetLocks());

        damaging.RollbackDamage(hit);
        Assert.True(level.ItemAt(0, 0)!.IsAlive());
        level.Settle();
    }

    [Fact]
    public void OnlyACommittedHitCanBeSubmittedOrRolledBackAndOnlyOnce()
    {
        using var level = TestLevel.Start("rgg");
        var (damaging, hit) = (level.System<IDamagingSystem>(), BombOn(level, 0));
        damaging.CommitDamage(hit);
        // A Damage built anew with the same source, type and cell uses up the commit, although its
        // rocket source differs.
        damaging.SubmitDamage(new Damage(hit.SourceId, hit.DamageType, hit.Cell, lbRocketSourceId: 7));
        level.AssertBoard(".gg");

        var submit = Assert.Throws<InvalidOperationException>(() => damaging.SubmitDamage(hit));
        var rollback = Assert.Throws<InvalidOperationException>(() => damaging.RollbackDamage(hit));
        Assert.Equal("Cannot submit damage that is not committed", submit.Message);
        Assert.Equal("Cannot remove damage that is not committed", rollback.Message);
        level.Settle();
    }

    [Fact]
    public void AHitOnALockedCellIsLost()
    {
        using var level = TestLevel.Start("rgg");
        var (damaging, hit) = (level.System<IDamagingSystem>(), BombOn(level, 0));
        damaging.CommitDamage(hit);
        damaging.LockDamage("test", hit.Cell);
        // The submit still uses up the commit, so nothing is left held, and unlocking afterwards
        // does not bring the hit back.
        damaging.SubmitDamage(hit);
        damaging.UnlockDamage("test", hit.Cell);
        level.Settle();
        level.AssertBoard("rgg");
    }

    [Fact]
    public void ADestroyedItemLeavesAtOnceButHoldsItsCellUntilItsViewLetsGo()
    {
        using var level = TestLevel.Start("g/r");
        var released = level.Record<AllDestructionsCompletedEvent>();
        level.System<IDamagingSystem>().AtomicDamage(BombOn(level, 0));
        // Halfway through the destruction the cell reads as empty, but the cube above must not
        // have started to fall.
        level.Host.Advance(GameConfiguration.DESTROY_SPEED / 2);
        level.AssertBoard("g/.");
        Assert.Equal(MoveType.Stable, level.ItemAt(0, 1)!.MoveType);

        level.Settle();
        level.AssertBoard("./g");
        Assert.Single(released);
    }

    [Fact]
    public void OnlyTheTopItemIsHitAndItsEndHitsTheNext()
    {
        using var level = TestLevel.Start("x", "x=red + net + bubble");
        var (damaging, cell) = (level.System<IDamagingSystem>(), level.Board[0, 0]);
        damaging.AtomicDamage(BombOn(level, 0));
        level.Settle();
        Assert.Equal([ObjectIDs.Red, ObjectIDs.ObstacleOverlayer], cell.AllItems.Select(item => item.ObjectID));

        // The first hit took one item of three. This one clears both others, because the end of
        // the upper item passes the hit on to the cube.
        damaging.AtomicDamage(BombOn(level, 0));
        level.Settle();
        Assert.Empty(cell.AllItems);
    }

    [Fact]
    public void AHiddenCellShowsItsItemsAgainAfterTheLastHold()
    {
        using var level = TestLevel.Start("x", "x=red + bubble");
        var cell = level.Board[0, 0];
        cell.IncreaseHide("test");
        // Holds are counted even under the same key, so two increases need two decreases.
        cell.IncreaseHide("test");
        cell.DecreaseHide("test");
        Assert.All(cell.AllItems, item => Assert.False(item.View.Node.Active));

        cell.DecreaseHide("test");
        Assert.All(cell.AllItems, item => Assert.True(item.View.Node.Active));
    }

    [Fact]
    public void AnItemFindsOnlyTheHitsOnItsOwnCellTheGivenOnesFirst()
    {
        using var level = TestLevel.Start("rgg");
        var (damaging, own, other) = (level.System<IDamagingSystem>(), BombOn(level, 1), BombOn(level, 2));
        // Committed in this order, with a given hit on another cell, so that neither the order of
        // commits nor the given list alone could produce the expected result.
        damaging.CommitDamage(other);
        damaging.CommitDamage(own);
        var (given, elsewhere) = (BombOn(level, 1), BombOn(level, 0));

        var found = new List<Damage>();
        level.ItemAt(1, 0)!.GetFutureDamages([elsewhere, given], found);
        Assert.Equal(given, found[0]);
        Assert.Equal(own, found[1]);
        Assert.All(found, damage => Assert.Same(level.Board[1, 0], damage.Cell));
        Assert.DoesNotContain(other, found);

        // Only these two were committed; the given hits were merely passed in and need no
        // rollback.
        damaging.RollbackDamage(own);
        damaging.RollbackDamage(other);
        level.Settle();
        level.AssertBoard("rgg");
    }

    /// <summary>
    /// The cell is in the bottom row, so a test has to put its target there.
    /// </summary>
    private static Damage BombOn(TestLevel level, int x) => new(Damage.GetId(), DamageType.Bomb, level.Board[x, 0]);
}
