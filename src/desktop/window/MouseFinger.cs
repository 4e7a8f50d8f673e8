using SDL;

namespace Kelbrine.Desktop;

/// <summary>
/// Makes the left mouse button one finger, and passes each press and its release to the engine once, whatever events the
/// system delivers for it.
/// </summary>
/// <remarks>
/// On X11 a quick click can come twice: a second press and release, a fraction of a millisecond after the first, from
/// another device behind the same pointer. Taken at face value that second pair is a second tap, which turns a switch
/// back or plays the board's sound for a tap on nothing.
/// </remarks>
internal sealed class MouseFinger(Func<Vector2, Vector2> toScreen)
{
    /// <summary>
    /// A press this soon after a release is the same press again. The quickest double click by hand leaves several times
    /// as long between its release and its second press.
    /// </summary>
    public const ulong EchoNanoseconds = 15_000_000;

    private bool _isDown;
    private bool _isEcho;
    private ulong _releasedAt;

    public void OnButton(in SDL_MouseButtonEvent button)
    {
        if (button.Button != SDLButton.SDL_BUTTON_LEFT)
        {
            return;
        }

        var point = toScreen(new Vector2(button.x, button.y));
        if (button.down)
        {
            Press(button.timestamp, point);
        }
        else
        {
            Release(button.timestamp, point);
        }
    }

    public void OnMotion(in SDL_MouseMotionEvent motion) => Input.NotifyPointerMove(toScreen(new Vector2(motion.x, motion.y)));

    /// <summary>The window has gone away under a press, which ends without a click.</summary>
    public void Cancel()
    {
        if (_isDown)
        {
            Input.NotifyPointerCancel();
        }

        (_isDown, _isEcho) = (false, false);
    }

    private void Press(ulong at, Vector2 point)
    {
        // A press while pressed is the same press from another device.
        if (_isDown || _isEcho)
        {
            return;
        }

        if (_releasedAt != 0 && at - _releasedAt < EchoNanoseconds)
        {
            _isEcho = true;
            return;
        }

        _isDown = true;
        Input.NotifyPointerDown(point);
    }

    private void Release(ulong at, Vector2 point)
    {
        if (_isEcho)
        {
            _isEcho = false;
            _releasedAt = at;
        }
        else if (_isDown)
        {
            _isDown = false;
            _releasedAt = at;
            Input.NotifyPointerUp(point);
        }
    }
}
