using Kelbrine.Data;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// Queues the race's end on the home screen, whether the claim is due or the day has just run out; otherwise, after a
/// level of a running race, the race with the stage that the level won.
/// </summary>
public sealed class WinStreakClaimStep(MainSceneController menu, WinStreakManager winStreak, LevelExchangeManager exchange, PopupManager popups)
    : IEventPopupStep
{
    public int Priority => 50;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        if (!winStreak.IsReady())
        {
            return Task.FromResult(false);
        }

        if (winStreak.ShouldShowClaimPopup() || winStreak.CheckIfTimeIsUp())
        {
            if (!dryRun)
            {
                popups.QueueOnHome(
                    new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true),
                    token,
                    () => winStreak.IsConnected() && winStreak.ShouldShowClaimPopup());
            }

            return Task.FromResult(true);
        }

        if (winStreak.IsInEvent() && winStreak.GetScore() >= 1 && exchange.LevelResultData is not null && !winStreak.IsJumpAnimationPlayed())
        {
            if (!dryRun)
            {
                popups.QueueOnHome(
                    new WinStreakRankPopupData(forClaim: false, playAnimationSequence: true),
                    menu.DestroyToken,
                    () => winStreak.IsInEvent() && winStreak.GetScore() > 0);
            }

            return Task.FromResult(true);
        }

        return Task.FromResult(false);
    }
}

/// <summary>Queues the welcome of a race that the player may join, once a session and never during the cool-down.</summary>
public sealed class WinStreakWelcomeStep(WinStreakManager winStreak, PopupManager popups) : EventWelcomeStep(winStreak, popups)
{
    public override int Priority => 130;

    protected override bool IsDue() => winStreak.ShouldShowWelcomePopup(forcedView: false) && !winStreak.IsInCoolDownSession();

    protected override bool IsStillDue() => winStreak.ShouldShowWelcomePopup(forcedView: false);

    protected override PopupData CreateWelcome() => new WinStreakWelcomePopupData();
}

/// <summary>Tells the icon of the stage that the level won, after the rewards before it.</summary>
public sealed class WinStreakRewardStep(WinStreakManager winStreak) : EventRewardStep<WinStreakProgressData>(winStreak)
{
    public override int Priority => 100;

    protected override void Publish(CancellationToken token) => Broker.Publish(new WinStreakRewardGiven(token));
}

/// <summary>Queues the claim when the race ends while the player is at home, and the welcome when a new race may start.</summary>
public sealed class WinStreakMenuWatcher(MainSceneController menu, WinStreakManager winStreak, PopupManager popups)
    : EventMenuWatcher<WinStreakStateChangedEvent>(menu, winStreak, popups)
{
    protected override bool RefreshesRankOnReconnect => false;

    protected override EventStatus StatusOf(WinStreakStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) =>
        QueueClaimOnHome(new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true), token);

    protected override void OfferNextSession()
    {
        if (winStreak.ShouldShowWelcomePopup(forcedView: false) && !winStreak.IsInCoolDownSession())
        {
            Popups.QueueOnHome(
                new WinStreakWelcomePopupData(),
                Menu.DestroyToken,
                () => winStreak.IsConnected() && winStreak.ShouldShowWelcomePopup(forcedView: false));
        }
    }
}
