/*
 * Checks by how many moves the tuning changes a level, first through the rule table alone and then
 * through the manager in a running game. The second test plays a history given as a string, one
 * character a step, and asks for the change that the next match would get.
 */
using Kelbrine.Gameplay;

namespace Kelbrine.Data.Tests;

public sealed class DynamicTuningTests : World
{
    /// <summary>
    /// The last number is the expected change. Level, type and boost each matter: 25 moves and 10
    /// wins give 0 on a `Feasible` level, and also on a `Normal` one at level 99.
    /// </summary>
    [Theory]
    [InlineData(DynamicLevelType.Normal, 120, 25, 6, false, -5)]
    [InlineData(DynamicLevelType.Normal, 120, 18, 10, false, -3)]
    [InlineData(DynamicLevelType.Hard, 120, 12, 7, false, 0)]
    [InlineData(DynamicLevelType.Feasible, 120, 25, 10, false, 0)]
    [InlineData(DynamicLevelType.Normal, 99, 25, 10, false, 0)]
    [InlineData(DynamicLevelType.Normal, 50, 9, 10, true, 5)]
    [InlineData(DynamicLevelType.Normal, 30, 25, 10, true, 0)]
    public void TheBuiltInRulesChangeTheMoves(DynamicLevelType type, int level, int moves, int wins, bool boost, int change) =>
        Assert.Equal(change, DynamicTuningConfig.Default.CalculateDeltaMoves(type, level, moves, wins, boost));

    // T wins with the top streak reward and w without, L loses, x buys extra moves, and a digit stays away that many days.
    [Theory]
    [InlineData("TTT", -2)]
    [InlineData("TTTLTTT", 0)]
    [InlineData("LTTTT", -2)]
    [InlineData("TTTxT", 0)]
    [InlineData("wwwLwww", 5)]
    [InlineData("wwwwwTw", -8)]
    [InlineData("wwwwwwwwwww", 0)]
    [InlineData("wwwwwwwwwwLw", 5)]
    [InlineData("TTT2", -2)]
    [InlineData("TTT3", 0)]
    [InlineData("TTT5", 5)]
    public void RecentResultsChangeTheNextLevel(string history, int change)
    {
        using var game = Start();
        var tuning = game.Get<DynamicTuningManager>();
        var level = new LevelData { Number = 120, MoveCount = 30, DynamicDifficulty = DynamicLevelType.Normal };
        foreach (var step in history)
        {
            tuning.StartedMatch(level);
            // A digit sets the clock's offset in seconds and does not add to it: `3` gives 3 * 24
            // * 3600 = 259200. After `TTT`, two days away keep the -2, three bring 0 and five
            // bring 5.
            Action happen = step switch
            {
                'L' => () => tuning.LostMatch(level),
                'x' => () => tuning.AddedExtraMoves(level, 5),
                'T' or 'w' => () => tuning.WonMatch(level, new(null!, 1, 1, 1, [], [], new() { MaxReward = step == 'T' }, false)),
                _ => () => game.Get<IDateTimeProvider>().CheatTimeOffset = (step - '0') * 24 * 3600,
            };
            happen();
        }

        tuning.StartedMatch(level);
        Assert.Equal(change, tuning.CalculateDeltaMoves(level, LevelMode.Normal));
        // The same history leaves a league match unchanged, so the mode overrides the results.
        Assert.Equal(0, tuning.CalculateDeltaMoves(level, LevelMode.ChampionsLeague));
    }
}
