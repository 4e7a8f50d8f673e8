/*
 * Keeps the chosen contact form, the controls on the new-ticket form and the ticket's stored
 * fields in step. Init must come first, since it supplies the window, the view and the
 * translations; SetFormOptions then hands over the forms and turns the chooser on. Opening the
 * support screen selects the first form, and later choices and field values come in through the
 * interface given to the view. Both end in the support screen, which holds what a ticket is filed
 * with.
 */
namespace Quorvane.Platform.Support;

/// <summary>
/// Offers the contact forms on the new-ticket form. Choosing one files the ticket against it, shows its field controls,
/// and records each field's value as a hidden custom field of the ticket: first the defaults, then every edit.
/// </summary>
public sealed class ZendeskFormSelectionModel : Component, IFormSelectionModel
{
    public const string FORM_LABEL_DEFAULT_VALUE = "Please select the Category of the issue you want to talk about";
    public const string FORM_LABEL_TRANSLATION_KEY = "usdk_form_label";
    public const string FIELD_VALIDATION_MESSAGE_DEFAULT_VALUE = "Required field";
    public const string FIELD_VALIDATION_MESSAGE_TRANSLATION_KEY = "usdk_required_field_label";

    private ILogger? logger;
    private ZendeskMain? zendesk;
    private ZendeskUI? zendeskUI;
    private ZendeskFormSelectionView? view;
    private ZendeskLocalizationHandler? localizationHandler;
    private string? translations;
    private IForm[] formOptions = [];

    public IForm? SelectedForm { get; private set; }

    public bool IsEnabled { get; private set; }

    public bool IsFormLocked { get; private set; }

    private ZendeskSupportUI Support => zendeskUI?.zendeskSupportUI
        ?? throw new InvalidOperationException("The form chooser has not been set up.");

    private ZendeskFormSelectionView View => view ?? throw new InvalidOperationException("The form chooser has not been set up.");

    public void Init(
        ILogger moduleLogger, ZendeskMain main, ZendeskUI ui, ZendeskFormSelectionView selectionView, string? translationsText)
    {
        (logger, zendesk, zendeskUI, view, translations) = (moduleLogger, main, ui, selectionView, translationsText);
        IsEnabled = false;
        // Comes before the view's Init, whose validation message is looked up in the table that
        // this step loads.
        SetUpTranslations();
        selectionView.Init(this, GetLocalizedLabel(new Label(FIELD_VALIDATION_MESSAGE_DEFAULT_VALUE, FIELD_VALIDATION_MESSAGE_TRANSLATION_KEY)));
    }

    /// <summary>
    /// Nothing is selected here; that waits for EnableForms or OnSupportEnabled. The labels keep
    /// the order of the forms, because a choice comes back as an index into this array.
    /// </summary>
    public void SetFormOptions(IForm[] forms)
    {
        (formOptions, IsEnabled) = (forms, true);
        View.SetFormOptions(new ZendeskFormSelectionView.Form(
            GetLocalizedLabel(new Label(FORM_LABEL_DEFAULT_VALUE, FORM_LABEL_TRANSLATION_KEY)),
            GetLocalizedLabels(forms.Select(form => form.Label))));
    }

    public void EnableForms()
    {
        IsEnabled = true;
        if (IsLive)
        {
            SelectDefaultAndShow();
        }
    }

    public void DisableForms()
    {
        IsEnabled = false;
        if (IsLive)
        {
            View.Hide();
        }
    }

    public void LockForm(bool locked)
    {
        IsFormLocked = locked;
        View.CanSelectForm = !locked;
    }

    /// <summary>Each time the support screen is shown, the chooser starts again at the first form.</summary>
    public void OnSupportEnabled()
    {
        if (IsEnabled)
        {
            SelectDefaultAndShow();
        }
        else
        {
            view?.Hide();
        }
    }

    void IFormSelectionModel.SetFormValue(int index)
    {
        // With three forms, 0 to 2 are accepted; -1 or 3 is logged and the current form stays
        // selected.
        if (index < 0 || index >= formOptions.Length)
        {
            logger?.LogErrorToEngine(
                $"Failed to set form option. Index {index} is out of bounds of the array (size: {formOptions.Length})");
            return;
        }

        SetFormValue(formOptions[index]);
    }

    /// <summary>
    /// A later value for the same id replaces the earlier one, and the support screen refuses an id
    /// of 0 or less.
    /// </summary>
    public void SetFieldValue(long fieldId, string value) => Support.AddInvisibleCustomField(fieldId, value);

    /// <summary>A label with neither key nor text is empty; a key that the table holds gives its text; else the default.</summary>
    public string GetLocalizedLabel(ITranslatable label)
    {
        if (string.IsNullOrEmpty(label.TranslationKey) && string.IsNullOrEmpty(label.DefaultValue))
        {
            return "";
        }

        return localizationHandler is not null && !string.IsNullOrEmpty(label.TranslationKey)
            && localizationHandler.Table.TryGetValue(label.TranslationKey, out var text)
            ? text
            : label.DefaultValue ?? "";
    }

    protected override void OnEnable() => OnSupportEnabled();

    private string[] GetLocalizedLabels(IEnumerable<ITranslatable> labels) => localizationHandler is null
        ? [.. labels.Select(label => label.DefaultValue ?? "")]
        : [.. labels.Select(GetLocalizedLabel)];

    private void SelectDefaultAndShow()
    {
        // Selecting the first form again writes its defaults over the player's edits. With no
        // forms, the view is shown without a new selection.
        if (formOptions is [var first, ..])
        {
            SetFormValue(first);
        }

        View.Show();
    }

    private void SetFormValue(IForm form)
    {
        // The support screen keeps values by id, so the old form's must go or they would be filed
        // with the new one. This has to precede the defaults below, as both forms may share an id.
        if (SelectedForm is { } previous)
        {
            Support.RemoveInvisibleCustomFields(previous.Fields.Select(field => field.Id));
        }

        SelectedForm = form;
        View.SetSelectedForm(Array.IndexOf(formOptions, form));
        Support.SetFormId(form.Id);
        // Covers fields that get no control too, so their defaults are still filed.
        foreach (var field in form.Fields)
        {
            SetFieldValue(field.Id, field.DefaultValue);
        }

        // A field type that ToRecord does not know gives null, which OfType drops.
        var records = form.Fields.Select(ToRecord).OfType<ZendeskFormSelectionView.IField>().ToList();
        Support.AddCustomFieldForValidation(View.SetFormFields(records));
        View.SetFormMessage(new MessageField.Message(
            GetLocalizedLabel(form.Message), form.Message is HyperlinkedLabel { Url: var url } ? url : null));
    }

    /// <summary>
    /// A dropdown's labels and values are two lists in the same order, so one index fits both; null
    /// options give empty lists.
    /// </summary>
    private ZendeskFormSelectionView.IField? ToRecord(IZendeskField field) => field switch
    {
        ZendeskTextField text => new ZendeskFormSelectionView.ValueField(
            text.Id, GetLocalizedLabel(text.Label), GetLocalizedLabel(text.Description), text.Type, text.Required),
        ZendeskDropdownField dropdown => new ZendeskFormSelectionView.SelectionField(
            dropdown.Id,
            GetLocalizedLabel(dropdown.Label),
            GetLocalizedLabel(dropdown.Description),
            GetLocalizedLabels((dropdown.Options ?? []).Select(option => (ITranslatable)option.Label)),
            [.. (dropdown.Options ?? []).Select(option => option.Value)]),
        _ => null,
    };

    // Only once, and only with a text to read: the form texts follow the locale of the rest of the window.
    private void SetUpTranslations()
    {
        if (string.IsNullOrEmpty(translations) || localizationHandler is not null)
        {
            return;
        }

        try
        {
            // A handler already on the node is reused. The text and locale are set before
            // ReadData, and the window's locale, if there is one, replaces the handler's own.
            localizationHandler = Node.Get<ZendeskLocalizationHandler>() ?? Node.AddComponent(new ZendeskLocalizationHandler());
            localizationHandler.Translations = translations;
            localizationHandler.Locale = zendesk?.LocalizationHandler?.Locale ?? localizationHandler.Locale;
            localizationHandler.ReadData("", checkSuccess: false);
        }
        catch (Exception error)
        {
            // The error stops here so that Init can still set up the view; labels missing from the
            // table use their default texts.
            logger?.LogErrorToEngine(error.Message);
        }
    }
}
