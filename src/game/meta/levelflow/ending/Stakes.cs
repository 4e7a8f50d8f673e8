using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>What giving up a level now would cost besides the life.</summary>
/// <param name="CompletedGoalBar">Set when the level has gathered enough to complete the current milestone.</param>
public sealed record Stakes(
    bool SuperColorTwist,
    int ConsecutiveWins,
    int OneHourScore,
    TargetObject MilestoneTarget,
    int MilestoneAmount,
    Node? CompletedGoalBar = null)
{
    public bool HasEventProgress => SuperColorTwist || OneHourScore > 0 || MilestoneAmount > 0;

    public bool IsAnything => HasEventProgress || ConsecutiveWins > 0;

    public string Sentence => BoardProgressLossHelper.GetProgressLossText(
        SuperColorTwist, ConsecutiveWins > 0, OneHourScore > 0, MilestoneTarget, withWinStreak: false);

    /// <summary>The end of the key of the text that says the milestone's reward is within reach.</summary>
    public string EnoughToClaimKeySuffix =>
        MilestoneTarget == TargetObject.CubeRed ? "enoughToClaim.milestone.redcube" : "enoughToClaim.milestone.plusbreaker";
}

/// <summary>Adds what the features have at stake to what the board has.</summary>
public sealed class StakesAssessor(IConsecutiveWinStreak streak, IMilestoneStakes milestones)
{
    public Stakes Assess(BoardProgressLoss? loss)
    {
        var milestone = loss?.MilestoneProgress is { Amount: not 0, TargetObjectId: not TargetObject.None } found ? found : null;
        return new Stakes(
            loss?.SuperColorTwist ?? false,
            streak.GetConsecutiveWinCountWithTest(),
            loss?.OneHourEventProgress?.GetFinalAmount() ?? 0,
            milestone?.TargetObjectId ?? TargetObject.None,
            milestone?.GetFinalAmount() ?? 0,
            milestone is null ? null : milestones.CreateCompletedGoalBar(milestone.GetFinalAmount()));
    }
}
