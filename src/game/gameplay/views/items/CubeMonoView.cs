/*
 * Shows one cube and carries it through its life on the board: Initialize takes the colour from
 * the item, SetZezurType swaps the face for a hint, AnimateDestroy bursts it, and Dispose readies
 * the view for its next use. The clips are built once in the constructor and started through the
 * private Play, which, like ResetAnimator, gives way to a running destruction. Three flags steer
 * this, and each stays set until Dispose clears it.
 */
using Kelbrine.Audio;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A coloured cube. It plays every clip on one player and needs no animator.</summary>
public sealed class CubeMonoView : BoardItemMonoView, IZezurView
{
    private static readonly Key[] DestroyFlash = [(0, 0.2f), (0.06f, 0.6f)];

    private readonly Sprite _symbolRenderer;
    private readonly Clip _landAnimation;
    private readonly Clip _inactiveAnimation;
    private readonly Clip _colorBombPreExplosionAnimation;
    private readonly Clip _destroyAnimation;

    private Color _color;
    private ZezurType _currentZezurType;
    private bool _isDestroying;
    private bool _isForming;
    private bool _willCollectedByItem;
    /// <summary>
    /// Null while no glitter is attached, which is how the methods below tell whether there is one
    /// to add or release.
    /// </summary>
    private Node? _ctPreExplosionParticleInstance;

    // The start of the last unit's flight, which serves the next unit unless a flight may still read it.
    private CubeGoalTweenSourceData? _goalSource;

    /// <param name="color">That of the cubes of its pool, whose faces are known before play.</param>
    public CubeMonoView(Color color)
    {
        _symbolRenderer = Body.Add(new Sprite(null, 1, 1));
        CubeLook.ShowsFacesOf(_symbolRenderer, color);
        _landAnimation = ItemClips.Land(Body);
        _inactiveAnimation = ItemClips.Wobble(Body);
        _colorBombPreExplosionAnimation = ItemClips.Tremble(Body);
        // The one clip here with an end callback: OnAnimateDestroyed is reached only if it plays
        // through, which is why nothing may cut it short.
        _destroyAnimation = ItemClips.Pop(Body).Flash(_symbolRenderer, DestroyFlash).AtEnd(OnAnimateDestroyed);

        // Made with the view, as the pools fill, and set for each unit as the cube is collected.
        _goalSource = new CubeGoalTweenSourceData(Vector2.Zero, null, false, PoolKey.CollectedObjectCube, default);
    }

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        (_color, _currentZezurType) = (((Zezur)item.GameplayObjectComponent).MatchColor, ZezurType.Default);
        CubeLook.PrepareFaces(_color);
    }

    public override void RefreshView() => _symbolRenderer.Key = CubeLook.Face(_color, _currentZezurType);

    public void SetZezurType(ZezurType type)
    {
        // A cube that is forming or bursting keeps the face it has, and an unchanged type costs no
        // repaint.
        if (type != _currentZezurType && !_isForming && !_isDestroying)
        {
            _currentZezurType = type;
            RefreshView();
        }
    }

    public void MarkCollectedByItem() => _willCollectedByItem = true;

    public void MarkFormingSpecialItem() => _isForming = true;

    public override void AnimateFall() => ResetAnimator();

    public void AnimateFormSI() => ResetAnimator();

    public override void AnimateLand() => Play(_landAnimation);

    public override void AnimateNonInteraction() => Play(_inactiveAnimation);

    public void AnimateCTPreExplosion()
    {
        // A repeated call keeps the glitter that is already attached and only plays the clip
        // again.
        _ctPreExplosionParticleInstance ??= Add(PoolManager.Instance.GetGameObject(PoolKey.ColorBombPreExplosionParticlesOnCube).At(0, 0));
        Play(_colorBombPreExplosionAnimation);
    }

    public void StopAnimateCTPreExplosion()
    {
        ResetAnimator();
        ReleasePreExplosionParticle();
    }

    public override void ResetAnimator()
    {
        // A fall or the end of the glitter may ask for a reset during the burst; obeying would cut
        // off the destroy clip and its end callback.
        if (!_isDestroying)
        {
            NonInteractionAnimation.Reset();
        }
    }

    /// <summary>
    /// Refills the kept data if it can serve again; otherwise a flight may still read it, so a new
    /// object takes its place in the field and the old one is left untouched.
    /// </summary>
    public override IGoalTweenSourceData CollectGoal() => _goalSource = _goalSource is { CanServeAgain: true }
        ? _goalSource.From(ViewCenter, _color)
        : new CubeGoalTweenSourceData(ViewCenter, null, false, PoolKey.CollectedObjectCube, _color);

    public override Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        ReleasePreExplosionParticle();
        // A cube collected by an item throws no shards, but its destroy clip and the paced
        // callbacks run all the same.
        if (!_willCollectedByItem)
        {
            var particles = Session.RequireSystem<IIndependentParticleSystem>();
            ((CubeDestroyParticle)particles.NewIndependentParticle(PoolKey.GenericCubeDestroyParticle, 0, ViewCenter)).Play(_color);
        }

        // Has to start before the flag is set, since Play ignores every clip once _isDestroying is
        // true.
        Play(_destroyAnimation);
        _isDestroying = true;
        return PaceDestruction(onUnlock, onComplete);
    }

    public override void Dispose()
    {
        (_isDestroying, _isForming, _willCollectedByItem) = (false, false, false);
        ReleasePreExplosionParticle();
        // Takes effect only because the flags were cleared first: SetZezurType ignores a cube that
        // is still marked as forming or destroying.
        SetZezurType(ZezurType.Default);
        base.Dispose();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => SoundEffects.PlaySfxCubeDestroy;

    // Nothing may replace the destroy clip: the item is released only at its end.
    private void Play(Clip clip)
    {
        if (!_isDestroying)
        {
            NonInteractionAnimation.Play(clip);
        }
    }

    private void ReleasePreExplosionParticle()
    {
        // Empties the field before releasing, so that stopping, destroying and disposing in turn
        // hand the glitter back only once.
        if (Interlocked.Exchange(ref _ctPreExplosionParticleInstance, null) is { } particle)
        {
            PoolManager.SafeReleaseObject(PoolKey.ColorBombPreExplosionParticlesOnCube, particle);
        }
    }
}
