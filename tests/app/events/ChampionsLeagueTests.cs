/*
 * Takes a player past the story through the champions league in booted games: joining, playing
 * rounds, scoring, finishing, and claiming the reward. ChampionsLeagueManager holds the course of
 * the league, and the tests compare it with its storage, the leaderboards, the popups and the
 * inventory's transactions. Drivers that follow one another on the same folder stand for restarts
 * and carry the record from one to the next. Game time moves only when a test advances it, so
 * waits come before the checks that depend on them. The remaining tests cover the league's look in
 * the menu, its warning popup, its level pools and a failed load of its content.
 */
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>The champions league of a player who has won every level, through the real menu and the game's own server.</summary>
public sealed class ChampionsLeagueTests : IDisposable
{
    /// <summary>
    /// A starting level at which the league offers its welcome. League rounds must leave it as it
    /// is, and the level boards rank the player by it.
    /// </summary>
    private const int PastTheStory = 151;

    /// <summary>
    /// Belongs to one test case, as xUnit builds the class anew for each; drivers within that case
    /// share the saved game through it.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-champions-");

    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>
    /// Four drivers in a fixed order: play and take the first place, let the league end offline,
    /// claim online, and boot again to see that the reward is not paid twice.
    /// </summary>
    [Fact]
    public void A_joined_league_plays_its_rounds_ends_and_pays_its_reward_once_and_only_online()
    {
        int trophies;
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = PastTheStory }))
        {
            driver.Boot();
            var league = driver.Get<ChampionsLeagueManager>();
            Assert.True(league.ShouldShowWelcomePopup());
            // Plays until round 3 is the active one, so two rounds are won, which is why at least
            // two trophies are expected below.
            driver.Play("league 3");
            Assert.Equal((EventStatus.Joined, 3), (league.GetStatus(), league.GetActiveLevelNumber()));
            Assert.Equal(LevelMode.ChampionsLeague, driver.Get<LevelExchangeManager>().GetActiveLevelInfo().Mode);
            Assert.True(league.GetCurrentTrophies() >= 2);
            Assert.False(league.ShouldShowWelcomePopup());
            // League rounds have their own counter, so winning them does not move the story level.
            Assert.Equal(PastTheStory, driver.Get<LevelSceneManager>().GetActiveLevel());

            // The level boards were joined for the league's session, and rank the player's story level.
            var boards = driver.Get<GlobalBoardManager>();
            Assert.Equal(league.GetActiveSessionNo(), boards.Storage!.GlobalEventSessionId);
            var world = driver.Host.Run(boards.FetchGlobalLeaderboard(FetchMode.Online))!;
            // Single also fails if the player appears twice on the board.
            var own = world.Single(row => row.Id == driver.Get<PlatformManager>().AccountId);
            // One merged score carries both the story level and the trophies, and each is unpacked
            // and compared separately.
            Assert.Equal(PastTheStory, DoubleScoreAndDateMergedScore.ExtractScore(own.Score).Level);
            Assert.Equal(league.GetCurrentTrophies(), DoubleScoreAndDateMergedScore.ExtractScore(own.Score).Trophies);

            // Enough trophies for the first place.
            driver.Host.Run(league.AddScore(100_000, force: false));
            // Kept outside the block, to show later that a refused claim loses no trophies.
            trophies = league.GetCurrentTrophies();
            // Refreshed before it is asked for, so that the rank answers for the score just added.
            driver.Host.Run(league.RefreshLatestRank());
            Assert.Equal(1, driver.Host.Run(league.GetLatestRank()));
        }

        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            offline.Boot();
            var league = offline.Get<ChampionsLeagueManager>();
            new Player(offline).GoHome();
            // The cast drops the fraction of a second and the 60 more than makes up for it: 100.9
            // seconds left become 160, safely past the end of the league.
            offline.Play($"away {(int)league.SecondsLeft() + 60}\nwait 3");
            Assert.Equal(EventStatus.Completed, league.GetStatus());
            // Refused for want of a connection, the claim leaves the status, the trophies and the
            // inventory as they were, so the next driver can still make it.
            var refused = offline.Host.Run(league.ClaimRewards());
            Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToConnectivity));
            Assert.Equal((EventStatus.Completed, trophies), (league.GetStatus(), league.GetCurrentTrophies()));
            Assert.DoesNotContain(Pending(offline), IsLeagueReward);
        }

        Dictionary<int, int> balances;
        int claimedSession;
        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            online.Boot();
            var league = online.Get<ChampionsLeagueManager>();
            online.Until(() => Dump.Popups(online) is ["ChampionsLeagueRankPopup"], "the claim");
            claimedSession = league.Describe().Session;
            // The claim popup offers no button to close it, so the player goes on by claiming.
            Assert.DoesNotContain(Sight.Buttons, button => button.Name == "CloseButton");

            // A tap on a rival's card opens the row's menu, which offers the rival's profile from the league.
            online.Host.Advance(1);
            var rival = online.Get<UI.PopupManager>().GetPopup<ChampionsLeagueRankPopup>()!.View.Lines.First(line => !line.IsMe);
            online.Host.Tap(rival.Context.ItemButton);
            online.Host.Advance(0.5);
            Assert.True(rival.Context.IsOpen);
            Assert.Equal(Meta.Teams.ContextSource.ChampionsLeague, rival.Context.ContextHandler is Meta.Leaderboards.PlayerProfileContext handler ? handler.Source : default);
            // Closes the row's menu again before the script looks for the claim button.
            rival.Context.OnTapOutsideButtonClicked();
            Assert.False(rival.Context.IsOpen);
            online.Play("until ClaimButton\nwait 1\ntap ClaimButton");
            online.Until(() => Dump.Popups(online) is ["RewardClaimPopup"], "the reward");
            // The record is reset as soon as the claim succeeds, while the reward popup is still
            // open: no trophies, and the next league would begin at round 1.
            Assert.Equal((EventStatus.NotStarted, 0, 1), (league.GetStatus(), league.GetCurrentTrophies(), league.GetActiveLevelNumber()));
            // The player finished first, so the rewards are those at index 0 of the table, and
            // each one has its own pending transaction.
            Assert.Equal(league.Collection.RankRewards[0].Rewards.Count, Pending(online).Count(IsLeagueReward));
            // A second claim finds the league already reset and fails, which keeps the reward from
            // being paid again.
            Assert.False(online.Host.Run(league.ClaimRewards()).ClaimedSuccessfully);

            // The week away has brought the next session, which the player may join in turn.
            Assert.True(league.MyEventInfo!.SessionId > league.Describe().Session);
            Assert.True(league.ShouldShowWelcomePopup());

            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), IsLeagueReward);
            // Copied once the trip home has settled the pending rewards, for comparison with the
            // restarted game.
            balances = new(online.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        var restarted = again.Get<ChampionsLeagueManager>();
        // The manager must have finished loading before its status and session mean anything.
        again.Until(restarted.IsReady, "the league");
        Assert.Equal(balances, again.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        // The claimed session is over for good; going home may have joined the next one already.
        Assert.False(restarted.ShouldShowClaimPopup());
        Assert.True(restarted.GetStatus() == EventStatus.NotStarted || restarted.Describe().Session > claimedSession);
    }

    /// <summary>
    /// Checks the same views in both states, in and out of the league's look, so that a view that
    /// is simply stuck in one of them fails.
    /// </summary>
    [Fact]
    public void In_the_league_the_menu_shows_the_rank_on_the_hud_the_bar_in_its_look_and_the_prize_in_its_glow()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = PastTheStory });
        driver.Boot();
        var league = driver.Get<ChampionsLeagueManager>();
        // Looks the controller up anew at each call, because loading the main scene again replaces
        // the one found before.
        var ui = () => Engine.Stage.Root.Find<Meta.MainMenu.MainSceneController>()!.MainSceneUIController;

        // Going home joins the league from its welcome; the next menu shows the league's look and the player's place.
        new Player(driver).GoHome();
        Assert.Equal(EventStatus.Joined, league.GetStatus());
        driver.Host.Run(league.AddScore(7, force: false));
        driver.Get<ILoadingManager>().LoadMainScene().Forget();
        new Player(driver).GoHome();
        var hud = ui().MainHudController;
        var rank = driver.Host.Run(league.GetLatestRank());
        // The rank reaches the HUD some time after the scene has loaded, hence the wait before the
        // plate is checked.
        driver.Until(() => hud.ChampionsRankText.Text == rank.ToString(System.Globalization.CultureInfo.InvariantCulture), "the rank on the HUD");
        Assert.True(hud.ChampionsRankPlate.Active);
        Assert.All(ui().BottomHudController.ChampionsActivate, node => Assert.True(node.Active));
        ui().BottomHudController.UpdateChampionsView(false);
        Assert.All(ui().BottomHudController.ChampionsActivate, node => Assert.False(node.Active));
        // Rank 0 stands for no place: the text is emptied and the plate hidden.
        Engine.Broker.Publish(new ChampionsRankChanged(0));
        Assert.Equal(("", false), (hud.ChampionsRankText.Text, hud.ChampionsRankPlate.Active));

        // Poster mode in the league keeps both buttons, the episode button in the league's look.
        hud.RefreshButtonsForPosterMode();
        Assert.True(hud.PlayButton.Active && hud.EpisodeButton.Active);

        // The league's prize wears the league's look; any other prize does not.
        var inventory = driver.Get<InventoryManager>();
        foreach (var isSpecial in new[] { true, false })
        {
            // Commits ten coins and hands the resulting tokens to the popup, which shows them as
            // the prize to collect.
            var tokens = inventory.Commit([new ResourceData(ResourceType.Coin, 10)], "test-prize");
            driver.Get<UI.PopupManager>().Open(
                new Meta.LevelFlow.RewardClaimPopupData("Prize", null, "Collect", tokens, isSpecialUI: isSpecial), UI.PopupShowActions.CloseAll).Forget();
            driver.Host.Advance(2);
            var looks = Engine.Stage.Root.Find<Meta.LevelFlow.RewardClaimPopupView>()!.FindAll<ChampionsAwareActivations>().ToList();
            // Assert.All passes on an empty list, so the popup must first be shown to have such
            // nodes.
            Assert.NotEmpty(looks);
            Assert.All(looks, look => Assert.All(look.ToActivate!, node => Assert.Equal(isSpecial, node.Active)));
            // Collects the prize, so that the next pass opens its popup afresh.
            driver.Play("tap ClaimButton\nwait 3");
        }
    }

    /// <summary>
    /// Covers two ways to run the action wrongly: twice through a double tap, or at all when the
    /// player closes the warning.
    /// </summary>
    [Fact]
    public void The_warning_runs_its_action_once_after_two_quick_confirms_and_never_after_its_close_button()
    {
        using var driver = new GameDriver(new() { Level = PastTheStory });
        new Player(driver.Boot()).GoHome();
        var popups = driver.Get<UI.PopupManager>();
        // Declared outside the loop and never reset, so the expected 1 for CloseButton is the run
        // left from ConfirmButton, with nothing added.
        var completed = 0;
        foreach (var (button, runs) in new[] { ("ConfirmButton", 1), ("CloseButton", 1) })
        {
            popups.Open(new ChampionsLeagueWarningPopupData(() => completed++), UI.PopupShowActions.CloseAll).Forget();
            driver.Host.Advance(2);
            var view = popups.GetPopup<ChampionsLeagueWarningPopup>()!.View;
            // The cast gives both branches the common type Node, so one variable can hold either
            // button.
            var target = button == "ConfirmButton" ? (Engine.Node)view.ConfirmButton : view.CloseButton;
            driver.Host.Tap(target);
            // No time passes between the taps, so the second arrives before the popup has had a
            // chance to close.
            driver.Host.Tap(target);
            driver.Host.Advance(2);
            Assert.Equal((runs, false), (completed, popups.DisplayedPopups.OfType<ChampionsLeagueWarningPopup>().Any()));
        }
    }

    /// <summary>
    /// Works on the manager and its storage directly to pin down the edge cases: zero scores, ranks
    /// outside the table, repeated level numbers and a board without the player.
    /// </summary>
    [Fact]
    public void Scores_claims_and_rewards_follow_the_record_and_a_missing_row_claims_as_tenth_without_reward()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = PastTheStory });
        new Player(driver.Boot()).GoHome();
        var league = driver.Get<ChampionsLeagueManager>();
        Assert.True(driver.Host.Run(league.JoinToGroup()).Joined);
        // Read again and again below without reloading, so it must be the live object that the
        // manager writes to.
        var storage = driver.Get<DataManager>().Load<ChampionsLeagueStorage>();

        var before = storage.TrophiesReachedTime;
        // Lets the clock move on, so that a rewritten time would differ from the one noted.
        driver.Host.Advance(2);
        // A score of zero changes nothing unless it is forced; forced, it leaves the trophies at 0
        // but renews the time at which they were reached.
        driver.Host.Run(league.AddScore(0, force: false));
        Assert.Equal((0, before), (storage.Trophies, storage.TrophiesReachedTime));
        driver.Host.Run(league.AddScore(0, force: true));
        Assert.Equal(0, storage.Trophies);
        Assert.True(storage.TrophiesReachedTime > before);
        league.AddProgress(new ChampionsLeagueProgressData(1, 1, 2, 3));
        driver.Host.Advance(1);
        Assert.Equal(6, storage.Trophies);

        var rows = league.Collection.RankRewards.Count;
        Assert.Null(league.GetRewardForRank(0));
        Assert.NotNull(league.GetRewardForRank(rows));
        Assert.Null(league.GetRewardForRank(rows + 1));
        // Unlike GetRewardForRank, which returns null for 0, this check answers true for -1 and 0
        // and turns false only beyond the last row.
        Assert.Equal([true, true, true, false], new[] { -1, 0, rows, rows + 1 }.Select(league.CheckRankHasReward));

        league.SetActiveLevelNumber(4);
        league.IncrementTrialCount();
        league.IncrementConsecutiveFailCount();
        // Setting the round clears the trial and fail counts even when the number stays the same:
        // both were 1 and are 0 again.
        league.SetActiveLevelNumber(4);
        Assert.Equal((4, 0, 0), (storage.ActiveLevel, storage.TrialCount, storage.ConsecutiveFailCount));

        // The cached board has no row of the player's: the claim goes through at the tenth place, with nothing to pay.
        driver.Host.Away(TimeSpan.FromSeconds(league.SecondsLeft() + 60));
        driver.Host.Advance(3);
        Assert.Equal(EventStatus.Completed, league.GetStatus());
        var cached = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        cached.Entries.Add(new LeaderboardEntry { Id = "someone", Score = 5, Nick = "Someone" });
        // Stored as the cached response, this board is the one that the claim goes by, and it
        // lists someone else alone.
        league.StoreMessage(MessageCacheKey.LeaderboardChampionsResponse, cached);
        var claim = driver.Host.Run(league.ClaimRewards());
        Assert.Equal((true, EventManager.MissingRank), (claim.ClaimedSuccessfully, claim.Rank));
        Assert.Null(claim.CommitIds);
        // Loads the storage again, as the claim has reset the record. The flag that the welcome
        // was once shown survives that reset.
        var after = driver.Get<DataManager>().Load<ChampionsLeagueStorage>();
        Assert.Equal((EventStatus.NotStarted, 0, 1, true), (after.Status, after.Trophies, after.ActiveLevel, after.WelcomeShowedEver));
        Assert.False(league.ShouldShowWelcomePopup());
        Assert.Equal(1, league.GetLevelProvider().LevelNumber);
    }

    /// <summary>
    /// Ties the shipped lists of difficulties to the shipped levels, since a named difficulty
    /// without any level would make GetLevel throw during a round.
    /// </summary>
    [Fact]
    public void Every_difficulty_of_the_league_has_levels_among_the_capped_story_levels_and_a_round_plays_the_same_level_again()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = PastTheStory });
        new Player(driver.Boot()).GoHome();
        var league = driver.Get<ChampionsLeagueManager>();
        var candidates = driver.Get<LevelSceneManager>().SelectedCollection.GetChampionsLeagueLevels(league.GetAdvertisedMinimumLevel());
        // Joins both lists and drops the repeats, so each difficulty is looked for once.
        var named = league.Collection.OpeningLevelDifficulties.Concat(league.Collection.RecurringLevelDifficulties).Distinct();
        Assert.All(named, difficulty => Assert.Contains(candidates, level => level.Difficulty == difficulty));
        Assert.All(candidates, level => Assert.InRange(level.Number, 1, league.GetAdvertisedMinimumLevel()));

        var provider = new ChampionsLeagueLevelProvider(
            7, 1, league.Collection.OpeningLevelDifficulties, league.Collection.RecurringLevelDifficulties, candidates);
        // Sixty rounds run well past the opening list, so the recurring part and the wrap of the
        // pools are exercised on the real content.
        for (var round = 1; round <= 60; round++)
        {
            provider.SetLevelNumber(round);
            Assert.Equal(provider.CurrentDifficulty, provider.GetLevel().Difficulty);
        }
    }

    /// <summary>
    /// A failed load must stay within the league: the boards that depend on it report failed
    /// dependencies, while the manager that picks the levels still becomes ready.
    /// </summary>
    [Fact]
    public void A_league_whose_content_does_not_load_fails_and_the_game_goes_on_without_it()
    {
        // Registers a loader for the league's collection that throws, in place of content that
        // cannot be read.
        using var driver = new GameDriver(new()
        {
            DataFolder = _data.FullName,
            Level = PastTheStory,
            Register = _ => AssetRegistry.Instance.Add<ChampionsLeagueCollection>(
                ChampionsLeagueManager.CollectionPath, () => throw new InvalidDataException("A broken league.")),
        });
        driver.Boot();
        // Waits for any final state, because a wait for Ready would not end when the load fails.
        driver.Until(() => driver.Get<ChampionsLeagueManager>().ManagerState.IsTerminal(), "the league's start");
        Assert.Equal(ManagerState.Failed, driver.Get<ChampionsLeagueManager>().ManagerState);
        Assert.Equal(ManagerState.DependenciesFailed, driver.Get<GlobalBoardManager>().ManagerState);
        Assert.Equal(ManagerState.Ready, driver.Get<LevelExchangeManager>().ManagerState);
    }

    /// <summary>
    /// Recognises the league's rewards by the start of their reason, so other pending transactions
    /// do not disturb the counts.
    /// </summary>
    private static bool IsLeagueReward(InventoryTransactionData entry) => entry.Reason.StartsWith("ChampionsLeague-", StringComparison.Ordinal);

    /// <summary>
    /// Returns a copy of the waiting transactions, so a list already taken is not changed by a
    /// later claim or settlement.
    /// </summary>
    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
