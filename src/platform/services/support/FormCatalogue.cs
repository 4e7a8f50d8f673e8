namespace Quorvane.Platform.Support;

/// <summary>A text of the help desk that can be translated.</summary>
public interface ITranslatable
{
    /// <summary>The English text.</summary>
    string? DefaultValue { get; }

    /// <summary>The key in the help desk's translations.</summary>
    string? TranslationKey { get; }
}

/// <summary>A plain translatable text.</summary>
public struct Label(string? defaultValue, string? translationKey) : ITranslatable
{
    public string? DefaultValue { get; set; } = defaultValue;

    public string? TranslationKey { get; set; } = translationKey;
}

/// <summary>A form's note, which may carry a link that the window shows as a button.</summary>
public struct HyperlinkedLabel(string? defaultValue, string? translationKey, string? url) : ITranslatable
{
    public string? Url = url;

    public string? DefaultValue { get; set; } = defaultValue;

    public readonly string? TranslationKey => translationKey;
}

/// <summary>One of the help desk's ticket forms, with the questions it asks.</summary>
public interface IForm
{
    long Id { get; }

    /// <summary>The form's name in the chooser.</summary>
    ITranslatable Label { get; }

    /// <summary>A note above the fields; an empty one shows nothing.</summary>
    ITranslatable Message { get; }

    IZendeskField[] Fields { get; }
}

/// <summary>One custom field of a ticket form.</summary>
public interface IZendeskField
{
    long Id { get; }

    ITranslatable Label { get; }

    ITranslatable Description { get; }

    /// <summary>What the field holds before the player touches it.</summary>
    string DefaultValue { get; }
}

/// <summary>The kinds of value that a text field of the help desk takes.</summary>
public enum FieldType
{
    Unknown = 0,
    Text = 1,
    Multiline = 2,
    Numeric = 3,
    Decimal = 4,
    Checkbox = 5,
}

/// <summary>A field that the player types into, or ticks.</summary>
public struct ZendeskTextField : IZendeskField
{
    public long Id;
    public Label Label;
    public Label Description;
    public FieldType Type;
    public bool Required;

    readonly long IZendeskField.Id => Id;

    readonly ITranslatable IZendeskField.Label => Label;

    readonly ITranslatable IZendeskField.Description => Description;

    public readonly string DefaultValue => Type switch
    {
        FieldType.Numeric or FieldType.Decimal => "0",
        FieldType.Checkbox => "false",
        _ => "",
    };
}

/// <summary>A field whose value is one of a list of options.</summary>
public struct ZendeskDropdownField : IZendeskField
{
    public long Id;
    public Label Label;
    public Label Description;
    public Option[] Options;

    readonly long IZendeskField.Id => Id;

    readonly ITranslatable IZendeskField.Label => Label;

    readonly ITranslatable IZendeskField.Description => Description;

    public readonly string DefaultValue => Options is [var first, ..] ? first.Value : "";
}

/// <summary>One choice of a dropdown: what the player reads, and what goes into the ticket.</summary>
public struct Option(Label label, string value)
{
    public Label Label = label;
    public string Value = value;
}

/// <summary>The forms offered to the player, and the translations of their texts.</summary>
public interface IFormConfiguration
{
    string? Translations { get; }

    IForm[] Forms { get; }
}
