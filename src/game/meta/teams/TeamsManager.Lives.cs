/*
 * Carries the team's traffic about chat, lives, gifts and premium marks between the player, the
 * server and local storage. Outgoing calls check for a team, send one request through
 * ConnectionManager and turn a failure into a refused or false answer, while cancellation goes on
 * to the caller. Lives that arrive go into _storage.IncomingLifeRequests through StoreIncomingLife
 * and leave it through UseLifeReply, and both publish the new count and save. Rewards for a reply
 * or a gift are committed only after the server agreed, and the token goes back to the caller.
 * Names and help counts come from ActiveTeamLeaderboard, which may be null.
 */
using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Protocol;
using TeamGiftRecord = Kelbrine.Meta.Teams.ServerSideSimpleMessages.TeamGift;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    /// <summary>
    /// Coins for one accepted reply to a life request; the summary of ReplyToLifeRequest names the
    /// number too, so change both together.
    /// </summary>
    private const int HelpReward = 5;

    /// <summary>Sends a line of chat; the player's own chat hears it back as a pushed event.</summary>
    public async Task<ChatResponseV2> SendChatMessageToMembers(string msg, CancellationToken cancellation)
    {
        // A manager that is not ready throws here, while a missing team only gives an empty
        // response.
        ThrowUnlessReady();
        if (!HasTeam)
        {
            return new ChatResponseV2();
        }

        AnalyticsManager.SendAction(EventIdConstants.SendMessageTeamsChat);
        try
        {
            // A null message becomes an empty string, because protobuf string fields throw on
            // null.
            return await ConnectionManager.Send<ChatResponseV2>(
                Route.TeamsChat, new ChatRequestV2 { Msg = msg ?? "", TeamId = ActiveTeam.Id!, Nick = _playerProfileManager.PlayerName }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The caller gets the same empty response as without a team, so only the log tells the
            // two apart.
            Logger.Debug($"SendChatMessageToMembers: {error}");
            return new ChatResponseV2();
        }
    }

    /// <summary>Tells the team that a member was removed; the member's name goes with it when the roster knows it.</summary>
    public async Task<bool> SendKickUserEventToMembers(string? userToKick, CancellationToken cancellation)
    {
        ThrowUnlessReady();
        if (!HasTeam || userToKick is null)
        {
            return false;
        }

        // A member whom the roster does not name cannot be announced: the request refuses the missing name.
        return await Notify<KickUserResponse>(
            Route.TeamsKickUser,
            () => new KickUserRequestV2 { KickedUser = userToKick, TeamId = ActiveTeam.Id!, KickedNick = GetMemberNameOrNull(userToKick) },
            response => response.Ok,
            cancellation);
    }

    /// <summary>
    /// Unlike the kick notice, this one answers false instead of throwing when the manager is not
    /// ready. The caller works out newRankId beforehand, as PromoteMember and DemoteMember do with
    /// RankAfter.
    /// </summary>
    public Task<bool> SendRankUpdateToMembers(string? userUpdated, int newRankId, CancellationToken cancellation) =>
        IsReady() && HasTeam && userUpdated is not null
            ? Notify<RankUpdateResponse>(
                Route.TeamsRankUpdate,
                () => new RankUpdateRequest { Rank = newRankId, UserId = userUpdated, TeamId = ActiveTeam.Id! },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    public Task<bool> SendUserJoinedToMembers(string? userId, CancellationToken cancellation) =>
        IsReady() && HasTeam && userId is not null
            ? Notify<JoinedResponse>(
                Route.TeamsJoined,
                () => new JoinedRequestV2 { TeamId = ActiveTeam.Id!, JoinedUser = userId, Nick = _playerProfileManager.PlayerName },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    /// <summary>
    /// Needs the team that is being left to be still the active one, since its id goes into the
    /// request; LeaveTeam therefore calls this before it resets the team.
    /// </summary>
    public Task<bool> SendUserLeftToMembers(string? userId, CancellationToken cancellation) =>
        IsReady() && HasTeam && userId is not null
            ? Notify<LeaveResponse>(
                Route.TeamsLeft,
                () => new LeaveRequestV2 { TeamId = ActiveTeam.Id!, LeftUser = userId, Nick = _playerProfileManager.PlayerName },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    /// <summary>Asks the team for lives, unless a cool-down runs or the player keeps 11 or more; then starts the cool-down.</summary>
    public async Task<RequestLiveResponse> SendRequestLifeToMembers(CancellationToken cancellation)
    {
        // One answer serves each refusal made on this side; a refusal by the server comes back as
        // the server's own response.
        var refused = new RequestLiveResponse { Status = RequestLiveStatus.RlStatusFail };
        if (!IsReady() || !HasTeam)
        {
            return refused;
        }

        try
        {
            // The inbox is consumed before the limit below is checked, and a failure here refuses
            // the request. This step runs under DisposeToken, so the caller's cancellation does
            // not end it.
            await ConsumeInbox(DisposeToken);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"SendRequestLifeToMembers: {error}");
            return refused;
        }

        // The && binds before the ||, so the cool-down and the limit refuse independently. A
        // cool-down with 30 seconds left refuses, but one with 0.8 left no longer does. With the
        // limit of 11 from the summary, 10 kept lives pass and 11 are refused.
        if (_schedulerManager.ScheduleExists(_lifeRequestSchedulerToken) && GetTimeForNextLifeRequest() > 1
            || _storage?.IncomingLifeRequests is not { } kept || kept.Count >= MaxAllowedLives)
        {
            return refused;
        }

        // Recorded before the request goes out, so the event counts attempts, including those that
        // the server refuses.
        AnalyticsManager.SendAction(EventIdConstants.RequestLifeInTeamsChat, GetAttributesFromTeam(ActiveTeam));
        RequestLiveResponse response;
        try
        {
            response = await ConnectionManager.Send<RequestLiveResponse>(
                Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = ActiveTeam.Id!, Nick = _playerProfileManager.PlayerName }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"SendRequestLifeToMembers: {error}");
            return refused;
        }

        // Only an accepted request starts the cool-down; after a refusal by the server the player
        // may ask again at once.
        if (response.Status == RequestLiveStatus.RlStatusOk)
        {
            try
            {
                // Without a TeamsCollection the cool-down falls back to 14400, which is four hours
                // when read in seconds, the unit of GetTimeForNextLifeRequest.
                _schedulerManager.Schedule(this, _lifeRequestSchedulerToken, TeamsCollection?.LifeRequestCooldown ?? 14400, isRepeat: false);
            }
            catch (Exception error)
            {
                Logger.Debug($"SendRequestLifeToMembers: {error}");
                return refused;
            }

            // By now the request is accepted and the cool-down runs, so a subscriber that throws
            // is only logged and the response stands.
            try
            {
                (_requestLifeStatusChangedPublisher ?? Broker.Publish)(default);
            }
            catch (Exception error)
            {
                Logger.Debug($"SendRequestLifeToMembers: {error}");
            }
        }

        return response;
    }

    /// <summary>Seconds left of the cool-down between life requests; 0 when none runs.</summary>
    public float GetTimeForNextLifeRequest() =>
        _schedulerManager.ScheduleExists(_lifeRequestSchedulerToken) ? _schedulerManager.GetTimeToFinish(_lifeRequestSchedulerToken) : 0;

    /// <summary>Sends a team mate a life; accepted, it earns 5 coins, committed but not yet given.</summary>
    public async Task<(SendLiveResponse Response, InventoryTransactionToken? Token)> ReplyToLifeRequest(
        string? requestId, CancellationToken cancellation)
    {
        var failed = (new SendLiveResponse { Status = SendLiveStatus.SlStatusFail }, (InventoryTransactionToken?)null);
        if (!IsReady() || !HasTeam)
        {
            return failed;
        }

        AnalyticsManager.SendAction(EventIdConstants.SendLifeInTeamsChat, GetAttributesFromTeam(ActiveTeam));
        try
        {
            var response = await ConnectionManager.Send<SendLiveResponse>(
                Route.TeamsSendLive, new SendLiveRequest { ToRequestId = requestId, TeamId = ActiveTeam.Id! });
            // The server's own response is handed on with a null token, so the caller can read the
            // status and sees that nothing was earned.
            if (response.Status != SendLiveStatus.SlOk)
            {
                return (response, null);
            }

            // Help count, coins and the stored reply follow only on SlOk, so a refused reply
            // leaves no trace in them. The caller receives the token because the coins are
            // committed here but not yet given.
            _playerProfileManager.AddHelpGiven();
            var token = _inventoryManager.Commit(new ResourceData(ResourceType.Coin, HelpReward), "SendLive");
            _chatHistory.SaveMyReply(requestId ?? "");
            return (response, token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"ReplyToLifeRequest: {error}");
            return failed;
        }
    }

    /// <summary>Claims a gift of the team; granted, its reward is committed and the gift stored as claimed.</summary>
    public async Task<(ClaimGiftResponse Response, InventoryTransactionToken? Token)?> SendClaimGift(
        TeamGiftRecord teamGift, ResourceData giftResource, CancellationToken cancellation)
    {
        // Null means that there was no team to ask; a refused or failed claim gives a response
        // with Ok false and a null token instead. Callers have to tell the two apart.
        if (!HasTeam)
        {
            return null;
        }

        try
        {
            var response = await ConnectionManager.Send<ClaimGiftResponse>(
                Route.ClaimGift, new ClaimGiftRequest { TeamId = ActiveTeam.Id!, GiftId = teamGift.GiftId ?? "" }, cancellation);
            if (!response.Ok)
            {
                return (response, null);
            }

            var token = _inventoryManager.Commit(giftResource, "TeamGift" + teamGift.GiftType);
            // The flag drops before Update and Save, so that the history stores the gift as
            // claimed and does not offer it again after a reload.
            teamGift.Claimable = false;
            _chatHistory.Update(teamGift);
            await _chatHistory.Save();
            return (response, token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"SendClaimGift: {error}");
            return (new ClaimGiftResponse { Ok = false }, null);
        }
    }

    /// <summary>Keeps a life that a team mate sent, once for each sender and request.</summary>
    public void StoreIncomingLife(LifeRequestReply lifeRequest)
    {
        _storage.IncomingLifeRequests ??= [];
        // Gives each kept life an id of its own, by which UseLifeReply can pick exactly this one.
        lifeRequest.AssignedId = Guid.NewGuid().ToString();
        if (ActiveTeamLeaderboard is not null)
        {
            TryToGetNameFromLeaderboard(lifeRequest);
        }

        // The pair of sender and request decides. The same reply delivered twice is kept once,
        // while two team mates who answer one request are both kept. A duplicate leaves before the
        // help count, the event and the save.
        if (_storage.IncomingLifeRequests.Any(kept => kept.SentBy == lifeRequest.SentBy && kept.RequestId == lifeRequest.RequestId))
        {
            return;
        }

        _storage.IncomingLifeRequests.Add(lifeRequest);
        _playerProfileManager.AddHelpReceived();
        // Published after the add, so the count includes the new life: with two kept before,
        // subscribers hear 3.
        _freeLifeCountChangedPublisher(new FreeLifeCountChanged(_storage.IncomingLifeRequests.Count));
        Save();
    }

    /// <summary>Turns a kept life into a life: the one of that id, or the oldest. False while lives are full.</summary>
    public bool UseLifeReply(string? assignedId)
    {
        if (_storage?.IncomingLifeRequests is not { } kept || _lifeManager.IsLifeFull)
        {
            return false;
        }

        // StoreIncomingLife appends, so the first entry is the oldest. An id that is not in the
        // list picks nothing and ends in false.
        var picked = assignedId is null ? kept.FirstOrDefault() : kept.FirstOrDefault(life => life.AssignedId == assignedId);
        // The life is added before the kept one is removed; if AddOneLife refuses, the kept life
        // stays for a later try.
        if (picked is null || !_lifeManager.AddOneLife("use_life_reply"))
        {
            return false;
        }

        kept.Remove(picked);
        _freeLifeCountChangedPublisher(new FreeLifeCountChanged(kept.Count));
        Save();
        return true;
    }

    /// <summary>
    /// Answers 0 while the manager is not ready, whereas GetFreeLifeCount reads the storage without
    /// that check.
    /// </summary>
    public int GetLifeCount() => IsReady() ? _storage.IncomingLifeRequests?.Count ?? 0 : 0;

    public int GetFreeLifeCount() => _storage.IncomingLifeRequests?.Count ?? 0;

    /// <summary>The kept lives themselves, with the senders' names filled in where the team board knows them.</summary>
    public List<LifeRequestReply> GetLifeReplies()
    {
        if (!IsReady() || _storage.IncomingLifeRequests is not { } kept)
        {
            return [];
        }

        // Only entries without a name are looked up. A sender missing from the board stays unnamed
        // and is tried again at the next call.
        foreach (var life in kept.Where(life => life.PopulatedName is null))
        {
            TryToGetNameFromLeaderboard(life);
        }

        // This is the stored list and not a copy, so a change that the caller makes to it changes
        // the storage.
        return kept;
    }

    /// <summary>
    /// Gives 0 when no board is loaded or the player has no row on it.
    /// </summary>
    public int GetHelpsGiven() =>
        ActiveTeamLeaderboard?.Entries.FirstOrDefault(entry => entry.Id == MyMember.MemberID)?.Helps ?? 0;

    /// <summary>Counts a life sent on the cached team board, until the next fetch replaces it.</summary>
    public void IncreaseReplyOnClientCachedData(TeamSendLife notificationSend)
    {
        if (IsReady() && ActiveTeamLeaderboard?.Entries.FirstOrDefault(entry => entry.Id == notificationSend.SentBy) is { } row)
        {
            row.Helps++;
        }
    }

    /// <summary>
    /// The player's own state comes straight from the battle pass manager. For others, the end date
    /// in the metadata that EnrichClanData gathered decides, so an unknown team or member, or a
    /// missing manager, counts as not premium.
    /// </summary>
    public bool MemberIsPremium(string? teamId, string? memberId)
    {
        if (memberId is not null && memberId == MyMember.MemberID)
        {
            return _battlePassManager?.IsPremium == true;
        }

        return GetTeamMembersMetadata(teamId)?.GetValueOrDefault(memberId ?? "") is { } metadata
            && _battlePassManager?.IsDatePremium(metadata.PremiumEndDateTime) == true;
    }

    public bool SenderIsPremium(TeamUserMessageSimpleMessage message) => MemberIsPremium(message.TeamId, message.FromId);

    public bool RequesterIsPremium(TeamRequestLife teamRequestLife) => MemberIsPremium(teamRequestLife.TeamId, teamRequestLife.RequestedBy);

    /// <summary>
    /// Shared path of the kick, rank, join and leave notices: it sends the request and lets ok read
    /// the typed response.
    /// </summary>
    private async Task<bool> Notify<TResponse>(
        Route route, Func<Google.Protobuf.IMessage> request, Func<TResponse, bool> ok, CancellationToken cancellation)
        where TResponse : Google.Protobuf.IMessage
    {
        try
        {
            // The request is built inside the try, so a field that refuses its value, such as a
            // missing kicked name, ends in false and not in an exception for the caller. It is
            // also built before the first await, from the team as it is at the moment of the call.
            return ok(await ConnectionManager.Send<TResponse>(route, request(), cancellation));
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Names the public method in the log. A new route needs its own arm here, or its
            // failures appear under SendUserLeftToMembers.
            Logger.Debug($"{route switch
            {
                Route.TeamsKickUser => "SendKickUserEventToMembers",
                Route.TeamsRankUpdate => "SendRankUpdateToMembers",
                Route.TeamsJoined => "SendUserJoinedToMembers",
                _ => "SendUserLeftToMembers",
            }}: {error}");
            return false;
        }
    }
}
