/*
 * Plays the race event end to end in booted games and checks its record, its popup and its prize.
 * A test boots a GameDriver on a temporary folder, takes the BeatXLevelsManager from it, changes
 * the race through play or AddProgress, and lets game time pass before it reads the outcome.
 * Drivers opened one after another on the same folder stand for restarts, since the later one
 * loads what the earlier one saved. Where rivals matter, a handmade board is stored as the cached
 * response and read back with FetchMode.Offline. The three theories near the end call static
 * functions and boot no game.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.BeatX;
using Kelbrine.Playtest;
using Kelbrine.Server;

namespace Kelbrine.App.Tests;

/// <summary>The race to beat fifteen levels, through the real menu and the game's own server.</summary>
public sealed class BeatXLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so no two cases share a folder, while the
    /// drivers inside one test do.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-beatx-");

    /// <summary>
    /// Runs after the test method has returned, when its using statements have already disposed the
    /// drivers that worked in the folder.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Four drivers follow one race through restarts: join and reach fourteen, finish offline,
    /// claim online, then boot once more to see that nothing is paid twice. The order matters, as
    /// each block starts from the save of the one before.
    /// </summary>
    [Fact]
    public void The_welcome_joins_won_levels_race_the_fifteenth_ends_it_and_the_prize_is_claimed_once_and_only_online()
    {
        // Level sets the starting point for this first boot; the later drivers of this test leave
        // it out and go on from the saved folder.
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 25 }))
        {
            var beatX = driver.Boot().Get<BeatXLevelsManager>();
            new Player(driver).GoHome();
            Assert.Equal(EventStatus.Joined, beatX.GetStatus());
            Assert.True(beatX.Describe().Session > 0);

            // Asking for one level more than the active one makes the player win a level, which
            // the race must count by itself.
            new Player(driver).Advance(driver.Get<Gameplay.LevelSceneManager>().GetActiveLevel() + 1);
            Assert.InRange(beatX.LevelReached, 1, 3);
            Assert.InRange(driver.Host.Run(beatX.GetLatestRank()), 1, 20);

            // Most of the race won at once: one more level makes fifteen.
            beatX.AddProgress(new BeatXLevelProgressData(0, BeatXLevelsManager.RewardLevel - 1 - beatX.LevelReached));
            driver.Host.Advance(2);
            // The step added is 15 - 1 - LevelReached, so the total is 14 whatever the play above
            // gave: from 1 the step is 13, from 3 it is 11.
            Assert.Equal((EventStatus.Joined, 14), (beatX.GetStatus(), beatX.LevelReached));
        }

        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            var beatX = offline.Boot().Get<BeatXLevelsManager>();
            // The one level won here takes the saved 14 to 15, so the race completes with no
            // connection at all.
            new Player(offline).Advance(offline.Get<Gameplay.LevelSceneManager>().GetActiveLevel() + 1);
            Assert.Equal((EventStatus.Completed, BeatXLevelsManager.RewardLevel), (beatX.GetStatus(), beatX.LevelReached));
            // A claim without a connection must change nothing: the status stays Completed and no
            // transaction is written, which is what lets the next driver claim the same prize.
            var refused = offline.Host.Run(beatX.ClaimRewards());
            Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToNetwork));
            Assert.Equal(EventStatus.Completed, beatX.GetStatus());
            Assert.DoesNotContain(Pending(offline), entry => entry.Reason.StartsWith("BeatXLevel-", StringComparison.Ordinal));
        }

        Dictionary<int, int> balances;
        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            var beatX = online.Boot().Get<BeatXLevelsManager>();
            // The pattern looks at the last popup and accepts others before it, whereas the wait
            // for the prize below wants RewardClaimPopup to be the sole one.
            online.Until(() => Dump.Popups(online) is [.., "BeatXLevelRankPopup"], "the claim");
            online.Play("until ClaimButton\nwait 3\ntap ClaimButton");
            online.Until(() => Dump.Popups(online) is ["RewardClaimPopup"], "the prize");
            // The claim is recorded before the prize is collected: the race is already reset and
            // one transaction waits in the inventory while the popup is still open.
            Assert.Equal(EventStatus.NotStarted, beatX.GetStatus());
            Assert.Single(Pending(online), entry => entry.Reason.StartsWith("BeatXLevel-", StringComparison.Ordinal));
            // With the race back at NotStarted there is nothing left to claim, so a second call
            // fails and adds no second prize.
            Assert.False(online.Host.Run(beatX.ClaimRewards()).ClaimedSuccessfully);

            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), entry => entry.Reason.StartsWith("BeatXLevel-", StringComparison.Ordinal));
            // Copies the dictionary after the trip home has settled the transaction, so the
            // balances outlive this driver and can be compared after the restart.
            balances = new(online.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        again.Host.Advance(5);
        Assert.Equal(balances, again.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        Assert.NotEqual(EventStatus.Completed, again.Get<BeatXLevelsManager>().GetStatus());
    }

    /// <summary>
    /// Follows a player who stops at nine levels: no place brings a prize, the race closes once
    /// three others have finished, and the claim then merely clears the way for a new race.
    /// </summary>
    [Fact]
    public void Only_fifteen_levels_earn_a_prize_and_three_others_at_fifteen_end_the_race_early()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 25 });
        var beatX = driver.Boot().Get<BeatXLevelsManager>();
        driver.Host.Advance(5);
        Assert.True(driver.Host.Run(beatX.JoinToGroup(25)).Joined);
        // Joining alone records no places; the test of the horses finds them filled after the
        // popup has been shown.
        Assert.Null(beatX.CompetitorRanks);
        beatX.AddProgress(new BeatXLevelProgressData(25, 9));
        driver.Host.Advance(1);
        var own = driver.Get<Services.PlatformManager>().AccountId;

        // The first in a race that nobody has finished wins nothing.
        Assert.False(beatX.HasRewardForRank(1));
        Assert.False(beatX.HasRewardForRank(0));

        // Three others at fifteen before the player, with more rows than prizes: the race is over for the player.
        var board = Board(own, (own, 9), ("a", 15), ("b", 15), ("c", 14), ("d", 3));
        // Stored as the cached leaderboard response, this board is what the check reads in
        // FetchMode.Offline, so the test decides how far the rivals are.
        beatX.StoreMessage(MessageCacheKey.LeaderboardBeatXLevelsResponse, board);
        // Two rivals, a and b, stand at fifteen and c at 14, one finisher short of ending the
        // race.
        Assert.False(driver.Host.Run(beatX.CheckIfOtherPlayersAlreadyGotAwards(FetchMode.Offline)));
        // Raising c from 14 to 15 makes the third finisher; the board is then stored again for the
        // next check.
        board.Entries.Single(row => row.Id == "c").Score = Merged(15);
        beatX.StoreMessage(MessageCacheKey.LeaderboardBeatXLevelsResponse, board);
        Assert.True(driver.Host.Run(beatX.CheckIfOtherPlayersAlreadyGotAwards(FetchMode.Offline)));
        Assert.Equal(EventStatus.Completed, beatX.GetStatus());
        Assert.False(driver.Host.Run(beatX.CheckHasReward()));

        // Claiming without a prize still succeeds, because it is also what closes the finished
        // race. It reports MissingRank and has no commit ids, as nothing was put in the inventory.
        var claim = driver.Host.Run(beatX.ClaimRewards());
        Assert.Equal((true, EventManager.MissingRank, null), (claim.ClaimedSuccessfully, claim.Rank, claim.CommitIds));

        // The session still runs, so the player may race again, in a new group.
        Assert.Equal(EventStatus.NotStarted, beatX.GetStatus());
        // Read before joining, since the join writes the new group's id to the storage.
        var before = driver.Get<DataManager>().Load<BeatXLevelsStorage>().LeaderboardId;
        Assert.True(driver.Host.Run(beatX.JoinToGroup(25)).Joined);
        Assert.NotEqual(before, driver.Get<DataManager>().Load<BeatXLevelsStorage>().LeaderboardId);
    }

    /// <summary>
    /// Reaching the goal caps the count and changes the record, but sends no state change message;
    /// the claim popup is asked for through ShouldShowClaimPopup instead.
    /// </summary>
    [Fact]
    public void The_fifteenth_level_completes_in_the_record_and_no_later_level_counts_past_it()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 25 });
        var beatX = driver.Boot().Get<BeatXLevelsManager>();
        driver.Host.Advance(5);
        Assert.True(driver.Host.Run(beatX.JoinToGroup(25)).Joined);
        var published = new List<EventStatus>();
        // Subscribed after the join, so the list holds just what the added progress publishes.
        using var listening = Broker.Subscribe<BeatXLevelStateChangedEvent>(message => published.Add(message.NewStatus));
        // From 0 the sum would be 20, which is cut to 15.
        beatX.AddProgress(new BeatXLevelProgressData(25, 20));
        driver.Host.Advance(1);
        Assert.Equal((BeatXLevelsManager.RewardLevel, EventStatus.Completed), (beatX.LevelReached, beatX.GetStatus()));
        Assert.Empty(published);
        Assert.True(beatX.ShouldShowClaimPopup());
        Assert.Equal(
            ["beatXOrder", "beatXLeaderboardId", "beatXLastJoinedSessionId", "beatXEndDate"],
            beatX.GetEventAttributes().Keys);
    }

    /// <summary>
    /// Opens the race twice, at 4 and at 15 levels, and compares the horse's place on the track
    /// with the level count. Positions are read both before and after the gallop, so the time
    /// advanced between the steps is part of the check.
    /// </summary>
    [Fact]
    public void The_horses_gallop_on_from_where_they_last_stood_and_a_finished_racer_stands_past_the_line()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 25 });
        var beatX = driver.Boot().Get<BeatXLevelsManager>();
        var popups = driver.Get<UI.PopupManager>();
        driver.Host.Advance(5);
        Assert.True(driver.Host.Run(beatX.JoinToGroup(25)).Joined);
        // Clears whatever the start and the join have opened, so that the race is shown on its
        // own.
        driver.Host.Run(popups.CloseAll(isImmediate: true));
        beatX.AddProgress(new BeatXLevelProgressData(25, 4));
        driver.Host.Advance(1);
        var own = driver.Get<Services.PlatformManager>().AccountId;

        var view = Show(driver, forClaim: false);
        // One level is a fifteenth of the way from start to goal, so at 4 levels the horse stands
        // 4 steps from the start, within half a unit.
        var step = Math.Abs(view.GoalWaypoint.Position.X - view.StartWaypoint.Position.X) / BeatXLevelsManager.RewardLevel;
        Assert.Equal(view.StartWaypoint.Position.X + (4 * step), view.PlayerHorse.Position.X, 0.5f);
        Assert.Equal(4, beatX.CompetitorRanks![own].Level);

        // The race's list lines borrow their roots from the pool that its first showing made.
        var line = view.Add(new BeatXLevelPopupLine());
        line.AddMetadata("Ada", 2, 7, beatX.GetRewardForRank(2), hide: false);
        line.AttachRoot();
        // The badges are indexed by the rank itself: for rank 2 the badge at index 2 is lit and
        // the one at index 0 is not.
        Assert.Equal(("Ada", "7", true, false), (line.Root!.playerName.Text, line.Root.medalCountText.Text, line.Root.badges[2].Active, line.Root.badges[0].Active));
        Assert.All(beatX.CompetitorRanks.Keys, id => Assert.Contains(id, driver.Host.Run(beatX.FetchLeaderboard(FetchMode.Offline, 10, false)).Select(row => row.Id)));
        driver.Host.Run(popups.CloseAll(isImmediate: true));

        // The next showing starts each horse where the last one left it, and the goal is past the finish line.
        beatX.AddProgress(new BeatXLevelProgressData(26, 11));
        // The 11 levels added to the earlier 4 make 15, which finishes the race.
        driver.Host.Advance(1);
        popups.Open(new BeatXLevelRankPopupData(forClaim: false, alreadyShown: true), UI.PopupShowActions.CloseAll).Forget();
        driver.Until(() => popups.GetPopup<BeatXLevelRankPopup>() is { View.IsLive: true }, "the race");
        view = popups.GetPopup<BeatXLevelRankPopup>()!.View;
        // Must be read before time advances: the horse still stands at the old 4 steps here, and
        // four seconds later it is at the waypoint past the finish.
        Assert.Equal(view.StartWaypoint.Position.X + (4 * step), view.PlayerHorse.Position.X, 0.5f);
        driver.Host.Advance(4);
        Assert.Equal(view.GoalWaypointAfterWin.Position.X, view.PlayerHorse.Position.X, 0.5f);
        Assert.True(view.EventFinishedRoot.Active);
        Assert.True(view.Competitors.Count(display => display.IsHorseActive) <= BeatXLevelRankPopupView.CompetitorCount);
        // Equal counts mean that no account rides in two lanes.
        Assert.Equal(view.Competitors.Where(display => display.IsHorseActive).Select(display => display.AccountId).Distinct().Count(),
            view.Competitors.Count(display => display.IsHorseActive));

        // The lanes stand in the order of the places from the top, the player's in its own place among the rivals'.
        var lanes = view.Competitors.Where(display => display.IsHorseActive).Select(display => (display.Lane.Position.Y, display.Rank))
            .Append((view.PlayerLane.Position.Y, view.PlayerRank)).OrderByDescending(lane => lane.Y).Select(lane => lane.Item2).ToList();
        // The order check alone would accept an unset rank of 0 in the top lane, as 0, 1, 2 is
        // sorted too; this rules that out.
        Assert.True(view.PlayerRank > 0);
        Assert.Equal(lanes.Order(), lanes);

        // A tap on a rival's lane offers that rival's profile, and the menu's button opens it from the race.
        var rival = view.Competitors.First(display => display.IsHorseActive);
        driver.Host.Tap(rival.Context.ItemButton);
        // Gives the lane's menu time to open before its state and its button are used.
        driver.Host.Advance(0.5);
        Assert.True(rival.Context.IsOpen);
        driver.Host.Tap(rival.Context.Menu.Find("ViewProfileButton")!);
        driver.Host.Advance(1);
        var profile = Assert.IsType<Meta.Profile.PlayerProfilePopup>(popups.DisplayedPopups[^1]);
        Assert.Equal((rival.AccountId, Meta.Teams.ContextSource.BeatXLevels, false), (profile.Data.PlayerId, profile.Data.Source, profile.Data.IsMe));
        Assert.Equal(Meta.Teams.ContextSource.BeatXLevels, view.PlayerContext.ContextHandler is Meta.Leaderboards.PlayerProfileContext mine ? mine.Source : default);
    }

    /// <summary>
    /// The scale is 0.78 up to an aspect of 1.75 and 1 from 1.8, with a straight line between:
    /// 1.775 is halfway, so 0.78 + 0.22 / 2 = 0.89.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.78f)]
    [InlineData(1.75f, 0.78f)]
    [InlineData(1.775f, 0.89f)]
    [InlineData(1.8f, 1f)]
    [InlineData(2.1f, 1f)]
    public void The_race_shrinks_on_wide_screens(float aspect, float scale) =>
        Assert.Equal(scale, BeatXLevelRankPopupView.AdjustAspectRatio(aspect), 0.001f);

    /// <summary>
    /// Called without an argument, ContentScale stays 1 at each of these sizes, even at 720 by 960,
    /// whose sides are 3 to 4. Passing 4 / 3 explicitly gives the lower bound of 0.78.
    /// </summary>
    [Theory]
    [InlineData(443, 960)]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    public void The_race_keeps_its_timer_and_buttons_whole_on_every_shape_of_screen(int width, int height)
    {
        Screen.Resize(width, height);
        try
        {
            Assert.Equal(1f, BeatXLevelRankPopupView.ContentScale());
            Assert.Equal(0.78f, BeatXLevelRankPopupView.ContentScale(4 / 3f), 0.001f);
        }
        finally
        {
            // The screen size is static and would carry over into other tests, so it is put back
            // even when an assertion fails.
            Screen.Resize(540, 960);
        }
    }

    /// <summary>
    /// The board id is the session number followed by 01 up to level 1000 and 02 above it: session
    /// 57 at level 1000 gives 5701, session 8 at level 1001 gives 802. A level of -1 goes to the
    /// second board as well.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "301")]
    [InlineData(8, 1001, "802")]
    [InlineData(57, 1000, "5701")]
    [InlineData(4, -1, "402")]
    public void The_board_of_a_session_is_split_at_level_1000(int session, int level, string board)
    {
        var identifier = BeatXLevelsManager.CreateBoardIdentifier(session, level);
        Assert.Equal((EventType.Beatxlevels, session, board), (identifier.EventType, identifier.SessionNo, identifier.EventSessionId));
    }

    /// <summary>
    /// Opens the race without awaiting it, waits until its view is live, then lets four seconds
    /// pass so that the horses have come to rest before the caller measures them.
    /// </summary>
    private static BeatXLevelRankPopupView Show(GameDriver driver, bool forClaim)
    {
        var popups = driver.Get<UI.PopupManager>();
        popups.Open(new BeatXLevelRankPopupData(forClaim, alreadyShown: false), UI.PopupShowActions.CloseAll).Forget();
        driver.Until(() => popups.GetPopup<BeatXLevelRankPopup>() is { View.IsLive: true }, "the race");
        driver.Host.Advance(4);
        return popups.GetPopup<BeatXLevelRankPopup>()!.View;
    }

    /// <summary>
    /// Packs a level count and a date into one score. The date is the same for every row, so two
    /// scores differ only through their levels.
    /// </summary>
    private static long Merged(int levels) => SingleScoreAndDateMergedScore.ToOneDigitScore(levels, new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Builds a successful response whose entries keep the order of the given rows, with the id
    /// doubling as the nickname.
    /// </summary>
    private static LeaderboardResponse Board(string own, params (string Id, int Levels)[] rows)
    {
        var board = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        board.Entries.Add(rows.Select(row => new LeaderboardEntry { Id = row.Id, Nick = row.Id, Score = Merged(row.Levels) }));
        return board;
    }

    /// <summary>
    /// Copies the transactions still waiting in the inventory into a list, so later changes to the
    /// storage do not alter a result already taken.
    /// </summary>
    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
