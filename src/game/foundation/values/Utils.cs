using System.Net;

namespace Kelbrine.Foundation;

/// <summary>Time texts, addresses, rounding and random picks.</summary>
public static class Utils
{
    public const float FloatTolerance = 1e-6f;

    private const int Minute = 60;
    private const int Hour = 60 * Minute;
    private const int Day = 24 * Hour;

    public static string DayLabel => Localizer.Localize("time.day.short");

    public static string HourLabel => Localizer.Localize("time.hour.short");

    public static string MinuteLabel => Localizer.Localize("time.min.short");

    public static string SecondLabel => Localizer.Localize("time.seconds.short");

    public static string ChangeTimeValueToHMSValue(int seconds) => ChangeTimeValueToHmsValueLong(seconds);

    /// <summary>"01:02:05".</summary>
    public static string ChangeTimeValueToHmsValueLong(int seconds) => TimeText.Make(seconds, TimeText.HmsLong);

    /// <summary>"02:05", or "01:02:05" from an hour on.</summary>
    public static string ChangeTimeValueToHmsValueDynamicShort(int seconds) => TimeText.Make(seconds, TimeText.HmsDynamicShort);

    /// <summary>Minutes and seconds, or hours and minutes from an hour on.</summary>
    public static string ChangeTimeValueToHmsValueShort(int seconds) => TimeText.Make(seconds, TimeText.HmsShort);

    /// <summary>"1d 1h" from a day on, and a running clock below that.</summary>
    public static string ChangeTimeValueToCountdownWithPrefixes(int seconds, string day, string hour)
    {
        var text = new TimeText(stackalloc char[TimeText.Longest]);
        text.CountdownWithPrefixes(seconds, day, hour);
        return text.ToString();
    }

    /// <summary>The two largest units, always both: "1h 0m".</summary>
    public static string ChangeTimeValueToTimeWithPrefixes(float seconds, string day, string hour, string minute, string second)
    {
        var text = new TimeText(stackalloc char[TimeText.Longest]);
        text.TwoUnits(seconds, day, hour, minute, second);
        return text.ToString();
    }

    /// <summary>The two largest units, always both, with the labels of the selected language.</summary>
    public static string ChangeTimeValueToTimeWithPrefixes(int seconds) =>
        ChangeTimeValueToTimeWithPrefixes(seconds, DayLabel, HourLabel, MinuteLabel, SecondLabel);

    /// <summary>The largest unit alone: "1h".</summary>
    public static string ChangeTimeValueToSingleDigitTimeWithPrefixes(float seconds, string hour, string minute, string second) =>
        seconds switch
        {
            <= 0 => $"0{minute} 0{second}",
            >= Hour => $"{(int)seconds / Hour}{hour}",
            >= Minute => $"{(int)seconds / Minute}{minute}",
            >= 1 => $"{(int)seconds}{second}",
            _ => "-",
        };

    /// <summary>The two largest units, without the smaller when it is zero: "1h", "1h 30m".</summary>
    public static string UnlimitedResourceTimeFormat(int seconds) => seconds switch
    {
        >= Day => Units(seconds / Day, DayLabel, seconds % Day / Hour, HourLabel),
        >= Hour => Units(seconds / Hour, HourLabel, seconds % Hour / Minute, MinuteLabel),
        _ => Units(seconds / Minute, MinuteLabel, seconds % Minute, SecondLabel),
    };

    public static string EscapeURL(string? url) => url is null ? "Null" : Uri.EscapeDataString(url);

    /// <summary>Splits before it decodes, so that an escaped separator stays inside its value.</summary>
    public static Dictionary<string, string> GetUrlParameters(string url)
    {
        Dictionary<string, string> parameters = [];
        foreach (var piece in url[(url.IndexOf('?') + 1)..].Split('&'))
        {
            var parts = piece.Split('=');
            parameters[WebUtility.UrlDecode(parts[0])] = parts.Length == 2 ? WebUtility.UrlDecode(parts[1]) : "";
        }

        return parameters;
    }

    /// <summary>The decoded text before the query; empty when there is no query.</summary>
    public static string GetBaseUrl(string url)
    {
        var decoded = WebUtility.UrlDecode(url);
        return decoded[..Math.Max(0, decoded.IndexOf('?'))];
    }

    public static string GetPersistentFilePath(string fileName) => Path.Combine(Host.DataFolder, fileName);

    public static float GetPercent(float value, float limit) => value * 100 / limit;

    /// <summary>Halves go to the even neighbour.</summary>
    public static int FloatToRoundInt(float value) => (int)MathF.Round(value);

    /// <summary>A number from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public static int GetRandom(int from, int to, int exclude = int.MaxValue)
    {
        if (exclude == from && to <= from + 1)
        {
            throw new ArgumentException("The range holds nothing but the excluded value.", nameof(exclude));
        }

        int drawn;
        do
        {
            drawn = Rng.Range(from, to);
        }
        while (drawn == exclude);
        return drawn;
    }

    public static T? CastType<T>(object? value) => value is null ? default : (T)value;

    public static T[] EnumToArray<T>()
        where T : struct, Enum => [.. Enum.GetValues<T>().Order()];

    public static T GetRandomEnum<T>()
        where T : struct, Enum => GetRandomElement(EnumToArray<T>());

    public static string GetEnumName<T>(T value)
        where T : struct, Enum => value.ToString();

    public static T GetRandomElement<T>(T[]? array) => array is { Length: > 0 }
        ? array[Rng.Range(0, array.Length)]
        : throw new ArgumentException("Array must have at least one element.");

    /// <summary>True when the lists share an element, and also when either is empty.</summary>
    public static bool CheckListHasSameElement<T>(IReadOnlyCollection<T> list1, IReadOnlyCollection<T> list2) =>
        list1.Count == 0 || list2.Count == 0 || list1.Any(list2.Contains);

    /// <summary>A shuffled list in which each value has its share (0 to 1) and the default fills the rest.</summary>
    public static List<T> GenerateRandomList<T>(int length, IReadOnlyDictionary<T, double> percentages, T defaultValue)
    {
        List<T> list = [.. percentages.SelectMany(pair => Enumerable.Repeat(pair.Key, Math.Max(0, (int)(pair.Value * length))))];
        list.AddRange(Enumerable.Repeat(defaultValue, Math.Max(0, length - list.Count)));
        for (var i = 0; i < length; i++)
        {
            var other = Rng.Range(i, length);
            (list[i], list[other]) = (list[other], list[i]);
        }

        return list;
    }

    private static string Units(int large, string largeLabel, int small, string smallLabel) =>
        small == 0 ? $"{large}{largeLabel}" : $"{large}{largeLabel} {small}{smallLabel}";
}
