/*
 * Plays combos that wind up on their cell and then send arrows along rows and columns. Explode
 * starts Play, which triggers the wind-up clip, waits for the clip to end, launches the arrows and
 * awaits their sweep over the affected cells. The abstract base owns that sequence, while its
 * subclasses supply the clip, the sound, the unlock wait and the launches. On the line-and-bomb
 * view MergeSpecialItems has to run before Explode, because it sets the picture and the direction
 * of the squeeze that the trigger then shows.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A combo that winds up on its cell and then sends arrows along rows and columns.</summary>
public abstract class ArrowComboMonoView(PoolKey poolKey) : ComboMonoView(poolKey), IExplodingComboView
{
    private const int OutOfScreenMargin = 24;

    private readonly ArrowVolley _arrows = new();
    /// <summary>
    /// Set once the sweep has ended and cleared in OnDispose, so that a reused view does not count
    /// as finished while its new arrows still fly.
    /// </summary>
    private bool _isArrowsCompleted;

    protected abstract uint Sound { get; }

    protected abstract float UnlockWait { get; }

    /// <summary>Where arrows start, as offsets from the combo's cell, and which way they fly.</summary>
    protected abstract IEnumerable<(Vector2Int Offset, PoolKey Arrow)> Launches { get; }

    /// <summary>
    /// Both arrows start on the combo's own row, dx columns aside, and part from there, so together
    /// they cover the whole column.
    /// </summary>
    protected static IEnumerable<(Vector2Int, PoolKey)> AlongColumn(int dx) =>
        [(new(dx, 0), PoolKey.SI_LineArrowUp), (new(dx, 0), PoolKey.SI_LineArrowDown)];

    protected static IEnumerable<(Vector2Int, PoolKey)> AlongRow(int dy) =>
        [(new(0, dy), PoolKey.SI_LineArrowLeft), (new(0, dy), PoolKey.SI_LineArrowRight)];

    public void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback) =>
        Play(affectedCells, damageCallback, unlockCallback, Token).Forget();

    /// <summary>
    /// The clip ends before the first arrow is launched, so its flag alone would report the view as
    /// finished while Play still needs _arrows.
    /// </summary>
    protected override bool IsFullyCompleted() => IsExplodeCompleted && _isArrowsCompleted;

    protected override void OnDispose()
    {
        _isArrowsCompleted = false;
        _arrows.Dispose();
    }

    /// <summary>
    /// An arrow covers its start cell and what lies ahead in its own row or column; the product is
    /// negative only behind the start. With direction (0, 1), offset (0, 3) gives 3 and passes, (0,
    /// -2) gives -2 and fails, and (0, 0) passes for both opposite arrows.
    /// </summary>
    private static bool IsOnHalfLine(Vector2Int offset, Vector2Int direction) => direction.X == 0
        ? offset.X == 0 && offset.Y * direction.Y >= 0
        : offset.Y == 0 && offset.X * direction.X >= 0;

    private async Task Play(
        IReadOnlyList<ICell> cells, Action<ICell> damageCallback, Action unlockCallback, CancellationToken token)
    {
        AudioManager.PlayFx(Sound);
        VibrationManager.Vibrate(VibrationType.InGameSuccess);
        Animator.SetTrigger(AnimationConstants.Explode);
        await Wait.Until(() => IsExplodeCompleted, token);

        foreach (var (offset, arrow) in Launches)
        {
            var start = Coordinate + offset;
            // An arrow with no affected cell on its path is left out. A combo in column 0 launches
            // at offset (-1, 0) from X = -1, so unless a cell with that X is affected, neither
            // arrow of that column flies.
            if (cells.Any(cell => IsOnHalfLine(cell.Coordinate - start, LineSpecialItemArrowScript.DirectionOf(arrow))))
            {
                _arrows.SpawnAndFireArrows(arrow, start, OutOfScreenMargin);
            }
        }

        // The sweep gets the full list of cells and both callbacks; Play itself calls neither.
        await _arrows.Sweep(cells, Coordinate, UnlockWait, damageCallback, unlockCallback, token);
        _isArrowsCompleted = true;
    }
}

/// <summary>Two line breakers: a cross of rockets spins up and flies apart.</summary>
public sealed class ComboLineLineMonoView : ArrowComboMonoView, IComboLineLineView
{
    private const float WindUp = 0.34f;

    public ComboLineLineMonoView() : base(PoolKey.ComboLineLine)
    {
        var glow = Body.Add(SpecialEffects.Halo(SpecialArt.Glow, SpecialArt.Gold, 2));
        var cross = Body.Add(Sprite.World(SpecialArt.RocketCross));
        // Added to the view and not to Body, because Body is hidden at WindUp, just when this
        // burst begins to play.
        var ignition = Add(SpecialEffects.Pop(3));
        Animator.State(AnimationConstants.Explode, new Clip()
            .Scale(Body, (0, 1), (0.2f, 2.3f, Ease.OutBack), (WindUp, 1.6f, Ease.InQuad))
            .Rotate(cross, (0, 0), (WindUp - 0.05f, -180, Ease.OutCubic))
            .Flash(cross, (0.22f, 0), (WindUp, 0.8f))
            .Show(glow, 0)
            .Show(Body, 0, WindUp)
            .AtEnd(ignition.Play)
            .AtEnd(OnExplodeCompleted));
    }

    protected override uint Sound => SoundEffects.PlaySfxSpecialItemUseRocket;

    protected override float UnlockWait => GameConfiguration.WAIT_AFTER_LINE_LINE_FINISHED;

    protected override IEnumerable<(Vector2Int Offset, PoolKey Arrow)> Launches => [.. AlongColumn(0), .. AlongRow(0)];
}

/// <summary>A line breaker and a bomb: a rocket strapped with dynamite bursts into twelve.</summary>
public sealed class ComboLineBombMonoView : ArrowComboMonoView, IComboLineBombView
{
    private const float WindUp = 0.5f;
    private const float ShakeTime = 0.1f;
    private const string ExplodeVertical = "ExplodeVertical";

    private readonly Sprite _picture = Sprite.World(SpecialArt.RocketBombHorizontal);

    public ComboLineBombMonoView() : base(PoolKey.ComboLineBomb)
    {
        var glow = Body.Add(SpecialEffects.Halo(SpecialArt.Glow, SpecialArt.Flame, 2.2f));
        var fuse = SpecialEffects.Fuse().At(0.22f, 0.28f);
        Body.With(_picture, fuse);
        var gathering = Add(SpecialEffects.Gathering(2.6f, [SpecialArt.Gold, SpecialArt.Cream]));
        var explosion = Add(SpecialEffects.Explosion(2.2f));

        // The bundle is squeezed along the line on which its two halves met.
        Clip WindUpClip(float x, float y) => DimBoard(new Clip(), WindUp)
            .Squash(Body, (0, x, y), (0.22f, 2, 2, Ease.OutBack), (0.42f, 2.2f, 2.2f), (WindUp, 1.3f, 1.3f, Ease.InQuad))
            .Rotate(_picture, (0, 0), (0.2f, 0), (0.26f, 9), (0.32f, -9), (0.38f, 9), (0.44f, -9), (WindUp, 0))
            .Flash(_picture, (0.34f, 0), (WindUp, 0.85f))
            .Show(glow, 0)
            .Show(fuse, 0)
            .Show(gathering, 0, WindUp)
            .Show(Body, 0, WindUp)
            .AtEnd(explosion.Play)
            .AtEnd(() => Combo.Board.Shake(ShakeTime))
            .AtEnd(OnExplodeCompleted);

        // The two clips differ only in the first squash: 0.6 by 1.1 for items that met side by
        // side, 1.1 by 0.6 for items that met one above the other. One trigger serves both, with
        // the guarded way listed ahead of the one without a condition.
        Animator.State(AnimationConstants.Explode, WindUpClip(0.6f, 1.1f))
            .State(ExplodeVertical, WindUpClip(1.1f, 0.6f))
            .OnTrigger(AnimationConstants.Explode, ExplodeVertical, when: () => Animator.GetBool(AnimationConstants.IsVertical))
            .OnTrigger(AnimationConstants.Explode, AnimationConstants.Explode);
    }

    protected override uint Sound => SoundEffects.PlaySfxSpecialItemComboRocketDynamite;

    protected override float UnlockWait => GameConfiguration.WAIT_AFTER_BOMB_LINE_FINISHED;

    protected override IEnumerable<(Vector2Int Offset, PoolKey Arrow)> Launches =>
        [.. AlongRow(1), .. AlongRow(-1), .. AlongColumn(-1), .. AlongColumn(1), .. AlongColumn(0), .. AlongRow(0)];

    public override void MergeSpecialItems(ISpecialItemView mainItem, ISpecialItemView secondaryItem, Action? completeCallback)
    {
        var isVerticalLine = mainItem is ISpecialVerticalLineBreakerView || secondaryItem is ISpecialVerticalLineBreakerView;
        // The picture follows the kind of line breaker, but IsVertical follows where the items
        // stood, so the two can differ. A vertical breaker at (3, 4) and a bomb at (4, 4) give the
        // vertical picture with the sideways squeeze, as both have Y = 4. Both are set on each
        // merge, so nothing lingers from an earlier use.
        _picture.Key = isVerticalLine ? SpecialArt.RocketBombVertical : SpecialArt.RocketBombHorizontal;
        Animator.SetBool(AnimationConstants.IsVertical, mainItem.Coordinate.Y != secondaryItem.Coordinate.Y);
        base.MergeSpecialItems(mainItem, secondaryItem, completeCallback);
    }
}
