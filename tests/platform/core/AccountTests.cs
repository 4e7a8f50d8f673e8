/*
 * Exercises how an account is created, stored, recovered and signed in over several starts of the
 * platform. Each run builds a platform over the same folder under Root and is disposed before the
 * next begins, so what survives between runs is what lies on disk or on the server. Tests damage
 * or replace those files between runs and then compare the id and token with the ones FirstStart
 * returned. RealServer gives genuine answers, Scripted returns a fixed answer and records its
 * requests, and NoServer makes every connection fail.
 */
using Newtonsoft.Json.Linq;

namespace Quorvane.Platform.Tests;

public sealed class AccountTests : PlatformTest
{
    /// <summary>
    /// A well-formed id that no first start here is expected to produce, so finding it in a result
    /// shows it came from the test's own input.
    /// </summary>
    private const string SomeId = "0a1b2c3d-0000-4000-8000-00000000abcd";

    [Fact]
    public void TheFirstStartCreatesTheAccountAndTheSecondSignsInWithIt()
    {
        var (id, token, device) = FirstStart();

        using var second = SignedIn();
        var identification = second.Platform.Identification;
        // The token and device id must match as well as the account id; a second creation that
        // merely reused the id would not satisfy all three.
        Assert.Equal((id, token, device), (second.AccountId, identification.Player.AuthenticationToken, identification.DeviceId));
        Assert.Equal((2, false, false), (identification.SessionCount, identification.IsFirstSession, identification.IsReinstall));
        Assert.True(second.HasLogged("Player account found."));
        // Unix file modes can't be read on Windows. Elsewhere the private folder must hold exactly
        // one file, readable and writable by its owner only.
        if (!OperatingSystem.IsWindows())
        {
            var secret = Assert.Single(Directory.GetFiles(Path.Combine(second.Host.DataFolder, "private")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secret));
        }
    }

    /// <summary>
    /// One file is damaged per case, leaving the others to restore the account. The cases cover
    /// cut-off JSON, an empty file, a literal null, an id that is really a path, an array in place
    /// of an object, and valid JSON naming a different account without a token.
    /// </summary>
    [Theory]
    [InlineData("player_data.json", "{\"name\":\"a\",\"accou")]
    [InlineData("player_data.json", "")]
    [InlineData("player_data.json", "null")]
    [InlineData("player_data.json", "{\"accountId\":\"../../etc\"}")]
    [InlineData("platform_account_manager.json", "{\"id\":")]
    [InlineData("platform_account_manager.json", "[1]")]
    [InlineData("platform_account_manager.json", $"{{\"id\":\"{SomeId}\"}}")]
    [InlineData("platform_identification.json", "\0\0\0")]
    [InlineData("platform_identification.json", "{}")]
    public void ADamagedFileDoesNotCostTheAccount(string file, string content)
    {
        var (id, token, _) = FirstStart();
        File.WriteAllText(PlatformFile(file), content);

        using var run = SignedIn();
        Assert.Equal((id, token), (run.AccountId, run.Platform.Identification.Player.AuthenticationToken));
        Assert.NotEmpty(run.Platform.Identification.DeviceId);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithBothAccountFilesLostTheTokenAndTheSavesStillNameTheAccount(bool hasSaves)
    {
        var (id, token, _) = FirstStart();
        var home = Path.Combine(Root, "home");
        // A second token competes with the real one. It is written later, so picking the newest
        // token file would choose the wrong account.
        File.WriteAllText(Path.Combine(home, "private", $"token-production-{SomeId}.secret"), "older-token");
        Directory.CreateDirectory(Path.Combine(home, $"{SomeId}_Data"));
        if (hasSaves)
        {
            Directory.CreateDirectory(Path.Combine(home, $"{id}_Data"));
            // Both accounts now have a token and saves, and the real one must win because its
            // saves are a day newer.
            Directory.SetLastWriteTimeUtc(Path.Combine(home, $"{SomeId}_Data"), DateTime.UtcNow.AddDays(-1));
        }
        else
        {
            // What deleting the player's data leaves: the token, without the saves.
            Directory.Delete(Path.Combine(home, $"{SomeId}_Data"));
        }

        // Neither file can name an id any more, which leaves the token file names and the save
        // folders as the remaining evidence.
        File.WriteAllText(PlatformFile("player_data.json"), "{\"accou");
        File.WriteAllText(PlatformFile("platform_account_manager.json"), "{\"id\":");

        using var run = SignedIn();
        // One flag covers both outcomes: with saves the old id and token return together, and
        // without them neither leftover token is enough to adopt an account.
        Assert.Equal(hasSaves, (run.AccountId, run.Platform.Identification.Player.AuthenticationToken) == (id, token));
        Assert.Equal(hasSaves, run.HasLogged($"found the account {id} by its token and its saves"));
        Assert.NotEqual(SomeId, run.AccountId);
    }

    [Fact]
    public void TokensInOldFilesMoveToThePrivateStore()
    {
        var (id, token, _) = FirstStart();
        // Removing the private folder leaves the token only in the two JSON files written next,
        // which is how the old layout kept it.
        Directory.Delete(Path.Combine(Root, "home", "private"), recursive: true);
        File.WriteAllText(PlatformFile("platform_account_manager.json"), $"{{\"id\":\"{id}\",\"securityToken\":\"{token}\"}}");
        File.WriteAllText(PlatformFile("player_data.json"), $"{{\"accountId\":\"{id}\",\"authenticationToken\":\"{token}\"}}");

        // This start has no server to help it, so it works from the old files alone. The online
        // run afterwards reads whatever this one left on disk.
        using (var offline = Start(NoServer))
        {
            offline.Build();
        }

        using var run = SignedIn();
        Assert.Equal(id, run.AccountId);
    }

    [Theory]
    [InlineData("private")]
    [InlineData("platform_account_manager")]
    public void ANewAccountThatCannotBeSavedIsAFailureUntilItIsSaved(string unwritable)
    {
        string id;
        using (var run = Start(RealServer))
        {
            // The server can still create the account; only writing the token or the account file
            // fails, depending on the case.
            run.Host.Files = new FailingDisk(unwritable);
            run.Build();
            Assert.Equal(500, run.SignIn().Error?.Code);
            // The repeat matters: an account held only in memory must not turn into a success on
            // the second attempt.
            Assert.Equal(500, run.SignIn().Error?.Code);

            // The disk recovers under the same platform, without a rebuild, so a retry within the
            // session has to finish the save.
            run.Host.Files = new FileSystem();
            id = run.SignIn().Player!.AccountId;
        }

        // A fresh run proves that the id reported as a success really reached the disk.
        using var next = SignedIn();
        Assert.Equal(id, next.AccountId);
    }

    [Fact]
    public void AnAccountWhoseCreationAnswerWasLostIsCreatedAgain()
    {
        using (var run = Start(RealServer))
        {
            // Failing to store the token has the same effect as losing the answer: the server
            // knows the account, but the client has no token for it. The next start must still get
            // through its sign-in.
            run.Host.Files = new FailingDisk("private");
            run.Build();
            Assert.NotNull(run.SignIn().Error);
        }

        SignedIn().Dispose();
    }

    [Fact]
    public void SignInsThatOverlapShareOneRequestAndNoneEndsInsideTheBuild()
    {
        Scripted.Answer = (200, $"{{\"account\":{{\"id\":\"{SomeId}\",\"securityToken\":\"s3cret-token\"}}}}");
        using var run = Start(Scripted.Address);
        var results = new List<IPlatformAuthenticationResult>();
        run.Build(builder => builder.WithPlayer(SomeId).WithAuthenticationResultHandler((_, result) => results.Add(result)));
        // The sign-in begun by the build has not reported yet. A handler called inside Build would
        // run before the caller had received its platform.
        Assert.Empty(results);

        // This joins the sign-in that is still open. The results then number four: the build's
        // handler, this callback and the two values returned by SignIn, all served by a single
        // request.
        run.Account.CreateOrAuthenticate(results.Add);
        results.Add(run.SignIn());
        results.Add(run.SignIn());

        Assert.Equal(4, results.Count(result => result is { Error: null, Player.AccountId: SomeId }));
        var body = JObject.Parse(Assert.Single(Scripted.Requests).Body);
        // The comparison covers order as well as names, so an added, missing or moved member fails
        // it.
        Assert.Equal(["tenantId", "id", "accountData"], body.Properties().Select(member => member.Name));
        Assert.Equal(
            ("orvasta:production", "1.0.0"), ((string?)body["tenantId"], (string?)body["accountData"]!["clientVersion"]));
    }

    /// <summary>
    /// A 503 is tried once more within the same sign-in, hence two requests, while a 409 is final
    /// after one. A 200 whose body has no usable account, because it isn't JSON, lacks the account
    /// or token, or carries a path as its id, is reported as 500.
    /// </summary>
    [Theory]
    [InlineData(503, "", 503, 2)]
    [InlineData(409, "", 409, 1)]
    [InlineData(200, "<html>", 500, 1)]
    [InlineData(200, "{}", 500, 1)]
    [InlineData(200, "{\"account\":{\"id\":\"../..\",\"securityToken\":\"t\"}}", 500, 1)]
    [InlineData(200, $"{{\"account\":{{\"id\":\"{SomeId}\"}}}}", 500, 1)]
    public void ABadAnswerToACreationStoresNothingAndCanBeTriedAgain(int status, string body, int code, int requests)
    {
        Scripted.Answer = (status, body);
        using var run = Quiet();
        // The id exists before any server has answered, so it is chosen on the client and must
        // stay the same across the failure.
        var id = run.AccountId;

        Assert.Equal(code, run.SignIn().Error?.Code);
        Assert.Equal(requests, Scripted.Requests.Count);
        Assert.False(File.Exists(PlatformFile("platform_account_manager.json")));

        // The same run is pointed at a working server, showing that a failed creation leaves the
        // platform able to retry under its first id.
        Settings.Override("server", RealServer.AbsoluteUri);
        Assert.Equal(id, run.SignIn().Player?.AccountId);
    }

    [Fact]
    public void AnAccountThatIsRefusedOrCannotReachItsServerIsKept()
    {
        var (id, _, _) = FirstStart();
        Scripted.Answer = (401, "");
        // The scripted server refuses with 401 and NoServer can't be reached. Only the first adds
        // to Scripted.Requests, so the two requests checked below both come from one refused
        // sign-in.
        foreach (var (server, message) in new[] { (Scripted.Address, "ProtocolError (401)"), (NoServer, "ConnectionError (0)") })
        {
            using var run = Start(server);
            run.Build();
            Assert.Equal(message, run.SignIn().Error?.Message);
        }

        // A refusal may come from a server that has lost the account, so the account is registered again under its id.
        Assert.Equal(["/accounts:authenticate", "/accounts"], Scripted.Requests.Select(request => request.Target));
        using var back = SignedIn();
        Assert.Equal(id, back.AccountId);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("zeroed")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("deleted")]
    public void ADamagedTokenKeepsTheAccountAndSaysOnceWhichFileAndWhatToDo(string damage)
    {
        // The token is returned so that the truncated and zeroed cases can be derived from its
        // real content and length.
        var (id, token, _) = FirstStart();

        // Once the token has signed in, the server no longer hands out another for a repeated creation.
        SignedIn().Dispose();
        var file = Path.Combine(Root, "home", "private", $"token-production-{id}.secret");
        // Each case leaves a different trace: a plausible but wrong token, NULs of the right
        // length, bytes that aren't valid UTF-8, an empty file, or no file.
        switch (damage)
        {
            case "truncated": File.WriteAllText(file, token![..10]); break;
            case "zeroed": File.WriteAllBytes(file, new byte[token!.Length]); break;
            case "garbage": File.WriteAllBytes(file, [0xff, 0xfe, 0x1b, 0x80, 0x7f]); break;
            case "empty": File.WriteAllText(file, ""); break;
            default: File.Delete(file); break;
        }

        using var run = Start(RealServer);
        run.Build(signIn: false);
        // Every kind of damage ends in the same 409, and the second attempt is there to show that
        // the log line isn't repeated.
        Assert.Equal(409, run.SignIn().Error?.Code);
        Assert.Equal(409, run.SignIn().Error?.Code);

        // The account stays the one the server has, and the line names the token's file and the way back.
        Assert.Equal(id, run.AccountId);
        // Assert.Single fails on a second matching entry, so two refused sign-ins must produce
        // exactly one line.
        var told = Assert.Single(run.Host.LogEntries, entry => entry.Message.Contains("refuses its token"));
        Assert.Contains(Path.Combine("private", $"token-production-{id}.secret"), told.Message);
        Assert.Contains("connect in the settings", told.Message);

        // A blank or zeroed file is no secret, and must not be taken for one leaking into the log.
        File.Delete(file);
    }

    [Theory]
    [InlineData(SomeId, true)]
    [InlineData("  ", false)]
    public void TheFirstLegacyKeyThatExistsDecidesTheId(string legacy, bool isTaken)
    {
        using var run = Start(NoServer);
        // Both keys are set before Build, which settles the id. A blank value under the first key
        // still counts as existing, so the valid id under the second is not used and the account
        // gets another one.
        Preferences.SetString("ZMK.Core.PlayerProfile.PlayerId", legacy);
        Preferences.SetString("Quorvane.PlayerProfile.PlayerId", SomeId);
        run.Build(signIn: false);

        Assert.Equal(isTaken, run.AccountId == SomeId);
    }

    /// <summary>
    /// Returns what later runs are compared with. The run is disposed on return, so callers may
    /// edit its files, and the first-session check fails early if the folder was not fresh.
    /// </summary>
    private (string Id, string? Token, string Device) FirstStart()
    {
        using var run = SignedIn();
        var identification = run.Platform.Identification;
        Assert.True(identification.IsFirstSession);
        Assert.NotEmpty(identification.Player.AuthenticationToken!);
        return (run.AccountId, identification.Player.AuthenticationToken, identification.DeviceId);
    }
}
