using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Teams;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>The league's board; with the claim enabled also the final place, its reward and the claim button.</summary>
public sealed class ChampionsLeagueRankPopupData(bool shouldShowClaimButton) : PopupData("ChampionsLeagueRankPopup", showDarkinator: false)
{
    public bool IsClaimEnabled { get; } = shouldShowClaimButton;
}

/// <summary>One place of the league's board: its medal or number, the player, the trophies and the reward of the place.</summary>
public sealed class ChampionsLeaguePopupLine : Row
{
    public const float Height = 112;

    private readonly Sprite _medal = Sprite.Icon(null, 88);
    private readonly KBRText _place = Texts.Outlined(width: 88, height: 64, size: 36);
    private readonly KBRText _name = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 36 }, width: 300, height: 52);
    private readonly KBRText _trophies = Texts.Styled(TextStyles.Caption.AlignedLeft(), width: 300, height: 40);
    private readonly ResourceItemView _reward = new(80);

    public ChampionsLeaguePopupLine(LeaderboardPlayerData row, RankReward? reward)
        : base(12)
    {
        Id = row.UserId ?? "";
        IsMe = row.IsMe;
        Padding = new Insets(16, 4, 16, 8);
        Alignment = Anchor.Left;
        this.Sized(ScrollList.RowWidth, Height);
        // The whole card opens the row's menu, from which the player's profile can be seen.
        var card = new Sprite(row.IsMe ? "events/card-own" : "ui/card", ScrollList.RowWidth, Height);
        var button = Add(Buttons.Around(card).Named("RowButton"));
        (button.IgnoresLayout, button.PressedScale) = (true, 1);
        button.Stretched();
        Add(new Node("Place").Sized(88, 88).With(_medal, _place));
        Add(new Column(0) { Alignment = Anchor.Left }.With(_name, _trophies));
        Add(new Spring());
        Add(_reward);
        _medal.Key = row.Rank is >= 1 and <= 3 ? $"events/rank-{row.Rank}" : null;
        _place.Text = row.Rank.ToString(CultureInfo.InvariantCulture);
        _name.SetPlayerText(row.Username is { Length: > 0 } name ? name : Localizer.Localize("tournament.player.unnamed"));
        _trophies.SetWithLocalization("champions.rank.trophies", row.Score.ToString(CultureInfo.InvariantCulture));
        SetReward(reward);
        var menu = Add(new Sprite("ui/pill-dark", 360, 96) { Name = "ContextMenu", ReceivesInput = true, IgnoresLayout = true }
            .Pinned(Anchor.Right, -10, 0));
        var viewProfile = menu.Add(Buttons.Small("leaderboard.page.view.profile.tooltip", KitColor.Blue, 320).Named("ViewProfileButton")
            .Anchored(Anchor.Center));
        Context = Add(new LeaderboardContext(button, menu) { IgnoresLayout = true });
        Context.AddHandler(new PlayerProfileContext());
        viewProfile.Clicked += Context.ContextMenuButtonPressed;
        Context.SetData(row, ContextSource.ChampionsLeague);
    }

    /// <summary>The row's menu, which shows the player's profile.</summary>
    public LeaderboardContext Context { get; }

    public string Id { get; }

    public bool IsMe { get; }

    private void SetReward(RankReward? reward)
    {
        _reward.Visible = reward is { Rewards: [not null, ..] };
        if (reward is { Rewards: [{ } first, ..] })
        {
            _reward.SetData(first, isPrefixActive: false);
        }
    }
}

/// <summary>The arena's board in its list, the time left, and with the claim enabled the final place and its reward.</summary>
public sealed class ChampionsLeagueRankPopupView : PopupView
{
    // The list's rim, inside which the pinned copy of the player's line waits.
    private const float Rim = 6;

    // Five whole lines with their gaps, or four over the pinned copy waiting at the foot, with no part of a line beside it.
    private static readonly float ListHeight = ScrollList.HeightFor(5, ChampionsLeaguePopupLine.Height);

    private readonly PopupFrame _frame;
    private ChampionsLeaguePopupLine? _me;
    private PinnedRowClip? _clip;

    public ChampionsLeagueRankPopupView()
    {
        _frame = new PopupFrame("champions.rank.title", CloseButton, PopupTheme.Champions);
        List = new ScrollList(ListHeight);
        ContentRoot = new Node("ContentRoot").Sized(PopupFrame.ContentWidth, ListHeight).With(List);
        var inset = Rim + ChampionsLeaguePopupLine.Height / 2;
        TopLimit = ContentRoot.Add(new Node("TopLimit").Anchored(Anchor.Top, 0, -inset));
        BottomLimit = ContentRoot.Add(new Node("BottomLimit").Anchored(Anchor.Bottom, 0, inset));
        TopRewardsRoot = Panels.Inset().With(new Row(24) { TopRewardsMedal, TopRewardsRanksText, TopRewardRewardView, TopRewardsNoRewards });
        TopRewardsNoRewards.SetWithLocalization("champions.claim.noReward");
    }

    public KBRButton CloseButton { get; } = Buttons.Close();

    public TextButton ClaimButton { get; } = Buttons.Primary("champions.claim.popup.button").Named("ClaimButton");

    public KBRText ClaimText => ClaimButton.Label;

    public Node ClaimRoot => ClaimButton;

    public TimerPill CountDown { get; } = new();

    public ScrollList List { get; }

    /// <summary>The list, and over it the pinned copy of the player's line.</summary>
    public Node ContentRoot { get; }

    public Node TopLimit { get; }

    public Node BottomLimit { get; }

    /// <summary>The copy of the player's line that stays in sight while the list scrolls; none before the first fill.</summary>
    public ChampionsLeaguePopupLine? Me => _me;

    public KBRText LoadingSpinner { get; } = Texts.Caption("tournament.rank.loading", height: 64);

    public Node TopRewardsRoot { get; }

    public Sprite TopRewardsMedal { get; } = Sprite.Icon("events/league-rank", 96);

    public KBRText TopRewardsRanksText { get; } = Texts.Title(width: 160);

    public ResourceItemView TopRewardRewardView { get; } = new(120);

    public KBRText TopRewardsNoRewards { get; } = Texts.Body(width: 320);

    public IReadOnlyList<ChampionsLeaguePopupLine> Lines => [.. List.Rows.Children.OfType<ChampionsLeaguePopupLine>()];

    public void SetTimer(float secondsLeftInChampionsLeague)
    {
        CountDown.Display.SetCountDown(secondsLeftInChampionsLeague);
        CountDown.Display.SetDisplayActive(true);
    }

    public void ShowLoading(bool isLoadingActive)
    {
        LoadingSpinner.Active = isLoadingActive;
        ContentRoot.Active = !isLoadingActive;
    }

    public void ClearLeaderboard()
    {
        _me?.Get<ScrollItemPopupFollower>()?.StopFollowing();
        foreach (var old in List.Rows.Children.ToList())
        {
            old.DestroyNow();
        }
    }

    /// <summary>A line of the list. The player's own keeps its place empty: the pinned copy shows it.</summary>
    public ChampionsLeaguePopupLine AddItem(LeaderboardPlayerData row, RankReward? reward)
    {
        var line = List.Rows.Add(new ChampionsLeaguePopupLine(row, reward));
        line.Visible = !row.IsMe;
        return line;
    }

    /// <summary>The pinned copy of the player's line, made anew for the new figures and set to follow its line.</summary>
    public void AddFollowerItem(LeaderboardPlayerData row, RankReward? reward, ChampionsLeaguePopupLine toFollow)
    {
        var isFirst = _me is null;
        _me?.DestroyNow();
        _me = ContentRoot.Add(new ChampionsLeaguePopupLine(row, reward).Named("MyLine"));
        var follower = _me.AddComponent<ScrollItemPopupFollower>();
        follower.FollowTarget(toFollow, TopLimit, BottomLimit, null, null, ifTargetNullOrPassiveGoToClosestLimit: false);
        _clip?.Update(PinnedEdge.None);
        follower.Clip = _clip = new PinnedRowClip(List.ScrollView, _me);
        if (isFirst)
        {
            follower.StartFollowing();
        }
    }

    /// <summary>The claim area: the final place with its medal, its reward or the note that it has none.</summary>
    public void Prepare(bool show, bool canClaim, int rank, RankReward? rankReward)
    {
        CloseButton.Active = !canClaim;
        ClaimRoot.Active = TopRewardsRoot.Active = show;
        if (!show)
        {
            return;
        }

        TopRewardsMedal.Key = rank is >= 1 and <= 3 ? $"events/rank-{rank}" : "events/league-rank";
        TopRewardsRanksText.Text = rank > 0 ? $"#{rank.ToString(CultureInfo.InvariantCulture)}" : "-";
        TopRewardsNoRewards.Active = rankReward is null;
        TopRewardRewardView.Active = rankReward is { Rewards.Count: > 0 };
        if (rankReward is { Rewards: [var first, ..] })
        {
            TopRewardRewardView.SetData(first, isPrefixActive: false);
        }

        ClaimText.SetWithLocalization(canClaim ? "champions.claim.popup.button" : "continue");
    }

    /// <summary>The pinned copy follows again, and the list goes back to its top.</summary>
    public Task CenterMe(CancellationToken token)
    {
        _me?.Get<ScrollItemPopupFollower>()?.StartFollowing();
        return List.ScrollView.MoveScrollToTopIfNot(token);
    }

    /// <summary>The arena behind the board, in place of the darkening of other popups.</summary>
    public Sprite Background { get; } = new Sprite("events/league-background") { Fit = SpriteFit.Cover }.Stretched();

    protected override Node Build()
    {
        TopRewardsRoot.Active = false;
        ClaimRoot.Active = false;
        return new Node("Container").Stretched().With(Background, Board());
    }

    private Node Board()
    {
        return _frame.With(
            new Sprite("events/header-champions-league", 500, 200),
            CountDown,
            LoadingSpinner,
            ContentRoot,
            TopRewardsRoot,
            ClaimButton);
    }
}

/// <summary>
/// Reads the league's board online, or from the cache when that fails, and lists it with the reward of each place. With
/// the claim enabled it claims the final place: one claim at a time, and only once. A reward opens the reward claim popup,
/// whose confirmation builds the home screen anew; a place without one rebuilds it at once.
/// </summary>
public sealed class ChampionsLeagueRankPopup(
    ChampionsLeagueManager league,
    MaintenanceManager maintenance,
    TextTweenManager textTweens,
    ILoadingManager loading,
    LeaderboardPlayerDataBuilderProvider dataBuilderProvider)
    : Popup<ChampionsLeagueRankPopupView, ChampionsLeagueRankPopupData>
{
    public const float ChampionsRewardConfirmPopupCloseDelay = 0.75f;
    public const string QueueLockKey = "OpeningCL";
    public const string SceneChangeLockKey = "DoingSceneChangeForCL";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ChampionsLeagueRankPopup");

    private int _rank;
    private long _score;
    private bool _isClaiming;
    private bool _claimed;

    public override async Task Initialize(ChampionsLeagueRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButton.Clicked += OnCloseClicked;
        view.ClaimButton.Clicked += () => OnClaimClicked().Forget();
        view.SetTimer(league.SecondsLeft());
        UpdateListAsync(DisposeToken).Forget();
    }

    protected override void OnTapOutside()
    {
        if (!Data.IsClaimEnabled)
        {
            OnCloseClicked();
        }
    }

    private bool IsGone(CancellationToken token) => token.IsCancellationRequested || IsDisposed || View.IsDestroyed;

    private async Task UpdateListAsync(CancellationToken token)
    {
        View.ShowLoading(true);
        try
        {
            await RefreshList(FetchMode.Online, 5, token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"Failed to fetch online ranks due to {error.Message}");
            await RefreshList(FetchMode.Offline, 5, token);
        }

        if (IsGone(token))
        {
            return;
        }

        View.ShowLoading(false);
        AnalyticsManager.SendAction(EventIdConstants.OpenChampionsRankPopup, new Dictionary<string, string>
        {
            ["clOrder"] = _rank.ToString(CultureInfo.InvariantCulture),
            ["clLeaderBoardOffline"] = league.GetSecondsSinceLastLeaderboardIsFetched() > 10 ? "1" : "0",
            ["clCurrentPoint"] = _score.ToString(CultureInfo.InvariantCulture),
            ["clGroupId"] = league.GetEventId() ?? "",
        });
    }

    private async Task RefreshList(FetchMode mode, int onlineCacheSeconds, CancellationToken token)
    {
        var list = await league.FetchLeaderboard(mode, onlineCacheSeconds, allowRankPublish: true, token);
        if (IsGone(token))
        {
            return;
        }

        if (list is null)
        {
            Logger.Warn("CL Rank was not updated!");
            return;
        }

        View.ClearLeaderboard();
        var builder = dataBuilderProvider.CreateBuilder();
        RankReward? myReward = null;
        foreach (var entry in list)
        {
            var row = builder.BasedOnEntry(entry).WithRawScore().Build();
            var reward = league.GetRewardForRank(row.Rank);
            var line = View.AddItem(row, reward);
            if (row.IsMe)
            {
                (_rank, _score, myReward) = (row.Rank, row.Score, reward);
                View.AddFollowerItem(row, reward, line);
            }
        }

        if (Data.IsClaimEnabled)
        {
            View.Prepare(show: true, league.CheckRankHasReward(_rank), _rank, myReward);
        }

        await Wait.NextFrame(token);
        await View.CenterMe(token);
    }

    private void OnCloseClicked() => Close();

    // One claim at a time, and none after one has gone through: the reward is paid once.
    private async Task OnClaimClicked()
    {
        if (_isClaiming || _claimed)
        {
            return;
        }

        _isClaiming = true;
        try
        {
            if (league.GetStatus() != EventStatus.Completed)
            {
                await ShowText(Localizer.Localize("event.not.finished.yet"));
                return;
            }

            var result = await league.ClaimRewards();
            if (!result.ClaimedSuccessfully)
            {
                await ShowText(Localizer.Localize(result.FailedDueToConnectivity
                    ? maintenance.GetLocKeyBasedOnMaintenanceStatus("champions.claim.failed.connection")
                    : "champions.claim.failed.generic"));
                Logger.Warn("Claim failed! Check logs why");
                return;
            }

            _claimed = true;
            if (result.CommitIds is not { } tokens)
            {
                await CloseAndRebuildHome();
                return;
            }

            using (PopupManager.HoldQueue(QueueLockKey))
            {
                await PopupManager.Close(this);
                await PopupManager.Open(
                    new RewardClaimPopupData(
                        Localizer.Localize("popup.rewardClaimChampions.title"),
                        Localizer.Localize("popup.rewardClaimChampions.chestButton"),
                        Localizer.Localize("popup.rewardClaimChampions.button"),
                        tokens,
                        onConfirm: OnRewardConfirmed,
                        isSpecialUI: true),
                    PopupShowActions.DoNothing);
            }
        }
        finally
        {
            _isClaiming = false;
        }
    }

    // Nothing is tapped or opened from the queue between this closing and the scene change, which takes its own lock.
    private async Task CloseAndRebuildHome()
    {
        Task change;
        using (KBRButton.IsInputLocked.Hold(SceneChangeLockKey))
        using (PopupManager.HoldQueue(QueueLockKey))
        {
            await PopupManager.Close(this);
            change = loading.LoadMainScene();
        }

        await change;
    }

    private void OnRewardConfirmed()
    {
        PopupManager.EmptyQueue(keepSurviveOnSceneChange: true);
        LockKeysAndChangeScene().Forget();
    }

    private async Task LockKeysAndChangeScene()
    {
        using (KBRButton.IsInputLocked.Hold(SceneChangeLockKey))
        {
            try
            {
                await Wait.Seconds(ChampionsRewardConfirmPopupCloseDelay);
            }
            finally
            {
                loading.LoadMainScene().Forget();
            }
        }
    }

    // The button's place is taken now: the popup may close before the text is shown.
    private Task ShowText(string text)
    {
        var anchor = View.ClaimButton.IsAlive() ? View.ClaimButton : null;
        return textTweens.ShowText(text, anchor, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380);
    }
}
