using Quorvane.Platform.Clans.API.Models;

namespace Quorvane.Platform.Clans;

/// <summary>A player's relation to a clan.</summary>
public enum ClanType
{
    Owned,
    Approved,
    Banned,
    Denied,
    PendingApplications,
    PendingInvites,
}

/// <summary>The player as the clans service knows it.</summary>
public interface IReadOnlyClansPlayer
{
    string? PublicID { get; }
    string? Name { get; }

    /// <summary>Every relation is present, also when empty.</summary>
    IReadOnlyDictionary<ClanType, IEnumerable<IReadOnlyPlayerClanInfo>>? Clans { get; }

    /// <summary>One membership for each clan, in whatever state.</summary>
    IReadOnlyDictionary<string, IReadOnlyClanMembership>? Memberships { get; }

    IReadOnlyDictionary<string, string?>? Metadata { get; }
}

/// <inheritdoc cref="IReadOnlyClansPlayer"/>
public sealed class ClansPlayer : IReadOnlyClansPlayer
{
    public string? PublicID { get; init; }
    public string? Name { get; init; }
    public IReadOnlyDictionary<ClanType, IEnumerable<IReadOnlyPlayerClanInfo>>? Clans { get; init; }
    public IReadOnlyDictionary<string, IReadOnlyClanMembership>? Memberships { get; init; }
    public IReadOnlyDictionary<string, string?>? Metadata { get; init; }
}

/// <summary>The game's clan rules as the clans service gives them.</summary>
public interface IReadOnlyGameClanConfig
{
    int CooldownAfterDeleteInSeconds { get; }
    int CooldownAfterDenyInSeconds { get; }
    int CooldownBeforeApply { get; }
    int CooldownBeforeInviteInSeconds { get; }
    int MaxClansPerPlayer { get; }
    int MaxMembers { get; }
    int MaxPendingInvites { get; }
    IReadOnlyDictionary<string, int> MembershipLevels { get; }
    IReadOnlyDictionary<string, string?>? Metadata { get; }
    int MinLevelOffsetToDemoteMember { get; }
    int MinLevelOffsetToPromoteMember { get; }
    int MinLevelOffsetToRemoveMember { get; }
    int MinLevelToAcceptApplication { get; }
    int MinLevelToCreateInvitation { get; }
    int MinLevelToRemoveMember { get; }
    string? Name { get; }
    string? PublicID { get; }
}

/// <inheritdoc cref="IReadOnlyGameClanConfig"/>
/// <remarks>A new one, before the rules are fetched, allows 0 members and knows no levels.</remarks>
public sealed class GameClanConfig : IReadOnlyGameClanConfig
{
    public int CooldownAfterDeleteInSeconds { get; init; }
    public int CooldownAfterDenyInSeconds { get; init; }
    public int CooldownBeforeApply { get; init; }
    public int CooldownBeforeInviteInSeconds { get; init; }
    public int MaxClansPerPlayer { get; init; }
    public int MaxMembers { get; init; }
    public int MaxPendingInvites { get; init; }
    public IReadOnlyDictionary<string, int> MembershipLevels { get; init; } = new Dictionary<string, int>();
    public IReadOnlyDictionary<string, string?>? Metadata { get; init; }
    public int MinLevelOffsetToDemoteMember { get; init; }
    public int MinLevelOffsetToPromoteMember { get; init; }
    public int MinLevelOffsetToRemoveMember { get; init; }
    public int MinLevelToAcceptApplication { get; init; }
    public int MinLevelToCreateInvitation { get; init; }
    public int MinLevelToRemoveMember { get; init; }
    public string? Name { get; init; }
    public string? PublicID { get; init; }
}

/// <summary>Turns the service's records into the public clan types. Maps and texts are shared, not copied.</summary>
public static class ClansEncoder
{
    public static ClansPlayer ToEntity(Player player)
    {
        var clans = player.Clans;
        var relations = new Dictionary<ClanType, IEnumerable<IReadOnlyPlayerClanInfo>>
        {
            [ClanType.Approved] = Infos(clans?.Approved),
            [ClanType.Owned] = Infos(clans?.Owned),
            [ClanType.Banned] = Infos(clans?.Banned),
            [ClanType.Denied] = Infos(clans?.Denied),
            [ClanType.PendingApplications] = Infos(clans?.PendingApplications),
            [ClanType.PendingInvites] = Infos(clans?.PendingInvites),
        };

        // The map holds one membership a clan. Should the service list two, the approved one is kept, else the first.
        var memberships = new Dictionary<string, IReadOnlyClanMembership>();
        var approved = new HashSet<string>();
        foreach (var record in player.Memberships ?? [])
        {
            var id = record.Clan?.PublicID ?? "";
            if (!memberships.ContainsKey(id) || (record.Approved && approved.Add(id)))
            {
                memberships[id] = ToEntity(record);
                if (record.Approved)
                {
                    approved.Add(id);
                }
            }
        }

        return new ClansPlayer
        {
            PublicID = player.PublicID,
            Name = player.Name,
            Metadata = player.Metadata,
            Clans = relations,
            Memberships = memberships,
        };

        static IEnumerable<IReadOnlyPlayerClanInfo> Infos(IEnumerable<API.Models.PlayerClanInfo>? list) =>
            [.. CreatePlayerClanInfoList(list).Cast<IReadOnlyPlayerClanInfo>()];
    }

    public static List<ClanMembership> ToEntity(IEnumerable<Membership> memberships) => [.. memberships.Select(ToEntity)];

    public static List<Clans.ClanSummary> ToClanSummaryEntity(IEnumerable<API.Models.ClanSummary> clans, int maxMembers) =>
    [
        .. clans.Select(clan => new Clans.ClanSummary(
            clan.PublicID ?? "",
            clan.Name ?? "",
            clan.MembershipCount,
            "",
            "",
            ClansUtils.EncodeIntoPrivacySettings(clan.AllowApplication, clan.AutoJoin),
            clan.Metadata,
            maxMembers)),
    ];

    public static List<ClanMember> ToClanMemberEntity(IEnumerable<RosterMembership> roster, IReadOnlyDictionary<string, int>? levels) =>
    [
        .. roster.Select(entry => new ClanMember
        {
            MembershipLevel = entry.Level is { } level && levels?.GetValueOrDefault(level) is { } number ? number : 0,
            MembershipLevelTitle = entry.Level,
            MemberID = entry.Player?.PublicID,
            MemberName = entry.Player?.Name,
            ApproverID = entry.Player?.Approver?.PublicID,
            ApproverName = entry.Player?.Approver?.Name,
        }),
    ];

    public static List<Clans.PlayerClanInfo> CreatePlayerClanInfoList(IEnumerable<API.Models.PlayerClanInfo>? clans) =>
        clans is null ? [] : [.. clans.Select(clan => new Clans.PlayerClanInfo(clan.Name, clan.PublicID))];

    public static GameClanConfig ToGameConfig(GetGameConfigResponse response) => new()
    {
        CooldownAfterDeleteInSeconds = response.CooldownAfterDelete,
        CooldownAfterDenyInSeconds = response.CooldownAfterDeny,
        CooldownBeforeApply = response.CooldownBeforeApply,
        CooldownBeforeInviteInSeconds = response.CooldownBeforeInvite,
        MaxClansPerPlayer = response.MaxClansPerPlayer,
        MaxMembers = response.MaxMembers,
        MaxPendingInvites = response.MaxPendingInvites,
        MembershipLevels = response.MembershipLevels ?? [],
        Metadata = response.Metadata,
        MinLevelOffsetToDemoteMember = response.MinLevelOffsetToDemoteMember,
        MinLevelOffsetToPromoteMember = response.MinLevelOffsetToPromoteMember,
        MinLevelOffsetToRemoveMember = response.MinLevelOffsetToRemoveMember,
        MinLevelToAcceptApplication = response.MinLevelToAcceptApplication,
        MinLevelToCreateInvitation = response.MinLevelToCreateInvitation,
        MinLevelToRemoveMember = response.MinLevelToRemoveMember,
        Name = response.Name,
        PublicID = response.PublicID,
    };

    private static ClanMembership ToEntity(Membership membership) => new(
        membership.Clan?.PublicID,
        membership.Clan?.Name,
        membership.Clan?.MembershipCount ?? 0,
        membership.Clan?.Metadata,
        membership.Level);
}
