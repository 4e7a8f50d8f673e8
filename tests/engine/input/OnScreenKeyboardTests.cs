/*
 * Drives the on-screen keyboard strip through a headless host and checks the status it ends with
 * and how it slides in. Both tests open the strip on a fresh canvas, feed it input or plain
 * frames, and read the result only after a step has run. Ending and closing are separate: once
 * ended, the strip keeps its text and stays active until the caller clears IsActive.
 */
namespace Kelbrine.Engine.Tests;

public sealed class OnScreenKeyboardTests : EngineTest
{
    private static readonly TextStyle Style = new(40, Rgba.Black);

    [Theory]
    [InlineData("enter", KeyboardStatus.Done)]
    [InlineData("escape", KeyboardStatus.Canceled)]
    [InlineData("tap elsewhere", KeyboardStatus.LostFocus)]
    [InlineData("type elsewhere", KeyboardStatus.LostFocus)]
    public void The_strip_takes_typing_at_once_and_ends_as_the_player_leaves_it(string ending, KeyboardStatus status)
    {
        using var host = new HeadlessHost();
        var canvas = Stage.Add(new UiCanvas());
        var other = canvas.Add(new TextField(Style).Sized(400, 80).At(0, 400));
        var keyboard = OnScreenKeyboard.Open(canvas, Style, Rgba.White, Rgba.Black);
        host.Type("Hi team");
        // Taps on the field and on the strip itself must leave it open; the "!" typed after them
        // still joins the text.
        host.Tap(keyboard.Field);
        host.Tap(keyboard);
        host.Type("!");
        Assert.Equal(KeyboardStatus.Visible, keyboard.Status);

        switch (ending)
        {
            case "enter":
                Input.NotifyKey(EditKey.Enter);
                break;
            case "escape":
                Input.NotifyBack();
                break;
            case "tap elsewhere":
                host.Tap(new Vector2(Screen.Size.X / 2, Screen.Size.Y - 10));
                break;
            default:
                host.Tap(other);
                host.Type("x");
                break;
        }

        host.Step();
        // Read after the step that handled the ending: the Back press of the escape case went to
        // the strip, while the same press further down, with the strip gone, is heard.
        var backHeard = Input.WasBackPressed;
        Assert.Equal(status, keyboard.Status);
        Assert.Equal("Hi team!", keyboard.Text);
        Assert.False(backHeard);
        Assert.True(keyboard.IsActive);

        keyboard.IsActive = false;
        host.Step();
        Assert.Null(OnScreenKeyboard.Current);
        Assert.True(keyboard.IsDestroyed);
        Input.NotifyBack();
        host.Step();
        Assert.True(Input.WasBackPressed);
    }

    [Fact]
    public void Its_height_share_grows_while_it_slides_in_and_then_holds()
    {
        using var host = new HeadlessHost();
        var canvas = Stage.Add(new UiCanvas());
        var keyboard = OnScreenKeyboard.Open(canvas, Style, Rgba.White, Rgba.Black);
        var shares = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            shares.Add(keyboard.HeightRatio);
        }

        Assert.True(shares[0] > 0 && shares[0] < shares[5]);
        Assert.Equal(OnScreenKeyboard.StripHeight / canvas.Size.Y, shares[^1], 0.0001f);
        // Index 20 already equals index 29, so the slide is over within 21 frames.
        Assert.Equal(shares[^1], shares[^10]);
        Assert.Equal(canvas.Rect.Bottom, canvas.ToLocal(keyboard.ToWorld(new Vector2(0, keyboard.Rect.Bottom))).Y, 0.5f);
    }
}
