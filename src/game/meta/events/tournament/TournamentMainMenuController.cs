using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The tournament's icon on the home screen: shown while the player can join or takes part, with the time left and the
/// rank, a pop for the points of a won level, and on a tap the claim, the board or the welcome.
/// </summary>
public sealed class TournamentMainMenuController(
    MainSceneController menu,
    TournamentsManager tournaments,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens,
    MaintenanceManager maintenance) : IMenuFeature
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TournamentMainMenuController");

    private readonly DisposableBag _messageSubscriptions = new();
    private bool _initialized;
    private bool _destroyed;
    private bool _allowShowWelcomeOnAutoJoinCase;

    public EventHomeIcon RootTournamentPanel { get; } = new EventHomeIcon("events/tournament-icon").Named("TournamentIcon");

    private CountDownDisplay TournamentEndDateCountDown => RootTournamentPanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(RootTournamentPanel, HomeIconSide.Left, order: 10);
        RootTournamentPanel.DestroyToken.Register(OnDestroyed);
        Initialize();
        return Task.CompletedTask;
    }

    public void SceneWillBeDeactivated() => OnDestroyed();

    /// <summary>After the main menu joined the player itself, a tap on the icon may show the welcome again.</summary>
    public void AllowShowWelcomeOnAutoJoinCase() => _allowShowWelcomeOnAutoJoinCase = true;

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        RootTournamentPanel.SetFinishedLabel("timer.finished");
        if (!tournaments.ShouldShowTournamentIconForJoin())
        {
            RootTournamentPanel.Active = false;
            TournamentEndDateCountDown.SetDisplayActive(false);
            return;
        }

        RootTournamentPanel.Active = true;
        TournamentEndDateCountDown.SetCountDown(tournaments.SecondsLeft());
        TournamentEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public bool TryToShowClaimPopup()
    {
        if (!tournaments.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            return false;
        }

        if (tournaments.IsConnected())
        {
            popups.QueueOnHome(new TournamentRankPopupData(forClaim: true), RootTournamentPanel.DestroyToken, tournaments.IsConnected);
        }
        else
        {
            ShowOfflineText(raised: false);
        }

        return true;
    }

    public bool TryToShowRankPopup()
    {
        if (!tournaments.IsInEvent())
        {
            return false;
        }

        popups.QueueOnHome(new TournamentRankPopupData(forClaim: false), RootTournamentPanel.DestroyToken, tournaments.IsInEvent);
        return true;
    }

    public bool TryShowWelcomePopup()
    {
        if (!tournaments.ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: false))
        {
            return false;
        }

        if (tournaments.IsConnected())
        {
            popups.QueueOnHome(
                new TournamentWelcomePopupData(), RootTournamentPanel.DestroyToken, () => tournaments.ShouldShowJoinOrBeatPopup(false));
        }
        else
        {
            ShowOfflineText(raised: true);
        }

        return true;
    }

    public void OnIconClicked()
    {
        if (!tournaments.IsReady())
        {
            return;
        }

        if (TryToShowClaimPopup())
        {
            Logger.Debug("show claim clicked");
            return;
        }

        if (TryToShowRankPopup())
        {
            Logger.Debug("show rank clicked");
            return;
        }

        if (exchange.LevelResultData is { IsLevelWin: true } && tournaments.WasThereAnActiveEventBeforeEnteringLevel()
            && tournaments.ShouldShowJoinOrBeatPopup(increaseLevelRequirementByOne: true))
        {
            if (!tournaments.IsConnected())
            {
                Logger.Debug("Auto join clicked - no internet");
                ShowOfflineText(raised: false);
                return;
            }

            if (_allowShowWelcomeOnAutoJoinCase)
            {
                Logger.Debug("Auto join clicked - show welcome");
                if (TryShowWelcomePopup())
                {
                    return;
                }
            }

            Logger.Debug("Auto join clicked - ignored");
            return;
        }

        if (TryShowWelcomePopup())
        {
            Logger.Debug("show welcome clicked");
        }
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!tournaments.IsReady())
        {
            RootTournamentPanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<TournamentStateChangedEvent>(_ => RefreshState()));
        _messageSubscriptions.Add(Broker.Subscribe<TournamentsRankChanged>(OnTournamentsRankChanged));
        _messageSubscriptions.Add(Broker.Subscribe<TournamentRewardGiven>(OnTournamentRewardGiven));
        RootTournamentPanel.Clicked += OnIconClicked;
        RefreshState();
    }

    private async Task UpdateRankLater()
    {
        int rank;
        try
        {
            rank = await tournaments.GetLatestRank();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"The rank is not known yet: {error.Message}");
            return;
        }

        if (_destroyed)
        {
            return;
        }

        RootTournamentPanel.ShowRank(rank);
        if (tournaments.HasRewardForRank(rank))
        {
            RootTournamentPanel.SetFinishedLabel("tournament.claim.popup.button");
        }
    }

    private void OnTournamentsRankChanged(TournamentsRankChanged message)
    {
        if (!_destroyed)
        {
            RootTournamentPanel.Rank.Text = $"{message.Rank}";
            RootTournamentPanel.RankBadge.Active = true;
        }
    }

    private void OnTournamentRewardGiven(TournamentRewardGiven message) =>
        OnTournamentStateChanged(message.PlayRewardAmountAnimation, message.CancellationToken).Forget();

    private async Task OnTournamentStateChanged(bool playRewardAmount, CancellationToken token)
    {
        try
        {
            if (_destroyed)
            {
                return;
            }

            if (playRewardAmount && !tournaments.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true)
                && exchange.LevelResultData?.GetProgress<TournamentProgressData>() is { } progress)
            {
                await RootTournamentPanel.PlayRewardAnimation(progress.GetFinalAmount(), token);
            }

            if (!_destroyed)
            {
                tournaments.RefreshLatestRank().Forget();
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<TournamentProgressData>();
        }
    }

    private void ShowOfflineText(bool raised) => EventHomeIcon.ShowOfflineText(
        textTweens, maintenance, RootTournamentPanel.RightMessagePoint, raised ? new Vector2(0, 1) : default, overrideSorting: true, sortingOrder: 25);

    private void OnDestroyed()
    {
        _destroyed = true;
        _messageSubscriptions.Dispose();
    }
}
