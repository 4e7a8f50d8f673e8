/*
 * Shows one ticket as a chat and sends the player's answers. The constructor lays out the message
 * list, the error line and the input row, then calls Show to fill the list. Reply posts the text
 * through HelpDeskClient and hands the ticket that comes back to Show, which rebuilds the whole
 * list from it. If sending fails, the text stays in the field and the error line appears.
 */
using System.Globalization;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>One request's messages, the desk's on the left and the player's on the right, and a field to answer in.</summary>
public sealed class Conversation : Column
{
    private const float ListHeight = HelpDeskFrame.PageHeight - 128 - 96;
    /// <summary>
    /// Narrower than the row by 80, which leaves room for a bubble to sit visibly to the left or
    /// right.
    /// </summary>
    private const float BubbleWidth = ScrollList.RowWidth - 80;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("HelpDesk");

    private readonly HelpDeskTexts _texts;
    private readonly HelpDeskClient _client;
    private readonly ScrollList _messages = new(ListHeight) { Name = "Messages" };
    private readonly KBRInputText _reply = HelpDeskLayout.Input(ScrollList.RowWidth - 200, 112, multiline: false).Named("ReplyInput");
    private readonly TextButton _send = Buttons.Small(null, KitColor.Green, 200).Named("SendReplyButton");
    private readonly KBRText _error;
    /// <summary>
    /// Replaced by the returned ticket after each answer that goes through, so it can be newer than
    /// the one passed to the constructor.
    /// </summary>
    private Ticket _ticket;

    public Conversation(HelpDeskTexts texts, Ticket ticket, HelpDeskClient client)
        : base(16)
    {
        (_texts, _ticket, _client) = (texts, ticket, client);
        _reply.Initialize(texts.Get("usdk_reply_placeholder", "Your answer…"), 0, TicketForm.MaxDescriptionLength, InputLineType.SingleLine);
        _send.Label.SetNonLocalized(texts.Get("usdk_send", "Send"));
        _send.Clicked += () => Reply().Forget();
        _error = Texts.Styled(TextStyles.Caption.AlignedLeft() with { Color = Palette.Red.Base, IsBold = true }, null, PopupFrame.ContentWidth, 80);
        _error.Active = false;
        Add(_messages);
        Add(_error);
        Add(new Row(16).With(_reply, _send));
        Show(ticket);
    }

    public Ticket Ticket => _ticket;

    private void Show(Ticket ticket)
    {
        _ticket = ticket;
        // Walks a copy, since destroying a row may change Children during the loop.
        foreach (var row in _messages.Rows.Children.ToList())
        {
            row.DestroyNow();
        }

        var subject = Texts.Styled(TextStyles.Heading.AlignedLeft(), null, ScrollList.RowWidth - 16);
        subject.SetPlayerText(ticket.Subject);
        _messages.Rows.Add(subject);
        foreach (var comment in ticket.Comments)
        {
            _messages.Rows.Add(Bubble(comment));
        }
    }

    private Node Bubble(TicketComment comment)
    {
        var author = Texts.Styled(TextStyles.Caption.AlignedLeft() with { IsBold = true }, null, BubbleWidth - 48, 40);
        // The name is escaped because it goes into a formatted string, where markup in it would
        // otherwise take effect. The time is the player's local time with invariant month names,
        // such as "5 Mar, 16:05".
        author.SetNonLocalized(string.Format(CultureInfo.InvariantCulture, "{0} · {1:d MMM, HH:mm}",
            Markup.Escape(comment.Author), comment.CreatedAt.ToLocalTime()));
        var body = Texts.Styled(TextStyles.Body.AlignedLeft() with { Size = 32 }, null, BubbleWidth - 48);
        body.SetPlayerText(comment.Body);
        var card = new Panel(comment.FromAgent ? "ui/card" : "ui/inset", BubbleWidth) { Padding = new Insets(24, 16), Alignment = Anchor.Left }
            .With(author, body);
        return new Row { Alignment = comment.FromAgent ? Anchor.Left : Anchor.Right }.Sized(ScrollList.RowWidth, 0).With(card);
    }

    private async Task Reply()
    {
        var text = _reply.Text.Trim();
        // The disabled button doubles as the sign that an answer is on its way, so a second call
        // cannot send the text twice. Text of spaces alone is empty after the trim and is not
        // sent.
        if (text.Length == 0 || !_send.Interactable)
        {
            return;
        }

        _send.Interactable = false;
        // Hides the error of an earlier attempt while the new one runs.
        _error.Active = false;
        var answer = await _client.AddComment(_ticket.Id, text);
        // The view may have been closed during the wait, and its nodes must not be touched after
        // that.
        if (IsDestroyed)
        {
            return;
        }

        _send.Interactable = true;
        if (answer.IsSuccessful)
        {
            // Cleared only on success, so after a failure the player can send the same text again.
            _reply.SetText("");
            Show(answer.Value);
        }
        else
        {
            Logger.Warn($"The answer could not be sent: {answer.Exception.Message}");
            _error.SetNonLocalized(_texts.Get("usdk_reply_failed", "Your answer did not go. Check your connection and try again."));
            _error.Active = true;
        }
    }
}
