/*
 * Explains the boosters inside an open pre-level popup. RunSteps locks input, waits, lights up the
 * boosters beside a panel and, after a second pause, opens input again. A booster, the panel's
 * button or a tap outside calls EndTutorial, and disposal of the popup also ends the wait.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Shows the boosters of the pre-level popup at the level that unlocks them. Any tap ends it.</summary>
public sealed class PreLevelBoostersMenuTutorial(
    MenuTutorialContext context, PreLevelPopup popup, float showDelay, float inputDelay)
    : BaseMenuTutorial(TutorialId, context, context.Stage.Hand)
{
    public const string TutorialId = "tutorial.prelevel.1";

    /// <summary>
    /// Only the start of the name is compared, so a variant such as PreLevelPopupLarge passes too.
    /// </summary>
    public static bool CheckIfTutorialShouldBeShown(
        LevelSceneManager levels, IConfigurationManager configuration, string popupName) =>
        popupName.StartsWith(nameof(PreLevelPopup), StringComparison.Ordinal)
        && levels.GetActiveLevel() == configuration.ClientConfig.PreLevelBoostersLevelRequirement;

    protected override async Task RunSteps(CancellationToken token)
    {
        LockBackButton();
        LockButtons();
        await Wait.Seconds(showDelay, token);
        // The popup can go away during the delay, and its view is needed from here on.
        if (popup.IsDisposed)
        {
            return;
        }

        BeginStep("1");
        var boosters = popup.View.GetBoosterTutorialArea();
        Spotlight(boosters);
        popup.View.SIPurchasables.ForEach(booster => OnClick(booster.Button, EndTutorial));
        ShowTutorialPanel("tutorials.main-menu.prelevel-boosters", popup.View.GetPlayTutorialArea().WorldCenter, EndTutorial);
        // Has to follow ShowTutorialPanel, because it lowers the position given there.
        Stage.KeepPanelBelow(boosters);

        await Wait.Seconds(inputDelay, token);
        UnlockButtons();
        MaskingManager.EnableOutSideTap(EndTutorial);
        await Wait.Until(() => IsTutorialCompleted || popup.IsDisposed, token);
    }
}
