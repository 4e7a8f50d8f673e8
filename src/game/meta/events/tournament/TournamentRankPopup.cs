using System.Globalization;
using Core.Services.Events;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Localization;

namespace Kelbrine.Meta.Events;

/// <summary>The tournament's board: the standings while it runs, and the final place and its reward once it has ended.</summary>
public sealed class TournamentRankPopupData(bool forClaim) : PopupData("TournamentRankPopup", showDarkinator: false)
{
    public bool IsForClaim { get; } = forClaim;
}

/// <summary>One place on the board: its medal or number, the player, the points and the reward of the place.</summary>
public sealed class TournamentPopupLine : Row
{
    public const float Height = 112;

    private readonly Sprite _medal = Sprite.Icon(null, 88);
    private readonly KBRText _place = Texts.Outlined(width: 88, height: 64, size: 36);
    private readonly KBRText _name = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 36 }, width: 300, height: 52);
    private readonly KBRText _points = Texts.Styled(TextStyles.Caption.AlignedLeft(), width: 300, height: 40);
    private readonly ResourceItemView _reward = new(80);

    public TournamentPopupLine(LeaderboardEntry entry, RankReward? reward, bool isOwn)
        : base(12)
    {
        Id = entry.Id;
        Padding = new Insets(16, 4, 16, 8);
        Alignment = Anchor.Left;
        this.Sized(ScrollList.RowWidth, Height);
        Add(new Sprite(isOwn ? "events/card-own" : "ui/card") { IgnoresLayout = true }.Stretched());
        Add(new Node("Place").Sized(88, 88).With(_medal, _place));
        Add(new Column(0) { Alignment = Anchor.Left }.With(_name, _points));
        Add(new Spring());
        Add(_reward);
        _medal.Key = entry.Rank is >= 1 and <= 3 ? $"events/rank-{entry.Rank}" : null;
        _place.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
        _name.SetPlayerText(entry.Nick is { Length: > 0 } nick ? nick : Localizer.Localize("tournament.player.unnamed"));
        _points.SetWithLocalization("tournament.points", SingleScoreAndDateMergedScore.ExtractRawScore(entry.Score).ToFormattedString());
        _reward.Visible = reward is { Rewards.Count: > 0 };
        if (reward is { Rewards: [var first, ..] })
        {
            _reward.SetData(first, isPrefixActive: false);
        }
    }

    public string Id { get; }
}

/// <summary>The board in its list, the time left, and in the claim layout the final place with its reward.</summary>
public sealed class TournamentRankPopupView : PopupView
{
    private const float ListHeight = 680;

    private readonly PopupFrame _frame;

    public TournamentRankPopupView()
    {
        _frame = new PopupFrame("tournament.rank.title", CloseButton, PopupTheme.Normal);
        List = new ScrollList(ListHeight);
        ClaimRoot = Panels.Inset().With(new Row(24) { TopRankText, TopRewardRewardView, NoReward });
        NoReward.SetWithLocalization("tournament.claim.noReward");
    }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    public TextButton ClaimButton { get; } = Buttons.Primary("tournament.claim.popup.button").Named("ClaimButton");

    public TextButton ConfirmButton { get; } = Buttons.Secondary("continue").Named("ConfirmButton");

    public TimerPill CountDown { get; } = new();

    public ScrollList List { get; }

    public KBRText LoadingIcon { get; } = Texts.Caption("tournament.rank.loading", height: 64);

    public Node ClaimRoot { get; }

    public KBRText TopRankText { get; } = Texts.Title(width: 200);

    public ResourceItemView TopRewardRewardView { get; } = new(120);

    public KBRText NoReward { get; } = Texts.Body(width: 320);

    public IReadOnlyList<TournamentPopupLine> Lines => [.. List.Rows.Children.OfType<TournamentPopupLine>()];

    public void SetTimer(float seconds)
    {
        CountDown.Display.SetCountDown(seconds);
        CountDown.Display.SetDisplayActive(true);
    }

    public void ShowContent(bool showContent)
    {
        LoadingIcon.Active = !showContent;
        List.Active = showContent;
    }

    /// <summary>The final place, and the reward of it or the note that it has none.</summary>
    public void SetupClaim(bool canClaim, int myRank, RankReward? reward)
    {
        InfoButton.Active = false;
        ClaimRoot.Active = true;
        TopRankText.Text = myRank > 0 ? $"#{myRank.ToString(CultureInfo.InvariantCulture)}" : "-";
        TopRewardRewardView.Active = canClaim && reward is { Rewards.Count: > 0 };
        if (reward is { Rewards: [var first, ..] } && canClaim)
        {
            TopRewardRewardView.SetData(first, isPrefixActive: false);
        }

        NoReward.Active = !TopRewardRewardView.Active;
        ClaimButton.Active = canClaim;
        ConfirmButton.Active = !canClaim;
    }

    public void Fill(IEnumerable<TournamentPopupLine> lines)
    {
        foreach (var old in List.Rows.Children.ToList())
        {
            old.DestroyNow();
        }

        foreach (var line in lines)
        {
            List.Rows.Add(line);
        }
    }

    protected override Node Build()
    {
        ClaimRoot.Active = false;
        ClaimButton.Active = ConfirmButton.Active = false;
        _frame.Decorate(InfoButton.Anchored(Anchor.TopLeft, 24, -24));
        return _frame.With(
            Pictures.Hero("events/tournament-icon", 176),
            CountDown,
            LoadingIcon,
            List,
            ClaimRoot,
            ClaimButton,
            ConfirmButton);
    }
}

/// <summary>
/// Reads the board online, or from the cache when that fails, and lists it with the reward of each place. In the claim
/// layout it claims the reward of the final place; a place without one is claimed on the player's behalf.
/// </summary>
public sealed class TournamentRankPopup(
    TournamentsManager tournaments, MaintenanceManager maintenance, TextTweenManager textTweens, PlatformManager platform)
    : Popup<TournamentRankPopupView, TournamentRankPopupData>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TournamentRankPopup");

    private bool _autoClaimed;
    private bool _isClaiming;
    private RankReward? _myReward;
    private int _myRank;
    private List<LeaderboardEntry>? _oldRanks;

    public override async Task Initialize(TournamentRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ConfirmButton.Clicked += OnCloseClicked;
        view.InfoButton.Clicked += OnInfoClicked;
        view.ClaimButton.Clicked += () => OnClaimClicked().Forget();
        view.SetTimer(tournaments.SecondsLeft());
        (Data.IsForClaim ? LoadClaimAsync(cancellationToken) : LoadLeaderboardAsync(cancellationToken)).Forget();
    }

    protected override void OnTapOutside() => OnCloseClicked();

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        await tournaments.GetLatestRank();
        AnalyticsManager.SendAction(
            Data.IsForClaim ? EventIdConstants.OpenTournamentClaimPopup : EventIdConstants.OpenTournamentRankPopup,
            tournaments.GetEventAttributes());
    }

    private bool IsGone(CancellationToken token) => token.IsCancellationRequested || IsDisposed || View.IsDestroyed;

    private async Task LoadLeaderboardAsync(CancellationToken token)
    {
        if (IsGone(token))
        {
            return;
        }

        View.ShowContent(false);
        await RefreshWithFallback(token, onlineCacheSeconds: 5);
        if (!IsGone(token))
        {
            View.ShowContent(true);
        }
    }

    private async Task LoadClaimAsync(CancellationToken token)
    {
        View.ShowContent(false);
        await RefreshWithFallback(token, onlineCacheSeconds: 3);
        if (IsGone(token))
        {
            return;
        }

        var canClaim = await tournaments.CheckHasReward();
        if (IsGone(token))
        {
            return;
        }

        if (!canClaim)
        {
            try
            {
                var result = await tournaments.ClaimRewards();
                if (IsGone(token))
                {
                    return;
                }

                if (result.ClaimedSuccessfully)
                {
                    _autoClaimed = true;
                    QueueWelcomeIfDue();
                }
            }
            catch (Exception error)
            {
                Logger.Debug($"Auto claim failed.{error.Message}");
            }
        }

        View.SetupClaim(canClaim, _myRank, _myReward);
        tournaments.MarkAsClaimShowedInThisSession();
        View.ShowContent(true);
    }

    private async Task RefreshWithFallback(CancellationToken token, int onlineCacheSeconds)
    {
        try
        {
            await RefreshList(FetchMode.Online, token, onlineCacheSeconds);
        }
        catch (Exception error) when (!token.IsCancellationRequested)
        {
            Logger.Debug($"Failed to fetch online ranks due to {error.Message}");
            if (!IsGone(token))
            {
                await RefreshList(FetchMode.Offline, token, 10);
            }
        }
    }

    private async Task RefreshList(FetchMode mode, CancellationToken token, int onlineCacheSeconds)
    {
        var ranks = await tournaments.FetchLeaderboard(mode, onlineCacheSeconds, allowRankPublish: true, token);
        if (IsGone(token) || !CompareRanks(ranks))
        {
            return;
        }

        _oldRanks = ranks;
        var accountId = platform.AccountId;
        View.Fill(ranks.Select(entry =>
        {
            var reward = tournaments.GetRewardForRank(entry.Rank);
            var isOwn = entry.Id == accountId;
            if (isOwn)
            {
                (_myRank, _myReward) = (entry.Rank, reward);
            }

            return new TournamentPopupLine(entry, reward, isOwn);
        }));
    }

    private bool CompareRanks(List<LeaderboardEntry> ranks) =>
        _oldRanks is null || ranks.Count != _oldRanks.Count
        || ranks.Where((entry, index) => entry.Id != _oldRanks[index].Id || entry.Score != _oldRanks[index].Score).Any();

    private void OnCloseClicked() => Close();

    private void OnInfoClicked() =>
        PopupManager.Open(new TournamentWelcomePopupData(), PopupShowActions.CloseAll, DisposeToken).Forget();

    // One claim at a time: a second press while the first runs is ignored, so the reward is paid once.
    private async Task OnClaimClicked()
    {
        if (_isClaiming || _autoClaimed)
        {
            return;
        }

        _isClaiming = true;
        try
        {
            if (!tournaments.ShouldShowClaimPopup(ignoreIfAlreadyShowed: true))
            {
                await ShowText("event.not.finished.yet");
                return;
            }

            if (!tournaments.IsConnected())
            {
                await ShowText(maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection"));
                return;
            }

            var result = await tournaments.ClaimRewards();
            if (!result.ClaimedSuccessfully)
            {
                await ShowText(result.FailedDueToNetwork
                    ? maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.join.failed.connection")
                    : "temp.comm.error");
                Logger.Warn("Claim failed! Check logs why");
                Close();
                return;
            }

            await tournaments.GetLatestRank();
            if (result.CommitIds is { Count: > 0 } tokens)
            {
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
        finally
        {
            _isClaiming = false;
        }
    }

    private void QueueWelcomeIfDue()
    {
        if (tournaments.ShouldShowWinLevelToJoinPopup(forced: false))
        {
            PopupManager.Queue(
                new TournamentWelcomePopupData(),
                condition: () => tournaments.ShouldShowWinLevelToJoinPopup(forced: false),
                screenAnchor: ScreenAnchor.MainMenuHome);
        }
    }

    // The button's place is taken now: the popup may close before the text is shown.
    private Task ShowText(string key)
    {
        var anchor = View.ClaimButton.IsAlive() ? View.ClaimButton : null;
        return textTweens.ShowText(Localizer.Localize(key), anchor, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380);
    }
}
