/*
 * Keeps a saved count of levels won in a row and turns it into the gifts that the next level
 * starts with. ConsecutiveWinLevels drives it: a level's start marks the streak as at stake, a win
 * adds one, a loss sets it to zero, and running out of moves leaves it as it is. Each of those
 * endings clears the mark. A mark still found in the save at start-up therefore means that a level
 * was abandoned, and the streak is settled before the manager becomes ready. The gift tiers come
 * from a separately loaded asset, without which the manager fails.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>The tiers of the streak: the first is for one win, and the last for every longer run too.</summary>
public sealed record ConsecutiveWinRewardsCollection(List<ConsecutiveWinRewardCollection> RewardsList);

/// <summary>Counts the levels won in a row, and knows the gifts that the next level starts with.</summary>
public sealed class ConsecutiveWinRewardManager(
    IConfigurationManager configuration, IDataManager dataManager, IFeatureFlagsManager featureFlags)
    : Manager, IConsecutiveWinStreak
{
    public const string CollectionPath = "ConsecutiveWinRewardsCollection";

    public static readonly ConsecutiveWinRewardCollection NoRewards = new();

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ConsecutiveWinRewardManager>();

    private Task<ConsecutiveWinRewardsCollection?> _preload = null!;
    private ConsecutiveWinRewardsCollection? _collection;
    private ConsecutiveWinRewardStorage _storage = new();
    /// <summary>
    /// Lives in memory only and is written just before a reset, so it stays 0 until the first loss
    /// of the session and later wins do not clear it.
    /// </summary>
    private int _consecutiveWinsBeforeLevelFailed;
    private int _startsAtLevel;

    public override bool IsCore => false;

    public IReadOnlyList<ConsecutiveWinRewardCollection> Tiers => _collection?.RewardsList ?? [];

    private ClientConfig Config => configuration.Get<ClientConfig>(Scope.ClientConfig);

    /// <summary>
    /// Readiness is checked first because _startsAtLevel is still 0 until Initialize has read it,
    /// and every level would pass.
    /// </summary>
    public bool IsEnabled(int level) => IsReady() && level >= _startsAtLevel;

    public bool IsTest() => Config.ConsecutiveWinRewardTest;

    public int GetConsecutiveWinCount() => IsReady() ? _storage.ConsecutiveWins : 0;

    public int GetConsecutiveWinCountWithTest() => IsTest() ? 0 : GetConsecutiveWinCount();

    public int GetConsecutiveWinCountBeforeLevelFailed() => IsReady() ? _consecutiveWinsBeforeLevelFailed : 0;

    public PopupData CreateInfoPopupData() => new ConsecutiveWinRewardsInfoPopupData();

    /// <summary>
    /// The count is 0 until the manager is ready, and it is ready only with at least one tier, so
    /// the index stays in range. With three tiers, 2 wins give index 1, while 3 wins and 5 wins
    /// both give index 2.
    /// </summary>
    public ConsecutiveWinRewardCollection GetRewards() =>
        GetConsecutiveWinCount() is > 0 and var wins ? Tiers[Math.Min(wins, Tiers.Count) - 1] : NoRewards;

    /// <summary>Puts the streak at stake: if the game ends before the level does, it is lost.</summary>
    public void UseConsecutiveWin()
    {
        _storage.LevelStarted = true;
        Save();
    }

    public void IncreaseConsecutiveWin() => EndLevel(_storage.ConsecutiveWins + 1);

    public void PreserveConsecutiveWin() => EndLevel(_storage.ConsecutiveWins);

    public void ResetConsecutiveWin()
    {
        // Must be copied before EndLevel overwrites the count.
        _consecutiveWinsBeforeLevelFailed = _storage.ConsecutiveWins;
        if (IsTest())
        {
            PreserveConsecutiveWin();
            return;
        }

        PreLevelPopupView.ResetConsecutiveWinDogJumpAnimationStep();
        EndLevel(0);
    }

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [configuration, dataManager, featureFlags];

    /// <summary>
    /// Starts the load without waiting for it; Initialize awaits the same task once the save has
    /// been settled.
    /// </summary>
    protected override void PreInitialize() =>
        _preload = AddressableWrapper.LoadAssetAsync<ConsecutiveWinRewardsCollection>(CollectionPath, DisposeToken);

    protected override async Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.ConsecutiveWinReward))
        {
            Logger.Debug("ConsecutiveWinRewardManager is disabled by remote config");
            SetState(ManagerState.Disabled);
            return;
        }

        LoadData();
        // Done before the tiers are checked, so an abandoned level is settled and saved even when
        // the manager then fails for lack of tiers.
        if (_storage.LevelStarted)
        {
            SettleAbandonedLevel();
        }

        _collection = await _preload;
        if (Tiers.Count == 0)
        {
            SetState(ManagerState.Failed);
            return;
        }

        _startsAtLevel = Config.ConsecutiveWinRewardLevelRequirement;
        Logger.Debug($"ConsecutiveWinRewardManager is enabled by remote config, starts at level: {_startsAtLevel}");
        SetReady();
        Logger.Debug($"Started with consecutive win: {_storage.ConsecutiveWins}");
    }

    protected override void LoadData() => _storage = dataManager.Load<ConsecutiveWinRewardStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private void SettleAbandonedLevel()
    {
        // The streak survives when the last session's saving was disabled by an exception, or in
        // test mode; the mark is cleared in either case, so the same level is not settled again at
        // the next start.
        if (dataManager.PrevSessionSaveDisabledOnException || IsTest())
        {
            Logger.Debug("Ignore reset. Game restarted due to exception");
        }
        else
        {
            Logger.Debug($"Resetting Consecutive win count: {_storage.ConsecutiveWins}");
            _storage.ConsecutiveWins = 0;
            PreLevelPopupView.ResetConsecutiveWinDogJumpAnimationStep();
        }

        _storage.LevelStarted = false;
        SaveData();
    }

    /// <summary>
    /// Changes the count and the mark together before one save, so no save made here holds the new
    /// count with the level still at stake.
    /// </summary>
    private void EndLevel(int wins)
    {
        (_storage.ConsecutiveWins, _storage.LevelStarted) = (wins, false);
        Save();
        Logger.Debug($"New consecutive win: {wins}");
    }
}

/// <summary>Gives a level its gifts, and tells the streak how the level ended.</summary>
internal sealed class ConsecutiveWinLevels(ConsecutiveWinRewardManager streak)
    : LevelFeature(priority: 0, streak)
{
    public override LevelInputData OnLevelStart(LevelInputData input, int playerLevel)
    {
        if (!streak.IsEnabled(playerLevel))
        {
            return input;
        }

        // Only sets the mark and leaves the count alone, so GetRewards still sees the full streak.
        // Below the required level the mark is never set, and quitting such a level costs nothing.
        streak.UseConsecutiveWin();
        return input with { ConsecutiveWinRewards = streak.GetRewards() };
    }

    public override void OnLevelWon(LevelWin win)
    {
        if (streak.IsEnabled(win.PlayerLevel))
        {
            streak.IncreaseConsecutiveWin();
        }
    }

    public override void OnLevelFailed(LevelFailed message, LevelResultData result) => streak.ResetConsecutiveWin();

    /// <summary>
    /// Keeps the count but clears the mark, so a game closed from here on is not settled as
    /// abandoned; a loss that follows still resets the streak through OnLevelFailed.
    /// </summary>
    public override void OnNoMoves() => streak.PreserveConsecutiveWin();
}
