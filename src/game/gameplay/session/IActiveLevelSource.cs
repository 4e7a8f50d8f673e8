using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>What the menu's displays read of the hand-over between levels.</summary>
public interface IActiveLevelSource : IManager
{
    /// <summary>Whether the result of a level is still held, and is a win.</summary>
    bool WasLastLevelWon { get; }

    ActiveLevelInfo GetActiveLevelInfo();

    int GetEventRewardDifficultyMultiplier(LevelType difficulty);

    int GetLevelDifficultyBaseCoin(LevelType difficulty);
}
