/*
 * Covers the older remote configuration and the A/B tests built on it: reading values by key, the
 * request that fetches the document, a forced update during a download, and the disabling of
 * tests. The configuration downloads its document by itself after the build, so the tests run the
 * host until a value or an event shows up. The A/B tests read their list from that configuration,
 * or from ScriptedConfig, which a test fills and then raises by hand. State that outlives a call
 * is checked through Preferences.
 */
using System.Text;
using Quorvane.Platform.Legacy;

namespace Quorvane.Platform.Tests;

public sealed class LegacyConfigTests : PlatformTest
{
    /// <summary>
    /// The two experiments differ in state and in the Vornel flag, so the test can show which of
    /// them is sent on and tracked.
    /// </summary>
    private const string Document = """
        {
          "greeting": "hello",
          "ZMKABTests": { "tests": [
            { "name": "hard", "group": "b", "version": 3, "state": "running", "isVornelExperiment": true },
            { "name": "old", "group": "", "version": 2, "state": "finished" } ] },
          "VornelTracking": { "trackingKey": "cohort", "trackingValue": "c-9" }
        }
        """;

    [Fact]
    public void TheDocumentOfTheServerIsReadByKeyAndItsExperimentsAreKept()
    {
        Directory.CreateDirectory(Path.Combine(ServedConfig, "legacy"));
        File.WriteAllText(Path.Combine(ServedConfig, "legacy", "config.json"), Document);
        using var run = Start(RealServer);
        var posted = new List<string>();
        // The callback takes the place of the tracking request and collects path and body for the
        // check below.
        run.Build(builder => builder.WithRemoteConfig(new RemoteConfigOptions())
            .WithABTest(new ABTestOptions(customVornelTrackingCallback: (_, path, body) =>
                posted.Add(path + " " + Encoding.UTF8.GetString(body)))), signIn: false);
        var config = run.Platform.RemoteConfig!;
        var changes = 0;
        config.ConfigChanged += () => changes++;

        run.Host.RunUntil(() => config.Get("greeting", "") == "hello");

        Assert.Equal(42, config.Get("missing", 42));
        Assert.Equal(["hard", "old"], run.Platform.ABTest!.GetTests().Select(test => test.name));
        // The running test is sent with its version under its name, while the finished one gets no
        // parameter although GetTests lists it.
        Assert.Equal("3", config.GetQueryParameters()["abt[hard]"]);
        Assert.Null(config.GetQueryParameters()["abt[old]"]);
        Assert.Equal(
            """/api/v1/experiments/trackings {"tracking_id":"c-9","experiment_slugs":["hard"]}""", Assert.Single(posted));
        // The key joins name, version, group and tracking value: hard, 3, b and c-9. For the
        // finished test, whose group is empty, the key with "(undef)" in the group's place must
        // not exist.
        Assert.True(Preferences.HasKey("ABTestLogEventABTestAttributionhard3bc-9"));
        Assert.False(Preferences.HasKey("ABTestLogEventABTestAttributionold2(undef)"));

        // Feeding the cached document back in changes nothing, so the event count stays at the one
        // from the download.
        config.UpdateLocalConfig(Preferences.GetString("RemoteConfig.CacheData.Production"));
        Assert.Equal(1, changes);
    }

    [Fact]
    public void TheRequestLogsInWithTheSettingsAndDescribesTheInstall()
    {
        using var run = Start(Scripted.Address);
        // User and password come from the settings and are overridden before the build, ahead of
        // the first request.
        Settings.Override("remoteConfig.user", "legacy-user");
        Settings.Override("remoteConfig.productionPassword", "from-the-settings");
        Scripted.Answer = (200, """{"a":1}""");
        run.Build(builder => builder.WithRemoteConfig(new RemoteConfigOptions()), signIn: false);
        var config = run.Platform.RemoteConfig!;

        run.Host.RunUntil(() => config.Get("a", 0) == 1);

        var request = Scripted.Requests.Single(seen => seen.Target.StartsWith("/config?", StringComparison.Ordinal));
        Assert.Equal(
            "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("legacy-user:from-the-settings")),
            request.Headers["Authorization"]);
        Assert.Contains("platform=android", request.Target);
        Assert.Contains("project_environment=production", request.Target);
        Assert.Contains($"player_id={run.AccountId}", request.Target);
        // The password belongs in the header alone, so no log entry may contain it.
        Assert.DoesNotContain(run.Host.LogEntries, entry => entry.Message.Contains("from-the-settings", StringComparison.Ordinal));
    }

    [Fact]
    public void AForcedUpdateDuringADownloadIgnoresItsAnswerAndAsksAgain()
    {
        using var run = Start(Scripted.Address);
        Scripted.Answer = (200, """{"b":2}""");
        run.Build(builder => builder.WithRemoteConfig(new RemoteConfigOptions()), signIn: false);
        var config = run.Platform.RemoteConfig!;
        var (started, finished) = (0, 0);
        config.DownloadStarted += () => started++;
        config.DownloadFinished += () => finished++;
        // Waits for the first download to begin, because the forced update has to fall in the
        // middle of it.
        run.Host.RunUntil(() => started == 1);

        config.ForceUpdate();
        run.Host.RunUntil(() => finished > 0);

        // Two downloads start but only one finishes: the first answer is dropped without its
        // event, and the value comes from the second request.
        Assert.Equal((2, 1), (started, finished));
        Assert.Equal(2, Scripted.Requests.Count(seen => seen.Target.StartsWith("/config", StringComparison.Ordinal)));
        Assert.Equal(2, config.Get("b", 0));
    }

    [Fact]
    public void TestsSeenWhileNewOnesAreDisabledAreBurnedAndSentAtOnce()
    {
        var source = new ScriptedConfig();
        var serializer = new DefaultSerializer();
        using var run = Quiet(builder => builder.WithRemoteConfig(new RemoteConfigOptions())
            .WithABTest(new ABTestOptions(source, serializer)));
        var tests = run.Platform.ABTest!;

        // Has to come before the tests arrive, since it is tests first seen after this call that
        // get burned.
        tests.DisableNewTests();
        source.Tests = [new ABTestTest { name = "fresh", group = "a", version = 4 }];
        source.Raise();

        // Burning turns version 4 into -4, and the parameters are passed on with the update flag
        // set, so the server hears of it at once.
        Assert.Equal(("-4", true), (source.Sent!["abt[fresh]"], source.Forced));
        // "fresh" is already burned and stays at -4 instead of flipping back. "never" was not
        // known, so it is recorded with -1.
        tests.DisableSpecificTest("fresh");
        tests.DisableSpecificTest("never");
        Assert.Equal([("fresh", -4), ("never", -1)], serializer.Load().Select(test => (test.name!, test.version)));

        // Zero has no negative, so burning leaves the version at 0.
        var zero = new ABTestTest { version = 0 };
        zero.Burn();
        Assert.Equal(0, zero.version);

        // A stored list that cannot be decoded loads as empty, and its key is removed so the next
        // load starts clean.
        Preferences.SetString("ABTest.KnowTests", "not base64 at all!");
        Assert.Empty(serializer.Load());
        Assert.False(Preferences.HasKey("ABTest.KnowTests"));
    }

    private sealed class ScriptedConfig : IConfig
    {
        public ABTestTest[] Tests { get; set; } = [];
        public System.Collections.Specialized.NameValueCollection? Sent { get; private set; }
        public bool Forced { get; private set; }

        public event Action? Update;

        public ABTestConfig Get() => new() { tests = Tests };

        /// <summary>
        /// Keeps only the latest call, so Sent and Forced describe the last parameters handed over.
        /// </summary>
        public void AddCustomParameters(System.Collections.Specialized.NameValueCollection parameters, bool update) =>
            (Sent, Forced) = (parameters, update);

        public void Raise() => Update?.Invoke();
    }
}
