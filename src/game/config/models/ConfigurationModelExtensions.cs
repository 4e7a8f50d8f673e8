/*
 * Serves client settings by key through GetValue overloads that are picked by the type of the
 * fallback: string, bool or int. An overload knows only the keys of its own type, so a key asked
 * for with the wrong type of fallback quietly returns that fallback. The int overload mixes two
 * sources: limits and starting amounts are constants here, such as 5 for LifeMax, while level
 * requirements and durations come from the ClientConfig instance. GetDateValue builds on the
 * string overload, and the offline and online checks rest on ConfigName alone.
 */
using System.Globalization;
using Kelbrine.Foundation;
using static Kelbrine.Config.ClientConfigType;

namespace Kelbrine.Config;

/// <summary>Looks values up in the client configuration by key. A key that has no value there gives the fallback.</summary>
public static class ConfigurationModelExtensions
{
    /// <summary>
    /// Logs under ClientConfig because a static class cannot be used as a type argument.
    /// </summary>
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ClientConfig>();

    /// <summary>
    /// A new text setting needs an arm here as well as its property, or callers keep getting their
    /// fallback without any error.
    /// </summary>
    public static string GetValue(this ClientConfig config, ClientConfigType key, string fallback) => key switch
    {
        LevelTestGroup => config.LevelTestGroup,
        SoftForceVersion => config.SoftForceVersion,
        HardForceVersion => config.HardForceVersion,
        FacebookUrl => config.FacebookUrl,
        InstagramUrl => config.InstagramUrl,
        TikTokUrl => config.TikTokUrl,
        TwitterUrl => config.TwitterUrl,
        YoutubeUrl => config.YoutubeUrl,
        DiscordUrl => config.DiscordUrl,
        _ => fallback,
    };

    /// <summary>
    /// ConsecutiveWinRewardTest is the one key with a value here; any other key returns the
    /// fallback unchanged.
    /// </summary>
    public static bool GetValue(this ClientConfig config, ClientConfigType key, bool fallback) =>
        key == ConsecutiveWinRewardTest ? config.ConsecutiveWinRewardTest : fallback;

    /// <summary>Also the home of the resources' limits and starting amounts.</summary>
    public static int GetValue(this ClientConfig config, ClientConfigType key, int fallback) => key switch
    {
        CoinDefault => 2000,
        LifeMax or LifeDefault => 5,
        PremiumLifeMax => 8,
        SingleItemMax => 1,
        SingleItemMin or SingleItemDefault or DoubleRewardMin or DoubleRewardDefault => 0,
        UnlimitedLifeMin or UnlimitedLifeDefault or UnlimitedDoubleRewardMin or UnlimitedDoubleRewardDefault => 0,
        UnlimitedPreLevelLineBreakerMin or UnlimitedPreLevelBombMin or UnlimitedPreLevelColorBombMin => 0,
        UnlimitedPreLevelLineBreakerDefault or UnlimitedPreLevelBombDefault or UnlimitedPreLevelColorBombDefault => 0,
        DoubleRewardMax or UnlimitedLifeMax or UnlimitedDoubleRewardMax => int.MaxValue,
        UnlimitedPreLevelLineBreakerMax or UnlimitedPreLevelBombMax or UnlimitedPreLevelColorBombMax => int.MaxValue,
        BoosterHammerDefault or BoosterHorizontalDefault or BoosterVerticalDefault or BoosterShuffleDefault => 3,
        PreLevelLineBreakerDefault or PreLevelBombDefault or PreLevelColorBombDefault => 3,
        BoosterHammerLevelRequirement => config.BoosterHammerLevelRequirement,
        BoosterHorizontalLevelRequirement => config.BoosterHorizontalLevelRequirement,
        BoosterVerticalLevelRequirement => config.BoosterVerticalLevelRequirement,
        BoosterShuffleLevelRequirement => config.BoosterShuffleLevelRequirement,
        PreLevelBoostersLevelRequirement => config.PreLevelBoostersLevelRequirement,
        LifeDuration => config.LifeDuration,
        BgSystemKillTimeThreshold => config.BgSystemKillTimeThreshold,
        MilestoneEventLevelRequirement => config.MilestoneEventLevelRequirement,
        ConsecutiveWinRewardLevelRequirement => config.ConsecutiveWinRewardLevelRequirement,
        SoftForceVersionSessionInterval => config.SoftForceVersionSessionInterval,
        SuperColorTwistLevelRequirement => config.SuperColorTwistLevelRequirement,
        TeamsLevelRequirement => config.TeamsLevelRequirement,
        RateUs_DaysNeedToPass => config.RateUs_DaysNeedToPass,
        RateUs_FirstLevelToSee => config.RateUs_FirstLevelToSee,
        ProfilePublishIntervalSeconds => config.ProfilePublishIntervalSeconds,
        _ => fallback,
    };

    /// <summary>
    /// Reads the property directly, since the string lookup has no arm for the app pages.
    /// </summary>
    public static string GetAppLink(this ClientConfig config) => config.AndroidUrl;

    /// <summary>
    /// The match is exact and case-sensitive. A record that never had its ConfigName set also
    /// counts as offline, because the property starts as OfflineName.
    /// </summary>
    public static bool IsOfflineData(this ClientConfig config) => config.ConfigName == ClientConfig.OfflineName;

    /// <summary>
    /// Defined as the negation, so a record is always exactly one of the two.
    /// </summary>
    public static bool IsOnlineData(this ClientConfig config) => !config.IsOfflineData();

    /// <summary>
    /// Returns false and leaves date at DateTime.MinValue when there is no usable date, so check
    /// the result before using date.
    /// </summary>
    public static bool GetDateValue(this ClientConfig config, ClientConfigType key, out DateTime date)
    {
        // The empty string selects the string overload and stands for a key without text.
        var text = config.GetValue(key, "");
        var isDate =
            DateTime.TryParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
        // Blank text means that no date was set and stays silent; only text that is present but
        // malformed, such as one with seconds added, is logged.
        if (!isDate && !string.IsNullOrWhiteSpace(text))
        {
            Logger.Warn($"Can not parse date for key: {key}");
        }

        return isDate;
    }
}
