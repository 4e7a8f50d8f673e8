using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Kelbrine.Backend;

/// <summary>
/// Gives a body to the answers that the web server makes by itself before any handler runs, as to a request line that is
/// malformed or too long or to headers that are too large, so that these too are {code, message, details}. Such an answer
/// is the only one whose head says that it has no body: every other error answer carries one.
/// </summary>
internal static class BareErrorBodies
{
    public static ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var transport = connection.Transport;
        var output = new FillingStream(transport.Output.AsStream(leaveOpen: true));
        var writer = PipeWriter.Create(output, new StreamPipeWriterOptions(leaveOpen: true));
        connection.Transport = new DuplexPipe(transport.Input, writer);
        try
        {
            await next(connection);
        }
        finally
        {
            await writer.CompleteAsync();
            await output.DisposeAsync();
            connection.Transport = transport;
        }
    };

    private sealed record DuplexPipe(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    private sealed class FillingStream(Stream inner) : Stream
    {
        private const string BareLength = "\r\nContent-Length: 0\r\n";
        private static readonly byte[] Upgrade = "HTTP/1.1 101"u8.ToArray();

        // After a switch of protocols, such as to a WebSocket, the bytes are no longer answers.
        private bool _isUpgraded;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            inner.WriteAsync(Filled(buffer), cancellationToken);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(Filled(buffer.AsMemory(offset, count)).Span);

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override ValueTask DisposeAsync() => inner.DisposeAsync();

        private ReadOnlyMemory<byte> Filled(ReadOnlyMemory<byte> buffer)
        {
            var span = buffer.Span;
            _isUpgraded |= span.StartsWith(Upgrade);
            if (_isUpgraded || !(span.StartsWith("HTTP/1.1 4"u8) || span.StartsWith("HTTP/1.1 5"u8)))
            {
                return buffer;
            }

            var head = Encoding.ASCII.GetString(span);
            var end = head.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var bare = head.IndexOf(BareLength, StringComparison.Ordinal);
            if (end < 0 || bare < 0 || bare > end || !int.TryParse(head.AsSpan(9, 3), out var status))
            {
                return buffer;
            }

            var body = ErrorAnswers.BodyOf(status, ErrorAnswers.MessageOf(status)).ToJsonString();
            var length = $"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n";
            return Encoding.UTF8.GetBytes(head[..bare] + length + head[(bare + BareLength.Length)..(end + 4)] + body + head[(end + 4)..]);
        }
    }
}
