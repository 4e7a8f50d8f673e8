using Kelbrine.Foundation;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Config;

/// <summary>
/// How a run of wins takes moves away and a boost adds them. A level or a day count of 0 switches its rule off.
/// </summary>
public sealed class DynamicTuningConfig : CamelCaseConfig
{
    public static DynamicTuningConfig Default { get; } = new()
    {
        BoostUnlocksAtLevel = 40,
        BoostActivationThreshold = 6,
        BoostExpectedWinStreak = 5,
        BoostDelta = 5,
        ConsecutiveWinsUnlocksAtLevel = 100,
        ConsecutiveWinsMinLevelToApply = DynamicLevelType.Normal,
        ConsecutiveWinsDelta = [new(3, 0, -2, -1, -1), new(5, 0, -5, -4, -3), new(7, 0, -8, -7, -7), new(10, 0, -11, -11, -11)],
        MinMoves = 15,
        InactivityDaysToResetConsecutiveWins = 3,
        InactivityDaysToActivateBoost = 5,
        ResetConsecutiveWinsOnExtraMoves = true,
        ResetConsecutiveWinsImmediatelyOnLoss = true,
    };

    public int BoostUnlocksAtLevel { get; init; }

    /// <summary>A boost starts after this many won levels without the top reward of the win streak.</summary>
    public int BoostActivationThreshold { get; init; }

    /// <summary>The wins that a boost lasts.</summary>
    public int BoostExpectedWinStreak { get; init; }

    public int BoostDelta { get; init; }
    public int ConsecutiveWinsUnlocksAtLevel { get; init; }

    [JsonProperty("consecutiveWinsMinLevel")]
    [JsonConverter(typeof(StringEnumConverter))]
    public DynamicLevelType ConsecutiveWinsMinLevelToApply { get; init; }

    /// <summary>The last row that the player has reached applies.</summary>
    public List<DynamicTuningDelta>? ConsecutiveWinsDelta { get; init; }

    public int MinMoves { get; init; }
    public int InactivityDaysToResetConsecutiveWins { get; init; }
    public int InactivityDaysToActivateBoost { get; init; }
    public bool ResetConsecutiveWinsOnExtraMoves { get; init; }
    public bool ResetConsecutiveWinsImmediatelyOnLoss { get; init; }

    public bool IsBoostUnlocked(int levelNumber) => Reaches(levelNumber, BoostUnlocksAtLevel);

    public bool IsConsecutiveWinsUnlocked(int levelNumber) => Reaches(levelNumber, ConsecutiveWinsUnlocksAtLevel);

    public bool ShouldActivateBoost(int inactivityDays) => Reaches(inactivityDays, InactivityDaysToActivateBoost);

    public bool ShouldResetConsecutiveWins(int inactivityDays) => Reaches(inactivityDays, InactivityDaysToResetConsecutiveWins);

    public int CalculateBoostDeltaMoves(int currentLevel) => IsBoostUnlocked(currentLevel) ? BoostDelta : 0;

    public int CalculateConsecutiveWinsDeltaMoves(DynamicLevelType levelType, int levelNumber, int consecutiveWins)
    {
        if (!IsConsecutiveWinsUnlocked(levelNumber) || levelType < ConsecutiveWinsMinLevelToApply)
        {
            return 0;
        }

        var row = ConsecutiveWinsDelta?.FindLast(delta => delta.Wins <= consecutiveWins) ?? default;
        return levelType switch
        {
            DynamicLevelType.Feasible => row.FeasibleDelta,
            DynamicLevelType.Normal => row.NormalDelta,
            DynamicLevelType.Hard => row.HardDelta,
            DynamicLevelType.SuperHard => row.SuperHardDelta,
            _ => 0,
        };
    }

    /// <summary>A cut stops at <see cref="MinMoves"/>, and leaves a level alone that starts below it.</summary>
    public int CalculateDeltaMoves(
        DynamicLevelType levelType, int levelNumber, int levelMoves, int consecutiveWins, bool hasBoost)
    {
        var change = hasBoost
            ? CalculateBoostDeltaMoves(levelNumber)
            : CalculateConsecutiveWinsDeltaMoves(levelType, levelNumber, consecutiveWins);
        return Math.Max(change, Math.Min(0, MinMoves - levelMoves));
    }

    public override string ToString() => this.DescribeProperties();

    private static bool Reaches(int value, int threshold) => threshold > 0 && value >= threshold;
}

/// <summary>The change of moves for each class of level, from a number of wins in a row on.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public readonly record struct DynamicTuningDelta(int Wins, int FeasibleDelta, int NormalDelta, int HardDelta, int SuperHardDelta)
{
    public override string ToString() => this.DescribeProperties();
}

/// <summary>The difficulty by which the move count is tuned to the player.</summary>
public enum DynamicLevelType
{
    Trivial = 0,
    Feasible = 10,
    Normal = 20,
    Hard = 30,
    SuperHard = 40,
}
