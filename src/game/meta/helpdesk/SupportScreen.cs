/*
 * Shows three kinds of page in the help-desk window and talks to the help desk through the client.
 * The form page is built once and reused; the request list and each conversation are built when
 * shown and destroyed when left. The list appears at once with a loading line and is filled when
 * the answer arrives. Sending checks the form, files the ticket and, on success, puts the new
 * conversation in the form's place. Because the player can leave during a request, the code checks
 * after each wait that its nodes still exist.
 */
using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>
/// The support screen: the player's requests, the new-request form, and the conversation of one request. The form keeps
/// what the player typed until it is sent.
/// </summary>
public sealed class SupportScreen(HelpDeskTexts texts, TicketForm form, Func<HelpDeskUI> window, Func<HelpDeskMain> main)
    : ZendeskSupportUI, IHelpDeskScreen
{
    private const float ListHeight = HelpDeskFrame.PageHeight - Buttons.Height - 48;
    private const float RowHeight = 168;

    // What the picture, the arrow and the row's margins leave.
    private const float TextWidth = ScrollList.RowWidth - 220;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("HelpDesk");

    /// <summary>
    /// Set by Prepare and kept from then on; Left compares against it to know which page must not
    /// be destroyed.
    /// </summary>
    private HelpDeskPage? _newRequest;
    /// <summary>
    /// True from a passed check until the ticket's answer has been handled, so that a second tap
    /// cannot file the same ticket twice.
    /// </summary>
    private bool _sending;

    public TicketForm Form => form;

    public HelpDeskClient Client => main().Client;

    /// <summary>Builds the new-request form, whose chooser and identity panel the help desk looks for once it starts.</summary>
    public void Prepare() => _newRequest ??= new HelpDeskPage(
        texts.Get("usdk_new_request", "Write to us"), Node.Add(form.Build(Send).Inactive()), Node);

    public void ShowNewRequest()
    {
        Prepare();
        window().Push(_newRequest!);
    }

    /// <summary>
    /// The page is pushed before the answer is there, and the list is built afresh each time, so
    /// reopening it asks for the requests again.
    /// </summary>
    public void ShowRequests()
    {
        var list = new ScrollList(ListHeight) { Name = "RequestList" };
        var write = Buttons.Primary(null).Named("NewRequestButton");
        write.Label.SetNonLocalized(texts.Get("usdk_new_request", "Write to us"));
        write.Clicked += ShowNewRequest;
        window().Push(new HelpDeskPage(texts.Get("usdk_my_requests", "My requests"), Page(list, write), Node));
        FillRequests(list).Forget();
    }

    /// <summary>
    /// With replacing, the conversation takes the top page's place: home, form becomes home,
    /// conversation, and the back button leads home instead of to the emptied form. Without it, the
    /// list stays underneath to go back to.
    /// </summary>
    public void ShowConversation(Ticket ticket, bool replacing = false)
    {
        var conversation = new Conversation(texts, ticket, Client);
        var page = new HelpDeskPage(texts.Get("usdk_conversation", "Your request"), Node.Add(conversation.Inactive()), Node);
        if (replacing)
        {
            window().Replace(page);
        }
        else
        {
            window().Push(page);
        }
    }

    public override void CloseSupportUI() => window().CloseButton();

    public void Left(HelpDeskPage page)
    {
        // The form page is only hidden, which is how the typed text outlives closing the window.
        // The other pages are destroyed, and FillRequests relies on that to notice that its list
        // is gone.
        if (page != _newRequest)
        {
            page.Content.Destroy();
        }
    }

    protected override void OnEnable()
    {
        // Runs each time the screen becomes active, so an identity remembered after an earlier
        // ticket, or reset since, is taken into account. It counts as known only when both name
        // and e-mail address are stored.
        form.Refresh(main().IsUserAuthenticatedBefore);
        RaiseWindowStateChanged(true);
    }

    protected override void OnDisable() => RaiseWindowStateChanged(false);

    private async Task FillRequests(ScrollList list)
    {
        var waiting = list.Rows.Add(Line(texts.Get("usdk_loading", "Loading your requests…")));
        var answer = await Client.GetTickets();
        // The player may have gone back or closed the window during the wait, which destroys the
        // list; adding rows to it would then be pointless.
        if (list.IsDestroyed)
        {
            return;
        }

        waiting.Destroy();
        if (!answer.IsSuccessful)
        {
            Logger.Warn($"The requests could not be read: {answer.Exception.Message}");
            list.Rows.Add(Line(texts.Get("usdk_requests_failed", "We could not load your requests. Check your connection and try again.")));
            return;
        }

        // An empty answer gets a picture and an explanation instead of a blank page; the loop
        // below then adds nothing.
        if (answer.Value.Tickets.Count == 0)
        {
            var empty = Line(texts.Get("usdk_no_requests", "You have not written to us yet. When you do, our answers appear here."));
            empty.Style = empty.Style with { Alignment = Anchor.Center };
            list.Rows.Add(new Column(24).With(
                Panels.Gap(120), Sprite.Icon("ui/round-green", 200).With(Sprite.Icon("icons/mail", 120)), empty));
        }

        foreach (var ticket in answer.Value.Tickets)
        {
            var subject = Texts.Styled(TextStyles.Body.AlignedLeft() with { IsBold = true }, null, TextWidth, 80);
            subject.SetPlayerText(ticket.Subject);
            var status = Texts.Styled(TextStyles.Caption.AlignedLeft(), null, TextWidth, 48);
            // A status "open" is looked up as usdk_status_open, and the raw status is shown if the
            // table lacks that key. With three comments the line begins "open · 3 messages". The
            // invariant culture gives English month names whatever the device's language.
            status.SetNonLocalized(string.Format(
                CultureInfo.InvariantCulture, texts.Get("usdk_request_status", "{0} · {1} messages · {2:d MMM}"),
                texts.Get($"usdk_status_{ticket.Status}", ticket.Status), ticket.Comments.Count, ticket.UpdatedAt));
            var row = Buttons.Around(Panels.ListRow(height: RowHeight).With(
                Sprite.Icon("ui/round-green", 88).With(Sprite.Icon("icons/mail", 52)),
                new Column(4) { Alignment = Anchor.Left }.With(subject, status),
                new Spring(),
                Sprite.Icon("icons/chevron-right", 48))).Named($"Request-{ticket.Id}");
            row.Clicked += () => ShowConversation(ticket);
            list.Rows.Add(row);
        }
    }

    private async Task Send()
    {
        if (_sending)
        {
            return;
        }

        // Check returns null when the form can be sent. A problem is shown and ends the attempt
        // before anything is locked or announced.
        if (form.Check(this) is { } problem)
        {
            form.ShowError(problem);
            return;
        }

        // Set before the first await, so no other tap can slip in between the test above and this
        // line.
        _sending = true;
        form.SetSending(true);
        RaiseTicketSubmissionRequest();
        try
        {
            // Taken once before the wait, so the identity remembered below is exactly the one the
            // ticket was filed with.
            var (name, email) = form.Identity(main());
            var answer = await Client.CreateTicket(new TicketRequest(
                FormId, form.Subject, form.Description, name, email, Tags, TicketFields()));
            if (Node.IsDestroyed)
            {
                return;
            }

            if (answer.IsSuccessful)
            {
                // Only a filed ticket gets here: the identity is kept for the next one and the
                // form emptied before the conversation replaces it.
                main().RememberIdentity(name, email);
                form.Clear();
                RaiseTicketSubmissionSuccess();
                ShowConversation(answer.Value, replacing: true);
            }
            else
            {
                // The player reads a general message and the form is not cleared; the actual error
                // text goes only to the event's listeners.
                form.ShowError(texts.Get(
                    "usdk_send_failed", "Sending failed. Check your connection and try again; your words are kept."));
                RaiseTicketSubmissionFailed(answer.Exception.Message);
            }
        }
        finally
        {
            // In a finally block so that an exception during sending also unlocks the form;
            // otherwise the flag would block every later attempt.
            _sending = false;
            form.SetSending(false);
        }
    }

    private Node Page(Node list, Node footer) => Node.Add(new Column(24).With(list, footer).Inactive());

    private static KBRText Line(string text)
    {
        var label = Texts.Styled(TextStyles.Body.AlignedLeft(), null, ScrollList.RowWidth - 16);
        label.SetNonLocalized(text);
        return label;
    }
}
