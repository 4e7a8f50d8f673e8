using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Protocol;
using Kelbrine.Server;
using TeamGiftRecord = Kelbrine.Meta.Teams.ServerSideSimpleMessages.TeamGift;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The lives between team mates: asking the team for lives with its cool-down, sending a mate a life, the team's gifts,
/// and the lives that mates sent, which the team's record keeps until the player uses them.
/// </summary>
public sealed class TeamLives(
    TeamState state,
    TeamRoster roster,
    ConnectionManager connectionManager,
    InboxManager inboxManager,
    ScheduleManager schedulerManager,
    PlayerProfileManager playerProfileManager,
    InventoryManager inventoryManager)
{
    private const int HelpReward = 5;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private readonly ScheduleToken _lifeRequestSchedulerToken = new("TeamsManager", "RequestLife", isPersistent: true);
    private readonly Action<FreeLifeCountChanged> _freeLifeCountChangedPublisher = Broker.Publish;
    private readonly Action<RequestLifeStatusChangedEvent> _requestLifeStatusChangedPublisher = Broker.Publish;

    /// <summary>The kept lives, oldest first; empty before the record is loaded.</summary>
    public IReadOnlyList<LifeRequestReply> KeptLives => state.Storage.IncomingLifeRequests ?? [];

    /// <summary>Asks the team for lives, unless a cool-down runs or the player keeps 11 or more; then starts the cool-down.</summary>
    public async Task<RequestLiveResponse> SendRequestLifeToMembers(CancellationToken cancellation)
    {
        var refused = new RequestLiveResponse { Status = RequestLiveStatus.RlStatusFail };
        if (!state.IsReady() || !state.HasTeam)
        {
            return refused;
        }

        try
        {
            await ConsumeInbox(state.Lifetime);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"SendRequestLifeToMembers: {error}");
            return refused;
        }

        if (schedulerManager.ScheduleExists(_lifeRequestSchedulerToken) && GetTimeForNextLifeRequest() > 1
            || state.Storage?.IncomingLifeRequests is not { } kept || kept.Count >= TeamsManager.MaxAllowedLives)
        {
            return refused;
        }

        AnalyticsManager.SendAction(EventIdConstants.RequestLifeInTeamsChat, TeamState.AttributesOf(state.ActiveTeam));
        RequestLiveResponse response;
        try
        {
            response = await connectionManager.Send<RequestLiveResponse>(
                Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = state.ActiveTeam.Id!, Nick = playerProfileManager.PlayerName }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"SendRequestLifeToMembers: {error}");
            return refused;
        }

        if (response.Status == RequestLiveStatus.RlStatusOk)
        {
            try
            {
                schedulerManager.Schedule(state.Host, _lifeRequestSchedulerToken, state.Collection?.LifeRequestCooldown ?? 14400, isRepeat: false);
            }
            catch (Exception error)
            {
                Logger.Debug($"SendRequestLifeToMembers: {error}");
                return refused;
            }

            try
            {
                _requestLifeStatusChangedPublisher(default);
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
        schedulerManager.ScheduleExists(_lifeRequestSchedulerToken) ? schedulerManager.GetTimeToFinish(_lifeRequestSchedulerToken) : 0;

    /// <summary>Sends a team mate a life; accepted, it earns 5 coins, committed but not yet given.</summary>
    public async Task<(SendLiveResponse Response, InventoryTransactionToken? Token)> ReplyToLifeRequest(
        string? requestId, CancellationToken cancellation)
    {
        var failed = (new SendLiveResponse { Status = SendLiveStatus.SlStatusFail }, (InventoryTransactionToken?)null);
        if (!state.IsReady() || !state.HasTeam)
        {
            return failed;
        }

        AnalyticsManager.SendAction(EventIdConstants.SendLifeInTeamsChat, TeamState.AttributesOf(state.ActiveTeam));
        try
        {
            var response = await connectionManager.Send<SendLiveResponse>(
                Route.TeamsSendLive, new SendLiveRequest { ToRequestId = requestId, TeamId = state.ActiveTeam.Id! });
            if (response.Status != SendLiveStatus.SlOk)
            {
                return (response, null);
            }

            playerProfileManager.AddHelpGiven();
            var token = inventoryManager.Commit(new ResourceData(ResourceType.Coin, HelpReward), "SendLive");
            state.ChatHistory.SaveMyReply(requestId ?? "");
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
        if (!state.HasTeam)
        {
            return null;
        }

        try
        {
            var response = await connectionManager.Send<ClaimGiftResponse>(
                Route.ClaimGift, new ClaimGiftRequest { TeamId = state.ActiveTeam.Id!, GiftId = teamGift.GiftId ?? "" }, cancellation);
            if (!response.Ok)
            {
                return (response, null);
            }

            var token = inventoryManager.Commit(giftResource, "TeamGift" + teamGift.GiftType);
            teamGift.Claimable = false;
            state.ChatHistory.Update(teamGift);
            await state.ChatHistory.Save();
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
        state.Storage.IncomingLifeRequests ??= [];
        lifeRequest.AssignedId = Guid.NewGuid().ToString();
        if (state.ActiveTeamLeaderboard is not null)
        {
            TryToGetNameFromLeaderboard(lifeRequest);
        }

        if (state.Storage.IncomingLifeRequests.Any(kept => kept.SentBy == lifeRequest.SentBy && kept.RequestId == lifeRequest.RequestId))
        {
            return;
        }

        state.Storage.IncomingLifeRequests.Add(lifeRequest);
        playerProfileManager.AddHelpReceived();
        _freeLifeCountChangedPublisher(new FreeLifeCountChanged(state.Storage.IncomingLifeRequests.Count));
        state.Host.Save();
    }

    /// <summary>Turns a kept life into a life: the one of that id, or the oldest. False while lives are full.</summary>
    public bool UseLifeReply(string? assignedId)
    {
        if (state.Storage?.IncomingLifeRequests is not { } kept || state.Host.LifeManager.IsLifeFull)
        {
            return false;
        }

        var picked = assignedId is null ? kept.FirstOrDefault() : kept.FirstOrDefault(life => life.AssignedId == assignedId);
        if (picked is null || !state.Host.LifeManager.AddOneLife("use_life_reply"))
        {
            return false;
        }

        kept.Remove(picked);
        _freeLifeCountChangedPublisher(new FreeLifeCountChanged(kept.Count));
        state.Host.Save();
        return true;
    }

    public int GetLifeCount() => state.IsReady() ? state.Storage.IncomingLifeRequests?.Count ?? 0 : 0;

    public int GetFreeLifeCount() => state.Storage.IncomingLifeRequests?.Count ?? 0;

    /// <summary>The kept lives themselves, with the senders' names filled in where the team board knows them.</summary>
    public List<LifeRequestReply> GetLifeReplies()
    {
        if (!state.IsReady() || state.Storage.IncomingLifeRequests is not { } kept)
        {
            return [];
        }

        foreach (var life in kept.Where(life => life.PopulatedName is null))
        {
            TryToGetNameFromLeaderboard(life);
        }

        return kept;
    }

    public int GetHelpsGiven() =>
        state.ActiveTeamLeaderboard?.Entries.FirstOrDefault(entry => entry.Id == state.MyMember.MemberID)?.Helps ?? 0;

    /// <summary>Counts a life sent on the cached team board, until the next fetch replaces it.</summary>
    public void IncreaseReplyOnClientCachedData(TeamSendLife notificationSend)
    {
        if (state.IsReady() && state.ActiveTeamLeaderboard?.Entries.FirstOrDefault(entry => entry.Id == notificationSend.SentBy) is { } row)
        {
            row.Helps++;
        }
    }

    public bool MemberIsPremium(string? teamId, string? memberId)
    {
        if (memberId is not null && memberId == state.MyMember.MemberID)
        {
            return state.Host.BattlePassManager.IsPremium;
        }

        return roster.GetTeamMembersMetadata(teamId)?.GetValueOrDefault(memberId ?? "") is { } metadata
            && state.Host.BattlePassManager.IsDatePremium(metadata.PremiumEndDateTime);
    }

    public bool SenderIsPremium(TeamUserMessageSimpleMessage message) => MemberIsPremium(message.TeamId, message.FromId);

    public bool RequesterIsPremium(TeamRequestLife teamRequestLife) => MemberIsPremium(teamRequestLife.TeamId, teamRequestLife.RequestedBy);

    public void TryToGetNameFromLeaderboard(LifeRequestReply lifeRequest)
    {
        if (state.IsReady() && state.ActiveTeamLeaderboard is { } board
            && board.Entries.FirstOrDefault(entry => entry.Id == lifeRequest.SentBy) is { } entry)
        {
            lifeRequest.PopulatedName = entry.Nick;
        }
    }

    /// <summary>Hands the lives that mates sent, which wait in the inbox, to the handler that keeps them.</summary>
    internal async Task ConsumeInbox(CancellationToken cancellation)
    {
        if (state.IsReady())
        {
            await inboxManager.CheckAndHandleAllEnvelopeOfType(cancellation, null, EnvelopeType.ReplyToLifeRequest);
        }
    }

    /// <summary>A life kept by an older game may have no id of its own: it gets one.</summary>
    internal void FixAssignedIds()
    {
        foreach (var reply in state.Storage.IncomingLifeRequests ?? [])
        {
            if (string.IsNullOrEmpty(reply.AssignedId))
            {
                reply.AssignedId = Guid.NewGuid().ToString();
            }
        }
    }

    /// <summary>A cool-down that outlived the previous run tells the manager again when it ends.</summary>
    internal void AttachCooldown(ISchedulerSubscriber subscriber)
    {
        if (schedulerManager.ScheduleExists(_lifeRequestSchedulerToken))
        {
            schedulerManager.AttachSchedule(subscriber, _lifeRequestSchedulerToken);
        }
    }

    /// <summary>The end of the cool-down between life requests.</summary>
    internal void ScheduleTriggered(ScheduleToken token)
    {
        if (token.Equals(_lifeRequestSchedulerToken))
        {
            _requestLifeStatusChangedPublisher(default);
        }
    }
}
