using System.Globalization;
using System.Net.Mail;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.HelpDesk;

/// <summary>
/// The new-request form: who writes, the contact form with its fields, and the message. What is typed stays until the
/// request has been sent, so a failed send loses nothing.
/// </summary>
public sealed class TicketForm
{
    public const int MaxDescriptionLength = 4000;
    public const int MaxNameLength = 100;
    public const int MaxEmailLength = 254;
    private const int SubjectLength = 60;
    private const float ErrorHeight = 112;
    private const float FieldScrollSpeed = 4;
    private const float ColumnSpacing = 8;
    private const float ListHeight = HelpDeskFrame.PageHeight - Buttons.Height - ErrorHeight - 32;
    private const float DescriptionHeight = 320;

    // While the error line shows, the message box gives up what the list gives up, so what follows it keeps its place.
    private const float ShortDescriptionHeight = DescriptionHeight - ErrorHeight - ColumnSpacing;

    // While no error is showing, the list takes the error line's room too, so the form shows more of itself at rest.
    private const float RoomyListHeight = ListHeight + ErrorHeight + ColumnSpacing;

    private readonly HelpDeskTexts _texts;
    private readonly KBRText _error;
    private readonly TextButton _send = Buttons.Primary(null).Named("SendRequestButton");
    private readonly Column _identityFields = new(8) { Alignment = Anchor.Left, Name = "IdentityFields" };
    private readonly ScrollList _list = new(RoomyListHeight) { Name = "RequestForm" };
    private readonly Mask _descriptionClip;

    public TicketForm(HelpDeskTexts texts, ZendeskFormSelectionView formSelection, ZendeskIdentityResetView identity)
    {
        _texts = texts;
        (FormSelection, IdentityView) = (formSelection, identity);
        NameInput = Input(MaxNameLength, InputLineType.SingleLine, "NameInput");
        EmailInput = Input(MaxEmailLength, InputLineType.SingleLine, "EmailInput");
        // A message longer than the desk takes is cut where typing or pasting passes the limit, rather than refused later.
        DescriptionInput = Input(MaxDescriptionLength, InputLineType.MultiLineNewline, "DescriptionInput", height: DescriptionHeight);
        _descriptionClip = HelpDeskLayout.Clipped(DescriptionInput);
        _error = Texts.Styled(TextStyles.Caption.AlignedLeft() with { Color = Palette.Red.Base, IsBold = true }, null,
            PopupFrame.ContentWidth, ErrorHeight);
        _error.Name = "RequestError";
        _send.Label.SetNonLocalized(texts.Get("usdk_send", "Send"));
    }

    public ZendeskFormSelectionView FormSelection { get; }

    public ZendeskIdentityResetView IdentityView { get; }

    public KBRInputText NameInput { get; }

    public KBRInputText EmailInput { get; }

    public KBRInputText DescriptionInput { get; }

    public string Error => _error.Active ? _error.Text : "";

    public string Description => DescriptionInput.Text.Trim();

    /// <summary>The message's first line, cut short.</summary>
    public string Subject
    {
        get
        {
            var line = Description.Split('\n', 2)[0].Trim();
            return line.Length <= SubjectLength ? line : line[..(SubjectLength - 1)].TrimEnd() + "…";
        }
    }

    /// <summary>An address that mail could be sent to, as typed, with nothing around it.</summary>
    public static bool IsEmail(string text) =>
        text.Length <= MaxEmailLength && MailAddress.TryCreate(text, out var address) && address.Address == text
        && address.Host.Contains('.') && !address.Host.StartsWith('.') && !address.Host.EndsWith('.');

    public Node Build(Func<Task> send)
    {
        _identityFields.Add(Caption("usdk_label_name", "Name", isRequired: true));
        _identityFields.Add(NameInput);
        _identityFields.Add(Caption("usdk_label_email", "Email", isRequired: true));
        _identityFields.Add(EmailInput);
        _list.Rows.Add(IdentityView);
        _list.Rows.Add(_identityFields);
        _list.Rows.Add(new Column(8) { Alignment = Anchor.Left }.With(
            Caption("usdk_description", "How can we help? *"), _descriptionClip));
        _list.Rows.Add(FormSelection);
        ShowErrorLine(false);
        _send.Clicked += () => send().Forget();
        FormSelection.formSelectionDropdown.OnValueChanged += _ => ShowChosenFields(_list.ScrollView).Forget();
        return new Column(ColumnSpacing).With(_list, _error, _send);
    }

    /// <summary>The name and address fields are asked only while the help desk has none stored.</summary>
    public void Refresh(bool identityStored)
    {
        _identityFields.Active = !identityStored;
        ShowErrorLine(false);
    }

    /// <summary>What the player must put right before the request can go, or null.</summary>
    public string? Check(ZendeskSupportUI support)
    {
        if (_identityFields.Active && NameInput.Text.Trim().Length == 0)
        {
            return _texts.Get("usdk_name_required", "Please tell us your name.");
        }

        if (_identityFields.Active && !IsEmail(EmailInput.Text.Trim()))
        {
            return _texts.Get("usdk_email_invalid", "Please enter a valid e-mail address, such as name@example.com.");
        }

        if (Description.Length == 0)
        {
            return _texts.Get("usdk_description_required", "Please tell us what happened.");
        }

        if (Description.Length > MaxDescriptionLength)
        {
            return string.Format(CultureInfo.InvariantCulture, _texts.Get("usdk_description_too_long",
                "Please keep your message under {0:N0} characters; it has {1:N0}."), MaxDescriptionLength, Description.Length);
        }

        return support.InvalidCustomFields().Count > 0
            ? _texts.Get("usdk_required_fields", "Please fill in the fields marked with a star.")
            : null;
    }

    public (string Name, string Email) Identity(ZendeskMain main) => _identityFields.Active
        ? (NameInput.Text.Trim(), EmailInput.Text.Trim())
        : (main.GetUserName() ?? "", main.GetUserEmail() ?? "");

    public void ShowError(string message)
    {
        _error.SetNonLocalized(message);
        ShowErrorLine(true);
    }

    public void SetSending(bool sending)
    {
        _send.Interactable = !sending;
        _send.Label.SetNonLocalized(sending ? _texts.Get("usdk_sending", "Sending…") : _texts.Get("usdk_send", "Send"));
        if (sending)
        {
            ShowErrorLine(false);
        }
    }

    public void Clear()
    {
        DescriptionInput.SetText("");
        NameInput.SetText("");
        EmailInput.SetText("");
        ShowErrorLine(false);
    }

    /// <summary>
    /// The error line takes its room from the bottom of the list, and gives it back when it goes. The message box is as
    /// much shorter meanwhile, so that the fields below it stay where they were in view, their captions whole.
    /// </summary>
    private void ShowErrorLine(bool showing)
    {
        _error.Active = showing;
        _list.Size = _list.Size with { Y = showing ? ListHeight : RoomyListHeight };
        var height = showing ? ShortDescriptionHeight : DescriptionHeight;
        _descriptionClip.Size = _descriptionClip.Size with { Y = height };
        DescriptionInput.Size = DescriptionInput.Size with { Y = height };
    }

    /// <summary>Brings the first field that a chosen subject adds into view, as it would otherwise open below the fold.</summary>
    private async Task ShowChosenFields(ScrollView view)
    {
        await Wait.NextFrame(view.DestroyToken);
        if (FormSelection.activeFields is [var first, ..] && first.IsLive)
        {
            await view.LerpToScrollPositionCoroutine(view.CalculateFocusedScrollPosition(first), FieldScrollSpeed, view.DestroyToken);
        }
    }

    private KBRInputText Input(int maxLength, InputLineType lineType, string name, float height = 104)
    {
        var input = HelpDeskLayout.Input(HelpDeskLayout.FieldWidth, height, lineType != InputLineType.SingleLine).Named(name);
        input.Initialize("", 0, maxLength > 0 ? maxLength : int.MaxValue, lineType);
        return input;
    }

    /// <summary>A field that the request cannot go without has a star after its title, as the form's errors say.</summary>
    private KBRText Caption(string key, string fallback, bool isRequired = false)
    {
        var caption = Texts.Styled(TextStyles.Heading.AlignedLeft() with { Size = 34 }, null, HelpDeskLayout.FieldWidth);
        var title = _texts.Get(key, fallback);
        caption.SetNonLocalized(isRequired && !title.TrimEnd().EndsWith('*') ? $"{title} *" : title);
        return caption;
    }
}
