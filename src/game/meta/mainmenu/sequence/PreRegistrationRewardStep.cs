using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Thanks a player who registered before the release with a gift of coins.</summary>
public sealed class PreRegistrationRewardStep(PaymentManager payments, InventoryManager inventory, PopupManager popups)
    : ISceneVisibleStep
{
    public const int PreregistrationGoldReward = 3000;

    private const string Reason = EventIdConstants.PreregistrationRewardCollected;

    public SceneVisibleStage Stage => SceneVisibleStage.PreRegistrationReward;

    public async Task Run(MenuVisit visit, CancellationToken token)
    {
        if (payments.GetPreRegisterPackageStatus() != PreRegisterPackageStatus.Received)
        {
            return;
        }

        // Claimed together with the commit: a pending gain is applied at the next start, and must not be offered again then.
        var coins = inventory.Commit(new ResourceData(ResourceType.Coin, PreregistrationGoldReward), Reason);
        payments.SetPreRegisterPackageStatus(PreRegisterPackageStatus.Claimed);

        var isConfirmed = false;
        var claim = new RewardClaimPopupData(
            Localizer.Localize("popup.payment.preregistration.title"),
            Localizer.Localize("popup.payment.preregistration.description"),
            Localizer.Localize("popup.rewardClaim.button"),
            [coins],
            onConfirm: () => isConfirmed = true,
            isShowHud: true);
        popups.Queue(claim, token, position: QueuePosition.MoveToFrontOnInsertOnly);
        await Wait.Until(() => isConfirmed, token);
        AnalyticsManager.SendAction(Reason);
    }
}
