/*
 * Follows one invite link through four starts of the game on a shared server. The inviter makes
 * the link and closes, the friend opens it and is attributed to the inviter, the friend starts
 * again with the same link, and the inviter returns to find and claim one referral. Only what the
 * server and the two data folders keep passes from one start to the next.
 */
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>Two games on one server: the second opens the first's invite link, and becomes its referral.</summary>
public sealed class ReferralJourneyTests() : OneServerTests("orvasta-referral-")
{
    [Fact]
    public void A_friend_who_installs_through_the_players_link_counts_once_as_a_referral()
    {
        // One game runs in a process at a time, so the two take turns on the one server, as two phones would.
        string link, inviterId;
        using (var inviter = Start("inviter"))
        {
            link = inviter.Host.Run(inviter.Get<FriendsManager>().GenerateInviteUrl(10, default));
            inviterId = inviter.Get<PlatformManager>().AccountId;
            Assert.Empty(inviter.Get<FriendReferralManager>().Referrals);
        }

        using (var friend = Start("friend", link))
        {
            var attribution = friend.Get<FriendReferralManager>();
            friend.Host.RunUntil(() => attribution.Attribution.IsSet, limitSeconds: 30);
            Assert.Equal(inviterId, attribution.Attribution.ReferrerId);
        }

        // The same folder and link again: the repeated opening must keep the referrer and must not
        // add a second referral, which the last part checks.
        using (var again = Start("friend", link))
        {
            again.Host.Advance(10);
            Assert.Equal(inviterId, again.Get<FriendReferralManager>().Attribution.ReferrerId);
        }

        using var back = Start("inviter");
        var referrals = back.Get<FriendReferralManager>();
        back.Host.RunUntil(() => referrals.Referrals.Values.Any(referral => referral.Acked), limitSeconds: 30);
        // After the first acknowledged referral, five more seconds give a duplicate the chance to
        // appear before the count.
        back.Host.Advance(5);
        Assert.Single(referrals.Referrals);
        Assert.Equal(1, referrals.ClaimAckedReferrals());
        // Claiming uses a referral up, so the second claim finds none.
        Assert.Equal(0, referrals.ClaimAckedReferrals());
    }

    /// <summary>
    /// The folder stands for a phone: the same name carries on with its saved player, and a new
    /// name begins another. The caller must dispose the driver before starting the next.
    /// </summary>
    private GameDriver Start(string folder, string? link = null)
    {
        var driver = new GameDriver(new()
        {
            DataFolder = Path.Combine(Root.FullName, folder),
            Server = Server.Address,
            Level = 12,
            SkipsTutorials = true,
            Link = link,
            Register = WithInstallAttribution,
        });
        new Player(driver.Boot()).GoHome();
        return driver;
    }
}
