/*
 * Runs one level from Initialize to Dispose. Initialize sets up the subscriptions, the move count,
 * the tuning and the systems, and the scene's ticks are hooked up only when the board has
 * appeared. Each LateTick then ends in CheckForActionEnd, which chooses between win, out of moves
 * and playing on, but only while nothing on the board is in progress. Broker messages supply what
 * it decides on: spent moves lower MoveCount, and the goal outlook sets _areGoalsCompleted. Input
 * is blocked by named holds in InputDisabled, so each reason is taken and released separately.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Tutorials;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>One played level: its systems, its moves, its input lock, and the decision of how it ends.</summary>
public sealed class GameSession(
    ILevelExchangeManager levelExchange,
    IDynamicTuningManager? tuning = null,
    MaskingManager? masking = null) : IDisposable
{
    public const int MakeLevelMoveEventMaxLevel = 50;
    public const string LockKeyWin = "Win";
    public const string LockKeyPotentialWin = "Potential Win";
    public const string LockKeyOutOfMoves = "Out of Moves";
    private const string LockKeyBoardAppear = "BoardAppear";
    private const string LockKeyDisposition = "Disposition";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<GameSession>();

    private readonly SystemRegistry _systems = new();
    private readonly CollectableObjectController _collectableObjectController = new();
    private readonly DisposableBag _subscriptions = new();
    private readonly CancellationTokenSource _disposeTokenSource = new();
    private BoardProgressLoss _boardProgressLoss = null!;
    /// <summary>
    /// Counts rounds and not moves: two continues of five moves each make it 2. AddExtraMoves alone
    /// leaves it unchanged.
    /// </summary>
    private int _extraRoundAddAmount;
    /// <summary>
    /// Set as soon as the win is certain, which can be well before the board comes to rest, and not
    /// cleared again in this session.
    /// </summary>
    private bool _areGoalsCompleted;
    /// <summary>
    /// Failing leaves State as it was, so this flag is what keeps CheckForActionEnd from deciding
    /// anything afterwards.
    /// </summary>
    private bool _hasFailed;
    /// <summary>
    /// Remembers whether the session holds the Potential Win lock, so that each release matches one
    /// earlier hold.
    /// </summary>
    private bool _isInputLockedForGoals;
    /// <summary>
    /// True once the last-moves warning has gone out. AddExtraMoves clears it, so the warning can
    /// come again in the next round.
    /// </summary>
    private bool _isLastMoves;

    public SessionScene SessionScene { get; private set; } = null!;
    public LevelData LevelData { get; private set; } = null!;
    public LevelInputData LevelInputData { get; private set; } = null!;

    /// <summary>Exists from the activation of the painter system on.</summary>
    public IGameBoard Board { get; set; } = null!;

    public GameState State { get; private set; }
    public int MoveCount { get; private set; }

    /// <summary>What dynamic tuning added to the level's own move count.</summary>
    public int DeltaMoveCount { get; private set; }

    public bool IsTestEnvironment { get; private set; }
    public bool IsRestart { get; private set; }

    /// <summary>The board and the boosters refuse input while this holds any id.</summary>
    public LockBin InputDisabled { get; } = new();

    /// <summary>Cancelled when the session ends.</summary>
    public CancellationToken DisposeToken => _disposeTokenSource.Token;

    private LevelMode Mode => LevelInputData.LevelInfo.Mode;

    public void Initialize(
        SessionScene sessionScene,
        LevelInputData inputData,
        LevelData level,
        SystemCollection systemCollection,
        IEnumerable<SystemBase> optionalSystems,
        bool playtest,
        bool isRestart)
    {
        Application.TargetFrameRate = 60;
        (SessionScene, LevelInputData, LevelData) = (sessionScene, inputData, level);
        (IsTestEnvironment, IsRestart) = (playtest, isRestart);
        // Subscribed before the systems start, so that a message they send while starting is not
        // missed.
        Broker.Subscribe<DecreaseMoveCount>(_ => OnDecreaseMove()).AddTo(_subscriptions);
        Broker.Subscribe<PotentialAllGoalsChanged>(OnPotentialGoalsChanged).AddTo(_subscriptions);
        _boardProgressLoss = new BoardProgressLoss(level.Difficulty);
        tuning?.StartedMatch(level);
        // The move count has to be settled before the systems start, since they are given this
        // session and can read it.
        SetMoveData();

        _systems.Register(systemCollection.GameSystems.Concat(optionalSystems));
        // Must come before Start, or the systems would start with the tuning of the previous
        // level.
        GameConfiguration.SetGameConfig(systemCollection.GameConfigFile);
        _collectableObjectController.Initialize();
        levelExchange.ClearLevelResultData();
        masking?.Reinitialize(this);
        _systems.Start(this);

        // The board is created while the systems start, so the appear animations can only be
        // played after that.
        sessionScene.ZezurUIContainer.HudController.PlayAppearAnim();
        Board.View.PlayAppearAnim();
        // Not awaited: Initialize returns while the board is still appearing, and play begins
        // later in that task.
        StartWhenBoardHasAppeared().Forget();
    }

    /// <summary>The system that is registered under exactly this type, if there is one.</summary>
    public T? GetSystem<T>() where T : class => _systems.Find<T>();

    /// <summary>A system that the caller cannot do without.</summary>
    public T RequireSystem<T>() where T : class =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The level has no {typeof(T).Name}");

    public void SetState(GameState state)
    {
        // Setting the current state again publishes nothing. On a real change the field is written
        // first, so handlers that read State see the new value.
        if (state != State)
        {
            State = state;
            Broker.Publish(new GameStateChanged(state));
        }
    }

    public int GetMoveCount() => MoveCount;

    public int GetExtraRoundAddAmount() => _extraRoundAddAmount;

    public void DisableInput(string lockKey) => InputDisabled.Increase(lockKey);

    public void EnableInput(string lockKey) => InputDisabled.Decrease(lockKey);

    public void Tick() => _systems.Tick();

    public void LateTick()
    {
        _systems.LateTick();
        // Checked after the systems' own late tick, so that the decision takes in what they did in
        // this frame.
        CheckForActionEnd();
    }

    /// <summary>Whether anything is still going on that the level has to wait for.</summary>
    public bool AreThereAnyActions() =>
        !RequireSystem<IFallSystem>().IsBoardStabilized
        || RequireSystem<IDestroyerSystem>().HasDestroyingItems
        || GetSystem<IPlusBreakerTargetingSystem>() is { HasMovingTracker: true }
        || (GetSystem<ISpecialComboInteractionSystem>() is not null
            && SpecialItemAndComboManager.Instance is { SpecialItemInProgress: true } or { ComboInProgress: true })
        || _collectableObjectController.AreThereAnyCollectObjectInProgress
        || GetSystem<IBoosterSystem>() is { HasOngoingBooster: true }
        || RequireSystem<IWaitStateSystem>().HasOngoingWaits;

    /// <summary>Names the committed damage, locks and waits that the systems hold. A board at rest has none.</summary>
    public List<string> GetHolds() =>
        _systems.Fill<IHoldReporter, List<string>>([], (system, holds) => system.ReportHolds(holds));

    public void AddExtraMoves(int addedMoveCount)
    {
        _isLastMoves = false;
        MoveCount += addedMoveCount;
        // The message carries the new total and not the number added: 5 moves on top of 0 publish
        // 5, and on top of 2 publish 7.
        Broker.Publish(new AddedExtraMoves(MoveCount));
    }

    /// <summary>Resumes a level that ran out of moves.</summary>
    public void AddExtraMovesAndContinue(int addedMoveCount, List<SIDistributableData> distributableItems)
    {
        _extraRoundAddAmount++;
        tuning?.AddedExtraMoves(LevelData, addedMoveCount);
        // The moves come before the change to Playing, because CheckForActionEnd would end a
        // playing level with no moves as out of moves again.
        AddExtraMoves(addedMoveCount);
        EnableInput(LockKeyOutOfMoves);
        SetState(GameState.Playing);
        Board.CheckForNoMatch();
        GetSystem<ISIDistributionSystem>()?.DistributeItems(distributableItems, ignoreSIGroups: false).Forget();
    }

    public void ConfirmLevelFail(bool isTestEnvironment) => LevelFail(new LevelFailed(isTestEnvironment, GetBoardOnFailResult()));

    /// <summary>
    /// A quit can be confirmed while a cascade runs, so the first verdict stands: this does nothing after a win, and
    /// after it the board decides nothing more.
    /// </summary>
    public void LevelFail(LevelFailed evt)
    {
        if (State != GameState.Win)
        {
            _hasFailed = true;
            tuning?.LostMatch(LevelData);
            Broker.Publish(evt);
        }
    }

    public BoardCompleteResult GetBoardCompleteResult() => _systems.Fill<IBoardSummaryFiller, BoardCompleteResult>(
        new BoardCompleteResult
        {
            LevelNo = LevelData.Number,
            Difficulty = LevelData.Difficulty,
            RemainingMoves = MoveCount,
            ExtraRounds = _extraRoundAddAmount,
        },
        (filler, result) => filler.FillBoardSummary(result));

    public BoardOnFailResult GetBoardOnFailResult() =>
        _systems.Fill<IBoardOnFailSummaryFiller, BoardOnFailResult>(new(), (filler, result) => filler.FillBoardSummary(result));

    /// <summary>Refills and returns the session's one record of what giving up now would lose.</summary>
    public BoardProgressLoss GetBoardProgressLoss()
    {
        // The same object is filled on each call, so fillers have to overwrite their values and
        // not add to them, and a caller that keeps the result sees it change at the next call.
        _systems.Fill<IBoardProgressLossFiller, BoardProgressLoss>(
            _boardProgressLoss, (filler, loss) => filler.UpdateProgressLoss(loss));
        // Set after the fillers have run, so the value from the level's input data stands.
        _boardProgressLoss.SuperColorTwist = LevelInputData.SuperColorTwist;
        return _boardProgressLoss;
    }

    public Dictionary<string, string> GetAttributes()
    {
        // Until tuning is ready, its three values are reported as empty strings, so the keys are
        // present in either case.
        var ready = tuning is { IsReady: true } ? tuning : null;
        return new Dictionary<string, string>
        {
            [EventAttributeConstants.DynamicTuningLevelDifficulty] = LevelData.DynamicDifficulty.ToString(),
            [EventAttributeConstants.DynamicTuningMoves] = DeltaMoveCount.ToString(CultureInfo.InvariantCulture),
            [EventAttributeConstants.DynamicTuningBoostState] = ready?.BoostState.ToString() ?? "",
            [EventAttributeConstants.DynamicTuningConsecutiveWins] =
                ready?.ConsecutiveWins.ToString(CultureInfo.InvariantCulture) ?? "",
            [EventAttributeConstants.DynamicTuningNoConsecutiveRewardsLevels] =
                ready?.LevelsWithoutConsecutiveWinRewards.ToString(CultureInfo.InvariantCulture) ?? "",
        };
    }

    public void CheatWin() => Win();

    public void CheatFail()
    {
        ConfirmLevelFail(isTestEnvironment: false);
        // LevelFail does nothing after a win, so the popup has to be held back as well.
        if (State != GameState.Win)
        {
            SessionScene.ZezurUIContainer.HudController.OpenFailPopup();
        }
    }

    public void CheatOutOfMoves()
    {
        if (MoveCount > 0)
        {
            // Leaves one move and spends it in the usual way, so the input lock and the messages
            // follow as in play: 12 moves become 1, then 0.
            MoveCount = 1;
            OnDecreaseMove();
        }
    }

    public void Dispose()
    {
        // The state doubles as the guard against a second Dispose.
        if (State == GameState.Disposing)
        {
            return;
        }

        SetState(GameState.Disposing);
        _systems.Deactivate();
        // The session may end before the ticks were hooked up; removing a handler that is not
        // there does nothing.
        SessionScene.Tick -= Tick;
        SessionScene.LateTick -= LateTick;
        // Ends the wait for the board to appear, if it is still running.
        _disposeTokenSource.Cancel();
        _collectableObjectController.Dispose();
        DisableInput(LockKeyDisposition);
        _subscriptions.Dispose();
        _systems.Dispose();
    }

    private void SetMoveData()
    {
        DeltaMoveCount = tuning?.CalculateDeltaMoves(LevelData, Mode) ?? 0;
        if (DeltaMoveCount != 0)
        {
            Logger.Debug($"Session deltaMoveCount: {DeltaMoveCount}");
        }

        // The tuning's change is added to the move count of the mode in play: 25 moves with a
        // change of -2 give 23. Nothing here limits the sum.
        MoveCount = (Mode == LevelMode.ChampionsLeague ? LevelData.ChampionsLeagueMoveCount : LevelData.MoveCount)
            + DeltaMoveCount;
    }

    private async Task StartWhenBoardHasAppeared()
    {
        // Buttons and board are locked separately, and the using blocks release both even if the
        // wait is cancelled.
        using (KBRButton.IsInputLocked.Hold(LockKeyBoardAppear))
        using (InputDisabled.Hold(LockKeyBoardAppear))
        {
            // The ticks are not hooked up yet, so this system's late tick is run once by hand.
            GetSystem<IZezurSymbolSystem>()?.LateTick();
            await Wait.Until(() => Board.DidAppear, DisposeToken);
        }

        // Stops a session that has ended in the meantime from hooking itself to the scene and
        // leaving the Disposing state.
        DisposeToken.ThrowIfCancellationRequested();
        SessionScene.Tick += Tick;
        SessionScene.LateTick += LateTick;
        SetState(GameState.Started);
        SetState(GameState.Playing);
    }

    private void CheckForActionEnd()
    {
        if (State != GameState.Playing || _hasFailed || AreThereAnyActions())
        {
            return;
        }

        // Nothing is on its way any more, so no hit, fall, lock or wait refers to what has been disposed.
        RequireSystem<IBoardItemSystem>().ReuseSpentItems();
        RequireSystem<IContainerSystem>().ReuseSpentContainers();

        // Goals are looked at before moves, so a last move that completes them wins with 0 moves
        // left.
        if (_areGoalsCompleted)
        {
            Logger.Warn($"Level {LevelData.Number} - Remaining Moves: {MoveCount}");
            AnalyticsManager.SendLevelAction(EventIdConstants.CompleteLevel, this);
            Win();
        }
        else if (MoveCount <= 0)
        {
            // Leaving Playing also stops this check until AddExtraMovesAndContinue resumes the
            // level.
            SetState(GameState.OutOfMoves);
        }
        else
        {
            // Reached at every late tick that finds the board at rest with moves left, not once
            // per move, so both calls must bear being repeated.
            Board.CheckForNoMatch();
            GetSystem<ISIDistributionSystem>()?.DistributePurchasedAndRewardedSIItems(isDryRun: false);
        }
    }

    private void Win()
    {
        tuning?.WonMatch(LevelData, LevelInputData);
        // Set before the result is gathered and published, so a quit confirmed by a handler of
        // either message no longer counts as a loss.
        SetState(GameState.Win);
        var hasTutorial = LevelData.Tutorials.StaticTutorials.Count > 0;
        Broker.Publish(
            new LevelWon(IsTestEnvironment, LevelData.Number, LevelData.Difficulty, GetBoardCompleteResult(), Mode, hasTutorial));
    }

    private void OnDecreaseMove()
    {
        MoveCount--;
        if (MoveCount <= 0)
        {
            // Input closes at once, while the state turns to OutOfMoves only when the board has
            // come to rest, since the cascade may still complete the goals.
            DisableInput(LockKeyOutOfMoves);
        }

        Broker.Publish(new RefreshMoveCountOnUIEvent(MoveCount));
        // With a limit of 3, going from 4 to 3 moves warns, and the steps to 2 and 1 stay silent
        // because of the flag.
        if (!_areGoalsCompleted && !_isLastMoves && MoveCount >= 1 && MoveCount <= GameConfiguration.LAST_MOVES_WARNING_LIMIT)
        {
            _isLastMoves = true;
            Broker.Publish(new OnLastMoves(MoveCount));
        }

        // Level 50 still reports its moves and level 51 does not.
        if (State != GameState.Win
            && Mode != LevelMode.ChampionsLeague
            && LevelInputData.LevelInfo.LevelNumber <= MakeLevelMoveEventMaxLevel)
        {
            AnalyticsManager.SendAction(EventIdConstants.MakeLevelMove);
        }
    }

    /// <summary>Input is locked while the damage on its way may win the level, and for good once it surely will.</summary>
    private void OnPotentialGoalsChanged(PotentialAllGoalsChanged outlook)
    {
        if (outlook.WillBeCompleted)
        {
            // Taken before the Potential Win hold is released below, so input does not open for a
            // moment between the two.
            DisableInput(LockKeyWin);
            _areGoalsCompleted = true;
        }

        // The earlier hold is dropped before the new outlook is judged, so repeated messages do
        // not pile up holds: two in a row that may win leave one.
        if (_isInputLockedForGoals)
        {
            EnableInput(LockKeyPotentialWin);
        }

        _isInputLockedForGoals = outlook is { MayBeCompleted: true, WillBeCompleted: false };
        if (_isInputLockedForGoals)
        {
            DisableInput(LockKeyPotentialWin);
        }
    }
}
