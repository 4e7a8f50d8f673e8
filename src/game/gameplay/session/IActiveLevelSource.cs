using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The level that is played next has changed; in a play test it was set by hand.</summary>
public sealed record ActiveLevelInfoChanged(bool IsTestScene);

/// <summary>What the menu's displays read of the hand-over between levels.</summary>
public interface IActiveLevelSource : IManager
{
    /// <summary>Whether the result of a level is still held, and is a win.</summary>
    bool WasLastLevelWon { get; }

    ActiveLevelInfo GetActiveLevelInfo();

    int GetEventRewardDifficultyMultiplier(LevelType difficulty);

    int GetLevelDifficultyBaseCoin(LevelType difficulty);
}
