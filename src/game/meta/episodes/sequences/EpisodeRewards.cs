/*
 * Opens the reward popup in two variants: one for tokens the caller passes in, one for the tokens
 * the episode manager keeps for a new story. Both methods send their analytics event first and
 * then go through Open, varying the title, click event, show action and confirm step. A caller
 * waits twice: on the task until the popup is open, then on the returned signal until the player
 * confirms.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>Hands over the rewards for finishing an episode and for starting one.</summary>
public sealed class EpisodeRewards(EpisodeManager episodes, PopupManager popups)
{
    /// <summary>Completes when the popup is open. The signal is set when the player has confirmed.</summary>
    public Task<Signal> ClaimEpisodeRewards(IReadOnlyList<InventoryTransactionToken> tokens, CancellationToken token)
    {
        AnalyticsManager.SendAction(EventIdConstants.ShowStoryCompleteRewards);
        return Open(
            "level.reward.multiplier", tokens, EventIdConstants.ClickClaimStoryCompleteRewards, PopupShowActions.HideAll, null,
                token);
    }

    /// <inheritdoc cref="ClaimEpisodeRewards"/>
    public Task<Signal> ClaimNewStoryRewards(CancellationToken token)
    {
        AnalyticsManager.SendAction(EventIdConstants.ShowNewStoryReward);
        return Open(
            "popup.rewardClaim.title",
            episodes.NewStoryRewardTokens ?? [],
            EventIdConstants.ClickClaimNewStoryReward,
            PopupShowActions.CloseAll,
            episodes.ClearNewStoryRewardTokens,
            token);
    }

    private async Task<Signal> Open(
        string titleKey,
        IReadOnlyList<InventoryTransactionToken> tokens,
        string claimEvent,
        PopupShowActions showAction,
        Action? onConfirm,
        CancellationToken token)
    {
        var confirmed = new Signal();
        // Combined delegates run in order, so the new story tokens are already cleared when the
        // signal releases its waiter. With a null onConfirm the sum is just confirmed.Set.
        var data = new RewardClaimPopupData(
            Localizer.Localize(titleKey),
            Localizer.Localize("popup.rewardClaim.chestButton"),
            Localizer.Localize("popup.rewardClaim.button"),
            tokens,
            onClaim: step => AnalyticsManager.SendAction(claimEvent, EventAttributeConstants.StepNumber, step),
            onConfirm: onConfirm + confirmed.Set,
            isShowHud: true);
        await popups.Open(data, showAction, token);
        return confirmed;
    }
}
