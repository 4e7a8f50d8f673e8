/*
 * Keeps an editable text in a label and draws a blinking caret over it. Typed and pasted text goes
 * through OnText, which filters it and passes the result to Edit; deletions from OnKey go to Edit
 * directly. Edit writes the label, moves the caret and raises Changed if the text differs. The
 * caret is a UTF-16 index into Text, and it moves by whole text elements, so a letter and its
 * combining accent stay together. Focus is held in Input.Focus, not here.
 */
using System.Globalization;

namespace Kelbrine.Engine;

/// <summary>A text that the player can edit, with a caret and paste. It draws no frame of its own.</summary>
public class TextField : Node, IPointerHandler, ITextTarget
{
    private const double BlinkSeconds = 0.5;

    private readonly Box _caret;
    private int _caretIndex;
    private double _lastEdit;

    public TextField(TextStyle style)
    {
        ReceivesInput = true;
        // Without markup a typed "<b>" stays visible, and caret indexes match the characters
        // shown.
        Label = Add(new Label("", style) { UsesMarkup = false, Wraps = false }.Stretched());
        _caret = Label.Add(new Box(style.Color, 2) { Visible = false });
    }

    /// <summary>Raised by the player's edits, not by setting <see cref="Text"/>.</summary>
    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    public event Action<bool>? FocusChanged;

    public Label Label { get; }

    public string Text
    {
        get => Label.Text;
        // The caret goes to the end, so its index stays inside the new text. MaxLength and
        // Validator are not applied here.
        set => (Label.Text, _caretIndex) = (value, value.Length);
    }

    public int MaxLength { get; set; } = int.MaxValue;

    /// <summary>Whether Enter starts a new line instead of submitting.</summary>
    public bool AcceptsNewLines { get; set; }

    /// <summary>Asked for each character with the text and the place; answers what to insert, or '\0' to refuse.</summary>
    public Func<string, int, char, char>? Validator { get; set; }

    public bool HasFocus => Input.Focus == this;

    void IPointerHandler.OnPointerDown(Touch touch)
    {
        Input.Focus = this;
        var point = Label.ToLocal(touch.WorldPosition);
        // The element starts leave out the end of the text, so it is appended; an empty text then
        // still offers index 0.
        MoveCaret(StringInfo.ParseCombiningCharacters(Text).Append(Text.Length)
            .MinBy(index => Vector2.DistanceSquared(Label.CaretAt(index).Center, point)));
    }

    public void OnText(string text)
    {
        var (edited, caret) = (Text, _caretIndex);
        foreach (var rune in text.EnumerateRunes().Where(rune => !System.Text.Rune.IsControl(rune) || (AcceptsNewLines && rune.Value == '\n')))
        {
            // The validator sees one char at a time, so a surrogate pair asks it twice, and one
            // '\0' refuses the whole rune.
            var accepted = string.Concat(rune.ToString().Select(typed => Validator?.Invoke(edited, caret, typed) ?? typed));
            if (!accepted.Contains('\0') && accepted.Length <= MaxLength - edited.Length)
            {
                edited = edited.Insert(caret, accepted);
                caret += accepted.Length;
            }
        }

        Edit(edited, caret);
    }

    public void OnKey(EditKey key)
    {
        // At the start this falls back to 0, so Backspace removes nothing.
        var previous = StringInfo.ParseCombiningCharacters(Text).LastOrDefault(index => index < _caretIndex);
        var next = _caretIndex + StringInfo.GetNextTextElementLength(Text, _caretIndex);
        switch (key)
        {
            case EditKey.Backspace:
                Edit(Text.Remove(previous, _caretIndex - previous), previous);
                break;
            case EditKey.Delete:
                Edit(Text.Remove(_caretIndex, next - _caretIndex), _caretIndex);
                break;
            case EditKey.Left or EditKey.Right:
                MoveCaret(key == EditKey.Left ? previous : next);
                break;
            case EditKey.Home or EditKey.End:
                MoveCaret(key == EditKey.Home ? 0 : Text.Length);
                break;
            case EditKey.Paste:
                OnText(Host.Clipboard);
                break;
            case EditKey.Copy:
                Host.Clipboard = Text;
                break;
            case EditKey.Enter when AcceptsNewLines:
                OnText("\n");
                break;
            case EditKey.Enter:
                // Focus goes first, so a Submitted handler can give it to another target and keep
                // it there.
                Input.Focus = null;
                Submitted?.Invoke(Text);
                break;
        }
    }

    void ITextTarget.OnFocusChanged(bool hasFocus) => FocusChanged?.Invoke(hasFocus);

    protected override void OnLateUpdate()
    {
        // Counting from the last edit shows the caret at once after a move: at 0.3 s it is
        // visible, at 0.7 s hidden.
        _caret.Visible = HasFocus && (Time.Unscaled - _lastEdit) % (2 * BlinkSeconds) < BlinkSeconds;
        if (_caret.Visible)
        {
            var line = Label.CaretAt(_caretIndex);
            (_caret.LocalPosition, _caret.Size) = (line.Center, new Vector2(Label.Style.Size / 12, line.Height));
        }
    }

    protected override void OnDisable() => Input.Focus = HasFocus ? null : Input.Focus;

    private void MoveCaret(int index) => (_caretIndex, _lastEdit) = (index, Time.Unscaled);

    private void Edit(string text, int caret)
    {
        // Compared before the label is written, because Text reads from it.
        var isChanged = text != Text;
        Label.Text = text;
        MoveCaret(caret);
        if (isChanged)
        {
            Changed?.Invoke(text);
        }
    }
}
