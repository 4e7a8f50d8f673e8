/*
 * Keeps each team's events in the database as JSON and pushes them to the accounts listening to
 * that team. A caller builds an event with Make, sets the fields of its kind and hands it to Post,
 * which stores it through Json and pushes it only if the row was new. History and RecentLines read
 * the stored texts back. Who listens is held in memory only, under one lock.
 */
using System.Globalization;
using Core.Services.Teams;
using Google.Protobuf.WellKnownTypes;

namespace Kelbrine.Backend;

/// <summary>The kinds of team event, as their "EventType" texts travel.</summary>
internal static class TeamEventType
{
    /// <summary>
    /// RecentLines searches the stored payloads for this text as a literal, so a change here must
    /// be made in that query too, and rows already written keep the old text.
    /// </summary>
    public const string Chat = "team-chat";
    public const string Joined = "team-join";
    public const string Left = "team-left";
    public const string Kicked = "team-kick";
    public const string Rank = "team-rank";
    public const string RequestLife = "team-req-life";
    public const string SendLife = "team-send-life";
    public const string Gift = "team-gift";
    public const string NewOwner = "team-new-owner";
}

/// <summary>A team's events: kept as the JSON texts that the history hands out, and pushed as they happen.</summary>
internal sealed class TeamEvents(Database database, SessionRegistry sessions)
{
    public const int HistoryLength = 100;

    /// <summary>
    /// Account ids by team id. Listen takes an account out of its former set before adding it, so
    /// it is in one set at most, and an emptied set is removed, so each key is a team with a
    /// listener.
    /// </summary>
    private readonly Dictionary<string, HashSet<string>> _listeners = [];
    private readonly Lock _gate = new();

    public IReadOnlyCollection<string> ListenedTeams
    {
        get
        {
            lock (_gate)
            {
                return [.. _listeners.Keys];
            }
        }
    }

    /// <summary>
    /// With listen false the team id plays no part: the account is dropped from whichever team it
    /// listened to. A caller that means one team only has to ask IsListening first.
    /// </summary>
    public void Listen(string teamId, string accountId, bool listen)
    {
        lock (_gate)
        {
            foreach (var (team, listeners) in _listeners.ToList())
            {
                if (listeners.Remove(accountId) && listeners.Count == 0)
                {
                    _listeners.Remove(team);
                }
            }

            if (listen)
            {
                (_listeners.TryGetValue(teamId, out var listeners) ? listeners : _listeners[teamId] = []).Add(accountId);
            }
        }
    }

    public bool IsListening(string teamId, string accountId)
    {
        lock (_gate)
        {
            return _listeners.TryGetValue(teamId, out var listeners) && listeners.Contains(accountId);
        }
    }

    /// <summary>Keeps the event and pushes it to everybody who listens to the team, its sender included.</summary>
    /// <returns>False when an event of that id was kept already, which then is not pushed again.</returns>
    public bool Post(TeamMessage message)
    {
        // An ignored insert changes 0 rows, which tells a repeated event from a new one. World
        // relies on this with fixed ids such as "chat:team:hour:line": an hour lived twice gives
        // the same id again. The time is cut to whole seconds, so History needs position to order
        // events of one second.
        var kept = database.Execute($"""
            INSERT OR IGNORE INTO team_events (team_id, msg_id, time, payload)
            VALUES ({message.TeamId}, {message.MsgId}, {message.Time.Seconds}, {Json(message)})
            """) == 1;
        if (kept)
        {
            // The listeners are copied under the lock and pushed to after its release, so a slow
            // push does not hold up Listen.
            string[] listeners;
            lock (_gate)
            {
                listeners = _listeners.TryGetValue(message.TeamId, out var found) ? [.. found] : [];
            }

            foreach (var listener in listeners)
            {
                sessions.Push(listener, Kelbrine.Protocol.Routes.TeamMessagePush, message);
            }
        }

        return kept;
    }

    /// <summary>The latest events, newest first.</summary>
    public List<string> History(string teamId) => database.Query(
        $"SELECT payload FROM team_events WHERE team_id = {teamId} ORDER BY time DESC, position DESC LIMIT {HistoryLength}",
        row => row.GetString(0));

    /// <summary>The chat lines lately shown, so that the simulated players do not repeat themselves on one screen.</summary>
    public HashSet<string> RecentLines(string teamId) => [.. database.Query(
        $"""
        SELECT json_extract(payload, '$.Msg') FROM team_events WHERE team_id = {teamId} AND payload LIKE '%"team-chat"%'
        ORDER BY time DESC, position DESC LIMIT 30
        """,
        row => row.IsDBNull(0) ? "" : row.GetString(0))];

    /// <summary>
    /// Fills only the fields that all kinds share. The kind's own must be set before Post, which
    /// serialises the event at once.
    /// </summary>
    public static TeamMessage Make(string type, string teamId, string msgId, DateTimeOffset time, string nick) => new()
    {
        EventType = type,
        TeamId = teamId,
        MsgId = msgId,
        Time = Timestamp.FromDateTimeOffset(time),
        Nick = nick,
    };

    /// <summary>The event in the form that the game reads from a history: the kind's own fields by name.</summary>
    public static string Json(TeamMessage message)
    {
        var json = new JsonObject
        {
            ["EventType"] = message.EventType,
            ["CreatedFromBulk"] = false,
            ["TeamId"] = message.TeamId,
            ["MsgId"] = message.MsgId,
            ["Nick"] = message.Nick,
            ["Time"] = Iso(message.Time),
        };
        // A type without a case here is written with the shared fields alone.
        switch (message.EventType)
        {
            case TeamEventType.Chat:
                json["FromId"] = message.FromId;
                json["Msg"] = message.Msg;
                break;
            case TeamEventType.Joined:
                json["UserJoinedId"] = message.UserJoinedId;
                break;
            case TeamEventType.Left:
                json["UserLeftId"] = message.UserLeftId;
                break;
            case TeamEventType.Kicked:
                json["KickedUserId"] = message.KickedUserId;
                break;
            case TeamEventType.Rank:
                json["RankUpdateForUserId"] = message.RankUpdateForUserId;
                json["Rank"] = message.Rank;
                break;
            case TeamEventType.RequestLife:
                json["RequestedBy"] = message.RequestedBy;
                json["RequestId"] = message.RequestId;
                break;
            case TeamEventType.SendLife:
                json["SentBy"] = message.SentBy;
                json["RequestId"] = message.RequestId;
                break;
            case TeamEventType.Gift:
                json["SentBy"] = message.SentBy;
                json["GiftId"] = message.GiftId;
                json["GiftType"] = message.GiftType;
                json["Claimable"] = message.Claimable;
                json["ExpiresAt"] = Iso(message.ExpiresAt);
                break;
            case TeamEventType.NewOwner:
                json["RequestedBy"] = message.RequestedBy;
                break;
        }

        return json.ToJsonString();
    }

    /// <summary>
    /// Converts to UTC and drops fractions of a second: 14:30:05.9 at +02:00 ends in 12:30:05Z. The
    /// invariant culture keeps the colons and the calendar the same on every machine.
    /// </summary>
    public static string Iso(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static string Iso(Timestamp time) => Iso(time.ToDateTimeOffset());
}
