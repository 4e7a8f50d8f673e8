/*
 * Plays the reward steps by ascending priority after a win, or after a loss if a step asks for it,
 * and otherwise calls their Skipped. Settle follows in a finally block, so it also runs after an
 * error or a cancellation. The current run is kept in a field while it lasts, which lets
 * KillAnimations flag it from outside.
 */
using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Turns the result of a level into visible rewards. They reach the player whether or not they are shown.</summary>
public sealed class LevelRewardSequence(IEnumerable<ILevelRewardStep> steps, FlyTweenManager flyTweens) : ISceneVisibleStep
{
    private readonly List<ILevelRewardStep> _steps = [.. steps.OrderBy(step => step.Priority)];
    private LevelRewardRun? _run;
    private bool _isSettled;

    public SceneVisibleStage Stage => SceneVisibleStage.LevelRewards;

    public bool IsPlaying => _run is not null;

    public bool WillInterrupt(MenuVisit visit) => _steps.Exists(step => step.IsMandatory(visit.LevelResult));

    public Task Run(MenuVisit visit, CancellationToken token) =>
        PlayLevelRewardSequence(visit.LevelResult, visit.IsRewardSequenceMandatory, token);

    public void KillAnimations()
    {
        // Set before the tweens are killed, so that a step resumed by the kill already finds it.
        _run?.HideAnimations = true;
        if (flyTweens.IsThereAnyTweenRunning)
        {
            flyTweens.KillAll();
        }
    }

    /// <summary>Applies whatever has not been shown. Only the first call of a visit counts.</summary>
    internal void Settle(LevelResultData? result)
    {
        if (result is not null && !_isSettled)
        {
            // Set before the steps run, so a call made from within one of them does nothing. A
            // null result leaves it unset.
            _isSettled = true;
            _steps.ForEach(step => Log.Guard(step.Settle, result));
        }
    }

    private async Task PlayLevelRewardSequence(LevelResultData? result, bool isMandatory, CancellationToken token)
    {
        // Released when the method exits, after the finally block, so the buttons stay locked
        // until the rewards are settled.
        using var buttons = isMandatory ? KBRButton.IsInputLocked.Hold(MainSceneController.SceneVisibleLockId) : null;
        try
        {
            if (result is not null && !ShouldSkipRewardSequence(result))
            {
                await PlaySteps(_run = new LevelRewardRun(result, token), token);
            }
            else
            {
                _steps.ForEach(step => Log.Guard(step.Skipped));
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The error stops here and the caller sees a normal end; a cancellation passes on to
            // the caller.
            MainSceneController.Logger.Error($"{error.Message} {error.StackTrace}");
        }
        finally
        {
            Settle(result);
            _run = null;
        }
    }

    /// <summary>
    /// One step that plays after a loss is enough to run the whole sequence, the other steps
    /// included.
    /// </summary>
    private bool ShouldSkipRewardSequence(LevelResultData result) =>
        !result.IsLevelWin && !_steps.Exists(step => step.PlaysAfterLoss(result));

    private async Task PlaySteps(LevelRewardRun run, CancellationToken token)
    {
        // TakeWhile is lazy, so HasEnded is read before each step: after End the current step
        // finishes and no further one starts.
        foreach (var step in _steps.TakeWhile(_ => !run.HasEnded))
        {
            if (step.WaitsForSideShows)
            {
                await run.WaitForSideShows();
            }

            await step.Play(run, token);
        }

        await run.WaitForSideShows();
    }
}
