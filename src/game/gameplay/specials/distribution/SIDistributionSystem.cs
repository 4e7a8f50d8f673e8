/*
 * Gives the player special items outside normal play: boosters and win-streak gifts at the start,
 * items bought during the level, and leftover moves after a win. Each tick tests whether the
 * starting items would fit and holds input while they do; a call that is not a dry run then places
 * them. A win plans the conversion of the remaining moves, which the board summary can count and
 * which is played later. These paths share one placer, whose hold stops input and falling, and one
 * lifetime token, which Deactivate cancels.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay;

/// <inheritdoc cref="ISIDistributionSystem"/>
public sealed class SIDistributionSystem(
    ILevelExchangeManager? levelExchange = null,
    IUnlockManager? unlockManager = null,
    IConsecutiveWinRewardsPresenter? streakPresenter = null)
    : SystemBase<ISIDistributionSystem>, ISIDistributionSystem, ITickable
{
    /// <summary>Held from the moment the board has room for the starting items, so that no move can take the room away.</summary>
    public const string DistributionLockKey = "PossibleSIDistPointReserved";

    private const float ExtraMoveInterval = 0.25f;
    private const float StreakPopupTimeout = 10;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<SIDistributionSystem>();

    /// <summary>
    /// Locked while a shuffle runs: ShuffleEvent raises it and either of the two finishing events
    /// lowers it. Cells picked during a shuffle could change under the items, so placing waits for
    /// it.
    /// </summary>
    private readonly LockBin _shuffles = new();
    private CancellationTokenSource _lifetime = new();
    private SpecialItemPlacer _placer = null!;
    private ISIDistributionView _view = null!;
    /// <summary>
    /// Made on a win, or on the first request to play it, and then reused, so the summary and the
    /// show follow the same plan.
    /// </summary>
    private RemainingMovesConversion? _conversion;
    private InitialDistributionState _state;
    private List<SIDistributable> _purchased = [];
    private List<SIDistributable> _rewards = [];
    private int _rewardMoves;

    /// <summary>
    /// The first two states alternate as room on the board comes and goes. Distributed is final
    /// until the next Initialize.
    /// </summary>
    private enum InitialDistributionState
    {
        WaitingEmptySpace,
        InputLocked,
        Distributed,
    }

    public RemainingMoves? LastCalculatedRemainingMoves => _conversion?.Plan;

    public bool IsDistributing => _placer.IsHolding;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _lifetime = new CancellationTokenSource();
        _placer = new SpecialItemPlacer(gameSession, LockBinKey);
        _view = new SIDistributionView(gameSession, levelExchange);
        _state = InitialDistributionState.WaitingEmptySpace;

        var input = gameSession.LevelInputData;
        _purchased = input.PreLevelBoosters.Flatten();
        _rewards = input.ConsecutiveWinRewards?.ToTypeList() ?? [];
        _rewardMoves = input.ConsecutiveWinRewards?.GetExtraMovesCount() ?? 0;

        Subscribe<ShuffleEvent>(_ => _shuffles.Increase(LockBinKey));
        Subscribe<ShuffledEvent>(_ => _shuffles.TryDecrease(LockBinKey));
        Subscribe<BoosterShuffledEvent>(_ => _shuffles.TryDecrease(LockBinKey));
        Subscribe<GameStateChanged>(OnGameStateChanged);
    }

    public override void Deactivate()
    {
        // Cancelled distributions stop at an await and never reach their own EnableInputs, so the
        // placer's hold is released here as well.
        _lifetime.Cancel();
        _placer.EnableInputs();
        _shuffles.ForceUnlock();
        _conversion = null;
    }

    public override void Dispose()
    {
        _view.Dispose();
        base.Dispose();
    }

    public void Tick()
    {
        if (_state != InitialDistributionState.Distributed)
        {
            var hasRoom = DistributePurchasedAndRewardedSIItems(isDryRun: true);
            // The dry run may itself have set Distributed, when there is nothing to give. Without
            // this second check that final state would be overwritten.
            if (_state != InitialDistributionState.Distributed)
            {
                SetState(hasRoom ? InitialDistributionState.InputLocked : InitialDistributionState.WaitingEmptySpace);
            }
        }
    }

    /// <summary>
    /// Tells whether the starting items can be placed now and, unless it is a dry run, starts
    /// placing them without waiting for the end. A tutorial, a locked booster feature, a shuffle or
    /// too few cells all give false, and a later tick asks again.
    /// </summary>
    public bool DistributePurchasedAndRewardedSIItems(bool isDryRun)
    {
        if (_state == InitialDistributionState.Distributed
            || Session.GetSystem<ITutorialSystem>()?.HasStaticTutorialLeft == true
            || unlockManager?.IsUnlocked(UnlockType.PreLevelBomb) == false
            || _shuffles.IsLocked)
        {
            return false;
        }

        var count = _purchased.Count + _rewards.Count;
        // Extra moves need no cell, so a streak that grants only moves passes with a count of 0.
        // Two boosters and one gift need three candidates.
        if (count == 0 && _rewardMoves < 1)
        {
            SetState(InitialDistributionState.Distributed);
            return false;
        }

        var candidates = CandidateCells.FindCandidateCells(Session, count);
        if (candidates.Count < count)
        {
            return false;
        }

        if (!isDryRun)
        {
            // Set before the work starts, so a second call cannot place the items twice. This also
            // releases the reservation lock, but the placer takes its own hold before the first
            // await, within the same call.
            SetState(InitialDistributionState.Distributed);
            DistributeStartingItems(candidates, _lifetime.Token).Forget();
        }

        return true;
    }

    public async Task DistributeItems(IReadOnlyList<SIDistributableData> items, bool ignoreSIGroups)
    {
        if (items.Count == 0)
        {
            return;
        }

        // The token is read once, so this call stays bound to the lifetime it began in even if
        // Initialize replaces the source.
        var (kinds, token) = (items.Flatten(), _lifetime.Token);
        while (_shuffles.IsLocked || IsDistributing)
        {
            await Wait.NextFrame(token);
        }

        // Searched only after the wait, because a shuffle or another distribution changes which
        // cells qualify. If there are still too few, the surplus items are dropped.
        var candidates = CandidateCells.FindCandidateCells(Session, kinds.Count, ignoreSIGroups);
        await DistributePurchasedItems(candidates, kinds, token);
    }

    public Task DistributeRemainingMoves(CancellationToken cancellationToken)
    {
        if (_shuffles.IsLocked)
        {
            Logger.Warn("It looks like shuffle is going on");
        }

        // The caller's token only cuts the show short, while the lifetime token aborts it with an
        // exception.
        return (_conversion ??= CalculateRemainingMoveDistribution()).Play(_view, _placer, cancellationToken, _lifetime.Token);
    }

    public void FillBoardSummary(BoardCompleteResult result)
    {
        result.IsPreLevelBoostersUsed = _state == InitialDistributionState.Distributed && _purchased.Count > 0;
        RemainingMovesConversion.CountBoardItems(Session.Board, LastCalculatedRemainingMoves, result.RemainingBoardItems);
    }

    private void SetState(InitialDistributionState state)
    {
        // Tick repeats the same state, and without this return each repeat would disable input
        // again. One disable is thus matched by one enable on leaving InputLocked.
        if (state == _state)
        {
            return;
        }

        if (state == InitialDistributionState.InputLocked)
        {
            Session.DisableInput(DistributionLockKey);
        }
        else if (_state == InitialDistributionState.InputLocked)
        {
            Session.EnableInput(DistributionLockKey);
        }

        _state = state;
    }

    private void OnGameStateChanged(GameStateChanged message)
    {
        if (message.State == GameState.Win)
        {
            _conversion = CalculateRemainingMoveDistribution();
        }
    }

    /// <summary>
    /// Without a level exchange the comparison is with null and therefore false, so no colour bombs
    /// are drawn.
    /// </summary>
    private RemainingMovesConversion CalculateRemainingMoveDistribution() =>
        new(Session, withColorBombs: Session.LevelData.Number <= levelExchange?.OverrideColorBombLevel);

    /// <summary>
    /// The steps run in turn on one candidate list. Cells used for boosters are removed from it, so
    /// gifts cannot land on them.
    /// </summary>
    private async Task DistributeStartingItems(List<ICell> candidates, CancellationToken token)
    {
        if (_purchased.Count > 0)
        {
            await DistributePurchasedItems(candidates, _purchased, token);
        }

        if (_rewards.Count > 0)
        {
            await DistributeConsecutiveRewards(candidates, token);
        }

        if (_rewardMoves > 0)
        {
            await AddExtraMoves(_rewardMoves, token);
        }
    }

    private Task DistributePurchasedItems(List<ICell> candidates, List<SIDistributable> kinds, CancellationToken token) =>
        DistributeItemsToCells(candidates, kinds, dependOnExternalAnimation: false, token);

    private async Task DistributeConsecutiveRewards(List<ICell> candidates, CancellationToken token)
    {
        // Taken before the popup opens, since the placing step would take the hold only
        // afterwards. Its own DisableInputs then does nothing, and its EnableInputs ends the hold
        // for both.
        _placer.DisableInputs();
        var placed = new TaskCompletionSource<bool>();
        var isPopupThrowing = await OpenStreakPopup(placed, token);
        await DistributeItemsToCells(candidates, _rewards, isPopupThrowing, token);
        placed.TrySetResult(true);
    }

    private async Task AddExtraMoves(int count, CancellationToken token)
    {
        _placer.DisableInputs();
        for (var move = 0; move < count; move++)
        {
            Session.AddExtraMoves(1);
            // Moves are added one by one: three of them keep input held for about 0.75 seconds.
            await Wait.Seconds(ExtraMoveInterval, token);
        }

        _placer.EnableInputs();
    }

    /// <summary>Waits for the popup to release the gifts. False when it never does: they are then placed without it.</summary>
    private async Task<bool> OpenStreakPopup(TaskCompletionSource<bool> placed, CancellationToken token)
    {
        if (streakPresenter is null)
        {
            return false;
        }

        var (isReleased, deadline) = (false, Time.Now + StreakPopupTimeout);
        var opening = Open();
        opening.Forget();
        // The release callback is the signal, not the end of the opening task. Failure,
        // cancellation of the popup or the 10-second deadline also end the wait, so the gifts are
        // not held up by a popup that never releases them.
        await Wait.Until(() => isReleased || opening.IsFaulted || opening.IsCanceled || Time.Now >= deadline, token);
        return isReleased;

        // The async wrapper turns an exception thrown directly by the presenter into a faulted
        // task, which the wait above can see.
        async Task Open() => await streakPresenter.Open(placed, () => isReleased = true, Session.LevelInputData.SuperColorTwist);
    }

    private async Task DistributeItemsToCells(
        List<ICell> candidates, List<SIDistributable> kinds, bool dependOnExternalAnimation, CancellationToken token)
    {
        var targets = SpecialItemPlacer.PrepareDistributionTargets(candidates, kinds);
        _placer.DisableInputs();
        await _view.DistributePurchasedSpecialItems(targets, _placer.CreateSpecialItem, dependOnExternalAnimation, token);
        // Items are created in the SICreation state and must be made stable before the hold ends
        // and falling resumes.
        SpecialItemPlacer.Settle(targets);
        _placer.EnableInputs();
    }
}
