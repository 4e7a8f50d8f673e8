/*
 * Takes the help desk from its buttons to the ticket that the server stores. Tests start a game on
 * a temporary data folder, open the window by script, and then either type as a player would or
 * set the form's fields directly. The outcome is read from the texts in sight, from the open
 * window's own state and from the preferences. One test also runs the server's support command
 * over the stored data. A second start within a test uses the same folder, so the first driver has
 * to be disposed before it.
 */
using Kelbrine.Backend;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.HelpDesk;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.App.Tests;

/// <summary>The help desk, reached through the settings screen and the feedback button, against the game's own server.</summary>
public sealed class HelpDeskTests : IDisposable
{
    /// <summary>
    /// Ends with a line break so that further steps can be joined straight on.
    /// </summary>
    private const string OpenHelpCentre = "tap SettingsButton\nwait 1\ntap HelpButton\nuntil HelpCenterList\n";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-helpdesk-");

    /// <summary>
    /// xUnit calls this after the test has returned, by which time the drivers declared there are
    /// disposed and no longer use the folder.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public async Task A_ticket_filed_through_the_window_is_acknowledged_and_listed_by_the_servers_support_command()
    {
        string account;
        // The block closes the game before the support command opens the same server data, and the
        // account id is carried out for the comparison.
        using (var driver = Start())
        {
            driver.Play(OpenHelpCentre + """
                tap ContactUsButton
                tap NameInput
                type Ada
                tap EmailInput
                type ada@example.com
                tap DescriptionInput
                type My stars did not arrive after level 4.
                tap SendRequestButton
                until Messages
                """);
            account = driver.Get<Services.PlatformManager>().AccountId;
            Assert.Contains("Thank you for writing to us! We have your message, and we will answer you here, usually within a day.", Sight.Texts);
            // The address typed in the form is remembered under this key once the ticket is sent;
            // a refused form leaves the key unset, as the bad-field test checks.
            Assert.Equal("ada@example.com", Preferences.GetString(HelpDeskMain.EmailKey));

            // The next request knows who writes, and the list shows the first.
            driver.Play("back\ntap MyRequestsButton\nuntil My stars did not arrive after level 4.");
        }

        var output = new StringWriter();
        Assert.Equal(0, await CommandLine.RunAsync(["support", "--data", Path.Combine(_data.FullName, "server")], output, TextWriter.Null));
        var listed = output.ToString();
        // The account appears twice in the listing: as the sender here, and as the value of a
        // field of the ticket below.
        Assert.Contains($"form 13381098076817  from {account}  Ada <ada@example.com>  My stars did not arrive after level 4.", listed);
        Assert.Contains("{\"id\":13263883739921,\"value\":\"acc_save\"}", listed);
        Assert.Contains($"{{\"id\":12585062559377,\"value\":\"{account}\"}}", listed);
        Assert.Contains("Orvasta Support: Thank you for writing to us!", listed);
    }

    /// <summary>
    /// Each case breaks one field and expects the message for that field. A null description stands
    /// for a message of 100,000 characters, which is built in the test because attribute values
    /// must be constants.
    /// </summary>
    [Theory]
    [InlineData("Ada", "ada@example", "Short", "Please enter a valid e-mail address, such as name@example.com.")]
    [InlineData("Ada", "ada@example.com", "   ", "Please tell us what happened.")]
    [InlineData("Ada", "ada@example.com", null, "Please keep your message under 4,000 characters; it has 100,000.")]
    [InlineData("", "ada@example.com", "Short", "Please tell us your name.")]
    public void A_form_with_a_bad_field_says_what_is_wrong_and_sends_nothing(string name, string email, string? description, string error)
    {
        using var driver = Start();
        driver.Play(OpenHelpCentre + "tap ContactUsButton");
        // The fields are set directly, which goes round the limit that typed or pasted input
        // meets. That is how a message of 100,000 characters reaches the check made on sending.
        var form = HelpDeskUI.Open!.Support.Form;
        (form.NameInput.Text, form.EmailInput.Text, form.DescriptionInput.Text) = (name, email, description ?? new string('x', 100_000));

        driver.Play("tap SendRequestButton\nwait 1");

        Assert.Equal(error, form.Error);
        // The form is still the page in view, so the player can correct the field.
        Assert.Equal("Write to us", HelpDeskUI.Open!.Current!.Title);
        Assert.False(Preferences.HasKey(HelpDeskMain.EmailKey));
    }

    [Fact]
    public void A_subject_chosen_in_its_drop_down_brings_the_fields_that_it_adds_into_view_and_a_paste_stops_at_the_limit()
    {
        using var driver = Start();
        driver.Play(OpenHelpCentre + "tap ContactUsButton\nwait 0.5");
        var form = HelpDeskUI.Open!.Support.Form;
        Assert.Equal(["Name *", "Email *", "How can we help? *"], Sight.Texts.Where(text => text.EndsWith('*')).Take(3));

        // The list shows the subject's caption whole, at rest and while an error line below it takes some of its room.
        AssertCaptionWhole("at rest");
        // Sending the empty form brings up an error line, which makes the list above it shorter;
        // the caption is then measured again.
        driver.Play("tap SendRequestButton\nwait 0.5");
        Assert.NotEqual("", form.Error);
        AssertCaptionWhole("under an error");

        // The unfolded list lies over the window, where a tap reaches it.
        driver.Play("tap Account\nwait 0.5\ntap Account Restore\nwait 1");
        // The chosen subject adds fields of its own, and the first of them must be a drop-down.
        var added = Assert.IsType<DropdownField>(form.FormSelection.activeFields[0]);
        Assert.True(Sight.IsReachable(added.Find<DropdownList>()!), "The subject's own drop-down is out of view.");

        // Goes through the input field as a paste does, so the text is cut to the limit on entry
        // and is not refused later.
        form.DescriptionInput.InputField.OnText(new string('x', 100_000));
        Assert.Equal(TicketForm.MaxDescriptionLength, form.DescriptionInput.Text.Length);

        // The caption's rectangle is brought into world space to be comparable with the list's.
        // With both its least and its greatest corner inside the list, the whole caption is
        // inside.
        static void AssertCaptionWhole(string when)
        {
            var view = Sight.Named("RequestForm").Single().Find<ScrollView>()!.WorldRect;
            var label = Sight.Nodes.OfType<Engine.Label>()
                .Single(text => text.PlainText.StartsWith("Please select the account", StringComparison.Ordinal));
            var caption = label.TextRect.Transform(label.WorldMatrix);
            Assert.True(view.Contains(caption.Min) && view.Contains(caption.Max), $"{when}, the caption {caption} is cut by the list {view}.");
        }
    }

    [Fact]
    public void Offline_the_help_button_says_so_and_a_failed_send_keeps_what_was_typed()
    {
        using (var offline = Start(isOffline: true))
        {
            offline.Play("tap SettingsButton\nwait 1\ntap HelpButton\nwait 0.5");
            Assert.Null(HelpDeskUI.Open);
            Assert.Contains("Check your connection", string.Join(" ", Sight.Texts), StringComparison.OrdinalIgnoreCase);
            // The failed opening must let go of the input lock, or the buttons would stay locked.
            Assert.False(KBRButtonLocked());
        }

        using var driver = Start();
        driver.Play(OpenHelpCentre + "tap ContactUsButton");
        var form = HelpDeskUI.Open!.Support.Form;
        (form.NameInput.Text, form.EmailInput.Text, form.DescriptionInput.Text) = ("Ada", "ada@example.com", "The music stopped.");
        driver.Host.IsOffline = true;

        driver.Play("tap SendRequestButton");
        // Waits for the message itself and not a fixed time, as a send without a connection may
        // take a while to give up.
        driver.Until(() => form.Error.Length > 0, "the error");

        Assert.StartsWith("Sending failed.", form.Error);
        Assert.Equal(("Ada", "ada@example.com", "The music stopped."), (form.NameInput.Text, form.EmailInput.Text, form.DescriptionInput.Text));
        driver.Host.IsOffline = false;
        // Sends the same form once the connection is back, with nothing typed again, which shows
        // that it is still usable after the failure.
        driver.Play("tap SendRequestButton\nuntil Messages");
    }

    [Fact]
    public void The_feedback_button_opens_a_new_request_without_the_chooser_and_back_steps_out_of_the_window()
    {
        using var driver = Start();
        var rating = driver.Get<RateUsManager>();
        // The popup's task is not awaited, because the host has to run for it to open; the script
        // below does that and waits for the button.
        driver.Get<UI.PopupManager>().Open(rating.CreatePopupData(), UI.PopupShowActions.HideAll).Forget();
        driver.Play("until Send Feedback\nwait 1\ntap Send Feedback\nuntil SendRequestButton");

        var window = HelpDeskUI.Open!;
        Assert.Equal(("Write to us", 1), (window.Current!.Title, window.BackStackCount));
        // Coming from the feedback button, the subject chooser is hidden and the form has the id
        // 0.
        Assert.False(window.Support.Form.FormSelection.formPanel.Active);
        Assert.Equal(0, window.Support.FormId);

        driver.Play("back\nwait 0.5");
        Assert.Null(HelpDeskUI.Open);

        // From the settings screen, the screen drives the window: back steps through its pages, then closes it.
        driver.Play(OpenHelpCentre + "tap Article-lives\nwait 0.5\nback\nwait 0.5");
        // The first back leaves the article for the front page, and only the next one closes the
        // window. Here the window does not handle the button itself; opened by the feedback
        // button, it closed at the first back.
        Assert.Equal("Help Centre", HelpDeskUI.Open!.Current!.Title);
        Assert.False(HelpDeskUI.Open.HandlesBackButton);
        driver.Play("back\nwait 0.5");
        Assert.Null(HelpDeskUI.Open);
        Assert.Equal("MainMenuScene", Stage.ActiveScene?.Name);
        Assert.Empty(driver.Get<UI.PopupManager>().DisplayedPopups);
    }

    [Fact]
    public void Random_input_over_the_open_window_finds_no_dead_end()
    {
        using var driver = Start();
        driver.Play(OpenHelpCentre + "tap ContactUsButton");
        // A fixed seed gives the same sequence of random choices in every run, so a failure can be
        // repeated.
        var monkey = new Monkey(driver, seed: 5);

        monkey.Run(300);

        // Shows that the random input really met the open window; without this a run that left it
        // at once would pass too.
        Assert.Contains("HelpDesk", monkey.Visited);
    }

    private static bool KBRButtonLocked() => UI.KBRButton.IsInputLocked;

    /// <summary>
    /// Hands the driver over at the home screen. The caller disposes it, and before another start,
    /// since the folder is shared.
    /// </summary>
    private GameDriver Start(bool isOffline = false)
    {
        var driver = new GameDriver(new DriverOptions { DataFolder = _data.FullName, Level = 5, IsOffline = isOffline });
        new Player(driver.Boot()).GoHome();
        return driver;
    }
}
