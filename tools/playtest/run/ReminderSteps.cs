using Core.Services.Events;
using Google.Protobuf.WellKnownTypes;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// <c>tournament-in SECONDS [MIN_LEVEL]</c>: the tournament's reminder hears of a tournament that begins in that many
/// seconds of the game's clock, open from that level on, as it would from the event calendar.
/// </summary>
public sealed class ReminderSteps : IStepSource
{
    public IEnumerable<ScriptStep> Steps => [new("tournament-in", AnnounceTournament)];

    /// <summary>Starts the tournament's reminder on a calendar of one coming tournament, and lets it schedule.</summary>
    public static TournamentEventNotificationSetter AnnounceTournament(GameDriver driver, double seconds, int minLevel = 0)
    {
        var clock = driver.Get<IDateTimeProvider>();
        var calendar = new UpcomingTournament(new EventInfoV2
        {
            EventType = EventType.Tournaments,
            SessionId = 1,
            BeginsAt = Timestamp.FromDateTime(clock.UtcNow.AddSeconds(seconds)),
            EndsAt = Timestamp.FromDateTime(clock.UtcNow.AddSeconds(seconds).AddDays(3)),
            MinLevel = minLevel,
        });
        var setter = new TournamentEventNotificationSetter(
            driver.Get<LocalizationManager>(), driver.Get<LevelSceneManager>(), driver.Get<NotificationManager>(), [calendar], clock);
        var started = setter.StartAsync(CancellationToken.None);
        driver.Host.RunUntil(() => started.IsCompleted);
        return setter.IsStarted ? setter : throw new StepFailedException("the reminders are not ready.");
    }

    private static void AnnounceTournament(GameDriver driver, string arguments)
    {
        var words = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length is < 1 or > 2)
        {
            throw new StepFailedException("give the seconds until the tournament, and its lowest level if it has one.");
        }

        AnnounceTournament(driver, ScriptStep.Number(words[0]), words.Length > 1 ? (int)ScriptStep.Number(words[1]) : 0);
    }

    /// <summary>A calendar that knows one tournament to come, and is ready at once.</summary>
    private sealed class UpcomingTournament(EventInfoV2 next) : IUpcomingEventSource
    {
        public ManagerState ManagerState => ManagerState.Ready;

        public bool IsCore => false;

        public EventType EventType => EventType.Tournaments;

        public EventInfoV2? MyNextEventInfo => next;
    }
}
