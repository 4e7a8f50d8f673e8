/*
 * Carries one attempt at a level from its start to its settlement. RefreshLevelInfo picks the
 * level, PrepareInputData pays for it and records the input, and the handlers for won, failed and
 * stuck levels turn that input into a result for the menu. The input is a snapshot: settlement
 * reads it and not the active level info, which changes as soon as the player moves on. Features
 * are called in priority order at each stage, and a forced save closes each one.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Server;

namespace Kelbrine.Gameplay;

/// <summary>
/// Hands a level over between the main menu and the play scene: it takes the costs of a start, and settles a win, a fail or a
/// stuck board. Each of these is on disk when the call returns. Features join in as <see cref="LevelFeature"/>s.
/// </summary>
public sealed class LevelExchangeManager(
    LevelSceneManager levels,
    InventoryManager inventory,
    UnlockManager unlockManager,
    IConfigurationManager configurationManager,
    UnlimitedResourceManager unlimited,
    IDataManager dataManager,
    LevelWarmUpManager warmUp,
    PlayerProfileManager profile,
    Lazy<IEnumerable<LevelFeature>> features,
    Lazy<IEnumerable<ILevelProgression>> progressions) : Manager, ILevelExchangeManager, IActiveLevelSource
{
    /// <summary>The kinds that pay when they are left on the board of a won level.</summary>
    public static readonly IReadOnlyList<ObjectIDs> SpecialItemObjectIds =
    [
        ObjectIDs.SpecialPlusSpecialItem, ObjectIDs.SpecialVertical, ObjectIDs.SpecialHorizontal, ObjectIDs.SpecialBomb,
        ObjectIDs.SpecialColorBomb,
    ];

    /// <summary>
    /// Holds what the current attempt has cost, so that a refund, a repeated payment and a win all
    /// work on the same amounts.
    /// </summary>
    private readonly LevelStake _stake = new(inventory, unlimited);
    private ActiveLevelInfo _activeLevelInfo = NoLevel(0);
    /// <summary>
    /// Keeps an attempt from counting more than one consecutive fail when the out-of-moves popup is
    /// shown repeatedly. It is cleared at a new start, a win and a fail.
    /// </summary>
    private bool _consecutiveFailCounted;

    public override bool IsCore => true;

    public BoosterUnlocks Unlocks { get; } = new(unlockManager, configurationManager);

    public LevelInputData? LevelInputData { get; private set; }

    /// <summary>Null from the start of a level's session until its end.</summary>
    public LevelResultData? LevelResultData { get; set; }

    /// <summary>How wide the win popup drew its star, for the menu's rewards to start from.</summary>
    public float WinPopupStarScale { get; set; }

    public LevelExchangeConfig Config => configurationManager.Get<LevelExchangeConfig>(Scope.LevelExchange);

    public int OverrideColorBombLevel => Config.OverrideColorBombLevel;

    /// <summary>
    /// Falls to 0 once the menu has consumed the coin token, so read it before that.
    /// </summary>
    public int WonCoins => LevelResultData?.CoinToken?.Data.ResourceData.Value ?? 0;

    public bool WasLastLevelWon => LevelResultData is { IsLevelWin: true };

    private LevelInputData StartedLevel => LevelInputData ?? throw new InvalidOperationException("No level has been started.");

    /// <summary>
    /// Resolved and sorted on first use, then kept, so a priority that changed later would have no
    /// effect.
    /// </summary>
    private IEnumerable<LevelFeature> Features => field ??= [.. features.Value.OrderBy(feature => feature.Priority)];

    private IReadOnlyList<ILevelProgression> Progressions => field ??= [.. progressions.Value];

    /// <summary>
    /// Two bombs at multiplier 3 and one vertical at 1 give 2 * 3 + 1 = 7. A kind that is absent
    /// from the board counts 0, and so does everything when there are no multipliers.
    /// </summary>
    public static int GetTotalMultipliedSpecialItemCount(
        IReadOnlyDictionary<ObjectIDs, int> remainingItems, SpecialItemMultiplierData? multipliers) =>
        SpecialItemObjectIds.Sum(kind => remainingItems.GetValueOrDefault(kind) * (multipliers?.GetMultiplier(kind) ?? 0));

    public ActiveLevelInfo GetActiveLevelInfo() => _activeLevelInfo;

    public bool HasLevelToPlay() => _activeLevelInfo.Mode != LevelMode.None;

    /// <summary>The level of an active progression, such as the champions league, else the story's next level.</summary>
    public void RefreshLevelInfo()
    {
        // The first progression that is both ready and active wins. One that is still loading is
        // passed over, and the story level is used meanwhile.
        if (ActiveProgression() is { } progression)
        {
            var step = progression.GetActiveLevelNumber();
            var level = progression.GetActiveLevelMetadata();
            _activeLevelInfo = new ActiveLevelInfo(
                progression.Mode, level.Difficulty, step, progression.GetLevelTrialCount(), level.AssetReference, level,
                progression.GetCollectionName());
        }
        else
        {
            var number = levels.GetActiveLevel();
            // Without playable metadata the mode becomes None, which makes HasLevelToPlay false,
            // but the level number is kept.
            _activeLevelInfo = levels.GetActiveLevelMetadata() is { } level
                ? new ActiveLevelInfo(
                    LevelMode.Normal, level.Difficulty, number, levels.GetLevelTrialCount(), level.AssetReference, level,
                    levels.SelectedCollection.Name)
                : NoLevel(number);
        }

        Broker.Publish(new ActiveLevelInfoChanged(IsTestScene: false));
    }

    public void SetActiveLevelInfo(ActiveLevelInfo info)
    {
        _activeLevelInfo = info;
        Broker.Publish(new ActiveLevelInfoChanged(IsTestScene: true));
    }

    public Task WarmLevelData(CancellationToken cancellation) => _activeLevelInfo.LevelMetadata is { } level
        ? warmUp.InitializeLevelItemPools(level, cancellation, levelMightBeChanged: false)
        : Task.CompletedTask;

    /// <summary>
    /// Mode None has no counters and answers 1, as if on a first attempt. A mode that no
    /// progression claims throws in ProgressionOf.
    /// </summary>
    public int GetTrialCount(LevelMode mode) => ProgressionOf(mode)?.GetLevelTrialCount() ?? 1;

    public void IncrementLevelTrialCount(LevelMode mode) => ProgressionOf(mode)?.IncrementTrialCount();

    public int GetConsecutiveFailCount() => ProgressionOf(_activeLevelInfo.Mode)?.GetConsecutiveFailCount() ?? 1;

    public void SetConsecutiveFailCount(int count) => ProgressionOf(_activeLevelInfo.Mode)?.SetConsecutiveFailCount(count);

    public void IncrementConsecutiveFailCount()
    {
        // Set before the lookup, so the attempt is marked as counted even in mode None, where
        // there is no counter to raise.
        _consecutiveFailCounted = true;
        ProgressionOf(_activeLevelInfo.Mode)?.IncrementConsecutiveFailCount();
    }

    public string GetCollectionVersion() => levels.GetCollectionVersion();

    public void MoveToNextLevel() => MoveBy(1);

    public void MoveToPreviousLevel() => MoveBy(-1);

    /// <summary>Starts an attempt at the active level: takes a life and the chosen pre-level boosters.</summary>
    public void PrepareInputData(IReadOnlyDictionary<ResourceType, bool> selections)
    {
        var (info, playerLevel) = (_activeLevelInfo, levels.GetActiveLevel());
        var (paid, specials) = _stake.Pay(selections);
        // Must come before the input is built, since the input reads the count back. A story
        // level's counter is reset to 0 when the level is set, so its first attempt carries 1, the
        // value that SettleWin looks for.
        IncrementLevelTrialCount(info.Mode);
        var input = new LevelInputData(
            info,
            GetEventRewardDifficultyMultiplier(info.Difficulty),
            EventRewardMultiplier: unlimited.HasUnlimitedResource(ResourceType.UnlimitedDoubleReward) ? 2 : 1,
            GetTrialCount(info.Mode),
            specials,
            paid,
            ConsecutiveWinRewards: null,
            SuperColorTwist: false);
        // Each feature receives the input as the features before it left it, so priority decides
        // who sees whose additions.
        TellFeatures(feature => input = feature.OnLevelStart(input, playerLevel));
        _consecutiveFailCounted = false;
        SetInputData(input);
    }

    /// <summary>Takes the costs of the same attempt again, after they were refunded.</summary>
    public void PrepareInputDataForRestart()
    {
        // The trial count and the features are left alone, because this continues the same
        // attempt. Only the payment is repeated, from the list stored in the input.
        _stake.PayAgain(StartedLevel.RefundableResources);
        dataManager.ForceSave();
    }

    public void SetInputData(LevelInputData input)
    {
        // The stake takes over the refundable resources of this input, so a later refund returns
        // what the input lists, even when it did not come from PrepareInputData.
        LevelInputData = input;
        _stake.Adopt(input.RefundableResources);
        dataManager.ForceSave();
    }

    /// <summary>
    /// Forces no save itself; a stuck board gets its save from EndLevel afterwards.
    /// </summary>
    public void RefundResources() => _stake.Refund();

    public void ClearLevelResultData() => LevelResultData = null;

    /// <summary>
    /// A base of 20 with a difficulty multiplier of 3 gives 60. Where no multipliers are configured
    /// the factor is 1, so the base coins are still paid.
    /// </summary>
    public int GetLevelDifficultyBaseCoin(LevelType difficulty) => Config.BaseCoin * GetCoinDifficultyMultiplier(difficulty);

    public int GetCoinDifficultyMultiplier(LevelType difficulty) =>
        Config.CoinDifficultyMultipliers?.GetMultiplier(difficulty) ?? 1;

    public int GetEventRewardDifficultyMultiplier(LevelType difficulty) =>
        Config.EventRewardDifficultyMultipliers?.GetMultiplier(difficulty) ?? 1;

    /// <summary>
    /// The fallback is 0 and not 1, because this is an amount for each item left over and not a
    /// factor on an existing reward.
    /// </summary>
    public int GetSICoinAmount(ObjectIDs kind, int levelNumber) =>
        Config.GetCoinSpecialItemMultipliers(levelNumber)?.GetMultiplier(kind) ?? 0;

    /// <summary>A copy of the offer that follows so many bought rounds of extra moves.</summary>
    public LevelExtraRoundData GetExtraRoundData(int extraRound) =>
        new(Config.GetExtraRoundsData(extraRound) ?? LevelExchangeConfig.Default.GetExtraRoundsData(extraRound)!);

    /// <summary>The moves that an offer gains because the level was failed before.</summary>
    public int GetEGOAdditionalMoveCount() => Config.GetEGOAdditionalMoveCount(GetConsecutiveFailCount());

    public override void Dispose()
    {
        base.Dispose();
        (LevelInputData, LevelResultData) = (null, null);
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [levels, inventory, unlockManager, configurationManager, unlimited, warmUp];

    /// <summary>
    /// Asking for these resolves both lazy lists, so the features and progressions are created here
    /// at the latest.
    /// </summary>
    protected override IReadOnlyList<IManager> GetOptionalDependencies() =>
        [.. Features.Select(feature => feature.Owner), .. Progressions];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Repeats the check for the saved level, so a booster whose required level was lowered by
        // configuration opens without another win.
        UnlockBoosters(levels.GetActiveLevel());
        Subscribe<LevelWon>(OnLevelWon);
        Subscribe<LevelFailed>(OnLevelFailed);
        Subscribe<NoMoves>(OnNoMovesLeft);
        Subscribe<OutOfMovesPopupShown>(OnOutOfMovesPopupShown);
        Subscribe<ActiveLevelChanged>(OnActiveLevelChanged);
        RefreshLevelInfo();
        SetReady();
        return Task.CompletedTask;
    }

    private static ActiveLevelInfo NoLevel(int number) =>
        new(LevelMode.None, LevelType.Normal, number, TrialCount: 1, null, null, "");

    /// <summary>
    /// Managers that are not ready are skipped before IsActive is read.
    /// </summary>
    private ILevelProgression? ActiveProgression() =>
        Progressions.FirstOrDefault(progression => progression.ManagerState.IsReady() && progression.IsActive);

    private ILevelCounters? ProgressionOf(LevelMode mode) => mode switch
    {
        LevelMode.None => null,
        LevelMode.Normal => levels,
        _ => Progressions.FirstOrDefault(progression => progression.Mode == mode)
            ?? throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    /// <summary>
    /// Story levels wrap around: with 600 levels, one step on from 600 gives (599 + 1 + 600) % 600
    /// + 1 = 1, and one step back from 1 gives 600. Adding the count keeps the remainder from going
    /// negative. A progression does not wrap; it only stops at 1.
    /// </summary>
    private void MoveBy(int step)
    {
        if (_activeLevelInfo.Mode is not (LevelMode.None or LevelMode.Normal) && ProgressionOf(_activeLevelInfo.Mode) is ILevelProgression run)
        {
            run.SetActiveLevelNumber(Math.Max(1, _activeLevelInfo.LevelNumber + step));
            return;
        }

        var count = levels.SelectedCollection.LevelMetadata.Count;
        if (_activeLevelInfo.Mode == LevelMode.Normal)
        {
            levels.SetActiveLevel((_activeLevelInfo.LevelNumber - 1 + step + count) % count + 1);
        }
    }

    // Pre-level boosters are chosen before their first level, so they open one level earlier.
    private void UnlockBoosters(int level)
    {
        // At level 4 the pre-level boosters are checked against level 5 and the in-level ones
        // against level 4.
        Unlocks.CheckPreLevelBoosterUnlocks(level + 1);
        Unlocks.CheckInLevelBoosterUnlocks(level);
    }

    private void TellFeatures(Action<LevelFeature> tell)
    {
        // A feature whose manager is not ready misses this call and is not told later.
        foreach (var feature in Features.Where(feature => feature.Owner.ManagerState.IsReady()))
        {
            Bystanders.Call(tell, feature);
        }
    }

    private void OnLevelWon(LevelWon message)
    {
        // A repeated win message is ignored while the first win's result is still held, which
        // keeps coins, stars and progress from being granted twice.
        if (WasLastLevelWon)
        {
            return;
        }

        var result = new LevelResultData(isLevelWin: true, StartedLevel.EventRewardMultiplier);
        // A test level still leaves a result behind but moves no progress and pays nothing.
        if (!message.IsTestEnvironment)
        {
            SettleWin(new LevelWin(message, StartedLevel, levels.GetActiveLevel(), result, this));
        }

        EndLevel(result);
    }

    /// <summary>
    /// Setting the story level publishes a change whose handler replaces the active level info.
    /// Mode, number and trial count are therefore taken from the input, and playerLevel was read
    /// before the move.
    /// </summary>
    private void SettleWin(LevelWin win)
    {
        var (message, input, playerLevel, result, _) = win;
        _consecutiveFailCounted = false;
        if (input.LevelInfo.Mode != LevelMode.Normal && ProgressionOf(input.LevelInfo.Mode) is ILevelProgression run)
        {
            Bystanders.Call(run.SetActiveLevelNumber, input.LevelInfo.LevelNumber + 1);
        }
        else
        {
            Bystanders.Call(levels.SetActiveLevel, playerLevel + 1);
        }

        // Uses the count from the start of the attempt, as the stored counter has just been reset
        // for a story level.
        if (input.TrialCount == 1)
        {
            profile.IncrementFirstTryVictory();
        }

        _stake.SettleWin(message.BoardResult.IsPreLevelBoostersUsed);
        Bystanders.Call(UnlockBoosters, message.BoardResult.LevelNo);

        // With 20 base coins, a difficulty multiplier of 2 and special items worth 7, the win pays
        // 20 * 2 + 7 = 47.
        var coins = GetLevelDifficultyBaseCoin(message.Difficulty) + GetTotalMultipliedSpecialItemCount(
            message.BoardResult.RemainingBoardItems, Config.GetCoinSpecialItemMultipliers(message.LevelNo));
        result.CoinToken = CommitReward(ResourceType.Coin, coins);
        // Only story levels earn a star; for other modes the amount is 0 and the token stays null.
        result.StarToken = CommitReward(ResourceType.Star, input.LevelInfo.Mode == LevelMode.Normal ? 1 : 0);
        // Called last, so features find the coin and star tokens already in the result.
        TellFeatures(feature => feature.OnLevelWon(win));
    }

    private InventoryTransactionToken? CommitReward(ResourceType type, int amount) =>
        amount > 0 ? inventory.Commit(new ResourceData(type, amount), EventIdConstants.CompleteLevel) : null;

    private void OnLevelFailed(LevelFailed message)
    {
        var result = new LevelResultData(isLevelWin: false, StartedLevel.EventRewardMultiplier);
        if (!message.IsTestEnvironment)
        {
            TellFeatures(feature => feature.OnLevelFailed(message, result));
        }

        _consecutiveFailCounted = false;
        EndLevel(result);
    }

    private void OnNoMovesLeft(NoMoves message)
    {
        // The refund comes before the forced save in EndLevel, so the returned costs and the
        // result's side effects are written together.
        RefundResources();
        if (!message.IsTestEnvironment)
        {
            TellFeatures(feature => feature.OnNoMoves());
        }

        EndLevel(new LevelResultData(isLevelWin: false, StartedLevel.EventRewardMultiplier));
    }

    private void EndLevel(LevelResultData result)
    {
        LevelResultData = result;
        dataManager.ForceSave();
    }

    /// <summary>
    /// The fail is counted when the popup appears, not when the level is lost, so a player who buys
    /// more moves and then wins has passed through a counted fail.
    /// </summary>
    private void OnOutOfMovesPopupShown(OutOfMovesPopupShown message)
    {
        if (!_consecutiveFailCounted)
        {
            IncrementConsecutiveFailCount();
        }
    }

    private void OnActiveLevelChanged(ActiveLevelChanged message)
    {
        RefreshLevelInfo();
        // Runs in the background, so the handler returns before the pools are warm; disposing the
        // manager cancels it.
        WarmLevelData(DisposeToken).Forget();
    }
}
