/*
 * Plays two moves that reach no goal or obstacle and then a combo, and checks the move counters
 * both in the events and in the parameters sent with an analytics action.
 */
using Kelbrine.Economy;
using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

public sealed class LevelAnalyticsTests
{
    [Fact]
    public void MovesThatAchieveNothingAreCountedUntilAComboFires()
    {
        using var level = TestLevel.Start(TestLevel.File("bb-c/gg-c/yy-c/JB-c", "c=crate health=3") with { Spawners = [] });
        var (ineffective, analytics) = (level.Record<IneffectiveMoveMadeEvent>(), RecordedAnalytics.Start());
        level.Play(0, 3);
        level.Play(0, 2);
        level.Play(0, 0);
        AnalyticsManager.SendAction("Probe");

        // The void column keeps both pairs away from the crates, so they count 1 and 2; the combo
        // in the bottom row sets the count back to 0.
        Assert.Equal([1, 2], ineffective.Select(move => move.CurrentIneffectiveMoveCount));
        var sent = analytics.Named("Probe").Single();
        string[] keys = ["moveCount", "ineffectiveMoveCount", "comboJetDynamite", "useSIJet", "useSIDynamite", "tapCombo", "goalType4"];
        Assert.Equal(["3", "0", "1", "1", "1", "1", "-1"], keys.Select(key => sent[key]));
        Assert.True(level.System<IAnalyticsSystem>().GetLevelMetrics().IsComboTapped);
    }
}
