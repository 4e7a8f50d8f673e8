/*
 * Searches the board for touching pairs of special items, picks one of the highest-valued pairs at
 * random, and plays a looping nudge on it with a pooled effect. TryShow drives the search and then
 * the animation; the tween it starts is the state that IsShowing reads and Cancel kills.
 * Initialize must supply the session first, because without one TryShow returns false.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Nudges the most valuable pair of neighbouring special items towards each other.</summary>
public sealed class ComboHintCalculator : HintController
{
    /// <summary>
    /// Holds the pairs that tie for the best value during one search, and is empty between
    /// searches.
    /// </summary>
    private readonly List<(IBoardItem First, IBoardItem Second)> _bestPairs = [];
    private GameSession? _session;
    private Tween? _hintSequence;
    private int _bestValue;

    public int LoopCount { get; init; } = 3;
    /// <summary>
    /// With the default duration of 0.7 seconds, the push peaks at 0.21, is back at 0.49, and rests
    /// until the loop ends.
    /// </summary>
    public Curve PositionCurve { get; init; } = Curve.Eased((0, 0), (0.3f, 1), (0.7f, 0), (1, 0));
    public float PositionDuration { get; init; } = 0.7f;

    /// <summary>The length of the nudge, in cells.</summary>
    public float PositionStrength { get; init; } = 0.14f;

    public PoolKey EffectPoolKey { get; init; } = PoolKey.HintComboEffect;

    public override void Initialize(GameSession session) => _session = session;

    public override void Dispose() => _session = null;

    public override bool IsShowing() => _hintSequence is { IsActive: true };

    public override bool TryShow()
    {
        if (_session is null || !TryGetMostValuableCombo(_session.Board, out var first, out var second))
        {
            return false;
        }

        Show(first, second);
        return true;
    }

    public override void Cancel()
    {
        _hintSequence?.Kill();
        _hintSequence = null;
    }

    private static IBoardItem? SpecialItemIn(ICell? cell) =>
        cell?.IsPriorItemAndAlive<SpecialItem>() == true ? cell.PriorItem : null;

    // Apart from the search, so that a board without a combo does not pay for the closures of the nudge.
    private void Show(IBoardItem first, IBoardItem second)
    {
        // The second is to the right of the first, or above it.
        Vector2 direction = second.Coordinate - first.Coordinate;
        var effect = PoolManager.Instance.GetGameObject(EffectPoolKey);
        // For a pair side by side this is the first item's cell, for a stacked pair the upper one:
        // (2,3) and (2,4) give (2,4).
        effect.WorldPosition = BoardCoordinateExtensions.GetCellWorldPosition(first.Coordinate.X, second.Coordinate.Y);
        effect.Rotation = direction.X != 0 ? 90 : 0;

        var (pushFirst, pushSecond) = (Nudge(first, direction), Nudge(second, -direction));
        void Push(float amount)
        {
            pushFirst(amount);
            pushSecond(amount);
        }

        _hintSequence = Tween.Progress(PositionDuration, progress => Push(PositionCurve.Evaluate(progress)))
            .Eased(Ease.Linear)
            .Looped(LoopCount)
            .OnKill(() =>
            {
                // Takes back whatever offset is still applied, so a kill in mid-push leaves
                // neither item displaced.
                Push(0);
                PoolManager.SafeReleaseObject(EffectPoolKey, effect);
            });
    }

    /// <summary>
    /// Moves by differences, so the item ends where it belongs even if it has fallen or left its cell meanwhile.
    /// </summary>
    private Action<float> Nudge(IBoardItem item, Vector2 direction)
    {
        var applied = 0f;
        return amount =>
        {
            // With a strength of 0.14, amounts of 0.5, 1 and 0 move the node by 0.07, 0.07 and
            // -0.14, which adds up to nothing.
            item.View.Node.Position += direction * PositionStrength * (amount - applied);
            applied = amount;
        };
    }

    private bool TryGetMostValuableCombo(IGameBoard board, out IBoardItem first, out IBoardItem second)
    {
        _bestValue = 0;
        foreach (var cell in board)
        {
            if (SpecialItemIn(cell) is { } item)
            {
                // Looking right and up is enough: a pair to the left or below was or will be met
                // from its other item. A missing neighbour comes through as null and is skipped.
                Consider(item, SpecialItemIn(board.GetCell(cell.Coordinate.Right)));
                Consider(item, SpecialItemIn(board.GetCell(cell.Coordinate.Up)));
            }
        }

        (first, second) = _bestPairs.GetRandomElement();
        // The next search restarts at a best value of 0, and a pair worth 0 does not clear the
        // list, so leftovers would mix with its finds.
        _bestPairs.Clear();
        return first is not null;
    }

    private void Consider(IBoardItem first, IBoardItem? second)
    {
        if (second is null)
        {
            return;
        }

        var value = Combo.GetComboValue(Combo.GetComboId(first.ObjectID, second.ObjectID));
        // Values 2, 5, 5, 3 leave the two pairs worth 5: the first 5 drops the 2, the second joins
        // it, and the 3 is passed over.
        if (value > _bestValue)
        {
            _bestPairs.Clear();
            _bestValue = value;
        }

        if (value == _bestValue)
        {
            _bestPairs.Add((first, second));
        }
    }
}
