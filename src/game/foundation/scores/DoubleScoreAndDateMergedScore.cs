namespace Kelbrine.Foundation;

/// <summary>A place on the level leaderboards.</summary>
public readonly record struct DoubleScore(int Level, int Trophies);

/// <summary>Packs a level, a trophy count and their date into one sortable number. A wire format.</summary>
public static class DoubleScoreAndDateMergedScore
{
    public const long DoubleMaxTimeDiff = 157_700_000;
    public const long MaxTrophies = 99_999;

    // 99999 trophy units and not 100000: the server and every other client count this way.
    private const long LevelUnit = MaxTrophies * DoubleMaxTimeDiff;
    private const int SecondsPerStep = 10;

    public static DateTime ReferenceDateTime => SingleScoreAndDateMergedScore.ReferenceDateTime;

    public static long ToOneDigitScore(long levelNo, long trophies, DateTime dateTime, DateTime utcNowTime) =>
        Math.Min(levelNo, MaxTrophies) * LevelUnit
        + Math.Min(trophies, MaxTrophies) * DoubleMaxTimeDiff
        + DoubleMaxTimeDiff - DateTimeToLong(dateTime <= ReferenceDateTime ? utcNowTime : dateTime);

    public static DoubleScore ExtractScore(long mergedScore) =>
        new((int)(mergedScore / LevelUnit), (int)(mergedScore % LevelUnit / DoubleMaxTimeDiff));

    public static DateTime ExtractDateFromScore(long mergedScore) =>
        LongToDateTime(DoubleMaxTimeDiff - mergedScore % DoubleMaxTimeDiff);

    public static long DateTimeToLong(DateTime dateTime) =>
        SingleScoreAndDateMergedScore.DateTimeToLong(dateTime) / SecondsPerStep;

    public static DateTime LongToDateTime(long tenSeconds) => ReferenceDateTime.AddSeconds(tenSeconds * SecondsPerStep);
}
