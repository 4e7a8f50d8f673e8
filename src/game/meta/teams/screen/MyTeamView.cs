/*
 * Builds the team page's node tree in the constructor and passes most taps and questions on to a
 * presenter that Initialize creates; a forwarded call before that throws through Logic. The view
 * keeps for itself only what concerns the screen: the open keyboard, whether the chat is moved up,
 * whether the newest line is in sight, and which face the header shows. Cooperating async methods
 * share these flags, so the order in which they are set around each await matters. Dispose cancels
 * one token that the presenter, the badge loading and the coin panel waits all observe.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The player's team: its header, its chat, the message box and the button that asks the team for a life. The view
/// draws and hands the player's taps to its <see cref="MyTeamPresenter"/>, which talks to the team and tells the view
/// what to show.
/// </summary>
public sealed partial class MyTeamView : Node, IDisposable
{
    public const int MaxKeptLives = 11;
    public const int FullLivesShown = 10;
    public const float CooldownThreshold = 0.001f;

    /// <summary>The longest chat line that the server takes.</summary>
    public const int MaxChatMessageLength = 256;

    /// <summary>
    /// Waited before the first look at the strip's height. Two equal readings in a row are then
    /// needed, so the slide counts as complete after about 0.8 + 0.1 + 0.1 = 1 second at the
    /// earliest.
    /// </summary>
    private const float KeyboardSettleSeconds = 0.8f;
    private const float KeyboardPollSeconds = 0.1f;
    /// <summary>
    /// Counted from the start of the wait, settling time included. A height that keeps changing
    /// therefore delays the chat's move by about this long and no longer.
    /// </summary>
    private const float KeyboardSlideLimitSeconds = 5;
    /// <summary>
    /// Passes between measuring the list and adding the empty space under it, after the view
    /// already counts as moved up.
    /// </summary>
    private const float MoveUpDelaySeconds = 0.5f;
    /// <summary>
    /// Longer than the 0.2 second fade of the counter, so the counter is fully visible before
    /// ShowCoinsPanel lets its callers go on.
    /// </summary>
    private const float CoinsAppearSeconds = 0.4f;
    private const float CoinsHideDelaySeconds = 1;
    private const string ShowCoinsTrigger = "ShowCoins";
    private const string HideCoinsTrigger = "HideCoins";

    /// <summary>The view's log, which its presenter writes to as well.</summary>
    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("MyTeamView");

    /// <summary>
    /// Cancelled once, in Dispose. The token is copied into its own field because reading Token
    /// from a disposed source throws, while a copy taken earlier can still be asked whether it was
    /// cancelled.
    /// </summary>
    private readonly CancellationTokenSource _disposeCancellationSource = new();
    private readonly CancellationToken _disposeCancellationToken;

    // The write and ask buttons, which the keyboard strip would cut in half: they make way while it is up.
    private readonly Node _footer;
    private readonly Clip _coinHit;
    /// <summary>
    /// Null until Initialize. Calls that need it go through Logic, while Dispose and the info
    /// button accept its absence.
    /// </summary>
    private MyTeamPresenter? _presenter;
    private bool _isDisposed;
    /// <summary>
    /// Set before the first await of a move, so a repeated move up or down returns at once,
    /// KeyboardActive is raised once per change, and the space under the chat is not added twice.
    /// </summary>
    private bool _isMovedUp;
    /// <summary>
    /// Set while a message is being written. Setting it to null is also how CancelKeyboard drops
    /// the message: the wait in EnableMessageSender ends on null, and then there is no text left to
    /// send.
    /// </summary>
    private OnScreenKeyboard? _keyboard;
    /// <summary>
    /// Turns true as soon as the coin counter is asked for, whereas _coinsReady follows only after
    /// the fade. Two flags are needed so that a second caller can tell that a show has begun but is
    /// not finished.
    /// </summary>
    private bool _showingCoins;
    private bool _coinsReady;
    private bool _userReading;
    /// <summary>
    /// True during the pause before the header turns back to the title; the info button does not
    /// respond in that time.
    /// </summary>
    private bool _hidingCoins;

    public MyTeamView(float height)
    {
        Name = nameof(MyTeamView);
        Size = new Vector2(PopupFrame.Width + 40, height);
        _disposeCancellationToken = _disposeCancellationSource.Token;

        TeamBadge = new TeamBadgeComponent(132);
        ViewNameText = new KBRText(TextStyles.Title.AlignedLeft() with { Size = 48 }) { Wraps = false }.Sized(420, 64);
        ScoreText = new KBRText(TextStyles.Heading.AlignedLeft() with { Size = 34 }) { Wraps = false }.Sized(220, 48);
        InfoButton = Buttons.Info(96);
        var title = new Node("Title").Sized(470, 132);
        title.Add(ViewNameText.Pinned(Anchor.TopLeft, 0, -6));
        var score = title.Add(new Node("Score").Pinned(Anchor.BottomLeft, 0, 10).Sized(260, 48));
        score.Add(Sprite.Icon("resources/trophy", 44).Pinned(Anchor.Left, 0, 0));
        score.Add(ScoreText.Pinned(Anchor.Left, 52, 0));
        // The counter and the title share one slot of 470 by 132, and the animator below decides
        // which of them is seen. The counter starts inactive.
        var coins = new BalanceCounter(ResourceType.Coin, "TeamsChat", 300) { Name = "Coins" };
        CoinTarget = coins;
        var swap = new Node("TitleOrCoins") { title, coins.Inactive() }.Sized(470, 132);
        var header = Panels.Raised(Size.X - 40, 172).With(new Row(20) { TeamBadge, swap, InfoButton });

        // The chat gets what the 172 high header and the 150 high footer leave. A height of 1400
        // sizes the list to 1046 and its frame to 1062, so a change to the header or footer height
        // must be repeated in both sums.
        ChatController = new TeamChatEnhancedController().Sized(Size.X - 20, height - 172 - 150 - 32);
        var chatFrame = new Sprite("ui/inset", Size.X - 8, height - 172 - 150 - 16) { Name = "ChatFrame" };
        chatFrame.Add(ChatController.Stretched(new Insets(6)));
        // Has the style and width of a chat line but stays inactive, so text measured with it
        // wraps as in the chat without being drawn.
        TextSizeCalculator = chatFrame.Add(new KBRText(TeamsChatItem.MessageStyle) { Name = nameof(TextSizeCalculator) }
            .Sized(TeamsChatItem.TextWidth, 0).Inactive());

        ChatMessageSendButton = Buttons.Secondary("teams.chat.write", 400).WithIcon("icons/chat").Named(nameof(ChatMessageSendButton));
        // One button with two faces, ready and waiting, of which ShowLifeRequestCooldown shows one
        // at a time. The click belongs to the button itself and not to a face.
        var request = Buttons.Primary(null, 330).Named(nameof(LifeRequestSendButton));
        CanRequestButton = request.Add(new Node(nameof(CanRequestButton)).Stretched());
        CanRequestButton.Add(Sprite.Icon("resources/life", 72).Pinned(Anchor.Left, 18, 4));
        CanRequestButton.Add(Texts.Styled(TextStyles.Button with { Size = 38 }, "teams.chat.ask", 220, 64).Pinned(Anchor.Right, -20, 4));
        WaitRequestButton = request.Add(new Node(nameof(WaitRequestButton)).Stretched()).Inactive();
        WaitRequestButton.Add(Sprite.Icon("icons/clock", 64).Pinned(Anchor.Left, 22, 4));
        var timer = WaitRequestButton.Add(new KBRText(TextStyles.Button with { Size = 38 }) { Wraps = false }.Pinned(Anchor.Right, -20, 4).Sized(210, 64));
        WaitRequestButtonTimer = new CountDownDisplay(timer, CountDownDateFormat.CountdownWithColon);
        LifeRequestSendButton = request;
        var footer = new Row(24) { ChatMessageSendButton, LifeRequestSendButton }.Sized(Size.X, 150);
        _footer = footer;

        TextTweenCenter = new Node(nameof(TextTweenCenter)).Sized(10, 10);
        chatFrame.Add(TextTweenCenter.Anchored(Anchor.Center));
        TeamPip = new TeamPip();
        CloseKeyboardTapLister = Add(new TapListener { Name = nameof(CloseKeyboardTapLister) }.Inactive());
        Add(new Column(16) { header, chatFrame, footer }.Stretched());

        CoinHitAnimation = coins.AddComponent<ClipPlayer>();
        // The counter swells to 1.25 of its size in 0.08 seconds and is back at full size after
        // 0.25.
        _coinHit = new Clip().Scale(CoinTarget, (0, 1), (0.08f, 1.25f), (0.25f, 1, Ease.OutBack));
        TeamsTitleOrCoinsAnimator = AddComponent(new Animator()
            .State("Title", new Clip().Show(title, 0).Fade(title, (0, 0), (0.2f, 1)))
            .State("Coins", new Clip().Show(coins, 0).Fade(coins, (0, 0), (0.2f, 1)))
            .OnTrigger(ShowCoinsTrigger, "Coins")
            .OnTrigger(HideCoinsTrigger, "Title"));
        TeamsTitleOrCoinsAnimator.Play("Title");
    }

    /// <summary>
    /// Held back while coins fly or the header is turning back to the title.
    /// </summary>
    public event Action? InfoButtonClicked;

    /// <summary>
    /// Raised with true before the chat moves up and with false before it scrolls back down, so
    /// listeners hear of the change ahead of the movement.
    /// </summary>
    public event Action<bool>? KeyboardActive;

    public KBRText TextSizeCalculator { get; }
    public TeamChatEnhancedController ChatController { get; }
    public TeamBadgeComponent TeamBadge { get; }
    public KBRText ViewNameText { get; }
    public KBRText ScoreText { get; }
    public KBRButton InfoButton { get; }
    public KBRButton ChatMessageSendButton { get; }
    public KBRButton LifeRequestSendButton { get; }
    public Node TextTweenCenter { get; }
    public Node CanRequestButton { get; }
    public Node WaitRequestButton { get; }
    public CountDownDisplay WaitRequestButtonTimer { get; }
    public Animator TeamsTitleOrCoinsAnimator { get; }
    public ClipPlayer CoinHitAnimation { get; }
    public Node CoinTarget { get; }
    public TapListener CloseKeyboardTapLister { get; }

    /// <summary>Drawn on the teams tab of the bar, which the screen hangs it on.</summary>
    public TeamPip TeamPip { get; }

    /// <summary>The keyboard of the message being written, if any.</summary>
    public OnScreenKeyboard? Keyboard => _keyboard;

    public bool IsMovedUp => _isMovedUp;

    /// <summary>Set by <see cref="Dispose"/>; the presenter's work stops at its next look.</summary>
    public bool IsDisposed => _isDisposed;

    /// <summary>Whether the newest line is off screen, as it is while the player reads older lines.</summary>
    public bool UserReading => _userReading;

    /// <summary>
    /// Turns a call made too early into an exception that names the missing step, instead of a bare
    /// null reference.
    /// </summary>
    private MyTeamPresenter Logic => _presenter ?? throw new InvalidOperationException("MyTeamView is used before Initialize.");

    /// <summary>Hands the managers to the view's presenter, which then replays the team's stored history into the chat.</summary>
    public void Initialize(
        TeamsManager teamsManager,
        PlatformManager platformManager,
        FlyTweenManager flyTweenManager,
        InventoryManager inventoryManager,
        TextTweenManager textTweenManager,
        IBattlePassPremium? battlePassManager)
    {
        // Assigned before Start runs, because the presenter may call back into the view while
        // starting, and those calls need Logic. Call Initialize once per view: the handlers below
        // are added each time, so a second call would answer every tap twice.
        _presenter = new MyTeamPresenter(
            this, teamsManager, platformManager, flyTweenManager, inventoryManager, textTweenManager, battlePassManager, _disposeCancellationToken);
        _presenter.Start();
        ChatMessageSendButton.Clicked += SendMessageClicked;
        LifeRequestSendButton.Clicked += SendLifeRequest;
        InfoButton.Clicked += OnTeamInfoButtonClicked;
        CloseKeyboardTapLister.OnTapAction += CancelKeyboard;
        // The scroller's own arguments are dropped, since UserScrolled works out its answer from
        // the cells and does not read the change it is given.
        ChatController.myScroller.Scrolled += (_, _) => UserScrolled(Vector2.Zero);
    }

    public async Task SetData(Clan clan, TeamsMetaData? metaData, TeamsCollection collection, CancellationToken token)
    {
        // Loading stops when either the caller cancels or the view is disposed. The using releases
        // the link to the view's long-lived token when the method ends.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _disposeCancellationToken);
        await TeamBadge.SetData(metaData, collection, linked.Token);
        ViewNameText.SetPlayerTextCut(clan.Name, 0.7f);
        // Shows a question mark when the team has no metadata or no teamScore entry.
        ScoreText.SetPlayerText(clan.Metadata is { } metadata && metadata.TryGetValue("teamScore", out var score) ? score : "?");
    }

    public void RefreshPip(bool fromCache) => Logic.RefreshPip(fromCache);

    public void UpdateRequestButton()
    {
        // A refresh that arrives after Dispose ends here instead of reaching the disposed
        // presenter.
        if (!_isDisposed)
        {
            Logic.UpdateRequestButton();
        }
    }

    /// <summary>The request button's cool-down look with the time left, or its ready look for none.</summary>
    public void ShowLifeRequestCooldown(float? secondsLeft)
    {
        // Null alone means ready. A value of 90 shows the clock counting down from 90, and 0 still
        // shows the waiting face, so callers must pass null once the wait is over.
        CanRequestButton.Active = secondsLeft is null;
        WaitRequestButton.Active = secondsLeft is not null;
        if (secondsLeft is { } wait)
        {
            WaitRequestButtonTimer.SetCountDown(wait);
            WaitRequestButtonTimer.SetDisplayActive(true);
        }
    }

    public void ClearChatHistory() => ChatController.ClearAll();

    public void OnTeamInfoButtonClicked()
    {
        // Comparing with true lets a missing presenter count as not animating.
        if (_presenter?.IsAnimatingCoins != true && !_hidingCoins)
        {
            InfoButtonClicked?.Invoke();
        }
    }

    public void UserScrolled(Vector2 change)
    {
        var count = ChatController.GetNumberOfCells();
        // The scroller has no cell view for a line outside its visible range. With 30 lines, index
        // 29 is asked for, and null means that the player has scrolled away from it. An empty chat
        // never counts as being read.
        _userReading = count > 0 && ChatController.myScroller.GetCellViewAtIndex(count - 1) is null;
    }

    public Task DoScrollToBottom(CancellationToken token)
    {
        // Only requests the scroll, so the returned task is complete before the list has moved. A
        // cancelled token skips the request quietly and does not throw.
        if (!token.IsCancellationRequested)
        {
            ChatController.RequestGoToBottom();
        }

        return Task.CompletedTask;
    }

    public void SendMessageClicked() => Logic.SendMessageClicked();

    public void SendLifeRequest() => Logic.SendLifeRequest();

    public Task RequestLifeItemButtonClicked(RequestLifeItem line) => Logic.RequestLifeItemButtonClicked(line);

    public void DisabledRequestLifeItemButtonClicked(RequestLifeItem line) => Logic.DisabledRequestLifeItemButtonClicked(line);

    public Task TeamGiftClaimButtonClicked(TeamsGiftItem line) => Logic.TeamGiftClaimButtonClicked(line);

    public void OnTeamEvent(SimpleTeamMessage message) => Logic.OnTeamEvent(message);

    /// <summary>Takes the lines of this life request out of the chat; a line that has no request yet has none to take.</summary>
    public void DestroyRequest(RequestLifeItem item)
    {
        if (item.Data?.RequestLife.RequestId is { } requestId)
        {
            ChatController.DestroySpecificRequest(requestId);
        }
    }

    public Task HandleNotification(SimpleTeamMessage message) => Logic.HandleNotification(message);

    public string UseNameIfPossible(string? userId, SimpleTeamMessage message) => Logic.UseNameIfPossible(userId, message);

    public bool ShouldShowGreenPip() => Logic.ShouldShowGreenPip();

    public bool HasAlreadyMaxLifeRequests() => Logic.HasAlreadyMaxLifeRequests();

    public Task AnimateCoinsReward(Node target, CancellationToken token, InventoryTransactionToken? reward, Action? onComplete) =>
        Logic.AnimateCoinsReward(target, token, reward, onComplete);

    /// <summary>The header turns from the team's title to the coin counter, for coins about to land.</summary>
    public async Task ShowCoinsPanel()
    {
        if (_showingCoins)
        {
            // Another caller has already started the fade, so this one waits for its end instead
            // of setting the trigger a second time.
            await Wait.Until(() => _coinsReady, _disposeCancellationToken);
            return;
        }

        (_showingCoins, _coinsReady) = (true, false);
        TeamsTitleOrCoinsAnimator.SetTrigger(ShowCoinsTrigger);
        await Wait.Seconds(CoinsAppearSeconds, _disposeCancellationToken);
        _coinsReady = true;
    }

    public async Task HideCoinsPanel()
    {
        // Hiding without a show before it does nothing, so the trigger is not left set for a later
        // turn.
        if (!_showingCoins)
        {
            return;
        }

        (_hidingCoins, _showingCoins, _coinsReady) = (true, false, false);
        try
        {
            // The landed coins stay readable for a moment before the title returns.
            await Wait.Seconds(CoinsHideDelaySeconds, _disposeCancellationToken);
            TeamsTitleOrCoinsAnimator.SetTrigger(HideCoinsTrigger);
        }
        finally
        {
            // Runs on cancellation too, so an interrupted wait does not leave the info button
            // blocked.
            _hidingCoins = false;
        }
    }

    /// <summary>The counter's bump as coins land in it.</summary>
    public void PlayCoinHit() => CoinHitAnimation.Play(_coinHit);

    public void Dispose()
    {
        // A second call must stop here, because Cancel throws on a source that has been disposed.
        if (_isDisposed)
        {
            return;
        }

        // Cancelling comes first, so that work waiting on the token is told to stop before the
        // presenter and the chat lines it uses go away.
        _disposeCancellationSource.Cancel();
        _disposeCancellationSource.Dispose();
        _presenter?.Dispose();
        ChatMessageSendButton.RemoveAllClickListeners();
        LifeRequestSendButton.RemoveAllClickListeners();
        InfoButton.RemoveAllClickListeners();
        CloseKeyboardTapLister.OnTapAction -= CancelKeyboard;
        ChatController.ClearAll();
        _isDisposed = true;
    }

    /// <summary>
    /// The strip is opened in the surrounding UI container and not under this view, so it has to be
    /// closed by hand when the view goes. An unsent message is dropped with it.
    /// </summary>
    protected override void OnDestroy() => CancelKeyboard();
}
