/*
 * Plays colour bombs alone and in combos on small boards, and disturbs some of them with a hammer
 * halfway. Recorded messages show whether the effect ended once and whether an item was started or
 * bridged too often, and the final board shows what was hit.
 */
namespace Kelbrine.Gameplay.Tests;

/// <summary>Whatever happens to a colour bomb's selection, the effect ends and leaves nothing held.</summary>
public sealed class ColorBombComboTests
{
    [Theory]
    [InlineData("CH", false)]
    [InlineData("CH", true)]
    [InlineData("CJ", false)]
    [InlineData("CJ", true)]
    [InlineData("CB", false)]
    [InlineData("CB", true)]
    public void AConvertedItemThatIsSetOffEarlyCountsOnce(string items, bool afterAllConversions)
    {
        using var level = TestLevel.Start($"rrrrrr/#g#b#y/{items}####");
        var (created, started) = (level.Record<SpecialItemCreated>(), level.Record<SpecialItemStarted>());
        var finished = level.Record<ComboFinishedEvent>();
        level.Tap(0, 0);
        // The hammer falls either at the first created item or once seven exist. If the combo set
        // off the hammered item again, the starts would outnumber the creations by one.
        level.Host.RunUntil(() => created.Count >= (afterAllConversions ? 7 : 1));
        var early = created[0].SpecialItem.Item.Coordinate;
        level.Hammer(early.X, early.Y);
        level.Settle();

        Assert.Single(finished);
        Assert.Equal(created.Count, started.Count);
    }

    [Theory]
    [InlineData("CB", false)]
    [InlineData("CB", true)]
    [InlineData("CV", false)]
    public void ACubeUnderACageTakesTheHitInsteadOfBeingConverted(string items, bool isSuper)
    {
        // One caged cube lies in a bomb's area, the other far outside every one.
        var file = TestLevel.File($"{items}n#####n", "n=red + net");
        using var level = TestLevel.Start(file, input: input => input with { SuperColorTwist = isSuper });
        var finished = level.Record<ComboFinishedEvent>();
        level.Play(0, 0);

        // A normal combo takes the cages and leaves both reds, even the one at x = 2 that the bomb
        // also covers. The super one clears cage and cube alike.
        level.AssertBoard(isSuper ? "...#####." : "..r#####r");
        Assert.Single(finished);
    }

    [Fact]
    public void ABridgeThatIsRemovedDuringTheColourChangeIsNotLaunched()
    {
        using var level = SpecialBlastTests.Twisted("rr#C#g");
        var bridges = level.Record<ColorBombBridgeStarting>();
        level.Tap(3, 0);
        level.Host.RunUntil(() => bridges.Count == 2);
        level.Host.Advance(0.15);
        level.Hammer(5, 0);
        level.Settle();

        // Two bridges had started before the hammer removed the cube at x = 5, so a third would be
        // one launched at a cube already gone.
        Assert.Equal(2, bridges.Count);
        level.AssertBoard("..#.#.");
    }

    [Theory]
    [InlineData("C")]
    [InlineData("CH")]
    [InlineData("CB")]
    [InlineData("CJ")]
    public void WithoutAnyCubeItStillPlaysOut(string items)
    {
        // The board holds nothing but the special items, so the colour bomb finds no colour to
        // select and must still clear itself and its partner.
        using var level = TestLevel.Start(items);
        level.Play(0, 0);
        level.AssertBoard(new string('.', items.Length));
    }
}
