/*
 * Checks the rules of the daily challenges directly on their manager, without playing boards. Rig
 * starts a game with the feature switched on; a test then sets known quests with Serve, completes
 * them through Broker triggers or level results, and claims what they open. Days pass either by
 * moving the host's clock with Away, which lets the game's own timer run, or by shifting the
 * stored creation time with EndDay. A day gives way to the next only once its opened rewards are
 * claimed, so most tests claim before they cross a reset.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Challenges;
using Kelbrine.Services;
using Newtonsoft.Json;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.App.Tests;

/// <summary>
/// Times are asserted as offsets from FirstReset, while jumps are computed from the host's clock,
/// so whatever time the start of the game takes does not matter.
/// </summary>
public sealed class DailyChallengesTests
{
    // The host's first day, Wednesday 6 January 2027, at noon; the day's reset is at 21:00.
    private static readonly DateTime FirstReset = new(2027, 1, 6, 21, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_player_who_reaches_the_level_gets_three_quests_of_distinct_types_and_a_week_that_began_yesterday_evening()
    {
        // Level 20 is below the unlock level, so the check that the rig runs at the start leaves
        // the feature locked, and so does the explicit one below.
        using var game = Rig(level: 20);
        var challenges = Challenges(game);
        challenges.StartAutoEventCheck();
        Assert.False(challenges.IsUnlocked);

        game.Levels.SetActiveLevel(30);
        // The tutorial is due as soon as the level is reached, before the next check has unlocked
        // the feature.
        Assert.True(challenges.ShouldShowTutorial());
        challenges.StartAutoEventCheck();
        Assert.True(challenges.IsUnlocked);
        // At noon on Wednesday the running day is the one that began at Tuesday's reset. The week
        // counts from there, so it ends seven days later, on Tuesday 12 January at 21:00, which is
        // FirstReset plus six days.
        Assert.Equal(DayOfWeek.Tuesday, challenges.ResetDayOfWeek);
        Assert.Equal(FirstReset, challenges.DailyEndTime);
        Assert.Equal(FirstReset.AddDays(6), challenges.GetWeekEndTime());
        Assert.Equal(3, challenges.Quests.Select(quest => quest.Type).Distinct().Count());
        Assert.All(challenges.Quests, quest => Assert.NotEqual((int)DailyChallengesQuestType.DetonateRocket, quest.Type));
        Assert.All(Enumerable.Range(0, 3), index => Assert.NotNull(challenges.GetQuestDefinition(index)));
        Assert.Equal(0, challenges.GetClaimableItemsNumber());
        Assert.Equal(3, challenges.GetIncompleteQuestCount());
    }

    [Fact]
    public void Unlocked_after_the_reset_the_week_begins_today_and_the_first_quests_run_to_tomorrow_evening()
    {
        using var game = Rig(level: 20);
        // Moves the clock to 22:00 on Wednesday, an hour after the reset, while the player is
        // still below the unlock level.
        game.Away((FirstReset.AddHours(1) - game.Host.Clock.UtcNow).TotalSeconds);
        game.Levels.SetActiveLevel(31);
        Challenges(game).StartAutoEventCheck();
        Assert.Equal(DayOfWeek.Wednesday, Challenges(game).ResetDayOfWeek);
        // The day now runs from Wednesday's reset to Thursday's, and the week to Wednesday 13
        // January: one day later in both cases than for an unlock at noon.
        Assert.Equal(FirstReset.AddDays(1), Challenges(game).DailyEndTime);
        Assert.Equal(FirstReset.AddDays(7), Challenges(game).GetWeekEndTime());

        // That first day is the week's first: the next reset keeps its weekly reward.
        CompleteAll(Challenges(game));
        Assert.True(Challenges(game).ClaimWeeklyReward(0));
        // With the weekly reward and the daily ones claimed, nothing holds the next day back, and
        // the timer can draw it at the reset.
        ClaimDaily(Challenges(game));
        game.Away((Challenges(game).DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds);
        Assert.Equal(FirstReset.AddDays(2), Challenges(game).DailyEndTime);
        Assert.Equal(DailyChallengesRewardState.Claimed, Challenges(game).GetWeeklyRewardState(0));
        Assert.Equal(FirstReset.AddDays(7), Challenges(game).GetWeekEndTime());
    }

    [Fact]
    public void The_day_ends_at_the_reset_instant_itself_and_the_week_after_seven_days_of_quests()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        var drawn = new List<DateTime>();
        // The rig has already unlocked the feature, so the first draw is not recorded. The list
        // holds one entry for each later day, with the end time that the draw gave it.
        Broker.Subscribe<DailyChallengesEventUpdated>(_ => drawn.Add(challenges.DailyEndTime));

        // Seven days of the week, the afternoon of the unlock first, each with all three quests done. The timer starts
        // each next day by itself at the reset instant, not a second before.
        for (var day = 0; day < 7; day++)
        {
            CompleteAll(challenges);
            // Completing the three quests of a day opens the weekly reward with that day's index,
            // so index 0 belongs to the first day of the week.
            Assert.Equal(DailyChallengesRewardState.Unlocked, challenges.GetWeeklyRewardState(day));
            Assert.True(challenges.ClaimWeeklyReward(day));
            ClaimDaily(challenges);
            // The seventh day is left standing after its claims, so that the state just before the
            // end of the week can be checked below.
            if (day < 6)
            {
                game.Away((challenges.DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds - 1);
                // One second before the reset the count is still that of the earlier resets: none
                // on day 0, five on day 5. The last second adds the next entry.
                Assert.Equal(day, drawn.Count);
                game.Away(1);
                Assert.Equal(FirstReset.AddDays(day + 1), drawn[^1]);
            }
        }

        // After six resets the day's end and the week's end fall on the same instant, Tuesday 12
        // January at 21:00.
        Assert.Equal(FirstReset.AddDays(6), challenges.DailyEndTime);
        Assert.Equal(FirstReset.AddDays(6), challenges.GetWeekEndTime());
        Assert.All(challenges.WeeklyRewardStates, state => Assert.Equal(DailyChallengesRewardState.Claimed, state));

        // At Tuesday's reset the week is over, and both tracks start again.
        game.Away((challenges.DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds);
        Assert.All(challenges.WeeklyRewardStates, state => Assert.Equal(DailyChallengesRewardState.Locked, state));
        // The new week ends seven days after the old one: 6 + 7 = 13 days after FirstReset.
        Assert.Equal(FirstReset.AddDays(13), challenges.GetWeekEndTime());

        // The quests drawn just after Tuesday's reset are the new week's first day: Wednesday's reset keeps what it earned.
        CompleteAll(challenges);
        Assert.True(challenges.ClaimWeeklyReward(0));
        ClaimDaily(challenges);
        game.Away((challenges.DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds);
        Assert.Equal(FirstReset.AddDays(8), challenges.DailyEndTime);
        Assert.Equal(
            [DailyChallengesRewardState.Claimed, .. Enumerable.Repeat(DailyChallengesRewardState.Locked, 6)], challenges.WeeklyRewardStates);
        Assert.Equal(FirstReset.AddDays(13), challenges.GetWeekEndTime());

        // A reward left waiting holds the next day back, until the home screen has claimed it.
        Broker.Publish(new DailyChallengesTrigger((DailyChallengesQuestType)challenges.Quests[0].Type, challenges.Quests[0].Goal));
        // Recording starts before the clock moves, because the event is published during the jump.
        // It comes in place of a new draw, as one completed quest has left its daily reward
        // unclaimed.
        var waited = PlayerRig.Record<DailyChallengesDailyTimerEnded>();
        game.Away((challenges.DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds);
        Assert.Single(waited);
        // A check alone does not start the next day while the reward waits; only the same check
        // after the claim does.
        challenges.StartAutoEventCheck();
        Assert.True(challenges.HasDayFinished());
        Assert.Single(challenges.ClaimAllUnclaimedRewards("Test"));
        challenges.StartAutoEventCheck();
        Assert.Equal(FirstReset.AddDays(9), challenges.DailyEndTime);
        // Six draws within the first week, one at its end, one at the following reset and this
        // delayed one make nine.
        Assert.Equal(9, drawn.Count);
        Assert.Equal(DailyChallengesRewardState.Claimed, challenges.GetWeeklyRewardState(0));
    }

    [Fact]
    public void A_level_adds_its_counts_and_its_outcome_and_the_home_screen_applies_them_once()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.PlayMatches, 3), (DailyChallengesQuestType.DestroyCubeRed, 30),
            (DailyChallengesQuestType.BeatLevelsWithMovesLeftHard, 2));

        // A loss counts the match only; a win with five moves left counts the hard moves-left quest as well.
        Assert.Null(challenges.ProcessGameplayPendingProgress(null, null, victory: false, isFirstTry: false, movesLeft: 0));
        var pending = challenges.CreatePendingProgressList();
        var matches = challenges.CreateMatchesPlayedList();
        pending[1] += 12;
        Assert.Same(pending, challenges.ProcessGameplayPendingProgress(pending, matches, victory: false, isFirstTry: false, 0));
        // The outcome is written into the list that was passed in: the lost match adds 1 to the
        // first quest, the 12 cubes stay, and the third quest needs a win.
        Assert.Equal([1, 12, 0], pending);

        // A restart goes on counting into the same list, which is kept once, not twice.
        challenges.UpdateMatchesPlayedList(ref matches, pending);
        // Each entry counts the matches played for its quest, so the restart raises them from 1 to
        // 2. The list is passed by reference, so the caller has to go on with the variable as the
        // call leaves it.
        Assert.Equal([2, 2, 2], matches);
        pending[1] += 20;
        challenges.ProcessGameplayPendingProgress(pending, matches, victory: true, isFirstTry: false, movesLeft: 5);
        // The cubes are 12 + 20 = 32. Had the list been added to the one already kept, the first
        // attempt's cubes would count twice and give 44.
        Assert.Equal([2, 32, 1], challenges.PendingProgress!);

        // Another level before the home screen has shown the first adds to it rather than replacing it.
        var next = challenges.CreatePendingProgressList();
        var kept = challenges.ProcessGameplayPendingProgress(next, challenges.CreateMatchesPlayedList(), victory: true, isFirstTry: true, 4);
        // The kept [2, 32, 1] gains one match. Four moves left are too few for the hard quest,
        // which stays at 1 although five moves counted before.
        Assert.Equal([3, 32, 1], kept);
        // The 2 agrees with the quests that these counts complete: 3 of 3 matches and 32 of 30
        // cubes, but only 1 of 2 hard wins.
        Assert.Equal(new DailyChallengesProgressData(2, IsEmpty: false), challenges.CreateProgressData(kept));

        challenges.ConsumePendingProgress();
        // Progress stops at the goal, so the 32 cubes are stored as 30. The second call below
        // finds no pending list and changes nothing.
        Assert.Equal([(3, 3), (30, 30), (1, 2)], challenges.Quests.Select(quest => (quest.Progress, quest.Goal)));
        Assert.False(challenges.HasPendingProgress);
        Assert.Equal(
            [DailyChallengesRewardState.Unlocked, DailyChallengesRewardState.Unlocked, DailyChallengesRewardState.Locked],
            Enumerable.Range(0, 3).Select(challenges.GetDailyRewardState));
        challenges.ConsumePendingProgress();
        Assert.Equal(30, challenges.Quests[1].Progress);
    }

    [Fact]
    public void A_level_that_adds_nothing_keeps_no_pending_list_so_the_icon_answers_taps()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.DestroyCubeRed, 30), (DailyChallengesQuestType.BeatLevels, 2),
            (DailyChallengesQuestType.CreateSpecialRocket, 3));

        // A loss without a red cube adds to no quest: nothing is kept, and the level has no progress to show.
        var kept = challenges.ProcessGameplayPendingProgress(
            challenges.CreatePendingProgressList(), challenges.CreateMatchesPlayedList(), victory: false, isFirstTry: false, 0);
        // A list of zeros is dropped rather than kept, because any kept list would make
        // HasPendingProgress true.
        Assert.Null(kept);
        Assert.False(challenges.HasPendingProgress);
        Assert.Null(challenges.CreateProgressData(kept));
    }

    [Fact]
    public void Progress_left_from_an_old_day_never_lands_on_the_new_quests()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.DestroyCubeRed, 30), (DailyChallengesQuestType.BeatLevels, 2),
            (DailyChallengesQuestType.CreateSpecialRocket, 3));
        // None of these counts reaches its goal: 5 of 30 cubes, no win of 2, and 1 of 3 rockets.
        // That is what lets the refresh below discard them.
        challenges.SaveGameplayProgress([5, 0, 1], [1, 1, 1]);

        // The day ends with that progress unapplied; it completes nothing, so the new day drops it.
        EndDay(game);
        challenges.RefreshState();
        Assert.False(challenges.HasPendingProgress);
        Assert.All(challenges.Quests, quest => Assert.Equal(0, quest.Progress));

        // After the reset a level still counts when it completes a quest of the old day, which it then pays for.
        Serve(game, challenges, (DailyChallengesQuestType.PlayMatches, 1), (DailyChallengesQuestType.BeatLevels, 2),
            (DailyChallengesQuestType.CreateSpecialRocket, 3));
        EndDay(game);
        var old = challenges.ProcessGameplayPendingProgress(
            challenges.CreatePendingProgressList(), challenges.CreateMatchesPlayedList(), victory: false, isFirstTry: false, 0);
        // One match meets the goal of 1, so the counts are kept although the day is already over.
        Assert.Equal([1, 0, 0], old);

        // The refresh applies it to the old quests and waits, so that the reward it opened is not thrown away.
        challenges.RefreshState();
        Assert.False(challenges.HasPendingProgress);
        Assert.Equal([1, 0, 0], challenges.Quests.Select(quest => quest.Progress));
        Assert.Single(challenges.ClaimAllUnclaimedRewards("Test"));
        // The reward is claimed now, so this second refresh is free to draw the new day.
        challenges.RefreshState();
        Assert.All(challenges.Quests, quest => Assert.Equal(0, quest.Progress));
        Assert.False(challenges.HasDayFinished());
    }

    [Fact]
    public void Claiming_all_adds_like_rewards_together_but_never_chests_and_keeps_the_week_until_it_is_over()
    {
        // The values are chosen to tell the cases apart: two daily coin rewards that can be
        // merged, and the same chest in the daily and the weekly track. For a chest the value is
        // its id, not an amount.
        using var game = Rig(config: WithRewards(
            [new(Coin, 100), new(Coin, 50), new(ChestDailyChallenges1, 39)],
            [new(Coin, 200), new(ChestDailyChallenges1, 39), new(Coin, 1), new(Coin, 1), new(Coin, 1), new(Coin, 1), new(Coin, 1)]));
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.PlayMatches, 1), (DailyChallengesQuestType.BeatLevels, 1),
            (DailyChallengesQuestType.BeatLevelsFirstTry, 1));
        CompleteAll(challenges);
        // Three daily rewards and the first weekly one are open.
        Assert.Equal(4, challenges.GetClaimableItemsNumber());

        // Before the week's end its reward stays; the two daily coins become one gain, and the chest another.
        var tokens = challenges.ClaimAllUnclaimedRewards("Test");
        // The coins merge into one token, 100 + 50, and the chest has its own. The weekly reward
        // is the one item still claimable.
        Assert.Equal(2, tokens.Count);
        Assert.Equal(DailyChallengesRewardState.Unlocked, challenges.GetWeeklyRewardState(0));
        Assert.Equal(1, challenges.GetClaimableItemsNumber());

        // A second day's chest and the week's chest arrive as two chests, not as one chest of a summed id.
        game.Away((challenges.DailyEndTime - game.Host.Clock.UtcNow).TotalSeconds + 1);
        // This weekly reward is claimed by itself because it would otherwise still be open at the
        // end of the week and add a coin token to the two chests.
        Assert.True(challenges.ClaimWeeklyReward(0));
        challenges.RefreshState();
        Serve(game, challenges, (DailyChallengesQuestType.PlayMatches, 1), (DailyChallengesQuestType.BeatLevels, 1),
            (DailyChallengesQuestType.BeatLevelsFirstTry, 1));
        CompleteAll(challenges);
        Assert.True(challenges.ClaimDailyReward(0));
        Assert.True(challenges.ClaimDailyReward(1));
        // A reward that is already claimed is refused with false. Left open are the third daily
        // reward and the second weekly one, both chest 39.
        Assert.False(challenges.ClaimDailyReward(1));
        game.Away((challenges.GetWeekEndTime() - game.Host.Clock.UtcNow).TotalSeconds + 1);
        var chests = game.Driver.Get<InventoryManager>();
        var before = game[Coin];
        tokens = challenges.ClaimAllUnclaimedRewards("Test");
        // Merged like the coins, the two would make one reward with the value 78, which would name
        // another chest.
        Assert.Equal(2, tokens.Count);
        tokens.ForEach(token => chests.Submit(token));
        var contents = game.Driver.Get<ChestManager>().GetChestRewards(39).Where(reward => reward.Type == Coin).Sum(reward => reward.Value);
        // Submitting both tokens pays the coins of chest 39 twice. The balance is read before the
        // claim, so the sum covers claim and submission together.
        Assert.Equal(before + (2 * contents), game[Coin]);
    }

    [Fact]
    public void A_kill_after_claiming_pays_every_claimed_reward_once()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.PlayMatches, 1), (DailyChallengesQuestType.BeatLevels, 1),
            (DailyChallengesQuestType.BeatLevelsFirstTry, 1));
        CompleteAll(challenges);
        var daily = Enumerable.Range(0, 3).Select(challenges.GetDailyReward).ToList();
        var coins = game[Coin];
        Assert.True(challenges.ClaimDailyReward(0));
        // The commit marks the weekly reward as claimed and returns it as pending. The test never
        // submits it, as a game killed before the handover would not.
        var pending = challenges.CommitClaimWeeklyReward(0);
        Assert.NotNull(pending);

        // Killed a frame later, before the claim popup handed the weekly reward over: the next start pays it, and nothing twice.
        game.Host.Advance(0.1);
        game.KillAndStart();
        challenges = Challenges(game);
        Assert.Equal(DailyChallengesRewardState.Claimed, challenges.GetDailyRewardState(0));
        Assert.Equal(DailyChallengesRewardState.Claimed, challenges.GetWeeklyRewardState(0));
        Assert.False(challenges.ClaimDailyReward(0));
        // The balance from before both claims is the base, so a reward that was lost or paid twice
        // would change the sum. Rewards other than coins count as 0.
        var expected = coins + Coins(daily[0]) + Coins(challenges.GetWeeklyReward(0));
        Assert.Equal(expected, game[Coin]);
        // A second start shows that paying the pending reward also cleared it from the save.
        game.KillAndStart();
        Assert.Equal(expected, game[Coin]);
    }

    [Fact]
    public void A_won_level_through_the_exchange_keeps_its_counts_across_a_kill()
    {
        using var game = Rig();
        var challenges = Challenges(game);
        Serve(game, challenges, (DailyChallengesQuestType.BeatLevels, 2), (DailyChallengesQuestType.DestroyCubeRed, 30),
            (DailyChallengesQuestType.CreateSpecialRocket, 3));
        game.Exchange.PrepareInputData(new Dictionary<ResourceType, bool>());
        game.Exchange.ClearLevelResultData();
        var board = new BoardCompleteResult
        {
            LevelNo = 40,
            RemainingMoves = 3,
            DailyChallengesResult = new([0, 7, 1], [1, 1, 1]),
        };
        // The event carries the board's own counts, [0, 7, 1]. The win adds 1 to the first quest,
        // BeatLevels, which gives [1, 7, 1].
        Broker.Publish(new LevelWon(false, board.LevelNo, board.Difficulty, board, LevelMode.Normal, false));
        Assert.Equal([1, 7, 1], challenges.PendingProgress!);
        // No quest reaches its goal with 1 of 2, 7 of 30 and 1 of 3, hence 0, yet the data is not
        // empty because there is progress to show.
        Assert.Equal(new DailyChallengesProgressData(0, IsEmpty: false),
            game.Exchange.LevelResultData?.GetProgress<DailyChallengesProgressData>());

        game.KillAndStart();
        // The counts were saved as pending and are applied to the quests during the new start, so
        // the test needs no call to consume them.
        Assert.Equal([1, 7, 1], Challenges(game).Quests.Select(quest => quest.Progress));
        Assert.False(Challenges(game).HasPendingProgress);
    }

    [Theory]
    [InlineData("{weeklyRewardsSets:[]}", "Disabled")]
    [InlineData("{questSchedule:null}", "Disabled")]
    [InlineData("{quests:{medium:[{type:'BeatLevels',goal:[1]}]}}", "Disabled")]
    [InlineData("{startTime:'late'}", "Disabled")]
    [InlineData("{quests:{Hard:[{type:'Nothing',goal:[1]}]}}", "Disabled")]
    [InlineData("{movesLeft:{medium:4}}", "Ready")]
    public void A_configuration_that_cannot_be_read_switches_the_feature_off_and_the_game_runs_on(string change, string state)
    {
        var config = JsonConvert.DeserializeObject<DailyChallengesConfig>(Content.ReadText("config/dailyChallenges.json"))!;
        // The change is laid over the complete served configuration, so each row differs from a
        // working one only in the values it names. The last row is a valid change and shows that
        // an override by itself does not disable the feature.
        JsonConvert.PopulateObject(change, config);
        using var game = Rig(config: config);
        Assert.Equal(state, Challenges(game).ManagerState.ToString());
        Assert.True(game.Levels.IsReady());
    }

    [Fact]
    public void A_collection_that_cannot_be_loaded_ends_the_start_failed()
    {
        // The throwing loader has to be registered before the rig starts, since the manager loads
        // its collection during the start.
        AssetRegistry.Instance.Add<DailyChallengesCollection>(
            DailyChallengesManager.CollectionPath, () => throw new InvalidDataException("no quests"));
        try
        {
            using var game = Rig();
            Assert.Equal(ManagerState.Failed, Challenges(game).ManagerState);
        }
        finally
        {
            // The registry is shared beyond this test, so the working loader is put back even when
            // an assertion fails. The rig has been disposed by then.
            AssetRegistry.Instance.Add(
                DailyChallengesManager.CollectionPath,
                () => JsonConvert.DeserializeObject<DailyChallengesCollection>(Content.ReadText("challenges/collection.json"))!);
        }
    }

    /// <summary>
    /// Lets a sum run over rewards of any type: only coins change the balance that the test
    /// compares.
    /// </summary>
    private static int Coins(ResourceData reward) => reward.Type == Coin ? reward.Value : 0;

    /// <summary>Sets today's quests to these types and goals, as a draw could have made them.</summary>
    private static void Serve(PlayerRig game, DailyChallengesManager challenges, params (DailyChallengesQuestType Type, int Goal)[] quests)
    {
        // The save document holds the live record, which the manager changes in place.
        var storage = game.Driver.Get<IDataManager>().Load<DailyChallengesStorage>();
        // The whole list is replaced and no event is published, so subscribers are not told and
        // the recorded draws are not affected.
        storage.Quests = [.. quests.Select(quest => new DailyChallengesQuestData((int)quest.Type, 0, quest.Goal, 0))];
    }

    /// <summary>Makes today's quests yesterday's, as if the day had ended while nobody looked.</summary>
    private static void EndDay(PlayerRig game) =>
        game.Driver.Get<IDataManager>().Load<DailyChallengesStorage>().CreationTime -= TimeSpan.FromDays(1);

    /// <summary>
    /// Sends each quest's full goal as one trigger, which completes it whatever its progress was.
    /// The copied list keeps the loop valid if a trigger changes the quests.
    /// </summary>
    private static void CompleteAll(DailyChallengesManager challenges)
    {
        foreach (var quest in challenges.Quests.ToList())
        {
            Broker.Publish(new DailyChallengesTrigger((DailyChallengesQuestType)quest.Type, quest.Goal));
        }
    }

    /// <summary>
    /// The result of each claim is ignored, so rewards that are locked or already claimed are
    /// passed over.
    /// </summary>
    private static void ClaimDaily(DailyChallengesManager challenges)
    {
        foreach (var index in Enumerable.Range(0, 3))
        {
            challenges.ClaimDailyReward(index);
        }
    }

    /// <summary>
    /// Builds a configuration with exactly one daily and one weekly set, so the rewards do not
    /// depend on which set is drawn. It goes through JSON, and the settings listed here are copied
    /// from the served configuration. The arrays must hold at least three and seven rewards.
    /// </summary>
    private static DailyChallengesConfig WithRewards(ResourceData[] daily, ResourceData[] weekly)
    {
        var config = JsonConvert.DeserializeObject<DailyChallengesConfig>(Content.ReadText("config/dailyChallenges.json"))!;
        return JsonConvert.DeserializeObject<DailyChallengesConfig>(JsonConvert.SerializeObject(new
        {
            config.UnlocksAtLevel,
            config.StartTime,
            dailyRewardsSets = new[] { new { reward1 = daily[0], reward2 = daily[1], reward3 = daily[2] } },
            weeklyRewardsSets = new[]
            {
                new
                {
                    reward1 = weekly[0], reward2 = weekly[1], reward3 = weekly[2], reward4 = weekly[3], reward5 = weekly[4],
                    reward6 = weekly[5], reward7 = weekly[6],
                },
            },
            config.QuestSchedule,
            config.Quests,
            config.MovesLeft,
        }))!;
    }

    /// <summary>
    /// The default level, 35, lies above the unlock level of 30. The registered Follower calls
    /// StartAutoEventCheck when the game starts, so tests find the quests already drawn, also after
    /// KillAndStart. A null config means the served one.
    /// </summary>
    internal static PlayerRig Rig(int level = 35, DailyChallengesConfig? config = null) => new(level, builder =>
    {
        builder.RegisterDecorator<IFeatureFlagsManager>((_, _, flags) => new ChallengeFlags(flags));
        ShopRig.Serving(
            Scope.DailyChallenges,
            config ?? JsonConvert.DeserializeObject<DailyChallengesConfig>(Content.ReadText("config/dailyChallenges.json"))!)(builder);
        builder.Register(context => new Follower<DailyChallengesManager>(
            context.Resolve<DailyChallengesManager>(), challenges => challenges.StartAutoEventCheck())).As<IAsyncStartable>();
    });

    /// <summary>
    /// Looks the manager up on each call. After KillAndStart it must be called again, because a
    /// variable from before still refers to the manager of the killed game.
    /// </summary>
    internal static DailyChallengesManager Challenges(PlayerRig game) => game.Driver.Get<DailyChallengesManager>();

    /// <summary>
    /// Forces the one flag on and passes other questions to the wrapped manager, so the tests do
    /// not depend on how that flag is set.
    /// </summary>
    private sealed class ChallengeFlags(IFeatureFlagsManager flags) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => flags.ManagerState;

        public bool IsCore => true;

        public bool IsFeatureEnabled(FeatureFlag feature) => feature == FeatureFlag.DailyChallenges || flags.IsFeatureEnabled(feature);
    }
}
