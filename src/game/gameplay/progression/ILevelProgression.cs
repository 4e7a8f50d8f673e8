using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The counters that every progression keeps for the level that the player stands at.</summary>
public interface ILevelCounters
{
    int GetLevelTrialCount();

    void IncrementTrialCount();

    int GetConsecutiveFailCount();

    void IncrementConsecutiveFailCount();

    void SetConsecutiveFailCount(int count);
}

/// <summary>
/// A run of levels that a feature plays in place of the story while it is active. The hand-over asks it for the level to
/// play, counts the level's attempts in it, and moves it on after a win.
/// </summary>
public interface ILevelProgression : ILevelCounters, IManager
{
    LevelMode Mode { get; }

    bool IsActive { get; }

    int GetActiveLevelNumber();

    void SetActiveLevelNumber(int levelNumber);

    LevelMetadata GetActiveLevelMetadata();

    string GetCollectionName();
}
