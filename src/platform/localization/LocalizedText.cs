using static Quorvane.Localization.Localizer;

namespace Quorvane.Localization;

/// <summary>Marks a label as another kind than the rich-text one.</summary>
public sealed class LabelKind(EFormattedFor kind) : Component
{
    public EFormattedFor Kind => kind;

    public static EFormattedFor Of(Label label) => label.Get<LabelKind>()?.Kind ?? EFormattedFor.RichText;
}

/// <summary>Keeps the label that it is added to showing one key, through loads and changes of language.</summary>
public sealed class LocalizedText(string? key, params object?[] tokens) : Component
{
    public string Key { get; set => Change(ref field, value); } = key ?? "";

    public TextProcessingMode TextProcessingMode { get; set => Change(ref field, value); }

    public object?[] Tokens { get; set => Change(ref field, value); } = tokens;

    protected override void OnEnable()
    {
        Localization.StringsLoaded += UpdateTextContent;
        Localization.LanguageChanged += UpdateTextContent;
        UpdateTextContent();
    }

    protected override void OnDisable()
    {
        Localization.StringsLoaded -= UpdateTextContent;
        Localization.LanguageChanged -= UpdateTextContent;
    }

    private void Change<T>(ref T slot, T value)
    {
        slot = value;
        if (IsLive)
        {
            UpdateTextContent();
        }
    }

    private void UpdateTextContent() => ApplyLocalization(Node, Localize(Key, Tokens).ToProcessingMode(TextProcessingMode));
}
