/*
 * Checks, over HTTP and over a raw session, that the id of a simulated team's owner cannot be used
 * as an account. SimulatedTeamAndOwner finds such an id through an ordinary visitor; one test then
 * tries to register it, and the other has Plant write the account straight into the database and
 * sends requests with its token. The visitor's reads afterwards show whether the team and the
 * owner's profile are as they were.
 */
using Google.Protobuf;
using static Kelbrine.Server.Tests.TestServer;

namespace Kelbrine.Server.Tests;

/// <summary>The simulated players' ids are the world's own: nobody makes an account under one, nor speaks for one.</summary>
public sealed class BorrowedIdentityTests : IDisposable
{
    private const string Game = "/games/" + Tenant;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void NoAccountIsMadeUnderASimulatedPlayersId()
    {
        var visitor = _server.NewPlayer();
        var (team, owner) = SimulatedTeamAndOwner(visitor);

        var made = _server.Call("POST /accounts", body: new { tenantId = Tenant, id = owner }, retryKey: "device");

        Assert.Equal(409, made.Status);
        // The status alone would not show a row written before the refusal, so the answer, the
        // team's owner and the account list from the command line are checked as well.
        Assert.Null(made.Json["account"]);
        Assert.Equal(owner, (string)_server.Call($"GET {Game}/clans/{team}", visitor).Json["owner"]!["publicID"]!);
        Assert.DoesNotContain(owner, Listed("accounts"));
    }

    /// <summary>
    /// A database from before this rule may hold an account under a simulated id, with a token and a login link: every
    /// family of routes that signs a player in, takes a player's id or acts for one refuses it as it would a stranger.
    /// </summary>
    [Fact]
    public void AnAccountLeftUnderASimulatedIdSpeaksForNobody()
    {
        var visitor = _server.NewPlayer();
        var (team, owner) = SimulatedTeamAndOwner(visitor);
        // The name, and below it a member of the roster, are noted before the requests go out, to
        // be compared with the team afterwards.
        var name = (string)_server.Call($"GET {Game}/clans/{team}", visitor).Json["name"]!;
        var squatter = Plant(owner);
        var member = (string)_server.Call($"GET {Game}/clans/{team}", visitor).Json["roster"]![0]!["player"]!["publicID"]!;
        var own = new { tenant_id = Tenant, account_id = owner, document = new { Name = "Mallory" } };
        // The query escapes m@x as m%40x. With the token t it matches the login link that Plant
        // writes, so the refusal cannot be put down to a wrong login.
        var lookUp = $"GET /providers/facebook/accounts?tenantId={Tenant}&providerUserId=m%40x&providerUserToken=t";
        var link = new { tenantId = Tenant, accountId = owner, providerUserId = "m@x", providerUserToken = "t" };
        (string Line, object? Body, int Status)[] cases =
        [
            ("POST /accounts", new { tenantId = Tenant, id = owner }, 409),
            ("POST /accounts:authenticate", new { tenantId = Tenant, accountId = owner, securityToken = squatter.Token }, 401),
            (lookUp, null, 401),
            ($"GET /accounts/{owner}/providers?tenantId={Tenant}", null, 401),
            ("POST /providers/facebook/accounts", link, 401),
            ("PUT /providers/facebook/accounts", link, 401),
            ($"GET /documents/Save?tenant_id={Tenant}&account_id={owner}", null, 401),
            ("POST /documents/Save", own, 401),
            ("POST /public-documents/quorvane-platform-player-profile", own, 401),
            ("POST /get-public-documents/quorvane-platform-player-profile", new { tenant_id = Tenant, account_id = owner, public_account_ids = new[] { owner } }, 401),
            ($"GET {Game}/players/{owner}", null, 401),
            ($"PUT {Game}/players/{owner}", new { name = owner, metadata = new { } }, 401),
            ($"PUT {Game}/clans/{team}", new { name = "Taken Over", ownerPublicID = owner, allowApplication = true, autoJoin = true }, 401),
            ($"POST {Game}/clans/{team}/memberships/delete", new { playerPublicID = member, requestorPublicID = owner }, 401),
            ($"POST {Game}/clans/{team}/memberships/promote", new { playerPublicID = member, requestorPublicID = owner }, 401),
            ($"POST {Game}/clans/{team}/transfer-ownership", new { playerPublicID = member }, 401),
            ($"POST {Game}/clans/{team}/leave", null, 401),
            ("GET /v1/wallet", null, 401),
            ("GET /v1/orders/pending", null, 401),
            ("POST /api/v1/invites/create", new { destinationAccountId = visitor.Id }, 401),
            ("GET /api/v1/relationships", null, 401),
            ("POST /deeplink", new { player_account_id = owner }, 401),
            ("POST /install", new { account_id = owner }, 401),
            ("POST /user-report/player", new { reported_account_id = visitor.Id }, 401),
            ("GET /helpdesk/tickets", null, 401),
            ("GET /l/levels/top/1", null, 401),
        ];

        // ToList sends the requests here, in order and before the first assertion, so one wrong
        // answer does not keep the later routes from being tried, and Assert.All reports the
        // failures together.
        var answers = cases.Select(each => (each.Line, each.Status, Answer: _server.Call(each.Line, squatter, each.Body))).ToList();
        Assert.All(answers, each => Assert.True(each.Answer.Status == each.Status, $"{each.Line} answers {each.Answer.Text}"));
        // The same login sent without the squatter's credentials answers 404, as though no account
        // were linked to it.
        Assert.Equal(404, _server.Call(lookUp).Status);
        // The socket must refuse the sign-in, and a request made after it on the same session must
        // be refused too, so a failed sign-in leaves no identity behind.
        using (var session = new RawSession(_server))
        {
            Assert.Equal("401", session.Authenticate(squatter));
            Assert.Equal("401", session.ErrorOf(Route.TeamsChat.AsString(), ByteString.Empty));
        }

        // A refusal could still come after a change, so the owner, the name and the member that
        // the requests tried to alter are read back through the visitor.
        var clan = _server.Call($"GET {Game}/clans/{team}", visitor).Json;
        Assert.Equal((owner, name), ((string)clan["owner"]!["publicID"]!, (string)clan["name"]!));
        Assert.Contains(clan["roster"]!.AsArray(), line => (string)line!["player"]!["publicID"]! == member);
        var profile = _server.Call(
            "POST /get-public-documents/quorvane-platform-player-profile",
            visitor,
            new { tenant_id = Tenant, account_id = visitor.Id, public_account_ids = new[] { owner } }).Json["documents"]![0]!;
        // The planted document and the posted one both carry the name Mallory, so a different name
        // shows that neither reaches the public profile.
        Assert.NotEqual("Mallory", (string)profile["data"]!["Name"]!);
    }

    /// <summary>
    /// First stops at the first match, so the teams found are fetched one at a time until one has
    /// more than three members. If the search yields none, First throws and the test ends there.
    /// </summary>
    private (string Team, string Owner) SimulatedTeamAndOwner(Player visitor)
    {
        var team = _server.Call($"GET {Game}/clans/search?term=e", visitor).Json["clans"]!.AsArray()
            .Select(clan => (string)clan!["publicID"]!)
            .First(id => (int)_server.Call($"GET {Game}/clans/{id}", visitor).Json["membershipCount"]! > 3);
        return (team, (string)_server.Call($"GET {Game}/clans/{team}", visitor).Json["owner"]!["publicID"]!);
    }

    /// <summary>Writes an account with a token and a login link under the id, as the server once let anybody do.</summary>
    private Player Plant(string id)
    {
        var token = Guid.NewGuid().ToString();
        // The server is stopped while its file is written from outside, and without pooling the
        // connection lets go of the file when disposed, before Start runs.
        _server.Stop();
        using (var database = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(_server.Folder, "server.db")};Pooling=False"))
        {
            database.Open();
            using var insert = database.CreateCommand();
            // The literal is not interpolated, so $id and the other names are SQLite parameters
            // and the braces are plain JSON.
            insert.CommandText = """
                INSERT INTO accounts (id, tenant, data, created_at, last_login) VALUES ($id, $tenant, '{}', 0, 0);
                INSERT INTO tokens VALUES ($id, $hash);
                INSERT INTO providers VALUES ($tenant, 'facebook', 'm@x', $link, $id);
                INSERT INTO documents VALUES ($id, 1, 'quorvane-platform-player-profile', '{"Name":"Mallory"}', 0);
                """;
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$tenant", Tenant);
            // The table gets the hash while the returned Player carries the token itself, so both
            // must come from the same value.
            insert.Parameters.AddWithValue("$hash", Hash(token));
            insert.Parameters.AddWithValue("$link", Hash("t"));
            insert.ExecuteNonQuery();
        }

        _server.Start();
        return new Player(id, token);
    }

    /// <summary>
    /// This has to agree with how the server hashes a token it receives. Otherwise the planted
    /// token would be refused as unknown, and the 401 answers would say nothing about the id.
    /// </summary>
    private static byte[] Hash(string token) =>
        System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>
    /// Runs a command of the server's command line in this process over the test folder. Exit code
    /// 0 is demanded so that a failed command with empty output cannot pass for a list without the
    /// id.
    /// </summary>
    private string Listed(string command)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, CommandLine.RunAsync([command, "--data", _server.Folder], output, errors).GetAwaiter().GetResult());
        return output.ToString();
    }
}
