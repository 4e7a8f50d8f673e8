/*
 * Each team event enters at OnTeamEvent and is queued; the first HandleNotification call to find
 * no loop running handles the queue until it is empty. Handle casts the message by its type and
 * calls the method that adds, updates or removes chat lines, while Done adds whether that kind of
 * event wants a scroll or touches lives. These answers are gathered over the whole run and acted
 * on once at its end. The queue and the in-progress flag are shared without a lock, so events must
 * not come from several threads at once.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Teams;

// How the team's events become lines of the chat, one at a time in the order of their arrival.
public sealed partial class MyTeamView
{
    /// <summary>
    /// Nobody waits for the result, so the sender of the event is not held up by scrolling.
    /// </summary>
    public void OnTeamEvent(SimpleTeamMessage message) => HandleNotification(message).Forget();

    /// <summary>The member's name as the roster has it, else the nick that the message carries, else a stand-in.</summary>
    public string UseNameIfPossible(string? userId, SimpleTeamMessage message)
    {
        var name = _teamsManager.GetMemberNameOrNull(userId);
        // Three steps: the roster's name, unless it is empty or parses as a GUID; then the
        // message's nick; then the backup name. An unknown member with the nick "Fox" is shown as
        // "Fox".
        if (string.IsNullOrEmpty(name) || Guid.TryParse(name.Trim(), out _))
        {
            name = message.Nick;
        }

        return string.IsNullOrEmpty(name) ? _teamsManager.GetMemberNameWithBackup(userId) : name;
    }

    public async Task HandleNotification(SimpleTeamMessage message)
    {
        _tempNotificationQueue.Enqueue(message);
        // The running loop will take the message just queued. Starting a second loop here could
        // mix up the order of the lines.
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
                // One replayed message in the run is enough to force the scroll below.
                bulkSeen |= next.CreatedFromBulk;
                var (scroll, lives) = await Handle(next);
                (scrollWanted, livesTouched) = (scrollWanted | scroll, livesTouched | lives);
            }
        }
        finally
        {
            // Released on an exception too. Messages still queued then wait for the next event,
            // which starts a new loop.
            _inProgress = false;
        }

        // Live lines leave a reading player where they are. A run with one live chat message
        // scrolls if they are not reading; a run with one sent life does not scroll at all.
        if (bulkSeen || (scrollWanted && !_userReading))
        {
            await DoScrollToBottom(_disposeCancellationToken);
        }

        // Once per run, after the scroll has ended, however many events touched lives.
        if (livesTouched)
        {
            RefreshPip(false);
        }
    }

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
    /// Awaits a handler that is already under way and pairs its completion with the two answers
    /// that Handle has fixed for this type.
    /// </summary>
    private static async Task<(bool, bool)> Done(Task handler, bool scroll, bool lives)
    {
        await handler;
        return (scroll, lives);
    }

    private Task HandleRequestLife(TeamRequestLife message)
    {
        // Removed before the check below, so a member's earlier requests vanish even when the new
        // one is already fully answered.
        ChatController.DeleteAllRequestLifeWhereRequesterIdIs(message.RequestedBy);
        // A missing list of responders counts as nobody having replied, so the request is shown.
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
        // Adds the sender to the replies of the request. A missing sender is passed as empty text
        // instead of null.
        ChatController.IncreaseReplyWhereRequestId(message.RequestId, message.SentBy ?? "", message.CreatedFromBulk);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Kicked and leaving members take the same path and differ only in the text and in the field
    /// that holds the id.
    /// </summary>
    private Task HandleKick(TeamUserKicked message) => MemberGone("popup.teams.update.kicked", message.KickedUserId, message);

    private Task HandleRankUpdate(TeamRankUpdate message)
    {
        ChatController.Add(UpdateLine("popup.teams.update.rank", message.RankUpdateForUserId, message));
        return Task.CompletedTask;
    }

    private Task HandleUserLeft(TeamUserLeft message) => MemberGone("popup.teams.update.left", message.UserLeftId, message);

    /// <summary>A member who is no longer in the team: the line that says so, and their open requests go.</summary>
    private Task MemberGone(string key, string? userId, SimpleTeamMessage message)
    {
        var line = UpdateLine(key, userId, message);
        ChatController.DeleteAllRequestLifeWhereRequesterIdIs(userId);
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
            // Hands over all responders of a request together, where a single sent life hands over
            // one sender.
            ChatController.IncreaseReplyWhereRequestId(request.RequestId, request.RespondersIds, message.CreatedFromBulk);
        }

        ChatController.RequestReload();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Only battle-pass gifts get a line; other kinds are logged and left out. The event still
    /// counts as wanting a scroll, even when no line was added.
    /// </summary>
    private Task HandleGiftUpdate(TeamGift message)
    {
        if (message.GiftType != "battle-pass")
        {
            Logger.Warn($"Unknown gift type: {message.GiftType}");
            return Task.CompletedTask;
        }

        // Holds the gift back only while an existing manager is not ready; a null manager lets it
        // through.
        if (_battlePassManager is IManager { } manager && manager.ManagerState != ManagerState.Ready)
        {
            return Task.CompletedTask;
        }

        var text = Localizer.Localize("popup.teams.gift.battlePass.message", Markup.Escape(UseNameIfPossible(message.SentBy, message))).Text;
        ChatController.Add(new TeamChatBattlePassData(message, text, _platformManager.AccountId, TeamGiftClaimButtonClicked));
        // Goes down to the gift even if the player is reading, and is not awaited, so that the
        // queue moves on.
        DoScrollToBottom(_disposeCancellationToken).Forget();
        return Task.CompletedTask;
    }

    private Task HandleNewTeamOwner(TeamNewOwner message)
    {
        // Here RequestedBy holds the member named in the line about the new owner.
        ChatController.Add(UpdateLine("team.has.new.admin", message.RequestedBy, message));
        return Task.CompletedTask;
    }

    /// <summary>A line about a member, whose name goes into the text literally.</summary>
    private TeamChatLineData UpdateLine(string key, string? userId, SimpleTeamMessage message) =>
        new(Localizer.Localize(key, Markup.Escape(UseNameIfPossible(userId, message))).Text, message.CreatedFromBulk);
}
