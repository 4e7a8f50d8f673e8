/*
 * Feeds pointer, wheel and key events to a host and checks what they reach. Targets write their
 * names to the diary when clicked, so the diary's content and order show which node took each tap.
 * Events are queued by the host's helpers or by direct notifications and take effect as frames
 * advance. Lists are judged by their scroll position and fields by their text.
 */
namespace Kelbrine.Engine.Tests;

public sealed class InputTests : EngineTest
{
    [Fact]
    public void The_pointer_hits_what_is_drawn_in_front_and_not_what_is_masked()
    {
        using var host = new HeadlessHost();
        var canvas = Stage.Add(new UiCanvas());
        var raised = canvas.Add(Target("raised").Sorted(DrawLayer.UI, 1));
        var plain = canvas.Add(Target("plain"));
        // The target's offset cancels the mask's, which puts it at the centre where the taps land,
        // while the mask's own 100 by 100 window stays 300 away.
        canvas.Add(new Mask { Target("masked").At(0, -300) }.At(0, 300).Sized(100, 100));
        Stage.Add(Target("world"));

        // Each round taps and then takes the front node away. By the third tap only the masked
        // target is left on the canvas, so the tap must pass through it to the world.
        foreach (var front in new[] { raised, plain, canvas })
        {
            host.Tap(Screen.Size / 2);
            front.Active = false;
        }

        Assert.Equal(["raised", "plain", "world"], Diary);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks_and_a_release_elsewhere_does_not()
    {
        using var host = new HeadlessHost();
        Stage.Add(new UiCanvas { Target("button") });
        host.Drag(Screen.Size / 2, Vector2.Zero);
        Assert.Empty(Diary);

        // No step runs between press and release, so both arrive in the same frame.
        Input.NotifyPointerDown(Screen.Size / 2);
        Input.NotifyPointerUp(Screen.Size / 2);
        host.Advance(0.1);

        Assert.Equal(["button"], Diary);
    }

    [Fact]
    public void A_list_takes_a_drag_from_its_button_coasts_and_stays_within_its_ends()
    {
        using var host = new HeadlessHost();
        var list = new ScrollView(new Column { Children = [.. Enumerable.Range(0, 20).Select(i => Target($"row {i}"))] }).Sized(400, 600);
        Stage.Add(new UiCanvas { list });
        host.Step();

        host.Drag(Screen.Size / 2, Screen.Size / 2 + new Vector2(0, 60));
        var released = list.VerticalPosition;
        host.Advance(3);
        // The position falls as the list moves on, so a value below the one at release shows that
        // it coasted, and one above 0.1 that it stopped short of the end.
        Assert.InRange(list.VerticalPosition, 0.1f, released - 0.01f);
        Assert.Empty(Diary);

        // Far more wheel than the list has room for: it must settle at 1, its start. There the 600
        // high view shows three rows of 200, with row 1 under the centre.
        Input.NotifyWheel(Screen.Size / 2, 100);
        host.Advance(1);
        Assert.Equal(1, list.VerticalPosition, tolerance: 0.001f);
        host.Tap(Screen.Size / 2);
        Assert.Equal(["row 1"], Diary);
    }

    [Theory]
    [InlineData("rows removed")]
    [InlineData("content scaled")]
    [InlineData("content moved")]
    public void A_list_at_rest_at_its_end_comes_back_to_it_when_what_it_shows_changes(string change)
    {
        using var host = new HeadlessHost();
        var rows = new Column { Children = [.. Enumerable.Range(0, 20).Select(i => Target($"row {i}"))] };
        var list = new ScrollView(rows).Sized(400, 600);
        Stage.Add(new UiCanvas { list });
        host.Step();
        list.VerticalPosition = 0;
        host.Advance(1);
        var end = list.Content.Position;

        switch (change)
        {
            case "rows removed":
                rows.Children[^1].Destroy();
                // One row is destroyed and the other only made inactive; both have to shorten the
                // list.
                rows.Children[^2].Active = false;
                break;
            case "content scaled":
                list.Content.Scale = new Vector2(0.8f);
                break;
            default:
                list.Content.Position += new Vector2(0, 300);
                break;
        }

        host.Advance(1);
        Assert.Equal(0, list.VerticalPosition, tolerance: 0.001f);
        // Moving leaves the content's length alone, so the list returns to the very same place.
        // Fewer rows or a smaller scale shorten the content, and its end then lies elsewhere.
        Assert.Equal(change == "content moved", Vector2.Distance(end, list.Content.Position) < 0.01f);
    }

    [Fact]
    public void A_field_takes_typing_and_pasting_through_its_validator()
    {
        using var host = new HeadlessHost { Clipboard = "<b>x9yz" };
        // Returning the null character drops a letter, so this validator refuses digits.
        var field = new TextField(new TextStyle(40, Rgba.Black)) { MaxLength = 6, Validator = (_, _, c) => char.IsDigit(c) ? '\0' : c };
        Stage.Add(new UiCanvas { field.Sized(400, 80) });
        host.Type("unheard");

        host.Tap(field);
        host.Type("a1bc");
        Input.NotifyKey(EditKey.Left);
        Input.NotifyKey(EditKey.Backspace);
        Input.NotifyKey(EditKey.Paste);
        host.Step();

        // Typing leaves "abc" without the digit, the caret steps before c and the backspace
        // removes b. The paste then adds "<b>x", skips the 9 and stops at six letters, before y
        // and z. The tag stays plain letters.
        Assert.Equal("a<b>xc", field.Label.PlainText);
    }

    private Node Target(string name) => new Node { ReceivesInput = true }.Sized(200, 200).With(new Clicker(Note(name)));

    private sealed class Clicker(Action onClick) : Component, IPointerHandler
    {
        public void OnClick(Touch touch) => onClick();
    }
}
