/*
 * Holds a team's badge and joining rules as numbers and turns them into pairs of texts and back.
 * The dictionary constructor parses each number with a fallback and hands the results to the
 * constructor that assigns them. The derived class adds identity and sizes, kept as texts, and is
 * filled through its two From methods, which differ in what a missing text becomes. ToDictionary
 * writes the base values only, also when called on the derived class, and GetTeam relies on that.
 */
using System.Globalization;
using Core.Services.Events;
using Kelbrine.Foundation;
using Quorvane.Platform.Clans;

namespace Kelbrine.Data;

/// <summary>A team's badge and its rules for joining, which travel as pairs of texts.</summary>
public class TeamsMetaData : Copyable<TeamsMetaData>
{
    public const string BadgeBackgroundKey = "BadgeBackground";
    public const string BadgeIconColorKey = "BadgeIconColor";
    public const string BadgeIconKey = "BadgeIcon";
    public const string BadgeFlagKey = "BadgeFlag";
    public const string RequiredLevelKey = "RequiredLevel";
    public const string TeamLocaleKey = "locale";

    public TeamsMetaData()
    {
    }

    public TeamsMetaData(TeamsMetaData other) => CopyFrom(other);

    /// <summary>
    /// Five ints stand in a row, so two swapped arguments still compile. The order here is
    /// background, icon color, icon, flag, which is not that of the properties.
    /// </summary>
    public TeamsMetaData(int background, int iconColor, int icon, int flag, int requiredLevel, string? locale)
    {
        (BadgeBackground, BadgeIconColor, BadgeIcon, BadgeFlag) = (background, iconColor, icon, flag);
        (RequiredLevel, TeamLocale) = (requiredLevel, locale);
    }

    /// <summary>
    /// A missing locale key gives "en", but a key that is present with null keeps the null.
    /// </summary>
    public TeamsMetaData(IReadOnlyDictionary<string, string?> pairs)
        : this(
            Number(pairs, BadgeBackgroundKey),
            Number(pairs, BadgeIconColorKey),
            Number(pairs, BadgeIconKey),
            Number(pairs, BadgeFlagKey, fallback: -1),
            Number(pairs, RequiredLevelKey),
            pairs.GetValueOrDefault(TeamLocaleKey, "en"))
    {
    }

    public int BadgeIcon { get; set; }
    public int BadgeIconColor { get; set; }

    /// <summary>Negative for a badge without a flag.</summary>
    public int BadgeFlag { get; set; }

    public int BadgeBackground { get; set; }
    public int RequiredLevel { get; set; }
    public string? TeamLocale { get; set; }

    /// <summary>
    /// Flag 0 is a real flag, which is why the dictionary constructor falls back to -1 for this
    /// key. A missing icon becomes 0 instead and still counts as an icon.
    /// </summary>
    public bool IsFlag() => BadgeFlag >= 0;

    public bool IsIcon() => BadgeIcon >= 0;

    public bool IsValidBackground() => BadgeBackground >= 0;

    public bool IsValidIconColor() => BadgeIconColor >= 0;

    public Dictionary<string, string?> ToDictionary() => new()
    {
        [BadgeBackgroundKey] = BadgeBackground.ToString(CultureInfo.InvariantCulture),
        [BadgeIconColorKey] = BadgeIconColor.ToString(CultureInfo.InvariantCulture),
        [BadgeIconKey] = BadgeIcon.ToString(CultureInfo.InvariantCulture),
        [BadgeFlagKey] = BadgeFlag.ToString(CultureInfo.InvariantCulture),
        [RequiredLevelKey] = RequiredLevel.ToString(CultureInfo.InvariantCulture),
        [TeamLocaleKey] = TeamLocale,
    };

    /// <summary>
    /// TryParse returns false for null, unreadable text and overflow alike, so "3000000000" gives
    /// the fallback just as a missing key does.
    /// </summary>
    private static int Number(IReadOnlyDictionary<string, string?> pairs, string key, int fallback = 0) =>
        int.TryParse(pairs.GetValueOrDefault(key), CultureInfo.InvariantCulture, out var number) ? number : fallback;
}

/// <summary>A team as a player's profile and a leaderboard row describe it.</summary>
public sealed class TeamsMetadataWithOptionalFields : TeamsMetaData
{
    public const string TeamIdKey = "TeamId";
    public const string TeamNameKey = "TeamName";
    public const string TeamSizeKey = "TeamSize";
    public const string TeamMaxSizeKey = "TeamMaxSize";

    public TeamsMetadataWithOptionalFields()
    {
    }

    public TeamsMetadataWithOptionalFields(TeamsMetadataWithOptionalFields other) : base(other)
    {
    }

    /// <summary>
    /// The parameter called missing stands in for an absent id, name or size; an absent maximum
    /// size becomes an empty text on both paths.
    /// </summary>
    private TeamsMetadataWithOptionalFields(IReadOnlyDictionary<string, string?> pairs, string? missing) : base(pairs)
    {
        TeamId = pairs.GetValueOrDefault(TeamIdKey, missing);
        TeamName = pairs.GetValueOrDefault(TeamNameKey, missing);
        TeamSize = pairs.GetValueOrDefault(TeamSizeKey, missing);
        TeamMaxSize = pairs.GetValueOrDefault(TeamMaxSizeKey, "");
    }

    public string? TeamId { get; set; }
    public string? TeamName { get; set; }
    public string? TeamSize { get; set; }
    public string? TeamMaxSize { get; set; }

    public static TeamsMetadataWithOptionalFields From(IReadOnlyDictionary<string, string?> pairs) => new(pairs, missing: "");

    /// <summary>The team as a value to show, with its badge and rules only: no owner, roster or sizes.</summary>
    public Clan GetTeam() => new(TeamId, TeamName, PrivacySettings.Public, ToDictionary(), "us", "");

    /// <summary>
    /// Each key may occur only once, since ToDictionary throws on a duplicate. Absent fields become
    /// null here, so a caller can tell them from empty ones.
    /// </summary>
    public static TeamsMetadataWithOptionalFields From(IEnumerable<Metadata> pairs) =>
        new(pairs.ToDictionary(pair => pair.Key, string? (pair) => pair.Value), missing: null);
}
