/*
 * Pins down the value helpers: duration texts, URL parameters, version comparison and deep
 * copying. The tests work on plain values, except that the localized durations need a host on
 * which to load the language strings first.
 */
namespace Kelbrine.Foundation.Tests;

public sealed class ValueTests
{
    /// <summary>
    /// 90061 seconds are 25 h 1 min 1 s. The clock and brief texts let hours run past 24, while the
    /// countdown and the two-unit text turn them into 1d 1h. The one-unit text is given no day
    /// prefix, so it stays at 25h.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00", "00:00", "00:00", "0m 0s", "0m 0s")]
    [InlineData(125, "00:02:05", "02:05", "02:05", "2m 5s", "2m")]
    [InlineData(3725, "01:02:05", "01:02", "01:02:05", "1h 2m", "1h")]
    [InlineData(86400, "24:00:00", "24:00", "1d", "1d 0h", "24h")]
    [InlineData(90061, "25:01:01", "25:01", "1d 1h", "1d 1h", "25h")]
    public void Durations_have_a_text_for_each_use(
        int seconds, string clock, string brief, string countdown, string two, string one)
    {
        Assert.Equal(clock, Utils.ChangeTimeValueToHMSValue(seconds));
        Assert.Equal(brief, Utils.ChangeTimeValueToHmsValueShort(seconds));
        Assert.Equal(countdown, Utils.ChangeTimeValueToCountdownWithPrefixes(seconds, "d", "h"));
        Assert.Equal(two, Utils.ChangeTimeValueToTimeWithPrefixes(seconds, "d", "h", "m", "s"));
        Assert.Equal(one, Utils.ChangeTimeValueToSingleDigitTimeWithPrefixes(seconds, "h", "m", "s"));
    }

    [Fact]
    public void Unlimited_resources_are_timed_in_the_selected_language()
    {
        using var host = new HeadlessHost();
        host.Run(Quorvane.Localization.Localization.LoadLanguageStringsAsync());
        int[] seconds = [86400, 90000, 3660, 60, 59];

        // A second unit of zero is dropped, as in 86400 and 60, but a leading zero minute stays
        // for 59.
        Assert.Equal(["1d", "1d 1h", "1h 1m", "1m", "0m 59s"], seconds.Select(Utils.UnlimitedResourceTimeFormat));
    }

    [Fact]
    public void An_escaped_separator_stays_inside_its_parameter()
    {
        // Splitting has to come before unescaping, or %26 would start a parameter named admin. A
        // part without exactly one plain "=" keeps its name and gets an empty value.
        var parameters = Utils.GetUrlParameters("https://example.org/?a=1%26admin%3Dyes&b&c=2=3&token=x%3D%3D");

        Assert.Equal(new() { ["a"] = "1&admin=yes", ["b"] = "", ["c"] = "", ["token"] = "x==" }, parameters);
    }

    /// <summary>
    /// Parts compare as numbers, so 10 beats 9, and a missing part counts as zero.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", VersionComparisonResult.NewerOrSame)]
    [InlineData(" 1.10 ", "1.9", VersionComparisonResult.NewerOrSame)]
    [InlineData("1.2.3", "1.2.3.1", VersionComparisonResult.Older)]
    [InlineData(" ", "1", VersionComparisonResult.Error)]
    [InlineData("1.a", "1", VersionComparisonResult.Error)]
    public void Versions_compare_part_by_part(string player, string needed, VersionComparisonResult expected) =>
        Assert.Equal(expected, SemanticVersionUtil.Compare(player, needed));

    [Fact]
    public void A_copy_refills_its_target_in_place_and_shares_nothing()
    {
        Dictionary<string, int[]>? source = new() { ["kept"] = [1] }, target = new() { ["stale"] = [2] };
        var original = target;

        ObjectCopyHelper.CopyOrClone(ref target, source);
        // Copying a target onto itself must not empty it before it is read.
        ObjectCopyHelper.CopyOrClone(ref target, target);

        Assert.Same(original, target);
        Assert.Equal(source, target);
        Assert.NotSame(source["kept"], target["kept"]);
    }
}
