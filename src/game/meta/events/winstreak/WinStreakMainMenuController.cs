using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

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
    MaintenanceManager maintenance) : IMenuFeature
{
    private readonly DisposableBag _messageSubscriptions = new();
    private bool _initialized;
    private bool _destroyed;

    public EventHomeIcon RootPanel { get; } = new EventHomeIcon("events/win-streak-icon").Named("WinStreakIcon");

    private CountDownDisplay EndDateCountDown => RootPanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(RootPanel, HomeIconSide.Right, order: 20);
        RootPanel.DestroyToken.Register(OnDestroyed);
        Initialize();
        return Task.CompletedTask;
    }

    public void SceneWillBeDeactivated() => OnDestroyed();

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        RootPanel.SetFinishedLabel("timer.finished");
        if (!IsShown())
        {
            Hide();
            return;
        }

        RootPanel.Active = true;
        if (winStreak.IsInEvent())
        {
            if (winStreak.SecondsLeftForLeaderboard() is > 0 and var left)
            {
                EndDateCountDown.SetCountDown(left);
            }
        }
        else if (UpdateTimeLeft())
        {
            return;
        }

        EndDateCountDown.SetDisplayActive(true);
        UpdateRank(winStreak.GetScore());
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
            if (left < cooldown)
            {
                Hide();
                return true;
            }

            left = cooldown;
        }

        EndDateCountDown.SetCountDown(left);
        if (left > 0)
        {
            EndDateCountDown.SetDisplayActive(true);
        }

        return false;
    }

    /// <summary>The badge shows the stage reached, from 1 on.</summary>
    public void UpdateRank(int rank)
    {
        if (!_destroyed && !RootPanel.IsDestroyed)
        {
            RootPanel.ShowRank(rank);
        }
    }

    public void OnIconClicked()
    {
        if (!winStreak.IsReady())
        {
            return;
        }

        if (winStreak.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (!winStreak.IsConnected())
            {
                ShowOfflineText(raised: false);
                return;
            }

            popups.QueueOnHome(new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true), RootPanel.DestroyToken, winStreak.IsConnected);
        }
        else if (winStreak.IsInEvent())
        {
            popups.QueueOnHome(new WinStreakRankPopupData(forClaim: false, playAnimationSequence: false), RootPanel.DestroyToken);
        }
        else if (winStreak.ShouldShowWelcomePopup(forcedView: true))
        {
            if (!winStreak.IsConnected())
            {
                ShowOfflineText(raised: true);
                return;
            }

            popups.QueueOnHome(
                winStreak.IsInCoolDownSession() ? new WinStreakCooldownPopupData() : new WinStreakWelcomePopupData(),
                RootPanel.DestroyToken,
                winStreak.IsConnected);
        }
        else
        {
            Log.Warning("No action to take!");
        }
    }

    /// <summary>While a race runs or ends, or one may be joined, or the cool-down of the last one runs.</summary>
    private bool IsShown() =>
        winStreak.IsReady() && (winStreak.IsInEvent() || winStreak.ShouldShowWelcomePopup(forcedView: true) || winStreak.IsInCoolDownSession());

    private void Hide()
    {
        RootPanel.Active = false;
        EndDateCountDown.SetDisplayActive(false);
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!winStreak.IsReady())
        {
            RootPanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<WinStreakStateChangedEvent>(_ => OnWinStreakStateChanged()));
        _messageSubscriptions.Add(Broker.Subscribe<WinStreakRankChanged>(OnWinStreakRankChanged));
        _messageSubscriptions.Add(Broker.Subscribe<WinStreakRewardGiven>(OnWinStreakRewardGiven));
        _messageSubscriptions.Add(Broker.Subscribe<EventInfoFetched>(_ => OnWinStreakStateChanged()));
        RootPanel.Clicked += OnIconClicked;
        EndDateCountDown.OnFinished += () => UpdateTimeLeftOrRefresh();
        RefreshState();
    }

    private void UpdateTimeLeftOrRefresh()
    {
        if (!_destroyed && !winStreak.IsInEvent())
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
            if (!_destroyed)
            {
                winStreak.RefreshLatestRank().Forget();
            }
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<WinStreakProgressData>();
        }
    }

    private void ShowOfflineText(bool raised) => EventHomeIcon.ShowOfflineText(
        textTweens,
        maintenance,
        RootPanel.RightMessagePoint,
        raised ? new Vector2(0, 1) : default,
        overrideSorting: raised,
        sortingOrder: raised ? 25 : 100);

    private void OnDestroyed()
    {
        _destroyed = true;
        _messageSubscriptions.Dispose();
    }
}
