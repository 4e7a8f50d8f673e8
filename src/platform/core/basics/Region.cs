using System.Globalization;

namespace Quorvane.Platform.Basics;

/// <summary>The device's region, language and time zone, read afresh each time.</summary>
public static class Region
{
    /// <summary>The language code, such as "en".</summary>
    public static string Locale => Culture.TwoLetterISOLanguageName;

    /// <summary>The region code, such as "US"; empty when the system names only a language.</summary>
    public static string Id =>
        Culture.IsNeutralCulture ? "" : new System.Globalization.RegionInfo(Culture.Name).TwoLetterISORegionName;

    public static string TimeZone => Host.Clock.TimeZone.Id;

    // A system with no language set is taken to speak the game's own.
    private static CultureInfo Culture =>
        CultureInfo.InstalledUICulture is { Name.Length: > 0 } culture ? culture : CultureInfo.GetCultureInfo("en-US");
}
