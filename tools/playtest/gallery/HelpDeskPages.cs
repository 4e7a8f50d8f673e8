/*
 * Boots the game at level 5 for each page, opens the help desk from the settings and waits for its
 * article list before the page's own step runs. The steps mix taps, which go through the driver,
 * with direct access to the open window's form for filling in fields. Fill, Choose and File hold
 * the steps that several pages share.
 */
using Kelbrine.Foundation;
using Kelbrine.Meta.HelpDesk;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Every page of the help desk, reached through the settings screen's help row.</summary>
internal sealed class HelpDeskPages : IGallerySource
{
    private const string Folder = "helpdesk/";
    /// <summary>
    /// These two are positions in the drop-down's options, so they must follow any change in the
    /// order of the subjects.
    /// </summary>
    private const int TechnicalIssues = 6;
    private const int AccountRestore = 1;

    public IEnumerable<GalleryPage> Pages =>
    [
        Page("help-centre", _ => { }),
        Page("article", driver => driver.Tap("Article-specials")),
        Page("new-request", driver => driver.Tap("ContactUsButton")),
        Page("new-request-errors", driver =>
        {
            // Sends an address with no dot in its domain and no description, to bring out the
            // form's complaints.
            driver.Tap("ContactUsButton");
            Window.Support.Form.NameInput.SetText("Ada");
            Window.Support.Form.EmailInput.SetText("ada@example");
            driver.Tap("SendRequestButton");
        }),
        Page("new-request-too-long", driver =>
        {
            driver.Tap("ContactUsButton");
            // Leaves the description empty, so that the 105,000 characters pasted next (35 times
            // 3000) are all that the field receives.
            Fill("Ada", "ada@example.com", "");

            // Pasted, as a player would: the field keeps what the desk takes.
            Window.Support.Form.DescriptionInput.InputField.OnText(string.Concat(Enumerable.Repeat("The level froze after a big combo. ", 3000)));
        }),
        Page("new-request-account-restore", driver =>
        {
            driver.Tap("ContactUsButton");
            Choose(driver, AccountRestore);
        }),
        Page("new-request-signed", driver =>
        {
            driver.Tap("ContactUsButton");
            Window.Support.Form.DescriptionInput.SetText("The dynamite did not go off.");
            Choose(driver, TechnicalIssues);
            ((ScrollList)Window.Support.Node.Find("RequestForm")!).ScrollView.FocusOnItem(Window.Support.Form.FormSelection.messageField);
        }, remembered: true),
        Page("requests-empty", driver => driver.Tap("MyRequestsButton")),
        Page("conversation", driver =>
        {
            File(driver);
            driver.Until("Messages");
        }),
        Page("requests", driver =>
        {
            File(driver);
            driver.Until("Messages");
            // Leaves the conversation that opened after sending, because the list of requests is
            // reached from the page before it.
            Window.BackButton();
            driver.Tap("MyRequestsButton");
            driver.Until(
                () => Window.Support.Node.FindAll<Node>().Any(node => node.Name.StartsWith("Request-", StringComparison.Ordinal)),
                "the requests");
        }),
        Page("send-failed", driver =>
        {
            driver.Tap("ContactUsButton");
            Fill("Ada", "ada@example.com", "The music stopped after level 4.");
            // The connection is cut only after the form is filled in, so that sending is the step
            // that fails.
            driver.Host.IsOffline = true;
            driver.Tap("SendRequestButton");
            driver.Until(() => Window.Support.Form.Error.Length > 0, "the error");
        }),
    ];

    /// <summary>
    /// Looked up afresh at each use. When no window is open the exception fails this page alone,
    /// since GalleryVerb catches it and moves on.
    /// </summary>
    private static HelpDeskUI Window => HelpDeskUI.Open ?? throw new StepFailedException("The help desk is not open.");

    private static GalleryPage Page(string name, Action<GameDriver> act, bool remembered = false) => GalleryPage.InGame(
        Folder + name,
        driver =>
        {
            // Written before the boot, so that the name and address are already stored when the
            // help desk opens.
            if (remembered)
            {
                Preferences.SetString(HelpDeskMain.NameKey, "Ada Lovelace");
                Preferences.SetString(HelpDeskMain.EmailKey, "ada@example.com");
            }

            new Player(driver.Boot()).GoHome();
            driver.Tap("SettingsButton");
            driver.Host.Advance(1);
            driver.Tap("HelpButton");
            driver.Until("HelpCenterList");
            act(driver);
        },
        new DriverOptions { Level = 5 });

    private static void Fill(string name, string email, string description)
    {
        var form = Window.Support.Form;
        (form.NameInput.Text, form.EmailInput.Text, form.DescriptionInput.Text) = (name, email, description);
    }

    /// <summary>Opens the subjects' drop-down and taps one, as a player does.</summary>
    private static void Choose(GameDriver driver, int form)
    {
        var subjects = Window.Support.Form.FormSelection.formSelectionDropdown.Find<HelpDeskDropdown>()!;
        driver.Host.Tap(subjects.Find<DropdownList>()!);
        driver.Host.Advance(0.5);
        // The caption can appear on more than one node, and the last match is taken as the option
        // in the open list.
        var option = Sight.Named(subjects.Options[form]).Last();
        // An option further down may be out of view, so it is scrolled to and given a moment to
        // arrive before the tap.
        option.FindAbove<ScrollView>()?.FocusOnItem(option);
        driver.Host.Advance(0.2);
        driver.Tap(subjects.Options[form]);
        driver.Host.Advance(0.5);
    }

    /// <summary>
    /// Returns right after the tap on send; callers wait for "Messages" to know that the
    /// conversation is there.
    /// </summary>
    private static void File(GameDriver driver)
    {
        driver.Tap("ContactUsButton");
        Fill("Ada", "ada@example.com", "My stars did not arrive after level 4.\nI won it with three moves left.");
        driver.Tap("SendRequestButton");
    }
}
