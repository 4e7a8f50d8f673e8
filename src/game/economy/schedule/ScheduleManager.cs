using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>
/// Runs named timers. A persistent one counts on while the game is closed, and fires once its owner attaches again.
/// </summary>
public sealed class ScheduleManager(IDataManager dataManager, IDateTimeProvider dateTimeProvider) : Manager, IScheduleManager
{
    // A look a little early finds nothing due and costs one frame's look; one a little late would fire a frame late.
    private static readonly TimeSpan DueMargin = TimeSpan.FromMilliseconds(1);
    private const float LongestWait = 3600;

    private readonly Dictionary<string, ScheduleData> _temporary = [];

    // The owner's token is kept because one read from the save does not know that it is persistent.
    private readonly Dictionary<string, (ISchedulerSubscriber Subscriber, ScheduleToken Token)> _subscribers = [];
    private ScheduleStorage _storage = new();
    private IDisposable? _ticking;

    // The last look over the timers, and the earliest moment at which one of them can run out after it. Until then a frame
    // need not look again, unless a timer is set or attached, or the clock has gone back.
    private DateTime _lastLook = DateTime.MaxValue;
    private DateTime _nextDue = DateTime.MinValue;

    public override bool IsCore => true;

    /// <summary>A repeating timer that already runs keeps its phase.</summary>
    public void Schedule(ISchedulerSubscriber subscriber, ScheduleToken token, float duration, bool isRepeat)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (isRepeat)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        }

        RefuseOtherSubscriber(subscriber, token);
        _nextDue = DateTime.MinValue;
        var start = isRepeat && Find(token) is { } running ? running.StartDate : dateTimeProvider.UtcNow;
        StoreOf(
            token)[token.Id] = new ScheduleData { Token = token, StartDate = start, Duration = duration, IsRepeat = isRepeat };
        SaveIfPersistent(token);
        AttachSchedule(subscriber, token);
    }

    /// <summary>Starts a timer that fires once, at a UTC time.</summary>
    public void Schedule(ISchedulerSubscriber subscriber, ScheduleToken token, DateTime dateTime) =>
        Schedule(subscriber, token, (float)(dateTime - dateTimeProvider.UtcNow).TotalSeconds, isRepeat: false);

    public bool AttachSchedule(ISchedulerSubscriber subscriber, ScheduleToken token)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        if (!ScheduleExists(token))
        {
            return false;
        }

        RefuseOtherSubscriber(subscriber, token);
        _subscribers[token.Id] = (subscriber, token);
        _nextDue = DateTime.MinValue;
        return true;
    }

    /// <summary>Stops listening and leaves the timer running.</summary>
    public bool DetachSchedule(ScheduleToken token) => _subscribers.Remove(token.Id);

    public bool RemoveSchedule(ScheduleToken token)
    {
        if (!StoreOf(token).Remove(token.Id))
        {
            return false;
        }

        DetachSchedule(token);
        SaveIfPersistent(token);
        return true;
    }

    public bool ScheduleExists(ScheduleToken token) => Find(token) is not null;

    public bool IsScheduleActive(ScheduleToken token) => ScheduleExists(token) && _subscribers.ContainsKey(token.Id);

    /// <summary>The seconds left of the current period; 0 without a timer.</summary>
    public float GetTimeToFinish(ScheduleToken token) => Find(token)?.GetTimeToFinish(dateTimeProvider.UtcNow) ?? 0;

    public void Tick()
    {
        if (IsReady())
        {
            var now = dateTimeProvider.UtcNow;
            if (now >= _lastLook && now < _nextDue)
            {
                return;
            }

            (_lastLook, _nextDue) = (now, DateTime.MaxValue);
            FireDueTimers(_temporary, now);
            FireDueTimers(_storage.ActiveSchedules, now);
        }
    }

    public override void Dispose()
    {
        _ticking?.Dispose();
        base.Dispose();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [dataManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        LoadData();
        _ticking = Ticks.OnTick(Tick);
        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => (_storage, _nextDue) = (dataManager.Load<ScheduleStorage>(), DateTime.MinValue);

    protected override void SaveData() => dataManager.Save(_storage);

    /// <summary>Moves a repeating timer on by whole periods, and tells how many.</summary>
    private static int SkipEndedPeriods(ScheduleData timer, DateTime now)
    {
        var elapsed = (now - timer.StartDate).TotalSeconds;
        timer.StartDate = now.AddSeconds(-(elapsed % timer.Duration));
        return (int)(elapsed / timer.Duration);
    }

    private Dictionary<string, ScheduleData> StoreOf(ScheduleToken token) =>
        token.IsPersistent ? _storage.ActiveSchedules : _temporary;

    private ScheduleData? Find(ScheduleToken token) => StoreOf(token).GetValueOrDefault(token.Id);

    private void SaveIfPersistent(ScheduleToken token)
    {
        if (token.IsPersistent)
        {
            Save();
        }
    }

    private void RefuseOtherSubscriber(ISchedulerSubscriber subscriber, ScheduleToken token)
    {
        if (_subscribers.TryGetValue(token.Id, out var attached) && attached.Subscriber != subscriber)
        {
            throw new InvalidOperationException($"Scheduler already attached and running for: {token.Id}");
        }
    }

    private void FireDueTimers(Dictionary<string, ScheduleData> store, DateTime now)
    {
        using var pooled = ListPool<ScheduleData>.Get(out var due);
        foreach (var (id, timer) in store)
        {
            // After the clock was set back, a period would otherwise last as long as the jump.
            if (timer.IsRepeat && timer.StartDate > now)
            {
                timer.StartDate = now;
            }

            // The time is the quicker to tell, and it has not run out for nearly every timer in nearly every frame. One that has
            // run out is looked at again in the next frame, as is everything after a timer fires, since its owner may set others.
            if (timer.GetTimeToFinish(now) is var left and > 0)
            {
                var end = now.AddSeconds(Math.Min(left, LongestWait)) - DueMargin;
                _nextDue = end < _nextDue ? end : _nextDue;
            }
            else
            {
                _nextDue = DateTime.MinValue;
                if (_subscribers.ContainsKey(id))
                {
                    due.Add(timer);
                }
            }
        }

        foreach (var timer in due)
        {
            Fire(timer, now);
        }
    }

    // A callback may remove or restart any timer, its own too, so each step checks that this is still the one that ran out.
    private void Fire(ScheduleData timer, DateTime now)
    {
        if (!_subscribers.TryGetValue(timer.Token.Id, out var owner) || Find(owner.Token) != timer)
        {
            return;
        }

        try
        {
            owner.Subscriber.ScheduleTriggered(owner.Token, timer.IsRepeat ? SkipEndedPeriods(timer, now) : 1);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }

        if (!timer.IsRepeat && Find(owner.Token) == timer)
        {
            RemoveSchedule(owner.Token);
        }

        SaveIfPersistent(owner.Token);
    }
}
