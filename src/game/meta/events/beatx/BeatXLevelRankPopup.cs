/*
 * Runs the race popup from the board's fetch to the claim. Initialize reads the ranks, fills the
 * lanes and notes the player's place and prize, then hooks up the buttons and starts either the
 * plain showing or the claim without waiting for it. Both paths meet in UpdateLeaderboard, which
 * picks a layout and then gallops the horses with input locked. The claim path goes on to settle a
 * player without a reward and to finish the claim layout. Since the popup can close during an
 * await, the code asks IsGone before it touches the view again.
 */
using Core.Services.Events;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>
/// Reads the race's board, online or else from the cache, fills a lane for each racer and lets the horses gallop on from
/// where the last showing left them. Once the race is over it claims the prize of the player's place; a player with nothing
/// to win is settled on opening.
/// </summary>
public sealed class BeatXLevelRankPopup(
    BeatXLevelsManager beatXLevelManager,
    PlatformManager platformManager,
    MaintenanceManager maintenanceManager,
    TextTweenManager textTweenManager,
    ChestManager chestManager,
    TooltipManager tooltipManager,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    : EventPopup<BeatXLevelRankPopupView, BeatXLevelRankPopupData>(textTweenManager)
{
    public const string InputLockKey = "BeatXLevelRankPopup";
    public const string RewardQueueLock = "ShowBeatXLevelRewardPopup";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("BeatXLevelRankPopup");

    /// <summary>
    /// Null until a fetch succeeds; SetupHorses and DrawList then have no racers to draw.
    /// </summary>
    private List<LeaderboardEntry>? _ranks;
    /// <summary>
    /// Set by SetupHorses together with the reward. It stays 0, with a null reward, when no row of
    /// the board is the player's.
    /// </summary>
    private int _myRank;
    private RankReward? _myReward;
    private List<ResourceData>? _chestRewards;
    private TooltipView? _tooltip;

    public override async Task Initialize(BeatXLevelRankPopupView view, CancellationToken cancellationToken)
    {
        // The order matters: SetupHorses needs the fetched ranks, and the layouts chosen at the
        // end of this method need the place and reward that SetupHorses notes.
        await GetDataFromPlayers(cancellationToken);
        SetupHorses(view, cancellationToken);
        await base.Initialize(view, cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        // Asked each time rather than remembered: a first opening that was cancelled leaves no pool behind.
        if (!PoolManager.Instance.ContainsPool(PoolKey.BeatXItemRoot))
        {
            await PoolManager.Instance.InitPool(
                PoolKey.BeatXItemRoot, cancellationToken, new AssetReference(BeatXLevelPopupLineRoot.AssetKey), defaultCapacity: 1, maxCapacity: 100);
            if (IsGone(cancellationToken))
            {
                return;
            }
        }

        // The handlers are added only after the last await, so an opening that was cancelled
        // earlier leaves none behind.
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.InfoButtonClicked += OnInfoClicked;
        view.ClaimButtonClicked += OnClaimClicked;
        view.PlayButtonClicked += OnPlayClicked;
        view.ShowTooltipButtonClicked += OnTooltipButtonClicked;
        view.SetTimer(beatXLevelManager.SecondsLeft());
        (Data.IsForClaim ? LoadClaimAsync(cancellationToken) : LoadLeaderboardAsync(cancellationToken)).Forget();
    }

    /// <summary>True when more than two others have beaten the fifteen levels: every prize has gone.</summary>
    public bool CheckRanks(string accountId) =>
        _ranks is not null && _ranks
            .Where(entry => entry.Id != accountId && SingleScoreAndDateMergedScore.ExtractRawScore(entry.Score) >= BeatXLevelsManager.RewardLevel)
            .DistinctBy(entry => entry.Id)
            .Count() > 2;

    public override void Dispose()
    {
        if (View is { } view)
        {
            // Removing a handler that was never added does nothing in C#, so this also holds when
            // Initialize returned before adding them.
            view.CloseButtonClicked -= OnCloseClicked;
            view.ConfirmButtonClicked -= OnConfirmClicked;
            view.InfoButtonClicked -= OnInfoClicked;
            view.ClaimButtonClicked -= OnClaimClicked;
            view.PlayButtonClicked -= OnPlayClicked;
            view.ShowTooltipButtonClicked -= OnTooltipButtonClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        Close();
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        AnalyticsManager.SendAction(
            Data.IsForClaim ? EventIdConstants.OpenBeatXClaimPopup : EventIdConstants.OpenBeatXRankPopup,
            beatXLevelManager.GetEventAttributes());
    }

    protected override async Task OnDisappear(bool isImmediate)
    {
        await base.OnDisappear(isImmediate);
        // The tooltip goes only after the base has finished the disappearance; it is null if no
        // chest was tapped.
        _tooltip?.Dispose();
    }

    /// <summary>
    /// Covers the ways the popup can end during an await: a cancelled token, disposal, and a view
    /// that is missing or destroyed.
    /// </summary>
    private bool IsGone(CancellationToken token) => token.IsCancellationRequested || IsDisposed || View is null || View.IsDestroyed;

    /// <summary>
    /// Only the online read is guarded: its failure is logged and leads to the offline read, whose
    /// own exception would pass on to Initialize. Neither read takes the popup's token, so closing
    /// the popup does not cut them short; Initialize checks afterwards whether it is gone.
    /// </summary>
    private async Task GetDataFromPlayers(CancellationToken cancellationToken)
    {
        try
        {
            await RefreshList(FetchMode.Online, CancellationToken.None, 3);
        }
        catch (Exception error)
        {
            Logger.Error($"Failed to fetch online ranks due to {error.Message}");
            await RefreshList(FetchMode.Offline, CancellationToken.None, 3);
        }
    }

    private async Task RefreshList(FetchMode fetchMode, CancellationToken cancellationToken, int onlineCacheSeconds) =>
        _ranks = await beatXLevelManager.FetchLeaderboard(fetchMode, onlineCacheSeconds, allowRankPublish: true, cancellationToken);

    private void SetupHorses(BeatXLevelRankPopupView view, CancellationToken cancellationToken)
    {
        if (_ranks is null)
        {
            return;
        }

        var builder = dataBuilderProvider.CreateBuilder();
        var teams = beatXLevelManager.GetTeamCollection();
        foreach (var entry in _ranks)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }

            var row = BeatXRacers.Of(builder.BasedOnEntry(entry).WithRawScore().Build());
            var reward = beatXLevelManager.GetRewardForRank(row.Rank);
            // When claiming, a place alone earns nothing. With a RewardLevel of 15, a racer in
            // second place with 12 levels gets a null reward here, while one with 15 keeps it.
            // While the race is only being looked at, the reward of the place stands.
            if (Data.IsForClaim && row.Level < BeatXLevelsManager.RewardLevel)
            {
                reward = null;
            }

            view.SetupPlayer(row, teams, cancellationToken);
            if (row.IsMe)
            {
                (_myReward, _myRank) = (reward, row.Rank);
            }
        }

        // Comes after the loop because the order of the lanes depends on the ranks that
        // SetupPlayer stores in the view.
        view.OrderLanes();
    }

    private Task LoadLeaderboardAsync(CancellationToken cancellationToken) => UpdateLeaderboard(canClaim: false, cancellationToken);

    /// <summary>
    /// Waits for the layout and for the gallops before it settles anything, so the automatic claim
    /// and the claim button's glow come after the horses have stopped.
    /// </summary>
    private async Task LoadClaimAsync(CancellationToken cancellationToken)
    {
        if (IsGone(cancellationToken))
        {
            return;
        }

        var canClaim = await beatXLevelManager.CheckHasReward();
        if (IsGone(cancellationToken))
        {
            return;
        }

        // The holder contains the confirm and play buttons only. The claim button sits under
        // another root and stays usable.
        if (canClaim)
        {
            View.HideButtonHolder();
        }

        await UpdateLeaderboard(canClaim, cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        if (!canClaim)
        {
            // With no reward to collect, the claim is sent without a tap. A failure is only
            // logged, and the claim layout is still completed below.
            try
            {
                var result = await beatXLevelManager.ClaimRewards();
                if (IsGone(cancellationToken))
                {
                    return;
                }

                AutoClaimed = result.ClaimedSuccessfully;
            }
            catch (Exception error)
            {
                Logger.Error($"Auto claim failed.{error.Message}");
            }
        }

        _chestRewards = chestManager.FetchChestRewardsFromSingleChestOrNull(_myReward?.Rewards);
        View.SetupClaim(canClaim, _myRank, _myReward, isFinished: false, _chestRewards);
        // Reached only once the claim layout is set up; each early return above leaves the session
        // unmarked.
        beatXLevelManager.MarkAsClaimShowedInThisSession();
    }

    private async Task UpdateLeaderboard(bool canClaim, CancellationToken cancellationToken)
    {
        // Input stays locked through the layout and the whole gallop. The finally block lifts the
        // lock after a cancellation or an error too, as otherwise the buttons would stay dead.
        KBRButton.DisableInput(InputLockKey);
        try
        {
            // The first case that fits wins. A completed race without a claim gets the closing
            // layout, which also makes the later SetupClaim stop early.
            if (beatXLevelManager.GetStatus() == EventStatus.Completed && !canClaim)
            {
                View.EventFinishedLayout();
            }
            else if (CheckRanks(platformManager.AccountId))
            {
                // Three rivals at the reward level bring this layout even when the popup was
                // opened just for a look, because no prize is left to race for.
                View.InitialClaimSetup(canClaim, _myRank, _myReward, isEventFinished: false);
                View.ShowCantClaimPrize(canClaim, isEventFinished: false);
            }
            else if (Data.IsForClaim)
            {
                View.InitialClaimSetup(canClaim, _myRank, _myReward, isEventFinished: false);
            }

            await DrawList(cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            KBRButton.EnableInput(InputLockKey);
        }
    }

    // Each horse stands where its racer was last shown and then runs on to the levels beaten now, all at once.
    private async Task DrawList(CancellationToken cancellationToken)
    {
        // The manager keeps the levels last shown, by racer id; the first showing starts with an
        // empty collection.
        var records = beatXLevelManager.CompetitorRanks ?? [];
        var runs = new List<Task>();
        var accountId = platformManager.AccountId;
        foreach (var entry in _ranks ?? [])
        {
            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }

            var isMe = entry.Id == accountId;
            var level = SingleScoreAndDateMergedScore.ExtractRawScore(entry.Score);
            int previous;
            // The old level is taken out before the new one is written. A racer last shown at 4
            // who now has 7 gets previous = 4 and runs 3 steps; one without a record starts from
            // 0.
            if (records.TryGetValue(entry.Id, out var record))
            {
                (previous, record.Level) = (record.Level, level);
            }
            else
            {
                previous = 0;
                records[entry.Id] = new CompetitorRank(entry.Rank, level);
            }

            // Must run before SetCurrentRank, which moves the horse on from wherever it stands.
            View.SetDirectRank(BeatXLevelsManager.RewardLevel, previous, 0, isMe, entry.Id);
            runs.Add(View.SetCurrentRank(BeatXLevelsManager.RewardLevel, level, previous, isMe, entry.Id, cancellationToken));
        }

        // Stored before the gallops are awaited, so closing the popup midway does not keep the
        // records from reaching the manager.
        beatXLevelManager.CompetitorRanks = records;
        await Task.WhenAll(runs);
    }

    private void OnCloseClicked() => PopupManager.Close(this).Forget();

    private void OnConfirmClicked() => PopupManager.Close(this).Forget();

    private void OnInfoClicked()
    {
        PopupManager.Queue(
            new BeatXLevelWelcomePopupData(isForInfo: true), position: QueuePosition.MoveToFrontOnInsertOnly, screenAnchor: ScreenAnchor.MainMenuHome);
        PopupManager.Close(this).Forget();
    }

    /// <summary>
    /// Only publishes the message; this handler neither closes the popup nor starts a level.
    /// </summary>
    private void OnPlayClicked() => Broker.Publish(new PlayButtonFromBeatX());

    private void OnClaimClicked() => Claim().Forget();

    /// <summary>
    /// Hands the work to the base's Claim and supplies what is special to this race. An empty list
    /// of commit ids is passed on as null, just like a missing one.
    /// </summary>
    private Task Claim() => Claim(
        beatXLevelManager,
        beatXLevelManager.ClaimRewards,
        View.ConfirmButton,
        View.ClaimButton,
        maintenanceManager.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection"),
        result => CloseAndOpenRewards(
            beatXLevelManager,
            RewardQueueLock,
            result.CommitIds is { Count: > 0 } tokens ? tokens : null,
            gains => new RewardClaimPopupData(
                Localizer.Localize("popup.rewardClaimBeatX.title"),
                Localizer.Localize("popup.rewardClaimBeatX.chestButton"),
                Localizer.Localize("popup.rewardClaimBeatX.button"),
                gains)));

    private void OnTooltipButtonClicked(int rankId, Node tooltipCenter) => CreateToolTip(rankId, tooltipCenter).Forget();

    private async Task CreateToolTip(int rankId, Node tooltipCenter)
    {
        var reward = beatXLevelManager.GetRewardForRank(rankId);
        // No tooltip appears when the place has no reward, when its reward yields no chest
        // contents, or when the popup has gone.
        if (chestManager.FetchChestRewardsFromSingleChestOrNull(reward?.Rewards) is not { } contents || IsGone(DisposeToken))
        {
            return;
        }

        var at = tooltipCenter.WorldPosition + View.TooltipOffset;
        _tooltip = tooltipManager.CreateTooltip(View.TooltipParent, at, View.Canvas, autoRelease: true);
        _tooltip.SetRewards(contents);
        await Task.CompletedTask;
    }
}
