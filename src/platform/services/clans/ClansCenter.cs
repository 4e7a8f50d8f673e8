using Quorvane.Platform.Clans.Analytics;
using Quorvane.Platform.Clans.API.Service;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Clans;

/// <summary>The clans service: teams of players, their members and each player's memberships. Every call calls back once.</summary>
public interface IClansCenter
{
    void CreateClan(Clan clan, Action<Clan>? onSuccess, Action<ClanError>? onFailure);

    void UpdateClan(Clan clan, Action? onSuccess, Action<ClanError>? onFailure);

    void GetClanById(string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure);

    void SearchClans(ClanQuery query, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure);

    void JoinClan(string? clanId, string? membershipLevel, string? message, Action<JoinClanResult>? onSuccess, Action<ClanError>? onFailure);

    void LeaveClan(string? clanId, Action? onSuccess, Action<ClanError>? onFailure);

    void PromoteMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void DemoteMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void RemoveMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void ApproveMembership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void DenyMembership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void TransferOwnership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void GetClanMembershipRequests(string? clanId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure);

    /// <summary>The approved memberships of any player, not only the local one.</summary>
    void GetPlayerMemberships(string userId, Action<IEnumerable<ClanMembership>>? onSuccess, Action<ClanError>? onFailure);

    void GetPlayerMembershipRequests(string userId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure);

    void GetClanRecommendation(
        IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure);
}

/// <summary>The clans service as the platform builder starts it.</summary>
public interface IClansInternal
{
    void Initialize(
        ClansOptions clansOptions,
        IAnalytics analytics,
        IPlatformIdentification identification,
        IPlatformNetworking networking,
        IPlatformAccountManagerInternal accountManager);
}

/// <inheritdoc cref="IClansCenter"/>
/// <remarks>
/// Once the account is signed in it syncs the player with the service and tells the options' callback how that went.
/// Calls do not wait for the sync: one made before it has fetched the game's rules carries none of them.
/// </remarks>
public sealed class ClansCenter(IPlatformThreading threading, IPlatformIdentification identification, IPlatformLogger logger)
    : IClansCenter, IPlatformService, IClansInternal
{
    private IClansCache? _clansCache;
    private IClansProvider? _clansProvider;
    private bool _initializing;

    public PlatformLogLevel LogLevel { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The player as the sync found it; empty before.</summary>
    public IReadOnlyClansCache? Cache => _clansCache;

    public void Initialize(
        ClansOptions clansOptions,
        IAnalytics analytics,
        IPlatformIdentification identification,
        IPlatformNetworking networking,
        IPlatformAccountManagerInternal accountManager)
    {
        if (IsInitialized || _initializing)
        {
            logger.LogError("Ignoring request to initialize Clans because it was already requested before");
            return;
        }

        _initializing = true;
        var cache = new ClansCache();
        var handler = new ClansHandler(networking);
        var analyticsHandler = new AnalyticsHandler(analytics, threading);
        (_clansCache, _clansProvider) = (cache, new ClansProvider(handler, cache, analyticsHandler));
        if (accountManager.AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            EnableCalls(clansOptions);
        }
        else
        {
            // A later sign-in syncs again, which the cache answers once a sync has succeeded.
            accountManager.OnAuthenticated += () => EnableCalls(clansOptions);
        }
    }

    public void CreateClan(Clan clan, Action<Clan>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.CreateClan(Tenant, Account, clan, onSuccess, onFailure);

    public void UpdateClan(Clan clan, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.UpdateClan(Tenant, Account, clan, onSuccess, onFailure);

    public void GetClanById(string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.GetClanById(Tenant, clanId, onSuccess, onFailure);

    public void SearchClans(ClanQuery query, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.SearchClans(Tenant, query, onSuccess, onFailure);

    public void JoinClan(
        string? clanId, string? membershipLevel, string? message, Action<JoinClanResult>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.JoinClan(Tenant, Account, clanId, membershipLevel, message, onSuccess, onFailure);

    public void LeaveClan(string? clanId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.LeaveClan(Tenant, Account, clanId, onSuccess, onFailure);

    public void PromoteMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.PromoteMember(Tenant, Account, clanId, userId, onSuccess, onFailure);

    public void DemoteMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.DemoteMember(Tenant, Account, clanId, userId, onSuccess, onFailure);

    public void RemoveMember(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.RemoveMember(Tenant, Account, clanId, userId, onSuccess, onFailure);

    // The provider takes the applicant before the clan.
    public void ApproveMembership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.ApproveMembership(Tenant, Account, userId, clanId, onSuccess, onFailure);

    public void DenyMembership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.DenyMembership(Tenant, Account, userId, clanId, onSuccess, onFailure);

    public void TransferOwnership(string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Provider.TransferOwnership(Tenant, Account, userId, clanId, onSuccess, onFailure);

    public void GetClanMembershipRequests(
        string? clanId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.GetClanMembershipRequests(Tenant, clanId, onSuccess, onFailure);

    public void GetPlayerMemberships(string userId, Action<IEnumerable<ClanMembership>>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.RetrievePlayerMemberships(Tenant, userId, onSuccess, onFailure);

    public void GetPlayerMembershipRequests(
        string userId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.GetPlayerMembershipRequests(Tenant, userId, onSuccess, onFailure);

    public void GetClanRecommendation(
        IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure) =>
        Provider.GetClanRecommendation(Tenant, filter, onSuccess, onFailure);

    private string Tenant => identification.TenantId;

    private string Account => identification.Player.AccountId;

    private IClansProvider Provider =>
        _clansProvider ?? throw new InvalidOperationException("The clans service is used before it was initialized.");

    private void EnableCalls(ClansOptions options)
    {
        if (IsInitialized)
        {
            return;
        }

        Provider.Initialize(
        Tenant,
        Account,
        _ =>
        {
            (IsInitialized, _initializing) = (true, false);
            logger.LogInfo("Clans service was successfully initialized");
            options.Initialized?.Invoke(this, null);
        },
        error =>
        {
            _initializing = false;
            logger.LogError(
                $"Failed to initialize the Clans service because the clans service could not create/retrieve player: {error}");
            options.Initialized?.Invoke(null, error);
        });
    }
}
