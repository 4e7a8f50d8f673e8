/*
 * Gives five obstacles their pictures, debris and sounds, along with extra motion where they need
 * it. Constructors build the emitters, shakes and animator states once, and later landings, hits
 * and healing only play them. The cake remembers the health it last showed to tell a hit from a
 * recovery. The soap bottle passes its bubble count to the landing clip through an animator
 * integer.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The clam.</summary>
public sealed class MovableSIOnlyMonoView() : StagedObstacleMonoView("clam", 2, Debris.Pearl);

/// <summary>The hedgehog, which blinks.</summary>
public sealed class MovableSpecialObstacleMonoView : ObstacleMonoView, IMovableSpecialObstacleView
{
    public MovableSpecialObstacleMonoView()
        : base("hedgehog-1", Debris.Quills)
    {
        var blink = Figure.Parts.Add(ObstacleArt.Picture("hedgehog-blink").Inactive());
        // Picked once per hedgehog, so several on a board don't blink in step. At 3 seconds, the
        // lids show from 3 to 3.14 and the clip starts over.
        var eyesOpen = Rng.Effects.Range(2.5f, 5f);
        ItemAnimator
            .State(ObstacleFigure.Rest, new Clip().Show(blink, eyesOpen, eyesOpen + 0.14f).Loop())
            .State(AnimationConstants.NonInteraction, Figure.Wobble(9, 0.4f).Show(blink, 0, 0.35f), then: ObstacleFigure.Rest);
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleHedgehogDestroy : 0;
}

/// <summary>The jam jar, and the jam that it leaves.</summary>
public sealed class MovableToStaticObstacleMonoView : StagedObstacleMonoView, IMoveableToStaticObstacleView
{
    private const int JarHealth = 2;

    private readonly BoardItemShakeComponent _itemShake;
    private readonly ParticleEmitter _glass;

    public MovableToStaticObstacleMonoView()
        : base("jam", JarHealth, Debris.Jam)
    {
        _itemShake = Figure.Parts.AddShake(degrees: 5, distance: 0.015f);
        _glass = Add(Debris.Glass.Emitter());
    }

    public override void AnimateLand()
    {
        base.AnimateLand();
        // Only the whole jar rattles on landing; at health 1 the jam lies there without it.
        if (Health == JarHealth)
        {
            _itemShake.Play();
        }
    }

    protected override void OnHitShown() => _glass.Play();

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleJamDestroy : SoundEffects.PlaySfxObstacleJamJarDestroy;
}

/// <summary>The cake: a candle goes out with every hit, and they flare up again when it heals.</summary>
public sealed class ConsecutiveMoveableMonoView : StagedObstacleMonoView, IConsecutiveMoveableView
{
    private const string Relight = "Relight";

    private readonly ParticleEmitter _smoke;
    /// <summary>
    /// The health last shown, which SetHealth compares with the new one.
    /// </summary>
    private int _litCandles;

    public ConsecutiveMoveableMonoView()
        : base("cake", 3, Debris.Crumbs)
    {
        _smoke = Add(Debris.Smoke.Emitter().At(0, 0.35f));
        var sparks = Add(Debris.Sparks.Emitter().At(0, 0.35f));
        // The negative amount turns the squish round: the cake stretches upwards first and then
        // settles, with the sparks at the start.
        ItemAnimator.State(Relight, Figure.Squish(-0.14f, 0.35f).At(0, sparks.Play), then: ObstacleFigure.Rest);
    }

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        // Starts at the total, so a first SetHealth with full health plays nothing and a lower one
        // plays a hit.
        _litCandles = item.GameplayObjectComponent.TotalHealth;
    }

    protected override void SetHealth(int health)
    {
        base.SetHealth(health);
        // From 3 to 2 plays Damage, from 2 to 3 plays Relight, and a repeated value plays nothing,
        // so a refresh doesn't replay the last change.
        if (health != _litCandles)
        {
            TriggerAnimationWithEnabling(health < _litCandles ? AnimationConstants.Damage : Relight);
            _litCandles = health;
        }
    }

    protected override void OnHitShown() => _smoke.Play();
}

/// <summary>The soap bottle.</summary>
public sealed class BubbleSpawnerObstacleMonoView : StagedObstacleMonoView, IBubbleSpawnerObstacleView
{
    private const int LandAnimationVariationCount = 3;

    private readonly BoardItemShakeComponent _itemShake;

    public BubbleSpawnerObstacleMonoView()
        : base("soap", 2, Debris.Suds)
    {
        _itemShake = Figure.Parts.AddShake(degrees: 6, distance: 0.02f);

        // A landing shakes loose as many bubbles as its variation says.
        var suds = Add(Debris.Suds.Emitter().At(0, 0.3f));
        // The count is read when the event fires, 0.05 seconds into the landing, and not when the
        // clip is built, so one clip serves every variation.
        var land = Figure.Squish(0.12f, 0.24f).At(0.05f, () => suds.Emit(ItemAnimator.GetInt(AnimationConstants.Variation)));
        ItemAnimator.State(AnimationConstants.Land, land, then: ObstacleFigure.Rest);
    }

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        _itemShake.Play();
    }

    public override void AnimateLand()
    {
        _itemShake.Play();
        // Picks 1, 2 or 3, as the upper bound is left out. It has to be set before the base call
        // starts the clip that reads it.
        SetIntAnimationWithEnabling(AnimationConstants.Variation, Rng.Effects.Range(1, LandAnimationVariationCount + 1));
        base.AnimateLand();
    }

    public void GenerateAndDestroyItem(Action spawnItems, Action? unlock, Action? complete)
    {
        // The items are spawned before the bottle starts to burst. The destroy task isn't awaited,
        // so the caller follows its progress through unlock and complete.
        spawnItems();
        AnimateDestroy(unlock, complete).Forget();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleSoapBottleDestroy : SoundEffects.PlaySfxObstacleSoapBottleFill;
}
