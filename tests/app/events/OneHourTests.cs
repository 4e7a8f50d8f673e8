/*
 * Follows the one-hour race from the join to the claimed reward, then checks its board ids, social
 * pictures and info button in smaller tests. The long test hands one data folder to four drivers
 * in turn: one joins and scores, one is refused a claim offline, one claims online and one
 * reloads. Each block rests on what the one before saved, so their order can't change. Pending
 * reads the inventory's open transactions, and the reason prefix "OneHour-" tells the tests
 * whether a race reward is among them.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The one-hour race's whole life through the real menu and the game's own server, whose rivals race by the clock.</summary>
public sealed class OneHourTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the saves of another.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-one-hour-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_joined_race_counts_won_levels_ends_after_its_hour_and_is_claimed_once_and_only_online()
    {
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 20, SkipsTutorials = true }))
        {
            // Reaching level 20 passes the home screen, whose welcome joins the race with its first button.
            new Player(driver.Boot()).GoHome();
            var oneHour = driver.Get<OneHourManager>();
            Assert.Equal(EventStatus.Joined, oneHour.GetStatus());
            Assert.True(driver.Get<UnlimitedResourceManager>().HasUnlimitedResource(ResourceType.UnlimitedLife));

            // The race ends an hour after the board's first join, well before the session does.
            var race = oneHour.SecondsLeftForLeaderboard();
            // The lower bound leaves 600 seconds of the hour for the clock to run between the
            // board's first join and this line.
            Assert.InRange(race, 3000, 3600);
            Assert.True(oneHour.SecondsLeft() > race + 3600);
            Assert.False(oneHour.CanJoin());

            // Moves from level 20 to 21, so that the score checked next comes from a won level and
            // not from AddProgress.
            driver.Play("advance 21");
            Assert.True(oneHour.RawScore > 0);
            Assert.InRange(driver.Host.Run(oneHour.GetLatestRank()), 1, 20);
            // Only one place has a reward, so the player needs a score beyond the rivals' reach
            // for the later blocks to have something to claim.
            oneHour.AddProgress(new OneHourProgressData(100_000));
            driver.Host.Advance(1);
        }

        // No level is given here: the player and the joined race come from the folder.
        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            offline.Boot();
            var oneHour = offline.Get<OneHourManager>();
            new Player(offline).GoHome();
            // The cast drops the fraction of a second and the extra 60 carries the clock past the
            // end: 3400.7 seconds left gives "away 3460".
            offline.Play($"away {(int)oneHour.SecondsLeftForLeaderboard() + 60}\nwait 3");
            Assert.Equal(EventStatus.Completed, oneHour.GetStatus());
            var refused = offline.Host.Run(oneHour.ClaimRewards());
            // The refusal must name the network as its cause and, as the next checks show, leave
            // the race Completed and no reward pending, so that the claim can still be made later.
            Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToNetwork));
            Assert.Equal(EventStatus.Completed, oneHour.GetStatus());
            Assert.DoesNotContain(Pending(offline), entry => entry.Reason.StartsWith("OneHour-", StringComparison.Ordinal));
        }

        Dictionary<int, int> balances;
        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            online.Boot();
            var oneHour = online.Get<OneHourManager>();
            // Nothing here opens the popup: the race left Completed by the offline block brings it
            // up after the boot.
            online.Until(() => Dump.Popups(online).Contains("OneHourRankPopup"), "the claim");
            online.Play("until ClaimButton\nwait 1\ntap ClaimButton");
            online.Until(() => Dump.Popups(online).Contains("RewardClaimPopup"), "the reward");
            Assert.Equal(EventStatus.Finalized, oneHour.GetStatus());
            // The claim finalizes the race and records its reward as one open transaction, which
            // is gone once the player has passed the reward popup and reached home.
            Assert.Single(Pending(online), entry => entry.Reason.StartsWith("OneHour-", StringComparison.Ordinal));
            Assert.False(online.Host.Run(oneHour.ClaimRewards()).ClaimedSuccessfully);

            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), entry => entry.Reason.StartsWith("OneHour-", StringComparison.Ordinal));
            // Copies the items into a new dictionary, a snapshot to compare with after the next
            // start.
            balances = new(online.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        new Player(again).GoHome();
        // A reward paid again on restart would show here as a higher balance.
        Assert.Equal(balances, again.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        Assert.Equal(EventStatus.Finalized, again.Get<OneHourManager>().GetStatus());
    }

    /// <summary>
    /// The id is the session followed by 01 or 02: session 57 gives 5701 at level 1000 and 5702 at
    /// 1001. Level 1000 itself still belongs to the lower board, and a level of -1 goes to the
    /// upper one.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "301")]
    [InlineData(57, 1000, "5701")]
    [InlineData(57, 1001, "5702")]
    [InlineData(57, -1, "5702")]
    public void Players_below_and_above_level_1000_race_on_boards_of_their_own(int session, int level, string board) =>
        Assert.Equal(board, OneHourManager.CreateBoardIdentifier(session, level).EventSessionId);

    [Fact]
    public void A_place_without_a_reward_is_claimed_on_the_players_behalf_and_the_board_only_continues()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 20, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        var oneHour = driver.Get<OneHourManager>();
        // The welcome passed on the way home joins the race already, as in the first test; asking
        // again must still report Joined.
        Assert.True(driver.Host.Run(oneHour.JoinToGroup(20, default, queuePreLevelPopup: false)).Joined);
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));

        // Without a token the player ends behind every rival, beyond the reward table of one place.
        driver.Host.Away(TimeSpan.FromSeconds(oneHour.SecondsLeftForLeaderboard() + 60));
        driver.Until(() => Dump.Popups(driver).Contains("OneHourRankPopup"), "the claim");
        // No claim button is tapped: the race has to reach Finalized while the rank popup is
        // merely on display.
        driver.Until(() => oneHour.GetStatus() == EventStatus.Finalized, "the claim on the player's behalf");
        Assert.DoesNotContain(Pending(driver), entry => entry.Reason.StartsWith("OneHour-", StringComparison.Ordinal));
        driver.Play("tap ConfirmButton\nwait 2");
        Assert.DoesNotContain("RewardClaimPopup", Dump.Popups(driver));
    }

    /// <summary>
    /// Spaces around an id are trimmed, while a path, a query, an inner space, an empty text or
    /// null gives null, which means no social picture.
    /// </summary>
    [Theory]
    [InlineData("1234567890", "1234567890")]
    [InlineData(" 42abc ", "42abc")]
    [InlineData("../../etc/passwd", null)]
    [InlineData("12?type=large", null)]
    [InlineData("a b", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_a_plain_social_id_of_another_player_names_a_picture(string? sent, string? used) =>
        Assert.Equal(used, OneHourBottomPanelItem.PlainSocialId(sent));

    [Fact]
    public void A_strip_row_without_a_public_picture_shows_the_social_picture_of_a_plain_id_only()
    {
        using var driver = new GameDriver(new() { Level = 20, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        var pictures = driver.Get<IFBImages>();
        var item = Engine.Stage.Root.Add(new OneHourBottomPanelItem());
        static Core.Services.Events.LeaderboardEntry Rival(string socialId) =>
            new() { Id = "rival-1", Rank = 2, Nick = "Ada", Metadata = { new Core.Services.Events.Metadata { Key = "FbId", Value = socialId } } };

        // With the public profile left out, the social id is the only source of a picture; this
        // one counts as plain once its spaces are trimmed.
        item.Init(Rival(" 10423 "), loadPublicProfile: false);
        driver.Until(() => item.userImage.Image is not null, "the social picture");

        // The same item is filled again, so the null below also proves that the previous rival's
        // picture was taken off.
        item.Init(Rival("../10423"), loadPublicProfile: false);
        driver.Host.Advance(1);
        Assert.Null(item.userImage.Image);
        // Taken before the third Init: an unchanged count shows that the refused id added no
        // picture, which an empty image alone would not prove.
        var counted = ((Meta.Social.FBImages)pictures).CountedPictures;
        item.Init(Rival("10423?type=large"), loadPublicProfile: false);
        driver.Host.Advance(1);
        Assert.Equal((null, counted), (item.userImage.Image, ((Meta.Social.FBImages)pictures).CountedPictures));
    }

    [Fact]
    public void Two_quick_presses_of_the_info_button_open_the_rules_once()
    {
        using var driver = new GameDriver(new() { Level = 20, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        var popups = driver.Get<PopupManager>();
        popups.Open(new OneHourRankPopupData(forClaim: false, alreadyShown: false), PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
        var view = popups.DisplayedPopups.OfType<OneHourRankPopup>().Single().View;

        driver.Host.Tap(view.InfoButton);
        // No game time is advanced between the two taps, so the second lands before the first
        // popup has had time to open.
        driver.Host.Tap(view.InfoButton);
        driver.Host.Advance(2);
        Assert.Single(popups.DisplayedPopups.OfType<OneHourInfoPopup>());
    }

    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
