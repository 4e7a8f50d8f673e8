/*
 * Exercises the platform's client and request handler without a network. FakeTransport records
 * handshakes and requests but reacts to nothing by itself, so a test plays the other side by
 * setting State, raising network states and answering requests by number. Build joins the client
 * to that transport and to table-driven stubs, and what the client reports, measures and warns
 * about ends up in the lists _reports, _durations and _warnings, which the assertions read. xUnit
 * makes a new instance for each test, so the lists start empty.
 */
using System.Reflection;
using Quorvane.Platform;
using Quorvane.Platform.Metagame;
using Tarpex;
using static Tarpex.TarpexNetWorkState;

namespace Kelbrine.Server.Tests;

/// <summary>The platform's client and its request handler, over a transport that a test drives by hand.</summary>
public sealed class MetagameClientTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeTransport _transport = new();
    private readonly List<string> _reports = [];
    private readonly List<double> _durations = [];
    private readonly List<string> _warnings = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AttemptsRunOutBeforeAFailureIsReportedAndShareOneHandshake()
    {
        // Two retries make three attempts: the first two failures are swallowed, and the third is
        // the one reported, with the error that came with it.
        var client = Build(retries: 2);
        var account = new PlayerAccount { TenantId = "t", Id = "a", SecurityToken = "first" };
        client.Account = account;

        client.Connect();
        // Changed after the first attempt, yet all three handshakes still carry "first". The
        // handshake is therefore put together when Connect is called and reused for the retries.
        account.SecurityToken = "second";
        _transport.Raise(FailToConnect);
        _transport.Raise(FailToConnect);
        Assert.Empty(_reports);
        _transport.Raise(FailToConnect, new NetworkError("Timeout", "late"));

        Assert.Equal(["failed Timeout"], _reports);
        Assert.Equal(3, _transport.Handshakes.Count);
        Assert.All(_transport.Handshakes, handshake => Assert.Equal("first", handshake["securityToken"]));
        // Joining the keys checks their order as well as their names.
        Assert.Equal("fiu bundleId deviceType language osVersion region tenantID accountID securityToken",
            string.Join(' ', _transport.Handshakes[0].Keys));

        // Without an account the client still connects, with the earlier handshake: the token is
        // "first" although the account object has held "second" since. This costs the test's only
        // warning.
        client.Account = null;
        client.Connect();
        _transport.Raise(FailToConnect);
        Assert.Equal("first", _transport.Handshakes[^1]["securityToken"]);
        Assert.Single(_warnings);
    }

    [Fact]
    public void AnEndIsReportedOnceAndOnlyWhenTheTransportHasLetGo()
    {
        var client = Build(retries: 0);
        // Connects and lets the transport confirm it. State is set before the event is raised, so
        // a client that looks at the transport while handling the event sees both agree.
        void Up(Action connect)
        {
            connect();
            _transport.State = TarpexClientState.Connected;
            _transport.Raise(Connected);
        }

        // Lets go of the link first and only then raises the states, in the order given. The
        // raises made in the test body while State is still Connected are the opposite case and
        // yield no report.
        void Down(params TarpexNetWorkState[] states)
        {
            _transport.State = TarpexClientState.Inited;
            Array.ForEach(states, state => _transport.Raise(state));
        }

        Up(client.Connect);
        _transport.Raise(Disconnected);
        _transport.Raise(TarpexNetWorkState.Error);
        Down(Kicked, Disconnected);
        Up(client.Connect);
        // An end asked for with Disconnect goes unreported, so "reconnected" directly follows the
        // second "connected". ForceDisconnect below does lead to a "disconnected".
        client.Disconnect();
        Down(Disconnected);
        Up(client.Reconnect);
        client.ForceDisconnect();
        Down(Disconnected);
        Up(client.Connect);
        // The event comes twice but adds a single "disconnected", the last entry of the expected
        // list.
        Down(Disconnected, Disconnected);

        Assert.Equal(["connected", "kicked", "connected", "reconnected", "disconnected", "connected", "disconnected"], _reports);
    }

    [Fact]
    public void AnswersAreMeasuredOnlyWhenTimeHasPassedAndErrorsKeepTheirMetadata()
    {
        var client = Build(retries: 0);
        var heard = new List<string>();

        // The clock stands still between request and answer, so no duration is observed. The
        // second request takes 30 ms and is observed as 30.0 even though it fails.
        client.Request<string>("instant", null, heard.Add, error => heard.Add(error.Code));
        _transport.Answer(0, "quick");
        client.Request<string>("slow", null, heard.Add, error => heard.Add($"{error} {error.Metadata!["k"]}"));
        _host.Clock.Advance(TimeSpan.FromMilliseconds(30));
        _transport.Fail(1, new TarpexError("500", "down", new Dictionary<string, string> { ["k"] = "v" }));

        Assert.Equal(["quick", "500: down v"], heard);
        Assert.Equal([30.0], _durations);
        // Missing metadata and empty metadata count as different when errors are compared.
        Assert.NotEqual(new MetagameError("c", "m", null), new MetagameError("c", "m", new Dictionary<string, object>()));
    }

    [Fact]
    public void AQueuedRequestWaitsForTheOneAheadAndACancelledOneIsAnsweredIntoTheVoid()
    {
        var client = Build(retries: 0);
        _transport.State = TarpexClientState.Connected;
        var threading = new PlatformThreading();
        var factory = new MetagameRequestFactory(threading, Logger());
        var handler = new MetagameRequestHandler(client, factory, threading, Logger(), removeCanceledQueuedRequests: false);
        var heard = new List<string>();

        var head = handler.Request<string>("head", () => "h");
        // Stays unsent while "head" is unanswered, whereas the off-queue request goes out at once.
        // That makes "aside" request number 1 of the transport, not 2.
        var next = handler.Request<string>("next", () => "n");
        var aside = handler.RequestOffQueue<string>("aside", () => "a", heard.Add, error => heard.Add(error.Code));
        // Finishing a request that is not at the front must not move the queue on: nothing more is
        // sent, and a warning is logged.
        handler.FinishQueuedRequest((IMetagameQueueRequest)next);
        Assert.Equal(["head", "aside"], _transport.Routes);
        Assert.Single(_warnings);

        handler.CancelRequest(aside);
        // The transport still delivers the answer to the cancelled request, but neither of its
        // callbacks may run, so heard stays empty.
        _transport.Answer(1, "late");
        _transport.Answer(0, "done");
        // The answer to "head" frees the queue, and "next" is expected on the transport once the
        // host has made a step.
        _host.Step();

        Assert.Equal(["head", "aside", "next"], _transport.Routes);
        Assert.Equal(("done", null), _host.Run(head.GetAwaitable()));
        Assert.Empty(heard);
        // Queued and off-queue requests draw from one counter, in the order they are made and not
        // the order they are sent: "next" is 2 although it left last.
        Assert.Equal([1, 2, 3], new[] { head.Identifier, next.Identifier, aside });
    }

    /// <summary>
    /// Each capital starts a word of its own, so "ID" becomes "i_d" and not "id". No underscore is
    /// put before a leading capital.
    /// </summary>
    [Theory]
    [InlineData("SecurityToken", "security_token")]
    [InlineData("ID", "i_d")]
    [InlineData("A", "a")]
    [InlineData("already_snake", "already_snake")]
    [InlineData("", "")]
    public void NamesTurnIntoSnakeCase(string name, string expected) =>
        Assert.Equal(expected, SnakeCaseContractResolver.ToSnakeCase(name));

    /// <summary>
    /// Only the members listed here have values; other members of the stubs answer null or the
    /// default of their type. The retries argument counts attempts after the first.
    /// </summary>
    private MetagameClient Build(int retries)
    {
        var device = Stub<IPlatformDeviceInfo>.Of(
            ("Model", "desk"),
            ("Region", new RegionInfo("PT", "pt", "+00:00")),
            ("System", new SystemInfo(PlatformType.Linux, "6.1", null)));
        var identification = Stub<IPlatformIdentification>.Of(("DeviceId", "device"), ("BundleId", "bundle"));
        var histogram = Stub<IHistogram>.Of(("Observe", (Action<object?[]>)(args => _durations.Add((double)args[0]!))));
        return new MetagameClient("host", 1, _transport, device, identification, Logger(), histogram, retries, null)
        {
            StatusHandler = new Reports(_reports),
        };
    }

    /// <summary>
    /// Keeps warnings only. It relies on the order of Write's arguments, with the level first and
    /// the message third, and a change there would make these casts fail.
    /// </summary>
    private IPlatformLogger Logger() => Stub<IPlatformLogger>.Of(("Write", (Action<object?[]>)(args =>
    {
        if ((PlatformLogLevel)args[0]! == PlatformLogLevel.Warn)
        {
            _warnings.Add((string)args[2]!);
        }
    })));

    private sealed class Reports(List<string> reports) : IMetagameClientStatusHandler
    {
        public void OnConnected(IMetagameClient client) => reports.Add("connected");

        public void OnFailedToConnect(IMetagameClient client, NetworkError error) => reports.Add($"failed {error.Error}");

        public void OnReconnected(IMetagameClient client) => reports.Add("reconnected");

        /// <summary>
        /// An error's text is appended, so an assertion on plain "disconnected" also states that no
        /// error text came along.
        /// </summary>
        public void OnDisconnected(IMetagameClient client, NetworkError? error) => reports.Add("disconnected" + error?.Error);

        public void OnKicked(IMetagameClient client) => reports.Add("kicked");
    }

    private sealed class FakeTransport : ITarpexClient
    {
        /// <summary>
        /// Entries are added in sending order and never removed, so a request keeps its number
        /// after it has been answered and can be answered again.
        /// </summary>
        private readonly List<(Action<object> Answer, Action<TarpexError> Fail)> _requests = [];

        public event Action<TarpexNetWorkState, NetworkError?>? NetWorkStateChangedEvent;

        public TarpexClientState State { get; set; }

        public List<Dictionary<string, string>> Handshakes { get; } = [];

        public List<string> Routes { get; } = [];

        public void Raise(TarpexNetWorkState state, NetworkError? error = null) =>
            NetWorkStateChangedEvent?.Invoke(state, error ?? new NetworkError("", ""));

        /// <summary>
        /// The response is cast to the type the request was made with; a response of another type
        /// throws here, inside the test.
        /// </summary>
        public void Answer(int request, object response) => _requests[request].Answer(response);

        public void Fail(int request, TarpexError error) => _requests[request].Fail(error);

        /// <summary>
        /// Copies the options, so each recorded handshake shows what was passed at that moment.
        /// State is left alone and no event is raised; the test does both.
        /// </summary>
        public void Connect(string host, int port, IReadOnlyDictionary<string, string> handshakeOpts) =>
            Handshakes.Add(new(handshakeOpts));

        public void Request<T>(string route, object? message, Action<T> onResponse, Action<TarpexError> onError, int timeout)
        {
            // Checked inside the transport, so each request of these tests also proves that the
            // client hands over no time limit of its own.
            Assert.Equal(-1, timeout);
            Routes.Add(route);
            _requests.Add((response => onResponse((T)response), onError));
        }

        public void OnRoute<T>(string route, Action<T> action)
        {
        }

        public void OffRoute(string route)
        {
        }

        public void Disconnect()
        {
        }

        public void Dispose()
        {
        }
    }
}

/// <summary>An interface whose getters answer from a table, and whose methods call an action with their arguments.</summary>
internal class Stub<T> : DispatchProxy
    where T : class
{
    /// <summary>
    /// Set by Of after creation, because DispatchProxy builds the object through a parameterless
    /// constructor. The class cannot be sealed, as the generated proxy derives from it.
    /// </summary>
    private Dictionary<string, object?> _values = [];

    public static T Of(params (string Name, object? Value)[] values)
    {
        var proxy = Create<T, Stub<T>>();
        ((Stub<T>)(object)proxy)._values = values.ToDictionary(each => each.Name, each => each.Value);
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // A property read arrives as a call to its getter, so "get_Region" is looked up as
        // "Region". Methods are looked up under their own name.
        var name = method!.Name.StartsWith("get_", StringComparison.Ordinal) ? method.Name[4..] : method.Name;
        var value = _values.GetValueOrDefault(name);
        if (value is Action<object?[]> action)
        {
            action(args ?? []);
            return null;
        }

        // A name that is not in the table gives null, or a default instance for a value type,
        // since the proxy needs a boxed value to return there. Void is a value type to reflection
        // and has to be excluded.
        return value ?? (method.ReturnType.IsValueType && method.ReturnType != typeof(void)
            ? Activator.CreateInstance(method.ReturnType)
            : null);
    }
}
