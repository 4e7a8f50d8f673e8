namespace Quorvane.Platform.Support;

/// <summary>
/// The help-desk window's main component: its settings, the start of the help desk, and the anonymous identity that the
/// player typed in.
/// </summary>
public abstract class ZendeskMain : Component
{
    public string appId = "";
    public string clientId = "";
    public string zendeskUrl = "";

    public event Action? OnInitialiseSuccess;

    public event Action<string>? OnInitialiseFailed;

    public event Action? OnDestroyed;

    /// <summary>The window's own translations, which the chooser follows for its locale.</summary>
    public ZendeskLocalizationHandler? LocalizationHandler { get; protected set; }

    /// <summary>Whether a name and an e-mail address are stored.</summary>
    public abstract bool IsUserAuthenticatedBefore { get; }

    /// <summary>Sets up the window's parts and asks the help desk for its settings; answers through the two events.</summary>
    public abstract void Initialise();

    public abstract string? GetUserName();

    public abstract string? GetUserEmail();

    public abstract void ResetAnonymousIdentity();

    protected void RaiseInitialiseSuccess() => OnInitialiseSuccess?.Invoke();

    protected void RaiseInitialiseFailed(string error) => OnInitialiseFailed?.Invoke(error);

    protected override void OnDestroy() => OnDestroyed?.Invoke();
}

/// <summary>The window's root: its two screens, and the way back through them.</summary>
public abstract class ZendeskUI : Component
{
    public abstract ZendeskSupportUI zendeskSupportUI { get; }

    public Node zendeskSupportUIGO => zendeskSupportUI.Node;

    public abstract ZendeskHelpCenterUI zendeskHelpCenterUI { get; }

    /// <summary>Whether the window is on the screen.</summary>
    public abstract bool IsCanvasActive { get; }

    /// <summary>How many pages the back key can still step through, the one shown included.</summary>
    public abstract int BackStackCount { get; }

    /// <summary>Whether the window answers the back key by itself. A screen that drives it turns this off.</summary>
    public bool HandlesBackButton { get; set; } = true;

    public abstract void OpenHelpCenter();

    /// <summary>Opens the new-ticket form. The tags are one text, separated by commas, and replace the ticket's.</summary>
    public abstract void OpenCreateRequest(string tags);

    /// <summary>One page back, or closed from the first.</summary>
    public abstract void BackButton();

    public abstract void CloseButton();

    public void OnAndroidBackButtonPressed()
    {
        if (BackStackCount > 1)
        {
            BackButton();
        }
        else
        {
            CloseButton();
        }
    }
}

/// <summary>The help centre's screen.</summary>
public abstract class ZendeskHelpCenterUI : Component
{
    /// <summary>True when the screen is shown, false when it is hidden.</summary>
    public event Action<bool>? OnWindowStateChanged;

    protected void RaiseWindowStateChanged(bool shown) => OnWindowStateChanged?.Invoke(shown);
}

/// <summary>
/// The support screen: the player's tickets, the new-ticket form and a ticket's conversation. It keeps what a new ticket is
/// filed with: the form, the tags, the hidden custom fields and the shown custom-field controls.
/// </summary>
public abstract class ZendeskSupportUI : Component
{
    private readonly Dictionary<long, string?> _invisibleCustomFields = [];
    private readonly Dictionary<ZendeskCustomField, FieldType> _customFields = [];

    public event Action<bool>? OnWindowStateChanged;

    public event Action? OnTicketSubmissionRequest;

    public event Action? OnTicketSubmissionSuccess;

    public event Action<string>? OnTicketSubmissionFailed;

    public long FormId { get; private set; }

    public IReadOnlyList<string> Tags { get; private set; } = [];

    public IReadOnlyDictionary<long, string?> InvisibleCustomFields => _invisibleCustomFields;

    public IReadOnlyCollection<ZendeskCustomField> CustomFields => _customFields.Keys;

    /// <summary>Called when a configuration error is refused, such as a field id of 0 or less.</summary>
    public Action<string> ConfigurationError { get; set; } = _ => { };

    /// <summary>An id of 0 is ignored.</summary>
    public void SetFormId(long id)
    {
        if (id != 0)
        {
            FormId = id;
        }
    }

    public void SetTags(string tags) =>
        Tags = [.. tags.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    public void SetInvisibleCustomFields(IReadOnlyDictionary<long, string?> fields)
    {
        foreach (var (id, value) in fields)
        {
            AddInvisibleCustomField(id, value);
        }
    }

    public void AddInvisibleCustomField(long id, string? value)
    {
        if (id <= 0)
        {
            ConfigurationError($"A hidden custom field needs an id above 0, not {id}.");
            return;
        }

        _invisibleCustomFields[id] = value;
    }

    public void RemoveInvisibleCustomFields(IEnumerable<long> ids)
    {
        foreach (var id in ids)
        {
            _invisibleCustomFields.Remove(id);
        }
    }

    /// <summary>Takes these controls as the shown custom fields, and destroys the ones shown before.</summary>
    public void AddCustomFieldForValidation(IReadOnlyDictionary<ZendeskCustomField, FieldType> fields)
    {
        foreach (var control in _customFields.Keys.Where(control => !fields.ContainsKey(control)))
        {
            control.Destroy();
        }

        _customFields.Clear();
        foreach (var (control, type) in fields)
        {
            _customFields[control] = type;
        }
    }

    /// <summary>The shown controls that are required and still empty.</summary>
    public IReadOnlyList<ZendeskCustomField> InvalidCustomFields() =>
        [.. _customFields.Keys.Where(control => !control.IsDestroyed && !control.Validate())];

    /// <summary>Every custom field of the ticket: the hidden ones, then the values of the shown controls.</summary>
    public IReadOnlyList<TicketField> TicketFields()
    {
        var fields = new Dictionary<long, string?>(_invisibleCustomFields);
        foreach (var control in _customFields.Keys.Where(control => !control.IsDestroyed))
        {
            fields[control.Id] = control.Value;
        }

        return [.. fields.Select(field => new TicketField(field.Key, field.Value))];
    }

    /// <summary>Hides the screen.</summary>
    public abstract void CloseSupportUI();

    protected void RaiseWindowStateChanged(bool shown) => OnWindowStateChanged?.Invoke(shown);

    protected void RaiseTicketSubmissionRequest() => OnTicketSubmissionRequest?.Invoke();

    protected void RaiseTicketSubmissionSuccess() => OnTicketSubmissionSuccess?.Invoke();

    protected void RaiseTicketSubmissionFailed(string error) => OnTicketSubmissionFailed?.Invoke(error);
}

/// <summary>A shown custom field of the new-ticket form.</summary>
public abstract class ZendeskCustomField : Node
{
    public long Id { get; protected set; }

    public bool Required { get; protected set; }

    /// <summary>What goes into the ticket.</summary>
    public abstract string Value { get; }

    /// <summary>False for a required field that is empty, which then shows its validation message.</summary>
    public abstract bool Validate();
}

/// <summary>A custom field that the player types into.</summary>
public abstract class ZendeskCustomTextField : ZendeskCustomField
{
    /// <summary>Raised when the player ends an edit, with the final text.</summary>
    public event Action<string>? OnEndEdit;

    public abstract void init(
        long id, string displayText, string validationMessage, string placeholder, bool required, string defaultValidationMessage);

    protected void RaiseEndEdit(string text) => OnEndEdit?.Invoke(text);
}

/// <summary>A custom field that the player ticks.</summary>
public abstract class ZendeskCustomCheckbox : ZendeskCustomField
{
    public event Action<bool>? OnValueChanged;

    public abstract void init(long id, string displayText);

    public override bool Validate() => true;

    protected void RaiseValueChanged(bool value) => OnValueChanged?.Invoke(value);
}
