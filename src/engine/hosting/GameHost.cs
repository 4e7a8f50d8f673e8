using System.Net.Security;
using System.Net.WebSockets;

namespace Kelbrine.Engine;

/// <summary>Everything outside the game. The desktop program and the headless host each are one.</summary>
public abstract class GameHost : IDisposable
{
    private readonly Lazy<HttpClient> _http;

    protected GameHost() => _http = new(() => new HttpClient(new OfflineGate(this)) { Timeout = Timeout.InfiniteTimeSpan });

    public abstract IClock Clock { get; }

    /// <summary>The folder in which the game keeps what outlives a run.</summary>
    public abstract string DataFolder { get; }

    /// <summary>The seed of <see cref="Rng"/>.</summary>
    public abstract int Seed { get; }

    public abstract string Clipboard { get; set; }

    public FileSystem Files { get; set; } = new();

    /// <summary>While set, every web request and socket fails as it would with no network.</summary>
    public bool IsOffline { get; set; }

    /// <summary>Whether the debug buttons and the cheat console are shown.</summary>
    public bool IsDebug { get; set; }

    /// <summary>
    /// Whether anybody sees the frames. A host that plays with no window and takes no pictures says no, and the game then
    /// leaves out what only a watched game needs: a collection that keeps the next frames smooth, art read ahead of its
    /// first frame, and the faces that show what a group of cubes would form. Nothing that is played depends on them.
    /// </summary>
    public bool ShowsFrames { get; set; } = true;

    /// <summary>The link that the game was started with, if any.</summary>
    public string? LaunchUrl { get; set; }

    /// <summary>Has no time-out of its own: callers cancel on the game's clock. Use it inside <see cref="Io.Run(Action)"/>.</summary>
    public HttpClient Http => _http.Value;

    /// <summary>Hands a link to the system.</summary>
    public abstract void OpenUrl(string url);

    public virtual async Task<WebSocket> ConnectSocketAsync(
        Uri address, Action<ClientWebSocketOptions>? configure, CancellationToken token)
    {
        if (IsOffline)
        {
            throw new WebSocketException("The game is offline.");
        }

        // A socket of its own would follow a redirect of its handshake to any host; this handler follows none. It is
        // left to the collector with the socket, whose connection it hands over once the handshake is done.
        var socket = new ClientWebSocket();
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.Zero,
            UseProxy = !address.IsLoopback,
        };
        try
        {
            configure?.Invoke(socket.Options);
            if (socket.Options.RemoteCertificateValidationCallback is { } check)
            {
                handler.SslOptions.RemoteCertificateValidationCallback = check;
                socket.Options.RemoteCertificateValidationCallback = null;
            }

            await socket.ConnectAsync(address, new HttpMessageInvoker(handler), token).ConfigureAwait(false);
            return socket;
        }
        catch
        {
            socket.Dispose();
            handler.Dispose();
            throw;
        }
    }

    public virtual void Dispose()
    {
        if (_http.IsValueCreated)
        {
            Http.Dispose();
        }

        GC.SuppressFinalize(this);
    }

    private sealed class OfflineGate(GameHost host) : DelegatingHandler(CreateHandler(host))
    {
        // A redirect is never followed: it could take the player's headers, and a picture, to any host at all. Neither
        // the game's server nor the hosts it fetches from send one, so an answer that redirects counts as a failure.
        private static SocketsHttpHandler CreateHandler(GameHost host) => new()
        {
            UseProxy = false,
            AllowAutoRedirect = false,
            SslOptions =
            {
                RemoteCertificateValidationCallback = (_, certificate, _, errors) => errors == SslPolicyErrors.None
                    || OwnAuthority.Vouches(Path.Combine(host.DataFolder, OwnAuthority.FileName), certificate, errors),
            },
        };

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            host.IsOffline
                ? Task.FromException<HttpResponseMessage>(new HttpRequestException(HttpRequestError.ConnectionError, "The game is offline."))
                : base.SendAsync(request, token);
    }
}
