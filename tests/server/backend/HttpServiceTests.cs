/*
 * Tests the HTTP side of the server: accounts, documents, providers, configuration, links, and how
 * it treats bad input and damaged storage. Each test case runs against its own server and data
 * folder. Most requests go through the server's Call, with helpers at the end for signing in,
 * fetching and publishing; the raw error test writes to a socket instead. Storage tests stop the
 * server before they touch its files and start it again on the same folder, then read the reported
 * faults.
 */
using System.Text;
using System.Text.Json.Nodes;
using static Kelbrine.Server.Tests.TestServer;

namespace Kelbrine.Server.Tests;

public sealed class HttpServiceTests : IDisposable
{
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void AnAccountAndItsSaveOutliveTheServer()
    {
        var player = _server.NewPlayer();
        // The account exists but has nothing saved yet, so its owner gets 404 and not a refusal.
        Assert.Equal(404, FetchSave(player, player).Status);
        var first = (long)Publish("documents/Save", player, """{"v":1}""").Json["timestampMilli"]!;
        var second = (long)Publish("documents/Save", player, """{"v":2.0}""").Json["timestampMilli"]!;

        _server.Stop();
        // Latin-1 maps each byte to one character, so the binary file can be searched as text and
        // a token stored in plain form would be found.
        var stored = Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(_server.Folder, "server.db")));
        _server.Start();

        Assert.DoesNotContain(player.Token, stored);
        Assert.Equal(200, Authenticate(player).Status);
        Assert.Equal(409, _server.Call("POST /accounts", body: new { tenantId = Tenant, id = player.Id }).Status);
        // The clock is not moved between the two saves, yet the second stamp is exactly one
        // higher. Stamps of a document therefore grow with each save, even within the same
        // millisecond.
        Assert.Equal(first + 1, second);
        // The whole text is compared, so 2.0 must come back as written and not as 2. With four
        // dollar signs only four braces in a row insert a value, which leaves the closing braces
        // of the JSON as plain text.
        Assert.Equal(
            $$$$"""{"document":{"documentId":"Save","timestampMilli":{{{{second}}}},"data":{"v":2.0}}}""",
            FetchSave(player, player).Text);
    }

    [Fact]
    public void ADamagedDatabaseIsSetAsideAndANewOneStarts()
    {
        var player = _server.NewPlayer();
        _server.Stop();
        var database = Path.Combine(_server.Folder, "server.db");
        // Removes the write-ahead log so that only the damaged main file is left to open.
        // File.Delete does nothing if the log is already gone.
        File.Delete(database + "-wal");
        File.WriteAllText(database, "not a database, as a disk that failed may leave it");
        _server.Start();

        var line = Assert.Single(_server.Faults.ToArray());
        // SQLite reports code 26 when a file is not a database. The one fault must also say where
        // the file was moved, and the content there must be unchanged.
        Assert.Contains("SQLite Error 26", line);
        Assert.Contains(Path.Combine(_server.Folder, "set-aside", "server.db.1"), line);
        Assert.StartsWith("not a database", File.ReadAllText(Path.Combine(_server.Folder, "set-aside", "server.db.1")));
        _server.Faults.Clear();

        // The account was in the old file, so its token is refused, and the same id can be created
        // again in the new database.
        Assert.Equal(401, Authenticate(player).Status);
        Assert.Equal(200, _server.Call("POST /accounts", body: new { tenantId = Tenant, id = player.Id }).Status);
    }

    [Theory]
    [InlineData("server.db")]
    [InlineData("server.db-wal")]
    public void ALinkInThePlaceOfTheDatabaseIsSetAsideAndNothingIsWrittenThroughIt(string linked)
    {
        // Creating symbolic links on Windows can need special rights. Returning here makes the
        // test pass there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var player = _server.NewPlayer();
        _server.Stop();
        var outside = Directory.CreateTempSubdirectory("orvasta-outside-").FullName;
        try
        {
            var elsewhere = Path.Combine(outside, "other.db");
            // SQLite accepts an empty file as a new database, so opening it through the link would
            // succeed and fill it. That makes its length a reliable sign of whether anything was
            // written.
            File.WriteAllText(elsewhere, "");
            // Clears the database and its side files so that the link can take the name. In the
            // server.db-wal case there is then a linked log and no main file at all.
            Array.ForEach(Directory.GetFiles(_server.Folder, "server.db*"), File.Delete);
            File.CreateSymbolicLink(Path.Combine(_server.Folder, linked), elsewhere);
            _server.Start();

            var line = Assert.Single(_server.Faults.ToArray());
            Assert.Contains($"was a link to {elsewhere}", line);
            Assert.Contains(Path.Combine(_server.Folder, "set-aside", "server.db.1"), line);
            _server.Faults.Clear();
            Assert.Equal(401, Authenticate(player).Status);
            Assert.Equal(200, Publish("documents/Save", _server.NewPlayer(), """{"v":1}""").Status);
            // Stopped before the checks so that whatever the server had still to write has reached
            // the disk.
            _server.Stop();

            // SQLite puts its side files next to the database it opens, so a second file in this
            // folder would also show that the link had been followed.
            Assert.Equal([elsewhere], Directory.GetFiles(outside));
            Assert.Equal(0, new FileInfo(elsewhere).Length);
            // The number goes after server.db and before any ending, so server.db-wal is kept as
            // server.db.1-wal. The link itself is moved and must still point to the same target.
            var keptLink = Path.Combine(_server.Folder, "set-aside", linked.Replace("server.db", "server.db.1", StringComparison.Ordinal));
            Assert.Equal(elsewhere, new FileInfo(keptLink).LinkTarget);
            Assert.Null(new FileInfo(Path.Combine(_server.Folder, "server.db")).LinkTarget);
            _server.Start();
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void ACreateWhoseAnswerWasLostCanBeRepeatedUntilTheAccountIsUsed()
    {
        // The account id is the same in each call, so only the retry key decides how a repeat is
        // treated.
        HttpAnswer Create(string key) => _server.Call("POST /accounts", body: new { tenantId = Tenant, id = "a" }, retryKey: key);

        // The answer is thrown away, as if it had been lost on the way. A repeat with another key
        // is a conflict, while the same key gets a working token.
        Create("device");
        Assert.Equal(409, Create("stranger").Status);
        Assert.Equal(200, Authenticate(new Player("a", (string)Create("device").Json["account"]!["securityToken"]!)).Status);
        // The sign-in just above counts as use of the account. From then on even the right key
        // gets 409, so a key cannot be used to fetch a token later.
        Assert.Equal(409, Create("device").Status);
    }

    [Fact]
    public void NobodyReachesAnotherPlayersData()
    {
        var (owner, other) = (_server.NewPlayer(), _server.NewPlayer());
        // The owner's id with another player's valid token, to show that a token counts only
        // together with its own account.
        var impostor = owner with { Token = other.Token };
        Publish("documents/Save", owner, """{"secret":1}""");
        Publish("public-documents/profile", owner, """{"Name":"Ann"}""");

        // A caller whose identity is not proved gets 401. A properly signed-in player who asks for
        // someone else's data gets 403 further down, including when only the account id in the
        // body is foreign.
        Assert.Equal(401, FetchSave(null, owner).Status);
        Assert.Equal(401, FetchSave(impostor, owner).Status);
        Assert.Equal(401, Authenticate(impostor).Status);
        Assert.Equal(401, _server.Call("GET /v1/configurations?configurationScopes=a", impostor).Status);
        Assert.Equal(403, FetchSave(other, owner).Status);
        Assert.Equal(403, Publish("documents/Save", other, "{}", accountId: owner.Id).Status);
        Assert.Equal(403, _server.Call($"GET /accounts/{owner.Id}/providers?tenantId={Tenant}", other).Status);

        // The last id contains a quote and a condition, which must be looked up as an ordinary id
        // and match nothing instead of changing the query.
        string[] wanted = [owner.Id, other.Id, "x' OR 1=1"];
        var query = new { tenant_id = Tenant, account_id = other.Id, public_account_ids = wanted };
        // Save was published as a private document, so the public query leaves it out and returns
        // an empty list, not an error.
        Assert.Empty(_server.Call("POST /get-public-documents/Save", other, query).Json["documents"]!.AsArray());
        var profiles = _server.Call("POST /get-public-documents/profile", other, query).Json["documents"]!;
        // Three ids were asked for, but only the owner has a public profile. Ids without one are
        // left out of the result.
        var profile = Assert.Single(profiles.AsArray())!;
        Assert.Equal((owner.Id, "Ann"), ((string)profile["accountId"]!, (string)profile["data"]!["Name"]!));
    }

    [Fact]
    public void AProviderLeadsBackToItsAccountOnlyWithItsToken()
    {
        var (owner, other) = (_server.NewPlayer(), _server.NewPlayer());
        // No player is passed, because this is the way back for someone who has lost the account's
        // own token. The %40 is an encoded @, so the id matches the a@b used by Change.
        HttpAnswer LookUp(string token) =>
            _server.Call($"GET /providers/facebook/accounts?tenantId={Tenant}&providerUserId=a%40b&providerUserToken={token}");
        // Attaching and detaching send the same body and differ only in the verb: POST adds the
        // provider and PUT removes it, after which the provider list is empty.
        HttpAnswer Change(string line, Player player) => _server.Call(
            line, player, new { tenantId = Tenant, accountId = player.Id, providerUserId = "a@b", providerUserToken = "t" });

        Assert.Equal(404, LookUp("t").Status);
        Assert.Equal("a@b", (string)Change("POST /providers/facebook/accounts", owner).Json["providers"]![0]!["providerUserId"]!);
        // An identity that already leads to one account cannot be attached to another (409), and
        // the dummyemail provider is refused with 403.
        Assert.Equal(409, Change("POST /providers/facebook/accounts", other).Status);
        Assert.Equal(403, Change("POST /providers/dummyemail/accounts", other).Status);
        // A known identity with the wrong token gives 403, unlike the 404 for an identity that is
        // attached to no account.
        Assert.Equal(403, LookUp("guess").Status);

        var recovered = LookUp("t").Json["account"]!;
        // Recovery hands out a further token and does not cancel the first, so the owner's earlier
        // token must still sign in afterwards.
        Assert.Equal(200, Authenticate(owner with { Token = (string)recovered["securityToken"]! }).Status);
        Assert.Equal(200, Authenticate(owner).Status);

        Assert.Empty(Change("PUT /providers/facebook/accounts", owner).Json["providers"]!.AsArray());
        Assert.Equal(404, LookUp("t").Status);
    }

    [Fact]
    public void ConfigurationComesFromTheFilesThatExistAndCanBeRead()
    {
        // The files are written while the server is running, and the next request must already see
        // them without a restart.
        File.WriteAllText(Path.Combine(_server.Folder, "config", "clientConfig.json"), """{ "ConfigName": "local" }""");
        File.WriteAllText(Path.Combine(_server.Folder, "config", "broken.json"), "{");

        // Spaces after the commas must be ignored. Of the three names, the missing file is passed
        // over, the unreadable one is left out and reported as a fault, and only the third appears
        // in the answer.
        var answer = _server.Call("GET /v1/configurations?configurationScopes=missing,%20broken,%20clientConfig");

        Assert.Equal("""{"configurations":{"clientConfig":{"ConfigName":"local"}}}""", answer.Text);
        Assert.True(_server.Faults.TryDequeue(out var fault) && fault.Contains("broken.json"));
    }

    [Fact]
    public void ALinkResolvesUntilItExpiresAndCountsEachInstallOnce()
    {
        var (host, guest) = (_server.NewPlayer(), _server.NewPlayer());
        HttpAnswer Make(string domain) => _server.Call("POST /deeplink", host, new
        {
            domain,
            platform_project_id = "orvasta",
            platform_environment = "production",
            player_account_id = host.Id,
            action_id = "invite",
            payload = "{}",
            seconds_to_expire = 60,
        });
        var link = Make("links.orvasta.localhost").Json["deep_link"]!;
        var id = (string)link["short_id"]!;
        var install = new { originating_deeplink_short_id = id, account_id = guest.Id };

        Assert.Equal($"https://links.orvasta.localhost/{id}", (string)link["short_link"]!);
        // The second domain differs from the accepted one only in its capitals, so the comparison
        // is exact.
        Assert.All(["play.example", "Links.Orvasta.localhost"], domain => Assert.Equal(400, Make(domain).Status));
        Assert.True(JsonNode.DeepEquals(link, _server.Call($"GET /deeplink/{id}").Json["deep_link"]));
        // The same install is reported twice and must get the same answer both times, while the
        // list below holds it only once.
        Assert.Equal(_server.Call("POST /install", guest, install), _server.Call("POST /install", guest, install));
        Assert.Single(_server.Call($"GET /installs/{id}", host).Json["installs"]!.AsArray());
        // The guest may report an install but may not read the list, which is open to the host who
        // made the link.
        Assert.Equal(403, _server.Call($"GET /installs/{id}", guest).Status);

        // One second beyond the 60 that the link was given, after which it is answered like an
        // unknown one.
        _server.Clock.Now += TimeSpan.FromSeconds(61);
        Assert.Equal(404, _server.Call($"GET /deeplink/{id}").Status);
    }

    [Fact]
    public void TheSmallServicesAnswer()
    {
        Assert.Equal("1799236800", _server.Call("GET /time").Text);
        Assert.Equal(2, ((string)_server.Call("GET /locale").Json["countryCode"]!).Length);
        Assert.All(
            ["GET /healthcheck", "GET /v1/healthcheck", "POST /v1/metrics", "POST /v1/flush"],
            line => Assert.Equal(200, _server.Call(line).Status));
    }

    [Fact]
    public void BadInputIsRefusedAndTheServerGoesOn()
    {
        var player = _server.NewPlayer();
        // Pastes the document into the body as raw text, so a case can send deep nesting or an
        // escaped half of a surrogate pair exactly as written.
        string Save(string document) => $$"""{"tenant_id":"{{Tenant}}","account_id":"{{player.Id}}","document":{{document}}}""";
        (string Line, string? Body, int Status)[] cases =
        [
            ("POST /accounts", "", 400),
            ("POST /accounts", "[]", 400),
            ("POST /accounts", "{\"tenantId\":", 400),
            ("POST /accounts", """{"tenantId":"t","id":7}""", 400),
            ("POST /accounts", """{"tenantId":"t","id":"../../etc"}""", 400),
            ("POST /accounts", """{"tenantId":"\ud800","id":"a"}""", 400),
            ("POST /accounts", """{"tenantId":"t","id":"a","accountData":"text"}""", 400),
            ("POST /documents/..%2Fserver.db", Save("{}"), 400),
            ("POST /documents/Save", Save("""{"name":"\udc00"}"""), 400),
            ("POST /documents/Save", Save(new string('[', 100) + new string(']', 100)), 400),
            ("POST /documents/Save", Save($"\"{new string('x', 3_000_000)}\""), 413),
            ("POST /get-public-documents/p", Save("{}"), 400),
            ("GET /documents/Save", null, 400),
            ("GET /v1/configurations", null, 400),
            ("GET /v1/configurations?configurationScopes=../secret", null, 400),
            ("GET /metagame", null, 400),
            ("GET /nowhere", null, 404),
            ("DELETE /accounts", null, 405),
        ];

        // Each request carries a valid player, so the refusals come from the input and not from
        // missing credentials. All cases go to the same server, one after another, and it has to
        // answer the whole list.
        Assert.All(cases, each => Assert.Equal(each.Status, _server.Call(each.Line, player, each.Body).Status));
        Assert.Equal(3, (int)_server.Call("GET /v1/configurations").Json["code"]!);
        // Still 404, so none of the refused saves has left a document behind.
        Assert.Equal(404, FetchSave(player, player).Status);
    }

    [Theory]
    [InlineData("GARBAGE\r\n\r\n", 400)]
    [InlineData("GET /time HTTP/1.1\r\nHost: no host\r\n\r\n", 400)]
    [InlineData("GET /time?q={0} HTTP/1.1\r\nHost: a\r\n\r\n", 414)]
    [InlineData("GET /time HTTP/1.1\r\nHost: a\r\nX-Long: {0}\r\n\r\n", 431)]
    [InlineData("DELETE /accounts HTTP/1.1\r\nHost: a\r\nConnection: close\r\n\r\n", 405)]
    public void EveryErrorHasABodyEvenOneThatTheWebServerMakesByItself(string request, int status)
    {
        // A plain socket is used because an ordinary HTTP client would not send a malformed
        // request line or host.
        using var client = new System.Net.Sockets.TcpClient(_server.Address.Host, _server.Address.Port);
        using var stream = client.GetStream();
        // Puts 40,000 letters in place of {0}, which makes either the address or a header too
        // long. Requests without {0} are sent unchanged.
        stream.Write(Encoding.ASCII.GetBytes(string.Format(request, new string('a', 40_000))));
        // Returns only when the server closes the connection. The DELETE case is a well-formed
        // request, so it has to ask for that with Connection: close.
        var answer = new StreamReader(stream).ReadToEnd();

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        // The body may be sent in chunks, with size lines around the JSON. Taking the first line
        // that begins with a brace works with and without them.
        var body = JsonNode.Parse(answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..].Split("\r\n")
            .First(line => line.StartsWith('{')))!;
        Assert.Equal((3, true, 0), ((int)body["code"]!, ((string?)body["message"])?.Length > 0, body["details"]!.AsArray().Count));
    }

    /// <summary>
    /// The credentials travel in the body and no caller is passed, so the answer depends only on
    /// the id and token given.
    /// </summary>
    private HttpAnswer Authenticate(Player player) => _server.Call(
        "POST /accounts:authenticate", body: new { tenantId = Tenant, accountId = player.Id, securityToken = player.Token });

    /// <summary>
    /// Caller and owner are separate so that a test can ask for another player's save. A null
    /// caller sends the request without a player.
    /// </summary>
    private HttpAnswer FetchSave(Player? caller, Player owner) =>
        _server.Call($"GET /documents/Save?tenant_id={Tenant}&account_id={owner.Id}", caller);

    /// <summary>
    /// The path selects private or public documents. The account in the body is the caller's unless
    /// accountId names another, and parsing the JSON first embeds it as a value and not as a quoted
    /// string.
    /// </summary>
    private HttpAnswer Publish(string path, Player caller, string json, string? accountId = null) => _server.Call(
        $"POST /{path}",
        caller,
        new { tenant_id = Tenant, account_id = accountId ?? caller.Id, document = JsonNode.Parse(json) });
}
