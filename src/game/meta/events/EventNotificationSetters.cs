using Core.Services.Events;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// What an event manager tells of its calendar. An event manager registers itself as this, and the reminder of its type
/// then follows it; without one, that reminder never starts.
/// </summary>
public interface IUpcomingEventSource : IManager
{
    EventType EventType { get; }

    /// <summary>The player's next event of this type, from the last information that was fetched; null for none.</summary>
    EventInfoV2? MyNextEventInfo { get; }
}

/// <summary>
/// Announces the next event of one type, a few seconds after it begins, to a player whose level lets them join it.
/// Every fetch of any event's information sets it again.
/// </summary>
public abstract class EventNotificationSetter(
    NotificationConstants.Type kind,
    string textKey,
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IUpcomingEventSource? source,
    IDateTimeProvider clock)
    : NotificationSetter(kind, textKey, localization, notifications, levels, source)
{
    protected static IUpcomingEventSource? Find(IEnumerable<IUpcomingEventSource> sources, EventType type) =>
        sources.FirstOrDefault(source => source.EventType == type);

    protected override DateTime? GetTarget() =>
        source?.MyNextEventInfo is { } next && levels.GetActiveLevel() >= next.MinLevel
            ? AnnounceIn((float)(next.BeginsAt.ToDateTime() - clock.UtcNow).TotalSeconds)
            : null;

    protected override void AddTriggers()
    {
        SetAgainOn<EventInfoFetched>();
        base.AddTriggers();
    }
}

public sealed class TournamentEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.TournamentStarted,
        "notifications.tournamentStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.Tournaments),
        clock);

public sealed class BeatXLevelsEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.BeatXLevelsStarted,
        "notifications.beatXLevelsStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.Beatxlevels),
        clock);

public sealed class OneHourEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.OneHourStarted,
        "notifications.oneHourLevelsStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.OneHour),
        clock);

public sealed class TeamBattleEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.TeamBattleStarted,
        "notifications.teamBattleStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.TeamBattle),
        clock);

public sealed class WinStreakEventNotificationSetter(
    LocalizationManager localization,
    LevelSceneManager levels,
    NotificationManager notifications,
    IEnumerable<IUpcomingEventSource> events,
    IDateTimeProvider clock)
    : EventNotificationSetter(
        NotificationConstants.Type.WinStreakEventStarted,
        "notifications.winStreakStarted",
        localization,
        levels,
        notifications,
        Find(events, EventType.WinStreak),
        clock);
