using System.Net.WebSockets;
using System.Threading.Channels;
using Google.Protobuf;

namespace Kelbrine.Protocol;

/// <summary>Carries <see cref="Frame"/>s over a WebSocket, for both ends of the game-server connection.</summary>
public sealed class FrameSocket(WebSocket socket)
{
    /// <summary>Where a server accepts the WebSocket.</summary>
    public const string Path = "/metagame";

    /// <summary>Room for a zipped log archive, the largest thing that the game sends.</summary>
    public const int MaxFrameBytes = 4 * 1024 * 1024;

    private const int MaxQueuedFrames = 1024;

    private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(MaxQueuedFrames);
    private readonly byte[] _chunk = new byte[16 * 1024];

    /// <summary>Queues a frame from any thread. False if it is too large, sending has ended, or the peer does not read.</summary>
    public bool Send(Frame frame) => frame.CalculateSize() <= MaxFrameBytes && _outgoing.Writer.TryWrite(frame.ToByteArray());

    /// <summary>Closes the sending side once the frames already queued are out.</summary>
    public void FinishSending() => _outgoing.Writer.TryComplete();

    /// <summary>Writes queued frames until <see cref="FinishSending"/>, then starts the closing handshake.</summary>
    public async Task PumpAsync(CancellationToken cancellation)
    {
        await foreach (var bytes in _outgoing.Reader.ReadAllAsync(cancellation).ConfigureAwait(false))
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, cancellation).ConfigureAwait(false);
        }

        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancellation).ConfigureAwait(false);
    }

    /// <summary>The next frame, or null when the peer has closed the connection.</summary>
    /// <exception cref="InvalidDataException">The peer sent something that is not a frame.</exception>
    public async Task<Frame?> ReceiveAsync(CancellationToken cancellation)
    {
        using var message = new MemoryStream();
        ValueWebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(_chunk.AsMemory(), cancellation).ConfigureAwait(false);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            if (part.MessageType != WebSocketMessageType.Binary || message.Length + part.Count > MaxFrameBytes)
            {
                throw new InvalidDataException("A frame is not binary, or too large.");
            }

            message.Write(_chunk, 0, part.Count);
        }
        while (!part.EndOfMessage);

        try
        {
            return Frame.Parser.ParseFrom(message.GetBuffer(), 0, (int)message.Length);
        }
        catch (InvalidProtocolBufferException error)
        {
            throw new InvalidDataException("A frame is malformed.", error);
        }
    }

    /// <summary>True for the ways in which a connection ends without a bug on this side.</summary>
    public static bool IsConnectionFault(Exception error) =>
        error is WebSocketException or IOException or InvalidDataException or OperationCanceledException
            or ObjectDisposedException;
}
