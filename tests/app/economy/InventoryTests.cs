/*
 * Checks how resource changes reach the player's balance, by booting a real game through PlayerRig
 * and reading the inventory back. Direct changes go through game.Change, while gains can take two
 * steps: Commit records them as waiting tokens, then Submit pays them or Rollback drops them.
 * KillAndStart reloads only what is on disk, which shows that waiting gains are paid at the next
 * start and not again at the one after. Expected numbers build on the opening stock, such as 2000
 * coins and 3 of a booster.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Kelbrine.Services;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class InventoryTests
{
    [Fact]
    public void ChangesAreCheckedClampedAndReported()
    {
        using var game = new PlayerRig();
        var (changes, analytics) = (PlayerRig.Record<InventoryChanged>(), RecordedAnalytics.Start());

        // Each call must be refused by itself, since || goes on only after a false: 2001 is one
        // more than the coins held, and zero is not accepted as a change.
        Assert.False(game.Change(Coin, -2001) || game.Change(Coin, 0) || game.Change(UnlimitedLife, -10));
        Assert.True(game.Change(Coin, -2000) && game.Change(BattlePassGoldBank, 250));
        Assert.Equal(250, game[Coin]);
        Assert.True(game.Change(Coin, int.MaxValue) && game.Change(Coin, 1));
        // The balance stops at 999,999, where adding 1 still returns true. Three reports remain:
        // the spend, the gold bank's 250 coins and the jump to the cap.
        Assert.Equal((999_999, 3), (game[Coin], changes.Count));

        var spend = analytics.Named("CoinDelta")[0];
        Assert.Equal(("2", "2000", "0", "Test"), (spend["deltaType"], spend["delta"], spend["finalBalance"], spend["reason"]));
        Assert.Equal(("2", "3", "-1"), (spend["playerLevel"], spend["hammerBalance"], spend["isJoinedTeamBattle "]));
        Assert.Equal(35 + 6, spend.Count);
    }

    [Fact]
    public void APendingGainCountsOnceAndOnlyWhenSubmitted()
    {
        using var game = new PlayerRig();
        var tokens = game.Inventory.Commit([new(Coin, 100), new(Star, 1), new(Coin, 20)], "Gift");
        Assert.Equal(["Coin 120", "Star 1"], tokens.GetCombinedResourceData().Select(resource => resource.ToString()));
        Assert.Equal(2000, game[Coin]);

        Assert.True(game.Inventory.Submit(tokens[0]) && game.Inventory.Rollback(tokens[1]));
        Assert.False(game.Inventory.Submit(tokens[0]) || game.Inventory.Submit(tokens[1]));
        game.Inventory.SubmitAll(Coin);
        // Coin ends at 2000 + 120. The star is the one a level 2 player starts with, because the
        // committed one was rolled back.
        Assert.Equal((2120, 1), (game[Coin], game[Star]));
        Assert.Throws<InvalidOperationException>(() => game.Inventory.Commit(new ResourceData(Coin, -5), "Gift"));
        Assert.Throws<InvalidOperationException>(() => game.Inventory.Commit(new ResourceData(Coin, 5), ""));
    }

    [Fact]
    public void AKillAfterTheFrameLosesNothingAndPaysNothingTwice()
    {
        var commitAtStart = false;
        using var game = new PlayerRig(register: builder => builder
            .Register(context => new Follower<InventoryManager>(context.Resolve<InventoryManager>(), inventory =>
            {
                // Off during the first start and read again at each later one, since the
                // registration runs anew with every container.
                if (commitAtStart)
                {
                    inventory.Submit(inventory.Commit(new ResourceData(BoosterShuffle, 1), "Early"));
                }
            }))
            .As<IAsyncStartable>());
        game.Inventory.Commit(new ResourceData(Coin, 100), "Gift");
        game.Inventory.Submit(game.Inventory.Commit(new ResourceData(Coin, 10), "Gift"));
        game.Change(BoosterHammer, -1);
        game.Host.Step();

        // The gain of this run gets the id that the waiting one had in the last.
        commitAtStart = true;
        game.KillAndStart();
        // The waiting 100 and the submitted 10 make 2110 coins, the hammer spend holds (3 - 1),
        // and the early shuffle adds to 3 without displacing the waiting gain.
        Assert.Equal((2110, 2, 4), (game[Coin], game[BoosterHammer], game[BoosterShuffle]));

        commitAtStart = false;
        // No frame runs before the kill, so the gain and its receipt must be on disk when this
        // call returns.
        game.Inventory.CommitWithReceipt([new(Coin, 1)], "support", "envelope");
        game.KillAndStart();
        Assert.Equal(2111, game[Coin]);
        Assert.True(game.Inventory.HasReceipt("envelope"));
    }

    [Fact]
    public void GainsThatCannotBeAppliedDoNotHoldBackTheOthers()
    {
        using var game = new PlayerRig();
        game.Inventory.Commit([new(ChestInviteGold, 9999), new(SuperColorTwist, 1), new(Coin, 7)], "Gift");
        game.Host.Step();
        game.KillAndStart();
        Assert.Equal(2007, game[Coin]);
    }

    [Fact]
    public void AChestPaysAllItHoldsAndEveryKindOpens()
    {
        using var game = new PlayerRig();
        Assert.True(game.Change(BattlePassChestFree1, 17));
        // The chest's amount is no multiplier: 17 gives one line breaker (3 to 4) and 900 seconds
        // of unlimited life.
        Assert.Equal(4, game[PreLevelLineBreaker]);
        Assert.Equal(900, game.Driver.Get<UnlimitedResourceManager>().GetUnlimitedResourceDurationInSeconds(UnlimitedLife), 0.1);

        var chests = game.Driver.Get<ChestManager>();
        Assert.Equal(2, chests.FetchChestRewardsFromSingleChestOrNull([new(BattlePassChestFree1, 17)])!.Count);
        Assert.Null(chests.FetchChestRewardsFromSingleChestOrNull([new(Coin, 17)]));

        var openings =
            Enum.GetValues<ResourceType>().Where(type => type.IsChestType() || type == BattlePassGoldBank).Select(Open);
        // The openings run side by side, so the two seconds cover the slowest one, not their sum.
        game.Host.Run(Task.WhenAll(openings), limitSeconds: 2);

        async Task Open(ResourceType type)
        {
            var chest =
                await AddressableWrapper.InstantiateAssetAsync<ChestClaimAnimationItem>(chests.GetChestPrefab(type)!, null);
            await chest!.PlayOpenAnimation(null);
        }
    }
}
