using Kelbrine.Playtest;

namespace Kelbrine.Gameplay.Tests;

/// <summary>A play that nobody watches leaves out only what would be shown, so it plays as a watched one does.</summary>
public sealed class UnwatchedPlayTests
{
    [Theory]
    [InlineData(7, false)] // special items and their combos, and the faces of the groups that form them
    [InlineData(31, false)] // colour bricks, whose predicted hits draw from the rules' random numbers, and a tutorial
    [InlineData(12, true)] // taps, swipes and boosters in the middle of cascades
    public void It_plays_as_a_watched_play_does(int number, bool atRandom)
    {
        var level = LevelFiles.Load(Content.List(LevelFiles.Folder, $"{number:D4}.json").Single());
        var watched = BotPlay.Run(level, seed: 1, atRandom, showsFrames: true);
        var unwatched = BotPlay.Run(level, seed: 1, atRandom);

        Assert.Equal((watched.Outcome, watched.MovesLeft, watched.Frames), (unwatched.Outcome, unwatched.MovesLeft, unwatched.Frames));
        Assert.True(unwatched.IsSound(), string.Join("; ", unwatched.Leaks));
    }
}
