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
/// The player's team: its header, its chat, the message box and the button that asks the team for a life. Team events
/// become chat lines one at a time, in the order of their arrival.
/// </summary>
public sealed partial class MyTeamView : Node, IDisposable
{
    public const int MaxKeptLives = 11;
    public const int FullLivesShown = 10;
    public const float CooldownThreshold = 0.001f;

    /// <summary>The longest chat line that the server takes.</summary>
    public const int MaxChatMessageLength = 256;

    private const float KeyboardSettleSeconds = 0.8f;
    private const float KeyboardPollSeconds = 0.1f;
    private const float KeyboardSlideLimitSeconds = 5;
    private const float MoveUpDelaySeconds = 0.5f;
    private const float CoinsAppearSeconds = 0.4f;
    private const float CoinsHideDelaySeconds = 1;
    private const string ShowCoinsTrigger = "ShowCoins";
    private const string HideCoinsTrigger = "HideCoins";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("MyTeamView");
    private static readonly Vector2 ToastOffset = new(0, 1);

    private readonly Queue<SimpleTeamMessage> _tempNotificationQueue = new();
    private readonly CancellationTokenSource _disposeCancellationSource = new();
    private readonly CancellationToken _disposeCancellationToken;

    // The write and ask buttons, which the keyboard strip would cut in half: they make way while it is up.
    private readonly Node _footer;
    private PlatformManager _platformManager = null!;
    private InventoryManager _inventoryManager = null!;
    private FlyTweenManager _flyTweenManager = null!;
    private TeamsManager _teamsManager = null!;
    private TextTweenManager _textTweenManager = null!;
    private IBattlePassPremium? _battlePassManager;
    private bool _isDisposed;
    private bool _isMovedUp;
    private bool _ignoreSendLifeRequest;
    private bool _inProgress;
    private OnScreenKeyboard? _keyboard;
    private bool _showingCoins;
    private bool _coinsReady;
    private bool _userReading;
    private bool _animateCoinInProgress;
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
        var coins = new BalanceCounter(ResourceType.Coin, "TeamsChat", 300) { Name = "Coins" };
        CoinTarget = coins;
        var swap = new Node("TitleOrCoins") { title, coins.Inactive() }.Sized(470, 132);
        var header = Panels.Raised(Size.X - 40, 172).With(new Row(20) { TeamBadge, swap, InfoButton });

        ChatController = new TeamChatEnhancedController().Sized(Size.X - 20, height - 172 - 150 - 32);
        var chatFrame = new Sprite("ui/inset", Size.X - 8, height - 172 - 150 - 16) { Name = "ChatFrame" };
        chatFrame.Add(ChatController.Stretched(new Insets(6)));
        TextSizeCalculator = chatFrame.Add(new KBRText(TeamsChatItem.MessageStyle) { Name = nameof(TextSizeCalculator) }
            .Sized(TeamsChatItem.TextWidth, 0).Inactive());

        ChatMessageSendButton = Buttons.Secondary("teams.chat.write", 400).WithIcon("icons/chat").Named(nameof(ChatMessageSendButton));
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
        _coinHit = new Clip().Scale(CoinTarget, (0, 1), (0.08f, 1.25f), (0.25f, 1, Ease.OutBack));
        TeamsTitleOrCoinsAnimator = AddComponent(new Animator()
            .State("Title", new Clip().Show(title, 0).Fade(title, (0, 0), (0.2f, 1)))
            .State("Coins", new Clip().Show(coins, 0).Fade(coins, (0, 0), (0.2f, 1)))
            .OnTrigger(ShowCoinsTrigger, "Coins")
            .OnTrigger(HideCoinsTrigger, "Title"));
        TeamsTitleOrCoinsAnimator.Play("Title");
    }

    public event Action? InfoButtonClicked;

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

    private readonly Clip _coinHit;

    public void Initialize(
        TeamsManager teamsManager,
        PlatformManager platformManager,
        FlyTweenManager flyTweenManager,
        InventoryManager inventoryManager,
        TextTweenManager textTweenManager,
        IBattlePassPremium? battlePassManager)
    {
        (_teamsManager, _platformManager, _flyTweenManager) = (teamsManager, platformManager, flyTweenManager);
        (_inventoryManager, _textTweenManager, _battlePassManager) = (inventoryManager, textTweenManager, battlePassManager);
        _teamsManager.TeamEvent += OnTeamEvent;
        _teamsManager.RewindHistory();
        _teamsManager.UpdateFromChatHistory();
        UpdateRequestButton();
        ChatMessageSendButton.Clicked += SendMessageClicked;
        LifeRequestSendButton.Clicked += SendLifeRequest;
        InfoButton.Clicked += OnTeamInfoButtonClicked;
        CloseKeyboardTapLister.OnTapAction += CancelKeyboard;
        ChatController.myScroller.Scrolled += (_, _) => UserScrolled(Vector2.Zero);
        if (_battlePassManager is not null)
        {
            _battlePassManager.PremiumChanged += OnPlayerPremiumChanged;
        }
    }

    public async Task SetData(Clan clan, TeamsMetaData? metaData, TeamsCollection collection, CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _disposeCancellationToken);
        await TeamBadge.SetData(metaData, collection, linked.Token);
        ViewNameText.SetPlayerTextCut(clan.Name, 0.7f);
        ScoreText.SetPlayerText(clan.Metadata is { } metadata && metadata.TryGetValue("teamScore", out var score) ? score : "?");
    }

    public void RefreshPip(bool fromCache)
    {
        if (!_teamsManager.IsInTeam)
        {
            TeamPip.Refresh(false, 0, false);
            return;
        }

        TeamPip.Refresh(ShouldShowGreenPip(), _teamsManager.CountRequestsICanReply(), fromCache);
    }

    public void UpdateRequestButton()
    {
        if (_isDisposed)
        {
            return;
        }

        var wait = _teamsManager.GetTimeForNextLifeRequest();
        var isWaiting = wait > CooldownThreshold;
        CanRequestButton.Active = !isWaiting;
        WaitRequestButton.Active = isWaiting;
        if (isWaiting)
        {
            WaitRequestButtonTimer.SetCountDown((float)wait);
            WaitRequestButtonTimer.SetDisplayActive(true);
        }
    }

    public void ClearChatHistory() => ChatController.ClearAll();

    public void OnTeamInfoButtonClicked()
    {
        if (!_animateCoinInProgress && !_hidingCoins)
        {
            InfoButtonClicked?.Invoke();
        }
    }

    public void UserScrolled(Vector2 change)
    {
        var count = ChatController.GetNumberOfCells();
        _userReading = count > 0 && ChatController.myScroller.GetCellViewAtIndex(count - 1) is null;
    }

    public bool ShouldShowGreenPip() =>
        _teamsManager.GetTimeForNextLifeRequest() < CooldownThreshold && _teamsManager.GetFreeLifeCount() < MaxKeptLives;

    public Task DoScrollToBottom(CancellationToken token)
    {
        if (!token.IsCancellationRequested)
        {
            ChatController.RequestGoToBottom();
        }

        return Task.CompletedTask;
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _disposeCancellationSource.Cancel();
        _disposeCancellationSource.Dispose();
        if (_teamsManager is not null)
        {
            _teamsManager.TeamEvent -= OnTeamEvent;
        }

        ChatMessageSendButton.RemoveAllClickListeners();
        LifeRequestSendButton.RemoveAllClickListeners();
        InfoButton.RemoveAllClickListeners();
        CloseKeyboardTapLister.OnTapAction -= CancelKeyboard;
        if (_battlePassManager is not null)
        {
            _battlePassManager.PremiumChanged -= OnPlayerPremiumChanged;
        }

        ChatController.ClearAll();
        _isDisposed = true;
    }

    protected override void OnDestroy() => CancelKeyboard();

    /// <summary>The player's own lines in the chat take the new look of the pass.</summary>
    private void OnPlayerPremiumChanged()
    {
        if (!_isDisposed && _battlePassManager is not null)
        {
            ChatController.UpdatePremiumState(_teamsManager.MyMember.MemberID, _battlePassManager.IsPremium);
        }
    }

    private void Toast(string key, Node anchor, Vector2 offset, params object?[] tokens) =>
        _textTweenManager.ShowText(Localizer.Localize(key, tokens).Text, anchor, offset, false, 100, 380).Forget();
}
