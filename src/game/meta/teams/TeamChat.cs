using Core.Services.Teams;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Protocol;
using Kelbrine.Server;
using TeamGift = Kelbrine.Meta.Teams.ServerSideSimpleMessages.TeamGift;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The team's chat: the replay of the stored history to those who hear the team's events, with what the live events
/// change, and the lines and notices that the player sends to the team mates.
/// </summary>
public sealed class TeamChat(
    TeamState state,
    TeamLives lives,
    TeamRoster roster,
    ConnectionManager connectionManager,
    PlayerProfileManager playerProfileManager,
    IDateTimeProvider dateTimeProvider)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private NotifyTeamEvent? _teamEvent;

    /// <summary>Hears each replayed team event, and after each history fetch all open life requests at once.</summary>
    public event NotifyTeamEvent? TeamEvent
    {
        add
        {
            NotifyTeamEvent? seen, combined;
            do
            {
                seen = _teamEvent;
                combined = (NotifyTeamEvent?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref _teamEvent, combined, seen) != seen);
        }

        remove
        {
            NotifyTeamEvent? seen, rest;
            do
            {
                seen = _teamEvent;
                rest = (NotifyTeamEvent?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref _teamEvent, rest, seen) != seen);
        }
    }

    /// <summary>
    /// Hands every message from the cursor on to the listeners of <see cref="TeamEvent"/>, claimable gifts last, and acts on
    /// the live ones that change the team.
    /// </summary>
    public void UpdateFromChatHistory()
    {
        if (!state.IsInTeam)
        {
            return;
        }

        var teamId = state.ActiveTeam.Id;
        var ordinary = new List<SimpleTeamMessage>();
        var gifts = new List<SimpleTeamMessage>();
        while (state.ChatHistory.HasNext())
        {
            if (state.ChatHistory.GetNext() is { } message && message.TeamId == teamId)
            {
                (message is TeamGift { Claimable: true } ? gifts : ordinary).Add(message);
            }
        }

        foreach (var message in ordinary.Concat(gifts))
        {
            Replay(message);
        }
    }

    public void SaveDisplayedChat()
    {
        if (state.IsReady() && state.IsInTeam)
        {
            state.ChatHistory.Save().Forget();
        }
    }

    public void RewindHistory() => state.ChatHistory.Rewind();

    public int CountRequestsICanReply() => state.ChatHistory.CountRequestThatAreNotRepliedByMe();

    /// <summary>Sends a line of chat; the player's own chat hears it back as a pushed event.</summary>
    public async Task<ChatResponseV2> SendChatMessageToMembers(string msg, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        if (!state.HasTeam)
        {
            return new ChatResponseV2();
        }

        AnalyticsManager.SendAction(EventIdConstants.SendMessageTeamsChat);
        try
        {
            return await connectionManager.Send<ChatResponseV2>(
                Route.TeamsChat, new ChatRequestV2 { Msg = msg ?? "", TeamId = state.ActiveTeam.Id!, Nick = playerProfileManager.PlayerName }, cancellation);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Debug($"SendChatMessageToMembers: {error}");
            return new ChatResponseV2();
        }
    }

    /// <summary>Tells the team that a member was removed; the member's name goes with it when the roster knows it.</summary>
    public async Task<bool> SendKickUserEventToMembers(string? userToKick, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        if (!state.HasTeam || userToKick is null)
        {
            return false;
        }

        // A member whom the roster does not name cannot be announced: the request refuses the missing name.
        return await Notify<KickUserResponse>(
            Route.TeamsKickUser,
            () => new KickUserRequestV2 { KickedUser = userToKick, TeamId = state.ActiveTeam.Id!, KickedNick = state.GetMemberNameOrNull(userToKick) },
            response => response.Ok,
            cancellation);
    }

    public Task<bool> SendRankUpdateToMembers(string? userUpdated, int newRankId, CancellationToken cancellation) =>
        state.IsReady() && state.HasTeam && userUpdated is not null
            ? Notify<RankUpdateResponse>(
                Route.TeamsRankUpdate,
                () => new RankUpdateRequest { Rank = newRankId, UserId = userUpdated, TeamId = state.ActiveTeam.Id! },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    public Task<bool> SendUserJoinedToMembers(string? userId, CancellationToken cancellation) =>
        state.IsReady() && state.HasTeam && userId is not null
            ? Notify<JoinedResponse>(
                Route.TeamsJoined,
                () => new JoinedRequestV2 { TeamId = state.ActiveTeam.Id!, JoinedUser = userId, Nick = playerProfileManager.PlayerName },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    public Task<bool> SendUserLeftToMembers(string? userId, CancellationToken cancellation) =>
        state.IsReady() && state.HasTeam && userId is not null
            ? Notify<LeaveResponse>(
                Route.TeamsLeft,
                () => new LeaveRequestV2 { TeamId = state.ActiveTeam.Id!, LeftUser = userId, Nick = playerProfileManager.PlayerName },
                response => response.Ok,
                cancellation)
            : Task.FromResult(false);

    /// <summary>After a fetch of the history: all open life requests at once, to those who listen.</summary>
    internal void RaiseOpenRequests() => _teamEvent?.Invoke(new TeamBulkRequestUpdate(state.ChatHistory.GetAllRequests()));

    private void Replay(SimpleTeamMessage message)
    {
        switch (message.GetRequestType())
        {
            case SimpleTeamMessageType.RequestLife:
                if (!((TeamRequestLife)message).Expired)
                {
                    Raise(message);
                }

                break;
            case SimpleTeamMessageType.SendLife:
                var life = (TeamSendLife)message;
                if (!life.CreatedFromBulk)
                {
                    if (state.ChatHistory.GetRequestById(life.RequestId)?.RequestedBy == state.MyId)
                    {
                        lives.ConsumeInbox(state.Lifetime).Forget();
                    }

                    lives.IncreaseReplyOnClientCachedData(life);
                }

                Raise(message);
                break;
            case SimpleTeamMessageType.KickUser:
                Raise(message);
                if (!message.CreatedFromBulk)
                {
                    Quietly(((TeamUserKicked)message).KickedUserId == state.MyId
                        ? state.Host.PerformKicked()
                        : roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, state.Lifetime)).Forget();
                }

                break;
            case SimpleTeamMessageType.RankUpdate or SimpleTeamMessageType.Leave or SimpleTeamMessageType.Joined
                or SimpleTeamMessageType.TeamNewOwner:
                Raise(message);
                if (!message.CreatedFromBulk)
                {
                    Quietly(roster.RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, state.Lifetime)).Forget();
                }

                break;
            case SimpleTeamMessageType.Chat:
                Raise(message);
                break;
            case SimpleTeamMessageType.Gift:
                var gift = (TeamGift)message;
                if (gift.IsExpired(dateTimeProvider.UtcNow))
                {
                    Logger.Debug($"Ignore expired team gift: {gift.GiftId}");
                }
                else
                {
                    Raise(message);
                }

                break;
            default:
                Logger.Debug($"Unsupported SimpleTeamMessageType:{message.GetRequestType()}");
                break;
        }
    }

    private void Raise(SimpleTeamMessage message) => _teamEvent?.Invoke(message);

    // A refresh that an event starts may meet the team in the middle of a change, such as the player's own leave; the
    // next one sets it right, so a failure here is only logged.
    private static async Task Quietly(Task refresh)
    {
        try
        {
            await refresh;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Refreshing the team after an event failed: {error.Message}");
        }
    }

    private async Task<bool> Notify<TResponse>(
        Route route, Func<Google.Protobuf.IMessage> request, Func<TResponse, bool> ok, CancellationToken cancellation)
        where TResponse : Google.Protobuf.IMessage
    {
        try
        {
            return ok(await connectionManager.Send<TResponse>(route, request(), cancellation));
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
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
