using Kelbrine.Config;
using Kelbrine.Meta.BattlePass;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>A season of the battle pass, played and waited through as a player would.</summary>
public sealed class BattlePassSeasonJourneyTests
{
    private const int UnlockLevel = 39;

    [Fact]
    public void A_season_runs_from_its_first_ticket_through_premium_and_the_bank_to_its_end_and_the_next_one()
    {
        using var rig = new ShopRig(UnlockLevel);
        var player = new Player(rig.Driver);
        var pass = rig.Driver.Get<BattlePassManager>();

        // The first won levels bring tickets, which the icon plays in; the screen then collects what they opened.
        player.Advance(UnlockLevel + 3);
        Assert.True(pass.IsActive());
        rig.Driver.Until(() => !pass.HasPendingProgress(), "the icon to play the tickets in");
        Assert.True(pass.UnlockedStage >= 1);
        rig.Driver.TapWhenReady("BattlePassIcon");
        player.GoHome();
        Assert.Equal(Enumerable.Range(0, pass.UnlockedStage + 1), pass.ClaimedFreeRewards.Order());

        // The premium pass, bought in the pretend store from the screen, opens the premium lane.
        rig.Driver.TapWhenReady("BattlePassIcon");
        rig.Driver.TapWhenReady("PurchasePremiumButton");
        rig.Driver.TapWhenReady("PurchaseButton");
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        rig.Driver.TapWhenReady("OkButton");
        rig.Driver.Until(() => pass.SeenPremiumTransition, "the premium lane to open");
        player.GoHome();
        Assert.True(pass.IsPremium);
        Assert.Equal(1, rig.Driver.Balance(ResourceType.BattlePassPremium));

        // Enough levels to reach the bank, then the month runs out while the player is away.
        pass.SetPendingProgress(new(UnlockLevel + 3, 2000, 1));
        player.Advance(UnlockLevel + 4);
        rig.Driver.Until(() => !pass.HasPendingProgress(), "the icon to play the tickets in");
        var bank = pass.BonusBankCoins;
        Assert.True(bank > 0);
        rig.Host.Away(TimeSpan.FromSeconds((pass.EventEndDate!.Value - rig.Host.Clock.UtcNow).TotalSeconds + 60));
        var coins = rig.Coins;
        player.Advance(UnlockLevel + 5);
        Assert.False(pass.HasEnded());
        Assert.Equal((0, 0, false), (pass.UnlockedStage, pass.BonusBankCoins, pass.IsPremium));
        Assert.True(rig.Coins >= coins + bank);

        // Nothing is paid again after a kill.
        var paid = rig.Coins;
        rig.KillAndStart();
        rig.Host.Advance(5);
        Assert.Equal(paid, rig.Coins);
    }
}
