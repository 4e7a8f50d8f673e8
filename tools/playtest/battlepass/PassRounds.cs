using Kelbrine.Gameplay;
using Kelbrine.Meta.BattlePass;

namespace Kelbrine.Playtest;

/// <summary>
/// A game that lives with its battle pass until it is killed: it wins a level, which the home icon plays in as tickets,
/// opens the pass's screen, which plays them along the track and collects what they opened, and buys the premium pass in
/// the pretend store while it can. The kills thus fall among the ticket animations, the claims and the purchase.
/// </summary>
internal static class PassRounds
{
    public const int Level = 39;

    public static void PlayUntilKilled(DriverOptions options, int? away)
    {
        using var driver = new GameDriver(options);
        var levels = driver.Boot().Get<LevelSceneManager>();
        var pass = driver.Get<BattlePassManager>();
        var player = new Player(driver);
        Report.Result(Ledger.Of(driver));
        driver.Host.Files = new KillVerb.WatchedDisk(driver);
        if (away is { } seconds)
        {
            driver.Host.Away(TimeSpan.FromSeconds(seconds));
        }

        while (levels.GetActiveLevel() <= levels.GetMaxAllowedLevel())
        {
            player.Advance(levels.GetActiveLevel() + 1);
            if (pass.IsActive() && !pass.HasEnded() && !pass.HasPendingProgress())
            {
                driver.TapWhenReady("BattlePassIcon");
                player.GoHome();
                if (pass.CanPurchase())
                {
                    BuyPremium(driver);
                    player.GoHome();
                }
            }
        }
    }

    private static void BuyPremium(GameDriver driver)
    {
        driver.TapWhenReady("BattlePassIcon");
        driver.TapWhenReady("PurchasePremiumButton");
        driver.TapWhenReady("PurchaseButton");
        driver.TapWhenReady("Buy");
    }
}
