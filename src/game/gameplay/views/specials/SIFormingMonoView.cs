/*
 * Animates matched cubes merging into one special item. FormSI adopts the cubes as children and
 * lays all callbacks out on a single sequence: goal flights first, then hiding the cubes and
 * creating the item, then completion. Until the item is created, OnLateUpdate keeps this node on
 * the tapped container, so the cubes converge on it even as it moves.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Draws a group of cubes back a little and then pulls them into the tapped cell.</summary>
public sealed class SIFormingMonoView : Node, ISIFormingView
{
    private const float SIFormingTime = 0.26f;
    private const float SIFormPercentage = 0.95f;
    private const float StartFallPercentage = 0.95f;
    private const float GoalFlyDelay = 0.02f;

    /// <summary>How far the cubes draw back, as a share of their way in.</summary>
    private const float RangeAmplify = 0.16f;

    /// <summary>
    /// Negative values overshoot backwards: at 35% of the time a cube one unit away stands 1.16
    /// units away.
    /// </summary>
    private static readonly Curve EaseCurve = new(new(0, 0, 0, -1), new(0.35f, -RangeAmplify), new(1, 1, 3));
    /// <summary>
    /// The curve ends at 0.35, so cubes grow to 110% and then shrink to 65%, not to nothing; hiding
    /// them finishes the job.
    /// </summary>
    private static readonly Curve ScaleCurve = Curve.Eased((0, 0), (0.35f, -0.1f), (1, 0.35f));

    private readonly Sprite _glow = new(SpecialArt.Glow, 3, 3) { Tint = SpecialArt.Gold, Blend = Blend.Additive };
    private IContainerView? _mainContainer;
    private Sequence? _sequence;
    private int _order;

    public SIFormingMonoView() => Add(_glow.Sorted(LayerConstants.LevelEffectsLayerTransitions));

    public void Initialize(int order) => _order = order;

    public void FormSI(IContainerView mainContainer, IReadOnlyList<IBoardItem> items, FormingCallbacks callbacks)
    {
        VibrationManager.Vibrate(VibrationType.InGame);
        _mainContainer = mainContainer;
        WorldPosition = mainContainer.Node.WorldPosition;
        (_glow.Alpha, _glow.Visible) = (0, true);

        // 0.95 * 0.26 gives 0.247 seconds.
        const float FormTime = SIFormPercentage * SIFormingTime;
        _sequence = new Sequence().Insert(0, _glow.FadeTo(1, FormTime).Eased(Ease.InQuad));
        foreach (var (index, item) in items.Index())
        {
            var cube = item.View.Node;
            // Keeping the world position avoids a jump, and makes local zero the tapped cell.
            cube.SetParent(this, keepWorld: true);
            item.View.SetSortingGroup(_order);
            callbacks.OnStart(item);
            // Goal flights are staggered by index: the third cube's begins at 0.04 seconds.
            _sequence.Insert(GoalFlyDelay * index, () => callbacks.OnGoalFly(item))
                .Insert(0, cube.ScaleTo(0, FormTime).Eased(ScaleCurve))
                .Insert(0, cube.MoveTo(Vector2.Zero, FormTime).Eased(EaseCurve))
                .Insert(FormTime, item.View.HideGameObject)
                .Insert(SIFormingTime, () => callbacks.OnItemComplete(item));
        }

        _sequence.Insert(FormTime, () => CreateSpecialItem(callbacks))
            .Insert(StartFallPercentage * SIFormingTime, callbacks.OnUnlockCells)
            .OnComplete(callbacks.OnComplete);
    }

    public void Dispose()
    {
        // Clearing the container stops the following, and killing the sequence drops the callbacks
        // still due.
        _mainContainer = null;
        _sequence?.Kill();
    }

    // The tapped cube may have been falling.
    protected override void OnLateUpdate() => WorldPosition = _mainContainer?.Node.WorldPosition ?? WorldPosition;

    /// <summary>
    /// Letting go of the container first leaves the view where the item formed.
    /// </summary>
    private void CreateSpecialItem(FormingCallbacks callbacks)
    {
        (_mainContainer, _glow.Visible) = (null, false);
        callbacks.OnCreateSI().View.SetSortingGroup(_order);
        VibrationManager.Vibrate(VibrationType.InGame);
    }
}
