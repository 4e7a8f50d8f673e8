/*
 * Keeps the team battle's home icon in step with TeamBattleManager and turns a tap into the one
 * action that fits the player's state. Three broker messages drive it: a state change runs
 * RefreshState, a new rank runs UpdateRank, and a given reward plays the pop. The session, points
 * and boards all live in the manager; the icon holds no copy and asks again each time.
 * TeamBattleShown, also kept there, tells a rank popup whether one was opened before. Label and
 * rank work runs unawaited, so it has to check IsGone before touching the icon.
 */
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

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
    MaintenanceManager maintenance) : EventIconController(menu, teamBattle, textTweens, CreateIcon(), HomeIconSide.Right, order: 30, maintenance)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamBattleMainMenuController");

    public EventHomeIcon RootTeamBattlePanel => Icon;

    private CountDownDisplay TeamBattleEndDateCountDown => RootTeamBattlePanel.EndDateCountDown;

    public override void RefreshState()
    {
        // The condition goes in as a method, and a false answer ends the refresh before the
        // countdown is touched.
        if (!BeginRefresh(teamBattle.ShouldShowTeamBattleIcon))
        {
            return;
        }

        TeamBattleEndDateCountDown.SetCountDown(teamBattle.SecondsLeft());
        TeamBattleEndDateCountDown.SetDisplayActive(true);
        UpdateRankLater().Forget();
    }

    public override void UpdateRank(int rank)
    {
        if (IsGone)
        {
            return;
        }

        // The finished label waits until the icon has shown the current points: with 12 points and
        // the mark still at 11, the timer keeps its text. A fresh join sets the mark to -34, which
        // matches no score.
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
            // Both reads use cached boards, and the team's is read only if the player has no
            // reward of their own. With 0 points both say no, giving "timer.finished". Publishing
            // stays off because a rank message would come back through UpdateRank and start this
            // method again.
            var hasReward = await teamBattle.GetRewardForInner(RootTeamBattlePanel.DestroyToken) is not null
                || await teamBattle.CheckHasReward(shouldPublish: false);
            // The icon may have gone while the boards were read.
            if (IsGone)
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

    /// <summary>
    /// The order of the cases matters: each one returns, so a waiting claim is offered before the
    /// running board, and a join is tried only when neither applies.
    /// </summary>
    public override void OnIconClicked()
    {
        if (!teamBattle.IsReady())
        {
            ShowOfflineText(IconTextForm.Low, "teambattle.try.layer");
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
                ShowOfflineText(IconTextForm.Low);
            }

            return;
        }

        if (teamBattle.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
        {
            if (teamBattle.IsConnected())
            {
                // TeamBattleShown is read into the popup's data before it is set below, so the
                // first popup gets false and later ones true. IsConnected is passed as a method,
                // so the connection can be asked for again after the tap.
                popups.QueueOnHome(
                    new TeamBattleRankPopupData(forClaim: true, alreadyShown: teamBattle.TeamBattleShown),
                    RootTeamBattlePanel.DestroyToken,
                    teamBattle.IsConnected);
                teamBattle.TeamBattleShown = true;
            }
            else
            {
                ShowOfflineText(IconTextForm.Low);
            }

            return;
        }

        if (teamBattle.IsInEvent())
        {
            popups.QueueOnHome(new TeamBattleRankPopupData(forClaim: false, alreadyShown: teamBattle.TeamBattleShown), RootTeamBattlePanel.DestroyToken);
            teamBattle.TeamBattleShown = true;
            return;
        }

        // False, for example, when this session was already joined with another team; the tap then
        // only logs.
        if (!teamBattle.ShouldAutoJoin())
        {
            Logger.Warn("No action to take!");
            return;
        }

        if (teamBattle.IsConnected())
        {
            teamBattle.TryAutoJoin(RootTeamBattlePanel.DestroyToken).Forget();
            // Resets the mark so that the next rank popup counts as the first again.
            teamBattle.TeamBattleShown = false;
        }
        else
        {
            ShowOfflineText(IconTextForm.Raised);
        }
    }

    protected override void Subscribe()
    {
        Listen<TeamBattleStateChangedEvent>(OnTeamBattleStateChanged);
        Listen<TeamBattleRankChanged>(OnTeamBattleRankChanged);
        Listen<TeamBattleRewardGiven>(OnTeamBattleRewardGiven);
    }

    private void OnTeamBattleStateChanged(TeamBattleStateChangedEvent message) => RefreshState();

    private void OnTeamBattleRankChanged(TeamBattleRankChanged message) => UpdateRank(message.Rank);

    /// <summary>
    /// Static because it runs as an argument to the base constructor, before the instance can be
    /// used.
    /// </summary>
    private static EventHomeIcon CreateIcon() => new EventHomeIcon("events/team-battle-icon").Named("TeamBattleIcon");

    /// <summary>
    /// The token picks the overload below, which plays the pop, and not the one that refreshes the
    /// icon.
    /// </summary>
    private void OnTeamBattleRewardGiven(TeamBattleRewardGiven message) => OnTeamBattleStateChanged(message.CancellationToken).Forget();

    private Task OnTeamBattleStateChanged(CancellationToken token) =>
        PlayRewardPop<TeamBattleProgressData>(exchange, teamBattle, progress => progress.GetFinalAmount(), token);
}
