using Newtonsoft.Json;

namespace Quorvane.Platform.Clans.API.Models;

// The JSON records of the clans service, key by key. A key that a record does not list is skipped on reading, and a
// missing one leaves its member empty; every member is written, null included. Members marked required must be in a
// successful answer, since the client walks them: see ClansHandler.

/// <summary>A clan as a player's record lists it.</summary>
public sealed class PlayerClanInfo
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
}

/// <summary>A player's clans, by the player's relation to them. "owned" and "approved" are required.</summary>
public sealed class PlayerClans
{
    [JsonProperty("owned")] public List<PlayerClanInfo>? Owned { get; set; }
    [JsonProperty("approved")] public List<PlayerClanInfo>? Approved { get; set; }
    [JsonProperty("banned")] public List<PlayerClanInfo>? Banned { get; set; }
    [JsonProperty("denied")] public List<PlayerClanInfo>? Denied { get; set; }
    [JsonProperty("pendingApplications")] public List<PlayerClanInfo>? PendingApplications { get; set; }
    [JsonProperty("pendingInvites")] public List<PlayerClanInfo>? PendingInvites { get; set; }
}

/// <summary>A player named in a membership.</summary>
public sealed class MembershipPlayer
{
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
}

/// <summary>The clan of a membership; "publicID" is required.</summary>
public sealed class MembershipClan
{
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("membershipCount")] public int MembershipCount { get; set; }
    [JsonProperty("requestor")] public MembershipPlayer? Requestor { get; set; }
    [JsonProperty("approver")] public MembershipPlayer? Approver { get; set; }
    [JsonProperty("denier")] public MembershipPlayer? Denier { get; set; }
}

/// <summary>One membership of a player, in any state; neither approved, denied nor banned is a pending application.</summary>
public sealed class Membership
{
    [JsonProperty("approved")] public bool Approved { get; set; }
    [JsonProperty("denied")] public bool Denied { get; set; }
    [JsonProperty("banned")] public bool Banned { get; set; }
    [JsonProperty("clan")] public MembershipClan? Clan { get; set; }
    [JsonProperty("createdAt")] public long CreatedAt { get; set; }
    [JsonProperty("updatedAt")] public long UpdatedAt { get; set; }
    [JsonProperty("deletedAt")] public long DeletedAt { get; set; }
    [JsonProperty("approvedAt")] public long ApprovedAt { get; set; }
    [JsonProperty("deniedAt")] public long DeniedAt { get; set; }
    [JsonProperty("level")] public string? Level { get; set; }
    [JsonProperty("message")] public string? Message { get; set; }
}

/// <summary>The owner of a clan, and the previous and new owner of a leave or a transfer.</summary>
public sealed class ClanOwner
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("membershipCount")] public int MembershipCount { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("ownershipCount")] public int OwnershipCount { get; set; }
}

/// <summary>Who approved a roster entry.</summary>
public sealed class RosterMembershipApprover
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
}

/// <summary>The player of a roster entry.</summary>
public sealed class RosterMembershipPlayer
{
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("approver")] public RosterMembershipApprover? Approver { get; set; }
}

/// <summary>One entry of a roster or of a clan's membership lists; "player" is required.</summary>
public sealed class RosterMembership
{
    [JsonProperty("level")] public string? Level { get; set; }
    [JsonProperty("message")] public string? Message { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("player")] public RosterMembershipPlayer? Player { get; set; }
}

/// <summary>A clan's memberships that are not approved.</summary>
public sealed class ClanMemberships
{
    [JsonProperty("banned")] public List<RosterMembership>? Banned { get; set; }
    [JsonProperty("denied")] public List<RosterMembership>? Denied { get; set; }
    [JsonProperty("pendingApplications")] public List<RosterMembership>? PendingApplications { get; set; }
    [JsonProperty("pendingInvites")] public List<RosterMembership>? PendingInvites { get; set; }
}

/// <summary>A clan among search results.</summary>
public sealed class ClanSummary
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("membershipCount")] public int MembershipCount { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("allowApplication")] public bool AllowApplication { get; set; }
    [JsonProperty("autoJoin")] public bool AutoJoin { get; set; }
}

/// <summary>The body of a creation.</summary>
public sealed class CreateClanRequest
{
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("ownerPublicID")] public string? OwnerPublicID { get; set; }
    [JsonProperty("allowApplication")] public bool AllowApplication { get; set; }
    [JsonProperty("autoJoin")] public bool AutoJoin { get; set; }
    [JsonProperty("region")] public string? Region { get; set; }
    [JsonProperty("description")] public string? Description { get; set; }
}

/// <summary>The body of an update; the clan's id travels in the route.</summary>
public sealed class UpdateClanRequest
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("ownerPublicID")] public string? OwnerPublicID { get; set; }
    [JsonProperty("allowApplication")] public bool AllowApplication { get; set; }
    [JsonProperty("autoJoin")] public bool AutoJoin { get; set; }
    [JsonProperty("region")] public string? Region { get; set; }
    [JsonProperty("description")] public string? Description { get; set; }
}

/// <summary>The body of an application.</summary>
public sealed class JoinClanRequest
{
    [JsonProperty("level")] public string? Level { get; set; }
    [JsonProperty("playerPublicID")] public string? PlayerPublicID { get; set; }
    [JsonProperty("message")] public string? Message { get; set; }
}

/// <summary>The body of a change of somebody's membership: who, and who asks.</summary>
public class MembershipChangeRequest
{
    [JsonProperty("playerPublicID")] public string? PlayerPublicID { get; set; }
    [JsonProperty("requestorPublicID")] public string? RequestorPublicID { get; set; }
}

/// <summary>A removal, also a member's own leave of a clan that the member does not own.</summary>
public sealed class RemoveMemberRequest : MembershipChangeRequest;

public sealed class PromoteOrDemoteMemberRequest : MembershipChangeRequest;

public sealed class ApproveOrDenyMembershipRequest : MembershipChangeRequest;

/// <summary>The body of a transfer: the player who becomes the owner.</summary>
public sealed class TransferOwnershipRequest
{
    [JsonProperty("playerPublicID")] public string? PlayerPublicID { get; set; }
}

/// <summary>The body that creates or updates the player's own record.</summary>
public sealed class UpsertPlayerRequest
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
}

/// <summary>What every answer of the clans service has; a missing "success" reads as a failure.</summary>
public abstract class ClansResponse
{
    [JsonProperty("success")] public bool Success { get; set; }
    [JsonProperty("reason")] public string? Reason { get; set; }
}

public sealed class CreateClanResponse : ClansResponse
{
    [JsonProperty("publicID")] public string? PublicID { get; set; }
}

public sealed class UpdateClanResponse : ClansResponse;

public sealed class JoinClanResponse : ClansResponse
{
    [JsonProperty("approved")] public bool Approved { get; set; }
}

public sealed class LeaveClanResponse : ClansResponse
{
    [JsonProperty("isDeleted")] public bool IsDeleted { get; set; }
    [JsonProperty("previousOwner")] public ClanOwner? PreviousOwner { get; set; }
    [JsonProperty("newOwner")] public ClanOwner? NewOwner { get; set; }
}

public sealed class RemoveMemberResponse : ClansResponse;

public sealed class PromoteOrDemoteMemberResponse : ClansResponse;

public sealed class TransferOwnershipResponse : ClansResponse
{
    [JsonProperty("previousOwner")] public ClanOwner? PreviousOwner { get; set; }
    [JsonProperty("newOwner")] public ClanOwner? NewOwner { get; set; }
}

public sealed class ApproveOrDenyMembershipResponse : ClansResponse;

public sealed class UpsertPlayerResponse : ClansResponse;

/// <summary>Search results; "clans" is required.</summary>
public sealed class SearchClansResponse : ClansResponse
{
    [JsonProperty("clans")] public List<ClanSummary>? Clans { get; set; }
}

/// <summary>A clan with its roster; "metadata", "owner" and "roster" are required.</summary>
public sealed class GetClanByIdResponse : ClansResponse
{
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("membershipCount")] public int MembershipCount { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("allowApplication")] public bool AllowApplication { get; set; }
    [JsonProperty("autoJoin")] public bool AutoJoin { get; set; }
    [JsonProperty("owner")] public ClanOwner? Owner { get; set; }
    [JsonProperty("roster")] public List<RosterMembership>? Roster { get; set; }
    [JsonProperty("memberships")] public ClanMemberships? Memberships { get; set; }
    [JsonProperty("region")] public string? Region { get; set; }
    [JsonProperty("description")] public string? Description { get; set; }
}

/// <summary>The player's own record; "clans" and "memberships" are required.</summary>
public sealed class RetrievePlayerResponse : ClansResponse
{
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("createdAt")] public long CreatedAt { get; set; }
    [JsonProperty("updatedAt")] public long UpdatedAt { get; set; }
    [JsonProperty("clans")] public PlayerClans? Clans { get; set; }
    [JsonProperty("memberships")] public List<Membership>? Memberships { get; set; }
}

/// <summary>The game's clan rules. Only the member maximum and the numbers of the levels are used.</summary>
public sealed class GetGameConfigResponse
{
    [JsonProperty("cooldownAfterDelete")] public int CooldownAfterDelete { get; set; }
    [JsonProperty("cooldownAfterDeny")] public int CooldownAfterDeny { get; set; }
    [JsonProperty("cooldownBeforeApply")] public int CooldownBeforeApply { get; set; }
    [JsonProperty("cooldownBeforeInvite")] public int CooldownBeforeInvite { get; set; }
    [JsonProperty("maxClansPerPlayer")] public int MaxClansPerPlayer { get; set; }
    [JsonProperty("maxMembers")] public int MaxMembers { get; set; }
    [JsonProperty("maxPendingInvites")] public int MaxPendingInvites { get; set; }
    [JsonProperty("membershipLevels")] public Dictionary<string, int>? MembershipLevels { get; set; }
    [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
    [JsonProperty("minLevelOffsetToDemoteMember")] public int MinLevelOffsetToDemoteMember { get; set; }
    [JsonProperty("minLevelOffsetToPromoteMember")] public int MinLevelOffsetToPromoteMember { get; set; }
    [JsonProperty("minLevelOffsetToRemoveMember")] public int MinLevelOffsetToRemoveMember { get; set; }
    [JsonProperty("minLevelToAcceptApplication")] public int MinLevelToAcceptApplication { get; set; }
    [JsonProperty("minLevelToCreateInvitation")] public int MinLevelToCreateInvitation { get; set; }
    [JsonProperty("minLevelToRemoveMember")] public int MinLevelToRemoveMember { get; set; }
    [JsonProperty("name")] public string? Name { get; set; }
    [JsonProperty("publicID")] public string? PublicID { get; set; }
    [JsonProperty("success")] public bool Success { get; set; }
}

/// <summary>The player as the request layer hands it on, without "success" and "reason".</summary>
public sealed class Player
{
    public string? PublicID { get; set; }
    public string? Name { get; set; }
    public Dictionary<string, string?>? Metadata { get; set; }
    public long CreatedAt { get; set; }
    public long UpdatedAt { get; set; }
    public PlayerClans? Clans { get; set; }
    public List<Membership>? Memberships { get; set; }
}

/// <summary>A privacy setting travels as two flags: private clans still take applications, but admit nobody by themselves.</summary>
public static class ClansUtils
{
    public static DecodedPrivacySettings DecodePrivacySettings(PrivacySettings privacy) =>
        new(AllowApplication: true, AutoJoin: privacy == PrivacySettings.Public);

    public static PrivacySettings EncodeIntoPrivacySettings(DecodedPrivacySettings flags) =>
        flags is { AllowApplication: true, AutoJoin: true } ? PrivacySettings.Public : PrivacySettings.Private;

    public static PrivacySettings EncodeIntoPrivacySettings(bool allowApplication, bool autoJoin) =>
        EncodeIntoPrivacySettings(new DecodedPrivacySettings(allowApplication, autoJoin));

    /// <summary>The two flags of the wire.</summary>
    public sealed record DecodedPrivacySettings(bool AllowApplication, bool AutoJoin);
}
