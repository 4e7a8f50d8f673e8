/*
 * Decides in WillInterrupt, before any step has run, and acts on that answer in Run, at the last
 * stage. The answer is kept in a field, so each visit must call WillInterrupt before Run.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Leads a beginner to the story when the star just won is the one that a task was waiting for.</summary>
public sealed class StoryPopupStep(
    EpisodeManager episodes,
    InventoryManager inventory,
    LevelSceneManager levels,
    PopupManager popups,
    TutorialManager tutorials) : ISceneVisibleStep
{
    private const int LastGuidedLevel = 11;

    private bool _willShowStoryPopup;

    public SceneVisibleStage Stage => SceneVisibleStage.StoryPopup;

    public bool WillInterrupt(MenuVisit visit) => _willShowStoryPopup = WillShowStoryPopup(visit);

    public Task Run(MenuVisit visit, CancellationToken token)
    {
        // A state that differs from the one taken before the first step means that popups have
        // changed during the visit, and the story popup then stays away.
        if (_willShowStoryPopup && popups.State == visit.PopupState && !tutorials.IsAnyTutorialActive())
        {
            popups.Open(new StoryPopupData(), PopupShowActions.CloseAll, token).Forget();
        }

        return Task.CompletedTask;
    }

    private bool WillShowStoryPopup(MenuVisit visit)
    {
        if (!visit.IsAfterWin || levels.GetActiveLevel() > LastGuidedLevel || episodes.GetActiveEpisode() is not { Order: 1 })
        {
            return false;
        }

        // A star token in the level result counts as one star more.
        var stars = inventory.GetValue(ResourceType.Star) + (visit.LevelResult?.StarToken is null ? 0 : 1);
        var firstAffordable = episodes.GetAvailableEpisodeTasks().Find(task => task.CompletionResource.Value <= stars);
        // With 3 stars, a first affordable task that costs 3 gives true. If one that costs 2 is
        // found first, the answer is false, as it was within reach without the new star.
        return stars > 0 && firstAffordable?.CompletionResource.Value == stars;
    }
}
