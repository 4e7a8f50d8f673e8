/*
 * Places a node for a shutter of a given size, from the growth over the reference size, the
 * anchor's signs and a fixed offset. The result is absolute, so repeated calls don't add up.
 */
namespace Kelbrine.Gameplay;

/// <summary>Moves its node by half of what the shutter has grown, in the directions that its anchor names.</summary>
public sealed class GameObjectAligner(GameObjectAligner.Anchors anchor) : Component, IDisposable
{
    public enum Anchors
    {
        Top,
        Bottom,
        Left,
        Right,
        TopLeft,
        TopRight,
        BottomLeft,
        BottomRight,
        Center,
    }

    public Anchors Anchor => anchor;

    public Vector2 Offset { get; init; }

    public Vector2 OriginalPosition { get; init; }

    public void SetReferenceRect(Vector2 referenceItemSize, Vector2 size)
    {
        // Left counts as +1, towards positive x. Growing from width 1 to 3 with an Offset of 0.4
        // puts a Left node at 1 + 0.4 = 1.4; Center ignores growth.
        var x = anchor switch
        {
            Anchors.Left or Anchors.TopLeft or Anchors.BottomLeft => 1,
            Anchors.Right or Anchors.TopRight or Anchors.BottomRight => -1,
            _ => 0,
        };
        var y = anchor switch
        {
            Anchors.Bottom or Anchors.BottomLeft or Anchors.BottomRight => 1,
            Anchors.Top or Anchors.TopLeft or Anchors.TopRight => -1,
            _ => 0,
        };
        Node.Position = (new Vector2(x, y) * (size - referenceItemSize) / 2) + Offset - OriginalPosition;
    }

    public void Dispose() => Node.Position = Vector2.Zero;
}
