/*
 * Drives a weekly event from start to timeout. A check against the clock starts or ends the run, a
 * won level leaves pending progress in the storage record, and consuming that progress moves the
 * run up its ladder of milestones and commits their rewards. The record holds the event id, the
 * week, the rung and the amount, while the public event, milestone, end date and completion flag
 * are derived from it by Resume and FindCurrentMilestone. ConsumePendingProgress changes the
 * record without saving it.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Meta.Milestones;

/// <summary>Starts and ends the weekly milestone events, and pays for every milestone that won levels reach.</summary>
public sealed class MilestoneEventManager(
    IDataManager dataManager,
    IDateTimeProvider clock,
    LevelSceneManager levels,
    InventoryManager inventory,
    ChestManager chests,
    IConfigurationManager configuration,
    IFeatureFlagsManager featureFlags,
    ScheduleManager schedules) : Manager, ISchedulerSubscriber
{
    public const string CollectionPath = "MilestoneEventCollection";

    private static readonly ScheduleToken EventStartToken = new("MilestoneEvent", "EventStart", isPersistent: false);
    private static readonly ScheduleToken EventEndToken = new("MilestoneEvent", "EventEnd", isPersistent: false);

    /// <summary>
    /// Begun in PreInitialize and awaited in Initialize, so loading can already be under way when
    /// the collection is needed.
    /// </summary>
    private Task<MilestoneEventCollection?> _preload = null!;
    private MilestoneEventStorage _storage = new();

    public override bool IsCore => false;

    public MilestoneEventCollection? Collection { get; private set; }

    /// <summary>A completed event stays current until its window closes.</summary>
    public EventData? CurrentEvent { get; private set; }

    /// <summary>
    /// Null both when no event is current and when the ladder is finished; IsCompleted tells the
    /// two apart.
    /// </summary>
    public MilestoneData? CurrentMilestone { get; private set; }

    public DateTime EventEndDate { get; private set; }

    public bool IsCompleted { get; private set; }

    public bool IsEventActive => CurrentEvent is not null && !IsCompleted;

    public int CollectedAmount => _storage.CollectedAmount;

    public bool HasWelcomePopupEverBeenSeen
    {
        get => _storage.HasWelcomePopupBeenSeen;
        set => _storage.HasWelcomePopupBeenSeen = value;
    }

    /// <summary>Lets events start and end by the clock. Only the main menu does, so none changes under a level.</summary>
    public void StartAutoEventCheck()
    {
        // Either live token means that the timers are set, so a repeated call neither checks nor
        // reschedules.
        if (schedules.IsScheduleActive(EventStartToken) || schedules.IsScheduleActive(EventEndToken))
        {
            return;
        }

        CheckEventsAndSetTimers();
    }

    /// <summary>
    /// Leaves the run itself untouched: an event whose window closes in the meantime is timed out
    /// by the next check.
    /// </summary>
    public void StopAutoEventCheck()
    {
        schedules.RemoveSchedule(EventStartToken);
        schedules.RemoveSchedule(EventEndToken);
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        // Both tokens lead to the same full check, which works out from the clock what has to
        // change and then sets the timers anew.
        if (token.Equals(EventStartToken) || token.Equals(EventEndToken))
        {
            CheckEventsAndSetTimers();
        }
    }

    /// <summary>Brings the current event in line with the clock. The same event in a later week is a new run.</summary>
    public void CheckEvents()
    {
        var now = clock.UtcNow;
        // Null covers three cases: the player's level is below the requirement, no collection is
        // loaded, or no window is open. In each of them a current event is timed out.
        if (GetCurrentEventForGivenTime(now) is not { } due)
        {
            TimeoutEvent();
            return;
        }

        // The week in which the window opened, not the week of now. A window that opens in week
        // 2900 and reaches into 2901 gives 2900 throughout, so the run does not restart halfway.
        var week = due.WeekTimeRange.GetIncludingRange(now).Start.GetWeekNumberSinceEpoch();
        if (CurrentEvent?.Id != due.Id || week != _storage.ActivatedWeekNumber)
        {
            // StartEvent does not clear progress, so the old run has to be timed out first. In the
            // other order the timeout would wipe the new run.
            TimeoutEvent();
            StartEvent(due, week);
        }
    }

    public bool IsEventUnlocked() =>
        levels.GetActiveLevel() >= configuration.Get<ClientConfig>(Scope.ClientConfig).MilestoneEventLevelRequirement;

    public EventData? GetCurrentEventForGivenTime(DateTime now) => IsEventUnlocked() ? Collection?.GetCurrentEvent(now) : null;

    public EventData? GetNextEvent() => Collection?.InOrderOfNextStart(clock.UtcNow).FirstOrDefault();

    /// <summary>
    /// With no event to come this is DateTime.MaxValue, so the start timer set from it lies too far
    /// off to matter.
    /// </summary>
    public DateTime NextEventStartTime() => GetNextEvent()?.WeekTimeRange.GetNextRange(clock.UtcNow).Start ?? DateTime.MaxValue;

    /// <summary>
    /// Changes nothing, unlike CheckEvents. A completed event still counts as current here, so this
    /// turns true once its window is over.
    /// </summary>
    public bool WillEventStartOrEnd() =>
        CurrentEvent is null ? GetCurrentEventForGivenTime(clock.UtcNow) is not null : clock.UtcNow >= EventEndDate;

    /// <summary>
    /// The amount alone is not enough: it is 0 again whenever a milestone is reached exactly, so
    /// the index is tested too.
    /// </summary>
    public bool ShouldShowWelcome() =>
        !HasWelcomePopupEverBeenSeen && IsEventActive && CurrentMilestone?.Index == 0 && CollectedAmount == 0;

    /// <summary>
    /// With 25 collected of 30, an amount of 5 gives true and 4 gives false. Without a current
    /// milestone the target is null and the comparison is false.
    /// </summary>
    public bool IsEnoughToCompleteMilestone(int amount) => amount + CollectedAmount >= CurrentMilestone?.Target;

    public List<ResourceData>? ChestRewards() => chests.FetchChestRewardsFromSingleChestOrNull(CurrentMilestone?.Rewards);

    public void SetPendingProgress(MilestoneProgressData progress)
    {
        // Progress for another object than the current event's is dropped. An amount that is still
        // pending is replaced, not added to.
        if (CurrentEvent?.TargetObjectId == progress.CollectedObjectId)
        {
            _storage.PendingProgressData = progress;
        }
    }

    /// <summary>Counts the pending progress. The caller submits the rewards of the milestones that it reached.</summary>
    public List<MilestoneCompleted> ConsumePendingProgress()
    {
        List<MilestoneCompleted> reached = [];
        if (CurrentEvent is not { } data)
        {
            return reached;
        }

        _storage.CollectedAmount += _storage.PendingProgressData?.GetFinalAmount() ?? 0;
        // Cleared as soon as it is added, so that a second call cannot count the same level again.
        _storage.PendingProgressData = null;
        // What is left after one milestone counts toward the next, so one level can reach several.
        // With targets 10, 20 and 50 and 45 collected, 45 - 10 = 35 and 35 - 20 = 15, which is
        // short of 50: two are reached and 15 remain. Past the last rung the lookup gives null and
        // ends the loop.
        while (data.Milestones.ElementAtOrDefault(_storage.ReachedMilestone) is { } next && CollectedAmount >= next.Target)
        {
            _storage.CollectedAmount -= next.Target;
            _storage.ReachedMilestone++;
            // Commit only yields the token. AutoConsumeMilestone submits it at once, while the
            // menu's reward step hands it to the claim popup.
            reached.Add(new(next, inventory.Commit(next.Rewards, EventIdConstants.MilestoneEventMilestoneComplete)));
            Send(EventIdConstants.MilestoneEventMilestoneComplete, data, _storage.ActivatedWeekNumber, next.Index + 1);
            Broker.Publish(reached[^1]);
        }

        // Completion is announced only when it changes from false to true, so consuming again in a
        // finished week does not repeat it.
        var wasCompleted = IsCompleted;
        FindCurrentMilestone(data);
        if (IsCompleted && !wasCompleted)
        {
            Send(EventIdConstants.MilestoneEventComplete, data, _storage.ActivatedWeekNumber);
            Broker.Publish(new EventCompleted(data));
        }

        return reached;
    }

    /// <summary>Counts the pending progress and pays for it at once, with nothing shown.</summary>
    public void AutoConsumeMilestone()
    {
        foreach (var token in ConsumePendingProgress().SelectMany(milestone => milestone.RewardTokens))
        {
            inventory.Submit(token);
        }
    }

    public void StartEvent(EventData data, int startWeekNumber)
    {
        (_storage.ActivatedEventId, _storage.ActivatedWeekNumber) = (data.Id, startWeekNumber);
        // Resume derives the end date from the stored week, so the id and week must be written
        // before it.
        Resume(data);
        Send(EventIdConstants.MilestoneEventJoin, data, startWeekNumber);
        Broker.Publish(new EventStarted(data));
    }

    public void TimeoutEvent()
    {
        if (CurrentEvent is not { } ended)
        {
            return;
        }

        // Read before ForgetRun sets it to 0, since the analytics still need it. Subscribers to
        // EventTimedOut likewise find the state cleared, which is why the message carries the
        // ended event.
        var week = _storage.ActivatedWeekNumber;
        ForgetRun();
        Send(EventIdConstants.MilestoneEventTimeOut, ended, week);
        Broker.Publish(new EventTimedOut(ended));
        Save();
    }

    /// <summary>For debugging.</summary>
    public void ResetEventProgress()
    {
        if (CurrentEvent is not null)
        {
            ClearProgress();
            FindCurrentMilestone(CurrentEvent);
        }
    }

    /// <summary>For debugging. It takes effect at the next start.</summary>
    public void SetMilestone(int index)
    {
        // An index equal to the count would stand for a finished ladder and is refused, as is
        // every index while no event is current.
        if (index >= 0 && index < CurrentEvent?.Milestones.Count)
        {
            _storage.ReachedMilestone = index;
            Save();
        }
    }

    public override void Dispose()
    {
        AddressableWrapper.ReleaseInstance(Collection);
        Collection = null;
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [dataManager, levels, inventory, configuration, schedules, featureFlags];

    protected override void PreInitialize() =>
        _preload = AddressableWrapper.LoadAssetAsync<MilestoneEventCollection>(CollectionPath, DisposeToken);

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.MilestoneEvent))
        {
            SetState(ManagerState.Disabled);
            return;
        }

        Collection = await _preload;
        if (Collection is null)
        {
            SetState(ManagerState.Failed);
            return;
        }

        LoadData();
        // Looked up by the saved id, not by the clock, so that a run whose window has closed is
        // resumed too and can be paid. An id that the collection does not hold wipes the saved
        // run.
        if (Collection.Events.Find(data => data.Id == _storage.ActivatedEventId) is { } running)
        {
            Resume(running);
        }
        else
        {
            ForgetRun();
        }

        // Before the check, so that a run which has ended meanwhile still pays for its last level.
        AutoConsumeMilestone();
        // Comes before SetReady, so that whoever waits for readiness finds the event already
        // brought in line with the clock.
        CheckEvents();
        SetReady();
    }

    protected override void LoadData() => _storage = dataManager.Load<MilestoneEventStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private static void Send(string name, EventData data, int week, int? step = null)
    {
        var attributes = new Dictionary<string, string> { ["eventStartWeekNumber"] = $"{week}", ["eventID"] = $"{data.Id}" };
        if (step is not null)
        {
            attributes["stepNumber"] = $"{step}";
        }

        AnalyticsManager.SendAction(name, attributes);
    }

    private void CheckEventsAndSetTimers()
    {
        // Must come first: the end timer needs the EventEndDate of whichever event the check
        // leaves current.
        CheckEvents();
        schedules.Schedule(this, EventStartToken, NextEventStartTime());
        if (CurrentEvent is not null)
        {
            // The last second still belongs to the window.
            schedules.Schedule(this, EventEndToken, EventEndDate.AddSeconds(1));
        }
    }

    private void Resume(EventData data)
    {
        (CurrentEvent, EventEndDate) = (data, data.WeekTimeRange.GetRangeStartedInWeek(_storage.ActivatedWeekNumber).End);
        FindCurrentMilestone(data);
    }

    private void FindCurrentMilestone(EventData data)
    {
        // ReachedMilestone is both the number of milestones reached and the index of the next.
        // After 3 of 3, index 3 lies past the end and gives null, which marks the event as
        // completed.
        CurrentMilestone = data.Milestones.ElementAtOrDefault(_storage.ReachedMilestone);
        IsCompleted = CurrentMilestone is null;
    }

    private void ClearProgress() =>
        (_storage.ReachedMilestone, _storage.CollectedAmount, _storage.PendingProgressData) = (0, 0, null);

    /// <summary>
    /// Clears the record together with the properties derived from it, but keeps
    /// HasWelcomePopupBeenSeen, so the welcome does not return with a later event. It neither saves
    /// nor publishes.
    /// </summary>
    private void ForgetRun()
    {
        ClearProgress();
        (_storage.ActivatedEventId, _storage.ActivatedWeekNumber) = (0, 0);
        (CurrentEvent, CurrentMilestone, EventEndDate, IsCompleted) = (null, null, default, false);
    }
}
