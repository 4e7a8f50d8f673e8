/*
 * Turns each timed resource into one persistent timer in the ScheduleManager, which holds the time
 * left; no duration is stored here. Adding and setting both end in Update, which starts the timer
 * anew or, at 0 seconds, clears it. When a timer runs out, ScheduleTriggered clears its resource.
 * Initialize takes up timers left by an earlier run, and listeners follow it all through
 * UnlimitedResourceChangeEvent.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>
/// Runs the resources that are granted as a stretch of time. Each is a timer that goes on while the game is closed.
/// </summary>
public sealed class UnlimitedResourceManager(
    ScheduleManager scheduleManager) : Manager, IUnlimitedResourceManager, ISchedulerSubscriber
{
    private const string TimerGroup = "UnlimitedResourceManager";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<UnlimitedResourceManager>();

    /// <summary>
    /// The key is the name of the enum member, which ScheduleTriggered parses back into the type,
    /// so the two must stay in step.
    /// </summary>
    private static readonly Dictionary<ResourceType, ScheduleToken> Timers = Enum.GetValues<ResourceType>()
        .Where(type => type.IsUnlimitedResourceType())
        .ToDictionary(type => type, type => new ScheduleToken(TimerGroup, type.ToString(), isPersistent: true));

    public override bool IsCore => true;

    /// <summary>
    /// Throws for a type that is not timed, so the methods here check the type first.
    /// </summary>
    public static ScheduleToken AsToken(ResourceType type) => Timers[type];

    public bool HasUnlimitedResource(ResourceType type) =>
        Timers.TryGetValue(type, out var timer) && scheduleManager.IsScheduleActive(timer);

    public float GetUnlimitedResourceDurationInSeconds(ResourceType type) =>
        HasUnlimitedResource(type) ? scheduleManager.GetTimeToFinish(AsToken(type)) : 0;

    /// <summary>Adds to the time that is left.</summary>
    public void AddUnlimitedResource(
        ResourceType type, float durationInSeconds, string reason, InventoryTransactionData? transaction = null) =>
        Update(type, GetUnlimitedResourceDurationInSeconds(type) + durationInSeconds, reason, transaction);

    /// <summary>Replaces the time that is left.</summary>
    public void SetUnlimitedResource(ResourceType type, float durationInSeconds, string reason) =>
        Update(type, durationInSeconds, reason, transaction: null);

    public void ClearUnlimitedResources(ResourceType type)
    {
        // The event goes out even if no timer was running, so a listener can hear of an end
        // without a beginning.
        if (IsAllowed(type))
        {
            scheduleManager.RemoveSchedule(AsToken(type));
            Broker.Publish(new UnlimitedResourceChangeEvent(type, IsActive: false));
        }
    }

    public void ClearAllUnlimitedResources()
    {
        foreach (var type in Timers.Keys)
        {
            ClearUnlimitedResources(type);
        }
    }

    public void ScheduleTriggered(ScheduleToken token, int triggerCount)
    {
        if (token.Group != TimerGroup)
        {
            return;
        }

        if (Enum.TryParse<ResourceType>(token.Key, ignoreCase: true, out var type))
        {
            ClearUnlimitedResources(type);
        }
        else
        {
            // The key does not tell which resource has ended, so all of them are ended.
            Logger.Error($"Incompatible token:{token.Key}");
            ClearAllUnlimitedResources();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [scheduleManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        foreach (var (type, timer) in Timers)
        {
            // True means that a timer from an earlier run goes on. Listeners hear of it before
            // this manager is ready.
            if (scheduleManager.AttachSchedule(this, timer))
            {
                Broker.Publish(new UnlimitedResourceChangeEvent(type, IsActive: true));
            }
        }

        SetReady();
        return Task.CompletedTask;
    }

    private static bool IsAllowed(ResourceType type)
    {
        if (!type.IsUnlimitedResourceType())
        {
            Logger.Error($"Unlimited resource type is not allowed:{type}");
        }

        return type.IsUnlimitedResourceType();
    }

    private void Update(ResourceType type, float seconds, string reason, InventoryTransactionData? transaction)
    {
        if (!IsAllowed(type))
        {
            return;
        }

        // This is the new total, so a negative addition passes while the time left covers it: with
        // 100 left, adding -40 gives 60, -100 gives 0 and ends the resource, and -130 throws.
        if (seconds < 0)
        {
            throw new ArgumentException("Duration must be greater than 0");
        }

        if (seconds == 0)
        {
            ClearUnlimitedResources(type);
            return;
        }

        // Read before the timer is set anew, or analytics would lose the old time. With 600 left
        // and 900 added, before is 600 and seconds is 1500.
        var before = (int)GetUnlimitedResourceDurationInSeconds(type);
        scheduleManager.Schedule(this, AsToken(type), seconds, isRepeat: false);
        AnalyticsManager.SendDiff(type.ToDiffType(), reason, before, (int)seconds);
        AnalyticsManager.SendItemVariationEvent(type.ToDiffType(), reason, before, (int)seconds, transaction);
        Broker.Publish(new UnlimitedResourceChangeEvent(type, IsActive: true));
    }
}
