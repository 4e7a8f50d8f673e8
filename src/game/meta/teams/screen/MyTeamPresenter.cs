/*
 * Team events and player taps both end here as changes to the chat, the toasts and the coin
 * header. Start subscribes to the teams manager and sets off the history replay; from then on
 * OnTeamEvent feeds HandleNotification, where one running loop empties the queue and Handle picks
 * the method that changes the chat. Taps go the other way: the teams manager is awaited, the view
 * and the tapped line are checked again, and a reward flies through AnimateCoinsReward or is
 * submitted directly. Plain flags guard these paths without a lock, so calls from several threads
 * at once would break them.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The logic of the player's team view. It turns the team's events into chat lines, one at a time in the order of their
/// arrival, and carries out what the player asks for there (a message, a life asked for or sent, a gift claimed) through
/// the teams manager. The view draws and hands on the player's taps; this tells it what to show.
/// </summary>
public sealed class MyTeamPresenter : IDisposable
{
    private static readonly Vector2 ToastOffset = new(0, 1);

    private readonly MyTeamView _view;
    private readonly TeamsManager _teamsManager;
    private readonly PlatformManager _platformManager;
    private readonly FlyTweenManager _flyTweenManager;
    private readonly InventoryManager _inventoryManager;
    private readonly TextTweenManager _textTweenManager;
    /// <summary>
    /// May be null. Premium changes are then not listened to, while battle-pass gifts still get
    /// their line.
    /// </summary>
    private readonly IBattlePassPremium? _battlePassManager;
    /// <summary>
    /// Belongs to the caller: Dispose does not cancel it. It bounds the work that hangs on the view
    /// as a whole, such as scrolling, the message sender and the life request.
    /// </summary>
    private readonly CancellationToken _disposeToken;
    /// <summary>
    /// Events that wait for the loop in HandleNotification, first in, first out. If a handler
    /// throws, the rest stay here until the next event starts the loop again.
    /// </summary>
    private readonly Queue<SimpleTeamMessage> _tempNotificationQueue = new();
    /// <summary>
    /// True while one call of HandleNotification empties the queue; a call that finds it set only
    /// adds its message.
    /// </summary>
    private bool _inProgress;
    /// <summary>
    /// Set from an accepted tap until the answer to the life request is in, so that a second tap in
    /// between sends nothing.
    /// </summary>
    private bool _ignoreSendLifeRequest;
    private bool _animateCoinInProgress;

    public MyTeamPresenter(
        MyTeamView view,
        TeamsManager teamsManager,
        PlatformManager platformManager,
        FlyTweenManager flyTweenManager,
        InventoryManager inventoryManager,
        TextTweenManager textTweenManager,
        IBattlePassPremium? battlePassManager,
        CancellationToken disposeToken)
    {
        (_view, _teamsManager, _platformManager, _flyTweenManager) = (view, teamsManager, platformManager, flyTweenManager);
        (_inventoryManager, _textTweenManager, _battlePassManager, _disposeToken) = (inventoryManager, textTweenManager, battlePassManager, disposeToken);
    }

    /// <summary>Whether coins are on their way to the header, during which the info button waits.</summary>
    public bool IsAnimatingCoins => _animateCoinInProgress;

    /// <summary>Listens to the team, and replays its stored history into the chat.</summary>
    public void Start()
    {
        // Subscribed before the replay, so that events raised by it already find their handler.
        // Start is meant to run once: a second call would subscribe twice, and each event would
        // then give two lines.
        _teamsManager.TeamEvent += OnTeamEvent;
        _teamsManager.RewindHistory();
        _teamsManager.UpdateFromChatHistory();
        UpdateRequestButton();
        if (_battlePassManager is not null)
        {
            _battlePassManager.PremiumChanged += OnPlayerPremiumChanged;
        }
    }

    /// <summary>
    /// The counterpart of Start. Without it the teams manager and the pass would keep this
    /// presenter, and through it the view, reachable and still receiving events.
    /// </summary>
    public void Dispose()
    {
        _teamsManager.TeamEvent -= OnTeamEvent;
        if (_battlePassManager is not null)
        {
            _battlePassManager.PremiumChanged -= OnPlayerPremiumChanged;
        }
    }

    /// <summary>
    /// Outside a team the pip is reset to no green and a count of zero. In a team it gets two
    /// independent facts: whether the player can ask for a life, and how many requests of others
    /// they can answer.
    /// </summary>
    public void RefreshPip(bool fromCache)
    {
        if (!_teamsManager.IsInTeam)
        {
            _view.TeamPip.Refresh(false, 0, false);
            return;
        }

        _view.TeamPip.Refresh(ShouldShowGreenPip(), _teamsManager.CountRequestsICanReply(), fromCache);
    }

    public void UpdateRequestButton()
    {
        // A wait at or below the threshold is passed on as null, which means no cool-down. With a
        // threshold of one second, a wait of 0.4 seconds would give null and one of 90 seconds
        // would be shown.
        var wait = _teamsManager.GetTimeForNextLifeRequest();
        _view.ShowLifeRequestCooldown(wait > MyTeamView.CooldownThreshold ? wait : null);
    }

    /// <summary>
    /// Both must hold: the cool-down is as good as over, and there is room for another life. A
    /// player with full lives gets no green pip, however long ago they last asked.
    /// </summary>
    public bool ShouldShowGreenPip() =>
        _teamsManager.GetTimeForNextLifeRequest() < MyTeamView.CooldownThreshold && _teamsManager.GetFreeLifeCount() < MyTeamView.MaxKeptLives;

    public void SendMessageClicked()
    {
        if (_teamsManager.IsInTeam)
        {
            _view.EnableMessageSender(_disposeToken).Forget();
        }
    }

    /// <summary>Sends what the player wrote; a text that the team's filter turns away is told at once.</summary>
    public async Task SendChat(string text, CancellationToken token)
    {
        // The response may be null; that counts as not refused, and nothing is shown.
        var response = await _teamsManager.SendChatMessageToMembers(text, token);
        if (response?.NotAllowed == true)
        {
            Toast("popup.teams.inappropriate.text", _view.TextTweenCenter, ToastOffset);
        }
    }

    /// <summary>
    /// The order of the checks matters: HasAlreadyMaxLifeRequests shows a toast when it answers
    /// true, so it comes last and speaks only when nothing else stops the request.
    /// </summary>
    public void SendLifeRequest()
    {
        if (!_teamsManager.IsReady() || !_teamsManager.IsInTeam || _ignoreSendLifeRequest || HasAlreadyMaxLifeRequests())
        {
            return;
        }

        // Set before the request starts, since RequestLife returns to this method at its first
        // wait. RequestLife clears it again.
        _ignoreSendLifeRequest = true;
        RequestLife().Forget();
    }

    /// <summary>
    /// Not a plain query: it compares the free lives kept, not the requests made, and tells the
    /// player with a toast when the limit is reached.
    /// </summary>
    public bool HasAlreadyMaxLifeRequests()
    {
        if (_teamsManager.GetFreeLifeCount() < MyTeamView.MaxKeptLives)
        {
            return false;
        }

        Toast("teams.you.have.already.x.lives", _view.LifeRequestSendButton, new Vector2(-4, 1), MyTeamView.FullLivesShown);
        return true;
    }

    /// <summary>
    /// Answers another member's request for a life. The view and the line are checked before the
    /// call and again after it, because either can go away during the wait.
    /// </summary>
    public async Task RequestLifeItemButtonClicked(RequestLifeItem line)
    {
        if (!IsShown() || !line.IsAlive())
        {
            return;
        }

        try
        {
            // Cancelled as soon as either the view or this one line is destroyed, whichever comes
            // first.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_view.DestroyToken, line.DestroyToken);
            var token = linked.Token;
            // Read before the wait, so that the request can still be found in the chat by its id
            // after the coins have flown.
            var requestId = line.GetRequestId();
            var (response, reward) = await _teamsManager.ReplyToLifeRequest(requestId, token);
            if (!IsShown() || !line.IsAlive())
            {
                // The reward is the player's already: without its flight it reaches the balance at once.
                SubmitWithoutFlight(reward);
                return;
            }

            // A null response, or a status not named here, matches no case and leaves the line as
            // it is.
            switch (response?.Status)
            {
                case Core.Services.Teams.SendLiveStatus.SlStatusFail or Core.Services.Teams.SendLiveStatus.SlStatusExpired:
                    line.SetButtonActive(false);
                    break;
                case Core.Services.Teams.SendLiveStatus.SlOk:
                    line.SetButtonActive(true);
                    await AnimateCoinsReward(line.FlyTweenPoint, token, reward, null);
                    // Only after the flight has ended, since the coins start from a point on this
                    // very line.
                    _view.ChatController.DisappearLifeRequestWhereRequestIdIs(requestId);
                    break;
            }
        }
        catch (NullReferenceException exception)
        {
            // Only a null reference is logged and swallowed; other exceptions, a cancellation
            // among them, go on to the caller.
            MyTeamView.Logger.Warn($"Error while sending life: {exception}");
        }
    }

    public void DisabledRequestLifeItemButtonClicked(RequestLifeItem line) =>
        Toast("teams.you.have.already.replied.to.this.request", line.FlyTweenPoint, ToastOffset);

    public async Task TeamGiftClaimButtonClicked(TeamsGiftItem line)
    {
        if (!IsShown() || !line.IsAlive())
        {
            return;
        }

        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_view.DestroyToken, line.DestroyToken);
            var token = linked.Token;
            // A line without a gift ends here, before anything is sent.
            if (line.GetGift() is not { } gift)
            {
                return;
            }

            var answer = await _teamsManager.SendClaimGift(gift, line.GetReward(), token);
            // A missing answer makes both parts null. The check below then leaves, and
            // SubmitWithoutFlight has nothing to submit.
            var (response, reward) = (answer?.Response, answer?.Token);
            if (!IsShown() || !line.IsAlive() || response is null)
            {
                SubmitWithoutFlight(reward);
                return;
            }

            // Switched off on success and on failure alike. Only a successful claim goes on to
            // mark the line as no longer claimable, and that waits for the coins to land.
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
            MyTeamView.Logger.Warn($"Error while claiming gift: {exception}");
        }
    }

    /// <summary>Coins fly from the line to the header's counter, and reach the balance when they land.</summary>
    public async Task AnimateCoinsReward(Node target, CancellationToken token, InventoryTransactionToken? reward, Action? onComplete)
    {
        _animateCoinInProgress = true;
        try
        {
            // The counter has to be in place before its position is read as the goal of the
            // flight. The wait is also why the view and the target are checked once more below.
            await _view.ShowCoinsPanel();
            if (!IsShown() || !target.IsAlive())
            {
                SubmitWithoutFlight(reward);
                return;
            }

            // Without a reward the flight still takes place, with an amount of zero coins; the
            // landing then submits nothing.
            var data = new CoinFlyTweenData(
                target.GetWorldCenter(),
                _view.CoinTarget.GetWorldCenter(),
                reward?.Data.ResourceData ?? new ResourceData(ResourceType.Coin, 0),
                null,
                true,
                () =>
                {
                    // Submitted before the token is looked at: a line or view that went away
                    // during the flight costs the player the effects, not the coins.
                    SubmitWithoutFlight(reward);
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }

                    _view.PlayCoinHit();
                    _view.HideCoinsPanel().Forget();
                    onComplete?.Invoke();
                });
            await _flyTweenManager.FlyTween(data, token);
        }
        finally
        {
            _animateCoinInProgress = false;
        }
    }

    public void OnTeamEvent(SimpleTeamMessage message) => HandleNotification(message).Forget();

    /// <summary>The member's name as the roster has it, else the nick that the message carries, else a stand-in.</summary>
    public string UseNameIfPossible(string? userId, SimpleTeamMessage message)
    {
        var name = _teamsManager.GetMemberNameOrNull(userId);
        // A roster name that parses as a GUID is taken for an id and not shown. With such a name
        // and the nick "Fox" the result is "Fox"; with an empty nick it is the manager's backup
        // name.
        if (string.IsNullOrEmpty(name) || Guid.TryParse(name.Trim(), out _))
        {
            name = message.Nick;
        }

        return string.IsNullOrEmpty(name) ? _teamsManager.GetMemberNameWithBackup(userId) : name;
    }

    /// <summary>
    /// Queues the message and, if no loop is running, becomes the loop. Scroll and pip wait until
    /// the queue is empty, so that many events cause one scroll and one refresh.
    /// </summary>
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
            // Messages added while a handler runs are picked up here too, so the caller that added
            // them can return at once.
            while (_tempNotificationQueue.TryDequeue(out var next))
            {
                bulkSeen |= next.CreatedFromBulk;
                var (scroll, lives) = await Handle(next);
                (scrollWanted, livesTouched) = (scrollWanted | scroll, livesTouched | lives);
            }
        }
        finally
        {
            // Cleared even when a handler throws; otherwise later events would pile up in the
            // queue without being handled.
            _inProgress = false;
        }

        // A replayed message scrolls regardless, a live one only if the player is not reading
        // further up. For a live chat message and a sent life while they read, the flags are
        // scroll true and lives true: no scroll, but the pip is refreshed.
        if (bulkSeen || (scrollWanted && !_view.UserReading))
        {
            await _view.DoScrollToBottom(_disposeToken);
        }

        if (livesTouched)
        {
            RefreshPip(false);
        }
    }

    /// <summary>
    /// The handler has already been started when it is passed in. This awaits it, so that its
    /// exceptions surface in the loop, and attaches the two fixed answers for its kind of event.
    /// </summary>
    private static async Task<(bool, bool)> Done(Task handler, bool scroll, bool lives)
    {
        await handler;
        return (scroll, lives);
    }

    /// <summary>
    /// Asked again after each wait in the tap handlers, since the view may have been disposed or
    /// its node freed meanwhile.
    /// </summary>
    private bool IsShown() => !_view.IsDisposed && _view.IsAlive();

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

    /// <summary>
    /// Older requests of the same member go first, so a new one replaces them. That happens even if
    /// the new one already has all its responders and gets no line.
    /// </summary>
    private Task HandleRequestLife(TeamRequestLife message)
    {
        var chat = _view.ChatController;
        chat.DeleteAllRequestLifeWhereRequesterIdIs(message.RequestedBy);
        if (message.RespondersIds is null || message.RespondersIds.Count < RequestLifeItem.MaxLifeRequest)
        {
            chat.Add(new TeamChatRequestData(
                message,
                UseNameIfPossible(message.RequestedBy, message),
                _platformManager.AccountId,
                _teamsManager.RequesterIsPremium(message),
                message.CreatedFromBulk,
                _view.RequestLifeItemButtonClicked,
                _view.DisabledRequestLifeItemButtonClicked));
        }

        return Task.CompletedTask;
    }

    private Task HandleSendLife(TeamSendLife message)
    {
        _view.ChatController.IncreaseReplyWhereRequestId(message.RequestId, message.SentBy ?? "", message.CreatedFromBulk);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Counted as touching lives because the member's open requests go too, which can change how
    /// many the player is able to answer.
    /// </summary>
    private Task HandleKick(TeamUserKicked message) => MemberGone("popup.teams.update.kicked", message.KickedUserId, message);

    private Task HandleRankUpdate(TeamRankUpdate message)
    {
        _view.ChatController.Add(UpdateLine("popup.teams.update.rank", message.RankUpdateForUserId, message));
        return Task.CompletedTask;
    }

    private Task HandleUserLeft(TeamUserLeft message) => MemberGone("popup.teams.update.left", message.UserLeftId, message);

    /// <summary>A member who is no longer in the team: the line that says so, and their open requests go.</summary>
    private Task MemberGone(string key, string? userId, SimpleTeamMessage message)
    {
        var line = UpdateLine(key, userId, message);
        _view.ChatController.DeleteAllRequestLifeWhereRequesterIdIs(userId);
        _view.ChatController.Add(line);
        return Task.CompletedTask;
    }

    private Task HandleUserJoined(TeamUserJoined message)
    {
        _view.ChatController.Add(UpdateLine("popup.teams.update.join", message.UserJoinedId, message));
        return Task.CompletedTask;
    }

    private Task HandleChatUpdate(TeamUserMessageSimpleMessage message)
    {
        _view.ChatController.Add(new TeamChatMessageData(
            message,
            UseNameIfPossible(message.FromId, message),
            _platformManager.AccountId,
            _teamsManager.SenderIsPremium(message),
            message.CreatedFromBulk,
            _view.TextSizeCalculator));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Brings the replies of several requests up to date, then asks for one reload after the loop
    /// instead of one per request.
    /// </summary>
    private Task HandleBulkRequestUpdate(TeamBulkRequestUpdate message)
    {
        foreach (var request in message.Requests)
        {
            _view.ChatController.IncreaseReplyWhereRequestId(request.RequestId, request.RespondersIds, message.CreatedFromBulk);
        }

        _view.ChatController.RequestReload();
        return Task.CompletedTask;
    }

    private Task HandleGiftUpdate(TeamGift message)
    {
        if (message.GiftType != "battle-pass")
        {
            MyTeamView.Logger.Warn($"Unknown gift type: {message.GiftType}");
            return Task.CompletedTask;
        }

        // The gift is dropped only if there is a manager of this kind and it is not ready. With no
        // pass manager at all the pattern does not match, and the line is added.
        if (_battlePassManager is IManager { } manager && manager.ManagerState != ManagerState.Ready)
        {
            return Task.CompletedTask;
        }

        var text = Localizer.Localize("popup.teams.gift.battlePass.message", Markup.Escape(UseNameIfPossible(message.SentBy, message))).Text;
        _view.ChatController.Add(new TeamChatBattlePassData(message, text, _platformManager.AccountId, _view.TeamGiftClaimButtonClicked));
        // Started without waiting, and without regard to whether the player is reading, unlike the
        // scroll at the end of the queue.
        _view.DoScrollToBottom(_disposeToken).Forget();
        return Task.CompletedTask;
    }

    private Task HandleNewTeamOwner(TeamNewOwner message)
    {
        _view.ChatController.Add(UpdateLine("team.has.new.admin", message.RequestedBy, message));
        return Task.CompletedTask;
    }

    /// <summary>A line about a member, whose name goes into the text literally.</summary>
    private TeamChatLineData UpdateLine(string key, string? userId, SimpleTeamMessage message) =>
        new(Localizer.Localize(key, Markup.Escape(UseNameIfPossible(userId, message))).Text, message.CreatedFromBulk);

    /// <summary>The player's own lines in the chat take the new look of the pass.</summary>
    private void OnPlayerPremiumChanged()
    {
        // The event can arrive after the view was disposed but before this presenter was, so the
        // view is checked first.
        if (!_view.IsDisposed && _battlePassManager is not null)
        {
            _view.ChatController.UpdatePremiumState(_teamsManager.MyMember.MemberID, _battlePassManager.IsPremium);
        }
    }

    private async Task RequestLife()
    {
        try
        {
            // A null response passes silently. On a failure the check is called for its toast
            // alone, and its answer is ignored.
            var response = await _teamsManager.SendRequestLifeToMembers(_disposeToken);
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

    /// <summary>
    /// Null means there was nothing to win. The landing of the coins comes through here as well, so
    /// this is the one place where a reward is handed to the inventory.
    /// </summary>
    private void SubmitWithoutFlight(InventoryTransactionToken? reward)
    {
        if (reward is not null)
        {
            _inventoryManager.Submit(reward);
        }
    }

    private void Toast(string key, Node anchor, Vector2 offset, params object?[] tokens) =>
        _textTweenManager.ShowText(Localizer.Localize(key, tokens).Text, anchor, offset, false, 100, 380).Forget();
}
