/*
 * Shows a home icon while the day's gift is unclaimed, and plays its first appearance once.
 * Activate adds the icon and listens for DailyDealsUpdated, if the manager is ready; SceneVisible
 * starts the unlock animation if it has not been seen. While that runs, _startingUp keeps
 * RefreshState from touching the icon. A click opens the shop at the daily deals.
 */
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The home screen's icon that leads to the day's gift, for as long as that waits to be claimed.</summary>
public sealed class DailyDealsMenuController(
    MainSceneController menu, DailyDealsManager deals, PopupManager popups) : IMenuFeature
{
    private const string ShopPopupActionSource = "DailyDealsMenuController";
    private const float PopSeconds = 0.35f;

    private readonly ShopHomeIcon _panel = new ShopHomeIcon("deals/icon").Named("DailyDealsButton").Inactive();
    private readonly Badge _pip = new() { Text = "1" };
    private bool _startingUp;

    public Task Activate(CancellationToken token)
    {
        if (deals.IsReady())
        {
            HomeIcons.PlaceBadge(_panel, _pip);
            menu.MainHudController.Icons.Add(_panel, HomeIconSide.Right, order: 1);
            _panel.Caption.SetWithLocalization("dailyDeals.icon");
            _panel.Clicked += OnIconClicked;
            Broker.Subscribe<DailyDealsUpdated>(_ => RefreshState()).AddTo(menu);
            RefreshState();
        }

        return Task.CompletedTask;
    }

    public void SceneVisible(CancellationToken token)
    {
        if (deals.IsReady() && deals.IsUnlocked && !deals.SeenUnlockAnimation)
        {
            OnDailyDealsUnlocked(menu.DestroyToken).Forget();
        }
    }

    private static void PopIn(Node node)
    {
        node.Active = true;
        node.Scaled(0).ScaleTo(1, PopSeconds).Eased(Ease.OutBack);
    }

    private void RefreshState()
    {
        // Below the unlock level the icon keeps its initial inactive state. During the animation a
        // change is only postponed, since the animation ends with a call of this method.
        if (!_startingUp && !_panel.IsDestroyed && deals.IsUnlocked)
        {
            _panel.Active = deals.SeenUnlockAnimation && !deals.GetFreeItemData().Claimed;
        }
    }

    private async Task OnDailyDealsUnlocked(CancellationToken token)
    {
        (_startingUp, _pip.Active) = (true, false);
        // Marked before the waits, so that another SceneVisible, or leaving the menu midway, does
        // not start the animation again.
        deals.MarkSeenUnlockAnimation();
        await Wait.Seconds(0.1, token);
        await Wait.While(() => popups.IsQueueLocked || popups.IsAnyPopUpOpened, token);
        await Wait.Seconds(2, token);
        PopIn(_panel);
        await Wait.Seconds(1, token);
        PopIn(_pip);
        // The flag must fall before RefreshState, which would otherwise return without hiding the
        // icon of a gift claimed in the meantime.
        _startingUp = false;
        RefreshState();
    }

    private void OnIconClicked() => popups
        .Open(
            new ShopPopupData(ShopPopupActionSource, PaymentPackageType.DailyDeals), PopupShowActions.HideAll, menu.DestroyToken)
        .Forget();
}
