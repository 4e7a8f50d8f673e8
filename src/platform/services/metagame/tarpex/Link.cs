using System.Net.WebSockets;
using Kelbrine.Protocol;

namespace Tarpex;

/// <summary>Where a transport connects, and what it says first. The handshake holds the security token.</summary>
internal sealed class Destination(Uri address, string handshake, string? caFile)
{
    public Uri Address => address;

    public string Handshake => handshake;

    /// <summary>The only certificate to trust. Without one, the system's authorities are trusted.</summary>
    public string? CaFile => caFile;
}

/// <summary>One WebSocket, from its opening until it is disposed. A transport uses a new one for every connect.</summary>
internal sealed class Link : IDisposable
{
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    private readonly CancellationTokenSource _lifetime = new();
    private FrameSocket? _frames;

    /// <summary>Cancelled when the link is disposed.</summary>
    public CancellationToken Token => _lifetime.Token;

    public async Task Open(Destination destination)
    {
        var host = Host.Current;
        _frames = await Task.Run(async () =>
        {
            var socket = await host.ConnectSocketAsync(destination.Address, options => Configure(options, destination), Token);
            Token.Register(socket.Dispose);
            var frames = new FrameSocket(socket);
            frames.Send(new Frame { Handshake = new HandshakeFrame { Json = destination.Handshake } });
            _ = Pump(frames, socket);
            return frames;
        });
    }

    public bool Send(Frame frame) => _frames?.Send(frame) == true;

    public Task<Frame?> Receive() => _frames!.ReceiveAsync(Token);

    public void Dispose() => _lifetime.Cancel();

    private static void Configure(ClientWebSocketOptions options, Destination destination)
    {
        options.KeepAliveInterval = options.KeepAliveTimeout = KeepAlive;
        if (destination.CaFile is { } caFile)
        {
            options.RemoteCertificateValidationCallback =
                (_, certificate, _, errors) => OwnAuthority.Vouches(caFile, certificate, errors);
        }
    }

    private async Task Pump(FrameSocket frames, WebSocket socket)
    {
        try
        {
            await frames.PumpAsync(Token);
        }
        catch (Exception error) when (FrameSocket.IsConnectionFault(error))
        {
            // This fails the pending receive, which is where a lost link is reported.
            socket.Abort();
        }
    }
}
