using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// One quest of the day: what it asks, and how far it has come, until its completion has been shown and a check mark
/// takes the place of the count.
/// </summary>
public sealed class DailyChallengesQuestView : Node
{
    public const float Width = PopupFrame.ContentWidth;
    public const float Height = 104;

    private readonly Sprite _background;
    private readonly KBRText _descriptionLabel;
    private readonly KBRText _progressLabel;
    private readonly Sprite _checkMark;
    private readonly float _labelAnimationDuration = 0.25f;
    private readonly float _checkMarkAnimationDuration = 0.3f;

    public DailyChallengesQuestView()
    {
        Size = new Vector2(Width, Height);
        _background = Add(new Sprite("challenges/quest-row", Width, Height));
        _descriptionLabel = Add(Texts.Styled(TextStyles.Body.AlignedLeft(), width: Width - 210, height: Height - 24).At(-80, 4));
        _progressLabel = Add(Texts.Outlined(size: 40, width: 150).At(Width / 2 - 100, 4));
        _progressLabel.Wraps = false;
        _checkMark = Add(Sprite.Icon("icons/tick-green", 84).At(Width / 2 - 100, 4));
        _checkMark.Active = false;
    }

    public KBRText DescriptionLabel => _descriptionLabel;

    public KBRText ProgressLabel => _progressLabel;

    public Node CheckMark => _checkMark;

    public void SetAsCompleted()
    {
        _background.Key = "challenges/quest-row-done";
        (_checkMark.Active, _checkMark.Scale) = (true, Vector2.One);
        _progressLabel.Active = false;
    }

    public void SetProgress(int progress, int goal)
    {
        _background.Key = "challenges/quest-row";
        _checkMark.Active = false;
        (_progressLabel.Active, _progressLabel.Alpha, _progressLabel.Scale) = (true, 1, Vector2.One);
        _progressLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", progress, goal);
    }

    public void SetDescriptionText(string key, int goal) => _descriptionLabel.SetWithLocalization(key, goal.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void SetDescriptionTextWithParameter(string key, string parameter, int goal) =>
        _descriptionLabel.SetWithLocalization(key, parameter, goal.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The count fades and shrinks away, and the check mark pops in; the popup's next redraw keeps it.</summary>
    public async Task AnimateCompletion()
    {
        var token = DestroyToken;
        _progressLabel.Active = true;
        _checkMark.Active = false;
        _progressLabel.FadeTo(0.5f, _labelAnimationDuration);
        await _progressLabel.ScaleTo(0, _labelAnimationDuration).Eased(Ease.InBack).WaitAsync(token);
        _background.Key = "challenges/quest-row-done";
        (_checkMark.Active, _checkMark.Scale) = (true, new Vector2(0.5f));
        await _checkMark.ScaleTo(1, _checkMarkAnimationDuration).Eased(Ease.OutBack).WaitAsync(token);
    }
}

/// <summary>
/// A reward of the daily or the weekly track: the reward, a label, a lock while it is locked, a claim button while it
/// can be claimed, and a check mark once it is. Every tap on it is reported with its index and place, so that a locked
/// or claimed reward can answer with a tooltip.
/// </summary>
public abstract class DailyChallengesRewardItemView : Node
{
    private readonly Sprite _card;
    private readonly ResourceItemViewHelper _rewardView;
    private readonly Node _buttonHolder;
    private readonly KBRButton _claimButton;
    private readonly Node _lock;
    private readonly Sprite _checkMark;
    private readonly float _rewardDisappearDuration = 0.2f;
    private readonly float _buttonDisappearDuration = 0.2f;
    private readonly float _checkAnimationDuration = 0.3f;
    private readonly int _enableClaimClipDurationMilliseconds = 500;
    private readonly int _claimClickedClipDurationMilliseconds = 250;
    private CancellationTokenSource? _animationCancellationTokenSource;

    /// <param name="rewardSide">The reward's picture, which stands between the label at the top and the lock at the foot.</param>
    protected DailyChallengesRewardItemView(int index, Vector2 size, float rewardSide)
    {
        (Index, Size) = (index, size);
        var foot = rewardSide / 2;
        _card = Add(new Sprite(CardArt(DailyChallengesRewardState.Locked), size.X, size.Y));
        Header = Add(new Sprite("challenges/day-header", size.X - 16, 44).Pinned(Anchor.Top, 0, -10));
        RewardText = Add(Texts.Outlined(size: 30, width: size.X - 20).Pinned(Anchor.Top, 0, -14));
        RewardText.Wraps = false;
        _rewardView = Add(new ResourceItemViewHelper(rewardSide).At(0, (foot - 30) / 2));
        _lock = Add(Sprite.Icon("icons/lock", foot).Pinned(Anchor.Bottom, 0, 12));
        // A small card's claim pill hangs below its foot, so that it stays large enough to read.
        var pill = MathF.Max(60, foot + 14);
        _buttonHolder = Add(new Node("ButtonHolder").Sized(size.X - 16, pill).Pinned(Anchor.Bottom, 0, foot + 14 >= pill ? 6 : -10));
        var claim = _buttonHolder.Add(new TextButton("dailyChallenges.popup.claim", KitColor.Green, size.X - 16, pill) { ReceivesInput = false });
        claim.Label.Style = claim.Label.Style with { Size = 30 };
        _checkMark = Add(Sprite.Icon("icons/tick-green", rewardSide * 0.9f).At(0, (foot - 30) / 2));

        // The whole item answers taps; the claim pill inside it is only the sign that it can be claimed.
        _claimButton = Add(new KBRButton { Size = size }.Named("ClaimButton"));
        _claimButton.Clicked += OnButtonClicked;
        SetState(DailyChallengesRewardState.Locked);
    }

    /// <summary>Set by the popup's view to the popup's claim handlers.</summary>
    public Action<int, Vector2>? ClaimClicked { get; set; }

    public int Index { get; }

    public DailyChallengesRewardState State { get; private set; }

    public KBRButton ClaimButton => _claimButton;

    public ResourceItemViewHelper RewardView => _rewardView;

    public Node Lock => _lock;

    public Node CheckMark => _checkMark;

    protected KBRText RewardText { get; }

    protected Sprite Header { get; }

    protected abstract uint ClaimSound { get; }

    public Task Setup(ResourceData reward, DailyChallengesRewardState state, CancellationToken token)
    {
        StopAnimations();
        SetState(state);
        if (state != DailyChallengesRewardState.Claimed)
        {
            token.ThrowIfCancellationRequested();
            _rewardView.SetData(reward);
        }

        return Task.CompletedTask;
    }

    public void SetState(DailyChallengesRewardState state)
    {
        State = state;
        _card.Key = CardArt(state);
        _buttonHolder.Active = state == DailyChallengesRewardState.Unlocked;
        _lock.Active = state == DailyChallengesRewardState.Locked;
        _checkMark.Active = state == DailyChallengesRewardState.Claimed;
        _rewardView.Active = state != DailyChallengesRewardState.Claimed;
        (_lock.Rotation, _lock.Scale, _lock.Alpha) = (0, Vector2.One, 1);
        _buttonHolder.Scale = _checkMark.Scale = _rewardView.Scale = Vector2.One;
        ShowState(state);
    }

    public void SetInteractable(bool value) => _claimButton.Interactable = value;

    public void StopAnimations()
    {
        foreach (var animated in (Node[])[this, _lock, _buttonHolder, _rewardView, _checkMark])
        {
            Tweens.Kill(animated);
        }

        _animationCancellationTokenSource?.Cancel();
        _animationCancellationTokenSource?.Dispose();
        _animationCancellationTokenSource = null;
    }

    /// <summary>A tap that cannot claim shakes the item; every tap is reported.</summary>
    public void OnButtonClicked()
    {
        if (State != DailyChallengesRewardState.Unlocked)
        {
            this.PunchRotation(6, 0.3f, vibrato: 6);
        }

        ClaimClicked?.Invoke(Index, WorldPosition);
    }

    /// <summary>The unlock: the lock springs off and the claim button pops up. The state itself is left to the redraw.</summary>
    public async Task AnimateCompletion(CancellationToken token)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimUnlock);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimBtnAppearDelayed);
        var seconds = _enableClaimClipDurationMilliseconds / 1000f;
        _lock.ScaleTo(1.4f, seconds / 2).Eased(Ease.OutBack);
        _lock.FadeTo(0, seconds).Eased(Ease.InQuad);
        _card.Key = CardArt(DailyChallengesRewardState.Unlocked);
        (_buttonHolder.Active, _buttonHolder.Scale) = (true, Vector2.Zero);
        _buttonHolder.ScaleTo(1, seconds / 2).Eased(Ease.OutBack).Delayed(seconds / 2);
        await Wait.Seconds(_enableClaimClipDurationMilliseconds / 1000.0, token);
    }

    public async Task AnimateClaimClicked(CancellationToken token)
    {
        AudioManager.PlayFx(ClaimSound);
        this.PunchScale(0.12f, _claimClickedClipDurationMilliseconds / 1000f, vibrato: 4);
        await Wait.Seconds(_claimClickedClipDurationMilliseconds / 1000.0, token);
    }

    /// <summary>The claim: the button and then the reward shrink away, and the check mark pops in.</summary>
    public async Task AnimateClaim(CancellationToken token)
    {
        _animationCancellationTokenSource = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_animationCancellationTokenSource.Token, token);
        await AnimateClaimClicked(token);
        await _buttonHolder.ScaleTo(0, _buttonDisappearDuration).Eased(Ease.InBack).WaitAsync(linked.Token);
        (_rewardView.Active, _rewardView.Scale) = (true, Vector2.One);
        await _rewardView.ScaleTo(0, _rewardDisappearDuration).Eased(Ease.InBack).WaitAsync(linked.Token);
        (_checkMark.Active, _checkMark.Scale) = (true, new Vector2(0.5f));
        await _checkMark.ScaleTo(1, _checkAnimationDuration).Eased(Ease.OutBack).WaitAsync(linked.Token);
        SetState(DailyChallengesRewardState.Claimed);
        _animationCancellationTokenSource?.Dispose();
        _animationCancellationTokenSource = null;
    }

    protected abstract string CardArt(DailyChallengesRewardState state);

    protected abstract void ShowState(DailyChallengesRewardState state);

    protected override void OnDestroy() => StopAnimations();
}

/// <summary>One of the three rewards of the day; the n-th completed quest opens the n-th.</summary>
public sealed class DailyChallengesDailyRewardView : DailyChallengesRewardItemView
{
    public const string DailyRewardLocalizationKey = "dailyChallenges.popup.reward";
    public static readonly Vector2 ItemSize = new(200, 224);

    public DailyChallengesDailyRewardView(int rewardIndex)
        : base(rewardIndex, ItemSize, 96)
    {
        Header.Active = false;
        RewardText.SetWithLocalization(DailyRewardLocalizationKey, $"{rewardIndex + 1}");
    }

    protected override uint ClaimSound => SoundEffects.PlaySfxUIRewardClaim;

    protected override string CardArt(DailyChallengesRewardState state) =>
        state == DailyChallengesRewardState.Claimed ? "challenges/day-card-claimed" : "challenges/daily-card";

    // Its default look is kept until it is claimed, and its claimed look only after.
    protected override void ShowState(DailyChallengesRewardState state) => RewardText.Alpha = state == DailyChallengesRewardState.Claimed ? 0.7f : 1;
}

/// <summary>One of the seven rewards of the week; each day with all three quests done opens the next.</summary>
public sealed class DailyChallengesWeeklyRewardView : DailyChallengesRewardItemView
{
    public const string WeekDayLocalizationKey = "dailyChallenges.popup.weekDay";
    public static readonly Vector2 ItemSize = new(148, 172);

    public DailyChallengesWeeklyRewardView(int weekDay)
        : base(weekDay, ItemSize, 68) => RewardText.SetWithLocalization(WeekDayLocalizationKey, $"{weekDay + 1}");

    protected override uint ClaimSound => SoundEffects.PlaySfxUIRewardClaimUnlock;

    protected override string CardArt(DailyChallengesRewardState state) => state switch
    {
        DailyChallengesRewardState.Locked => "challenges/day-card-locked",
        DailyChallengesRewardState.Claimed => "challenges/day-card-claimed",
        _ => "challenges/day-card",
    };

    protected override void ShowState(DailyChallengesRewardState state) => Header.Active = state != DailyChallengesRewardState.Locked;
}
