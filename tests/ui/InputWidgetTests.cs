/*
 * Puts the on-screen keyboard, the slider and the text input field through simulated taps, drags
 * and typing, then checks their values and the events they raise. Each test shows its widget
 * through Ui and acts on it through Host, both inherited from UiTest. Callbacks write to local
 * counters and lists, which the assertions read once the input has been played.
 */
namespace Kelbrine.UI.Tests;

public sealed class InputWidgetTests : UiTest
{
    [Fact]
    public void The_click_that_opens_the_message_box_and_taps_inside_it_keep_it_and_a_tap_outside_cancels_it()
    {
        var canceled = 0;
        var send = Ui.Show(Buttons.Primary(width: 300).At(0, 300));
        var listener = Ui.Show(new TapListener { CloseSelfOnFirstTap = false }.Inactive());
        OnScreenKeyboard? keyboard = null;
        // The listener is switched on inside the click itself, with the keyboard as its ignored
        // area. The tap that opens the box could therefore still reach it; the zero count further
        // down shows that it does not.
        send.Clicked += () =>
        {
            keyboard = OnScreenKeyboard.Open(Ui.Container, TextStyles.Input, Palette.Cream.Light, Rgba.White);
            (listener.IgnoredArea, listener.Active) = (keyboard, true);
        };
        // The check for an active keyboard makes the counter rise only for the tap that closes it,
        // so later taps cannot add to it.
        listener.OnTapAction = () =>
        {
            if (keyboard is { IsActive: true })
            {
                (keyboard.IsActive, canceled) = (false, canceled + 1);
            }
        };

        Host.Tap(send);
        Host.Advance(0.5);
        Host.Tap(keyboard!);
        Host.Tap(keyboard!.Field);
        Host.Type("Anyone got a life?");

        Assert.Equal(0, canceled);
        Assert.True(keyboard.IsActive);
        Assert.Equal(KeyboardStatus.Visible, keyboard.Status);
        Assert.Equal("Anyone got a life?", keyboard.Text);

        Host.Tap(At(0.5f, 0.9f));
        Assert.Equal(1, canceled);
        Assert.False(keyboard.IsActive);
    }

    [Fact]
    public void A_slider_follows_taps_and_drags_within_its_range()
    {
        var slider = Ui.Show(new Slider(600) { MinValue = 0, MaxValue = 5, WholeNumbers = true });
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        Host.Step();
        // Host takes screen positions, so both ends of the track are converted from the slider's
        // own space through the world to the screen.
        var (left, right) = (Camera.WorldToScreen(slider.ToWorld(new Vector2(slider.Rect.Left, 0))), Camera.WorldToScreen(slider.ToWorld(new Vector2(slider.Rect.Right, 0))));

        // 0.62 of the way from 0 to 5 is 3.1, which whole numbers turn into 3.
        Host.Tap(Vector2.Lerp(left, right, 0.62f));
        Assert.Equal(3, slider.Value);
        // The drag ends 200 beyond the right end, so the value has to stop at 5.
        Host.Drag(Vector2.Lerp(left, right, 0.62f), right + new Vector2(200, 0));
        Assert.Equal(5, slider.Value);
        slider.Interactable = false;
        Host.Tap(left);
        Assert.Equal(5, slider.Value);
        slider.Value = -4;

        Assert.Equal(0, slider.Value);
        // Distinct drops repeats heard during the drag. The 4 shows that the drag passes through
        // the values between, and the 0 that a value set by code is clamped from -4 and reported
        // even while the slider is not interactable.
        Assert.Equal([3, 4, 5, 0], heard.Distinct());
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, int.MaxValue, "12ab3 4", "1234")]
    [InlineData(InputContentType.Standard, 5, "Hello there", "Hello")]
    [InlineData(InputContentType.Alphanumeric, int.MaxValue, "Team 7, go", "Team7go")]
    [InlineData((InputContentType)9, int.MaxValue, "Any t3xt, go", "Any t3xt, go")]
    public void An_input_field_filters_what_is_typed_and_reports_its_text_when_left(
        InputContentType content, int maxLength, string typed, string kept)
    {
        var field = Ui.Show(new KBRInputText());
        // The validator drops a character by returning '\0'. Each row is typed with a "!" at its
        // end, so the content type, the length limit and the validator all apply to the same
        // input.
        field.Initialize("Level", 3, maxLength, contentType: content, inputValidator: (_, _, c) => c == '!' ? '\0' : c);
        var left = new List<string>();
        field.OnDeselect += left.Add;

        Host.Tap(field);
        Host.Type(typed + "!");
        Assert.True(field.IsSelected);
        // Tapping elsewhere deselects the field, which must report the filtered text exactly once.
        Host.Tap(At(0.5f, 0.95f));

        Assert.Equal(kept, field.Text);
        Assert.Equal([kept], left);
        Assert.False(field.IsSelected);
        Assert.False(field.PlaceholderField.Active);
        Assert.False(field.IsShorterThanMinLength);
    }

    [Fact]
    public void Setting_a_field_up_again_replaces_its_filter_instead_of_adding_to_it()
    {
        var (field, oldAsked) = (Ui.Show(new KBRInputText()), 0);
        // The tuple counts the call and still returns the character unchanged, so any use of this
        // first validator would show in oldAsked.
        field.Initialize("Name", 0, 10, inputValidator: (_, _, c) => (oldAsked++, c).c);
        field.Initialize("Name", 0, 10, inputValidator: (_, _, c) => c == 'b' ? '\0' : c);

        Host.Tap(field);
        Host.Type("abc");

        Assert.Equal("ac", field.Text);
        Assert.Equal(0, oldAsked);
    }
}
