/*
 * Checks the network client: retries, timeouts, decoding, bad requests, escaping and redirects.
 * Scripted plays the server, with Answer fixing the status and body, and its recorded requests
 * show what was really sent and when. Times are the host's game time, which moves as the host runs
 * a task, so long waits need no real waiting. Failures come back as a response with a status and
 * an error, not as an exception.
 */
using System.Collections.Specialized;
using System.Net.WebSockets;
using Google.Protobuf.WellKnownTypes;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Tests;

public sealed class NetworkingTests : PlatformTest
{
    [Fact]
    public void AServerErrorIsTriedFiveTimesWithDoublingWaitsAndTheLatestToken()
    {
        Scripted.Answer = (503, "");
        using var run = Quiet();
        // The send begins before the header is set. The first attempt therefore has no token and
        // the later four carry the new one, which means headers are read again for each attempt.
        var sending = run.Platform.NetworkClient.SendAsync<object>(HTTPMethod.Post, Scripted.Address.AbsoluteUri);
        ((IPlatformNetworkingInternal)run.Platform.NetworkClient).SetPlatformHeader(PlatformServices.PlayerTokenHeader, "new");

        Assert.True(run.Host.Run(sending) is { StatusCode: 503, Error.Message: "ProtocolError" });
        // Waits of 2, 4, 8 and 16 seconds add up to attempts at 0, 2, 6, 14 and 30.
        Assert.Equal([0, 2, 6, 14, 30], Scripted.Requests.Select(seen => Math.Round(seen.Time)));
        Assert.Equal(
            [null, "new", "new", "new", "new"],
            Scripted.Requests.Select(seen => seen.Headers.GetValueOrDefault(PlatformServices.PlayerTokenHeader)));
    }

    [Fact]
    public void ARequestMadeOffTheMainThreadIsTriedAgainOffIt()
    {
        Scripted.Answer = (503, "");
        using var run = Quiet();
        // The result records whether the callback ran on the main thread, and false is the
        // expected answer.
        var answered = new TaskCompletionSource<bool>();
        ((PlatformNetworking)run.Platform.NetworkClient).SendOffMainThread<object>(
            HTTPMethod.Post, Scripted.Address.AbsoluteUri, new byte[] { 1 }, null, _ => answered.SetResult(MainThread.IsCurrent));

        // Between its attempts such a request holds no clock, so the game's time runs on as fast as the host steps it.
        Assert.False(run.Host.Run(answered.Task, limitSeconds: 10_000));
        Assert.Equal(5, Scripted.Requests.Count);
    }

    [Fact]
    public void ASilentServerTimesOutOnceAfterThreeSeconds()
    {
        Scripted.Answer = null;
        using var run = Quiet();
        Io.Patience = TimeSpan.FromMilliseconds(200);

        // A failed connection reports -2 and is not tried again, unlike the 503 that gets five
        // attempts.
        Assert.True(Send<object>(run) is { StatusCode: -2, Error.Message: "ConnectionError" });
        Assert.InRange(Time.Now, 3, 3.2);
        Assert.True(Scripted.Requests.Count <= 1);
    }

    [Fact]
    public void DecodingIsApartFromSuccess()
    {
        using var run = Quiet();
        Assert.True(Send<Empty>(run) is { Data: not null, Error: null, DeserializationException: null });

        Scripted.Answer = (200, "rubbish");
        // The status was 200, so there is no error. The failed decoding is reported on its own and
        // the seven raw bytes stay readable.
        Assert.True(Send<int[]>(run) is { Data: null, Error: null, DeserializationException: not null, RawData.Length: 7 });

        Scripted.Answer = (404, "[4]");
        // An error status doesn't stop the body from being decoded, so callers must look at Error
        // and not only at Data.
        Assert.True(Send<int[]>(run) is { Data: [4], StatusCode: 404, Error: not null });
        // Three sends made three requests, so neither unreadable data nor a 404 leads to a retry.
        Assert.Equal(3, Scripted.Requests.Count);
    }

    /// <summary>
    /// These are a GET with a body, an unknown method, text that is no address and a file path. The
    /// last can parse as an absolute file URI on Unix, so being absolute is not enough to be sent.
    /// </summary>
    [Theory]
    [InlineData(HTTPMethod.Get, "http://127.0.0.1:1", "body")]
    [InlineData(HTTPMethod.Unknown, "http://127.0.0.1:1", null)]
    [InlineData(HTTPMethod.Get, "no address", null)]
    [InlineData(HTTPMethod.Get, "/etc/passwd", null)]
    public void ARequestThatCannotBeSentStillAnswers(HTTPMethod method, string url, string? body)
    {
        using var run = Quiet();
        // The status -1 marks a request that never went out, as distinct from the -2 of a lost
        // connection.
        Assert.True(
            run.Host.Run(run.Platform.NetworkClient.SendAsync<object>(method, url, body)) is { StatusCode: -1, RawData: null });
    }

    [Fact]
    public void ValuesFromOutsideCannotChangeThePathTheQueryOrTheIdentity()
    {
        using var run = Quiet();
        var query = new NameValueCollection { ["a"] = "1&admin=1#", ["n"] = "x" };
        query.Add("n", "y");
        var headers = new NameValueCollection { [PlatformServices.PlayerIdHeader] = "somebody", ["X-Own"] = "kept" };
        var url = PlatformServices.CloudSaveHost.Url("documents", "..", "a/../b?c") + "?old=1";
        run.Await<IPlatformNetworkResponse<object>>(
            done => run.Platform.NetworkClient.SendRequest(HTTPMethod.Get, url, null, null, query, headers, done));

        var seen = Assert.Single(Scripted.Requests);
        // Dots are escaped twice, as a URI would otherwise resolve %2E%2E as a parent folder. The
        // slash and question mark inside a segment stay data, both values of n are joined by a
        // comma, and the query passed in replaces ?old=1.
        Assert.Equal("/documents/%252E%252E/a%2F..%2Fb%3Fc?n=x%2C%20y&a=1%26admin%3D1%23", seen.Target);
        // The caller's player id gives way to the signed-in account, while a header the platform
        // doesn't own goes through.
        Assert.Equal((run.AccountId, "kept"), (seen.Headers[PlatformServices.PlayerIdHeader], seen.Headers["X-Own"]));
        Assert.Equal("application/json; charset=UTF-8", seen.Headers["Content-Type"]);
        Assert.Equal(5, seen.Headers.Keys.Intersect(PlatformServices.Headers).Count());
    }

    [Fact]
    public void ARedirectIsNeverFollowedWithTheGamesHeadersNorForTheClockNorForASocket()
    {
        using var elsewhere = new ScriptedServer();
        Scripted.Answer = (302, "");
        Scripted.AnswerHeaders["Location"] = new Uri(elsewhere.Address, "/taken").AbsoluteUri;
        using var run = Quiet();

        Assert.True(Send<object>(run) is { StatusCode: 302, Data: null });
        Assert.Null(run.Host.Run(ClockService.FetchAsync()).Body);
        var socket = run.Host.ConnectSocketAsync(new Uri($"ws://{Scripted.Address.Authority}/socket"), null, default);
        // The limit turns a hanging handshake into a TimeoutException, which doesn't satisfy this
        // assertion.
        Assert.ThrowsAny<WebSocketException>(() => socket.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult());

        Assert.Empty(elsewhere.Requests);
        // One request each from the client, the clock and the socket reached the first server, so
        // all three met the redirect and none followed it.
        Assert.Equal(3, Scripted.Requests.Count);
    }

    private IPlatformNetworkResponse<T> Send<T>(GameRun run) =>
        run.Host.Run(run.Platform.NetworkClient.SendAsync<T>(HTTPMethod.Get, Scripted.Address.AbsoluteUri));
}
