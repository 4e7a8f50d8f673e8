using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>Unix times, weeks that start on Monday, and the quiet hours.</summary>
public static class DateTimeExtensions
{
    private const int QuietFromHour = 22;
    private const int QuietUntilHour = 9;

    // The epoch was a Thursday; week 0 began on the Monday before it.
    private static readonly DateTime FirstMonday = DateTime.UnixEpoch.AddDays(-3);

    /// <summary>The local time, moved to the next morning when it falls in the quiet hours.</summary>
    public static DateTime AdjustIfIsInEvening(this DateTime dateTime)
    {
        var local = ToDeviceTime(dateTime);
        return local.Hour switch
        {
            >= QuietFromHour => local.Date.AddDays(1).AddHours(QuietUntilHour),
            < QuietUntilHour => local.Date.AddHours(QuietUntilHour),
            _ => local,
        };
    }

    public static DateTime GetStartOfTheWeek(this DateTime dateTime) =>
        dateTime.Date.AddDays(-dateTime.DayOfWeek.GetWeekDayIndex());

    public static DateTime Truncate(this DateTime dateTime, TimeSpan resolution) =>
        dateTime.AddTicks(-(dateTime.Ticks % resolution.Ticks));

    public static DateTime GetWeekStartFromWeekNumber(int weekNumber) => FirstMonday.AddDays(7.0 * weekNumber);

    public static int GetWeekNumberSinceEpoch(this DateTime dateTime) => (dateTime - FirstMonday).Days / 7;

    /// <summary>The same time of day on the next such day, which may be today.</summary>
    public static DateTime NextDayOfWeek(this DateTime dateTime, DayOfWeek day) =>
        dateTime.AddDays((day.GetWeekDayIndex() - dateTime.DayOfWeek.GetWeekDayIndex() + 7) % 7);

    public static DateTime MillisecondsToDateTime(this long milliseconds) => DateTime.UnixEpoch.AddMilliseconds(milliseconds);

    public static DateTime SecondsToDateTime(this long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    public static DateTime SecondsToDateTime(this int seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    public static DateTime SecondsToLocalDateTime(this long seconds) => ToDeviceTime(seconds.SecondsToDateTime());

    /// <summary>Unix seconds, rounded to the nearest with halves to even. <c>ToEpoch</c> truncates instead.</summary>
    public static long DateTimeToSeconds(this DateTime dateTime) => Convert.ToInt64((dateTime - DateTime.UnixEpoch).TotalSeconds);

    public static long DateTimeToMilliseconds(this DateTime dateTime) =>
        Convert.ToInt64((dateTime - DateTime.UnixEpoch).TotalMilliseconds);

    public static bool IsWeekend(this DateTime dateTime) => dateTime.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    public static bool ContainsWeekDay(this DateTime start, DateTime end, DayOfWeek day) =>
        end.DayOfWeek == day || start.NextDayOfWeek(day) <= end;

    public static string ToFormattedString(this DateTime dateTime) =>
        dateTime.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);

    private static DateTime ToDeviceTime(DateTime dateTime) => dateTime.Kind == DateTimeKind.Local
        ? dateTime
        : DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(dateTime, Host.Clock.TimeZone), DateTimeKind.Local);
}

/// <summary>Days of a week that starts on Monday.</summary>
public static class DayOfWeekExtensions
{
    /// <summary>Monday is 0 and Sunday is 6.</summary>
    public static int GetWeekDayIndex(this DayOfWeek day) => ((int)day + 6) % 7;
}
