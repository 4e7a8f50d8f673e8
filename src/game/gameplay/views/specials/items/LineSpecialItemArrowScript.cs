/*
 * Flies one arrow from its cell to a target at an even speed. Create fetches it from the pool, the
 * caller places it, and MoveTo turns it and plays the spawn clip, whose end starts the movement.
 * ArrowVolley polls IsMoveBegan and IsMoveCompleted to time its hits and its clean-up. Dispose
 * clears that state and hands the arrow back to the pool.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The rocket that flies along a row or column. It keeps the board busy until it is disposed.</summary>
public sealed class LineSpecialItemArrowScript : CollectableObject
{
    private const float SpawnTime = 0.03f;

    private readonly Animator _animator;
    private readonly ParticleEmitter _exhaust = SpecialEffects.Exhaust(0.6f).At(-0.8f, 0);
    private Tween? _moveTween;
    private Vector2 _targetPosition;
    private float _moveDuration;
    /// <summary>
    /// True until MoveTo, so Dispose does nothing for an arrow that hasn't been sent off.
    /// </summary>
    private bool _isDisposed = true;

    public LineSpecialItemArrowScript(PoolKey poolKey)
    {
        PoolKey = poolKey;
        SortingLayer = LayerConstants.LevelEffectsLineBreaker;

        // At rotation 0 the nose points right. The streaks are pivoted at their right end, so they
        // grow backwards from the rocket as the tail is stretched.
        var wake = new Sprite(SpecialArt.Streak, 4.6f, 1.15f) { Tint = SpecialArt.Flame.WithAlpha(0.85f) }.Pivoted(1, 0.5f);
        var core = new Sprite(SpecialArt.Streak, 3.2f, 0.6f) { Tint = SpecialArt.Cream }.Pivoted(1, 0.5f);
        var tail = new Node().With(wake, core).At(-0.1f, 0);
        var flame = new Sprite(SpecialArt.Fire, 0.8f, 1.1f).Pivoted(0.5f, 0.1f).Rotated(90).At(-0.5f, 0);
        var rocket = Sprite.World(SpecialArt.RocketFlying, 1.3f);
        this.With(tail, _exhaust, flame, rocket);

        // The tail is kept at a hundredth of its length until the arrow moves. The end of this
        // clip is what calls BeginMove.
        var spawn = new Clip()
            .Squash(rocket, (0, 0.7f, 1.1f), (SpawnTime, 1.1f, 0.95f))
            .Squash(tail, (0, 0.01f, 1))
            .AtEnd(BeginMove);
        var move = new Clip()
            .Squash(tail, (0, 0.01f, 1), (0.16f, 1, 1, Ease.Linear))
            .Squash(flame, (0, 1, 0.6f), (0.06f, 1, 1.3f), (0.12f, 1.1f, 0.9f), (0.19f, 1, 1.3f), (0.26f, 1.1f, 1));
        _animator = AddComponent(new Animator()
            .State(AnimationConstants.Reset)
            .State(AnimationConstants.Spawn, spawn)
            .State(AnimationConstants.Move, move));
    }

    public bool IsMoveBegan { get; private set; }

    public bool IsMoveCompleted { get; private set; }

    public static LineSpecialItemArrowScript Create(PoolKey arrowType) =>
        PoolManager.Instance.GetGameObject<LineSpecialItemArrowScript>(arrowType);

    /// <summary>
    /// Unit steps on the board, with up as positive Y. A key that isn't one of the four arrows
    /// throws.
    /// </summary>
    public static Vector2Int DirectionOf(PoolKey arrowType) => arrowType switch
    {
        PoolKey.SI_LineArrowLeft => new(-1, 0),
        PoolKey.SI_LineArrowRight => new(1, 0),
        PoolKey.SI_LineArrowUp => new(0, 1),
        PoolKey.SI_LineArrowDown => new(0, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(arrowType), arrowType, null),
    };

    /// <summary>Lets the arrow appear; it sets off when it has.</summary>
    public void MoveTo(Vector2 targetPosition, float time)
    {
        (_targetPosition, _moveDuration, _isDisposed) = (targetPosition, time, false);
        // Measured from where the arrow stands now, so its position has to be set before MoveTo is
        // called.
        Rotation = Maths.Angle(targetPosition - WorldPosition);
        Broker.Publish(new CollectableObjectCreatedEvent(this));
        _animator.Play(AnimationConstants.Spawn);
    }

    public override void Dispose()
    {
        // Keeps a second call from releasing the same arrow to the pool twice.
        if (_isDisposed)
        {
            return;
        }

        (_isDisposed, IsMoveBegan, IsMoveCompleted) = (true, false, false);
        // Stopped before the release, so that the old flight can't go on moving an arrow that has
        // been handed out again.
        _moveTween?.Kill();
        PoolManager.SafeReleaseObject(PoolKey, this);
        Broker.Publish(new CollectableObjectDestroyedEvent(this));
    }

    // At an even speed, so that each cell is hit as the nose reaches it.
    private void BeginMove()
    {
        _animator.Play(AnimationConstants.Move);
        _exhaust.Play();
        IsMoveBegan = true;
        // ArrowVolley gives a duration of one cell delay per cell, so 13 cells take 13 delays. Its
        // damage sequence uses the same delay, and easing would pull the two apart.
        _moveTween = this.MoveToWorld(_targetPosition, _moveDuration).Eased(Ease.Linear).OnComplete(() => IsMoveCompleted = true);
    }
}
