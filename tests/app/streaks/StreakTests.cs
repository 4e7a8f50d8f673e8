/*
 * Plays whole levels to check what carries over from one to the next: the streak of wins, the
 * super color twist and the milestone event. The base class supplies a driver at a given level,
 * and Restart opens the same data folder again, so disposing of one driver and restarting stands
 * for closing the game. Progress is mostly set through managers or cheats, and the tests then look
 * at balances, sent analytics and the texts in sight.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Gameplay;
using Kelbrine.Meta.ConsecutiveWins;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Twist;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class StreakTests : StreakTest
{
    [Fact]
    public void Wins_in_a_row_put_treats_on_the_board_and_a_loss_takes_them_away()
    {
        using var driver = AtLevel(40);
        var streak = driver.Get<ConsecutiveWinRewardManager>();
        var gifts = 0;
        using var counting = Broker.Subscribe<ConsecutiveItemAnimationRequest>(_ => gifts++);
        // The values are the gifts expected after 0, 1, 2, 3 and 4 wins: they grow with the streak
        // and stop at 3.
        foreach (var expected in (int[])[0, 1, 2, 3, 3])
        {
            gifts = 0;
            EnterSettledLevel(driver);
            Assert.Equal(expected, gifts);
            Win(driver);
        }

        EnterSettledLevel(driver);
        driver.PlayedSession.CheatFail();
        driver.UntilPopup<FailPopup>();
        // The loss clears the streak, but the 5 wins before it stay readable.
        Assert.Equal((0, 5), (streak.GetConsecutiveWinCount(), streak.GetConsecutiveWinCountBeforeLevelFailed()));
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 10)]
    public void Closing_the_game_inside_a_level_is_a_loss_unless_the_board_was_stuck(bool wasStuck, int wins, int twistWins)
    {
        // Leaving this block with the level unfinished is what closes the game; the data folder
        // stays for the next driver.
        using (var driver = AtLevel(101))
        {
            driver.Get<ConsecutiveWinRewardManager>().IncreaseConsecutiveWin();
            driver.Get<SuperColorTwistManager>().ForceSetWins(10);
            EnterSettledLevel(driver);
            Assert.True(driver.PlayedSession.LevelInputData.SuperColorTwist);
            if (wasStuck)
            {
                // Tells the features that no moves are left, without having to play the board into
                // that position.
                driver.Get<IEnumerable<LevelFeature>>().ToList().ForEach(feature => feature.OnNoMoves());
            }
        }

        // Restart passes no level, so the stored progress decides what the game starts with.
        using var next = Restart();
        Assert.Equal(wins, next.Get<ConsecutiveWinRewardManager>().GetConsecutiveWinCount());
        Assert.Equal(twistWins, next.Get<SuperColorTwistManager>().GetCurrentWins());
    }

    [Fact]
    public void The_twist_survives_a_loss_until_the_tenth_win_has_switched_it_on()
    {
        using var driver = AtLevel(101);
        var analytics = RecordedAnalytics.Start();
        var twist = driver.Get<SuperColorTwistManager>();
        twist.ForceSetWins(9);
        // At 9 wins the twist is not active yet, so this loss must leave the count alone; the next
        // win then makes 10. Once active, the same call sets it to 0.
        twist.OnLevelLose();

        EnterSettledLevel(driver);
        Win(driver);
        Assert.True(twist.IsActive());
        Assert.Single(analytics.Named("ClaimSuperCT"));
        Assert.Contains("10/10", Sight.Texts);

        twist.OnLevelLose();
        Assert.Equal(0, twist.GetCurrentWins());
    }

    [Fact]
    public void One_level_can_pass_several_milestones_and_each_pays_once()
    {
        using var driver = AtLevel(25);
        var milestones = driver.Get<MilestoneEventManager>();
        var analytics = RecordedAnalytics.Start();
        var rockets = driver.Balance(ResourceType.PreLevelLineBreaker);
        EnterSettledLevel(driver);
        // The concrete type is needed because items are counted by hand instead of being collected
        // on the board.
        var counter = (MilestoneEventSystem)driver.PlayedSession.RequireSystem<IMilestoneEventSystem>();
        while (counter.CollectedAmount < 150)
        {
            counter.TrackItemCollected();
        }

        Win(driver);
        var steps = analytics.Named("CompleteMilestoneEventStep").Select(step => step["stepNumber"]).ToList();
        // Index is the number of milestones already passed. At index 2 the steps sent must be
        // exactly "1" and "2", so a step paid twice or out of order fails.
        Assert.Equal(Enumerable.Range(1, milestones.CurrentMilestone!.Index).Select(step => $"{step}"), steps);
        Assert.True(steps.Count >= 2);
        Assert.Equal(rockets + 1, driver.Balance(ResourceType.PreLevelLineBreaker));
        Assert.Contains($"{milestones.CollectedAmount}/{milestones.CurrentMilestone.Target}", Sight.Texts);
    }

    [Fact]
    public void Played_cubes_count_and_the_next_event_starts_afresh_on_the_home_screen()
    {
        using var driver = AtLevel(25);
        var milestones = driver.Get<MilestoneEventManager>();
        Assert.True(milestones.Collection!.ValidateEventIds() && milestones.Collection.ValidateEventDates());
        driver.EnterLevel();
        var counter = driver.PlayedSession.RequireSystem<IMilestoneEventSystem>();
        new Player(driver).PlayUntil(() => counter.CollectedAmount > 0);
        new Player(driver).Advance(26);
        // Passing a milestone can bring the amount back to 0, so a higher index counts as progress
        // too.
        Assert.True(milestones.CollectedAmount > 0 || milestones.CurrentMilestone!.Index > 0);

        // Returns five seconds after the event has ended, so the change happened while the player
        // was away.
        driver.Host.Away(milestones.EventEndDate - driver.Host.Clock.UtcNow + TimeSpan.FromSeconds(5));
        new Player(driver).GoHome();
        Assert.Equal(TargetObject.SpecialItemPlusBreaker, milestones.CurrentEvent?.TargetObjectId);
        Assert.Contains($"0/{milestones.CurrentEvent!.Milestones[0].Target}", Sight.Texts);

        // Returns two seconds before the end and lets five pass, so this event changes while the
        // menu is open.
        driver.Host.Away(milestones.EventEndDate - driver.Host.Clock.UtcNow - TimeSpan.FromSeconds(2));
        driver.Host.Advance(5);
        Assert.Equal(TargetObject.CubeRed, milestones.CurrentEvent?.TargetObjectId);
    }

    [Fact]
    public void The_goal_bar_shows_a_level_s_progress_even_when_its_flight_is_cut_short()
    {
        using var driver = AtLevel(25);
        var milestones = driver.Get<MilestoneEventManager>();
        milestones.ResetEventProgress();
        EnterSettledLevel(driver);
        // Leaves exactly one move: with 20 on the counter, this adds -19. Few moves left keep the
        // win sequence short.
        driver.PlayedSession.AddExtraMoves(1 - driver.PlayedSession.MoveCount);
        driver.PlayedSession.CheatWin();
        new Player(driver).PlayUntil(() => Stage.Root.Find<EventProgressFlyTweenView>() is { Active: true, Amount.Text.Length: > 0 });
        // Cuts the flight off once its amount is written, so the bar has to reach the right number
        // without the arrival.
        driver.Get<FlyTweenManager>().KillAll();
        driver.Host.Advance(1);
        Assert.True(milestones.CollectedAmount > 0);
        Assert.Contains($"{milestones.CollectedAmount}/{milestones.CurrentMilestone!.Target}", Sight.Texts);
    }

    /// <summary>
    /// Event 1 is the stored one that still exists: of 60 pending items, 50 pass the first
    /// milestone, which pays 50 coins, and 10 remain. No event has id 77, so its progress is
    /// dropped without payment.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(77, 0)]
    public void Progress_left_pending_is_paid_at_the_next_start_unless_its_event_is_gone(int storedId, int coins)
    {
        int before;
        using (var driver = AtLevel(25))
        {
            before = driver.Balance(ResourceType.Coin);
            driver.Get<MilestoneEventManager>().ResetEventProgress();
            driver.Get<MilestoneEventManager>().SetPendingProgress(new(TargetObject.CubeRed, 60, 1, 1));
            driver.Get<IDataManager>().Load<MilestoneEventStorage>().ActivatedEventId = storedId;
        }

        using var next = Restart();
        Assert.Equal(before + coins, next.Balance(ResourceType.Coin));
        Assert.Equal(coins > 0 ? 10 : 0, next.Get<MilestoneEventManager>().CollectedAmount);
    }
}
