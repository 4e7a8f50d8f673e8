/*
 * Checks the tournament through a booted game and its TournamentsManager. The first test runs four
 * drivers one after another on the same data folder, so that joining, the offline end, the online
 * claim and a last restart see one saved game. Each driver is disposed before the next one opens
 * that folder, and values such as the points and balances are carried over in locals for
 * comparison. The second test needs one driver only and puts a handmade board into the message
 * cache to check ranking and rewards.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Playtest;
using Kelbrine.Server;

namespace Kelbrine.App.Tests;

/// <summary>The tournament's whole life through the real menu and the game's own server, whose rivals play by the clock.</summary>
public sealed class TournamentTests : IDisposable
{
    /// <summary>
    /// One command per line, so more can be appended after a newline. It closes the open popup and
    /// types a name before any level is played.
    /// </summary>
    private const string NameThePlayer = "wait 1\ntap CloseButton\nwait 1\ntap TextField\ntype Ada\ntap TextButton\nwait 2";

    /// <summary>
    /// xUnit builds a new instance for every test, so the two tests never share a saved game.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-tournament-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_won_level_joins_the_tournament_whose_end_is_claimed_once_and_only_online()
    {
        // Kept outside the driver's block because the offline run must find the same points in the
        // saved game.
        int points;
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 12 }))
        {
            driver.Boot();
            var tournaments = driver.Get<TournamentsManager>();
            driver.Until(() => Dump.Popups(driver) is ["TournamentWelcomePopup"], "the welcome");
            // The game starts at level 12, so advancing to 13 is a single won level, and that win
            // alone must join the tournament.
            driver.Play(NameThePlayer + "\nadvance 13");
            Assert.Equal(EventStatus.Joined, tournaments.GetStatus());
            Assert.True(driver.Get<UnlimitedResourceManager>().HasUnlimitedResource(Config.ResourceType.UnlimitedLife));
            var afterJoin = tournaments.Points;
            Assert.True(afterJoin >= 1);

            driver.Play("advance 14");
            Assert.True(tournaments.Points > afterJoin);
            Assert.InRange(driver.Host.Run(tournaments.GetLatestRank()), 1, 50);

            // Enough points for the first place, sent to the server as every win sends them.
            driver.Host.Run(tournaments.AddScore(100_000, wait: true));
            // Read after the large score is added, as this total must survive the restart and the
            // refused claim.
            points = tournaments.Points;
            // The rank is refreshed first, so that the next line reads a place that counts the new
            // points.
            driver.Host.Run(tournaments.RefreshLatestRank());
            Assert.Equal(1, driver.Host.Run(tournaments.GetLatestRank()));

            // A board that the server refuses is answered from the last good one, which stays cached for the claim.
            var storage = driver.Get<DataManager>().Load<TournamentsStorage>();
            // The real id is put back before anything is asserted, because the later runs load
            // this storage and claim against its board.
            var board = storage.LeaderboardId;
            storage.LeaderboardId = "eb-refused";
            var refused = driver.Host.Run(tournaments.FetchLeaderboard(FetchMode.Online, 0, allowRankPublish: false));
            storage.LeaderboardId = board;
            Assert.Equal(50, refused.Count);
            Assert.Equal(1, refused.Single(entry => entry.Id == driver.Get<Services.PlatformManager>().AccountId).Rank);
            // Still fifty rows without the network, so the refused request did not overwrite the
            // cached board.
            Assert.Equal(50, driver.Host.Run(tournaments.FetchLeaderboard(FetchMode.Offline, 0, allowRankPublish: false)).Count);
        }

        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            offline.Boot();
            var tournaments = offline.Get<TournamentsManager>();
            new Player(offline).GoHome();
            // The cast drops a fraction of a second and the extra 60 seconds more than cover it,
            // so the clock surely passes the end.
            offline.Play($"away {(int)tournaments.SecondsLeft() + 60}\nwait 3");
            Assert.Equal(EventStatus.Completed, tournaments.GetStatus());
            var refused = offline.Host.Run(tournaments.ClaimRewards());
            Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToNetwork));
            // A claim that fails for want of a network must change nothing, or the next online run
            // would have nothing left to claim.
            Assert.Equal((EventStatus.Completed, points), (tournaments.GetStatus(), tournaments.Points));
            Assert.DoesNotContain(Pending(offline), entry => entry.Reason.StartsWith("Tournament-", StringComparison.Ordinal));
        }

        // Holds a copy of the inventory, taken after the reward is paid, to compare with the next
        // start.
        Dictionary<int, int> balances;
        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            online.Boot();
            var tournaments = online.Get<TournamentsManager>();
            online.Until(() => Dump.Popups(online) is ["TournamentRankPopup"], "the claim");
            online.Play("until ClaimButton\nwait 1\ntap ClaimButton");
            online.Until(() => Dump.Popups(online) is ["RewardClaimPopup"], "the reward");
            Assert.Equal(EventStatus.NotStarted, tournaments.GetStatus());
            // The reward is already stored as one pending transaction while its popup is still
            // open, and going home settles it below.
            Assert.Single(Pending(online), entry => entry.Reason.StartsWith("Tournament-", StringComparison.Ordinal));
            // The first claim has reset the status to NotStarted, so a second one finds nothing to
            // give.
            Assert.False(online.Host.Run(tournaments.ClaimRewards()).ClaimedSuccessfully);

            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), entry => entry.Reason.StartsWith("Tournament-", StringComparison.Ordinal));
            balances = new(online.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
            Assert.True(tournaments.MyEventInfo!.SessionId > tournaments.Describe().Session);
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        new Player(again).GoHome();
        // A reward paid again at start-up would show here as a different balance.
        Assert.Equal(balances, again.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        Assert.Equal(EventStatus.NotStarted, again.Get<TournamentsManager>().GetStatus());
    }

    [Fact]
    public void The_board_ranks_by_score_then_id_with_the_local_score_and_a_missing_player_counts_as_tenth()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = 12 });
        new Player(driver.Boot()).GoHome();
        var tournaments = driver.Get<TournamentsManager>();
        Assert.True(driver.Host.Run(tournaments.JoinToGroup()).Joined);
        driver.Host.Run(tournaments.AddScore(2, wait: true));
        var own = driver.Get<Services.PlatformManager>().AccountId;

        var cached = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        cached.Entries.Add([Row("b", 500), Row("a", 500), Row("c", 700), Row(own, 9_000)]);
        // The cached row gives the player 9,000 points while the local score is 2. The offline
        // fetch must use the local one, which puts the player fourth instead of first.
        tournaments.StoreMessage(MessageCacheKey.LeaderboardTournamentsResponse, cached);
        var ranked = driver.Host.Run(tournaments.FetchLeaderboard(FetchMode.Offline, 10, allowRankPublish: true));
        // With 700 points c leads. The tie at 500 goes to the higher id, so b is second and a
        // third.
        Assert.Equal([("c", 1), ("b", 2), ("a", 3)], ranked.Where(row => row.Id != own).Select(row => (row.Id, row.Rank)));
        Assert.Equal(2, SingleScoreAndDateMergedScore.ExtractRawScore(ranked.Single(row => row.Id == own).Score));
        Assert.Equal(4, driver.Get<DataManager>().Load<TournamentsStorage>().LastestCalculatedRank);

        // Five reward rows: the ranks 0 and below also count as rewarded, the tenth does not.
        Assert.Equal(
            [true, true, true, false, false],
            new[] { -5, 0, 5, 6, EventManager.MissingRank }.Select(tournaments.HasRewardForRank));
        // Index 3 is the player's own row, added last. Without it the rank falls back to
        // MissingRank, which earns nothing.
        cached.Entries.RemoveAt(3);
        tournaments.StoreMessage(MessageCacheKey.LeaderboardTournamentsResponse, cached);
        Assert.False(driver.Host.Run(tournaments.CheckHasReward()));
    }

    /// <summary>
    /// Multiplying by SingleMaxTimeDiff puts the points in the merged score's upper part and leaves
    /// the time part zero, so equal points give exactly equal scores and only the id can break the
    /// tie.
    /// </summary>
    private static LeaderboardEntry Row(string id, long points) =>
        new() { Id = id, Score = points * SingleScoreAndDateMergedScore.SingleMaxTimeDiff, Nick = id };

    /// <summary>
    /// Copies the unsettled transactions into a new list, so settling them later does not change a
    /// result already taken.
    /// </summary>
    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
