using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Google.Protobuf.WellKnownTypes;

namespace Kelbrine.Backend;

/// <summary>
/// The simulated players at work. Their own doings are drawn hour by hour from the seed when a team is next read, and
/// their answers to what a player did wait in an agenda until their time has come. One timer writes what is due, and
/// only for teams that a connected player listens to, so the world costs nothing while nobody plays.
/// </summary>
internal sealed class World : IDisposable
{
    public const int MaxResponders = 5;
    public static readonly TimeSpan LifeRequestCooldown = TimeSpan.FromSeconds(14400);
    public static readonly TimeSpan LifeRequestLifetime = TimeSpan.FromDays(1);
    public static readonly TimeSpan GiftLifetime = TimeSpan.FromDays(3);

    // Further back than this the world does not make up a team's past: nobody would scroll to it.
    private const int MostHoursRecalled = 48;
    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(5);

    private readonly Database _database;
    private readonly ClanStore _clans;
    private readonly InboxStore _inbox;
    private readonly SessionRegistry _sessions;
    private readonly TimeProvider _clock;
    private readonly Action<string> _log;
    private readonly ITimer _timer;
    private readonly Lock _gate = new();

    // Held while the timer's wake runs: stopping waits for a wake under way, so that none writes to a closed database.
    private readonly Lock _waking = new();
    private bool _isStopped;

    public World(
        Database database, ClanStore clans, TeamEvents events, SessionRegistry sessions, InboxStore inbox, TimeProvider clock,
        Action<string> log)
    {
        _sessions = sessions;
        _database = database;
        _clans = clans;
        Events = events;
        _inbox = inbox;
        _clock = clock;
        _log = log;
        _timer = clock.CreateTimer(_ => Wake(), null, Tick, Tick);
    }

    public TeamEvents Events { get; }

    private Population Population => _clans.Population;

    private WorldSettings Settings => Population.Settings;

    private DateTimeOffset Now => _clock.GetUtcNow();

    public void Dispose()
    {
        _timer.Dispose();
        lock (_waking)
        {
            _isStopped = true;
        }
    }

    /// <summary>Brings the team up to the clock: its members' own doings, then the answers that are due.</summary>
    public void CatchUp(string teamId)
    {
        lock (_gate)
        {
            _database.InTransaction(() =>
            {
                LiveHours(teamId);
                return Answer(teamId);
            });
        }
    }

    /// <summary>An application to a private team: a simulated owner decides after a while.</summary>
    public void Applied(Clan clan, string playerId, bool joined)
    {
        if (!joined && Population.IsSimulated(clan.OwnerId))
        {
            Schedule(clan.Id, "approve", clan.OwnerId, playerId, Seeds.Of(clan.Id + playerId));
        }
    }

    public void Chatted(string teamId, string playerId, string msgId)
    {
        var seed = Seeds.Of(msgId);
        var answers = Seeds.Below(3, Settings.Seed, 40, seed);
        for (var answer = 0; answer < answers; answer++)
        {
            if (PickMember(teamId, seed + answer, except: playerId) is { } member)
            {
                Schedule(teamId, "reply", member, msgId, seed + answer);
            }
        }
    }

    public void Joined(string teamId, string playerId)
    {
        if (PickMember(teamId, Seeds.Of(teamId + playerId), except: playerId) is { } member)
        {
            Schedule(teamId, "greet", member, playerId, Seeds.Of(playerId));
        }
    }

    /// <summary>A few team mates answer a life request within minutes, up to the most that a request takes.</summary>
    public void LifeRequested(string teamId, string requestId, string requesterId)
    {
        var seed = Seeds.Of(requestId);
        var helpers = _clans.Members(teamId).Where(member => Population.IsSimulated(member.PlayerId) && member.PlayerId != requesterId)
            .OrderBy(member => Seeds.Derive(Settings.Seed, 41, seed, Seeds.Of(member.PlayerId))).Take(1 + Seeds.Below(MaxResponders - 1, Settings.Seed, 42, seed));
        foreach (var helper in helpers)
        {
            Schedule(teamId, "send-life", helper.PlayerId, requestId, Seeds.Of(helper.PlayerId + requestId));
        }
    }

    /// <summary>Opens a life request, unless the player has one open already.</summary>
    public (RequestLiveStatus Status, string Id) RequestLife(string teamId, string requesterId, string nick)
    {
        lock (_gate)
        {
            var since = (Now - LifeRequestCooldown).ToUnixTimeSeconds();
            var open = _database.Query(
                $"SELECT id FROM life_requests WHERE team_id = {teamId} AND requester_id = {requesterId} AND requested_at > {since}",
                row => row.GetString(0)).FirstOrDefault();
            if (open is not null)
            {
                return (RequestLiveStatus.RlStatusAlreadyExisting, open);
            }

            var id = Guid.NewGuid().ToString();
            OpenLifeRequest(teamId, id, requesterId, nick, Now);
            return (RequestLiveStatus.RlStatusOk, id);
        }
    }

    /// <summary>
    /// One life for a request, once from each team mate and from at most five. The life is in the requester's inbox before
    /// the team hears of it, so that a game which reacts to the event finds the life waiting.
    /// </summary>
    public SendLiveStatus SendLife(string teamId, string requestId, string responderId)
    {
        lock (_gate)
        {
            var request = _database.Query(
                $"SELECT requester_id, requested_at FROM life_requests WHERE id = {requestId} AND team_id = {teamId}",
                row => (Requester: row.GetString(0), At: row.GetInt64(1))).FirstOrDefault();
            if (request.Requester is null || request.Requester == responderId)
            {
                return SendLiveStatus.SlStatusFail;
            }

            var responders = Responders(requestId);
            if (request.At <= (Now - LifeRequestLifetime).ToUnixTimeSeconds() || responders.Count >= MaxResponders)
            {
                return SendLiveStatus.SlStatusExpired;
            }

            if (responders.Contains(responderId))
            {
                return SendLiveStatus.SlStatusFail;
            }

            _database.Execute($"INSERT INTO life_sends VALUES ({requestId}, {responderId})");
            var name = _clans.NameOf(responderId);
            var reply = new JsonObject
            {
                ["teamId"] = teamId,
                ["sentBy"] = responderId,
                ["requestId"] = requestId,
                ["time"] = TeamEvents.Iso(Now),
                ["assignedId"] = "",
                ["populatedName"] = name,
            };
            _inbox.Post(request.Requester, EnvelopeType.ReplyToLifeRequest, reply.ToJsonString(), responderId);
            var message = TeamEvents.Make(TeamEventType.SendLife, teamId, Guid.NewGuid().ToString(), Now, name);
            message.SentBy = responderId;
            message.RequestId = requestId;
            Events.Post(message);
            return SendLiveStatus.SlOk;
        }
    }

    public List<LifeRequest> OpenLifeRequests(string teamId)
    {
        var since = (Now - LifeRequestLifetime).ToUnixTimeSeconds();
        var requests = _database.Query(
            $"""
            SELECT id, requester_id, requested_at FROM life_requests WHERE team_id = {teamId} AND requested_at > {since}
            ORDER BY requested_at DESC
            """,
            row => new LifeRequest { RequestId = row.GetString(0), RequesterId = row.GetString(1), TimeRequested = row.GetInt64(2) });
        foreach (var request in requests)
        {
            request.Responders.AddRange(Responders(request.RequestId));
        }

        return [.. requests.Where(request => request.Responders.Count < MaxResponders)];
    }

    /// <summary>The team's unexpired gifts, as the player sees them: another's gift is claimable until claimed.</summary>
    public List<TeamGift> Gifts(string teamId, string playerId) => _database.Query(
        $"""
        SELECT id, sender_id, gift_type, sent_at, expires_at,
            EXISTS (SELECT 1 FROM gift_claims WHERE gift_id = id AND player_id = {playerId})
        FROM team_gifts WHERE team_id = {teamId} AND expires_at > {Now.ToUnixTimeSeconds()} ORDER BY sent_at DESC
        """,
        row => new TeamGift
        {
            GiftId = row.GetString(0),
            SenderId = row.GetString(1),
            SenderName = _clans.NameOf(row.GetString(1)),
            GiftType = row.GetString(2),
            TimeSent = row.GetInt64(3),
            ExpiresAt = row.GetInt64(4),
            Claimable = row.GetString(1) != playerId && row.GetInt64(5) == 0,
        });

    /// <summary>True the first time a player claims another's unexpired gift of the team.</summary>
    public bool ClaimGift(string teamId, string giftId, string playerId) => _database.Execute($"""
        INSERT OR IGNORE INTO gift_claims SELECT id, {playerId} FROM team_gifts
        WHERE id = {giftId} AND team_id = {teamId} AND sender_id != {playerId} AND expires_at > {Now.ToUnixTimeSeconds()}
        """) == 1;

    private void Wake()
    {
        // A wake that finds another under way leaves the catching up to that one.
        if (!_waking.TryEnter())
        {
            return;
        }

        try
        {
            if (_isStopped || !_sessions.AnyoneConnected)
            {
                return;
            }

            var due = _database.Query(
                $"SELECT DISTINCT team_id FROM world_agenda WHERE due_at <= {Now.ToUnixTimeMilliseconds()}", row => row.GetString(0));
            foreach (var team in Events.ListenedTeams.Union(due))
            {
                CatchUp(team);
            }
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            _log($"The world failed to move on: {error}");
        }
        finally
        {
            _waking.Exit();
        }
    }

    private List<string> Responders(string requestId) => _database.Query(
        $"SELECT responder_id FROM life_sends WHERE request_id = {requestId} ORDER BY rowid", row => row.GetString(0));

    private void OpenLifeRequest(string teamId, string id, string requesterId, string nick, DateTimeOffset at)
    {
        _database.Execute($"INSERT OR IGNORE INTO life_requests VALUES ({id}, {teamId}, {requesterId}, {at.ToUnixTimeSeconds()})");
        var message = TeamEvents.Make(TeamEventType.RequestLife, teamId, "req-" + id, at, nick);
        message.RequestedBy = requesterId;
        message.RequestId = id;
        Events.Post(message);
    }

    private void Schedule(string teamId, string kind, string actor, string subject, long seed)
    {
        var shortest = Settings.ShortestReply.TotalMilliseconds;
        var spread = Math.Max(0, Settings.LongestReply.TotalMilliseconds - shortest);
        var due = Now.ToUnixTimeMilliseconds() + (long)(shortest + (spread * Seeds.Unit(Settings.Seed, 43, seed)));
        _database.Execute($"""
            INSERT INTO world_agenda (team_id, due_at, kind, actor, subject) VALUES ({teamId}, {due}, {kind}, {actor}, {subject})
            """);
    }

    private int Answer(string teamId)
    {
        var now = Now.ToUnixTimeMilliseconds();
        var due = _database.Query(
            $"""
            SELECT position, due_at, kind, actor, subject FROM world_agenda WHERE team_id = {teamId} AND due_at <= {now}
            ORDER BY due_at, position
            """,
            row => (Position: row.GetInt64(0), At: DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(1)),
                Kind: row.GetString(2), Actor: row.GetString(3), Subject: row.GetString(4)));
        var tenant = TenantOf(teamId);
        foreach (var entry in due)
        {
            _database.Execute($"DELETE FROM world_agenda WHERE position = {entry.Position}");
            if (_clans.TeamOf(tenant, entry.Actor) != teamId && entry.Kind != "approve")
            {
                continue;
            }

            switch (entry.Kind)
            {
                case "reply":
                    Say(teamId, entry.Actor, Line(teamId, Population.Content.Replies, Seeds.Of(entry.Subject + entry.Actor)), entry.At, $"{entry.Subject}:{entry.Actor}");
                    break;
                case "greet":
                    Say(teamId, entry.Actor, Line(teamId, Population.Content.Greetings, Seeds.Of(entry.Subject)), entry.At, $"hi:{entry.Subject}:{entry.Actor}");
                    break;
                case "send-life":
                    SendLife(teamId, entry.Subject, entry.Actor);
                    break;
                case "approve" when _clans.Find(tenant, teamId) is { } clan && clan.OwnerId == entry.Actor:
                    Approve(clan, entry.Actor, entry.Subject, entry.At);
                    break;
            }
        }

        return due.Count;
    }

    private void Approve(Clan clan, string owner, string applicant, DateTimeOffset at)
    {
        if (_clans.Membership(clan.Id, applicant) is not { State: ClanStore.Pending })
        {
            return;
        }

        try
        {
            _clans.Decide(clan, owner, applicant, approve: true);
        }
        catch (Refusal)
        {
            // The team filled up, or the player found another one meanwhile: the application simply stays unanswered.
            return;
        }

        var message = TeamEvents.Make(TeamEventType.Joined, clan.Id, $"join:{clan.Id}:{applicant}:{at.ToUnixTimeSeconds()}", at, _clans.NameOf(applicant));
        message.UserJoinedId = applicant;
        Events.Post(message);
        Joined(clan.Id, applicant);
    }

    private string TenantOf(string teamId) =>
        _database.Query($"SELECT tenant FROM clans WHERE id = {teamId}", row => row.GetString(0)).FirstOrDefault() ?? "";

    /// <summary>
    /// The team's simulated members live the time since the team was last read, each hour from its own seed. The hour
    /// under way is lived only up to now, and the rest of it at the next read, so that reading often loses nothing.
    /// </summary>
    private int LiveHours(string teamId)
    {
        var key = $"lived:{teamId}";
        var now = Now.ToUnixTimeSeconds();
        var hour = now / 3600;
        var from = _database.Query($"SELECT value FROM world_state WHERE key = {key}", row => (long?)row.GetInt64(0)).FirstOrDefault()
            ?? LegacyLivedUntil(teamId)
            ?? FoundedAt(teamId)
            ?? (hour - 5) * 3600;
        from = Math.Max(from, (hour - MostHoursRecalled) * 3600);
        var team = Seeds.Of(teamId);
        for (var lived = from / 3600; lived <= hour; lived++)
        {
            LiveHour(teamId, team, lived, DateTimeOffset.FromUnixTimeSeconds(from));
        }

        return _database.Execute($"""
            INSERT INTO world_state VALUES ({key}, {now + 1}) ON CONFLICT DO UPDATE SET value = excluded.value
            """);
    }

    /// <summary>
    /// When a player founded the team: its life begins there, so nobody joins it, nor says or asks anything in it, before
    /// it existed. The world's own teams have lived for a while already when they are first read.
    /// </summary>
    private long? FoundedAt(string teamId) => _clans.WorldTeam(TenantOf(teamId), teamId) is not null ? null : _database.Query(
        $"SELECT created_at FROM clans WHERE id = {teamId}", row => (long?)(row.GetInt64(0) / 1000)).FirstOrDefault();

    /// <summary>Worlds written before the time of the last read was kept knew only its hour, which counted as lived whole.</summary>
    private long? LegacyLivedUntil(string teamId) => _database.Query(
        $"SELECT value FROM world_state WHERE key = {"hour:" + teamId}", row => (long?)((row.GetInt64(0) + 1) * 3600)).FirstOrDefault();

    /// <summary>What the team's members do in one hour, of which only the moments from <paramref name="from"/> to now happen now.</summary>
    private void LiveHour(string teamId, long team, long hour, DateTimeOffset from)
    {
        var seed = Settings.Seed;
        var activity = Settings.Activity;
        var start = DateTimeOffset.FromUnixTimeSeconds(hour * 3600);
        var now = Now;
        var chats = Seeds.Unit(seed, 50, team, hour) < 0.35 * activity ? 1 + Seeds.Below(3, seed, 51, team, hour) : 0;
        for (var line = 0; line < chats; line++)
        {
            var at = start.AddSeconds(Seeds.Below(3600, seed, 52, team, (hour * 8) + line));
            if (at >= from && at <= now && PickAwakeMember(teamId, hour, Seeds.Derive(seed, 53, team, (hour * 8) + line)) is { } speaker)
            {
                Say(teamId, speaker, Line(teamId, Population.Content.Chat, Seeds.Derive(seed, 54, team, (hour * 8) + line)), at, $"chat:{teamId}:{hour}:{line}");
            }
        }

        var moment = start.AddSeconds(Seeds.Below(3600, seed, 55, team, hour));
        if (moment < from || moment > now)
        {
            return;
        }

        var draw = Seeds.Unit(seed, 56, team, hour);
        if (draw < 0.06 * activity)
        {
            if (PickAwakeMember(teamId, hour, Seeds.Derive(seed, 57, team, hour)) is { } asker && !HasOpenRequest(teamId, asker, moment))
            {
                var id = new Guid([.. BitConverter.GetBytes(Seeds.Derive(seed, 58, team, hour)), .. BitConverter.GetBytes(Seeds.Derive(seed, 59, team, hour))]);
                OpenLifeRequest(teamId, id.ToString(), asker, _clans.NameOf(asker), moment);
            }
        }
        else if (draw < 0.075 * activity)
        {
            if (PickAwakeMember(teamId, hour, Seeds.Derive(seed, 60, team, hour)) is { } giver)
            {
                SendGift(teamId, giver, $"gift:{teamId}:{hour}", Seeds.Pick(Population.Content.GiftTypes, seed, 61, team, hour), moment);
            }
        }
        else if (draw < 0.09 * activity)
        {
            var newcomer = Population.IdOf(Seeds.Below(Population.Count, seed, 62, team, hour));
            if (_clans.Members(teamId).Count < Population.MaxMembers && _clans.Shift(teamId, newcomer, joins: true))
            {
                var message = TeamEvents.Make(TeamEventType.Joined, teamId, $"join:{teamId}:{hour}", moment, _clans.NameOf(newcomer));
                message.UserJoinedId = newcomer;
                Events.Post(message);
            }
        }
        else if (draw < 0.1 * activity)
        {
            if (PickMember(teamId, Seeds.Derive(seed, 63, team, hour), except: null) is { } leaver && _clans.Shift(teamId, leaver, joins: false))
            {
                var message = TeamEvents.Make(TeamEventType.Left, teamId, $"left:{teamId}:{hour}", moment, _clans.NameOf(leaver));
                message.UserLeftId = leaver;
                Events.Post(message);
            }
        }
    }

    private bool HasOpenRequest(string teamId, string playerId, DateTimeOffset at) => _database.Query(
        $"""
        SELECT 1 FROM life_requests WHERE team_id = {teamId} AND requester_id = {playerId}
            AND requested_at > {(at - LifeRequestCooldown).ToUnixTimeSeconds()}
        """,
        row => 1).Count > 0;

    private void SendGift(string teamId, string giver, string id, string type, DateTimeOffset at)
    {
        var expires = at + GiftLifetime;
        _database.Execute($"""
            INSERT OR IGNORE INTO team_gifts VALUES ({id}, {teamId}, {giver}, {type}, {at.ToUnixTimeSeconds()}, {expires.ToUnixTimeSeconds()})
            """);
        var message = TeamEvents.Make(TeamEventType.Gift, teamId, id, at, _clans.NameOf(giver));
        message.SentBy = giver;
        message.GiftId = id;
        message.GiftType = type;
        message.Claimable = true;
        message.ExpiresAt = Timestamp.FromDateTimeOffset(expires);
        Events.Post(message);
    }

    private void Say(string teamId, string speaker, string line, DateTimeOffset at, string key)
    {
        var message = TeamEvents.Make(TeamEventType.Chat, teamId, key, at, _clans.NameOf(speaker));
        message.FromId = speaker;
        message.Msg = line;
        Events.Post(message);
    }

    /// <summary>A phrase that the team's screen does not show yet, where the list has one.</summary>
    private string Line(string teamId, IReadOnlyList<string> phrases, long seed)
    {
        var shown = Events.RecentLines(teamId);
        var first = Seeds.Below(phrases.Count, Settings.Seed, 64, seed);
        for (var step = 0; step < phrases.Count; step++)
        {
            var phrase = phrases[(first + step) % phrases.Count];
            if (!shown.Contains(phrase))
            {
                return phrase;
            }
        }

        return phrases[first];
    }

    private string? PickMember(string teamId, long seed, string? except)
    {
        var members = _clans.Members(teamId).Where(member => Population.IsSimulated(member.PlayerId) && member.PlayerId != except
            && member.Level != ClanStore.Owner).ToList();
        return members.Count == 0 ? null : members[Seeds.Below(members.Count, Settings.Seed, 65, seed)].PlayerId;
    }

    private string? PickAwakeMember(string teamId, long hour, long seed)
    {
        var awake = _clans.Members(teamId).Select(member => Population.Find(member.PlayerId, Now))
            .Where(player => player is not null && Population.IsAwake(player.Index, hour)).ToList();
        return awake.Count == 0 ? null : awake[Seeds.Below(awake.Count, Settings.Seed, 66, seed)]!.Id;
    }
}
