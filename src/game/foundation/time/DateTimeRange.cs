using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>A span between two bounds.</summary>
public interface IRange<T>
{
    T Start { get; }

    T End { get; }

    bool Includes(T value);

    bool Includes(IRange<T> range);

    bool Overlaps(IRange<T> range);
}

/// <summary>The time between two dates, both included. Ranges that only touch do not overlap.</summary>
public sealed class DateTimeRange(DateTime start, DateTime end) : IRange<DateTime>
{
    public DateTime Start { get; set; } = start;

    public DateTime End { get; set; } = end;

    public bool Includes(DateTime value) => Start <= value && value <= End;

    public bool Includes(IRange<DateTime> range) => Start <= range.Start && range.End <= End;

    public bool Overlaps(IRange<DateTime> range) => Start < range.Start ? End > range.Start : range.End > Start;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Start:G} to {End:G}");
}
