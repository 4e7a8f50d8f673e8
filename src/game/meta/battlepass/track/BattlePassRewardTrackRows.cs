/*
 * Builds the rows of the track list, namely header, divider, stage and bank, and the two partly
 * filled pictures that dividers and stages use. The scroll view takes a row, calls Dispose to end
 * what its former place left running, then Setup with the shared configuration and the row's
 * index. Setup lays out the resting look; broker messages later move the dividers' highlight, fill
 * a stage's bar or bring new coin counts to the bank. Subscriptions last from OnCreate to
 * OnDestroy, so a reused row keeps them, and the handlers check whether a message concerns their
 * row.
 */
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>The names of the two lanes above the first stage.</summary>
public sealed class BattlePassRewardTrackHeaderRow : BattlePassRewardTrackRow
{
    /// <summary>
    /// The scroll view builds one row of a kind as a template and takes its Size.Y as the height of
    /// the cells of that kind, so the constructor must already set the height.
    /// </summary>
    public const float Height = 120;

    public BattlePassRewardTrackHeaderRow()
    {
        (Name, Size) = ("HeaderRow", new Vector2(640, Height));
        Add(new Sprite("battlepass/track-header", 640, Height).Stretched());
        // The names stand at a quarter and three quarters of the width, the same anchors that a
        // stage row gives its two rewards, which keeps each name over its lane.
        Add(Texts.Outlined("battlePass.popUp.free", 0, 56, 38).Anchored(new Vector2(0.25f, 0.5f), -20, 6));
        Add(Texts.Outlined("battlePass.popUp.premium", 0, 56, 38).Anchored(new Vector2(0.75f, 0.5f), 20, 6));
    }

    /// <summary>
    /// The names are the same for every pass, so nothing is taken from the configuration.
    /// </summary>
    public override void Setup(BattlePassRewardTrackScrollConfig scrollConfig, int indexInScroll, CancellationToken cancellationToken)
    {
    }

    public override void Dispose()
    {
    }
}

/// <summary>The line between two stages. The two around the stage to be reached next are lit.</summary>
public sealed class BattlePassRewardTrackDividerRow : BattlePassRewardTrackRow
{
    public const float Height = 28;

    private readonly FilledImage _defaultImage = new("battlepass/divider");
    private readonly FilledImage _highlightedImage = new("battlepass/divider-highlighted");
    private readonly DisposableBag _messageSubscriptions = new();
    private BattlePassRewardTrackScrollConfig? _scrollConfig;
    private int _indexInScroll;
    /// <summary>
    /// While it runs it keeps writing the highlight's fill, so it must be killed before Setup sets
    /// that fill for another place in the list.
    /// </summary>
    private Tween? _sequence;

    public BattlePassRewardTrackDividerRow()
    {
        (Name, Size) = ("DividerRow", new Vector2(640, Height));
        Add(_defaultImage.Stretched(new Insets(24, 4, 24, 4)));
        Add(_highlightedImage.Stretched(new Insets(24, 4, 24, 4)));
    }

    public bool IsHighlighted => _highlightedImage.Active;

    public float HighlightFill => _highlightedImage.Fill;

    /// <summary>Whether the divider borders the stage, and whether it lies above it.</summary>
    public static (bool IsCurrent, bool LeftToRight) IsCurrentStage(int stageCount, int indexInScroll, int currentStage)
    {
        // Callers add 1 to a stage already reached, so the number can lie past the end of the
        // track.
        if (stageCount < currentStage)
        {
            return (false, false);
        }

        // Looks at the row below first, then at the row above. If stage 3 has data index 8, the
        // divider at 7 finds it below and gives (true, true), and the one at 9 finds it above and
        // gives (true, false). IsRewardIndex is asked before each lookup because a neighbour can
        // also be the header or the bank.
        var cells = BattlePassRewardTrackUtils.GetNumberOfCells(stageCount);
        if (BattlePassRewardTrackUtils.IsRewardIndex(cells, indexInScroll + 1)
            && BattlePassRewardTrackUtils.GetRewardIndexByDataIndex(indexInScroll + 1) == currentStage)
        {
            return (true, true);
        }

        return BattlePassRewardTrackUtils.IsRewardIndex(cells, indexInScroll - 1)
            && BattlePassRewardTrackUtils.GetRewardIndexByDataIndex(indexInScroll - 1) == currentStage
            ? (true, false)
            : (false, false);
    }

    public override void Setup(BattlePassRewardTrackScrollConfig scrollConfig, int indexInScroll, CancellationToken cancellationToken)
    {
        (_scrollConfig, _indexInScroll) = (scrollConfig, indexInScroll);
        // With an animation to come, the light starts where that animation starts. For a start of
        // 3 and an end of 5, stage 4 is lit here, and OnBarClose later lights the dividers of
        // stage 6. Without one, 5 unlocked stages light stage 6 at once.
        var current = (scrollConfig.AnimationConfig?.StartRewardIndex ?? scrollConfig.MaxStageUnlocked) + 1;
        var (isCurrent, leftToRight) = IsCurrentStage(scrollConfig.Stages.Count, indexInScroll, current);
        // An earlier highlight animation can have left any fill between 0 and 1.
        _highlightedImage.Fill = 1;
        SetDirection(leftToRight);
        _highlightedImage.Active = isCurrent;
        _defaultImage.Active = !isCurrent;
    }

    public override void Dispose()
    {
        _sequence?.Kill();
        _sequence = null;
    }

    /// <summary>
    /// The lit picture is held at the left edge on the divider above the stage and at the right
    /// edge on the one below, so the two fill and empty in opposite directions.
    /// </summary>
    public void SetDirection(bool leftToRight) =>
        (_highlightedImage.FromRight, _defaultImage.FromRight) = (!leftToRight, leftToRight);

    /// <summary>
    /// Waits, then moves the lit part from one fill to the other. A call during a running animation
    /// replaces it and starts from startFill, not from where the old one stood.
    /// </summary>
    public Task AnimateHighlight(float startFill, float endFill, int durationMilliseconds, int delayMilliseconds)
    {
        _sequence?.Kill();
        _highlightedImage.Fill = startFill;
        // Both pictures are shown during the move, so the plain line is there where the lit one
        // does not reach.
        _highlightedImage.Active = _defaultImage.Active = true;
        _sequence = new Sequence()
            .AppendInterval(delayMilliseconds / 1000f)
            .Append(Tween.To(startFill, endFill, durationMilliseconds / 1000f, fill => _highlightedImage.Fill = fill)
                .Eased(Ease.InOutCubic))
            .For(this);
        return _sequence.WaitAsync();
    }

    protected override void OnCreate()
    {
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassShowBarOpenAnimation>(OnBarOpen));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassShowBarCloseAnimation>(OnBarClose));
    }

    /// <summary>
    /// Ends the animation only; the subscriptions stay for when the row is used again.
    /// </summary>
    protected override void OnDisable() => Dispose();

    protected override void OnDestroy() => _messageSubscriptions.Dispose();

    /// <summary>
    /// Takes the light away from the stage that Setup lit, the one after the start of the
    /// animation.
    /// </summary>
    private void OnBarOpen(BattlePassShowBarOpenAnimation message) =>
        Animate(config => config.StartRewardIndex + 1, 1, 0, message.DurationMilliseconds, message.DelayStartMilliseconds);

    /// <summary>
    /// Lights the stage after the end of the animation, which is the next one to be reached.
    /// </summary>
    private void OnBarClose(BattlePassShowBarCloseAnimation message) =>
        Animate(config => config.EndRewardIndex + 1, 0, 1, message.DurationMilliseconds, message.DelayStartMilliseconds);

    /// <summary>
    /// Every divider gets the message and works out for itself whether it borders the stage. Rows
    /// that are not live, or whose configuration has no animation, ignore it.
    /// </summary>
    private void Animate(
        Func<BattlePassScrollAnimationConfig, int> stage, float from, float to, int duration, int delay)
    {
        if (!IsLive || _scrollConfig?.AnimationConfig is not { } animation)
        {
            return;
        }

        var (isCurrent, leftToRight) = IsCurrentStage(_scrollConfig.Stages.Count, _indexInScroll, stage(animation));
        if (isCurrent)
        {
            SetDirection(leftToRight);
            AnimateHighlight(from, to, duration, delay).Forget();
        }
    }
}

/// <summary>One stage: its number on the line, the free reward to its left and the premium reward to its right.</summary>
public sealed class BattlePassRewardTrackRewardsRow : BattlePassRewardTrackRow
{
    public const float Height = 232;
    /// <summary>
    /// 232 + 24 = 256 units, longer than the row itself, so the bar reaches into the space of the
    /// dividers and the line looks continuous from stage to stage.
    /// </summary>
    private const float BarLength = Height + DividerOverlap;
    private const float DividerOverlap = 24;
    private const float LineRoom = 52;

    private readonly BattlePassRewardTrackRewardElement _freeRewardView = new();
    private readonly BattlePassRewardTrackRewardElement _premiumRewardView = new();
    private readonly KBRText _levelText = Texts.Outlined(size: 40);
    private readonly Node _stageIndicatorText;
    private readonly Node _freeStageIndicator;
    private readonly VerticalBar _slider = new(BarLength);
    private readonly DisposableBag _messageSubscriptions = new();
    private BattlePassRewardTrackScrollConfig? _scrollConfig;
    private int _rewardIndex;
    /// <summary>
    /// While true, OnUpdate sets the bar from the position of the row against _worldCenter, a fixed
    /// point in the world past which the list scrolls.
    /// </summary>
    private bool _shouldAnimate;
    private Vector2 _worldCenter;
    private Tween? _sequence;

    public BattlePassRewardTrackRewardsRow()
    {
        (Name, Size) = ("RewardsRow", new Vector2(640, Height));
        Add(Lane("battlepass/lane-free", isRight: false));
        Add(Lane("battlepass/lane-premium", isRight: true));
        Add(_slider);
        _stageIndicatorText = Add(new Sprite("battlepass/stage", 96, 96).With(_levelText.At(0, 2)));
        _freeStageIndicator = Add(new Sprite("battlepass/stage-free", 96, 96));
        _freeRewardView.Named("FreeReward").Anchored(new Vector2(0.25f, 0.5f), -28, 0);
        _premiumRewardView.Named("PremiumReward").Anchored(new Vector2(0.75f, 0.5f), 28, 0);
        this.With(_freeRewardView, _premiumRewardView);
    }

    public int RewardIndex => _rewardIndex;

    public BattlePassRewardTrackRewardElement FreeReward => _freeRewardView;

    public BattlePassRewardTrackRewardElement PremiumReward => _premiumRewardView;

    /// <summary>How far the stage's piece of the line is filled, from 0 to 1.</summary>
    public float Progress => _slider.Value;

    public bool ShouldAnimate => _shouldAnimate;

    /// <summary>The share of a bar lying across the point: 1 above it, 0 below it, the part above the point between.</summary>
    public static float BarValueAt(float pointY, float barCenterY, float halfLength)
    {
        var (low, high) = (barCenterY - halfLength, barCenterY + halfLength);
        // For a bar from -128 to 128, a point at 64 gives 1 - 192 / 256 = 0.25, the quarter above
        // the point. As the list moves the row up, the point sinks within the bar and the value
        // rises to 1.
        return pointY < low ? 1 : pointY > high ? 0 : 1 - ((pointY - low) / (high - low));
    }

    public override void Setup(BattlePassRewardTrackScrollConfig scrollConfig, int indexInScroll, CancellationToken cancellationToken)
    {
        _scrollConfig = scrollConfig;
        // The index in the list also counts the header and the dividers, so it is turned into a
        // stage index before the stages and states are read.
        var r = _rewardIndex = BattlePassRewardTrackUtils.GetRewardIndexByDataIndex(indexInScroll);
        var stage = scrollConfig.Stages[r];
        _freeRewardView.Setup(r, stage.FreeReward, scrollConfig.FreeStates[r], scrollConfig.FreeStatesHistory[r], cancellationToken);
        _premiumRewardView.Setup(
            r, stage.PremiumReward, scrollConfig.PremiumStates[r], scrollConfig.PremiumStatesHistory[r], cancellationToken);
        // The history is brought up to date only after both views have compared it with the new
        // states. Copied earlier, it would hide the change; left out, the same unlock would play
        // again each time the row scrolls back into view. The arrays belong to the shared
        // configuration, so the next row to show this stage sees the update.
        scrollConfig.FreeStatesHistory[r] = scrollConfig.FreeStates[r];
        scrollConfig.PremiumStatesHistory[r] = scrollConfig.PremiumStates[r];
        // Stage 0 carries the free sign in place of a number.
        _stageIndicatorText.Active = r != 0;
        _freeStageIndicator.Active = r == 0;
        _levelText.Text = Numerals.Of(r);
        var animation = scrollConfig.AnimationConfig;
        // Stages up to the start of the animation, or up to the highest unlocked one without an
        // animation, begin full; later ones begin empty.
        _slider.Value = r <= (animation?.StartRewardIndex ?? scrollConfig.MaxStageUnlocked) ? 1 : 0;
        // The bars after the start and up to the end follow the scroll, except those of stage 1
        // and of the last stage, which can be filled by AnimateBarByTween. With 10 stages, a move
        // from 0 to 3 makes stages 2 and 3 follow, and a move from 6 to 9 makes 7 and 8 follow.
        _shouldAnimate = animation is not null
            && animation.StartRewardIndex < r && r <= animation.EndRewardIndex && r != scrollConfig.Stages.Count - 1 && r != 1;
        if (animation is not null)
        {
            _worldCenter = animation.AnimationWorldPosition;
        }
    }

    /// <summary>
    /// Shapes the numbers of the stages from the first to the given one in the stage's label, as the track is built, so that
    /// a stage that scrolls into view for the first time finds its number shaped rather than shaping it in that frame.
    /// </summary>
    public void LayAheadStageNumbers(int lastStage)
    {
        // Starts at 1 because stage 0 shows no number.
        for (var stage = 1; stage <= lastStage; stage++)
        {
            _levelText.LayAhead(Numerals.Of(stage));
        }
    }

    /// <summary>
    /// Also ends the clips and loads of both rewards, since the list can give this row to another
    /// stage next.
    /// </summary>
    public override void Dispose()
    {
        _sequence?.Kill();
        _sequence = null;
        _freeRewardView.Dispose();
        _premiumRewardView.Dispose();
    }

    /// <summary>
    /// Fills the bar from the value it has to the full 1 after the delay; a new call replaces a
    /// running one.
    /// </summary>
    public Task AnimateBarByTween(int startDelayMilliseconds, int durationMilliseconds, Ease ease)
    {
        _sequence?.Kill();
        _sequence = new Sequence()
            .AppendInterval(startDelayMilliseconds / 1000f)
            .Append(Tween.To(() => _slider.Value, value => _slider.Value = value, 1, durationMilliseconds / 1000f).Eased(ease))
            .For(this);
        return _sequence.WaitAsync();
    }

    protected override void OnCreate() =>
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassScrollSingleRewardAnimation>(OnSingleRewardAnimation));

    protected override void OnUpdate()
    {
        if (_shouldAnimate)
        {
            // Converted anew on each update, because the row moves with the list while the point
            // stays still in the world.
            var local = ToLocal(_worldCenter);
            _slider.Value = BarValueAt(local.Y, _slider.Position.Y, _slider.Size.Y / 2);
        }
    }

    protected override void OnDestroy() => _messageSubscriptions.Dispose();

    /// <summary>A half of the row, less the room of the line in the middle.</summary>
    private static Sprite Lane(string art, bool isRight)
    {
        var lane = new Sprite(art);
        (lane.AnchorMin, lane.AnchorMax) = isRight ? (new Vector2(0.5f, 0), Vector2.One) : (Vector2.Zero, new Vector2(0.5f, 1));
        // Each half of 320 units loses 52 and is shifted outward by 26, so its outer edge stays at
        // the row's edge and 104 units remain free in the middle for the line and the stage sign.
        lane.SizeDelta = new Vector2(-LineRoom, -12);
        return lane.At(isRight ? LineRoom / 2 : -LineRoom / 2, 0);
    }

    private void OnSingleRewardAnimation(BattlePassScrollSingleRewardAnimation message)
    {
        // The message reaches every stage row, so only the one that now shows the given stage
        // answers.
        if (message.IndexToAnimate == _rewardIndex && _scrollConfig is not null)
        {
            AnimateBarByTween(message.StartDelayMilliseconds, message.DurationMilliseconds, message.Ease).Forget();
        }
    }
}

/// <summary>The coin bank under the last stage, which tickets past it fill.</summary>
public sealed class BattlePassRewardTrackBankRow : BattlePassRewardTrackRow
{
    public const float Height = 300;
    public const string BankTextLockedPlayerFreeKey = "battlePass.bonusBankCard.lockedPlayerFree";
    public const string BankTextUnlockedPlayerFreeKey = "battlePass.bonusBankCard.unlockedPlayerFree";
    public const string BankTextLockedPlayerPremiumKey = "battlePass.bonusBankCard.lockedPlayerPremium";
    public const string BankTextUnlockedPlayerPremiumKey = "battlePass.bonusBankCard.unlockedPlayerPremium";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<BattlePassRewardTrackBankRow>();

    private readonly Sprite _lock = Sprite.Icon("icons/lock", 72);
    private readonly Sprite _bank = new("battlepass/bank-empty", 200, 186);
    private readonly ProgressBar _progressBarSlider = new(360, KitColor.Yellow);
    private readonly Node _progressBar;
    private readonly KBRText _descriptionText = Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = 30 }, null, 360, 112);
    private readonly KBRText _progressText;
    private readonly KBRButton _button;
    private readonly Node _tooltipCenter;
    private readonly DisposableBag _messageSubscriptions = new();

    public BattlePassRewardTrackBankRow()
    {
        (Name, Size) = ("BankRow", new Vector2(640, Height));
        var card = Add(new Sprite("battlepass/bank-card").Stretched(new Insets(8, 12, 8, 12)));
        _button = card.Add(Buttons.Around(_bank).Named("BankButton").Anchored(Anchor.Left, 132, 0));
        _button.PressedScale = 0.96f;
        // The tooltip points at the button, whose centre is read at the click because the row
        // moves with the list.
        _tooltipCenter = _button;
        _bank.Add(_lock.At(64, -56));
        var words = card.Add(new Column(12) { Alignment = Anchor.Left }.Sized(380, 220).Anchored(Anchor.Right, -210, 0));
        words.With(Texts.Styled(TextStyles.Heading.AlignedLeft(), "battlePass.popUp.bank", 360, 52), _descriptionText);
        _progressBar = words.Add(_progressBarSlider);
        // The text is the bar's own label, so it is shown and hidden together with the bar.
        _progressText = _progressBarSlider.Label;
        _button.Clicked += () =>
            Broker.Publish(new BattlePassShowBankTooltip(_tooltipCenter.WorldCenter, default));
    }

    /// <summary>What the bank row says and shows: for whom, and whether the last stage is reached.</summary>
    public enum BankState
    {
        FreeLocked = 0,
        FreeEnabled = 1,
        PremiumLocked = 2,
        PremiumEnabled = 3,
    }

    public KBRText ProgressText => _progressText;

    public float ProgressValue => _progressBarSlider.Fraction;

    public bool IsProgressBarShown => _progressBar.Active;

    public bool IsLockShown => _lock.Active;

    public KBRText DescriptionText => _descriptionText;

    public static string GetKey(BankState state) => state switch
    {
        BankState.FreeLocked => BankTextLockedPlayerFreeKey,
        BankState.FreeEnabled => BankTextUnlockedPlayerFreeKey,
        BankState.PremiumLocked => BankTextLockedPlayerPremiumKey,
        BankState.PremiumEnabled => BankTextUnlockedPlayerPremiumKey,
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    public override void Setup(BattlePassRewardTrackScrollConfig scrollConfig, int indexInScroll, CancellationToken cancellationToken)
    {
        SetProgressBar(scrollConfig.BonusBankCoins, scrollConfig.BonusBankMaxCoins);
        // Stages count from 0, so with 10 of them the last is reached when MaxStageUnlocked is 9.
        var isReached = scrollConfig.MaxStageUnlocked + 1 == scrollConfig.Stages.Count;
        SetState(scrollConfig.IsPremium
            ? isReached ? BankState.PremiumEnabled : BankState.PremiumLocked
            : isReached ? BankState.FreeEnabled : BankState.FreeLocked);
    }

    public override void Dispose()
    {
    }

    /// <summary>
    /// Called by Setup with the configured amounts and by OnBankUpdated with new ones.
    /// </summary>
    public void SetProgressBar(int current, int max)
    {
        // A maximum below 1 gives no share to show, so text, fraction and picture keep their
        // former values.
        if (max < 1)
        {
            Logger.Error("Bank max coins cannot be zero");
            _progressBar.Active = false;
            return;
        }

        _progressText.Text = $"{current}/{max}";
        _progressBarSlider.Fraction = (float)current / max;
        // The half picture stands for any amount between empty and full: both 1 and 499 of 500
        // show it.
        _bank.Key = current <= 0 ? "battlepass/bank-empty" : current >= max ? "battlepass/bank-full" : "battlepass/bank-half";
    }

    public void SetState(BankState state)
    {
        // Read before any node changes, so a value outside the enum throws and leaves the row as
        // it was.
        var key = GetKey(state);
        // The lock depends on the pass and the bar on the last stage, independently of each other:
        // a player without the pass who has reached the end sees both.
        _lock.Active = state is BankState.FreeLocked or BankState.FreeEnabled;
        _progressBar.Active = state is BankState.FreeEnabled or BankState.PremiumEnabled;
        _descriptionText.Text = Localizer.Localize(key);
    }

    protected override void OnCreate() => _messageSubscriptions.Add(Broker.Subscribe<BattlePassBankUpdated>(OnBankUpdated));

    protected override void OnDestroy() => _messageSubscriptions.Dispose();

    private void OnBankUpdated(BattlePassBankUpdated message)
    {
        // Only the amounts change here; whether the bank is locked or reached is decided in Setup.
        if (IsLive)
        {
            SetProgressBar(message.Coins, message.MaxCoins);
        }
    }
}

/// <summary>A stretched picture shown only in part, from its left edge or from its right.</summary>
public sealed class FilledImage : Node
{
    private readonly Sprite _picture;
    /// <summary>
    /// A negative size that differs from any real one, so the first late update lays the picture
    /// out even if neither property has been set.
    /// </summary>
    private Vector2 _laidOutSize = new(-1);

    public FilledImage(string art)
    {
        Name = "FilledImage";
        _picture = Add(new Sprite(art));
    }

    public float Fill
    {
        get;
        set
        {
            // The starting value of 1 goes directly to the backing field and not through this
            // setter, so Layout does not run before the constructor has made the picture.
            field = Math.Clamp(value, 0, 1);
            Layout();
        }
    } = 1;

    public bool FromRight
    {
        get;
        set
        {
            field = value;
            Layout();
        }
    }

    /// <summary>Fill and direction lay the picture out as they are set; a frame does so only when the size has moved.</summary>
    protected override void OnLateUpdate()
    {
        if (Size != _laidOutSize)
        {
            Layout();
        }
    }

    private void Layout()
    {
        _laidOutSize = Size;
        var width = Size.X * Fill;
        // Below one unit the picture is hidden, because the minimum width below would otherwise
        // still show a piece at a fill of 0.
        _picture.Visible = width >= 1;
        _picture.Pinned(FromRight ? Anchor.Right : Anchor.Left);
        // The picture is never narrower than it is high. At 592 by 20, a fill of 0.5 gives 296
        // units, while 0.01 gives 5.92 and is drawn 20 wide.
        _picture.Size = new Vector2(MathF.Max(width, Size.Y), Size.Y);
    }
}

/// <summary>A stage's piece of the line through the track, which fills from the top down.</summary>
public sealed class VerticalBar : Node
{
    private const float Thickness = 28;

    private readonly Sprite _fill;

    public VerticalBar(float length)
    {
        (Name, Size) = ("StageBar", new Vector2(Thickness, length));
        Add(new Sprite("battlepass/bar-back").Stretched());
        _fill = Add(new Sprite("battlepass/bar-fill").Pinned(Anchor.Top));
        // Has to come last: the setter reads Size and changes _fill, so both must exist by now.
        Value = 0;
    }

    public float Value
    {
        get;
        set
        {
            field = Math.Clamp(value, 0, 1);
            _fill.Visible = field > 0;
            // The fill is at least as long as it is thick. On a bar of 256, a value of 0.05 gives
            // 12.8 units and is drawn 28 long; only 0 hides it.
            _fill.Size = new Vector2(Thickness, MathF.Max(Thickness, Size.Y * field));
        }
    }
}
