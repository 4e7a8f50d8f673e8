using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The player's team: its header, its chat, the message box and the button that asks the team for a life. Team events
/// become chat lines one at a time, in the order of their arrival.
/// </summary>
public sealed class MyTeamView : Node, IDisposable
{
    public const int MaxKeptLives = 11;
    public const int FullLivesShown = 10;
    public const float CooldownThreshold = 0.001f;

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
        WaitRequestButtonTimer = new CountDownDisplay(timer, CountDownDateFormat.TwoDecimalsWithColon);
        LifeRequestSendButton = request;
        var footer = new Row(24) { ChatMessageSendButton, LifeRequestSendButton }.Sized(Size.X, 150);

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
    }

    public async Task SetData(Clan clan, TeamsMetaData? metaData, TeamsCollection collection, CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _disposeCancellationToken);
        await TeamBadge.SetData(metaData, collection, linked.Token);
        ViewNameText.SetPlayerText(clan.Name);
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

    public async Task MoveKeyboardDown(CancellationToken token)
    {
        if (!_isMovedUp)
        {
            return;
        }

        _isMovedUp = false;
        KeyboardActive?.Invoke(false);
        ChatController.ClearFakeBottom();
        await DoScrollToBottom(token);
    }

    public void ClearChatHistory() => ChatController.ClearAll();

    public void SendMessageClicked()
    {
        if (_teamsManager.IsInTeam)
        {
            EnableMessageSender(_disposeCancellationToken).Forget();
        }
    }

    public void SendLifeRequest()
    {
        if (!_teamsManager.IsReady() || !_teamsManager.IsInTeam || _ignoreSendLifeRequest || HasAlreadyMaxLifeRequests())
        {
            return;
        }

        _ignoreSendLifeRequest = true;
        RequestLife().Forget();
    }

    public void OnTeamInfoButtonClicked()
    {
        if (!_animateCoinInProgress && !_hidingCoins)
        {
            InfoButtonClicked?.Invoke();
        }
    }

    /// <summary>A tap anywhere outside the strip while it is up: the message is dropped.</summary>
    public void CancelKeyboard()
    {
        if (_keyboard is { IsActive: true })
        {
            _keyboard.IsActive = false;
            _keyboard = null;
        }
    }

    public void UserScrolled(Vector2 change)
    {
        var count = ChatController.GetNumberOfCells();
        _userReading = count > 0 && ChatController.myScroller.GetCellViewAtIndex(count - 1) is null;
    }

    public void OnTeamEvent(SimpleTeamMessage message) => HandleNotification(message).Forget();

    public async Task RequestLifeItemButtonClicked(RequestLifeItem line)
    {
        if (_isDisposed || !this.IsAlive() || !line.IsAlive())
        {
            return;
        }

        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken, line.DestroyToken);
            var token = linked.Token;
            var requestId = line.GetRequestId();
            var (response, reward) = await _teamsManager.ReplyToLifeRequest(requestId, token);
            if (_isDisposed || !this.IsAlive() || !line.IsAlive())
            {
                // The reward is the player's already: without its flight it reaches the balance at once.
                SubmitWithoutFlight(reward);
                return;
            }

            switch (response?.Status)
            {
                case Core.Services.Teams.SendLiveStatus.SlStatusFail or Core.Services.Teams.SendLiveStatus.SlStatusExpired:
                    line.SetButtonActive(false);
                    break;
                case Core.Services.Teams.SendLiveStatus.SlOk:
                    line.SetButtonActive(true);
                    await AnimateCoinsReward(line.FlyTweenPoint, token, reward, null);
                    ChatController.DisappearLifeRequestWhereRequestIdIs(requestId);
                    break;
            }
        }
        catch (NullReferenceException exception)
        {
            Logger.Warn($"Error while sending life: {exception}");
        }
    }

    public void DisabledRequestLifeItemButtonClicked(RequestLifeItem line) =>
        Toast("teams.you.have.already.replied.to.this.request", line.FlyTweenPoint, ToastOffset);

    public async Task TeamGiftClaimButtonClicked(TeamsGiftItem line)
    {
        if (_isDisposed || !this.IsAlive() || !line.IsAlive())
        {
            return;
        }

        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken, line.DestroyToken);
            var token = linked.Token;
            if (line.GetGift() is not { } gift)
            {
                return;
            }

            var answer = await _teamsManager.SendClaimGift(gift, line.GetReward(), token);
            var (response, reward) = (answer?.Response, answer?.Token);
            if (_isDisposed || !this.IsAlive() || !line.IsAlive() || response is null)
            {
                SubmitWithoutFlight(reward);
                return;
            }

            line.SetButtonActive(false);
            if (response.Ok)
            {
                await AnimateCoinsReward(line.FlyTweenPoint, token, reward, () => line.SetClaimable(false));
            }
            else
            {
                Toast("teams.failed.to.claim.gift", line.FlyTweenPoint, ToastOffset);
            }
        }
        catch (NullReferenceException exception)
        {
            Logger.Warn($"Error while claiming gift: {exception}");
        }
    }

    public bool ShouldShowGreenPip() =>
        _teamsManager.GetTimeForNextLifeRequest() < CooldownThreshold && _teamsManager.GetFreeLifeCount() < MaxKeptLives;

    public bool HasAlreadyMaxLifeRequests()
    {
        if (_teamsManager.GetFreeLifeCount() < MaxKeptLives)
        {
            return false;
        }

        Toast("teams.you.have.already.x.lives", LifeRequestSendButton, new Vector2(-4, 1), FullLivesShown);
        return true;
    }

    /// <summary>The share of the window's height that the keyboard strip covers now.</summary>
    public float GetKeyboardHeightRatio()
    {
        try
        {
            return OnScreenKeyboard.Current?.HeightRatio ?? 0;
        }
        catch (Exception exception)
        {
            Logger.Error($"Error while trying to calculate keyboard height ratio: {exception}");
            return 0;
        }
    }

    /// <summary>The member's name as the roster has it, else the nick that the message carries, else a stand-in.</summary>
    public string UseNameIfPossible(string? userId, SimpleTeamMessage message)
    {
        var name = _teamsManager.GetMemberNameOrNull(userId);
        if (string.IsNullOrEmpty(name) || Guid.TryParse(name.Trim(), out _))
        {
            name = message.Nick;
        }

        return string.IsNullOrEmpty(name) ? _teamsManager.GetMemberNameWithBackup(userId) : name;
    }

    public async Task HandleNotification(SimpleTeamMessage message)
    {
        _tempNotificationQueue.Enqueue(message);
        if (_inProgress)
        {
            return;
        }

        _inProgress = true;
        var (bulkSeen, livesTouched, scrollWanted) = (false, false, false);
        try
        {
            while (_tempNotificationQueue.TryDequeue(out var next))
            {
                bulkSeen |= next.CreatedFromBulk;
                var (scroll, lives) = await Handle(next);
                (scrollWanted, livesTouched) = (scrollWanted | scroll, livesTouched | lives);
            }
        }
        finally
        {
            _inProgress = false;
        }

        if (bulkSeen || (scrollWanted && !_userReading))
        {
            await DoScrollToBottom(_disposeCancellationToken);
        }

        if (livesTouched)
        {
            RefreshPip(false);
        }
    }

    public async Task EnableMessageSender(CancellationToken token)
    {
        if (_keyboard is { IsActive: true })
        {
            return;
        }

        try
        {
            if (_keyboard is null)
            {
                _keyboard = OnScreenKeyboard.Open(UIContainer.Of(this), TextStyles.Input, Palette.Cream.Base, Palette.Cream.Light);
                _keyboard.SortingOrder = UiOrder.AbovePopups;
            }

            CloseKeyboardTapLister.IgnoredArea = _keyboard;
            CloseKeyboardTapLister.Active = true;
            await WaitUntilKeyboardSlideCompleted(token);
            await MoveKeyboardUp(token);
            await Wait.Until(
                () => _keyboard is null || _keyboard.Status is KeyboardStatus.Done or KeyboardStatus.Canceled or KeyboardStatus.LostFocus,
                token);
            await MoveKeyboardDown(token);
            CloseKeyboardTapLister.Active = false;
            if (_keyboard is { Status: KeyboardStatus.Done } keyboard && keyboard.Text.Length > 0)
            {
                SendChat(keyboard.Text, token).Forget();
            }
        }
        finally
        {
            if (_keyboard is not null)
            {
                _keyboard.IsActive = false;
                _keyboard = null;
            }
        }
    }

    public async Task WaitUntilKeyboardSlideCompleted(CancellationToken token)
    {
        var start = Time.Real;
        await Wait.Seconds(KeyboardSettleSeconds, token);
        var last = -1f;
        while (!token.IsCancellationRequested && Time.Real - start <= KeyboardSlideLimitSeconds)
        {
            await Wait.Seconds(KeyboardPollSeconds, token);
            var ratio = GetKeyboardHeightRatio();
            if (MathF.Abs(ratio - last) < 0.0001f)
            {
                return;
            }

            last = ratio;
        }
    }

    public async Task MoveKeyboardUp(CancellationToken token)
    {
        if (_isMovedUp)
        {
            return;
        }

        _isMovedUp = true;
        KeyboardActive?.Invoke(true);
        var canvas = UIContainer.Of(this);
        var keyboardHeight = GetKeyboardHeightRatio() * canvas.Size.Y;
        var list = ChatController.myScroller;
        var viewHeight = list.VisibleSize;
        var contentHeight = list.ScrollSize + viewHeight;
        await Wait.Seconds(MoveUpDelaySeconds, token);
        if (contentHeight > viewHeight - keyboardHeight)
        {
            ChatController.Add(new FakeBottomData(MathF.Max(0, keyboardHeight - list.PaddingBottom)));
        }

        await DoScrollToBottom(token);
    }

    public async Task ShowCoinsPanel()
    {
        if (_showingCoins)
        {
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
        if (!_showingCoins)
        {
            return;
        }

        (_hidingCoins, _showingCoins, _coinsReady) = (true, false, false);
        try
        {
            await Wait.Seconds(CoinsHideDelaySeconds, _disposeCancellationToken);
            TeamsTitleOrCoinsAnimator.SetTrigger(HideCoinsTrigger);
        }
        finally
        {
            _hidingCoins = false;
        }
    }

    public async Task AnimateCoinsReward(Node target, CancellationToken token, InventoryTransactionToken? reward, Action? onComplete)
    {
        _animateCoinInProgress = true;
        try
        {
            await ShowCoinsPanel();
            if (_isDisposed || !this.IsAlive() || !target.IsAlive())
            {
                SubmitWithoutFlight(reward);
                return;
            }

            var data = new CoinFlyTweenData(
                target.GetWorldCenter(),
                CoinTarget.GetWorldCenter(),
                reward?.Data.ResourceData ?? new ResourceData(ResourceType.Coin, 0),
                null,
                true,
                () =>
                {
                    SubmitWithoutFlight(reward);
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }

                    CoinHitAnimation.Play(_coinHit);
                    HideCoinsPanel().Forget();
                    onComplete?.Invoke();
                });
            await _flyTweenManager.FlyTween(data, token);
        }
        finally
        {
            _animateCoinInProgress = false;
        }
    }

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
        ChatController.ClearAll();
        _isDisposed = true;
    }

    protected override void OnDestroy() => CancelKeyboard();

    private async Task RequestLife()
    {
        try
        {
            var response = await _teamsManager.SendRequestLifeToMembers(_disposeCancellationToken);
            if (response?.Status == Core.Services.Teams.RequestLiveStatus.RlStatusFail)
            {
                // Full lives is the likely reason; its toast says so.
                HasAlreadyMaxLifeRequests();
            }
        }
        finally
        {
            // Whatever the answer, the next tap may ask again once the cool-down allows it.
            _ignoreSendLifeRequest = false;
        }
    }

    private async Task SendChat(string text, CancellationToken token)
    {
        var response = await _teamsManager.SendChatMessageToMembers(text, token);
        if (response?.NotAllowed == true)
        {
            Toast("popup.teams.inappropriate.text", TextTweenCenter, ToastOffset);
        }
    }

    private void SubmitWithoutFlight(InventoryTransactionToken? reward)
    {
        if (reward is not null)
        {
            _inventoryManager.Submit(reward);
        }
    }

    private void Toast(string key, Node anchor, Vector2 offset, params object?[] tokens) =>
        _textTweenManager.ShowText(Localizer.Localize(key, tokens).Text, anchor, offset, false, 100, 380).Forget();

    /// <summary>Turns one team event into its line; answers whether it asks for a scroll and whether it touched lives.</summary>
    private Task<(bool Scroll, bool Lives)> Handle(SimpleTeamMessage message) => message.GetRequestType() switch
    {
        SimpleTeamMessageType.RequestLife => Done(HandleRequestLife((TeamRequestLife)message), true, true),
        SimpleTeamMessageType.SendLife => Done(HandleSendLife((TeamSendLife)message), false, true),
        SimpleTeamMessageType.KickUser => Done(HandleKick((TeamUserKicked)message), true, true),
        SimpleTeamMessageType.RankUpdate => Done(HandleRankUpdate((TeamRankUpdate)message), true, false),
        SimpleTeamMessageType.Leave => Done(HandleUserLeft((TeamUserLeft)message), true, true),
        SimpleTeamMessageType.Joined => Done(HandleUserJoined((TeamUserJoined)message), true, false),
        SimpleTeamMessageType.Chat => Done(HandleChatUpdate((TeamUserMessageSimpleMessage)message), true, false),
        SimpleTeamMessageType.BulkRequestUpdate => Done(HandleBulkRequestUpdate((TeamBulkRequestUpdate)message), true, true),
        SimpleTeamMessageType.Gift => Done(HandleGiftUpdate((TeamGift)message), true, false),
        SimpleTeamMessageType.TeamNewOwner => Done(HandleNewTeamOwner((TeamNewOwner)message), true, true),
        _ => Task.FromResult((false, false)),
    };

    private static async Task<(bool, bool)> Done(Task handler, bool scroll, bool lives)
    {
        await handler;
        return (scroll, lives);
    }

    private Task HandleRequestLife(TeamRequestLife message)
    {
        ChatController.DeleteAllRequestLifeWhereRequesterIdIs(message.RequestedBy);
        if (message.RespondersIds is null || message.RespondersIds.Count < RequestLifeItem.MaxLifeRequest)
        {
            ChatController.Add(new TeamChatRequestData(
                message,
                UseNameIfPossible(message.RequestedBy, message),
                _platformManager.AccountId,
                _teamsManager.RequesterIsPremium(message),
                message.CreatedFromBulk,
                RequestLifeItemButtonClicked,
                DisabledRequestLifeItemButtonClicked));
        }

        return Task.CompletedTask;
    }

    private Task HandleSendLife(TeamSendLife message)
    {
        ChatController.IncreaseReplyWhereRequestId(message.RequestId, message.SentBy ?? "", message.CreatedFromBulk);
        return Task.CompletedTask;
    }

    private Task HandleKick(TeamUserKicked message)
    {
        var line = UpdateLine("popup.teams.update.kicked", message.KickedUserId, message);
        ChatController.DeleteAllRequestLifeWhereRequesterIdIs(message.KickedUserId);
        ChatController.Add(line);
        return Task.CompletedTask;
    }

    private Task HandleRankUpdate(TeamRankUpdate message)
    {
        ChatController.Add(UpdateLine("popup.teams.update.rank", message.RankUpdateForUserId, message));
        return Task.CompletedTask;
    }

    private Task HandleUserLeft(TeamUserLeft message)
    {
        var line = UpdateLine("popup.teams.update.left", message.UserLeftId, message);
        ChatController.DeleteAllRequestLifeWhereRequesterIdIs(message.UserLeftId);
        ChatController.Add(line);
        return Task.CompletedTask;
    }

    private Task HandleUserJoined(TeamUserJoined message)
    {
        ChatController.Add(UpdateLine("popup.teams.update.join", message.UserJoinedId, message));
        return Task.CompletedTask;
    }

    private Task HandleChatUpdate(TeamUserMessageSimpleMessage message)
    {
        ChatController.Add(new TeamChatMessageData(
            message,
            UseNameIfPossible(message.FromId, message),
            _platformManager.AccountId,
            _teamsManager.SenderIsPremium(message),
            message.CreatedFromBulk,
            TextSizeCalculator));
        return Task.CompletedTask;
    }

    private Task HandleBulkRequestUpdate(TeamBulkRequestUpdate message)
    {
        foreach (var request in message.Requests)
        {
            ChatController.IncreaseReplyWhereRequestId(request.RequestId, request.RespondersIds, message.CreatedFromBulk);
        }

        ChatController.RequestReload();
        return Task.CompletedTask;
    }

    private Task HandleGiftUpdate(TeamGift message)
    {
        if (message.GiftType != "battle-pass")
        {
            Logger.Warn($"Unknown gift type: {message.GiftType}");
            return Task.CompletedTask;
        }

        if (_battlePassManager is IManager { } manager && manager.ManagerState != ManagerState.Ready)
        {
            return Task.CompletedTask;
        }

        var text = Localizer.Localize("popup.teams.gift.battlePass.message", Markup.Escape(UseNameIfPossible(message.SentBy, message))).Text;
        ChatController.Add(new TeamChatBattlePassData(message, text, _platformManager.AccountId, TeamGiftClaimButtonClicked));
        DoScrollToBottom(_disposeCancellationToken).Forget();
        return Task.CompletedTask;
    }

    private Task HandleNewTeamOwner(TeamNewOwner message)
    {
        ChatController.Add(UpdateLine("team.has.new.admin", message.RequestedBy, message));
        return Task.CompletedTask;
    }

    /// <summary>A line about a member, whose name goes into the text literally.</summary>
    private TeamChatLineData UpdateLine(string key, string? userId, SimpleTeamMessage message) =>
        new(Localizer.Localize(key, Markup.Escape(UseNameIfPossible(userId, message))).Text, message.CreatedFromBulk);
}
