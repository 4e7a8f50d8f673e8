using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>What a row of a board may show, read once when its builder is made.</summary>
public sealed class LeaderboardFlags
{
    public LeaderboardFlags(TeamsManager? teamsManager, IBattlePassState? battlePassManager, IFeatureFlagsManager? featureFlagsManager)
    {
        TeamsEnabled = teamsManager is not null && !teamsManager.IsDisabled();
        BattlePassEnabled = battlePassManager is not null && !battlePassManager.IsDisabled();
        ProfilesEnabled = featureFlagsManager is not null && featureFlagsManager.ManagerState.IsReady()
            && featureFlagsManager.IsFeatureEnabled(FeatureFlag.LeaderboardProfiles);
    }

    /// <summary>Rows may show the player's team.</summary>
    public bool TeamsEnabled { get; set; }

    /// <summary>Rows may show the decoration of a premium battle pass.</summary>
    public bool BattlePassEnabled { get; set; }

    /// <summary>A row may open the player's profile.</summary>
    public bool ProfilesEnabled { get; set; }
}

/// <summary>What a board needs of the battle pass: whether it runs at all.</summary>
public interface IBattlePassState
{
    bool IsDisabled();
}
