using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Milestones;

/// <summary>The player's way through the week's milestones.</summary>
public sealed class MilestoneEventStorage : SaveRecord
{
    /// <summary>0 while no event runs.</summary>
    public int ActivatedEventId { get; set; }

    public int ActivatedWeekNumber { get; set; }

    /// <summary>Collected toward the current milestone.</summary>
    public int CollectedAmount { get; set; }

    public bool HasWelcomePopupBeenSeen { get; set; }
    public MilestoneProgressData? PendingProgressData { get; set; }
    public int ReachedMilestone { get; set; }
}

/// <summary>The targets of a won level that have not been counted yet.</summary>
public sealed class MilestoneProgressData : Copyable<MilestoneProgressData>
{
    public MilestoneProgressData()
    {
    }

    public MilestoneProgressData(MilestoneProgressData other) => CopyFrom(other);

    public MilestoneProgressData(TargetObject collectedObjectId, int amount, int levelMultiplier, int rewardMultiplier) =>
        (CollectedObjectId, Amount, LevelMultiplier, RewardMultiplier) =
        (collectedObjectId, amount, levelMultiplier, rewardMultiplier);

    public int Amount { get; set; }
    public TargetObject CollectedObjectId { get; set; }
    public int LevelMultiplier { get; set; }
    public int RewardMultiplier { get; set; }

    public int GetFinalMultiplier() => LevelMultiplier * RewardMultiplier;

    public int GetFinalAmount() => Amount * GetFinalMultiplier();
}
