namespace Kelbrine.UI;

/// <summary>What Enter does in an input field.</summary>
public enum InputLineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}

/// <summary>Which characters an input field takes.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    Alphanumeric,
}

/// <summary>A framed text field with a placeholder, limits of length and a filter for what is typed.</summary>
public sealed class KBRInputText : Node, IDisposable
{
    private const char Refused = '\0';

    private int _minLength;
    private InputContentType _contentType;
    private Func<string, int, char, char>? _customValidator;

    public KBRInputText(float width = PopupFrame.ContentWidth, float height = 104)
    {
        Size = new Vector2(width, height);
        var margins = new Insets(28, 16);
        Add(new Sprite("ui/field").Stretched());
        PlaceholderField = Add(new KBRText(TextStyles.Input with { Color = Palette.FadedInk }).Stretched(margins));
        InputField = Add(new TextField(TextStyles.Input).Stretched());
        InputField.Label.Stretched(margins);
        InputField.Validator = AddedCharValidator;
        InputField.FocusChanged += OnFocusChanged;
        InputField.Changed += ValueChanged;
    }

    public event Action<string>? OnSelect;

    public event Action<string>? OnDeselect;

    public event Action<string>? OnValueChanged;

    public KBRText PlaceholderField { get; }

    public TextField InputField { get; }

    /// <summary>When set, it is shown in place of the placeholder given to <see cref="Initialize"/>.</summary>
    public string? PlaceholderTextKey { get; set; }

    public bool IsSelected { get; private set; }

    /// <summary>Kept for a touch keyboard, which shows the text on a line of its own unless this is set.</summary>
    public bool HidesMobileInput { get; private set; }

    public string Text
    {
        get => InputField.Text;
        set => SetText(value);
    }

    public bool IsShorterThanMinLength => Text.Length < _minLength;

    public bool IsLongerThanMaxLength => Text.Length > InputField.MaxLength;

    /// <param name="placeholder">Shown while the field is empty.</param>
    /// <param name="minTextLength">Only reported, through <see cref="IsShorterThanMinLength"/>.</param>
    /// <param name="maxTextLength">Further characters are refused.</param>
    /// <param name="lineType">Whether the text wraps, and what Enter does.</param>
    /// <param name="contentType">The first filter.</param>
    /// <param name="inputValidator">Given the text, the place and a character; answers '\0' to refuse it.</param>
    /// <param name="hideMobileInput">Whether a touch keyboard should leave out its own line of the text.</param>
    public void Initialize(
        string placeholder,
        int minTextLength,
        int maxTextLength,
        InputLineType lineType = InputLineType.SingleLine,
        InputContentType contentType = InputContentType.Standard,
        Func<string, int, char, char>? inputValidator = null,
        bool hideMobileInput = false)
    {
        HidesMobileInput = hideMobileInput;
        (_minLength, InputField.MaxLength, _contentType) = (minTextLength, maxTextLength, contentType);
        PlaceholderField.Text = string.IsNullOrEmpty(PlaceholderTextKey) ? placeholder : Localizer.Localize(PlaceholderTextKey);
        InputField.Label.Wraps = lineType != InputLineType.SingleLine;
        InputField.AcceptsNewLines = lineType == InputLineType.MultiLineNewline;
        _customValidator = inputValidator;
        SetText("");
    }

    /// <summary>Does not raise <see cref="OnValueChanged"/>.</summary>
    public void SetText(string? text)
    {
        InputField.Text = text ?? "";
        PlaceholderField.Active = Text.Length == 0;
    }

    public void Reset()
    {
        SetText("");
        IsSelected = false;
    }

    public void Dispose()
    {
        (OnSelect, OnDeselect, OnValueChanged) = (null, null, null);
        (_minLength, InputField.MaxLength) = (0, int.MaxValue);
    }

    protected override void OnDestroy() => Dispose();

    private void OnFocusChanged(bool hasFocus)
    {
        IsSelected = hasFocus;
        (hasFocus ? OnSelect : OnDeselect)?.Invoke(Text);
    }

    private void ValueChanged(string text)
    {
        PlaceholderField.Active = text.Length == 0;
        OnValueChanged?.Invoke(text);
    }

    private char AddedCharValidator(string text, int index, char added) =>
        text.Length < InputField.MaxLength && SuitsContentType(_contentType, added) && _customValidator?.Invoke(text, index, added) != Refused
            ? added
            : Refused;

    /// <summary>
    /// The first filter. A content type that it does not list filters nothing more than the field's own rule, which already
    /// keeps control characters out, as the standard type does.
    /// </summary>
    private static bool SuitsContentType(InputContentType contentType, char added) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(added),
        InputContentType.Alphanumeric => char.IsLetterOrDigit(added),
        _ => true,
    };
}
