/*
 * Shows one plate on a tray that stays when the plate breaks. OnDamaged hides the plate and throws
 * its debris; PlayDestroyParticles later throws wood from the points that SetBorders collected
 * along the tray's outline. The shake picks one of three rattles at random, and a touch that does
 * nothing is passed on to a callback.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>One plate on its share of the tray.</summary>
public sealed class PlateObstacleMonoView : OutlinedObstacleMonoView, IPlateObstacleView
{
    private const int RandomShakeAnimCount = 3;

    private readonly ParticleEmitter _trayDebris;

    /// <summary>The middle, and those edges and corners of the cell that lie on the tray's outline.</summary>
    private readonly List<Vector2> _burstPoints = [];
    private Action? _onNonInteraction;
    private bool _isBroken;

    public PlateObstacleMonoView()
        : base("plate-tray", "plate", Debris.China)
    {
        _trayDebris = Add((Debris.Wood with { Area = new Vector2(0.3f) }).Emitter());
        foreach (var variation in Enumerable.Range(0, RandomShakeAnimCount))
        {
            // The three rattles share one trigger and differ in direction: 0, 60 and 120 degrees,
            // each 0.05 out and back past the middle.
            var state = AnimationConstants.Shake + variation;
            var way = Maths.Direction(60 * variation) * 0.05f;
            var rattle = Figure.Wobble(14, 0.3f)
                .Move(Figure, (0, 0, 0), (0.07f, way.X, way.Y), (0.17f, -way.X, -way.Y), (0.3f, 0, 0));
            ItemAnimator
                .State(state, rattle, then: ObstacleFigure.Rest)
                .OnTrigger(
                    AnimationConstants.Shake, state, when: () => ItemAnimator.GetInt(AnimationConstants.Variation) == variation);
        }
    }

    public override void SetBorders(
        bool upLeft, bool up, bool upRight, bool left, bool right, bool downLeft, bool down, bool downRight)
    {
        base.SetBorders(upLeft, up, upRight, left, right, downLeft, down, downRight);
        (bool IsInside, int X, int Y)[] points =
        [
            (up || upLeft || left, -1, 1), (up, 0, 1), (up || upRight || right, 1, 1),
            (left, -1, 0), (false, 0, 0), (right, 1, 0),
            (down || downLeft || left, -1, -1), (down, 0, -1), (down || downRight || right, 1, -1),
        ];
        // A corner is left out if any of its three neighbours joins. A cell open only along the
        // top, with both upper diagonals empty, keeps the top middle and the centre, which is
        // never left out.
        _burstPoints.Clear();
        _burstPoints.AddRange(points.Where(point => !point.IsInside).Select(point => new Vector2(point.X, point.Y) * 0.45f));
    }

    /// <summary>
    /// Visibility follows _isBroken, so a later refresh does not bring a broken plate back.
    /// </summary>
    public override void RefreshView() => Figure.Picture.Active = !_isBroken;

    public override void OnDamaged(Damage damage)
    {
        _isBroken = true;
        ThrowDebris();
        RefreshView();
        TriggerDamageSfX(true);
    }

    public void PlayShakeAnimation()
    {
        // The number is set before the trigger, because the trigger's condition reads it to choose
        // the state.
        ItemAnimator.SetInt(AnimationConstants.Variation, Rng.Effects.Range(0, RandomShakeAnimCount));
        ItemAnimator.SetTrigger(AnimationConstants.Shake);
    }

    public void PlayDestroyParticles()
    {
        foreach (var point in _burstPoints)
        {
            // One emitter is moved from point to point and gives one piece at each, so a cell
            // inside the tray throws 1 and a lone cell 9.
            _trayDebris.Position = point;
            _trayDebris.Emit(1);
        }

        TriggerDamageSfX(false);
    }

    public void SetNonInteractionCallback(Action callback) => _onNonInteraction = callback;

    public override void AnimateNonInteraction() => _onNonInteraction?.Invoke();

    public override void Dispose()
    {
        (_isBroken, _onNonInteraction) = (false, null);
        base.Dispose();
    }

    /// <summary>
    /// The plate's debris has its place in OnDamaged and the tray's in PlayDestroyParticles, so the
    /// burst adds none.
    /// </summary>
    protected override void OnBurstShown()
    {
    }

    /// <summary>
    /// True stands for the plate breaking, as OnDamaged passes it, and false for the tray, as
    /// PlayDestroyParticles does.
    /// </summary>
    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstaclePlateBreak : SoundEffects.PlaySfxObstaclePlateContainerBreak;
}
