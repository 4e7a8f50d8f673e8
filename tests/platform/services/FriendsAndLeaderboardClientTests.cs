using System.Collections.Specialized;
using Newtonsoft.Json;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Friends;
using Quorvane.Platform.Leaderboards;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

/// <summary>The friends and leaderboard service clients over a scripted HTTP layer.</summary>
public sealed class FriendsAndLeaderboardClientTests : IDisposable
{
    /// <summary>
    /// A fixed start time makes the ages in the cache test exact, and the clock moves only when a
    /// test moves it.
    /// </summary>
    private readonly HeadlessHost _host = new(utcNow: new DateTime(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly Scripted _http = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task A_friends_request_succeeds_exactly_on_200_without_an_error_and_names_every_other_status()
    {
        // The cases show that 200 alone is not enough: with an error text it still fails, as
        // "unexpected error: 200". Other 2xx codes such as 201 and 204 fail too.
        var api = new FriendsAPI(_http, Task.FromResult(true));
        (int Status, string? Error, string? Message)[] cases =
        [
            (200, null, null), (200, "late", "unexpected error: 200"), (201, null, "unexpected error: 201"),
            (204, null, "unexpected error: 204"), (400, null, "bad request"), (401, null, "unauthorized"),
            (404, null, "not found"), (500, null, "internal server error"), (-2, "timeout", "unexpected error: -2"),
        ];

        foreach (var each in cases)
        {
            (_http.Status, _http.Error) = (each.Status, each.Error);
            var result = await api.CancelRelationshipInvite("other");
            Assert.Equal(each.Message, result.Exception?.Message);
        }

        Assert.Equal(HTTPMethod.Post, _http.Method);
        Assert.EndsWith("api/v1/invites/cancel", _http.Url);
        Assert.Equal("{\"destinationAccountId\":\"other\"}", JsonConvert.SerializeObject(_http.Body));
    }

    [Fact]
    public async Task Relationships_read_missing_lists_as_empty_and_pass_the_cursor_as_it_stands()
    {
        var api = new FriendsAPI(_http, Task.FromResult(true));
        // The list of friends holds a null entry, and the other two lists are absent altogether.
        _http.Json = """{"friends":[{"accountId":"a","since":"2027-01-02T03:04:05Z"},null],"nextCursor":"n&2"}""";

        var page = (await api.ListAllRelationships(null)).Value;
        Assert.Null(_http.Query);
        // A null entry is not skipped: it becomes a Friend without id, dated DateTime.MinValue, so
        // the count matches the server's list.
        Assert.Equal([new Friend("a", new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc)), new Friend(null, DateTime.MinValue)], page.Items.Friends);
        Assert.Equal((0, 0, "n&2"), (page.Items.Incoming.Length, page.Items.Outgoing.Length, page.NextCursor));

        // An empty cursor counts as no cursor, just like null, and adds no query.
        await api.ListAllRelationships("");
        Assert.Null(_http.Query);
        // The cursor is put into the collection unescaped, with its ampersand and space intact.
        await api.ListAllRelationships("n&2 x");
        Assert.Equal("n&2 x", _http.Query!["cursor"]);
    }

    [Fact]
    public async Task Nothing_goes_out_before_the_gate_opens()
    {
        var gate = new TaskCompletionSource<bool>();
        var accepting = new FriendsAPI(_http, gate.Task).AcceptRelationshipInvite("other");
        // The call has already returned its task, yet nothing has reached the network because the
        // gate is still closed.
        Assert.Null(_http.Url);

        _http.Json = """{"firstTime":true}""";
        gate.SetResult(true);
        Assert.True((await accepting).Value.IsFirstTime);
        Assert.EndsWith("api/v1/invites/accept", _http.Url);
    }

    [Fact]
    public async Task A_leaderboard_checks_the_page_size_first_and_fails_an_empty_or_odd_answer()
    {
        var board = new Leaderboard<object>("levels", new TolvarApi(_http, Task.FromResult(true)), new TolvarCache(new Memory(), Telemetry()));
        // The body says success is false, but it has a member and the status is 200, and the fetch
        // below still counts as successful.
        _http.Json = """{"success":false,"members":[{"publicID":"b","score":5,"rank":1}],"reason":""}""";

        // Page sizes run from 1 to 100. Values just outside, and a negative one, come back as a
        // failed result rather than a thrown exception.
        foreach (var size in new[] { 0, -1, 101 })
        {
            // Clearing the address each time proves for this very size that no request was sent.
            _http.Url = null;
            Assert.IsType<ArgumentOutOfRangeException>((await board.FetchTopEntities(size)).Exception);
            Assert.Null(_http.Url);
        }

        Assert.True((await board.FetchTopEntities(100)).IsSuccessful);
        Assert.EndsWith("/l/levels/top/1", _http.Url);
        Assert.Equal("100", _http.Query!["pageSize"]);
        await board.FetchEntities(["b", "a"]);
        Assert.Equal("b,a", _http.Query!["ids"]);
        // Two ids were asked for and only "b" was answered, and a hit under either set of ids
        // satisfies this check.
        Assert.True(board.TryGetCachedEntities(["a", "b"], out _) || board.TryGetCachedEntities(["b"], out _));

        // An empty member list arrives with status 200 but is reported as 404, so a caller can
        // treat it like a missing entity.
        _http.Json = """{"success":true,"members":[]}""";
        var empty = (LeaderboardException)(await board.FetchEntity("b")).Exception!;
        Assert.Equal((404, "success on communication, but no entity was found"), (empty.StatusCode, empty.Message));
        (_http.Status, _http.Json) = (403, """{"reason":"no"}""");
        var odd = (LeaderboardException)(await board.FetchEntity("b")).Exception!;
        Assert.Equal(403, odd.StatusCode);
        // A status without a fixed text puts the server's reason on the second line of the
        // message.
        Assert.StartsWith("unknown error\nno\n", odd.Message);
    }

    [Fact]
    public void The_cache_finds_ids_in_any_order_and_drops_only_what_is_older_than_twelve_hours_at_a_start()
    {
        var file = new Memory();
        var cache = new TolvarCache(file, Telemetry());
        // Stored with "b" first, so the lookup below, which names "a" first, can show whether
        // order matters.
        cache.CacheMultipleMembersScoreAndRank("levels", new[] { new Entity<object>("b", 1, 2, new object()), new("a", 3, 1, new object()) });
        cache.CacheTopNMembers("levels", 10, new[] { new Entity<object>("a", 3, 1, new object()) });
        // The entry for 10 members is now exactly twelve hours old, while the one for 20 is new.
        _host.Clock.UtcNow += TimeSpan.FromHours(12);
        cache.CacheTopNMembers("levels", 20, new[] { new Entity<object>("a", 3, 1, new object()) });

        Assert.True(cache.TryGetMultipleMembersScoreAndRank<object>("levels", ["a", "b"], out var both));
        // The entities come back in the order in which they were stored, not in the order asked
        // for.
        Assert.Equal(["b", "a"], both.Select(entity => entity.Id));
        // One id out of a stored pair is no hit: the set of ids has to match as a whole.
        Assert.False(cache.TryGetMultipleMembersScoreAndRank<object>("levels", ["a"], out _));
        Assert.True(cache.TryGetCacheTopNMembers<object>("levels", 10, out _));

        // One second past the limit, a new cache over the same file drops the pair and the top 10,
        // which gives 2 expired. The top 20 is one second old and gives 1 valid.
        _host.Clock.UtcNow += TimeSpan.FromSeconds(1);
        var telemetry = Telemetry();
        var reloaded = new TolvarCache(file, telemetry);
        Assert.Equal((2, 1), (telemetry.Counts["quorvane.platform.sdk.leaderboards.cache_hits_expired"], telemetry.Counts["quorvane.platform.sdk.leaderboards.cache_hits_valid"]));
        Assert.False(reloaded.TryGetCacheTopNMembers<object>("levels", 10, out _));
        Assert.True(reloaded.TryGetCacheTopNMembers<object>("levels", 20, out _));
        // Keys ignore the order of the ids, which is what lets the lookup above succeed.
        Assert.Equal(TolvarCache.GetKey<object>("m", "l", ["x", "y"], null), TolvarCache.GetKey<object>("m", "l", ["y", "x"], null));
    }

    private static Counting Telemetry() => new();

    /// <summary>Telemetry that only counts what is added to each counter.</summary>
    private sealed class Counting : IPlatformTelemetry, IPlatformMetrics
    {
        public Dictionary<string, int> Counts { get; } = [];

        public ITelemetryOptions Options { get; set; } = new TelemetryOptions();

        public IPlatformMetrics Metrics => this;

        public void UpdateSamplingRate(double rate)
        {
        }

        public ICounter CreateCounter(string name, string description, string unit, IReadOnlyDictionary<string, string>? tags = null) =>
            new Counter(this, name, description, unit);

        /// <summary>
        /// Gauges and histograms are not supported here, so code that starts to create one fails
        /// its test loudly.
        /// </summary>
        public IGauge CreateGauge(string name, string description, string unit, IReadOnlyDictionary<string, string>? tags = null) =>
            throw new NotSupportedException();

        public IHistogram CreateHistogram(
            string name, string description, string unit, IReadOnlyDictionary<string, string>? tags = null, double[]? explicitBounds = null) =>
            throw new NotSupportedException();

        public IEnumerable<ICounter> GetCounterList() => [];

        private sealed record Counter(Counting Owner, string Name, string Description, string Unit) : ICounter
        {
            public long StartTime => 0;

            /// <summary>
            /// Sums are kept by name in the owner, so several counters of one name add to the same
            /// entry. Tags are ignored.
            /// </summary>
            public void Add(int value, IReadOnlyDictionary<string, string>? tags = null) =>
                Owner.Counts[Name] = Owner.Counts.GetValueOrDefault(Name) + value;
        }
    }

    /// <summary>Answers every request with one status, error and body, and notes the last request.</summary>
    private sealed class Scripted : IPlatformNetworking
    {
        public int Status { get; set; } = 200;
        public string? Error { get; set; }
        public string Json { get; set; } = "{}";
        public HTTPMethod Method { get; private set; }
        /// <summary>
        /// Can be set from outside so that a test can clear it and then tell whether a new request
        /// came.
        /// </summary>
        public string? Url { get; set; }
        public object? Body { get; private set; }
        public NameValueCollection? Query { get; private set; }

        /// <summary>
        /// Notes the request first and then calls back before returning, so an awaited call needs
        /// no host to drive it. The body is parsed whatever the status, which means Json has to fit
        /// T even in failure cases. Options and headers are not recorded.
        /// </summary>
        public void SendRequest<T>(
            HTTPMethod method,
            string url,
            PlatformNetworkingOptions? options = null,
            object? body = null,
            NameValueCollection? queryParams = null,
            NameValueCollection? headers = null,
            Action<IPlatformNetworkResponse<T>>? callback = null)
        {
            (Method, Url, Body, Query) = (method, url, body, queryParams);
            var data = JsonConvert.DeserializeObject<T>(Json);
            callback?.Invoke(new PlatformNetworkResponse<T>(
                data, null, Status, Error is null ? null : new NetworkResponseError(Error), null));
        }
    }

    /// <summary>A file store in memory, which writes through JSON as the real one does.</summary>
    private sealed class Memory : IFilePersistency
    {
        /// <summary>
        /// Null stands for a file that does not exist, as before the first write or after Delete.
        /// </summary>
        private string? _json;

        /// <summary>
        /// Each read builds new objects, so a second cache over the same store shares only what
        /// survives serialization.
        /// </summary>
        public T? Read<T>() => _json is null ? default : JsonConvert.DeserializeObject<T>(_json);

        public void Write(object? value) => _json = JsonConvert.SerializeObject(value);

        public void Delete() => _json = null;
    }
}
