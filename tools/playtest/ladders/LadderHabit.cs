using Kelbrine.Meta.Ladders.Invite;
using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Plays the ladders' popups as a player who never pays: claims the offer ladder's free step and closes it at a paid one,
/// claims the invite ladder's open step, and closes the invitations without sharing.
/// </summary>
internal sealed class LadderHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 4;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., var popup])
        {
            return false;
        }

        Node? button = popup switch
        {
            OfferLadderPopup offer => Choose(offer, driver.Get<OfferLadderManager>()),
            InviteLadderPopup invite => Choose(invite.View),
            InviteLadderInfoPopup info => info.View.CloseButton,
            InviteOnboardPopup onboard => onboard.View.CloseButton,
            InviteFriendsPopup friends => friends.View.CloseButton,
            _ => null,
        };
        if (popup is not (OfferLadderPopup or InviteLadderPopup or InviteLadderInfoPopup or InviteOnboardPopup or InviteFriendsPopup))
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);
        if (button is not null && !popup.IsDisposed && !KBRButton.IsInputLocked && Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }

        return true;
    }

    private static Node Choose(OfferLadderPopup popup, OfferLadderManager ladder) =>
        popup.View.VisibleLadderItems is [var current, ..] && current.Item is { Free: true } item && ladder.CanClaim(item)
            ? current.ClaimButton
            : popup.View.CloseButton;

    private static Node Choose(InviteLadderPopupView view) =>
        view.OrderedRewards.Select(view.GetItem).FirstOrDefault(item => item is { IsClaimableState: true })?.ClaimButton
        ?? (Node)view.CloseButtonNode;
}
