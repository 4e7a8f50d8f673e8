using Kelbrine.Desktop;
using SDL;

namespace Kelbrine.App.Tests;

/// <summary>The mouse in the window, from the system's button events to the node that is clicked.</summary>
public sealed class MouseTests
{
    private const ulong Millisecond = 1_000_000;

    // Each frame is the button events that one pump of the window delivers, by their time in milliseconds: a press at its
    // time, a release at minus its time. The first three are one click as X11 delivers it, with the same press and release
    // again a fraction of a millisecond later.
    public static TheoryData<string, double[][], int> Clicks => new()
    {
        { "a quick click in one frame", [[0, -0.08, 0.23, -0.27]], 1 },
        { "a quick click over two frames", [[0, -0.08], [0.23, -0.27]], 1 },
        { "a click whose echo comes a frame after it", [[0], [-16, 16.1, -16.2]], 1 },
        { "a press held for 150 ms", [[0], [], [-150]], 1 },
        { "a press reported twice before its release", [[0, 0.01], [-150, -150.02]], 1 },
        { "a double click by hand", [[0, -60], [200, -260]], 2 },
        { "two taps in one frame, as a slow frame may gather them", [[0, -40, 90, -130]], 2 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Each_press_of_the_mouse_acts_once_whatever_the_system_delivers_for_it(string press, double[][] frames, int clicks)
    {
        using var host = new HeadlessHost();
        var button = new Counter();
        Stage.Add(new UiCanvas { new Node { ReceivesInput = true }.Sized(200, 200).With(button) });
        host.Step();
        var mouse = new MouseFinger(Screen.FromWindow);

        foreach (var frame in frames)
        {
            foreach (var milliseconds in frame)
            {
                mouse.OnButton(ButtonEvent(isDown: !double.IsNegative(milliseconds), Math.Abs(milliseconds)));
            }

            host.Step();
        }

        host.Advance(0.5);
        Assert.True((clicks, clicks) == (button.Presses, button.Clicks), $"{press}: {button.Presses} presses, {button.Clicks} clicks");
    }

    [Fact]
    public void A_press_cut_short_by_minimising_clicks_nothing_and_the_next_press_is_a_tap()
    {
        using var host = new HeadlessHost();
        var button = new Counter();
        Stage.Add(new UiCanvas { new Node { ReceivesInput = true }.Sized(200, 200).With(button) });
        host.Step();
        var mouse = new MouseFinger(Screen.FromWindow);

        mouse.OnButton(ButtonEvent(isDown: true, 0));
        host.Step();
        mouse.Cancel();
        host.Step();
        mouse.OnButton(ButtonEvent(isDown: false, 100));
        host.Step();
        Assert.Equal((1, 0), (button.Presses, button.Clicks));

        mouse.OnButton(ButtonEvent(isDown: true, 105));
        mouse.OnButton(ButtonEvent(isDown: false, 180));
        host.Advance(0.2);
        Assert.Equal((2, 1), (button.Presses, button.Clicks));
    }

    private static SDL_MouseButtonEvent ButtonEvent(bool isDown, double milliseconds)
    {
        var middle = Screen.Size / 2;
        return new SDL_MouseButtonEvent
        {
            type = isDown ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP,
            timestamp = (ulong)(milliseconds * Millisecond) + 1_000 * Millisecond,
            button = (byte)SDLButton.SDL_BUTTON_LEFT,
            down = isDown,
            x = middle.X,
            y = middle.Y,
        };
    }

    private sealed class Counter : Component, IPointerHandler
    {
        public int Presses { get; private set; }

        public int Clicks { get; private set; }

        public void OnPointerDown(Touch touch) => Presses++;

        public void OnClick(Touch touch) => Clicks++;
    }
}
