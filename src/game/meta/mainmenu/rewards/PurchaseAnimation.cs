/*
 * Answers each purchase animation request with whether the home screen has the focus, and animates
 * it if so. It locks the buttons, hides the popups, flies the coins one gain at a time and then
 * the boosters. The unsubmitted list records which gains still need submitting here, and the
 * finally block submits the rest, reports completion and brings the popups back.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Puts the popups aside and flies the rewards of a purchase to the HUD, if the home screen is in front.</summary>
public sealed class PurchaseAnimation(
    MainSceneController menu, RewardFlights flights, PopupManager popups, InventoryManager inventory) : IMenuFeature
{
    private const string LockId = "MainSceneController.DoSceneSpecificPurchaseAnimationRequest";

    public Task Activate(CancellationToken token)
    {
        Broker.Subscribe<SceneSpecificPurchaseAnimationRequest>(OnSceneSpecificPurchaseAnimationRequest).AddTo(menu);
        return Task.CompletedTask;
    }

    private void OnSceneSpecificPurchaseAnimationRequest(SceneSpecificPurchaseAnimationRequest request)
    {
        var isHome = menu.FocusedScreen == ScreenAnchor.MainMenuHome;
        // TrySetResult is false if the request was already answered, so the animation starts only
        // when this handler's own answer was yes.
        if (request.AnimationRequestAccepted.TrySetResult(isHome) && isHome)
        {
            DoSceneSpecificPurchaseAnimationRequest(request, menu.DestroyToken).Forget();
        }
    }

    private async Task DoSceneSpecificPurchaseAnimationRequest(
        SceneSpecificPurchaseAnimationRequest request, CancellationToken token)
    {
        using var buttons = KBRButton.IsInputLocked.Hold(LockId);
        // A copy, since gains are removed from it while request.Tokens is being enumerated.
        var unsubmitted = request.Tokens.ToList();
        try
        {
            await popups.HideAndPauseAllPopups();
            foreach (var coins in request.Tokens.Where(gain => gain.Data.ResourceData.Type == ResourceType.Coin))
            {
                // Removed before the flight, because PlayCoinReward submits the coins in its own
                // finally block; left in the list, they would be submitted twice.
                unsubmitted.Remove(coins);
                await flights.PlayCoinReward(coins, token);
            }

            await flights.FlyBoosters(
                from gain in request.Tokens
                let resource = gain.Data.ResourceData
                where resource.Type.AsBoosterIndex() >= 0
                select new BoosterFlight(resource.Type, () => Submit(gain), resource),
                token);
        }
        finally
        {
            // What has no picture to fly, and what was paid for and never took off.
            unsubmitted.ToList().ForEach(Submit);
            // Comes after the submissions, so whoever awaits the completion finds them made, even
            // if a flight failed or was cancelled.
            request.AnimationCompletionsSource.TrySetResult(true);
            popups.ShowAndResumeAllPopups();
        }

        void Submit(InventoryTransactionToken gain)
        {
            // Remove succeeds once for each gain, so a booster that lands after the finally block
            // has submitted it adds nothing more.
            if (unsubmitted.Remove(gain))
            {
                inventory.Submit(gain);
            }
        }
    }
}
