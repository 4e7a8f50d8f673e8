/*
 * Plays rewarded ads against a pretend network and checks when they pay, when they are refused and
 * how failed loads are repeated. Each test starts at a level that decides which placements are
 * open, and Watch carries an ad from its button to its closing.
 */
using Kelbrine.Config;
using Kelbrine.Device;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Ads;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;
using static Kelbrine.Meta.Ads.AdConfig;

namespace Kelbrine.App.Tests;

public sealed class AdTests : StreakTest
{
    [Fact]
    public void An_ad_closed_early_gives_nothing_and_a_whole_one_gives_moves_and_starts_the_cooldown()
    {
        using var driver = AtLevel(64);
        var ads = driver.Get<AdManager>();
        EnterSettledLevel(driver);
        driver.RunOutOfMoves();

        // Closed after one second, before the ad is over, so the player is still out of moves and
        // can watch again.
        Watch(driver, seconds: 1);
        Assert.Equal(GameState.OutOfMoves, driver.PlayedSession.State);

        Watch(driver, PretendAd.Seconds + 0.5);
        driver.UntilPlaying();
        Assert.Equal(2, driver.PlayedSession.MoveCount);
        Assert.False(ads.IsRewardedAdAvailable(AdPlacement.OutOfMoves));
        Assert.False(ads.ShowRewardedAd(AdPlacement.OutOfMoves));
        // Just over an hour away is enough to end the cooldown that the completed ad started.
        driver.Host.Away(TimeSpan.FromMinutes(61));
        Assert.True(ads.IsRewardedAdAvailable(AdPlacement.OutOfMoves));
    }

    [Fact]
    public void An_early_player_gets_a_life_for_an_ad_but_no_moves()
    {
        using var driver = AtLevel(10);
        // At level 10 the placement for moves is still closed, while the one for lives already
        // works.
        Assert.False(driver.Get<AdManager>().IsEnabled(AdPlacement.OutOfMoves));
        driver.SetBalance(ResourceType.Life, 0);
        driver.ShowPopup(new OutOfLivesPopupData("Test", showCoinHud: true, showLifeHud: false));
        Watch(driver, PretendAd.Seconds + 0.5);
        driver.Host.Advance(3);
        Assert.Equal(1, driver.Balance(ResourceType.Life));
    }

    [Fact]
    public void Failed_loads_are_tried_again_ever_more_slowly()
    {
        using var driver = AtLevel(10);
        var (ads, network, analytics) = (driver.Get<AdManager>(), driver.Get<LocalAds>(), RecordedAnalytics.Start());
        network.FailsToLoad = true;
        Assert.True(ads.ShowRewardedAd(AdPlacement.OutOfLives));
        driver.Host.Advance(0.5);
        driver.Host.Back();

        // At once, and after 2, 4 and 8 seconds more.
        driver.Host.Advance(20);
        // The tries fall at about 0, 2, 6 and 14 seconds, so 20 seconds hold four failures.
        Assert.Equal(4, analytics.Named("RewardedAds").Count(sent => sent["status"] == "loadFailed"));

        network.FailsToLoad = false;
        // If the wait doubles again to 16 seconds, the next try comes at about 30, which these 12
        // seconds just cover.
        driver.Host.Advance(12);
        Assert.True(ads.IsRewardedAdAvailable(AdPlacement.OutOfLives));
    }

    /// <summary>
    /// The time passed in decides the outcome: below PretendAd.Seconds the ad is closed early,
    /// above it the reward is earned.
    /// </summary>
    private static void Watch(GameDriver driver, double seconds)
    {
        driver.TapWhenReady("WatchAdButton");
        driver.Host.Advance(seconds);
        driver.Tap("CloseAdButton");
        driver.Host.Advance(0.5);
    }
}
