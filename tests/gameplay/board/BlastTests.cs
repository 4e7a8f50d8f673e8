/*
 * Checks what a tap does to a group of cubes: nothing, a blast, or a merge into a special item,
 * and which face the cubes show beforehand. Boards are written top row first while y counts from
 * the bottom, so a tap at (0, 0) hits the first symbol of the last row. Nothing spawns here, so
 * emptied cells stay visible as dots.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

public sealed class BlastTests
{
    /// <summary>
    /// A tap without effect costs no move. Five cubes leave J, eight B and ten C, in the tapped
    /// cell.
    /// </summary>
    [Theory]
    [InlineData("gr/rg", "gr/rg", 20)] // corners do not touch
    [InlineData("rg/rr", "../.g", 19)]
    [InlineData("rnr", "rxr", 20)] // a cube under a net joins nothing
    [InlineData("rrc", "...", 19)]
    [InlineData("rrgc", "..gx", 19)]
    [InlineData("rrrrr", "J....", 19)]
    [InlineData("rrrr/rrrr", "..../B...", 19)]
    [InlineData("rrrrr/rrrrr", "...../C....", 19)]
    public void ATapBlastsOrMergesItsGroup(string before, string after, int movesLeft)
    {
        using var level = TestLevel.Start(before, "c=crate", "n=red + net");
        level.Play(0, 0);
        level.AssertBoard(after);
        Assert.Equal(movesLeft, level.Moves);
    }

    [Fact]
    public void OneBlastHitsANeighbourOnceHoweverManyCubesTouchIt()
    {
        using var level = TestLevel.Start("rr/rc", "c=crate health=3");
        level.Play(0, 0);
        // The crate touches a cube on its left and one above, yet goes from 3 to 2.
        Assert.Equal(2, level.ItemAt(1, 0)!.GameplayObjectComponent.CurrentHealth);
    }

    [Theory]
    [InlineData(ObjectIDs.SpecialVertical, "V.....")]
    [InlineData(ObjectIDs.SpecialHorizontal, "H.....")]
    public void AMarkedCubeFormsTheLineBreakerThatItsLevelNames(ObjectIDs kind, string after)
    {
        using var level = TestLevel.Start(TestLevel.File("rrrrrr") with { Forms = new() { ["0,0"] = kind } });
        level.Play(0, 0);
        level.AssertBoard(after);
    }

    [Fact]
    public void ATutorialChoosesTheDirectionOfTheNextLineBreakersOnly()
    {
        using var level = TestLevel.Start("ggggg-/######/rrrrrr/######/bbbbbb");
        level.System<IZezurInteractionSystem>().SetTutorialLineBreakerData(new(LineBreakerOverrideType.AlwaysVertical, Count: 2));
        level.Play(0, 4);
        level.Play(0, 2);
        level.Play(0, 0);
        // The J made first does not use up either of the two overrides.
        level.AssertBoard("J....-/######/V...../######/V.....");
    }

    [Fact]
    public void SymbolsFollowAGroupAsItGrowsAndSplits()
    {
        using var level = TestLevel.Start("-----r/-----g/rrrrrg");
        string FaceAt(int x) => level.ItemAt(x, 0)!.View.Node.Find<Sprite>()!.Key!;
        Assert.Equal(CubeLook.Face(Color.Red, ZezurType.PlusBreaker), FaceAt(0));

        // Blasting the two greens drops the red of the last column into the row, which makes six.
        level.Play(5, 0);
        Assert.Equal(CubeLook.Face(Color.Red, ZezurType.LineBreaker), FaceAt(0));

        // Without its third cube the row splits into groups of two and three, both too small for a
        // symbol.
        level.System<IDamagingSystem>().AtomicDamage(new Damage(Damage.GetId(), DamageType.HammerBooster, level.Board[2, 0]));
        level.Settle();
        Assert.All([0, 1, 3, 4, 5], x => Assert.Equal(CubeLook.Face(Color.Red), FaceAt(x)));
    }
}
