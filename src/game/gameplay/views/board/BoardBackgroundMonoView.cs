using static Kelbrine.Gameplay.BorderMaskType;

namespace Kelbrine.Gameplay;

/// <summary>
/// The share that one grid corner has in the tray and in the spawn mask. Each is drawn as one shape from all pieces.
/// </summary>
public sealed class BoardBackgroundMonoView : Node
{
    /// <summary>How far a mask reaches over the edge of its cell, towards the frame.</summary>
    private const float Lip = 0.05f;

    private const float Reach = 0.5f;

    public int BorderId { get; private set; }
    public BorderMaskType MaskType { get; private set; }

    /// <summary>The quarters of the playable cells that meet at the corner.</summary>
    public IEnumerable<Rect> Tile => BoardBackgroundSystem.BorderKernel
        .Where((_, bit) => (BorderId & (1 << bit)) != 0)
        .Select(offset => new Rect(Position + (Vector2)offset / 2, new Vector2(0.5f)));

    /// <summary>Where an item that enters the cell below and to the right of the corner can be seen.</summary>
    public IEnumerable<Rect> MaskShape
    {
        get
        {
            if (MaskType == None)
            {
                yield break;
            }

            var left = MaskType <= MaskNeighborAtLeftWithTail ? Reach : Lip;
            var right = MaskType is MaskNeighborAtLeft or MaskNeighborAtLeftWithTail or MaskSingle ? Lip : Reach;
            yield return new Rect(Position - new Vector2(left, 1), new Vector2(left + 1 + right, 1 + Lip));
            if (MaskType is MaskDoubleWithDoubleTail or MaskDoubleWithLeftTail or MaskNeighborAtLeftWithTail)
            {
                yield return new Rect(Position - new Vector2(Reach, 0), new Vector2(Reach));
            }

            if (MaskType is MaskDoubleWithDoubleTail or MaskDoubleWithRightTail or MaskNeighborAtRightWithTail)
            {
                yield return new Rect(Position + Vector2.UnitX, new Vector2(Reach));
            }
        }
    }

    public static bool DoesMaskTypeHaveTail(BorderMaskType type) =>
        type is (>= MaskDoubleWithDoubleTail and <= MaskDoubleWithRightTail)
            or MaskNeighborAtLeftWithTail or MaskNeighborAtRightWithTail;

    public void Initialize(BoardCoordinate corner, int borderId, BorderMaskType maskType) =>
        (Position, BorderId, MaskType) = (corner.GetBorderWorldPosition(), borderId, maskType);
}
