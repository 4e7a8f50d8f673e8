using Kelbrine.Foundation;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Kelbrine.Data;

/// <summary>The wins that charge the super colour twist.</summary>
public sealed class SuperColorTwistStorage : SaveRecord
{
    public int Wins { get; set; }
    public bool SeenWelcomePopup { get; set; }

    /// <summary>Still set at the next start of the game, it means that the level was abandoned.</summary>
    public bool LevelStarted { get; set; }
}

/// <summary>The run of wins that earns gifts at the start of a level.</summary>
public sealed class ConsecutiveWinRewardStorage : SaveRecord
{
    public int ConsecutiveWins { get; set; }
    public bool LevelStarted { get; set; }
}

/// <summary>The recent results from which the moves of a level are adjusted.</summary>
public sealed class DynamicTuningStorage : SaveRecord
{
    public int ConsecutiveWins { get; set; }
    public int LevelsWithoutConsecutiveWinRewards { get; set; }
    public int RemainingBoostWins { get; set; }

    [JsonConverter(typeof(StringEnumConverter))]
    public DynamicTuningBoostState BoostState { get; set; }

    public bool ResetConsecutiveWinsAfterNextWin { get; set; }

    /// <summary>Unix seconds; 0 means never.</summary>
    public long LastPlayTime { get; set; }

    [JsonIgnore]
    public bool HasBoost => BoostState != DynamicTuningBoostState.None;

    public void SetLastPlayDate(DateTime date) => LastPlayTime = date.DateTimeToSeconds();

    public DateTime? GetLastPlayDate() => LastPlayTime == 0 ? null : LastPlayTime.SecondsToDateTime();

    public override string ToString() => this.DescribeProperties();
}

/// <summary>Why a player is being given easier levels.</summary>
public enum DynamicTuningBoostState
{
    None,
    ActiveDueInactivity,
    ActiveDueProgress,
}
