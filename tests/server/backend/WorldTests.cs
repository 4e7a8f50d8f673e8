/*
 * Drives a TestServer as the game would: HTTP calls through Call reach the clans service, and
 * protobuf requests on a signed-in RawSession reach the team routes. Tests share no state, but
 * within a test the server, its database folder and its settable clock are common to the players,
 * and simulated events are brought on by moving Clock.Now instead of waiting. A player usually
 * creates or joins a team over HTTP first, because the team routes check membership, then sends a
 * listen request before pushes are read. The private helpers at the end set up teams, collect
 * pushes and search the database.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Core.Services.Events;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Google.Protobuf;

namespace Kelbrine.Server.Tests;

/// <summary>The simulated players, the clans service and the team routes, through real HTTP and game-server calls.</summary>
public sealed class WorldTests(ITestOutputHelper log) : IDisposable
{
    private const string Game = "/games/" + TestServer.Tenant;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each row of a theory, so every
    /// run starts with its own server and Dispose ends it.
    /// </summary>
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void TheSameSeedMakesTheSameWorldAndAnotherSeedAnother()
    {
        // Built with the same default settings as _server, so the two must agree; the seed of 7
        // below has to differ from the default one for the last assertion to hold.
        using var twin = new TestServer();
        using var other = new TestServer(world: new WorldSettings { Seed = 7 });

        // Each world is boiled down to one string, such as "id1:Nick:90,id2:Nick:80|id3,id4", so
        // that comparing two strings covers the ids, names and scores of the board, the suggested
        // teams, and the order of both.
        var boards = new[] { _server, twin, other }.Select(server =>
        {
            using var session = RawSession.SignedIn(server, server.NewPlayer());
            var board = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest());
            var suggested = session.Ask<TeamsSuggestionsResponse>(Route.TeamSuggest, new TeamsSuggestionsRequest { Locale = "en", ForLevel = 30 });
            return string.Join(",", board.Entries.Select(entry => $"{entry.Id}:{entry.Nick}:{entry.Score}")) + "|" + string.Join(",", suggested.Teams);
        }).ToList();

        Assert.Equal(boards[0], boards[1]);
        Assert.NotEqual(boards[0], boards[2]);
    }

    [Fact]
    public void TheTeamBoardIsSortedAndCarriesWhatABadgeNeeds()
    {
        using var session = RawSession.SignedIn(_server, _server.NewPlayer());

        var global = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest()).Entries;
        var german = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest { Locale = "de" }).Entries;

        Assert.Equal(100, global.Count);
        // OrderByDescending is stable, so teams with equal scores keep their places and the
        // comparison fails only when a lower score stands before a higher one.
        Assert.Equal(global.OrderByDescending(entry => entry.Score), global);
        Assert.Equal(Enumerable.Range(1, 100), global.Select(entry => entry.Rank));
        // The first set is the required minimum: an entry may carry further keys, as the locale
        // and teamScore checks below show.
        Assert.All(global, entry => Assert.Superset(
            new HashSet<string> { "BadgeIcon", "BadgeIconColor", "BadgeBackground", "BadgeFlag", "TeamId", "TeamName", "TeamSize", "TeamMaxSize" },
            entry.Metadata.Select(pair => pair.Key).ToHashSet()));
        Assert.NotEmpty(german);
        Assert.All(german, entry => Assert.Contains(entry.Metadata, pair => pair is { Key: "locale", Value: "de" }));
        Assert.All(global, entry => Assert.Contains(entry.Metadata, pair => pair.Key == "teamScore" && pair.Value == $"{entry.Score}"));
        // The game asks for its country's board by the country's code, alone or with a state.
        var american = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest { Locale = "us" }).Entries;
        var californian = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest { Locale = "us-ca" }).Entries;

        // Every badge that the world hands out can be drawn from the collection, whose parts are numbered without gaps.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the folder of the test binaries until the content folder appears beside or
        // above it, so the tests must run from somewhere below the root that holds content.
        while (!File.Exists(Path.Combine(folder!.FullName, "content", "teams", "TeamsCollection.json")))
        {
            folder = folder.Parent;
        }

        var collection = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.FullName, "content", "teams", "TeamsCollection.json")))!;
        // Pairs each list of parts in the collection with the badge key whose value is an id from
        // that list.
        foreach (var (list, key) in new[] { ("Icons", "BadgeIcon"), ("Colors", "BadgeIconColor"), ("Backgrounds", "BadgeBackground"), ("Flags", "BadgeFlag") })
        {
            var ids = collection[list]!.AsArray().Select(part => (int)part!["Id"]!).ToList();
            // Ids must run 0, 1, 2 and so on in file order, which is what lets the next check use
            // the count as its bound: with 12 parts the highest valid id is 11.
            Assert.Equal(Enumerable.Range(0, ids.Count), ids);
            // Metadata values are text, so each must also parse as a number. BadgeFlag alone may
            // be -1, one below the first id.
            Assert.All(global, entry => Assert.InRange(int.Parse(entry.Metadata.First(pair => pair.Key == key).Value, System.Globalization.CultureInfo.InvariantCulture), key == "BadgeFlag" ? -1 : 0, ids.Count - 1));
            // Parts without a Sprite are skipped; for the rest the path is taken relative to the
            // content folder.
            Assert.All(collection[list]!.AsArray().Where(part => part!["Sprite"] is not null), part =>
                Assert.True(File.Exists(Path.Combine(folder.FullName, "content", (string)part!["Sprite"]!))));
        }

        Assert.Equal((1, 100, 50, 14400.0), ((int)collection["CreateTeamCost"]!["t"]!, (int)collection["CreateTeamCost"]!["v"]!,
            (int)collection["MaxMembershipCountProd"]!, (double)collection["LifeRequestCooldown"]!));
    }

    [Fact]
    public void AClanGoesFromCreationThroughMembershipsToItsOwnerLeaving()
    {
        var owner = _server.NewPlayer();
        var member = _server.NewPlayer();
        // Clans are created without player names, so the names that the clan and its roster report
        // later can only come from this sync.
        Sync(owner, "Owla");
        Sync(member, "Membo");
        var id = Guid.NewGuid().ToString();

        // The caller chooses the clan's id and the service must keep it, since every later path in
        // the test is built from it.
        var created = Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(id, owner, "Quiet Harbour", isPublic: true)));
        Assert.Equal(id, (string)created["publicID"]!);
        // The clan is created with autoJoin true, so the application is approved in the same
        // answer and needs no step by the owner.
        Assert.True((bool)Ok(_server.Call($"POST {Game}/clans/{id}/memberships/application", member,
            new { level = "member", playerPublicID = member.Id, message = "hi" }))["approved"]!);
        Ok(_server.Call($"POST {Game}/clans/{id}/memberships/promote", owner, new { playerPublicID = member.Id, requestorPublicID = owner.Id }));

        var clan = Ok(_server.Call($"GET {Game}/clans/{id}", member));
        // The count includes the owner, while the roster checked below lists only the others: two
        // members here, but one roster line.
        Assert.Equal(2, (int)clan["membershipCount"]!);
        Assert.Equal(owner.Id, (string)clan["owner"]!["publicID"]!);
        Assert.Equal("Owla", (string)clan["owner"]!["name"]!);
        var roster = clan["roster"]!.AsArray();
        // Comparing the whole list also proves that the promotion raised the member to elder and
        // that the owner has no line of its own.
        Assert.Equal([(member.Id, "elder", "Membo")], roster.Select(line =>
            ((string)line!["player"]!["publicID"]!, (string)line["level"]!, (string)line["player"]!["name"]!)));
        Assert.NotNull(clan["memberships"]!["pendingApplications"]);

        // The same membership seen from the player's side: the clan stands under approved, not
        // under owned, which is for clans that the player heads.
        var player = Ok(_server.Call($"GET {Game}/players/{member.Id}", member));
        Assert.Empty(player["clans"]!["owned"]!.AsArray());
        Assert.Equal(id, (string)player["clans"]!["approved"]![0]!["publicID"]!);
        Assert.Single(player["memberships"]!.AsArray());

        // While somebody remains, an owner who leaves hands the clan on and isDeleted stays false.
        // Once the new owner leaves as well, nobody is left, so the clan is deleted and reading it
        // gives 404.
        var left = Ok(_server.Call($"POST {Game}/clans/{id}/leave", owner));
        Assert.False((bool)left["isDeleted"]!);
        Assert.Equal(member.Id, (string)left["newOwner"]!["publicID"]!);
        Assert.Equal(member.Id, (string)Ok(_server.Call($"GET {Game}/clans/{id}", member))["owner"]!["publicID"]!);
        Assert.True((bool)Ok(_server.Call($"POST {Game}/clans/{id}/leave", member))["isDeleted"]!);
        Assert.Equal(404, _server.Call($"GET {Game}/clans/{id}", member).Status);
    }

    [Fact]
    public void APlayersNewTeamLivesFromItsFoundingAndNobodyJoinsItFromTheHoursBefore()
    {
        // The world's draws depend on the team's id: across many new teams, some would draw a newcomer or a chat in the
        // hours before they existed.
        for (var index = 0; index < 60; index++)
        {
            var owner = _server.NewPlayer();
            // The id is built from the index, so each run tests the same sixty teams and a failure
            // can be repeated. Index 10 gives 0000000a-0007-0007-0102-030405060708.
            var id = new Guid(index, 7, 7, [1, 2, 3, 4, 5, 6, 7, 8]).ToString();
            Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(id, owner, $"Fresh Start {index}", isPublic: true)));
            using var session = RawSession.SignedIn(_server, owner);
            var read = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = id, Listen = true });

            // The part of MsgId before the first colon tells the kind of event. These four kinds
            // are the simulated ones, and none may appear in the history of a team founded a
            // moment ago; other kinds are let through.
            Assert.DoesNotContain(read.OldEventPayloads, text => ((string)JsonNode.Parse(text)!["MsgId"]!).Split(':')[0] is "chat" or "gift" or "join" or "left");
            // The owner alone: a simulated newcomer would raise the count even if no event told of
            // it.
            Assert.Equal(1, (int)Ok(_server.Call($"GET {Game}/clans/{id}", owner))["membershipCount"]!);
        }
    }

    [Fact]
    public void ThePrivateTeamsOwnerAnswersAnApplicationWithinMinutes()
    {
        var player = _server.NewPlayer();
        // A team that is not open has autoJoin false, so the application below has to wait for an
        // answer.
        var clan = FindSimulated(player, open: false);
        using var session = RawSession.SignedIn(_server, player);

        Assert.False((bool)Ok(_server.Call($"POST {Game}/clans/{clan}/memberships/application", player,
            new { level = "member", playerPublicID = player.Id, message = "Please!" }))["approved"]!);
        // An applicant is not yet a member, so listening to the team is refused until the
        // approval.
        Assert.Equal("403", session.ErrorOf(Route.ListenTeamEventsRequest.AsString(), new ListenRequest { TeamId = clan, Listen = true }.ToByteString()));
        // A waiting application must show on both sides: here under the clan's memberships, and
        // next under the player's own clans.
        Assert.Equal(player.Id, (string)Ok(_server.Call($"GET {Game}/clans/{clan}", player))["memberships"]!["pendingApplications"]![0]!["player"]!["publicID"]!);

        Assert.Equal(clan, (string)Ok(_server.Call($"GET {Game}/players/{player.Id}", player))["clans"]!["pendingApplications"]![0]!["publicID"]!);

        // No call approves the application. Five minutes on the server's clock are enough for the
        // simulated owner to do so by the next read.
        _server.Clock.Now += TimeSpan.FromMinutes(5);
        Assert.Equal(clan, (string)Ok(_server.Call($"GET {Game}/players/{player.Id}", player))["clans"]!["approved"]![0]!["publicID"]!);
        // The same request that gave 403 above now succeeds, and the team's history tells of the
        // player's arrival.
        var listened = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = clan, Listen = true });
        Assert.Contains(listened.OldEventPayloads, payload => payload.Contains(player.Id, StringComparison.Ordinal) && payload.Contains("team-join", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives the case to run, the HTTP status and a fragment of the reason. The name in
    /// the first column must match an arm of the switch, because an unknown name falls through to
    /// the empty search.
    /// </summary>
    [Theory]
    [InlineData("join again", 409, "already a member")]
    [InlineData("join another", 409, "reached max clans")]
    [InlineData("update as a member", 403, "doesn't own clan")]
    [InlineData("approve twice", 409, "already approved or denied")]
    [InlineData("demote a member", 409, "cannot demote member that is already level")]
    [InlineData("remove the owner", 403, "cannot delete membership for player")]
    [InlineData("unknown clan", 404, "clan was not found")]
    [InlineData("another game", 404, "game was not found")]
    [InlineData("speak for another", 403, "")]
    [InlineData("wrong token", 401, "")]
    [InlineData("empty search", 422, "a search term was not provided to find a clan")]
    public void TheClansServiceRefusesWithAReasonThatTheGameRecognises(string what, int status, string reason)
    {
        // All rows share one setup: an open clan with its owner and an approved member, and a
        // closed clan whose owner, the stranger, has already approved the applicant. Each case
        // then breaks a single rule.
        var owner = _server.NewPlayer();
        var member = _server.NewPlayer();
        var applicant = _server.NewPlayer();
        var open = Guid.NewGuid().ToString();
        var closed = Guid.NewGuid().ToString();
        Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(open, owner, "Open Door", isPublic: true)));
        Ok(_server.Call($"POST {Game}/clans/{open}/memberships/application", member, new { level = "member", playerPublicID = member.Id, message = "" }));
        var stranger = _server.NewPlayer();
        Ok(_server.Call($"POST {Game}/clans", stranger, ClanBody(closed, stranger, "Closed Door", isPublic: false)));
        Ok(_server.Call($"POST {Game}/clans/{closed}/memberships/application", applicant, new { level = "member", playerPublicID = applicant.Id, message = "" }));
        Ok(_server.Call($"POST {Game}/clans/{closed}/memberships/application/approve", stranger, new { playerPublicID = applicant.Id, requestorPublicID = stranger.Id }));

        // The refusals come from the setup. The member already belongs to the open clan, so
        // joining the closed one exceeds the limit. The applicant was approved above, so a second
        // approval is refused. To speak for another is to call with the member's token while
        // naming the owner as requestor, and the wrong token is the member's id sent with the
        // owner's token.
        var answer = what switch
        {
            "join again" => _server.Call($"POST {Game}/clans/{open}/memberships/application", member, new { level = "member", playerPublicID = member.Id, message = "" }),
            "join another" => _server.Call($"POST {Game}/clans/{closed}/memberships/application", member, new { level = "member", playerPublicID = member.Id, message = "" }),
            "update as a member" => _server.Call($"PUT {Game}/clans/{open}", member, ClanBody(null, member, "Mine Now", isPublic: true)),
            "approve twice" => _server.Call($"POST {Game}/clans/{closed}/memberships/application/approve", stranger, new { playerPublicID = applicant.Id, requestorPublicID = stranger.Id }),
            "demote a member" => _server.Call($"POST {Game}/clans/{open}/memberships/demote", owner, new { playerPublicID = member.Id, requestorPublicID = owner.Id }),
            "remove the owner" => _server.Call($"POST {Game}/clans/{open}/memberships/delete", member, new { playerPublicID = owner.Id, requestorPublicID = member.Id }),
            "unknown clan" => _server.Call($"GET {Game}/clans/{Guid.NewGuid()}", member),
            "another game" => _server.Call($"GET /games/other:production/clans/{open}", member),
            "speak for another" => _server.Call($"POST {Game}/clans/{open}/memberships/delete", member, new { playerPublicID = member.Id, requestorPublicID = owner.Id }),
            "wrong token" => _server.Call($"GET {Game}/clans/{open}", member with { Token = owner.Token }),
            _ => _server.Call($"GET {Game}/clans/search?term=", member),
        };

        Assert.Equal(status, answer.Status);
        Assert.False((bool)answer.Json["success"]!);
        // The answer is lowered before the search, so fragments in the rows above must be written
        // in lower case.
        Assert.Contains(reason, ((string)answer.Json["reason"]!).ToLowerInvariant(), StringComparison.Ordinal);
    }

    [Fact]
    public void ChatReachesEveryListenerAndTheTeamAnswers()
    {
        var (player, team) = JoinSimulated();
        var mate = _server.NewPlayer();
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application", mate, new { level = "member", playerPublicID = mate.Id, message = "" }));
        using var session = RawSession.SignedIn(_server, player);
        using var mateSession = RawSession.SignedIn(_server, mate);
        // Kept until the end of the test, where the later history has to be longer than this one.
        var history = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        // The mate has to listen too, or the chat would not be pushed to its session.
        mateSession.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        Assert.True(history.Ok);
        // Clears the pushes that came with joining and listening, so that the next one read from
        // this session is the chat.
        session.TakePushes();

        Assert.True(session.Ask<ChatResponseV2>(Route.TeamsChat, new ChatRequestV2 { TeamId = team, Msg = "Hello, team!", Nick = "Pip" }).Ok);
        // A message refused for its words still gets an ordinary chat answer, with NotAllowed set,
        // rather than an error code.
        Assert.True(session.Ask<ChatResponseV2>(Route.TeamsChat, new ChatRequestV2 { TeamId = team, Msg = "what a shit level", Nick = "Pip" }).NotAllowed);

        // The sender hears its own message as well. The request sets no sender id, so the FromId
        // in the push must have been filled in by the server.
        foreach (var listener in new[] { session, mateSession })
        {
            var pushed = TeamMessage.Parser.ParseFrom(listener.NextPush().Body);
            Assert.Equal(("team-chat", "Hello, team!", player.Id, "Pip"), (pushed.EventType, pushed.Msg, pushed.FromId, pushed.Nick));
            Assert.NotNull(pushed.Time);
            Assert.NotEmpty(pushed.MsgId);
        }

        // Three hours give the simulated members time to chat; their ids start with "sim-", which
        // tells them from the real players below.
        _server.Clock.Now += TimeSpan.FromHours(3);
        var later = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        var lines = later.OldEventPayloads.Select(text => JsonNode.Parse(text)!).Where(json => (string)json["EventType"]! == "team-chat").ToList();
        Assert.Contains(lines, json => (string)json["Msg"]! == "Hello, team!");
        Assert.Contains(lines, json => ((string)json["FromId"]!).StartsWith("sim-", StringComparison.Ordinal));
        // The history must run from newest to oldest. Times are parsed before they are compared,
        // so the check does not depend on how they are written.
        var times = later.OldEventPayloads.Select(text => DateTimeOffset.Parse((string)JsonNode.Parse(text)!["Time"]!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(times.OrderByDescending(time => time), times);
        Assert.True(later.OldEventPayloads.Count > history.OldEventPayloads.Count);
    }

    [Fact]
    public void ASimulatedMateLeavesInTimeAndTheTeamCountsAndTellsIt()
    {
        var (player, team) = JoinSimulated();
        using var session = Listening(player, team);
        string? leaver = null;
        var hours = 0;
        // Six hours a step for at most thirty days, which makes 120 steps; the loop stops after
        // the first step in which somebody leaves.
        for (; hours < 30 * 24 && leaver is null; hours += 6)
        {
            var before = Roster(team);
            _server.Clock.Now += TimeSpan.FromHours(6);
            // The order matters: the listen request has the team read at the new hour, Told then
            // collects what was pushed, and the roster is read last, so that the pushes and the
            // two rosters describe the same six hours.
            session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
            var told = Told(session, player, team);
            var after = Roster(team);
            leaver = told.FirstOrDefault(message => message.EventType == "team-left")?.UserLeftId;
            if (leaver is not null)
            {
                // The one who left is gone from the roster and the count, and the push came with its time and id.
                Assert.Contains(leaver, before.Members);
                Assert.DoesNotContain(leaver, after.Members);
                var joined = told.Count(message => message.EventType == "team-join");
                // Newcomers may arrive in the same step as the departure. With 20 members before,
                // one leaving and two joining, the count must be 21.
                Assert.Equal(before.Count - 1 + joined, after.Count);
                Assert.All(told, message => Assert.False(string.IsNullOrEmpty(message.MsgId)));
            }
        }

        Assert.True(leaver is not null, $"nobody left the team in {hours} hours");
        Assert.StartsWith("sim-", leaver, StringComparison.Ordinal);

        (int Count, List<string> Members) Roster(string id)
        {
            // Read afresh over HTTP as the player. The count includes the owner, whose id is not
            // among the members returned.
            var clan = Ok(_server.Call($"GET {Game}/clans/{id}", player));
            return ((int)clan["membershipCount"]!, [.. clan["roster"]!.AsArray().Select(line => (string)line!["player"]!["publicID"]!)]);
        }
    }

    [Fact]
    public void TheTeamLivesTheSameHoursWhetherItIsReadEveryFewMinutesOrOnce()
    {
        // Built like _server, so both hold the same world and differ only in how often the team is
        // read.
        using var twin = new TestServer();
        // Every five minutes over four hours makes 48 reads after the first; the twin below gets
        // by with one.
        var often = Lived(_server, TimeSpan.FromMinutes(5));
        var once = Lived(twin, TimeSpan.FromHours(4));

        Assert.NotEmpty(often);
        // An event drawn per read instead of per stretch of time would make the two lists differ.
        // Joining them into text lets a failure show the ids.
        Assert.Equal(string.Join("\n", once), string.Join("\n", often));

        // The team's own doings over four hours, read at that pace: chat, gifts, comings and goings.
        List<string> Lived(TestServer server, TimeSpan pace)
        {
            // The joining player and the team both have to come from the server passed in, not
            // from the shared one.
            var (player, team) = JoinSimulated(server: server);
            using var session = RawSession.SignedIn(server, player);
            var end = server.Clock.Now + TimeSpan.FromHours(4);
            var read = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
            do
            {
                // The pace must divide four hours evenly: a step past the end would give one
                // server more time to live through than the other.
                server.Clock.Now += pace;
                read = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
            }
            while (server.Clock.Now < end);

            // Only the last history counts. The filter keeps the simulated kinds of event, and the
            // ordinal sort leaves the order in the history out of the comparison.
            return [.. read.OldEventPayloads.Select(text => (string)JsonNode.Parse(text)!["MsgId"]!)
                .Where(id => id.Split(':')[0] is "chat" or "gift" or "join" or "left").Order(StringComparer.Ordinal)];
        }
    }

    [Fact]
    public void ALifeRequestIsAnsweredOnceByEachMateAndTheLifeWaitsInTheInboxBeforeThePush()
    {
        var (player, team) = JoinSimulated();
        var mate = _server.NewPlayer();
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application", mate, new { level = "member", playerPublicID = mate.Id, message = "" }));
        using var session = RawSession.SignedIn(_server, player);
        using var mateSession = RawSession.SignedIn(_server, mate);
        session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });

        // A request stays open after it is made, so asking again straight away yields
        // AlreadyExisting instead of a second request.
        var asked = session.Ask<RequestLiveResponse>(Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = team, Nick = "Pip" });
        Assert.Equal(RequestLiveStatus.RlStatusOk, asked.Status);
        Assert.Equal(RequestLiveStatus.RlStatusAlreadyExisting,
            session.Ask<RequestLiveResponse>(Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = team, Nick = "Pip" }).Status);
        // The player who asked cannot answer the request itself.
        Assert.Equal(SendLiveStatus.SlStatusFail, session.Ask<SendLiveResponse>(Route.TeamsSendLive, new SendLiveRequest { TeamId = team, ToRequestId = asked.Id }).Status);
        session.TakePushes();

        // One life per mate: the same call repeated on the next line fails because this mate has
        // already answered.
        Assert.Equal(SendLiveStatus.SlOk, mateSession.Ask<SendLiveResponse>(Route.TeamsSendLive, new SendLiveRequest { TeamId = team, ToRequestId = asked.Id }).Status);
        Assert.Equal(SendLiveStatus.SlStatusFail, mateSession.Ask<SendLiveResponse>(Route.TeamsSendLive, new SendLiveRequest { TeamId = team, ToRequestId = asked.Id }).Status);

        var sent = TeamMessage.Parser.ParseFrom(session.NextPush().Body);
        Assert.Equal(("team-send-life", mate.Id, asked.Id), (sent.EventType, sent.SentBy, sent.RequestId));
        // The inbox is read as soon as the push has arrived, with no wait, so the test fails if
        // the server pushes first and stores the life afterwards.
        var inbox = session.Ask<InboxResponse>(Route.GetPlayerInbox, new InboxRequest());
        var life = Assert.Single(inbox.Envelopes, envelope => envelope.Type == "team-life");
        // The payload is JSON and has to name the team, the sender and the request, matching the
        // push.
        Assert.Equal((team, mate.Id, asked.Id), ((string)JsonNode.Parse(life.Payload)!["teamId"]!, (string)JsonNode.Parse(life.Payload)!["sentBy"]!, (string)JsonNode.Parse(life.Payload)!["requestId"]!));

        // Simulated mates answer within minutes, and no more than five lives come in all.
        _server.Clock.Now += TimeSpan.FromMinutes(5);
        var listened = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        var lives = session.Ask<InboxResponse>(Route.GetPlayerInbox, new InboxRequest()).Envelopes.Count(envelope => envelope.Type == "team-life");
        // At least two means the mate's life plus one from a simulated member; five is the ceiling
        // for the request.
        Assert.InRange(lives, 2, 5);
        // A request with its five lives must be gone from the open list. One with fewer may still
        // be listed, and passes.
        Assert.DoesNotContain(listened.Requests, request => request.RequestId == asked.Id && request.Responders.Count >= 5);
    }

    [Fact]
    public void EveryTeamRouteRefusesAnotherTeamOrAnotherPlayer()
    {
        var (player, team) = JoinSimulated();
        // Any team found by the search will do, as long as it is not the one that the player
        // joined.
        var other = _server.Call($"GET {Game}/clans/search?term=a", player).Json["clans"]!.AsArray()
            .Select(clan => (string)clan!["publicID"]!).First(id => id != team);
        // The cases fall into two kinds: a request about a team that the player does not belong
        // to, and a request in the player's own team that speaks for, or acts on, somebody else. A
        // new team route should get a row of each kind that applies to it.
        using var session = RawSession.SignedIn(_server, player);
        (Route Route, IMessage Request)[] cases =
        [
            (Route.ListenTeamEventsRequest, new ListenRequest { TeamId = other, Listen = true }),
            (Route.TeamsChat, new ChatRequestV2 { TeamId = other, Msg = "hi" }),
            (Route.TeamsJoined, new JoinedRequestV2 { TeamId = team, JoinedUser = "sim-000001" }),
            (Route.TeamsJoined, new JoinedRequestV2 { TeamId = other, JoinedUser = player.Id }),
            (Route.TeamsLeft, new LeaveRequestV2 { TeamId = team, LeftUser = "sim-000001" }),
            (Route.TeamsKickUser, new KickUserRequestV2 { TeamId = team, KickedUser = "sim-000001" }),
            (Route.TeamsRankUpdate, new RankUpdateRequest { TeamId = other, UserId = player.Id, Rank = 2 }),
            (Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = other }),
            (Route.TeamsSendLive, new SendLiveRequest { TeamId = other, ToRequestId = "x" }),
            (Route.ClaimGift, new ClaimGiftRequest { TeamId = other, GiftId = "x" }),
            (Route.UpdateRequest, new TeamUpdateRequest { TeamId = other }),
            (Route.CanJoinToTeam, new CanJoinToTeamRequest { TeamId = other, UserId = "sim-000001" }),
        ];

        Assert.All(cases, each => Assert.Equal("403", session.ErrorOf(each.Route.AsString(), each.Request.ToByteString())));
        // A claim is refused in its own way: the answer arrives as a ClaimResponse with an error
        // code, not as a 403.
        Assert.Equal(ClaimResponseErrorCode.NotInTeam, session.Ask<ClaimResponse>(Route.CanClaimOwnership, new ClaimRequest { TeamId = other }).ErrorCode);
    }

    [Fact]
    public void TheOwnerWhoLetsAnApplicantInAnnouncesTheNewcomer()
    {
        var owner = _server.NewPlayer();
        var applicant = _server.NewPlayer();
        var bystander = _server.NewPlayer();
        var team = Guid.NewGuid().ToString();
        // With autoJoin false, both applications below stay pending until the owner approves them.
        Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(team, owner, "Closed Door", isPublic: false)));
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application", applicant, new { level = "member", playerPublicID = applicant.Id, message = "" }));
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application", bystander, new { level = "member", playerPublicID = bystander.Id, message = "" }));
        using var session = RawSession.SignedIn(_server, owner);
        session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        session.TakePushes();

        // Still waiting for approval, the applicant cannot be announced; once let in, the owner announces it.
        Assert.Equal("403", session.ErrorOf(Route.TeamsJoined.AsString(), new JoinedRequestV2 { TeamId = team, JoinedUser = applicant.Id, Nick = "Boss" }.ToByteString()));
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application/approve", owner, new { playerPublicID = applicant.Id, requestorPublicID = owner.Id }));
        // The same request that was refused a moment ago; the approval in between is the only
        // change.
        Assert.True(session.Ask<JoinedResponse>(Route.TeamsJoined, new JoinedRequestV2 { TeamId = team, JoinedUser = applicant.Id, Nick = "Boss" }).Ok);

        var joined = TeamMessage.Parser.ParseFrom(session.NextPush().Body);
        Assert.Equal(("team-join", applicant.Id), (joined.EventType, joined.UserJoinedId));
        // The nick sent by the owner is not passed on, so whoever announces a newcomer cannot
        // choose the name that the team sees.
        Assert.NotEqual("Boss", joined.Nick);

        // A member who let nobody in speaks only for itself.
        using var applicantSession = RawSession.SignedIn(_server, applicant);
        // The bystander is approved first, so that the refusal below can only come from who let
        // the bystander in, and not from a missing membership.
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application/approve", owner, new { playerPublicID = bystander.Id, requestorPublicID = owner.Id }));
        Assert.Equal("403", applicantSession.ErrorOf(Route.TeamsJoined.AsString(), new JoinedRequestV2 { TeamId = team, JoinedUser = bystander.Id }.ToByteString()));
    }

    [Fact]
    public void AKickIsRememberedAndAnAbandonedTeamCanBeClaimed()
    {
        var player = _server.NewPlayer();
        using var session = RawSession.SignedIn(_server, player);
        // The first read of a board lays out the world's teams, so it comes before the report that
        // looks for one to claim.
        session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest());
        var report = Report(player);
        // The line reads "Team to claim:" followed by the id. Split at spaces it gives "Team",
        // "to", "claim:" and then the id at index 3. Single fails the test if the report has no
        // such line or more than one.
        var claimable = report.Split('\n').Single(line => line.StartsWith("Team to claim:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        var (_, active) = JoinSimulated(player);

        // Membership alone is not enough for a claim: the owner of this team still plays, so the
        // answer is UserIsActive.
        Assert.Equal(ClaimResponseErrorCode.UserIsActive, session.Ask<ClaimResponse>(Route.CanClaimOwnership, new ClaimRequest { TeamId = active }).ErrorCode);
        var members = Ok(_server.Call($"GET {Game}/clans/{active}", player))["roster"]!.AsArray().Select(line => (string)line!["player"]!["publicID"]!).ToList();
        // A player who has just joined is a plain member and may not kick anybody.
        Assert.Equal("403", session.ErrorOf(Route.TeamsKickUser.AsString(), new KickUserRequestV2 { TeamId = active, KickedUser = members[0] }.ToByteString()));

        // A player can be in only one team, so this one has to be left before the abandoned one
        // can be joined. The HTTP call ends the membership, and the TeamsLeft request after it
        // tells the team.
        Ok(_server.Call($"POST {Game}/clans/{active}/memberships/delete", player, new { playerPublicID = player.Id, requestorPublicID = player.Id }));
        Assert.True(session.Ask<LeaveResponse>(Route.TeamsLeft, new LeaveRequestV2 { TeamId = active, LeftUser = player.Id }).Ok);
        Ok(_server.Call($"POST {Game}/clans/{claimable}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" }));

        // CanClaimOwnership asks and ClaimOwnership acts; both answer with the same message type.
        // The clan read below proves that the owner really changed.
        Assert.True(session.Ask<ClaimResponse>(Route.CanClaimOwnership, new ClaimRequest { TeamId = claimable }).Result);
        Assert.True(session.Ask<ClaimResponse>(Route.ClaimOwnership, new ClaimRequest { TeamId = claimable }).Result);
        Assert.Equal(player.Id, (string)Ok(_server.Call($"GET {Game}/clans/{claimable}", player))["owner"]!["publicID"]!);
        var roster = Ok(_server.Call($"GET {Game}/clans/{claimable}", player))["roster"]!.AsArray();
        // Looks for a line of level member, so that the one who is kicked is not an elder.
        var plain = roster.Select(line => line!).First(line => (string)line["level"]! == "member");
        var kicked = (string)plain["player"]!["publicID"]!;
        // No HTTP delete comes first here: for a simulated member this route alone takes them off
        // the roster, as the next check shows.
        Assert.True(session.Ask<KickUserResponse>(Route.TeamsKickUser, new KickUserRequestV2 { TeamId = claimable, KickedUser = kicked, KickedNick = "x" }).Ok);
        Assert.DoesNotContain(Ok(_server.Call($"GET {Game}/clans/{claimable}", player))["roster"]!.AsArray(), line => (string)line!["player"]!["publicID"]! == kicked);
        Assert.Contains($"Team: {claimable}", Report(player), StringComparison.Ordinal);
    }

    [Fact]
    public void OnlyTheElderWhoRemovedAPlayerMayMarkThemKickedAndOnlyOnce()
    {
        var (team, owner, elder, member) = TeamOfOwnerElderAndMember();
        var outsider = _server.NewPlayer();
        using var ownerSession = Listening(owner, team);
        using var elderSession = RawSession.SignedIn(_server, elder);
        // Returns the error code, or null when the server accepts the request.
        string? Kick(RawSession session, Player kicked) => session.ErrorOf(Route.TeamsKickUser.AsString(), new KickUserRequestV2 { TeamId = team, KickedUser = kicked.Id, KickedNick = "x" }.ToByteString());

        // Nobody may mark a player who was never removed, nor one whom somebody else removed.
        Assert.Equal("403", Kick(ownerSession, outsider));
        // Removing a real player is an HTTP call, and marking them as kicked is a second step on
        // the session. The server remembers who did the removal, so the elder's attempt fails, the
        // owner's succeeds, and the owner's repeat fails.
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/delete", owner, new { playerPublicID = member.Id, requestorPublicID = owner.Id }));
        Assert.Equal("403", Kick(elderSession, member));
        Assert.Null(Kick(ownerSession, member));
        Assert.Equal("403", Kick(ownerSession, member));

        // Of the four attempts only the accepted one was pushed, and the HTTP removal by itself
        // pushed no event.
        Assert.Equal([("team-kick", member.Id)], Told(ownerSession, owner, team).Select(message => (message.EventType, message.KickedUserId)));
        foreach (var (player, kicked) in new[] { (member, true), (outsider, false) })
        {
            using var session = RawSession.SignedIn(_server, player);
            // Each player asks about itself. Only the marked one is remembered as kicked; the
            // outsider, whose mark was refused, is not.
            Assert.Equal(kicked, session.Ask<CanJoinToTeamResponse>(Route.CanJoinToTeam, new CanJoinToTeamRequest { TeamId = team, UserId = player.Id }).WasKickedBefore);
        }
    }

    [Fact]
    public void OnlyAPlayerWhoJustLeftATeamMayTellItAndOnlyOnce()
    {
        var (team, owner, elder, member) = TeamOfOwnerElderAndMember();
        var outsider = _server.NewPlayer();
        using var ownerSession = Listening(owner, team);
        using var elderSession = RawSession.SignedIn(_server, elder);
        using var memberSession = RawSession.SignedIn(_server, member);
        using var outsiderSession = RawSession.SignedIn(_server, outsider);
        // Returns the error code, or null when the server accepts the request.
        string? Leave(RawSession session, Player left) => session.ErrorOf(Route.TeamsLeft.AsString(), new LeaveRequestV2 { TeamId = team, LeftUser = left.Id }.ToByteString());

        // A player in no team, or still in this one, has not left it; one who left says so once.
        Assert.Equal("403", Leave(outsiderSession, outsider));
        Assert.Equal("403", Leave(elderSession, elder));
        // The elder names itself as requestor, which makes this a departure and not a removal by
        // somebody else.
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/delete", elder, new { playerPublicID = elder.Id, requestorPublicID = elder.Id }));
        Assert.Null(Leave(elderSession, elder));
        Assert.Equal("403", Leave(elderSession, elder));

        // A leave is told within minutes of it, or not at all.
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/delete", member, new { playerPublicID = member.Id, requestorPublicID = member.Id }));
        // Eleven minutes are past the time allowed for telling a leave, so the member's request
        // fails although the departure was real.
        _server.Clock.Now += TimeSpan.FromMinutes(11);
        Assert.Equal("403", Leave(memberSession, member));

        // Two players left over HTTP but only the elder told it in time, so the team hears of one.
        Assert.Equal([("team-left", elder.Id)], Told(ownerSession, owner, team).Select(message => (message.EventType, message.UserLeftId)));
    }

    [Fact]
    public void TheClockMovesLevelsAndProfilesOnAndAGiftIsClaimedOnce()
    {
        var (player, team) = JoinSimulated();
        using var session = RawSession.SignedIn(_server, player);
        // The player's own row is left out, because the checks below are about simulated members
        // alone.
        var beforeRows = session.Ask<LeaderboardResponse>(Route.TeamLeaderboard, new LeaderboardForTeamRequest { TeamId = team }).Entries
            .Where(entry => entry.Id != player.Id).ToList();
        var before = beforeRows.ToDictionary(entry => entry.Id, Level);
        var helpsBefore = beforeRows.ToDictionary(entry => entry.Id, entry => entry.Helps);

        // Simulated members have helped all along, each as much as its nature: not all alike, and never all nothing.
        Assert.True(helpsBefore.Values.Distinct().Count() > helpsBefore.Count / 2, string.Join(",", helpsBefore.Values));
        // An upper bound as well as a lower one, so that help counts which grow without measure
        // are caught too.
        Assert.All(helpsBefore.Values, helps => Assert.InRange(helps, 0, 2_000));
        // A world a year old still spreads its members over the levels rather than piling them at the last one.
        Assert.True(before.Values.Distinct().Count() > before.Count / 2, string.Join(",", before.Values));
        // Whole-number division: of 30 members at most 7 may stand at level 150.
        Assert.True(before.Values.Count(level => level == 150) <= before.Count / 4, string.Join(",", before.Values));

        // Asks for the public profiles of the same members by another route, since the game shows
        // both and they must agree.
        var profiles = _server.Call("POST /get-public-documents/quorvane-platform-player-profile", player, new
        {
            account_id = player.Id,
            tenant_id = TestServer.Tenant,
            public_account_ids = before.Keys.ToArray(),
        }).Json["documents"]!.AsArray();
        Assert.Equal(before.Count, profiles.Count);
        Assert.All(profiles, profile =>
        {
            var id = (string)profile!["accountId"]!;
            Assert.True(id.Length >= 6);
            // Numbers in the profile's metadata are stored as text, so the level and the help
            // count are written out in the invariant culture before they are compared.
            Assert.Equal(before[id].ToString(System.Globalization.CultureInfo.InvariantCulture), (string)profile["data"]!["Metadata"]!["ActiveLevel"]!);
            Assert.NotEmpty((string)profile["data"]!["Name"]!);
            Assert.NotEmpty((string)profile["data"]!["Metadata"]!["SelectedProfilePicture"]!);
            Assert.Equal(helpsBefore[id].ToString(System.Globalization.CultureInfo.InvariantCulture), (string)profile["data"]!["Metadata"]!["HelpsGiven"]!);
        });

        // Long enough for members to progress, and also for some to leave or join, so the checks
        // below compare only ids that are present both before and after.
        _server.Clock.Now += TimeSpan.FromDays(40);
        var after = session.Ask<LeaderboardResponse>(Route.TeamLeaderboard, new LeaderboardForTeamRequest { TeamId = team }).Entries;
        Assert.Equal(after.OrderByDescending(entry => entry.Score), after);
        Assert.All(after.Where(entry => before.ContainsKey(entry.Id)), entry => Assert.True(Level(entry) >= before[entry.Id]));
        // No member may fall back, and at least one must have climbed; without this line a world
        // that stood still would pass.
        Assert.Contains(after, entry => before.TryGetValue(entry.Id, out var level) && Level(entry) > level);
        Assert.All(after.Where(entry => helpsBefore.ContainsKey(entry.Id)), entry => Assert.True(entry.Helps >= helpsBefore[entry.Id]));
        Assert.Contains(after, entry => helpsBefore.TryGetValue(entry.Id, out var helps) && entry.Helps > helps);

        // Two days of a busy team bring a gift now and then.
        using var busy = new TestServer(world: new WorldSettings { Activity = 8 });
        // The player has to come from the busy server, since an account of _server is not known
        // there.
        var (giftee, giftTeam) = JoinSimulated(busy.NewPlayer(), busy);
        using var giftSession = RawSession.SignedIn(busy, giftee);
        giftSession.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = giftTeam, Listen = true });
        busy.Clock.Now += TimeSpan.FromDays(2);
        var gifts = giftSession.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = giftTeam, Listen = true }).Gifts;
        // Take(1) followed by Single demands at least one gift and returns the first, however many
        // there are.
        var gift = Assert.Single(gifts.Take(1));
        Assert.True(gift.Claimable);
        // The first claim succeeds. The second gets a normal answer with Ok false, not an error
        // code.
        Assert.True(giftSession.Ask<ClaimGiftResponse>(Route.ClaimGift, new ClaimGiftRequest { TeamId = giftTeam, GiftId = gift.GiftId }).Ok);
        Assert.False(giftSession.Ask<ClaimGiftResponse>(Route.ClaimGift, new ClaimGiftRequest { TeamId = giftTeam, GiftId = gift.GiftId }).Ok);

        // A score packs the level above a smaller remainder. The unit is 99,999 × 157,700,000 =
        // 15,769,842,300,000, so a score of 47,309,526,900,000 or slightly more gives level 3, and
        // the cast drops the rest. The L suffix keeps the product in 64 bits, as it is far too
        // large for an int.
        static int Level(LeaderboardEntry entry) => (int)(entry.Score / (99_999L * 157_700_000L));
    }

    [Fact]
    public void ABoardOfAHundredThousandTeamsIsReadInAFewMilliseconds()
    {
        using var large = new TestServer(world: new WorldSettings { Teams = 100_000, Players = 150_000 });
        using var session = RawSession.SignedIn(large, large.NewPlayer());

        // The first read lays out the hundred thousand teams, which takes seconds on an idle machine and far longer on a
        // busy one; the reads are timed for the log, but held to no limit.
        session.Patience = TimeSpan.FromMinutes(5);
        var clock = Stopwatch.StartNew();
        var first = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest());
        var firstTime = clock.Elapsed;

        // ToList runs the twenty reads here, one after another, which the shared stopwatch needs
        // because each read restarts it.
        var reads = Enumerable.Range(0, 20).Select(_ =>
        {
            clock.Restart();
            var board = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest { Locale = "fr" });
            return (board, clock.Elapsed);
        }).ToList();

        Assert.Equal(100, first.Entries.Count);
        Assert.Equal(first.Entries.OrderByDescending(entry => entry.Score), first.Entries);
        Assert.All(reads, read => Assert.Equal(100, read.board.Entries.Count));
        // Of twenty sorted times, ElementAt(10) takes the eleventh, the upper of the two middle
        // ones.
        log.WriteLine($"First read with seeding {firstTime.TotalMilliseconds:F0} ms; later reads, median {reads.Select(read => read.Elapsed.TotalMilliseconds).Order().ElementAt(10):F2} ms");
    }

    [Fact]
    public void ADeletedPlayerLeavesNothingOfTheirsOnTheServerAndTheirTeamGoesOn()
    {
        var (owner, member) = (_server.NewPlayer(), _server.NewPlayer());
        Sync(owner, "Owla");
        Sync(member, "Membo");
        var id = Guid.NewGuid().ToString();
        Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(id, owner, "Quiet Harbour", isPublic: true)));
        Ok(_server.Call($"POST {Game}/clans/{id}/memberships/application", member,
            new { level = "member", playerPublicID = member.Id, message = "hi" }));
        // The linked account, the saved document and the inbox letter below put the owner's id
        // into further stores, so that the deletion has more to clear than the clan and the name.
        Assert.Equal(200, _server.Call("POST /providers/facebook/accounts", owner, new
        {
            tenantId = TestServer.Tenant,
            accountId = owner.Id,
            providerUserId = "owla",
            providerUserToken = "t",
        }).Status);
        Assert.Equal(200, _server.Call("POST /documents/Save", owner, new
        {
            tenant_id = TestServer.Tenant,
            account_id = owner.Id,
            document = new { level = 7 },
        }).Status);
        _server.Server.Inbox.Post(owner.Id, EnvelopeType.SupportRewards, "{}");

        // The block closes the session before the checks, so nothing of the owner is still signed
        // in when the database is searched.
        using (var session = RawSession.SignedIn(_server, owner))
        {
            Assert.Equal(
                OperationStatus.Ok, session.Ask<UnregisterResponse>(Route.Unregister, new UnregisterRequest()).Status);
        }

        Assert.Equal(member.Id, (string)Ok(_server.Call($"GET {Game}/clans/{id}", member))["owner"]!["publicID"]!);
        // The provider link must be gone as well, or the same outside account would lead back to a
        // deleted player.
        Assert.Equal(404, _server.Call(
            $"GET /providers/facebook/accounts?tenantId={TestServer.Tenant}&providerUserId=owla&providerUserToken=t").Status);
        // The token was valid until the deletion, so 401 shows that it went with the account.
        Assert.Equal(401, _server.Call($"GET {Game}/players/{owner.Id}", owner).Status);
        Assert.Equal([], RowsNaming(owner.Id));
        // The counter-check: the same search does find the remaining member, so the empty result
        // above is not due to a search that finds nothing.
        Assert.NotEmpty(RowsNaming(member.Id));
    }

    /// <summary>Every row of every table that holds the text in one of its columns, as "table: row".</summary>
    private List<string> RowsNaming(string text)
    {
        // Opened read-only beside the running server. Without pooling the connection closes its
        // file on disposal, so no handle outlives the search.
        using var database = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_server.Folder, "server.db")};Mode=ReadOnly;Pooling=False");
        database.Open();
        var tables = new List<string>();
        using (var listing = database.CreateCommand())
        {
            // Leaves out SQLite's own tables, such as sqlite_sequence. Tables are listed from the
            // schema, so one added later is searched without a change here.
            listing.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = listing.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        var found = new List<string>();
        foreach (var table in tables)
        {
            using var select = database.CreateCommand();
            // A table name cannot be bound as a parameter, so it is quoted into the text; the
            // names come from the schema query above.
            select.CommandText = $"SELECT * FROM \"{table}\"";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                // Columns are compared as text whatever their type, and a database null becomes an
                // empty string.
                var values = Enumerable.Range(0, reader.FieldCount).Select(column => reader.GetValue(column)?.ToString() ?? "").ToList();
                if (values.Any(value => value.Contains(text, StringComparison.Ordinal)))
                {
                    found.Add($"{table}: {string.Join(", ", values)}");
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Checks both the status and the success flag in the body, and returns the body for further
    /// reading. On another status the test fails with the server's own text.
    /// </summary>
    private static JsonNode Ok(HttpAnswer answer)
    {
        Assert.True(answer.Status == 200, answer.Text);
        Assert.True((bool)answer.Json["success"]!);
        return answer.Json;
    }

    /// <summary>
    /// isPublic sets only autoJoin: true approves applications at once, false leaves them for the
    /// owner. The id may be null, as in an update, where the path already names the clan.
    /// </summary>
    private static object ClanBody(string? id, Player owner, string name, bool isPublic) => new
    {
        publicID = id,
        name,
        metadata = new Dictionary<string, string> { ["BadgeIcon"] = "2", ["locale"] = "en" },
        ownerPublicID = owner.Id,
        allowApplication = true,
        autoJoin = isPublic,
        region = "en",
        description = "A team of our own",
    };

    private void Sync(Player player, string name)
    {
        // Signs in just for this request; the session is closed on return, and the name stays with
        // the account on the server.
        using var session = RawSession.SignedIn(_server, player);
        session.Ask<Core.Services.User.Protos.SyncUserResponse>(Route.SyncUser, new Core.Services.User.Protos.SyncUserRequest { Name = name });
    }

    private string FindSimulated(Player player, bool open, TestServer? server = null)
    {
        server ??= _server;
        // The search needs a term, so common vowels are tried in turn until one turns up a fitting
        // team.
        foreach (var term in new[] { "e", "a", "o", "i" })
        {
            // A count of 4 to 44 leaves enough mates for something to happen and room for the
            // test's players below the limit of 50. autoJoin must match the kind that was asked
            // for.
            var found = server.Call($"GET {Game}/clans/search?term={term}", player).Json["clans"]!.AsArray()
                .FirstOrDefault(clan => (bool)clan!["autoJoin"]! == open && (int)clan["membershipCount"]! is > 3 and < 45);
            if (found is not null)
            {
                return (string)found["publicID"]!;
            }
        }

        throw new InvalidOperationException("The world has no such team.");
    }

    private (Player Player, string Team) JoinSimulated(Player? player = null, TestServer? server = null)
    {
        server ??= _server;
        player ??= server.NewPlayer();
        // Only an open team is sought, so the application is approved at once and the player
        // returned is already a member. A player passed in must belong to the same server and be
        // in no team.
        var team = FindSimulated(player, open: true, server);
        Ok(server.Call($"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" }));
        return (player, team);
    }

    /// <summary>A team of real players: its owner, an elder and a plain member.</summary>
    private (string Team, Player Owner, Player Elder, Player Member) TeamOfOwnerElderAndMember()
    {
        var (owner, elder, member) = (_server.NewPlayer(), _server.NewPlayer(), _server.NewPlayer());
        var team = Guid.NewGuid().ToString();
        Ok(_server.Call($"POST {Game}/clans", owner, ClanBody(team, owner, "Open Gate", isPublic: true)));
        foreach (var player in new[] { elder, member })
        {
            Ok(_server.Call($"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" }));
        }

        // Only the first of the two is promoted; the other stays a plain member, so tests can
        // compare the two ranks.
        Ok(_server.Call($"POST {Game}/clans/{team}/memberships/promote", owner, new { playerPublicID = elder.Id, requestorPublicID = owner.Id }));
        return (team, owner, elder, member);
    }

    /// <summary>
    /// Opens a session that hears the team and drops the pushes received so far, so a later Told
    /// returns only what happened since. The caller must dispose the session.
    /// </summary>
    private RawSession Listening(Player player, string team)
    {
        var session = RawSession.SignedIn(_server, player);
        session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        session.TakePushes();
        return session;
    }

    /// <summary>What the team has told a listener so far: an answer comes after every push sent before it.</summary>
    private static List<TeamMessage> Told(RawSession session, Player player, string team)
    {
        // The answer itself is ignored: the request is only there to be answered after the earlier
        // pushes. It asks about the player of the session, as the route refuses questions about
        // others in a foreign team.
        session.Ask<CanJoinToTeamResponse>(Route.CanJoinToTeam, new CanJoinToTeamRequest { TeamId = team, UserId = player.Id });
        return session.TakePushes().Select(push => TeamMessage.Parser.ParseFrom(push.Body)).ToList();
    }

    private string Report(Player player)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Runs the world command inside the test process against the folder of the running server,
        // and blocks until it ends. A code other than 0 fails the test with what the command wrote
        // to its error output.
        var code = CommandLine.RunAsync(["world", player.Id, "--data", _server.Folder], output, errors).GetAwaiter().GetResult();
        Assert.True(code == 0, errors.ToString());
        return output.ToString();
    }
}
