using Kelbrine.Data;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>The run of wins that earns gifts at the start of a level.</summary>
public sealed class ConsecutiveWinRewardStorage : SaveRecord
{
    public int ConsecutiveWins { get; set; }
    public bool LevelStarted { get; set; }
}
