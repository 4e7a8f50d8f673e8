/*
 * Records each request in Requests and then replies with whatever Answer and AnswerHeaders hold at
 * that moment, so a test can change the reply between requests. The constructor returns only once
 * the server is listening, and Address is valid from then on.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Quorvane.Platform.Tests;

/// <summary>A request as it arrived, with the game time of its arrival.</summary>
public sealed record Seen(string Method, string Target, Dictionary<string, string> Headers, string Body, double Time);

/// <summary>An HTTP server that answers as a test tells it to.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly WebApplication _app;

    public ScriptedServer()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system choose a free port, which is known only after the start; Address
        // is therefore read last.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Serve);
        // Started on a pool thread, so blocking here cannot deadlock with the caller's
        // synchronization context.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        Address = new Uri(_app.Urls.First());
    }

    public Uri Address { get; }

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Null never answers.</summary>
    public (int Status, string Body)? Answer { get; set; } = (200, "{}");

    /// <summary>Sent with every answer, such as a Location.</summary>
    public Dictionary<string, string> AnswerHeaders { get; } = [];

    public void Dispose() => Task.Run(async () =>
    {
        // The cancelled token skips the graceful wait, which a request left unanswered would
        // otherwise prolong.
        await _app.StopAsync(new CancellationToken(canceled: true));
        await _app.DisposeAsync();
    }).GetAwaiter().GetResult();

    private async Task Serve(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        // Queued before the reply is chosen, so unanswered requests are recorded as well.
        Requests.Enqueue(new Seen(
            context.Request.Method,
            context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget,
            context.Request.Headers.ToDictionary(header => header.Key, header => header.Value.ToString()),
            await reader.ReadToEndAsync(),
            Time.Now));
        if (Answer is not var (status, body))
        {
            // Holds the request open until the client gives up or the connection is aborted.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
            return;
        }

        context.Response.StatusCode = status;
        foreach (var (name, value) in AnswerHeaders)
        {
            context.Response.Headers[name] = value;
        }

        await context.Response.WriteAsync(body);
    }
}
