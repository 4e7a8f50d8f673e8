/*
 * Calls TeamsManager directly, with no screen in between, inside a game that GameDriver boots
 * against its own server. xUnit builds the class anew for each test, so the constructor gives
 * every test a fresh game, already at home and with the team content fetched, and Dispose ends it.
 * Tests hand tasks and conditions to the host through Run and RunUntil, skip time with
 * AwayAndBack, and use Await for deeds that the simulated team mates do in their own time. Events
 * land in _heard from the end of the constructor on. The offline class boots its own driver,
 * because the content fetch that the constructor waits for does not complete without a network.
 */
using Kelbrine.Backend;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Teams;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Kelbrine.Playtest;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>The teams manager against the game's own server and its simulated players, on the roads that the screens take.</summary>
public sealed class TeamsManagerTests : IDisposable
{
    private readonly GameDriver _driver;
    private readonly TeamsManager _teams;
    /// <summary>
    /// Filled by the TeamEvent handler and not cleared during a test, so a check has to match on
    /// sender, text or type rather than on the count.
    /// </summary>
    private readonly List<SimpleTeamMessage> _heard = [];

    /// <summary>
    /// The order matters: the manager is asked for once the game is at home, and the subscription
    /// comes after the fetch, so _heard holds only events raised from then on.
    /// </summary>
    public TeamsManagerTests()
    {
        _driver = new GameDriver(new() { Level = 40, SkipsTutorials = true });
        new Player(_driver.Boot()).GoHome();
        _teams = _driver.Get<TeamsManager>();
        _driver.Host.RunUntil(() => _teams.IsContentFetched);
        _teams.TeamEvent += _heard.Add;
    }

    private string Me => _teams.GetMyId();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void A_player_finds_suggestions_joins_an_open_team_and_leaves_it()
    {
        Assert.False(_teams.IsInTeam);
        var suggested = Run(_teams.SuggestTeams(40, default));
        Assert.NotEmpty(suggested);
        // OrderByDescending is stable, so teams of equal size keep their places and only a smaller
        // team ahead of a larger one fails: sizes 30, 20, 20, 5 pass, while 20, 30 do not.
        Assert.Equal(suggested.OrderByDescending(team => team.MembershipCount).Select(team => team.ClanID), suggested.Select(team => team.ClanID));
        var open = JoinOpenTeam(suggested);

        Assert.Equal(open.ClanID, _teams.ActiveTeam.Id);
        Assert.Equal(TeamMembershipLevel.Member, TeamMembershipLevelExtensions.FromTitle(_teams.MyMember.MembershipLevelTitle));
        Assert.All(_teams.ActiveTeam.Roster!, member => Assert.False(string.IsNullOrEmpty(member.MemberName)));
        // The player's profile keeps the team's id as well, and has to follow the join.
        Assert.Equal(open.ClanID, _driver.Get<Kelbrine.Server.PlayerProfileManager>().GetTeamMetadata().TeamId);
        // Metadata values are strings, so a score that is missing or not a number already fails in
        // int.Parse, before the comparison.
        Assert.True(int.Parse(_teams.ActiveTeam.Metadata![TeamsManager.TeamScoreKey]!, System.Globalization.CultureInfo.InvariantCulture) > 0);

        Run(_teams.LeaveTeam(default));
        Assert.False(_teams.IsInTeam);
        Assert.Equal(0, _teams.ChatHistory.Storage.Count);
    }

    [Fact]
    public void A_search_lists_the_fullest_first_and_a_private_team_takes_the_player_once_its_owner_approves()
    {
        var found = Run(_teams.SearchTeams(new ClanQuery("a", 50), default));
        Assert.NotEmpty(found);
        Assert.Equal(found.OrderByDescending(team => team.MembershipCount).Select(team => team.ClanID), found.Select(team => team.ClanID));
        // The team has to be one that this player could enter: private, under 50 members, and
        // asking for no more than level 40, which is the level the constructor boots with.
        var closed = found.First(team => team.PrivacySettings == PrivacySettings.Private && team.MembershipCount < 50
            && new Kelbrine.Data.TeamsMetaData(team.Metadata!).RequiredLevel <= 40);

        // An application is not a membership: the player stays outside any team, and the request
        // is kept in PlayerMembershipRequests until it is answered.
        Assert.Equal(JoinClanResult.PendingApproval, Run(_teams.JoinTeam(closed.ClanID, TeamMembershipLevel.Member, "", default)));
        Assert.False(_teams.IsInTeam);
        Assert.Contains(_teams.PlayerMembershipRequests!, request => request.ClanID == closed.ClanID);

        // The owner answers within minutes; the player's next look at the team finds the answer.
        AwayAndBack(TimeSpan.FromMinutes(5));
        var joined = Run(_teams.GetPlayerMemberships(Me, default));
        Assert.Contains(joined, membership => membership.ClanID == closed.ClanID);
    }

    [Fact]
    public void A_created_team_is_owned_by_the_player_and_a_name_that_moderation_refuses_is_told_apart()
    {
        // Ok tells that the check was answered, not that the text passed: the refused name below
        // still has Ok true, with the verdict in Title and Description separately. Offline, Ok is
        // false.
        var check = Run(_teams.CheckTeamNameAndDesc("Otters of the Lake", "We play every day", default));
        Assert.True(check is { Ok: true, Title: true, Description: true });
        var refused = Run(_teams.CheckTeamNameAndDesc("Idiot Otters", "We play every day", default));
        Assert.True(refused is { Ok: true, Title: false, Description: true });
        var metadata = new Kelbrine.Data.TeamsMetaData(1, 2, 3, -1, 10, "de").ToDictionary();
        var created = Run(_teams.CreateTeam("Otters of the Lake", "us", "We play every day", metadata, PrivacySettings.Public, default));

        Assert.True(_teams.IsInTeam);
        Assert.Equal(created.Id, _teams.ActiveTeam.Id);
        Assert.Equal(Me, _teams.ActiveTeam.OwnerID);
        Assert.Equal(TeamMembershipLevel.Owner, (TeamMembershipLevel)_teams.MyMember.MembershipLevel);
        // Ties the constructor's arguments to the properties: first the background, third the
        // icon, fourth the flag and fifth the required level, so 1, 3, -1 and 10 must come back
        // from the server in those places.
        Assert.Equal((1, 3, -1, 10), (_teams.ActiveTeamMetaData!.BadgeBackground, _teams.ActiveTeamMetaData.BadgeIcon, _teams.ActiveTeamMetaData.BadgeFlag, _teams.ActiveTeamMetaData.RequiredLevel));
        // Code that reads TeamLocaleKey cannot expect the bare language code that was passed to
        // the constructor.
        Assert.NotEqual("de", metadata[Kelbrine.Data.TeamsMetaData.TeamLocaleKey]);

        var edited = _teams.ActiveTeam;
        edited.Description = "Quiet and friendly";
        Run(_teams.UpdateTeam(edited, default));
        Assert.Equal("Quiet and friendly", _teams.ActiveTeam.Description);

        // The team goes when its founder leaves, and the same lookup then answers in two ways:
        // with ignoreError false it throws ClanNotFound, with true it returns a team whose Id is
        // null, which the caller has to check.
        Run(_teams.LeaveTeam(default));
        Assert.False(_teams.IsInTeam);
        var gone = Assert.Throws<TeamException>(() => Run(_teams.GetTeamById(created.Id, default, ignoreError: false)));
        Assert.Equal(ClanErrorType.ClanNotFound, gone.Error!.Error);
        Assert.Null(Run(_teams.GetTeamById(created.Id, default, ignoreError: true)).Id);
    }

    [Fact]
    public void Chat_goes_both_ways_and_a_life_asked_for_is_sent_by_team_mates_and_kept_until_used()
    {
        JoinOpenTeam(Run(_teams.SuggestTeams(40, default)));
        _teams.MarkTeamVisible(true);
        var response = Run(_teams.SendChatMessageToMembers("Hello team!", default));
        Assert.True(response.Ok);
        // An Ok response is not enough: the line counts as sent once it comes back as an event.
        // Sender and text are both compared, as team mates' lines arrive in the same list.
        RunUntil(() => _heard.OfType<TeamUserMessageSimpleMessage>().Any(line => line.FromId == Me && line.Msg == "Hello team!"));

        Assert.Equal(Core.Services.Teams.RequestLiveStatus.RlStatusOk, Run(_teams.SendRequestLifeToMembers(default)).Status);
        // The first request starts a cool-down, so the second one, made at once, is refused.
        Assert.True(_teams.GetTimeForNextLifeRequest() > 14000);
        Assert.Equal(Core.Services.Teams.RequestLiveStatus.RlStatusFail, Run(_teams.SendRequestLifeToMembers(default)).Status);
        AwayAndBack(TimeSpan.FromMinutes(6));
        RunUntil(() => _teams.GetFreeLifeCount() > 0);
        Assert.Contains(_heard.OfType<TeamSendLife>(), life => life.SentBy != Me);
        Assert.Contains(_teams.ChatHistory.Storage.Messages.OfType<TeamUserMessageSimpleMessage>(), line => line.FromId != Me);

        var kept = _teams.GetFreeLifeCount();
        // A null id uses up nothing, which the count below proves: after both calls it is down by
        // one, not two.
        Assert.False(_teams.UseLifeReply(null));
        // A life is spent first, to leave room for the one that is taken next.
        Assert.True(_driver.Get<InventoryManager>().ProcessAtomic(new ResourceData(ResourceType.Life, -1), "test"));
        Assert.True(_teams.UseLifeReply(_teams.GetLifeReplies()[0].AssignedId));
        Assert.Equal(kept - 1, _teams.GetFreeLifeCount());

        // Leaving does not end the cool-down: another team gets no request before it is over.
        Run(_teams.LeaveTeam(default));
        JoinOpenTeam(Run(_teams.SuggestTeams(40, default)));
        Assert.Equal(Core.Services.Teams.RequestLiveStatus.RlStatusFail, Run(_teams.SendRequestLifeToMembers(default)).Status);
    }

    [Fact]
    public void A_join_that_the_service_refuses_says_why_and_keeps_the_team_and_its_chat()
    {
        var teams = Run(_teams.SuggestTeams(40, default));
        var joined = JoinOpenTeam(teams);
        // The history is fetched so that the chat holds lines; with none, the count compared after
        // the refusal would match at zero and prove nothing.
        Run(_teams.GetHistoryAndListenTeamChanges(true, default));
        var lines = _teams.ChatHistory.Storage.Count;
        Assert.True(lines > 0);

        // The second team is public, so the refusal comes from the membership the player already
        // has and not from an approval still to be given.
        var other = teams.First(team => team.ClanID != joined.ClanID && team.PrivacySettings == PrivacySettings.Public);
        var refused = Assert.Throws<TeamException>(() => Run(_teams.JoinTeam(other.ClanID, TeamMembershipLevel.Member, "", default)));
        Assert.Equal(ClanErrorType.MaxClansReached, refused.Error!.Error);
        Assert.True(refused.InformUser);
        // The refused join must not touch what is kept: the active team, the number of stored
        // lines and the team that the storage belongs to all stay.
        Assert.Equal((joined.ClanID, lines), (_teams.ActiveTeam.Id, _teams.ChatHistory.Storage.Count));
        Assert.Equal(joined.ClanID, _teams.ChatHistory.Storage.TeamId);

        // The player is still in a team here, yet the answer is ClanNotFound and not
        // MaxClansReached: an unknown team is reported ahead of the limit.
        var gone = Assert.Throws<TeamException>(() => Run(_teams.JoinTeam("no-such-team", TeamMembershipLevel.Member, "", default)));
        Assert.Equal(ClanErrorType.ClanNotFound, gone.Error!.Error);
    }

    [Fact]
    public void A_players_team_is_found_by_their_id_an_answer_to_no_application_is_refused_and_clearing_the_history_empties_the_chat()
    {
        // A player without a team is no error: the call returns a summary whose ClanID is null.
        Assert.Null(Run(_teams.GetClanByPlayerId(Me, default)).ClanID);
        var joined = JoinOpenTeam(Run(_teams.SuggestTeams(40, default)));
        // JoinOpenTeam takes only teams of more than two, so there is another member to find.
        var mate = _teams.ActiveTeam.Roster!.First(row => row.MemberID != Me).MemberID!;
        Assert.Equal(joined.ClanID, Run(_teams.GetClanByPlayerId(Me, default)).ClanID);
        Assert.True(_teams.HasMember(mate));
        Assert.False(_teams.HasMember("nobody"));

        // Only an owner answers applications, and only those that are waiting: the team stays as it was.
        foreach (var answer in new Func<Task>[] { () => _teams.ApproveMember(mate, default), () => _teams.DenyMember(joined.ClanID, "nobody", default) })
        {
            // Each call is wrapped in a Func, so the second starts only after the first has failed
            // and the team has been checked.
            Assert.NotNull(Assert.Throws<TeamException>(() => Run(answer())).Error);
            Assert.Equal(joined.ClanID, _teams.ActiveTeam.Id);
        }

        Run(_teams.GetHistoryAndListenTeamChanges(true, default));
        Assert.True(_teams.ChatHistory.Storage.Count > 0);
        Run(_teams.ClearHistory());
        Assert.Equal(0, _teams.ChatHistory.Storage.Count);
        Assert.True(_teams.IsInTeam);
    }

    [Fact]
    public void A_life_is_sent_for_a_team_mates_request_and_a_gift_is_claimed_once()
    {
        JoinOpenTeam(Run(_teams.SuggestTeams(40, default)));
        _teams.MarkTeamVisible(true);
        // CanReply filters out requests that this player cannot answer, and Await skips time until
        // a team mate makes one that passes.
        var request = Await(() => _teams.ChatHistory.GetAllRequests().FirstOrDefault(open => open.CanReply(Me)));
        var coins = _driver.Get<InventoryManager>().GetValue(ResourceType.Coin);
        // The reply returns the server's answer and a token. The five coins are credited when the
        // token is submitted to the inventory, so a balance of 200 becomes 205 only after Submit.
        var (sent, token) = Run(_teams.ReplyToLifeRequest(request.RequestId, default));
        Assert.Equal(Core.Services.Teams.SendLiveStatus.SlOk, sent.Status);
        Assert.True(_driver.Get<InventoryManager>().Submit(token!));
        Assert.Equal(coins + 5, _driver.Get<InventoryManager>().GetValue(ResourceType.Coin));
        Assert.False(request.CanReply(Me));
        Assert.NotEqual(Core.Services.Teams.SendLiveStatus.SlOk, Run(_teams.ReplyToLifeRequest(request.RequestId, default)).Response.Status);
        // The push of the life sent counts it on the board kept, and the board fetched next counts it once, not twice.
        RunUntil(() => _teams.GetHelpsGiven() == 1);
        Run(_teams.UpdateTeamLeaderboardData(default));
        Assert.Equal(1, _teams.GetHelpsGiven());

        // Expiry is measured on the host's clock, which is the one that AwayAndBack moves.
        var gift = Await(() => _teams.ChatHistory.Storage.Messages.OfType<TeamGift>()
            .FirstOrDefault(open => open.Claimable && !open.IsExpired(_driver.Host.Clock.UtcNow)));
        var claimed = Run(_teams.SendClaimGift(gift, new ResourceData(ResourceType.Coin, 20), default));
        Assert.True(claimed!.Value.Response.Ok);
        Assert.False(gift.Claimable);
        // A second claim still gets a response, but with Ok false, and the gift stays unclaimable.
        Assert.False(Run(_teams.SendClaimGift(gift, new ResourceData(ResourceType.Coin, 20), default))!.Value.Response.Ok);
        // The chat is also kept on disk, so the gift's id must be in the storage file.
        Assert.Contains(gift.GiftId!, File.ReadAllText(ChatStorage.FilePath));
    }

    [Fact]
    public void An_abandoned_team_is_claimed_and_its_new_owner_promotes_demotes_and_removes_members()
    {
        var claimable = TeamToClaim();
        Assert.Equal(JoinClanResult.Approved, Run(_teams.JoinTeam(claimable, TeamMembershipLevel.Member, "", default)));
        _teams.MarkTeamVisible(true);
        // Showing the team sets off the claim of an abandoned one; ownership arrives later, so it
        // is waited for.
        RunUntil(() => _teams.ActiveTeam.OwnerID == Me);
        Assert.Equal(TeamMembershipLevel.Owner, (TeamMembershipLevel)_teams.MyMember.MembershipLevel);

        // Starts from a plain Member because promotion goes one step up, to Elder, and demotion
        // one step back. The roster is read straight after each call, so it has to be current by
        // the time the task ends.
        var member = _teams.ActiveTeam.Roster!.First(row => row.MemberID != Me && Level(row.MemberID) == TeamMembershipLevel.Member).MemberID;
        Run(_teams.PromoteMember(member, default));
        Assert.Equal(TeamMembershipLevel.Elder, Level(member));
        Run(_teams.DemoteMember(member, default));
        Assert.Equal(TeamMembershipLevel.Member, Level(member));
        Run(_teams.RemoveMember(member, default));
        Assert.False(_teams.HasMember(member));
    }

    /// <summary>
    /// First throws when the member is not in the roster, so this is only for members who are still
    /// there.
    /// </summary>
    private TeamMembershipLevel? Level(string? memberId) =>
        TeamMembershipLevelExtensions.FromTitle(_teams.ActiveTeam.Roster!.First(row => row.MemberID == memberId).MembershipLevelTitle);

    /// <summary>
    /// Runs the server's own "world" command in this process, on the "server" folder inside the
    /// game's data folder, and reads the team from its printed output.
    /// </summary>
    private string TeamToClaim()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var folder = Path.Combine(_driver.Host.DataFolder, "server");
        Assert.Equal(0, CommandLine.RunAsync(["world", Me, "--data", folder], output, errors).GetAwaiter().GetResult());
        var line = output.ToString().Split('\n').Single(text => text.StartsWith("Team to claim:", StringComparison.Ordinal));
        // "Team to claim: abc" splits into "Team", "to", "claim:" and "abc", so index 3 is the id.
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
    }

    [Fact]
    public void Filling_in_the_members_gives_up_quietly_when_its_caller_cancels()
    {
        var other = Run(_teams.SuggestTeams(40, default)).First(team => team.MembershipCount > 1);
        var team = Run(_teams.GetTeamById(other.ClanID, default, ignoreError: false));
        var lines = new List<string>();
        // The event is static and outlives the test, so the handler has to come off in the finally
        // block, even when an assertion fails.
        Kelbrine.Foundation.CrashlyticsBridge.LineLogged += lines.Add;
        try
        {
            // A member missing from the board and never seen before is looked up, which a cancelled caller never waits for.
            team.Roster![^1].MemberID = "a-stranger";
            using var cancelled = new CancellationTokenSource();
            // Cancelled before the call, so EnrichClanData meets a token that is already
            // cancelled. The empty board makes every member one that is missing from it.
            cancelled.Cancel();
            var task = _teams.EnrichClanData(team, new Core.Services.Events.LeaderboardResponse(), cancelled.Token);
            // ThrowsAny also accepts derived types such as TaskCanceledException. The check after
            // it makes sure that the cancellation was not logged as an error.
            Assert.ThrowsAny<OperationCanceledException>(() => Run(task));
            Assert.DoesNotContain(lines, line => line.StartsWith(Kelbrine.Foundation.CrashlyticsBridge.ErrorPrefix, StringComparison.Ordinal));
        }
        finally
        {
            Kelbrine.Foundation.CrashlyticsBridge.LineLogged -= lines.Add;
        }
    }

    /// <summary>
    /// Joins the first public team of 3 to 49 members. The player must not be in a team yet, or the
    /// join is refused.
    /// </summary>
    private ClanSummary JoinOpenTeam(IEnumerable<ClanSummary> teams)
    {
        var open = teams.First(team => team.PrivacySettings == PrivacySettings.Public && team.MembershipCount is > 2 and < 50);
        Assert.Equal(JoinClanResult.Approved, Run(_teams.JoinTeam(open.ClanID, TeamMembershipLevel.Member, "", default)));
        Assert.True(_teams.IsInTeam);
        return open;
    }

    // The simulated team mates act hour by hour: this looks every few hours, for up to ten days.
    private T Await<T>(Func<T?> found)
        where T : class
    {
        // Looks at hours 0, 3 and so on up to 237, which makes 80 rounds, with a last look after
        // the loop at hour 240.
        for (var hour = 0; hour < 240; hour += 3)
        {
            if (found() is { } it)
            {
                return it;
            }

            AwayAndBack(TimeSpan.FromHours(3));
            // Fetches what happened while the player was away, so that the next look finds it in
            // ChatHistory.
            Run(_teams.GetHistoryAndListenTeamChanges(true, default));
        }

        return found() ?? throw new TimeoutException("The team did not do it within ten days.");
    }

    private void AwayAndBack(TimeSpan span)
    {
        _driver.Host.Away(span);
        // Time away can cost the connection, so it is awaited here and callers may talk to the
        // server at once.
        RunUntil(() => _teams.IsConnected());
    }

    /// <summary>
    /// A failed task must surface as its own exception, unwrapped, because Assert.Throws accepts
    /// only the exact type.
    /// </summary>
    private T Run<T>(Task<T> task) => _driver.Host.Run(task);

    private void Run(Task task) => _driver.Host.Run(task);

    private void RunUntil(Func<bool> condition) => _driver.Host.RunUntil(condition, 120);
}

/// <summary>The teams manager without a network.</summary>
public sealed class TeamsOfflineTests
{
    [Fact]
    public void Offline_every_operation_that_needs_the_server_is_refused_without_harm()
    {
        using var offline = new GameDriver(new() { Level = 40, SkipsTutorials = true, IsOffline = true });
        new Player(offline.Boot()).GoHome();
        var teams = offline.Get<TeamsManager>();
        // Ready and fetched are separate states: offline the manager is ready although it has
        // fetched nothing.
        Assert.True(teams.IsReady());
        Assert.False(teams.IsContentFetched);
        // Refusals take different shapes that callers must handle: suggestions and the leaderboard
        // come back empty, the name check and the life request report failure in their result, and
        // joining and searching throw.
        Assert.Empty(offline.Host.Run(teams.SuggestTeams(40, default)));
        Assert.False(offline.Host.Run(teams.CheckTeamNameAndDesc("Otters", "", default)).Ok);
        var join = Assert.Throws<TeamException>(() => offline.Host.Run(teams.JoinTeam("some-team", TeamMembershipLevel.Member, "", default)));
        Assert.True(join.InformUser);
        Assert.Throws<TeamException>(() => offline.Host.Run(teams.SearchTeams(new ClanQuery("otters", 10), default), 120));
        Assert.Equal(Core.Services.Teams.RequestLiveStatus.RlStatusFail, offline.Host.Run(teams.SendRequestLifeToMembers(default)).Status);
        Assert.Empty(offline.Host.Run(teams.FetchGlobalLeaderboard(default)));
    }
}
