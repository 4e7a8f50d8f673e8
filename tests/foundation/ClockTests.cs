/*
 * Checks the clocks that keep game time apart from the device's clock: one with a stored offset,
 * the frozen-until-answered safe clocks, and a network time client. Answers come from mocks, a
 * local web stub or a loopback UDP socket, and the host moves its clock and time by hand. Stored
 * preferences and settings are put in place before the clock under test is built or first read.
 * Most assertions compare with ServerNow, the instant that the web stub's 1700000000 stands for.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation.Tests;

public sealed class ClockTests
{
    /// <summary>
    /// Hex for the first two bytes of an answer; the test adds 38 zero bytes and an eight-byte
    /// tail, 48 in all.
    /// </summary>
    private const string GoodAnswerHead = "2402";
    private const string Timestamp = "E800000080000000";

    private static readonly DateTime ServerNow = new(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc);

    [Fact]
    public void The_stored_offset_serves_until_the_server_answers_and_later_answers_count_only_as_jumps()
    {
        using var host = new HeadlessHost();
        Preferences.SetInt(DateTimeProvider.TimeCheckKey, 120);
        var device = new MockSystemTimeProvider { MockUTCDateTime = ServerNow };
        var server = new MockServerTimeProvider();
        using var clock = new DateTimeProvider(server, device, new MockBootTickProvider());
        List<(long, int)> jumps = [];
        clock.OnTimeJumpDetected += (jump, count) => jumps.Add((jump, count));
        Assert.Equal(ServerNow.AddSeconds(120), clock.UtcNow);

        server.IsOnline = true;
        // The first answer replaces the stored 120 and raises no jump. 559 is 59 s away from 500
        // and is ignored, while 560 is a full 60 s away and is taken.
        foreach (var (ahead, expected) in new[] { (500, 500), (559, 500), (560, 560) })
        {
            server.MockServerDateTime = ServerNow.AddSeconds(ahead);
            host.Run(server.SyncServerTime(default));
            Assert.Equal((expected, expected), (clock.ServerTimeOffset, Preferences.GetInt(DateTimeProvider.TimeCheckKey)));
        }

        // The jump is the old offset minus the new one, 500 - 560, and the count starts at 1.
        Assert.Equal([(-60, 1)], jumps);
    }

    // Days from the device's clock to the server's answer, and to the last server time taken (none when null).
    [Theory]
    [InlineData(3650, null, false)]
    [InlineData(-3650, null, false)]
    [InlineData(3650, 3640, true)]
    [InlineData(3650, 0, false)]
    [InlineData(-3650, -3000, false)]
    [InlineData(200, null, true)]
    [InlineData(-200, 0, true)]
    public void A_server_time_years_away_from_the_device_and_from_the_last_one_taken_is_not_taken(
        int answerDays, int? knownDays, bool isTaken)
    {
        using var host = new HeadlessHost();
        Preferences.SetInt(DateTimeProvider.TimeCheckKey, 120);
        if (knownDays is { } days)
        {
            Preferences.SetString(DateTimeProvider.KnownTimeKey, ServerNow.AddDays(days).ToEpoch().ToString(CultureInfo.InvariantCulture));
        }

        var answer = ServerNow.AddDays(answerDays);
        var server = new MockServerTimeProvider { MockServerDateTime = answer, IsOnline = true };
        using var clock = new DateTimeProvider(server, new MockSystemTimeProvider { MockUTCDateTime = ServerNow }, new MockBootTickProvider());
        host.Run(server.SyncServerTime(default));

        Assert.Equal(isTaken ? answer : ServerNow.AddSeconds(120), clock.UtcNow);
        // A refused answer must leave the known time as it was, or absent; otherwise a second
        // answer of the same kind could lean on the first.
        var known = isTaken ? answer : knownDays is { } before ? ServerNow.AddDays(before) : (DateTime?)null;
        Assert.Equal(known, EpochExtensions.TryParseEpoch(Preferences.GetString(DateTimeProvider.KnownTimeKey), out var kept) ? kept : null);
    }

    [Theory]
    [InlineData(3650)]
    [InlineData(-3650)]
    public void The_safe_clock_never_trusts_an_answer_years_away_from_the_device_and_its_last_valid_time(int days)
    {
        using var host = new HeadlessHost(utcNow: ServerNow.AddDays(days));
        using var web = new WebStub("1700000000");
        Settings.Override("clock.url", web.Address);
        var frozen = (AppDateTime.UtcNow, SafeDateTime.UtcNow);
        host.Advance(2);

        // Shows that the server was asked, so the clocks stand still because its answer was
        // refused and not for want of one.
        Assert.NotEmpty(web.Requests);
        Assert.Equal((frozen, false, false), ((AppDateTime.UtcNow, SafeDateTime.UtcNow), AppDateTime.Validated, SafeDateTime.Validated));
    }

    [Fact]
    public void Moving_the_device_clock_while_away_does_not_move_game_time()
    {
        using var host = new HeadlessHost(utcNow: ServerNow);
        using var clock = new DateTimeProvider(new MockServerTimeProvider(), new SystemTimeProvider(), new BootTickProvider());

        Application.NotifyPaused(true);
        // The hour is added to the device's clock while the game is paused, and the resume has to
        // tell it from time that really passed.
        host.Clock.UtcNow += TimeSpan.FromHours(1);
        host.Away(TimeSpan.FromSeconds(10));
        host.Away(TimeSpan.FromSeconds(10));

        // The offset cancels the added hour. The second trip away must not subtract it again,
        // which leaves just the two absences of 10 s.
        Assert.Equal(-3600, clock.LocalTimeOffset);
        Assert.Equal(ServerNow.AddSeconds(20), clock.UtcNow, TimeSpan.FromSeconds(0.1));
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("999999999999999")]
    public void A_clock_answer_that_is_no_time_is_asked_for_again_only_after_five_seconds(string nonsense)
    {
        using var host = new HeadlessHost();
        using var web = new WebStub(nonsense);
        Settings.Override("clock.url", web.Address);

        // Started but not awaited, so that the test can look at the requests while the call is
        // still waiting to retry.
        var sync = new ServerTimeProvider().SyncServerTime(default);
        host.Advance(4.9);
        Assert.Single(web.Requests);
        web.Body = "1700000000";

        // 4.9 s have passed and 0.5 s are allowed, so the second request has to come at about the
        // fifth second.
        Assert.Equal(ServerNow, host.Run(sync, limitSeconds: 0.5));
    }

    [Fact]
    public void The_safe_clock_stands_still_until_it_is_answered_and_syncs_again_on_the_resume_that_finds_the_clock_moved()
    {
        using var host = new HeadlessHost(utcNow: ServerNow) { IsOffline = true };
        using var web = new WebStub("1700000000");
        Settings.Override("clock.url", web.Address);
        var frozen = AppDateTime.UtcNow;
        host.Advance(1);
        // Without an answer the clock does not run at all: a second later it still gives the same
        // instant and reports itself invalid.
        Assert.Equal((frozen, true), (AppDateTime.UtcNow, AppDateTime.Invalid));

        host.IsOffline = false;
        // The first pass brings the first answer, the second moves the device's clock by a day.
        // The stub gives the same time on each request, so reading ServerNow plus 2 s again in the
        // second pass takes a fresh sync.
        foreach (var moved in new[] { TimeSpan.Zero, TimeSpan.FromDays(1) })
        {
            Application.NotifyPaused(true);
            host.Clock.UtcNow += moved;
            host.Away(TimeSpan.FromSeconds(1));
            host.Advance(2);
            Assert.Equal(ServerNow.AddSeconds(2), AppDateTime.UtcNow, TimeSpan.FromSeconds(0.1));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_offset_is_trusted_at_the_next_start_unless_the_device_has_restarted(bool rebooted)
    {
        using var host = new HeadlessHost(utcNow: ServerNow);
        using var web = new WebStub("1700000000");
        Settings.Override("clock.url", web.Address);
        host.RunUntil(() => SafeDateTime.Validated);
        // Ends the running session, so that the read at the end has to start from what was stored.
        Stage.Root.Find("SafeDateTimeEngineListener")!.DestroyNow();

        host.Clock.Advance(TimeSpan.FromMinutes(5));
        // An uptime back at zero is the sign of a restart: the stored offset is then not used and
        // the five minutes do not show.
        host.Clock.Uptime = rebooted ? TimeSpan.Zero : host.Clock.Uptime;

        Assert.Equal(ServerNow.AddMinutes(rebooted ? 0 : 5), SafeDateTime.UtcNow, TimeSpan.FromSeconds(0.1));
    }

    /// <summary>
    /// Besides the good answer, the cases are a tail four bytes short, an all-zero tail, three
    /// other heads, and a server that stays silent.
    /// </summary>
    [Theory]
    [InlineData(GoodAnswerHead, Timestamp, true)]
    [InlineData(GoodAnswerHead, "E8000000", false)]
    [InlineData(GoodAnswerHead, "0000000000000000", false)]
    [InlineData("2302", Timestamp, false)]
    [InlineData("2400", Timestamp, false)]
    [InlineData("E402", Timestamp, false)]
    [InlineData(null, null, false)]
    public void Only_a_whole_answer_from_a_synchronised_time_server_is_trusted(string? head, string? tail, bool isTrusted)
    {
        using var host = new HeadlessHost();
        // Port 0 lets the system pick a free port, which is handed to the client below.
        using var server = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        Settings.Override("clock.ntpHosts", "the first is skipped", "127.0.0.1");
        // The silent case has to run into the timeout, so it gets a short one; the others get 5 s,
        // so that a slow machine is not mistaken for silence.
        var clock = new NtpClock
        {
            ErrorPrefix = "",
            Port = ((IPEndPoint)server.Client.LocalEndPoint!).Port,
            Timeout = TimeSpan.FromSeconds(head is null ? 0.05 : 5),
        };
        bool? success = null;
        clock.OnFinishSync += sync => success = sync.Success;
        if (head is not null)
        {
            byte[] answer = [.. Convert.FromHexString(head), .. new byte[38], .. Convert.FromHexString(tail!)];
            // The request is received before the reply is sent, because the reply goes to the
            // address it came from. This runs on another thread, as the test thread is busy
            // stepping the host.
            _ = Task.Run(async () => await server.SendAsync(answer, (await server.ReceiveAsync()).RemoteEndPoint));
        }

        clock.Sync();
        host.RunUntil(() => success is not null);

        Assert.Equal((isTrusted, isTrusted), (success, clock.IsReady()));
        // A refused answer leaves the default date behind, never a time read from it.
        Assert.Equal(isTrusted ? new DateTime(2023, 5, 5, 22, 21, 52, 500) : default, clock.GetServerTime());
    }
}
