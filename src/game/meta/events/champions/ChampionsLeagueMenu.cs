using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>The league's icon on the home screen: shown while the player takes part, with the time left. A tap does nothing:
/// the play and episode buttons lead into the league.</summary>
public sealed class ChampionsLeagueMainMenuController(MainSceneController menu, ChampionsLeagueManager league) : IMenuFeature
{
    private IDisposable? _subscription;
    private bool _destroyed;

    public EventHomeIcon RootCLPanel { get; } = new EventHomeIcon("events/champions-league-icon").Named("ChampionsLeagueIcon");

    private CountDownDisplay CLEndDateCountDown => RootCLPanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        menu.MainHudController.Icons.Add(RootCLPanel, HomeIconSide.Right, order: 40);
        RootCLPanel.RankBadge.Active = false;
        RootCLPanel.DestroyToken.Register(OnDestroyed);

        // A league that is not ready by now leaves its icon hidden and deaf for the rest of the scene.
        if (!league.IsReady())
        {
            RootCLPanel.Active = false;
            return Task.CompletedTask;
        }

        _subscription = Broker.Subscribe<ChampionsLeagueStateChangedEvent>(_ => RefreshState());
        RefreshState();
        return Task.CompletedTask;
    }

    public void RefreshState()
    {
        if (_destroyed)
        {
            return;
        }

        var isInEvent = league.IsReady() && league.IsInEvent();
        RootCLPanel.Active = isInEvent;
        CLEndDateCountDown.SetCountDown(league.SecondsLeft());
        CLEndDateCountDown.SetDisplayActive(isInEvent);
    }

    private void OnDestroyed()
    {
        _destroyed = true;
        _subscription?.Dispose();
    }
}

/// <summary>
/// Queues the claim of an ended league on the home screen, first of all the claims. Its dry run, before the rewards,
/// also puts the player's place on the HUD.
/// </summary>
public sealed class ChampionsLeagueClaimStep(MainSceneController menu, ChampionsLeagueManager league, PopupManager popups) : IEventPopupStep
{
    public int Priority => 10;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        if (dryRun)
        {
            SetChampionsLeagueRank().Forget();
        }

        var isDue = league.IsReady() && league.ShouldShowClaimPopup();
        if (isDue && !dryRun)
        {
            popups.QueueOnHome(
                new ChampionsLeagueRankPopupData(shouldShowClaimButton: true), token, () => league.IsConnected() && league.ShouldShowClaimPopup());
        }

        return Task.FromResult(isDue);
    }

    private async Task SetChampionsLeagueRank()
    {
        if (!league.IsReady() || !league.IsInEvent())
        {
            return;
        }

        var rank = await league.GetLatestRank();
        if (!menu.IsDestroyed)
        {
            menu.MainHudController.SetChampionsRank(rank);
        }
    }
}

/// <summary>Flies the trophies of a won league level to the episode button, and refreshes the rank once they are there.</summary>
public sealed class ChampionsLeagueRewardStep(MainSceneController menu, ChampionsLeagueManager league, FlyTweenManager flyTweens)
    : ILevelRewardStep
{
    public int Priority => 30;

    /// <summary>With no level to show, the rank is fetched all the same.</summary>
    public void Skipped() => league.RefreshLatestRank().Forget();

    public async Task Play(LevelRewardRun run, CancellationToken token)
    {
        if (!league.IsReady() || run.Result.GetProgress<ChampionsLeagueProgressData>() is not { } progress || progress.GetFinalAmount() == 0)
        {
            if (league.IsReady() && league.IsInEvent())
            {
                league.RefreshLatestRank().Forget();
            }

            return;
        }

        var consumed = false;
        void Consume()
        {
            if (!consumed)
            {
                consumed = true;
                run.Result.ConsumeProgress<ChampionsLeagueProgressData>();
                league.RefreshLatestRank().Forget();
            }
        }

        var hud = menu.MainHudController;
        try
        {
            await flyTweens.FlyTween(new ChampionsTrophyFlyTweenData(hud.WorldPosition, hud.EpisodeButton.WorldPosition, Consume), token);
        }
        finally
        {
            Consume();
        }
    }
}

/// <summary>Queues the claim when the league ends while the player is at home, and refreshes the rank on reconnecting.</summary>
public sealed class ChampionsLeagueMenuWatcher(MainSceneController menu, ChampionsLeagueManager league, PopupManager popups)
    : EventMenuWatcher<ChampionsLeagueStateChangedEvent>(menu, league, popups)
{
    protected override EventStatus StatusOf(ChampionsLeagueStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) =>
        QueueClaimOnHome(new ChampionsLeagueRankPopupData(shouldShowClaimButton: true), token);
}

/// <summary>
/// What the play and the episode buttons do in the league's time: the claim of an ended league comes first, then the
/// level; with no level left, the warning to finish the stories or the welcome; the episode button shows the board.
/// </summary>
public sealed class ChampionsLeagueHomeButtons(
    MainSceneController menu,
    ChampionsLeagueManager league,
    LevelSceneManager levels,
    PopupManager popups,
    TextTweenManager textTweens,
    MaintenanceManager maintenance,
    Lazy<EpisodeAction> episodeAction) : IHomeButtonCase, IPreLevelFeature
{
    private bool _openingCl;

    public int Priority => 0;

    void IPreLevelFeature.OnAppeared(PreLevelPopup popup)
    {
    }

    /// <summary>The claim of an ended league replaces the pre-level popup; a welcome or a story to finish first is found
    /// behind the episode button, and the popup stays.</summary>
    bool IPreLevelFeature.TryPlay(PreLevelPopup popup)
    {
        if (league.ShouldShowClaimPopup())
        {
            if (!_openingCl)
            {
                _openingCl = true;
                ShowChampionsLeagueClaim(popup).Forget();
            }

            return true;
        }

        if (league.ShouldFinishEpisodeToParticipate() || league.ShouldShowWelcomePopup())
        {
            Broker.Publish(new VirtualClickEvent(VirtualClickType.EpisodeButton));
            return true;
        }

        return false;
    }

    public bool TryPlayFirst(CancellationToken token)
    {
        if (!league.ShouldShowClaimPopup())
        {
            return false;
        }

        if (league.IsConnected())
        {
            popups.Open(new ChampionsLeagueRankPopupData(shouldShowClaimButton: true), PopupShowActions.CloseAll, token).Forget();
        }
        else
        {
            var key = maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection");
            textTweens.ShowText(
                Localizer.Localize(key), menu.MainHudController.PlayButton, new Vector2(MainHudController.NoteOffset, 0),
                overrideSorting: true, sortingOrder: 25, desiredWidth: 380).Forget();
        }

        return true;
    }

    public bool TryPlayWithoutLevel(CancellationToken token)
    {
        if (!league.IsReady())
        {
            return false;
        }

        if (!levels.IsLevelAvailable() && league.ShouldFinishEpisodeToParticipate())
        {
            popups.Open(new ChampionsLeagueWarningPopupData(OnWarningConfirmed), PopupShowActions.CloseAll, token).Forget();
            return true;
        }

        if (league.ShouldShowWelcomePopup())
        {
            popups.Open(new ChampionsLeagueWelcomePopupData(), PopupShowActions.CloseAll, token).Forget();
            return true;
        }

        return false;
    }

    public bool TryEpisode(CancellationToken token)
    {
        if (!league.IsReady())
        {
            return false;
        }

        if (league.IsInEvent())
        {
            popups.Open(new ChampionsLeagueRankPopupData(league.ShouldShowClaimPopup()), PopupShowActions.CloseAll, token).Forget();
            return true;
        }

        if (!league.ShouldShowWelcomePopup())
        {
            return false;
        }

        popups.Open(new ChampionsLeagueWelcomePopupData(), PopupShowActions.CloseAll, token).Forget();
        return true;
    }

    private async Task ShowChampionsLeagueClaim(PreLevelPopup popup)
    {
        try
        {
            AnalyticsManager.SendAction(EventIdConstants.ClosePreLevelPopup);
            await popups.Close(popup);
            await popups.Open(new ChampionsLeagueRankPopupData(shouldShowClaimButton: true), PopupShowActions.CloseAll);
        }
        finally
        {
            _openingCl = false;
        }
    }

    private void OnWarningConfirmed()
    {
        AnalyticsManager.SendAction(EventIdConstants.ClickCompleteStoriesButtonOnClWarningPopup, new Dictionary<string, string>());
        episodeAction.Value.Start();
    }
}
