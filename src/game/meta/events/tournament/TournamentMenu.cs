using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>Queues the claim of an ended tournament on the home screen, unless its welcome to the next one is due.</summary>
public sealed class TournamentClaimStep(TournamentsManager tournaments, PopupManager popups) : IEventPopupStep
{
    public int Priority => 20;

    public bool RunsOnReconnect => true;

    public Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        var isDue = tournaments.IsReady() && !tournaments.ShouldShowWinLevelToJoinPopup(forced: false) && tournaments.ShouldShowClaimPopup();
        if (isDue && !dryRun)
        {
            popups.QueueOnHome(new TournamentRankPopupData(forClaim: true), token, () =>
                tournaments.IsConnected() && !tournaments.ShouldShowWinLevelToJoinPopup(forced: false) && tournaments.ShouldShowClaimPopup());
        }

        return Task.FromResult(isDue);
    }
}

/// <summary>Queues the welcome of a tournament that the player may join by winning a level, the first time only.</summary>
public sealed class TournamentWelcomeStep(TournamentsManager tournaments, PopupManager popups) : EventWelcomeStep(tournaments, popups)
{
    public override int Priority => 100;

    protected override bool IsDue() => tournaments.ShouldShowWinLevelToJoinPopup(forced: false);

    protected override PopupData CreateWelcome() => new TournamentWelcomePopupData();
}

/// <summary>
/// Joins the player to the tournament after a level won while a session ran, grants the join rewards and counts the
/// level. A join that the server accepts after the wait has run out is still finished, so nothing of it is lost.
/// </summary>
public sealed class TournamentAutoJoinStep(
    MainSceneController menu,
    TournamentsManager tournaments,
    TournamentMainMenuController icon,
    LevelExchangeManager exchange,
    InventoryManager inventory,
    IDataManager dataManager,
    PopupManager popups) : IEventPopupStep
{
    public const string QueueLockId = "MainSceneController.QueueTournamentPopups";
    private const double DryRunTimeout = 8;
    private const double FullRunTimeout = 2;
    private const double RewardPopupDelay = 1.5;

    public int Priority => 70;

    public bool RunsOnReconnect => true;

    public async Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        if (!tournaments.IsReady() || exchange.LevelResultData is not { IsLevelWin: true } result
            || !tournaments.WasThereAnActiveEventBeforeEnteringLevel() || !tournaments.ShouldShowYouJoinedPopup())
        {
            return false;
        }

        if (dryRun)
        {
            return true;
        }

        var input = exchange.LevelInputData;
        var join = tournaments.JoinToGroup();
        try
        {
            var timeout = menu.ReactsToEventChanges ? DryRunTimeout : FullRunTimeout;
            if (await Task.WhenAny(join, Wait.Seconds(timeout, token)) != join)
            {
                FinishLateJoin(join, result, input).Forget();
                token.ThrowIfCancellationRequested();
                throw new TimeoutException($"The tournament did not answer within {timeout} s.");
            }

            if (!(await join).Joined)
            {
                return false;
            }

            var tokens = GrantJoin(result, input);
            Broker.Publish(new TournamentRewardGiven(token, PlayRewardAmountAnimation: false));
            icon.AllowShowWelcomeOnAutoJoinCase();
            QueueTournamentRewardPopupAndEnableKeys(token, tokens).Forget();
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            MainSceneController.Logger.Warn($"Can not join due to error: {error.Message}");
            return false;
        }
    }

    /// <summary>Counts the won level, and commits the join rewards; the claim popup submits them.</summary>
    private List<InventoryTransactionToken> GrantJoin(LevelResultData result, LevelInputData? input)
    {
        if (input is not null)
        {
            var progress = TournamentProgressData.Of(input, exchange);
            result.SetProgress(progress);
            tournaments.AddProgress(progress);
        }

        var tokens = inventory.Commit(tournaments.GetJoinRewards() ?? [], EventIdConstants.JoinTournament);
        dataManager.ForceSave();
        return tokens;
    }

    private async Task FinishLateJoin(Task<JoinGroupResult> join, LevelResultData result, LevelInputData? input)
    {
        if ((await join).Joined)
        {
            var tokens = GrantJoin(result, input);
            QueueTournamentRewardPopupAndEnableKeys(menu.DestroyToken, tokens).Forget();
        }
    }

    private async Task<bool> QueueTournamentRewardPopupAndEnableKeys(CancellationToken token, List<InventoryTransactionToken> tokens)
    {
        var cancelled = false;
        using (KBRButton.IsInputLocked.Hold(QueueLockId))
        {
            try
            {
                await Wait.Seconds(RewardPopupDelay, token);
            }
            catch (OperationCanceledException)
            {
                cancelled = true;
            }
        }

        if (cancelled)
        {
            return false;
        }

        AnalyticsManager.SendAction(EventIdConstants.ShowTournamentStartRewardClaim);
        popups.QueueOnHome(
            new RewardClaimPopupData(
                Localizer.Localize("popup.tournamentJoinReward.title"),
                Localizer.Localize("popup.tournamentJoinReward.chestButton"),
                Localizer.Localize("popup.tournamentJoinReward.button"),
                tokens,
                isSpecialTitle: true),
            token);
        return true;
    }
}

/// <summary>Tells the icon of the points that the level brought, after the rewards before it.</summary>
public sealed class TournamentRewardStep(TournamentsManager tournaments) : EventRewardStep<TournamentProgressData>(tournaments)
{
    public override int Priority => 60;

    /// <summary>With no level to show, the rank is fetched all the same.</summary>
    public void Skipped() => tournaments.RefreshLatestRank().Forget();

    protected override void Publish(CancellationToken token) =>
        Broker.Publish(new TournamentRewardGiven(token, PlayRewardAmountAnimation: true));
}

/// <summary>Queues the claim when a session ends while the player is at home, and refreshes the rank on reconnecting.</summary>
public sealed class TournamentMenuWatcher(MainSceneController menu, TournamentsManager tournaments, PopupManager popups)
    : EventMenuWatcher<TournamentStateChangedEvent>(menu, tournaments, popups)
{
    protected override EventStatus StatusOf(TournamentStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) =>
        QueueClaimOnHome(new TournamentRankPopupData(forClaim: true), token);
}
