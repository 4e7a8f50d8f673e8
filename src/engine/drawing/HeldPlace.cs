namespace Kelbrine.Engine;

/// <summary>
/// Keeps a creeping node where it was last drawn until it has moved by a share of a pixel that can be seen. An idle
/// motion such as a breath or a drifting cloud moves a pixel or two a second: drawn anew every frame it would cost the
/// processor a picture sixty times a second for changes that no one sees.
/// </summary>
internal struct HeldPlace
{
    // A smoothly drawn picture that moves by an eighth of a pixel changes its edges by an eighth of their contrast, too
    // little to see a step in; a breath of a pixel a second is then drawn eight times a second, and still looks smooth.
    // Anything faster than an eighth of a pixel a frame moves every frame, as before.
    private const float Step = 1f / 8;

    private Matrix3x2 _shown;
    private Matrix3x2 _last;
    private int _frame;

    /// <summary>Whether the node has moved since the frame before, as against coming to rest or standing still.</summary>
    public readonly bool IsMoving => _isMoving;

    private bool _isMoving;

    /// <summary>
    /// Answers where to draw the node in this frame, from where it truly is, and whether that is the earlier place that
    /// it was drawn at. A node that has stopped is drawn where it is, so that it rests exactly where it came to rest.
    /// </summary>
    public (Matrix3x2 Matrix, bool IsHeld) Place(in Matrix3x2 matrix, in Rect rect, int frame)
    {
        _isMoving = frame == _frame + 1 && matrix != _last;
        var isHeld = _isMoving && IsNear(_shown, matrix, rect);
        (_last, _frame) = (matrix, frame);
        _shown = isHeld ? _shown : matrix;
        return (_shown, isHeld);
    }

    /// <summary>
    /// Notes that the node was drawn in that frame where it stood, without being asked: where <see cref="Place"/> would have
    /// answered its last place, not held, it changes nothing else.
    /// </summary>
    public void Stood(int frame) => _frame = frame;

    /// <summary>Whether every corner of the rectangle lies less than a step from where the other matrix puts it.</summary>
    private static bool IsNear(in Matrix3x2 a, in Matrix3x2 b, in Rect rect)
    {
        Span<Vector2> corners = [rect.Min, rect.Max, new(rect.Left, rect.Top), new(rect.Right, rect.Bottom)];
        foreach (var corner in corners)
        {
            if (Vector2.DistanceSquared(Vector2.Transform(corner, a), Vector2.Transform(corner, b)) >= Step * Step)
            {
                return false;
            }
        }

        return true;
    }
}
