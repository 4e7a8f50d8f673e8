/*
 * Handles the story in two stages: while the story popup is in front it spends stars there or
 * closes it, and otherwise it taps a red button or opens the episode from the menu. Each call
 * makes at most one tap and then returns, so a run of purchases comes from being asked again.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Spends the stars on tasks, and goes on to the next episode when one is finished.</summary>
internal sealed class StoryHabit : IHabit
{
    /// <summary>
    /// At 299 this comes after the tutorials at 200 but ahead of a habit at Popups, which would
    /// otherwise get the story popup first.
    /// </summary>
    public int Order => IHabit.Popups - 1;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is [.., StoryPopup popup])
        {
            return TryBuy(driver, popup);
        }

        // The episode button is tapped only when something can be done there; otherwise TryBuy
        // would close the popup again and the two would alternate without end.
        return TryTap(driver, Sight.Named("RedButton").FirstOrDefault(button => button is KBRButton { Interactable: true }))
            || (MenuHabit.FindPlayButton(driver) is not null && HasSomethingToDo(driver)
                && TryTap(driver, Sight.Named("EpisodeButton").FirstOrDefault()));
    }

    private static bool HasSomethingToDo(GameDriver driver)
    {
        var episodes = driver.Get<EpisodeManager>();
        return AffordableTask(driver) is not null
            || (episodes.IsEpisodeTasksComplete(episodes.GetActiveEpisode()) && episodes.GetNextEpisode() is not null);
    }

    private static TaskData? AffordableTask(GameDriver driver) => driver.Get<EpisodeManager>().GetAvailableEpisodeTasks()
        .Find(task => task.CompletionResource.Value <= driver.Get<InventoryManager>().GetValue(ResourceType.Star));

    private static bool TryBuy(GameDriver driver, StoryPopup popup)
    {
        driver.Host.Advance(0.3);
        // The popup can go away during the wait. True is still the answer, because game time has
        // passed and the habits must look at the screen afresh.
        if (popup.IsDisposed)
        {
            return true;
        }

        var view = popup.View;
        var row = view.FindAll<StoryTaskItemView>().FirstOrDefault(row => row.Task == AffordableTask(driver));
        if (row is not null && !Sight.IsReachable(row.CompleteTaskButton))
        {
            // Taking X from the row leaves only the vertical distance: with the view's centre at Y
            // 5 and the row's at 2, the content moves up by 3 and the row lands in the middle.
            view.Find<ScrollView>()!.Content.WorldPosition += view.WorldCenter with { X = row.WorldCenter.X } - row.WorldCenter;
        }

        TryTap(driver, view.SpendAllButton is { Active: true, Interactable: true } all ? all : row?.CompleteTaskButton
            ?? view.CloseButton);
        return true;
    }

    private static bool TryTap(GameDriver driver, Node? button)
    {
        if (button is null || !Sight.IsReachable(button))
        {
            return false;
        }

        driver.Host.Tap(button);
        driver.Host.Advance(0.3);
        return true;
    }
}
