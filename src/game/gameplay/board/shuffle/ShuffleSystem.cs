/*
 * Runs a shuffle from survey to finish. Shuffle surveys the board, builds a ShufflePlan if a pair
 * can be made, and hands the plan's steps to the view as callbacks. If no pair can be made and no
 * special item is left, it moves the session to NoPossibleMoves instead. Play locks input, stops
 * falling and registers a wait, and Finish undoes all three.
 */
using Kelbrine.Economy;

namespace Kelbrine.Gameplay;

/// <summary>Rearranges the cubes when no group is left to tap.</summary>
public interface IShuffleSystem : IGameSystem
{
    void Shuffle();
}

/// <summary>Plans a shuffle at once and lets its view play it; or ends the level when nothing can be played.</summary>
public sealed class ShuffleSystem(Func<IShuffleView> shuffleViewPrefab) : SystemBase<IShuffleSystem>, IShuffleSystem
{
    private IShuffleView _shuffleView = null!;
    private IFallSystem _fallSystem = null!;
    private IWaitStateSystem _waitStateSystem = null!;
    private BoardShuffleSummary _shuffleSummary = null!;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _fallSystem = Session.RequireSystem<IFallSystem>();
        _waitStateSystem = Session.RequireSystem<IWaitStateSystem>();
        _shuffleView = Session.SessionScene.AddView(shuffleViewPrefab());
    }

    /// <summary>
    /// The summary is null until this has run, so it must come before the first Shuffle.
    /// </summary>
    public override void Activate() => _shuffleSummary = new BoardShuffleSummary(Session.Board, _fallSystem);

    /// <summary>The view goes at once, so that a shuffle under way cannot call back into the next level.</summary>
    public override void Dispose()
    {
        base.Dispose();
        _shuffleView.Dispose();
        _shuffleView.Node.DestroyNow();
    }

    public void Shuffle()
    {
        _shuffleSummary.Calculate();
        if (_shuffleSummary.HasPossibleShuffle)
        {
            var plan = new ShufflePlan();
            plan.AddGuaranteeMatch(_shuffleSummary);
            plan.ShuffleRemainingContainers(_shuffleSummary);
            Play(plan);
        }
        else if (_shuffleSummary.SpecialItemCount == 0)
        {
            // Reached only without special items; while one is left it can still be played, so the
            // method then changes nothing.
            Session.DisableInput(LockBinKey);
            Session.SetState(GameState.NoPossibleMoves);
            Broker.Publish(new NoMoves(Session.IsTestEnvironment));
            AnalyticsManager.SendAction(EventIdConstants.NoPossibleMoves);
        }

        // The plan holds its own containers and coordinates, so the pooled lists can go back while
        // the view is still playing.
        _shuffleSummary.Clear();
    }

    private void Play(ShufflePlan plan)
    {
        _waitStateSystem.AddNewWait(LockBinKey);
        Session.DisableInput(LockBinKey);
        // Containers leave their cells for a moment in ChangeCells, so nothing may fall until
        // Finish turns this on again.
        _fallSystem.IsFallEnabled = false;
        Broker.Publish(new ShuffleEvent());
        _shuffleView.Shuffle(
            plan.Targets,
            () => plan.ChangeCells(Session.Board),
            () => plan.Convert(Session.RequireSystem<IBoardItemSystem>()),
            () => Finish(plan)).Forget();
    }

    private void Finish(ShufflePlan plan)
    {
        // Items are stable before falling and input return, and the event goes out last, when the
        // locks are gone.
        plan.Settle();
        _fallSystem.IsFallEnabled = true;
        Session.EnableInput(LockBinKey);
        _waitStateSystem.RemoveWait(LockBinKey);
        Broker.Publish(new ShuffledEvent());
    }
}
