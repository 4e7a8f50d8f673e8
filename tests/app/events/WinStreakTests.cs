/*
 * Follows the win-streak race from joining to payment through WinStreakManager, the popups and the
 * saved game. The first two tests open several drivers in turn on one data folder, so a race won
 * or lost in one run is claimed in a later one, and each driver must be disposed before the next
 * starts. Pending inventory transactions, picked out by the prefix of their reason, show whether a
 * prize was handed over. The last test calls the manager's static calculations directly and needs
 * no running game.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The win-streak race through the real menu: joined, won level by level, ended, claimed and paid once.</summary>
public sealed class WinStreakTests : IDisposable
{
    /// <summary>
    /// Prefix of the reason on the race's transactions; other pending rewards are filtered out by
    /// it.
    /// </summary>
    private const string Reason = "WinStreak-";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-winstreak-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_race_of_seven_won_levels_pays_the_share_once_and_keeps_the_won_session_closed()
    {
        // Both are fixed in the first run, before any claim, and the later runs check the balance
        // against them.
        int coinsBefore, share;
        // The race is won by the bot's play of six levels in a row; the daily challenges' rewards would change what it
        // holds and how it plays them.
        using (var driver = new GameDriver(new()
        {
            DataFolder = _data.FullName,
            Level = 30,
            SkipsTutorials = true,
            FlagsOff = new HashSet<FeatureFlag> { FeatureFlag.DailyChallenges },
        }))
        {
            driver.Boot();
            var winStreak = driver.Get<WinStreakManager>();
            // Joining has to wait until the manager is ready and the race can be offered.
            driver.Until(() => winStreak.IsReady() && winStreak.ShouldShowWelcomePopup(forcedView: true), "the race to be open");
            var joined = driver.Host.Run(winStreak.JoinToGroup());
            Assert.Equal((true, false), (joined.Joined, joined.ConnectionProblem));
            Assert.Equal((EventStatus.Joined, 0, 100), (winStreak.GetStatus(), winStreak.GetScore(), winStreak.GetCompetitors()));
            // The race lasts a day, 86,400 seconds; the 400 seconds below that leave room for the
            // game time spent on joining.
            Assert.InRange(winStreak.SecondsLeftForLeaderboard(), 86_000, 86_400);
            Assert.All(winStreak.GetRandomCompetitors()!, id => Assert.True(SocialPictures.IsPlainId(id)));

            // Below the seventh stage no place earns anything, the first included.
            Assert.False(winStreak.HasRewardForRank(1));
            Assert.False(driver.Host.Run(winStreak.CheckHasReward()));

            // Played as a player would: the race's popups come and go between the levels.
            driver.Play("advance 33");
            // From level 30 to 33 is three won levels, so the score is 3.
            Assert.Equal((EventStatus.Joined, 3), (winStreak.GetStatus(), winStreak.GetScore()));
            // The upper end is one less than the earlier field, because every stage must lose at
            // least one competitor, and five is the least that may remain.
            Assert.InRange(winStreak.GetCompetitors(), 5, winStreak.GetOldCompetitors() - 1);

            // Three more won levels; the seventh stage, counted as a level hand-over counts it, completes the race
            // without telling the menu, and the game closes before the claim.
            driver.Play("advance 36");
            Assert.Equal((EventStatus.Joined, 6), (winStreak.GetStatus(), winStreak.GetScore()));
            // Adds one stage to the six, and the seventh turns the status from Joined to
            // Completed.
            winStreak.AddProgress(new WinStreakProgressData(1, LevelType.Hard, hadTutorial: false));
            Assert.Equal((EventStatus.Completed, 7, WinStreakEventStatus.Win), (winStreak.GetStatus(), winStreak.GetScore(), winStreak.GetWinStreakEventStatus()));
            Assert.True(winStreak.HasRewardForRank(1));
            // Read after the last win, so coins earned by playing are already included and only
            // the share can raise the balance later.
            coinsBefore = driver.Get<InventoryManager>().GetValue(ResourceType.Coin);
            // Repeats the rule for dividing the prize: a float division, rounded half to even. It
            // is worked out here because the claim runs in another driver.
            share = (int)MathF.Round(winStreak.Config.RankRewards[0].Rewards[0].Value / (float)winStreak.GetWinnerCount(), MidpointRounding.ToEven);
        }

        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            online.Boot();
            var winStreak = online.Get<WinStreakManager>();
            // The pattern looks at the topmost popup only, so others may lie beneath it.
            online.Until(() => Dump.Popups(online) is [.., "WinStreakRankPopup"], "the race's end");
            online.Play("until TapToContinueButton\ntap TapToContinueButton");
            online.Until(() => Dump.Popups(online) is [.., "WinStreakClaimRewardPopup"], "the share");

            // Only the share is pending, whatever becomes of the popup.
            Assert.Equal([share], Pending(online).Where(entry => entry.Reason.StartsWith(Reason, StringComparison.Ordinal)).Select(entry => entry.ResourceData.Value));
            // A won race ends as Finalized, which keeps its session closed.
            Assert.Equal(EventStatus.Finalized, winStreak.GetStatus());
            Assert.False(winStreak.ShouldShowWelcomePopup(forcedView: true));

            // A won session cannot be raced again, so its icon goes even while the cool-down runs.
            Assert.True(winStreak.IsInCoolDownSession());
            Assert.False(winStreak.ShouldShowWinStreakIcon());
            Assert.False(online.Host.Run(winStreak.ClaimRewards()).ClaimedSuccessfully);
            // Two presses at once hand the share over once.
            var popup = Assert.IsType<WinStreakClaimRewardPopup>(online.Get<PopupManager>().DisplayedPopups[^1]);
            // Both calls are started before either is awaited, so the second arrives while the
            // first may still be running. The balance below would show a double payment.
            online.Host.Run(Task.WhenAll(popup.ClaimReward(), popup.ClaimReward()));
            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), entry => entry.Reason.StartsWith(Reason, StringComparison.Ordinal));
            Assert.Equal(coinsBefore + share, online.Get<InventoryManager>().GetValue(ResourceType.Coin));
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        new Player(again).GoHome();
        // Starting once more must not settle the same transaction a second time.
        Assert.Equal(coinsBefore + share, again.Get<InventoryManager>().GetValue(ResourceType.Coin));
    }

    [Fact]
    public void A_lost_race_is_claimed_quietly_at_the_next_start_even_offline_and_an_abandoned_level_loses_it()
    {
        // Carries the time stored at the loss into the next run, where the quiet claim must leave
        // it unchanged.
        DateTime lostAt;
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 30, SkipsTutorials = true }))
        {
            driver.Boot();
            var winStreak = driver.Get<WinStreakManager>();
            driver.Until(() => winStreak.IsReady() && winStreak.ShouldShowWelcomePopup(forcedView: true), "the race to be open");
            driver.Get<Server.PlayerProfileManager>().IsDefaultPlayerName = false;
            Assert.True(driver.Host.Run(winStreak.JoinToGroup()).Joined);
            // One stage is won first, so that the reset of LevelReached to 0 in the next run is a
            // visible change.
            winStreak.AddProgress(new WinStreakProgressData(1, LevelType.Hard, hadTutorial: false));
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
            driver.EnterLevel();
            driver.UntilPlaying();
            // Entering the level has set this flag in storage. Clearing it on a proper end is what
            // tells a finished level from one cut short.
            Assert.True(driver.Get<DataManager>().Load<WinStreakStorage>().LevelStarted);
            driver.PlayedSession.CheatFail();
            driver.UntilPopup<Meta.LevelFlow.FailPopup>();
            var storage = driver.Get<DataManager>().Load<WinStreakStorage>();
            // Losing completes the race at once, clears the level flag and marks the race to be
            // ended silently at the next start.
            Assert.Equal((EventStatus.Completed, false, true), (winStreak.GetStatus(), storage.LevelStarted, storage.EndEventSilentlyOnNextAppLoad));
            Assert.Equal(WinStreakEventStatus.Lost, winStreak.GetWinStreakEventStatus());
            lostAt = storage.LastClaimTime;
        }

        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            offline.Boot();
            var winStreak = offline.Get<WinStreakManager>();
            // The two statuses form one pattern, so IsReady must hold for either of them.
            offline.Until(() => winStreak.IsReady() && winStreak.GetStatus() is EventStatus.NotStarted or EventStatus.Finalized, "the quiet claim");
            var storage = offline.Get<DataManager>().Load<WinStreakStorage>();
            // The quiet claim wipes the progress and the competitors but keeps the time of the
            // loss.
            Assert.Equal((0, lostAt, (List<string>?)null), (storage.LevelReached, storage.LastClaimTime, storage.CompetitorFbIds));
            Assert.DoesNotContain(Pending(offline), entry => entry.Reason.StartsWith(Reason, StringComparison.Ordinal));
            // At least one second must remain, so the cool-down is still running after the
            // restart.
            Assert.InRange(winStreak.GetCoolDownTimeInSeconds(), 1, WinStreakManager.CoolDownTimeInMinutes * 60);
        }

        using var online = new GameDriver(new() { DataFolder = _data.FullName });
        online.Boot();
        var race = online.Get<WinStreakManager>();
        // The event info must be there before the cool-down of its session can be asked for.
        online.Until(() => race.IsReady() && race.MyEventInfo is not null, "the calendar");
        Assert.True(race.IsInCoolDownSession());

        // A lost race may be run again in its session, once the cool-down is over; a level left by a kill loses it.
        online.Host.Away(TimeSpan.FromMinutes(WinStreakManager.CoolDownTimeInMinutes + 1));
        // One minute more than the whole cool-down has passed, so it is over however much of it
        // was left.
        Assert.False(race.IsInCoolDownSession());
        Assert.True(online.Host.Run(race.JoinToGroup()).Joined);
        // Marks a level as started and reports no result, which leaves the saved game as a kill in
        // mid-level would.
        race.MarkLevelStart();
        // Disposed by hand because the using declaration would wait until the method ends, and the
        // next driver needs the folder now. The declaration disposes it a second time at the end,
        // so Dispose must bear being called twice.
        online.Dispose();

        using var afterKill = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true });
        afterKill.Boot();
        var killed = afterKill.Get<WinStreakManager>();
        afterKill.Until(killed.IsReady, "the race");
        // The level flag found at start-up counts as a loss, so the race is Completed although no
        // level was failed.
        Assert.Equal(EventStatus.Completed, killed.GetStatus());
        var refused = afterKill.Host.Run(killed.ClaimRewards());
        // Unlike the silent end above, a claim asked for directly needs the network, and its
        // refusal leaves the race Completed.
        Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToNetwork));
        Assert.Equal(EventStatus.Completed, killed.GetStatus());
    }

    [Fact]
    public void The_field_shrinks_by_the_configured_ranges_and_a_prize_is_shared_half_to_even()
    {
        // The level picks a range by its index. A range's upper end is not drawn, so 45 to 46
        // always gives 45, and equal ends give that number.
        var config = new ConsecutiveWinStreakConfig
        {
            CompetitorRanges = [new(100, 100), new(85, 93), new(60, 60), new(45, 46)],
            MinWinners = 5,
            HardMultiplier = 0.9f,
            SuperHardMultiplier = 0.85f,
        };
        // The fixed seed makes the random draws below the same on every run.
        var random = new Random(7);
        (int Level, int Limit, LevelType Type, int Expected)[] fixedDraws =
        [
            (0, 100, LevelType.Normal, 100), // the start is the first range's least, neither drawn nor clamped
            (-3, 10, LevelType.Normal, 100),
            (2, 100, LevelType.Normal, 60),
            (2, 50, LevelType.Normal, 49), // at least one fewer than before
            (3, 100, LevelType.Hard, 40), // 45 × 0.9 = 40.5, truncated
            (3, 100, LevelType.SuperHard, 38),
            (9, 100, LevelType.Normal, 45), // beyond the list, its last range
            (2, 4, LevelType.Normal, 5), // never below the winners, even above the limit
        ];
        foreach (var (level, limit, type, expected) in fixedDraws)
        {
            // The caps work in order: 60 with a limit of 50 becomes 49, while a limit of 4 gives 3
            // and is then raised to the five winners.
            Assert.Equal(expected, WinStreakManager.GetCompetitorsInternal(config, level, limit, type, hadTutorial: false, random));
        }

        // Level 1 draws from 85 to 92, eight values, so 500 draws are ample to meet the highest.
        var draws = Enumerable.Range(0, 500).Select(_ => WinStreakManager.GetCompetitorsInternal(config, 1, 100, LevelType.Normal, false, random)).ToList();
        Assert.InRange(draws.Min(), 85, 92);
        // Reaching 92 but not 93 shows that the range's upper end is left out.
        Assert.Equal(92, draws.Max());

        (int Prize, int Winners, int Share)[] shares = [(1000, 3, 333), (5, 2, 2), (7, 2, 4), (10_000, 1, 10_000), (10_000, 0, 10_000)];
        foreach (var (prize, winners, expected) in shares)
        {
            // Halves go to the even number: 5 / 2 = 2.5 gives 2 and 7 / 2 = 3.5 gives 4. No
            // winners leaves the prize whole instead of dividing by zero, and the star reward
            // stays 3 throughout.
            var cut = WinStreakManager.ShareOf([new(ResourceType.Coin, prize), new(ResourceType.Star, 3)], winners);
            Assert.Equal([expected, 3], cut.Select(reward => reward.Value));
        }

        // Letters, digits, dots, dashes and underscores pass. A slash, a space or a length of 65
        // characters makes an id fail.
        Assert.Equal(
            [true, true, false, false, false, false],
            new[] { "10423", "a.b-c_d", "../x", "1/2", "a b", new string('9', 65) }.Select(SocialPictures.IsPlainId));
    }

    /// <summary>
    /// Reads the transactions not yet settled; one leaves this list once its reward has been handed
    /// over.
    /// </summary>
    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
