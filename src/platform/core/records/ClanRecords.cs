namespace Quorvane.Platform.Clans;

/// <summary>The order of a clan search.</summary>
public enum OrderSettings
{
    SlotsAvailable,
}

/// <summary>Whether a clan can be joined without approval.</summary>
public enum PrivacySettings
{
    Public,
    Private,
}

/// <summary>A search for clans by name.</summary>
public record struct ClanQuery(string Name, int Limit, OrderSettings OrderBy = OrderSettings.SlotsAvailable);

/// <summary>A player's request to join a clan.</summary>
public interface IReadOnlyClanMembershipRequest
{
    string ClanID { get; }
    string Message { get; }
    string MemberID { get; }
    string MemberName { get; }
}

/// <inheritdoc cref="IReadOnlyClanMembershipRequest"/>
public record struct ClanMembershipRequest(string ClanID, string Message, string MemberID, string MemberName)
    : IReadOnlyClanMembershipRequest;

/// <summary>What recommended clans should be like.</summary>
public interface IReadOnlyClanRecommendationFilter
{
    string Region { get; }
    string Description { get; }
    int MaxResults { get; }
}

/// <inheritdoc cref="IReadOnlyClanRecommendationFilter"/>
public record struct ClanRecommendationFilter(string Region, string Description, int MaxResults)
    : IReadOnlyClanRecommendationFilter;

/// <summary>A clan as a list shows it.</summary>
public interface IReadOnlyClanSummary
{
    string ClanID { get; }
    string ClanName { get; }
    int MembershipCount { get; }
    string Region { get; }
    string Description { get; }
    PrivacySettings PrivacySettings { get; }
    IReadOnlyDictionary<string, string?>? Metadata { get; }
}

/// <inheritdoc cref="IReadOnlyClanSummary"/>
public record struct ClanSummary(
    string ClanID,
    string ClanName,
    int MembershipCount,
    string Region,
    string Description,
    PrivacySettings PrivacySettings,
    IReadOnlyDictionary<string, string?>? Metadata,
    int MaxMembers) : IReadOnlyClanSummary;

/// <summary>Whether an application made a player a member at once.</summary>
public enum JoinClanResult
{
    Approved,
    PendingApproval,
}

/// <summary>Why a clans call failed. The names are also the texts under which the kinds travel.</summary>
public enum ClanErrorType
{
    NotInitialized,
    ServerError,
    AppNotFound,
    UserNotFound,
    InvalidInputData,
    MaxClansReached,
    ClanNotFound,
    Forbidden,
    MaxMembersReached,
    AlreadyMember,
    RequestNotFound,
    AlreadyProcessed,
    MembershipNotFound,
    MaxLevelReached,
    MinLevelReached,
}

/// <summary>A failed clans call: its kind, and the service's or the caller's words for it.</summary>
public sealed class ClanError(ClanErrorType error, string? reason)
{
    public readonly ClanErrorType Error = error;
    public readonly string? Reason = reason;

    public override string ToString() => $"{Error}: {Reason}";
}

/// <summary>Switches the clans service on. The callback hears once how its start ended: a service, or an error.</summary>
public sealed class ClansOptions(Action<IClansCenter?, ClanError?> initialized)
{
    public Action<IClansCenter?, ClanError?> Initialized = initialized;
}

/// <summary>One member of a clan, as a roster lists it.</summary>
public struct ClanMember
{
    /// <summary>The number that the game's rules give the level; 0 when they give none.</summary>
    public int MembershipLevel;

    [Obsolete("Use MembershipLevelTitle.")]
    public string? MembershipLevelString;

    /// <summary>The level by its name on the service, such as "Owner".</summary>
    public string? MembershipLevelTitle;

    public string? MemberID;
    public string? MemberName;
    public string? ApproverID;
    public string? ApproverName;
}

/// <summary>
/// A clan. Copies share one roster array and one metadata map, so a change to a roster row through one copy shows
/// through all of them.
/// </summary>
public struct Clan
{
    public Clan(string? name, PrivacySettings privacy, Dictionary<string, string?>? metadata, string? region, string? description)
        : this(Guid.NewGuid().ToString(), name, privacy, metadata, region, description)
    {
    }

    public Clan(
        string? identifier,
        string? name,
        PrivacySettings privacy,
        Dictionary<string, string?>? metadata,
        string? region,
        string? description,
        int maxMembers = 0)
    {
        (Id, Name, PrivacySettings, Metadata, Region, Description, MaxMembers) =
            (identifier, name, privacy, metadata, region, description, maxMembers);
        (OwnerID, OwnerName, MembershipCount, Roster) = ("", "", 0, []);
    }

    public string? Id { get; internal set; }
    public string? Name { get; set; }
    public PrivacySettings PrivacySettings { get; set; }
    public int MembershipCount { get; internal set; }
    public string? OwnerID { get; internal set; }
    public string? OwnerName { get; internal set; }

    /// <summary>The rows may be changed in place; the array itself belongs to the service's answer.</summary>
    public ClanMember[]? Roster { get; internal set; }

    public Dictionary<string, string?>? Metadata { get; set; }
    public string? Region { get; set; }
    public string? Description { get; set; }
    public int MaxMembers { get; internal set; }
}

/// <summary>Makes the clan value of a creation or an update.</summary>
public sealed class ClanBuilder(string? name)
{
    private string? _region;
    private string? _description;
    private Dictionary<string, string?>? _metadata;
    private PrivacySettings _privacySettings;

    public ClanBuilder WithRegion(string? region) => Set(() => _region = region);

    public ClanBuilder WithDescription(string? description) => Set(() => _description = description);

    public ClanBuilder WithMetadata(Dictionary<string, string?>? metadata) => Set(() => _metadata = metadata);

    public ClanBuilder WithPrivacySettings(PrivacySettings privacy) => Set(() => _privacySettings = privacy);

    /// <summary>Under a new id of its own, which a creation does not reuse.</summary>
    public Clan Build() => Build(Guid.NewGuid().ToString());

    public Clan Build(string? identifier) => new(identifier, name, _privacySettings, _metadata, _region, _description);

    private ClanBuilder Set(Action change)
    {
        change();
        return this;
    }
}

/// <summary>One of a player's memberships.</summary>
public interface IReadOnlyClanMembership
{
    string? ClanID { get; }
    string? ClanName { get; }
    int ClanMemberCount { get; }
    IReadOnlyDictionary<string, string?>? ClanMetadata { get; }

    /// <summary>The player's level in that clan, by its name on the service.</summary>
    string? MembershipLevel { get; }
}

/// <inheritdoc cref="IReadOnlyClanMembership"/>
public struct ClanMembership(
    string? clanID, string? clanName, int clanMemberCount, IReadOnlyDictionary<string, string?>? clanMetadata, string? membershipLevel)
    : IReadOnlyClanMembership
{
    public string? ClanID { get; set; } = clanID;
    public string? ClanName { get; set; } = clanName;
    public int ClanMemberCount { get; set; } = clanMemberCount;
    public IReadOnlyDictionary<string, string?>? ClanMetadata { get; set; } = clanMetadata;
    public string? MembershipLevel { get; set; } = membershipLevel;
}

/// <summary>A clan as a player's record lists it.</summary>
public interface IReadOnlyPlayerClanInfo
{
    string? Name { get; }
    string? PublicID { get; }
}

/// <inheritdoc cref="IReadOnlyPlayerClanInfo"/>
public struct PlayerClanInfo(string? name, string? publicID) : IReadOnlyPlayerClanInfo
{
    public string? Name { get; set; } = name;
    public string? PublicID { get; set; } = publicID;
}
