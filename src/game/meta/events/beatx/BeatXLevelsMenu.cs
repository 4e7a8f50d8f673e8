using Kelbrine.Data;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>
/// Queues the claim of an ended race. Otherwise it reads the cached board, which may show that every prize has gone to
/// others and so end the player's race, in a dry run too; a later run then queues the claim.
/// </summary>
public sealed class BeatXClaimStep(BeatXLevelsManager beatX, PopupManager popups) : IEventPopupStep
{
    public int Priority => 30;

    public bool RunsOnReconnect => true;

    public async Task<bool> Queue(bool dryRun, CancellationToken token)
    {
        if (beatX.IsReady() && beatX.ShouldShowClaimPopup())
        {
            if (!dryRun)
            {
                popups.QueueOnHome(
                    new BeatXLevelRankPopupData(forClaim: true, beatX.BeatXShown), token, () => beatX.IsConnected() && beatX.ShouldShowClaimPopup());
            }

            return true;
        }

        return await beatX.CheckIfOtherPlayersAlreadyGotAwards(FetchMode.Offline);
    }
}

/// <summary>Queues the welcome of a race that the player may join, once a session.</summary>
public sealed class BeatXWelcomeStep(BeatXLevelsManager beatX, PopupManager popups) : EventWelcomeStep(beatX, popups)
{
    public override int Priority => 110;

    protected override bool IsDue() => beatX.ShouldShowWelcomePopup(forcedView: false);

    protected override PopupData CreateWelcome() => new BeatXLevelWelcomePopupData(isForInfo: false);
}

/// <summary>Tells the icon of the level that the race counted, after the rewards before it.</summary>
public sealed class BeatXRewardStep(BeatXLevelsManager beatX) : EventRewardStep<BeatXLevelProgressData>(beatX)
{
    public override int Priority => 70;

    /// <summary>With no level to show, the rank is fetched all the same.</summary>
    public void Skipped() => beatX.RefreshLatestRank().Forget();

    protected override void Publish(CancellationToken token) => Broker.Publish(new BeatXLevelsRewardGiven(token));
}

/// <summary>
/// Queues the claim when the race ends while the player is at home, and the welcome when a claim leaves the way open to
/// another race; refreshes the rank on reconnecting.
/// </summary>
public sealed class BeatXMenuWatcher(MainSceneController menu, BeatXLevelsManager beatX, PopupManager popups)
    : EventMenuWatcher<BeatXLevelStateChangedEvent>(menu, beatX, popups)
{
    protected override EventStatus StatusOf(BeatXLevelStateChangedEvent message) => message.NewStatus;

    protected override void QueueClaim(CancellationToken token) =>
        QueueClaimOnHome(new BeatXLevelRankPopupData(forClaim: true, beatX.BeatXShown), token);

    protected override void OfferNextSession()
    {
        if (beatX.ShouldShowWelcomePopup(forcedView: false))
        {
            Popups.QueueOnHome(
                new BeatXLevelWelcomePopupData(isForInfo: false), Menu.DestroyToken,
                () => beatX.IsConnected() && beatX.ShouldShowWelcomePopup(forcedView: false));
        }
    }
}
