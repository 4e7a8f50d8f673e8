/*
 * Drives the game through short scripts and a scripted player, and compares a small record of
 * level, coins, lives and stars before and after each event. The journeys cover a first start with
 * restarts, the loss and return of lives, a window closed after a win, and a random walk. Where a
 * test opens a second driver on the same folder, the first is disposed beforehand, so what the
 * second one shows comes from disk.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>The whole game, played through its screens.</summary>
public sealed class JourneyTests : IDisposable
{
    /// <summary>
    /// One move cannot collect 999 reds on a board of four rows by four, nor can the five moves
    /// bought later, so each play of this level is sure to be lost.
    /// </summary>
    private const string HopelessLevel = """
        {
          "number": 2,
          "moves": 1,
          "goals": { "Red": 999 },
          "groups": { "cubes": { "red": 1, "blue": 1 } },
          "rows": ["????", "????", "????", "????"]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so drivers share this folder within a case
    /// and never between cases.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-journey-");

    public void Dispose() => _data.Delete(recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_reaches_level_3_and_keeps_it_through_a_restart_and_a_second_start(bool isOffline)
    {
        var options = new DriverOptions { DataFolder = _data.FullName, IsOffline = isOffline };
        Progress reached;
        using (var driver = new GameDriver(options))
        {
            // The number after "advance" is the level to reach, not a count of wins: the assertion
            // below expects level 3.
            driver.Play("until Agree\nwait 0.5\ntap Agree\nuntil PlayScene\nadvance 3");
            reached = Progress.Of(driver);
            Assert.Equal((3, 5), (reached.Level, reached.Lives));
            Assert.True(reached.Coins > 2000);
            AssertHealthy(driver, isOffline);

            // A restart inside the same driver comes first; the second driver further down then
            // checks the same progress from a fresh start.
            driver.Get<ILoadingManager>().TriggerRestart();
            driver.Until(ILoadingManager.ScenePreloader);
            new Player(driver.Boot()).GoHome();
            Assert.Equal(reached, Progress.Of(driver));
            AssertHealthy(driver, isOffline);
        }

        using var second = new GameDriver(options);
        second.Until(ILoadingManager.SceneMain);
        new Player(second).GoHome();
        Assert.Equal(reached, Progress.Of(second));
        AssertHealthy(second, isOffline);
        second.Play("advance 4");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_buys_moves_fails_runs_out_of_lives_and_gets_them_back_by_time_and_for_coins(bool isOffline)
    {
        // Registering under the path of level 2 puts the hopeless level in the place of the one
        // that the player would get.
        using var driver = new GameDriver(new()
        {
            Level = 2,
            IsOffline = isOffline,
            Register = _ => AssetRegistry.Instance.Add(
                "levels/0002.json", () => LevelFile.Parse(HopelessLevel, "hopeless").ToLevel("hopeless")),
        });
        new Player(driver.Boot()).GoHome();
        var coins = Progress.Of(driver).Coins;

        StartLevel(driver);
        driver.Play("play\nuntil OutOfMovesPopupView\nwait 1\ntap BuyButton\nwait 3");
        // The purchase costs 900 coins. The level's single move is used up by then, so the five
        // moves shown are those just bought.
        Assert.Equal((coins - 900, 5), (Progress.Of(driver).Coins, Dump.Of(driver)["moves"]));
        LoseLevel(driver);
        // The loss above took the lives from 5 to 4. Each round checks the count and loses one
        // more, so the rounds see 4, 3, 2 and 1 and leave the player with none.
        for (var lives = 4; lives > 0; lives--)
        {
            Assert.Equal(lives, Progress.Of(driver).Lives);
            StartLevel(driver);
            LoseLevel(driver);
        }

        // One second past the wait for the next life gives back one life and no more.
        driver.Host.Away(TimeSpan.FromSeconds(driver.Get<LifeManager>().GetTimeForNextLife() + 1));
        new Player(driver).GoHome();
        Assert.Equal(1, Progress.Of(driver).Lives);
        StartLevel(driver);
        LoseLevel(driver);

        driver.Play("tap LifeCounter\nuntil RefillButton\nwait 1\ntap RefillButton\nwait 3");
        // The refill costs another 900, which makes 1800 with the moves, and fills the lives from
        // 0 to 5. Stars are compared with themselves, so they are not under test here.
        Assert.Equal(new Progress(2, coins - 1800, 5, Progress.Of(driver).Stars), Progress.Of(driver));
    }

    [Theory]
    [InlineData("LoadingScene")]
    [InlineData("MainMenuScene")]
    public void Closing_the_window_on_the_way_back_from_a_win_pays_the_win_exactly_once(string lastSeen)
    {
        var options = new DriverOptions { DataFolder = _data.FullName, IsOffline = true };
        int won;
        using (var driver = new GameDriver(options))
        {
            new Player(driver.Boot()).PlayUntil(() => Dump.Popups(driver).Contains("WinPopup"));
            won = driver.Get<LevelExchangeManager>().WonCoins;
            // The driver is disposed 0.6 seconds after the named scene shows up, which places the
            // closing of the window once in the loading scene and once in the main menu.
            driver.Play($"wait 3\ntap ContinueButton\nuntil {lastSeen}\nwait 0.6");
        }

        using var second = new GameDriver(options).Boot();
        second.Host.Advance(5);
        // A win that was lost would leave 2000 coins, and one paid twice 2000 plus double the
        // winnings; only a single payment fits.
        Assert.Equal(new Progress(2, 2000 + won, 5, 1), Progress.Of(second));
    }

    [Fact]
    public void The_monkey_finds_nothing()
    {
        // The game and the monkey both get a fixed seed, so a failing run can be repeated.
        using var driver = new GameDriver(new() { Seed = 3 });
        var monkey = new Monkey(driver, seed: 3);

        monkey.Run(600);

        // This guards against a run that never got past the first screens; a fault met on the way
        // has to surface as an exception from Run.
        Assert.Contains(ILoadingManager.SceneMain, monkey.Visited);
    }

    /// <summary>
    /// The game scene alone is not enough: scripts that follow tap and play at once, so the scene
    /// must have settled too.
    /// </summary>
    private static void StartLevel(GameDriver driver) =>
        new Player(driver).PlayUntil(() => driver.IsSceneSettled && driver.Get<ILoadingManager>().IsGameScene);

    /// <summary>Plays to the last move, and then closes every popup on the way home.</summary>
    private static void LoseLevel(GameDriver driver)
    {
        driver.Play("play");
        // Popups may follow one another or take time to appear, so each try either closes one or
        // waits a second. The limit of 20 keeps a stuck screen from looping for ever.
        for (var tries = 0; tries < 20 && !driver.Get<ILoadingManager>().IsMainScene; tries++)
        {
            driver.Play(Sight.Named("CloseButton").Any(Sight.IsReachable) ? "tap CloseButton\nwait 1" : "wait 1");
        }

        new Player(driver).GoHome();
    }

    private static void AssertHealthy(GameDriver driver, bool isOffline)
    {
        Assert.DoesNotContain(driver.Get<IEnumerable<IManager>>(), manager => manager.ManagerState.IsFailed());
        // An offline game must be unconnected, and not merely free of failed managers.
        Assert.Equal(!isOffline, driver.Get<ConnectionManager>().IsConnected());
    }

    /// <summary>
    /// Being a record, it compares by value, so one assertion covers all four numbers.
    /// </summary>
    private sealed record Progress(int Level, int Coins, int Lives, int Stars)
    {
        public static Progress Of(GameDriver driver)
        {
            var inventory = driver.Get<InventoryManager>();
            return new(
                driver.Get<LevelSceneManager>().GetActiveLevel(),
                inventory.GetValue(ResourceType.Coin),
                inventory.GetValue(ResourceType.Life),
                inventory.GetValue(ResourceType.Star));
        }
    }
}
