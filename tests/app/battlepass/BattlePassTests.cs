/*
 * Runs the battle pass inside a whole game rig and checks its monthly cycle: unlocking by level,
 * tickets opening stages, claims, premium, the end of the month and a pass that cannot be read.
 * Rig builds the game with the pass's feature flag forced on, and Pass fetches the manager from
 * it. Tickets from a win are pending at first; ConsumePendingProgress or a further win turns them
 * into stages and, past the last stage, into bank coins. The expected dates follow from the rig's
 * clock, and the amounts from the track's data.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.BattlePass;
using Kelbrine.Services;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class BattlePassTests
{
    // The first pass of a player who starts on the host's first day, 6 January 2027.
    private static readonly DateTime FirstEnd = new(2027, 1, 31, 23, 59, 59, DateTimeKind.Utc);

    [Fact]
    public void A_player_past_the_unlock_level_gets_a_pass_to_the_end_of_the_month_and_claims_each_reward_once()
    {
        using var game = Rig();
        var pass = Pass(game);
        Assert.True(pass.IsActive());
        Assert.Equal(FirstEnd, pass.EventEndDate);
        Assert.Equal(BattlePassManager.ProductSku, pass.PaymentPackage.ProductSku);
        Assert.Equal([new ResourceData(BattlePassPremium, 1)], pass.PaymentPackage.Resources, Same);

        // The twelve chests of the track, free and premium by turns, each open into a chest that is defined.
        var chests = pass.Stages.SelectMany(stage => (ResourceData[])[stage.FreeReward, stage.PremiumReward])
            .Where(reward => reward.Type.IsChestType()).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Select(step => (211 + step, 17 + step)), chests.Select(c => ((int)c.Type, c.Value)));
        Assert.All(chests, chest => Assert.NotEmpty(game.Driver.Get<ChestManager>().GetChestRewards(chest.Value)));

        // Stages 1 to 5 need 10 tickets each; a hard level is worth 10, doubled here.
        pass.SetPendingProgress(pass.CalculatePendingProgress(40, LevelType.Hard, eventMultiplier: 2));
        // The 10 * 2 = 20 tickets are just pending here: neither the stage nor the ticket count
        // has moved.
        Assert.Equal((0, 0, 20), (pass.UnlockedStage, pass.Tickets, pass.PendingProgress!.GetFinalAmount()));

        // A second win before the first was shown adds to it rather than replacing it.
        pass.SetPendingProgress(pass.CalculatePendingProgress(41, LevelType.Hard, eventMultiplier: 1));
        // Setting the second progress first applies the 20 tickets that were waiting, which opens
        // stages 1 and 2, and then leaves the new 10 pending. Consuming those opens stage 3 with
        // nothing over.
        Assert.Equal((2, 0, 10), (pass.UnlockedStage, pass.Tickets, pass.PendingProgress!.GetFinalAmount()));
        pass.ConsumePendingProgress();
        Assert.Equal((3, 0, false), (pass.UnlockedStage, pass.Tickets, pass.HasPendingProgress()));
        Assert.Equal(0.0f, pass.GetNextStageProgress());

        var coins = game[Coin];
        Assert.True(pass.ClaimFreeRewards(1).Claimed);
        Assert.Equal(coins + pass.Stages[1].FreeReward.Value, game[Coin]);
        Assert.False(pass.ClaimFreeRewards(1).Claimed);
        // 30 tickets reach stage 3, so stage 4 is still closed. Stage 1 is open, but its premium
        // reward needs the premium pass.
        Assert.False(pass.ClaimFreeRewards(4).Claimed);
        Assert.False(pass.ClaimPremiumRewards(1).Claimed);
        Assert.True(pass.CanPurchase());
        Assert.Single(pass.GetAvailablePackages());

        pass.DebugGivePremiumPass("Test");
        Assert.True(pass.IsPremium);
        // Granting premium also claims the premium reward of stage 0, which is why claiming it by
        // hand is refused below.
        Assert.Equal([0], pass.ClaimedPremiumRewards);
        Assert.True(game.Lives.IsLifeFull);
        Assert.Equal(FirstEnd, pass.GetPremiumEndDate());
        Assert.Empty(pass.GetAvailablePackages());
        // Stages 0 to 3 are open with two rewards each, 8 in all. One free reward was claimed
        // above and one premium reward came with the pass, which leaves 6.
        Assert.Equal((4 * 2) - 1 - 1, pass.GetUnclaimedRewardsCount());
        Assert.False(pass.ClaimPremiumRewards(0).Claimed);
        Assert.True(pass.ClaimPremiumRewards(1).Claimed);
        Assert.False(pass.ClaimPremiumRewards(1).Claimed);
    }

    /// <summary>
    /// Each row gives stage, tickets and bank coins before, the same three after, and whether
    /// anything changed. From stage 0, 35 tickets open three stages and leave 5. At stage 29, the
    /// last, every 10 tickets become 100 coins, so 25 give 200 and leave 5. From 4950 coins one
    /// step of 10 tickets reaches the ceiling of 5000 and the other 10 stay unspent; a full bank
    /// takes none.
    /// </summary>
    [Theory]
    [InlineData(0, 35, 0, 3, 5, 0, true)]
    [InlineData(29, 25, 0, 29, 5, 200, true)]
    [InlineData(29, 20, 4950, 29, 10, 5000, true)]
    [InlineData(29, 40, 5000, 29, 40, 5000, false)]
    [InlineData(28, 9, 0, 28, 9, 0, false)]
    public void Tickets_open_stages_and_past_the_last_fill_the_bank_up_to_its_ceiling(
        int stage, int tickets, int coins, int toStage, int toTickets, int toCoins, bool changed)
    {
        using var game = Rig();
        Assert.Equal(changed, Pass(game).ComputeConsumeTickets(ref stage, ref tickets, ref coins));
        Assert.Equal((toStage, toTickets, toCoins), (stage, tickets, coins));
    }

    [Fact]
    public void At_the_end_of_the_month_premium_lapses_and_the_free_rewards_and_the_bank_are_paid_once()
    {
        using var game = Rig();
        var pass = Pass(game);
        // Recording begins once the rig's first pass is running, so the list ends up with just the
        // start that Finish makes.
        var started = PlayerRig.Record<BattlePassStarted>();
        pass.DebugGivePremiumPass("Test");
        pass.SetPendingProgress(new(40, 1000, 1));
        pass.ConsumePendingProgress();
        // The bank's 3600 coins stand for 360 tickets at 100 coins per 10, so opening the stages
        // up to 29 took the other 640.
        Assert.Equal((29, 3600, 0), (pass.UnlockedStage, pass.BonusBankCoins, pass.Tickets));
        Assert.True(pass.ClaimPremiumRewards(1).Claimed);

        game.Away((FirstEnd - game.Host.Clock.UtcNow).TotalSeconds + 1);
        Assert.True(pass.HasEnded());
        Assert.Equal((false, 0), (pass.IsPremium, game[BattlePassPremium]));
        Assert.False(pass.ClaimPremiumRewards(2).Claimed);
        Assert.Null(pass.CalculatePendingProgress(50, LevelType.Normal, 1));

        // Read after the month has ended and before Finish, so the difference is exactly what
        // Finish pays: the bank and the free track. Any premium coins paid out here would break
        // the sum.
        var coins = game[Coin];
        Assert.True(pass.Finish());
        Assert.Equal(coins + 3600 + FreeCoins(game, pass), game[Coin]);
        Assert.Equal([false], started.Select(start => start.IsFirstStart));
        Assert.Equal(new DateTime(2027, 2, 28, 23, 59, 59, DateTimeKind.Utc), pass.EventEndDate);
        Assert.Equal((0, 0, 0), (pass.UnlockedStage, pass.BonusBankCoins, pass.ClaimedFreeRewards.Count));
        // The first call has already begun the February pass, which has not ended, so there is
        // nothing to finish.
        Assert.False(pass.Finish());
    }

    [Fact]
    public void A_kill_after_a_win_keeps_its_tickets_and_adds_them_once()
    {
        using var game = Rig();
        game.Exchange.PrepareInputData(new Dictionary<ResourceType, bool>());
        game.Exchange.ClearLevelResultData();
        var board = new BoardCompleteResult { Difficulty = LevelType.SuperHard, LevelNo = 40 };
        Broker.Publish(new LevelWon(false, board.LevelNo, board.Difficulty, board, LevelMode.Normal, false));
        var won = Pass(game).PendingProgress!.GetFinalAmount();
        Assert.Equal(15, won);
        // The pass and the level's results hold the same progress object, not two copies of the
        // amount.
        Assert.Same(Pass(game).PendingProgress, game.Exchange.LevelResultData?.GetProgress<BattlePassProgressData>());

        // Killed before the home screen has shown the tickets: the next start adds them.
        game.KillAndStart();
        // 15 tickets are one stage and 5 over, which Earned turns back into 15. The second kill
        // shows that the pending tickets were cleared from the save when they were added;
        // otherwise the sum would grow to 30.
        Assert.Equal((won, false), (Earned(Pass(game)), Pass(game).HasPendingProgress()));
        game.KillAndStart();
        Assert.Equal(won, Earned(Pass(game)));
        Assert.True(game.Driver.Get<IDataManager>().Load<BattlePassStorage>().IsUnlocked);
    }

    // The first five stages need 10 tickets each.
    private static int Earned(BattlePassManager pass) => (pass.UnlockedStage * 10) + pass.Tickets;

    [Fact]
    public void The_pass_stays_locked_below_its_level_and_opens_with_the_first_start_when_it_is_reached()
    {
        using var game = Rig(level: 20);
        var pass = Pass(game);
        var started = PlayerRig.Record<BattlePassStarted>();
        Assert.True(pass.IsReady());
        Assert.False(pass.IsActive());
        Assert.Null(pass.CalculatePendingProgress(20, LevelType.Normal, 1));

        game.Levels.SetActiveLevel(39);
        // The level is set directly and no win is published, so the test runs the check that
        // starts a pass itself.
        pass.StartAutoEventCheck();
        Assert.True(pass.IsActive());
        Assert.True(pass.ShouldShowTutorial());
        Assert.Equal([true], started.Select(start => start.IsFirstStart));
    }

    [Fact]
    public void A_pass_that_cannot_be_read_fails_its_start_and_the_game_runs_without_it()
    {
        using var game = Rig(broken: true);
        // The failure stays within this manager: its queries answer false instead of throwing, and
        // the inventory still gets ready.
        Assert.Equal(ManagerState.Failed, Pass(game).ManagerState);
        Assert.False(Pass(game).IsActive());
        Assert.False(Pass(game).IsDatePremium(FirstEnd));
        Assert.True(game.Inventory.IsReady());
    }

    /// <summary>
    /// Compares type and value, so the test does not rest on how ResourceData defines equality. Two
    /// nulls are equal, and a null differs from a resource.
    /// </summary>
    private static readonly IEqualityComparer<ResourceData> Same =
        EqualityComparer<ResourceData>.Create((a, b) => (a?.Type, a?.Value) == (b?.Type, b?.Value));

    private static PlayerRig Rig(int level = 40, bool broken = false) => new(level, builder =>
    {
        builder.RegisterDecorator<IFeatureFlagsManager>((_, _, flags) => new PassFlags(flags));
        if (broken)
        {
            // The factory throws when the collection is loaded, not when it is added, so the
            // failure falls in the pass's own start.
            AssetRegistry.Instance.Add<BattlePassCollection>(
                BattlePassManager.CollectionPath, () => throw new InvalidDataException("not a pass"));
        }
    });

    /// <summary>
    /// Looked up on each call, so a test that restarts the game asks again instead of holding a
    /// manager from before.
    /// </summary>
    private static BattlePassManager Pass(PlayerRig game) => game.Driver.Get<BattlePassManager>();

    // What the free track holds in coins, chests opened; only the first stage's premium reward is the pass itself.
    private static int FreeCoins(PlayerRig game, BattlePassManager pass)
    {
        var chests = game.Driver.Get<ChestManager>();
        // A chest's Value is the number that GetChestRewards looks it up by, not an amount, so
        // chests are opened before the coins are summed.
        return pass.Stages.Select(stage => stage.FreeReward)
            .SelectMany(reward => reward.Type.IsChestType() ? chests.GetChestRewards(reward.Value) : [reward])
            .Where(reward => reward.Type == Coin)
            .Sum(reward => reward.Value);
    }

    /// <summary>
    /// Answers true for the battle pass and hands every other feature to the real flags, so the
    /// tests do not depend on how that flag is set.
    /// </summary>
    private sealed class PassFlags(IFeatureFlagsManager flags) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => flags.ManagerState;

        public bool IsCore => true;

        public bool IsFeatureEnabled(FeatureFlag feature) => feature == FeatureFlag.BattlePass || flags.IsFeatureEnabled(feature);
    }
}
