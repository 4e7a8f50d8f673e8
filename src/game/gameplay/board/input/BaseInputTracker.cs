/*
 * Follows one finger at a time over a node and turns its raw pointer events into select, drag and
 * release hooks for subclasses. The handler component forwards touches while enabled, and the
 * tracker compares their ids with the finger it follows. With multi-touch on, it also remembers
 * the other fingers in order of press, so that one can take over. Initialize must run before input
 * arrives, as it stores the session and enables the handler.
 */
namespace Kelbrine.Gameplay;

/// <summary>Raises the touches on its node as events.</summary>
public sealed class InputEventHandler : Component, IPointerHandler
{
    public event Action<Touch>? PointerDowned;

    public event Action<Touch>? PointerDragged;

    public event Action<Touch>? PointerUpped;

    public void OnPointerDown(Touch touch) => PointerDowned?.Invoke(touch);

    public void OnPointerMove(Touch touch) => PointerDragged?.Invoke(touch);

    public void OnPointerUp(Touch touch) => PointerUpped?.Invoke(touch);
}

/// <summary>An area that follows one finger from its press to its release.</summary>
public abstract class BaseInputTracker : Node, IDisposable
{
    private const int NoFinger = -1;

    private readonly InputEventHandler _inputEventHandler;
    /// <summary>
    /// Fingers pressed while multi-touch was on, oldest first, the followed one included.
    /// </summary>
    private readonly List<int> _touchIDlist = [];
    private int _touchingInputID = NoFinger;

    protected BaseInputTracker()
    {
        ReceivesInput = true;
        // Starts disabled, so no touch reaches a subclass before ActivateController.
        _inputEventHandler = AddComponent(new InputEventHandler { Enabled = false });
        _inputEventHandler.PointerDowned += OnPointerDown;
        _inputEventHandler.PointerDragged += OnPointerDrag;
        _inputEventHandler.PointerUpped += OnPointerUp;
    }

    /// <summary>Lets a second finger take over when the first is lifted. Every activation switches it off.</summary>
    public bool MultiTouchSupport { get; set; }

    protected GameSession Session { get; private set; } = null!;

    public virtual void Initialize(GameSession session)
    {
        Session = session;
        ActivateController();
    }

    public virtual void Dispose() => DeactivateController();

    public virtual void ActivateController()
    {
        _inputEventHandler.Enabled = true;
        InitOnActivate();
    }

    public virtual void DeactivateController()
    {
        _inputEventHandler.Enabled = false;
        // Drops the touch without calling OnObjectReleased, so a subclass that needs to clean up
        // must do it in its own override.
        ForgetFingers();
    }

    /// <summary>
    /// Runs on activation, so multi-touch has to be switched on afterwards, or in an override after
    /// the base call.
    /// </summary>
    protected virtual void InitOnActivate() => MultiTouchSupport = false;

    protected virtual void OnObjectSelected(Touch touch)
    {
    }

    protected virtual void OnObjectDragged(Touch touch)
    {
    }

    /// <summary>Also comes for a touch that was cancelled; its phase tells.</summary>
    protected virtual void OnObjectReleased(Touch touch)
    {
    }

    protected virtual void OnMultitouchOtherFingersDragged(Touch touch)
    {
    }

    protected virtual void OnFingerChanged(Touch old, int newFingerId)
    {
    }

    /// <summary>A finger that is down now will be lifted unseen.</summary>
    protected override void OnDisable() => ForgetFingers();

    private void ForgetFingers()
    {
        _touchIDlist.Clear();
        _touchingInputID = NoFinger;
    }

    private void OnPointerDown(Touch touch)
    {
        if (MultiTouchSupport)
        {
            _touchIDlist.Add(touch.Id);
        }

        // Another finger is not selected while one is followed; a repeated press of the followed
        // one selects again.
        if (_touchingInputID == NoFinger || _touchingInputID == touch.Id)
        {
            _touchingInputID = touch.Id;
            OnObjectSelected(touch);
        }
    }

    private void OnPointerDrag(Touch touch)
    {
        if (touch.Id == _touchingInputID)
        {
            OnObjectDragged(touch);
        }
        else if (MultiTouchSupport)
        {
            OnMultitouchOtherFingersDragged(touch);
        }
    }

    private void OnPointerUp(Touch touch)
    {
        // Removed before a successor is chosen, or the lifted finger, being the oldest, could be
        // picked again.
        _touchIDlist.Remove(touch.Id);
        if (touch.Id != _touchingInputID)
        {
            return;
        }

        // With fingers 4, 5 and 6 down and 4 followed, lifting 4 hands over to 5 without a
        // release. With multi-touch off the list is empty, so the result is NoFinger and the touch
        // is released.
        _touchingInputID = _touchIDlist.FirstOrDefault(NoFinger);
        if (_touchingInputID == NoFinger)
        {
            OnObjectReleased(touch);
        }
        else
        {
            OnFingerChanged(touch, _touchingInputID);
        }
    }
}
