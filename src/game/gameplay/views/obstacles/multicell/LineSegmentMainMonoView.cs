/*
 * Shows a beaver that eats a log, one bite for each hit. OnDamaged stores a callback under the
 * health that is left and raises HitCount; while that count is above zero the animator plays Eat,
 * whose start calls OnEatStart. That takes one off the count, lowers _currentHealth and shortens
 * the log, and the stored callback runs when the log's tween ends. Health can therefore be ahead
 * of _currentHealth while bites are queued. AnimateDestroy waits for the last bite, then plays the
 * leaving clip, whose start sets _isDestroyStarted for those who wait on it.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay;

/// <summary>The beaver, which takes one bite of its log for every hit and flies to the goal after the last.</summary>
public sealed class LineSegmentMainMonoView : MultiCellMainMonoView, ILineSegmentObstacleView
{
    private const string Eat = "Eat";
    private const int NibbleChance = 35;

    private readonly LineSegmentLogArm _arm = new LineSegmentLogArm().Sorted(LayerConstants.LevelItems, -1);
    private readonly ParticleEmitter _chips = (Debris.Wood with { Size = (0.14f, 0.26f), Area = new Vector2(0.2f) }).Emitter();
    private readonly Animator _idleAnimator;

    /// <summary>By the health that a bite leaves. Each holds a cell's fall lock until it is called.</summary>
    private readonly Dictionary<int, Action> _healthCallbacks = [];
    private readonly DisposableBag _subscriptions = new();
    private int _currentHealth;
    private bool _isDestroyStarted;

    public LineSegmentMainMonoView()
        : base("beaver", Debris.Smoke, cells: 1)
    {
        this.With(_arm, _chips);
        var jaws = Figure.Parts.Add(ObstacleArt.Picture("beaver-bite").Inactive());
        // The clip outlasts the arm's 0.3 second tween by 0.05 seconds, so one bite has ended
        // before a queued one begins.
        var chomp = new Clip(LineSegmentLogArm.TweenDuration + 0.05f)
            .Show(jaws, 0, 0.3f)
            .Show(Figure.Picture, 0.3f)
            .Rotate(Figure, (0, 0), (0.06f, -9), (0.12f, 3), (0.18f, -9), (0.24f, 3), (0.32f, 0))
            .At(0, OnEatStart);
        // The clip lasts as long as the debris lives, so OnAnimateDestroyed does not come while
        // pieces are still flying.
        var leave = new Clip(Debris.Lifetime).Show(Figure, -1, 0.05f).At(0, OnDestroyStarted).At(0, ThrowDebris)
            .AtEnd(OnAnimateDestroyed);
        ItemAnimator
            .Unbroken(Eat, chomp)
            .State(AnimationConstants.Destroy, leave, isFinal: true)
            .When(() => ItemAnimator.GetInt(AnimationConstants.HitCount) > 0, Eat);

        var breathe = new Clip(3)
            .Squash(Figure.Parts, (1.4f, 1, 1), (2.2f, 1.03f, 0.96f), (3, 1, 1)).AtEnd(OnIdleFinished).Loop();
        var nibble = new Clip().Rotate(Figure.Parts, (0, 0), (0.12f, -6), (0.24f, 0), (0.36f, -6), (0.5f, 0))
            .AtEnd(OnIdleFinished);
        // The threshold is 100 - 35 = 65, so a roll of 65 or more starts a nibble. Both clips roll
        // again as they end, which decides what follows.
        _idleAnimator = Figure.Parts.AddComponent(new Animator()
            .State(AnimationConstants.Idle, breathe)
            .State("Nibble", nibble, then: AnimationConstants.Idle)
            .When(() => ItemAnimator.GetInt(AnimationConstants.Probability) >= 100 - NibbleChance, "Nibble"));
    }

    public bool FlipX { get; private set; }

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        SetAnimatorState(true);
        _subscriptions.Add(Broker.Subscribe<TutorialShown>(_ => SetAnimatorState(false)));
        _subscriptions.Add(Broker.Subscribe<StaticTutorialsCompleted>(_ => SetAnimatorState(true)));
    }

    /// <summary>
    /// Speed 0 freezes the idle motion where it stands; bites and leaving run on ItemAnimator and
    /// go on.
    /// </summary>
    public void SetAnimatorState(bool enabled) => _idleAnimator.Speed = enabled ? 1 : 0;

    public override void RefreshView()
    {
        // Bites that are still to be shown bring the log up to date by themselves, and their callbacks must not be lost.
        if (_healthCallbacks.Count == 0)
        {
            var line = (LineSegmentControllerObstacle)Item.GameplayObjectComponent;
            SetDirectionOnInitialize(Health, line.Direction, line.StartsAtBeginning);
        }
    }

    public void SetDirectionOnInitialize(int totalHealth, Direction direction, bool startsAtBeginning)
    {
        FlipX = direction == Direction.Horizontal && !startsAtBeginning;
        Figure.Parts.Children.OfType<Sprite>().ToList().ForEach(picture => picture.FlipX = FlipX);
        // A horizontal log that runs the other way is mirrored, not turned by 180 degrees, so its
        // picture does not end up upside down.
        _arm.Scale = new Vector2(FlipX ? -1 : 1, 1);
        _arm.Rotation = direction switch
        {
            Direction.Horizontal => 0,
            Direction.Vertical => startsAtBeginning ? 90 : -90,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, null),
        };
        // The chips come from the gnawed end: with rotation 0 and a mirrored arm, x is 1 * -1 *
        // 0.45 = -0.45.
        _chips.Position = Maths.Direction(_arm.Rotation) * _arm.Scale * 0.45f;

        (_currentHealth, _isDestroyStarted) = (totalHealth, false);
        _healthCallbacks.Clear();
        // A bite still running is killed before the log is drawn, or its completion would redraw
        // the log with an old health.
        _arm.Clear();
        _arm.PrepareViewWithHealth(totalHealth);
    }

    public void OnDamaged(Action onComplete)
    {
        // Add throws on a key that is already there, so each hit must leave a new health. Hits
        // that take it from 5 to 4 and then 3 store keys 4 and 3, which the bites reach in the
        // same order.
        _healthCallbacks.Add(Health, onComplete);
        IncreaseIntAnimationWithEnabling(AnimationConstants.HitCount);
    }

    public void OnEatStart()
    {
        SetIntAnimationWithEnabling(AnimationConstants.HitCount, ItemAnimator.GetInt(AnimationConstants.HitCount) - 1);
        // The value after the bite is what selects the sound, the log's length and the callback;
        // at 0 the destroy sound plays.
        var health = --_currentHealth;
        TriggerDamageSfX(health == 0);
        _chips.Play();
        _arm.SetHealth(health).OnComplete(() =>
        {
            // The entry is removed before its callback runs, so a RefreshView made from the
            // callback no longer counts it as pending.
            _healthCallbacks.Remove(health, out var reopenCell);
            reopenCell?.Invoke();
        });
    }

    public void OnIdleFinished() => SetIntAnimationWithEnabling(AnimationConstants.Probability, Rng.Effects.Range(0, 100));

    public void OnDestroyStarted() => _isDestroyStarted = true;

    public void WaitForDependantsDestroyComplete(Action callback) => AfterDestroyStarted(callback).Forget();

    public override async Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        // FinishEaten turns true when the log is redrawn at health 0, so leaving cannot cut off
        // bites that are still queued.
        await Wait.Until(() => _arm.FinishEaten, CancellationToken);
        TriggerAnimationWithEnabling(AnimationConstants.Destroy);
        // The unlock is called as the leaving clip starts, while onComplete waits until that clip
        // is over.
        await AfterDestroyStarted(onUnlock);
        await Wait.Until(() => IsDestroyAnimationOver, CancellationToken);
        VibrationManager.Vibrate(VibrationType.InGame);
        onComplete?.Invoke();
    }

    public override IGoalTweenSourceData CollectGoal() =>
        FlyFrom(ViewCenter, PoolKey.CollectedObjectLineSegment, () => _isDestroyStarted, FlipX);

    public override void Dispose()
    {
        _subscriptions.Dispose();
        _healthCallbacks.Clear();
        _arm.Clear();
        base.Dispose();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleBeaverDestroy : SoundEffects.PlaySfxObstacleBeaver;

    private async Task AfterDestroyStarted(Action? callback)
    {
        await Wait.Until(() => _isDestroyStarted, CancellationToken);
        callback?.Invoke();
    }
}
