/*
 * Checks how a step number of the league becomes a difficulty and then a level, on ten levels made
 * in memory and without booting a game. The steps use up the opening list once and then go round
 * the recurring list, while a count per difficulty picks the entry in that difficulty's shuffled
 * pool. The first constructor argument seeds the shuffle and the second is the starting step, so
 * equal arguments must give equal levels.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events.Champions;
using static Kelbrine.Config.LevelType;

namespace Kelbrine.App.Tests;

/// <summary>The steps of the league, their difficulties and the levels that their pools give.</summary>
public sealed class ChampionsLeagueLevelProviderTests
{
    /// <summary>
    /// Covers steps 1 and 2; from step 3 the recurring list repeats every three steps, which puts
    /// SuperHard at steps 5, 8, 11 and so on.
    /// </summary>
    private static readonly LevelType[] Opening = [Normal, Hard];
    private static readonly LevelType[] Recurring = [Normal, Normal, SuperHard];

    /// <summary>
    /// Six normal levels, three hard ones and one super hard: pools this small wrap round within a
    /// few steps.
    /// </summary>
    private static readonly List<LevelMetadata> Levels =
    [
        .. Enumerable.Range(1, 6).Select(number => Level(number, Normal)),
        .. Enumerable.Range(7, 3).Select(number => Level(number, Hard)),
        Level(10, SuperHard),
    ];

    [Fact]
    public void Steps_take_the_opening_then_the_recurring_difficulties_and_count_each_difficulty()
    {
        var provider = new ChampionsLeagueLevelProvider(12, 1, Opening, Recurring, Levels);
        var difficulties = new List<LevelType>();
        for (var step = 1; step <= 7; step++)
        {
            provider.SetLevelNumber(step);
            difficulties.Add(provider.CurrentDifficulty);
        }

        Assert.Equal([Normal, Hard, Normal, Normal, SuperHard, Normal, Normal], difficulties);
        // Goes back from step 7 to 6, so the counts must shrink again. Steps 1 to 6 are Normal,
        // Hard, Normal, Normal, SuperHard, Normal, which makes 4, 1 and 1.
        provider.SetLevelNumber(6);
        Assert.Equal((4, 1, 1), (provider.IndexByType[Normal], provider.IndexByType[Hard], provider.IndexByType[SuperHard]));
    }

    /// <summary>
    /// Jumping must rebuild the same counts as walking, or a restarted game would offer another
    /// level for the same step. For step 1 the loop does not run.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(23)]
    [InlineData(100)]
    public void A_step_reached_at_once_plays_what_walking_to_it_plays(int step)
    {
        var walked = new ChampionsLeagueLevelProvider(3, 1, Opening, Recurring, Levels);
        for (var next = 2; next <= step; next++)
        {
            walked.IncrementLevelNumber();
        }

        var jumped = new ChampionsLeagueLevelProvider(3, step, Opening, Recurring, Levels);
        Assert.Equal(walked.GetLevel(), jumped.GetLevel());
        Assert.Equal(walked.IndexByType, jumped.IndexByType);
        Assert.Equal(jumped.GetLevel(), new ChampionsLeagueLevelProvider(3, step, Opening, Recurring, Levels).GetLevel());
    }

    [Fact]
    public void The_first_step_of_a_difficulty_plays_its_shuffled_pool_from_the_second_entry_and_wraps_round()
    {
        List<LevelMetadata> hard = [.. Levels.Where(level => level.Difficulty == Hard)];
        // Shuffled with the provider's own seed, so the list has the order of its hard pool.
        hard.Shuffle(9);
        var provider = new ChampionsLeagueLevelProvider(9, 1, [Hard], [Hard], Levels);
        // The first hard step already counts as 1, so it takes index 1; the next takes 2, and the
        // third wraps, as 3 % 3 = 0.
        Assert.Equal(hard[1], provider.GetLevel());
        provider.IncrementLevelNumber();
        Assert.Equal(hard[2], provider.GetLevel());
        provider.IncrementLevelNumber();
        Assert.Equal(hard[0], provider.GetLevel());

        // The same step again changes nothing; a difficulty that no list names keeps its pool at the start.
        provider.SetLevelNumber(provider.LevelNumber);
        Assert.Equal(hard[0], provider.GetLevel());
        Assert.Equal(0, provider.IndexByType[Normal]);
        // With a single super hard level every count wraps to index 0, so step 3 plays level 10.
        Assert.Equal(Levels[9], new ChampionsLeagueLevelProvider(1, 3, [SuperHard], [SuperHard], Levels).GetLevel());
    }

    [Fact]
    public void Content_that_names_no_step_or_no_level_fails_the_choice()
    {
        // The opening list covers two steps, so step 3 falls to the empty recurring list and the
        // constructor throws. Step 0 fails there too, since steps start at 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ChampionsLeagueLevelProvider(1, 3, Opening, [], Levels));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ChampionsLeagueLevelProvider(1, 0, Opening, Recurring, Levels));
        // An empty pool does not stop the constructor; the failure comes when a level is asked
        // for.
        var emptyPool = new ChampionsLeagueLevelProvider(1, 1, [SuperHard], Recurring, [.. Levels.Where(level => level.Difficulty == Normal)]);
        Assert.Throws<ArgumentOutOfRangeException>(emptyPool.GetLevel);
    }

    /// <summary>
    /// Makes an entry that the league may use, with a four-digit asset name: number 7 gives
    /// levels/0007.
    /// </summary>
    private static LevelMetadata Level(int number, LevelType difficulty) =>
        new() { AssetReference = $"levels/{number:D4}", Number = number, Difficulty = difficulty, IsIncludedChampionsLeague = true };
}
