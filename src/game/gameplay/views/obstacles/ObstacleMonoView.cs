using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The base of the views of single-cell obstacles.</summary>
public abstract class ObstacleMonoView : DrawnObstacleMonoView
{
    private protected ObstacleMonoView(string picture, ParticleSettings debris)
        : base(picture, debris, cells: 1)
    {
    }
}

/// <summary>The view of the anchor cell of a multi-cell obstacle. It draws all of the obstacle.</summary>
public abstract class MultiCellMainMonoView : DrawnObstacleMonoView, IMultiCellItemView
{
    private protected MultiCellMainMonoView(string picture, ParticleSettings debris, int cells)
        : base(picture, debris, cells)
    {
    }
}

/// <summary>What every drawn obstacle has: a figure with the shared clips, and debris for when it breaks.</summary>
public abstract class DrawnObstacleMonoView : BoardItemMonoView
{
    private readonly ParticleEmitter _debris;

    private protected DrawnObstacleMonoView(string picture, ParticleSettings debris, int cells)
    {
        Figure = Body.Add(new ObstacleFigure(ObstacleArt.Picture(picture), cells));
        _debris = Add(debris.Across(cells).Emitter().At(Figure.Position));
        ViewCenterOffset = Figure.Position;
        Figure.AddStates(ItemAnimator, OnHitShown, OnBurstShown, OnAnimateDestroyed);
    }

    protected ObstacleFigure Figure { get; }

    protected int Health => Item.GameplayObjectComponent.CurrentHealth;

    protected int ShownHealth => ItemAnimator.GetInt(AnimationConstants.Health);

    public override void RefreshView() => SetHealth(Health);

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        TriggerAnimationWithEnabling(AnimationConstants.Damage);
    }

    public override Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        StartDestroyClip();
        return PaceDestruction(onUnlock, onComplete);
    }

    protected void StartDestroyClip()
    {
        // A part can go while a shutter hides it, and a hidden view's clip would never end.
        Active = true;
        SetBoolAnimationWithEnabling(AnimationConstants.Destroying, true);
        TriggerAnimationWithEnabling(AnimationConstants.Destroy);
    }

    protected override void SetHealth(int health)
    {
        SetIntAnimationWithEnabling(AnimationConstants.Health, health);
        ShowHealth(Math.Max(1, health));
    }

    /// <summary>Draws a health of 1 or more. The last picture stays for the burst.</summary>
    protected virtual void ShowHealth(int health)
    {
    }

    /// <summary>The moment in the hit clip at which pieces fly.</summary>
    protected virtual void OnHitShown() => ThrowDebris();

    /// <summary>The moment in the destroy clip at which the obstacle comes apart.</summary>
    protected virtual void OnBurstShown() => ThrowDebris();

    protected void ThrowDebris() => _debris.Play();

    protected void ShowPicture(string name) => Figure.Picture.Key = ObstacleArt.Key(name);

    /// <summary>Starts a pooled effect that outlives this view.</summary>
    protected IndependentParticle StartEffect(PoolKey key) =>
        Session.RequireSystem<IIndependentParticleSystem>()
            .NewIndependentParticle(key, CalculateEffectSortingOrder(), ViewCenter);

    protected GoalTweenSourceData FlyFrom(Vector2 position, PoolKey flyer, Func<bool>? isReady = null, bool isFlipped = false) =>
        new(position, isReady, isFlipped, flyer);
}
