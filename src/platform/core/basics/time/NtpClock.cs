/*
 * Asks one time server over UDP per synchronisation and turns the reply's transmit timestamp into
 * UTC. Ask picks the host, Resolve finds its first IPv4 address, Exchange trades the packets and
 * TryReadAnswer checks and decodes the reply. A rejected reply, a socket error or a timeout is
 * reported through Fail. With no hosts, when offline or without an address, Ask returns with no
 * report, and the clock stays not ready.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Platform.Basics;

/// <summary>Takes the time from the network-time servers of the settings (SNTP, RFC 4330), a different one each time.</summary>
public sealed class NtpClock : RemoteClock
{
    private const int PacketLength = 48;
    /// <summary>
    /// In bits 00 100 011: no leap warning, version 4, mode 3 for a client.
    /// </summary>
    private const byte ClientRequest = 0x23;
    private const int ServerMode = 4;
    private const int Unsynchronised = 3;
    private const int MaxStratum = 15;
    private const int TransmitTimestampOffset = 40;

    private static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private int _lastServer;

    public static IReadOnlyList<string> NistServers => Settings.GetList("clock.ntpHosts");

    public int Port { get; init; } = 123;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Only a whole answer from a synchronised server counts: whatever passes here is stored as trusted.</summary>
    public static bool TryReadAnswer(ReadOnlySpan<byte> packet, out DateTime time)
    {
        time = default;
        // The low three bits of the first byte are the mode and the top two the leap indicator:
        // 0x24 gives 4 and 0 and passes, 0xE4 gives 4 and 3 and is refused.
        if (packet.Length < PacketLength || (packet[0] & 7) != ServerMode || packet[0] >> 6 == Unsynchronised
            || packet[1] is 0 or > MaxStratum)
        {
            return false;
        }

        var timestamp = BinaryPrimitives.ReadUInt64BigEndian(packet[TransmitTimestampOffset..]);
        var (seconds, fraction) = ((long)(timestamp >> 32), (long)(uint)timestamp);

        // The seconds wrap in 2036; a clear top bit means the era after that.
        seconds += seconds < 1L << 31 ? 1L << 32 : 0;
        // The fraction counts 2^32nds of a second, so 0x80000000 gives 500 ms. It is multiplied
        // before the shift, which fits in a long.
        time = NtpEpoch.AddSeconds(seconds).AddMilliseconds(fraction * 1000 >> 32);
        return timestamp != 0;
    }

    protected override async Task Ask()
    {
        var servers = NistServers;
        if (servers.Count == 0 || Host.IsOffline)
        {
            return;
        }

        // Moves on before asking: with three servers the order is 1, 2, 0. The remainder also
        // keeps the index valid if the list gets shorter.
        _lastServer = (_lastServer + 1) % servers.Count;
        if (await Resolve(servers[_lastServer]) is not { } address)
        {
            return;
        }

        try
        {
            if (TryReadAnswer(await Io.Run(() => Exchange(address)), out var time))
            {
                Succeed(time);
            }
            else
            {
                Fail("the answer is not a valid time");
            }
        }
        catch (Exception error) when (error is SocketException or OperationCanceledException)
        {
            Fail(error.Message, error);
        }
    }

    private static async Task<IPAddress?> Resolve(string host)
    {
        try
        {
            if (await Io.Run(() => Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork)) is [var first, ..])
            {
                return first;
            }

            Log.Warning("No NTP server found!");
        }
        catch (Exception error) when (error is SocketException or ArgumentException)
        {
            Log.Warning($"Exception occurred acquiring NTP server: {error.Message}");
        }

        return null;
    }

    private async Task<byte[]> Exchange(IPAddress address)
    {
        // One time limit covers both sending and receiving, since a lost UDP packet would
        // otherwise leave the receive waiting.
        using var limit = new CancellationTokenSource(Timeout);
        using var socket = new UdpClient(AddressFamily.InterNetwork);
        var request = new byte[PacketLength];
        request[0] = ClientRequest;
        // Connecting makes the socket accept datagrams from this address and port only.
        socket.Connect(address, Port);
        await socket.SendAsync(request, limit.Token);
        return (await socket.ReceiveAsync(limit.Token)).Buffer;
    }
}
