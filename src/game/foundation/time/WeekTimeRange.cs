namespace Kelbrine.Foundation;

/// <summary>A window that comes back every week. It may run over the end of the week.</summary>
public sealed class WeekTimeRange(WeekTime start, WeekTime end) : IRange<WeekTime>
{
    public WeekTime Start { get; } = start;

    public WeekTime End { get; } = end;

    public bool IsEndingInNextWeek => Start.CompareTo(End) > 0;

    /// <summary>Both bounds count, except the start of a window that ends in the next week.</summary>
    public bool Includes(WeekTime value) => IsEndingInNextWeek
        ? value.CompareTo(Start) > 0 || value.CompareTo(End) <= 0
        : value.CompareTo(Start) >= 0 && value.CompareTo(End) <= 0;

    public bool Includes(IRange<WeekTime> range) => Includes(range.Start) && Includes(range.End);

    public bool Overlaps(IRange<WeekTime> range) => Includes(range.Start) || Includes(range.End) || range.Includes(End);

    public DateTimeRange GetRangeStartedInWeek(int weekNumber) => StartingAt(Start.GetDateTimeOnWeek(weekNumber));

    public DateTimeRange GetNextRange(DateTime dateTime) => StartingAt(Start.GetNextDateTime(dateTime));

    public DateTimeRange GetIncludingRange(DateTime dateTime)
    {
        if (!Includes(new WeekTime(dateTime)))
        {
            throw new ArgumentOutOfRangeException(nameof(dateTime), "Range is not including given DateTime");
        }

        // One tick on, so that a window that opens at this very instant counts as already open.
        return StartingAt(Start.GetPreviousDateTime(dateTime.AddTicks(1)));
    }

    private DateTimeRange StartingAt(DateTime opening) => new(opening, End.GetNextDateTime(opening));
}
