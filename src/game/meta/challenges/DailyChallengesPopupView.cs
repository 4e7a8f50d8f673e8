/*
 * Builds and draws the daily challenges' page from the manager's data, leaving the decision on
 * which state to show to its caller. Build creates the nodes that the drawing methods switch and
 * fill, so it has to run before them. Quests and rewards are drawn on request by index, whereas
 * the timers and the weekly description follow a frame later through SetupVisual. Taps on the
 * items leave through the events, and the caller answers with the claim animations. Those put
 * temporary items into one holder node and finish when the flights and the item's own animation
 * are done.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// The daily challenges' page: the countdown to the day's end, the three quests, the three daily rewards, and the
/// seven of the week with their own countdown. It draws what the presenter asks for, plays the items' animations, and
/// flies a claimed reward, or the contents of a claimed chest, out of its item.
/// </summary>
public sealed class DailyChallengesPopupView(DailyChallengesManager manager, ChestManager chests, FlyTweenManager flyTweens)
    : PopupView
{
    public const int ClaimWaitDurationMilliseconds = 150;

    private const float WeeklySpacing = 24;

    private readonly KBRText _dailyTimerText = Texts.Outlined(size: 34);
    private readonly KBRText _weeklyTimerText = Texts.Outlined(size: 30);
    private readonly Node _contentViewPort = new("ContentViewPort");
    private readonly float _minHeightToEnableWeeklyDescription = 1400;
    private readonly Vector2 _tooltipOffset = new(0, -96);
    private readonly Vector2 _chestTooltipOffset = new(-40, 96);
    /// <summary>
    /// These nodes stay null until Build and its two helpers assign them; the drawing methods and
    /// the claim flights rely on that.
    /// </summary>
    private Node _timerText = null!;
    private Node _refreshesText = null!;
    private Node _finishedText = null!;
    private Node _weeklyDescriptionLabel = null!;
    private Node _claimedAnimationHolder = null!;

    public event Action? CloseButtonClicked;

    public event Action<int, Vector2>? DailyRewardClaimClicked;

    public event Action<int, Vector2>? WeeklyRewardClaimClicked;

    public event Action? HelpClicked;

    /// <summary>
    /// The presenter waits by these three values. With three quests and three rewards to show, the
    /// pauses add up to 300 + 3 × 450 + 3 × 400 = 2850 ms before the weekly reward can play.
    /// </summary>
    public int UnlockAnimationDelayMilliseconds { get; } = 300;

    public int QuestAnimationDurationMilliseconds { get; } = 450;

    public int DailyUnlockAnimationDurationMilliseconds { get; } = 400;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton HelpButton { get; } = Buttons.Info(88);

    /// <summary>
    /// The item arrays exist before Build arranges them. Their lengths, 3, 3 and 7, must cover the
    /// manager's counts, because the presenter loops up to those counts and indexes straight into
    /// the arrays.
    /// </summary>
    public DailyChallengesQuestView[] QuestViews { get; } = [.. Enumerable.Range(0, 3).Select(_ => new DailyChallengesQuestView())];

    public DailyChallengesDailyRewardView[] DailyRewardViews { get; } =
        [.. Enumerable.Range(0, 3).Select(index => new DailyChallengesDailyRewardView(index).Named($"DailyReward{index}"))];

    public DailyChallengesWeeklyRewardView[] WeeklyRewardViews { get; } =
        [.. Enumerable.Range(0, 7).Select(index => new DailyChallengesWeeklyRewardView(index).Named($"WeeklyReward{index}"))];

    public CountDownDisplay DailyTimer { get; private set; } = null!;

    public CountDownDisplay WeeklyTimer { get; private set; } = null!;

    public PopupFrame Frame { get; private set; } = null!;

    public Node TooltipViewport => this;

    public Node TooltipParent => this;

    public bool IsWeeklyDescriptionShown => _weeklyDescriptionLabel.Active;

    public bool IsFinishedTextShown => _finishedText.Active;

    /// <summary>
    /// Waits a frame before it reads the viewport's height. A caller that does not await it has its
    /// quests and rewards drawn before the description and timers are set.
    /// </summary>
    public async Task SetupVisual()
    {
        await Wait.NextFrame(DestroyToken);
        SetupWeeklyDescription();
        SetupTimers();
    }

    /// <summary>
    /// The description gives way on short screens: a viewport 1399 high hides it, one of 1400 shows
    /// it.
    /// </summary>
    public void SetupWeeklyDescription() =>
        _weeklyDescriptionLabel.Active = _contentViewPort.Size.Y >= _minHeightToEnableWeeklyDescription;

    public void SetupTimers()
    {
        SetupRefreshText();
        DailyTimer.SetCountDown(manager.DailyEndTime);
        DailyTimer.SetDisplayActive(true);
        WeeklyTimer.SetCountDown(manager.GetWeekEndTime());
        WeeklyTimer.SetDisplayActive(true);
    }

    /// <summary>
    /// Shows either the countdown with its label or the finished text, never both. The presenter
    /// also calls it directly when the daily timer ends, so the switch does not wait for a full
    /// redraw.
    /// </summary>
    public void SetupRefreshText()
    {
        var finished = manager.HasDayFinished();
        _timerText.Active = _refreshesText.Active = !finished;
        _finishedText.Active = finished;
    }

    /// <summary>
    /// The completed flag is what should be shown, not what the manager holds: a finished quest
    /// whose animation is still to come arrives as false and is drawn by its progress.
    /// </summary>
    public void SetupQuest(int index, bool completed)
    {
        var (quest, definition) = (manager.GetQuestData(index), manager.GetQuestDefinition(index));
        var row = QuestViews[index];
        if (completed)
        {
            row.SetAsCompleted();
        }
        else
        {
            row.SetProgress(quest.Progress, quest.Goal);
        }

        // The descriptions of these two types take a second value besides the goal, which the
        // manager supplies; the other types are filled with the goal alone.
        if (definition.Type is DailyChallengesQuestType.BeatLevelsWithMovesLeftMedium or DailyChallengesQuestType.BeatLevelsWithMovesLeftHard)
        {
            row.SetDescriptionTextWithParameter(definition.DescriptionKey, manager.GetParameterFor(definition.Type), quest.Goal);
        }
        else
        {
            row.SetDescriptionText(definition.DescriptionKey, quest.Goal);
        }
    }

    // The items get the handlers subscribed now, by assignment; the presenter subscribes before its first redraw.
    public void SetupDailyRewardView(int index, DailyChallengesRewardState state)
    {
        var item = DailyRewardViews[index];
        item.ClaimClicked = DailyRewardClaimClicked;
        item.Setup(manager.GetDailyReward(index), state, DestroyToken).Forget();
    }

    public void SetupWeeklyReward(int index, DailyChallengesRewardState state)
    {
        var item = WeeklyRewardViews[index];
        item.ClaimClicked = WeeklyRewardClaimClicked;
        item.Setup(manager.GetWeeklyReward(index), state, DestroyToken).Forget();
    }

    public Task AnimateQuest(int index) => QuestViews[index].AnimateCompletion();

    public Task AnimateDailyReward(int index) => DailyRewardViews[index].AnimateCompletion(DestroyToken);

    public Task AnimateWeeklyReward(int index) => WeeklyRewardViews[index].AnimateCompletion(DestroyToken);

    public void SetDailyRewardButtonInteractable(int index, bool value) => DailyRewardViews[index].SetInteractable(value);

    public void SetWeeklyRewardButtonInteractable(int index, bool value) => WeeklyRewardViews[index].ClaimButton.Interactable = value;

    /// <summary>
    /// The flight and the item's own animation run side by side, and the task ends when both have,
    /// which is when the presenter frees the button.
    /// </summary>
    public Task ShowDailyClaimAnimation(int index, ResourceData reward, Vector2 position, CancellationToken token) =>
        Task.WhenAll(ShowClaimAnimation(reward, position, token), DailyRewardViews[index].AnimateClaim(token));

    public Task ShowWeeklyClaimAnimation(int index, ResourceData reward, Vector2 position, CancellationToken token) =>
        Task.WhenAll(ShowClaimAnimation(reward, position, token), WeeklyRewardViews[index].AnimateClaim(token));

    /// <summary>
    /// No reward flies here, because the claim popup has already presented the chest by the time
    /// this plays.
    /// </summary>
    public Task ShowWeeklyChestClaimAnimation(int index, CancellationToken token) => WeeklyRewardViews[index].AnimateClaim(token);

    /// <summary>
    /// Flies the reward out of its item, 150 ms apart for each of a chest's contents; a chest inside the chest flies
    /// as it is.
    /// </summary>
    public async Task ShowClaimAnimation(ResourceData reward, Vector2 position, CancellationToken token)
    {
        var rewards = new List<ResourceData> { reward };
        // Going backwards lets the list change during the loop. A chest at index 0 is removed and
        // its contents appended, say three of them, and then index becomes -1, so the new entries
        // are not opened in turn.
        for (var index = rewards.Count - 1; index >= 0; index--)
        {
            if (rewards[index].Type.IsChestType())
            {
                var chest = rewards[index];
                rewards.RemoveAt(index);
                rewards.AddRange(chests.GetChestRewards(chest.Value));
            }
        }

        var flights = new List<Task>();
        for (var index = 0; index < rewards.Count; index++)
        {
            flights.Add(CreateClaimTween(rewards[index], position, index, rewards.Count, token));
            // The pause follows the last flight too: three rewards start at about 0, 150 and 300
            // ms, and the final wait begins at about 450 ms.
            await Wait.Seconds(ClaimWaitDurationMilliseconds / 1000.0, token);
        }

        await Task.WhenAll(flights);
    }

    public Task CreateClaimTween(ResourceData reward, Vector2 position, int index, int count, CancellationToken token)
    {
        var item = _claimedAnimationHolder.Add(new ResourceItemViewHelper(104));
        item.SetData(reward);
        item.Amount.Active = !reward.Type.IsChestType();
        item.Active = false;
        // Ends with the flight or with the token's cancellation, whichever is first; TrySetResult
        // in WrapFlyTween is then ignored. Returning this task lets a cancelled caller stop
        // waiting while the flight is still under way.
        var completion = new TaskCompletionSource();
        token.Register(() => completion.TrySetCanceled());
        WrapFlyTween(position, index, count, item, completion).Forget();
        return completion.Task;
    }

    public async Task WrapFlyTween(Vector2 position, int index, int count, Node item, TaskCompletionSource completion)
    {
        OfferLadderClaimFlyTween.CreatePool(PoolKey.OfferLadderClaimFlyTweenView);
        await flyTweens.FlyTween(new OfferLadderClaimFlyTweenData(position, position, item, index, count));
        completion.TrySetResult();
    }

    // The offset is turned and scaled by the item's parent; the two tracks apply it with opposite signs.
    public Vector2 GetDailyRewardTooltipPosition(int index) =>
        DailyRewardViews[index].WorldPosition - AsWorldVector(DailyRewardViews[index], _tooltipOffset);

    /// <summary>
    /// Index 6, the last of the week, has an offset of its own. Under a parent that neither turns
    /// nor scales, its tooltip sits at (-40, 96) from the item, the other weekly ones at (0, -96),
    /// and the daily ones at (0, 96) because of their minus sign.
    /// </summary>
    public Vector2 GetWeeklyRewardTooltipPosition(int index) =>
        WeeklyRewardViews[index].WorldPosition + AsWorldVector(WeeklyRewardViews[index], index == 6 ? _chestTooltipOffset : _tooltipOffset);

    /// <summary>
    /// Subtracting the parent's origin removes its position and leaves only turn and scale. A
    /// parent at (100, 50) with scale 2 maps (0, -96) to (100, -142), and taking away (100, 50)
    /// gives (0, -192). Without a parent the offset is used as it is.
    /// </summary>
    private static Vector2 AsWorldVector(Node item, Vector2 offset) =>
        item.Parent is { } parent ? parent.ToWorld(offset) - parent.ToWorld(Vector2.Zero) : offset;

    protected override Node Build()
    {
        Frame = new PopupFrame("dailyChallenges.popup.title", CloseButton);
        Frame.Decorate(HelpButton.Anchored(Anchor.TopLeft, 30, -26));
        return new Node("Content").Stretched().With(_contentViewPort.Stretched(), Frame.With(
            BuildDayTimer(),
            new Column(10).With(QuestViews),
            new Row(24).With(DailyRewardViews),
            BuildWeek()), _claimedAnimationHolder = new Node("ClaimedAnimationHolder").Stretched());
    }

    protected override void Initialize()
    {
        // The lambdas read the events at the moment of the tap, so handlers subscribed after this
        // point are still reached.
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        HelpButton.Clicked += () => HelpClicked?.Invoke();
        SetupVisual().Forget();
    }

    private Node BuildDayTimer()
    {
        _refreshesText = new Row(10).With(
            Sprite.Icon("icons/clock", 48), Texts.Styled(TextStyles.Heading with { Size = 34 }, "dailyChallenges.popup.refreshes"));
        DailyTimer = new CountDownDisplay(_dailyTimerText, CountDownDateFormat.TwoDecimalWithPrefixes);
        _dailyTimerText.Wraps = false;
        _timerText = new Sprite("ui/pill-dark", 200, 56).With(_dailyTimerText.Stretched(new Insets(12, 4, 12, 6)));
        _finishedText = Texts.Styled(TextStyles.Heading with { Size = 34 }, "dailyChallenges.popup.finished", PopupFrame.ContentWidth, 56);
        // Starts hidden so that the finished text does not stand beside the countdown before
        // SetupRefreshText has first run.
        _finishedText.Active = false;
        return new Row(14).With(_refreshesText, _timerText, _finishedText).Named("DayTimer");
    }

    private Node BuildWeek()
    {
        WeeklyTimer = new CountDownDisplay(_weeklyTimerText, CountDownDateFormat.TwoDecimalWithPrefixes);
        _weeklyTimerText.Wraps = false;
        var weekEnds = Texts.Styled(TextStyles.Caption.AlignedRight(), "dailyChallenges.popup.weekEnds", 186, 56);
        weekEnds.Wraps = false;
        var header = new Row(12).With(
            Texts.Styled(TextStyles.Heading.AlignedLeft(), "dailyChallenges.popup.weekly", 280, 56),
            weekEnds,
            new Sprite("ui/pill-dark", 158, 52).With(_weeklyTimerText.Stretched(new Insets(12, 4, 12, 6))));
        _weeklyDescriptionLabel = Texts.Caption("dailyChallenges.popup.weeklyDescription");
        // The seven items are split into rows of four and three: indexes 0 to 3 above, 4 to 6
        // below.
        var track = Panels.Inset(PopupFrame.ContentWidth, 0).With(new Column(WeeklySpacing).With(
            new Row(WeeklySpacing).With(WeeklyRewardViews[..4]),
            new Row(WeeklySpacing).With(WeeklyRewardViews[4..])));
        track.Padding = new Insets(0, 16, 0, 16);
        return new Column(14).With(header, _weeklyDescriptionLabel, track).Named("Week");
    }
}
