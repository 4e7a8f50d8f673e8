/*
 * Lets the player use lives that team mates sent, and points a player with an empty inbox towards
 * a team. LifeInboxPopup reads the count and the replies from TeamsManager and hands them to its
 * view, which makes FreeLifeItem rows. A press travels from the row to the popup, and the bool
 * that comes back decides whether the row goes or stays usable. The request button opens
 * JoinTeamForLivesPopup for a player outside a team, and publishes a TeamInfoViewRequest for one
 * inside. The view needs its source before its count, and its subscribers before its rows.
 */
using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>Who opened the inbox: the out-of-lives popup of a failed level, or the lives counter, for example.</summary>
public sealed class LifeInboxPopupData(string actionSource) : PopupData("LifeInboxPopup")
{
    public const string TopHudSource = "TopHudLives";

    /// <summary>
    /// The view compares this with OutOfLivesPopupData.FailLevelSource to choose what an empty
    /// inbox shows.
    /// </summary>
    public string ActionSource { get; } = actionSource;
}

/// <summary>Takes one life that a team mate sent. It answers whether the life was taken.</summary>
public delegate bool UseLifeReply(string assignedId, Node item);

/// <summary>One life from a team mate, with the button that takes it.</summary>
public sealed class FreeLifeItem : Node, IDisposable
{
    public const float Height = 128;

    /// <summary>
    /// Set while a press is being answered and left set once the life is taken, so one row cannot
    /// take two lives. A refusal clears it.
    /// </summary>
    private bool _isClicked;
    /// <summary>
    /// A row can be disposed twice, by its own press and later by the view, which still holds it.
    /// This makes the second call do nothing.
    /// </summary>
    private bool _isDisposed;

    public FreeLifeItem()
    {
        Name = nameof(FreeLifeItem);
        Size = new Vector2(ScrollList.RowWidth, Height);
        // The row is 120 high, 8 less than the item's 128, which leaves room for the inset of 4.
        var row = Add(Panels.ListRow(ScrollList.RowWidth, Height - 8).Stretched(new Insets(0, 4)));
        row.Add(Sprite.Icon("resources/life", 84));
        PlayerName = row.Add(new KBRText(TextStyles.Heading.AlignedLeft()) { Wraps = false }.Sized(260, 56));
        row.Add(new Spring());
        UseButton = row.Add(Buttons.Small("teams.inbox.use", KitColor.Green, 170).Named("UseButton"));
        UseButton.Clicked += OnClick;
    }

    public event UseLifeReply? OnUseClicked;

    public KBRText PlayerName { get; }

    public KBRButton UseButton { get; }

    public string? ReplyAssignedId { get; private set; }

    /// <summary>
    /// A null or empty sender name falls back to a localised text. A real name goes through
    /// SetPlayerText instead, so it is not looked up as a translation key.
    /// </summary>
    public void SetView(string? assignedId, string? senderName)
    {
        ReplyAssignedId = assignedId;
        if (string.IsNullOrEmpty(senderName))
        {
            PlayerName.SetWithLocalization("a.team.mate");
        }
        else
        {
            PlayerName.SetPlayerText(senderName);
        }
    }

    public void OnClick()
    {
        // Without a subscriber nobody could take the life, so the press is dropped before the flag
        // is set and the row stays usable.
        if (OnUseClicked is null || _isClicked)
        {
            return;
        }

        _isClicked = true;
        // A null id is sent as an empty string, the same form that the view uses as its key.
        if (OnUseClicked(ReplyAssignedId ?? "", this))
        {
            Dispose();
        }
        else
        {
            // The life was refused, for example because the player's lives are full, so the row
            // must accept another press.
            _isClicked = false;
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        // With no subscriber left, a late call to OnClick returns at its first check.
        OnUseClicked = null;
        AddressableWrapper.ReleaseInstance(this);
        Destroy();
    }
}

/// <summary>The lives that team mates sent, or, with none, the way to ask them for some.</summary>
public sealed class LifeInboxPopupView : PopupView
{
    private const float MostListHeight = 560;

    /// <summary>
    /// Rows by assigned id, with a null id stored under the empty string. An entry stays after its
    /// life is taken, and Dispose empties the dictionary.
    /// </summary>
    private readonly Dictionary<string, FreeLifeItem> _items = [];
    private string _source = "";

    public event Action? CloseButtonClicked;

    public event Action? RequestButtonClicked;

    /// <summary>
    /// AddItem copies the subscribers of this event to the new row, so subscribe before adding
    /// rows. A later subscriber does not reach rows that already exist.
    /// </summary>
    public event UseLifeReply? OnUseClicked;

    public Func<FreeLifeItem> LifeInboxPopupItemPrefab { get; } = () => new FreeLifeItem();
    public ScrollList Items { get; } = new(MostListHeight) { Name = "ItemsArea" };
    public Node ItemsArea => Items.Rows;
    public KBRText TotalLivesCountText { get; } = new KBRText(TextStyles.Title with { Size = 64 }) { Wraps = false }.Sized(140, 80);
    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton RequestButton { get; } = Buttons.Primary("teams.inbox.request").Named(nameof(RequestButton));
    public Node NormalState { get; private set; } = null!;
    public Node RequestState { get; private set; } = null!;
    /// <summary>
    /// Null until Build has run, which is why its uses are null-conditional.
    /// </summary>
    public Node? NoLivesText { get; private set; }
    public IReadOnlyDictionary<string, FreeLifeItem> ShownItems => _items;

    public void SetSource(string source) => _source = source;

    /// <summary>
    /// Needs the built nodes and the source. With count 0 and a source other than FailLevelSource,
    /// the request state replaces the list. With count 0 after a failed level, the normal state
    /// stays and just the empty text is added. With count 2, the list shows whatever the source.
    /// </summary>
    public void SetLivesCount(int count)
    {
        TotalLivesCountText.Text = count.ToString(CultureInfo.InvariantCulture);
        NoLivesText?.Active = count == 0;
        var isRequestMode = count == 0 && _source != OutOfLivesPopupData.FailLevelSource;
        RequestState.Active = isRequestMode;
        NormalState.Active = !isRequestMode;
    }

    /// <summary>
    /// Adds a row for one reply, unless its id already has an entry. The node joins the list at
    /// once; its text, its handler and its entry follow after the yield.
    /// </summary>
    public async Task AddItem(LifeRequestReply reply, CancellationToken token)
    {
        var id = reply.AssignedId ?? "";
        if (_items.ContainsKey(id))
        {
            return;
        }

        // Checked before the node is made, so a load cancelled by then throws without adding a
        // row.
        token.ThrowIfCancellationRequested();
        var item = ItemsArea.Add(LifeInboxPopupItemPrefab());
        // Gives control back to the caller, so that a long inbox need not be filled in one
        // uninterrupted run.
        await Task.Yield();
        item.SetView(reply.AssignedId, reply.PopulatedName);
        item.OnUseClicked += OnUseClicked;
        // A row now exists, so the empty text must go even if the last count was zero.
        NoLivesText?.Active = false;
        _items[id] = item;
    }

    public override void Dispose()
    {
        CloseButton.RemoveAllClickListeners();
        RequestButton.RemoveAllClickListeners();
        foreach (var item in _items.Values)
        {
            // Rows whose life was taken are already disposed and ignore this call.
            item.Dispose();
        }

        _items.Clear();
        base.Dispose();
    }

    protected override Node Build()
    {
        var count = new Row(12) { Sprite.Icon("resources/life", 96), TotalLivesCountText };
        NoLivesText = Texts.Body("teams.inbox.empty").Named(nameof(NoLivesText));
        NormalState = new Column(16) { Items }.Named(nameof(NormalState));
        RequestState = new Column(16) { Pictures.Hero("menu/tab-teams", 240), Texts.Body("teams.inbox.request.message"), RequestButton }
            .Named(nameof(RequestState));
        // The empty text sits outside both states, because it can accompany either of them when
        // the count is zero.
        return new PopupFrame("teams.inbox.title", CloseButton) { count, NoLivesText, NormalState, RequestState };
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The lambda reads the event at the moment of the click, so the popup may subscribe after
        // this runs.
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        RequestButton.Clicked += () => RequestButtonClicked?.Invoke();
    }

    /// <summary>The list is as tall as its rows, up to a few, and scrolls beyond them; with none it goes.</summary>
    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Checked on every late update, so a row that destroyed itself after its life was taken
        // stops counting without telling the view. When no living row is left, the whole list is
        // switched off.
        Items.Active = Items.Rows.Children.Any(row => row is FreeLifeItem item && item.IsAlive());
        Items.FitRows(MostListHeight);
    }
}

/// <summary>
/// Lists the lives kept for the player and takes them one at a time. With none, its request button leads to the team's
/// chat, or to the offer to join a team for a player without one.
/// </summary>
public sealed class LifeInboxPopup(LifeManager lifeManager, TeamsManager teamsManager, TextTweenManager textTweenManager)
    : Popup<LifeInboxPopupView, LifeInboxPopupData>
{
    /// <summary>
    /// Fills the view in a fixed order: source, count, handlers, rows. SetLivesCount reads the
    /// source, and AddItem copies the handlers, so moving either step later would show the wrong
    /// state or leave rows without a working button.
    /// </summary>
    public override async Task Initialize(LifeInboxPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.SetSource(Data.ActionSource);
        view.SetLivesCount(teamsManager.GetLifeCount());
        view.CloseButtonClicked += OnCloseButtonClicked;
        view.RequestButtonClicked += OnRequestButtonClicked;
        view.OnUseClicked += OnUseClicked;
        // The rows are started together, and initialisation ends when the last of them is filled.
        await Task.WhenAll(teamsManager.GetLifeReplies().Select(reply => view.AddItem(reply, cancellationToken)));
    }

    /// <summary>
    /// Answers the row's press: true makes the row dispose itself, false leaves it in place with
    /// its button usable again.
    /// </summary>
    public bool OnUseClicked(string assignedId, Node item)
    {
        // Tested before the reply is used, so that a sent life is not spent on a player who has no
        // room for it.
        if (lifeManager.IsLifeFull)
        {
            // The note rises from the row, but above the list: under the row itself the list's edge would cut it off.
            var note = item.IsAlive() && View.IsAlive() ? View.ToLocal(item.WorldPosition) : Vector2.Zero;
            textTweenManager.ShowText(Localizer.Localize("scene.main.lives.full").Text, View, note, false, 100, 380).Forget();
            return false;
        }

        if (!teamsManager.UseLifeReply(assignedId))
        {
            return false;
        }

        // The count is read again after the life is taken. When the last one goes, 1 becomes 0 and
        // the view turns to its request state, unless a failed level opened it.
        View.SetLivesCount(teamsManager.GetLifeCount());
        return true;
    }

    /// <summary>
    /// Closes the level popups that may be open and then this one, before leading the player on.
    /// The membership check decides between the offer to join and the team's own view.
    /// </summary>
    public void OnRequestButtonClicked()
    {
        CloseIfShown<PreLevelPopup>();
        CloseIfShown<OutOfLivesPopup>();
        OnCloseButtonClicked();
        if (!teamsManager.IsInTeam)
        {
            PopupManager.Open(
                new JoinTeamForLivesPopupData(JoinTeamForLivesPopupData.TitleDefault, JoinTeamForLivesPopupData.MessageDefault),
                PopupShowActions.HideAll).Forget();
        }
        else
        {
            Broker.Publish(new TeamInfoViewRequest(teamsManager.ActiveTeam, View, TeamInfoViewRequestSource.NoLives, null));
        }
    }

    public void OnCloseButtonClicked() => PopupManager.Close(this).Forget();

    public override void Dispose()
    {
        // The view may be missing if the popup is disposed before it was given one, and then there
        // is nothing to unsubscribe.
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseButtonClicked;
            View.RequestButtonClicked -= OnRequestButtonClicked;
            View.OnUseClicked -= OnUseClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside() => OnCloseButtonClicked();

    private void CloseIfShown<T>()
        where T : class, IBasePopup
    {
        // Does nothing when no popup of that type is found, so callers need not check first.
        if (PopupManager.GetPopup<T>() is { } popup)
        {
            PopupManager.Close(popup).Forget();
        }
    }
}

/// <summary>The title and message keys of the offer to join a team.</summary>
public sealed class JoinTeamForLivesPopupData(string titleKey, string messageKey) : PopupData("JoinTeamForLivesPopup")
{
    public const string TitleDefault = "free.lives.title";
    public const string MessageDefault = "free.lives.join.team.redirection";

    public string TitleKey { get; } = titleKey;
    public string MessageKey { get; } = messageKey;
}

/// <summary>Tells a player without a team that team mates send lives, with a button to the teams screen.</summary>
public sealed class JoinTeamForLivesPopupView : PopupView
{
    private readonly PopupFrame _frame;

    /// <summary>
    /// Property initialisers run before this body, so CloseButton exists when the frame takes it.
    /// Making the frame here rather than in Build gives Title a value from the start.
    /// </summary>
    public JoinTeamForLivesPopupView()
    {
        // The title is left null because UpdateText supplies it later from the popup's data.
        _frame = new PopupFrame(null, CloseButton);
        Title = _frame.Title;
    }

    public event Action? CloseButtonClicked;

    public event Action? ConfirmButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton ConfirmButton { get; } = Buttons.Primary("teams.join.for.lives.confirm").Named(nameof(ConfirmButton));
    public KBRText Title { get; }
    public KBRText Message { get; } = Texts.Body(width: PopupFrame.ContentWidth - 48);

    /// <summary>
    /// Both arguments are translation keys, not finished texts.
    /// </summary>
    public void UpdateText(string titleKey, string messageKey)
    {
        Title.SetWithLocalization(titleKey);
        Message.SetWithLocalization(messageKey);
    }

    protected override Node Build() => _frame.With(Pictures.Hero("menu/tab-teams", 280), Message, ConfirmButton);

    protected override void Initialize()
    {
        base.Initialize();
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
    }
}

/// <summary>Leads a player without a team to the teams screen; closing leads nowhere.</summary>
public sealed class JoinTeamForLivesPopup(TeamsManager teamsManager) : Popup<JoinTeamForLivesPopupView, JoinTeamForLivesPopupData>
{
    public override async Task Initialize(JoinTeamForLivesPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.UpdateText(Data.TitleKey, Data.MessageKey);
    }

    /// <summary>
    /// Clears away the level popups and this offer first, then asks for the teams screen with the
    /// same NoLives source that the inbox uses.
    /// </summary>
    public void OnConfirmClicked()
    {
        if (PopupManager.GetPopup<PreLevelPopup>() is { } preLevel)
        {
            PopupManager.Close(preLevel).Forget();
        }

        if (PopupManager.GetPopup<OutOfLivesPopup>() is { } outOfLives)
        {
            PopupManager.Close(outOfLives).Forget();
        }

        ClosePopup();
        Broker.Publish(new TeamInfoViewRequest(teamsManager.ActiveTeam, View.ConfirmButton, TeamInfoViewRequestSource.NoLives, null));
    }

    public void OnCloseClicked() => ClosePopup();

    public void ClosePopup() => PopupManager.Close(this).Forget();

    public override void Dispose()
    {
        // Unsubscribes the same methods that Initialize added, and skips this when no view was
        // ever set.
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseClicked;
            View.ConfirmButtonClicked -= OnConfirmClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside() => ClosePopup();
}
