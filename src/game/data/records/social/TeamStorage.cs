using Kelbrine.Foundation;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Data;

/// <summary>The player's last team, and the lives that its members have sent.</summary>
public sealed class TeamStorage : SaveRecord
{
    /// <summary>Not yet used, in the order of their arrival.</summary>
    public List<LifeRequestReply> IncomingLifeRequests { get; set; } = [];

    public string? CachedTeamId { get; set; }
}

/// <summary>A life sent by a team mate.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public sealed class LifeRequestReply : Copyable<LifeRequestReply>
{
    public string? TeamId { get; set; }
    public string? SentBy { get; set; }
    public string? RequestId { get; set; }
    public DateTime Time { get; set; }

    /// <summary>Given on this device when the life arrives.</summary>
    public string? AssignedId { get; set; }

    /// <summary>The sender's name, once it is known.</summary>
    public string? PopulatedName { get; set; }
}
