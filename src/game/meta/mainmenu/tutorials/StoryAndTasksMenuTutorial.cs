/*
 * Guides the player in two steps: pressing the HUD's episode button, then pressing the task in the
 * story popup. RunSteps waits for a star, points at the button and, once _isStoryPopupOpened is
 * set, lets PointAtTask block the other ways out and glide the hand to the task. Changes that have
 * to be undone are registered in UntilTheEnd.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Leads the player to the story, and to spending the first star.</summary>
public sealed class StoryAndTasksMenuTutorial(
    MenuTutorialContext context, MainSceneController menu, PopupManager popups, InventoryManager inventory, float delay)
    : BaseMenuTutorial(TutorialId, context, context.Stage.Hand)
{
    public const string TutorialId = "tutorial.story.1";

    /// <summary>The level at which the player has the first star.</summary>
    public const int Level = 2;

    private const float GlideSeconds = 0.5f;

    /// <summary>
    /// Only ever set to true, so popups opening later do not reset it.
    /// </summary>
    private bool _isStoryPopupOpened;

    public static bool CheckIfTutorialShouldBeShown(LevelSceneManager levels, EpisodeManager episodes) =>
        levels.GetActiveLevel() == Level && episodes.GetCompletedEpisodeTaskCount() == 0;

    protected override async Task RunSteps(CancellationToken token)
    {
        // Subscribed before the first wait, so that a story popup opening before step 1 has
        // finished is not missed.
        Broker.Subscribe<PopUpOpenedEvent>(
            opened => _isStoryPopupOpened |= opened.PopUpType == typeof(StoryPopup)).AddTo(UntilTheEnd);
        LockBackButton();
        LockButtons();
        await Wait.Seconds(delay, token);
        await Wait.Until(() => inventory.GetValue(ResourceType.Star) > 0, token);
        var button = menu.MainHudController.EpisodeButton;
        await PointAtButton(button, "tutorials.main-menu.story-tutorial", SceneUtils.PickCenterBetween(button), token);
        // Frees the hand without hiding or moving it, because the glide in PointAtTask starts from
        // that spot.
        Stage.TakeBack(Stage.Hand);
        EndStep();

        await Wait.Until(() => _isStoryPopupOpened, token);
        BeginStep("2");
        EndSpotlight();
        await PointAtTask(popups.GetPopup<StoryPopup>()!, token);
        EndStep();
        Broker.Publish(new KBRSingularEvent(SingularEventIdConstants.TutorialCompleted));
    }

    protected override void OnCompleted() => AnalyticsManager.SendAction(EventIdConstants.TutorialFunnelComplete);

    private async Task PointAtTask(StoryPopup popup, CancellationToken token)
    {
        popup.PreventAllInteractionsExceptTutorialTask();
        popup.View.CloseStarEnability();
        SetWaysOutEnabled(false);
        UntilTheEnd.Add(new Disposable(() => SetWaysOutEnabled(true)));
        var hand = Stage.Hand;
        hand.Animator.SetBool(TutorialBase.HandIsTapping, false);
        await Wait.NextFrame(token);

        var task = (await TutorialObject.Get(TutorialObjectId.EpisodeTaskButton, token)).Node;
        // Has to come before UnlockButtons, or the other rows could be pressed as well.
        popup.View.FindAll<StoryTaskItemView>().Where(row => row.CompleteTaskButton != task).ForEach(row => row.IgnoreClick());
        var start = hand.WorldPosition;
        // The start is fixed, but the task's centre is read on each tick, so the hand still lands
        // on the task if its row moves meanwhile.
        var glide = Tween.Progress(GlideSeconds, t => hand.WorldPosition = Vector2.Lerp(start, task.WorldCenter, t))
            .Eased(Ease.OutSine)
            .OnComplete(() => hand.Animator.SetBool(TutorialBase.HandIsTapping, true));
        // Without this, the tween could go on moving the hand, which other tutorials share, after
        // this one is over.
        UntilTheEnd.Add(new Disposable(() => glide.Kill()));
        UnlockButtons();
        await NextClick(task.Find<KBRButton>()!, token);
    }

    private void SetWaysOutEnabled(bool isEnabled)
    {
        menu.Container.Darkinator.OutsideButton.Interactable = isEnabled;
        menu.MainHudController.GetResourceTarget(ResourceType.Star)?.Display?.SetButtonEnabled(isEnabled);
    }
}
