using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>What happened on the board of a won level.</summary>
public sealed class BoardCompleteResult
{
    public LevelType Difficulty { get; init; }
    public int LevelNo { get; init; }
    public int RemainingMoves { get; init; }

    /// <summary>How many rounds of extra moves were bought.</summary>
    public int ExtraRounds { get; init; }

    public bool IsPreLevelBoostersUsed { get; set; }

    /// <summary>The items left on the board, with the special items that the remaining moves will become.</summary>
    public Dictionary<ObjectIDs, int> RemainingBoardItems { get; } = [];

    public MilestoneEventBoardResult? MilestoneEventResult { get; set; }
    public OneHourEventBoardResult? OneHourEventResult { get; set; }
    public DailyChallengesResultBoard? DailyChallengesResult { get; set; }
}

/// <summary>What happened on the board of a lost level.</summary>
public sealed class BoardOnFailResult
{
    public DailyChallengesResultBoard? DailyChallengesResult { get; set; }
}

/// <summary>
/// The daily challenges' counts of a level, by quest slot: the progress, and the matches played. They are the lists that
/// the level counts into, not copies, so that a restart goes on counting into what its lost attempt has left.
/// </summary>
public sealed record DailyChallengesResultBoard(List<int>? PendingProgress, List<int>? MatchesPlayed);

/// <summary>What the player would lose by giving up now.</summary>
public sealed class BoardProgressLoss(LevelType difficulty)
{
    public LevelType Difficulty => difficulty;
    public MilestoneEventBoardResult? MilestoneProgress { get; set; }
    public OneHourEventBoardResult? OneHourEventProgress { get; set; }
    public bool SuperColorTwist { get; set; }
}

/// <summary>A system that adds to the result of a won level.</summary>
public interface IBoardSummaryFiller
{
    void FillBoardSummary(BoardCompleteResult result);
}

/// <summary>A system that adds to the result of a lost level.</summary>
public interface IBoardOnFailSummaryFiller
{
    void FillBoardSummary(BoardOnFailResult result);
}

/// <summary>A system that has something to lose when the player gives up.</summary>
public interface IBoardProgressLossFiller
{
    void UpdateProgressLoss(BoardProgressLoss data);
}

/// <summary>What a level has earned for an event so far.</summary>
public abstract class EventBoardResult(int amount, int levelMultiplier, int rewardMultiplier)
{
    public int Amount { get; set; } = amount;
    public int LevelMultiplier { get; } = levelMultiplier;
    public int RewardMultiplier { get; } = rewardMultiplier;

    public bool IsCollected() => Amount != 0;

    public int GetFinalAmount() => Amount * LevelMultiplier * RewardMultiplier;
}

/// <summary>The milestone targets that a level has earned.</summary>
public sealed class MilestoneEventBoardResult(TargetObject targetObjectId, int amount, int levelMultiplier, int rewardMultiplier)
    : EventBoardResult(amount, levelMultiplier, rewardMultiplier)
{
    public TargetObject TargetObjectId => targetObjectId;
}

/// <summary>The one-hour tokens that a level has earned.</summary>
public sealed class OneHourEventBoardResult(int amount, int levelMultiplier, int rewardMultiplier)
    : EventBoardResult(amount, levelMultiplier, rewardMultiplier);
