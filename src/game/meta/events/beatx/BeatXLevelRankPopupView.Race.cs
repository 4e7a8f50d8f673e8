/*
 * Turns beaten levels into positions on the track and animates the way between them. SetDirectRank
 * places a horse at its earlier level, then SetCurrentRank runs it on from there. Both find the
 * horse through FindHorse and measure with MoveStep, so SetupPlayer must have given a rival its
 * lane first.
 */
using System.Globalization;

namespace Kelbrine.Meta.Events.BeatX;

// The race itself: where each horse stands, and its gallop from the last showing to now.
public sealed partial class BeatXLevelRankPopupView
{
    public float TweenDuration { get; init; } = 1;

    public float MaxTweenDuration { get; init; } = 2;

    public float HorseMovementDelay { get; init; } = 0.3f;

    public static float GetStepsToMove(int currentLevel, int prevLevel) => currentLevel - prevLevel;

    /// <summary>Puts a horse where its racer stood, at once; a racer at the goal stands past the finish line.</summary>
    public void SetDirectRank(int levelsToBeat, int currentLevel, int prevLevel, bool isMe, string accountId)
    {
        if (FindHorse(isMe, accountId) is not var (horse, _, display))
        {
            return;
        }

        var step = MoveStep(levelsToBeat);
        // The move is relative, so calling this twice adds the distance twice. With a step of 40,
        // going from 0 to 4 levels adds 160; a racer at the goal gets a fixed position instead.
        var x = currentLevel == levelsToBeat ? GoalWaypointAfterWin.Position.X : horse.Position.X + (step * (currentLevel - prevLevel));
        horse.Position = horse.Position with { X = x };
        if (display is not null)
        {
            horse.Active = true;
        }
    }

    /// <summary>Runs a horse from where it stands on by the levels beaten since, and lets it idle at the end.</summary>
    public async Task SetCurrentRank(
        int levelsToBeat, int currentLevel, int prevLevel, bool isMe, string accountId, CancellationToken cancellationToken)
    {
        // Either the caller or the view's disposal ends the run. After disposal the source is
        // null, and a token cancelled from the start takes its place.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(
            cancellationToken, _disposeTokenSource?.Token ?? new CancellationToken(canceled: true));
        var token = linked.Token;
        if (currentLevel < prevLevel)
        {
            Logger.Warn(string.Format(
                CultureInfo.InvariantCulture, "Current level is less than previous level. Current: {0}, Previous: {1}", currentLevel, prevLevel));
            // A level that fell gives 0 steps and no duration, so the horse does not run
            // backwards.
            prevLevel = currentLevel;
        }

        var step = MoveStep(levelsToBeat);
        var steps = GetStepsToMove(currentLevel, prevLevel);
        // With the default durations, one level takes 1 second, while two or more take 2.
        var duration = Math.Clamp(TweenDuration * Math.Abs(steps), 0, MaxTweenDuration);
        await Wait.Seconds(HorseMovementDelay, token);
        if (FindHorse(isMe, accountId) is not var (horse, animator, _))
        {
            return;
        }

        if (steps > 0)
        {
            animator.SetTrigger("Moving");
        }

        var end = currentLevel == levelsToBeat ? GoalWaypointAfterWin.Position.X : horse.Position.X + (steps * step);
        var tween = horse.MoveXTo(end, duration).Eased(Ease.InQuad);
        try
        {
            await tween.WaitAsync(token);
        }
        finally
        {
            // Runs after a normal finish too, so the tween is killed only on cancellation, before
            // it can move the horse further.
            if (token.IsCancellationRequested)
            {
                tween.Kill();
            }

            animator.SetTrigger("Idling");
        }
    }

    /// <summary>
    /// The length of one level on the track. levelsToBeat must be above zero: this is a float
    /// division, which gives infinity or NaN for zero and does not throw.
    /// </summary>
    private float MoveStep(int levelsToBeat) =>
        _moveStep = Math.Abs(GoalWaypoint.Position.X - StartWaypoint.Position.X) / levelsToBeat;

    /// <summary>
    /// The player's horse is always found, with a null display. A rival counts only once its lane
    /// is in use; one left without a lane gives null, and the callers skip it.
    /// </summary>
    private (Node Horse, Animator Animator, CompetitorDisplay? Display)? FindHorse(bool isMe, string accountId)
    {
        if (isMe)
        {
            return (PlayerHorse, PlayerHorseAnimator, null);
        }

        return Competitors.Find(display => display.IsHorseActive && display.AccountId == accountId) is { } display
            ? (display.Horse, display.HorseAnimator, display)
            : null;
    }
}
