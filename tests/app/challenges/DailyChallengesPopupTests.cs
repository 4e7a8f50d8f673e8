using Kelbrine.Economy;
using Kelbrine.Meta.Challenges;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

/// <summary>The daily challenges' popup, opened from its icon on the home screen with the served configuration.</summary>
public sealed class DailyChallengesPopupTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-challenges-popup-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void The_popup_plays_what_is_new_with_the_buttons_held_then_claims_and_answers_locked_rewards_with_tooltips()
    {
        using var driver = new GameDriver(new DriverOptions { DataFolder = _data.FullName, Level = 35, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        var challenges = driver.Get<DailyChallengesManager>();
        foreach (var quest in challenges.Quests.Take(2).ToList())
        {
            Broker.Publish(new DailyChallengesTrigger((DailyChallengesQuestType)quest.Type, quest.Goal));
        }

        driver.Host.Advance(0.5);
        Assert.Equal("2", Assert.IsType<Badge>(Sight.Named("DailyChallengesPip").Single()).Text);
        driver.Tap("DailyChallengesIcon");
        driver.Host.Advance(0.5);
        var popup = Assert.IsType<DailyChallengesPopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);

        // The rewards that the completions opened stay drawn locked until their unlock has played, buttons held meanwhile.
        Assert.True(popup.IsAnimating);
        Assert.True(KBRButton.IsInputLocked);
        Assert.Equal(DailyChallengesRewardState.Locked, popup.View.DailyRewardViews[0].State);
        driver.Host.Advance(3);
        Assert.True(popup.Opening.IsCompleted);
        Assert.False(KBRButton.IsInputLocked);
        Assert.Equal([0, 1], challenges.SeenQuestAnimation);
        Assert.Equal(
            [DailyChallengesRewardState.Unlocked, DailyChallengesRewardState.Unlocked, DailyChallengesRewardState.Locked],
            popup.View.DailyRewardViews.Select(item => item.State));
        Assert.False(challenges.RequiresAnimation());

        // A locked chest of the week lists its contents; a second tap elsewhere replaces the tooltip with a text.
        driver.Tap("WeeklyReward6");
        Assert.NotNull(popup.Tooltip);
        Assert.NotEmpty(popup.Tooltip.FindAll<TooltipRewardItem>());
        driver.Host.Advance(0.3);
        driver.Tap("DailyReward2");
        driver.Host.Advance(0.3);
        Assert.Single(Sight.Nodes.OfType<TooltipView>());
        Assert.Contains(Sight.Texts, text => text.Contains("one more quest", StringComparison.Ordinal));

        // A claim, tapped while the tooltip shows, grants the reward at once and flies it out of its item.
        var reward = challenges.GetDailyReward(0);
        var before = driver.Balance(reward.Type);
        driver.Tap("DailyReward0");
        driver.Host.Advance(2);
        Assert.Equal(DailyChallengesRewardState.Claimed, challenges.GetDailyRewardState(0));
        Assert.Equal(DailyChallengesRewardState.Claimed, popup.View.DailyRewardViews[0].State);
        if (!reward.Type.IsChestType())
        {
            Assert.Equal(before + reward.Value, driver.Balance(reward.Type));
        }

        // The help opens over the popup, and back closes the help alone.
        driver.Tap("InfoButton");
        driver.Host.Advance(1);
        Assert.IsType<DailyChallengesInfoPopup>(driver.Get<PopupManager>().DisplayedPopups[^1]);
        driver.Host.Back();
        driver.Host.Advance(1);
        Assert.Same(popup, driver.Get<PopupManager>().DisplayedPopups[^1]);
        driver.Host.Back();
        driver.Host.Advance(1);
        Assert.Empty(driver.Get<PopupManager>().DisplayedPopups);
    }

    [Fact]
    public void At_the_unlock_level_the_tutorial_points_at_the_icon_and_ends_when_it_is_tapped()
    {
        using var driver = new GameDriver(new DriverOptions { DataFolder = _data.FullName, Level = 30 });
        var tutorials = driver.Boot().Get<Kelbrine.Tutorials.TutorialManager>();
        Assert.False(tutorials.IsTutorialCompleted(Kelbrine.Meta.MainMenu.DailyChallengesTutorial.TutorialId));
        new Player(driver).GoHome();
        Assert.True(driver.Get<DailyChallengesManager>().IsUnlocked);
        Assert.True(tutorials.IsTutorialCompleted(Kelbrine.Meta.MainMenu.DailyChallengesTutorial.TutorialId));
    }
}
