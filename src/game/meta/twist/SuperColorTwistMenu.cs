/*
 * Connects the twist to the main menu at three points. Activate adds the icon once the twist is
 * unlocked, Queue offers the welcome popup until it has been seen, and Play shows a newly counted
 * win after a level. When that win is the tenth, Play goes on to fly a copy of the icon to the
 * HUD's position and open a claim popup, holding the reward run until the player confirms. The
 * manager's pending flags decide which of this happens, and Play clears them as it goes.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Twist;

/// <summary>The twist in the main menu: its icon, its welcome, and the show for a counted win.</summary>
public sealed class SuperColorTwistMenu(
    MainSceneController menu, SuperColorTwistManager twist, PopupManager popups, FlyTweenManager flyTweens)
    : IMenuFeature, ILevelRewardStep, IEventPopupStep
{
    /// <summary>
    /// Stays null when Activate finds the twist locked, and Play then returns without a show.
    /// </summary>
    private SuperColorTwistMainMenuController? _icon;

    int ILevelRewardStep.Priority => 40;

    int IEventPopupStep.Priority => 90;

    // The dry run asks the twist last, after the invitations.
    int IEventPopupStep.DryRunPriority => 180;

    public bool ShouldGiveSuperColorTwistReward() => twist.IsUnlocked() && twist.IsPendingRewardAnim;

    public bool WillClaimSuperColorTwist() => twist.IsUnlocked() && twist.IsPendingClaimAnim;

    public Task Activate(CancellationToken token)
    {
        if (twist.IsUnlocked())
        {
            _icon = menu.MainHudController.Icons.Add(new SuperColorTwistMainMenuController(twist, popups), HomeIconSide.Left, 1);
        }

        return Task.CompletedTask;
    }

    public bool IsMandatory(LevelResultData? result) => WillClaimSuperColorTwist();

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (_icon is null || !ShouldGiveSuperColorTwistReward())
        {
            return;
        }

        // The sequence gives the twist's show the events' closing wait, also when the claim below has been awaited.
        twist.IsPendingRewardAnim = false;
        // Started but not awaited here, so an ordinary win lets the run carry on beside it, while
        // the tenth win waits for it below before the icon flies.
        var animation = _icon.PlayRewardAnimation(twist.GetCurrentWins(), token);
        run.PlayAlongside(animation);
        if (!twist.IsPendingClaimAnim)
        {
            return;
        }

        await animation;
        twist.IsPendingClaimAnim = false;
        await Wait.Seconds(0.25, token);
        await FlyOut(_icon.IconRect, token);
        await Claim(run, token);
    }

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        // A dry run gets the same answer as a real one but queues nothing.
        var isDue = twist.IsUnlocked() && !twist.SeenWelcomePopup();
        if (isDue && !dryRun)
        {
            // Passed as a function, so it reads the seen flag when called: a popup opened from the
            // icon in the meantime already counts as the welcome.
            popups.QueueOnHome(new SuperColorTwistPopupData(twist.GetCurrentWins()), token, () => !twist.SeenWelcomePopup());
        }

        return Task.FromResult(isDue);
    }

    private Task FlyOut(Sprite icon, CancellationToken token)
    {
        // The flight carries this copy, so the icon itself keeps its place in the menu.
        var copy = icon.Add(Sprite.Icon(icon.Key, icon.Size.X));
        AudioManager.PlayFx(SoundEffects.PlaySfxUIPopupPowerUpUnlocked);
        return flyTweens.FlyTween(
            new SuperColorTwistFlyTweenData(icon.WorldPosition, menu.MainHudController.WorldPosition, copy), token);
    }

    /// <summary>The twist is on already. The token is only for show, and is never committed.</summary>
    private async Task Claim(LevelRewardRun run, CancellationToken token)
    {
        var isClaimed = false;
        // The amount is zero because confirming grants nothing: the stored wins alone make the
        // twist active.
        var shown = new InventoryTransactionToken(
            InventoryTransactionToken.UnusedTransactionId,
            new InventoryTransactionData(new ResourceData(ResourceType.SuperColorTwist, 0), EventIdConstants.ClaimSuperCT));
        var claim = new RewardClaimPopupData(
            Localizer.Localize("popup.supercolortwist.title"),
            openChestButtonText: null,
            Localizer.Localize("popup.rewardClaim.button"),
            [shown],
            onConfirm: () =>
            {
                AnalyticsManager.SendAction(EventIdConstants.ClaimSuperCT);
                isClaimed = true;
            },
            onAppear: () => AnalyticsManager.SendAction(EventIdConstants.OpenSuperCTClaimPopup));
        await popups.Open(claim, PopupShowActions.HideAll, token);
        // Waits for onConfirm to set the captured flag, which keeps Play from finishing before the
        // claim is confirmed.
        await run.LendInputUntil(() => isClaimed);
    }
}
