/*
 * Builds the gallery pages of the two ladders, each a recipe that brings a booted game into one
 * state to be pictured. Page gives every recipe the same start at home with the popups closed,
 * then runs its reach action and sets how long the picture waits. OpenOffer and OpenInvite hand
 * back the popup once it is up and some time has passed, so recipes that act inside a popup go
 * through them first.
 */
using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The offer ladder and the invite ladder: their icons on the home screen, their popups and the invitations.</summary>
internal sealed class LadderPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("home", _ => { }, settleSeconds: 3),
        Page("offer", driver => OpenOffer(driver)),
        Page("offer-paid", driver =>
        {
            // The claim goes straight to the manager before the popup opens, so the page shows the
            // ladder as the claim leaves it, without a tap or its animation.
            var ladder = driver.Get<OfferLadderManager>();
            ladder.ClaimFree(ladder.CurrentItem);
            OpenOffer(driver);
        }),
        Page("offer-last-steps", driver =>
        {
            // The 4 is fixed while the number of steps comes from the ladder's data, so a ladder
            // of another length may need another number here.
            driver.Get<OfferLadderManager>().UpdateCurrentLevel(4);
            OpenOffer(driver);
        }),
        Page("offer-chest", driver =>
        {
            var popup = OpenOffer(driver);
            // Item 0 is the current step, as LadderHabit also takes it, so this needs a second
            // visible item and opens that one's tooltip.
            driver.Host.Tap(popup.View.VisibleLadderItems[1].TooltipButton);
        }),
        Page("offer-claim", driver =>
        {
            var popup = OpenOffer(driver);
            driver.Host.Tap(popup.View.VisibleLadderItems[0].ClaimButton);
            // With only 0.35 seconds after the tap and no settling, the picture catches the claim
            // under way; the default would let another second pass.
            driver.Host.Advance(0.35);
        }, settleSeconds: 0),
        Page("invite", driver => OpenInvite(driver, friends: 2)),
        Page("invite-none", driver => OpenInvite(driver, friends: 0)),
        Page("invite-step", driver =>
        {
            var popup = OpenInvite(driver, friends: 2);
            // The index counts from zero, so this is the third reward in order, and it must have
            // an item in the view.
            var step = popup.View.OrderedRewards[2];
            popup.ItemPressed(step, popup.View.GetItem(step)!);
        }),
        Page("invite-info", driver => driver.ShowPopup(new InviteLadderInfoPopupData())),
        Page("invite-onboard", driver => driver.ShowPopup(new InviteOnboardPopupData())),
        Page("invite-friends", driver => driver.ShowPopup(new InviteFriendsPopupData())),
    ];

    private static OfferLadderPopup OpenOffer(GameDriver driver)
    {
        driver.ShowPopup(new OfferLadderPopupData());
        var popup = driver.UntilPopup<OfferLadderPopup>();
        driver.Host.Advance(0.5);
        return popup;
    }

    private static InviteLadderPopup OpenInvite(GameDriver driver, int friends)
    {
        // The count is set before the popup is shown, so that the popup opens with it.
        driver.Get<InviteLadderManager>().SetClaimedInvitations(friends);
        driver.ShowPopup(new InviteLadderPopupData());
        var popup = driver.UntilPopup<InviteLadderPopup>();
        driver.Host.Advance(2);
        return popup;
    }

    private static GalleryPage Page(string name, Action<GameDriver> reach, double settleSeconds = 1)
    {
        var page = GalleryPage.InGame(
            $"ladders/{name}",
            driver =>
            {
                driver.Boot().SkipWelcomes();
                driver.Get<InviteOnboardManager>().SetPresented();
                new Player(driver).GoHome();
                // Closes whatever the way home has opened, so that reach starts from a bare home
                // screen.
                driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
                reach(driver);
            },
            new DriverOptions { Level = 30, SkipsTutorials = true });
        page.SettleSeconds = settleSeconds;
        return page;
    }
}
