using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>Three bowls of treats along a bar, and the dog who moves on by one with every win.</summary>
public sealed class ConsecutiveWinStrip : Node
{
    public const int Stages = 3;

    private const string JumpShownKey = "ConsecutiveWinAnimation";
    private const string UnlockShownKey = "RewardShow";
    private const float JumpDelay = 0.25f;
    private const float JumpSeconds = 0.6f;
    private const float EmptyDelay = 0.5f;
    private const float BarY = -108;

    private static readonly float[] StageX = [-252, -116, 56, 228];

    private readonly Node _unlockedPanel = new Node("ConsecutiveWinUnLockedPanel").Stretched();
    private readonly Node _lockedPanel = new Node("ConsecutiveWinLockedPanel").Stretched();
    private readonly KBRText _lockedText = Texts.Styled(TextStyles.Body.AlignedLeft(), null, 400, 128);
    private readonly KBRText _countText = Texts.Outlined(size: 32);
    private readonly ProgressBar _bar = new(600, KitColor.Orange);
    private readonly Sprite _highlight = new("fx/glow", 264, 220) { Tint = Palette.Yellow.Base };
    private readonly Node _dog = new("Dog") { Flourishes.Pet("dog", dog => dog.Idle(6)).Scaled(0.56f) };
    private readonly TreatBowl[] _bowls;
    private int _count;

    public ConsecutiveWinStrip()
    {
        (Active, Size) = (false, new Vector2(PopupFrame.ContentWidth, 304));
        _bowls = [.. Enumerable.Range(1, Stages).Select(stage => new TreatBowl(stage).At(StageX[stage], -48))];
        this.With(
            new Sprite("ui/inset").Stretched(),
            _unlockedPanel
                .With(Texts.Body("popup.progressLoss.zevozeTreats", 480, 48).At(0, 116), _highlight, _dog)
                .With(_bar.At(0, BarY), _countText.At(0, BarY))
                .With(_bowls),
            _lockedPanel.With(
                new Sprite("streak/tier-3", 160, 160) { IsGreyed = true }.At(-208, 0),
                Sprite.Icon("icons/lock", 80).At(-160, -40),
                _lockedText.At(96, 0)),
            InfoButton.Anchored(Anchor.TopLeft, 8, -8));
    }

    public KBRButton InfoButton { get; } = Buttons.Info(80);

    private int Stage => Math.Min(_count, Stages);

    /// <summary>Makes the next win show its jump again.</summary>
    public static void ResetDogJump() => Preferences.SetInt(JumpShownKey, 0);

    /// <summary>Shows where the streak stands. What has changed since it was last seen is acted out.</summary>
    public void ShowProgress(bool isUnlocked, int count)
    {
        Prepare(isUnlocked, count);
        foreach (var (index, bowl) in _bowls.Index())
        {
            bowl.IsFull = index + 1 >= Stage;
        }

        if (isUnlocked && Preferences.GetInt(UnlockShownKey) == 0)
        {
            Preferences.SetInt(UnlockShownKey, 1);
            _dog.Active = false;
            foreach (var (index, bowl) in _bowls.Index())
            {
                bowl.PopIn(0.4f + index * 0.3f).OnComplete(bowl.Shake);
            }
        }
        else if (count <= Stages && Preferences.GetInt(JumpShownKey) != count)
        {
            Preferences.SetInt(JumpShownKey, count);
            if (count > 0)
            {
                Jump();
            }
        }
    }

    /// <summary>Shows the streak as it stood, and then drains it unless it is kept.</summary>
    public void ShowLoss(bool isUnlocked, int count, bool isKept)
    {
        Prepare(isUnlocked, count);
        _dog.Active = _highlight.Active = false;
        foreach (var (index, bowl) in _bowls.Index())
        {
            bowl.IsFull = index < Stage;
        }

        if (count > 0 && !isKept)
        {
            new Sequence().AppendInterval(EmptyDelay)
                .Append(() => Array.ForEach(_bowls, bowl => bowl.GetEmpty()))
                .Append(FillBar(Stage, 0))
                .Append(() => _countText.Text = $"0/{Stages}")
                .For(this);
        }
    }

    private static Vector2 DogPosition(int stage) => new(StageX[stage] - (stage == 0 ? 0 : 56), 16);

    private static float FractionAt(int stage) => stage is 0 or Stages ? stage / Stages : 0.47f + StageX[stage] / 600;

    private void Prepare(bool isUnlocked, int count)
    {
        _count = count;
        (Active, _unlockedPanel.Active, _lockedPanel.Active) = (true, isUnlocked, !isUnlocked);
        if (!isUnlocked)
        {
            Size = Size with { Y = 176 };
            _lockedText.SetWithLocalization(
                "popup.consecutiveWin.locked",
                this.Service<IConfigurationManager>().ClientConfig.ConsecutiveWinRewardLevelRequirement);
        }

        (_countText.Text, _bar.Fraction) = ($"{Stage}/{Stages}", FractionAt(Stage));
        _dog.At(DogPosition(Stage)).Active = _highlight.At(StageX[Stage], -28).Active = count > 0;
    }

    private Tween FillBar(int from, int to) =>
        Tween.To(FractionAt(from), FractionAt(to), JumpSeconds, fraction => _bar.Fraction = fraction);

    private void Jump()
    {
        var (from, to) = (DogPosition(Stage - 1), DogPosition(Stage));
        (_dog.Position, _bar.Fraction) = (from, FractionAt(Stage - 1));
        var hop = Tween.Progress(JumpSeconds, t => _dog.Position = Vector2.Lerp(from, to, t) + new Vector2(0, 240 * t * (1 - t)));
        new Sequence().AppendInterval(JumpDelay)
            .Append(hop.Eased(Ease.Linear))
            .Join(FillBar(Stage - 1, Stage))
            .Append(_bowls[Stage - 1].Shake)
            .For(this);
    }
}
