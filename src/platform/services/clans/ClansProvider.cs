/*
 * Passes the game's clans calls to IClansHandler and brings the outcome back through optional
 * callbacks, sending an analytics event first when the call is a player sync or a change.
 * Initialize answers from the cache once it holds a synced player; otherwise it syncs, converts
 * the result with ClansEncoder and stores it. ClansCache derives clan lists, membership, ownership
 * and level from that one player. Later changes do not touch the cache. Calls that end in a plain
 * done or failed share the Reported helper, while CreateClan, JoinClan and LeaveClan build their
 * own callbacks because the handler hands them a value.
 */
using Quorvane.Platform.Clans.Analytics;
using Quorvane.Platform.Clans.API.Service;

namespace Quorvane.Platform.Clans;

/// <summary>The player as the first sync found it.</summary>
public interface IReadOnlyClansCache
{
    IReadOnlyClansPlayer Player { get; }

    List<IReadOnlyClanMembership> GetOwnedClans();

    List<IReadOnlyClanMembership> GetClans();

    bool IsMember(string clanPublicId);

    bool IsOwner(string clanPublicId);

    string? GetLevel(string clanPublicId);
}

/// <inheritdoc cref="IReadOnlyClansCache"/>
public interface IClansCache : IReadOnlyClansCache
{
    /// <summary>
    /// Hides the read-only property so that a holder of IClansCache can also replace the player;
    /// the single Player property of ClansCache serves both interfaces.
    /// </summary>
    new IReadOnlyClansPlayer Player { get; set; }
}

/// <inheritdoc cref="IClansCache"/>
/// <remarks>Nothing refreshes it after the sync: callers that need the present memberships ask the service.</remarks>
public sealed class ClansCache : IClansCache
{
    /// <summary>
    /// Initialize takes a player whose PublicID is null as not synced yet, so whatever stands here
    /// before the sync must leave PublicID null.
    /// </summary>
    public IReadOnlyClansPlayer Player { get; set; } = new ClansPlayer();

    public List<IReadOnlyClanMembership> GetOwnedClans() => Lookup(ClanType.Owned);

    public List<IReadOnlyClanMembership> GetClans() => Lookup(ClanType.Approved);

    /// <summary>
    /// Decided by the Memberships dictionary alone, not by the clan lists that GetClans reads. The
    /// entry found under the id must also name that clan in ClanID. Without memberships the lookup
    /// yields null, which compares unequal to true, so the answer is false.
    /// </summary>
    public bool IsMember(string clanPublicId) =>
        Player.Memberships?.TryGetValue(clanPublicId, out var membership) == true && membership.ClanID == clanPublicId;

    /// <summary>
    /// Searches the owned clans and does not look at Memberships, so an owned clan without a
    /// membership record counts here although GetOwnedClans leaves it out.
    /// </summary>
    public bool IsOwner(string clanPublicId) =>
        Player.Clans?.GetValueOrDefault(ClanType.Owned)?.Any(clan => clan.PublicID == clanPublicId) == true;

    /// <summary>
    /// Null has two meanings here: no membership of that clan is held, or the membership has no
    /// level. IsMember tells them apart.
    /// </summary>
    public string? GetLevel(string clanPublicId) => Player.Memberships?.GetValueOrDefault(clanPublicId)?.MembershipLevel;

    /// <summary>
    /// Joins the clans of one type to their memberships by public id, in the order of the clan
    /// list. OfType drops the nulls of failed lookups: with owned clans A and B and a membership
    /// only for A, the result has one entry. A new list is built on each call, so a caller may
    /// change it without altering the cached player.
    /// </summary>
    private List<IReadOnlyClanMembership> Lookup(ClanType type) =>
    [
        .. (Player.Clans?.GetValueOrDefault(type) ?? [])
            .Select(clan => Player.Memberships?.GetValueOrDefault(clan.PublicID ?? ""))
            .OfType<IReadOnlyClanMembership>(),
    ];
}

/// <summary>Runs each public clans call with its analytics event, and puts results into the caller's form.</summary>
public interface IClansProvider
{
    /// <summary>
    /// Both callbacks may be null, here and in the calls below; the outcome is then simply not
    /// passed on.
    /// </summary>
    void Initialize(string gameId, string playerId, Action<IReadOnlyClansPlayer>? onSuccess, Action<ClanError>? onFailure);

    void RetrievePlayerMemberships(string gameId, string playerId, Action<IEnumerable<ClanMembership>>? onSuccess, Action<ClanError>? onFailure);

    void CreateClan(string gameId, string playerId, Clan clan, Action<Clan>? onSuccess, Action<ClanError>? onFailure);

    void UpdateClan(string gameId, string playerId, Clan clan, Action? onSuccess, Action<ClanError>? onFailure);

    void GetClanById(string gameId, string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure);

    void SearchClans(string gameId, ClanQuery query, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure);

    void JoinClan(
        string gameId,
        string playerId,
        string? clanId,
        string? membershipLevel,
        string? message,
        Action<JoinClanResult>? onSuccess,
        Action<ClanError>? onFailure);

    void LeaveClan(string gameId, string playerId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure);

    void RemoveMember(string gameId, string playerId, string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void DemoteMember(string gameId, string playerId, string? clanId, string? demotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure);

    void PromoteMember(string gameId, string playerId, string? clanId, string? promotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure);

    void TransferOwnership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure);

    void ApproveMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure);

    void DenyMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure);

    void GetClanMembershipRequests(
        string gameId, string? clanId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure);

    void GetPlayerMembershipRequests(
        string gameId, string playerId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure);

    void GetClanRecommendation(
        string gameId, IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure);
}

/// <inheritdoc cref="IClansProvider"/>
public sealed class ClansProvider(IClansHandler handler, IClansCache cache, IAnalyticsHandler analyticsHandler) : IClansProvider
{
    /// <summary>
    /// The trailing space is needed, as CheckConnection is appended directly.
    /// </summary>
    private const string SyncFailed = "failed initializing clans from backend service. ";
    private const string CheckConnection = "Please, check your internet connection, required for initializing Clans";

    public void Initialize(string gameId, string playerId, Action<IReadOnlyClansPlayer>? onSuccess, Action<ClanError>? onFailure)
    {
        // A player with a public id means that an earlier sync succeeded. This path makes no
        // service call and sends no analytics event, so repeated calls do not count as further
        // syncs.
        if (cache.Player.PublicID is not null)
        {
            // Runs before Initialize returns, so a caller must have its own state ready before it
            // calls.
            onSuccess?.Invoke(cache.Player);
            return;
        }

        handler.Initialize(
            gameId,
            playerId,
            player =>
            {
                // An owned clan may also be listed as approved, and the event should name it once.
                // Add returns false for an id already seen, so approved [A, B] and owned [B, C]
                // give A, B, C.
                var seen = new HashSet<string>();
                // ToList is essential: the filter changes the set while it runs, and the list is
                // read twice below. A lazy query would give the ids on the first pass and no names
                // on the second.
                var listed = (player.Clans?.Approved ?? []).Concat(player.Clans?.Owned ?? [])
                    .Where(clan => seen.Add(clan.PublicID ?? ""))
                    .ToList();
                analyticsHandler.PlayerSyncSucceeded(
                    gameId, playerId, [.. listed.Select(clan => clan.PublicID)], [.. listed.Select(clan => clan.Name)]);
                var entity = ClansEncoder.ToEntity(player);
                // Stored before the callback runs, so that code in onSuccess that asks the cache
                // already sees the synced player.
                cache.Player = entity;
                onSuccess?.Invoke(entity);
            },
            error =>
            {
                // The cache stays as it was on failure, so a later Initialize tries the sync
                // again. Analytics gets the short reason, without the advice meant for the player.
                analyticsHandler.PlayerSyncFailed(gameId, playerId, Reason(error));
                // Keeps the error's kind and puts the two fixed texts before its reason: "timed
                // out" ends up after "required for initializing Clans: ".
                onFailure?.Invoke(new ClanError(error.Error, $"{SyncFailed}{CheckConnection}: {error.Reason}"));
            });
    }

    public void RetrievePlayerMemberships(
        string gameId, string playerId, Action<IEnumerable<ClanMembership>>? onSuccess, Action<ClanError>? onFailure) =>
        handler.RetrievePlayer(
            gameId,
            playerId,
            player =>
            {
                // The pattern also drops null entries. A membership that is approved but banned as
                // well fails it, so approval alone is not enough.
                var approved = (player.Memberships ?? [])
                    .Where(membership => membership is { Approved: true, Banned: false, Denied: false });

                // Two memberships of one clan would make the player a member twice: the first is kept.
                var seen = new HashSet<string>();
                // Duplicates are dropped after the approval filter, so a denied membership of clan
                // A does not hide a later approved one. The query is lazy and fills the set as it
                // is read; a second pass over the same query would yield nothing.
                onSuccess?.Invoke(ClansEncoder.ToEntity(approved.Where(membership => seen.Add(membership.Clan?.PublicID ?? ""))));
            },
            onFailure);

    public void CreateClan(string gameId, string playerId, Clan clan, Action<Clan>? onSuccess, Action<ClanError>? onFailure) =>
        handler.CreateClan(
            gameId,
            playerId,
            clan,
            created =>
            {
                // Reports the clan the handler returned, whose id and owner are those of the
                // created clan, not of the request.
                analyticsHandler.CreateClanSucceeded(gameId, created.Id, created.Name, created.OwnerID, created.PrivacySettings.ToString());
                onSuccess?.Invoke(created);
            },
            error =>
            {
                // There is no created clan to describe, so the event takes the name and privacy
                // from the request and the player from the call.
                analyticsHandler.CreateClanFailed(gameId, playerId, clan.Name, clan.PrivacySettings.ToString(), Reason(error));
                onFailure?.Invoke(error);
            });

    /// <summary>
    /// The handler returns no clan, so both events describe the one passed in. Its values are read
    /// when the outcome arrives, not when the call starts.
    /// </summary>
    public void UpdateClan(string gameId, string playerId, Clan clan, Action? onSuccess, Action<ClanError>? onFailure) => Reported(
        (done, failed) => handler.UpdateClan(gameId, playerId, clan, done, failed),
        () => analyticsHandler.UpdateClanSucceeded(gameId, clan.Id, clan.Name, clan.OwnerID, clan.PrivacySettings.ToString()),
        reason => analyticsHandler.UpdateClanFailed(gameId, clan.Id, clan.Name, clan.OwnerID, clan.PrivacySettings.ToString(), reason),
        onSuccess,
        onFailure);

    /// <summary>
    /// A plain read: no event is sent, and the callbacks go to the handler as they are, null
    /// included.
    /// </summary>
    public void GetClanById(string gameId, string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure) =>
        handler.GetClanById(gameId, clanId, onSuccess, onFailure);

    /// <summary>
    /// Wraps the callbacks, so the handler receives delegates that exist even when the caller gave
    /// none.
    /// </summary>
    public void SearchClans(string gameId, ClanQuery query, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure) =>
        handler.SearchClans(gameId, query, clans => onSuccess?.Invoke(clans), error => onFailure?.Invoke(error));

    public void JoinClan(
        string gameId,
        string playerId,
        string? clanId,
        string? membershipLevel,
        string? message,
        Action<JoinClanResult>? onSuccess,
        Action<ClanError>? onFailure) =>
        handler.JoinClan(
            gameId,
            playerId,
            clanId,
            membershipLevel,
            message,
            approved =>
            {
                // A successful call may still leave the player waiting for approval; the event is
                // the same in both cases.
                analyticsHandler.RequestMembershipSucceeded(gameId, clanId, null, playerId, membershipLevel, message);
                // The handler's flag is true when the player is in at once, and false when the
                // application has to be decided through ApproveMembership or DenyMembership.
                onSuccess?.Invoke(approved ? JoinClanResult.Approved : JoinClanResult.PendingApproval);
            },
            error =>
            {
                analyticsHandler.RequestMembershipFailed(gameId, clanId, null, playerId, membershipLevel, message, Reason(error));
                onFailure?.Invoke(error);
            });

    public void LeaveClan(string gameId, string playerId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure) =>
        handler.LeaveClan(
            gameId,
            playerId,
            clanId,
            wasOwner =>
            {
                analyticsHandler.LeaveClanSucceeded(gameId, clanId, null, playerId);
                // An owner who leaves gives up the ownership too, so a second event follows. The
                // argument that carries userId in TransferOwnership is null here, because the
                // handler only tells that the player was the owner, not who comes next.
                if (wasOwner)
                {
                    analyticsHandler.TransferClanOwnershipSucceeded(gameId, clanId, null, null, playerId);
                }

                onSuccess?.Invoke();
            },
            error =>
            {
                analyticsHandler.LeaveClanFailed(gameId, clanId, null, playerId, Reason(error));
                onFailure?.Invoke(error);
            });

    /// <summary>
    /// The handler takes the acting player before the removed one, while the events take them the
    /// other way round. Both are strings, so the compiler would not notice a swap.
    /// </summary>
    public void RemoveMember(string gameId, string playerId, string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.RemoveMember(gameId, playerId, clanId, userId, done, failed),
            () => analyticsHandler.RemoveMemberSucceeded(gameId, clanId, null, userId, playerId),
            reason => analyticsHandler.RemoveMemberFailed(gameId, clanId, null, userId, playerId, reason),
            onSuccess,
            onFailure);

    /// <summary>
    /// As in RemoveMember, the events name the affected player before the acting one, the reverse
    /// of the handler's order.
    /// </summary>
    public void DemoteMember(
        string gameId, string playerId, string? clanId, string? demotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.DemoteMember(gameId, playerId, clanId, demotedPlayerId, done, failed),
            () => analyticsHandler.DemoteMemberSucceeded(gameId, clanId, null, demotedPlayerId, playerId, null, null),
            reason => analyticsHandler.DemoteMemberFailed(gameId, clanId, null, demotedPlayerId, playerId, null, null, reason),
            onSuccess,
            onFailure);

    public void PromoteMember(
        string gameId, string playerId, string? clanId, string? promotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.PromoteMember(gameId, playerId, clanId, promotedPlayerId, done, failed),
            () => analyticsHandler.PromoteMemberSucceeded(gameId, clanId, null, promotedPlayerId, playerId, null, null),
            reason => analyticsHandler.PromoteMemberFailed(gameId, clanId, null, promotedPlayerId, playerId, null, null, reason),
            onSuccess,
            onFailure);

    /// <summary>
    /// The user comes before the clan in this signature, unlike in RemoveMember and the level
    /// changes. The requester is named in the events, while the handler is given only the game, the
    /// new owner and the clan.
    /// </summary>
    public void TransferOwnership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.TransferOwnership(gameId, userId, clanId, done, failed),
            () => analyticsHandler.TransferClanOwnershipSucceeded(gameId, clanId, null, userId, requesterId),
            reason => analyticsHandler.TransferClanOwnershipFailed(gameId, clanId, null, userId, requesterId, reason),
            onSuccess,
            onFailure);

    /// <summary>
    /// The requester decides and the user is the applicant. The handler takes requester, user,
    /// clan; the events take clan, then user, then requester.
    /// </summary>
    public void ApproveMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.ApproveMembership(gameId, requesterId, userId, clanId, done, failed),
            () => analyticsHandler.ApproveMembershipSucceeded(gameId, clanId, null, userId, requesterId),
            reason => analyticsHandler.ApproveMembershipFailed(gameId, clanId, null, userId, requesterId, reason),
            onSuccess,
            onFailure);

    /// <summary>
    /// Keeps the same argument orders as ApproveMembership; only the handler call and the event
    /// names differ.
    /// </summary>
    public void DenyMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? onSuccess, Action<ClanError>? onFailure) =>
        Reported(
            (done, failed) => handler.DenyMembership(gameId, requesterId, userId, clanId, done, failed),
            () => analyticsHandler.DenyMembershipSucceeded(gameId, clanId, null, userId, requesterId),
            reason => analyticsHandler.DenyMembershipFailed(gameId, clanId, null, userId, requesterId, reason),
            onSuccess,
            onFailure);

    public void GetClanMembershipRequests(
        string gameId, string? clanId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure) =>
        handler.GetClanMembershipRequests(gameId, clanId, onSuccess, onFailure);

    public void GetPlayerMembershipRequests(
        string gameId, string playerId, Action<IEnumerable<ClanMembershipRequest>>? onSuccess, Action<ClanError>? onFailure) =>
        handler.GetPlayerMembershipRequests(gameId, playerId, onSuccess, onFailure);

    public void GetClanRecommendation(
        string gameId, IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<ClanSummary>>? onSuccess, Action<ClanError>? onFailure) =>
        handler.GetClanRecommendation(gameId, filter, onSuccess, onFailure);

    /// <summary>
    /// Text for analytics only; callers get the error itself. Kind ClanNotFound with reason "clan
    /// was not found" gives "Error ClanNotFound: clan was not found".
    /// </summary>
    private static string Reason(ClanError error) => $"Error {error.Error}: {error.Reason}";

    // A change whose outcome is reported before its caller hears of it.
    private static void Reported(
        Action<Action, Action<ClanError>> call, Action succeeded, Action<string> failed, Action? onSuccess, Action<ClanError>? onFailure) =>
        call(
            () =>
            {
                // The order matters: if the caller's callback throws, the event has already been
                // sent.
                succeeded();
                onSuccess?.Invoke();
            },
            error =>
            {
                // The event needs text, but the caller receives the unchanged error and can still
                // branch on its kind.
                failed(Reason(error));
                onFailure?.Invoke(error);
            });
}
