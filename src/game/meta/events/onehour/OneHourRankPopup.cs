/*
 * Shows the race's standings and, in a second layout chosen by the data's claim flag, the final
 * place with its reward. Initialize readies the row pool, connects the view's events to handlers
 * and then runs one of two loaders, each of which shows a loading state, refreshes the board and
 * reveals the content. The view only raises events and switches nodes; the popup makes the
 * decisions and asks the manager for ranks, rewards and claims. Since the popup can be closed
 * while a request runs, the code checks for that before it goes on to the view.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>The race's board: the standings while it runs, and the final place and its reward once it has ended.</summary>
/// <param name="alreadyShown">The opener's note that the board was shown since the game started.</param>
public sealed class OneHourRankPopupData(bool forClaim, bool alreadyShown) : PopupData("OneHourRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; } = forClaim;

    public bool AlreadyShown { get; } = alreadyShown;
}

/// <summary>The race's board in its window, the time left, the play button, and the claim layout.</summary>
public sealed class OneHourRankPopupView() : RankPopupView<OneHourPopupLine, OneHourPopupLineRoot>("oneHour.rank.title", "events/one-hour-icon")
{
    public TextButton ClaimButton { get; } = Buttons.Primary("tournament.claim.popup.button").Named("ClaimButton");

    public TextButton ConfirmButton { get; } = Buttons.Secondary("continue").Named("ConfirmButton");

    public TextButton PlayButton { get; } = Buttons.Primary("play").Named("OneHourPlayButton");

    public KBRText ClaimText => ClaimButton.Label;

    public KBRText ContiueText => ConfirmButton.Label;

    public KBRText PlayText => PlayButton.Label;

    /// <summary>Hidden in the claim layout when the place has nothing to claim.</summary>
    public List<Node> ItemsToHideUnderLevel15InClaim { get; } = [];

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public event Action? InfoButtonClicked;

    public event Action? ClaimButtonClicked;

    public event Action? PlayButtonClicked;

    /// <summary>
    /// Exactly one of the three buttons is active after each call: play while the race runs,
    /// otherwise claim or continue. The claim loader starts with (false, true, false), which shows
    /// continue beside the loading icon, so the player can leave early; (true, true, true) at the
    /// end swaps it for claim.
    /// </summary>
    public void ShowContent(bool showContent, bool isFinished, bool canClaimAnActualReward)
    {
        LoadingIcon.Active = !showContent;
        ContentSlider.Active = showContent;
        PlayButton.Active = !isFinished;
        ClaimButton.Active = isFinished && canClaimAnActualReward;
        ConfirmButton.Active = isFinished && !canClaimAnActualReward;
    }

    /// <summary>
    /// Switches off what the claim layout does not use and fills in the place. It activates neither
    /// button itself: the one that remains is turned on by ShowContent, which must therefore be
    /// given the same canClaimAnActualReward.
    /// </summary>
    public void SetupClaim(bool canClaimAnActualReward, int myRank, RankReward? rankReward)
    {
        InfoButton.Active = InfoButtonBack.Active = PlayButton.Active = false;
        (canClaimAnActualReward ? ConfirmButton : (Node)ClaimButton).Active = false;
        ShowFinishedPlace(myRank, rankReward);
        if (!canClaimAnActualReward)
        {
            ItemsToHideUnderLevel15InClaim.ForEach(item => item.Active = false);
        }
    }

    /// <summary>
    /// Clearing the events is what detaches the popup's handlers, as OneHourRankPopup.Dispose does
    /// not remove them one by one. A click that still arrives finds a null event and does nothing.
    /// </summary>
    public override void Dispose()
    {
        (CloseButtonClicked, ConfirmButtonClicked, InfoButtonClicked, ClaimButtonClicked, PlayButtonClicked) = (null, null, null, null, null);
        base.Dispose();
    }

    protected override OneHourPopupLineRoot CreateSpecialRoot() => new OneHourSpecialLineRoot();

    protected override Node Build()
    {
        EventFinishedRoot.Active = false;
        ClaimRoot.Active = true;
        // These lambdas read the event at the moment of the click, so handlers that the popup adds
        // after the view is built are still reached.
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        InfoButton.Clicked += () => InfoButtonClicked?.Invoke();
        ClaimButton.Clicked += () => ClaimButtonClicked?.Invoke();
        PlayButton.Clicked += () => PlayButtonClicked?.Invoke();
        NoReward.SetWithLocalization("oneHour.claim.noReward");
        // SetupClaim hides whatever is in this list when there is no reward, so another node that
        // should vanish with it only needs adding here.
        ItemsToHideUnderLevel15InClaim.Add(TopRewardRewardView);
        Frame.Decorate(InfoButtonBack.Anchored(Anchor.TopLeft, 16, -16)).Add(InfoButton.Anchored(Anchor.Center));
        return Frame.With(Header, CountDownDisplay, EventFinishedRoot, LoadingIcon, ContentSlider, ClaimButton, ConfirmButton, PlayButton);
    }
}

/// <summary>
/// Reads the race's board online, or from the cache when that fails, and lists it with the reward of each place. In
/// the claim layout it claims the final place's reward: one claim at a time, paid once. A place without a reward is
/// claimed on the player's behalf.
/// </summary>
public sealed class OneHourRankPopup(OneHourManager oneHourManager, RankPopupServices services)
    : RankPopup<OneHourRankPopupView, OneHourRankPopupData, OneHourPopupLine, OneHourPopupLineRoot>(oneHourManager, services)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("OneHourRankPopup");

    private readonly Action<PlayButtonFromOneHour> _playButtonFromOneHourPublisher = Broker.Publish;
    private IDisposable? _messageSubscriptions;
    private readonly OneHourInfoButtonGuard _infoButton = new();

    protected override IKelbrineLogger Log => Logger;

    protected override PoolKey RootPool => PoolKey.OneHourItemRoot;

    protected override string RootAsset => EventRankAssets.OneHourLeaderboardItemRoot;

    public override async Task Initialize(OneHourRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        _messageSubscriptions = Broker.Subscribe<OneHourShowTooltip>(OnShowTooltip);
        if (IsGone(cancellationToken))
        {
            return;
        }

        // The board's rows borrow their roots from this pool, so it has to be ready before either
        // loader lists them.
        await EnsureRootPool(cancellationToken);
        if (IsGone(cancellationToken))
        {
            return;
        }

        // Connected before loading starts, so that the player can close the popup while the board
        // is still being fetched. Continue shares the close handler because it has nothing to
        // claim: a place without a reward is claimed by LoadClaimAsync.
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnCloseClicked;
        view.InfoButtonClicked += OnInfoClicked;
        view.ClaimButtonClicked += OnClaimClicked;
        view.PlayButtonClicked += OnPlayClicked;
        view.SetTimer(oneHourManager.SecondsLeftForLeaderboard());
        await (Data.IsForClaim ? LoadClaimAsync(cancellationToken) : LoadLeaderboardAsync(cancellationToken));
    }

    public override void Dispose()
    {
        _messageSubscriptions?.Dispose();
        base.Dispose();
    }

    protected override RankReward? GetRewardForRank(int rank) => oneHourManager.GetRewardForRank(rank);

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // The opening is reported only after the rank request has finished, so the attributes are
        // read from the manager as that request left it. If the request throws, no opening is
        // reported.
        await oneHourManager.GetLatestRank();
        AnalyticsManager.SendAction(
            Data.IsForClaim ? EventIdConstants.OpenOneHourClaimPopup : EventIdConstants.OpenOneHourRankPopup,
            oneHourManager.GetEventAttributes());
    }

    private async Task LoadLeaderboardAsync(CancellationToken token)
    {
        View.ShowContent(false, false, false);
        await RefreshWithFallback(token, onlineCacheSeconds: 5, checkBeforeCompare: false);
        // The view may have been destroyed during the refresh, and its nodes must not be switched
        // after that.
        if (!View.IsDestroyed)
        {
            View.ShowContent(true, false, false);
        }
    }

    /// <summary>
    /// Runs in a fixed order: refresh the board, ask whether the place has a reward, claim an empty
    /// place at once, then lay out and reveal the result. An early return skips the remaining
    /// steps, so the session is not marked as having shown the claim.
    /// </summary>
    private async Task LoadClaimAsync(CancellationToken token)
    {
        View.ShowContent(false, true, false);
        await RefreshWithFallback(token, onlineCacheSeconds: 3, checkBeforeCompare: false);
        if (IsGone(token))
        {
            return;
        }

        var canClaim = await oneHourManager.CheckHasReward();
        if (IsGone(token))
        {
            return;
        }

        // With a reward, the condition stops at !canClaim and the claim waits for the button.
        // Without one, AutoClaim runs now, and a false result ends the load before the final
        // layout is set.
        if (!canClaim && !await AutoClaim(async () => (await oneHourManager.ClaimRewards()).ClaimedSuccessfully, token))
        {
            return;
        }

        View.SetupClaim(canClaim, MyRank, MyReward);
        oneHourManager.MarkAsClaimShowedInThisSession();
        // Comes last so that the loading icon stays until the place and its reward have been
        // filled in.
        View.ShowContent(true, true, canClaim);
    }

    private void SendCloseEvent() =>
        AnalyticsManager.SendAction(EventIdConstants.CloseOneHourRankPopup, oneHourManager.GetEventAttributes());

    /// <summary>
    /// Shared by the close button, the continue button and a tap outside, so that each of them
    /// reports the close.
    /// </summary>
    private void OnCloseClicked()
    {
        SendCloseEvent();
        Close();
    }

    private void OnInfoClicked() => _infoButton.Open(PopupManager);

    /// <summary>
    /// Only publishes the request to play; this handler does not close the popup itself.
    /// </summary>
    private void OnPlayClicked() => _playButtonFromOneHourPublisher(new PlayButtonFromOneHour());

    private void OnShowTooltip(OneHourShowTooltip message) => CreateToolTip(message.WorldPosition, message.Rewards);

    private void OnClaimClicked() => Claim().Forget();

    /// <summary>
    /// Passes the race's claim call, buttons and texts to the base class's claim flow. The pending
    /// gains in CommitIds travel on to the reward popup as its tokens, so the two popups stay tied
    /// to the same grant. SendCloseEvent is handed over because this path does not go through
    /// OnCloseClicked.
    /// </summary>
    private Task Claim() => Claim(
        oneHourManager,
        oneHourManager.ClaimRewards,
        View.ConfirmButton,
        View.ClaimButton,
        "champions.join.failed.connection",
        result => CloseAndOpenRewards(
            oneHourManager,
            OneHourManager.RewardPopupLock,
            result.CommitIds,
            tokens => new RewardClaimPopupData(
                Localizer.Localize("popup.rewardClaimOneHour.title"),
                Localizer.Localize("popup.rewardClaimOneHour.chestButton"),
                Localizer.Localize("popup.rewardClaimOneHour.button"),
                tokens),
            SendCloseEvent),
        beforeClose: SendCloseEvent);
}
