/*
 * Answers the play scene's questions about the current level from two pieces of state, the level
 * data and its input data, and gives fixed values for the rest. The constructor fills both from
 * the given level, and moving to a neighbouring level replaces both from the level files. Shader
 * warm-up, restart preparation and refunds do nothing.
 */
using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Supplies the play scene with levels where there is no player profile: nothing is spent, earned or saved.</summary>
public sealed class StandaloneLevels : ILevelExchangeManager, ILevelWarmUpManager
{
    private LevelData _level;

    public StandaloneLevels(LevelData level)
    {
        _level = level;
        LevelInputData = LevelInputData.Plain(new LevelMetadata { Number = level.Number, Difficulty = level.Difficulty });
    }

    public LevelInputData LevelInputData { get; private set; }
    public int OverrideColorBombLevel => 0;
    public int WonCoins => 0;
    public bool LevelWarmUpCompleted => true;

    public LevelData GetLevelData() => _level;

    public int GetSICoinAmount(ObjectIDs kind, int levelNumber) => 1;

    public int GetLevelDifficultyBaseCoin(LevelType difficulty) => 0;

    public int GetConsecutiveFailCount() => 0;

    public void SetInputData(LevelInputData input) => LevelInputData = input;

    public void SetActiveLevelInfo(ActiveLevelInfo info) => LevelInputData = LevelInputData with { LevelInfo = info };

    public void MoveToNextLevel() => MoveBy(1);

    public void MoveToPreviousLevel() => MoveBy(-1);

    public Task InitializeLevelItemPools(LevelMetadata metadata, CancellationToken token, bool levelMightBeChanged)
    {
        // Only the level data changes here; LevelInputData keeps what was last set. The load has
        // finished by the time the completed task is returned.
        _level = LevelFiles.Load(metadata.AssetReference.RuntimeKey);
        return Task.CompletedTask;
    }

    Task ILevelWarmUpManager.PreloadLevelShader(CancellationToken token, int objectsPerFrame) => Task.CompletedTask;

    Task ILevelWarmUpManager.StartRemainingJobsForceful(CancellationToken token) => Task.CompletedTask;

    void ILevelExchangeManager.PrepareInputDataForRestart()
    {
    }

    void ILevelExchangeManager.RefundResources()
    {
    }

    void ILevelExchangeManager.ClearLevelResultData()
    {
    }

    private void MoveBy(int step)
    {
        var levels = LevelFiles.LoadCollection().LevelMetadata;
        // Level numbers start at 1 and list indexes at 0, and adding the count keeps a step back
        // from going negative. With 10 levels, back from level 1 gives (0 - 1 + 10) % 10 = 9, the
        // last entry, and on from level 10 gives index 0.
        var next = levels[(_level.Number - 1 + step + levels.Count) % levels.Count];
        _level = LevelFiles.Load(next.AssetReference.RuntimeKey);
        LevelInputData = LevelInputData.Plain(next);
    }
}
