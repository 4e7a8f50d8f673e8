/*
 * Runs the reward claim popup inside the booted game and checks that rewards reach the balances
 * once, however the claim goes. A test commits rewards, which yields tokens while the balance
 * stays as it was, shows them in a popup, taps its buttons by name and then reads balances,
 * callbacks, the input lock or sounds. The expected coin sums start from the 2000 that InMenu
 * gives.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;
using Kelbrine.UI;
using static Kelbrine.Economy.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class RewardClaimTests : LevelFlowTest
{
    [Fact]
    public void The_overview_and_each_chest_take_their_taps_and_everything_arrives_once()
    {
        using var driver = InMenu();
        var chests = driver.Get<ChestManager>();
        // Read before the commit, so the expected hammers are the starting balance plus what the
        // two chests hold.
        var hammers = driver.Balance(BoosterHammer) + InChests(BoosterHammer);
        var gains = driver.CommitRewards(
            new(ChestMilestonesBronze, 1), new(Coin, 50), new(Coin, 50), new(ChestMilestonesGold, 3));
        List<int> steps = [];
        driver.ShowPopup(new RewardClaimPopupData("Won", "Open", "Claim", gains.RewardItemTokens, steps.Add, () => steps.Add(0)));
        // Back must not settle the claim: the committed coins stay out of the balance, which is
        // still 2000.
        driver.Host.Back();
        Assert.Equal(2000, driver.Balance(Coin));

        foreach (var button in new[] { "ClaimButton", "OpenChestButton", "ClaimButton", "OpenChestButton", "ClaimButton" })
        {
            Hammer(driver, button);
        }

        UntilNoPopup(driver);
        // The five taps report steps 1 to 5, and the confirm callback adds its 0 last. Coins come
        // to 2000 + 50 + 50 = 2100, plus those in the chests.
        Assert.Equal([1, 2, 3, 4, 5, 0], steps);
        Assert.Equal((2100 + InChests(Coin), hammers), (driver.Balance(Coin), driver.Balance(BoosterHammer)));
        Assert.False(KBRButton.IsInputLocked);

        int InChests(ResourceType type) =>
            chests.GetChestRewards(1).Concat(chests.GetChestRewards(3)).Where(item => item.Type == type).Sum(item => item.Value);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0.3)]
    [InlineData(0.75)]
    [InlineData(2)]
    public void Closing_the_window_during_a_claim_loses_nothing_and_gives_nothing_twice(double secondsAfterTheTap)
    {
        // Both drivers share the folder, so the second one starts from what the first has saved.
        var folder = Directory.CreateTempSubdirectory("orvasta-").FullName;
        using (var driver = InMenu(folder: folder))
        {
            driver.ShowPopup(driver.CommitRewards(new ResourceData(Coin, 500)));
            // A negative value means no tap: the game ends with the popup still waiting, and the
            // 500 must be there at the next start all the same.
            if (secondsAfterTheTap >= 0)
            {
                driver.TapWhenReady("ClaimButton");
                driver.Host.Advance(secondsAfterTheTap);
            }
        }

        using (var driver = InMenu(folder: folder))
        {
            Assert.Equal(2500, driver.Balance(Coin));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_claim_that_is_covered_or_closed_by_another_popup_frees_the_buttons()
    {
        using var driver = InMenu();
        var claims = 0;
        driver.ShowPopup(driver.CommitRewards(new ResourceData(ChestMilestonesGold, 3)));
        driver.ShowPopup(new BoosterClaimPopupData("play", "play", "play", 2, () => claims++));
        Hammer(driver, "ClaimButton");
        driver.UntilPopup<RewardClaimPopup>();
        Assert.Equal((1, true), (claims, KBRButton.IsInputLocked.IsLocked));

        // The lock is still held at this point. Closing the popups must release it, or the tap on
        // PlayButton would not lead to PreLevelPopup.
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        driver.TapWhenReady("PlayButton");
        driver.UntilPopup<PreLevelPopup>();
    }

    [Theory]
    [InlineData(BattlePassGoldBank, 0)]
    [InlineData(BattlePassGoldBank, RewardClaimPopupView.ChestRewardSlots + 3)]
    [InlineData(Coin, 1)]
    public void A_claim_ends_without_a_target_or_a_chest_visual_and_with_too_many_items(ResourceType shownAsChest, int items)
    {
        using var driver = InMenu();
        var gain = driver.CommitRewards(new ResourceData(shownAsChest, 700)).RewardItemTokens[0];
        driver.ShowPopup(new FakeChestRewardClaimPopupData(
            "Bank", "Open", "Claim", gain, [.. Enumerable.Repeat(new ResourceData(BattlePassPremium, 1), items)]));
        // Coin has no chest to open, so its claim starts at ClaimButton. The bank's 700 is paid as
        // coins too, hence 2000 + 700 in all three cases.
        if (shownAsChest != Coin)
        {
            driver.TapWhenReady("OpenChestButton");
        }

        driver.TapWhenReady("ClaimButton");
        UntilNoPopup(driver);
        Assert.Equal((2700, false), (driver.Balance(Coin), KBRButton.IsInputLocked.IsLocked));
    }

    [Fact]
    public void A_claim_of_nothing_confirms_and_closes_by_itself()
    {
        using var driver = InMenu();
        List<string> calls = [];
        driver.ShowPopup(new RewardClaimPopupData("", null, "", [], null, () => calls.Add("confirm"), () => calls.Add("appear")));
        UntilNoPopup(driver);
        // No button is tapped here: without tokens the popup runs confirm before appear and leaves
        // by itself.
        Assert.Equal(["confirm", "appear"], calls);
        Assert.Null(Stage.Root.Find<RewardClaimPopupView>());
    }

    [Fact]
    public void The_shimmer_ends_with_the_popup_and_the_music_steps_back_only_while_it_is_shown()
    {
        var sounds = new SoundLog();
        using var driver = InMenu(sounds.Register);
        driver.ShowPopup(driver.CommitRewards(new ResourceData(Coin, 500)));
        driver.UntilPopup<RewardClaimPopup>();
        // The last state in the log is the one in force, so only that one is compared.
        Assert.Equal(
            (1, "state_menu=other"), (sounds.Posted.Count(name => name == "PlaySfxCelebrationEpisodeCompleteChestLoop"), sounds.States[^1]));

        driver.TapWhenReady("ClaimButton");
        UntilNoPopup(driver);
        Assert.Equal(
            (1, "state_menu=main"), (sounds.Posted.Count(name => name == "StopSfxCelebrationEpisodeCompleteChestLoop"), sounds.States[^1]));
    }
}
