/*
 * Turns the phases of a touch into calls on nodes and components. Route passes each touch to
 * Press, Move or Release, which share the node that was hit, the handler holding the press and the
 * handler holding the drag. A handler is found by a hit test over the draw list, then a walk up
 * the parents. The wheel goes the same way but leaves no state behind.
 */
namespace Kelbrine.Engine;

/// <summary>Takes the first finger to the handlers of whatever it presses, clicks and drags.</summary>
internal sealed class PointerRouter
{
    private readonly DrawList _targets = new();
    private Node? _hit;
    private IPointerHandler? _pressed;
    private IDragHandler? _dragged;

    public Node? HitTest(Vector2 screenPoint)
    {
        var world = Camera.ScreenToWorld(screenPoint);
        _targets.Build(forInput: true);
        Node? found = null;
        // Backwards, as later targets lie in front.
        for (var i = _targets.Count - 1; i >= 0 && found is null; i--)
        {
            var item = _targets[i];
            found = item.Node.Contains(Localise(world, item.Matrix)) && IsRevealed(item.Clip, world) ? item.Node : null;
        }

        _targets.Clear();
        return found;
    }

    public void Wheel(Vector2 point, float notches) => Nearest<IWheelHandler>(HitTest(point))?.OnWheel(notches);

    public void Route(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            Press(touch);
        }
        else if (touch.IsOver)
        {
            Release(touch);
        }
        else
        {
            Move(touch);
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one scaled to zero, gives NaN, for which every &lt; or
    /// &gt;= test is false.
    /// </summary>
    private static Vector2 Localise(Vector2 world, in Matrix3x2 matrix) =>
        Matrix3x2.Invert(matrix, out var inverse) ? Vector2.Transform(world, inverse) : Vector2.NaN;

    /// <summary>
    /// At each level the node is asked before its components, and only then its parent.
    /// </summary>
    private static T? Nearest<T>(Node? start, Func<T, bool>? accepts = null) where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            foreach (var candidate in node.Components.Prepend<SceneObject>(node))
            {
                if (candidate.IsLive && candidate is T handler && accepts?.Invoke(handler) != false)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    private static T? IfAlive<T>(T? handler) where T : class => handler is SceneObject { IsDestroyed: false } ? handler : null;

    /// <summary>
    /// The point must lie within every mask around the item, from the innermost scope outwards
    /// until NoClip.
    /// </summary>
    private bool IsRevealed(int clip, Vector2 world) =>
        clip == DrawList.NoClip
        || (_targets.ClipAt(clip) is var scope && scope.Mask.Reveals(Localise(world, scope.Matrix)) && IsRevealed(scope.Outer, world));

    private void Press(Touch touch)
    {
        _hit = HitTest(touch.Position);
        (_pressed, _dragged) = (Nearest<IPointerHandler>(_hit), null);
        // Done before OnPointerDown, so a handler can take the focus there and keep it.
        if (Input.Focus != Nearest<ITextTarget>(_hit))
        {
            Input.Focus = null;
        }

        _pressed?.OnPointerDown(touch);
    }

    private void Move(Touch touch)
    {
        IfAlive(_pressed)?.OnPointerMove(touch);
        // Measured straight from the start, not along the path: with a threshold of 10, a move by
        // (6, 8) just reaches it. If every handler declines, the next move asks again.
        if (_dragged is null && Vector2.Distance(touch.Position, touch.StartPosition) >= Input.DragThreshold
            && Nearest<IDragHandler>(_hit, handler => handler.WantsDrag(touch)) is { } dragged)
        {
            _dragged = dragged;
            if (!ReferenceEquals(dragged, _pressed))
            {
                // The field is emptied before the call, so a press that loses to a drag ends once
                // and gets no click on release.
                IfAlive(Interlocked.Exchange(ref _pressed, null))?.OnPointerUp(touch with { Phase = TouchPhase.Canceled });
            }

            dragged.OnBeginDrag(touch);
        }

        IfAlive(_dragged)?.OnDrag(touch);
    }

    private void Release(Touch touch)
    {
        var (pressed, dragged) = (IfAlive(_pressed), IfAlive(_dragged));
        // Settled before any handler runs, since OnPointerUp may move or destroy what lies under
        // the pointer.
        var isClick = touch.Phase == TouchPhase.Ended && dragged is null && pressed is not null
            && Nearest<IPointerHandler>(HitTest(touch.Position)) == pressed;
        (_hit, _pressed, _dragged) = (null, null, null);
        pressed?.OnPointerUp(touch);
        dragged?.OnEndDrag(touch);
        if (isClick)
        {
            pressed!.OnClick(touch);
        }
    }
}
