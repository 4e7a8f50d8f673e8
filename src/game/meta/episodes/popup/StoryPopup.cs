/*
 * Lets the player spend stars on one task or on as many as the balance covers. Initialize lists
 * the open tasks and works out the spend-all selection once. A tap then takes the action lock,
 * shows the stars as spent, flies them to their button and only afterwards buys through
 * EpisodeManager. A refused purchase undoes the display and frees the lock, while after a
 * successful one the popup stays locked until it is closed.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>The story popup takes no parameters.</summary>
public sealed class StoryPopupData() : PopupData(nameof(StoryPopup));

/// <summary>An open task, and whether the tasks that it requires are done.</summary>
public sealed record TaskDataItem(TaskData TaskData, bool CanBeCompleted)
{
    /// <summary>
    /// Lists blocked tasks too and marks the ready ones. CanBeCompleted speaks of required tasks
    /// only; whether the stars suffice is not considered.
    /// </summary>
    public static List<TaskDataItem> OpenTasksOf(EpisodeManager episodes)
    {
        var ready = episodes.GetAvailableEpisodeTasks();
        return episodes.GetAvailableEpisodeTasks(ignoreRequiredTasks: true)
            .ConvertAll(task => new TaskDataItem(task, ready.Contains(task)));
    }
}

/// <summary>
/// Where stars are spent on tasks, one or all that they reach to. The episode's scene closes it after a purchase.
/// </summary>
public sealed class StoryPopup(
    EpisodeManager episodes,
    InventoryManager inventory,
    TutorialManager tutorials,
    MainSceneController menu,
    ChestManager chests,
    TooltipManager tooltips) : Popup<StoryPopupView, StoryPopupData>
{
    private const string StarsToFly = "StoryPopup.StarsToFly";
    private const float TaskFlightSeconds = 0.6f;
    private const float TaskHitSeconds = 0.5f;
    private const float SpendAllFlightSeconds = 0.9f;
    private const float SpendAllInterval = 0.15f;
    private const float SpendAllHitSeconds = 0.25f;

    /// <summary>
    /// Fixed in Initialize, in the order of completion; the spend-all run buys exactly this list.
    /// </summary>
    private List<TaskData> _spendAllTasks = [];
    private List<ResourceData>? _chestRewards;
    private TooltipView? _tooltip;
    /// <summary>
    /// Shared by single purchases, spend-all and closing, so that one of them at a time can start.
    /// </summary>
    private bool _inAction;
    private bool _isInTutorialMode;

    private Vector2 StarCounter => menu.MainHudController.GetResourceTarget(ResourceType.Star)!.Target.WorldCenter;

    /// <summary>
    /// Takes the dearest task that the budget covers, then the next, in as many passes as it takes for chosen tasks to unlock
    /// others. The result is in the order in which they can be completed.
    /// </summary>
    public static List<TaskData> WhichTasksCanBeCompletedWithBudget(
        IEnumerable<TaskDataItem> items, IEnumerable<TaskData> completedTasks, int budget)
    {
        // Holds finished and chosen tasks alike, so a task chosen earlier counts as met for those
        // that require it.
        var done = completedTasks.Select(task => task.Id).ToHashSet();
        var candidates = items.Select(item => item.TaskData).OrderByDescending(task => task.CompletionResource.Value).ToList();
        List<TaskData> chosen = [];
        // Starting at -1 lets the first pass run; the loop ends after a pass that adds nothing or
        // when the budget is used up. With 5 stars, A costing 3 and requiring B, and B costing 2,
        // the first pass skips A and takes B, and the second takes A: the result is B, A. A budget
        // of 0 chooses nothing, not even a free task.
        for (var before = -1; budget > 0 && chosen.Count > before;)
        {
            before = chosen.Count;
            foreach (var task in candidates)
            {
                // Add stands last so that it runs only for a task that is affordable and unlocked;
                // it returns false for one already chosen, which keeps later passes from taking it
                // twice.
                if (task.CompletionResource.Value <= budget && done.IsSupersetOf(task.RequiredTasks) && done.Add(task.Id))
                {
                    chosen.Add(task);
                    budget -= task.CompletionResource.Value;
                }
            }
        }

        return chosen;
    }

    public override async Task Initialize(StoryPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnTapOutside;
        view.SpendAllButton.Clicked += OnSpendAllButtonClicked;
        view.EventReward.Clicked += OnShowTooltip;

        inventory.SubmitAll(ResourceType.Star);
        var (episode, open, completed) =
            (episodes.GetActiveEpisode(), TaskDataItem.OpenTasksOf(episodes), episodes.GetCompletedEpisodeTasks());
        _spendAllTasks = WhichTasksCanBeCompletedWithBudget(open, completed, inventory.GetValue(ResourceType.Star));
        var isTutorialActive = tutorials.IsTutorialActive(StoryAndTasksMenuTutorial.TutorialId);
        // Blocked tasks are left out while the tutorial is active. CompleteTask is handed over as
        // the callback for a task's button.
        view.SetInProgressContent(
            episode, completed.Count, open.Where(item => item.CanBeCompleted || !isTutorialActive), _spendAllTasks, CompleteTask);
        // With one task or none, spending all would do no more than that task's own button.
        if (_spendAllTasks.Count <= 1)
        {
            view.HideSpendAllButton();
        }

        StoryAnalytics.Send(
            EventIdConstants.OpenStoryPopup,
            (EventAttributeConstants.CompletedTasks, completed.Count),
            (EventAttributeConstants.TotalTask, episode.Tasks.Count));
        _chestRewards = chests.FetchChestRewardsFromSingleChestOrNull(episode.CompleteRewards);
    }

    public void PreventAllInteractionsExceptTutorialTask()
    {
        _isInTutorialMode = true;
        View.PreventAllInteractionsExceptTutorialTask();
    }

    public void CompleteTask(TaskData task)
    {
        if (TryBeginAction())
        {
            View.CloseStarEnability();
            RunCompleteTask(task).Forget();
        }
    }

    protected override void OnTapOutside()
    {
        // The tutorial is tested first, so that a refused tap doesn't take the lock. Closing takes
        // it too, and no purchase can start while the popup goes away.
        if (!_isInTutorialMode && TryBeginAction())
        {
            Close();
        }
    }

    protected override Task OnAppear(bool isImmediate)
    {
        View.SetStarDisplayVisibility(nameof(StoryPopup), isVisible: true);
        return base.OnAppear(isImmediate);
    }

    protected override Task OnDisappear(bool isImmediate)
    {
        View.SetStarDisplayVisibility(nameof(StoryPopup), isVisible: false);
        _tooltip?.Dispose();
        return base.OnDisappear(isImmediate);
    }

    /// <summary>Makes the counter show stars as gone that are only on their way.</summary>
    private static void ShowAsSpent(int stars) => Broker.Publish(new FakeInventoryChanged(StarsToFly, ResourceType.Star, -stars));

    /// <summary>
    /// Returns true only to the caller that finds the lock free, and takes it in the same
    /// expression.
    /// </summary>
    private bool TryBeginAction() => !_inAction && (_inAction = true);

    private void OnSpendAllButtonClicked()
    {
        if (_spendAllTasks.Count > 0 && TryBeginAction())
        {
            View.IgnoreClickOfTaskCompleteButtons();
            RunSpendAllAnimation().Forget();
        }
    }

    private async Task RunCompleteTask(TaskData task)
    {
        // The counter drops before the star sets off; the real purchase follows only after the
        // flight and the hit.
        ShowAsSpent(task.CompletionResource.Value);
        var to = View.GetTaskItemRequirementPosition(task);
        await View.DOMoveStar(
            isSpendAll: false, StarCounter, to, () => View.PlayButtonHitAnimation(task), TaskFlightSeconds, DisposeToken);
        await Wait.Seconds(TaskHitSeconds, DisposeToken);
        Buy(task, null);
    }

    private async Task RunSpendAllAnimation()
    {
        AnalyticsManager.SendAction(EventIdConstants.SpendAllStars);
        var (to, spent) = (View.GetSpendAllRequirementStartPosition(), 0);
        List<Task> flights = [];
        foreach (var task in _spendAllTasks)
        {
            // Passes the running total, not the single price: tasks costing 3, 2 and 1 are shown
            // as 3, 5 and then 6 stars gone.
            ShowAsSpent(spent += task.CompletionResource.Value);
            flights.Add(View.DOMoveStar(
                isSpendAll: true, StarCounter, to, View.PlaySpendAllHitAnimation, SpendAllFlightSeconds, DisposeToken));
            // Flights overlap: three stars leave at 0, 0.15 and 0.3 seconds, and with 0.9 seconds
            // in the air the last lands at about 1.2.
            await Wait.Seconds(SpendAllInterval, DisposeToken);
        }

        await Task.WhenAll(flights);
        await Wait.Seconds(SpendAllHitSeconds, DisposeToken);
        var first = _spendAllTasks[0];
        // Once the first task is paid for, its price must leave the pretended amount, or the
        // counter would deduct it twice. With costs 3, 2 and 1, the 6 shown as gone falls to 3,
        // which stands for the tasks still to be bought.
        Buy(first, _spendAllTasks[1..], onPaid: () => ShowAsSpent(spent - first.CompletionResource.Value));
    }

    private void Buy(TaskData task, IReadOnlyList<TaskData>? rest, Action? onPaid = null)
    {
        if (!episodes.TryBuyTask(task, rest, onPaid))
        {
            // The purchase was refused: zero gives the counter its stars back, and freeing the
            // lock lets the player act again.
            ShowAsSpent(0);
            _inAction = false;
        }
    }

    private void OnShowTooltip()
    {
        // Does nothing in tutorial mode or when the rewards are null or empty. Otherwise an
        // earlier tooltip is disposed first, so that the field keeps track of the one on show and
        // OnDisappear can dispose it.
        if (!_isInTutorialMode && _chestRewards is [_, ..])
        {
            _tooltip?.Dispose();
            _tooltip = tooltips.CreateTooltip(View, View.TooltipPositioning.WorldPosition, View);
            _tooltip.OnTooltipPress += _ => _tooltip = null;
            _tooltip.SetRewards(_chestRewards);
        }
    }
}
