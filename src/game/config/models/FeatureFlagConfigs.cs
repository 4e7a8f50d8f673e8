/*
 * Holds one switch per feature, filled from a document or from the initialisers here, and answers
 * through IsEnabled whether a feature is on. The properties are the raw switches, while IsEnabled
 * also applies the dependencies between features, so the two can differ for the same feature. A
 * new flag needs a property and an arm in IsEnabled, which throws for a value that it does not
 * list.
 */
using Newtonsoft.Json;

namespace Kelbrine.Config;

/// <summary>The state of every feature flag. A key that a document leaves out keeps the value given here.</summary>
public sealed class FeatureFlagConfigs : CamelCaseConfig
{
    /// <summary>
    /// Starting value for LevelShaderPrewarm; a document can still override the property, but not
    /// this constant.
    /// </summary>
    public const bool EnableLevelShaderPrewarm = false;
    public const bool EnableEpisodeShaderPrewarm = false;

    /// <summary>
    /// One shared instance with the starting values. Its properties are init-only, so they cannot
    /// be reassigned after construction.
    /// </summary>
    public static FeatureFlagConfigs Default { get; } = new();

    /// <summary>
    /// On unless a document says otherwise. The flags below without an initialiser start as false.
    /// </summary>
    public bool MilestoneEvent { get; init; } = true;
    public bool ConsecutiveWinReward { get; init; } = true;
    public bool ChampionsLeague { get; init; } = true;
    public bool Tournament { get; init; } = true;
    public bool BeatXLevel { get; init; } = true;
    public bool CustomerSupport { get; init; } = true;
    public bool SocialLoginFacebook { get; init; } = true;
    public bool SocialLoginAppleSignIn { get; init; } = true;
    /// <summary>
    /// Starts off, unlike the two social logins above it.
    /// </summary>
    public bool SocialLoginGooglePlayGames { get; init; }
    public bool Teams { get; init; } = true;
    public bool NewLevelsPopup { get; init; } = true;
    public bool EpisodeNarrative { get; init; } = true;
    public bool Offers { get; init; } = true;
    public bool CloudSave { get; init; } = true;
    public bool UserSync { get; init; } = true;
    public bool PlayerLeaderboard { get; init; } = true;
    /// <summary>
    /// Independent of Friends, unlike NewFriendsLeaderboard.
    /// </summary>
    public bool FriendsLeaderboard { get; init; } = true;
    public bool Telemetry { get; init; } = true;
    public bool OneHour { get; init; } = true;

    /// <summary>
    /// Spells out the JSON key, with a capital W, so renaming the property would not change the key
    /// that is written.
    /// </summary>
    [JsonProperty("WinStreak")]
    public bool WinStreak { get; init; }

    /// <summary>
    /// IsEnabled returns this switch as it stands, without looking at Teams.
    /// </summary>
    public bool TeamBattle { get; init; }
    public bool AutoTeamOwnerShipClaim { get; init; }
    public bool LevelShaderPrewarm { get; init; } = EnableLevelShaderPrewarm;
    public bool EpisodeShaderPrewarm { get; init; } = EnableEpisodeShaderPrewarm;
    public bool EpisodeStartReward { get; init; }
    public bool BattlePass { get; init; }
    /// <summary>
    /// Only the switch; the level requirement for this feature is a separate value in ClientConfig.
    /// </summary>
    public bool SuperColorTwist { get; init; }
    public bool FriendReferrals { get; init; }
    /// <summary>
    /// Not enough alone: IsEnabled also wants FriendReferrals and Friends. With this and Friends
    /// true but FriendReferrals false, the ladder is off.
    /// </summary>
    public bool InviteLadder { get; init; }
    /// <summary>
    /// Turning this off also makes IsEnabled report InviteLadder, InviteOnboard and
    /// NewFriendsLeaderboard as off, whatever their own switches say.
    /// </summary>
    public bool Friends { get; init; }
    public bool OfferLadder { get; init; }
    /// <summary>
    /// Counts as on only together with Friends, but does not depend on FriendReferrals.
    /// </summary>
    public bool InviteOnboard { get; init; }
    public bool DailyDeals { get; init; }
    public bool LeaderboardProfiles { get; init; }
    /// <summary>
    /// Counts as on only together with Friends.
    /// </summary>
    public bool NewFriendsLeaderboard { get; init; }
    public bool DailyChallenges { get; init; }
    /// <summary>
    /// Starts on, although the flags around it start off.
    /// </summary>
    public bool NotEnoughCurrencyOffers { get; init; } = true;
    public bool DynamicTuning { get; init; }

    /// <summary>A feature that stands on others is on only when they are.</summary>
    public bool IsEnabled(FeatureFlag feature) => feature switch
    {
        FeatureFlag.MilestoneEvent => MilestoneEvent,
        FeatureFlag.ConsecutiveWinReward => ConsecutiveWinReward,
        FeatureFlag.ChampionsLeague => ChampionsLeague,
        FeatureFlag.Tournament => Tournament,
        FeatureFlag.BeatXLevel => BeatXLevel,
        FeatureFlag.CustomerSupport => CustomerSupport,
        FeatureFlag.SocialLoginFacebook => SocialLoginFacebook,
        FeatureFlag.SocialLoginAppleSignIn => SocialLoginAppleSignIn,
        FeatureFlag.SocialLoginGooglePlayGames => SocialLoginGooglePlayGames,
        FeatureFlag.Teams => Teams,
        FeatureFlag.NewLevelsPopup => NewLevelsPopup,
        FeatureFlag.EpisodeNarrative => EpisodeNarrative,
        FeatureFlag.Offers => Offers,
        FeatureFlag.CloudSave => CloudSave,
        FeatureFlag.UserSync => UserSync,
        FeatureFlag.PlayerLeaderboard => PlayerLeaderboard,
        FeatureFlag.FriendsLeaderboard => FriendsLeaderboard,
        FeatureFlag.OneHour => OneHour,
        FeatureFlag.LevelShaderPrewarm => LevelShaderPrewarm,
        FeatureFlag.EpisodeShaderPrewarm => EpisodeShaderPrewarm,
        FeatureFlag.EpisodeStartReward => EpisodeStartReward,
        FeatureFlag.Telemetry => Telemetry,
        FeatureFlag.BattlePass => BattlePass,
        FeatureFlag.FriendReferrals => FriendReferrals,
        FeatureFlag.InviteLadder => InviteLadder && FriendReferrals && Friends,
        FeatureFlag.Friends => Friends,
        FeatureFlag.InviteOnboard => InviteOnboard && Friends,
        FeatureFlag.OfferLadder => OfferLadder,
        FeatureFlag.SuperColorTwist => SuperColorTwist,
        FeatureFlag.DailyDeals => DailyDeals,
        FeatureFlag.WinStreak => WinStreak,
        FeatureFlag.LeaderboardProfiles => LeaderboardProfiles,
        FeatureFlag.NewFriendsLeaderboard => NewFriendsLeaderboard && Friends,
        FeatureFlag.DailyChallenges => DailyChallenges,
        FeatureFlag.TeamBattle => TeamBattle,
        FeatureFlag.NotEnoughCurrencyOffers => NotEnoughCurrencyOffers,
        FeatureFlag.AutoTeamOwnerShipClaim => AutoTeamOwnerShipClaim,
        FeatureFlag.DynamicTuning => DynamicTuning,
        _ => throw new ArgumentOutOfRangeException(nameof(feature), feature, null),
    };
}
