using Kelbrine.Data;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>
/// The battle pass in the main menu: its icon, the show of a level's tickets, the end of the month with what is left
/// to collect, and the check of the month's end while the menu is shown.
/// </summary>
public sealed class BattlePassMenu(
    MainSceneController menu, BattlePassManager battlePass, PopupManager popups, LevelExchangeManager exchange)
    : IMenuFeature, ILevelRewardStep, IEventPopupStep, IBattlePassEntry
{
    private BattlePassMainMenuController? _icon;
    private bool _isWatching;

    int ILevelRewardStep.Priority => 50;

    int IEventPopupStep.Priority => 150;

    public BattlePassMainMenuController? Icon => _icon;

    public KBRButton Button => _icon ?? throw new InvalidOperationException("The battle pass has no icon in this menu.");

    public bool ShouldShowTutorial() =>
        _icon.IsAlive() && _icon.Active && battlePass.IsReady() && battlePass.ShouldShowTutorial();

    public Task Activate(CancellationToken token)
    {
        _icon = menu.MainHudController.Icons.Add(
            new BattlePassMainMenuController(battlePass, popups, exchange, ShowBattlePassEndPopups), HomeIconSide.Left, order: 5);
        return Task.CompletedTask;
    }

    public void SceneVisible(CancellationToken token)
    {
        if (battlePass.IsReady())
        {
            _isWatching = true;
            battlePass.StartAutoEventCheck();
        }
    }

    public void SceneWillBeDeactivated()
    {
        if (_isWatching && battlePass.IsReady())
        {
            _isWatching = false;
            battlePass.StopAutoEventCheck();
        }
    }

    public Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (battlePass.IsReady() && _icon is { } icon && run.Result.GetProgress<BattlePassProgressData>() is { } progress
            && progress.GetFinalAmount() != 0 && battlePass.PendingProgress is not null)
        {
            run.AnnounceProgress(() =>
            {
                Broker.Publish(new BattlePassRewardGiven(token));
                return icon.RewardAnimation;
            });
        }

        return Task.CompletedTask;
    }

    /// <summary>Whatever the icon did not play is added now, so that a level's tickets never wait for the next visit.</summary>
    public void Settle(LevelResultData result)
    {
        if (battlePass.IsReady())
        {
            battlePass.ConsumePendingProgress();
        }
    }

    public Task<bool> Queue(bool dryRun, CancellationToken token) => Task.FromResult(QueueBattlePassPopups(dryRun, token));

    /// <summary>Asked by the icon and the pass's screen once the month is over.</summary>
    public void ShowBattlePassEndPopups() => QueueBattlePassPopups(dryRun: false, menu.SceneVisibleToken);

    /// <summary>
    /// The end of the month: the notice, whose close finishes the pass, and behind it what was left to collect and
    /// the bank. The rewards are marked collected as they are queued, so a second queueing pays nothing more.
    /// </summary>
    public bool QueueBattlePassPopups(bool dryRun, CancellationToken token)
    {
        if (!battlePass.IsReady() || !battlePass.HasEnded())
        {
            return false;
        }

        if (dryRun)
        {
            return true;
        }

        popups.QueueOnHome(new BattlePassEndPopupData(() => battlePass.Finish()), token, battlePass.HasEnded);
        if (battlePass.ClaimAllRewards() is (true, { } tokens))
        {
            popups.QueueOnHome(
                new RewardClaimPopupData(
                    Localizer.Localize("battlePass.unclaimedRewards.title"),
                    Localizer.Localize("battlePass.unclaimedRewards.chestButton"),
                    Localizer.Localize("battlePass.unclaimedRewards.button"),
                    tokens,
                    onConfirm: () => { }),
                token);
        }

        if (battlePass.ClaimBonusBank() is (true, { } bank, var items))
        {
            popups.QueueOnHome(
                new FakeChestRewardClaimPopupData(
                    Localizer.Localize("battlePass.bonusBankOpen.title"),
                    Localizer.Localize("battlePass.bonusBankOpen.chestButton"),
                    Localizer.Localize("battlePass.bonusBankOpen.button"),
                    bank,
                    items,
                    onConfirm: () => { }),
                token);
        }

        return true;
    }
}
