/*
 * Checks what telemetry and remote logging send, by reading the requests that reach a scripted
 * server. Sampled starts a run with a given sampling rate, and the test then moves the host's
 * clock past the ten-second interval or sends the game to the background to make an export happen.
 * Metric and Exports pick the metrics out of the recorded requests. Exports hold only what came in
 * since the previous one, so the order of recording and advancing decides each expected number.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

public sealed class TelemetryTests : PlatformTest
{
    [Fact]
    public void AnExportHoldsWhatWasRecordedSinceTheLastOneAndCarriesNoIdentity()
    {
        using var run = Sampled(1);
        var metrics = run.Platform.Telemetry.Metrics;
        var counter = metrics.CreateCounter("Level Won", "wins", "count");
        counter.Add(1);
        // A counter of the same name shares the first one's series whatever its description and
        // unit say: 1 + 1 gives the untagged point 2, and the tagged Add(2) below makes a second
        // point of 2.
        metrics.CreateCounter("Level Won", "other", "").Add(1);
        counter.Add(2, new Dictionary<string, string> { ["Service Host"] = "Api.Example/Path", ["long"] = new('x', 197) });
        // The bounds are given out of order and still act as 5 and 10, upper bounds included: 5
        // falls in the first bucket, 7 and 10 in the second, 11 in the third, hence 1, 2, 1.
        var histogram = metrics.CreateHistogram("size", "", "", explicitBounds: [10, 5]);
        Array.ForEach<double>([5, 7, 10, 11], value => histogram.Observe(value));
        run.Host.Advance(10.1);

        var first = Assert.Single(Scripted.Requests);
        Assert.Equal(("/v1/metrics", "application/json"), (first.Target, first.Headers["Content-Type"]));
        Assert.Empty(first.Headers.Keys.Intersect(PlatformServices.Headers));
        var points = Metric(first, "level_won_count")["sum"]!["dataPoints"]!;
        Assert.Equal([2.0, 2.0], points.Select(point => (double)point["asDouble"]!));
        // Key and value are normalised to lower case, and the space in the key becomes an
        // underscore.
        Assert.Equal(
            """{"key":"service_host","value":{"stringValue":"api.example/path"}}""",
            points[1]!["attributes"]!.Last!.ToString(Formatting.None));
        Assert.Equal([1, 2, 1], Metric(first, "size").SelectToken("histogram.dataPoints[0].bucketCounts")!.Values<int>());

        run.Host.Advance(10);
        // Another interval with nothing recorded sends no request.
        Assert.Single(Scripted.Requests);

        counter.Add(5);
        // Going to the background exports at once. The value is 5 and not a running total of 9,
        // because the earlier 4 have been sent already.
        run.Host.Away(TimeSpan.FromSeconds(1));
        Assert.Equal(5, (int)Metric(Scripted.Requests.Last(), "level_won_count").SelectToken("sum.dataPoints[0].asDouble")!);
    }

    [Fact]
    public void RequestsToThePlatformAreMeasuredButNotThoseToTheCollector()
    {
        using var run = Sampled(1);
        run.Host.Run(run.Platform.NetworkClient.SendAsync<object>(HTTPMethod.Get, PlatformServices.CloudSaveHost.Url("x")));
        run.Host.Advance(10.1);
        // There is one export, and the attributes from the fourth on describe the measured
        // request: method, host, status and success.
        var measured = Metric(Exports().Single(), "quorvane.platform.sdk.networking.request_duration_ms");
        Assert.Equal(
            ["get", Scripted.Address.Host, "200", "true"],
            measured.SelectTokens("histogram.dataPoints[0].attributes[3:].value.stringValue").Values<string>());

        // Only the first export was sent in between, and it leaves the histogram clean.
        run.Platform.Telemetry.Metrics.CreateCounter("later", "", "");
        run.Host.Advance(10);
        // SelectToken gives null when no metric has the name, so the absence can be tested despite
        // the non-null return type.
        Assert.Null(Metric(Exports().Last(), "quorvane.platform.sdk.networking.request_duration_ms"));
        Assert.Equal(2, Exports().Count());
    }

    /// <summary>
    /// A rate of 1.5 lies outside 0 to 1 and turns sampling off instead of counting as 1. The last
    /// case is sampled, so only the disposal can keep it silent.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1.5, false)]
    [InlineData(1, true)]
    public void NothingIsSentUnsampledOrAfterThePlatformIsGone(double rate, bool dispose)
    {
        using var run = Sampled(rate);
        if (dispose)
        {
            run.Platform.Dispose();
        }

        run.Host.Advance(11);
        // The background is tried as well, since it triggers an export without waiting for the
        // interval.
        run.Host.Away(TimeSpan.FromSeconds(1));
        Assert.Empty(Scripted.Requests);
    }

    [Fact]
    public void ClashingNamesAndTagsAreRefused()
    {
        // Names and tags are checked even in a run that is not sampled, so a mistake shows up for
        // all players and not just the sampled ones.
        using var run = Sampled(0);
        var metrics = run.Platform.Telemetry.Metrics;
        var counter = metrics.CreateCounter("taken", "", "");
        var global = new Dictionary<string, string> { ["game_id"] = "x" };

        Assert.Contains(
            "`DeltaAggregationGauge`", Assert.Throws<ArgumentException>(() => metrics.CreateGauge("taken", "", "")).Message);
        Assert.Contains(
            "`game_id`", Assert.Throws<ArgumentException>(() => metrics.CreateCounter("new", "", "", global)).Message);
        // A tag that the platform sets globally is refused on a single measurement as well as on
        // creation.
        Assert.Throws<ArgumentException>(() => counter.Add(1, global));
    }

    [Fact]
    public void MessagesThatPassTheLevelReachTheConsoleAndTheLogService()
    {
        var options = new PlatformLoggerOptions(PlatformLogLevel.Warn, new RemoteLoggerOptions(IsEnabled: true));
        using var run = Quiet(builder => builder.WithLoggerOptions(options));
        run.Platform.Logger.LogInfo("too fine");
        run.Platform.Logger.WithField("LevelId", 3).LogWarning("café {0}", args: [5]);
        // Remote messages are not sent right away, so time has to pass before the request can be
        // inspected.
        run.Host.Advance(11);

        var local = Assert.Single(run.Host.LogEntries, entry => entry.Kind == LogKind.Warning).Message;
        Assert.StartsWith("café 5\n{\n  \"ID\": \"orvasta\",", local.ReplaceLineEndings("\n"));
        var message = Assert.Single(JObject.Parse(Assert.Single(Scripted.Requests).Body)["messages"]!);
        // The single message shows that the info entry was held back. The log service gets ASCII,
        // with é turned into a question mark, while the console keeps it.
        Assert.Equal(
            ("caf? 5", 2, 3), ((string?)message["message"], (int)message["level"]!, (int)message["metadata"]!["LevelId"]!));
        // The name is that of the calling method, so renaming this test means changing the
        // expected start too.
        Assert.StartsWith("MessagesThat", (string?)message["function_name"]);
    }

    private static JToken Metric(Seen export, string name) =>
        JObject.Parse(export.Body).SelectToken($"resourceMetrics[0].scopeMetrics[0].metrics[?(@.name=='{name}')]")!;

    private IEnumerable<Seen> Exports() => Scripted.Requests.Where(seen => seen.Target == "/v1/metrics");

    private GameRun Sampled(double rate) => Quiet(builder => builder.WithTelemetry(new TelemetryOptions { SamplingRate = rate }));
}
