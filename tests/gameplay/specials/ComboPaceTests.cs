namespace Kelbrine.Gameplay.Tests;

/// <summary>However many cubes a combo takes, the player is not kept waiting.</summary>
public sealed class ComboPaceTests
{
    [Theory]
    [InlineData("CH", false)]
    [InlineData("CJ", false)]
    [InlineData("CB", false)]
    [InlineData("CB", true)]
    [InlineData("CC", false)]
    [InlineData("CC", true)]
    [InlineData("C?", false)]
    [InlineData("C?", true)]
    [InlineData("CH", true, 3.75)] // Half the board becomes rockets or jets, which go off one by one.
    [InlineData("CJ", true, 4.5)]
    public void AFullBoardIsSoonAtRestAgain(string items, bool isSuper, double limit = 3)
    {
        var half = string.Join('/', Enumerable.Repeat("?????????", 4));
        var file = TestLevel.File($"{half}/?????????/????{items}???/{half}") with { Spawners = [] };
        using var level = TestLevel.Start(file, input: input => input with { SuperColorTwist = isSuper });
        level.Settle();
        var start = Time.Now;
        level.Tap(4, 4);
        level.Host.RunUntil(() => level.IsAtRest);

        Assert.InRange(Time.Now - start, 1, limit);
    }
}
