/*
 * Checks the calendar arithmetic: weekly windows, date ranges, week numbers, quiet hours, Unix
 * conversions and scores merged with a date. Most tests compare fixed dates with expected values
 * worked out by hand, so they pin edges to the second. The Weekly and Utc helpers build the
 * inputs, and only the quiet hours need a host, for its time zone.
 */
using System.Globalization;
using Quorvane.Platform.Basics;
using static System.DayOfWeek;

namespace Kelbrine.Foundation.Tests;

public sealed class CalendarTests
{
    // 2024-03-04 was a Monday.
    private static readonly WeekTimeRange Midweek = Weekly(Monday, 10, Wednesday, 10);
    /// <summary>
    /// Crosses from one week into the next, as weeks here start on Monday.
    /// </summary>
    private static readonly WeekTimeRange Wrapping = Weekly(Sunday, 22, Monday, 2);

    /// <summary>
    /// Midweek counts both of its edges, 10:00:00 on Monday and on Wednesday. Wrapping leaves out
    /// 22:00:00 itself, starts to count one second later, and still counts its end at 02:00:00.
    /// </summary>
    [Theory]
    [InlineData("2024-03-04 10:00:00", true, false)]
    [InlineData("2024-03-06 10:00:00", true, false)]
    [InlineData("2024-03-06 10:00:01", false, false)]
    [InlineData("2024-03-10 22:00:00", false, false)]
    [InlineData("2024-03-10 22:00:01", false, true)]
    [InlineData("2024-03-11 02:00:00", false, true)]
    [InlineData("2024-03-11 02:00:01", false, false)]
    public void A_weekly_window_gives_the_very_occurrence_that_includes_a_date(string text, bool inMidweek, bool inWrapping)
    {
        var date = Utc(text);
        foreach (var (range, isInside) in new[] { (Midweek, inMidweek), (Wrapping, inWrapping) })
        {
            Assert.Equal(isInside, range.Includes(new WeekTime(date)));
            if (isInside)
            {
                Assert.True(range.GetIncludingRange(date).Includes(date));
            }
            else
            {
                // A date outside the window has no occurrence to give, so the call throws instead
                // of choosing the nearest one.
                Assert.Throws<ArgumentOutOfRangeException>(() => range.GetIncludingRange(date));
            }
        }
    }

    [Fact]
    public void Ranges_overlap_when_one_encloses_the_other_and_dates_do_not_when_they_only_touch()
    {
        var (ten, eleven) = (Utc("2024-03-04 10:00"), Utc("2024-03-04 11:00"));

        Assert.True(Midweek.Overlaps(Weekly(Monday, 0, Friday, 0)));
        Assert.True(Wrapping.Overlaps(Weekly(Saturday, 0, Tuesday, 0)));
        Assert.False(Midweek.Overlaps(Wrapping));
        // The first range ends at the instant the second starts, which is no overlap; one shared
        // minute, as in the next line, is.
        Assert.False(new DateTimeRange(ten, eleven).Overlaps(new DateTimeRange(eleven, eleven.AddHours(1))));
        Assert.True(new DateTimeRange(ten, eleven).Overlaps(new DateTimeRange(eleven.AddMinutes(-1), eleven.AddHours(1))));
    }

    [Fact]
    public void Weeks_are_numbered_from_the_monday_before_the_epoch()
    {
        var week = Utc("2024-03-10 23:59:59").GetWeekNumberSinceEpoch();

        // 1970-01-01 was a Thursday, so week 0 began on Monday 1969-12-29 and ends with this
        // Sunday.
        Assert.Equal(0, Utc("1970-01-04 23:59:59").GetWeekNumberSinceEpoch());
        Assert.Equal(1, Utc("1970-01-05").GetWeekNumberSinceEpoch());
        Assert.Equal(Utc("2024-03-04"), Utc("2024-03-10 15:00").GetStartOfTheWeek());
        // The week is the one in which the range starts, so its end may lie in the following week.
        Assert.Equal("03/10/2024 22:00:00 to 03/11/2024 02:00:00", Wrapping.GetRangeStartedInWeek(week).ToString());
        // Half a second after the start, this week's occurrence no longer counts as next, and the
        // answer is a week later.
        Assert.Equal(Utc("2024-03-11 10:00"), Midweek.GetNextRange(Utc("2024-03-04 10:00:00.5")).Start);
    }

    /// <summary>
    /// The device is two hours ahead of UTC. 20:00 is 22:00 there and moves to 09:00 the next day;
    /// 06:59 is 08:59 and moves to 09:00 the same day. 21:59 and 09:30 local stay as they are.
    /// </summary>
    [Theory]
    [InlineData("2024-03-04 19:59", "2024-03-04 21:59")]
    [InlineData("2024-03-04 20:00", "2024-03-05 09:00")]
    [InlineData("2024-03-04 06:59", "2024-03-04 09:00")]
    [InlineData("2024-03-04 07:30", "2024-03-04 09:30")]
    public void Quiet_hours_follow_the_devices_zone(string utc, string local)
    {
        using var host = new HeadlessHost();
        host.Clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("East", TimeSpan.FromHours(2), null, null);

        Assert.Equal(Utc(local).Ticks, Utc(utc).AdjustIfIsInEvening().Ticks);
    }

    /// <summary>
    /// 1.5 shows truncating apart from rounding, 2.5 shows the half going to the even 2 and not to
    /// 3, and -0.6 shows truncation going towards zero.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1, 2)]
    [InlineData(2.5, 2, 2)]
    [InlineData(-0.6, 0, -1)]
    public void One_unix_conversion_truncates_and_the_other_rounds_to_even(double seconds, long truncated, long rounded)
    {
        var date = DateTime.UnixEpoch.AddSeconds(seconds);

        Assert.Equal((truncated, rounded), (date.ToEpoch(), date.DateTimeToSeconds()));
    }

    [Fact]
    public void Merged_scores_keep_the_wire_format_with_its_oddities()
    {
        var date = Utc("2024-01-01");

        Assert.Equal(1893966459200, SingleScoreAndDateMergedScore.ToOneDigitScore(1200, date));
        Assert.Equal(date, SingleScoreAndDateMergedScore.ExtractDateFromScore(1893966459200));
        // A raw score merged with the default date comes back one higher, 5 as 6; callers that
        // store such scores rely on these exact numbers.
        Assert.Equal(6, SingleScoreAndDateMergedScore.ExtractRawScore(SingleScoreAndDateMergedScore.ToOneDigitScore(5, default)));
        Assert.Equal(898930054745920, DoubleScoreAndDateMergedScore.ToOneDigitScore(57, 310, default, date));
        Assert.Equal(new DoubleScore(57, 310), DoubleScoreAndDateMergedScore.ExtractScore(898930054745920));
        Assert.Equal(date, DoubleScoreAndDateMergedScore.ExtractDateFromScore(898930054745920));
        // The second part carries over into the first: 200,000 of it weighs the same as one more
        // point there.
        Assert.Equal(
            DoubleScoreAndDateMergedScore.ToOneDigitScore(58, 0, date, date),
            DoubleScoreAndDateMergedScore.ToOneDigitScore(57, 200_000, date, date));
    }

    private static WeekTimeRange Weekly(DayOfWeek from, int fromHour, DayOfWeek to, int toHour) =>
        new(new WeekTime(from, fromHour, 0, 0), new WeekTime(to, toHour, 0, 0));

    /// <summary>
    /// Parsing leaves the kind unspecified, and SpecifyKind stamps it as UTC without shifting the
    /// hours, so the zone of the machine plays no part.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);
}
