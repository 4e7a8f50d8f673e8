using Kelbrine.Economy;

namespace Kelbrine.Meta.Episodes;

/// <summary>The story has moved past an episode.</summary>
public sealed record EpisodeCompleted(EpisodeData EpisodeData);

/// <summary>A task has been paid for and saved.</summary>
/// <param name="TasksToCompleteAfter">The rest of a batch, which the scene pays for one by one.</param>
/// <param name="EpisodeCompleteRewardsTokens">The committed rewards, when this task finished its episode.</param>
public sealed record EpisodeTaskCompleted(
    TaskData Task,
    int EpisodeId,
    IReadOnlyList<TaskData>? TasksToCompleteAfter,
    IReadOnlyList<InventoryTransactionToken>? EpisodeCompleteRewardsTokens)
{
    public bool IsMultiTask => TasksToCompleteAfter is not null;
}

/// <summary>The player wants to watch an episode again.</summary>
public sealed record EpisodePreviewStart(EpisodeData EpisodeData);

/// <summary>The player has closed the preview.</summary>
public sealed record EpisodePreviewEnd;

/// <summary>The home screen shows another episode.</summary>
public sealed record EpisodeSceneChanged(EpisodeData EpisodeData);

/// <summary>The player wants to go on from a finished episode to the next.</summary>
public sealed record EpisodeClaimStarted;
