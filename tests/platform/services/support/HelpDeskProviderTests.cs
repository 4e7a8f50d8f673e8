/*
 * Drives the help-desk provider through its life with a window made of plain test parts: start,
 * failure, opening, form choice, identity reset and disposal. The tests play the desk's role by
 * raising its success or failure events and by showing the support screen themselves, then read
 * what the provider logged, sent as events or wrote into the ticket's hidden fields. Opening
 * anything needs a finished initialisation, and the chooser's state is checked after the support
 * screen has been shown. Separate tests cover the device facts put on a ticket and the recording
 * of checkboxes.
 */
using Quorvane.Platform.Support;

namespace Quorvane.Platform.Tests;

public sealed class HelpDeskProviderTests : PlatformTest
{
    /// <summary>
    /// Catalogue ids of fields whose values the tests look up in the support screen's
    /// InvisibleCustomFields.
    /// </summary>
    private const long AccountSubcategory = 13263883739921;
    private const long BugSubcategory = 13265149769745;
    private const long IncidentDate = 13331346209041;
    private const long Frequency = 13279795529745;

    [Fact]
    public void ASecondInitialisationIsRefusedAndADisposedProviderCanStartAgain()
    {
        using var run = Start(NoServer);
        var windows = new List<TestWindow>();
        var logger = new RecordingLogger();
        // The template makes a new window on each call and Made keeps it in the list, so the
        // list's length tells how often the provider really started. With startsAtOnce off, the
        // start stays in progress until the test calls Succeed.
        var provider = new ZendeskSupportProvider(logger, new TestConfiguration(() => Made(windows, new TestWindow(startsAtOnce: false))));

        provider.Initialize();
        provider.Initialize();
        Assert.Contains("warning: Zendesk provider has already been initialized. Status: InProgress", logger.Lines);
        windows[0].Main.Succeed();
        provider.Initialize();
        Assert.Contains("warning: Zendesk provider has already been initialized. Status: Initialised", logger.Lines);
        // Three calls to Initialize have led to one window: the call made during the start and the
        // one made after it were both refused.
        Assert.Single(windows);
        Assert.Equal(ZendeskSupportProvider.WindowName, windows[0].Root.Name);
        Assert.Equal(("app", "client", "https://orvasta.help.test"), (windows[0].Main.appId, windows[0].Main.clientId, windows[0].Main.zendeskUrl));

        provider.Dispose();
        // The checks on the destroyed window and the terminate events come after a host step,
        // which gives the teardown a turn to finish.
        run.Host.Step();
        Assert.False(provider.IsInitialized());
        Assert.True(windows[0].Root.IsDestroyed);
        Assert.Equal(["ZMK_CUSTOMER_SUPPORT_TERMINATE_REQUEST", "ZMK_CUSTOMER_SUPPORT_TERMINATE_SUCCESS"], logger.EventIds.TakeLast(2));

        provider.Initialize();
        // The second window exists because Dispose put the provider back into a state where
        // Initialize uses the template again.
        windows[1].Main.Succeed();
        Assert.True(provider.IsInitialized());

        // A window destroyed by anything else takes the provider down with it.
        windows[1].Root.Destroy();
        run.Host.Step();
        Assert.False(provider.IsInitialized());
    }

    [Fact]
    public void AFailedStartOrAMissingTemplateEndsFailedAndEveryOpeningSaysTheDeskIsNotReady()
    {
        using var run = Start(NoServer);
        var window = new TestWindow(startsAtOnce: false);
        var logger = new RecordingLogger();
        var provider = new ZendeskSupportProvider(logger, new TestConfiguration(() => window.Root));
        provider.Initialize();
        window.Main.Fail("no network");
        Assert.Equal(ZendeskSupportProvider.InitialisationStatus.Failed, provider.Status);
        // Single also proves that one failure sends one event, carrying the desk's own error text.
        Assert.Equal("no network", logger.Events.Single(sent => sent.Id == "ZMK_CUSTOMER_SUPPORT_INITIALIZE_FAILED").Attributes["error"]);

        provider.ShowHelpCenter();
        // A refused opening sends two events: first the general one, then the one naming the
        // action that failed.
        Assert.Equal(["ZMK_CUSTOMER_SUPPORT_NOT_INITIALIZED", "ZMK_CUSTOMER_SUPPORT_SHOW_HELP_CENTER_WINDOW_FAILED"], logger.EventIds.TakeLast(2));
        Assert.False(window.UI.HelpCenterOpened);

        var missing = new RecordingLogger();
        // Without a template there is no window to wait for, so the provider is already Failed
        // when Initialize returns.
        var empty = new ZendeskSupportProvider(missing, new TestConfiguration(null));
        empty.Initialize();
        Assert.Equal(ZendeskSupportProvider.InitialisationStatus.Failed, empty.Status);
        Assert.Contains("ZMK_CUSTOMER_SUPPORT_INITIALIZE_FAILED", missing.EventIds);
    }

    [Fact]
    public void OpeningTheHelpCentreBeforeTheDeskHasStartedSendsFourEventsInOrder()
    {
        using var run = Start(NoServer);
        var analytics = new RecordingAnalytics();
        var window = new TestWindow(startsAtOnce: false);
        var support = new CustomerSupport(analytics, new TestConfiguration(() => window.Root));
        support.Initialize();
        // Starting sends events of its own. Clearing them lets the test compare the complete list
        // that a single opening produces.
        analytics.Events.Clear();

        support.ShowHelpCenter();

        // CustomerSupport sets the metadata before it opens the help centre. Each of the two steps
        // is refused and reports a pair of events, which gives four. The text after the colon is
        // the error attribute, appended by RecordingAnalytics.
        Assert.Equal(
            ["ZMK_CUSTOMER_SUPPORT_NOT_INITIALIZED", "ZMK_CUSTOMER_SUPPORT_SET_METADATA_FAILED: Zendesk sdk not initialized",
                "ZMK_CUSTOMER_SUPPORT_NOT_INITIALIZED", "ZMK_CUSTOMER_SUPPORT_SHOW_HELP_CENTER_WINDOW_FAILED: Zendesk sdk not initialized"],
            analytics.Events);
        support.Dispose();
    }

    [Fact]
    public void TheHelpCentreOffersTheFormsAndSwitchingFormsKeepsTheMetadataButDropsTheOldFields()
    {
        using var run = Start(NoServer);
        var window = new TestWindow();
        var logger = new RecordingLogger();
        var provider = new ZendeskSupportProvider(logger, new TestConfiguration(() => window.Root));
        provider.Initialize();
        // The metadata goes into the hidden fields before a form is shown, so the later checks can
        // tell it from the forms' own values.
        provider.SetMetadata(provider.GetMetadata());
        provider.ShowHelpCenter();
        ShowSupport(run, window);

        // Read once and used to the end of the test, so the checks depend on the provider changing
        // this dictionary in place.
        var fields = window.Support.InvisibleCustomFields;
        Assert.True(window.Support.IsLive);
        Assert.True(provider.FormSelectionModel!.IsLive);
        Assert.Equal(13381098076817, window.Support.FormId);
        Assert.Equal("acc_save", fields[AccountSubcategory]);
        // The cast follows the child layout of DropdownField, as the Dropdown helper below does. A
        // change to that layout breaks both.
        Assert.Equal(7, ((TestDropdown)window.FormSelection.formSelectionDropdown.Children[1].Children[0]).Options.Count);
        Assert.True(window.FormSelection.CanSelectForm);

        Choose(window, 1);
        // The second form brings 12 values, and the SDK version from the metadata makes 13.
        Assert.Equal(13, fields.Count);
        Choose(window, 5);
        // The whole dictionary is compared so that a leftover from an earlier form would fail the
        // test. The three bug fields hold their defaults and the SDK version has survived both
        // switches.
        Assert.Equal(new Dictionary<long, string?>
        {
            [ZendeskSupportProvider.SdkVersionFieldId] = "1.2.5",
            [BugSubcategory] = "bug_ads",
            [IncidentDate] = "",
            [Frequency] = "frequency_once",
        }, fields);

        // The frequency records its value, never the shown text; a typed field only when its edit ends.
        var frequency = window.FormSelection.activeFields.OfType<DropdownField>().Last();
        ((TestDropdown)frequency.Children[1].Children[0]).Choose(2);
        // Choosing position 2 stores the option's value, which is what the desk receives.
        Assert.Equal("frequency_freq", fields[Frequency]);
        // Single holds because the incident date is the one typed field of the bug form. Type sets
        // the text and then raises the end of the edit.
        window.FormSelection.activeFields.OfType<TestTextField>().Single().Type("12/01/26");
        Assert.Equal("12/01/26", fields[IncidentDate]);

        // TestDropdown.Choose raises its event without touching Value, so the 5 must have been
        // written back by the code under test.
        Assert.Equal(5, Dropdown(window).Value);

        // Shown again, the screen starts at the first form, and so does the chooser.
        ShowSupport(run, window);
        Assert.Equal((0, 13381098076817), (Dropdown(window).Value, window.Support.FormId));
        // Leaves the first form again, so that the checks below can tell a kept selection from a
        // reset to the start.
        Choose(window, 5);

        // With seven forms the valid positions are 0 to 6, so 7 is the first one past the end and
        // -1 the first one before the start.
        Choose(window, 7);
        Choose(window, -1);
        Assert.Contains("warning: Failed to set form option. Index 7 is out of bounds of the array (size: 7)", logger.Lines);
        Assert.Contains("warning: Failed to set form option. Index -1 is out of bounds of the array (size: 7)", logger.Lines);
        // Both refused positions left the bug form selected.
        Assert.Equal(13384396719633, window.Support.FormId);

        window.Support.Submit(succeeds: false);
        // The event carries the id of the form in use as text, with the error "offline" that
        // TestSupport gives for a failed submission.
        Assert.Equal(("13384396719633", "offline"), (logger.Events[^1].Attributes["form"], logger.Events[^1].Attributes["error"]));
    }

    [Fact]
    public void ATicketOpenedDirectlyCarriesItsTagsAndHasNoChooser()
    {
        using var run = Start(NoServer);
        var window = new TestWindow();
        var provider = new ZendeskSupportProvider(new RecordingLogger(), new TestConfiguration(() => window.Root));
        provider.Initialize();

        provider.CreateAndShowTicket(["rate-us", "desktop"]);
        ShowSupport(run, window);
        // The tags reach the window as one string joined by commas; an empty list gives an empty
        // string, as checked below.
        Assert.Equal("rate-us,desktop", window.UI.OpenedTags);
        Assert.False(window.FormSelection.formPanel.Active);
        // A direct ticket has no selected form, even though the selection model exists.
        Assert.Null(provider.FormSelectionModel!.SelectedForm);

        provider.CreateAndShowTicket([]);
        Assert.Equal("", window.UI.OpenedTags);
    }

    [Fact]
    public void AnIncompleteIdentityIsForgottenBeforeAnOpeningAndAStoredOneIsShown()
    {
        using var run = Start(NoServer);
        var window = new TestWindow();
        var provider = new ZendeskSupportProvider(new RecordingLogger(), new TestConfiguration(() => window.Root));
        provider.Initialize();

        // A name without an email is an incomplete identity. TestMain already counts it as
        // authenticated, so the provider has to look at both parts before it clears them.
        window.Main.Name = "Ada";
        provider.ShowHelpCenter();
        Assert.Null(window.Main.Name);

        (window.Main.Name, window.Main.Email) = ("Ada <b>", "ada@example.com");
        provider.ShowHelpCenter();
        ShowSupport(run, window);
        Assert.True(window.Identity.detailsPanel.Active);
        // A word joiner, U+2060, is put after the opening bracket, so the shown name no longer
        // contains the tag <b>.
        Assert.Equal(("Name: Ada <\u2060b>", "Email: ada@example.com", "Reset"),
            (window.Identity.nameText.Text, window.Identity.emailText.Text, window.Identity.resetButtonText.Text));

        ((TestButton)window.Identity.resetButton).Click();
        // The click clears the name and the email together and closes the support screen.
        Assert.False(window.Main.IsUserAuthenticatedBefore);
        Assert.False(window.Support.Node.Active);

        // With the reset switched off there is no identity model, and the help centre must still
        // open.
        var plain = new TestWindow();
        var withoutPanel = new ZendeskSupportProvider(new RecordingLogger(), new TestConfiguration(() => plain.Root, identityReset: false));
        withoutPanel.Initialize();
        withoutPanel.ShowHelpCenter();
        Assert.Null(withoutPanel.IdentityResetModel);
        Assert.True(plain.UI.HelpCenterOpened);
    }

    [Fact]
    public void ATicketCarriesFourteenFactsAndTheDesksVersionIsNeverReplaced()
    {
        using var run = Start(NoServer);
        var provider = new ZendeskSupportProvider(new RecordingLogger(), new TestConfiguration(null));
        // Chosen to reach the formatting rules: a region and a language code, the placeholder
        // model, a battery at half and a mobile connection.
        var facts = new DeviceFacts("Orvasta", "1.0.0", "1.0", "LinuxPlayer", "DE", "de", DeviceFacts.PlaceholderModel, 8192, 0, 0.5f,
            NetworkReachability.ReachableViaCarrierDataNetwork);
        var binding = new AndroidCustomerSupportBinding(new RecordingLogger(), new TestConfiguration(null), null);
        var metadata = new BaseMetadataProvider(provider, binding, () => facts).GetMetadata();

        Assert.Equal(14, metadata.Count);
        // Values are compared in the order they were added: "DE" becomes "Germany (DE)", the
        // placeholder model "n/a" and 0.5 "50%". The first entry is empty because no player id has
        // been set yet.
        Assert.Equal(
            ["", "Orvasta", "1.0.0", "1.0", "LinuxPlayer", "0.0", "Germany (DE)", "German", "n/a", "8192", "0", "50%", "Mobile Network", "1.2.5"],
            metadata.Values);
        Assert.Equal(ZendeskSupportProvider.SdkVersionFieldId, metadata.Keys.Last());

        // Set after the first read, so the empty id above and "account-7" below show that the
        // profile is read when metadata is requested.
        Basics.PlayerProfile.PlayerId = "account-7";
        // A battery level of -1 means unknown and gives "n/a", not a negative percentage.
        var unknown = new BaseMetadataProvider(provider, binding, () => facts with { BatteryLevel = -1, Model = "Desk 3" }).GetMetadata();
        Assert.Equal(("account-7", "n/a", "Desk 3"), (unknown[12585062559377], unknown[12709334803985], unknown[12709293568401]));
    }

    [Fact]
    public void ACheckboxRecordsTrueOrFalseAndAFieldWithoutAControlIsSkipped()
    {
        using var run = Start(NoServer);
        var window = new TestWindow();
        var provider = new ZendeskSupportProvider(new RecordingLogger(), new TestConfiguration(() => window.Root));
        provider.Initialize();

        // Calls the view directly with made-up fields, since a field of type Unknown is needed to
        // reach the case without a control.
        var made = window.FormSelection.SetFormFields([
            new ZendeskFormSelectionView.ValueField(41, "Agree", "", FieldType.Checkbox, false),
            new ZendeskFormSelectionView.ValueField(42, "Odd", "", FieldType.Unknown, false),
            new ZendeskFormSelectionView.ValueField(43, "Count", "hint", FieldType.Numeric, true),
        ]);
        // Three fields go in and two come back: field 42 gets no control and the ones around it
        // are still made.
        Assert.Equal([FieldType.Checkbox, FieldType.Numeric], made.Values);
        var checkbox = window.FormSelection.activeFields.OfType<TestCheckbox>().Single();
        checkbox.Tick(true);
        // The tick arrives as a bool and is stored as the text "true" or "false".
        Assert.Equal("true", window.Support.InvisibleCustomFields[41]);
        checkbox.Tick(false);
        Assert.Equal("false", window.Support.InvisibleCustomFields[41]);
    }

    /// <summary>
    /// Records the window before handing its root to the provider, so a test can reach windows by
    /// the order in which they were made.
    /// </summary>
    private static Node Made(List<TestWindow> windows, TestWindow window)
    {
        windows.Add(window);
        return window.Root;
    }

    // The window's own screen would do this when it shows the support screen.
    private static void ShowSupport(GameRun run, TestWindow window)
    {
        window.Root.Active = true;
        // Switching off first makes the next line a real change even if the screen is already
        // showing, which the tests that show it twice depend on.
        window.Support.Node.Active = false;
        window.Support.Node.Active = true;
        run.Host.Step();
    }

    private static TestDropdown Dropdown(TestWindow window) =>
        (TestDropdown)window.FormSelection.formSelectionDropdown.Children[1].Children[0];

    /// <summary>
    /// Goes through the dropdown's event, as a player's choice would, and lets positions outside
    /// the list through.
    /// </summary>
    private static void Choose(TestWindow window, int index) => Dropdown(window).Choose(index);
}
