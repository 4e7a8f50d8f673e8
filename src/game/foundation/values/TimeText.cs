using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>
/// Writes a time left into characters that the caller provides, so that a countdown that changes every second makes no
/// string for it. <see cref="Utils"/> makes its strings of time with the same writer, so both read the same.
/// </summary>
public ref struct TimeText(Span<char> into)
{
    /// <summary>Enough characters for any time that these write, with unit labels of a few letters.</summary>
    public const int Longest = 64;

    private const int Minute = 60;
    private const int Hour = 60 * Minute;
    private const int Day = 24 * Hour;

    private readonly Span<char> _into = into;

    public int Length { get; private set; }

    public readonly ReadOnlySpan<char> Written => _into[..Length];

    /// <summary>"01:02:05".</summary>
    public static void HmsLong(ref TimeText text, int seconds)
    {
        text.Number(seconds / Hour, 2);
        text.Letter(':');
        text.MinutesAndSeconds(seconds);
    }

    /// <summary>"02:05", or "01:02:05" from an hour on.</summary>
    public static void HmsDynamicShort(ref TimeText text, int seconds)
    {
        if (seconds < Hour)
        {
            text.MinutesAndSeconds(seconds);
        }
        else
        {
            HmsLong(ref text, seconds);
        }
    }

    /// <summary>Minutes and seconds, or hours and minutes from an hour on.</summary>
    public static void HmsShort(ref TimeText text, int seconds)
    {
        if (seconds < Hour)
        {
            text.MinutesAndSeconds(seconds);
        }
        else
        {
            text.Number(seconds / Hour, 2);
            text.Letter(':');
            text.Number(seconds % Hour / Minute, 2);
        }
    }

    /// <summary>The string of what a writer writes for a number of seconds.</summary>
    public static string Make(int seconds, Writer writer)
    {
        var text = new TimeText(stackalloc char[Longest]);
        writer(ref text, seconds);
        return text.ToString();
    }

    /// <summary>"1d 1h" from a day on, and a running clock below that; a unit of nought is left out.</summary>
    public void CountdownWithPrefixes(int seconds, string day, string hour)
    {
        if (seconds < Day)
        {
            HmsDynamicShort(ref this, seconds);
        }
        else
        {
            Units(seconds / Day, day, seconds % Day / Hour, hour);
        }
    }

    /// <summary>The two largest units, always both: "1h 0m".</summary>
    public void TwoUnits(float seconds, string day, string hour, string minute, string second)
    {
        var whole = (int)Math.Max(0, seconds);
        var (large, largeLabel, small, smallLabel) = whole switch
        {
            >= Day => (whole / Day, day, whole % Day / Hour, hour),
            >= Hour => (whole / Hour, hour, whole % Hour / Minute, minute),
            _ => (whole / Minute, minute, whole % Minute, second),
        };
        Number(large);
        Word(largeLabel);
        Letter(' ');
        Number(small);
        Word(smallLabel);
    }

    /// <summary>The larger unit, and the smaller only when it is not nought: "1h", "1h 30m".</summary>
    public void Units(int large, string largeLabel, int small, string smallLabel)
    {
        Number(large);
        Word(largeLabel);
        if (small != 0)
        {
            Letter(' ');
            Number(small);
            Word(smallLabel);
        }
    }

    public override readonly string ToString() => new(Written);

    private void MinutesAndSeconds(int seconds)
    {
        Number(seconds % Hour / Minute, 2);
        Letter(':');
        Number(seconds % Minute, 2);
    }

    private void Number(int value, int digits = 1)
    {
        value.TryFormat(_into[Length..], out var written, digits > 1 ? "D2" : default, CultureInfo.InvariantCulture);
        Length += written;
    }

    // A label longer than the room left is cut short rather than thrown on.
    private void Word(string word)
    {
        var kept = Math.Min(word.Length, _into.Length - Length);
        word.AsSpan(0, kept).CopyTo(_into[Length..]);
        Length += kept;
    }

    private void Letter(char letter)
    {
        if (Length < _into.Length)
        {
            _into[Length++] = letter;
        }
    }

    /// <summary>Writes a time of whole seconds.</summary>
    public delegate void Writer(ref TimeText text, int seconds);
}
