using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

/// <summary>The goal bot keeps its tables of worths from one move to the next, emptied, and weighs as if it made them anew.</summary>
public sealed class GoalBotTests
{
    [Theory]
    [InlineData(7)] // special items, their combos and swipes
    [InlineData(9)] // jets, which find the best target by themselves
    [InlineData(31)] // colour bricks, whose predicted hits draw from the rules' random numbers
    [InlineData(14)] // toys that drop through what is cleared under them
    public void A_weighing_with_kept_tables_is_a_fresh_weighing(int number)
    {
        var data = LevelFiles.Load(Content.List(LevelFiles.Folder, $"{number:D4}.json").Single());
        using var host = new HeadlessHost(seed: 1);
        var level = new LevelDriver(host, LevelDriver.Load(host, data));
        var bot = new GoalBot(level);
        var weighings = 0;
        while (level.Session.State is GameState.Initializing or GameState.Started or GameState.Playing && Time.Now < 600)
        {
            if (level.TrySettle(limitSeconds: 1) && level.AcceptsInput)
            {
                var before = Rng.State;
                var fresh = (new GoalBot(level).Weigh(), Rng.State);
                Rng.State = before;
                var kept = (bot.Weigh(), Rng.State);
                Rng.State = before;

                Assert.Equal(fresh.Item1, kept.Item1);
                Assert.Equal(fresh.Item2, kept.Item2);
                weighings += fresh.Item1.Count > 0 ? 1 : 0;
            }

            bot.Act();
        }

        Assert.True(weighings > 5, $"only {weighings} weighings");
    }
}
