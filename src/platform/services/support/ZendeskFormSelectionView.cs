namespace Quorvane.Platform.Support;

/// <summary>What the chooser's view reports back to its model.</summary>
public interface IFormSelectionModel
{
    /// <summary>The player chose the form at this place of the chooser.</summary>
    void SetFormValue(int index);

    /// <summary>A field control reported a value.</summary>
    void SetFieldValue(long fieldId, string value);
}

/// <summary>The form chooser of the new-ticket form: the chooser, the form's note, and a control for each field.</summary>
public sealed class ZendeskFormSelectionView : Column
{
    private readonly List<Node> _activeFields = [];

    public ZendeskFormSelectionView(
        Node formPanel,
        DropdownField formSelectionDropdown,
        MessageField messageField,
        FieldTemplates templates,
        float spacing = 24)
        : base(spacing)
    {
        (this.formPanel, this.formSelectionDropdown, this.messageField, Templates) =
            (formPanel, formSelectionDropdown, messageField, templates);
        Add(formPanel);
    }

    public Node formPanel { get; }

    public DropdownField formSelectionDropdown { get; }

    public MessageField messageField { get; }

    public FieldTemplates Templates { get; }

    public IFormSelectionModel? model { get; private set; }

    public string fieldValidationMessage { get; private set; } = "";

    public IReadOnlyList<Node> activeFields => _activeFields;

    public bool CanSelectForm
    {
        get => formSelectionDropdown.Interactible;
        set => formSelectionDropdown.Interactible = value;
    }

    public void Init(IFormSelectionModel formModel, string validationMessage)
    {
        (model, fieldValidationMessage) = (formModel, validationMessage);
        CanSelectForm = false;
    }

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public void SetActive(bool active) => formPanel.Active = active;

    public void SetFormOptions(Form form)
    {
        formSelectionDropdown.SetLabel(form.Label);
        formSelectionDropdown.SetOptions(form.Options);
    }

    public void SetFormMessage(MessageField.Message message) => messageField.SetMessage(message);

    /// <summary>Shows which form is chosen, such as the first when the screen opens again.</summary>
    public void SetSelectedForm(int index) => formSelectionDropdown.SetValue(index);

    /// <summary>Replaces the field controls. The map holds the controls made for value fields, with their types.</summary>
    public Dictionary<ZendeskCustomField, FieldType> SetFormFields(IEnumerable<IField> fields)
    {
        foreach (var control in _activeFields)
        {
            control.Destroy();
        }

        _activeFields.Clear();
        var created = new Dictionary<ZendeskCustomField, FieldType>();
        foreach (var field in fields)
        {
            if (Create(field) is not { } control)
            {
                continue;
            }

            _activeFields.Add(Add(control));
            control.Find<MessageField>()?.SetMessage(new MessageField.Message(field.FieldDescription, null));
            if (field is ValueField value && control is ZendeskCustomField custom)
            {
                created[custom] = value.Type;
            }
        }

        return created;
    }

    protected override void OnCreate()
    {
        formSelectionDropdown.OnValueChanged += Select;
        messageField.EnableIfHasText();
        if (model is null)
        {
            Hide();
        }
    }

    protected override void OnDestroy() => formSelectionDropdown.OnValueChanged -= Select;

    private void Select(int index) => model?.SetFormValue(index);

    private Node? Create(IField field)
    {
        switch (field)
        {
            case SelectionField selection:
                var dropdown = Templates.Dropdown();
                dropdown.SetLabel(selection.Label);
                dropdown.SetOptions(selection.Options);
                dropdown.OnValueChanged += index =>
                {
                    if (index >= 0 && index < selection.Values.Count)
                    {
                        model?.SetFieldValue(selection.Id, selection.Values[index]);
                    }
                };
                return dropdown;
            case ValueField { Type: FieldType.Checkbox } value:
                var checkbox = Templates.Checkbox();
                checkbox.init(value.Id, value.Label);
                checkbox.OnValueChanged += isOn => model?.SetFieldValue(value.Id, isOn ? "true" : "false");
                return checkbox;
            case ValueField { Type: FieldType.Text or FieldType.Multiline or FieldType.Numeric or FieldType.Decimal } value:
                var text = Templates.TextField(value.Type);
                text.init(value.Id, value.Label, fieldValidationMessage, "", value.Required, "");
                text.OnEndEdit += entered => model?.SetFieldValue(value.Id, entered);
                return text;
            default:
                return null;
        }
    }

    /// <summary>What the chooser shows: its caption and the form names, in offer order.</summary>
    public readonly record struct Form(string Label, IReadOnlyList<string> Options, MessageField.Message? Message = null);

    /// <summary>What every field record has.</summary>
    public interface IField
    {
        string FieldDescription { get; }
    }

    /// <summary>A field with options: the texts shown, and the values that go into the ticket, in the same order.</summary>
    public readonly record struct SelectionField(
        long Id, string Label, string Description, IReadOnlyList<string> Options, IReadOnlyList<string> Values) : IField
    {
        public string FieldDescription => Description;
    }

    /// <summary>A field that is typed into or ticked.</summary>
    public readonly record struct ValueField(long Id, string Label, string Description, FieldType Type, bool Required) : IField
    {
        public string FieldDescription => Description;
    }

    /// <summary>How the controls of each kind of field are made.</summary>
    public sealed record FieldTemplates(
        Func<DropdownField> dropdownFieldTemplate,
        Func<ZendeskCustomTextField> textFieldTemplate,
        Func<ZendeskCustomTextField> multiLineTextFieldTemplate,
        Func<ZendeskCustomTextField> numberFieldTemplate,
        Func<ZendeskCustomTextField> decimalFieldTemplate,
        Func<ZendeskCustomCheckbox> checkboxFieldTemplate)
    {
        public DropdownField Dropdown() => dropdownFieldTemplate();

        public ZendeskCustomCheckbox Checkbox() => checkboxFieldTemplate();

        public ZendeskCustomTextField TextField(FieldType type) => type switch
        {
            FieldType.Multiline => multiLineTextFieldTemplate(),
            FieldType.Numeric => numberFieldTemplate(),
            FieldType.Decimal => decimalFieldTemplate(),
            _ => textFieldTemplate(),
        };
    }
}
