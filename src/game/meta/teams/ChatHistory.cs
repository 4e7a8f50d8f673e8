/*
 * Holds the team chat in memory and replays it to a reader through a cursor. Live messages enter
 * through Add, which updates the life requests and then appends to ChatStorage; the server's
 * history enters through BulkUpdate, which loads the team's file first, merges messages, requests
 * and gifts, and flushes what is no longer open. A reader calls Rewind, then GetNext while HasNext
 * is true, and starts over on ChatHistoryCleaned. Requests that arrive while the chat is hidden
 * wait in a queue until MarkTeamVisible puts them through Add again. Changes to requests or
 * answers publish UpdateTeamPipRequest.
 */
using Core.Services.Teams;
using Kelbrine.Foundation;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;

namespace Kelbrine.Meta.Teams;

/// <summary>The chat list was replaced: a shown chat rebuilds from a rewound replay.</summary>
public readonly record struct ChatHistoryCleaned;

/// <summary>The state of life requests or answers may have changed: the teams pip recounts.</summary>
public readonly record struct UpdateTeamPipRequest;

/// <summary>
/// What happened in the player's team: the messages of <see cref="ChatStorage"/>, the state of the team's life requests,
/// the replay cursor and whether the chat is on screen. Life requests that arrive while it is not wait aside.
/// </summary>
public sealed class ChatHistory
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ChatHistory");

    private readonly ChatStorage _chatStorage = new();
    private readonly Action<ChatHistoryCleaned> _historyCleanedPublisher;
    private readonly TeamsManager _teamsManager;
    /// <summary>
    /// Requests kept out of the list until the chat is shown. They are entered in _lifeRequests as
    /// well, so answers and expiry reach them while they wait.
    /// </summary>
    private readonly Queue<TeamRequestLife> _lifeRequestsReceivedInvisible = new();
    private readonly Action<UpdateTeamPipRequest> _teamPipPublisher;
    /// <summary>
    /// Reused by CountRequestThatAreNotRepliedByMe, which clears it at each call; it holds nothing
    /// between calls.
    /// </summary>
    private readonly HashSet<string> _counterCache = [];
    private bool _isVisible;
    /// <summary>
    /// Known life requests by request id, including expired and hidden ones, which stay here so
    /// that later messages can be compared with them.
    /// </summary>
    private Dictionary<string, TeamRequestLife> _lifeRequests = [];
    /// <summary>
    /// The next message to hand out. Null means that the reader has seen the whole list, or that
    /// the list is empty.
    /// </summary>
    private LinkedListNode<SimpleTeamMessage>? _rewindableListIndex;

    public ChatHistory(
        Action<ChatHistoryCleaned> historyCleanedPublisher, Action<UpdateTeamPipRequest> teamPipPublisher, TeamsManager teamsManager) =>
        (_historyCleanedPublisher, _teamPipPublisher, _teamsManager) = (historyCleanedPublisher, teamPipPublisher, teamsManager);

    public ChatStorage Storage => _chatStorage;

    public bool IsVisible => _isVisible;

    /// <summary>
    /// Takes whole seconds and gives a UTC time: 86400 becomes midnight on 2 January 1970.
    /// </summary>
    public static DateTime UnixTimeStampToDateTime(long unixTime) => DateTime.UnixEpoch.AddSeconds(unixTime);

    public void Rewind() => _rewindableListIndex = _chatStorage.Beginning();

    public bool HasNext() => _rewindableListIndex is not null;

    public SimpleTeamMessage? GetNext()
    {
        if (_rewindableListIndex is not { } node)
        {
            return null;
        }

        // Moves on before returning, so after the last message the cursor is null and HasNext is
        // false until something is appended.
        _rewindableListIndex = node.Next;
        return node.Value;
    }

    public void Add(SimpleTeamMessage? message)
    {
        if (message is null)
        {
            return;
        }

        Logger.Debug($"Add message:{message.GetRequestType()}: {message.RequireMsgId()}");
        switch (message)
        {
            case TeamRequestLife request:
                // A refused request is not stored now: either it is out of date, or it waits in
                // the queue and comes back through this method.
                if (!AddRequest(request))
                {
                    return;
                }

                break;
            case TeamSendLife life:
                // Notes who answered on the request itself. When the request is unknown only this
                // note is skipped; the message is still stored below.
                if (life.SentBy is { } sender && _lifeRequests.GetValueOrDefault(life.RequestId ?? "") is { } answered)
                {
                    answered.RespondersIds.Add(sender);
                }

                PipUnlessBulk(message);
                break;
            case TeamUserLeft or TeamUserKicked:
                var departed = message is TeamUserLeft left ? left.UserLeftId : ((TeamUserKicked)message).KickedUserId;
                // Hides only requests made before the departure. If a member asks at 10:00, leaves
                // at 10:05, rejoins and asks at 10:10, the first is hidden and the second stays.
                foreach (var request in _lifeRequests.Values.Where(request => request.RequestedBy == departed && request.Time < message.Time))
                {
                    request.PreventDisplay = true;
                }

                PipUnlessBulk(message);
                break;
        }

        // A reader that had reached the end is pointed at the message just appended; one still on
        // its way will come to it through Next. After A and B are read the cursor is null, and
        // adding C sets it to C. Storage refuses a message of another team, and then the cursor
        // must not move.
        if (_chatStorage.Add(message) && _rewindableListIndex is null)
        {
            _rewindableListIndex = _chatStorage.End();
        }
    }

    public async Task BulkUpdate(string teamId, ListenResponseV2 response)
    {
        // Has to come first: storage accepts only messages whose team id equals that of the loaded
        // team.
        await Load(teamId);
        // Storage appends without sorting, so the payloads are taken from last to first to keep
        // the list running from oldest to newest.
        foreach (var payload in response.OldEventPayloads.Reverse())
        {
            try
            {
                // Dynamic messages are skipped because the requests and gifts below carry their
                // current state. EarliestTime answers the time of the newest ordinary message
                // held: if that is 12:00, a payload from 11:59 is skipped, while one from exactly
                // 12:00 with an unknown id is added.
                if (SimpleMessageConverter.Convert(payload) is not SimpleTeamMessage message
                    || _chatStorage.Contains(message.RequireMsgId())
                    || ChatStorage.IsDynamic(message)
                    || message.Time < _chatStorage.EarliestTime())
                {
                    continue;
                }

                // Keeps Add from publishing a pip for each message; one is published at the end of
                // this method.
                message.CreatedFromBulk = true;
                Add(message);
            }
            catch (Exception error)
            {
                // Caught inside the loop, so one unreadable payload does not cost the rest of the
                // history.
                Logger.Warn($"Handling team event failed: {error.Message}");
            }
        }

        // The ids of dynamic messages that may stay; Flush drops the dynamic messages not named
        // here.
        var allowed = new HashSet<string>();
        foreach (var open in response.Requests)
        {
            var request = new TeamRequestLife
            {
                RequestId = open.RequestId,
                MsgId = open.RequestId,
                RequestedBy = open.RequesterId,
                TeamId = teamId,
                Time = UnixTimeStampToDateTime(open.TimeRequested),
                CreatedFromBulk = true,
                RespondersIds = [.. open.Responders],
            };
            if (_lifeRequests.TryGetValue(open.RequestId, out var held))
            {
                // Joins both sets of responders and lets the two objects share one set, so an
                // answer noted later on the held request also shows on the copy that may enter the
                // list.
                held.RespondersIds.UnionWith(request.RespondersIds);
                request.RespondersIds = held.RespondersIds;
            }
            else
            {
                _lifeRequests[open.RequestId] = request;
                foreach (var older in _lifeRequests.Values.Where(other =>
                    other.RequestedBy == request.RequestedBy && other.RequestId != request.RequestId && other.Time < request.Time))
                {
                    older.Expired = true;
                }
            }

            if (_chatStorage.TryAdd(request) && _rewindableListIndex is null)
            {
                _rewindableListIndex = _chatStorage.End();
            }

            // A request with MaxReply responders or more is not allowed, so Flush removes it even
            // if it was added just above.
            if (request.RespondersIds.Count < TeamsManager.MaxReply)
            {
                allowed.Add(open.RequestId);
            }
        }

        foreach (var gift in response.Gifts)
        {
            allowed.Add(gift.GiftId);
            var record = new ServerSideSimpleMessages.TeamGift
            {
                CreatedFromBulk = true,
                Claimable = gift.Claimable,
                GiftId = gift.GiftId,
                GiftType = gift.GiftType,
                ExpiresAt = UnixTimeStampToDateTime(gift.ExpiresAt),
                SentBy = gift.SenderId,
                Nick = gift.SenderName,
                TeamId = teamId,
                Time = UnixTimeStampToDateTime(gift.TimeSent),
            };
            // True only for a gift that was appended. One updated in place keeps its position, and
            // End would then point at some other message.
            if (_chatStorage.AddOrUpdate(record) && _rewindableListIndex is null)
            {
                _rewindableListIndex = _chatStorage.End();
            }
        }

        // The returned cursor must replace the old one: a removed node has lost its Next, and a
        // reader left on it would stop there.
        _rewindableListIndex = _chatStorage.Flush(_rewindableListIndex, allowed);
        _teamPipPublisher(default);
    }

    public void Update(SimpleTeamMessage message) => _chatStorage.Update(message);

    public TeamRequestLife? GetRequestById(string? notificationSendRequestId) =>
        _lifeRequests.GetValueOrDefault(notificationSendRequestId ?? "");

    public List<TeamRequestLife> GetAllRequests() => [.. _lifeRequests.Values];

    /// <summary>How many team mates have a request that the player can still answer.</summary>
    public int CountRequestThatAreNotRepliedByMe()
    {
        _counterCache.Clear();
        var all = new Dictionary<string, TeamRequestLife>();
        // A request can be both waiting and known, so the two sources are merged by id, with their
        // responders joined, before any is judged.
        foreach (var request in _lifeRequestsReceivedInvisible.Concat(_lifeRequests.Values))
        {
            if (all.TryGetValue(request.RequestId ?? "", out var entered))
            {
                entered.RespondersIds.UnionWith(request.RespondersIds);
            }
            else
            {
                all[request.RequestId ?? ""] = request;
            }
        }

        var me = _teamsManager.GetMyId();
        foreach (var request in all.Values.Where(request => request.CanReply(me)))
        {
            // Counts members, not requests: two open requests from one member and one from another
            // give 2.
            _counterCache.Add(request.RequestedBy ?? "");
        }

        return _counterCache.Count;
    }

    public void SaveMyReply(string requestId)
    {
        var me = _teamsManager.GetMyId();
        // Covers both collections, as the waiting object may differ from the known one with the
        // same id. The responders form a set, so adding the player twice changes nothing.
        foreach (var request in _lifeRequests.Values.Concat(_lifeRequestsReceivedInvisible).Where(request => request.RequestId == requestId))
        {
            request.RespondersIds.Add(me);
        }

        _teamPipPublisher(default);
    }

    public void MarkTeamVisible(bool isVisible)
    {
        // Must be set before the queue is emptied. Add would otherwise find the chat hidden and
        // queue each request again, and the loop would not end.
        _isVisible = isVisible;
        Logger.Debug($"Visibility changed to {isVisible}");
        if (isVisible)
        {
            while (_lifeRequestsReceivedInvisible.TryDequeue(out var request))
            {
                // A request that expired or was hidden while waiting is dropped from the queue
                // without entering the chat.
                if (request is { PreventDisplay: false, Expired: false })
                {
                    Add(request);
                }
            }

            _teamsManager.UpdateFromChatHistory();
        }

        _teamsManager.SaveDisplayedChat();
    }

    /// <summary>Reads the team's stored chat unless it is loaded already.</summary>
    public async Task Load(string activeTeamId)
    {
        if (_chatStorage.TeamId == activeTeamId)
        {
            return;
        }

        try
        {
            _lifeRequestsReceivedInvisible.Clear();
            // Storage answers null when it found nothing for this team, which becomes an empty set
            // of requests.
            _lifeRequests = await _chatStorage.Load(activeTeamId) ?? [];
            // Loading may put a new list in storage, so the old cursor could point into the
            // discarded one.
            Rewind();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"Loading chat history failed: {error.Message}");
            // Also empties the storage's team id, so a later Load for this team does not return
            // early but tries again.
            await Clear();
        }

        // Published after a failed load as well, since the old messages are gone either way.
        _historyCleanedPublisher(default);
    }

    public Task Save() => _chatStorage.Save();

    /// <summary>
    /// Empties memory only. It leaves the team id empty, and storage skips saving in that state, so
    /// the file is not overwritten with an empty list.
    /// </summary>
    public Task Clear()
    {
        _lifeRequests.Clear();
        _lifeRequestsReceivedInvisible.Clear();
        _chatStorage.Clear();
        _rewindableListIndex = _chatStorage.Beginning();
        _historyCleanedPublisher(default);
        return Task.CompletedTask;
    }

    public async Task ClearData()
    {
        // Deletes the preferences entry that storage falls back on when the chat file does not
        // exist.
        _chatStorage.ClearData();
        await Clear();
    }

    /// <summary>False when the request stays out of the list: out of date, or waiting for the chat to be shown.</summary>
    private bool AddRequest(TeamRequestLife request)
    {
        if (_lifeRequests.TryGetValue(request.RequestId ?? "", out var held))
        {
            // The object held first remains the known one: it takes over the new responders and
            // flags, and the incoming request shares its set of responders.
            held.RespondersIds.UnionWith(request.RespondersIds);
            held.Expired |= request.Expired;
            held.PreventDisplay |= request.PreventDisplay;
            request.RespondersIds = held.RespondersIds;
        }
        else
        {
            _lifeRequests[request.RequestId ?? ""] = request;
        }

        // Checked before visibility, so an outdated request is neither shown nor queued.
        if (CheckAndExpireOutdatedLifeRequests(request))
        {
            return false;
        }

        if (!_isVisible)
        {
            _lifeRequestsReceivedInvisible.Enqueue(request);
            _teamPipPublisher(default);
            return false;
        }

        PipUnlessBulk(request);
        return true;
    }

    /// <summary>A member has one live request at most, the newest; true when this one is out of date.</summary>
    private bool CheckAndExpireOutdatedLifeRequests(TeamRequestLife request)
    {
        foreach (var other in _lifeRequests.Values)
        {
            if (other.RequestedBy != request.RequestedBy || other.RequestId == request.RequestId)
            {
                continue;
            }

            // If a member's request from 10:00 is known and one from 10:05 arrives, the older
            // expires and the new one is accepted. Should they arrive the other way round, the
            // incoming one expires. With equal times the incoming one loses.
            if (request.Time > other.Time)
            {
                other.Expired = true;
            }
            else
            {
                request.Expired = true;
                return true;
            }
        }

        _teamPipPublisher(default);
        return false;
    }

    /// <summary>
    /// Bulk messages stay silent here because BulkUpdate publishes a single recount after its last
    /// change.
    /// </summary>
    private void PipUnlessBulk(SimpleTeamMessage message)
    {
        if (!message.CreatedFromBulk)
        {
            _teamPipPublisher(default);
        }
    }
}
