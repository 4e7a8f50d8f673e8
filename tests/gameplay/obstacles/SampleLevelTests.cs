/*
 * Plays each sample level with a bot: one random run must stay sound, whatever its outcome, and at
 * least one of the runs with seeds 1 to 10 must win.
 */
using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

public sealed class SampleLevelTests
{
    public static TheoryData<string> Samples => [.. Content.List($"{LevelFiles.Folder}/samples", "*.json")];

    [Theory]
    [MemberData(nameof(Samples))]
    public void ItSurvivesRandomPlayAndCanBeWon(string path)
    {
        var level = LevelFiles.Load(path);
        var atRandom = BotPlay.Run(level, seed: 1, atRandom: true);
        Assert.True(atRandom.IsSound(), $"{atRandom.Outcome}: {string.Join("; ", atRandom.Leaks)}");
        Assert.Contains(Enumerable.Range(1, 10).Select(seed => BotPlay.Run(level, seed)), play => play.Outcome == BotPlay.Win);
    }
}
