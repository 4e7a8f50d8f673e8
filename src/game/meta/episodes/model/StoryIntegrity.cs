/*
 * Brings a save's story progress and star balance into line with the stars earned.
 * EnsureActiveEpisode has to run before Check, because Check reads the active episode without
 * testing for null. Check first settles the episode and its completed tasks, and only then derives
 * the balance from them.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Episodes;

/// <summary>Every won level is one star, either spent or held. This repairs a save in which that does not add up.</summary>
internal sealed class StoryIntegrity(EpisodesCollection collection, EpisodeStorage storage, InventoryManager inventory)
{
    private EpisodeData Active => collection.GetEpisodeByOrder(storage.ActiveEpisodeOrder)!;

    private int SpentInActive => Active.Tasks
        .Where(task => storage.CompletedTasks.ContainsKey(task.Id) && task.CompletionResource.Type == ResourceType.Star)
        .Sum(task => task.CompletionResource.Value);

    /// <summary>A new save starts at the beginning; one whose episode is gone falls back to the end of the one before.</summary>
    public void EnsureActiveEpisode()
    {
        if (collection.GetEpisodeByOrder(storage.ActiveEpisodeOrder) is not null)
        {
            return;
        }

        // The nearest earlier episode is marked complete below. With none earlier, the first
        // episode is set and left open.
        var passed = collection.EpisodeDataList.FindLast(episode => episode.Order < storage.ActiveEpisodeOrder);
        storage.SetEpisode(passed ?? collection.GetFirstEpisode());
        if (passed is not null)
        {
            storage.CompleteEpisode(passed);
        }
    }

    /// <param name="stored">The episode that the save named when it was read.</param>
    public void Check(EpisodeData stored, int starsEarned)
    {
        // If the stars don't even pay for the earlier episodes, the episode itself must change.
        // Otherwise only its tasks are cleared, either because they cost too much or because the
        // hash differs.
        if (starsEarned < SpentBefore(Active))
        {
            MoveStoryBack(starsEarned);
        }
        else if (starsEarned < SpentBefore(Active) + SpentInActive || storage.ActiveEpisodeHash != stored.Hash)
        {
            ResetTasks();
        }

        // Read after any repair, since both sums may have changed. With 15 earned, 10 spent before
        // and 3 in this episode, 2 should be held; a balance of 5 gives a change of -3.
        var change = Math.Max(0, starsEarned - SpentBefore(Active) - SpentInActive) - inventory.GetValue(ResourceType.Star);
        if (change != 0)
        {
            inventory.ProcessAtomic(new ResourceData(ResourceType.Star, change), EventIdConstants.ConfigureStarBalanceManually);
        }
    }

    private int SpentBefore(EpisodeData episode) =>
        collection.EpisodeDataList.TakeWhile(other => other != episode).Sum(other => other.GetTotalStarRequirement());

    private void MoveStoryBack(int starsEarned)
    {
        // Taken before SetEpisode, because the event reports the state that is being left.
        var (old, completed) = (Active, storage.CompletedTasks.Count);
        // With episodes costing 10, 12 and 8, the sums before them are 0, 10 and 22, so 15 stars
        // lead to the second.
        storage.SetEpisode(
            collection.EpisodeDataList.FindLast(episode => SpentBefore(episode) <= starsEarned) ?? collection.GetFirstEpisode());
        StoryAnalytics.Send(
            EventIdConstants.ConfigureStoryManually, Active, (CompletedTasks, completed), (OldStoryId, old.Id),
                (OldStoryOrder, old.Order));
    }

    private void ResetTasks()
    {
        // Counted before the tasks are cleared, for the event below.
        var completed = storage.CompletedTasks.Count;
        storage.ActiveEpisodeHash = Active.Hash;
        storage.CompletedTasks.Clear();
        StoryAnalytics.Send(EventIdConstants.ConfigureStarBalanceManually, Active, (CompletedTasks, completed));
    }
}
