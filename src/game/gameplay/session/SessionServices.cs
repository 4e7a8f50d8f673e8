using Kelbrine.Config;
using Kelbrine.Data;

namespace Kelbrine.Gameplay;

/// <summary>Hands a level over between the main menu and the play scene.</summary>
public interface ILevelExchangeManager
{
    /// <summary>The input of the level that was started last.</summary>
    LevelInputData? LevelInputData { get; }

    /// <summary>The highest level whose leftover moves may turn into colour bombs.</summary>
    int OverrideColorBombLevel { get; }

    /// <summary>The coins that one special item pays when it goes off after a win.</summary>
    int GetSICoinAmount(ObjectIDs kind, int levelNumber);

    void SetInputData(LevelInputData input);

    void SetActiveLevelInfo(ActiveLevelInfo info);

    void PrepareInputDataForRestart();

    void RefundResources();

    void ClearLevelResultData();

    int GetConsecutiveFailCount();

    int GetLevelDifficultyBaseCoin(LevelType difficulty);

    /// <summary>The coins in the result of the level that was just won; 0 without one.</summary>
    int WonCoins { get; }

    void MoveToNextLevel();

    void MoveToPreviousLevel();
}

/// <summary>Gets a level's definition and its pools ready ahead of play.</summary>
public interface ILevelWarmUpManager
{
    bool LevelWarmUpCompleted { get; }

    Task InitializeLevelItemPools(LevelMetadata metadata, CancellationToken token, bool levelMightBeChanged);

    Task PreloadLevelShader(CancellationToken token, int objectsPerFrame);

    /// <summary>Waits for what the level cannot do without, and drops the rest.</summary>
    Task StartRemainingJobsForceful(CancellationToken token);

    LevelData? GetLevelData();
}

/// <summary>Adjusts the move count to how the player has been doing.</summary>
public interface IDynamicTuningManager
{
    bool IsReady { get; }
    DynamicTuningBoostState BoostState { get; }
    int ConsecutiveWins { get; }
    int LevelsWithoutConsecutiveWinRewards { get; }

    int CalculateDeltaMoves(LevelData level, LevelMode mode);

    void StartedMatch(LevelData level);

    void WonMatch(LevelData level, LevelInputData input);

    void LostMatch(LevelData level);

    void AddedExtraMoves(LevelData level, int count);
}

/// <summary>Knows the scenery of the episode, or of the event, that the player is in.</summary>
public interface ILevelBackgroundSource
{
    /// <summary>An art key.</summary>
    string LevelBackgroundSprite { get; }
}
