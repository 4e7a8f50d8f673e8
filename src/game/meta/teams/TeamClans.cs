using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>
/// The questions to the platform's clans service that change nothing: a team, a search, the player's memberships and the
/// pending requests. Every call waits, frame by frame, for the service's answer.
/// </summary>
public sealed class TeamClans(TeamState state)
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("TeamsManager");

    private static IClansCenter Clans => PlatformManager.PlatformSDK.Clans
        ?? throw new TeamException(default, new ClanError(ClanErrorType.NotInitialized, "Not Initialized"), informUser: true);

    /// <summary>A team with its roster; with <paramref name="ignoreError"/> an empty team where it cannot be read.</summary>
    public async Task<Clan> GetTeamById(string? clanId, CancellationToken cancellation, bool ignoreError)
    {
        state.ThrowUnlessReady();
        var team = await Call<Clan>(
            default,
            (clans, success, failure) => clans.GetClanById(clanId, success, error =>
            {
                Logger.Warn($"Can not get team by id: {clanId} Error: {error.Error}");
                if (ignoreError)
                {
                    success(default);
                }
                else
                {
                    failure(error);
                }
            }),
            cancellation);
        return team;
    }

    /// <summary>Teams by name, the fullest first; teams of one size keep the service's order.</summary>
    public async Task<List<ClanSummary>> SearchTeams(ClanQuery query, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var found = await Call<IEnumerable<ClanSummary>>(
            default, (clans, success, failure) => clans.SearchClans(query, success, failure), cancellation);
        return [.. found.OrderByDescending(summary => summary.MembershipCount)];
    }

    public async Task<IEnumerable<ClanMembershipRequest>> GetTeamMembershipRequests(string? clanId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        return await Call<IEnumerable<ClanMembershipRequest>>(
            default, (clans, success, failure) => clans.GetClanMembershipRequests(clanId, success, failure), cancellation);
    }

    public async Task<List<ClanMembership>> GetPlayerMemberships(string userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var memberships = await Call<IEnumerable<ClanMembership>>(
            default, (clans, success, failure) => clans.GetPlayerMemberships(userId, success, failure), cancellation);
        return [.. memberships];
    }

    public async Task<List<ClanMembershipRequest>> GetPlayerMembershipRequests(string userId, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var requests = await Call<IEnumerable<ClanMembershipRequest>>(
            default, (clans, success, failure) => clans.GetPlayerMembershipRequests(userId, success, failure), cancellation);
        return [.. requests];
    }

    /// <summary>The first team of a player, or an empty membership.</summary>
    public async Task<ClanMembership> GetClanByPlayerId(string id, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        return (await GetPlayerMemberships(id, cancellation)).FirstOrDefault();
    }

    /// <summary>
    /// Calls the clans service and waits, frame by frame, for its answer. A cancellation ends the wait; the call is not
    /// withdrawn and its late answer is dropped.
    /// </summary>
    internal async Task<T> Call<T>(Clan team, Action<IClansCenter, Action<T>, Action<ClanError>> call, CancellationToken cancellation)
    {
        state.ThrowUnlessReady();
        var (received, result, error) = (false, default(T), default(ClanError));
        call(Clans, value => (received, result) = (true, value), failure => (received, error) = (true, failure));
        await Wait.Until(() => received, cancellation);
        return error is null ? result! : throw new TeamException(team, error, informUser: true);
    }
}
