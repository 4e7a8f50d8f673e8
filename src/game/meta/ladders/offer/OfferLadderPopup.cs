/*
 * Lets the player take the ladder's current step and plays the result. A free step is granted and
 * the level raised by the manager at once; a paid one goes to the store, and the popup continues
 * only when OfferLadderPurchaseSuccess arrives. Both ways meet in MoveLadderAfterClaim, which
 * animates a change the manager records by itself, so progress does not depend on the popup
 * staying open. Messages about a forced change, a new ladder or the end of this one close it.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Offer;

/// <summary>The offer ladder popup; it reads everything it shows from the ladder's manager.</summary>
public sealed class OfferLadderPopupData() : PopupData("OfferLadderPopup", showDarkinator: false);

/// <summary>
/// Shows the next steps of the running ladder and its countdown. The current free step is claimed and the current paid
/// step bought from here; after each, the rewards fly out and the ladder moves one step on, and after the last step the
/// popup says so and closes. A step's info button shows what its chest holds.
/// </summary>
public sealed class OfferLadderPopup(
    OfferLadderManager offerLadderManager, TooltipManager tooltipManager, ChestManager chestManager, TextTweenManager textTweenManager)
    : Popup<OfferLadderPopupView, OfferLadderPopupData>
{
    public const string ClaimOfferText = "offerLadder.popup.claimOffer";
    public const string ClaimRewardText = "offerLadder.popup.claimReward";
    public const string LadderCompletedText = "offerLadder.popup.completed";
    public const string ClaimLock = "OfferLadderPopup.Claim";

    private CancellationToken _cancellationToken;
    /// <summary>
    /// One purchase shared by two readers: Purchase starts it by reading Value, and
    /// ClaimPurchasedItem awaits the same task for its rewards without buying again. Null until a
    /// paid step has been bought from this popup.
    /// </summary>
    private Lazy<Task<List<ResourceData>>>? _purchaseTask;
    private TooltipView? _tooltip;

    public override async Task Initialize(OfferLadderPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        _cancellationToken = cancellationToken;
        view.OnClaimButtonPressed += ClaimButtonPressed;
        view.OnCloseButtonPressed += CloseButtonPressed;
        // These subscriptions end with the popup's dispose token, while the two view events above
        // have to be removed by hand in Dispose.
        Broker.Subscribe<OfferLadderPurchaseSuccess>(OnPurchaseSucceeded).AddTo(DisposeToken);
        Broker.Subscribe<OfferLadderForceUpdate>(OnForceUpdate).AddTo(DisposeToken);
        Broker.Subscribe<OfferLadderShowTooltip>(ShowTooltip).AddTo(DisposeToken);
        Broker.Subscribe<OfferLadderUpdated>(OnLadderUpdated).AddTo(DisposeToken);
        SetupView();
    }

    public override void GoBack()
    {
        base.GoBack();
        Close();
    }

    public override void Dispose()
    {
        base.Dispose();
        View.OnClaimButtonPressed -= ClaimButtonPressed;
        View.OnCloseButtonPressed -= CloseButtonPressed;
        DisposeTooltip();
    }

    /// <summary>Only the current step answers; any other says which step comes first.</summary>
    public void ClaimButtonPressed(OfferLadderItemData item)
    {
        // CanClaim compares references, so the item must be the very object in the manager's list,
        // not an equal copy.
        if (!offerLadderManager.CanClaim(item))
        {
            // Finished is tested first because CurrentItem would index past the end of the list.
            // With free, paid at level 0, pressing the paid step shows the text for claiming a
            // reward.
            var currentIsFree = !offerLadderManager.Finished && offerLadderManager.CurrentItem.Free;
            ShowTextTween(currentIsFree ? ClaimRewardText : ClaimOfferText).Forget();
        }
        else if (item.Free)
        {
            ClaimFree(item);
        }
        else
        {
            Purchase(item).Forget();
        }
    }

    public void CloseButtonPressed() => Close();

    protected override async Task OnDisappear(bool isImmediate)
    {
        await base.OnDisappear(isImmediate);
        DisposeTooltip();
    }

    private void SetupView()
    {
        View.CreateInitialItems(offerLadderManager.CurrentLevel, offerLadderManager.Items, _cancellationToken);
        View.SetupCurrentItemCallbacks();
        View.SetTimer(offerLadderManager.EndTime);
    }

    private void ClaimFree(OfferLadderItemData item)
    {
        // The rewards are granted and the new level saved before any animation starts; the list
        // made here serves only to show them.
        var rewards = offerLadderManager.ClaimFree(item).Select(token => token.Data.ResourceData).ToList();
        MoveLadderAfterClaim(rewards).Forget();
    }

    private async Task Purchase(OfferLadderItemData item)
    {
        // Keeps buttons locked until the store call ends, and releases them also when it throws,
        // as it does while another purchase is running.
        using var hold = KBRButton.IsInputLocked.Hold(ClaimLock);
        _purchaseTask = new Lazy<Task<List<ResourceData>>>(() => CreatePurchaseTask(item));
        await _purchaseTask.Value;
    }

    private async Task<List<ResourceData>> CreatePurchaseTask(OfferLadderItemData item)
    {
        await offerLadderManager.PurchaseItem(item);
        // Grants nothing: this is a separate list for the animation, so it can change without
        // touching the step's own rewards.
        return [.. item.CompleteRewards];
    }

    private void OnPurchaseSucceeded(OfferLadderPurchaseSuccess message) => ClaimPurchasedItem().Forget();

    private async Task ClaimPurchasedItem()
    {
        List<ResourceData> rewards = [];
        // An order can be delivered without a purchase begun here; the ladder then moves on with
        // an empty reward list.
        if (_purchaseTask is { } purchase)
        {
            rewards = await purchase.Value;
        }

        // The loading popup and then the success popup must be gone before the rewards fly, or
        // they would cover the animation.
        await Wait.While(() => PopupManager.GetPopup<LoadingPopup>() is not null, _cancellationToken);
        await Wait.While(() => PopupManager.GetPopup<PurchaseSuccessPopup>() is not null, _cancellationToken);
        await MoveLadderAfterClaim(rewards);
    }

    private async Task MoveLadderAfterClaim(List<ResourceData> rewards)
    {
        using var hold = KBRButton.IsInputLocked.Hold(ClaimLock);
        try
        {
            await View.ShowClaimAnimation(rewards);
            // Read after the claim animation, not before: for a paid step the manager raises the
            // level only after announcing the success. A free step taken at level 2 has already
            // made it 3, and the rail moves to 3.
            var level = offerLadderManager.CurrentLevel;
            await Wait.Seconds(View.DelayBeforeMovingLadder, _cancellationToken);
            await View.MoveLadderItems(offerLadderManager.Items, level, _cancellationToken);
            await View.WaitForMoveAnimation(_cancellationToken);
            if (offerLadderManager.Finished)
            {
                // Tells the home-screen icon to refresh before the closing text plays.
                Broker.Publish(new OfferLadderFinished());
                await ShowTextTween(LadderCompletedText);
                await Wait.Seconds(0.4, _cancellationToken);
                Close();
            }
            else
            {
                await View.UpdateFirstItem(_cancellationToken);
                await Wait.Seconds(0.7, _cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            // The popup closed meanwhile; the rewards are in the inventory already.
        }
    }

    private Task ShowTextTween(string key) => textTweenManager.ShowText(
        Localizer.Localize(key), View.LockedItemMessagePosition, Vector2.Zero, overrideSorting: false, sortingOrder: 100, desiredWidth: 380);

    /// <summary>
    /// A forced change may have altered the level or the end date beneath the steps on show, so the
    /// popup closes instead of redrawing them.
    /// </summary>
    private void OnForceUpdate(OfferLadderForceUpdate message) => Close();

    // The rail shows the ladder that was running when the popup opened: once its time is up, or another has begun, its
    // steps can no longer be taken. The last step taken from here finishes the ladder too, and that the popup plays out
    // to its end before it closes itself.
    private void OnLadderUpdated(OfferLadderUpdated message)
    {
        if (message.CreatedNew || (!offerLadderManager.IsAvailable() && !offerLadderManager.Finished))
        {
            Close();
        }
    }

    private void ShowTooltip(OfferLadderShowTooltip message)
    {
        // Picks the first chest; a step without one shows no tooltip. The index serves both lists,
        // which share their order: for coins, chest it is 1, and slot 1 is the one pointed at. The
        // check below covers a step with more rewards than slots.
        var chestIndex = message.Rewards.FindIndex(reward => reward.Type.IsChestType());
        if (chestIndex < 0)
        {
            return;
        }

        var contents = chestManager.GetChestRewards(message.Rewards[chestIndex].Value).ToList();
        if (contents.Count == 0 || chestIndex >= message.SlotTransforms.Count)
        {
            return;
        }

        ShowTooltipAsync(message.WorldPosition, contents, message.SlotTransforms[chestIndex], message.RewardsParent).Forget();
    }

    private Task ShowTooltipAsync(Vector2 worldPosition, List<ResourceData> contents, Node chest, Node rewardsParent)
    {
        // Releases the previous tooltip first, as the field can hold only one.
        DisposeTooltip();
        _tooltip = tooltipManager.CreateTooltip(View, worldPosition, View.CanvasTransform, autoRelease: true);
        SetTooltipOffset(rewardsParent, chest);
        _tooltip.SetRewards(contents);
        return Task.CompletedTask;
    }

    private void SetTooltipOffset(Node rewardsParent, Node chest)
    {
        if (_tooltip is null)
        {
            return;
        }

        // Moves the tooltip clear of the chest by half its scaled height plus a margin: a chest
        // 100 high at scale 0.8 gives 40, so a top offset of 10 makes 50. The sign follows the
        // side the tooltip points to.
        var half = chest.Size.Y * chest.Scale.Y / 2;
        _tooltip.Position += new Vector2(0, _tooltip.PointsUp ? half + View.TooltipTopOffset : -(half + View.TooltipBotOffset));
        // Only the sideways distance counts: a chest at 340 in a holder at 300 shifts the tooltip
        // by 40.
        var shift = chest.WorldPosition - rewardsParent.WorldPosition;
        _tooltip.WorldPosition += new Vector2(shift.X, 0);
    }

    private void DisposeTooltip()
    {
        if (_tooltip.IsAlive())
        {
            tooltipManager.ReleaseTooltip(_tooltip);
        }

        // Cleared so that repeated calls do no harm: closing, disposing and opening another
        // tooltip all come through here.
        _tooltip = null;
    }
}
