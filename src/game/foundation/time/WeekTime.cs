/*
 * Turns a weekday and time of day into concrete dates, and orders such points within one week. The
 * date methods all rest on GetNextDateTime, while CompareTo gives WeekTimeRange the order by which
 * it tells whether a window wraps into the next week.
 */
namespace Kelbrine.Foundation;

/// <summary>A point in a week that runs from Monday to Sunday.</summary>
public sealed class WeekTime(DayOfWeek day, int hour, int minute, int second) : IComparable<WeekTime>
{
    public WeekTime()
        : this(DayOfWeek.Sunday, 0, 0, 0)
    {
    }

    public WeekTime(DateTime dateTime)
        : this(dateTime.DayOfWeek, dateTime.Hour, dateTime.Minute, dateTime.Second)
    {
    }

    public DayOfWeek Day { get; set; } = day;

    public int Hour { get; set; } = hour;

    public int Minute { get; set; } = minute;

    public int Second { get; set; } = second;

    /// <summary>
    /// Takes the Monday-first index because DayOfWeek itself counts Sunday as 0 and would sort it
    /// first.
    /// </summary>
    private (int, int, int, int) SortKey => (Day.GetWeekDayIndex(), Hour, Minute, Second);

    /// <summary>The first occurrence at or after the date.</summary>
    public DateTime GetNextDateTime(DateTime dateTime)
    {
        var next = dateTime.Date.NextDayOfWeek(Day) + new TimeSpan(Hour, Minute, Second);
        // On a Monday at 10:00, a Monday 09:00 point first gives today at 09:00, which has passed,
        // so the answer moves to next Monday.
        return next < dateTime ? next.AddDays(7) : next;
    }

    /// <summary>The last occurrence strictly before the date.</summary>
    public DateTime GetPreviousDateTime(DateTime dateTime) => GetNextDateTime(dateTime).AddDays(-7);

    public DateTime GetDateTimeOnSameWeek(DateTime dateTime) => GetNextDateTime(dateTime.GetStartOfTheWeek());

    public DateTime GetDateTimeOnWeek(int weekNumber) =>
        GetNextDateTime(DateTimeExtensions.GetWeekStartFromWeekNumber(weekNumber));

    public int CompareTo(WeekTime? other) => other is null ? 1 : SortKey.CompareTo(other.SortKey);
}
