using Kelbrine.Gameplay;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Shows what a level has earned for one feature. It decides itself whether there is anything to show.</summary>
public interface ILevelRewardStep
{
    /// <summary>
    /// Its place in the sequence, the lowest first: the star at 0, the coins at 10 and the booster unlock at 1000. A
    /// feature picks a number that no other uses; the list in the architecture page names those in use.
    /// </summary>
    int Priority { get; }

    /// <summary>Starts only when the animations that earlier steps left playing alongside have ended.</summary>
    bool WaitsForSideShows => false;

    /// <summary>True when a popup will follow, which keeps the buttons locked for the whole sequence.</summary>
    bool IsMandatory(LevelResultData? result) => false;

    /// <summary>The sequence is skipped after a lost level, unless a step has progress to show all the same.</summary>
    bool PlaysAfterLoss(LevelResultData result) => false;

    Task Play(LevelRewardRun run, CancellationToken token);

    /// <summary>Runs instead of <see cref="Play"/> when the sequence is skipped: after a lost level, or with no level at all.</summary>
    void Skipped()
    {
    }

    /// <summary>Runs once in every visit after a level, however the sequence ended: applies what was not shown.</summary>
    void Settle(LevelResultData result)
    {
    }
}

/// <summary>One run of the <see cref="LevelRewardSequence"/>, as its steps see it.</summary>
public sealed class LevelRewardRun(LevelResultData result, CancellationToken token)
{
    public const float DelayBetweenEventSequences = 0.2f;
    public const float EventSequenceAnimDuration = 1.55f;

    private readonly List<Task> _sideShows = [];
    private float _delay = DelayBetweenEventSequences;

    public LevelResultData Result => result;

    /// <summary>The animations have been killed. A step that finds this set after a pause calls <see cref="End"/>.</summary>
    public bool HideAnimations { get; internal set; }

    internal bool HasEnded { get; private set; }

    /// <summary>Leaves the remaining steps out.</summary>
    public void End() => HasEnded = true;

    /// <summary>Lets an animation go on beside the next steps. The booster unlock waits for it.</summary>
    public void PlayAlongside(Task animation) => _sideShows.Add(animation);

    /// <summary>Tells an event's icon to show its progress, a little later than the event before it.</summary>
    public void AnnounceProgress<TMessage>(TMessage message) => AnnounceProgress(() =>
    {
        Broker.Publish(message);
        return Task.CompletedTask;
    });

    /// <summary>
    /// Shows an event's progress a little later than the event before it, without waiting: the sequence goes on at once,
    /// and before the booster unlock waits for the last event's animation to have played.
    /// </summary>
    public void AnnounceProgress(Func<Task> show)
    {
        PlayAlongside(Show(_delay));
        _delay += DelayBetweenEventSequences;

        async Task Show(float seconds)
        {
            await Wait.Seconds(seconds, token);
            await show();
        }
    }

    /// <summary>Waits for the player to answer a popup, with the sequence's hold on the buttons lifted meanwhile.</summary>
    public async Task LendInputUntil(Func<bool> isAnswered)
    {
        var wasHeld = KBRButton.IsInputLocked.TryDecrease(MainSceneController.SceneVisibleLockId);
        try
        {
            await Wait.Until(isAnswered, token);
        }
        finally
        {
            if (wasHeld)
            {
                KBRButton.DisableInput(MainSceneController.SceneVisibleLockId);
            }
        }
    }

    internal async Task WaitForSideShows()
    {
        if (_sideShows.Count > 0)
        {
            await Task.WhenAll([Wait.Seconds(_delay + EventSequenceAnimDuration, token), .. _sideShows]);
            _sideShows.Clear();
        }
    }
}
