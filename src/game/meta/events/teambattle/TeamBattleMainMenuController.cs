using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The team battle's icon on the home screen: shown while a session runs, with the time left and the team's rank, a pop
/// for the points of a won level, and on a tap the claim, the board, the join with the team, or an invitation to find one.
/// </summary>
public sealed class TeamBattleMainMenuController(
    MainSceneController menu,
    TeamBattleManager teamBattle,
    TeamsManager teams,
    PopupManager popups,
    LevelExchangeManager exchange,
    TextTweenManager textTweens,
    MaintenanceManager maintenance) : IMenuFeature
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBattleMainMenuController");

    private readonly DisposableBag _messageSubscriptions = new();
    private bool _initialized;
    private bool _destroyed;

    public EventHomeIcon RootTeamBattlePanel { get; } = new EventHomeIcon("events/team-battle-icon").Named("TeamBattleIcon");

    private CountDownDisplay TeamBattleEndDateCountDown => RootTeamBattlePanel.EndDateCountDown;

    public Task Activate(CancellationToken token)
    {
        // At the screen's right edge the rank sits within the icon, where no edge cuts it.
        RootTeamBattlePanel.RankBadge.Pinned(Anchor.TopRight, 0, 4);
        menu.MainHudController.Icons.Add(RootTeamBattlePanel, HomeIconSide.Right, order: 30);
        RootTeamBattlePanel.DestroyToken.Register(OnDestroyed);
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

        RootTeamBattlePanel.SetFinishedLabel("timer.finished");
        if (!teamBattle.ShouldShowTeamBattleIcon())
        {
            RootTeamBattlePanel.Active = false;
            TeamBattleEndDateCountDown.SetDisplayActive(false);
            return;
        }

        RootTeamBattlePanel.Active = true;
        TeamBattleEndDateCountDown.SetCountDown(teamBattle.SecondsLeft());
        TeamBattleEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public void UpdateRank(int rank)
    {
        if (_destroyed)
        {
            return;
        }

        if (teamBattle.HasRewardForRank(rank) && teamBattle.IsRecordCoinAnimationPlayed() && teamBattle.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            UpdateLabel(rank).Forget();
        }

        RootTeamBattlePanel.ShowRank(rank);
    }

    /// <summary>Once the session has ended, the timer says whether a reward waits: the player's own or the team's.</summary>
    public async Task UpdateLabel(int rank)
    {
        try
        {
            var hasReward = await teamBattle.GetRewardForInner(RootTeamBattlePanel.DestroyToken) is not null
                || await teamBattle.CheckHasReward(shouldPublish: false);
            if (_destroyed)
            {
                return;
            }

            RootTeamBattlePanel.SetFinishedLabel(hasReward ? "Claim" : "timer.finished");
            TeamBattleEndDateCountDown.SetCountDown(0);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception error)
        {
            Logger.Error($"Updating the team battle's label failed: {error.Message}");
        }
    }

    public void OnIconClicked()
    {
        if (!teamBattle.IsReady())
        {
            ShowOfflineText(raised: false, "teambattle.try.layer");
            return;
        }

        if (!teams.IsInTeam)
        {
            if (teamBattle.IsConnected())
            {
                popups.Open(
                    new JoinTeamForLivesPopupData("teambattle.welcome.popup.title", "teambattle.join.message"), PopupShowActions.HideAll).Forget();
            }
            else
            {
                ShowOfflineText(raised: false);
            }

            return;
        }

        if (teamBattle.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (teamBattle.IsConnected())
            {
                popups.QueueOnHome(
                    new TeamBattleRankPopupData(forClaim: true, alreadyShown: teamBattle.TeamBattleShown),
                    RootTeamBattlePanel.DestroyToken,
                    teamBattle.IsConnected);
                teamBattle.TeamBattleShown = true;
            }
            else
            {
                ShowOfflineText(raised: false);
            }

            return;
        }

        if (teamBattle.IsInEvent())
        {
            popups.QueueOnHome(new TeamBattleRankPopupData(forClaim: false, alreadyShown: teamBattle.TeamBattleShown), RootTeamBattlePanel.DestroyToken);
            teamBattle.TeamBattleShown = true;
            return;
        }

        if (!teamBattle.ShouldAutoJoin())
        {
            Logger.Warn("No action to take!");
            return;
        }

        if (teamBattle.IsConnected())
        {
            teamBattle.TryAutoJoin(RootTeamBattlePanel.DestroyToken).Forget();
            teamBattle.TeamBattleShown = false;
        }
        else
        {
            ShowOfflineText(raised: true);
        }
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        if (!teamBattle.IsReady())
        {
            RootTeamBattlePanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<TeamBattleStateChangedEvent>(_ => RefreshState()));
        _messageSubscriptions.Add(Broker.Subscribe<TeamBattleRankChanged>(OnTeamBattleRankChanged));
        _messageSubscriptions.Add(Broker.Subscribe<TeamBattleRewardGiven>(OnTeamBattleRewardGiven));
        RootTeamBattlePanel.Clicked += OnIconClicked;
        RefreshState();
    }

    private async Task UpdateRankLater()
    {
        int rank;
        try
        {
            rank = await teamBattle.GetLatestRank();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"The rank is not known yet: {error.Message}");
            return;
        }

        UpdateRank(rank);
    }

    private void OnTeamBattleRankChanged(TeamBattleRankChanged message) => UpdateRank(message.Rank);

    private void OnTeamBattleRewardGiven(TeamBattleRewardGiven message) => OnTeamBattleStateChanged(message.CancellationToken).Forget();

    private async Task OnTeamBattleStateChanged(CancellationToken token)
    {
        try
        {
            if (_destroyed)
            {
                return;
            }

            if (!(teamBattle.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true) && teamBattle.IsRecordCoinAnimationPlayed())
                && exchange.LevelResultData?.GetProgress<TeamBattleProgressData>() is { } progress)
            {
                teamBattle.RecordCoinAnimationPlayed();
                await RootTeamBattlePanel.PlayRewardAnimation(progress.GetFinalAmount(), token);
            }

            teamBattle.RefreshLatestRank().Forget();
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            exchange.LevelResultData?.ConsumeProgress<TeamBattleProgressData>();
        }
    }

    private void ShowOfflineText(bool raised, string key = "champions.join.failed.connection") => EventHomeIcon.ShowOfflineText(
        textTweens,
        maintenance,
        RootTeamBattlePanel.RightMessagePoint,
        raised ? new Vector2(0, 1) : default,
        overrideSorting: raised,
        sortingOrder: raised ? 25 : 100,
        key);

    private void OnDestroyed()
    {
        _destroyed = true;
        _messageSubscriptions.Dispose();
    }
}
