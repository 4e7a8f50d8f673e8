/*
 * Shows a window over the game in which the player picks a known identity or makes one from a name
 * and a phrase, and gives the outcome to a callback. Show hands the request to Replacement if one
 * is set, and otherwise builds the window and puts it on the stage. The identity buttons, Cancel,
 * the back input and a successful Create all end in Answer, which closes the window and calls back
 * once, with null for a cancel. The social network dialog borrows the colours and DialogButton, so
 * changes to them show there too.
 */
using System.Numerics;

namespace Kelbrine.Device;

/// <summary>What a stand-in sign-in asks the player: which service, and the identities that can be picked.</summary>
public sealed record StandInSignInRequest(string Title, string Service, IReadOnlyList<StandInIdentity> Known);

/// <summary>
/// The stand-in sign-ins' own window: pick an identity used on this computer, or make one from a name and a phrase.
/// It lies above the game and needs nothing of its kit, as the real services' windows would.
/// </summary>
public sealed class StandInSignInDialog : UiCanvas
{
    public const string CreateButton = "Create";
    public const string CancelButton = "Cancel";
    public const string NameField = "IdentityName";
    public const string PhraseField = "IdentityPhrase";

    // As dark as the game's own popups leave the screen behind them, so that the window reads as in front of the game.
    internal const float BackdropAlpha = 0.8f;

    private const float Width = 760;
    private const float Margin = 48;
    /// <summary>
    /// Comes to 760 - 96 = 664. The two buttons at the bottom share it with a gap of 24, which
    /// gives each (664 - 24) / 2 = 320.
    /// </summary>
    private const float Inner = Width - 2 * Margin;
    private const float RowHeight = 96;
    private const float FieldHeight = 80;
    private const float LabelWidth = 168;
    /// <summary>
    /// The installation's own identity comes first in the list, so it and up to three others get a
    /// button. One that is left out can still be reached by entering its name and phrase again,
    /// which gives the same token.
    /// </summary>
    private const int MostShown = 4;
    private const int ShortestPhrase = 4;
    private const int LongestPhrase = 40;

    internal static readonly Rgba Cream = Rgba.Hex(0xFFF9EC);
    internal static readonly Rgba Sand = Rgba.Hex(0xFCE9C8);
    internal static readonly Rgba Ink = Rgba.Hex(0x30336E);
    internal static readonly Rgba Night = Rgba.Hex(0x1F2050);
    internal static readonly Rgba Blue = Rgba.Hex(0x2389F2);
    private static readonly Rgba Red = Rgba.Hex(0xA81F2D);
    private static readonly TextStyle TitleStyle = new(48, Night);
    private static readonly TextStyle BodyStyle = new(32, Ink) { IsBold = false, LineHeight = 1.15f };
    private static readonly TextStyle FieldStyle = new(32, Ink) { IsBold = false, Alignment = new Vector2(0, 0.5f) };

    private readonly StandInSignInRequest _request;
    private readonly Action<StandInIdentity?> _answered;
    private readonly TextField _name = new(FieldStyle) { Name = NameField, MaxLength = StandInIdentity.LongestUser };
    private readonly TextField _phrase;
    private readonly Label _dots = new("", FieldStyle) { UsesMarkup = false, Wraps = false };
    private readonly Label _problem = new("", new TextStyle(28, Red) { IsBold = false }) { UsesMarkup = false };
    private bool _isAnswered;

    private StandInSignInDialog(StandInSignInRequest request, Action<StandInIdentity?> answered)
    {
        (_request, _answered) = (request, answered);
        SortingLayer = DrawLayer.System;

        // The phrase is typed into a field whose own text is not drawn: only a dot for each letter shows.
        _phrase = new TextField(FieldStyle with { Color = Rgba.White.WithAlpha(0) }) { Name = PhraseField, MaxLength = LongestPhrase };
        _phrase.Changed += typed => _dots.Text = new string('•', typed.Length);
        // These are the characters that IsUserName accepts. Keep the two sets alike, or the field
        // and the check in Create will disagree about what a name may hold.
        _name.Validator = (_, _, typed) => char.IsAsciiLetterOrDigit(typed) || "-_.@".Contains(typed) ? typed : '\0';

        // A known identity already carries its token, so picking it answers at once without asking
        // for the phrase.
        var known = new Column(16).With([.. request.Known.Take(MostShown).Select(identity =>
            new DialogButton(identity.User, Sand, Ink, Inner, () => Answer(identity)))]);
        var content = new Column(24) { Padding = new Insets(Margin) }.With(
            Text(request.Title, TitleStyle),
            Text($"A stand-in for the {request.Service} service: nothing leaves this computer. Go on as somebody who "
                + "signed in here before, or make an identity that you can sign in as on any computer.", BodyStyle),
            known,
            Text("New identity", TitleStyle with { Size = 36 }),
            Field("Name", _name),
            Field("Phrase", _phrase.With(_dots.Stretched())),
            _problem.Sized(Inner, 36),
            new Row(24).With(
                new DialogButton(CancelButton, Sand, Night, (Inner - 24) / 2, () => Answer(null)),
                new DialogButton(CreateButton, Blue, Rgba.White, (Inner - 24) / 2, Create)));

        // Covers the whole canvas and receives input, so that presses beside the window do not go
        // to the game.
        Add(new Box(Night.WithAlpha(BackdropAlpha)) { ReceivesInput = true }.Stretched());
        // The size is taken from the content here, once it is complete. The problem line has its
        // height of 36 reserved even while empty, so a later message needs no new layout.
        Add(new Box(Cream, cornerRadius: 40) { Size = content.PreferredSize, OutlineColor = Rgba.Hex(0xC99A5B), OutlineWidth = 4 })
            .Add(content);
    }

    /// <summary>
    /// A static constructor runs only once, so the handler is subscribed a single time however many
    /// windows are shown.
    /// </summary>
    static StandInSignInDialog() => Runtime.Stopped += () => Replacement = null;

    /// <summary>Stands in for the window in tests, which answer at once. Cleared when the game stops.</summary>
    public static Action<StandInSignInRequest, Action<StandInIdentity?>>? Replacement { get; set; }

    public static void Show(StandInSignInRequest request, Action<StandInIdentity?> answered)
    {
        if (Replacement is { } replacement)
        {
            // No window exists on this path, so the guard in Answer does not apply: the
            // replacement itself has to call back, and only once.
            replacement(request, answered);
            return;
        }

        Stage.Keep(new StandInSignInDialog(request, answered));
    }

    protected override void OnCreate() => Input.CaptureBack(() => Answer(null)).AddTo(this);

    private static Label Text(string text, TextStyle style) => new Label(text, style) { UsesMarkup = false }.Sized(Inner, 0);

    /// <summary>
    /// The box gets what the label and the gap leave of the row: 664 - 168 - 16 = 480.
    /// </summary>
    private static Row Field(string label, TextField field) => new Row(16).With(
        new Label(label, FieldStyle).Sized(LabelWidth, FieldHeight),
        new Box(Rgba.White, 16) { OutlineColor = Ink, OutlineWidth = 2 }
            .Sized(Inner - LabelWidth - 16, FieldHeight)
            .With(field.Stretched(new Insets(16, 8))));

    private void Create()
    {
        // Only the name is trimmed. Spaces in the phrase count towards its length and change the
        // token.
        var (user, phrase) = (_name.Text.Trim(), _phrase.Text);
        // The name is checked first, so one problem shows at a time: "ab" brings up the name
        // message whatever the phrase is, "abc" with "123" the phrase message, and "abc" with
        // "1234" clears the text. The empty text is then what lets the answer through.
        _problem.Text = !StandInIdentity.IsUserName(user)
            ? $"A name has 3 to {StandInIdentity.LongestUser} letters, digits, dots, dashes or @."
            : phrase.Length < ShortestPhrase ? $"The phrase needs at least {ShortestPhrase} characters."
            : "";
        if (_problem.Text.Length == 0)
        {
            Answer(StandInIdentity.Of(_request.Service, user, phrase));
        }
    }

    private void Answer(StandInIdentity? identity)
    {
        if (!_isAnswered)
        {
            // Set before the window is destroyed and the callback runs, so a second press or a
            // call from inside either step cannot answer again.
            _isAnswered = true;
            Destroy();
            _answered(identity);
        }
    }

    /// <summary>
    /// Uses its label as its Name as well, so the two bottom buttons can be found by the public
    /// constants. Pressing only scales the button; the action waits for the click.
    /// </summary>
    internal sealed class DialogButton : Box, IPointerHandler
    {
        private readonly Action _pressed;

        public DialogButton(string label, Rgba color, Rgba ink, float width, Action pressed) : base(color, cornerRadius: 32)
        {
            (Name, ReceivesInput, _pressed) = (label, true, pressed);
            this.Sized(width, RowHeight);
            Add(new Label(label, new TextStyle(36, ink)) { UsesMarkup = false }.Stretched(16));
        }

        public void OnPointerDown(Touch touch) => this.Scaled(0.96f);

        public void OnPointerUp(Touch touch) => this.Scaled(1);

        public void OnClick(Touch touch) => _pressed();
    }
}
