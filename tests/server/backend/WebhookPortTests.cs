/*
 * Starts a LocalServer while a TcpListener already holds a loopback port, and checks two outcomes:
 * a fixed webhook port that is busy costs only the webhook, while port 0, which leaves the choice
 * to the server, leads to another pick. Both tests give the server its own temporary data folder
 * and ask it for /time over HTTP to show that it serves. The server must be disposed before its
 * folder is deleted, hence the nested try blocks.
 */
using System.Net;
using System.Net.Sockets;

namespace Kelbrine.Server.Tests;

/// <summary>The purchases webhook on a port that something else holds.</summary>
public sealed class WebhookPortTests
{
    [Fact]
    public async Task ABusyWebhookPortLeavesOutTheWebhookAndTheServerStartsSayingSoInOneLine()
    {
        // Port 0 has the system assign a free port, whose number can be read from LocalEndpoint
        // only once Start has bound it.
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        var port = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var folder = Directory.CreateTempSubdirectory("orvasta-server-").FullName;
        var lines = new List<string>();
        try
        {
            var options = new ServerOptions
            {
                DataFolder = folder,
                WebhookPort = port,
                WebhookCredential = "c3JwbjT2EFLdNKN3Otn4BSNbDkL4Kb==",
                Log = line =>
                {
                    // A List cannot take concurrent writes, so the lock lets Log be called from
                    // any thread.
                    lock (lines)
                    {
                        lines.Add(line);
                    }
                },
            };
            var server = await LocalServer.StartAsync(options);
            try
            {
                Assert.Null(server.WebhookPort);
                using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(server.Address, "/time"))).StatusCode);
            }
            finally
            {
                // Disposal comes before the lines are checked, so anything logged while stopping
                // would also break the count of one.
                await server.DisposeAsync();
            }

            var line = Assert.Single(lines);
            Assert.Contains("webhook", line, StringComparison.Ordinal);
            Assert.Contains($"{port}", line, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AFreePortTakenBeforeTheServerBindsItIsPickedAgain()
    {
        using var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        var taken = ((IPEndPoint)squatter.LocalEndpoint).Port;
        var picks = new List<int>();
        var folder = Directory.CreateTempSubdirectory("orvasta-server-").FullName;
        try
        {
            var options = new ServerOptions
            {
                DataFolder = folder,
                WebhookPort = 0,
                WebhookCredential = "c3JwbjT2EFLdNKN3Otn4BSNbDkL4Kb==",

                // The first pick loses the race to the squatter; the next is free, unless another listener takes it too.
                PickWebhookPort = address =>
                {
                    // The list doubles as the call counter: it is empty only on the first call.
                    if (picks.Count == 0)
                    {
                        picks.Add(taken);
                        return taken;
                    }

                    // The probe is disposed on return, which frees its port for the server to
                    // bind.
                    using var probe = new TcpListener(address, 0);
                    probe.Start();
                    picks.Add(((IPEndPoint)probe.LocalEndpoint).Port);
                    return picks[^1];
                },
                Log = line => throw new InvalidOperationException(line),
            };
            var server = await LocalServer.StartAsync(options);
            try
            {
                // A port picked free is let go before the server binds it, so another listener on the machine may take the
                // second as well; then the server picks once more.
                Assert.Equal(taken, picks[0]);
                // Two picks are the least possible, the taken port and one that works; five leaves
                // room for three more lost races.
                Assert.InRange(picks.Count, 2, 5);
                Assert.Equal(picks[^1], server.WebhookPort);
                using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(server.Address, "/time"))).StatusCode);
            }
            finally
            {
                await server.DisposeAsync();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
