/*
 * Carries milestone targets from a level to the event. MilestoneEventSystem counts them during
 * play in one result object, which it gives to the board summary and to the progress-loss data.
 * From the summary of a won level MilestoneLevels makes pending progress and saves it for the main
 * menu, while MilestoneStakes reads the loss data to show what giving up would cost. If no event
 * was active when the level began there is no result object, and the later steps do nothing.
 */
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Milestones;

/// <summary>Knows how many of the milestone event's targets a level has collected.</summary>
public interface IMilestoneEventSystem
{
    int CollectedAmount { get; }
}

/// <summary>Counts the targets while a level is played, if an event was running when it began.</summary>
/// <param name="milestones">Absent where a level is played without a player's profile.</param>
public sealed class MilestoneEventSystem(MilestoneEventManager? milestones = null)
    : SystemBase<IMilestoneEventSystem>, IMilestoneEventSystem, IBoardSummaryFiller, IBoardProgressLossFiller
{
    private MilestoneEventBoardResult? _result;
    /// <summary>
    /// Set once the summary has been filled. After that, items no longer count and the bonus for
    /// moves is not added again.
    /// </summary>
    private bool _isCompleted;

    public int CollectedAmount => _result?.Amount ?? 0;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        // A missing manager fails this pattern just as an inactive event does, and _result then
        // stays null for the level. The target is read once, so the count keeps to the object that
        // was wanted at the start.
        if (milestones is not { IsEventActive: true, CurrentEvent.TargetObjectId: var target } || !milestones.IsReady())
        {
            return;
        }

        var input = gameSession.LevelInputData;
        _result = new MilestoneEventBoardResult(target, 0, input.DifficultyRewardMultiplier, input.EventRewardMultiplier);
        switch (target)
        {
            case TargetObject.CubeRed:
                Subscribe<CubeDestroyed>(OnCubeDestroyed);
                break;
            case TargetObject.SpecialItemPlusBreaker:
                Subscribe<SpecialItemCreated>(OnSpecialItemCreated);
                break;
            default:
                // Any other target makes initialization throw, so a new kind of target needs its
                // own subscription here.
                throw new ArgumentOutOfRangeException(nameof(EventData.TargetObjectId), target, null);
        }
    }

    public void TrackItemCollected()
    {
        if (!_isCompleted)
        {
            _result?.Amount += 1;
        }
    }

    public void FillBoardSummary(BoardCompleteResult result)
    {
        if (_result is not null)
        {
            // With 12 collected, a multiplier of 2 and a MoveCount of 5, the amount becomes 12 + 2
            // * 5 = 22. A repeated call adds 0 and attaches the same result.
            _result.Amount += _isCompleted ? 0 : (milestones?.CurrentEvent?.RemainingMoveMultiplier ?? 0) * Session.MoveCount;
            (result.MilestoneEventResult, _isCompleted) = (_result, true);
        }
    }

    public void UpdateProgressLoss(BoardProgressLoss data) => data.MilestoneProgress = _result;

    public override void Dispose()
    {
        base.Dispose();
        (_result, _isCompleted) = (null, false);
    }

    private void OnCubeDestroyed(CubeDestroyed message)
    {
        if (message.Zezur.MatchColor == Color.Red)
        {
            TrackItemCollected();
        }
    }

    private void OnSpecialItemCreated(SpecialItemCreated message)
    {
        // A breaker recreated by a plus-plus combo is left out, so setting off the combo does not
        // raise the count.
        if (message.SpecialItem is PlusBreakerSpecialItem
            && message.CreationReason != SpecialItemCreated.Reason.PlusPlusComboRecreate)
        {
            TrackItemCollected();
        }
    }
}

/// <summary>Turns what a won level has collected into progress that waits for the main menu.</summary>
internal sealed class MilestoneLevels(MilestoneEventManager milestones) : LevelFeature(priority: 20, milestones)
{
    public override void OnLevelWon(LevelWin win)
    {
        var board = win.Message.BoardResult;
        if (board.MilestoneEventResult is not { } collected)
        {
            return;
        }

        var bonus = LevelExchangeManager.GetTotalMultipliedSpecialItemCount(
            board.RemainingBoardItems, milestones.CurrentEvent?.RemainingSpecialItemMultipliers);
        // The bonus joins the amount before the multipliers apply: 12 collected and a bonus of 3,
        // with multipliers 2 and 2, come to (12 + 3) * 4 = 60.
        var progress = new MilestoneProgressData(
            collected.TargetObjectId,
            collected.Amount + bonus,
            win.Exchange.GetEventRewardDifficultyMultiplier(board.Difficulty),
            collected.RewardMultiplier);
        milestones.SetPendingProgress(progress);
        // Saved at once, so that the points outlast a game closed before the main menu has shown
        // them; the manager counts them when it next initializes.
        milestones.Save();
        win.Result.SetProgress(progress);
    }
}

/// <summary>
/// What the milestone would lose if the level were given up: the targets gathered, or the reward that they have already
/// earned, which is then shown instead.
/// </summary>
internal sealed class MilestoneStakes(MilestoneEventManager milestones) : ILevelStake
{
    public int Priority => 40;

    public Stake? Assess(BoardProgressLoss? loss)
    {
        if (loss?.MilestoneProgress is not { Amount: not 0, TargetObjectId: not TargetObject.None } found)
        {
            return null;
        }

        var (target, amount) = (found.TargetObjectId, found.GetFinalAmount());
        var collected = new CollectedTargetViewer(GiveUpWarning.IconSide - 16);
        collected.SetData(target, amount);
        var lossKey = target switch
        {
            TargetObject.SpecialItemPlusBreaker => "popup.progressLoss.rockets",
            TargetObject.CubeRed => "popup.progressLoss.redCubes",
            _ => null,
        };
        var suffix = target == TargetObject.CubeRed ? "enoughToClaim.milestone.redcube" : "enoughToClaim.milestone.plusbreaker";
        return new Stake(
            collected, lossKey, WithinReach: CreateCompletedGoalBar(amount) is { } bar ? new(bar, suffix) : null);
    }

    /// <summary>The milestone's bar, drawn full, if this amount would complete it; otherwise null.</summary>
    private GoalBar? CreateCompletedGoalBar(int collectedAmount)
    {
        if (!milestones.IsReady() || !milestones.IsEnoughToCompleteMilestone(collectedAmount))
        {
            return null;
        }

        var bar = new GoalBar();
        // The test above is false without a current milestone, so the milestone is present here.
        bar.Initialize(milestones, milestones.CurrentMilestone!.Target);
        return bar;
    }
}
