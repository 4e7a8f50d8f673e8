/*
 * Carries out clan operations by sending requests through IPlatformNetworking and handing each
 * answer to a success or failure callback. The usual path checks the clan id with Invalid, builds
 * a body, takes a route from a route provider and calls Send or SendPlain, whose completion gives
 * Deliver the answer, a verdict and a converter to the client's type. Initialize and LeaveClan
 * chain requests, sending the next from the callback of the one before. The shared state is
 * _gameClanConfig: Initialize replaces it, and created clans, search results and recommendations
 * take their member maximum from it, so Initialize belongs before them.
 */
using System.Collections.Specialized;
using Quorvane.Platform.Clans.API.Models;
using Quorvane.Platform.Clans.API.Service.Drevin;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Clans.API.Service;

/// <summary>The calls of the clans service, each ending in exactly one of its two callbacks.</summary>
public interface IClansHandler
{
    /// <summary>
    /// Success comes only after the rules and the player have both been fetched.
    /// </summary>
    void Initialize(string gameId, string playerId, Action<Player>? success, Action<ClanError>? failure);

    void RetrievePlayer(string gameId, string playerId, Action<Player>? success, Action<ClanError>? failure);

    /// <summary>
    /// The id in the given clan is not read; the clan handed to success carries a newly made one.
    /// </summary>
    void CreateClan(string gameId, string playerId, Clan clan, Action<Clan>? success, Action<ClanError>? failure);

    void UpdateClan(string gameId, string playerId, Clan clan, Action? success, Action<ClanError>? failure);

    void GetClanById(string gameId, string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure);

    void SearchClans(string gameId, ClanQuery query, Action<IEnumerable<Clans.ClanSummary>>? success, Action<ClanError>? failure);

    /// <summary>
    /// Success with false is not an error: the service took the request but did not approve it at
    /// once.
    /// </summary>
    void JoinClan(
        string gameId, string playerId, string? clanId, string? membershipLevel, string? message, Action<bool>? onSuccess, Action<ClanError>? onFailure);

    /// <summary>The success tells whether the player owned the clan.</summary>
    void LeaveClan(string gameId, string playerId, string? clanId, Action<bool>? onSuccess, Action<ClanError>? onFailure);

    /// <summary>
    /// playerId is who asks and userId is who gets removed.
    /// </summary>
    void RemoveMember(string gameId, string playerId, string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure);

    void PromoteMember(
        string gameId, string playerId, string? clanId, string? promotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure);

    void DemoteMember(
        string gameId, string playerId, string? clanId, string? demotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure);

    /// <summary>
    /// Here and in the two calls below, userId comes before clanId, the reverse of RemoveMember.
    /// Both are strings, so a swapped pair still compiles.
    /// </summary>
    void TransferOwnership(string gameId, string? userId, string? clanId, Action? success, Action<ClanError>? failure);

    void ApproveMembership(string gameId, string requesterId, string? userId, string? clanId, Action? success, Action<ClanError>? failure);

    void DenyMembership(string gameId, string requesterId, string? userId, string? clanId, Action? success, Action<ClanError>? failure);

    void GetClanMembershipRequests(
        string gameId, string? clanId, Action<IEnumerable<ClanMembershipRequest>>? success, Action<ClanError>? failure);

    void GetPlayerMembershipRequests(
        string gameId, string playerId, Action<IEnumerable<ClanMembershipRequest>>? success, Action<ClanError>? failure);

    void GetClanRecommendation(
        string gameId, IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<Clans.ClanSummary>>? success, Action<ClanError>? failure);
}

/// <inheritdoc cref="IClansHandler"/>
/// <remarks>
/// Keeps the game's clan rules, fetched by the player sync. A successful answer that lacks a member the client must walk
/// is reported as a server error rather than dropped.
/// </remarks>
public sealed partial class ClansHandler : IClansHandler
{
    /// <summary>
    /// The text of a public const is copied into calling assemblies when they are compiled, so a
    /// changed text reaches them only after a rebuild.
    /// </summary>
    public const string INVALID_CLAN_IDENTIFIER = "Clan has invalid identifier";
    private const int DefaultRecommendations = 20;

    private readonly IPlatformNetworking _networkClient;
    private readonly IClansRouteProvider _clansRouter;
    private readonly IRecommendationsRouteProvider _recommendationsRouter;
    /// <summary>
    /// Starts as a default object rather than null, so reads before Initialize do not throw but see
    /// the defaults of GameClanConfig. It is replaced whole, not edited in place.
    /// </summary>
    private IReadOnlyGameClanConfig _gameClanConfig = new GameClanConfig();

    public ClansHandler(IPlatformNetworking networkClient)
        : this(
            networkClient,
            new ClansRouteProvider(ClansRouteProvider.DefaultHost, ClansRouteProvider.DefaultPort),
            new RecommendationsRouteProvider(RecommendationsRouteProvider.DefaultHost, RecommendationsRouteProvider.DefaultPort))
    {
    }

    public ClansHandler(
        IPlatformNetworking networkClient, IClansRouteProvider clansRouter, IRecommendationsRouteProvider recommendationsRouter) =>
        (_networkClient, _clansRouter, _recommendationsRouter) = (networkClient, clansRouter, recommendationsRouter);

    /// <summary>
    /// Hands out the current object. A caller that keeps it across a later Initialize goes on
    /// seeing the older rules, so read the property again instead.
    /// </summary>
    public IReadOnlyGameClanConfig GameClanConfig => _gameClanConfig;

    /// <summary>
    /// Runs three requests in a fixed order: the game's rules, the upsert of the player, then the
    /// fetch of the player. If the rules cannot be had, the other two are not sent.
    /// </summary>
    public void Initialize(string gameId, string playerId, Action<Player>? success, Action<ClanError>? failure) =>
        Send<GetGameConfigResponse>(_clansRouter.GetGameConfig(gameId), null, null, config =>
        {
            // A missing Data makes the comparison false, not an exception. IsCleanSuccess also
            // gets the whole response, whereas RetrievePlayer decides by the flag alone.
            if (!IsCleanSuccess(config, config.Data?.Success == true))
            {
                failure?.Invoke(HandlerUtils.ConvertResponseErrorToClansError(config));
                return;
            }

            // The rules are stored before the player requests go out, so they stay in force even
            // when the player fetch then fails and the caller gets a failure.
            _gameClanConfig = ClansEncoder.ToGameConfig(config.Data!);
            // The player id doubles as the name, and the metadata is sent empty, each time
            // Initialize gets this far.
            var upsert = new UpsertPlayerRequest { Name = playerId, Metadata = [] };

            // The upsert's answer is not looked at: the fetch that follows tells whether the player is there.
            Send<UpsertPlayerResponse>(_clansRouter.UpsertPlayer(gameId, playerId), upsert, null, _ =>
                Send<RetrievePlayerResponse>(_clansRouter.RetrievePlayer(gameId, playerId), null, null, response =>
                    Deliver(response, IsCleanSuccess(response, response.Data?.Success == true), ToPlayer, success, failure)));
        });

    /// <summary>
    /// Fetches the player without touching the stored rules, so it does not replace Initialize.
    /// </summary>
    public void RetrievePlayer(string gameId, string playerId, Action<Player>? success, Action<ClanError>? failure) =>
        Send<RetrievePlayerResponse>(_clansRouter.RetrievePlayer(gameId, playerId), null, null, response =>
            Deliver(response, response.Data?.Success == true, ToPlayer, success, failure));

    public void CreateClan(string gameId, string playerId, Clan clan, Action<Clan>? success, Action<ClanError>? failure)
    {
        // The id is made on the client, so it is known before the answer comes; the converter
        // below reuses it and does not read PublicID from the response.
        var id = Guid.NewGuid().ToString();
        // Public decodes to AllowApplication true and AutoJoin true; any other setting gives true
        // and false.
        var flags = ClansUtils.DecodePrivacySettings(clan.PrivacySettings);
        var body = new CreateClanRequest
        {
            PublicID = id,
            Name = clan.Name,
            Metadata = clan.Metadata,
            Region = clan.Region,
            Description = clan.Description,
            OwnerPublicID = playerId,
            AllowApplication = flags.AllowApplication,
            AutoJoin = flags.AutoJoin,
        };
        // The converter ignores the answer and rebuilds the clan from what was sent, so changes
        // the service made to those values would not show. MaxMembers is read when the answer
        // arrives, not when the call is made. OwnerName is empty because neither the arguments nor
        // the response hold a name.
        Send<CreateClanResponse>(_clansRouter.CreateClan(gameId), body, null, response => Deliver(
            response,
            response.Data?.Success == true,
            _ => new Clan(id, clan.Name, clan.PrivacySettings, clan.Metadata, clan.Region, clan.Description, _gameClanConfig.MaxMembers)
            {
                OwnerID = playerId,
                OwnerName = "",
            },
            success,
            failure));
    }

    public void UpdateClan(string gameId, string playerId, Clan clan, Action? success, Action<ClanError>? failure)
    {
        // Invalid gets the failure callback because the method ends here without sending anything.
        // This check is also what permits the null-forgiving clan.Id! in the route below.
        if (Invalid(clan.Id, failure))
        {
            return;
        }

        var flags = ClansUtils.DecodePrivacySettings(clan.PrivacySettings);
        var body = new UpdateClanRequest
        {
            Name = clan.Name,
            Metadata = clan.Metadata,
            OwnerPublicID = playerId,
            AllowApplication = flags.AllowApplication,
            AutoJoin = flags.AutoJoin,
            Region = clan.Region,
            Description = clan.Description,
        };
        // Success carries no clan, so the caller goes on with the object it passed in.
        SendPlain<UpdateClanResponse>(_clansRouter.UpdateClan(gameId, clan.Id!), body, success, failure);
    }

    public void GetClanById(string gameId, string? clanId, Action<Clan>? onSuccess, Action<ClanError>? onFailure)
    {
        if (!Invalid(clanId, onFailure))
        {
            Send<GetClanByIdResponse>(_clansRouter.GetClanById(gameId, clanId!), null, null, response =>
                Deliver(response, response.Data?.Success == true, ToClan, onSuccess, onFailure));
        }
    }

    public void SearchClans(
        string gameId, ClanQuery query, Action<IEnumerable<Clans.ClanSummary>>? success, Action<ClanError>? failure)
    {
        // The name goes out twice, in the route and as the "term" parameter; a change to the
        // search text has to reach both.
        var parameters = new NameValueCollection { ["term"] = query.Name };
        // An absent list throws and counts as a bad answer, while an empty list is a success with
        // no results. The summaries on the wire have no member maximum, so it is supplied from the
        // stored rules.
        Send<SearchClansResponse>(_clansRouter.SearchClans(gameId, query.Name), null, parameters, response => Deliver(
            response,
            response.Data?.Success == true,
            data => (IEnumerable<Clans.ClanSummary>)ClansEncoder.ToClanSummaryEntity(
                data.Clans ?? throw new MissingMemberException("clans"), _gameClanConfig.MaxMembers),
            success,
            failure));
    }

    public void JoinClan(
        string gameId, string playerId, string? clanId, string? membershipLevel, string? message, Action<bool>? onSuccess, Action<ClanError>? onFailure)
    {
        if (Invalid(clanId, onFailure))
        {
            return;
        }

        var body = new JoinClanRequest { Level = membershipLevel, PlayerPublicID = playerId, Message = message };
        // Two flags are at work: Success picks the callback and Approved becomes its value. With
        // Success true and Approved false, onSuccess receives false.
        Send<JoinClanResponse>(_clansRouter.JoinClan(gameId, clanId!), body, null, response =>
            Deliver(response, response.Data?.Success == true, data => data.Approved, onSuccess, onFailure));
    }

    public void LeaveClan(string gameId, string playerId, string? clanId, Action<bool>? onSuccess, Action<ClanError>? onFailure)
    {
        if (Invalid(clanId, onFailure))
        {
            return;
        }

        // The player is fetched first because an owner and an ordinary member leave by different
        // routes, and the caller does not say which one applies.
        Send<RetrievePlayerResponse>(_clansRouter.RetrievePlayer(gameId, playerId), null, null, player =>
        {
            if (player.Data?.Success != true)
            {
                onFailure?.Invoke(HandlerUtils.ConvertResponseErrorToClansError(player));
                return;
            }

            // The comparison is exact and case-sensitive: an owned id "A1" does not match a clanId
            // "a1". A missing Clans or Owned gives null, which is not true, so the player is then
            // handled as a plain member.
            var owns = player.Data.Clans?.Owned?.Any(clan => clan.PublicID == clanId) == true;
            if (owns)
            {
                // The owner's leave has no body. The true handed on only tells that the player
                // owned the clan; IsDeleted and NewOwner are not passed to the caller.
                Send<LeaveClanResponse>(_clansRouter.LeaveClan(gameId, clanId!), null, null, response =>
                    Deliver(response, IsCleanSuccess(response, response.Data?.Success == true), _ => true, onSuccess, onFailure));
            }
            else
            {
                // Both ids are the same player: a plain member leaves by asking for their own
                // removal.
                var body = new RemoveMemberRequest { PlayerPublicID = playerId, RequestorPublicID = playerId };
                Send<RemoveMemberResponse>(_clansRouter.RemoveMember(gameId, clanId!), body, null, response =>
                    Deliver(response, IsCleanSuccess(response, response.Data?.Success == true), _ => false, onSuccess, onFailure));
            }
        });
    }

    public void RemoveMember(string gameId, string playerId, string? clanId, string? userId, Action? onSuccess, Action<ClanError>? onFailure)
    {
        if (!Invalid(clanId, onFailure))
        {
            // The player acted on goes into PlayerPublicID and the one asking into
            // RequestorPublicID. The calls below fill the two in the same way.
            var body = new RemoveMemberRequest { PlayerPublicID = userId, RequestorPublicID = playerId };
            SendPlain<RemoveMemberResponse>(_clansRouter.RemoveMember(gameId, clanId!), body, onSuccess, onFailure);
        }
    }

    public void PromoteMember(
        string gameId, string playerId, string? clanId, string? promotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure)
    {
        if (!Invalid(clanId, onFailure))
        {
            // Promotion and demotion share this body type, so the route alone decides the
            // direction.
            var body = new PromoteOrDemoteMemberRequest { PlayerPublicID = promotedPlayerId, RequestorPublicID = playerId };
            SendPlain<PromoteOrDemoteMemberResponse>(_clansRouter.PromoteMember(gameId, clanId!), body, onSuccess, onFailure);
        }
    }

    public void DemoteMember(
        string gameId, string playerId, string? clanId, string? demotedPlayerId, Action? onSuccess, Action<ClanError>? onFailure)
    {
        if (!Invalid(clanId, onFailure))
        {
            var body = new PromoteOrDemoteMemberRequest { PlayerPublicID = demotedPlayerId, RequestorPublicID = playerId };
            SendPlain<PromoteOrDemoteMemberResponse>(_clansRouter.DemoteMember(gameId, clanId!), body, onSuccess, onFailure);
        }
    }

    public void TransferOwnership(string gameId, string? userId, string? clanId, Action? success, Action<ClanError>? failure)
    {
        if (!Invalid(clanId, failure))
        {
            // Unlike the other membership changes, this body names no requester, only the new
            // owner.
            var body = new TransferOwnershipRequest { PlayerPublicID = userId };
            SendPlain<TransferOwnershipResponse>(_clansRouter.TransferOwnership(gameId, clanId!), body, success, failure);
        }
    }

    public void ApproveMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? success, Action<ClanError>? failure)
    {
        if (!Invalid(clanId, failure))
        {
            // Approval and denial also differ by route only.
            var body = new ApproveOrDenyMembershipRequest { PlayerPublicID = userId, RequestorPublicID = requesterId };
            SendPlain<ApproveOrDenyMembershipResponse>(_clansRouter.ApproveMembership(gameId, clanId!), body, success, failure);
        }
    }

    public void DenyMembership(
        string gameId, string requesterId, string? userId, string? clanId, Action? success, Action<ClanError>? failure)
    {
        if (!Invalid(clanId, failure))
        {
            var body = new ApproveOrDenyMembershipRequest { PlayerPublicID = userId, RequestorPublicID = requesterId };
            SendPlain<ApproveOrDenyMembershipResponse>(_clansRouter.DenyMembership(gameId, clanId!), body, success, failure);
        }
    }

    public void GetClanMembershipRequests(
        string gameId, string? clanId, Action<IEnumerable<ClanMembershipRequest>>? success, Action<ClanError>? failure)
    {
        if (Invalid(clanId, failure))
        {
            return;
        }

        // Fetches the whole clan and keeps only its pending applications. A missing list throws,
        // an empty one gives an empty result, and an entry without a player yields null player
        // fields. The collection expression is filled at once, so an exception arises inside the
        // converter and not later, when the caller enumerates.
        Send<GetClanByIdResponse>(_clansRouter.GetClanById(gameId, clanId!), null, null, response => Deliver(
            response,
            response.Data?.Success == true,
            data => (IEnumerable<ClanMembershipRequest>)
            [
                .. (data.Memberships?.PendingApplications ?? throw new MissingMemberException("memberships.pendingApplications"))
                    .Select(entry => new ClanMembershipRequest(
                        entry.PublicID!, entry.Message!, entry.Player?.PublicID!, entry.Player?.Name!)),
            ],
            success,
            failure));
    }

    public void GetPlayerMembershipRequests(
        string gameId, string playerId, Action<IEnumerable<ClanMembershipRequest>>? success, Action<ClanError>? failure) =>
        Send<RetrievePlayerResponse>(_clansRouter.RetrievePlayer(gameId, playerId), null, null, response => Deliver(
            response,
            response.Data?.Success == true,
            data =>
            {
                // Goes through the same conversion as RetrievePlayer, so the memberships walked
                // below come from the converted player.
                var player = ToPlayer(data);
                // Keeps memberships with all three flags false; one with Denied true and the
                // others false is dropped. The first argument is the clan's id here, whereas
                // GetClanMembershipRequests passes the entry's own id. The player is the same for
                // each request.
                return (IEnumerable<ClanMembershipRequest>)
                [
                    .. player.Memberships!
                        .Where(membership => membership is { Approved: false, Denied: false, Banned: false })
                        .Select(membership => new ClanMembershipRequest(
                            membership.Clan!.PublicID!, membership.Message!, player.PublicID!, player.Name!)),
                ];
            },
            success,
            failure));

    public void GetClanRecommendation(
        string gameId, IReadOnlyClanRecommendationFilter filter, Action<IEnumerable<Clans.ClanSummary>>? success, Action<ClanError>? failure)
    {
        // A MaxResults of 0 or less becomes 20, while 1 stays 1. Empty texts turn into null, so an
        // unset filter field does not travel as an empty string.
        var body = new ClanRecommendationRequest
        {
            ClanMaxPlayers = _gameClanConfig.MaxMembers,
            Size = filter.MaxResults >= 1 ? filter.MaxResults : DefaultRecommendations,
            Description = string.IsNullOrEmpty(filter.Description) ? null : filter.Description,
            Region = string.IsNullOrEmpty(filter.Region) ? null : filter.Region,
        };
        var parameters = new NameValueCollection { ["type"] = "search", ["simulation"] = "false", ["sync"] = "true", ["force"] = "true" };
        var route = _recommendationsRouter.RecommendClan(gameId, filter);
        _networkClient.SendRequest<ClanRecommendationResponse>(route.Method, route.Path, null, body, parameters, null, response =>
        {
            // The verdict here is the status code, not a Success flag, and only 200 passes; a 204
            // would be reported as a failure.
            if (response.StatusCode != 200)
            {
                failure?.Invoke(HandlerUtils.ConvertRecommendationResponseErrorToClansError(response));
                return;
            }

            // This callback does not run through Deliver, so a missing list is reported directly;
            // the exception is created only for its message and is not thrown. An empty list
            // passes the pattern and ends in success.
            if (response.Data?.Clans is not { } clans)
            {
                failure?.Invoke(new ClanError(ClanErrorType.ServerError, new MissingMemberException("clans").Message));
                return;
            }

            // Read once, so the summaries of one answer share the same maximum. It can differ from
            // the ClanMaxPlayers sent if Initialize stored new rules in between.
            var maxMembers = _gameClanConfig.MaxMembers;
            // Region and description count only when their Valid flag is set; otherwise the
            // summary gets null. Privacy is Public only if both flags are true, so AutoJoin
            // without AllowApplication reads as Private. Metadata is copied, which keeps the
            // summary's dictionary apart from the response's.
            success?.Invoke(
            [
                .. clans.Select(clan => new Clans.ClanSummary(
                    clan.PublicID ?? "",
                    clan.Name ?? "",
                    clan.MembershipCount,
                    clan.Region is { Valid: true } region ? region.String! : null!,
                    clan.Description is { Valid: true } description ? description.String! : null!,
                    ClansUtils.EncodeIntoPrivacySettings(clan.AllowApplication, clan.AutoJoin),
                    clan.Metadata is null ? null : new Dictionary<string, string?>(clan.Metadata),
                    maxMembers)),
            ]);
        });
    }

    /// <summary>
    /// Only takes the route apart and forwards the call. Judging the answer is left to done, so a
    /// new caller has to check for success itself.
    /// </summary>
    private void Send<TResponse>(ServiceRoute route, object? body, NameValueCollection? query, Action<IPlatformNetworkResponse<TResponse>> done) =>
        _networkClient.SendRequest(route.Method, route.Path, null, body, query, null, done);

    /// <summary>
    /// For calls whose success carries no value. Deliver needs a converter, so a dummy true is
    /// produced and then dropped by the lambda around success. The constraint provides the Success
    /// flag; GetGameConfigResponse does not derive from ClansResponse and cannot be used here.
    /// </summary>
    private void SendPlain<TResponse>(ServiceRoute route, object body, Action? success, Action<ClanError>? failure)
        where TResponse : ClansResponse =>
        Send<TResponse>(route, body, null, response =>
            Deliver(response, response.Data?.Success == true, _ => true, _ => success?.Invoke(), failure));
}
