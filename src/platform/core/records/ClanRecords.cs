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
    IReadOnlyDictionary<string, string> Metadata { get; }
}

/// <inheritdoc cref="IReadOnlyClanSummary"/>
public record struct ClanSummary(
    string ClanID,
    string ClanName,
    int MembershipCount,
    string Region,
    string Description,
    PrivacySettings PrivacySettings,
    IReadOnlyDictionary<string, string> Metadata,
    int MaxMembers) : IReadOnlyClanSummary;
