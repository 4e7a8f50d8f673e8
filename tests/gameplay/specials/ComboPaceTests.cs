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
    [InlineData("CH", true)]
    [InlineData("CH", true, 2)]
    [InlineData("CH", true, 3)]
    [InlineData("CJ", true, 1, 3.6)] // Half the board becomes jets, and each chases its target for as long as it falls.
    [InlineData("CJ", true, 2, 3.6)]
    [InlineData("CJ", true, 3, 3.6)]
    public void AFullBoardIsSoonAtRestAgain(string items, bool isSuper, int seed = 1, double limit = 3)
    {
        var half = string.Join('/', Enumerable.Repeat("?????????", 4));
        var file = TestLevel.File($"{half}/?????????/????{items}???/{half}") with { Spawners = [] };
        using var level = TestLevel.Start(file, seed: seed, input: input => input with { SuperColorTwist = isSuper });
        level.Settle();
        var start = Time.Now;
        level.Tap(4, 4);
        level.Host.RunUntil(() => level.IsAtRest);

        Assert.InRange(Time.Now - start, 1, limit);
    }

    [Theory]
    [InlineData(false, 40)] // Still winding up.
    [InlineData(false, 75)] // The wave crosses the board.
    [InlineData(true, 100)] // Between the two waves, or in the second.
    public void Two_colour_bombs_cut_off_by_a_restart_leave_nothing_behind_and_play_whole_again(bool isSuper, int frames)
    {
        var half = string.Join('/', Enumerable.Repeat("?????????", 4));
        var file = TestLevel.File($"{half}/?????????/????CC???/{half}") with { Spawners = [] };
        using var level = TestLevel.Start(file, input: input => input with { SuperColorTwist = isSuper });
        level.Settle();
        level.Tap(4, 4);
        for (var frame = 0; frame < frames; frame++)
        {
            level.Host.Step();
        }

        Assert.False(level.IsAtRest);
        level.Host.Run(level.Scene.LoadLevel(CancellationToken.None, isRestart: true));
        level.Settle();
        var finished = level.Record<ComboFinishedEvent>();
        level.Tap(4, 4);
        level.Settle();

        // The waves of the combo cut off neither hit the new board nor end its combo for it.
        Assert.Single(finished);
        Assert.Empty(level.FindLeaks());
    }
}
