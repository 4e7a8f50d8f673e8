using Kelbrine.Data;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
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
/// can show them. A level that brought the event nothing at all still has the rank fetched again while the player takes
/// part, since others may have moved.
/// </summary>
public abstract class EventRewardStep<TProgress>(EventManager manager) : ILevelRewardStep
    where TProgress : class, IProgressData
{
    public abstract int Priority { get; }

    public Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (!manager.IsReady())
        {
            return Task.CompletedTask;
        }

        if (run.Result.GetProgress<TProgress>() is not { } progress)
        {
            if (manager.IsInEvent())
            {
                manager.RefreshLatestRank().Forget();
            }
        }
        else if (progress.GetFinalAmount() != 0)
        {
            run.AnnounceProgress(() =>
            {
                Publish(token);
                return Task.CompletedTask;
            });
        }

        return Task.CompletedTask;
    }

    /// <summary>Publishes the event's own message that a reward was given.</summary>
    protected abstract void Publish(CancellationToken token);
}

/// <summary>
/// Follows an event's status while the player is at home: when a session ends it queues the claim, and when the
/// player may take part again it lets the event offer the next session. Both wait for the sequence of the visit to
/// have run, and need the connection. Events whose rank the icon shows fetch it again when the connection comes back.
/// </summary>
public abstract class EventMenuWatcher<TStateChanged>(MainSceneController menu, EventManager manager, PopupManager popups) : IMenuFeature
{
    protected MainSceneController Menu { get; } = menu;

    protected PopupManager Popups { get; } = popups;

    /// <summary>Whether the rank is fetched again each time the connection comes back, while the player takes part.</summary>
    protected virtual bool RefreshesRankOnReconnect => true;

    public Task Activate(CancellationToken token)
    {
        Broker.Subscribe<TStateChanged>(message => OnStateChanged(StatusOf(message))).AddTo(Menu);
        if (RefreshesRankOnReconnect)
        {
            Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged).AddTo(Menu);
        }

        return Task.CompletedTask;
    }

    protected abstract EventStatus StatusOf(TStateChanged message);

    protected abstract void QueueClaim(CancellationToken token);

    /// <summary>Queues the claim, to open only if the player is still online and the claim still due when its turn comes.</summary>
    protected void QueueClaimOnHome(PopupData claim, CancellationToken token) =>
        Popups.QueueOnHome(claim, token, () => manager.IsConnected() && manager.ShouldShowClaimPopup());

    /// <summary>What the event offers, online, once the player may take part again; nothing unless the event says so.</summary>
    protected virtual void OfferNextSession()
    {
    }

    private void OnStateChanged(EventStatus status)
    {
        if (!Menu.ReactsToEventChanges || Menu.IsDestroyed)
        {
            return;
        }

        if (status == EventStatus.Completed && manager.ShouldShowClaimPopup() && manager.IsConnected())
        {
            QueueClaim(Menu.DestroyToken);
        }
        else if (status == EventStatus.NotStarted && manager.IsConnected())
        {
            OfferNextSession();
        }
    }

    private void OnConnectionStatusChanged(ConnectionStatusChanged message)
    {
        if (message.Status == ConnectionStatus.Connected && Menu.ReactsToEventChanges && manager.IsReady() && manager.IsInEvent())
        {
            manager.RefreshLatestRank().Forget();
        }
    }
}
