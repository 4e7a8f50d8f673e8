namespace Kelbrine.Foundation;

/// <summary>Packs a score and its date into one number that sorts the higher, then the earlier, first. A wire format.</summary>
public static class SingleScoreAndDateMergedScore
{
    public const long SingleMaxTimeDiff = 1_577_000_000;

    public static readonly DateTime ReferenceDateTime = new(2023, 9, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A date that was never set fills the date part, and so decodes as one point more. Peers rely on that.</summary>
    public static long ToOneDigitScore(long rawScore, DateTime dateTime) =>
        rawScore * SingleMaxTimeDiff + SingleMaxTimeDiff - DateTimeToLong(dateTime);

    public static int ExtractRawScore(long mergedScore) => (int)(mergedScore / SingleMaxTimeDiff);

    public static DateTime ExtractDateFromScore(long mergedScore) =>
        LongToDateTime(SingleMaxTimeDiff - mergedScore % SingleMaxTimeDiff);

    public static long DateTimeToLong(DateTime dateTime) => Math.Max(0, (long)(dateTime - ReferenceDateTime).TotalSeconds);

    public static DateTime LongToDateTime(long longValue) => ReferenceDateTime.AddSeconds(longValue);
}
