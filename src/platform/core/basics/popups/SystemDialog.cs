/*
 * Draws a modal dialog as a canvas on the system layer, with a dimmed backdrop and a box that
 * holds the title, the message and the rows of buttons. The constructor builds the whole layout,
 * and OnCreate begins to listen for back. A click and a back press both end in Answer, which
 * closes the dialog and reports the index.
 */
namespace Quorvane.Platform.Basics;

/// <summary>A modal dialog that needs nothing of the game, and answers with a button's index or with back.</summary>
public sealed class SystemDialog : UiCanvas
{
    private const float Width = 720;
    private const float Margin = 48;
    /// <summary>
    /// The width left for texts and buttons, 720 - 2 * 48 = 624.
    /// </summary>
    private const float Inner = Width - 2 * Margin;
    private const float Gap = 24;
    private const float ButtonHeight = 104;
    private const int ButtonsPerRow = 2;
    private const float LongestMessage = 900;

    private static readonly Rgba Ink = Rgba.Hex(0x1F2050);
    private static readonly TextStyle TitleStyle = new(48, Ink);
    private static readonly TextStyle MessageStyle = new(34, Rgba.Hex(0x30336E)) { IsBold = false, LineHeight = 1.15f };

    private readonly Action<int> _answered;
    private bool _isAnswered;

    /// <param name="title">Shown as it stands, like the other texts.</param>
    /// <param name="message">Shrinks when it is too long for the screen.</param>
    /// <param name="buttons">The first is the main one, and stands on the right.</param>
    /// <param name="answered">Called once.</param>
    public SystemDialog(string title, string message, IReadOnlyList<string> buttons, Action<int> answered)
    {
        _answered = answered;
        SortingLayer = DrawLayer.System;

        var perRow = Math.Min(buttons.Count, ButtonsPerRow);
        // Two buttons share the row less one gap, (624 - 24) / 2 = 300 each, and a single one
        // takes all 624. The list must hold at least one button, because Chunk below rejects a
        // size of 0.
        var buttonWidth = (Inner - Gap * (perRow - 1)) / perRow;
        // This is lazy, so the buttons are made when the column below runs through the rows.
        // Running through them twice would make a second set.
        var rows = buttons.Select((label, index) => new Button(this, label, index, buttonWidth)).Chunk(perRow);
        var text = Text(message, MessageStyle);
        text.Sized(Inner, text.TextSize.Y > LongestMessage ? LongestMessage : 0);
        // Each row is reversed to put its first button on the right, so three buttons stand as 1,
        // 0 and below them 2.
        var content = new Column(Margin * 2 / 3) { Padding = new Insets(Margin) }.With(
            Text(title, TitleStyle),
            text,
            new Column(Gap).With([.. rows.Select(row => new Row(Gap).With([.. Enumerable.Reverse(row)]))]));

        Add(new Box(Ink.WithAlpha(0.65f)) { ReceivesInput = true }.Stretched());
        Add(new Box(Rgba.Hex(0xFFF9EC), cornerRadius: 40) { Size = content.PreferredSize }).Add(content);
    }

    protected override void OnCreate() => Input.CaptureBack(() => Answer(INativePopupHandler.Back)).AddTo(this);

    private static Label Text(string text, TextStyle style) => new Label(text, style) { UsesMarkup = false }.Sized(Inner, 0);

    private void Answer(int button)
    {
        // The flag is set before Destroy and the callback run, so a second click or a back press
        // is ignored, even one that arrives during either of them.
        if (!_isAnswered)
        {
            _isAnswered = true;
            Destroy();
            _answered(button);
        }
    }

    private sealed class Button : Box, IPointerHandler
    {
        private readonly SystemDialog _dialog;
        private readonly int _index;

        public Button(SystemDialog dialog, string label, int index, float width)
            : base(Rgba.Hex(index == INativePopupHandler.Positive ? 0x2389F2u : 0xFCE9C8u), cornerRadius: 32)
        {
            (_dialog, _index, Name, ReceivesInput) = (dialog, index, label, true);
            this.Sized(width, ButtonHeight);
            Add(Text(label, new TextStyle(38, index == INativePopupHandler.Positive ? Rgba.White : Ink)).Stretched(16));
        }

        public void OnPointerDown(Touch touch) => this.Scaled(0.96f);

        public void OnPointerUp(Touch touch) => this.Scaled(1);

        public void OnClick(Touch touch) => _dialog.Answer(_index);
    }
}
