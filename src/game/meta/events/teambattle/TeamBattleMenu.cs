using Kelbrine.Data;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>Queues the claim of an ended team battle on the home screen.</summary>
public sealed class TeamBattleClaimStep(TeamBattleManager teamBattle, PopupManager popups) : IEventPopupStep
{
    public int Priority => 60;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var isDue = teamBattle.IsReady() && teamBattle.ShouldShowClaimPopup();
        if (isDue && !dryRun)
        {
            teamBattle.QueueClaimPopup(popups, token);
        }

        return Task.FromResult(isDue);
    }
}

/// <summary>
/// Joins a member of a team to the running team battle with their team; the manager queues what the player sees. The
/// home screen goes on meanwhile: only the dry run, which decides whether popups will come, waits for nothing.
/// </summary>
public sealed class TeamBattleAutoJoinStep(TeamBattleManager teamBattle) : IEventPopupStep
{
    public int Priority => 140;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        if (!teamBattle.IsReady() || !teamBattle.ShouldAutoJoin())
        {
            return Task.FromResult(false);
        }

        if (!dryRun)
        {
            teamBattle.TryAutoJoin(token).Forget();
        }

        return Task.FromResult(true);
    }
}

/// <summary>Tells the icon of the points that the level brought the team, after the rewards before it.</summary>
public sealed class TeamBattleRewardStep(TeamBattleManager teamBattle) : EventRewardStep<TeamBattleProgressData>(teamBattle)
{
    public override int Priority => 80;

    protected override void Publish(CancellationToken token) => Broker.Publish(new TeamBattleRewardGiven(token));
}

/// <summary>Queues the claim when a session ends while the player is at home, and joins the team when a new one may be joined.</summary>
public sealed class TeamBattleMenuWatcher(MainSceneController menu, TeamBattleManager teamBattle, PopupManager popups)
    : EventMenuWatcher<TeamBattleStateChangedEvent>(menu, teamBattle, popups)
{
    protected override bool RefreshesRankOnReconnect => false;

    protected override EventStatus StatusOf(TeamBattleStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) => teamBattle.QueueClaimPopup(Popups, token);

    protected override void OfferNextSession()
    {
        if (teamBattle.ShouldAutoJoin())
        {
            teamBattle.TryAutoJoin(Menu.SceneVisibleToken).Forget();
        }
    }
}

/// <summary>What the home screen asks of the team battle.</summary>
public sealed partial class TeamBattleManager
{
    /// <summary>Queues the claim of the ended session on the home screen, to open while the game is online.</summary>
    public void QueueClaimPopup(PopupManager popups, CancellationToken token) => popups.QueueOnHome(
        new TeamBattleRankPopupData(forClaim: true, alreadyShown: TeamBattleShown), token, () => IsConnected() && ShouldShowClaimPopup());

    /// <summary>The automatic join, for callers that do not wait: a slow or failed join is only logged.</summary>
    public async Task TryAutoJoin(CancellationToken token)
    {
        try
        {
            await AutoJoinAndQueueShowInfo(token);
        }
        catch (TimeoutException error)
        {
            TeamBattleLogger.Warn(error.Message);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
