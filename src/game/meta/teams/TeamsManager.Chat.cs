/*
 * Replays the team's chat history to the listeners of the team event and starts the follow-up work
 * that some messages call for. UpdateFromChatHistory drains the history's cursor into two lists,
 * then passes each message to Replay, which picks a case by message type and hands it on through
 * Raise. Follow-up work runs only for messages not marked CreatedFromBulk, and is started without
 * being awaited, so it can finish after the replay has returned. Team refreshes and the player's
 * own removal go through Quietly, which logs their failures.
 */
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;

namespace Kelbrine.Meta.Teams;

public sealed partial class TeamsManager
{
    /// <summary>
    /// Hands every message from the cursor on to the listeners of <see cref="TeamEvent"/>, claimable gifts last, and acts on
    /// the live ones that change the team.
    /// </summary>
    public void UpdateFromChatHistory()
    {
        if (!IsInTeam)
        {
            return;
        }

        var teamId = ActiveTeam.Id;
        var ordinary = new List<SimpleTeamMessage>();
        var gifts = new List<SimpleTeamMessage>();
        while (_chatHistory.HasNext())
        {
            // A null or a message of another team is passed over for good in this pass, since the
            // cursor has already moved beyond it.
            if (_chatHistory.GetNext() is { } message && message.TeamId == teamId)
            {
                (message is TeamGift { Claimable: true } ? gifts : ordinary).Add(message);
            }
        }

        // Listeners run only after the cursor is drained, and each list keeps its order: claimable
        // gift A, chat B, unclaimable gift C are replayed as B, C, A.
        foreach (var message in ordinary.Concat(gifts))
        {
            Replay(message);
        }
    }

    public void SaveDisplayedChat()
    {
        if (IsReady() && IsInTeam)
        {
            _chatHistory.Save().Forget();
        }
    }

    public void RewindHistory() => _chatHistory.Rewind();

    public int CountRequestsICanReply() => _chatHistory.CountRequestThatAreNotRepliedByMe();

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
                    // The inbox is consumed only when the life answers the player's own request; a
                    // request no longer found in the history yields null and does not match.
                    if (_chatHistory.GetRequestById(life.RequestId)?.RequestedBy == GetMyId())
                    {
                        ConsumeInbox(DisposeToken).Forget();
                    }

                    IncreaseReplyOnClientCachedData(life);
                }

                Raise(message);
                break;
            case SimpleTeamMessageType.KickUser:
                Raise(message);
                if (!message.CreatedFromBulk)
                {
                    // Listeners have already heard of the kick here, before the removal or refresh
                    // starts changing the team.
                    Quietly(((TeamUserKicked)message).KickedUserId == GetMyId()
                        ? PerformKicked()
                        : RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, DisposeToken)).Forget();
                }

                break;
            case SimpleTeamMessageType.RankUpdate or SimpleTeamMessageType.Leave or SimpleTeamMessageType.Joined
                or SimpleTeamMessageType.TeamNewOwner:
                Raise(message);
                if (!message.CreatedFromBulk)
                {
                    Quietly(RefreshTeamInfo(UpdateType.MetadataChange, doNotPublishAnyEvent: false, DisposeToken)).Forget();
                }

                break;
            case SimpleTeamMessageType.Chat:
                Raise(message);
                break;
            case SimpleTeamMessageType.Gift:
                var gift = (TeamGift)message;
                // Expiry is judged at replay time, so a gift raised once can be skipped after a
                // rewind.
                if (gift.IsExpired(DateTimeProvider.UtcNow))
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
            // Cancellation is not caught here and passes on to the caller's Forget.
            await refresh;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Refreshing the team after an event failed: {error.Message}");
        }
    }
}
