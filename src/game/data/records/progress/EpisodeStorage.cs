namespace Kelbrine.Data;

/// <summary>The player's place in the story.</summary>
public sealed class EpisodeStorage : SaveRecord
{
    /// <summary>Only the migration of old saves reads it.</summary>
    public int ActiveEpisodeId { get; set; } = -1;

    public int ActiveEpisodeOrder { get; set; } = -1;
    public string? ActiveEpisodeHash { get; set; }
    public int CompletedEpisodeOrder { get; set; } = -1;

    /// <summary>Only the migration of old saves reads it.</summary>
    public Dictionary<int, CompleteStatus> CompletedEpisodes { get; set; } = [];

    /// <summary>The finished tasks of the active episode, by id.</summary>
    public Dictionary<int, CompleteStatus> CompletedTasks { get; set; } = [];

    public MaxEpisodeData MaxEpisodeData { get; set; } = new();

    public void SetEpisode(IEpisodeDefinition episode)
    {
        (ActiveEpisodeOrder, ActiveEpisodeHash, CompletedEpisodeOrder) = (episode.Order, episode.Hash, episode.Order - 1);
        CompletedTasks.Clear();
    }

    public void CompleteEpisode(IEpisodeDefinition episode)
    {
        CompletedEpisodeOrder = ActiveEpisodeOrder = episode.Order;
        List<int> taskIds = [.. episode.TaskIds];
        if (CompletedTasks.Count != taskIds.Count)
        {
            taskIds.ForEach(id => CompletedTasks[id] = CompleteStatus.Complete);
        }
    }

    public bool IsEpisodeCompleted(IEpisodeDefinition episode) => CompletedEpisodeOrder >= episode.Order;
}

/// <summary>What the save needs to know of an episode.</summary>
public interface IEpisodeDefinition
{
    int Order { get; }

    /// <summary>32 hexadecimal digits that name the episode's content.</summary>
    string Hash { get; }

    IEnumerable<int> TaskIds { get; }
}

/// <summary>How a task or an episode was finished.</summary>
public enum CompleteStatus
{
    Complete = 1,
    Deleted = 2,
}
