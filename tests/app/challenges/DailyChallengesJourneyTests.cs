/*
 * Plays seven days of daily challenges through the game's screens and checks the reset after each.
 * A pass of the loop writes that day's three quests from the table into the saved record, plays
 * until they are done and claimed, then moves the host's clock over the reset in two steps. Broker
 * subscriptions gather the completed types and count the finished levels meanwhile. At the end the
 * gathered types must equal both the table's and the configuration's, so a type added to one needs
 * adding to the other.
 */
using Kelbrine.Data;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Challenges;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>A week of daily challenges, played through the game's screens with the served configuration.</summary>
public sealed class DailyChallengesJourneyTests : IDisposable
{
    private const int MostLevelsADay = 12;

    // Every type that the served configuration can draw, with a goal that a few levels reach, three for each day. The
    // levels have no orange cubes and few purple ones, so the configuration asks for neither.
    private static readonly (DailyChallengesQuestType Type, int Goal)[][] Days =
    [
        [(DailyChallengesQuestType.PlayMatches, 2), (DailyChallengesQuestType.DestroyCubeRed, 10), (DailyChallengesQuestType.CreateSpecialRocket, 1)],
        [(DailyChallengesQuestType.BeatLevels, 1), (DailyChallengesQuestType.DestroyCubeBlue, 10), (DailyChallengesQuestType.CreateSpecialLineZezur, 1)],
        [(DailyChallengesQuestType.BeatLevelsFirstTry, 1), (DailyChallengesQuestType.DestroyCubeGreen, 10), (DailyChallengesQuestType.CreateSpecialDynamite, 1)],
        [(DailyChallengesQuestType.BeatLevelsWithMovesLeftMedium, 1), (DailyChallengesQuestType.DestroyCubeYellow, 10), (DailyChallengesQuestType.CreateSpecialColorTwist, 1)],
        [(DailyChallengesQuestType.BeatLevelsWithMovesLeftHard, 1), (DailyChallengesQuestType.DestroyCubeYellow, 15), (DailyChallengesQuestType.MergeSpecialCombo, 1)],
        [(DailyChallengesQuestType.DestroyCubeGreen, 15), (DailyChallengesQuestType.PlayMatches, 3), (DailyChallengesQuestType.BeatLevels, 2)],
        [(DailyChallengesQuestType.MergeSpecialCombo, 2), (DailyChallengesQuestType.CreateSpecialRocket, 2), (DailyChallengesQuestType.DestroyCubeRed, 20)],
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a run saves into a folder of its
    /// own. The driver is disposed as the test method returns, before Dispose deletes the folder.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-challenges-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_week_of_quests_is_completed_by_play_claimed_from_the_popup_and_redrawn_at_each_reset()
    {
        using var driver = new GameDriver(new DriverOptions { DataFolder = _data.FullName, Level = 30, SkipsTutorials = true });
        var player = new Player(driver.Boot());
        player.GoHome();
        var challenges = driver.Get<DailyChallengesManager>();
        Assert.True(challenges.IsUnlocked);

        var completed = new HashSet<DailyChallengesQuestType>();
        Broker.Subscribe<DailyChallengesQuestProgressUpdated>(update =>
        {
            // Only the step from incomplete to complete counts, and the set keeps a type once:
            // DestroyCubeGreen is asked for on days 2 and 5 but makes a single entry.
            if (update.UpdatedQuestData.IsComplete && !update.OldQuestData.IsComplete)
            {
                completed.Add((DailyChallengesQuestType)update.UpdatedQuestData.Type);
            }
        });
        // Wins and losses both count, so a run of lost levels also reaches the day's limit.
        var levels = 0;
        Broker.Subscribe<LevelWon>(_ => levels++);
        Broker.Subscribe<LevelFailed>(_ => levels++);

        for (var day = 0; day < Days.Length; day++)
        {
            Serve(driver, Days[day]);
            var start = levels;
            // The second condition ends a day that makes no headway: it turns true when the
            // thirteenth level finishes, and the next assertion then fails with each quest's
            // progress in its message.
            player.PlayUntil(() => IsDayDone(challenges) || levels - start > MostLevelsADay);
            Assert.True(IsDayDone(challenges), $"day {day}: {string.Join(", ", challenges.Quests.Select(Describe))}");
            Assert.Equal(DailyChallengesRewardState.Claimed, challenges.GetWeeklyRewardState(day));

            // At the reset instant the home screen's timer draws the next day at once.
            var reset = challenges.DailyEndTime;
            // The jump is worked out from the host's clock, because play has used up an unknown
            // part of the day. It lands one second before the reset; the two seconds below then
            // land one second after it.
            driver.Host.Away(reset - driver.Host.Clock.UtcNow - TimeSpan.FromSeconds(1));
            player.GoHome();
            Assert.False(challenges.HasDayFinished());
            driver.Host.Away(TimeSpan.FromSeconds(2));
            player.GoHome();
            // The new end is counted from the old reset, not from the moment of the draw, so the
            // second that has passed since does not shift it.
            Assert.Equal(reset.AddDays(1), challenges.DailyEndTime);
            Assert.All(Enumerable.Range(0, 3), index => Assert.Equal(DailyChallengesRewardState.Locked, challenges.GetDailyRewardState(index)));
        }

        // The seventh reset ended the week: its track begins again, and every quest type was completed by play.
        Assert.All(challenges.WeeklyRewardStates, state => Assert.Equal(DailyChallengesRewardState.Locked, state));
        Assert.Equal(Days.SelectMany(day => day).Select(quest => quest.Type).ToHashSet(), completed);
        Assert.Equal(ServedTypes(), completed);
    }

    private static HashSet<DailyChallengesQuestType> ServedTypes()
    {
        var config = Newtonsoft.Json.JsonConvert.DeserializeObject<DailyChallengesConfig>(
            Content.ReadText("config/dailyChallenges.json"))!;
        return [.. config.Quests.Values.SelectMany(quests => quests).Select(quest => Enum.Parse<DailyChallengesQuestType>(quest.Type!))];
    }

    /// <summary>
    /// Complete quests alone are not enough: their rewards must have been claimed, since a waiting
    /// reward holds the next day back, and no counts from a level may still wait to be applied.
    /// </summary>
    private static bool IsDayDone(DailyChallengesManager challenges) =>
        challenges.GetIncompleteQuestCount() == 0 && challenges.GetClaimableItemsNumber() == 0 && !challenges.HasPendingProgress;

    private static string Describe(DailyChallengesQuestData quest) => $"{(DailyChallengesQuestType)quest.Type} {quest.Progress}/{quest.Goal}";

    /// <summary>Sets today's quests, in place of those drawn, so that the week covers every type.</summary>
    private static void Serve(GameDriver driver, (DailyChallengesQuestType Type, int Goal)[] quests)
    {
        // Load hands back the record that the manager itself works on, so the new list takes
        // effect without a save. The event then tells subscribers that the quests have changed.
        var storage = driver.Get<IDataManager>().Load<DailyChallengesStorage>();
        storage.Quests = [.. quests.Select(quest => new DailyChallengesQuestData((int)quest.Type, 0, quest.Goal, 0))];
        Broker.Publish(new DailyChallengesEventUpdated());
    }
}
