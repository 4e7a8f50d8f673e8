/*
 * Shows the tournament's board in one of two layouts, chosen by IsForClaim. Initialize prepares
 * the row pool, subscribes to the view's events and starts one of two loads without awaiting it.
 * Both loads hide the content, refresh the standings and then reveal them; the claim load also
 * settles whether there is a reward. A tap on the claim button ends in OnClaimed or OnRefused, and
 * both close the popup. Because it can be closed during any wait, the loading code checks IsGone
 * before it touches the view again.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>The tournament's board: the standings while it runs, and the final place and its reward once it has ended.</summary>
public sealed class TournamentRankPopupData(bool forClaim) : PopupData("TournamentRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; } = forClaim;
}

/// <summary>The board in its window, the time left, and in the claim layout the final place with its reward.</summary>
public sealed class TournamentRankPopupView() : RankPopupView<TournamentPopupLine, TournamentPopupLineRoot>("tournament.rank.title", "events/tournament-icon")
{
    /// <summary>The screen height at which the header keeps its full size.</summary>
    private const float ReferenceHeight = 1792;

    public TextButton ClaimButton { get; } = Buttons.Primary("tournament.claim.popup.button").Named("ClaimButton");

    public TextButton ConfirmButton { get; } = Buttons.Secondary("continue").Named("ConfirmButton");

    public KBRText ClaimText => ClaimButton.Label;

    public Node TopArtArea => Header;

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public event Action? InfoButtonClicked;

    public event Action? ClaimButtonClicked;

    public void ShowContent(bool showContent)
    {
        LoadingIcon.Active = !showContent;
        ContentSlider.Active = showContent;
    }

    /// <summary>The final place; the claim button claims a reward, or only goes on when there is none.</summary>
    public void SetupClaim(bool canClaim, int myRank, RankReward? rankReward)
    {
        // The claim layout leaves the claim button as the one way forward, so the info button, its
        // backing and the confirm button go.
        InfoButton.Active = InfoButtonBack.Active = false;
        ConfirmButton.Active = false;
        ClaimButton.Active = true;
        ClaimText.SetWithLocalization(canClaim ? "tournament.claim.popup.button" : "continue");
        // Without a claim the reward is withheld even if the caller passed one, so the place is
        // shown without a prize.
        ShowFinishedPlace(myRank, canClaim ? rankReward : null);
        ClaimRoot.Active = canClaim;
    }

    /// <summary>
    /// Dropping the subscribers releases the popup that they belong to, and a late click then
    /// invokes nothing.
    /// </summary>
    public override void Dispose()
    {
        (CloseButtonClicked, ConfirmButtonClicked, InfoButtonClicked, ClaimButtonClicked) = (null, null, null, null);
        base.Dispose();
    }

    protected override TournamentPopupLineRoot CreateSpecialRoot() => new TournamentSpecialLineRoot();

    protected override Node Build()
    {
        // The claim parts start hidden, so the standings layout needs no setup of its own;
        // SetupClaim brings up what a claim needs.
        ClaimRoot.Active = EventFinishedRoot.Active = false;
        ClaimButton.Active = false;
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        InfoButton.Clicked += () => InfoButtonClicked?.Invoke();
        ClaimButton.Clicked += () => ClaimButtonClicked?.Invoke();
        var height = UIContainer.Of(this).Size.Y;
        // Shrinks the header on low screens and never enlarges it: a height of 1344 gives 1344 /
        // 1792 = 0.75, while 1792 or more keeps the scale. A height of zero is skipped, as it
        // would scale the header away.
        if (height > 0 && height / ReferenceHeight < 1)
        {
            TopArtArea.Scale = new Vector2(height / ReferenceHeight);
        }

        NoReward.SetWithLocalization("tournament.claim.noReward");
        Frame.Decorate(InfoButtonBack.Anchored(Anchor.TopLeft, 16, -16)).Add(InfoButton.Anchored(Anchor.Center));
        return Frame.With(Header, CountDownDisplay, EventFinishedRoot, LoadingIcon, ContentSlider, ClaimButton, ConfirmButton);
    }
}

/// <summary>
/// Reads the board online, or from the cache when that fails, and lists it with the reward of each place. In the claim
/// layout it claims the reward of the final place; a place without one is claimed on the player's behalf.
/// </summary>
public sealed class TournamentRankPopup(
    TournamentsManager tournaments, MaintenanceManager maintenance, RankPopupServices services)
    : RankPopup<TournamentRankPopupView, TournamentRankPopupData, TournamentPopupLine, TournamentPopupLineRoot>(tournaments, services)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TournamentRankPopup");

    /// <summary>
    /// Stays null when Initialize returns early, which is why Dispose tests for it.
    /// </summary>
    private IDisposable? _messageSubscriptions;

    protected override IKelbrineLogger Log => Logger;

    /// <summary>
    /// Must be the same key as in TournamentPopupLine, whose lines borrow their roots from this
    /// pool.
    /// </summary>
    protected override PoolKey RootPool => PoolKey.TournamentItemRoot;

    protected override string RootAsset => EventRankAssets.TournamentLeaderboardItemRoot;

    public override async Task Initialize(TournamentRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        // The pool has to be ready before loading starts, because the listed lines take their
        // roots from it.
        await EnsureRootPool(cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnCloseClicked;
        view.InfoButtonClicked += OnInfoClicked;
        view.ClaimButtonClicked += OnClaimClicked;
        // Set before the load starts, so the time left is visible while the standings are still
        // being fetched.
        view.SetTimer(tournaments.SecondsLeft());
        (Data.IsForClaim ? LoadClaimAsync(cancellationToken) : LoadLeaderboardAsync(cancellationToken)).Forget();
        // Rows publish a tooltip request instead of holding a reference to this popup; the
        // subscription lasts until Dispose.
        _messageSubscriptions = Broker.Subscribe<TournamentShowTooltip>(message => CreateToolTip(message.WorldPosition, message.Rewards));
    }

    public override void Dispose()
    {
        _messageSubscriptions?.Dispose();
        base.Dispose();
    }

    protected override RankReward? GetRewardForRank(int rank) => tournaments.GetRewardForRank(rank);

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // Awaited before the event is sent, so the attributes are read after the rank has been
        // fetched.
        await tournaments.GetLatestRank();
        AnalyticsManager.SendAction(
            Data.IsForClaim ? EventIdConstants.OpenTournamentClaimPopup : EventIdConstants.OpenTournamentRankPopup,
            tournaments.GetEventAttributes());
    }

    private async Task LoadLeaderboardAsync(CancellationToken token)
    {
        if (IsGone(token))
        {
            return;
        }

        View.ShowContent(false);
        await RefreshWithFallback(token, onlineCacheSeconds: 5, checkBeforeCompare: true);
        if (!IsGone(token))
        {
            View.ShowContent(true);
        }
    }

    private async Task LoadClaimAsync(CancellationToken token)
    {
        if (IsGone(token))
        {
            return;
        }

        // The content stays hidden until the layout is settled, so the player doesn't see the
        // plain board turn into the claim.
        View.ShowContent(false);
        await RefreshWithFallback(token, onlineCacheSeconds: 3, checkBeforeCompare: true);
        if (IsGone(token))
        {
            return;
        }

        var canClaim = await tournaments.CheckHasReward();
        if (IsGone(token))
        {
            return;
        }

        // With a reward the first test fails, AutoClaim is skipped and the claim waits for the
        // button. Without one, AutoClaim runs at once; if it returns false the method stops here,
        // with neither the claim layout set up nor the session mark made.
        if (!canClaim && !await AutoClaim(async () => (await tournaments.ClaimRewards()).ClaimedSuccessfully, token, QueueWelcomeIfDue))
        {
            return;
        }

        View.SetupClaim(canClaim, MyRank, MyReward);
        // Marked only after the layout is set up, so a load that ended early doesn't count as a
        // claim shown.
        tournaments.MarkAsClaimShowedInThisSession();
        if (!IsGone(token))
        {
            View.ShowContent(true);
        }
    }

    private void OnCloseClicked() => Close();

    private void OnInfoClicked() =>
        PopupManager.Open(new TournamentWelcomePopupData(), PopupShowActions.CloseAll, DisposeToken).Forget();

    /// <summary>
    /// The button comes here in both claim layouts, also when it reads "continue" because there is
    /// no reward.
    /// </summary>
    private void OnClaimClicked() => Claim().Forget();

    /// <summary>
    /// Hands the attempt to the inherited Claim, which gets the text for a missing connection and
    /// one callback for each outcome. That text is looked up at each tap, so it follows the current
    /// maintenance status.
    /// </summary>
    private Task Claim()
    {
        var offline = maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection");
        return Claim(tournaments, tournaments.ClaimRewards, View.ClaimButton, View.ClaimButton, offline, OnClaimed, OnRefused);

        async Task OnRefused(TournamentClaimResult result)
        {
            // The note starts while the claim button it is placed at still exists, and is awaited
            // only after Close, so the popup doesn't stay open for it. The maintenance text is
            // looked up anew, as the status may have changed during the attempt.
            var note = ShowText(
                RefusalKey(result, maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection")), View.ClaimButton);
            Logger.Warn("Claim failed! Check logs why");
            Close();
            await note;
        }

        async Task OnClaimed(TournamentClaimResult result)
        {
            await tournaments.GetLatestRank();
            // A null or empty list means that nothing was granted, so no reward popup is queued
            // and the method goes on to the welcome.
            if (result.CommitIds is { Count: > 0 } tokens)
            {
                // The reward goes to the front of the queue and the welcome below to its end, so
                // the player collects this prize before being invited to the next tournament.
                PopupManager.Queue(
                    new RewardClaimPopupData(
                        Localizer.Localize("popup.rewardClaimTournament.title"),
                        Localizer.Localize("popup.rewardClaimTournament.chestButton"),
                        Localizer.Localize("popup.rewardClaimTournament.button"),
                        tokens),
                    position: QueuePosition.MoveToFrontOnInsertOnly,
                    screenAnchor: ScreenAnchor.MainMenuHome);
            }

            QueueWelcomeIfDue();
            Close();
        }
    }

    /// <summary>
    /// Used after a tapped claim and also handed to AutoClaim, so the next welcome can follow
    /// either way of claiming.
    /// </summary>
    private void QueueWelcomeIfDue()
    {
        if (tournaments.ShouldShowWinLevelToJoinPopup(forced: false))
        {
            // The same test is passed along as the condition, because the welcome waits at the end
            // of the queue and may no longer be due when its turn comes.
            PopupManager.Queue(
                new TournamentWelcomePopupData(),
                condition: () => tournaments.ShouldShowWinLevelToJoinPopup(forced: false),
                position: QueuePosition.AddLastOnInsert,
                screenAnchor: ScreenAnchor.MainMenuHome);
        }
    }
}
