/*
 * Keeps the player's progress through the story in _storage and looks its episodes up in
 * _collection. Initialize loads the collection and then the save, has both checked, and only then
 * subscribes and reports ready; before that, most getters throw. Buying a task runs from
 * TryBuyTask to CompleteTask, which records, saves and then publishes. Finishing the last task
 * does not move the story on: that takes a separate call to CompleteEpisode, which opens the next
 * episode through MoveOnFrom. Scenes near the active episode are queued for download whenever the
 * episode or the level changes.
 */
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Episodes;

/// <summary>The player's way through the story: which episode is active, and which of its tasks are done.</summary>
public sealed class EpisodeManager(
    RemoteAssetManager remoteAssets,
    LevelSceneManager levels,
    IDataManager dataManager,
    InventoryManager inventory,
    IFeatureFlagsManager featureFlags,
    PlayerProfileManager profile,
    RemoteAssetConfigs assetConfigs) : Manager, ILevelBackgroundSource
{
    /// <summary>The level from which the scenes of coming episodes are fetched ahead.</summary>
    public const int RALevelPrerequisite = 10;

    private const int DefaultMaximumEpisodeNumber = 20;
    /// <summary>
    /// Sets both how many scenes after the active one are queued and how near the cap the
    /// champions' scene joins them.
    /// </summary>
    private const int PrefetchedAhead = 3;

    private EpisodesCollection? _collection;
    /// <summary>
    /// LoadData replaces this object, so nothing may hold on to it from before the load.
    /// </summary>
    private EpisodeStorage _storage = new();

    public override bool IsCore => true;

    public EpisodesCollection EpisodesCollection =>
        _collection ?? throw new InvalidOperationException("The episodes are not loaded yet.");

    /// <summary>The start rewards of the active episode, committed and not yet claimed.</summary>
    public IReadOnlyList<InventoryTransactionToken>? NewStoryRewardTokens { get; set; }

    string ILevelBackgroundSource.LevelBackgroundSprite => GetActiveEpisode().LevelBackgroundSprite;

    /// <summary>A ready manager always has one.</summary>
    public EpisodeData GetActiveEpisode() => EpisodesCollection.GetEpisodeByOrder(_storage.ActiveEpisodeOrder)
        ?? throw new InvalidOperationException($"No episode has the order {_storage.ActiveEpisodeOrder}.");

    public EpisodeData GetFirstEpisode() => EpisodesCollection.GetFirstEpisode();

    public EpisodeData? GetNextEpisode() => EpisodesCollection.GetNextEpisode(GetActiveEpisode(), GetMaximumEpisodeNumber());

    public EpisodeData GetTransitionEpisodeData() => EpisodesCollection.TransitionEpisodeData;

    public EpisodeData GetChampionsLeagueEpisode() => EpisodesCollection.GetChampionsLeagueEpisode();

    public IReadOnlyList<EpisodeData> GetEpisodeDatas() => EpisodesCollection.EpisodeDataList;

    /// <summary>
    /// A saved cap above 0 takes the place of the default, and neither can exceed the number of
    /// episodes. A cap of 12 with 30 episodes gives 12; no cap with 15 episodes gives 15.
    /// </summary>
    public int GetMaximumEpisodeNumber() => Math.Min(
        _storage.MaxEpisodeData is { MaxEpisode: > 0 and var cap } ? cap : DefaultMaximumEpisodeNumber, GetEpisodeDatas().Count);

    /// <summary>
    /// Stops at the first order above the cap, which is right only because the collection is sorted
    /// by order.
    /// </summary>
    public List<string> GetEpisodeTitles() =>
        [.. GetEpisodeDatas().TakeWhile(episode => episode.Order <= GetMaximumEpisodeNumber()).Select(episode => episode.Title)];

    /// <summary>The open tasks of the active episode.</summary>
    public List<TaskData> GetAvailableEpisodeTasks(bool ignoreRequiredTasks = false) =>
    [
        .. GetActiveEpisode().Tasks.Except(GetCompletedEpisodeTasks())
            .Where(task => ignoreRequiredTasks || task.RequiredTasks.All(IsTaskDone)),
    ];

    public List<TaskData> GetCompletedEpisodeTasks()
    {
        // In a completed episode every task counts as done, whether or not it is on record.
        var episode = GetActiveEpisode();
        return [.. episode.Tasks.Where(task => IsEpisodeCompleted(episode) || IsTaskDone(task.Id))];
    }

    public int GetCompletedEpisodeTaskCount() => GetCompletedEpisodeTasks().Count;

    public bool IsEpisodeCompleted(EpisodeData episode) => _storage.IsEpisodeCompleted(episode);

    /// <summary>Only the active episode's tasks are on record, so ask about that one or an earlier one.</summary>
    public bool IsEpisodeTasksComplete(EpisodeData episode) =>
        IsEpisodeCompleted(episode) || episode.Tasks.All(task => IsTaskDone(task.Id));

    public bool AreAllEpisodesCompleted() => IsEpisodeTasksComplete(GetActiveEpisode()) && GetNextEpisode() is null;

    /// <summary>
    /// Counts the active episode only once all its tasks are done: with order 5 the result is 4
    /// while a task is open and 5 afterwards. It gives 0 instead of throwing while the collection
    /// is not loaded.
    /// </summary>
    public int GetCompletedEpisodes() => _collection?.GetEpisodeByOrder(_storage.ActiveEpisodeOrder) is { } episode
        ? episode.Order - (episode.Tasks.All(task => IsTaskDone(task.Id)) ? 0 : 1)
        : 0;

    public bool HasPendingNewStoryRewardTokens() => NewStoryRewardTokens is { Count: > 0 };

    public void ClearNewStoryRewardTokens() => NewStoryRewardTokens = null;

    /// <summary>Pays for an open task and completes it. False, with nothing spent, when either cannot be done.</summary>
    /// <param name="onPaid">Runs between the two.</param>
    public bool TryBuyTask(TaskData task, IReadOnlyList<TaskData>? tasksToCompleteAfter = null, Action? onPaid = null)
    {
        var price = new ResourceData(task.CompletionResource, negateValue: true);
        // The test for an open task comes first, so a task that is done or belongs to another
        // episode never reaches the payment. Required tasks are not looked at here.
        if (!GetAvailableEpisodeTasks(ignoreRequiredTasks: true).Contains(task)
            || !inventory.ProcessAtomic(price, EventIdConstants.CompleteStoryTask))
        {
            return false;
        }

        onPaid?.Invoke();
        return CompleteTask(task.Id, tasksToCompleteAfter);
    }

    /// <summary>
    /// Marks a task of the active episode as done. It neither takes the price nor checks what the task requires.
    /// </summary>
    public bool CompleteTask(int taskId, IReadOnlyList<TaskData>? tasksToCompleteAfter = null)
    {
        var episode = GetActiveEpisode();
        if (episode.GetTaskById(taskId) is not { } task || IsTaskDone(taskId))
        {
            return false;
        }

        // Must be worked out before the task is recorded below, while the task itself is still
        // among the open ones. Afterwards the list would be empty and the completion rewards would
        // not be committed.
        var isLast = GetAvailableEpisodeTasks(ignoreRequiredTasks: true) is [var only] && only == task;
        var rewards = isLast ? inventory.Commit(episode.CompleteRewards, EventIdConstants.CompleteStory) : null;
        _storage.CompletedTasks[taskId] = CompleteStatus.Complete;
        SaveNow();
        StoryAnalytics.Send(
            EventIdConstants.CompleteStoryTask,
            episode,
            (TaskId, task.Id),
            (TaskOrder, task.Order),
            (CompletedTasks, GetCompletedEpisodeTaskCount()),
            (TotalTask, episode.Tasks.Count));
        // Published after the record is written and saved, so that listeners who ask this manager
        // already find the task done.
        Broker.Publish(new EpisodeTaskCompleted(task, episode.Id, tasksToCompleteAfter, rewards));
        profile.SetCompletedEpisodes(GetCompletedEpisodes());
        return true;
    }

    /// <summary>Closes an episode and opens the next, if there is one within the cap.</summary>
    public void CompleteEpisode(EpisodeData episode)
    {
        // A repeated call neither records nor reports the completion again, but it still tries to
        // move on.
        if (!IsEpisodeCompleted(episode))
        {
            _storage.CompleteEpisode(episode);
            StoryAnalytics.Send(EventIdConstants.CompleteStory, episode);
        }

        MoveOnFrom(episode);
        SaveNow();
        Broker.Publish(new EpisodeCompleted(episode));
        profile.SetCompletedEpisodes(GetCompletedEpisodes());
        // Has to follow MoveOnFrom, since the scenes to fetch are chosen around the active
        // episode.
        EnqueueEpisodes(DisposeToken).Forget();
    }

    /// <summary>Jumps to any episode, without its start rewards.</summary>
    public void SetEpisode(EpisodeData episode)
    {
        _storage.SetEpisode(episode);
        Save();
        EnqueueEpisodes(DisposeToken).Forget();
    }

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(_collection);
    }

    /// <summary>
    /// Initialize uses each of these, directly or through LoadData and MoveOnFrom.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() =>
        [dataManager, remoteAssets, inventory, levels, featureFlags, profile];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        var reference = assetConfigs.EpisodesCollectionReference;
        await remoteAssets.RequestRemoteAsset(reference, tryWaitUntilDownloaded: true, cancellation);
        _collection =
            await AddressableWrapper.LoadRemoteAssetAsync<EpisodesCollection>(
                reference, tryWaitUntilDownloaded: true, cancellation)
            ?? throw new InvalidOperationException($"{reference} could not be loaded.");
        // Sorts the episodes by order. The first episode, the next one, the titles and the
        // prefetching all go by position in the list.
        _collection.Initialize();
        LoadData();

        // Created after LoadData, so that it works on the loaded storage and not on the empty one
        // it replaced.
        var integrity = new StoryIntegrity(_collection, _storage, inventory);
        // Comes before GetActiveEpisode, which throws when no episode has the saved order.
        integrity.EnsureActiveEpisode();
        var active = GetActiveEpisode();
        // An episode completed at the cap or at the end of the story stays active, as there was no
        // next one. If the cap has risen or episodes were added since, the story goes on from
        // here.
        if (IsEpisodeCompleted(active))
        {
            MoveOnFrom(active);
        }

        // The active level is the one still to be played, so level 41 counts as 40 stars.
        integrity.Check(active, starsEarned: levels.GetActiveLevel() - 1);
        Subscribe<EventInfoFetched>(OnEventInfoFetched);
        Subscribe<ChampionsLeagueStateChangedEvent>(OnChampionsLeagueStateChanged);
        Subscribe<ActiveLevelChanged>(_ => EnqueueEpisodes(DisposeToken).Forget());
        SetReady();
        profile.SetCompletedEpisodes(GetCompletedEpisodes());
        // Not awaited, so that the downloads do not hold up the start.
        Prefetch(cancellation).Forget();
    }

    protected override void LoadData() => _storage = dataManager.Load<EpisodeStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    /// <summary>
    /// The presence of the key is what counts; the stored status is not read.
    /// </summary>
    private bool IsTaskDone(int taskId) => _storage.CompletedTasks.ContainsKey(taskId);

    private void SaveNow()
    {
        Save();
        dataManager.ForceSave();
    }

    private void MoveOnFrom(EpisodeData episode)
    {
        // Without a next episode the active one stays as it is, and no start rewards are
        // committed.
        if (EpisodesCollection.GetNextEpisode(episode, GetMaximumEpisodeNumber()) is not { } next)
        {
            return;
        }

        _storage.SetEpisode(next);
        if (featureFlags.IsFeatureEnabled(FeatureFlag.EpisodeStartReward))
        {
            NewStoryRewardTokens = inventory.Commit(next.NewStoryRewards, EventIdConstants.StartStory);
        }
    }

    private void OnChampionsLeagueStateChanged(ChampionsLeagueStateChangedEvent message)
    {
        if (message.LastPublishedEventInfo is { } info)
        {
            OnEventInfoFetched(info);
        }
    }

    // The story ends where the champions league begins. A cap outlives its event, until another replaces it.
    private void OnEventInfoFetched(EventInfoFetched message)
    {
        // A cap equal to the saved one is not written again. A new one takes effect at the next
        // call of GetMaximumEpisodeNumber, which reads it from the storage.
        if (message.EventType == EventType.Champions
            && message.ActiveOrNextEvent is { } session
            && new MaxEpisodeData(session) is var cap
            && !cap.Equals(_storage.MaxEpisodeData))
        {
            _storage.MaxEpisodeData = cap;
            Save();
        }
    }

    private async Task Prefetch(CancellationToken cancellation)
    {
        // The thumbnails of all episodes come first; the scenes are queued only when that has
        // finished.
        await EnqueueEpisodeMorivImages(cancellation);
        await EnqueueEpisodes(cancellation);
    }

    private Task EnqueueEpisodeMorivImages(CancellationToken cancellation) => Task.WhenAll(GetEpisodeDatas()
        .SelectMany(episode => new[] { episode.ThumbnailPhoto, episode.ThumbnailCompletePhoto })
        .Select(photo => remoteAssets.EnqueueRemoteAsset(photo, cancellation)));

    /// <summary>
    /// Queues the scenes from the one before the active episode to three after it, and near the cap the champions'.
    /// </summary>
    private Task EnqueueEpisodes(CancellationToken cancellation)
    {
        // Below the required level nothing is queued. Each change of level calls this again, so
        // the fetching starts by itself once the level is reached.
        if (levels.GetActiveLevel() < RALevelPrerequisite)
        {
            return Task.CompletedTask;
        }

        // Turns the order into an index in the sorted list, which relies on orders that run from 1
        // without gaps.
        var (all, position, cap) = (GetEpisodeDatas(), GetActiveEpisode().Order - 1, GetMaximumEpisodeNumber());
        // With a cap of 20 and order 5 active, the position is 4: this takes orders 5 to 8, then
        // order 4. The champions' scene joins from order 18 on. Take(cap + 1) lets in one episode
        // past the cap, so at order 20 a 21st is queued if it exists. At position 0 the lookup of
        // the one before gives null.
        List<EpisodeData?> wanted =
        [
            .. all.Take(cap + 1).Skip(position).Take(1 + PrefetchedAhead),
            all.ElementAtOrDefault(position - 1),
            position >= cap - PrefetchedAhead ? GetChampionsLeagueEpisode() : null,
        ];
        // OfType drops the nulls left by a missing neighbour or by the champions' scene when it is
        // not yet due.
        return Task.WhenAll(wanted.OfType<EpisodeData>()
            .Select(episode => remoteAssets.EnqueueRemoteAsset(episode.Prefab, cancellation, episode.Name)));
    }
}
