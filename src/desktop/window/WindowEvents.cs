using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Tells the engine what happens to the window: the mouse is one finger, and Escape is back.</summary>
internal sealed unsafe class WindowEvents
{
    // What a phone calls one device-independent pixel is close to a desktop's unscaled one.
    private const float BaseDpi = 160;

    // SDL holds a few events back and sends them from a later pump, as a change of focus a moment after the display told it;
    // so it is asked this often even while the display says nothing.
    private static readonly long PumpAtLeastEvery = Stopwatch.Frequency / 10;

    private readonly SDL_Window* _window;
    private readonly SDL_WindowID _id;
    private readonly MouseFinger _finger;
    private readonly X11Quiet? _display;
    private long _pumped;
    private bool _isTyping;

    public WindowEvents(SDL_Window* window)
    {
        _window = window;
        _id = SDL_GetWindowID(window);
        _finger = new MouseFinger(ToScreen);
        if (SDL_GetCurrentVideoDriver() == "x11")
        {
            _display = X11Quiet.TryWatch(
                SDL_GetPointerProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0));
        }
    }

    public bool Pump()
    {
        FollowTextFocus();

        // While typing, text can come from an input method by another way than the display.
        var now = Stopwatch.GetTimestamp();
        if (!_isTyping && now - _pumped < PumpAtLeastEvery && _display?.IsQuiet == true
            && !SDL_HasEvents((uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST))
        {
            return true;
        }

        _pumped = now;
        SDL_Event next;
        while (SDL_PollEvent(&next))
        {
            // A window tried for OpenGL and given up again reports its end too, which is not the end of this one.
            if (next.Type is >= SDL_EventType.SDL_EVENT_WINDOW_FIRST and <= SDL_EventType.SDL_EVENT_WINDOW_LAST
                && next.window.windowID != _id)
            {
                continue;
            }

            if (next.Type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED
                or SDL_EventType.SDL_EVENT_WINDOW_DESTROYED)
            {
                return false;
            }

            Handle(next);
        }

        return true;
    }

    public void ReportSize()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(_window, &width, &height);
        Screen.Dpi = BaseDpi * Math.Max(1, SDL_GetWindowDisplayScale(_window));
        Screen.Resize(width, height);
    }

    private static float ReadBatteryLevel()
    {
        int percent;
        SDL_GetPowerInfo(null, &percent);
        return percent < 0 ? 1 : percent / 100f;
    }

    private static void HandleKey(in SDL_KeyboardEvent key)
    {
        var isCommand = (key.mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0;
        EditKey? edit = key.key switch
        {
            SDL_Keycode.SDLK_BACKSPACE => EditKey.Backspace,
            SDL_Keycode.SDLK_DELETE => EditKey.Delete,
            SDL_Keycode.SDLK_LEFT => EditKey.Left,
            SDL_Keycode.SDLK_RIGHT => EditKey.Right,
            SDL_Keycode.SDLK_HOME => EditKey.Home,
            SDL_Keycode.SDLK_END => EditKey.End,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => EditKey.Enter,
            SDL_Keycode.SDLK_V when isCommand => EditKey.Paste,
            SDL_Keycode.SDLK_C when isCommand => EditKey.Copy,
            _ => null,
        };

        if (edit is not null)
        {
            Input.NotifyKey(edit.Value);
        }
        else if (key.key == SDL_Keycode.SDLK_ESCAPE && !key.repeat)
        {
            Input.NotifyBack();
        }
    }

    private void Handle(in SDL_Event happened)
    {
        switch (happened.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                _finger.OnButton(happened.button);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                _finger.OnMotion(happened.motion);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Input.NotifyWheel(ToScreen(new Vector2(happened.wheel.mouse_x, happened.wheel.mouse_y)), happened.wheel.y);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                HandleKey(happened.key);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Input.NotifyText(happened.text.GetText() ?? "");
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // What was covered is gone, and frames that looked the same are not shown again by themselves.
                Renderer.Invalidate();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                ReportSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                _finger.Cancel();
                Application.NotifyPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                Application.NotifyPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                // Some systems never say that a minimised window is back, but it cannot have the focus otherwise.
                Application.NotifyPaused(false);
                Application.NotifyFocused(true);
                Application.BatteryLevel = ReadBatteryLevel();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Application.NotifyFocused(false);
                break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                Application.NotifyLowMemory();
                break;
        }
    }

    private void FollowTextFocus()
    {
        if (_isTyping != Input.Focus is not null)
        {
            _isTyping = !_isTyping;
            _ = _isTyping ? SDL_StartTextInput(_window) : SDL_StopTextInput(_window);
        }
    }

    private Vector2 ToScreen(Vector2 point) => Screen.FromWindow(point * SDL_GetWindowPixelDensity(_window));
}
