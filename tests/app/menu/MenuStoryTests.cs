/*
 * Checks how the menu handles episodes, the story popup and the early registration gift, depending
 * on the state in which the player arrives. Each test passes MenuRig a callback that prepares this
 * state, because the menu decides on arrival what to open by itself. The test then plays or waits
 * and reads the popups, the focused screen or the balance.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class MenuStoryTests
{
    [Fact]
    public void Only_a_finished_episode_is_replayed_from_the_list_and_back_returns_to_it()
    {
        using var rig = new MenuRig(arriving =>
        {
            var episodes = arriving.Driver.Get<EpisodeManager>();
            // Making the second episode current leaves the first one finished, so Episode1 can be
            // replayed and Episode2 cannot. The tap on Episode2 must therefore add nothing to
            // previews.
            episodes.SetEpisode(episodes.GetEpisodeDatas()[1]);
        }).AtRest();
        List<int> previews = [];
        using var listening = Broker.Subscribe<EpisodePreviewStart>(start => previews.Add(start.EpisodeData.Order));

        rig.Driver.Play("tap EpisodesButton\nwait 1\ntap Episode2\nwait 1\ntap Episode1\nuntil PreviewCloseButton\nwait 1\nback");
        rig.Driver.Play("until Episode1\nwait 2");

        Assert.Equal([1], previews);
        Assert.Equal(ScreenAnchor.MainMenuEpisodeMorivs, rig.Menu.FocusedScreen);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_story_opens_by_itself_only_when_the_new_star_exactly_pays_for_a_task(int starsHeld, bool opens)
    {
        using var rig = new MenuRig(
            arriving =>
            {
                // Adding the difference sets the balance to starsHeld whatever it was. The win's
                // star then makes 0 into 1, which opens the story, or 1 into 2, which does not.
                arriving.Inventory.ProcessAtomic(new ResourceData(ResourceType.Star, starsHeld - arriving.Stars), "Test");
                MenuRig.Win(arriving);
            },
            level: 5).AtRest();

        rig.Host.Advance(1);

        Assert.Equal(opens, rig.Popups.GetPopup<StoryPopup>() is not null);
    }

    [Fact]
    public void The_gift_for_registering_early_counts_as_claimed_before_its_popup_is_answered()
    {
        using var rig = new MenuRig(
            arriving => arriving.Driver.Get<PaymentManager>().SetPreRegisterPackageStatus(PreRegisterPackageStatus.Received));
        // The balance is read before the popup appears, so the final comparison covers the whole
        // gift and would also show it being paid twice.
        var coins = rig.Coins;

        rig.Driver.Play("until RewardClaimPopupView\nwait 3");
        Assert.Equal(PreRegisterPackageStatus.Claimed, rig.Driver.Get<PaymentManager>().GetPreRegisterPackageStatus());

        rig.Driver.Tap("Claim");
        rig.AtRest().Host.Advance(2);
        Assert.Equal(coins + PreRegistrationRewardStep.PreregistrationGoldReward, rig.Coins);
    }
}
