using Kelbrine.Data;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>
/// Queues the claim of an ended race on the home screen. A race whose hour has passed unnoticed is completed here, in
/// a dry run too, so that the full run then finds its claim due.
/// </summary>
public sealed class OneHourClaimStep(OneHourManager oneHour, PopupManager popups) : IEventPopupStep
{
    public int Priority => 40;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var isDue = oneHour.IsReady() && (oneHour.ShouldShowClaimPopup() || oneHour.CheckIfTimeIsUp());
        if (isDue && !dryRun)
        {
            popups.QueueOnHome(
                new OneHourRankPopupData(forClaim: true, alreadyShown: oneHour.OneHourShown),
                token,
                () => oneHour.IsConnected() && oneHour.ShouldShowClaimPopup());
        }

        return Task.FromResult(isDue);
    }
}

/// <summary>Queues the welcome of a race that the player may join, once per session.</summary>
public sealed class OneHourWelcomeStep(OneHourManager oneHour, PopupManager popups) : EventWelcomeStep(oneHour, popups)
{
    public override int Priority => 120;

    protected override bool IsDue() => oneHour.ShouldShowWelcomePopup(forcedView: false);

    protected override PopupData CreateWelcome() => new OneHourWelcomePopupData(isInfoOnly: false);
}

/// <summary>Tells the icon of the tokens that the level brought, after the rewards before it.</summary>
public sealed class OneHourRewardStep(OneHourManager oneHour) : EventRewardStep<OneHourProgressData>(oneHour)
{
    public override int Priority => 90;

    protected override void Publish(CancellationToken token) => Broker.Publish(new OneHourRewardGiven(token));
}

/// <summary>
/// Queues the claim when the race ends while the player is at home, the welcome when a session opens, and refreshes
/// the rank on reconnecting.
/// </summary>
public sealed class OneHourMenuWatcher(MainSceneController menu, OneHourManager oneHour, PopupManager popups)
    : EventMenuWatcher<OneHourStateChangedEvent>(menu, oneHour, popups)
{
    protected override EventStatus StatusOf(OneHourStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) =>
        QueueClaimOnHome(new OneHourRankPopupData(forClaim: true, alreadyShown: oneHour.OneHourShown), token);

    protected override void OfferNextSession()
    {
        if (oneHour.ShouldShowWelcomePopup(forcedView: false))
        {
            Popups.QueueOnHome(
                new OneHourWelcomePopupData(isInfoOnly: false),
                Menu.DestroyToken,
                () => oneHour.IsConnected() && oneHour.ShouldShowWelcomePopup(forcedView: false));
        }
    }
}
