/*
 * Checks how configuration scopes are found: fetched directly from the server, or through a chain
 * that can end at the encrypted disk cache or at JSON files shipped with the game. Fetch asks the
 * server alone and Chain runs FetchScopes, and the failure texts tell which source gave up and
 * why. WithConfiguration turns off the fetch at start, so the tests decide when a request happens.
 * Several tests build without signing in and set Host.IsOffline before the build to push the chain
 * past the server.
 */
using System.Security.Cryptography;
using System.Text;
using Quorvane.Platform.Configuration;

namespace Quorvane.Platform.Tests;

public sealed class ConfigurationTests : PlatformTest
{
    /// <summary>
    /// Its values match no served document, so getting it back shows that no scope was stored.
    /// </summary>
    private static readonly Tuning Fallback = new(-1, "built in");

    [Fact]
    public void ScopesAreFetchedBeforeTheSignInAndOneOfTheWrongShapeReplacesNothing()
    {
        // The accented letter makes the comparison below also cover the text encoding between
        // file, server and client.
        Serve("tuning", """{"Moves":5,"Name":"é"}""");
        Serve("other", """{"Moves":6}""");
        using var run = Start(RealServer);
        var configuration = run.Build(WithConfiguration).Configuration!;
        // Nothing has been fetched yet, so Get hands back the fallback it was given.
        Assert.Equal(Fallback, configuration.Get(Fallback, "tuning"));

        // A scope the server lacks does not fail a fetch of several: "tuning" and "other" are
        // still stored. Asked for alone, the same missing scope is an error.
        Assert.True(
            run.Await<Result>(done => configuration.FetchManyFromRemote(done, ["tuning", "missing", "other"])).IsSuccessful);
        Assert.Equal(
            (new Tuning(5, "é"), 6), (configuration.Get(Fallback, "tuning"), configuration.Get(Fallback, "other")!.Moves));
        Assert.Contains("ScopeNotFoundOnRemote", Fetch(run, "missing").Exception?.Message);

        // From here the requests go to the scripted server, whose "Moves" is text and cannot
        // become an int. The fetch has to fail and leave the 5 stored earlier untouched.
        Settings.Override("server", Scripted.Address.AbsoluteUri);
        Scripted.Answer = (200, """{"configurations":{"tuning":{"Moves":"many"}}}""");
        Assert.False(Fetch(run, "tuning").IsSuccessful);
        Assert.Equal(5, configuration.Get(Fallback, "tuning")!.Moves);
        // Direct fetches leave no cache folder behind, unlike the chain, whose remote result can
        // be read from disk in a later run.
        Assert.False(Directory.Exists(Path.Combine(run.Host.DataFolder, "configuration-data")));
    }

    [Theory]
    [InlineData(200, "<html>", "[DeserializationFailedOnRemote:")]
    [InlineData(200, "{}", "[RemoteBadResponse:")]
    [InlineData(200, "", "[RemoteBadResponse:")]
    [InlineData(404, "", "[InternetNotReachable:")]
    [InlineData(500, "{}", "[TimeoutException:")]
    [InlineData(400, "<html>", "Failed to parse Configuration error response. Code=Unknown (2)")]
    [InlineData(400, """{"code":3,"message":"No","details":[{"@type":"x"}]}""", "No. Code=InvalidArgument (3)")]
    [InlineData(
        400,
        """{"details":[{"@type":"type.googleapis.com/google.rpc.BadRequest",""" +
        """ "fieldViolations":[{"field":"a","description":"b"}]}]}""",
        "Field violations:\na = b")]
    public void ABadAnswerFailsWithinThreeSecondsAndSaysWhy(int status, string body, string reason)
    {
        Scripted.Answer = (status, body);
        using var run = Quiet(WithConfiguration);

        Assert.Contains(reason, Fetch(run, "tuning").Exception?.Message);
        // Three seconds bound the whole attempt on the clock read here, with a tenth as margin for
        // the last step.
        Assert.InRange(Time.Now, 0, 3.1);
    }

    [Fact]
    public void OfflineTheChainFallsBackToTheDiskCacheUntilThatIsCleaned()
    {
        Serve("tuning", """{"Moves":5,"Name":"Größe"}""");
        // The online run goes first and is disposed before the second starts, since its remote
        // result is what fills the disk cache used below.
        using (var online = SignedIn(configure: WithConfiguration))
        {
            Assert.Equal(ConfigSource.Remote, Chain(online, "tuning").Value.GetConfigScope("tuning")!.ConfigSource);
        }

        using var run = Start(NoServer);
        run.Host.IsOffline = true;
        run.Build(WithConfiguration, signIn: false);
        var scope = Chain(run, "tuning", "missing").Value.GetConfigScope("tuning")!;
        Assert.Equal((ConfigSource.DiskCache, new Tuning(5, "Größe")), (scope.ConfigSource, scope.Parse<Tuning>()));

        // Cleaning removes the only source left in this run, so the chain that has just succeeded
        // now reports a missing directory.
        run.Host.Run(run.Platform.Configuration!.CleanDiskCache());
        Assert.Contains("[DirectoryNotFound:", Chain(run, "tuning").Exception?.Message);
    }

    [Fact]
    public void OfflineWithoutACacheTheChainEndsAtTheFilesThatShipWithTheGame()
    {
        // The environment name is a folder below the configured one: the setting names "shipped",
        // while the file lies in "shipped/production".
        var shipped = Directory.CreateDirectory(Path.Combine(Root, "shipped", "production")).FullName;
        File.WriteAllText(Path.Combine(shipped, "tuning.json"), """{"Moves":7}""");
        using var run = Start(NoServer);
        // The tests that reach the shipped files set this switch first.
        Settings.Override("configuration.enableLocalFallbackConfigs", "true");

        // All that follows "Resources" and one separator names the folder, here one outside the content folder.
        Settings.Override("configuration.configsFolderPath", $"Resources/{Path.Combine(Root, "shipped")}");
        run.Host.IsOffline = true;
        run.Build(WithConfiguration, signIn: false);

        var found = Chain(run, "tuning", "missing").Value;
        var scope = found.GetConfigScope("tuning")!;
        Assert.Equal((ConfigSource.EngineJsonFiles, 7), (scope.ConfigSource, scope.Parse<Tuning>()!.Moves));
        // The scope found nowhere is left out of ScopesFound instead of failing the whole result.
        Assert.Equal(["tuning"], found.ScopesFound);
    }

    /// <summary>
    /// The wrapper's version decides first: 0.9.0 is refused and its file deleted, while "nightly",
    /// which is no version number, is let through. A bare object without a wrapper is read as the
    /// scope itself. Content of the wrong shape, such as a rawScope of 7 or a list, fails but
    /// leaves the file in place.
    /// </summary>
    [Theory]
    [InlineData("""{"rawScope":{"Moves":5},"version":"0.9.0"}""", "[GameVersionDoesNotMatch:", false)]
    [InlineData("""{"rawScope":{"Moves":5},"version":"nightly"}""", null, true)]
    [InlineData("""{"Moves":5}""", null, true)]
    [InlineData("""{"rawScope":7,"version":"1.0.0"}""", "[UnexpectedException:", true)]
    [InlineData("[]", "[DeserializationFailedOnDiskCache:", true)]
    public void CacheFilesAreAesOverJsonAndBelongToOneVersion(string plain, string? failure, bool isKept)
    {
        using var run = Start(NoServer);
        using var aes = Aes.Create();
        // Key and vector are freshly generated and handed over as Base64 settings before the
        // build, so the file written below can be decrypted by the service.
        Settings.Override("configuration.cacheKey", Convert.ToBase64String(aes.Key));
        Settings.Override("configuration.cacheVector", Convert.ToBase64String(aes.IV));
        run.Host.IsOffline = true;
        run.Build(WithConfiguration, signIn: false);
        // Cache files are kept per environment and per account, with the scope name as file name
        // and no extension.
        var file = Path.Combine(run.Host.DataFolder, "configuration-data", "production", run.AccountId, "tuning");
        run.Host.Files.WriteBytes(file, aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), aes.IV));

        var result = Chain(run, "tuning");
        Assert.Equal((failure is null, isKept), (result.IsSuccessful, File.Exists(file)));
        result.Match(
            scopes => Assert.Equal(5, scopes.GetConfigScope("tuning")!.Parse<Tuning>()!.Moves),
            error => Assert.Contains(failure!, error.Message));
    }

    [Fact]
    public void AScopeNameCannotLeadOutOfTheCacheOrTheShippedFolder()
    {
        // The server itself returns a scope name that climbs out of its folder, so the write to
        // the cache is tested as well as the read.
        Scripted.Answer = (200, """{"configurations":{"../escaped":{}}}""");
        using var run = Start(Scripted.Address);
        Settings.Override("configuration.enableLocalFallbackConfigs", "true");
        Settings.Override("configuration.configsFolderPath", "Resources");
        run.Build(WithConfiguration, signIn: false);

        // The name that climbs fails without its file being read, and the plain name beside it is
        // still looked up and reported as not found.
        var failed = Chain(run, "../settings", "tuning").Exception?.Message;
        Assert.Contains("[DeserializationFailedOnEngineJsonFile:", failed);
        Assert.Contains("File not found. FileName:tuning.json", failed);

        Chain(run, "../escaped");
        // A little time passes so that a cache write still under way would have landed before the
        // folder is searched.
        run.Host.Advance(0.1);
        Assert.Empty(Directory.GetFiles(Root, "escaped*", SearchOption.AllDirectories));
    }

    private static void WithConfiguration(QuorvanePlatformBuilder builder) =>
        builder.WithConfiguration(new ConfigurationOptions(DisableFetchOnInit: true));

    private static Result<Tuning> Fetch(GameRun run, string scope) =>
        run.Await<Result<Tuning>>(done => run.Platform.Configuration!.FetchFromRemote(done, scope));

    /// <summary>
    /// Drives the whole chain to its end. Which source answers depends on the server, the offline
    /// flag and the settings of the run.
    /// </summary>
    private static Result<Scopes> Chain(GameRun run, params string[] scopes) =>
        run.Host.Run(run.Platform.Configuration!.FetchScopes(scopes, new GetScopesArguments()));

    private void Serve(string scope, string json) => File.WriteAllText(Path.Combine(ServedConfig, $"{scope}.json"), json);

    private sealed record Tuning(int Moves, string? Name);
}
