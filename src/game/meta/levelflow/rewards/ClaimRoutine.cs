/*
 * Plays a reward claim as a series of awaited taps and animations on the view. Run shows the
 * overview when there is more to show than a single chest, then opens the chests in order. Both
 * stages end in Fly, which sends the items to their counters on the HUD. The inventory is changed
 * only through Submit, and _submitted keeps a gain from being booked twice when several items
 * share one token.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>A committed gain that is shown as a chest, and what comes out of it.</summary>
public sealed record ClaimedChest(InventoryTransactionToken Token, IReadOnlyList<ResourceData> Content);

/// <summary>
/// Takes the player through a claim tap by tap: everything at once first, then each chest. A gain is submitted when the
/// first of its items has landed.
/// </summary>
public sealed class ClaimRoutine(
    RewardClaimPopupView view, RewardClaimPopupData data, InventoryManager inventory, ChestManager chestManager)
{
    /// <summary>
    /// Used as a duration in seconds: 0.5 in the overview and for items without a target, half of
    /// that for an opened chest.
    /// </summary>
    private const float ChestScaleDownSpeed = 0.5f;
    private const float SubmitDelay = 0.2f;

    /// <summary>
    /// Looked up once, at construction, so the view should be in its scene by then; otherwise the
    /// search starts at the stage's root. Null means that no item has a counter to fly to.
    /// </summary>
    private readonly IRewardHud? _hud = (view.FindAbove<Scene>() ?? Stage.Root).Find<IRewardHud>();
    private readonly HashSet<InventoryTransactionToken> _submitted = [];
    /// <summary>
    /// Counts the taps over the whole claim; OnClaim receives 1 for the first.
    /// </summary>
    private int _step;

    public async Task Run(IReadOnlyList<ClaimedChest> chests, CancellationToken token)
    {
        view.LocksInput = true;
        try
        {
            // A lone chest needs no overview: one token and one chest gives 1 > 1, which is false.
            // One token without chests gives 1 > 0, and two tokens with one chest give 2 > 1, so
            // both show it.
            if (data.RewardItemTokens.Count > Math.Min(1, chests.Count))
            {
                await ClaimOverview(chests, token);
            }

            foreach (var chest in chests)
            {
                await ClaimChest(chest, token);
            }
        }
        finally
        {
            view.LocksInput = false;
        }
    }

    public void Submit(InventoryTransactionToken gain)
    {
        if (_submitted.Add(gain))
        {
            inventory.Submit(gain);
        }
    }

    private async Task ClaimOverview(IReadOnlyList<ClaimedChest> chests, CancellationToken token)
    {
        var gains = data.RewardItemTokens;
        var views = view.ShowOverview([.. gains.Select(gain => gain.Data.ResourceData)]);
        // Splits the gains: true holds those that belong to a chest, false the rest. Of three
        // gains with one chest, two fly now and the chest only shrinks away, unsubmitted, until
        // its own turn.
        var items = gains.Zip(views, (gain, node) => new Item(gain, gain.Data.ResourceData.Type, node))
            .ToLookup(item => chests.Any(chest => chest.Token == item.Gain));
        await WaitForTap(view.ConfirmButton, SoundEffects.PlaySfxCelebrationEpisodeCompleteChestClose, token);
        await Task.WhenAll(items[true].Select(chest => Vanish(chest.Node, ChestScaleDownSpeed, token)));
        await Fly([.. items[false]], token);
    }

    private async Task ClaimChest(ClaimedChest chest, CancellationToken token)
    {
        view.FadeScenery(true);
        // Without a prefab for this type there is no chest to open, so the opening tap is left out
        // and the content appears at once.
        var visual = chestManager.GetChestPrefab(chest.Token.Data.ResourceData.Type) is { } prefab
            ? await AddressableWrapper.InstantiateAssetAsync<ChestClaimAnimationItem>(prefab, view.ChestContainer, token)
            : null;
        List<Node> views;
        try
        {
            if (visual is not null)
            {
                visual.PopIn();
                await WaitForTap(view.OpenChestButton, SoundEffects.PlaySfxCelebrationEpisodeCompleteChestOpen, token);
                var opened = new Signal();
                visual.PlayOpenAnimation(opened.Set).Forget();
                await opened.WaitAsync(token);
            }

            views = view.ShowChestRewards(chest.Content);
            await WaitForTap(view.ConfirmButton, SoundEffects.PlaySfxCelebrationEpisodeCompleteChestClose, token);
            await (visual is null ? Task.CompletedTask : Vanish(visual, ChestScaleDownSpeed / 2, token));
        }
        finally
        {
            // Runs on cancellation too, so the chest instance is released however the steps above
            // end.
            AddressableWrapper.ReleaseInstance(visual);
        }

        // Each item carries the chest's token, so the first to land books the whole chest,
        // whatever its content lists.
        await Fly([.. views.Zip(chest.Content, (node, reward) => new Item(chest.Token, reward.Type, node))], token);
    }

    private async Task WaitForTap(PlainButton button, uint sound, CancellationToken token)
    {
        var tap = new Signal();
        button.Clicked += tap.Set;
        button.PopIn(delay: 0.25f);
        await tap.WaitAsync(token);
        button.Clicked -= tap.Set;
        button.Active = false;
        AudioManager.PlayFx(sound);
        // Guarded, so that an exception in the caller's callback does not break off the claim.
        Log.Guard(() => data.OnClaim?.Invoke(++_step));
    }

    private async Task Fly(IReadOnlyList<Item> items, CancellationToken token)
    {
        if (items.Count == 0)
        {
            return;
        }

        AudioManager.PlayFx(SoundEffects.PlaySfxUIClaimRewardEnd);
        view.FadeScenery(false);
        // IsShowHud only decides whether the HUD is brought up first; items still look for a
        // target on a HUD that was found when it is false.
        if (data.IsShowHud && _hud is not null)
        {
            await _hud.Show(token);
        }

        await Task.WhenAll(items.Select(item => Fly(item, token)));
    }

    private async Task Fly(Item item, CancellationToken token)
    {
        // Finishes a running entrance at once, so the flight starts from the item's final place
        // and size.
        item.Node.KillTweens(complete: true);
        if (_hud?.GetResourceTarget(item.Type) is not { } target)
        {
            // With nowhere to fly, the gain is booked before the item shrinks away.
            Submit(item.Gain);
            await Vanish(item.Node, ChestScaleDownSpeed, token);
            return;
        }

        var flight = new CourierFlyTweenData(
            item.Node.WorldCenter, target.Target.WorldCenter, item.Node, () => Land(item, target).Forget());
        await view.Service<FlyTweenManager>().FlyTween(flight, token);
    }

    private async Task Land(Item item, ResourceTarget target)
    {
        if (target.Target.IsAlive())
        {
            target.PlayHitAnimation();
            // Takes no token, so cancelling the claim after the landing does not keep the gain
            // from being submitted.
            await Wait.Seconds(SubmitDelay);
        }

        Submit(item.Gain);
    }

    private static Task Vanish(Node node, float seconds, CancellationToken token)
    {
        // Stops other tweens where they are, so that they do not fight the shrinking over the
        // scale.
        node.KillTweens();
        return node.ScaleTo(0, seconds).Eased(Ease.InBack).WaitAsync(token);
    }

    private sealed record Item(InventoryTransactionToken Gain, ResourceType Type, Node Node);
}
