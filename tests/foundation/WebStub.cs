/*
 * Speaks just enough HTTP over a raw TcpListener for client tests. The constructor starts
 * listening before it launches the loop, so Address is usable at once. Serve takes one connection
 * at a time, reads up to the blank line and answers with the current Body.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelbrine.Foundation.Tests;

/// <summary>A web server on a free loopback port that gives every request the same answer and keeps its head.</summary>
internal sealed class WebStub : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public WebStub(string body)
    {
        Body = body;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Body { get; set; }

    public string Address => $"http://{_listener.LocalEndpoint}";

    public ConcurrentQueue<List<string>> Requests { get; } = [];

    public void Dispose() => _listener.Dispose();

    private async Task Serve()
    {
        while (true)
        {
            using var client = await _listener.AcceptTcpClientAsync();
            using var reader = new StreamReader(client.GetStream());
            List<string> head = [];
            while (await reader.ReadLineAsync() is { Length: > 0 } line)
            {
                head.Add(line);
            }

            // Queued before the answer goes out, so a client that has its response can rely on
            // finding its request here.
            Requests.Enqueue(head);
            // Content-Length counts characters, which equals the bytes sent because ASCII writes
            // one byte for each.
            await client.GetStream().WriteAsync(
                Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: {Body.Length}\r\n\r\n{Body}"));
        }
    }
}
