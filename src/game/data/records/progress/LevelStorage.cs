using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The player's place among the normal levels.</summary>
public sealed class LevelStorage : SaveRecord
{
    public int ActiveCollection { get; set; } = 1;

    /// <summary>The next level to play.</summary>
    public int ActiveLevel { get; set; } = 1;

    public int TrialCount { get; set; }
    public int ConsecutiveFailCount { get; set; }
    public LevelMetrics Metrics { get; set; } = new();
    public MaxLevelData MaxLevelData { get; set; } = new();
    public DateTime LatestWonDate { get; set; }
}

/// <summary>The ways of firing special items that the player has already found.</summary>
public sealed class LevelMetrics : Copyable<LevelMetrics>
{
    public bool IsComboSwiped { get; set; }
    public bool IsComboTapped { get; set; }
    public bool IsSpecialItemSwiped { get; set; }
    public bool IsSpecialItemTapped { get; set; }
}
