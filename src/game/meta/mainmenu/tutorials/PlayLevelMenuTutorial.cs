/*
 * Points the hand at the play button until the player presses it or the pre-level popup opens.
 * RunSteps subscribes, shows the hand and waits for completion; meanwhile the popup handlers hide
 * the hand when a popup opens and bring it back when the last one has closed.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Points at the play button once the first star is spent. Everything else stays usable.</summary>
public sealed class PlayLevelMenuTutorial(MenuTutorialContext context, KBRButton playButton, PopupManager popups)
    : BaseMenuTutorial(TutorialId, context, context.Stage.Hand)
{
    public const string TutorialId = "tutorial.levelplay.1";

    /// <summary>
    /// Due at level 2, in episode 1, with exactly one task completed and no star left.
    /// </summary>
    public static bool CheckIfTutorialShouldBeShown(
        LevelSceneManager levels, EpisodeManager episodes, InventoryManager inventory) =>
        levels.GetActiveLevel() == StoryAndTasksMenuTutorial.Level
        && episodes.GetActiveEpisode().Id == 1
        && episodes.GetCompletedEpisodeTaskCount() == 1
        && inventory.GetValue(ResourceType.Star) < 1;

    protected override async Task RunSteps(CancellationToken token)
    {
        // The handlers are in place before the hand fades in, so that a popup opening during the
        // fade is noticed.
        Broker.Subscribe<PopUpOpenedEvent>(OnPopupOpened).AddTo(UntilTheEnd);
        Broker.Subscribe<PopupClosedEvent>(OnPopupClosed).AddTo(UntilTheEnd);
        OnClick(playButton, EndTutorial);
        BeginStep("1");
        LockButtons();
        ShowHandAt(playButton);
        await FadeInHand(token);
        UnlockButtons();
        await Wait.Until(() => IsTutorialCompleted, token);
    }

    private void OnPopupOpened(PopUpOpenedEvent opened)
    {
        HideTutorialHand();
        if (opened.PopUpType == typeof(PreLevelPopup))
        {
            EndTutorial();
        }
    }

    private void OnPopupClosed(PopupClosedEvent closed)
    {
        if (!popups.IsAnyPopUpOpened)
        {
            ShowHandAt(playButton);
        }
    }
}
