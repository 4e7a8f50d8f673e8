/*
 * Draws the chat's lines. The list hands a view from line to line, so SetData has to overwrite
 * what the previous line left behind: texts, side, buttons, handlers. A view that draws something
 * stores its line in _data first, since PlayOnce keeps the played mark there and not in the view.
 * Clicks go out through the delegates that came with the line, and results come back through
 * methods such as IncreaseReply and SetButtonActive. A request view also takes part in removal:
 * Disappear plays the leaving and then has the controller drop the line.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>A view of one chat line. The list hands it from line to line of its kind as the player scrolls.</summary>
public abstract class TeamChatEnhancedItemView : Node
{
    /// <summary>
    /// An override that gets a line of another kind leaves the view as it is.
    /// </summary>
    public abstract void SetData(TeamChatEnhancedData data);

    /// <summary>A line that arrives while the chat is shown grows in once; a recycled view does not play it again.</summary>
    protected static Clip Appearance(Node part) =>
        new Clip().Scale(part, (0, 0.6f), (0.25f, 1, Ease.OutBack)).Fade(part, (0, 0), (0.12f, 1));

    protected static void PlayOnce(ClipPlayer? player, Clip clip, TeamChatEnhancedData data, bool isFromBulk)
    {
        // A bulk line returns before it is marked, and so does a view without a player: the mark
        // means that the clip was started.
        if (isFromBulk || data.AnimationPlayed || player is null)
        {
            return;
        }

        player.Play(clip);
        data.AnimationPlayed = true;
    }
}

/// <summary>A change in the team, told in one short line in the middle of the chat.</summary>
public sealed class TeamsUpdateItem : TeamChatEnhancedItemView, IDisposable
{
    private readonly Clip _appear;
    private TeamChatLineData? _data;

    public TeamsUpdateItem()
    {
        Name = nameof(TeamsUpdateItem);
        var pill = Add(new Sprite("ui/pill") { Name = "Pill" }.Stretched(new Insets(90, 4, 90, 4)));
        Msg = pill.Add(new KBRText(TextStyles.Caption with { Size = 28 }) { Wraps = false }.Stretched(new Insets(24, 0, 24, 0)));
        MyAnimation = AddComponent<ClipPlayer>();
        _appear = Appearance(pill);
    }

    public KBRText Msg { get; }

    public ClipPlayer MyAnimation { get; }

    public override void SetData(TeamChatEnhancedData data)
    {
        if (data is TeamChatLineData line)
        {
            // Stored before PlayAnimation is called, which does nothing without it.
            _data = line;
            SetMessage(line.Message);
            PlayAnimation(line.NotificationCreatedFromBulk);
        }
    }

    /// <summary>The text is localised already, with any names in it escaped.</summary>
    public void SetMessage(string message) => Msg.Text = message;

    public void PlayAnimation(bool isFromBulk)
    {
        if (_data is not null)
        {
            PlayOnce(MyAnimation, _appear, _data, isFromBulk);
        }
    }

    public void Dispose() => AddressableWrapper.ReleaseInstance(this);
}

/// <summary>A member's message in a bubble: on the left for team mates, on the right for the player's own.</summary>
public sealed class TeamsChatItem : TeamChatEnhancedItemView, IDisposable
{
    /// <summary>The width of a bubble's text; the measuring field of the chat wraps at the same width.</summary>
    public const float TextWidth = 520;

    public static readonly TextStyle MessageStyle = TextStyles.Body.AlignedLeft();

    /// <summary>
    /// 520 of text and 32 of margin on each side make 584. The text is pinned 32 from the left, so
    /// the two numbers must change together.
    /// </summary>
    private const float BubbleWidth = TextWidth + 64;
    private const float TickSide = 34;

    /// <summary>
    /// Shared by the rows and keyed by unit and number, such as "{0}m" and 7 for "7m". It is read
    /// and written without a lock, so the rows must stay on one thread.
    /// </summary>
    private static readonly Dictionary<(string Format, int Value), string> AgeTexts = [];

    private readonly Clip _appear;
    private readonly Sprite _bubble;
    /// <summary>
    /// Built once in the constructor, so that waiting again makes no new delegate. It reads
    /// _nextAgeAt at each call and so follows a deadline that is moved during the wait.
    /// </summary>
    private readonly Func<bool> _isAgeDue;
    private DateTime _msgTime;
    /// <summary>
    /// Null until the first SetTime, which is how SetTime knows whether the updater has been
    /// started.
    /// </summary>
    private CancellationTokenSource? _updateAgoTextCancellation;
    private TeamChatMessageData? _data;
    /// <summary>
    /// In seconds on the scale of Time.Now, not on the clock that the age itself is read from.
    /// </summary>
    private double _nextAgeAt;

    public TeamsChatItem()
    {
        Name = nameof(TeamsChatItem);
        ContainerRectTransform = Add(new Node("Container"));
        _bubble = ContainerRectTransform.Add(new Sprite("ui/card") { Name = "Bubble" }.Stretched());
        LeftTick = ContainerRectTransform.Add(Sprite.Icon("teams/tail", TickSide).Pinned(Anchor.BottomLeft, -14, 12));
        RightTick = ContainerRectTransform.Add(Sprite.Icon("teams/tail", TickSide).Pinned(Anchor.BottomRight, -20, 12));
        // Mirrors the tail, as both ticks use the same picture.
        RightTick.Scale = new Vector2(-1, 1);
        var crown = Sprite.Icon("teams/icons/crown", 40).Pinned(Anchor.TopLeft, 26, -16);
        crown.Tint = Palette.Yellow.Base;
        _bubble.Add(crown);
        Sender = _bubble.Add(new KBRText(TextStyles.Caption.AlignedLeft() with { Color = Palette.Blue.Dark, Size = 30 }) { Wraps = false }
            .Pinned(Anchor.TopLeft, 32, -14).Sized(360, 40));
        TimeAgo = _bubble.Add(new KBRText(TextStyles.Caption.AlignedRight() with { Size = 26 }) { Wraps = false }
            .Pinned(Anchor.TopRight, -30, -16).Sized(110, 40));
        Msg = _bubble.Add(new KBRText(MessageStyle) { SmallestScale = 1 }.Pinned(Anchor.TopLeft, 32, -60).Sized(TextWidth, 0));
        SenderLabelPremiumSwitch = new PremiumSwitch { PremiumObjects = [crown] };
        MyAnimation = AddComponent<ClipPlayer>();
        _appear = Appearance(ContainerRectTransform);
        _isAgeDue = () => Time.Now >= _nextAgeAt;
    }

    public KBRText Msg { get; }
    public KBRText Sender { get; }
    public KBRText TimeAgo { get; }

    /// <summary>
    /// Looked up when the first age is shown, not in the constructor, and kept from then on.
    /// </summary>
    private IDateTimeProvider Clock => field ??= this.Service<IDateTimeProvider>();
    public Node LeftTick { get; }
    public Node RightTick { get; }
    public ClipPlayer MyAnimation { get; }
    public Node ContainerRectTransform { get; }
    public PremiumSwitch SenderLabelPremiumSwitch { get; }
    public string? SenderId { get; private set; }

    public override void SetData(TeamChatEnhancedData data)
    {
        if (data is TeamChatMessageData message)
        {
            _data = message;
            SetData(message.NotificationMessage, message.Name, message.AccountId, message.SenderIsPremium);
        }
    }

    /// <summary>
    /// The accountId is the player's own, not the sender's: comparing it with the record's FromId
    /// decides the side, the tail and the tint.
    /// </summary>
    public void SetData(TeamUserMessageSimpleMessage record, string senderName, string accountId, bool isPremium)
    {
        SenderId = record.FromId;
        SetMessage(record.Msg);
        SetSenderName(senderName);
        SetTime(record.Time);
        var mine = record.FromId == accountId;
        LeftTick.Active = !mine;
        RightTick.Active = mine;
        MoveToRight(mine);
        // Only the right tail takes the bubble's tint; the left one shows with team mates'
        // bubbles, which are white.
        _bubble.Tint = ((Sprite)RightTick).Tint = mine ? Palette.Green.Light : Rgba.White;
        PlayAnimation(record.CreatedFromBulk);
        SwitchPremiumState(isPremium);
    }

    /// <summary>What another player wrote is shown as written, never read as markup.</summary>
    public void SetMessage(string? message) => Msg.SetPlayerText(message);

    public void SetSenderName(string? senderName) => Sender.SetPlayerText(senderName);

    /// <summary>
    /// Shows the age of another message. The view keeps one updater for its life, which the list hands from message to
    /// message: a new time is shown at once and moves its next change, so a row that scrolls into view starts nothing.
    /// </summary>
    public void SetTime(DateTime time)
    {
        // Written before the updater starts, because UpdateAgoText runs at once up to its first
        // wait and already reads it.
        _msgTime = time;
        if (_updateAgoTextCancellation is null)
        {
            // Linked to the node's own token, so the updater ends with the node as well as with
            // Dispose.
            _updateAgoTextCancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
            UpdateAgoText().Forget();
        }
        else
        {
            ShowAge();
        }
    }

    public void MoveToRight(bool mine)
    {
        // Pivot and horizontal anchors go to the same edge, so the bubble keeps its width of 584
        // and stands 18 from that edge. The vertical anchors span the row, which makes the bubble
        // as tall as the row less 8.
        var side = mine ? 1 : 0;
        ContainerRectTransform.Pivot = new Vector2(side, 0.5f);
        ContainerRectTransform.AnchorMin = new Vector2(side, 0);
        ContainerRectTransform.AnchorMax = new Vector2(side, 1);
        ContainerRectTransform.SizeDelta = new Vector2(BubbleWidth, -8);
        ContainerRectTransform.Position = new Vector2(mine ? -18 : 18, 0);
    }

    public void PlayAnimation(bool isFromBulk)
    {
        if (_data is not null)
        {
            PlayOnce(MyAnimation, _appear, _data, isFromBulk);
        }
    }

    public void SwitchPremiumState(bool isPremium) => SenderLabelPremiumSwitch.Set(isPremium);

    /// <summary>
    /// Keeps the age of the message current: every 5 s for a young one, then every minute, hour or day. It waits for
    /// the next change only when the age has changed, never for a row that the list hands on.
    /// </summary>
    public async Task UpdateAgoText()
    {
        // Held in a local because Dispose sets the field to null. Cancellation is checked before
        // the token is read, as a disposed source throws when asked for its token.
        var source = _updateAgoTextCancellation;
        while (source is { IsCancellationRequested: false } && TimeAgo.IsAlive())
        {
            ShowAge();
            await Wait.Until(_isAgeDue, source.Token);
        }
    }

    /// <summary>The short age of a message, such as "55s" or "3h", and when it next changes.</summary>
    public static (string Label, TimeSpan Next) AgeLabel(TimeSpan age)
    {
        // A line stamped by the server a moment ahead of the clock here is simply new.
        if (age < TimeSpan.Zero)
        {
            age = TimeSpan.Zero;
        }

        if (age.TotalSeconds < 60)
        {
            // Whole seconds go to the nearest five: 2 gives 0s, 52 gives 50s and 53 gives 55s.
            // From 58 on the result is 60, which is written as 1m.
            var rounded = (int)Math.Round(age.Seconds / 5.0, MidpointRounding.AwayFromZero) * 5;
            return (rounded < 60 ? Format("{0}s", rounded) : Format("{0}m", 1), TimeSpan.FromSeconds(5));
        }

        if (age.TotalMinutes < 60)
        {
            // Whole minutes, rounded down: 119 seconds read 1m.
            return (Format("{0}m", age.Minutes), TimeSpan.FromMinutes(1));
        }

        // Rounded down as well: 23 hours 59 minutes read 23h, 24 hours read 1d, and 47 hours still
        // read 1d.
        return age.TotalHours < 24
            ? (Format("{0}h", age.Hours), TimeSpan.FromHours(1))
            : (Format("{0}d", age.Days), TimeSpan.FromDays(1));
    }

    public void Dispose()
    {
        // Cancelled before it is disposed, so that the updater's loop sees the end. A second call
        // finds null and skips both steps.
        _updateAgoTextCancellation?.Cancel();
        _updateAgoTextCancellation?.Dispose();
        _updateAgoTextCancellation = null;
        AddressableWrapper.ReleaseInstance(this);
    }

    // The few ages that the rows show are written once each, not again for every row that scrolls into view.
    private static string Format(string format, int value)
    {
        if (!AgeTexts.TryGetValue((format, value), out var text))
        {
            AgeTexts[(format, value)] = text = string.Format(CultureInfo.InvariantCulture, format, value);
        }

        return text;
    }

    private void ShowAge()
    {
        // The server stamps the lines, so their age is read on the game's clock, which follows the server's, and not
        // on the device's own, which may run days ahead or behind.
        var (label, next) = AgeLabel(Clock.UtcNow - _msgTime);
        if (TimeAgo.Text != label)
        {
            TimeAgo.Text = label;
        }

        // Moved at each showing, even if the label stays the same: a row that waits an hour for a
        // 3h message and is then handed one of 10 seconds must look again after 5. The step counts
        // from this showing, so a message shown as 1m at 110 seconds is read again at 170, as 2m.
        _nextAgeAt = Time.Now + next.TotalSeconds;
    }
}

/// <summary>A member asks for a life: how many have answered, and the button that sends one.</summary>
public sealed class RequestLifeItem : TeamChatEnhancedItemView, IDisposable
{
    /// <summary>Answers that fill a request.</summary>
    public const int MaxLifeRequest = 5;

    private const float CardWidth = 640;

    private readonly Clip _appearClip;
    private readonly Clip _hideClip;
    private bool _disposed;
    /// <summary>
    /// The player's own id, while _requestedBy is that of the member who asks.
    /// </summary>
    private string? _myAccountId;
    private bool _ownedByMe;
    /// <summary>
    /// A copy of the message's answers. The controller adds a new answer to the message and passes
    /// it to the view separately, so that both counts stay level.
    /// </summary>
    private HashSet<string>? _repliedBy;
    private string? _requestedBy;
    private string? _requestRequestId;
    /// <summary>
    /// The slider's running move. It is killed before another one starts or another line is shown,
    /// or the old move would go on writing MySlider.Value.
    /// </summary>
    private Tween? _seq;
    private TeamChatRequestData? _data;

    public RequestLifeItem()
    {
        Name = nameof(RequestLifeItem);
        MyRectTransform = Add(new Node("Card"));
        var card = MyRectTransform.Add(new Sprite("ui/card") { Name = "Background" }.Stretched());
        LeftTick = MyRectTransform.Add(Sprite.Icon("teams/tail", 34).Pinned(Anchor.BottomLeft, -14, 12));
        RightTick = MyRectTransform.Add(Sprite.Icon("teams/tail", 34).Pinned(Anchor.BottomRight, -20, 12));
        RightTick.Scale = new Vector2(-1, 1);
        var heart = card.Add(Sprite.Icon("resources/life", 104).Pinned(Anchor.Left, 30, 14));
        var crown = card.Add(Sprite.Icon("teams/icons/crown", 40).Pinned(Anchor.TopLeft, 124, -22));
        crown.Tint = Palette.Yellow.Base;
        RequesterName = card.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 38 }) { Wraps = false }
            .Pinned(Anchor.TopLeft, 170, -24).Sized(420, 52));
        card.Add(Texts.Styled(TextStyles.Caption.AlignedLeft(), "teams.chat.request.caption", 420, 40).Pinned(Anchor.TopLeft, 150, -76));
        MySlider = card.Add(new Slider(210, KitColor.Red) { MaxValue = MaxLifeRequest, Interactable = false, Name = "Answers" }
            .Pinned(Anchor.BottomLeft, 150, 42));
        CountDisplay = card.Add(new KBRText(TextStyles.Body) { Wraps = false }.Pinned(Anchor.BottomLeft, 368, 36).Sized(72, 52));
        var help = Buttons.Small("teams.chat.request.help", KitColor.Green, 170).Named("ReplyButton");
        help.Clicked += ReplyButtonClicked;
        ReplyButton = card.Add(help.Pinned(Anchor.BottomRight, -24, 24));
        var sent = Buttons.Small("teams.chat.request.sent", KitColor.Grey, 170).Named("DisabledReplyButton");
        sent.Clicked += DisabledReplyButtonClicked;
        // Lies exactly on the help button; SetButtonActive shows at most one of the two.
        DisabledReplyButton = card.Add(sent.Pinned(Anchor.BottomRight, -24, 24));
        PremiumSwitch = new PremiumSwitch { PremiumObjects = [crown] };
        FlyTweenPoint = heart;
        MyAnimation = AddComponent<ClipPlayer>();
        _appearClip = Appearance(MyRectTransform);
        // Shrinks the card to 0.2 of its size within 0.3 s and fades it out from 0.1 s on, so
        // nothing is left to see when the clip ends.
        _hideClip = new Clip().Scale(MyRectTransform, (0, 1), (0.3f, 0.2f, Ease.InBack)).Fade(MyRectTransform, (0.1f, 1), (0.3f, 0));
    }

    public KBRText CountDisplay { get; }
    public KBRText RequesterName { get; }
    public Node LeftTick { get; }
    public Node RightTick { get; }
    public Node ReplyButton { get; }
    public Node DisabledReplyButton { get; }
    public ClipPlayer MyAnimation { get; }
    public Slider MySlider { get; }
    public PremiumSwitch PremiumSwitch { get; }
    public Node MyRectTransform { get; }

    /// <summary>Where the coins of an answer start.</summary>
    public Node FlyTweenPoint { get; }

    public Func<RequestLifeItem, Task>? RequestLifeItemButtonClicked { get; private set; }
    public Action<RequestLifeItem>? DisabledRequestLifeItemButtonClicked { get; private set; }

    /// <summary>The line that the view shows now.</summary>
    public TeamChatRequestData? Data => _data;

    public override void SetData(TeamChatEnhancedData data)
    {
        if (data is not TeamChatRequestData request)
        {
            return;
        }

        _seq?.Kill();
        _seq = null;
        _data = request;
        // Undoes what _hideClip leaves behind, a small and invisible card, because the list may
        // hand this view to another line.
        MyRectTransform.Scale = Vector2.One;
        MyRectTransform.Alpha = 1;
        // Comes after _data is set, as PlayIntoAnimation reads and marks that line.
        SetData(request.RequestLife, request.Name, request.AccountId, request.RequesterIsPremium);
        RequestLifeItemButtonClicked = request.RequestLifeItemButtonClicked;
        DisabledRequestLifeItemButtonClicked = request.DisabledRequestLifeItemButtonClicked;
    }

    public void SetData(TeamRequestLife requestLife, string name, string accountId, bool isPremium)
    {
        RequesterName.SetPlayerText(name);
        (_requestedBy, _requestRequestId, _myAccountId) = (requestLife.RequestedBy, requestLife.RequestId, accountId);
        // Copied, so that IncreaseReply changes only the view's own set. Null becomes an empty
        // set, and the count reads 0/5.
        _repliedBy = requestLife.RespondersIds is null ? [] : [.. requestLife.RespondersIds];
        var mine = requestLife.RequestedBy == accountId;
        LeftTick.Active = !mine;
        RightTick.Active = mine;
        CountDisplay.Text = CountText(_repliedBy.Count);
        MySlider.Value = requestLife.RespondersIds?.Count ?? 0;
        PlayIntoAnimation(requestLife.CreatedFromBulk);
        SetPremiumState(isPremium);
        // Has to be set before SetButtonActive is called, which reads it.
        _ownedByMe = mine;
        SetButtonActive(_repliedBy.Contains(accountId));
        // The player's own card stands on the right and a team mate's on the left, 640 wide and 18
        // from the edge.
        var side = mine ? 1 : 0;
        MyRectTransform.Pivot = new Vector2(side, 0.5f);
        MyRectTransform.AnchorMin = new Vector2(side, 0);
        MyRectTransform.AnchorMax = new Vector2(side, 1);
        MyRectTransform.SizeDelta = new Vector2(CardWidth, -12);
        MyRectTransform.Position = new Vector2(mine ? -18 : 18, 0);
    }

    public void PlayIntoAnimation(bool isFromBulk)
    {
        if (_data is not null)
        {
            PlayOnce(MyAnimation, _appearClip, _data, isFromBulk);
        }
    }

    /// <param name="alreadyReplied">The player has sent a life for it.</param>
    public void SetButtonActive(bool alreadyReplied)
    {
        // The player's own request shows neither button. A team mate's shows the help button until
        // the player has answered, and the sent button afterwards.
        ReplyButton.Active = !_ownedByMe && !alreadyReplied;
        DisabledReplyButton.Active = !_ownedByMe && alreadyReplied;
    }

    /// <summary>
    /// The controller calls this after it has added the answer to the line's data, so only the view
    /// is left to change here.
    /// </summary>
    public void IncreaseReply(TeamChatEnhancedController controller, string responderId, bool isFromBulk)
    {
        if (responderId == _myAccountId)
        {
            SetButtonActive(true);
        }

        _repliedBy ??= [];
        // A responder who is in the set already does not raise the count.
        _repliedBy.Add(responderId);
        _seq?.Kill();
        var count = _repliedBy.Count;
        if (isFromBulk)
        {
            MySlider.Value = count;
        }
        else
        {
            // Starts from where the slider stands, even in the middle of a move, and takes 0.4 s
            // for each answer: from 2 to 4 in 0.8 s. The floor of 0 covers a slider that is
            // already past the count.
            var from = MySlider.Value;
            _seq = Tween.To(from, count, MathF.Max(0, (count - from) * 0.4f), value => MySlider.Value = value)
                .Eased(InOutBounce).For(this);
        }

        CountDisplay.Text = CountText(count);
        // The fifth answer retires the card if it came from another member. If it was the player's
        // own, this method leaves the card in place with its sent button.
        if (count >= MaxLifeRequest && responderId != _myAccountId)
        {
            Disappear(controller).Forget();
        }
    }

    /// <summary>Plays the leaving, then takes the line out of the chat.</summary>
    public async Task Disappear(TeamChatEnhancedController controller)
    {
        // Remembered before the wait, since the list may hand the view to another line meanwhile,
        // and _data would then name the wrong one to remove.
        var data = _data;
        MyAnimation.Play(_hideClip);
        // Lasts a second longer than the clip; the line keeps its room in the list until then.
        await Wait.Seconds(_hideClip.Duration + 1, DestroyToken);
        if (data is not null)
        {
            controller.DestroyRequest(data);
        }
    }

    /// <summary>
    /// False until a line has been shown, for the player's own request, and once the player has
    /// answered. For a shown line this is the rule that SetButtonActive follows for the help
    /// button.
    /// </summary>
    public bool CanReply() => _repliedBy is not null && _myAccountId is not null && !_repliedBy.Contains(_myAccountId) && !_ownedByMe;

    public int RepliedByCount() => _repliedBy?.Count ?? 0;

    public string? GetRequestId() => _requestRequestId;

    public string? GetRequesterId() => _requestedBy;

    public void SetPremiumState(bool isPremium) => PremiumSwitch.Set(isPremium);

    public void ReplyButtonClicked()
    {
        // Without a request id there is nothing to answer. Without a handler the ?. skips Forget
        // as well, so a click does nothing.
        if (_requestRequestId is not null)
        {
            RequestLifeItemButtonClicked?.Invoke(this).Forget();
        }
    }

    public void DisabledReplyButtonClicked()
    {
        if (_requestRequestId is not null)
        {
            DisabledRequestLifeItemButtonClicked?.Invoke(this);
        }
    }

    public void Dispose()
    {
        // Keeps the release and the destroy to one run, however often Dispose is called.
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        (RequestLifeItemButtonClicked, DisabledRequestLifeItemButtonClicked) = (null, null);
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }

    /// <summary>
    /// Made of two halves of OutBounce: below 0.5 it runs backwards and fills 0 to 0.5, from there
    /// it runs forwards and fills 0.5 to 1. Both halves meet at 0.5, so the slider does not jump
    /// between them.
    /// </summary>
    private static readonly Ease InOutBounce = new(t => t < 0.5f
        ? (1 - Ease.OutBounce.Evaluate(1 - 2 * t)) / 2
        : (1 + Ease.OutBounce.Evaluate(2 * t - 1)) / 2);

    /// <summary>
    /// Three answers read 3/5, in a form that does not depend on the device's culture.
    /// </summary>
    private static string CountText(int count) => string.Create(CultureInfo.InvariantCulture, $"{count}/{MaxLifeRequest}");
}

/// <summary>A battle-pass gift from a member, with the button that claims its coins.</summary>
public sealed class TeamsGiftItem : TeamChatEnhancedItemView, IDisposable
{
    private readonly Clip _appear;
    /// <summary>
    /// The gift shown now, which a claim handler can get from the view through GetGift.
    /// </summary>
    private TeamGift? _gift;
    private TeamChatBattlePassData? _data;

    public TeamsGiftItem()
    {
        Name = nameof(TeamsGiftItem);
        var holder = Add(new Node("Card").Stretched(new Insets(60, 6, 60, 6)));
        var card = holder.Add(new Sprite("ui/card") { Name = "Background", Tint = Palette.Yellow.Light }.Stretched());
        card.Add(Sprite.Icon("resources/pass-premium", 112).Pinned(Anchor.Left, 26, 12));
        Message = card.Add(new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 36 }).Pinned(Anchor.TopLeft, 156, -22).Sized(470, 96));
        GiftArea = card.Add(new Node("GiftArea").Pinned(Anchor.BottomLeft, 156, 24).Sized(300, 64));
        // A child of GiftArea, so the coin is hidden together with the reward text.
        FlyTweenPoint = GiftArea.Add(Sprite.Icon("resources/coin", 56).Pinned(Anchor.Left, 0, 0));
        GiftMessage = GiftArea.Add(new KBRText(TextStyles.Body.AlignedLeft()) { Wraps = false, SmallestScale = 0.6f }.Pinned(Anchor.Left, 62, 0).Sized(200, 52));
        var claim = Buttons.Small("teams.chat.gift.claim", KitColor.Green, 170).Named("ClaimButton");
        claim.Clicked += ClaimButtonClicked;
        ClaimButton = card.Add(claim.Pinned(Anchor.BottomRight, -24, 24));
        // Takes the claim button's place and has no click handler, unlike the grey button of a
        // request.
        DisabledClaimButton = card.Add(Buttons.Small("teams.chat.gift.claimed", KitColor.Grey, 170).Named("DisabledClaimButton")
            .Pinned(Anchor.BottomRight, -24, 24));
        MyAnimation = AddComponent<ClipPlayer>();
        _appear = Appearance(holder);
    }

    public Func<TeamsGiftItem, Task>? ClaimGiftItemButtonClicked { get; private set; }
    public KBRText Message { get; }
    public KBRText GiftMessage { get; }
    public Node ClaimButton { get; }
    public Node DisabledClaimButton { get; }
    public Node GiftArea { get; }
    public ClipPlayer MyAnimation { get; }

    /// <summary>What a claimed gift gives each member.</summary>
    public ResourceData Reward { get; set; } = new(ResourceType.Coin, 50);

    /// <summary>Where the coins of the gift start.</summary>
    public Node FlyTweenPoint { get; }

    public override void SetData(TeamChatEnhancedData data)
    {
        if (data is TeamChatBattlePassData gift)
        {
            // Stored first, because the other SetData plays the appearance only when _data is set.
            _data = gift;
            // Made from Reward at each binding, so a reward that is set later shows in the text
            // only when a line is next bound.
            var giftText = Localizer.Localize("popup.teams.gift.battlePass.giftMessage", Reward.Value).Text;
            SetData(gift.NotificationMessage, gift.SenderName, giftText, gift.AccountId);
            ClaimGiftItemButtonClicked = gift.ClaimGiftItemButtonClicked;
        }
    }

    public void SetData(TeamGift gift, string senderText, string giftText, string accountId)
    {
        Message.Text = senderText;
        GiftMessage.Text = giftText;
        _gift = gift;
        if (_data is not null)
        {
            PlayOnce(MyAnimation, _appear, _data, gift.CreatedFromBulk);
        }

        SetClaimable(gift.Claimable);
    }

    /// <summary>
    /// Sets up a newly bound card. A gift that cannot be claimed loses its button and its reward
    /// area and shows the message alone, without the claimed button.
    /// </summary>
    public void SetClaimable(bool isClaimable)
    {
        ClaimButton.Active = GiftArea.Active = isClaimable;
        DisabledClaimButton.Active = false;
    }

    /// <summary>
    /// Swaps claim and claimed on a card that is already shown. Unlike SetClaimable it leaves the
    /// reward area alone, which holds the point where the coins start.
    /// </summary>
    public void SetButtonActive(bool isActive)
    {
        ClaimButton.Active = isActive;
        DisabledClaimButton.Active = !isActive;
    }

    public void ClaimButtonClicked() => ClaimGiftItemButtonClicked?.Invoke(this).Forget();

    public ResourceData GetReward() => Reward;

    public TeamGift? GetGift() => _gift;

    public void Dispose()
    {
        // Lets go of the handler, so that a later click on this view reaches nothing.
        ClaimGiftItemButtonClicked = null;
        AddressableWrapper.ReleaseInstance(this);
    }
}

/// <summary>The room below the newest line while the keyboard is up; it shows nothing.</summary>
public sealed class TeamChatEmptyView : TeamChatEnhancedItemView
{
    public TeamChatEmptyView() => Name = nameof(TeamChatEmptyView);

    /// <summary>
    /// Has nothing to draw: the room comes from the line's GetHeight, which the controller gives to
    /// the list as the size of the cell.
    /// </summary>
    public override void SetData(TeamChatEnhancedData data)
    {
    }
}
