using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// A game that climbs the offer ladder until it is killed: it opens the ladder from its home-screen icon and takes the
/// current step, a free one by its button and a paid one bought in the stand-in store, then lets hours pass, so that the
/// ladders end, rest and start again among the kills.
/// </summary>
internal static class LadderRounds
{
    public const int Level = 20;

    private const double PatienceSeconds = 120;
    private static readonly TimeSpan Between = TimeSpan.FromHours(9);

    public static void PlayUntilKilled(DriverOptions options)
    {
        using var driver = new GameDriver(options);
        Report.Result(Ledger.Of(driver.Boot()));
        driver.Host.Files = new KillVerb.WatchedDisk(driver);
        new Player(driver).GoHome();
        var ladder = driver.Get<OfferLadderManager>();
        while (true)
        {
            if (ladder.IsReady() && ladder.IsAvailable() && !ladder.Finished)
            {
                TakeStep(driver, ladder);
            }

            driver.Host.Away(Between);
            new Player(driver).GoHome();
        }
    }

    private static void TakeStep(GameDriver driver, OfferLadderManager ladder)
    {
        var popups = driver.Get<PopupManager>();
        var host = driver.Host;
        host.RunUntil(() => !popups.IsAnyPopUpOpened && !KBRButton.IsInputLocked && Reachable("OfferLadderButton"), PatienceSeconds);
        driver.Tap("OfferLadderButton");
        var popup = driver.UntilPopup<OfferLadderPopup>();
        host.RunUntil(() => !KBRButton.IsInputLocked && Reachable("CurrentStepButton"), PatienceSeconds);
        var (level, isFree) = (ladder.CurrentLevel, ladder.CurrentItem.Free);
        driver.Tap("CurrentStepButton");
        if (!isFree)
        {
            driver.Until("Buy");
            driver.Tap("Buy");
            driver.UntilPopup<PurchaseSuccessPopup>();
            driver.TapWhenReady("ConfirmButton");
        }

        host.RunUntil(() => ladder.CurrentLevel > level && (popup.IsDisposed || !KBRButton.IsInputLocked), PatienceSeconds);
        if (!popup.IsDisposed)
        {
            host.Tap(popup.View.CloseButton);
        }
    }

    private static bool Reachable(string name) => Sight.Named(name).Any(Sight.IsReachable);
}
