/*
 * Runs the life of one help-desk window: Initialize builds it and starts the help desk, the
 * outcome arrives through two events, and Dispose tears everything down. The status field gates
 * the public calls: opening a window or setting metadata works only once it is Initialised, and
 * otherwise reports a failure instead of throwing. On success the window's events are bound and
 * the form chooser and identity panel are added before the status changes, so the guarded calls
 * can rely on them. Exceptions inside these steps are caught and turned into failure reports. The
 * protected hooks all end in Report, which writes one console line and sends one analytics event.
 */
using System.Globalization;

namespace Quorvane.Platform.Support;

/// <summary>
/// Owns the help-desk window: makes it from the template, starts the help desk, adds the form chooser and the identity
/// panel to its support screen, and reports every step to the console and as an analytics event.
/// </summary>
public class ZendeskSupportProvider : ICustomerSupportProvider, IMetadataProvider
{
    public const string WindowName = "ZMK.Modules.CustomerSupport";
    public const long SdkVersionFieldId = 12709377868433;
    /// <summary>
    /// Passed as the error of the failure event when a call comes before the status is Initialised.
    /// </summary>
    public const string NotInitializedError = "Zendesk sdk not initialized";

    private readonly ICustomerSupportConfiguration configuration;
    private readonly Version sdkVersion = new(1, 2, 5);
    private readonly ILogger logger;
    /// <summary>
    /// Kept across Dispose, so a later Initialize binds the same adapter again.
    /// </summary>
    private InputSystemAdapter? inputAdapter;
    /// <summary>
    /// Moves from NotInitialised to InProgress, then to Initialised or Failed. Only Dispose brings
    /// it back to NotInitialised, so a failed start can be tried again only after a disposal.
    /// </summary>
    private InitialisationStatus status = InitialisationStatus.NotInitialised;
    private ZendeskMain? zendesk;
    private ZendeskUI? zendeskUI;
    /// <summary>
    /// Stays null when the configuration turns the identity reset off, even after a successful
    /// start.
    /// </summary>
    private ZendeskIdentityResetModel? identityResetModel;
    private ZendeskFormSelectionModel? formSelectionModel;

    public ZendeskSupportProvider(ILogger logger, ICustomerSupportConfiguration configuration) =>
        (this.logger, this.configuration) = (logger, configuration);

    /// <summary>How far the help desk has started. There is no 1.</summary>
    public enum InitialisationStatus
    {
        NotInitialised = 0,
        InProgress = 2,
        Initialised = 3,
        Failed = 4,
    }

    public InitialisationStatus Status => status;

    public bool Initialized => status == InitialisationStatus.Initialised;

    /// <summary>The window's root, from the start of the initialisation to the disposal.</summary>
    public Node? Window => zendesk?.Node;

    /// <summary>
    /// Null until the help desk has started successfully, and null again after a disposal that
    /// succeeds.
    /// </summary>
    public ZendeskFormSelectionModel? FormSelectionModel => formSelectionModel;

    public ZendeskIdentityResetModel? IdentityResetModel => identityResetModel;

    /// <summary>
    /// An adapter given before the start is only stored here, and BindWindowEvents attaches it
    /// later. One given after the start is attached at once, because that binding has already run.
    /// </summary>
    public void SetInputAdapter(InputSystemAdapter? adapter)
    {
        inputAdapter = adapter;
        if (adapter is not null && Initialized)
        {
            adapter.OnEscapeKeyPressed += zendeskUI!.OnAndroidBackButtonPressed;
        }
    }

    /// <summary>
    /// Returns before the outcome is necessarily known: the status may still be InProgress until
    /// one of the two outcome events arrives. Any status but NotInitialised, Failed included, is
    /// reported as already initialized and changes nothing.
    /// </summary>
    public virtual void Initialize()
    {
        if (status != InitialisationStatus.NotInitialised)
        {
            OnZendeskSDKAlreadyInitialized();
            return;
        }

        // Set before any work, so that a second call made while the first is still running is
        // turned away above.
        status = InitialisationStatus.InProgress;
        try
        {
            OnZendeskSDKInitializedRequest();
            var window = configuration.WindowTemplate?.Invoke()
                ?? throw new InvalidOperationException("The customer-support configuration has no window template.");
            window.Name = WindowName;
            Stage.Keep(window);
            // Assigned only when the component is found; otherwise the field stays null and
            // OnInitialiseFailed has no handlers to remove.
            zendesk = window.Get<ZendeskMain>()
                ?? throw new InvalidOperationException("The window template has no ZendeskMain on its root, so it was cleared.");
            zendeskUI = window.Get<ZendeskUI>() ?? throw new InvalidOperationException("The window template has no ZendeskUI on its root.");
            (zendesk.appId, zendesk.clientId, zendesk.zendeskUrl) = (configuration.AppId, configuration.ClientId, configuration.Url);
            // Both handlers are attached before Initialise is called, so that an outcome reported
            // during the call itself is not missed.
            zendesk.OnInitialiseSuccess += OnInitialiseSuccess;
            zendesk.OnInitialiseFailed += OnInitialiseFailed;
            zendesk.Initialise();
        }
        catch (Exception error)
        {
            OnInitialiseFailed(error.Message);
        }
    }

    /// <summary>
    /// Success here means that the call into the support screen returned without throwing. The keys
    /// are ids of custom ticket fields, as in the dictionary that GetMetadata returns.
    /// </summary>
    public virtual void SetMetadata(IReadOnlyDictionary<long, string?> metadata)
    {
        if (!Initialized)
        {
            OnZendeskSDKNotInitialized();
            OnSetMetadataFailed(NotInitializedError);
            return;
        }

        try
        {
            OnSetMetadataRequest();
            zendeskUI!.zendeskSupportUI.SetInvisibleCustomFields(metadata);
            OnSetMetadataSuccess();
        }
        catch (Exception error)
        {
            OnSetMetadataFailed(error.Message);
        }
    }

    /// <summary>
    /// Reports the request and any exception, but not the success: that comes from
    /// OnHelpCenterWindowStateChanged when the window says it is shown.
    /// </summary>
    public virtual void ShowHelpCenter()
    {
        if (!Initialized)
        {
            OnZendeskSDKNotInitialized();
            OnHelpCenterWindowOpenFailed(NotInitializedError);
            return;
        }

        try
        {
            OnHelpCenterWindowOpenRequest();
            // Done before the window opens, so that it does not open with an incomplete identity.
            EnforceCompleteIdentity();
            zendeskUI!.OpenHelpCenter();
            // The forms are read from the configuration at each opening, so a changed list is
            // picked up without starting the help desk again.
            formSelectionModel!.SetFormOptions(configuration.FormConfiguration.Forms);
            formSelectionModel.EnableForms();
            formSelectionModel.LockForm(false);
        }
        catch (Exception error)
        {
            OnHelpCenterWindowOpenFailed(error.Message);
        }
    }

    /// <summary>
    /// Opens the request screen directly, with the tags joined by commas: "bug" and "level3" become
    /// "bug,level3", and an empty array becomes an empty string. Like the help center, it leaves
    /// the success report to the window's state event.
    /// </summary>
    public virtual void CreateAndShowTicket(string[] tags)
    {
        if (!Initialized)
        {
            OnZendeskSDKNotInitialized();
            OnSupportWindowOpenFailed(NotInitializedError);
            return;
        }

        try
        {
            OnSupportWindowOpenRequest();
            EnforceCompleteIdentity();
            zendeskUI!.OpenCreateRequest(string.Join(",", tags));
            formSelectionModel!.SetFormOptions(configuration.FormConfiguration.Forms);
            formSelectionModel.DisableForms();
        }
        catch (Exception error)
        {
            OnSupportWindowOpenFailed(error.Message);
        }
    }

    public virtual bool IsInitialized() => Initialized;

    /// <summary>
    /// Makes a new dictionary at each call, so a caller may add entries without affecting the
    /// provider. With the version above, its one entry holds "1.2.5".
    /// </summary>
    public virtual Dictionary<long, string?> GetMetadata() => new() { [SdkVersionFieldId] = sdkVersion.ToString() };

    /// <summary>
    /// Works from any status, also when nothing was started, and reports the request and its
    /// outcome even then. It also runs when the window is destroyed from elsewhere, through
    /// OnWindowDestroyed.
    /// </summary>
    public virtual void Dispose()
    {
        OnZendeskSDKTerminatedRequest();
        // Reset before the teardown, so that calls made during it are refused as not initialized.
        status = InitialisationStatus.NotInitialised;
        try
        {
            // Must come before the window is destroyed: with OnWindowDestroyed still attached,
            // destroying the window here would call Dispose again.
            UnbindWindowEvents();
            // When the disposal was set off by the window's own destruction, there may be nothing
            // left to destroy.
            if (zendesk is { IsDestroyed: false } main)
            {
                main.Node.Destroy();
            }

            (zendesk, zendeskUI, identityResetModel, formSelectionModel) = (null, null, null, null);
            OnZendeskSDKTerminatedSuccess();
        }
        catch (Exception error)
        {
            OnZendeskSDKTerminatedFailed(error.Message);
        }

        // Reached after a failed teardown too. It matters only to a derived class that adds a
        // finalizer.
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// This and the hooks below are virtual so that a derived class can react to a step. An
    /// override that does not call the base drops both the console line and the analytics event.
    /// </summary>
    protected virtual void OnZendeskSDKInitializedRequest() =>
        Report("ZMK_CUSTOMER_SUPPORT_INITIALIZE_REQUEST", "Request to initialize the Zendesk SDK");

    protected virtual void OnZendeskSDKInitializedSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_INITIALIZE_SUCCESS", "Zendesk SDK initialize succeeded");

    protected virtual void OnZendeskSDKInitializedFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_INITIALIZE_FAILED", "Zendesk SDK initialize failed", warning: true, error: error);

    protected virtual void OnZendeskSDKTerminatedRequest() =>
        Report("ZMK_CUSTOMER_SUPPORT_TERMINATE_REQUEST", "Request to terminate the Zendesk SDK");

    protected virtual void OnZendeskSDKTerminatedSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_TERMINATE_SUCCESS", "Zendesk SDK terminate succeeded");

    protected virtual void OnZendeskSDKTerminatedFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_TERMINATE_FAILED", "Zendesk SDK terminate failed", warning: true, error: error);

    /// <summary>
    /// The message carries the current status, which tells a start still in progress from one that
    /// failed.
    /// </summary>
    protected virtual void OnZendeskSDKNotInitialized() => Report(
        "ZMK_CUSTOMER_SUPPORT_NOT_INITIALIZED", $"Zendesk provider hasn't been initialized yet. Status: {status}", warning: true);

    protected virtual void OnZendeskSDKAlreadyInitialized() => Report(
        "ZMK_CUSTOMER_SUPPORT_ALREADY_INITIALIZED", $"Zendesk provider has already been initialized. Status: {status}", warning: true);

    protected virtual void OnHelpCenterWindowOpenRequest() =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_HELP_CENTER_WINDOW_REQUEST", "Request to show help center window");

    protected virtual void OnHelpCenterWindowOpenSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_HELP_CENTER_WINDOW_SUCCESS", "Help Center window was opened");

    protected virtual void OnHelpCenterWindowOpenFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_HELP_CENTER_WINDOW_FAILED", "Help Center window open failed", error: error);

    protected virtual void OnHelpCenterWindowClosed() =>
        Report("ZMK_CUSTOMER_SUPPORT_HIDE_HELP_CENTER_WINDOW_SUCCESS", "Help center window was closed");

    protected virtual void OnSupportWindowOpenRequest() =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_SUPPORT_WINDOW_REQUEST", "Request to show support window");

    protected virtual void OnSupportWindowOpenSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_SUPPORT_WINDOW_SUCCESS", "Support window was opened");

    protected virtual void OnSupportWindowOpenFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_SHOW_SUPPORT_WINDOW_FAILED", "Support window open failed", error: error);

    protected virtual void OnSupportWindowClosed() =>
        Report("ZMK_CUSTOMER_SUPPORT_HIDE_SUPPORT_WINDOW_SUCCESS", "Support window was closed");

    /// <summary>
    /// Attached directly to the support screen's event, like the two hooks after it, so an override
    /// receives the event as well. These three add the chosen form to the analytics event.
    /// </summary>
    protected virtual void OnTicketSubmissionRequest() =>
        Report("ZMK_CUSTOMER_SUPPORT_SUBMIT_TICKET_REQUEST", "Request to submit ticket", withForm: true);

    protected virtual void OnTicketSubmissionSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_SUBMIT_TICKET_SUCCESS", "Ticket was submitted", withForm: true);

    protected virtual void OnTicketSubmissionFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_SUBMIT_TICKET_FAILED", "Ticket submission failed", withForm: true, error: error);

    protected virtual void OnSetMetadataRequest() => Report("ZMK_CUSTOMER_SUPPORT_SET_METADATA_REQUEST", "Set metadata request");

    protected virtual void OnSetMetadataSuccess() =>
        Report("ZMK_CUSTOMER_SUPPORT_SET_METADATA_SUCCESS", "Set metadata was successful");

    protected virtual void OnSetMetadataFailed(string error) =>
        Report("ZMK_CUSTOMER_SUPPORT_SET_METADATA_FAILED", "Set metadata failed", error: error);

    /// <summary>
    /// Reached from the help desk's failure event and from the catch blocks of Initialize and
    /// OnInitialiseSuccess. The handlers come off so that a late outcome cannot change the status
    /// again. The window is kept until Dispose.
    /// </summary>
    private void OnInitialiseFailed(string error)
    {
        if (zendesk is not null)
        {
            zendesk.OnInitialiseSuccess -= OnInitialiseSuccess;
            zendesk.OnInitialiseFailed -= OnInitialiseFailed;
        }

        status = InitialisationStatus.Failed;
        OnZendeskSDKInitializedFailed(error);
    }

    private void OnInitialiseSuccess()
    {
        try
        {
            zendesk!.OnInitialiseSuccess -= OnInitialiseSuccess;
            zendesk.OnInitialiseFailed -= OnInitialiseFailed;
            // The order matters: the events come first, so a window destroyed after a failed setup
            // below still leads to Dispose. The status changes only after both setups, because the
            // public methods use the form model without a null check once it is Initialised.
            BindWindowEvents();
            SetUpFormChooser();
            SetUpIdentityPanel();
            status = InitialisationStatus.Initialised;
            OnZendeskSDKInitializedSuccess();
        }
        catch (Exception error)
        {
            OnInitialiseFailed(error.Message);
        }
    }

    /// <summary>
    /// Each subscription made here needs its counterpart in UnbindWindowEvents.
    /// </summary>
    private void BindWindowEvents()
    {
        var support = zendeskUI!.zendeskSupportUI;
        zendesk!.OnDestroyed += OnWindowDestroyed;
        support.OnWindowStateChanged += OnSupportWindowStateChanged;
        zendeskUI.zendeskHelpCenterUI.OnWindowStateChanged += OnHelpCenterWindowStateChanged;
        support.OnTicketSubmissionRequest += OnTicketSubmissionRequest;
        support.OnTicketSubmissionSuccess += OnTicketSubmissionSuccess;
        support.OnTicketSubmissionFailed += OnTicketSubmissionFailed;
        if (inputAdapter is not null)
        {
            inputAdapter.OnEscapeKeyPressed += zendeskUI.OnAndroidBackButtonPressed;
        }
    }

    private void UnbindWindowEvents()
    {
        // Without both components no handler was attached, since Initialize attaches the first
        // ones only after finding the two.
        if (zendesk is null || zendeskUI is null)
        {
            return;
        }

        var support = zendeskUI.zendeskSupportUI;
        zendesk.OnDestroyed -= OnWindowDestroyed;
        // The outcome handlers are removed as well, for a disposal while the start is still in
        // progress. Removing a handler that is not attached does nothing, so this also works when
        // the window events were never bound.
        zendesk.OnInitialiseSuccess -= OnInitialiseSuccess;
        zendesk.OnInitialiseFailed -= OnInitialiseFailed;
        support.OnWindowStateChanged -= OnSupportWindowStateChanged;
        zendeskUI.zendeskHelpCenterUI.OnWindowStateChanged -= OnHelpCenterWindowStateChanged;
        support.OnTicketSubmissionRequest -= OnTicketSubmissionRequest;
        support.OnTicketSubmissionSuccess -= OnTicketSubmissionSuccess;
        support.OnTicketSubmissionFailed -= OnTicketSubmissionFailed;
        if (inputAdapter is not null)
        {
            inputAdapter.OnEscapeKeyPressed -= zendeskUI.OnAndroidBackButtonPressed;
        }
    }

    // A window destroyed by anything else takes the provider with it.
    private void OnWindowDestroyed() => Dispose();

    /// <summary>
    /// Follows the window's own state, so openings and closings are reported whichever way they
    /// came about.
    /// </summary>
    private void OnHelpCenterWindowStateChanged(bool shown)
    {
        if (shown)
        {
            OnHelpCenterWindowOpenSuccess();
        }
        else
        {
            OnHelpCenterWindowClosed();
        }
    }

    private void OnSupportWindowStateChanged(bool shown)
    {
        if (shown)
        {
            OnSupportWindowOpenSuccess();
        }
        else
        {
            OnSupportWindowClosed();
        }
    }

    private void SetUpFormChooser()
    {
        var screen = zendeskUI!.zendeskSupportUIGO;
        // A missing chooser throws, which OnInitialiseSuccess turns into a failed start. The
        // chooser is required, while the identity panel is required only when the configuration
        // enables it.
        var view = screen.Find<ZendeskFormSelectionView>()
            ?? throw new InvalidOperationException("The support screen has no form chooser.");
        formSelectionModel = screen.AddComponent(new ZendeskFormSelectionModel());
        formSelectionModel.Init(logger, zendesk!, zendeskUI, view, configuration.FormConfiguration.Translations);
    }

    private void SetUpIdentityPanel()
    {
        if (!configuration.AnonymousIdentityResetEnabled)
        {
            return;
        }

        var screen = zendeskUI!.zendeskSupportUIGO;
        var view = screen.Find<ZendeskIdentityResetView>()
            ?? throw new InvalidOperationException("The support screen has no identity panel.");
        identityResetModel = screen.AddComponent(new ZendeskIdentityResetModel());
        identityResetModel.Init(zendesk!, zendeskUI, view);
    }

    /// <summary>
    /// Resets the identity only when the panel exists and its name and email are not both valid.
    /// The pattern does not match a null model, so nothing happens when the panel is off.
    /// </summary>
    private void EnforceCompleteIdentity()
    {
        if (identityResetModel is { HasValidNameAndEmail: false })
        {
            identityResetModel.ResetIdentityData();
        }
    }

    /// <summary>
    /// The warning flag picks only the console channel. The error text does not reach the console
    /// line: it goes into the analytics event alone, under "error", and that key is absent when
    /// there is no error.
    /// </summary>
    private void Report(string eventId, string message, bool warning = false, bool withForm = false, string? error = null)
    {
        if (warning)
        {
            logger.LogErrorToEngine(message);
        }
        else
        {
            logger.LogToEngine(message);
        }

        var attributes = new Dictionary<string, string?>();
        if (withForm)
        {
            // A form with id 42 gives "42" in any culture. With no model or no chosen form the key
            // is still sent, with a null value.
            attributes["form"] = formSelectionModel?.SelectedForm?.Id.ToString(CultureInfo.InvariantCulture);
        }

        attributes["subdomain"] = configuration.Url;
        if (error is not null)
        {
            attributes["error"] = error;
        }

        logger.SendAnalyticsEvent(eventId, attributes);
    }
}
