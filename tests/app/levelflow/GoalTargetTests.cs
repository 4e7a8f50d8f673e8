/*
 * Enters level 59 and reads its two goal entries before any move is made, to check what the bubble
 * goal shows at the start.
 */
using Kelbrine.Gameplay;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class GoalTargetTests
{
    [Fact]
    public void ABubbleGoalShowsItsTargetBeforeTheFirstBubbleComes()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 59, IsOffline = true }).Boot();
        driver.EnterLevel();
        driver.Host.Advance(1);

        var entries = Stage.Root.FindAll<LevelGoalUI>().Where(entry => entry.IsLive && entry.Sprite.Key is not null).ToList();
        // Just one entry has a live target text, and that marks the bubble goal.
        var bubbles = entries.Single(entry => entry.TargetText.IsLive);
        Assert.Equal(("0", "45"), (bubbles.RemainingText.Text, bubbles.TargetText.Text));
        Assert.Equal("5", entries.Single(entry => entry != bubbles).RemainingText.Text);
    }
}
