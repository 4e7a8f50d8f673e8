using Google.Protobuf;
using Quorvane.Platform.Services;
using Quorvane.Platform.Support;
using TextLabel = Kelbrine.Engine.Label;

namespace Quorvane.Platform.Tests;

/// <summary>A help-desk window with plain parts, and a module's worth of recording around it.</summary>
internal sealed class TestWindow
{
    public TestWindow(bool startsAtOnce = true)
    {
        Main = new TestMain { StartsAtOnce = startsAtOnce };
        var chooser = Dropdown();
        var note = new MessageField(Text(), new Sprite(), new Node("Note"), new TestButton());
        // The chooser and the note are passed twice, as children of the panel and as parts of the
        // view, and must be the same objects. The factories that follow make a new control for
        // each field of a form.
        FormSelection = new ZendeskFormSelectionView(new Node("Panel") { chooser, note }, chooser, note, new(
            Dropdown, () => new TestTextField(), () => new TestTextField(), () => new TestTextField(), () => new TestTextField(),
            () => new TestCheckbox()));
        Identity = new ZendeskIdentityResetView(new Node("Details"), Text(), Text(), new TestButton(), Text());
        Support = new TestSupport();
        Help = new TestHelp();
        // The UI receives the same screen objects that are attached to the nodes below, so what
        // the provider reaches through the UI is what the test inspects.
        UI = new TestUI(Support, Help);
        Root = new Node("Template");
        // Both screens start inactive, as nothing has been opened yet; a test shows the support
        // screen by activating its node.
        Root.Add(new Node("SupportScreen") { FormSelection, Identity }.With(Support).Inactive());
        Root.Add(new Node("HelpCenter").With(Help).Inactive());
        Root.AddComponent(Main);
        Root.AddComponent(UI);
    }

    public Node Root { get; }
    public TestMain Main { get; }
    public TestUI UI { get; }
    public TestSupport Support { get; }
    public TestHelp Help { get; }
    public ZendeskFormSelectionView FormSelection { get; }
    public ZendeskIdentityResetView Identity { get; }

    public static TextLabel Text() => new("", new TextStyle(30, Rgba.Hex(0x30336E)));

    /// <summary>
    /// Makes a new field on each call, because it serves as the chooser and also as the factory for
    /// a form's dropdowns.
    /// </summary>
    public static DropdownField Dropdown() => new(Text(), new Node("Veil"), new TestDropdown());
}

/// <summary>
/// A null template plays a project without a window, and an empty subdomain gives an empty Url, as
/// in the shipped kind of configuration.
/// </summary>
internal sealed class TestConfiguration(Func<Node>? template, bool identityReset = true, string? translations = null, string subdomain = "orvasta")
    : ICustomerSupportConfiguration
{
    public string AppId => "app";
    public string ClientId => "client";
    public string Url => subdomain.Length == 0 ? "" : $"https://{subdomain}.help.test";
    public Func<Node>? WindowTemplate => template;
    public bool AnonymousIdentityResetEnabled => identityReset;
    /// <summary>
    /// Created once per configuration, so repeated reads give the same object.
    /// </summary>
    public IFormConfiguration FormConfiguration { get; } = new CustomerSupportFormConfigurationAsset(translations);
}

internal sealed class RecordingLogger : ILogger
{
    public List<string> Lines { get; } = [];
    public List<(string Id, IReadOnlyDictionary<string, string?> Attributes)> Events { get; } = [];
    /// <summary>
    /// Evaluated on each read, so it also covers events recorded after a test first used it.
    /// </summary>
    public IEnumerable<string> EventIds => Events.Select(sent => sent.Id);

    public void LogToEngine(string message) => Lines.Add("info: " + message);

    /// <summary>
    /// Recorded with the prefix "warning: ", which the provider tests match word for word.
    /// </summary>
    public void LogErrorToEngine(string message) => Lines.Add("warning: " + message);

    public void SendAnalyticsEvent(string eventId, IReadOnlyDictionary<string, string?> attributes) => Events.Add((eventId, attributes));
}

internal sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Keeps the error attribute and drops the others: an id X with the error "offline" becomes "X:
    /// offline", and without an error the id stands alone.
    /// </summary>
    public void SendEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes = null, bool oneTime = false) =>
        Events.Add(eventId + (attributes?.GetValueOrDefault("error") is { } error ? ": " + error : ""));

    public void SendEvent(IMessage? message, bool oneTime = false)
    {
    }

    public void SetIdentifier(string key, object? value)
    {
    }

    public void AddLogger(IAnalyticsLogger logger)
    {
    }

    public void RemoveLogger(IAnalyticsLogger logger)
    {
    }

    public void TriggerAllEventsUpload()
    {
    }

    public void AddTrackingConsentListener(Action<bool> listener)
    {
    }

    public void Dispose()
    {
    }
}

internal sealed class TestMain : ZendeskMain
{
    public bool StartsAtOnce { get; init; } = true;
    public string? Name { get; set; }
    public string? Email { get; set; }
    public int Starts { get; private set; }

    /// <summary>
    /// Either part is enough, which lets a test create a half-filled identity that still counts as
    /// authenticated.
    /// </summary>
    public override bool IsUserAuthenticatedBefore => Name is not null || Email is not null;

    public override void Initialise()
    {
        Starts++;
        // Success is raised before Initialise returns, so listeners must be attached before the
        // call. With StartsAtOnce off, the test decides when and how the start ends.
        if (StartsAtOnce)
        {
            Succeed();
        }
    }

    public void Succeed() => RaiseInitialiseSuccess();

    public void Fail(string error) => RaiseInitialiseFailed(error);

    public override string? GetUserName() => Name;

    public override string? GetUserEmail() => Email;

    /// <summary>
    /// Clears both parts, after which IsUserAuthenticatedBefore is false.
    /// </summary>
    public override void ResetAnonymousIdentity() => (Name, Email) = (null, null);
}

internal sealed class TestUI(TestSupport support, TestHelp help) : ZendeskUI
{
    public string? OpenedTags { get; private set; }
    public bool HelpCenterOpened { get; private set; }

    public override ZendeskSupportUI zendeskSupportUI => support;
    public override ZendeskHelpCenterUI zendeskHelpCenterUI => help;
    /// <summary>
    /// Follows the node this component sits on, so a test controls it by activating the window's
    /// root.
    /// </summary>
    public override bool IsCanvasActive => Node.Active;
    public override int BackStackCount => 1;

    public override void OpenHelpCenter() => HelpCenterOpened = true;

    public override void OpenCreateRequest(string tags)
    {
        // Keeps the joined string for the test and passes it on to the support screen.
        OpenedTags = tags;
        support.SetTags(tags);
    }

    public override void BackButton()
    {
    }

    /// <summary>
    /// Hides the support screen alone; the root and the help centre keep their state.
    /// </summary>
    public override void CloseButton() => support.Node.Active = false;
}

internal sealed class TestSupport : ZendeskSupportUI
{
    public override void CloseSupportUI() => Node.Active = false;

    public void Submit(bool succeeds)
    {
        // The request is raised before the outcome, and exactly one outcome follows it.
        RaiseTicketSubmissionRequest();
        if (succeeds)
        {
            RaiseTicketSubmissionSuccess();
        }
        else
        {
            RaiseTicketSubmissionFailed("offline");
        }
    }
}

internal sealed class TestHelp : ZendeskHelpCenterUI;

internal sealed class TestDropdown : Node, IDropdown
{
    public event Action<int>? OnValueChanged;
    public bool Interactable { get; set; } = true;
    public int Value { get; set; }
    public List<string> Options { get; } = [];

    public void ClearOptions() => Options.Clear();

    public void AddOptions(IReadOnlyList<string> options) => Options.AddRange(options);

    /// <summary>
    /// Raises the event without changing Value or checking the index. That is how tests can send
    /// positions outside the list and see whether the view writes Value back itself.
    /// </summary>
    public void Choose(int index) => OnValueChanged?.Invoke(index);
}

internal sealed class TestButton : Node, IClickable
{
    public event Action? Clicked;
    public bool Interactable { get; set; } = true;

    public void Click() => Clicked?.Invoke();
}

internal sealed class TestTextField : ZendeskCustomTextField
{
    public string Text { get; private set; } = "";
    public string Caption { get; private set; } = "";
    public override string Value => Text;

    /// <summary>
    /// Keeps the id, the caption and the required mark; the messages and the placeholder are
    /// ignored.
    /// </summary>
    public override void init(long id, string displayText, string validationMessage, string placeholder, bool required, string defaultValidationMessage) =>
        (Id, Caption, Required) = (id, displayText, required);

    /// <summary>
    /// An optional field passes when empty, a required one needs at least one character.
    /// </summary>
    public override bool Validate() => !Required || Text.Length > 0;

    public void Type(string text)
    {
        // Set before the event is raised, so a listener that reads Value sees the new text.
        Text = text;
        RaiseEndEdit(text);
    }
}

internal sealed class TestCheckbox : ZendeskCustomCheckbox
{
    /// <summary>
    /// Stays "false" whatever is ticked, so a recorded "true" must have come through the event
    /// raised by Tick.
    /// </summary>
    public override string Value => "false";

    public override void init(long id, string displayText) => Id = id;

    public void Tick(bool on) => RaiseValueChanged(on);
}
