/*
 * Keeps the home-screen icon in step with the WinStreakManager, which holds the race state; this
 * class stores none of its own. State, rank and event-info messages lead to RefreshState, which
 * hides the icon or picks a countdown: the player's race while in the event, otherwise the session
 * or cool-down through UpdateTimeLeft. When a countdown finishes outside a race, UpdateTimeLeft
 * runs again and picks the next one or hides the icon.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// The win streak's icon on the home screen: shown while a race runs or may be joined, counting down the race, or the
/// cool-down after a claim; on a tap the claim, the race, the welcome or the cool-down.
/// </summary>
public sealed class WinStreakMainMenuController(
    MainSceneController menu,
    WinStreakManager winStreak,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens,
    MaintenanceManager maintenance) : EventIconController(
        menu, winStreak, textTweens, new EventHomeIcon("events/win-streak-icon").Named("WinStreakIcon"), HomeIconSide.Right, order: 20, maintenance)
{
    public EventHomeIcon RootWinStreakPanel => Icon;

    private CountDownDisplay WinStreakEndDateCountDown => RootWinStreakPanel.EndDateCountDown;

    public override void RefreshState()
    {
        if (!BeginRefresh(winStreak.ShouldShowWinStreakIcon))
        {
            return;
        }

        if (winStreak.IsInEvent())
        {
            // With 0 seconds left the countdown keeps its earlier value, but the display is still
            // switched on below.
            if (winStreak.SecondsLeftForLeaderboard() is > 0 and var left)
            {
                WinStreakEndDateCountDown.SetCountDown(left);
            }
        }
        else if (UpdateTimeLeft())
        {
            // UpdateTimeLeft has already hidden the icon, so going on would switch the countdown
            // back on.
            return;
        }

        WinStreakEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    /// <summary>Counts down the event, or the cool-down when it runs; hides the icon when neither leaves time. True when hidden.</summary>
    public bool UpdateTimeLeft()
    {
        var left = winStreak.SecondsLeft();
        if (left < 1)
        {
            Hide();
            return true;
        }

        if (winStreak.IsInCoolDownSession())
        {
            var cooldown = winStreak.GetCoolDownTimeInSeconds();
            // A cool-down that outlasts the session leaves no time to join again: with 1200
            // seconds of session and 1800 of cool-down the icon hides, while with 7200 and 1800 it
            // counts down 1800.
            if (left < cooldown)
            {
                Hide();
                return true;
            }

            left = cooldown;
        }

        WinStreakEndDateCountDown.SetCountDown(left);
        // The cool-down is read from the clock a second time after IsInCoolDownSession, so it can
        // have dropped to 0 by now.
        if (left > 0)
        {
            WinStreakEndDateCountDown.SetDisplayActive(true);
        }

        return false;
    }

    public override void UpdateRank(int rank)
    {
        if (!RootWinStreakPanel.IsDestroyed)
        {
            base.UpdateRank(rank);
        }
    }

    /// <summary>
    /// The choices are passed as delegates, so the cool-down is checked when the welcome popup is
    /// built, not when the icon was last refreshed.
    /// </summary>
    public override void OnIconClicked() => OpenOnTap(
        popups,
        claim: () => new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true),
        board: () => new WinStreakRankPopupData(forClaim: false, playAnimationSequence: false),
        welcomeDue: () => winStreak.ShouldShowWelcomePopup(forcedView: true),
        welcome: () => winStreak.IsInCoolDownSession() ? new WinStreakCooldownPopupData() : new WinStreakWelcomePopupData());

    protected override void Subscribe()
    {
        Listen<WinStreakStateChangedEvent>(_ => OnWinStreakStateChanged());
        Listen<WinStreakRankChanged>(OnWinStreakRankChanged);
        Listen<WinStreakRewardGiven>(OnWinStreakRewardGiven);
        Listen<EventInfoFetched>(_ => OnWinStreakStateChanged());
    }

    protected override void OnStarted() => WinStreakEndDateCountDown.OnFinished += UpdateTimeLeftOrRefresh;

    private void UpdateTimeLeftOrRefresh()
    {
        // A countdown that ends while still in the event changes nothing here.
        if (!IsGone && !winStreak.IsInEvent())
        {
            UpdateTimeLeft();
        }
    }

    private void OnWinStreakStateChanged() => RefreshState();

    private void OnWinStreakRankChanged(WinStreakRankChanged message)
    {
        UpdateRank(message.Rank);
        RefreshState();
    }

    private void OnWinStreakRewardGiven(WinStreakRewardGiven message)
    {
        try
        {
            if (!IsGone)
            {
                winStreak.RefreshLatestRank().Forget();
            }
        }
        finally
        {
            // In the finally block so that the progress is consumed even when the icon is gone or
            // the refresh throws.
            exchange.LevelResultData?.ConsumeProgress<WinStreakProgressData>();
        }
    }
}
