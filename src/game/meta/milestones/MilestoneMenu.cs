/*
 * Ties the milestone events to the main menu. MilestoneMenu owns the goal bar, keeps the clock
 * check running while the menu is active, and shows or hides the bar as events start and time out.
 * MilestoneRewardStep uses the same bar to play a won level's progress. It consumes that progress
 * before filling the bar, so the animation follows the returned list of milestones, because the
 * manager has already moved on. Play does this with animation and Settle without.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>Keeps the home screen's goal bar on the running event, and welcomes the player to the first one.</summary>
public sealed class MilestoneMenu(MainSceneController menu, MilestoneEventManager milestones, PopupManager popups)
    : IMenuFeature, IEventPopupStep, IDisposable
{
    private readonly DisposableBag _milestoneEventSubscriptions = new();
    /// <summary>
    /// Keeps repeated Queue calls from subscribing twice, and lets both SceneWillBeDeactivated and
    /// Dispose end the watch without harm.
    /// </summary>
    private bool _isWatching;

    public GoalBar MilestoneEventGoalBar { get; } = new(opensPopups: true);

    public int Priority => 80;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.GoalBarArea.Add(MilestoneEventGoalBar);
        SetUpGoalBar();
        return Task.CompletedTask;
    }

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        // A dry run only asks whether a popup is due, so it must not start the check, which may
        // start or end an event. In a real run the check goes first, so that the answer below
        // takes account of an event it has just started.
        if (!dryRun && milestones.IsReady())
        {
            StartAutoEventCheckForMilestones();
        }

        return Task.FromResult(QueueMilestoneEventWelcomePopup(dryRun, token));
    }

    public void SceneWillBeDeactivated() => Dispose();

    public void Dispose()
    {
        if (_isWatching)
        {
            _isWatching = false;
            milestones.StopAutoEventCheck();
            _milestoneEventSubscriptions.Dispose();
        }
    }

    internal void SetUpGoalBar()
    {
        if (!MilestoneEventGoalBar.IsAlive())
        {
            return;
        }

        // IsEventActive is false for a completed event too, so its bar stays hidden although the
        // event is still current.
        if (milestones.IsReady() && milestones.IsEventActive)
        {
            MilestoneEventGoalBar.Initialize(milestones);
        }
        else
        {
            MilestoneEventGoalBar.Hide();
        }
    }

    private void StartAutoEventCheckForMilestones()
    {
        if (!_isWatching)
        {
            _isWatching = true;
            // Subscribed before the check below starts, because its first pass may publish these
            // messages at once and the bar would miss them.
            _milestoneEventSubscriptions.Add(Broker.Subscribe<EventStarted>(_ => MilestoneEventStarted()));
            _milestoneEventSubscriptions.Add(Broker.Subscribe<EventTimedOut>(_ => MilestoneEventGoalBar.Hide()));
        }

        milestones.StartAutoEventCheck();
    }

    private void MilestoneEventStarted()
    {
        SetUpGoalBar();
        QueueMilestoneEventWelcomePopup(dryRun: false, menu.SceneVisibleToken);
    }

    private bool QueueMilestoneEventWelcomePopup(bool dryRun, CancellationToken token)
    {
        var isDue = milestones.IsReady() && milestones.ShouldShowWelcome();
        if (isDue && !dryRun)
        {
            // The condition itself is handed over along with the data, so that it can be asked
            // again later: progress made in the meantime makes the welcome pointless.
            popups.QueueOnHome(
                new MilestonesWelcomePopupData(milestones.CurrentEvent!, "EventStarted"), token, milestones.ShouldShowWelcome);
        }

        return isDue;
    }
}

/// <summary>Flies a level's targets to the goal bar, fills it through every milestone reached, and pays for them.</summary>
public sealed class MilestoneRewardStep(
    MainSceneController menu,
    MilestoneMenu milestoneMenu,
    MilestoneEventManager milestones,
    PopupManager popups,
    FlyTweenManager flyTweens) : ILevelRewardStep
{
    public int Priority => 20;

    private GoalBar Bar => milestoneMenu.MilestoneEventGoalBar;

    private Vector2 Centre => menu.MainHudController.WorldPosition;

    /// <summary>
    /// Mandatory when an event is due to start or end, or when this level's progress completes the
    /// current milestone.
    /// </summary>
    public bool IsMandatory(LevelResultData? result) => milestones.IsReady()
        && (milestones.WillEventStartOrEnd()
            || result?.GetProgress<MilestoneProgressData>() is { } progress
            && milestones.IsEnoughToCompleteMilestone(progress.GetFinalAmount()));

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        // Nothing is consumed on this path: the progress stays in the result, where Settle can
        // still find it.
        if (!milestones.IsReady() || !milestones.IsEventActive
            || run.Result.GetProgress<MilestoneProgressData>() is not { } progress || progress.GetFinalAmount() == 0)
        {
            return;
        }

        var target = Bar.TargetImage;
        await flyTweens.FlyTween(
            new EventProgressFlyTweenData(Centre, target.WorldPosition, progress, target.PlayHitAnimation), token);
        // Consumed only after the flight, so if that throws, as on cancellation, the progress is
        // left for Settle. Once it is consumed, Settle finds nothing and cannot count it twice.
        run.Result.ConsumeProgress<MilestoneProgressData>();
        var completed = milestones.ConsumePendingProgress();
        // Saved before the bar fills, so that closing the game during the animation does not bring
        // the same points back.
        milestones.Save();
        var rewardFlight = await FillThrough(completed, token);
        if (!milestones.IsCompleted)
        {
            Bar.SetChest(milestones.ChestRewards());
            var filling = Bar.ProgressTo(milestones.CollectedAmount, token);
            filling.Forget();
            // The fill is normally left to run by itself. It is awaited only when no milestone was
            // reached and an event is about to change, so that the step does not end before the
            // bar has moved.
            await (completed.Count == 0 && milestones.WillEventStartOrEnd() ? filling : Task.CompletedTask);
        }

        if (completed.Count > 0)
        {
            await rewardFlight;
            await Claim(completed, run, token);
        }
    }

    public void Settle(LevelResultData result)
    {
        // Progress still present in the result means that Play has not counted it. The bar is then
        // set up from the manager's state, with no flight.
        if (result.GetProgress<MilestoneProgressData>() is not null && milestones.IsReady())
        {
            result.ConsumeProgress<MilestoneProgressData>();
            milestones.AutoConsumeMilestone();
            milestones.Save();
            milestoneMenu.SetUpGoalBar();
        }
    }

    /// <summary>Returns the flight of the last reward, which is still under way.</summary>
    private async Task<Task> FillThrough(List<MilestoneCompleted> completed, CancellationToken token)
    {
        // The flight is returned as an inner task: awaiting this method waits for the bar, and the
        // caller decides when to wait for the flight.
        var (ladder, flight) = (milestones.CurrentEvent!.Milestones, Task.CompletedTask);
        foreach (var (milestone, _) in completed)
        {
            var isLast = milestone.Index == completed[^1].Milestone.Index;
            await Bar.ProgressTo(milestone.Target, token);
            await Bar.PlayHitAnimation(token);
            if (isLast)
            {
                flight = flyTweens.FlyTween(
                    new EventRewardFlyTweenData(Bar.RewardImage.WorldPosition, Centre, Bar.DuplicateRewardArea()), token);
            }

            if (ladder.ElementAtOrDefault(milestone.Index + 1) is { } next)
            {
                var change = Bar.SetMilestone(next, 0, animateReward: true, token);
                change.Forget();
                // Between two milestones the change must finish before the bar fills again. After
                // the last one it runs alongside the reward's flight.
                await (isLast ? Task.CompletedTask : change);
            }
        }

        return flight;
    }

    private async Task Claim(List<MilestoneCompleted> completed, LevelRewardRun run, CancellationToken token)
    {
        var isClaimedInPopup = false;
        // One popup claims the rewards of every milestone that the level reached, from the tokens
        // committed when they were consumed.
        var claim = new RewardClaimPopupData(
            Localizer.Localize("popup.rewardClaim.title"),
            Localizer.Localize("popup.rewardClaim.chestButton"),
            Localizer.Localize("popup.rewardClaim.button"),
            [.. completed.SelectMany(milestone => milestone.RewardTokens)],
            onConfirm: () => isClaimedInPopup = true);
        await popups.Open(claim, PopupShowActions.HideAll, token);
        await run.LendInputUntil(() => isClaimedInPopup);
        // Flights may still be in the air after the player confirms, so the bar of a completed
        // event is hidden only when they have ended.
        await Wait.While(() => flyTweens.IsThereAnyTweenRunning, token);
        if (milestones.IsCompleted)
        {
            Bar.Hide();
        }
    }
}
