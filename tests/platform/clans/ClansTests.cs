/*
 * Tests the clans client from its public calls down to the requests it sends. Most tests queue
 * answers in Scripted, call ClansHandler or the ClansProvider that wraps it, and then compare the
 * callback's value with the recorded method, address and body. Scripted calls back before
 * SendRequest returns, so results can be asserted on the next line without waiting. Answers are
 * consumed in the order of the requests, so a test must queue them in the order in which the
 * client asks. Sync prepares the three that Initialize needs, and Recording captures the analytics
 * events of a provider.
 */
using System.Collections.Specialized;
using System.Reflection;
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Clans;
using Quorvane.Platform.Clans.Analytics;
using Quorvane.Platform.Clans.API.Models;
using Quorvane.Platform.Clans.API.Service;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests;

/// <summary>The clans client over a networking layer that answers as each test tells it.</summary>
public sealed class ClansTests
{
    /// <summary>
    /// The colon is deliberate: it must appear as %3A in the addresses asserted below.
    /// </summary>
    private const string Game = "orvasta:production";
    private const string Me = "player-1";

    private readonly Scripted _network = new();
    private readonly ClansHandler _handler;

    /// <summary>
    /// Clans and recommendations get different hosts, so a recorded address also tells which of the
    /// two services was asked.
    /// </summary>
    public ClansTests() => _handler = new ClansHandler(
        _network, new ClansRouteProvider("https://clans.test", "443"), new RecommendationsRouteProvider("https://drevin.test", "443"));

    /// <summary>
    /// The kind depends on status and reason together. "Player reached max clans." is
    /// InvalidInputData with 400 but MaxClansReached with 409, and "text index required" is
    /// AppNotFound with 500 but a plain ServerError with 503. Known reasons are found inside a
    /// longer text and regardless of case, as the 409 row with capitals shows, while the reason
    /// handed on keeps its own wording.
    /// </summary>
    [Theory]
    [InlineData(200, """{"success":false,"reason":"Clan was not found."}""", ClanErrorType.ServerError, HandlerUtils.UnknownError)]
    [InlineData(401, "not json", ClanErrorType.Forbidden, HandlerUtils.Unauthorized)]
    [InlineData(-2, "", ClanErrorType.ServerError, HandlerUtils.Unreadable)]
    [InlineData(400, """{"reason":"Player reached max clans."}""", ClanErrorType.InvalidInputData, "Player reached max clans.")]
    [InlineData(409, """{"reason":"Sorry: PLAYER REACHED MAX CLANS today"}""", ClanErrorType.MaxClansReached, "Sorry: PLAYER REACHED MAX CLANS today")]
    [InlineData(500, """{"reason":"text index required"}""", ClanErrorType.AppNotFound, "text index required")]
    [InlineData(503, """{"reason":"text index required"}""", ClanErrorType.ServerError, "text index required")]
    [InlineData(403, """{"reason":"Cannot deny membership that was already approved or denied."}""", ClanErrorType.AlreadyProcessed, "Cannot deny membership that was already approved or denied.")]
    [InlineData(403, """{"reason":"Cannot deny membership for player x."}""", ClanErrorType.Forbidden, "Cannot deny membership for player x.")]
    [InlineData(409, """{"reason":"Cannot promote member that is already level elder."}""", ClanErrorType.MaxLevelReached, "Cannot promote member that is already level elder.")]
    [InlineData(404, """{"other":1}""", ClanErrorType.ServerError, HandlerUtils.UnknownReason)]
    public void A_failed_answer_gets_the_kind_that_its_status_and_reason_give(int status, string body, ClanErrorType kind, string reason)
    {
        // The fixed reasons replace what the server said in some cases: a 200 with success false
        // gives UnknownError, a 401 gives Unauthorized even when its body is no JSON, and a 404
        // whose body has no reason gives UnknownReason.
        var error = HandlerUtils.ConvertResponseErrorToClansError(Scripted.Answer<UpdateClanResponse>(status, body));
        Assert.Equal((kind, reason), (error.Error, error.Reason));
    }

    /// <summary>
    /// Recommendation errors carry their text in "description" instead of "reason", and here a 404
    /// means AppNotFound, whereas the clans service's 404 above is a ServerError.
    /// </summary>
    [Theory]
    [InlineData(404, """{"description":"no game"}""", ClanErrorType.AppNotFound, "no game")]
    [InlineData(500, "{}", ClanErrorType.ServerError, HandlerUtils.UnknownReason)]
    [InlineData(401, "{}", ClanErrorType.Forbidden, HandlerUtils.Unauthorized)]
    public void A_failed_recommendation_is_judged_by_its_status(int status, string body, ClanErrorType kind, string reason)
    {
        var error = HandlerUtils.ConvertRecommendationResponseErrorToClansError(Scripted.Answer<object>(status, body));
        Assert.Equal((kind, reason), (error.Error, error.Reason));
    }

    [Fact]
    public void A_call_without_a_clan_id_fails_at_once_and_sends_nothing()
    {
        var failures = new List<ClanError>();
        // The three calls cover an empty id inside a clan, a null id and an empty id given as an
        // argument.
        _handler.UpdateClan(Game, Me, new Clan("", "Otters", PrivacySettings.Public, null, null, null), null, failures.Add);
        _handler.GetClanById(Game, null, null, failures.Add);
        _handler.LeaveClan(Game, Me, "", null, failures.Add);
        Assert.All(failures, error => Assert.Equal((ClanErrorType.Forbidden, ClansHandler.INVALID_CLAN_IDENTIFIER), (error.Error, error.Reason)));
        // Assert.All passes on an empty list, so this count is what proves that each of the three
        // calls failed.
        Assert.Equal(3, failures.Count);
        Assert.Empty(_network.Sent);
    }

    [Theory]
    [InlineData(true, "https://clans.test:443/games/orvasta%3Aproduction/clans/c%2F1/leave", true)]
    [InlineData(false, "https://clans.test:443/games/orvasta%3Aproduction/clans/c%2F1/memberships/delete", false)]
    public void Leaving_asks_whether_the_player_owns_the_clan_and_leaves_as_an_owner_or_a_member(bool owns, string url, bool reported)
    {
        // The first answer is the player's own record, and its list of owned clans decides which
        // leave request follows. The slash in the id "c/1" must reach the address as %2F, or it
        // would split the path.
        _network.Answers.Enqueue((200, Player(owned: owns ? """[{"name":"Otters","publicID":"c/1"}]""" : "[]")));
        _network.Answers.Enqueue((200, """{"success":true}"""));
        bool? wasOwner = null;
        _handler.LeaveClan(Game, Me, "c/1", value => wasOwner = value, error => Assert.Fail(error.ToString()));

        Assert.Equal(reported, wasOwner);
        // Index 0 is the lookup of the player and index 1 the leave request. An owner leaves
        // without a body, while a member's request names the player both as the one who goes and
        // as the one who asks.
        var leave = _network.Sent[1];
        Assert.Equal((HTTPMethod.Post, url), (leave.Method, leave.Url));
        Assert.Equal(owns ? null : """{"playerPublicID":"player-1","requestorPublicID":"player-1"}""", leave.Body);
    }

    [Fact]
    public void A_created_clan_keeps_the_id_that_the_client_chose_and_carries_the_games_member_maximum()
    {
        // The sync brings the game's rules, from which the maximum of 50 members asserted below
        // comes; neither the builder nor the answer to the creation gives it.
        Sync();
        // The server answers with a different id on purpose: the clan must carry the id from the
        // request body, not "another".
        _network.Answers.Enqueue((200, """{"success":true,"publicID":"another"}"""));
        Clan? created = null;
        _handler.CreateClan(Game, Me, new ClanBuilder("Otters").WithPrivacySettings(PrivacySettings.Private).Build(), clan => created = clan, null);

        var body = JsonConvert.DeserializeObject<CreateClanRequest>(_network.Sent[^1].Body!)!;
        Assert.Equal((body.PublicID, 50, Me, PrivacySettings.Private), (created!.Value.Id, created.Value.MaxMembers, created.Value.OwnerID, created.Value.PrivacySettings));
        // A private clan accepts applications but lets nobody join without one. The search test
        // reads the same pair of flags back as Private.
        Assert.Equal((true, false), (body.AllowApplication, body.AutoJoin));
        Assert.Empty(created.Value.Roster!);
    }

    [Fact]
    public void A_clan_by_id_has_its_owner_first_and_levels_numbered_by_the_games_rules()
    {
        // The rules from the sync number the levels: member 1, elder 2, owner 3. Without them the
        // elder below could not become 2.
        Sync();
        _network.Answers.Enqueue((200, """
            {"success":true,"publicID":"c1","name":"Otters","metadata":{"BadgeIcon":"2"},"membershipCount":3,"allowApplication":true,"autoJoin":true,
             "owner":{"publicID":"boss","name":"Boss"},"region":"en",
             "roster":[{"level":"elder","player":{"publicID":"e","name":"Eve","approver":{"publicID":"boss","name":"Boss"}}},
                       {"level":"captain","player":{"publicID":"m","name":"Max"}}]}
            """));
        Clan? clan = null;
        _handler.GetClanById(Game, "c1", found => clan = found, null);

        var roster = clan!.Value.Roster!;
        // The server lists the owner apart from the roster, and the client puts it in front of the
        // two listed members.
        Assert.Equal(["boss", "e", "m"], roster.Select(member => member.MemberID));
        // The owner's entry has the title "Owner" and level 0, not the 3 that the rules give to
        // "owner".
        Assert.Equal(("Owner", 0), (roster[0].MembershipLevelTitle, roster[0].MembershipLevel));
        Assert.Equal((2, "boss"), (roster[1].MembershipLevel, roster[1].ApproverID));
        // "captain" is not among the game's levels, so it gets number 0 and keeps its title. This
        // member has no approver, which must come out as null.
        Assert.Equal((0, "captain", null), (roster[2].MembershipLevel, roster[2].MembershipLevelTitle, roster[2].ApproverID));
        Assert.Equal((PrivacySettings.Public, 3, "2"), (clan.Value.PrivacySettings, clan.Value.MembershipCount, clan.Value.Metadata!["BadgeIcon"]));
    }

    /// <summary>
    /// Each answer claims success but lacks one thing: the owner, the metadata, or the player of a
    /// roster entry. The caller must hear of a ServerError and not get a half-filled clan.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"publicID":"c1","metadata":{},"roster":[]}""")]
    [InlineData("""{"success":true,"publicID":"c1","owner":{"publicID":"o"},"roster":[]}""")]
    [InlineData("""{"success":true,"publicID":"c1","owner":{"publicID":"o"},"metadata":{},"roster":[{"level":"member"}]}""")]
    public void A_successful_answer_without_a_member_that_the_client_walks_is_a_server_error(string body)
    {
        _network.Answers.Enqueue((200, body));
        ClanError? failure = null;
        _handler.GetClanById(Game, "c1", _ => Assert.Fail("no clan can be made of it"), error => failure = error);
        Assert.Equal(ClanErrorType.ServerError, failure!.Error);
    }

    [Fact]
    public void The_sync_stops_at_a_failed_rules_request_and_goes_past_a_failed_upsert()
    {
        _network.Answers.Enqueue((503, """{"reason":"down"}"""));
        ClanError? failure = null;
        _handler.Initialize(Game, Me, _ => Assert.Fail("no sync"), error => failure = error);
        // One recorded request proves that the sync stopped at the rules and sent neither the
        // upsert nor the player request.
        Assert.Equal((ClanErrorType.ServerError, 1), (failure!.Error, _network.Sent.Count));

        // The same handler syncs again after its failure. Sync fails the test if an error is
        // reported, so a refused upsert has to pass silently.
        Sync(upsert: (500, """{"success":false}"""));
        Assert.Equal(50, _handler.GameClanConfig.MaxMembers);
        // Skipping the failed rules request leaves one full sync: get the rules, put the player,
        // get the player.
        Assert.Equal(["Get", "Put", "Get"], _network.Sent.Skip(1).Select(sent => sent.Method.ToString()));
    }

    [Fact]
    public void A_search_sends_only_its_term_and_lists_the_games_maximum_and_the_privacy_of_each_clan()
    {
        Sync();
        _network.Answers.Enqueue((200, """
            {"success":true,"clans":[{"publicID":"a","name":"A","membershipCount":4,"allowApplication":true,"autoJoin":false},
                                     {"publicID":"b","name":"B","allowApplication":true,"autoJoin":true}]}
            """));
        List<Clans.ClanSummary> found = [];
        _handler.SearchClans(Game, new ClanQuery("otters", 5), clans => found = [.. clans], null);

        // The query was made with a 5 besides its term, but the term is the sole parameter sent.
        Assert.Equal("otters", _network.Sent[^1].Query!["term"]);
        Assert.Single(_network.Sent[^1].Query!);
        Assert.Equal([PrivacySettings.Private, PrivacySettings.Public], found.Select(clan => clan.PrivacySettings));
        // The answer has no region, description or maximum. The first two become empty strings and
        // the last comes from the synced rules. A recommendation, by contrast, leaves a missing
        // region null.
        Assert.All(found, clan => Assert.Equal((50, "", ""), (clan.MaxMembers, clan.Region, clan.Description)));
    }

    [Fact]
    public void The_players_memberships_keep_one_for_each_clan_and_its_requests_are_the_pending_ones()
    {
        // Four entries for three clans: "a" twice and approved, "p" neither approved nor denied,
        // and "d" denied. The approved list should hold "a" and the pending list "p".
        var memberships = """
            [{"approved":true,"clan":{"publicID":"a","name":"A"},"level":"member"},
             {"approved":true,"clan":{"publicID":"a","name":"A"},"level":"elder"},
             {"approved":false,"clan":{"publicID":"p","name":"P"},"level":"member","message":"hi"},
             {"denied":true,"clan":{"publicID":"d","name":"D"}}]
            """;
        var provider = new ClansProvider(_handler, new ClansCache(), Recording(out _));
        _network.Answers.Enqueue((200, Player(memberships: memberships)));
        List<ClanMembership> approved = [];
        provider.RetrievePlayerMemberships(Game, Me, found => approved = [.. found], null);
        // For a clan listed twice the first entry counts, so the level is "member" and not
        // "elder".
        Assert.Equal(("a", "member"), (approved.Single().ClanID, approved.Single().MembershipLevel));

        // The player's record is queued again because this call asks the server anew.
        _network.Answers.Enqueue((200, Player(memberships: memberships)));
        List<ClanMembershipRequest> pending = [];
        _handler.GetPlayerMembershipRequests(Game, Me, found => pending = [.. found], null);
        Assert.Equal(("p", "hi", Me), (pending.Single().ClanID, pending.Single().Message, pending.Single().MemberID));

        var entity = ClansEncoder.ToEntity(new Clans.API.Models.Player { Memberships = JsonConvert.DeserializeObject<List<Membership>>(memberships) });
        // The entity keeps approved, pending and denied memberships alike, one for each clan: a, p
        // and d. The input has no clans, yet each clan type still gets an empty collection instead
        // of a missing key.
        Assert.Equal(3, entity.Memberships!.Count);
        Assert.Equal("member", entity.Memberships["a"].MembershipLevel);
        Assert.All(Enum.GetValues<ClanType>(), type => Assert.Empty(entity.Clans![type]));
    }

    [Fact]
    public void The_provider_reports_each_change_before_its_caller_hears_of_it_and_syncs_the_player_once()
    {
        var provider = new ClansProvider(_handler, new ClansCache(), Recording(out var events));
        Sync(player: Player(owned: """[{"name":"A","publicID":"a"}]""", approved: """[{"name":"A","publicID":"a"}]"""), provider: provider);
        Assert.Equal(("Clans:PlayerSyncSucceeded", "a", "A"), (events[0].Id, events[0].Attributes["clanIds"], events[0].Attributes["clanNames"]));
        var sent = _network.Sent.Count;
        provider.Initialize(Game, Me, null, null);
        // The player is already synced, so a second Initialize must send nothing. With no answers
        // left in the queue, a request would still have been answered, so the count of sent
        // requests is what shows it.
        Assert.Equal(sent, _network.Sent.Count);

        // The player's record comes first because leaving starts by asking whether the player owns
        // the clan; here it does, which is why a transfer of ownership is reported too.
        _network.Answers.Enqueue((200, Player(owned: """[{"name":"A","publicID":"a"}]""")));
        _network.Answers.Enqueue((200, """{"success":true}"""));
        var order = new List<string>();
        // The callback copies the event names at the moment it runs, so an event reported after
        // the caller had heard would be missing from the list. The skipped entry is the event of
        // the sync.
        provider.LeaveClan(Game, Me, "a", () => order.AddRange(events.Skip(1).Select(@event => @event.Id)), null);
        Assert.Equal(["Clans:MemberLeftClanSucceeded", "Clans:ClanOwnershipTransferredSucceeded"], order);
        // An owner who leaves names no successor, so the new owner is null and the former one is
        // the player.
        Assert.Equal((null, Me), (events[^1].Attributes["currentOwnerId"], events[^1].Attributes["previousOwnerId"]));

        _network.Answers.Enqueue((409, """{"reason":"Player reached max clans."}"""));
        ClanError? failure = null;
        provider.CreateClan(Game, Me, new Clan("B", PrivacySettings.Public, null, null, null), null, error => failure = error);
        var failed = events[^1];
        Assert.Equal("Clans:ClanCreatedFailed", failed.Id);
        Assert.Equal("Error MaxClansReached: Player reached max clans.", failed.Attributes["error"]);
        // The key must be present with a null value: a clan that was not created has no id to
        // report, but the attribute is still sent.
        Assert.True(failed.Attributes.ContainsKey("clanId") && failed.Attributes["clanId"] is null);
        Assert.Equal(ClanErrorType.MaxClansReached, failure!.Error);
    }

    [Theory]
    [InlineData("approve", "memberships/application/approve", "Clans:MembershipApproved", "playerId")]
    [InlineData("deny", "memberships/application/deny", "Clans:MembershipDenied", "playerId")]
    [InlineData("transfer", "transfer-ownership", "Clans:ClanOwnershipTransferred", "currentOwnerId")]
    public void An_application_answered_or_an_ownership_handed_on_names_the_clan_in_the_path_and_the_player_in_the_body(
        string operation, string path, string eventId, string playerKey)
    {
        var provider = new ClansProvider(_handler, new ClansCache(), Recording(out var events));
        // Brings the three operations to one signature, so that the success, the refusal and the
        // missing id below are checked in the same way for each.
        void Call(string? clanId, Action? done, Action<ClanError>? failed)
        {
            switch (operation)
            {
                case "approve":
                    provider.ApproveMembership(Game, Me, "applicant", clanId, done, failed);
                    break;
                case "deny":
                    provider.DenyMembership(Game, Me, "applicant", clanId, done, failed);
                    break;
                default:
                    provider.TransferOwnership(Game, Me, "applicant", clanId, done, failed);
                    break;
            }
        }

        // One answer is enough: unlike leaving, these operations do not look up the player first.
        _network.Answers.Enqueue((200, """{"success":true}"""));
        var done = false;
        Call("c1", () => done = true, error => Assert.Fail(error.ToString()));
        Assert.True(done);
        Assert.Equal((HTTPMethod.Post, $"https://clans.test:443/games/orvasta%3Aproduction/clans/c1/{path}"), (_network.Sent[^1].Method, _network.Sent[^1].Url));
        // The body is read as a dictionary so that GetValueOrDefault can show a missing key as
        // null. A transfer sends no requestor, while approving and denying name the player who
        // acts.
        var body = JsonConvert.DeserializeObject<Dictionary<string, string?>>(_network.Sent[^1].Body!)!;
        Assert.Equal("applicant", body["playerPublicID"]);
        Assert.Equal(operation == "transfer" ? null : Me, body.GetValueOrDefault("requestorPublicID"));
        // Each operation has its own attribute for the player concerned: playerId for an
        // application, currentOwnerId for a transfer, where the applicant is the new owner.
        Assert.Equal((eventId + "Succeeded", "c1", "applicant"), (events[^1].Id, events[^1].Attributes["clanId"], events[^1].Attributes[playerKey]));

        // A refusal reaches the caller with its kind, after its event; a clan without an id sends nothing.
        _network.Answers.Enqueue((403, """{"reason":"Cannot approve membership that was already approved or denied."}"""));
        ClanError? refused = null;
        Call("c1", () => Assert.Fail("refused"), error => refused = error);
        Assert.Equal(ClanErrorType.AlreadyProcessed, refused!.Error);
        Assert.Equal(eventId + "Failed", events[^1].Id);
        // The count is taken after the refusal, so it has to stay the same through the call with
        // an empty clan id.
        var sent = _network.Sent.Count;
        ClanError? invalid = null;
        Call("", null, error => invalid = error);
        Assert.Equal((ClanErrorType.Forbidden, sent), (invalid!.Error, _network.Sent.Count));
    }

    [Fact]
    public void A_recommendation_leaves_out_what_the_filter_does_not_give_and_asks_for_twenty_by_default()
    {
        // The region is marked as not valid, so its text "xx" must be ignored and come out as
        // null, while the valid description is unwrapped to "d".
        _network.Answers.Enqueue((200, """{"clans":[{"publicID":"r","name":"R","region":{"Valid":false,"String":"xx"},"description":{"Valid":true,"String":"d"},"allowApplication":true,"autoJoin":false}]}"""));
        List<Clans.ClanSummary> found = [];
        _handler.GetClanRecommendation(Game, new ClanRecommendationFilter("", "", 0), clans => found = [.. clans], null);
        // The two empty filter texts are left out of the body, but the maximum of 0 is sent. No
        // size was asked for, so 20 takes its place; the filter with 5 below keeps its own.
        Assert.Equal("""{"clanMaxPlayers":0,"size":20}""", _network.Sent[^1].Body);
        Assert.Equal("https://drevin.test:443/clans/games/orvasta%3Aproduction/recommend", _network.Sent[^1].Url);
        Assert.Equal((null, "d", PrivacySettings.Private), (found.Single().Region, found.Single().Description, found.Single().PrivacySettings));

        // Scripted reports no network error for a status below 400, so it is the handler that
        // refuses the 201, although the body is readable.
        _network.Answers.Enqueue((201, """{"clans":[]}"""));
        ClanError? failure = null;
        _handler.GetClanRecommendation(Game, new ClanRecommendationFilter("en", "", 5), null, error => failure = error);
        Assert.NotNull(failure);
        Assert.Contains("\"size\":5", _network.Sent[^1].Body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_builder_makes_independent_values_and_an_error_prints_its_kind_and_reason()
    {
        var builder = new ClanBuilder("Otters");
        var (first, second) = (builder.Build(), builder.Build());
        // A new id is made at each Build, so two clans from one builder do not share it. Build
        // with an argument takes that id as given, even an empty one.
        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal((null, null, null, PrivacySettings.Public, "", 0), (first.Region, first.Description, first.Metadata, first.PrivacySettings, first.OwnerID, first.MembershipCount));
        Assert.Equal("", builder.Build("").Id);
        // A null reason prints as nothing after the colon and does not throw.
        Assert.Equal("ClanNotFound: ", new ClanError(ClanErrorType.ClanNotFound, null).ToString());
    }

    /// <summary>
    /// The arguments are raw JSON arrays placed into the text as they are. With two dollar signs,
    /// single braces stay literal and double braces mark the inserted values.
    /// </summary>
    private static string Player(string owned = "[]", string approved = "[]", string memberships = "[]") =>
        $$"""{"success":true,"publicID":"{{Me}}","name":"Me","clans":{"owned":{{owned}},"approved":{{approved}}},"memberships":{{memberships}}}""";

    private static IAnalyticsHandler Recording(out List<(string Id, IReadOnlyDictionary<string, string?> Attributes)> events)
    {
        var analytics = DispatchProxy.Create<IAnalytics, Events>();
        // The caller gets the proxy's own list, not a copy, so events sent later appear in it as
        // well.
        events = ((Events)(object)analytics).Sent;
        return new AnalyticsHandler(analytics, new InlineThreading());
    }

    /// <summary>
    /// Queues the answers in the order in which Initialize asks: rules, upsert, player. The queue
    /// must be empty beforehand, or older answers would be taken first. An upsert or player given
    /// here replaces the default answer, and without a provider the handler is called directly, so
    /// no events are recorded.
    /// </summary>
    private void Sync((int, string)? upsert = null, string? player = null, ClansProvider? provider = null)
    {
        _network.Answers.Enqueue((200, """{"success":true,"maxMembers":50,"membershipLevels":{"member":1,"elder":2,"owner":3}}"""));
        _network.Answers.Enqueue(upsert ?? (200, """{"success":true}"""));
        _network.Answers.Enqueue((200, player ?? Player()));
        if (provider is null)
        {
            _handler.Initialize(Game, Me, null, error => Assert.Fail(error.ToString()));
        }
        else
        {
            provider.Initialize(Game, Me, null, error => Assert.Fail(error.ToString()));
        }
    }

    /// <summary>Records what is sent, and answers each request with the next scripted status and body.</summary>
    private sealed class Scripted : IPlatformNetworking
    {
        public List<(HTTPMethod Method, string Url, string? Body, NameValueCollection? Query)> Sent { get; } = [];

        public Queue<(int Status, string Body)> Answers { get; } = new();

        public static PlatformNetworkResponse<T> Answer<T>(int status, string body)
        {
            T? data = default;
            Exception? unreadable = null;
            try
            {
                data = JsonConvert.DeserializeObject<T>(body);
            }
            catch (JsonException error)
            {
                // The parsing error is kept in the response instead of thrown, so that a test can
                // hand the client a body that is not JSON, such as the 401 case above.
                unreadable = error;
            }

            // Negative statuses count as failures too, besides those from 400 up. A 200 with
            // success false is no network error, so the client has to notice it from the body.
            var failed = status is >= 400 or < 0 ? new NetworkResponseError($"status {status}") : null;
            return new PlatformNetworkResponse<T>(data, Encoding.UTF8.GetBytes(body), status, failed, unreadable);
        }

        public void SendRequest<T>(
            HTTPMethod method,
            string url,
            PlatformNetworkingOptions? options = null,
            object? body = null,
            NameValueCollection? queryParams = null,
            NameValueCollection? headers = null,
            Action<IPlatformNetworkResponse<T>>? callback = null)
        {
            // The request is recorded before the callback runs, because a callback may send the
            // next request, as leaving a clan does, and the list must keep the order of sending.
            // The body is stored as JSON at once, so later changes to the object do not show.
            Sent.Add((method, url, body is null ? null : JsonConvert.SerializeObject(body), queryParams));
            // With no answer left, a request gets 200 and an empty object. A test that queues too
            // few answers therefore does not stop here but sees a reply without data.
            var (status, text) = Answers.Count > 0 ? Answers.Dequeue() : (200, "{}");
            callback?.Invoke(Answer<T>(status, text));
        }
    }

    /// <summary>Records the events with their attributes.</summary>
    public class Events : DispatchProxy
    {
        public List<(string Id, IReadOnlyDictionary<string, string?> Attributes)> Sent { get; } = [];

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // The proxy receives the calls to all members of the interface, and those other than
            // SendEvent with a text as first argument are ignored. The second argument must be the
            // attributes, or the cast throws.
            if (targetMethod!.Name == nameof(IAnalytics.SendEvent) && args![0] is string id)
            {
                Sent.Add((id, (IReadOnlyDictionary<string, string?>)args[1]!));
            }

            return null;
        }
    }
}
