using Kelbrine.Device;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

/// <summary>Friend requests made and answered with the friends tab's buttons, against the server's simulated players.</summary>
public sealed class FriendRequestJourneyTests : IDisposable
{
    private readonly GameDriver _driver;
    private readonly FriendsManager _friends;

    public FriendRequestJourneyTests()
    {
        _driver = new GameDriver(new DriverOptions { Level = 30, SkipsTutorials = true });
        new Player(_driver.Boot()).GoHome();
        _friends = _driver.Get<FriendsManager>();
        _driver.Host.RunUntil(() => _friends.IsReady() && !_friends.IsUpdating);
        _driver.Play("tap LeaderboardsButton\nwait 3");
    }

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void Requests_sent_from_the_search_are_accepted_by_simulated_players_minutes_later()
    {
        var asked = Enumerable.Range(140, 4).Select(index => $"sim-{index:D6}").ToList();
        _driver.Play("tap NewFriendsTabLocalButton\nwait 2");
        foreach (var id in asked)
        {
            _driver.Play($"tap SearchField\ntype {id}\ntap SearchButton\nwait 2\ntap AddFriendButton\nwait 1\ntap ClearSearchButton\nwait 1");
            Assert.True(_friends.FriendshipRequestSent(id), id);
        }

        // A simulated player answers one to four minutes after the server took the request, on the game's clock. A request
        // still on its way when the player left counts from when it arrived, so the game stays away a minute longer at a
        // time until an answer is in, for at most a quarter of an hour.
        _driver.Play("away 300\ntap NewFriendsTabGlobalButton\nwait 1");
        for (var minutes = 0; ; minutes++)
        {
            _friends.Reload();
            _driver.Host.RunUntil(() => !_friends.IsUpdating);
            if (minutes == 10 || asked.Any(_friends.PlayerIsFriend))
            {
                break;
            }

            _driver.Host.Away(TimeSpan.FromMinutes(1));
        }

        Assert.Contains(asked, _friends.PlayerIsFriend);
        Assert.All(asked, id => Assert.True(_friends.PlayerIsFriend(id) ^ _friends.FriendshipRequestSent(id)));
    }

    [Fact]
    public void A_received_request_is_accepted_and_another_refused_with_the_buttons_of_their_lines()
    {
        // After a sign-in with the social network a couple of simulated players ask within a few minutes.
        _driver.Play("tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithFacebookButton\nwait 1");
        _driver.Play("tap IdentityName\ntype lena.w\ntap IdentityPhrase\ntype green-owl-7\ntap Create\nwait 2\ntap TextButton\nwait 1");
        _driver.Play("away 200\ntap LeaderboardsButton\nwait 1");
        _friends.Reload();
        _driver.Host.RunUntil(() => _friends.GetPendingInvitesCount() >= 2 && !_friends.IsUpdating);
        _driver.Host.Advance(2);
        var list = Stage.Root.Find<LeaderboardsScreenView>()!.RequireEnhancedNewFriendsLeaderBoard()!;
        var askers = list.Items.Where(item => item.CellType == FriendsCellType.Pending).Select(item => item.PlayerData!.UserId!).ToList();
        Assert.True(askers.Count >= 2);

        // A line answers only while the friends are not being refreshed.
        _driver.Host.RunUntil(() => !_friends.IsUpdating);
        _driver.Play("tap AcceptFriendButton\nwait 2");
        var accepted = Assert.Single(askers, _friends.PlayerIsFriend);
        _driver.Host.RunUntil(() => !_friends.IsUpdating);
        _driver.Play("tap DismissButton\nwait 2");
        var refused = Assert.Single(askers, id => id != accepted && !_friends.GetPendingFriends().Any(row => row?.UserId == id));
        Assert.False(_friends.PlayerIsFriend(refused));
        Assert.Equal(askers.Count - 2, _friends.GetPendingInvitesCount());

        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);
        Assert.True(_friends.PlayerIsFriend(accepted));
        Assert.False(_friends.PlayerIsFriend(refused));
        Assert.DoesNotContain(_friends.GetPendingFriends(), row => row?.UserId == refused);
    }

    [Fact]
    public void The_home_screens_invite_icon_offers_the_players_invite_link_to_share()
    {
        SocialNetworkQuestion? asked = null;
        SocialNetworkDialog.Replacement = (question, answer) => (asked, _) = (question, 0);
        _driver.Play("tap HomeButton\nwait 2\ntap InviteButton\nwait 3");

        Assert.NotNull(asked);
        Assert.Equal(SocialNetworkDialog.ShareKind, asked.Kind);
        Assert.NotNull(_friends.GetCachedInviteUrl());
        Assert.Contains(_friends.GetCachedInviteUrl()!, asked.Body, StringComparison.Ordinal);
    }
}
