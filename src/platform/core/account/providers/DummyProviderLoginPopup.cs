/*
 * Shows a form with an address field and two buttons, and passes the press on to callbacks. The
 * controller holds at most one popup, which Present or Setup creates and Dismiss destroys. A press
 * does not close the popup, so whoever supplies the callbacks must call Dismiss.
 */
using System.Numerics;

namespace Quorvane.Platform;

/// <summary>Makes, shows and removes the debug login's popup.</summary>
public sealed class DummyProviderLoginViewController
{
    private DummyProviderLoginPopup? _view;

    public void Present() => LoadView().Active = true;

    public void Setup(string name, Action<string, string> confirm, Action cancel) => LoadView().Setup(name, confirm, cancel);

    public void Dismiss()
    {
        // Does nothing when no popup exists. Clearing the field makes the next Present build a
        // fresh one.
        _view?.Destroy();
        _view = null;
    }

    /// <summary>
    /// Created inactive, so calling Setup first does not show it; only Present does.
    /// </summary>
    private DummyProviderLoginPopup LoadView() => _view ??= Stage.Keep(new DummyProviderLoginPopup().Inactive());
}

/// <summary>Asks for an e-mail address, above everything else and without the game's UI kit.</summary>
public sealed class DummyProviderLoginPopup : UiCanvas
{
    /// <summary>No secret: it only fills the field that real providers put their token in.</summary>
    public const string AuthToken = "DUMMY_AUTH";

    private static readonly Rgba Ink = Rgba.Hex(0x30336E);
    private static readonly TextStyle LeftAligned = new(32, Ink) { IsBold = false, Alignment = new Vector2(0, 0.5f) };

    private readonly Label _title = new Label("", new TextStyle(36, Ink)).Sized(552, 56).At(0, 148);
    private readonly TextField _email = new(LeftAligned) { Name = "Email", MaxLength = 120 };
    /// <summary>
    /// Null until Setup. The buttons read it when pressed, so the constructor can build them
    /// earlier, and a press before Setup has no effect.
    /// </summary>
    private Action<string, string>? _confirm;
    private Action? _cancel;

    public DummyProviderLoginPopup() : base(nameof(DummyProviderLoginPopup), sortingOrder: 1)
    {
        SortingLayer = DrawLayer.System;
        // Covers the whole canvas and takes input, so presses beside the form do not reach what
        // lies behind.
        Add(new Box(Rgba.Black.WithAlpha(0.3f)) { ReceivesInput = true }.Stretched());
        // Rows share a width of 552: the label's 120 and the field's 432 add up to it, as do two
        // buttons of 268 with a gap of 16.
        Add(new Box(Rgba.Hex(0xFFF9EC), 24).Sized(600, 400).Scaled(1.25f).With(
            _title,
            new Label("Email:", LeftAligned).Sized(120, 56).At(-216, 68),
            new Box(Rgba.White, 12) { OutlineColor = Ink, OutlineWidth = 2 }.Sized(432, 56).At(60, 68).With(_email.Stretched(8)),
            new Label("Add an email address to be associated with the current Player Account", new(28, Ink) { IsBold = false })
                .Sized(552, 80).At(0, -20),
            new Button("Cancel", Rgba.Hex(0x4A4E9E), () => _cancel?.Invoke()).At(-142, -126),
            new Button("Log in", Rgba.Hex(0x45B82E), () => _confirm?.Invoke(AuthToken, Email)).At(142, -126)));
    }

    public string Email => _email.Text;

    public void Setup(string name, Action<string, string> confirm, Action cancel) =>
        (_title.Text, _confirm, _cancel) = ($"Login into {name}", confirm, cancel);

    private sealed class Button : Box, IPointerHandler
    {
        private readonly Action _pressed;

        public Button(string text, Rgba color, Action pressed) : base(color, 16)
        {
            (Name, Size, ReceivesInput, _pressed) = (text, new Vector2(268, 100), true, pressed);
            Add(new Label(text, new TextStyle(36, Rgba.White)).Stretched());
        }

        public void OnClick(Touch touch) => _pressed();
    }
}
