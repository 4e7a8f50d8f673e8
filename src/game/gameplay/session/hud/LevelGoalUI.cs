using Kelbrine.Audio;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>
/// One pooled entry of the goal panel: an icon and how many are left, or a tick. A goal that counts what appears in
/// play, such as the bubbles, starts at nothing to clear; a ring round its icon fills as its total is collected and a tag
/// on it says how many are still wanted, so that it reads as a target from the start.
/// </summary>
public sealed class LevelGoalUI : Node, IDisposable
{
    public const float Side = 104;

    private const float IconSide = 96;

    // The most numbers of a counter shaped as the level loads, from where it starts down: all of any level's, and a
    // combo's worth of a goal of hundreds.
    private const int NumbersLaidAhead = 256;

    // Of those, the most painted too, at the scale the counter is drawn at: all of most levels' numbers, and more than a
    // blast over the whole board takes off a goal of hundreds.
    private const int NumbersPaintedAhead = 64;
    private const float RingThickness = 9;

    private readonly ClipPlayer _player;
    private readonly Clip _animGoalRewardBounce;
    private readonly ParticleEmitter _hitParticleObstacles;
    private readonly Node _ring;
    private readonly Arc _ringFill = new(Palette.Blue.Base, RingThickness) { Sweep = 0 };
    private readonly Node _targetTag;
    private GoalType _goalId;
    private IDisposable? _messageSubscriptions;

    public LevelGoalUI()
    {
        Size = new Vector2(Side);
        _ring = Add(new Node("TargetRing")
        {
            new Arc(Palette.Blue.Light.WithAlpha(0.45f), RingThickness).Sized(Side, Side),
            _ringFill.Sized(Side, Side),
        }.At(0, 4).Inactive());
        Sprite = Add(Sprite.Icon(null, IconSide).At(0, 4));
        RemainingText = Add(new Label("", TextStyles.Outlined with { Size = 42 }).Sized(96, 52).At(16, -38));
        TargetText = new Label("", TextStyles.Outlined.OutlinedIn(KitColor.Blue) with { Size = 28 }).Sized(60, 34);
        _targetTag = Add(new Node("TargetTag")
        {
            new Box(Palette.Blue.Dark, 17).Sized(64, 38),
            new Box(Palette.Blue.Base, 15).Sized(60, 34),
            TargetText,
        }.At(34, 40).Inactive());
        Checkmark = Add(Sprite.Icon("icons/tick-green", 64).At(24, -30).Inactive());
        _hitParticleObstacles = Add(HudEffects.HitSparks());
        _player = AddComponent<ClipPlayer>();
        _animGoalRewardBounce = HudEffects.Bounce(Sprite, 1.22f);
    }

    public Sprite Sprite { get; }

    public Label RemainingText { get; }

    public Node Checkmark { get; }

    /// <summary>How many units a goal that counts what appears in play still wants in all.</summary>
    public Label TargetText { get; }

    public void Initialize(GoalAndSpriteCollection sprites, IGoal goal)
    {
        (_goalId, Sprite.Key) = (goal.Id, sprites.GetSprite(goal.Id));
        Sprite.Size = new Vector2(goal.Id.IsCountingSpawnedItem() ? Side - 2 * RingThickness - 8 : IconSide);
        _messageSubscriptions = Broker.Subscribe<GoalChanged>(OnGoalChanged);
        Refresh(goal, isProgress: false);
        LayAhead(RemainingText, goal.GoalsLeft);
        if (goal.Id.IsCountingSpawnedItem())
        {
            LayAhead(TargetText, goal.TotalCount - goal.CollectedCount);
        }
    }

    public void Refresh(IGoal goal, bool isProgress)
    {
        RemainingText.Text = Numerals.Of(goal.GoalsLeft);
        _ring.Active = goal.Id.IsCountingSpawnedItem();
        _targetTag.Active = _ring.Active && !goal.IsCompleted;
        TargetText.Text = Numerals.Of(Math.Max(0, goal.TotalCount - goal.CollectedCount));
        _ringFill.Sweep = -360f * Maths.Clamp01(goal.TotalCount > 0 ? (float)goal.CollectedCount / goal.TotalCount : 0);
        if (isProgress && goal.IsCompleted && !Checkmark.Active)
        {
            AudioManager.PlayFx(SoundEffects.PlaySfxUIGoalComplete);
            (Checkmark.Active, RemainingText.Active) = (true, false);
            Checkmark.Scaled(0).ScaleTo(1, 0.3f).Eased(Ease.OutBackBy(3));
        }
    }

    public void OnGoalChanged(GoalChanged message)
    {
        if (message.Goal.Id == _goalId)
        {
            Refresh(message.Goal, isProgress: true);
        }
    }

    // The counters only count down, and their numbers are shaped, and the first of them painted, now rather than in the
    // frames in which they change.
    private static void LayAhead(Label counter, int from)
    {
        for (var number = Math.Max(0, from); number >= 0 && from - number < NumbersLaidAhead; number--)
        {
            if (number < from && from - number <= NumbersPaintedAhead)
            {
                counter.PaintAhead(Numerals.Of(number));
            }
            else
            {
                counter.LayAhead(Numerals.Of(number));
            }
        }
    }

    public void Hit()
    {
        _player.Play(_animGoalRewardBounce);
        _hitParticleObstacles.Play();
    }

    public void Dispose()
    {
        (Sprite.Key, RemainingText.Text, RemainingText.Active, Checkmark.Active) = (null, "", true, false);
        (_ring.Active, _ringFill.Sweep, Sprite.Size) = (false, 0, new Vector2(IconSide));
        (_targetTag.Active, TargetText.Text) = (false, "");
        _hitParticleObstacles.Stop(clear: true);
        _messageSubscriptions?.Dispose();
    }

    protected override void OnDestroy() => _messageSubscriptions?.Dispose();
}
