/*
 * Runs the stretch from a win to the win popup as one async sequence. A LevelWon event turns input
 * off, takes a view from the pool and starts the steps: celebrate, switch the HUD to coins, fire
 * the moves that are left, dispose the view. Callers learn of the end by LevelEndSequenceFinished
 * and of a tap by WasSkipRequested. Initialize has to run before the win, since it subscribes to
 * the event and makes the token source that Dispose later cancels.
 */
using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>What happens between a win and the win popup.</summary>
public interface ILevelEndSequenceSystem : IGameSystem
{
    bool LevelEndSequenceFinished { get; }

    bool WasSkipRequested { get; }
}

/// <summary>Lets the board settle, celebrates, and fires the moves that are left as special items. A tap skips it.</summary>
public sealed class LevelEndSequenceSystem(ILevelExchangeManager levelExchangeManager)
    : SystemBase<ILevelEndSequenceSystem>, ILevelEndSequenceSystem
{
    private ILevelEndSequenceView? _levelEndSequenceView;
    private CancellationTokenSource _cancellationTokenSource = new();
    private bool _cantSkip;

    public bool LevelEndSequenceFinished { get; private set; }

    public bool WasSkipRequested { get; private set; }

    public override void Initialize(GameSession session)
    {
        base.Initialize(session);
        (_cancellationTokenSource, LevelEndSequenceFinished, WasSkipRequested) = (new CancellationTokenSource(), false, false);
        // Level 1 cannot be skipped, except in the champions league. Without a LevelInfo the
        // pattern does not match, and skipping stays possible.
        _cantSkip = session.LevelInputData.LevelInfo is { LevelNumber: <= 1, Mode: not LevelMode.ChampionsLeague };
        Subscribe<LevelWon>(LevelWonSequence);
    }

    public override void Dispose()
    {
        _cancellationTokenSource.Cancel();
        DisposeView();
        base.Dispose();
    }

    private void LevelWonSequence(LevelWon won)
    {
        Session.RequireSystem<IInputSystem>().EnableInputTrackers(false);
        _levelEndSequenceView = PoolManager.Instance.GetGameObject<LevelEndSequenceMonoView>(PoolKey.LevelEndSequenceView);
        _levelEndSequenceView.Initialize(Session);
        StartLevelWonSequence(won, _levelEndSequenceView, _cancellationTokenSource.Token).Forget();
    }

    private async Task StartLevelWonSequence(LevelWon won, ILevelEndSequenceView view, CancellationToken token)
    {
        AudioManager.PlayFx(Musics.PauseMxGameplay);
        AudioManager.PlayFx(SoundEffects.PlayStingerUIZezurTime);
        // Cancelled by a tap as well as by the end of the session. The steps cannot tell the two
        // apart, so the session's own token is checked after each: a tap moves on to the next
        // step, while Dispose ends the sequence there.
        using var skip = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (!_cantSkip)
        {
            view.ListenSkip(OnSkip, skip.Token).Forget();
        }

        await Celebrate(view, skip.Token).WasCancelled();
        token.ThrowIfCancellationRequested();
        HandleUIElements(won);
        await SpendRemainingMoves(skip.Token).WasCancelled();
        token.ThrowIfCancellationRequested();

        // A skip while the moves are being fired leaves the counters short of the result that the win popup shows.
        if (WasSkipRequested)
        {
            ShowFinalCounters();
        }

        // Also ends a prompt that has not appeared yet.
        skip.Cancel();
        DisposeView();
        // Set last, when the view is gone and the counters are final. A session that is disposed
        // midway leaves it false.
        LevelEndSequenceFinished = true;

        void OnSkip()
        {
            WasSkipRequested = true;
            skip.Cancel();
        }
    }

    private async Task Celebrate(ILevelEndSequenceView view, CancellationToken skip)
    {
        await Wait.While(Session.AreThereAnyActions, skip);
        await Wait.Seconds(GameConfiguration.LES_BEFORE_CELEBRATION, skip);
        await view.StartLevelEndCelebration(skip);
    }

    private void HandleUIElements(LevelWon won)
    {
        var hud = Session.SessionScene.ZezurUIContainer.HudController;
        hud.SetGoalPanelToCoinMode();
        hud.IncreaseCoin(levelExchangeManager.GetLevelDifficultyBaseCoin(won.Difficulty), playVFX: false);
        // After a skip during the celebration the totals overwrite the base coins just added, so
        // this has to follow IncreaseCoin.
        if (WasSkipRequested)
        {
            ShowFinalCounters();
        }
    }

    private void ShowFinalCounters()
    {
        var hud = Session.SessionScene.ZezurUIContainer.HudController;
        hud.SetRemainingMoves(0);
        hud.SetCoin(levelExchangeManager.WonCoins);
    }

    private async Task SpendRemainingMoves(CancellationToken skip)
    {
        await Wait.Seconds(GameConfiguration.LES_BEFORE_DISTRIBUTE, skip);
        AnalyticsManager.SendAction(EventIdConstants.StartRemainingMovesSequence);
        var wasSkipped = await FireRemainingMoves(skip).WasCancelled();
        AnalyticsManager.SendAction(wasSkipped ? EventIdConstants.SkipRemainingMoves : EventIdConstants.FinishRemainingMovesSequence);
    }

    private async Task FireRemainingMoves(CancellationToken skip)
    {
        // Without a distribution system no moves are fired, and the completed task lets the
        // sequence reach its end.
        await (Session.GetSystem<ISIDistributionSystem>()?.DistributeRemainingMoves(skip) ?? Task.CompletedTask);
        await Wait.While(Session.AreThereAnyActions, skip);
    }

    /// <summary>
    /// Both the sequence and Dispose come here. The exchange hands the view to the first of them
    /// alone, so it is disposed once.
    /// </summary>
    private void DisposeView() => Interlocked.Exchange(ref _levelEndSequenceView, null)?.Dispose();
}
