using Core.Services.Events;
using Google.Protobuf;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Server;
using Kelbrine.Services;
using Quorvane.Platform.Clans;
using static Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Teams;

/// <summary>What the parts of the team ask of the manager that they serve: its state, its lifetime and its record.</summary>
internal interface ITeamsHost : ISchedulerSubscriber
{
    CancellationToken Lifetime { get; }

    /// <summary>Where a kept life becomes a life.</summary>
    LifeManager LifeManager { get; }

    /// <summary>Whether the player and the team mates hold the premium pass, for the rows of the chat.</summary>
    IBattlePassPremium BattlePassManager { get; }

    ChatHistory ChatHistory { get; }

    bool IsReady();

    bool IsConnected();

    void Save();

    bool StoreMessage(MessageCacheKey key, IMessage message);

    IMessage? ReadStoredMessage(MessageCacheKey key);

    Task PerformKicked();
}

/// <summary>
/// The player's team as last fetched, the player's own member record in it and the team's record of kept lives, which
/// every part of the teams feature reads. The player is in a team exactly when the map of the player's clans is not empty.
/// </summary>
public sealed class TeamState(PlatformManager platformManager, PlayerProfileManager playerProfileManager)
{
    private ITeamsHost? _host;

    public bool IsInTeam => Teams.Count > 0;

    public Clan ActiveTeam => IsInTeam ? Team : default;

    public ClanMember MyMember => IsInTeam ? Member : default;

    public TeamsMetaData? ActiveTeamMetaData => IsInTeam ? MetaData : null;

    public LeaderboardResponse? ActiveTeamLeaderboard { get; internal set; }

    public List<ClanMembershipRequest>? PlayerMembershipRequests { get; internal set; }

    /// <summary>The player's account id.</summary>
    public string MyId => platformManager.AccountId;

    internal bool HasTeam => IsInTeam && ActiveTeam.Id is not null;

    /// <summary>The active team as last refreshed, also while the player is in none.</summary>
    internal Clan Team { get; set; }

    internal TeamsMetaData? MetaData { get; set; }

    internal ClanMember Member { get; set; }

    internal List<ClanMembership> Memberships { get; set; } = [];

    internal Dictionary<string, Clan> Teams { get; set; } = [];

    internal TeamStorage Storage { get; set; } = new();

    /// <summary>The teams collection, once the manager has loaded it.</summary>
    internal TeamsCollection? Collection { get; set; }

    internal ITeamsHost Host => _host ?? throw new InvalidOperationException("The team's parts serve no manager yet.");

    internal ChatHistory ChatHistory => Host.ChatHistory;

    internal CancellationToken Lifetime => Host.Lifetime;

    internal bool IsReady() => _host?.IsReady() == true;

    internal void Attach(ITeamsHost host) => _host = host;

    internal void ThrowUnlessReady()
    {
        if (!IsReady())
        {
            throw TeamException.NotInitialized();
        }
    }

    /// <summary>Forgets the team that the player left or was removed from, until the refresh that follows.</summary>
    internal void ForgetActiveTeam()
    {
        Team = default;
        (Storage.CachedTeamId, ActiveTeamLeaderboard, MetaData) = (null, null, null);
    }

    public bool HasMember(string? sourceUserId) =>
        Team.Roster?.Any(member => string.Equals(member.MemberID, sourceUserId, StringComparison.Ordinal)) == true;

    /// <summary>A member's name, else the start of the id, else "User".</summary>
    public string GetMemberNameWithBackup(string? sourceUserId)
    {
        ThrowUnlessReady();
        if (sourceUserId is null)
        {
            return "User";
        }

        if (sourceUserId == MyId)
        {
            return playerProfileManager.PlayerName;
        }

        var shortId = sourceUserId.Length > 6 ? sourceUserId[..6] : sourceUserId;
        return ActiveTeam.Roster is { } roster
            && roster.FirstOrDefault(member => member.MemberID == sourceUserId).MemberName is { } name
            ? name
            : shortId;
    }

    public string? GetMemberNameOrNull(string? sourceUserId)
    {
        if (!IsReady() || sourceUserId is null)
        {
            return null;
        }

        if (sourceUserId == MyId)
        {
            return playerProfileManager.PlayerName;
        }

        return ActiveTeam.Roster?.FirstOrDefault(member => member.MemberID == sourceUserId).MemberName;
    }

    /// <summary>The analytics attributes of a team, which the membership operations and the lives send.</summary>
    internal static Dictionary<string, string> AttributesOf(Clan team) => new()
    {
        [TeamUniqID] = team.Id ?? "",
        [TeamName] = team.Name ?? "",
        [TeamMemberCount] = team.MembershipCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [TeamType] = team.PrivacySettings.ToString(),
        [TeamRequiredLevel] = new TeamsMetaData(team.Metadata ?? []).RequiredLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        [TeamScore] = team.Metadata?.GetValueOrDefault(TeamsManager.TeamScoreKey) ?? "?",
        [TeamCountry] = team.Region ?? "",
    };
}

/// <summary>The parts of the teams feature, each with one job, to which the manager hands its members.</summary>
public sealed record TeamParts(
    TeamState State,
    TeamClans Clans,
    TeamBoards Boards,
    TeamRoster Roster,
    TeamLives Lives,
    TeamChat Chat,
    TeamListening Listening,
    TeamMembership Membership,
    TeamSuggestions Suggestions);
