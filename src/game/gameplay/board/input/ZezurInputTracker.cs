namespace Kelbrine.Gameplay;

/// <summary>Tells a tap on the board from a swipe. Positions are in screen pixels.</summary>
public class ZezurInputTracker : BaseInputTracker
{
    private bool _canInput;

    public event Action<Vector2>? OnInputPressed;

    /// <summary>Raised on every move beyond the threshold, with the start and with the start minus the position.</summary>
    public event Action<ZezurInputTracker, Vector2, Vector2>? OnInputDragged;

    public event Action<Vector2>? OnInputReleased;

    /// <summary>The touch has become a swipe: the rest of it, its release too, is ignored.</summary>
    public void InputTurnedToDrag() => _canInput = false;

    public override void Dispose()
    {
        base.Dispose();
        (OnInputPressed, OnInputDragged, OnInputReleased) = (null, null, null);
    }

    protected override void OnObjectSelected(Touch touch)
    {
        _canInput = true;
        OnInputPressed?.Invoke(touch.Position);
    }

    protected override void OnObjectDragged(Touch touch)
    {
        var delta = touch.StartPosition - touch.Position;
        var threshold = Session.Board.View.OneUnitSizeScreenPoint * GameConfiguration.SWIPE_THRESHOLD;
        if (_canInput && Math.Max(Math.Abs(delta.X), Math.Abs(delta.Y)) >= threshold)
        {
            OnInputDragged?.Invoke(this, touch.StartPosition, delta);
        }
    }

    protected override void OnObjectReleased(Touch touch)
    {
        if (_canInput && touch.Phase != TouchPhase.Canceled)
        {
            _canInput = false;
            OnInputReleased?.Invoke(touch.Position);
        }
    }
}

/// <summary>Lies in the level's interface, and lets touches on an overlay through to the board while it is active.</summary>
public sealed class RaycastTransmitter : ZezurInputTracker;
