namespace Kelbrine.Engine;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger, or the mouse with its button down, in one frame. Positions are screen pixels with Y up.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta, Vector2 StartPosition)
{
    public Vector2 WorldPosition => Camera.ScreenToWorld(Position);

    public bool IsOver => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}

/// <summary>
/// A node or component that is pressed. A press goes to the nearest handler at or above the node that was hit (see
/// <see cref="Node.ReceivesInput"/>), which keeps it until the release or until a drag takes over.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(Touch touch)
    {
    }

    /// <summary>Every move while pressed, however small and wherever the pointer is.</summary>
    void OnPointerMove(Touch touch)
    {
    }

    /// <summary>The press is over. The phase is Canceled when it did not end in a release.</summary>
    void OnPointerUp(Touch touch)
    {
    }

    /// <summary>Follows a release over the same handler.</summary>
    void OnClick(Touch touch)
    {
    }
}

/// <summary>A node or component that is dragged, once the pointer has moved by <see cref="Input.DragThreshold"/>.</summary>
public interface IDragHandler
{
    /// <summary>False passes the drag on to the handlers further up.</summary>
    bool WantsDrag(Touch touch) => true;

    void OnBeginDrag(Touch touch)
    {
    }

    void OnDrag(Touch touch);

    void OnEndDrag(Touch touch)
    {
    }
}

/// <summary>A node or component that answers the wheel while the pointer is over it or something below it.</summary>
public interface IWheelHandler
{
    /// <param name="notches">Positive when the wheel is turned away from the user.</param>
    void OnWheel(float notches);
}

/// <summary>The keys that edit a text.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Paste,
    Copy,
}

/// <summary>What typed text goes to while it is <see cref="Input.Focus"/>.</summary>
public interface ITextTarget
{
    void OnText(string text);

    void OnKey(EditKey key);

    void OnFocusChanged(bool hasFocus);
}
