using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The texts of the notifications. They can be read once the manager is ready.</summary>
public interface INotificationTexts : IManager
{
    string GetText(string key);
}

/// <summary>Keeps one kind of notification up to date: at the start, at every pause and resume, and at the quit.</summary>
/// <param name="textKey">The key of its texts, without the ".title" and ".message".</param>
/// <param name="sources">
/// Further managers that must be ready. If one fails, or is missing because its feature is not part of the game, the
/// notification is never touched.
/// </param>
public abstract class NotificationSetter(
    NotificationConstants.Type kind,
    string textKey,
    INotificationTexts texts,
    NotificationManager notificationManager,
    params IManager?[] sources) : IAsyncStartable, IDisposable
{
    // What a setter adds to the moment it announces, so that the thing has surely begun when the player comes.
    private const int MarginSeconds = 5;

    private readonly DisposableBag _subscriptions = new();

    public NotificationConstants.Type Kind => kind;

    /// <summary>Whether it has started: its managers are ready and it follows their news.</summary>
    public bool IsStarted { get; private set; }

    public async Task StartAsync(CancellationToken cancellation)
    {
        if (sources.Any(source => source is null))
        {
            return;
        }

        IManager[] managers = [texts, notificationManager, .. sources!];
        if (await managers.WhenAllReady(cancellation))
        {
            SetNotification();
            AddTriggers();
            IsStarted = true;
        }
    }

    public void Dispose() => _subscriptions.Dispose();

    /// <summary>Schedules the notification for when the rule says, or cancels it when there is nothing to announce.</summary>
    public void SetNotification()
    {
        if (GetTarget() is { } target)
        {
            var (title, message) = (texts.GetText($"{TextKey}.title"), texts.GetText($"{TextKey}.message"));
            notificationManager.SendNotification(kind, title, message, target, NotificationConstants.Channel.Reminders);
        }
        else
        {
            notificationManager.CancelNotification(kind);
        }
    }

    /// <summary>The moment a few seconds after a start in UTC, in the device's time and out of the quiet hours.</summary>
    protected static DateTime Announce(DateTime startUtc) => startUtc.AddSeconds(MarginSeconds).AdjustIfIsInEvening();

    /// <summary>
    /// A few seconds after a start measured on the game's clock, in the device's time and out of the quiet hours. The wait
    /// is counted on the game's clock and added to the device's, so that a device clock that is off does not move it.
    /// </summary>
    protected static DateTime? AnnounceIn(float seconds) =>
        seconds > 0 ? Host.Clock.UtcNow.AddSeconds(seconds + MarginSeconds).AdjustIfIsInEvening() : null;

    /// <summary>The key of its texts, without the ".title" and ".message".</summary>
    protected virtual string TextKey => textKey;

    /// <summary>The local time at which to notify; null for no notification.</summary>
    protected abstract DateTime? GetTarget();

    protected virtual void AddTriggers()
    {
        SetAgainOn<ApplicationPause>();
        SetAgainOn<ApplicationQuit>();
    }

    protected void SetAgainOn<TMessage>(Func<TMessage, bool>? matters = null) => _subscriptions.Add(Broker.Subscribe<TMessage>(message =>
    {
        if (matters?.Invoke(message) ?? true)
        {
            SetNotification();
        }
    }));

}

/// <summary>Tells the player when the lives are full again.</summary>
public sealed class LifeFullNotificationSetter(
    INotificationTexts texts, NotificationManager notifications, LifeManager lives, UnlimitedResourceManager unlimited)
    : NotificationSetter(NotificationConstants.Type.LivesFull, "notifications.lives-full", texts, notifications, lives, unlimited)
{
    private const int MarginSeconds = 5;

    protected override DateTime? GetTarget()
    {
        var seconds = lives.GetTotalTimeLeftForFullLives();
        var fillUpWhileUnlimited = unlimited.GetUnlimitedResourceDurationInSeconds(ResourceType.UnlimitedLife) > seconds;
        return seconds <= 0 || fillUpWhileUnlimited
            ? null
            : Host.Clock.UtcNow.AddSeconds(seconds + MarginSeconds).AdjustIfIsInEvening();
    }

    protected override void AddTriggers()
    {
        base.AddTriggers();
        SetAgainOn<InventoryChanged>(message => message.Type == ResourceType.Life);
        SetAgainOn<UnlimitedResourceChangeEvent>(message => message.Type == ResourceType.UnlimitedLife);
    }
}

/// <summary>Reminds the player of the game a day after they left it.</summary>
public sealed class Retention24NotificationSetter(INotificationTexts texts, NotificationManager notifications)
    : NotificationSetter(NotificationConstants.Type.OneDayPassed, "notifications.24h", texts, notifications)
{
    // The hour in which everything that the night held back arrives.
    private const int BusyHour = 9;

    protected override DateTime? GetTarget()
    {
        var target = Host.Clock.UtcNow.AddHours(24).AdjustIfIsInEvening();
        return target.Hour == BusyHour ? target.AddHours(1) : target;
    }
}
