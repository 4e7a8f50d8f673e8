/*
 * Plays the friends list end to end against the game's own server. The constructor boots a game at
 * level 30, walks it to the home screen and waits until the friends manager is ready and idle, so
 * a test starts from a settled list. Tests then act through the manager, through taps, or as other
 * players by plain HTTP posts. Most of them end the same way: reload, run the host until the
 * manager stops updating, then compare what it holds with what the server was told. Requests that
 * the game takes back are gathered in a shared list by a broker subscription.
 */
using Kelbrine.Foundation;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Social;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Quorvane.Platform.Tests;

namespace Kelbrine.App.Tests;

/// <summary>Friends against the game's own server, its pretend social network and its simulated players.</summary>
public sealed class FriendsJourneyTests : IDisposable
{
    private readonly GameDriver _driver;
    private readonly FriendsManager _friends;
    /// <summary>
    /// Filled by the subscription in the constructor. xUnit builds a new instance for each test, so
    /// the list starts empty and holds that test's undone requests.
    /// </summary>
    private readonly List<FriendRequestUndone> _undone = [];

    public FriendsJourneyTests()
    {
        _driver = new GameDriver(new() { Level = 30, SkipsTutorials = true });
        new Player(_driver.Boot()).GoHome();
        _friends = _driver.Get<FriendsManager>();
        // Being ready is not enough: a refresh still running from the start would overlap the
        // test's own reload, and its events would be counted with the test's.
        _driver.Host.RunUntil(() => _friends.IsReady() && !_friends.IsUpdating);
        Broker.Subscribe<FriendRequestUndone>(_undone.Add);
    }

    /// <summary>
    /// Read from the platform manager at every use, so it is the id of the account that is signed
    /// in at that moment.
    /// </summary>
    private string Me => _driver.Get<PlatformManager>().AccountId;

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_player_who_signs_in_sees_friends_who_play_and_accepts_a_request_that_a_simulated_player_sends()
    {
        // The leaderboard has a row for the player too, so without friends it holds one row. Later
        // checks filter that row out before they compare friends.
        Assert.Equal([Me], _friends.GetFriendsLeaderboard().Select(record => record.UserId));
        _driver.Play("tap SettingsButton\nwait 1\ntap SaveProgressButton\nwait 1\ntap SignInWithFacebookButton\nwait 1");
        _driver.Play("tap IdentityName\ntype lena.w\ntap IdentityPhrase\ntype green-owl-7\ntap Create\nwait 2\ntap TextButton\nwait 1");

        var social = _driver.Get<FacebookManager>();
        Assert.True(social.IsLoggedIn());
        // The cached ids come from the social network, and the leaderboard from a refresh that
        // follows. Waiting for the ids alone could read the leaderboard too early.
        _driver.Host.RunUntil(() => social.FriendsIdsCached && _friends.FriendsCount > 0 && !_friends.IsUpdating);
        Assert.NotEmpty(social.FacebookFriendsIds);
        // Superset takes the expected subset first: each social friend must have a leaderboard
        // row, while further friends may be there as well.
        Assert.Superset(social.FacebookFriendsIds.ToHashSet(), _friends.GetFriendsLeaderboard().Select(record => record.UserId!).Where(id => id != Me).ToHashSet());
        // The list is compared with its own sorted copy, so scores must fall or stay level from
        // row to row; equal scores pass in any order.
        Assert.Equal(
            _friends.GetFriendsLeaderboard().Select(record => record.Score).OrderDescending(),
            _friends.GetFriendsLeaderboard().Select(record => record.Score));

        // A couple of simulated players ask within a few minutes; the server tells the game on its next round, or when
        // the game looks again, as it does on entering the main menu.
        _driver.Host.Advance(200);
        _friends.Reload();
        _driver.Host.RunUntil(() => _friends.GetPendingInvitesCount() > 0 && !_friends.IsUpdating);
        // The list can hold empty places, so the first filled row is taken. The wait above looks
        // only at the count of invites.
        var asker = _friends.GetPendingFriends().First(row => row is not null)!.UserId!;
        var before = _friends.FriendsCount;
        _friends.AcceptFriendRequest(asker);
        // The host does not run between the call and these checks, so the acceptance must show at
        // once, ahead of the server's answer.
        Assert.True(_friends.PlayerIsFriend(asker));
        Assert.Contains(_friends.GetFriendsLeaderboard(), record => record.UserId == asker);

        // Reads the friends back from the server, which shows that the acceptance arrived there
        // and was not just a local change.
        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);
        Assert.True(_friends.PlayerIsFriend(asker));
        Assert.Equal(before + 1, _friends.FriendsCount);
    }

    [Fact]
    public void A_request_to_a_simulated_player_is_accepted_a_few_minutes_later_and_a_cancelled_one_is_gone()
    {
        // A simulated player leaves a third of its requests unanswered, by a draw on the two ids, and this player's id is
        // new in every run: with fifteen asked, the chance that none accepts is below one in ten million.
        var asked = Enumerable.Range(100, 16).Select(index => $"sim-{index:D6}").ToList();
        asked.ForEach(_friends.SendFriendRequest);
        Assert.All(asked, id => Assert.True(_friends.FriendshipRequestSent(id)));
        _friends.CancelFriendRequest(asked[^1]);
        Assert.False(_friends.FriendshipRequestSent(asked[^1]));

        // The server tells of the answers on its next round, which runs on its own clock; looking again finds them too.
        _driver.Host.Advance(300);
        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);

        Assert.False(_friends.FriendshipRequestSent(asked[^1]));
        Assert.False(_friends.PlayerIsFriend(asked[^1]));
        // Exclusive or: a request is either accepted or still open. It fails for one that
        // vanished, and for one that is a friend yet still listed as sent.
        Assert.All(asked[..^1], id => Assert.True(_friends.PlayerIsFriend(id) ^ _friends.FriendshipRequestSent(id)));
        // Without this the check above would also pass if all fifteen were still waiting.
        Assert.Contains(asked[..^1], _friends.PlayerIsFriend);
        Assert.Empty(_undone);
    }

    [Fact]
    public void Friends_past_the_first_page_of_the_service_all_count()
    {
        using var http = new HttpClient { BaseAddress = _driver.Launcher.LocalServer!.Address };
        // Creates asker-00 to asker-52, each with a request to the player. A refresh that stopped
        // after the first page would come back with fewer than 53 friends.
        var askers = Enumerable.Range(0, 53).Select(index => Ask(http, $"asker-{index:D2}").Id).ToList();

        // These players have published no profile, so their requests show no row; they are accepted all the same.
        askers.ForEach(_friends.AcceptFriendRequest);
        _driver.Host.Advance(5);
        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);

        // The count comes from the friendships and not from the rows: 53 friends are counted here,
        // while the leaderboard below still shows just the player, since a row needs a profile.
        Assert.Equal(askers.Count, _friends.FriendsCount);
        Assert.All(askers, id => Assert.True(_friends.PlayerIsFriend(id)));
        Assert.Equal([Me], _friends.GetFriendsLeaderboard().Select(record => record.UserId));
        Assert.Equal(0, _friends.GetPendingInvitesCount());
    }

    [Fact]
    public void More_requests_than_one_profile_fetch_takes_all_come_in_and_those_with_a_profile_get_their_rows()
    {
        var tenant = PlatformManager.PlatformSDK.Identification.TenantId;
        using var http = new HttpClient { BaseAddress = _driver.Launcher.LocalServer!.Address };

        // The profile service takes at most 500 players in one fetch; the first and the last of these have a profile.
        var crowd = Enumerable.Range(0, 501).Select(index =>
        {
            var caller = Ask(http, $"crowd-{index:D3}");
            // One fetch cannot cover 501 players. If the ids are fetched in the order they asked,
            // index 0 falls in the first fetch and index 500 alone in the second, so a lost second
            // fetch would cost the row of Crowd 500.
            if (index is 0 or 500)
            {
                var document = new { Name = $"Crowd {index}", AccountID = caller.Id };
                Post(http, "public-documents/quorvane-platform-player-profile", new { tenant_id = tenant, account_id = caller.Id, document }, caller);
            }

            return caller.Id;
        }).ToList();

        var reloads = new List<FriendsChanged>();
        // Subscribed after the crowd is set up and before the reload, and ended with the test.
        using var heard = Broker.Subscribe<FriendsChanged>(reloads.Add);
        _driver.Host.Advance(5);
        _friends.Reload();
        _driver.Host.RunUntil(() => !_friends.IsUpdating);

        // The 501 requests must be told as a single change, not one per fetch. Pending requests
        // leave the leaderboard as it was, hence the second flag.
        Assert.Equal([new FriendsChanged(ShouldReload: true, LeaderboardChanged: false)], reloads);
        // Sorting the pairs by id makes the comparison independent of the order in which the
        // profiles arrived.
        Assert.Equal(
            [(crowd[0], "Crowd 0"), (crowd[500], "Crowd 500")],
            _friends.GetPendingFriends().Select(row => (row!.UserId!, row.Username!)).Order());
    }

    [Fact]
    public void A_refresh_or_a_search_whose_profiles_do_not_come_in_time_fails_aloud_while_a_search_given_up_stays_quiet()
    {
        using (var http = new HttpClient { BaseAddress = _driver.Launcher.LocalServer!.Address })
        {
            // One open request gives the refresh a profile to fetch; the fetch is what has to fail
            // here.
            Ask(http, "asker");
        }

        var lines = new List<string>();
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block. Removing it works because two delegates for the same method of the same list are
        // equal.
        CrashlyticsBridge.LineLogged += lines.Add;
        // A failing service is asked again and again, later each time, for longer than the fetch waits.
        using var failing = new ScriptedServer { Answer = (503, "{}") };
        Settings.Override("hosts.cloudSave", failing.Address.AbsoluteUri);
        try
        {
            var reloads = new List<FriendsChanged>();
            using var heard = Broker.Subscribe<FriendsChanged>(reloads.Add);
            _friends.Reload();
            _driver.Host.RunUntil(() => !_friends.IsUpdating);

            // A refresh that failed announces no change and leaves the list as it was; the log
            // line is the only trace looked for.
            Assert.Empty(reloads);
            Assert.Equal([Me], _friends.GetFriendsLeaderboard().Select(record => record.UserId));
            Assert.Contains(lines, line => line.Contains("Error when updating friends: ") && line.Contains("did not answer"));

            var slow = _friends.SearchFriends("sim-000042", default);
            // IsType wants exactly this type, so a timeout wrapped in another exception would
            // fail, and so would a search that quietly returned no result.
            Assert.IsType<TimeoutException>(Record.Exception(() => _driver.Host.Run(slow)));

            // The lines logged so far mention friends and would fail the last check, which is
            // about the abandoned search alone.
            lines.Clear();
            using var giveUp = new CancellationTokenSource();
            var abandoned = _friends.SearchFriends("sim-000043", giveUp.Token);
            // One step lets the search get under way, so the cancel meets work in progress.
            _driver.Host.Step();
            giveUp.Cancel();
            // Waits for completion instead of using Run, which would throw the cancellation into
            // the test.
            _driver.Host.RunUntil(() => abandoned.IsCompleted);
            Assert.True(abandoned.IsCanceled);
            Assert.DoesNotContain(lines, line => line.Contains("friends"));
        }
        finally
        {
            // Stands in the finally block because settings are static too: a failed assertion
            // would otherwise leave later tests talking to the failing server.
            Settings.Override("hosts.cloudSave");
            CrashlyticsBridge.LineLogged -= lines.Add;
        }
    }

    /// <summary>A new account of the server's that asks the player to be friends.</summary>
    private (string Id, string Token) Ask(HttpClient http, string name)
    {
        // The random part keeps ids apart between runs and calls, while the name in front keeps
        // them readable and in order.
        var id = $"{name}-{Guid.NewGuid():N}";
        var tenant = PlatformManager.PlatformSDK.Identification.TenantId;
        // The account is created without a caller, since there is no token before the answer. The
        // token from that answer then signs the request to the player.
        var caller = (id, (string)Post(http, "accounts", new { tenantId = tenant, id }, null)["account"]!["securityToken"]!);
        Post(http, "api/v1/invites/create", new { destinationAccountId = Me }, caller);
        return caller;
    }

    /// <summary>
    /// Fails the test with the path as its message when the status is not a success, so callers can
    /// use the parsed answer straight away.
    /// </summary>
    private static System.Text.Json.Nodes.JsonNode Post(HttpClient http, string path, object body, (string Id, string Token)? caller)
    {
        // JsonContent writes property names in camel case by default, so Name goes out as name,
        // while tenant_id stays as it is.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = System.Net.Http.Json.JsonContent.Create(body) };
        // The pattern does not match null, so a call without a caller goes out with no player
        // headers.
        if (caller is var (id, token))
        {
            request.Headers.Add("Quorvane-Platform-Player-Id", id);
            request.Headers.Add("Quorvane-Platform-Player-Token", token);
        }

        using var response = http.Send(request);
        Assert.True(response.IsSuccessStatusCode, path);
        return System.Text.Json.Nodes.JsonNode.Parse(response.Content.ReadAsStream())!;
    }

    [Fact]
    public void Reloads_in_quick_succession_leave_the_last_refresh_which_alone_ends_the_update()
    {
        var reloads = new List<FriendsChanged>();
        using var heard = Broker.Subscribe<FriendsChanged>(reloads.Add);
        _friends.Reload();
        _friends.Reload();
        _driver.Host.Step();
        // The first two reloads come before any step and the third after one, so it overtakes both
        // a refresh just asked for and one that may have begun.
        _friends.Reload();
        var updating = new List<bool>();
        // The condition also takes samples: until the change is announced, it notes whether the
        // manager still says it is updating. An overtaken refresh that cleared the flag early
        // would leave a false in the list.
        _driver.Host.RunUntil(() =>
        {
            if (reloads.Count == 0)
            {
                updating.Add(_friends.IsUpdating);
            }

            return reloads.Count > 0;
        });
        // Gives the overtaken refreshes time to announce a change of their own, which would make
        // the list below longer than one.
        _driver.Host.Advance(2);

        Assert.All(updating, Assert.True);
        Assert.False(_friends.IsUpdating);
        Assert.Equal([new FriendsChanged(ShouldReload: true, LeaderboardChanged: false)], reloads);
    }

    [Fact]
    public void A_search_by_id_tells_each_kind_of_id_apart()
    {
        FriendsSearchResult Search(string id) => _driver.Host.Run(_friends.SearchFriends(id, default));

        // Empty text counts as malformed, whereas a well-formed id that nobody has gives no
        // result.
        Assert.Equal(
            [FriendsSearchResultType.OwnIdUsed, FriendsSearchResultType.MalformedId, FriendsSearchResultType.MalformedId,
                FriendsSearchResultType.NoResult],
            [Search(Me).Result, Search("not an id!").Result, Search("").Result, Search("nobody-here-1").Result]);
        // The spaces around the id are dropped before the search, as the id found shows.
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
        // Exactly one event, naming the player and the operation, so a screen can say which
        // request was taken back.
        Assert.Equal([new FriendRequestUndone("sim-000007", FriendRequestOperation.Send)], _undone);
        Assert.Equal(FriendsSearchResultType.NoConnection, _driver.Host.Run(_friends.SearchFriends("sim-000008", default)).Result);
    }

    [Fact]
    public void A_request_undone_offline_is_told_on_the_screen_in_its_own_words()
    {
        _driver.Play("tap LeaderboardsButton\nwait 3");
        _driver.Host.IsOffline = true;

        _friends.SendFriendRequest("sim-000009");

        _driver.Until("Could not send the friend request. Please check your connection.");
        // A text equal to its key counts as missing, so every operation needs a real entry in the
        // localisation.
        Assert.All(Enum.GetValues<FriendRequestOperation>(), operation => Assert.NotEqual(
            LeaderboardsScreen.UndoneTextKey(operation), Quorvane.Localization.Localizer.Localize(LeaderboardsScreen.UndoneTextKey(operation)).Text));
    }
}
