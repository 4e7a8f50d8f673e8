using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Teams;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The base of the timed leaderboard events. It takes its own entries from the server's calendar, which all events share
/// (<see cref="EventCalendar"/>), keeps the player's status in the current session, arms the end timer and completes a
/// session when it ends; its board is read, cached and ranked by an <see cref="EventBoard"/> of its own. Each event
/// supplies its record, its type, its score and its messages.
/// </summary>
public abstract partial class EventManager : OnlineManager, ISchedulerSubscriber, IUpcomingEventSource
{
    /// <summary>The last answer is reused for this long, however many events ask.</summary>
    public const double EventInfoFreshSeconds = EventCalendar.FreshSeconds;

    protected static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("EventManager");

    private static readonly DateTime NoDate = DateTime.MinValue;

    private readonly DisposableBag _subscriptions = new();
    private readonly EventBoard _board;
    private bool _isAssetsPreloaded;
    private Exception? _assetsFailure;
    private bool _checkingPrematureEnd;

    protected EventManager(EventManagerServices services)
        : base(services.Connection, services.DateTimeProvider)
    {
        SchedulerManager = services.Schedule;
        PlatformManager = services.Platform;
        PlayerProfileManager = services.PlayerProfile;
        DataManager = services.Data;
        FeatureFlagsManager = services.FeatureFlags;
        _board = new EventBoard(this, this, services.Connection, services.Platform, services.PlayerProfile, services.DateTimeProvider, Logger);
    }

    public EventInfoV2? MyEventInfo { get; private set; }

    public EventInfoV2? MyNextEventInfo { get; private set; }

    /// <summary>The type of this event, by which its reminder finds it.</summary>
    public EventType EventType => GetEventType();

    public EventInfoFetched? LastPublishedEventInfo { get; private set; }

    protected FeatureFlag EventFeatureFlag { get; init; }

    protected ScheduleManager SchedulerManager { get; }

    protected PlatformManager PlatformManager { get; }

    protected PlayerProfileManager PlayerProfileManager { get; }

    protected IDataManager DataManager { get; }

    protected IFeatureFlagsManager FeatureFlagsManager { get; }

    protected DateTime Now => DateTimeProvider.UtcNow;

    /// <summary>The stored status, or Unknown while the event is not ready.</summary>
    public EventStatus GetStatus() => IsReady() ? GetStorage()?.Status ?? EventStatus.Unknown : EventStatus.Unknown;

    /// <summary>Joined, or ended with the claim still due.</summary>
    public bool IsInEvent() => GetStorage()?.Status is EventStatus.Joined or EventStatus.Completed;

    public bool IsInJoinState() => GetStorage()?.Status is EventStatus.Joined;

    public bool IsEnabled() => GetAdvertisedSessionNo() > 0;

    public int GetAdvertisedMinimumLevel() => MyEventInfo?.MinLevel ?? int.MaxValue;

    public DateTime GetAdvertisedBeginDate() => MyEventInfo?.BeginsAt?.ToDateTime() ?? NoDate;

    public int GetAdvertisedCapacity() => MyEventInfo?.Size ?? 20;

    public virtual DateTime GetAdvertisedEndDate() => MyEventInfo?.EndsAt?.ToDateTime() ?? NoDate;

    /// <summary>To the end of the joined session, or of the advertised one; 0 when past or more than a year away.</summary>
    public float SecondsLeft()
    {
        var target = IsInEvent() ? GetStorage()!.EndDate : GetAdvertisedEndDate();
        return WithinAYear(CalculateSeconds(target));
    }

    /// <summary>The event's kind, its joined session, its score in the board's encoding and its last rank, for tools.</summary>
    public (EventType Type, int Session, long Score, int? Rank) Describe() =>
        (GetEventType(), GetStorage()?.LastJoinedSessionId ?? 0, GetStorage() is null ? 0 : CalculateScore(), GetStorage()?.LastestCalculatedRank);

    public double GetSecondsSinceLastEventInfoIsFetched() => EventCalendar.SecondsSinceFetched(Now);

    public virtual void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        Logger.Debug($"ScheduleTriggered: {token}: {triggerCount} times.");
        CheckAndCompleteSession();
    }

    public override void Dispose()
    {
        base.Dispose();
        _subscriptions.Dispose();
    }

    /// <summary>Completes a joined session whose end has come. True when it did.</summary>
    public virtual bool CheckAndCompleteSession()
    {
        if (!IsReady())
        {
            Logger.Debug("CheckAndComplete skipped, not ready.");
            return false;
        }

        return CompleteIfSessionEnded();
    }

    protected virtual void BeforeUpdateEvent()
    {
    }

    protected virtual void ScheduleExtras()
    {
    }

    protected abstract void PublishStatus(EventStatus status);

    /// <summary>Loads what the event draws, then calls <see cref="MarkAssetsLoaded"/>; an event that draws nothing of its own is loaded at once.</summary>
    protected virtual Task PreloadAssets(CancellationToken cancellation)
    {
        MarkAssetsLoaded();
        return Task.CompletedTask;
    }

    protected abstract IEventStorage? GetStorage();

    /// <summary>Whether the player may join the advertised session.</summary>
    protected abstract bool CanParticipate();

    protected virtual void OnLevelFailed(LevelFailed levelFailed)
    {
    }

    /// <summary>The player joined a team, left one, or the team changed.</summary>
    protected virtual void OnTeamsUpdated(TeamsUpdated teamsUpdated)
    {
    }

    /// <summary>Sends the score that the points make.</summary>
    protected abstract Task AddScore(int scoreToAdd, IProgressData progressData);

    protected abstract ScheduleToken GetScheduleToken();

    protected virtual void OnSceneChangeStarting(SceneChangeStarting evt) => UpdateEventInfo().Forget();

    /// <summary>The player's current score for the board, in the board's encoding.</summary>
    protected abstract long CalculateScore();

    protected abstract EventType GetEventType();

    protected int GetAdvertisedSessionNo() => MyEventInfo?.SessionId ?? 0;

    protected float CalculateSeconds(DateTime date) => (float)Math.Max(0, (date - Now).TotalSeconds);

    protected bool IsDatePassed(DateTime target) => Now >= target;

    protected void MarkAssetsLoaded() => _isAssetsPreloaded = true;

    /// <summary>Ends the start with <see cref="ManagerState.Failed"/>, so that nothing waits for the event for ever.</summary>
    protected void MarkAssetsFailed(Exception error) => _assetsFailure = error;

    /// <summary>Completes a ready, joined event whose session ends within a second. True when it did.</summary>
    protected bool CompleteIfSessionEnded()
    {
        if (GetStatus() == EventStatus.Joined && GetStorage()!.EndDate <= Now.AddSeconds(1))
        {
            UpdateStatus(EventStatus.Completed);
            return true;
        }

        return false;
    }

    /// <summary>Stores the status, writes the save to disk at once, and only then tells the views.</summary>
    protected void UpdateStatus(EventStatus status)
    {
        Logger.Debug($"Updating status to: {status}");
        GetStorage()!.Status = status;
        Save();
        DataManager.ForceSave();
        PublishStatus(status);
    }

    /// <summary>Arms the end timer, for a date within a year either way.</summary>
    protected void DoSchedule(DateTime endDate)
    {
        if (endDate > Now.AddYears(-1) && endDate <= Now.AddYears(1))
        {
            SchedulerManager.Schedule(this, GetScheduleToken(), endDate);
        }
        else
        {
            Logger.Warn($"Invalid date for scheduling: {endDate:O}");
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [FeatureFlagsManager];

    protected override void PreInitialize() => PreloadAssets(DisposeToken).Forget();

    protected override async Task Initialize(CancellationToken cancellation)
    {
        await base.Initialize(cancellation);
        if (!FeatureFlagsManager.IsFeatureEnabled(EventFeatureFlag))
        {
            SetState(ManagerState.Disabled);
            return;
        }

        if (!_isAssetsPreloaded)
        {
            await Wait.Until(() => _isAssetsPreloaded || _assetsFailure is not null, DisposeToken);
        }

        if (!_isAssetsPreloaded)
        {
            Logger.Error($"{GetEventType()}: its assets could not be loaded: {_assetsFailure?.Message}");
            SetState(ManagerState.Failed);
            return;
        }

        EventCalendar.ReadCache(this);
        LoadData();
        SetInstanceSpecificEventInfo();
        SetReady();
        RegisterSubscriptions();
        SchedulerManager.AttachSchedule(this, GetScheduleToken());
        ScheduleExtras();
        BeforeUpdateEvent();
        UpdateEventInfo().Forget();
    }

    private void RegisterSubscriptions()
    {
        _subscriptions.Dispose();
        _subscriptions.Add(Broker.Subscribe<SceneChangeCompleted>(_ => CheckAndCompleteSession()));
        _subscriptions.Add(Broker.Subscribe<SceneChangeStarting>(OnSceneChangeStarting));
        _subscriptions.Add(Broker.Subscribe<LevelFailed>(OnLevelFailed));
        _subscriptions.Add(Broker.Subscribe<TeamsUpdated>(OnTeamsUpdated));
    }

    /// <summary>One refresh at a time for all the events; an answer younger than four seconds is reused.</summary>
    private Task UpdateEventInfo() =>
        EventCalendar.Refresh(this, ConnectionManager, PlatformManager, DateTimeProvider, Logger, SetInstanceSpecificEventInfo, DisposeToken);

    private void SetInstanceSpecificEventInfo()
    {
        if (EventCalendar.Response is not { Status: EventInfoStatus.Ok } response)
        {
            return;
        }

        var type = GetEventType();
        MyEventInfo = response.Entries.FirstOrDefault(entry => entry.EventType == type);
        MyNextEventInfo = response.NextEvents.FirstOrDefault(entry => entry.EventType == type);
        var message = new EventInfoFetched(type, MyEventInfo, MyNextEventInfo);
        Broker.Publish(message);
        LastPublishedEventInfo = message;
        UpdateEventData();
    }

    private void UpdateEventData()
    {
        var storage = GetStorage();
        if (storage is null)
        {
            return;
        }

        if (IsInEvent() && GetAdvertisedSessionNo() != storage.LastJoinedSessionId)
        {
            CheckPrematureEnd().Forget();
            return;
        }

        if (GetAdvertisedEndDate() is var end && end != NoDate)
        {
            ChangeEventEndDate(end, storage.LastJoinedSessionId);
        }
    }

    /// <summary>Asks the server when the joined session really ends, since it is no longer the advertised one.</summary>
    private async Task CheckPrematureEnd()
    {
        if (_checkingPrematureEnd)
        {
            await Wait.While(() => _checkingPrematureEnd);
        }

        _checkingPrematureEnd = true;
        try
        {
            if (GetStatus() != EventStatus.Joined)
            {
                return;
            }

            var session = GetStorage()!.LastJoinedSessionId;
            var response = await ConnectionManager.Send<EventDetailResponseV2>(
                Route.GetEventDetail, new EventDetailRequest { SessionId = session, EventType = GetEventType() }, DisposeToken);
            if (response.Status != EventInfoStatus.Ok)
            {
                Logger.Warn($"Getting event detail failed: {response.Status}");
                return;
            }

            Logger.Debug("Event detail fetched.");
            ChangeEventEndDate(response.Detail.EndsAt.ToDateTime(), session);
        }
        catch (Exception error)
        {
            Logger.Warn($"Getting leaderboard event details failed: {error.Message}: {error.StackTrace}");
        }
        finally
        {
            _checkingPrematureEnd = false;
        }
    }

    private void ChangeEventEndDate(DateTime endDate, int forSession)
    {
        var storage = GetStorage()!;
        if (forSession != storage.LastJoinedSessionId || endDate == storage.EndDate)
        {
            return;
        }

        storage.EndDate = endDate;
        DoSchedule(endDate);
        Save();
        if (!CheckAndCompleteSession())
        {
            PublishStatus(GetStatus());
        }
    }
}
