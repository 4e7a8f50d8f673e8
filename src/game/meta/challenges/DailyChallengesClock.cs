using Kelbrine.Foundation;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// The challenge days and weeks. Every instant is UTC. A day ends at the reset time of day of the settings, and a week at
/// that time on its reset weekday, after seven challenge days.
/// </summary>
internal sealed class DailyChallengesClock(IDateTimeProvider clock, DailyChallengesSettings settings)
{
    public DateTime Now => clock.UtcNow;

    /// <summary>The instant's date at the reset time of day.</summary>
    public DateTime ReferenceTime(DateTime instant) => instant.Date + settings.ResetTimeOfDay;

    /// <summary>The first reset at or after the instant.</summary>
    public DateTime NextEnd(DateTime instant)
    {
        var reference = ReferenceTime(instant);
        return reference < instant ? reference.AddDays(1) : reference;
    }

    /// <summary>The last reset at or before the instant.</summary>
    public DateTime PreviousEnd(DateTime instant)
    {
        var reference = ReferenceTime(instant);
        return reference > instant ? reference.AddDays(-1) : reference;
    }

    /// <summary>True once the reset that follows the drawing of the quests has come; always before the first draw.</summary>
    public bool HasDayFinished(DateTime creationTime) => creationTime <= PreviousEnd(Now);

    /// <summary>The reset instant at which the current challenge week ends.</summary>
    public DateTime WeekEnd(DayOfWeek resetDay)
    {
        var end = NextEnd(Now);
        for (var day = 0; day < DailyChallengesManager.WeeklyRewardsCount && end.DayOfWeek != resetDay; day++)
        {
            end = end.AddDays(1);
        }

        return end;
    }

    /// <summary>
    /// True once a reset on the week's weekday has come after the drawing of the quests, up to the last reset. The resets
    /// themselves are tested, not the weekdays of the time stamps: quests drawn on that weekday after its reset belong to
    /// the new week, which then ends seven days later rather than at the next reset.
    /// </summary>
    public bool HasWeekFinished(DateTime creationTime, DayOfWeek resetDay)
    {
        var previous = PreviousEnd(Now);
        var reset = NextEnd(creationTime);
        if (reset == creationTime)
        {
            reset = reset.AddDays(1);
        }

        // Seven resets in a row fall on every weekday once.
        for (var step = 0; step < DailyChallengesManager.WeeklyRewardsCount && reset <= previous; step++, reset = reset.AddDays(1))
        {
            if (reset.DayOfWeek == resetDay)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The weekday on which the current challenge day began, which is where a week that begins now ends.</summary>
    public DayOfWeek ResetDayOfNewWeek()
    {
        var now = Now;
        return (now <= ReferenceTime(now) ? now.AddDays(-1) : now).DayOfWeek;
    }
}
