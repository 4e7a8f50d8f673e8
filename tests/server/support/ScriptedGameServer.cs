/*
 * Runs a WebSocket game server inside the test process, on a loopback port that the system picks.
 * A test sets `Scripts` and `Serializer` beforehand, points its client at `Port`, and then reads
 * `Handshakes` and `Requests` to see what came in. `Serve` handles one connection: it records the
 * handshake, may accept it, and then answers requests one after another. It runs on server threads
 * while the test reads, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Google.Protobuf;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Kelbrine.Server.Tests;

/// <summary>A game server that misbehaves as a test tells it to. By default every request gets an empty success.</summary>
internal sealed class ScriptedGameServer : IDisposable
{
    private readonly WebApplication _app;
    private FrameSocket? _latest;

    public ScriptedGameServer()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(Serve);
        // Starts on the thread pool, so that blocking here cannot hold up a continuation that
        // wants the caller's synchronization context.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        // Port 0 is replaced by a real one only once the server has started, so this must come
        // after it.
        Port = new Uri(_app.Urls.First()).Port;
    }

    public int Port { get; }

    /// <summary>Null leaves the handshake unanswered.</summary>
    public string? Serializer { get; set; } = "protobuf";

    /// <summary>By route text. A script that returns null never answers.</summary>
    public ConcurrentDictionary<string, Func<RequestFrame, AnswerFrame?>> Scripts { get; } = new();

    public ConcurrentQueue<string> Handshakes { get; } = new();

    public ConcurrentQueue<RequestFrame> Requests { get; } = new();

    public int CountOf(string route) => Requests.Count(request => request.Route == route);

    public void Ignore(string route) => Scripts[route] = _ => null;

    /// <summary>
    /// The type of the response decides between success and failure. Each call builds a new frame,
    /// because `Serve` writes the request's id into it.
    /// </summary>
    public void Answer(string route, IMessage response) =>
        Scripts[route] = _ => new AnswerFrame { Body = response.ToByteString(), Failed = response is Protos.Error };

    /// <summary>
    /// Goes to the connection accepted last, so a client must have connected first.
    /// </summary>
    public void Send(Frame frame) => _latest!.Send(frame);

    public void Hangup() => _latest!.FinishSending();

    public void Dispose() => Task.Run(async () =>
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }).GetAwaiter().GetResult();

    private async Task Serve(HttpContext context)
    {
        using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
        var socket = _latest = new FrameSocket(webSocket);
        var stopping = _app.Lifetime.ApplicationStopping;
        // Not awaited, since the reading below has to go on beside it.
        _ = socket.PumpAsync(stopping);
        Handshakes.Enqueue((await socket.ReceiveAsync(stopping))!.Handshake.Json);
        if (Serializer is not null)
        {
            socket.Send(new Frame { Accept = new AcceptFrame { Serializer = Serializer } });
        }

        // Ends when the client closes or sends a frame that is not a request.
        while (await socket.ReceiveAsync(stopping) is { Request: { } request })
        {
            Requests.Enqueue(request);
            if ((Scripts.TryGetValue(request.Route, out var script) ? script(request) : new AnswerFrame()) is { } answer)
            {
                answer.Id = request.Id;
                socket.Send(new Frame { Answer = answer });
            }
        }
    }
}
