/*
 * Shows a bomb with one cable for each step of its clock, and plays out its explosion. Initialize
 * colours the cables and winds the clock; each DamageToCable ticks the clock down, shakes the bomb
 * for longer than before and cuts a matching cable. Explode starts Detonate, which waits out the
 * fuse, swaps the figure for the explosion and waits for that clip to call OnDamageItems. It then
 * damages the cells ring by ring and unlocks at the end. SetCoordinate must come before Explode,
 * because the rings are measured from _center.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The time bomb, and the wave that its explosion sends over the board.</summary>
public sealed class EightColorExplodeMainMonoView : MultiCellMainMonoView, IEightColorExplodeObstacleView
{
    private const float ExplosionWaitDelay = 1;
    /// <summary>
    /// The time is shared among the steps, so the shake reaches half a second when every step has
    /// been cut.
    /// </summary>
    private const float ShakeDurationPerCut = 0.5f / TimeBombClock.Steps;
    private const float BodyShakeStrength = 0.005f;
    private const float ClockShakeStrength = 0.012f;
    private const float FuseShakeDuration = 0.0625f;

    /// <summary>Degrees by which each swing of a shake may stray from the line of the last: the bomb rattles to and fro.</summary>
    private const float ShakeRandomness = 1;

    private readonly EightColorExplodeCable[] _cables;
    private readonly TimeBombClock _clock = new();
    private readonly Tremble _bodyShake;
    private readonly Tremble _clockShake;
    private readonly Animator _redButtonAnimator;
    private readonly Node _explosion;
    private BoardCoordinate _center;
    private bool _isDamageCalled;

    public EightColorExplodeMainMonoView()
        : base("time-bomb", Debris.Metal, cells: 2)
    {
        // The first four cables run down the left side and the next four down the right: cable 5
        // sits at x 84 and y 48 - 32 = 16.
        _cables = [.. Enumerable.Range(0, TimeBombClock.Steps).Select(
            i => new EightColorExplodeCable().At(ObstacleArt.Point(i < 4 ? -84 : 84, 48 - (i % 4 * 32))))];
        var button = ObstacleArt.Picture("time-bomb-button").At(ObstacleArt.Point(0, 100));
        Figure.Parts.With(_cables).With(button, _clock);
        (_bodyShake, _clockShake) = (new Tremble(Figure.Parts), new Tremble(_clock));
        _redButtonAnimator = button.AddComponent(new Animator()
            .State(ObstacleFigure.Rest)
            .State(
                AnimationConstants.Play, new Clip().Squash(button, (0, 1, 1), (0.08f, 1.15f, 0.5f), (0.25f, 1, 1, Ease.OutBack)))
            .State(
                AnimationConstants.Explode, new Clip().Flash(button, (0, 0), (0.08f, 0.9f), (0.16f, 0)).Loop(), isFinal: true));
        // The explosion is a sibling of the figure and not one of its parts, because Detonate
        // hides the figure at the moment that it shows the explosion.
        _explosion = Add(CreateExplosion().At(Figure.Position).Inactive());

        // The wave, not this clip, says when the bomb is gone.
        var fuse = new Clip()
            .Scale(Figure, (0, 1), (ExplosionWaitDelay, 1.25f, Ease.InCubic))
            .Flash(Figure.Picture, (0, 0), (0.3f, 0.4f), (0.5f, 0), (0.65f, 0.6f), (0.8f, 0), (ExplosionWaitDelay, 1));
        // The Shake number works as a request: 1 starts the hit clip, whose first moment sets it
        // back to 0 so that one cut gives one shake.
        ItemAnimator
            .State(AnimationConstants.Destroy, fuse, isFinal: true)
            .State(AnimationConstants.Shake, Figure.Hit().At(0, OnShakeStarted), then: ObstacleFigure.Rest)
            .WhenInt(AnimationConstants.Shake, 1, AnimationConstants.Shake);
    }

    public void Initialize(IReadOnlyList<Color> damageColors, int health)
    {
        foreach (var (index, cable) in _cables.Index())
        {
            // When there are fewer colours than cables, the remaining cables get the default
            // colour instead of an exception.
            cable.Initialize(damageColors.ElementAtOrDefault(index));
        }

        // Detonate switches the figure off, so a view that is used again has to switch it back on.
        Figure.Active = true;
        _clock.Wind();
        SetHealth(health);
    }

    public void DamageToCable(Color color)
    {
        SetHealth(Health);
        SetIntAnimationWithEnabling(AnimationConstants.Shake, 1);
        _redButtonAnimator.SetTrigger(AnimationConstants.Play);
        TriggerDamageSfX(false);

        // Health is read as the value after the hit. With two steps gone, cuts is 2 and the shakes
        // last twice as long as after the first.
        var cuts = TimeBombClock.Steps - Health;
        _clock.TickDownTo(Health);
        _bodyShake.Start(ShakeDurationPerCut * cuts, BodyShakeStrength, ShakeRandomness);
        // The first cut shakes the clock at half strength, 0.006, and later ones at the full
        // 0.012.
        _clockShake.Start(ShakeDurationPerCut * cuts, ClockShakeStrength * (cuts > 1 ? 1 : 0.5f), ShakeRandomness);
        // Of several cables in one colour, the first uncut one is taken. If none matches, nothing
        // is cut but the shake and the sound have still played.
        Array.Find(_cables, cable => cable.Color == color && !cable.Broke)?.BreakCable();
    }

    public void SetCoordinate(BoardCoordinate coordinate)
    {
        _center = coordinate;
        WorldPosition = coordinate.GetCellWorldPosition();
    }

    public void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCell, Action unlock) =>
        Detonate(affectedCells, damageCell, unlock, CancellationToken).Forget();

    public void OnShakeStarted() => SetIntAnimationWithEnabling(AnimationConstants.Shake, 0);

    public void OnDamageItems() => _isDamageCalled = true;

    public override void Dispose()
    {
        // A flag left set would let the next Detonate pass its wait before the explosion clip had
        // reached its damage moment.
        _isDamageCalled = _explosion.Active = false;
        _clock.Stop();
        _bodyShake.Stop();
        _clockShake.Stop();
        base.Dispose();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleTimeBombExplosion : SoundEffects.PlaySfxObstacleTimeBombCableCut;

    private Node CreateExplosion()
    {
        var (fireball, ring) = (Sprite.World("fx/explosion", 2.4f), Sprite.World("fx/shockwave", 13));
        // The damage call comes 0.06 seconds into the blast, so the wave starts with the fireball
        // already growing.
        var blast = new Clip()
            .Scale(fireball, (0, 0.3f), (0.45f, 1.2f, Ease.OutCubic))
            .Fade(fireball, (0.2f, 1), (0.45f, 0))
            .Scale(ring, (0, 0.05f), (0.7f, 1, Ease.OutSine))
            .Fade(ring, (0.2f, 0.9f), (0.7f, 0))
            .At(0, ThrowDebris)
            .At(0.06f, OnDamageItems);
        return new Node("Explosion").Sorted(LayerConstants.LevelEffectsSpecialItem).With(ring, fireball)
            .With(new ClipPlayer { AutoPlay = blast });
    }

    private async Task Detonate(IReadOnlyList<ICell> cells, Action<ICell> damageCell, Action unlock, CancellationToken token)
    {
        // It swells over its neighbours.
        SetSortingGroup(1);
        _redButtonAnimator.SetTrigger(AnimationConstants.Explode);
        TriggerDamageSfX(true);
        _bodyShake.Start(FuseShakeDuration, BodyShakeStrength, ShakeRandomness);
        _clockShake.Start(FuseShakeDuration, ClockShakeStrength, ShakeRandomness);
        // This equals the length of the fuse clip, so the swap to the explosion falls where the
        // swelling ends.
        await Wait.Seconds(ExplosionWaitDelay, token);

        (_explosion.Active, Figure.Active) = (true, false);
        VibrationManager.TriggerVibration(HapticPreset.LightImpact, 10, 6, false);
        await Wait.Until(() => _isDamageCalled, token);
        VibrationManager.StopAllHaptics();
        VibrationManager.Vibrate(VibrationType.InGameSuccess);

        var wave = new Sequence();
        foreach (var cell in cells)
        {
            // Distances 0 and 1 both give ring 0 and are hit at once; a cell at distance 3 is in
            // ring 2 and waits two delays. The lower bound keeps distance 0 from giving a negative
            // time.
            var ring = Math.Max(0, _center.DistanceChebyshev(cell.Coordinate) - 1);
            wave.Insert(GameConfiguration.CB_CB_DELAY_BETWEEN_EACH_CELL * ring, () => damageCell(cell));
        }

        var unlockDelay = GameConfiguration.DESTROY_SPEED + GameConfiguration.WAIT_AFTER_CB_CB_FINISHED;
        // The wave's duration is complete only after the loop has inserted its calls, so the
        // shake, which covers the wave and the pause after it, is started here.
        Session.Board.View.Shake(
            null,
            unlockDelay + wave.Duration,
            GameConfiguration.BOARD_SHAKE_STRENGTH,
            GameConfiguration.BOARD_SHAKE_VIBRATO,
            GameConfiguration.BOARD_SHAKE_RANDOMNESS);
        await wave.WaitAsync(token);
        await Wait.Seconds(unlockDelay, token);
        // The unlock comes after the whole wave and the pause, so the damage calls have been made
        // before the board is released.
        unlock();
        OnAnimateDestroyed();
    }
}
