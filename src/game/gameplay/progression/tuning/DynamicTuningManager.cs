/*
 * Keeps a win streak and a temporary boost in one stored state, and turns both into a change of
 * the starting moves of normal levels. The match callbacks update that state, and
 * CalculateDeltaMoves reads it through the current config. Starting a boost sets the streak to 0,
 * and wins do not add to the streak while the boost lasts. Until Initialize has loaded the state,
 * or when the feature flag is off, the callbacks return early and the change of moves is 0.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Follows the player's wins, losses and breaks, and adjusts the moves that a level starts with.</summary>
public sealed class DynamicTuningManager(
    IDataManager dataManager,
    IConfigurationManager configurationManager,
    IFeatureFlagsManager featureFlagsManager,
    IDateTimeProvider dateTimeProvider) : Manager, IDynamicTuningManager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<DynamicTuningManager>();

    private DynamicTuningStorage _storage = new();

    public override bool IsCore => false;

    public DynamicTuningConfig Configs => configurationManager.Get<DynamicTuningConfig>(Scope.DynamicTuning);

    public int ConsecutiveWins => _storage.ConsecutiveWins;

    public DynamicTuningBoostState BoostState => _storage.BoostState;

    public bool HasBoost => _storage.HasBoost;

    public int LevelsWithoutConsecutiveWinRewards => _storage.LevelsWithoutConsecutiveWinRewards;

    bool IDynamicTuningManager.IsReady => IsReady();

    public int CalculateDeltaMoves(LevelData level, LevelMode mode) => IsReady() && mode == LevelMode.Normal
        ? Configs.CalculateDeltaMoves(level.DynamicDifficulty, level.Number, level.MoveCount, ConsecutiveWins, HasBoost)
        : 0;

    public void StartedMatch(LevelData level)
    {
        if (!IsReady())
        {
            return;
        }

        // One config and one time serve the whole call, so the checks below cannot disagree with
        // each other or with the date that is stored.
        var (configs, now) = (Configs, dateTimeProvider.UtcNow);
        if (_storage.GetLastPlayDate() is { } lastPlay)
        {
            // Days drops the part of a day: a break of 47 hours gives 1, not 2.
            var days = (now - lastPlay).Days;
            Logger.Debug($"Days since last play: {days}");
            // The boost goes first. Starting it also clears the streak, so the other branch is
            // needed only when no boost is due. A boost that is already running starts over with
            // its full number of wins.
            if (configs.IsBoostUnlocked(level.Number) && configs.ShouldActivateBoost(days))
            {
                ActivateBoost(DynamicTuningBoostState.ActiveDueInactivity, configs);
            }
            else if (configs.IsConsecutiveWinsUnlocked(level.Number) && configs.ShouldResetConsecutiveWins(days))
            {
                _storage.ConsecutiveWins = 0;
            }
        }

        // Must follow the comparison above, which would otherwise find a break of 0 days.
        _storage.SetLastPlayDate(now);
        Save();
        Logger.Debug($"New state after start lvl {level.Number}: {_storage}");
    }

    public void AddedExtraMoves(LevelData level, int count)
    {
        if (!IsReady())
        {
            return;
        }

        var configs = Configs;
        if (count > 0 && configs.ResetConsecutiveWinsOnExtraMoves && configs.IsConsecutiveWinsUnlocked(level.Number))
        {
            // The streak itself stays as it is for now, and the next win clears it. Nothing is
            // saved here; the flag is written with the next Save, such as the one in WonMatch.
            _storage.ResetConsecutiveWinsAfterNextWin = true;
        }

        Logger.Debug($"New state after extra moves on lvl {level.Number}: {_storage}");
    }

    public void WonMatch(LevelData level, LevelInputData input)
    {
        if (!IsReady())
        {
            return;
        }

        var configs = Configs;
        if (configs.IsBoostUnlocked(level.Number))
        {
            // Runs before the streak is counted, because it can start or end a boost and HasBoost
            // is read again below.
            CountWinForBoost(input.ConsecutiveWinRewards is { MaxReward: true }, configs);
        }

        if (configs.IsConsecutiveWinsUnlocked(level.Number))
        {
            // The win that uses up the flag does not count. A streak of 4 drops to 0 here, and the
            // win after it makes 1 if no boost is running.
            if (_storage.ResetConsecutiveWinsAfterNextWin)
            {
                (_storage.ConsecutiveWins, _storage.ResetConsecutiveWinsAfterNextWin) = (0, false);
            }
            else if (!HasBoost)
            {
                _storage.ConsecutiveWins++;
            }
        }

        Save();
        Logger.Debug($"New state after victory on lvl {level.Number}: {_storage}");
    }

    public void LostMatch(LevelData level)
    {
        if (!IsReady())
        {
            return;
        }

        var configs = Configs;
        if (configs.IsBoostUnlocked(level.Number) && HasBoost)
        {
            // The boost ends only after an unbroken run of wins. If it expects 3, two wins and a
            // loss put the count back to 3.
            ResetBoostCounters(configs);
        }

        if (configs.IsConsecutiveWinsUnlocked(level.Number))
        {
            // Without the immediate reset, a streak of 3 still helps the retries and is lost with
            // the win that ends them. With it, the streak is 0 at once and the next win leaves it
            // there.
            _storage.ResetConsecutiveWinsAfterNextWin = true;
            if (configs.ResetConsecutiveWinsImmediatelyOnLoss)
            {
                _storage.ConsecutiveWins = 0;
            }
        }

        Save();
        Logger.Debug($"New state after loss on lvl {level.Number}: {_storage}");
    }

    public void Reset()
    {
        _storage = new DynamicTuningStorage();
        Save();
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [configurationManager, dataManager, featureFlagsManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        if (featureFlagsManager.IsFeatureEnabled(FeatureFlag.DynamicTuning))
        {
            // The state must be loaded before SetReady, since the callbacks start to change and
            // save it as soon as IsReady holds.
            LoadData();
            SetReady();
            Logger.Debug($"Started with state: {_storage} and config {Configs}");
        }
        else
        {
            Logger.Debug("DynamicTuningManager is disabled by remote config");
            SetState(ManagerState.Disabled);
        }

        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<DynamicTuningStorage>();

    protected override void SaveData() => dataManager.Save(_storage);

    private void CountWinForBoost(bool hadTopReward, DynamicTuningConfig configs)
    {
        if (!HasBoost)
        {
            // Counts wins without the top reward, and one win with it starts the count again. With
            // a threshold of 3, the third such win in a row activates the boost.
            _storage.LevelsWithoutConsecutiveWinRewards = hadTopReward ? 0 : LevelsWithoutConsecutiveWinRewards + 1;
            if (LevelsWithoutConsecutiveWinRewards >= configs.BoostActivationThreshold)
            {
                ActivateBoost(DynamicTuningBoostState.ActiveDueProgress, configs);
            }
        }
        else if (--_storage.RemainingBoostWins <= 0)
        {
            _storage.BoostState = DynamicTuningBoostState.None;
            (_storage.RemainingBoostWins, _storage.LevelsWithoutConsecutiveWinRewards) = (0, 0);
        }
    }

    private void ActivateBoost(DynamicTuningBoostState state, DynamicTuningConfig configs)
    {
        _storage.BoostState = state;
        ResetBoostCounters(configs);
        Logger.Debug($"Activated boost {state}");
    }

    private void ResetBoostCounters(DynamicTuningConfig configs)
    {
        (_storage.ConsecutiveWins, _storage.LevelsWithoutConsecutiveWinRewards) = (0, 0);
        // The number comes from the config at this moment, so a later config does not change a
        // boost that is under way until a loss or a new activation refills it.
        _storage.RemainingBoostWins = configs.BoostExpectedWinStreak;
    }
}
