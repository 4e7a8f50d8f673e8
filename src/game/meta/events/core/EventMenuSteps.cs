using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// Queues an event's welcome on the home screen when it is due, and again on reconnecting. The popup opens only if the
/// player is still online and the welcome still due when its turn comes.
/// </summary>
public abstract class EventWelcomeStep(EventManager manager, PopupManager popups) : IEventPopupStep
{
    public abstract int Priority { get; }

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var isDue = manager.IsReady() && IsDue();
        if (isDue && !dryRun)
        {
            popups.QueueOnHome(CreateWelcome(), token, () => manager.IsConnected() && IsStillDue());
        }

        return Task.FromResult(isDue);
    }

    protected abstract bool IsDue();

    /// <summary>What is asked again when the popup's turn comes; the same as <see cref="IsDue"/> unless an event says otherwise.</summary>
    protected virtual bool IsStillDue() => IsDue();

    protected abstract PopupData CreateWelcome();
}

/// <summary>
/// Tells an event's icon, after the rewards before it, that the level brought points in the event, so that the icon
/// can show them.
/// </summary>
public abstract class EventRewardStep<TProgress>(EventManager manager) : ILevelRewardStep
    where TProgress : class, IProgressData
{
    public abstract int Priority { get; }

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (manager.IsReady() && run.Result.GetProgress<TProgress>() is { } progress && progress.GetFinalAmount() != 0)
        {
            await Wait.Seconds(LevelRewardRun.DelayBetweenEventSequences, token);
            Publish(token);
        }
    }

    /// <summary>Publishes the event's own message that a reward was given.</summary>
    protected abstract void Publish(CancellationToken token);
}
