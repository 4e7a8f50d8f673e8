/*
 * Writes two entries into the dump's fields, one for friends and one for referrals. Each comes
 * from its own manager behind its own readiness check, so either can be null while the other is
 * filled.
 */
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;

namespace Kelbrine.Playtest;

/// <summary>The player's friends as the dump shows them: null while friends are off; and the referrals.</summary>
internal sealed class FriendsDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var friends = driver.Get<FriendsManager>();
        var social = driver.Get<FacebookManager>();
        // The login is asked for only once the social manager is ready, so `socialLogin` reads
        // false, not null, before that.
        fields["friends"] = !friends.IsReady() ? null : new Dictionary<string, object?>
        {
            ["count"] = friends.FriendsCount,
            ["incoming"] = friends.GetPendingInvitesCount(),
            ["outgoing"] = friends.OutgoingRequestsCount,
            ["suggested"] = friends.GetSuggestedFriends().Length,
            ["board"] = friends.GetFriendsLeaderboard().Count,
            ["updating"] = friends.IsUpdating,
            ["socialLogin"] = social.IsReady() && social.IsLoggedIn(),
            ["socialFriends"] = social.FacebookFriendsIds.Count,
        };
        var referrals = driver.Get<FriendReferralManager>();
        // Acked and claimed are counted separately over the same referrals: three referrals, two
        // acked and one of those also claimed, give 3, 2 and 1.
        fields["referrals"] = !referrals.IsReady() ? null : new Dictionary<string, object?>
        {
            ["count"] = referrals.Referrals.Count,
            ["acked"] = referrals.Referrals.Values.Count(referral => referral.Acked),
            ["claimed"] = referrals.Referrals.Values.Count(referral => referral.Claimed),
            ["referrer"] = referrals.Attribution.ReferrerId,
            ["confirmed"] = referrals.Attribution.IsSet,
        };
    }
}
