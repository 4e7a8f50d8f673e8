using Kelbrine.UI;
using Quorvane.Platform.Support;
using TextLabel = Kelbrine.Engine.Label;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>A kit button that the help desk's widgets can point anywhere.</summary>
public sealed class HelpDeskButton(KitColor color, float width, float height = Buttons.Height)
    : TextButton(null, color, width, height), IClickable
{
    public HelpDeskButton WithText(string caption)
    {
        Label.SetNonLocalized(caption);
        return this;
    }
}

/// <summary>The kit's dropdown as the help desk's chooser widget.</summary>
public sealed class HelpDeskDropdown : Node, IDropdown
{
    private readonly DropdownList _list;

    public HelpDeskDropdown(float width)
    {
        _list = Add(new DropdownList(width));
        Size = _list.Size;
        _list.OnValueChanged += index => OnValueChanged?.Invoke(index);
    }

    public event Action<int>? OnValueChanged;

    public bool Interactable
    {
        get => _list.Interactable;
        set => _list.Interactable = value;
    }

    public int Value
    {
        get => _list.Value;
        set => _list.Value = value;
    }

    public IReadOnlyList<string> Options => _list.Options;

    public void ClearOptions() => _list.Options = [];

    public void AddOptions(IReadOnlyList<string> options) => _list.Options = [.. _list.Options, .. options];
}

/// <summary>A typed custom field: its question, the field, a hint under it, and the message of a required field left empty.</summary>
public sealed class HelpDeskTextField : ZendeskCustomTextField
{
    private const float FieldHeight = 104;
    private const float MultilineHeight = 240;

    private readonly KBRText _caption = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 34 }, null, HelpDeskLayout.FieldWidth);
    private readonly KBRText _invalid = Texts.Styled(
        TextStyles.Caption.AlignedLeft() with { Color = Palette.Red.Base }, null, HelpDeskLayout.FieldWidth, 40);

    public HelpDeskTextField(FieldType type)
    {
        Type = type;
        Input = HelpDeskLayout.Input(
            HelpDeskLayout.FieldWidth, type == FieldType.Multiline ? MultilineHeight : FieldHeight, type == FieldType.Multiline);
        Input.OnDeselect += RaiseEndEdit;
        Input.OnValueChanged += _ => _invalid.Active = false;
        _invalid.Active = false;
        Add(new Column(8) { Alignment = Anchor.Left }.With(_caption, HelpDeskLayout.Clipped(Input), HelpDeskLayout.Hint(), _invalid));
    }

    public FieldType Type { get; }

    public KBRInputText Input { get; }

    public override string Value => Input.Text;

    public override Vector2 PreferredSize => Children[0].PreferredSize;

    public override void init(
        long id, string displayText, string validationMessage, string placeholder, bool required, string defaultValidationMessage)
    {
        (Id, Required) = (id, required);
        _caption.SetNonLocalized(required ? $"{displayText} *" : displayText);
        _invalid.SetNonLocalized(validationMessage.Length > 0 ? validationMessage : defaultValidationMessage);
        Input.Initialize(placeholder, 0, int.MaxValue,
            Type == FieldType.Multiline ? InputLineType.MultiLineNewline : InputLineType.SingleLine,
            Type is FieldType.Numeric ? InputContentType.IntegerNumber : InputContentType.Standard,
            Type is FieldType.Decimal ? DecimalOnly : null);
    }

    public override bool Validate()
    {
        var valid = !Required || Value.Trim().Length > 0;
        _invalid.Active = !valid;
        return valid;
    }

    private static char DecimalOnly(string text, int index, char added) =>
        char.IsAsciiDigit(added) || (added is '.' or ',' && !text.Contains('.') && !text.Contains(',')) ? added : '\0';
}

/// <summary>A custom field that the player ticks.</summary>
public sealed class HelpDeskCheckbox : ZendeskCustomCheckbox
{
    private readonly KBRToggleButton _toggle = Toggles.Check(80);
    private readonly KBRText _caption = Texts.Styled(TextStyles.Body.AlignedLeft(), null, HelpDeskLayout.FieldWidth - 104);

    public HelpDeskCheckbox()
    {
        _toggle.OnValueChanged += RaiseValueChanged;
        Add(new Row(24) { Alignment = Anchor.Left }.With(_toggle, _caption));
    }

    public override string Value => _toggle.IsOn ? "true" : "false";

    public override Vector2 PreferredSize => Children[0].PreferredSize;

    public override void init(long id, string displayText)
    {
        Id = id;
        _caption.SetNonLocalized(displayText);
    }
}

/// <summary>Sizes and the small pieces that the help desk's pages share.</summary>
public static class HelpDeskLayout
{
    public const float FrameHeight = 1560;
    public const float FieldWidth = ScrollList.RowWidth - 16;

    /// <summary>The least size that a long typed message is shrunk to.</summary>
    public const float SmallestTypedSize = 30;

    /// <summary>The hint under a field; shown only when it has a text.</summary>
    public static MessageField Hint()
    {
        var text = Texts.Styled(TextStyles.Caption.AlignedLeft(), null, FieldWidth);
        var link = new HelpDeskButton(KitColor.Blue, 240, 96);
        return new MessageField(text, new Sprite(), new Column(4) { Alignment = Anchor.Left }.With(text), link);
    }

    /// <summary>A form's note: a card with a picture, its text and, with a link, a button that opens it.</summary>
    public static MessageField Note(HelpDeskTexts texts)
    {
        var text = Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = 30 }, null, FieldWidth - 136);
        var icon = Sprite.Icon("ui/info", 72);
        var link = new HelpDeskButton(KitColor.Blue, 320, 96).WithText(texts.Get("usdk_open_link", "Open the page"));
        var card = Panels.Card(FieldWidth).With(new Row(24) { Alignment = Anchor.Left }.With(icon, text), link);
        return new MessageField(text, icon, card, link);
    }

    /// <summary>A chooser with its caption, and a veil over it while it is locked.</summary>
    public static DropdownField Dropdown()
    {
        var caption = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 34 }, null, FieldWidth);
        var veil = new Box(Palette.Cream.Base.WithAlpha(0.55f), 24) { ReceivesInput = true };
        return new DropdownField(caption, veil, new HelpDeskDropdown(FieldWidth)) { Alignment = Anchor.Left };
    }

    /// <summary>A field that reads from the left, as a form does; a field of several lines from the top.</summary>
    public static KBRInputText Input(float width, float height, bool multiline)
    {
        var input = new KBRInputText(width, height);
        var alignment = multiline ? Anchor.TopLeft : Anchor.Left;
        input.InputField.Label.Style = input.InputField.Label.Style with { Alignment = alignment };
        input.PlaceholderField.Style = input.PlaceholderField.Style with { Alignment = alignment };

        // A long message shrinks only so far, to stay readable; what is left over runs out of the field's clip.
        if (multiline)
        {
            input.InputField.Label.SmallestScale = MathF.Min(1, SmallestTypedSize / input.InputField.Label.Style.Size);
        }

        return input;
    }

    /// <summary>Keeps a long text inside its field.</summary>
    public static Mask Clipped(Node field) => new Mask { CornerRadius = 24 }.Sized(field.Size.X, field.Size.Y).With(field);

    public static TextLabel Line(float width, float size = 34) =>
        Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = size }, null, width);
}
