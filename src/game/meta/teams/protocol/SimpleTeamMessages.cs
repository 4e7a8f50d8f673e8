using System.Globalization;
using Core.Services.Teams;
using Google.Protobuf;
using Kelbrine.Foundation;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelbrine.Meta.Teams.ServerSideSimpleMessages;

/// <summary>The kinds of team events that the chat keeps.</summary>
public enum SimpleTeamMessageType
{
    Unknown = 0,
    RequestLife = 1,
    SendLife = 2,
    KickUser = 3,
    RankUpdate = 4,
    Leave = 5,
    Joined = 6,
    Chat = 7,
    BulkRequestUpdate = 8,
    Gift = 9,
    TeamNewOwner = 10,
}

/// <summary>A message whose state can still change after it arrived: a life request, a life sent or a gift.</summary>
public interface IDynamicMessage
{
    string? RequireMsgId();
}

/// <summary>The base of every plain-text team message: the text that names its kind.</summary>
public class SimpleMessage
{
    public string? EventType;
}

/// <summary>
/// One event of a team. Two messages are equal when they are of the same kind and have the same identity, which is the
/// event's id or, without one, what the kind builds from its fields.
/// </summary>
public class SimpleTeamMessage : SimpleMessage
{
    public bool CreatedFromBulk;
    public string? TeamId;
    public string? MsgId;
    public string? Nick;
    public DateTime Time;

    public virtual SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.Unknown;

    public virtual string? RequireMsgId() => MsgId;

    public override bool Equals(object? obj) =>
        ReferenceEquals(this, obj)
        || (obj is SimpleTeamMessage other && other.GetType() == GetType() && string.Equals(RequireMsgId(), other.RequireMsgId(), StringComparison.Ordinal));

    public override int GetHashCode() => RequireMsgId() is { } id ? StringComparer.Ordinal.GetHashCode(id) : 0;

    /// <summary>The event's id when it has one, else the fallback that the kind builds.</summary>
    protected string? IdOr(Func<string> fallback) => string.IsNullOrEmpty(MsgId) ? fallback() : MsgId;

    /// <summary>The time as a count of 100-nanosecond steps since 1601, or 0 for a time that has none, such as an unset one.</summary>
    protected string FileTime()
    {
        var utc = Time.Kind == DateTimeKind.Utc ? Time : Time.ToUniversalTime();
        return (utc.Ticks < DateTime.FromFileTimeUtc(0).Ticks ? 0 : utc.ToFileTimeUtc()).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A member asks the team for lives.</summary>
public sealed class TeamRequestLife : SimpleTeamMessage, IDynamicMessage
{
    public const string Type = "team-req-life";

    public string? RequestedBy;
    public string? RequestId;
    public bool Expired;
    public HashSet<string> RespondersIds = [];

    public TeamRequestLife() => EventType = Type;

    public bool PreventDisplay { get; set; }

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.RequestLife;

    public override string? RequireMsgId() => IdOr(() => RequestId ?? "");

    /// <summary>Whether the player with this id may still send a life for it.</summary>
    public bool CanReply(string? myId) =>
        !Expired && !PreventDisplay && RequestedBy != myId && (myId is null || !RespondersIds.Contains(myId))
        && RespondersIds.Count < TeamsManager.MaxReply;
}

/// <summary>A member sent a life for a request.</summary>
public sealed class TeamSendLife : SimpleTeamMessage, IDynamicMessage
{
    public const string Type = "team-send-life";

    public string? SentBy;
    public string? RequestId;

    public TeamSendLife() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.SendLife;

    public override string? RequireMsgId() => IdOr(() => $"{SentBy}-{RequestId}");
}

public sealed class TeamUserKicked : SimpleTeamMessage
{
    public const string Type = "team-kick";

    public string? KickedUserId;

    public TeamUserKicked() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.KickUser;

    public override string? RequireMsgId() => IdOr(() => FileTime() + TeamId + KickedUserId);
}

public sealed class TeamRankUpdate : SimpleTeamMessage
{
    public const string Type = "team-rank";

    public string? RankUpdateForUserId;

    /// <summary>The new membership level.</summary>
    public int Rank;

    public TeamRankUpdate() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.RankUpdate;

    public override string? RequireMsgId() =>
        IdOr(() => FileTime() + TeamId + RankUpdateForUserId + Rank.ToString(CultureInfo.InvariantCulture));
}

public sealed class TeamUserLeft : SimpleTeamMessage
{
    public const string Type = "team-left";

    public string? UserLeftId;

    public TeamUserLeft() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.Leave;

    public override string? RequireMsgId() => IdOr(() => FileTime() + TeamId + UserLeftId);
}

public sealed class TeamUserJoined : SimpleTeamMessage
{
    public const string Type = "team-join";

    public string? UserJoinedId;

    public TeamUserJoined() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.Joined;

    public override string? RequireMsgId() => IdOr(() => FileTime() + TeamId + UserJoinedId);
}

/// <summary>A line of chat.</summary>
public sealed class TeamUserMessageSimpleMessage : SimpleTeamMessage
{
    public const string Type = "team-chat";

    public string? FromId;
    public string? Msg;

    public TeamUserMessageSimpleMessage() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.Chat;

    public override string? RequireMsgId() => IdOr(() => FileTime() + FromId + Msg);
}

/// <summary>All open life requests at once, as a history fetch leaves them.</summary>
public sealed class TeamBulkRequestUpdate : SimpleTeamMessage
{
    public const string Type = "bulk-request-update";

    public List<TeamRequestLife> Requests;

    public TeamBulkRequestUpdate()
        : this([])
    {
    }

    public TeamBulkRequestUpdate(List<TeamRequestLife> allRequests)
    {
        EventType = Type;
        Requests = allRequests;
        CreatedFromBulk = true;
    }

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.BulkRequestUpdate;
}

/// <summary>A gift of the team, which a member claims. This is the chat's record, not the server's message of that name.</summary>
public sealed class TeamGift : SimpleTeamMessage, IDynamicMessage
{
    public const string Type = "team-gift";

    public string? SentBy;
    public string? GiftId;
    public string? GiftType;
    public bool Claimable;

    /// <summary>The minimum date and time for a gift that never expires.</summary>
    public DateTime ExpiresAt;

    public TeamGift() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.Gift;

    public override string? RequireMsgId() => IdOr(() => GiftId ?? "");

    /// <summary>Later than the expiry; a gift without one never expires.</summary>
    public bool IsExpired(DateTime now) => ExpiresAt != DateTime.MinValue && now.Ticks > ExpiresAt.Ticks;
}

/// <summary>A member took over the team.</summary>
public sealed class TeamNewOwner : SimpleTeamMessage
{
    public const string Type = "team-new-owner";

    public string? RequestedBy;

    public TeamNewOwner() => EventType = Type;

    public override SimpleTeamMessageType GetRequestType() => SimpleTeamMessageType.TeamNewOwner;

    public override string? RequireMsgId() => IdOr(() => "ts-" + FileTime() + TeamId + RequestedBy);
}

/// <summary>
/// Reads team events from JSON, choosing the kind by the exact text of "EventType". It is read-only: a serializer that holds
/// it writes a message member by member, as it would without it.
/// </summary>
public sealed class SimpleMessageConverter : JsonConverter
{
    public static readonly SimpleMessageConverter Instance = new();

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SimpleMessageConverter");

    private static readonly JsonSerializer Reader = JsonSerializer.Create(new JsonSerializerSettings
    {
        Converters = [Instance],
        DateParseHandling = DateParseHandling.None,
        ContractResolver = Quorvane.Platform.Basics.DelegateContractResolver.Shared,
    });

    public override bool CanWrite => false;

    public static SimpleMessage? Convert(string message)
    {
        try
        {
            using var text = new JsonTextReader(new StringReader(message)) { DateParseHandling = DateParseHandling.None };
            return Reader.Deserialize<SimpleMessage>(text);
        }
        catch (Exception error)
        {
            Logger.Error($"Can not deserialize message: {message} {error.Message}");
            throw;
        }
    }

    public override bool CanConvert(Type objectType) => typeof(SimpleMessage).IsAssignableFrom(objectType);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        var json = JObject.Load(reader);
        var type = json.Property("EventType", StringComparison.Ordinal)?.Value.Type == JTokenType.String
            ? (string?)json.Property("EventType", StringComparison.Ordinal)!.Value
            : json.Property("EventType", StringComparison.Ordinal)?.Value.ToString();
        SimpleTeamMessage message;
        if (string.IsNullOrEmpty(type))
        {
            Logger.Error($"Failed to identify event type: {type}");
            message = new SimpleTeamMessage();
        }
        else
        {
            message = Create(type) ?? new SimpleTeamMessage();
            if (message.GetType() == typeof(SimpleTeamMessage))
            {
                Logger.Warn($"Unknown message type: {type}");
            }
        }

        using var fields = json.CreateReader();
        serializer.Populate(fields, message);
        return message;
    }

    /// <summary>
    /// Never called by a serializer, since the converter cannot write; a direct call writes the message's own members, which
    /// is what the serializer does in its place.
    /// </summary>
    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => serializer.Serialize(writer, value);

    private static SimpleTeamMessage? Create(string type) => type switch
    {
        TeamRequestLife.Type => new TeamRequestLife(),
        TeamSendLife.Type => new TeamSendLife(),
        TeamUserKicked.Type => new TeamUserKicked(),
        TeamRankUpdate.Type => new TeamRankUpdate(),
        TeamUserLeft.Type => new TeamUserLeft(),
        TeamUserJoined.Type => new TeamUserJoined(),
        TeamUserMessageSimpleMessage.Type => new TeamUserMessageSimpleMessage(),
        TeamBulkRequestUpdate.Type => new TeamBulkRequestUpdate(),
        TeamGift.Type => new TeamGift(),
        TeamNewOwner.Type => new TeamNewOwner(),
        _ => null,
    };
}

/// <summary>Turns a pushed team event into the chat's message of its kind.</summary>
public static class SimpleTeamMessageExtensions
{
    private static readonly JsonParser Parser = new(JsonParser.Settings.Default);

    /// <summary>Fails for a record without a time.</summary>
    public static SimpleTeamMessage AsSimpleTeamMessage(this TeamMessage teamMessage)
    {
        SimpleTeamMessage message = teamMessage.EventType switch
        {
            TeamUserJoined.Type => new TeamUserJoined { UserJoinedId = teamMessage.UserJoinedId },
            TeamUserMessageSimpleMessage.Type => new TeamUserMessageSimpleMessage { Msg = teamMessage.Msg, FromId = teamMessage.FromId },
            TeamGift.Type => new TeamGift
            {
                SentBy = teamMessage.SentBy,
                Claimable = teamMessage.Claimable,
                GiftType = teamMessage.GiftType,
                GiftId = teamMessage.GiftId,
                ExpiresAt = teamMessage.ExpiresAt?.ToDateTime() ?? DateTime.MinValue,
            },
            TeamUserLeft.Type => new TeamUserLeft { UserLeftId = teamMessage.UserLeftId },
            TeamUserKicked.Type => new TeamUserKicked { KickedUserId = teamMessage.KickedUserId },
            TeamSendLife.Type => new TeamSendLife { SentBy = teamMessage.SentBy, RequestId = teamMessage.RequestId },
            TeamRankUpdate.Type => new TeamRankUpdate { RankUpdateForUserId = teamMessage.RankUpdateForUserId, Rank = teamMessage.Rank },
            TeamRequestLife.Type => new TeamRequestLife { RequestedBy = teamMessage.RequestedBy, RequestId = teamMessage.RequestId },
            TeamNewOwner.Type => new TeamNewOwner { RequestedBy = teamMessage.RequestedBy },
            _ => new SimpleTeamMessage(),
        };
        message.TeamId = teamMessage.TeamId;
        message.Time = (teamMessage.Time ?? throw new InvalidDataException("A team event without a time cannot be converted.")).ToDateTime();
        message.MsgId = teamMessage.MsgId;
        message.Nick = teamMessage.Nick;
        return message;
    }

    /// <summary>The same from the event's JSON form; null for no text.</summary>
    public static SimpleTeamMessage? AsSimpleTeamMessage(string? rawTeamMessage) =>
        rawTeamMessage is null ? null : Parser.Parse<TeamMessage>(rawTeamMessage).AsSimpleTeamMessage();
}
