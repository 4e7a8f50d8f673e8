using Kelbrine.Foundation;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Kelbrine.Data;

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
