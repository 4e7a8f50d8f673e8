/*
 * Holds the campaign's level files to rules on pacing and variety. The files are parsed once into
 * a static list, and its order matters: an obstacle is new at its first position in it, and the
 * next level is the next entry.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay.Tests;

public sealed class CampaignTests
{
    private static readonly List<LevelFile> Levels =
        [.. Content.List(LevelFiles.Folder, "*.json").Select(path => LevelFile.Parse(Content.ReadText(path), path))];

    [Fact]
    public void Every_obstacle_arrives_alone_with_a_tutorial_and_is_used_again()
    {
        var known = new HashSet<string>();
        foreach (var level in Levels)
        {
            // Add is true only for a kind not seen before, so this filter also records it; ToList
            // makes that happen once, here.
            var fresh = ObstaclesOf(level).Where(known.Add).ToList();

            // A shutter needs something to hide.
            var allowed = fresh is ["shutter"] ? 2 : 1;
            Assert.True(fresh.Count == 0 || (ObstaclesOf(level).Count <= allowed && level.Tutorials.Count > 0), $"level {level.Number}");
        }

        Assert.Equal(30, known.Count);
        Assert.All(known, kind => Assert.True(Levels.Count(level => ObstaclesOf(level).Contains(kind)) >= 3, kind));
    }

    [Fact]
    public void No_two_levels_share_a_board_and_an_easy_one_follows_each_hard_one()
    {
        Assert.Equal(Levels.Count, Levels.DistinctBy(level => string.Join('/', level.Rows)).Count());
        Assert.All(
            Levels.Zip(Levels.Skip(1)).Where(pair => pair.First.Difficulty != LevelType.Normal),
            pair => Assert.Equal(DynamicLevelType.Feasible, pair.Second.DynamicDifficulty));
    }

    /// <summary>
    /// With "any" as a group, "any + crate health=2" gives just "crate".
    /// </summary>
    private static HashSet<string> ObstaclesOf(LevelFile level) =>
    [
        .. level.Legend.Values.SelectMany(entry => entry.Split('+', StringSplitOptions.TrimEntries))
            .Select(term => term.Split(' ')[0])
            .Where(kind => !level.Groups.ContainsKey(kind)),
    ];
}
