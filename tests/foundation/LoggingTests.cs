/*
 * Checks the path of a log line from KelbrineLogger to its two sinks, the file behind FileLogger
 * and the crash log behind CrashlyticsBridge, along with file rotation, archiving, upload,
 * exception collection and stopwatches. The sinks are reached through static members, so tests
 * detach their crash log handlers and disable the file logger before they read the file. Time
 * comes from the host's clock, which makes stamps, rotation speed and measured durations exact.
 * Uploader stands at the receiving end and keeps the bytes it gets.
 */
using System.IO.Compression;
using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation.Tests;

public sealed class LoggingTests
{
    /// <summary>
    /// Worked out at each use, so it follows the data folder of the host that the running test has
    /// made.
    /// </summary>
    private static string CurrentLog => Path.Combine(Host.DataFolder, RotatingLogFile.CurrentName);

    [Fact]
    public void Lines_reach_the_file_cut_and_the_crash_log_whole()
    {
        using var host = new HeadlessHost(utcNow: new DateTime(2024, 3, 5, 14, 7, 9, 42, DateTimeKind.Utc));
        Stage.Keep(new FileLogger());
        List<string> crashLog = [];
        CrashlyticsBridge.LineLogged += crashLog.Add;
        var logger = KelbrineLogger.GetLogger("Board");

        logger.Debug("x", "Run", 12);
        logger.Error(new string('y', 2000), "Run", 13);
        // The event is static and would keep this handler, and the list behind it, after the test
        // has ended.
        CrashlyticsBridge.LineLogged -= crashLog.Add;
        FileLogger.Disable();

        var lines = File.ReadAllLines(CurrentLog);
        // An entry takes three lines: the stamp, the text and a blank one. The second entry
        // therefore has its text at index 4.
        Assert.Equal(["2024-03-05 14:07:09.042Z", "[Board] [Run:12]: x", ""], lines[..3]);
        // The limit of 1024 characters includes the "[Board] [Run:13]: " prefix and the three dots
        // that mark the cut.
        Assert.Equal((1024, "y..."), (lines[4].Length, lines[4][^4..]));
        Assert.Equal(
            ["[App]: [Debug] [Board] [Run:12]: x", "[App]: [Error] [Board] [Run:13]: " + new string('y', 2000)], crashLog);
        Assert.Same(logger, KelbrineLogger.GetLogger("Board"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_line_reaches_the_one_sink_that_listens(bool toFile, bool toCrashLog)
    {
        using var host = new HeadlessHost();
        if (toFile)
        {
            Stage.Keep(new FileLogger());
        }

        List<string> crashLog = [];
        if (toCrashLog)
        {
            CrashlyticsBridge.LineLogged += crashLog.Add;
        }

        // One listening sink is enough for IsHeard, whichever of the two it is.
        Assert.True(KelbrineLogger.IsHeard);
        KelbrineLogger.GetLogger("Board").Warn("only one listens", "Run", 7);
        CrashlyticsBridge.LineLogged -= crashLog.Add;
        FileLogger.Disable();

        // Without a file logger the log file may not exist, so existence is tested before the text
        // is read.
        Assert.Equal(toFile, File.Exists(CurrentLog) && File.ReadAllText(CurrentLog).Contains("[Board] [Run:7]: only one listens"));
        Assert.Equal(toCrashLog ? ["[App]: [Warning] [Board] [Run:7]: only one listens"] : [], crashLog);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_file_rotates_and_logging_stops_when_it_does_so_too_quickly(int secondsApart, bool goesOn)
    {
        using var host = new HeadlessHost();
        var file = new RotatingLogFile(host.DataFolder, host.Clock);
        file.OpenLogFile();

        var written = "abcdef".Select(letter =>
        {
            host.Clock.Advance(TimeSpan.FromSeconds(secondsApart));
            // Two half-size entries and their stamps do not fit into one file, so each letter
            // after "a" makes the file rotate. With no time between them the fifth rotation is
            // refused and "f" is lost; two seconds apart, it goes through.
            return file.WriteLogEntry(new string(letter, RotatingLogFile.MaxFileSize / 2));
        }).ToList();
        file.Close();

        Assert.Equal([true, true, true, true, true, goesOn], written);
        // Paths lists the newest file first. Index 1 skips the stamp, leaving the letter that
        // fills the entry.
        Assert.Equal(goesOn ? "fe" : "ed", string.Concat(file.Paths.Select(path => File.ReadAllLines(path)[1][0])));
    }

    [Fact]
    public void Logging_goes_on_after_an_archive_has_failed()
    {
        using var host = new HeadlessHost();
        Stage.Keep(new FileLogger());
        // A folder under the archive's own name blocks the zip file. The name contains the clock's
        // time, so advancing the clock before the next call would remove the obstacle.
        Directory.CreateDirectory(Path.Combine(host.DataFolder, "logs_20270106_120000.zip"));

        Assert.Null(FileLogger.CreateLogArchive());
        FileLogger.AddLog("afterwards");
        FileLogger.Disable();

        Assert.Contains("afterwards", File.ReadAllLines(CurrentLog));
    }

    [Fact]
    public void The_log_is_sent_zipped_one_send_at_a_time_and_only_while_connected()
    {
        using var host = new HeadlessHost();
        Stage.Keep(new FileLogger());
        var server = new Uploader();
        Log.Warning("something odd");

        // The server is still disconnected, so this attempt must send nothing, not even later when
        // the connection is there.
        FileLogger.TrySendingLog(server);
        host.Advance(0.1);
        server.IsConnected = true;
        FileLogger.TrySendingLog(server);
        // The second call comes while the first send is under way and is dropped, which leaves a
        // single archive on the server.
        FileLogger.TrySendingLog(server);
        host.Advance(0.1);

        using var archive = new ZipArchive(new MemoryStream(Assert.Single(server.Received)));
        using var text = new StreamReader(Assert.Single(archive.Entries).Open());
        Assert.Contains("something odd", text.ReadToEnd());
        Assert.Contains(host.LogEntries, entry => entry.Message == "SendLog: True");
    }

    [Fact]
    public void A_repeated_exception_is_collected_once_and_announced_each_time()
    {
        // The test logs exceptions on purpose, so the host must record them and not throw them.
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        using var handler = new EngineLogHandler();
        handler.Initialize();
        var announced = 0;
        Broker.Subscribe<GameCrashedEvent>(_ => announced++);

        Log.Error("not an exception");
        Log.Exception(new IOException("boom"));
        // The same type and message arrive from another thread. Both are announced, but the
        // collected text grows once; the plain error counts in neither.
        host.Run(Io.Run(() => Log.Exception(new IOException("boom"))));

        Assert.Equal((2, "Console Output:\nIOException: boom\n\n"), (announced, handler.ExceptionLog));
    }

    [Fact]
    public void Platform_errors_fill_their_named_placeholders_in_order()
    {
        using var host = new HeadlessHost();

        // Values go to placeholders by position, not by name: 7 fills {id} and "Ann" fills {user}.
        new EngineLogger().LogError("Bad {id} for {user}", 7, "Ann");

        Assert.Equal("Bad 7 for Ann\n Fields: ", host.LogEntries[^1].Message);
    }

    [Fact]
    public void Stopwatches_add_up_across_threads_and_tell_background_time_apart()
    {
        using var host = new HeadlessHost();
        Stage.Keep(new MonoBridge(new LockBin()));
        List<string> lines = [];
        PerformanceUtils.Reset();
        // ToList starts all 200 watches before the clock moves. Each then measures 1000 ms, and a
        // total below 200,000 would mean that parallel disposals had lost an update.
        var watches = Enumerable.Range(0, 200).AsParallel().Select(_ => PerformanceUtils.KBRStopwatch("many")).ToList();
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Parallel.ForEach(watches, watch => watch.Dispose());

        // Listening starts after the 200 watches are disposed, so their lines stay out of the
        // list.
        CrashlyticsBridge.LineLogged += lines.Add;
        using (PerformanceUtils.KBRStopwatch("one"))
        {
            // The three seconds away are reported as 3,000.00 ms of background time, apart from
            // the 16.67 ms of one frame at 60 per second.
            host.Away(TimeSpan.FromSeconds(3));
        }

        CrashlyticsBridge.LineLogged -= lines.Add;
        Assert.Equal(200_000, PerformanceUtils.TotalTimeSpentOnMarker["many"]);
        Assert.EndsWith("one, 16.67ms, 3,000.00ms, 0 F, 1 F", lines[^1]);
    }

    private sealed class Uploader : ILogUploader
    {
        public List<byte[]> Received { get; } = [];

        public bool IsConnected { get; set; }

        public ManagerState ManagerState => ManagerState.Ready;

        public bool IsCore => false;

        /// <summary>
        /// Accepts whatever it is given and reports success; IsConnected is not looked at here, so
        /// the caller has to check it.
        /// </summary>
        public Task<bool> UploadLogAsync(byte[] archive, CancellationToken cancellation)
        {
            Received.Add(archive);
            return Task.FromResult(true);
        }
    }
}
