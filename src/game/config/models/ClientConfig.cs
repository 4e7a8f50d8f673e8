namespace Kelbrine.Config;

/// <summary>The general settings: unlock levels, life refill, forced updates, the test group and the game's web pages.</summary>
public sealed class ClientConfig
{
    public const int MaximumPlayableLevel = 150;
    public const int MaximumPlayableEpisode = 6;
    public const int MaximumPlayableLevelInBuild = 150;
    public const int MaximumPlayableEpisodeInBuild = 6;

    /// <summary>The <see cref="ConfigName"/> of the built-in record.</summary>
    public const string OfflineName = "offline";

    public int BoosterHammerLevelRequirement { get; init; } = 8;
    public int BoosterHorizontalLevelRequirement { get; init; } = 13;
    public int BoosterShuffleLevelRequirement { get; init; } = 19;
    public int BoosterVerticalLevelRequirement { get; init; } = 16;
    public string ConfigName { get; init; } = OfflineName;
    public int ConsecutiveWinRewardLevelRequirement { get; init; } = 31;
    public bool ConsecutiveWinRewardTest { get; init; }
    public int SuperColorTwistLevelRequirement { get; init; } = 100;

    /// <summary>An older game must be updated before it can be played.</summary>
    public string HardForceVersion { get; init; } = "0.0.0";

    public string LevelTestGroup { get; init; } = "Default";

    /// <summary>Seconds to refill one life.</summary>
    public int LifeDuration { get; init; } = 1800;

    public int MilestoneEventLevelRequirement { get; init; } = 20;
    public int PreLevelBoostersLevelRequirement { get; init; } = 7;

    /// <summary>An older game suggests an update.</summary>
    public string SoftForceVersion { get; init; } = "0.0.0";

    /// <summary>Completed loads before the suggestion is repeated; at 0 it is made once.</summary>
    public int SoftForceVersionSessionInterval { get; init; }

    public int TeamsLevelRequirement { get; init; } = 21;
    public int RateUs_FirstLevelToSee { get; init; } = 10;
    public int RateUs_DaysNeedToPass { get; init; } = 10;
    public int ProfilePublishIntervalSeconds { get; init; } = 60;
    public int BgSystemKillTimeThreshold { get; init; } = 30;

    public string FacebookUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("facebook");
    public string InstagramUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("instagram");
    public string TikTokUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("tikTok");
    public string TwitterUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("twitter");
    public string YoutubeUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("youtube");
    public string DiscordUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("discord");
    public string IosUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("ios");
    public string AndroidUrl { get; init => field = WebAddress.OrEmpty(value); } = WebAddress.FromSettings("android");
}
