using System.Globalization;

namespace Quorvane.Platform.Basics;

/// <summary>Unix times, with fractions dropped toward zero.</summary>
public static class EpochExtensions
{
    public static long ToMillis(this DateTime dateTime) => (dateTime - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    public static long ToEpoch(this DateTime dateTime) => dateTime.ToMillis() / 1000;

    public static DateTime FromEpoch(this long seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>Reads a clock service's answer: Unix seconds as plain decimal text.</summary>
    public static bool TryParseEpoch(string? text, out DateTime dateTime)
    {
        var valid = long.TryParse(text, CultureInfo.InvariantCulture, out var seconds)
            && seconds >= DateTime.MinValue.ToEpoch()
            && seconds <= DateTime.MaxValue.ToEpoch();
        dateTime = valid ? seconds.FromEpoch() : default;
        return valid;
    }
}

/// <summary>Dates as the platform's services expect them.</summary>
public static class DateExtensions
{
    public static string ToISO8601String(this DateTime dateTime) =>
        dateTime.ToUniversalTime().ToString(PlatformConstants.ISODateFormat, CultureInfo.InvariantCulture);
}
