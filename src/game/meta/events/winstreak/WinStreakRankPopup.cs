/*
 * Draws the race and, in claim mode, ends it. The popup reads the race's status once in
 * Initialize; OnAppear then resets the panels and buttons and runs PlaySequence, which turns the
 * manager's counts into a starting picture and, if asked, an animated stage. The view knows no
 * race rules: it raises click events, and the popup binds them to a plain close or to Claim,
 * depending on IsForClaim. In claim mode they are bound after the animation has ended. CloseOnce
 * and Claim both check _closing before they start.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The race on its islands: to look at, to play the stage just won or lost, or to end with the claim.</summary>
public sealed class WinStreakRankPopupData(bool forClaim, bool playAnimationSequence)
    : Popup3DData("WinStreakRankPopup", showDarkinator: false)
{
    /// <summary>
    /// In claim mode the timer is hidden and the buttons claim the race instead of just closing the
    /// popup.
    /// </summary>
    public bool IsForClaim { get; } = forClaim;

    /// <summary>
    /// When false, the stage reached is drawn at once; when true, the scene starts from the field
    /// before the stage and plays the change.
    /// </summary>
    public bool PlayAnimationSequence { get; } = playAnimationSequence;
}

/// <summary>The sea and the islands, the stage and the field left, the time, the chest of the prize and the buttons.</summary>
public sealed class WinStreakRankPopupView : Popup3DView
{
    private const float ChestWidth = 150;
    private const float ChestHeight = 188;
    private const float PanelHeight = 470;
    /// <summary>
    /// The height that the button adds to the panel, with its gap; FitPanel takes it off while the
    /// button is hidden.
    /// </summary>
    private const float ButtonRoom = Buttons.Height + 16;

    // The rays of the open chest rise from its mouth and reach no further aside than the gap beside it, so that they stay
    // clear of the texts and inside the panel; the two columns of texts share the width that is left.
    private const float RaysSide = 224;
    private const float RaysRise = 40;
    private const float ChestGap = 36;
    private const float TextsWidth = 520;
    private const float StageColumn = 230;
    /// <summary>
    /// The 8 is the gap of the row in Build, so 520 - 230 - 8 leaves 282; change the gap and this
    /// together.
    /// </summary>
    private const float FieldColumn = TextsWidth - StageColumn - 8;

    private readonly Node _normalPanel = new("NormalPanel");
    private readonly Node _failPanel = new("FailPanel");
    private readonly Node _chest = new("Chest");
    private readonly Sprite _chestLid = new("chests/gold-lid", ChestWidth, ChestHeight);
    private readonly Sprite _chestRays = new("fx/rays", RaysSide, RaysSide) { Tint = new Rgba(1, 0.93f, 0.6f, 0.9f) };
    /// <summary>
    /// Kept so that a new count or Dispose can stop the running one.
    /// </summary>
    private Tween? _remainingPlayersTextTween;
    private Node? _panel;

    public WinStreakRankPopupView()
    {
        CloseButton = Buttons.Close();
        InfoButton = Buttons.Info();
        TapToContinueButton = Buttons.Primary("winstreak.tapToContinue").Named("TapToContinueButton");
        // Hidden from the start, so that the first FitPanel in Build gives the low panel.
        TapToContinueButton.Active = false;
    }

    public event Action? CloseButtonClicked;

    public event Action? InfoButtonClicked;

    public event Action? TapToContinueClicked;

    public WinStreakPopupController WinStreakController { get; } = new();

    public KBRText Score { get; } = Texts.Styled(TextStyles.Gold, width: StageColumn, height: 96);

    public KBRText RemainingPlayersText { get; } = Texts.Styled(TextStyles.Gold, width: FieldColumn, height: 96);

    public KBRText FailRemainingPlayersText { get; } = Texts.Styled(TextStyles.Gold, width: FieldColumn, height: 96);

    public TimerPill CountDownDisplay { get; } = new(width: 300);

    public KBRButton CloseButton { get; }

    public KBRButton InfoButton { get; }

    public TextButton TapToContinueButton { get; }

    /// <summary>How long the count of the field runs after a stage.</summary>
    public float RemainingPlayersTextAnimDuration { get; init; } = 0.5f;

    public bool IsFailPanelShown => _failPanel.Active;

    /// <summary>
    /// Turns true when WinState ends, also when it skips the opening because the chest is not live
    /// or the fail panel shows.
    /// </summary>
    public bool IsChestOpen { get; private set; }

    public void SetTextsAndTimer(string scoreText, int fromPlayersCount, float secondsLeft)
    {
        Score.Text = scoreText;
        SetPlayers(fromPlayersCount);
        CountDownDisplay.Display.SetCountDown(secondsLeft);
        CountDownDisplay.Display.SetDisplayActive(true);
    }

    /// <summary>Counts the field down from the count before the stage to the one after it.</summary>
    public void SetTextAnimation(int fromPlayersCount, int remainingPlayersCount, float delayForTextAnim)
    {
        // Two counts running at once would both write the same texts, so the earlier one ends
        // first.
        _remainingPlayersTextTween?.Kill();
        _remainingPlayersTextTween = new Sequence()
            .AppendInterval(delayForTextAnim)
            .Append(Tween.To(fromPlayersCount, remainingPlayersCount, RemainingPlayersTextAnimDuration, value => SetPlayers((int)value)))
            .For(this);
    }

    public Task PlaySequence(bool isPlayerSuccessful, int successfulNPCAvatarCount, int failedNPCAvatarCount, CancellationToken cancellationToken) =>
        PlayBoth(isPlayerSuccessful, successfulNPCAvatarCount, failedNPCAvatarCount, cancellationToken);

    /// <summary>The survivors glow, and unless the player is out, the chest of the prize opens.</summary>
    public async Task WinState(CancellationToken cancellationToken)
    {
        WinStreakController.WinState();
        // Without a live chest, or with the player out, there is nothing to animate, and the
        // caller goes on without a wait.
        if (!_chest.IsLive || _failPanel.Active)
        {
            IsChestOpen = true;
            return;
        }

        // The chest squashes for 0.15 s and springs back for 0.25 s, then the lid changes and a
        // pause of 0.5 s follows, about 0.9 s in all.
        var opening = new Sequence()
            .Append(_chest.ScaleTo(new Vector2(1.15f, 0.9f), 0.15f))
            .Append(_chest.ScaleTo(1, 0.25f).Eased(Ease.OutBack))
            .Append(() =>
            {
                (_chestLid.Key, _chestRays.Active) = ("chests/gold-lid-open", true);
                // This tween runs beside the sequence, not in it; the 0.5 s pause that follows is
                // what gives its 0.4 s time to finish.
                _chestRays.Scaled(0.3f).ScaleTo(1, 0.4f).Eased(Ease.OutBack);
            })
            .AppendInterval(0.5f)
            .For(_chest);
        await opening.WaitAsync(cancellationToken);
        IsChestOpen = true;
    }

    public void SetTimerActive(bool active) => CountDownDisplay.Active = active;

    public void SetNormalPanelActive() => (_normalPanel.Active, _failPanel.Active) = (true, false);

    /// <summary>A race that is over for the player: its chest stays shut and grey.</summary>
    public void SetFailPanelActive()
    {
        (_normalPanel.Active, _failPanel.Active) = (false, true);
        foreach (var part in _chest.OfType<Sprite>())
        {
            // SetNormalPanelActive swaps the panels but does not take this grey back.
            part.IsGreyed = true;
        }
    }

    public void ShowInfoButton(bool shown) => InfoButton.Active = shown;

    public void ShowCloseButton(bool shown) => CloseButton.Active = shown;

    public void ShowTapToContinue(bool shown)
    {
        TapToContinueButton.Active = shown;
        // Must come after the button's Active is set, because FitPanel reads it to choose the
        // height.
        FitPanel();
        if (shown)
        {
            TapToContinueButton.Scaled(0.6f).ScaleTo(1, 0.3f).Eased(Ease.OutBack);
        }
    }

    public void OnTapToContinueClicked()
    {
        // The method is public and can be called without a click, so a hidden button is ruled out
        // here.
        if (TapToContinueButton.Active)
        {
            TapToContinueClicked?.Invoke();
        }
    }

    public override void Dispose()
    {
        // Stopped before the base disposes the view, so that the count no longer writes to its
        // texts.
        _remainingPlayersTextTween?.Kill();
        WinStreakController.Dispose();
        base.Dispose();
    }

    protected override Node Build()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        InfoButton.Clicked += () => InfoButtonClicked?.Invoke();
        TapToContinueButton.Clicked += OnTapToContinueClicked;
        // The rays stay hidden until WinState opens the lid.
        _chestRays.Active = false;
        _chest.Sized(ChestWidth, ChestHeight).With(
            _chestRays.At(0, RaysRise),
            new Sprite("chests/gold-base", ChestWidth, ChestHeight),
            _chestLid);

        _normalPanel.Sized(TextsWidth, 170).With(new Row(8)
        {
            new Column(0) { Texts.Caption("winstreak.rank.wins", width: StageColumn), Score },
            new Column(0) { Texts.Caption("winstreak.rank.players", width: FieldColumn), RemainingPlayersText },
        });
        // Has the same size as the normal panel and shares its holder, so swapping the two does
        // not move the chest beside them.
        _failPanel.Sized(TextsWidth, 170).With(new Column(0)
        {
            Texts.Styled(TextStyles.Heading, "winstreak.rank.lost", width: TextsWidth, height: 56),
            new Row(8) { Texts.Caption("winstreak.rank.wentOn", width: StageColumn), FailRemainingPlayersText },
        }).Inactive();

        // Anchors place a node's middle, so each offset adds half of the node's own size.
        var panel = _panel = new Node("RacePanel").With(
            new Sprite("ui/card", PopupFrame.Width, PanelHeight).Stretched(),
            CountDownDisplay.Anchored(Anchor.Top, 0, -56),
            new Row(ChestGap) { _chest, new Node("Texts").Sized(TextsWidth, 170).With(_normalPanel, _failPanel) }.Anchored(Anchor.Top, 0, -200),
            TapToContinueButton.Anchored(Anchor.Bottom, 0, Buttons.Height / 2 + 28));
        // Has to follow the assignment of _panel, since FitPanel skips the sizing while that is
        // null.
        FitPanel();

        return new Node("WinStreakRace").Stretched().With(
            new Sprite("events/island-race-background") { Fit = SpriteFit.Cover }.Stretched(),
            WinStreakController.Anchored(Anchor.Center, 0, 60),
            new Ribbon("winstreak.rank.title").Anchored(Anchor.Top, 0, -112),
            CloseButton.Anchored(Anchor.TopRight, -90, -120),
            InfoButton.Anchored(Anchor.TopLeft, 86, -120),
            panel);
    }

    /// <summary>The panel holds the button only once it shows, and is no taller than its texts before.</summary>
    private void FitPanel()
    {
        var height = TapToContinueButton.Active ? PanelHeight : PanelHeight - ButtonRoom;
        // The offset is for the panel's middle, so half the height plus 40 keeps the lower edge 40
        // above the bottom at either height: at 470 the middle sits at 275 and the edge at 275 -
        // 235 = 40.
        _panel?.Sized(PopupFrame.Width, height).Anchored(Anchor.Bottom, 0, (height / 2) + 40);
    }

    private void SetPlayers(int count)
    {
        // The total is fixed at 100, so a field of 64 reads "64/100". Both panels get the text,
        // whichever of them is showing.
        var text = $"{count.ToString(CultureInfo.InvariantCulture)}/100";
        RemainingPlayersText.Text = text;
        FailRemainingPlayersText.Text = text;
    }

    private async Task PlayBoth(bool isPlayerSuccessful, int successful, int failed, CancellationToken cancellationToken)
    {
        // The survivors' sequence is awaited to its end before that of the racers who drop out
        // begins.
        await WinStreakController.SuccessSequence(isPlayerSuccessful, successful, cancellationToken);
        await WinStreakController.FailSequence(isPlayerSuccessful, successful, failed, cancellationToken);
    }
}

/// <summary>
/// Shows the race, plays the stage that was won or lost, and at its end claims it: a won race then hands over to the
/// share of the prize. One claim runs at a time, and a refused one says why at the place of the button it came from.
/// </summary>
public sealed class WinStreakRankPopup(WinStreakManager winStreakManager, TextTweenManager textTweenManager, PlayerProfileManager playerProfileManager)
    : Popup3D<WinStreakRankPopupView, WinStreakRankPopupData>
{
    /// <summary>How many surviving racers are shown at each stage.</summary>
    public static readonly IReadOnlyList<int> LevelNPCAvatarCount = [9, 9, 9, 8, 7, 6, 5, 4];

    /// <summary>
    /// Read once in Initialize and kept, so the picture and the choice made in Claim rest on the
    /// same status even if the manager's changes meanwhile.
    /// </summary>
    private WinStreakEventStatus _status;
    /// <summary>
    /// Set once a claim has passed its checks and not reset, as the popup closes after the claim
    /// whether it succeeded or not.
    /// </summary>
    private bool _isClaiming;
    /// <summary>
    /// Set by the first plain close, or by Claim once its result is in; from then on neither starts
    /// again.
    /// </summary>
    private bool _closing;

    public WinStreakEventStatus Status => _status;

    public override async Task Initialize(WinStreakRankPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // The popup may have been cancelled or disposed during the await; then nothing is bound
        // and the status stays None.
        if (!cancellationToken.IsCancellationRequested && !IsDisposed)
        {
            view.InfoButtonClicked += OnInfoButtonClicked;
            _status = winStreakManager.GetWinStreakEventStatus();
        }
    }

    public override void Dispose()
    {
        // The view is null if the popup is disposed before it got one. Both sets of handlers are
        // removed without asking for the mode, since removing one that was not added does nothing.
        if (View is not null)
        {
            View.InfoButtonClicked -= OnInfoButtonClicked;
            View.TapToContinueClicked -= OnConfirmClicked;
            View.CloseButtonClicked -= OnConfirmClicked;
            View.TapToContinueClicked -= OnClaimClicked;
            View.CloseButtonClicked -= OnClaimClicked;
        }

        base.Dispose();
    }

    public void SendCloseEvent() => AnalyticsManager.SendAction(EventIdConstants.CloseWinStreakRankPopup, winStreakManager.GetEventAttributes());

    public void OnInfoButtonClicked() => PopupManager.Open(new WinStreakInfoPopupData(), PopupShowActions.DoNothing).Forget();

    public void OnConfirmClicked() => CloseOnce();

    public void OnCloseClicked() => CloseOnce();

    public void OnClaimClicked() => Claim().Forget();

    /// <summary>Sets the scene up at the stage reached, and in the animated modes plays that stage.</summary>
    public async Task PlaySequence(CancellationToken cancellationToken)
    {
        var reached = winStreakManager.GetLevelConsecutiveWinReached();
        var playerWon = _status is WinStreakEventStatus.NextStage or WinStreakEventStatus.Win;
        var won = playerWon ? 1 : 0;
        var ids = winStreakManager.GetRandomCompetitors();
        // The field after the stage. It includes the player after a win; after a loss the manager
        // gives the field that went on without them.
        var next = playerWon ? winStreakManager.GetCompetitors() : winStreakManager.GetNextCompetitorsOnLost();
        // The racers besides the player: a field of 64 gives 63 after a win and 64 after a loss.
        var others = next - won;
        // The table sets how many survivors are drawn, but no more than there are: at stage 3 it
        // says 8, so 63 others show 8 and 5 others show 5. Stages past the table's end use its
        // last entry.
        var successfulAvatarCount = Math.Max(0, Math.Min(LevelNPCAvatarCount[Math.Clamp(reached, 0, LevelNPCAvatarCount.Count - 1)], others));
        var score = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", reached, WinStreakManager.RewardLevel);
        var metadata = playerProfileManager.ReadOnlyPlayerMetadata;
        var controller = View.WinStreakController;
        // Without the animation the tap-to-continue button stays hidden, and the popup is left by
        // the close button or a tap outside.
        if (!Data.PlayAnimationSequence)
        {
            controller.Initialize(reached, successfulAvatarCount, ids, metadata.SelectedProfilePicture, metadata.FacebookId, playAppear: false);
            View.SetTextsAndTimer(score, next, SecondsLeft());
            return;
        }

        // Marked before the first await, so a stage that is closed midway counts as played.
        // WinStreakClaimStep reads this mark and does not queue the stage while it is set.
        winStreakManager.MarkJumpAnimationPlayed();
        // At most three racers are shown dropping out: from 80 to 63 others would be 17, so 3 are
        // drawn.
        var failedAvatarCount = Math.Max(0, Math.Min(winStreakManager.GetOldCompetitors() - others, 3));
        View.SetTextsAndTimer(score, winStreakManager.GetOldCompetitors(), SecondsLeft());
        // The delay of 1 s matches the wait below, so the number starts to fall as the racers
        // start to move.
        View.SetTextAnimation(winStreakManager.GetOldCompetitors(), playerWon ? winStreakManager.GetCompetitors() : next, 1);
        // Starts one stage back after a win, so that the jump leads to the stage reached; after a
        // loss it starts at that stage. Those about to drop out stand among the survivors: 3 + 8
        // makes 11.
        controller.Initialize(
            Math.Max(reached - won, 0), failedAvatarCount + successfulAvatarCount, ids, metadata.SelectedProfilePicture, metadata.FacebookId, playAppear: true);
        await Wait.Seconds(1, cancellationToken);
        await View.PlaySequence(playerWon, successfulAvatarCount, failedAvatarCount, cancellationToken);
        View.ShowTapToContinue(true);
    }

    protected override async Task OnAppear(bool isImmediate)
    {
        await base.OnAppear(isImmediate);
        // Offered when the race is merely looked at, not while a stage plays or a claim is due.
        View.ShowInfoButton(!Data.IsForClaim && !Data.PlayAnimationSequence);
        View.ShowCloseButton(true);
        View.SetTimerActive(true);
        View.ShowTapToContinue(false);
        View.SetNormalPanelActive();
        if (_status is not (WinStreakEventStatus.NextStage or WinStreakEventStatus.Win))
        {
            View.SetFailPanelActive();
        }

        if (!Data.IsForClaim)
        {
            // Removed before they are added, so that a second appearance does not bind them twice.
            View.TapToContinueClicked -= OnConfirmClicked;
            View.CloseButtonClicked -= OnConfirmClicked;
            View.TapToContinueClicked += OnConfirmClicked;
            View.CloseButtonClicked += OnConfirmClicked;
            // Not awaited, so the popup finishes appearing and can be closed while the stage still
            // plays.
            PlaySequence(DisposeToken).Forget();
            return;
        }

        View.SetTimerActive(false);
        try
        {
            await PlaySequence(DisposeToken);
            await View.WinState(DisposeToken);
        }
        catch (OperationCanceledException)
        {
            // The popup was disposed while the scene played, so there are no buttons left to bind.
            return;
        }

        // Bound this late so that the claim cannot start before the stage and the chest have
        // played out.
        View.TapToContinueClicked -= OnClaimClicked;
        View.CloseButtonClicked -= OnClaimClicked;
        View.TapToContinueClicked += OnClaimClicked;
        View.CloseButtonClicked += OnClaimClicked;
    }

    /// <summary>
    /// Goes to the plain close in both modes, so a tap outside does not claim.
    /// </summary>
    protected override void OnTapOutside() => OnCloseClicked();

    /// <summary>
    /// During the cool-down the timer shows the time until that ends, otherwise the time left for
    /// the leaderboard.
    /// </summary>
    private float SecondsLeft() =>
        winStreakManager.IsInCoolDownSession() ? winStreakManager.GetCoolDownTimeInSeconds() : winStreakManager.SecondsLeftForLeaderboard();

    private void CloseOnce()
    {
        if (_closing || IsDisposed)
        {
            return;
        }

        // Set before the event is sent, so that a double tap reports and closes once.
        _closing = true;
        SendCloseEvent();
        PopupManager.Close(this).Forget();
    }

    private async Task Claim()
    {
        if (_isClaiming || _closing || IsDisposed)
        {
            return;
        }

        // This refusal and the next come before _isClaiming is set, so the popup stays open and
        // the player can press again.
        if (winStreakManager.GetStatus() != Kelbrine.Data.EventStatus.Completed)
        {
            ShowToast("event.not.finished.yet", EventToast.Capture(View.TapToContinueButton));
            return;
        }

        if (!winStreakManager.IsConnected())
        {
            ShowToast("champions.join.failed.connection", EventToast.Capture(View.TapToContinueButton));
            return;
        }

        _isClaiming = true;
        // Captured while the button still exists, because a failed claim shows its toast after the
        // popup has closed.
        var anchor = EventToast.Capture(View.TapToContinueButton);
        // This and the values below are read before the claim, so that nothing ClaimRewards
        // changes in the manager can alter what the analytics and the prize popup receive.
        var playerWon = _status is WinStreakEventStatus.NextStage or WinStreakEventStatus.Win;
        var ids = winStreakManager.GetRandomCompetitors();
        var count = winStreakManager.GetWinnerCount();
        var attributes = winStreakManager.GetEventAttributes();
        var result = await winStreakManager.ClaimRewards(silently: false);
        _closing = true;
        AnalyticsManager.SendAction(EventIdConstants.CloseWinStreakRankPopup, attributes);
        await PopupManager.Close(this);
        if (result.ClaimedSuccessfully)
        {
            // A lost race is claimed too, but has no share to show, so the popup just closes.
            if (playerWon)
            {
                PopupManager.Queue(new WinStreakClaimRewardPopupData(result, ids, count, attributes));
            }

            return;
        }

        // Reached with the popup already closed; the toast appears where the button was.
        ShowToast(result.FailedDueToNetwork ? "champions.join.failed.connection" : "temp.comm.error", anchor);
    }

    private void ShowToast(string key, EventToast anchor) => anchor.Show(textTweenManager, Localizer.Localize(key));
}
