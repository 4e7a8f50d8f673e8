/*
 * Follows the way into a level: choosing and buying boosters, spending a life, and getting lives
 * back by coins, by waiting or by an ad. Tests set balances on the driver, tap through the popups
 * and compare what is left, so each price and each life can be counted. Those about running out of
 * lives start from a failed level with none left. The ad test replaces the ad service with one
 * whose events it raises by hand.
 */
using Autofac;
using Kelbrine.Economy;
using Kelbrine.Meta.Ads;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.UI;
using static Kelbrine.Economy.ResourceType;
using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.App.Tests;

public sealed class LevelStartTests : LevelFlowTest
{
    [Fact]
    public void A_missing_booster_is_bought_once_and_the_chosen_ones_are_spent_with_the_life()
    {
        using var driver = InMenu();
        driver.UnlockPreLevelBoosters();
        // With none in stock, a tap on the booster leads to its purchase instead of choosing it.
        driver.SetBalance(PreLevelLineBreaker, 0);
        driver.Tap("PlayButton");
        var popup = driver.UntilPopup<PreLevelPopup>();
        driver.Tap("PreLevelLineBreakerButton");
        driver.UntilPopup<BuyTwoPanelPopup>();
        Hammer(driver, "BuyButton");
        // The same popup must come back after the purchase, so choices made in it are not lost.
        Assert.Same(popup, driver.UntilPopup<PreLevelPopup>());
        Assert.Equal((1100, 3), (driver.Balance(Coin), driver.Balance(PreLevelLineBreaker)));

        // The colour bomb is tapped twice, chosen and then dropped, so its 3 stay unspent. The
        // line breaker needs no tap: buying it also chose it, and one of its 3 is spent.
        driver.Play("tap PreLevelBombButton\ntap PreLevelColorBombButton\ntap PreLevelColorBombButton");
        Hammer(driver, "PlayButton");
        driver.UntilPlaying();
        Assert.Equal([4, 2, 2, 3], new[] { Life, PreLevelLineBreaker, PreLevelBomb, PreLevelColorBomb }.Select(driver.Balance));
    }

    [Fact]
    public void A_toggle_is_locked_then_follows_an_unlimited_period_and_one_coin_short_leads_to_the_shop_and_back()
    {
        using var driver = InMenu();
        driver.Tap("PlayButton");
        driver.TapWhenReady("PreLevelBombLockedButton");
        driver.Until(() => Sight.Texts.Any(text => text.StartsWith("Unlocks at level")), "the note");
        driver.Host.Back();
        UntilNoPopup(driver);

        driver.UnlockPreLevelBoosters();
        driver.SetBalance(UnlimitedPreLevelBomb, 60);
        driver.Tap("PlayButton");
        var toggle = driver.UntilPopup<PreLevelPopup>().View.SIPurchasables[1];
        // Being away for 90 outlasts the unlimited period of 60, so the toggle must fall back to
        // unpressed by itself.
        driver.Play("tap PreLevelBombButton\nuntil Your Dynamite is free for now!\naway 90\nwait 2");
        Assert.Equal(SIToogleButton.ViewState.Unpressed, toggle.MyState);

        driver.SetBalance(PreLevelBomb, 0);
        // The coins must not quite cover the price, so the buy button leads to the shop. Going
        // back finds the purchase still open, with nothing paid and nothing given.
        driver.SetBalance(Coin, 1499);
        driver.Tap("PreLevelBombButton");
        driver.TapWhenReady("BuyButton");
        driver.UntilPopup<ShopPopup>();
        driver.Play("wait 1\nback");
        driver.UntilPopup<BuyTwoPanelPopup>();
        Assert.Equal((1499, 0), (driver.Balance(Coin), driver.Balance(PreLevelBomb)));
        Assert.Contains(Sight.Named("CoinCounter"), Sight.IsReachable);
    }

    [Fact]
    public void Without_lives_the_level_waits_for_a_refill_that_is_paid_once()
    {
        using var driver = InMenu();
        driver.SetBalance(Life, 0);
        driver.Tap("PlayButton");
        driver.UntilPopup<PreLevelPopup>();
        // The first tap opened the popup before the level; this one tries to start it and is
        // stopped for want of a life.
        driver.Tap("PlayButton");
        driver.UntilPopup<OutOfLivesPopup>();
        Assert.Contains(Sight.Named("CoinCounter"), Sight.IsReachable);
        Hammer(driver, "RefillButton");
        driver.UntilPopup<PreLevelPopup>();
        // Three taps pay for one refill: 2000 - 900 leaves 1100 coins, with all five lives back.
        Assert.Equal((1100, 5), (driver.Balance(Coin), driver.Balance(Life)));
        Assert.DoesNotContain(Sight.Named("CoinCounter"), Sight.IsReachable);
    }

    [Fact]
    public void A_refill_that_cannot_be_paid_opens_the_shop_and_back_leads_popup_by_popup_to_the_fail()
    {
        using var driver = OutOfLivesInLevel();
        // One coin below the 900 that a refill costs.
        driver.SetBalance(Coin, 899);
        driver.TapWhenReady("RefillButton");
        driver.UntilPopup<ShopPopup>();
        // Each step back closes one popup: the shop gives way to the lives popup, and that to the
        // fail popup.
        driver.Play("wait 1\nback");
        driver.UntilPopup<OutOfLivesPopup>();
        driver.Play("wait 1\nback");
        driver.UntilPopup<FailPopup>();
        Assert.Equal((899, 0), (driver.Balance(Coin), driver.Balance(Life)));
    }

    [Fact]
    public void Lives_that_came_back_by_themselves_cost_nothing()
    {
        using var driver = OutOfLivesInLevel();
        // The time for one life is read from the manager, so the test follows whatever length is
        // set there.
        var oneLife = TimeSpan.FromSeconds(driver.Get<LifeManager>().LifeDuration);
        driver.Host.Away(oneLife);
        driver.Host.Advance(2);
        Assert.Equal(1, driver.Balance(Life));

        // Four more lives make five, which the popup shows as full. The refill button then costs
        // nothing, and the restart takes one: 2000 coins and 4 lives remain.
        driver.Host.Away(oneLife * 4);
        driver.Until("Full");
        driver.TapWhenReady("RefillButton");
        driver.TapWhenReady("RestartButton");
        driver.UntilPlaying();
        Assert.Equal((2000, 4), (driver.Balance(Coin), driver.Balance(Life)));
    }

    [Theory]
    [InlineData("reward close")]
    [InlineData("close reward")]
    public void An_ad_gives_one_life_also_after_one_that_was_closed_unpaid(string events)
    {
        var ads = new ScriptedAds();
        using var driver = OutOfLivesInLevel(builder => builder.RegisterInstance(ads).As<IAdManager>());
        driver.Tap("WatchAdButton");
        // The first ad is closed with no reward, which must give nothing and still let a second ad
        // be watched.
        ads.Raise("close");
        driver.Tap("WatchAdButton");
        foreach (var happening in events.Split(' '))
        {
            // Checked before each event, so the life may come only once both have arrived, in
            // either order. A reward on its own, or a close on its own, must leave the balance at
            // 0.
            Assert.Equal(0, driver.Balance(Life));
            ads.Raise(happening);
            driver.Host.Advance(3);
        }

        driver.UntilPopup<FailPopup>();
        // One life, not two, and the lock on the buttons must be released, or the player could tap
        // nothing after the ad.
        Assert.Equal((1, false), (driver.Balance(Life), KBRButton.IsInputLocked.IsLocked));
    }

    /// <summary>
    /// The lives are emptied before the level is failed, so the restart finds none and opens the
    /// lives popup.
    /// </summary>
    private static GameDriver OutOfLivesInLevel(Action<ContainerBuilder>? register = null)
    {
        var driver = InLevel(register);
        driver.SetBalance(Life, 0);
        driver.PlayedSession.CheatFail();
        driver.TapWhenReady("RestartButton");
        driver.UntilPopup<OutOfLivesPopup>();
        return driver;
    }

    /// <summary>
    /// An ad service that is always enabled and available but ends no ad by itself: the test
    /// decides when the reward and the close arrive.
    /// </summary>
    private sealed class ScriptedAds : IAdManager
    {
        public event Action? OnRewardedAdAvailable;
        public event Action? OnRewardedAdUnavailable;
        public event Action? OnRewardedAdRewardReceived;
        public event Action? OnRewardedAdClosed;
        public event Action? OnRewardedAdFailedToDisplay;

        public bool IsEnabled(AdPlacement placement) => true;

        public bool IsRewardedAdAvailable(AdPlacement placement) => true;

        public bool ShowRewardedAd(AdPlacement placement)
        {
            // Showing an ad uses it up, so it is reported as unavailable until a close makes the
            // next one available.
            OnRewardedAdUnavailable?.Invoke();
            return true;
        }

        /// <summary>
        /// A status sent during the test fails it, with the status as the message.
        /// </summary>
        public void SendRewardedAdEvent(string status) => Assert.Fail(status);

        /// <summary>
        /// A close calls the closed handlers first and then the available ones, as one combined
        /// delegate. With no handlers attached the result is null and nothing is called.
        /// </summary>
        public void Raise(string happening)
        {
            (happening switch
            {
                "reward" => OnRewardedAdRewardReceived,
                "close" => OnRewardedAdClosed + OnRewardedAdAvailable,
                _ => OnRewardedAdFailedToDisplay,
            })?.Invoke();
        }
    }
}
