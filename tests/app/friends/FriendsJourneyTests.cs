using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>Friends against the game's own server, its pretend social network and its simulated players.</summary>
public sealed class FriendsJourneyTests : IDisposable
{
    private readonly GameDriver _driver;
    private readonly FriendsManager _friends;
    private readonly List<FriendRequestUndone> _undone = [];

    public FriendsJourneyTests()
    {
        _driver = new GameDriver(new() { Level = 30, SkipsTutorials = true });
        new Player(_driver.Boot()).GoHome();
        _friends = _driver.Get<FriendsManager>();
        _driver.Host.RunUntil(() => _friends.IsReady() && !_friends.IsUpdating);
        Broker.Subscribe<FriendRequestUndone>(_undone.Add);
    }

    private string Me => _driver.Get<PlatformManager>().AccountId;

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_player_who_signs_in_sees_friends_who_play_and_accepts_a_request_that_a_simulated_player_sends()
    {
        Assert.Equal([Me], _friends.GetFriendsLeaderboard().Select(record => record.UserId));
        _driver.Play("tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithFacebookButton\nwait 1");
        _driver.Play("tap IdentityName\ntype lena.w\ntap IdentityPhrase\ntype green-owl-7\ntap Create\nwait 2\ntap TextButton\nwait 1");

        var social = _driver.Get<FacebookManager>();
        Assert.True(social.IsLoggedIn());
        _driver.Host.RunUntil(() => social.FriendsIdsCached && _friends.FriendsCount > 0 && !_friends.IsUpdating);
        Assert.NotEmpty(social.FacebookFriendsIds);
        Assert.Superset(social.FacebookFriendsIds.ToHashSet(), _friends.GetFriendsLeaderboard().Select(record => record.UserId!).Where(id => id != Me).ToHashSet());
        Assert.Equal(
            _friends.GetFriendsLeaderboard().Select(record => record.Score).OrderDescending(),
            _friends.GetFriendsLeaderboard().Select(record => record.Score));

        // A couple of simulated players ask within a few minutes; the server tells the game on its next round, or when
        // the game looks again, as it does on entering the main menu.
        _driver.Host.Advance(200);
        _friends.Reload();
        _driver.Host.RunUntil(() => _friends.GetPendingInvitesCount() > 0 && !_friends.IsUpdating);
        var asker = _friends.GetPendingFriends().First(row => row is not null)!.UserId!;
        var before = _friends.FriendsCount;
        _friends.AcceptFriendRequest(asker);
        Assert.True(_friends.PlayerIsFriend(asker));
        Assert.Contains(_friends.GetFriendsLeaderboard(), record => record.UserId == asker);

        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);
        Assert.True(_friends.PlayerIsFriend(asker));
        Assert.Equal(before + 1, _friends.FriendsCount);
    }

    [Fact]
    public void A_request_to_a_simulated_player_is_accepted_a_few_minutes_later_and_a_cancelled_one_is_gone()
    {
        var asked = Enumerable.Range(100, 6).Select(index => $"sim-{index:D6}").ToList();
        asked.ForEach(_friends.SendFriendRequest);
        Assert.All(asked, id => Assert.True(_friends.FriendshipRequestSent(id)));
        _friends.CancelFriendRequest(asked[^1]);
        Assert.False(_friends.FriendshipRequestSent(asked[^1]));

        _driver.Host.Advance(300);
        _driver.Host.RunUntil(() => _friends.FriendsCount > 0 && !_friends.IsUpdating);
        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);

        Assert.False(_friends.FriendshipRequestSent(asked[^1]));
        Assert.False(_friends.PlayerIsFriend(asked[^1]));
        Assert.All(asked[..^1], id => Assert.True(_friends.PlayerIsFriend(id) ^ _friends.FriendshipRequestSent(id)));
        Assert.Contains(asked[..^1], _friends.PlayerIsFriend);
        Assert.Empty(_undone);
    }

    [Fact]
    public void A_search_by_id_tells_each_kind_of_id_apart()
    {
        FriendsSearchResult Search(string id) => _driver.Host.Run(_friends.SearchFriends(id, default));

        Assert.Equal(
            [FriendsSearchResultType.OwnIdUsed, FriendsSearchResultType.MalformedId, FriendsSearchResultType.MalformedId,
                FriendsSearchResultType.NoResult],
            [Search(Me).Result, Search("not an id!").Result, Search("").Result, Search("nobody-here-1").Result]);
        var found = Search(" sim-000042 ");
        Assert.Equal(FriendsSearchResultType.Found, found.Result);
        Assert.Equal("sim-000042", found.PlayerData!.UserId);
        Assert.False(string.IsNullOrEmpty(found.PlayerData.Username));

        _friends.SendFriendRequest("sim-000042");
        Assert.Equal(FriendsSearchResultType.PendingRequest, Search("sim-000042").Result);
        Assert.NotEmpty(FriendsSearchResultType.MalformedId.GetLocalizationKey());
    }

    [Fact]
    public void Offline_a_request_is_undone_and_said_to_be_so_and_a_search_says_there_is_no_connection()
    {
        _driver.Host.IsOffline = true;
        _friends.SendFriendRequest("sim-000007");
        _driver.Host.RunUntil(() => _undone.Count > 0);

        Assert.False(_friends.FriendshipRequestSent("sim-000007"));
        Assert.Equal([new FriendRequestUndone("sim-000007", FriendRequestOperation.Send)], _undone);
        Assert.Equal(FriendsSearchResultType.NoConnection, _driver.Host.Run(_friends.SearchFriends("sim-000008", default)).Result);
    }
}
