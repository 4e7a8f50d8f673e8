using Core.Services;
using Core.Services.Friends;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The friends handler's nudge, which tells another player's game to reload its friends, and the friend referrals: an
/// install through a player's link becomes that player's referral once the new game confirms it.
/// </summary>
internal sealed class FriendsRoutes(FriendsStore friends, SessionRegistry sessions)
{
    private const int MostIds = 500;

    public void Map(RouteTable routes)
    {
        routes.Add<FriendsRefreshRequest>(Route.FriendsRefreshRequest, Nudge);
        routes.Add<ConfirmInstallRequest>(Route.ConfirmInstall, Confirm);
        routes.Add<PendingReferralsRequest>(Route.GetPendingReferrals, (caller, _) =>
            new PendingReferralsResponse { PendingReferrals = { friends.PendingReferrals(caller.Id).Select(id => new PendingReferral { Id = id }) } });
        routes.Add<AckReferralsRequest>(Route.AckReferrals, (caller, request) => request.Ids.Count <= MostIds
            ? new AckReferralsResponse { AckedIds = { friends.Acknowledge(caller.Id, [.. request.Ids.Select(id => Require.Id(id, "ids"))]) } }
            : throw Refusal.Invalid("'ids' holds too many ids."));
    }

    /// <summary>Only a player with something between the two may nudge the other.</summary>
    private FriendsRefreshResponse Nudge(Account caller, FriendsRefreshRequest request)
    {
        var target = Require.Id(request.TargetPlayer, "targetPlayer");
        if (!friends.AreRelated(caller.Id, target))
        {
            throw Refusal.Forbidden("The two players have nothing to do with each other.");
        }

        sessions.Push(target, Routes.FriendsChangedPush, new NullMessage());
        return new FriendsRefreshResponse();
    }

    /// <summary>The referrer must have made the link through which the caller installed; asking twice changes nothing.</summary>
    private ConfirmInstallResponse Confirm(Account caller, ConfirmInstallRequest request)
    {
        var referrer = Require.Id(request.ReferrerId, "referrerId");
        if (referrer == caller.Id || !friends.InstalledThroughLinkOf(caller.Id, referrer))
        {
            throw Refusal.Forbidden("The install did not come through that player's link.");
        }

        if (friends.Refer(caller.Tenant, referrer, caller.Id))
        {
            sessions.Push(referrer, Routes.FriendReferralUpdatePush, new NullMessage());
        }

        return new ConfirmInstallResponse();
    }
}
