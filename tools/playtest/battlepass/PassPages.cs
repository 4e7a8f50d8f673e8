using Kelbrine.Meta.BattlePass;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// The battle pass: its icon on the home screen, its screen at the start, in the middle with the premium pass and at
/// the bank, the purchase of the premium pass, the help, the note of its arrival and the end of the month.
/// </summary>
internal sealed class PassPages : IGallerySource
{
    private const int Level = 45;

    public IEnumerable<GalleryPage> Pages =>
    [
        Page("home", pass => pass.Tickets = 6, open: null),
        Page("track-start", pass => { }, () => new BattlePassPopupData()),
        Page("track-middle", pass => Reach(pass, stage: 12, premium: true, claimed: 9), () => new BattlePassPopupData()),
        Page("track-free", pass => Reach(pass, stage: 6, premium: false, claimed: 3), () => new BattlePassPopupData()),
        Page("track-bank", pass => Reach(pass, stage: 29, premium: true, claimed: 29, tickets: 50), () => new BattlePassPopupData()),
        Page("conversion", pass => { }, () => new BattlePassConversionPopupData(null, null, null, false, 0)),
        Page("conversion-level", pass => { }, () => new BattlePassConversionPopupData(null, null, null, true, 15)),
        Page("info", pass => { }, () => new BattlePassInfoPopupData()),
        Page("activated", pass => { }, () => new BattlePassActivateInfoPopupData(null)),
        Page("end", pass => { }, () => new BattlePassEndPopupData(null)),
        Page("shop", pass => { }, () => new ShopPopupData("Gallery", PaymentPackageType.BattlePass)),
        GalleryPage.InGame(
            "battlepass/out-of-moves",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                driver.Get<BattlePassManager>().SetWelcomeShown();
                driver.EnterLevel();
                driver.RunOutOfMoves();
            },
            new DriverOptions { Level = Level }),
    ];

    /// <summary>Unlocks stages with tickets, claims some of them and marks it all seen, so that nothing animates.</summary>
    internal static void Reach(BattlePassManager pass, int stage, bool premium, int claimed, int tickets = 4)
    {
        if (premium)
        {
            pass.DebugGivePremiumPass("Gallery");
            pass.SeenPremiumTransition = true;
        }

        pass.Tickets = pass.Stages.Skip(1).Take(stage).Sum(step => step.TicketsNeeded) + tickets;
        pass.ConsumeTickets();
        for (var index = 0; index < claimed; index++)
        {
            pass.ClaimFreeRewards(index);
            if (premium)
            {
                pass.ClaimPremiumRewards(index);
            }
        }

        (pass.ViewedUnlockedStage, pass.ViewedTickets, pass.ViewedBonusBankCoins) =
            (pass.UnlockedStage, pass.Tickets, pass.BonusBankCoins);
    }

    private static GalleryPage Page(string name, Action<BattlePassManager> prepare, Func<PopupData>? open) => GalleryPage.InGame(
        $"battlepass/{name}",
        driver =>
        {
            new Player(driver.Boot()).GoHome();
            var pass = driver.Get<BattlePassManager>();
            pass.SetWelcomeShown();
            prepare(pass);
            if (open is not null)
            {
                driver.Host.Run(driver.Get<PopupManager>().Open(open(), PopupShowActions.HideAll));
            }

            driver.Host.Advance(1.5);
        },
        new DriverOptions { Level = Level });
}
