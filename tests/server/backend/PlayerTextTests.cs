/*
 * Sends one hostile string through a route of the server, reads back what is served or stored, and
 * checks that no control or direction character survived. The theory takes its route names from
 * Routes; Served plays the matching scenario with the request helpers and returns the texts to
 * inspect, with null standing for a refusal. Two more tests check line breaks in team texts and
 * the output of the support commands, for which Execute puts the hostile text straight into the
 * database. The tests of the class work against _server: HTTP calls, raw sessions and direct
 * SQLite connections all meet in its data folder.
 */
using System.Text.Json.Nodes;
using Core.Services.Teams;
using Core.Services.User.Protos;

namespace Kelbrine.Server.Tests;

/// <summary>
/// Every route on which a player sends a text that is kept and shown: control characters and the marks that turn the
/// direction of a line around never come back out of the server, nor reach the support listings.
/// </summary>
public sealed class PlayerTextTests : IDisposable
{
    private const string Game = "/games/" + TestServer.Tenant;

    // A null, a colour escape for a terminal, a right-to-left override, an isolate, a bell and a C1 line end.
    private const string Hostile = "Ab\u0000\u001B[31m\u202E\u2066cd\u2069\u0007\u0085";

    /// <summary>
    /// xUnit builds a new instance of the class for each theory row and fact, so a route starts on
    /// a server of its own and Dispose ends it afterwards.
    /// </summary>
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Each string must match a case label in Served. A name added here without its case ends in
    /// the default branch, which throws.
    /// </summary>
    public static TheoryData<string> Routes =>
    [
        "team name", "team description", "team region", "team metadata", "player name", "nickname", "chat line",
        "chat nick", "life request nick", "kick nick", "application message", "link payload", "public profile",
        "help-desk ticket", "help-desk reply", "report",
    ];

    [Theory]
    [MemberData(nameof(Routes))]
    public void ATextComesBackWithoutControlOrDirectionCharactersOrIsRefused(string route)
    {
        var texts = Served(route);
        // An empty list would skip the loop and pass without checking a thing. It arises when
        // History finds no text with "Ab" in it, for instance, so a text that vanished fails here
        // unless the route reported a refusal as null.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            // A refusal is as good as a cleaned text; what is taken keeps the rest of what was sent.
            if (text is not null)
            {
                Assert.DoesNotContain(text, IsUnsafe);
                // "Ab" stands before the null character and "cd" after the escape and the
                // direction marks, so a server that cut the text at the first bad character would
                // fail on "cd". The printable rest of the escape, "[31m", is not checked either
                // way.
                Assert.Contains("Ab", text);
                Assert.Contains("cd", text);
            }
        }
    }

    [Fact]
    public void ADescriptionKeepsItsLineBreaksAndANameLosesThem()
    {
        var owner = _server.NewPlayer();
        var team = CreateTeam(owner, "One\nTeam", description: "First line\nSecond line");
        var clan = _server.Call($"GET {Game}/clans/{team}", owner).Json;
        // The break in the name is dropped and not turned into a space: "One\nTeam" gives
        // "OneTeam". The same character in the description must come back untouched.
        Assert.Equal(("OneTeam", "First line\nSecond line"), ((string)clan["name"]!, (string)clan["description"]!));
    }

    [Fact]
    public async Task TheListingsPrintWhatWasStoredBeforeOnOneSafeLineEach()
    {
        var player = _server.NewPlayer();
        // The ticket is created with a plain subject, because the server would handle a hostile
        // one on its way in. The updates below then bypass it.
        var ticket = (string)_server.Call("POST /helpdesk/tickets", player, Ticket("Subject")).Json["id"]!;
        // In SQLite char(10) is a line feed, so the stored subject is the hostile text, a line
        // break and "forged line". A listing that printed it raw would show a line of its own that
        // begins with "forged".
        Execute("UPDATE help_tickets SET subject = $text || char(10) || 'forged line' WHERE id = $id", ticket);
        Execute("UPDATE accounts SET name = $text WHERE id = $id", player.Id);

        foreach (var command in new[] { "support", "accounts" })
        {
            using var output = new StringWriter();
            // The command reads the same data folder while the server still runs. Exit code 0 is
            // required, and what goes to the error writer is discarded.
            Assert.Equal(0, await CommandLine.RunAsync([command, "--data", _server.Folder], output, TextWriter.Null));
            var text = output.ToString();
            Assert.Contains("Ab", text);
            Assert.DoesNotContain(text.Replace("\n", "", StringComparison.Ordinal), IsUnsafe);
            // The words may still appear in the middle of a row; what must not happen is that they
            // open a line, where they would pass for a row of the listing.
            Assert.DoesNotContain(text.Split('\n'), line => line.StartsWith("forged", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// char.IsControl covers U+0000 to U+001F and U+007F to U+009F, so the bell and U+0085 count as
    /// unsafe while line feed, carriage return and tab pass. The two ranges add the embeddings and
    /// overrides, then the isolates, which are format characters and not controls.
    /// </summary>
    private static bool IsUnsafe(char character) =>
        (char.IsControl(character) && character is not ('\n' or '\r' or '\t')) || character is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    // What the server serves or keeps of the hostile text sent on the route; null where it refused the text.
    private List<string?> Served(string route)
    {
        var owner = _server.NewPlayer();
        switch (route)
        {
            case "team name":
                // A refusal travels through three steps: CreateTeam returns an empty id, Clan
                // turns that into an empty object, and the missing member reads as null. The three
                // cases below follow the same path.
                return [Clan(owner, CreateTeam(owner, Hostile))["name"]?.GetValue<string>()];
            case "team description":
                return [Clan(owner, CreateTeam(owner, "Team", description: Hostile))["description"]?.GetValue<string>()];
            case "team region":
                // The region gets a shorter text whose one bad character is the right-to-left
                // override, so this case says nothing about control characters.
                return [Clan(owner, CreateTeam(owner, "Team", region: "Ab\u202Ecd"))["region"]?.GetValue<string>()];
            case "team metadata":
                return [Clan(owner, CreateTeam(owner, "Team", metadata: Hostile))["metadata"]?["motto"]?.GetValue<string>()];
            case "player name":
                {
                    // Here the status decides: anything but 200 counts as a refusal, and otherwise
                    // the name is read back with a separate request, not taken from the answer to
                    // the PUT.
                    var put = _server.Call($"PUT {Game}/players/{owner.Id}", owner, new { name = Hostile, metadata = new { } });
                    return put.Status == 200 ? [(string)_server.Call($"GET {Game}/players/{owner.Id}", owner).Json["name"]!] : [null];
                }

            case "nickname":
                {
                    // The block closes this session before History opens another for the same
                    // player. The other session cases are built the same way.
                    using (var session = RawSession.SignedIn(_server, owner))
                    {
                        session.Ask<SyncUserResponse>(Route.SyncUser, new SyncUserRequest { Name = Hostile });
                    }

                    var team = CreateTeam(owner, "Team");
                    // The name can show in two places, the owner's entry of the team and the
                    // "Nick" of its events, and both are checked. The team is created after the
                    // name is sent, so that it starts out with the new one.
                    return [(string)Clan(owner, team)["owner"]!["name"]!, .. History(owner, team, "Nick")];
                }

            case "chat line" or "chat nick":
                {
                    var team = CreateTeam(owner, "Team");
                    using (var session = RawSession.SignedIn(_server, owner))
                    {
                        // One field at a time carries the hostile text, and History below reads
                        // back that same member, so a failure points at the field that let it
                        // through.
                        var chat = route == "chat line"
                            ? new ChatRequestV2 { TeamId = team, Msg = Hostile, Nick = "Owner" }
                            : new ChatRequestV2 { TeamId = team, Msg = "Hello Ab cd", Nick = Hostile };
                        // The chat must be accepted; unlike the team cases, a refusal fails the
                        // test.
                        Assert.True(session.Ask<ChatResponseV2>(Route.TeamsChat, chat).Ok);
                    }

                    return History(owner, team, route == "chat line" ? "Msg" : "Nick");
                }

            case "life request nick":
                {
                    var team = CreateTeam(owner, "Team");
                    using (var session = RawSession.SignedIn(_server, owner))
                    {
                        session.Ask<RequestLiveResponse>(Route.TeamsRequestLive, new RequestLiveRequestV2 { TeamId = team, Nick = Hostile });
                    }

                    return History(owner, team, "Nick");
                }

            case "kick nick":
                {
                    // With autoJoin on, the mate's application needs no approval from the owner
                    // before the removal that follows.
                    var team = CreateTeam(owner, "Team", autoJoin: true);
                    var mate = _server.NewPlayer();
                    Assert.Equal(200, Apply(mate, team, "").Status);
                    // The membership is deleted over HTTP first, and the kick sent over the
                    // session afterwards brings the nickname along.
                    Assert.Equal(200, _server.Call(
                        $"POST {Game}/clans/{team}/memberships/delete", owner, new { requestorPublicID = owner.Id, playerPublicID = mate.Id }).Status);
                    using (var session = RawSession.SignedIn(_server, owner))
                    {
                        session.Ask<KickUserResponse>(Route.TeamsKickUser, new KickUserRequestV2 { TeamId = team, KickedUser = mate.Id, KickedNick = Hostile });
                    }

                    return History(owner, team, "Nick");
                }

            case "application message":
                {
                    // Without autoJoin the application stays pending, which is where its message
                    // can be read.
                    var team = CreateTeam(owner, "Team", autoJoin: false);
                    var applicant = _server.NewPlayer();
                    return Apply(applicant, team, Hostile).Status != 200 ? [null]
                        : [.. Clan(owner, team)["memberships"]!["pendingApplications"]!.AsArray().Select(entry => (string?)entry!["message"])];
                }

            case "link payload":
                {
                    var made = _server.Call("POST /deeplink", owner, new
                    {
                        domain = "links.orvasta.localhost",
                        platform_project_id = "orvasta",
                        platform_environment = "production",
                        player_account_id = owner.Id,
                        action_id = "invite",
                        payload = Hostile,
                        seconds_to_expire = 60,
                    });
                    // The link is read back by the short id from the creation answer, in a call
                    // that names no player.
                    return made.Status != 200 ? [null]
                        : [(string)_server.Call($"GET /deeplink/{made.Json["deep_link"]!["short_id"]}").Json["deep_link"]!["payload"]!];
                }

            case "public profile":
                {
                    var publish = _server.Call(
                        "POST /public-documents/profile", owner,
                        new { tenant_id = TestServer.Tenant, account_id = owner.Id, document = new JsonObject { ["Name"] = Hostile } });
                    if (publish.Status != 200)
                    {
                        return [null];
                    }

                    // The owner asks for a single public id, their own, so the document wanted is
                    // the first of the answer.
                    var query = new { tenant_id = TestServer.Tenant, account_id = owner.Id, public_account_ids = new[] { owner.Id } };
                    return [(string)_server.Call("POST /get-public-documents/profile", owner, query).Json["documents"]![0]!["data"]!["Name"]!];
                }

            case "help-desk ticket":
                {
                    var created = _server.Call("POST /helpdesk/tickets", owner, Ticket(Hostile));
                    Assert.Equal(200, created.Status);
                    // The ticket row gives four texts, one for each column, and each comment not
                    // written by an agent gives one more. All of them must hold both halves of
                    // what was sent.
                    return Stored(
                        $"SELECT subject, name, fields, tags FROM help_tickets WHERE id = '{created.Json["id"]}'",
                        $"SELECT author || ' ' || body FROM help_comments WHERE ticket_id = '{created.Json["id"]}' AND from_agent = 0");
                }

            case "help-desk reply":
                {
                    // The ticket's own text contains "Ab" and "cd", so if it is listed among the
                    // comments it passes the filter below and the assertions too.
                    var ticket = (string)_server.Call("POST /helpdesk/tickets", owner, Ticket("Subject Ab cd")).Json["id"]!;
                    Assert.Equal(200, _server.Call($"POST /helpdesk/tickets/{ticket}/comments", owner, new { body = Hostile }).Status);
                    return [.. _server.Call($"GET /helpdesk/tickets/{ticket}", owner).Json["comments"]!.AsArray().Select(comment => (string?)comment!["body"])
                    .Where(body => body!.Contains("Ab", StringComparison.Ordinal))];
                }

            case "report":
                {
                    var sent = _server.Call("POST /user-report/player", owner, new
                    {
                        account_id = owner.Id,
                        reason = new[] { Hostile },
                        message = Hostile,
                        reported_account_id = "sim-000001",
                        reported_account_name = Hostile,
                    });
                    Assert.Equal(200, sent.Status);
                    // Single demands exactly one stored report for the account. Its body is JSON,
                    // so it is parsed before the three hostile fields are read.
                    var body = JsonNode.Parse(Stored($"SELECT body FROM user_reports WHERE account_id = '{owner.Id}'").Single()!)!;
                    return [(string?)body["message"], (string?)body["reported_account_name"], (string?)body["reason"]![0]];
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(route));
        }
    }

    /// <summary>
    /// Puts the same text in each free-text field of the form, so one ticket tests them together;
    /// the e-mail address stays plain.
    /// </summary>
    private static object Ticket(string text) => new
    {
        form_id = 1,
        subject = text,
        name = text,
        email = "ada@example.com",
        description = text,
        tags = new[] { text },
        custom_fields = new[] { new { id = 7, value = text } },
    };

    private string CreateTeam(Player owner, string name, string description = "", string region = "", string metadata = "", bool autoJoin = true)
    {
        // The caller chooses the team's id: a "t" and 32 hexadecimal digits, new for each team so
        // that two never meet.
        var id = $"t{Guid.NewGuid():N}";
        var answer = _server.Call($"POST {Game}/clans", owner, new
        {
            publicID = id,
            ownerPublicID = owner.Id,
            name,
            description,
            region,
            metadata = new Dictionary<string, string> { ["motto"] = metadata.Length > 0 ? metadata : "Ab cd" },
            allowApplication = true,
            autoJoin,
        });
        // The empty string marks a refusal, and Clan relies on it.
        return answer.Status == 200 ? id : "";
    }

    // A team that was refused has no answer to read, which counts as a refusal.
    private JsonObject Clan(Player caller, string team) =>
        team.Length == 0 ? [] : _server.Call($"GET {Game}/clans/{team}", caller).Json.AsObject();

    /// <summary>
    /// Returns the answer unchecked, because the callers differ: the kick case insists on 200,
    /// while the application case takes another status as a refusal.
    /// </summary>
    private HttpAnswer Apply(Player player, string team, string message) => _server.Call(
        $"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message });

    // A member of the team's history events, from the newest, as the game reads them when it listens.
    private List<string?> History(Player member, string team, string name)
    {
        using var session = RawSession.SignedIn(_server, member);
        var listened = session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = team, Listen = true });
        // Events without the named member give null and are dropped, as are texts without "Ab",
        // such as another player's name. What remains is the text under test, or an empty list if
        // it was lost.
        return [.. listened.OldEventPayloads.Select(payload => (string?)JsonNode.Parse(payload)![name])
            .Where(text => text?.Contains("Ab", StringComparison.Ordinal) == true)];
    }

    // Every column of every row that the queries find, straight from the database.
    private List<string?> Stored(params string[] queries)
    {
        using var database = Open();
        var found = new List<string?>();
        foreach (var sql in queries)
        {
            using var query = database.CreateCommand();
            query.CommandText = sql;
            using var reader = query.ExecuteReader();
            while (reader.Read())
            {
                // GetString throws on a NULL column, so the queries must select columns that are
                // filled. AddRange runs the lazy Select at once, while the reader still stands on
                // this row.
                found.AddRange(Enumerable.Range(0, reader.FieldCount).Select(reader.GetString));
            }
        }

        return found;
    }

    // Writes the hostile text as if a server that took it had stored it.
    private void Execute(string sql, string id)
    {
        using var database = Open();
        using var command = database.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$text", Hostile);
        command.Parameters.AddWithValue("$id", id);
        // Exactly one row must change. A wrong id would otherwise leave the plain text in place
        // and let the listing test pass for nothing.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    private Microsoft.Data.Sqlite.SqliteConnection Open()
    {
        // Without pooling, disposing the connection closes the file at once instead of leaving a
        // handle open on the server's database. The caller owns the connection and disposes it.
        var database = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_server.Folder, "server.db")};Pooling=False");
        database.Open();
        return database;
    }
}
