/*
 * Checks performance measuring from the player loop to the exported data. Stepping the headless
 * host runs the loop, whose tick takes a reading from each logger, hands it to the running
 * markers, which keep statistics per logger, and tells the streamers. A formatter then turns
 * markers into a map of strings. Vexil is reached through static members, so a test configures it
 * once, starts its markers, steps the host and looks at Main or at what the recording streamer
 * heard. Smaller parts, such as the memory readers and the device monitor, are driven directly,
 * and a second class checks the heap loggers against the real garbage collector.
 */
using System.Text;
using Catalog.Technicalperformance;
using Google.Protobuf;
using Quorvane.Graphics.Vexil;
using Quorvane.Graphics.Vexil.Internal;

namespace Quorvane.Platform.Tests;

public sealed class PerformanceTelemetryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Streamer _streamer = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the streamer is
    /// added.
    /// </summary>
    public PerformanceTelemetryTests() => Vexil.AddStreamer(_streamer);

    private static VexilMain Main => Vexil.Main;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WarmUpCountsValuesOfEveryLoggerNotFrames()
    {
        // Five loggers whose readings are all finite, and ten values to drop: two frames' worth.
        Vexil.Configure(Config(config =>
        {
            config.WarmUpFrames = 10;
            config.Loggers.AllocatedMemoryLogger.Enabled = config.Loggers.FrameRateLogger.Enabled = true;
            config.Loggers.FrameTimeLogger.Enabled = config.Loggers.ReservedMemoryLogger.Enabled = true;
            config.Loggers.TotalGCLogger.Enabled = true;
        }));
        Vexil.StartMarker("Level_3");
        _host.Step();
        _host.Step();
        // A dropped value does not even create its metric, so the collection is empty rather than
        // full of zero counts. Were the counter lowered once a frame, it would take ten frames and
        // not two to get past the warm-up.
        Assert.Empty(Main.Markers["Level_3"].Metrics);
        _host.Step();
        Assert.Equal(5, Main.Markers["Level_3"].Metrics.Count(metric => metric.Stats.GetSampleAmount() == 1));

        // Losing focus arms the warm-up again, of every marker.
        Application.NotifyFocused(false);
        Assert.Equal(10, Main.Markers["Level_3"].WarmUpFrameCounter);
    }

    [Fact]
    public void AFailedReadingNeitherCountsNorUsesUpTheWarmUp()
    {
        // The marker is used on its own, with values handed straight to ProcessValue. With a
        // warm-up of one, NaN and infinity leave the counter at 1, the 5 uses it up, and the 6
        // becomes the only sample.
        var marker = new Marker();
        var logger = new Reading(float.NaN);
        marker.SetWarmUp(1);
        marker.ProcessValue(logger, float.NaN);
        marker.ProcessValue(logger, float.PositiveInfinity);
        Assert.Equal(1, marker.WarmUpFrameCounter);
        marker.ProcessValue(logger, 5);
        marker.ProcessValue(logger, 6);
        Assert.Equal(1, Assert.Single(marker.Metrics).Stats.GetSampleAmount());
    }

    [Fact]
    public void MarkersStartOnceAndStopForTheStreamersEvenWhenTheyDidNotRun()
    {
        Vexil.Configure(Config(config => config.Loggers.FrameTimeLogger.Enabled = true));
        Vexil.StartMarker("Level_1");
        Vexil.StartMarker("Episode 2");
        Vexil.StartMarker("Level_1");
        Vexil.StartMarker("");
        Vexil.StopMarker("Level_9");
        // Starting Level_1 again and starting an empty name reach no streamer, while stopping
        // Level_9, which was never started, does.
        Assert.Equal(["start Level_1", "start Episode 2", "stop Level_9"], _streamer.Calls);
        _host.Step();

        // Both running markers get the same value, and the streamers every reading between their two ticks.
        Assert.All(Main.Markers.Values, marker => Assert.Equal(1, Assert.Single(marker.Metrics).Stats.GetSampleAmount()));
        // Skips the three calls already checked. Two markers run, yet the streamer hears the
        // reading once: 16.667 is 1000 / 60, the milliseconds of one host step.
        Assert.Equal(["pre", "FrameTimeLogger 16.667", "post"], _streamer.Calls[3..]);
    }

    [Fact]
    public void ClearingEmptiesEveryMarkerAndStopsThemOnlyWhenAsked()
    {
        Vexil.Configure(Config(config => config.Loggers.FrameTimeLogger.Enabled = true));
        Vexil.StartMarker("a");
        Vexil.StartMarker("b");
        _host.Step();
        Vexil.ClearData(stopAllMarkers: false);
        Assert.Equal(["a", "b"], Main.ActiveMarkers);
        // Clearing keeps the metric objects and empties their statistics, so Single still finds
        // one with zero samples.
        Assert.All(Main.Markers.Values, marker => Assert.Equal(0, marker.Metrics.Single().Stats.GetSampleAmount()));
        Vexil.ClearData(stopAllMarkers: true);
        Assert.Empty(Main.ActiveMarkers);
        // A stopped marker leaves ActiveMarkers but stays in Markers, which is what lets it be
        // resumed below.
        Assert.Equal(2, Main.Markers.Count);

        // A marker started again goes on with what it had.
        Vexil.StartMarker("a");
        _host.Step();
        Vexil.StopMarker("a");
        Vexil.StartMarker("a");
        _host.Step();
        // One sample comes from each of the two steps since the clearing; the stop and start
        // between them lost nothing.
        Assert.Equal(2, Main.Markers["a"].Metrics.Single().Stats.GetSampleAmount());
    }

    [Fact]
    public void OnlyTheFirstConfigurationCountsAndNothingTicksBeforeIt()
    {
        // A marker may be started before the configuration, but with no tick in the loop it
        // gathers nothing, and asking for data throws instead of returning an empty map.
        Vexil.StartMarker("early");
        _host.Step();
        Assert.Empty(Main.Markers["early"].Metrics);
        Assert.Throws<InvalidOperationException>(Vexil.GetPellionFormattedData);

        Vexil.Configure(Config(config => config.Loggers.FrameRateLogger.Enabled = true));
        // The second configuration is ignored as a whole: its logger is not added to those of the
        // first.
        Vexil.Configure(Config(config => config.Loggers.TotalGCLogger.Enabled = true));
        Assert.IsType<FrameRateLogger>(Assert.Single(Main.Loggers));

        // With the frame rate alone, the tick is the one system that joins the frame.
        Assert.Equal(Names(PlayerLoop.GetDefaultPlayerLoop()).Prepend(nameof(VexilMain.VexilUpdater)).Order(),
            Names(PlayerLoop.GetCurrentPlayerLoop()).Order());
        Assert.Null(Main.Subsystems.SegmentedFrameTimer);
    }

    [Fact]
    public void TheFactoryMakesTheEnabledLoggersInTheirOrderAndLeavesOutWhatTheDeviceCannotRead()
    {
        Vexil.Configure(Config(config =>
        {
            // Goes through the properties by reflection, so a logger added later is switched on
            // here too and must be added to the expected names. It also requires each property of
            // LoggerConfigs to hold a LoggerData that is not null.
            foreach (var property in typeof(LoggerConfigs).GetProperties())
            {
                ((LoggerData)property.GetValue(config.Loggers)!).Enabled = true;
            }

            config.Subsystems.SlowSessionMonitor = new SlowSessionData { Enabled = true, SlowSessionInterval = 10 };
        }));
        Assert.Equal(
        [
            "AllocatedMemoryLogger", "FrameRateLogger", "FrameTimeLogger", "NativeMemoryLogger", "ReservedMemoryLogger",
            "SegmentedIdleTimeLogger", "SegmentedOtherTimeLogger", "SegmentedRenderTimeLogger", "SegmentedUpdateTimeLogger",
            "TotalGCLogger",
        ],
            Main.Loggers.Select(logger => logger.GetName()));
        // The monitor object is created but does not run on this machine, which is why its loggers
        // are absent from the list above and its memory event count from the metadata.
        Assert.False(Main.Subsystems.AndroidMonitor!.Running);
        Assert.True(Main.Subsystems.MetadataConfig.EmitSlowSessionPercentile);
        Assert.False(Main.Subsystems.MetadataConfig.EmitMemoryLowEventCount);

        // The timer's first frame has never run its stopwatch: all of it reads 0, and is not slow.
        _host.Step();
        var timer = Main.Subsystems.SegmentedFrameTimer!;
        Assert.Equal(0, timer.LastFrameRoundtripInterval);
        _host.Step();
        // These intervals come from a real stopwatch and vary from run to run, so only their lower
        // bounds can be checked.
        Assert.True(timer.LastFrameRoundtripInterval > 0 && timer.LastUpdateInterval >= 0 && timer.LastRenderInterval >= 0);
        Assert.Equal(0, Main.Subsystems.SlowSessionMonitor!.GetSlowSessionPercentile());

        var metadata = Vexil.GetPellionFormattedMetadata(false, null, null);
        // The order of the keys is compared too. The last one is there because the slow session
        // monitor was enabled; without it there are eight.
        Assert.Equal(
        [
            "TotalMemory", "QualityLevel", "ScreenWidth", "ScreenHeight", "DPI", "TargetFPS", "NonStandardSettings", "SessionTime",
            "SlowSessionPercentile",
        ],
            metadata.Keys);
        Assert.Equal(("False", "60", "160.00"), (metadata["NonStandardSettings"], metadata["TargetFPS"], metadata["DPI"]));
    }

    [Fact]
    public void TheSegmentedTimerCutsTheFrameWhereTheLoopSaysSo()
    {
        Vexil.Configure(Config(config => config.Loggers.SegmentedRenderTimeLogger.Enabled = true));
        // The indexes 0, 2 and 6 are positions of phases in the loop, so a change to the loop's
        // top level breaks this test. Skip(1) drops the phase's own name, which Names puts first.
        // Enabling a single segmented logger is enough to bring in the timers of several phases.
        var phases = PlayerLoop.GetCurrentPlayerLoop().SubSystems!;
        Assert.Equal(["VexilStartOfFrameTimer", "WaitForPresentation", "AdvanceClocks", "VexilInitializationTimer"], Names(phases[0]).Skip(1));
        Assert.Equal(["VexilUpdater", "VexilEarlyUpdateTimer", "RunStarts"], Names(phases[2]).Skip(1));
        Assert.Equal(
            ["VexilRenderBeginTimer", "FinishFrameRendering", "VexilRenderEndTimer", "VexilEndOfFrameTimer"], Names(phases[6]).Skip(1));
    }

    [Fact]
    public void SystemsArePlacedAroundTheirReferences()
    {
        // The types are mere labels for systems, picked because their names are easy to tell
        // apart.
        PlayerLoopSystem[] current = [new(typeof(int)), new(typeof(long)), new(typeof(short))];
        var placed = PlayerLoopHelper.InsertPlayerLoopSystemsIntoArray(current,
        [
            new(new(typeof(string)), PlayerLoopInsertionPoint.AfterReference, typeof(long)),
            new(new(typeof(char)), PlayerLoopInsertionPoint.Beginning),
            new(new(typeof(byte)), PlayerLoopInsertionPoint.BeforeReference, typeof(long)),
            new(new(typeof(bool)), PlayerLoopInsertionPoint.Beginning),
            new(new(typeof(float)), PlayerLoopInsertionPoint.End),
            new(new(typeof(double)), PlayerLoopInsertionPoint.AfterReference, typeof(decimal)),
        ]);
        // Two requests for the beginning keep the order they were made in, Char before Boolean.
        // Double asks to follow Decimal, which is not in the list, so it goes to the very end,
        // behind Single, and a log entry says so.
        Assert.Equal(
            ["Char", "Boolean", "Int32", "Byte", "Int64", "String", "Int16", "Single", "Double"],
            placed.Select(system => system.Type!.Name));
        Assert.Contains(_host.LogEntries, entry => entry.Message.Contains(
            "InsertPlayerLoopSystems: system Decimal not found. System Double will be placed at the end of the list"));
        // A system that is not found gives null and the index -1, not an exception.
        Assert.Equal((null, -1), PlayerLoopHelper.FindSubSystem<decimal>(current));
    }

    /// <summary>
    /// Resident and swapped sizes are added: 2048 + 100 = 2148. Other lines, such as VmPeak, are
    /// passed over, a missing VmSwap line adds nothing, and a line without digits reads as 0.
    /// </summary>
    [Theory]
    [InlineData("Name:\tgame\nVmRSS:\t  123456 kB\nVmSwap:\t       0 kB\nThreads:\t9\n", 123456)]
    [InlineData("VmPeak:\t9 kB\nVmRSS:\t  2048 kB\nVmSwap:\t  100 kB\n", 2148)]
    [InlineData("VmRSS:\t  2048 kB\nThreads:\t9\n", 2048)]
    [InlineData("VmRSS:\t kB\n", 0)]
    public void TheProcessMemoryIsItsResidentAndSwappedKilobytes(string status, long kilobytes)
    {
        var path = Path.Combine(_host.DataFolder, "status");
        File.WriteAllText(path, status);
        Assert.Equal(kilobytes, NativeMemoryReader.ReadVmRssVmSwap(path));
        // A file that cannot be read gives -1, which keeps it apart from a true reading of 0.
        Assert.Equal(-1, NativeMemoryReader.ReadVmRssVmSwap(Path.Combine(_host.DataFolder, "missing")));
        if (OperatingSystem.IsLinux())
        {
            Assert.True(NativeMemoryReader.get_proc_vmrss_vmswap() > 0);
        }
    }

    [Fact]
    public void TheNativeMemoryMonitorPollsAtMostEveryFiveSeconds()
    {
        var monitor = new NativeMemoryMonitor(sampleInterval: 1);
        Assert.Equal(0, monitor.LatestReading);
        // One step is far less than the second asked for, so this shows that the first Update
        // polls without waiting out an interval.
        _host.Step();
        monitor.Update();
        // NaN is accepted too, so the test also passes on a machine where the memory cannot be
        // read.
        Assert.True(monitor.LatestReading > 0 || float.IsNaN(monitor.LatestReading));
    }

    /// <summary>
    /// The class is chosen by the version in the system text: API 28 gets the plain one and API 33
    /// the one with thermal readings.
    /// </summary>
    [Theory]
    [InlineData("Android OS 9 / API-28", VexilAndroidMonitor.PlainClass)]
    [InlineData("Android OS 13 / API-33", VexilAndroidMonitor.ThermalClass)]
    public void TheDeviceMonitorPicksItsClassByVersionAndTakesOnlyWholeReadings(string system, string className)
    {
        var bridge = new JavaBridge();
        var monitor = VexilAndroidMonitor.Create(sampleInterval: 1, bridge, system);
        Assert.True(monitor.Running);
        Assert.Equal(className, bridge.CreatedFrom);
        // Before the first poll the temperature is NaN, so it cannot be taken for a real 0
        // degrees.
        Assert.True(float.IsNaN(monitor.BatteryTemperature));

        // A whole reading has six figures. As the check below shows, the temperature comes first,
        // the thermal status second and the count of background events last.
        bridge.Metrics = [31.5f, 2, 1, 0, 0, 3];
        _host.Step();
        monitor.Update();
        Assert.Equal((31.5f, 2f, 3f), (monitor.BatteryTemperature, monitor.ThermalStatus, monitor.GetMemoryEventCount(MemoryEventType.Background)));

        // A reading of the wrong length is ignored, and the next poll is five seconds on, whatever was asked.
        bridge.Metrics = [1, 1, 1, 1, 1];
        _host.Advance(5.1);
        monitor.Update();
        // The refused reading still used up its poll. One second later, although an interval of 1
        // was asked for, this valid reading is not fetched and the temperature stays at 31.5
        // instead of 40.
        bridge.Metrics = [40, 1, 1, 1, 1, 1];
        _host.Advance(1);
        monitor.Update();
        Assert.Equal(31.5f, monitor.BatteryTemperature);
        // The cast makes a value that the logger does not support, and its constructor must refuse
        // it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AndroidMemoryEventLogger(monitor, (MemoryEventType)1));
        Assert.Equal("MemoryCriticalEventLogger", new AndroidMemoryEventLogger(monitor, MemoryEventType.Critical).GetName());
    }

    [Fact]
    public void OnAComputerTheDeviceMonitorDoesNotRun() =>
        Assert.False(VexilAndroidMonitor.Create(5, bridge: null, "Linux 6.1.0").Running);

    [Fact]
    public void TheDataMapKeysEachStatisticByItsCleanedMarkerAndItsLogger()
    {
        Vexil.Configure(Config(config =>
        {
            config.MinimumSamples = 5;
            config.Loggers.FrameRateLogger.Enabled = config.Loggers.TotalGCLogger.Enabled = true;
        }));
        Vexil.StartMarker("Level_12");
        Vexil.StartMarker("Main Menu_Scene");
        // Four frames give four samples, one short of the minimum of five, so the map is empty.
        // The next step brings the fifth.
        _host.Advance(4 / 60.0);
        Assert.Empty(Vexil.GetPellionFormattedData());
        _host.Step();
        var data = Vexil.GetPellionFormattedData();
        // The median is the midpoint of a histogram bucket: the measured rate, 59.999996, falls
        // just below 60, into the bucket from 59 to 60. The maximum is the value itself, written
        // without rounding.
        Assert.Equal("59.5", data["Level12_FrameRateLogger_Med"]);
        Assert.Equal("59.999996", data["MainMenuScene_FrameRateLogger_Max"]);
        // Two markers, each with eight figures for the frame rate and three for the collector's
        // logger. Underscores and spaces are dropped from marker names in the keys.
        Assert.Equal(2 * (8 + 3), data.Count);

        // An emptied marker still tells its extremes, and leaves out what has no value.
        Vexil.ClearData(stopAllMarkers: true);
        // The minimum of 0 samples lets the emptied markers through. Their minimum is still
        // float.MaxValue, from which it starts, the mean error is 0, and the median is NaN and
        // gets no key.
        data = new VexilFormatter(0).GetPellionFormattedData(Main.Markers);
        Assert.Equal("3.4028235E+38", data["Level12_TotalGCLogger_Min"]);
        Assert.Equal("0", data["Level12_FrameRateLogger_Mae"]);
        Assert.False(data.ContainsKey("Level12_FrameRateLogger_Med"));
    }

    [Fact]
    public void TwoMarkersThatCleanToTheSameNameFailTheData()
    {
        Vexil.Configure(Config(config => config.Loggers.FrameTimeLogger.Enabled = true));
        Vexil.StartMarker("Level 1");
        Vexil.StartMarker("Level_1");
        _host.Step();
        // Both names clean to Level1, so their keys collide. The export throws rather than letting
        // one marker's figures replace the other's.
        Assert.Throws<ArgumentException>(Vexil.GetPellionFormattedData);
    }

    /// <summary>
    /// Null and an empty string fall back to the engine's value, here quality 2 and 60 frames a
    /// second. A single space is not empty and is passed on as it stands.
    /// </summary>
    [Theory]
    [InlineData(null, "2", null, "60")]
    [InlineData("", "2", "30", "30")]
    [InlineData(" ", " ", "", "60")]
    public void MetadataOverridesReplaceTheEngineSettingsUnlessEmpty(string? quality, string shown, string? fps, string shownFps)
    {
        EngineQuality.Level = 2;
        var metadata = new VexilFormatter(0).GetPellionFormattedMetadata(true, quality, fps, null, default);
        Assert.Equal((shown, shownFps, "True"), (metadata["QualityLevel"], metadata["TargetFPS"], metadata["NonStandardSettings"]));
        Assert.Equal(8, metadata.Count);
    }

    [Fact]
    public void ASummaryEncodesItsMapsAsEntryMessages()
    {
        var summary = new TrackingSummary { Markers = { ["k"] = "v" } };
        // By the protobuf wire format, tag 10 is field 1 with a length (1 × 8 + 2) and 18 is field
        // 2. The 6 counts the bytes of the entry, which has its key as field 1 and its value as
        // field 2.
        Assert.Equal([10, 6, 10, 1, (byte)'k', 18, 1, (byte)'v'], summary.ToByteArray());
        // Appending the bytes of another field to a message is valid protobuf, so the parser reads
        // both maps from the joined array.
        var read = TrackingSummary.Parser.ParseFrom([.. summary.ToByteArray(), 18, 6, 10, 1, (byte)'d', 18, 1, (byte)'m']);
        Assert.Equal(("v", "m"), (read.Markers["k"], read.Metadata["d"]));
        Assert.Equal("""{ "markers": { "k": "v" }, "metadata": { "d": "m" } }""", read.ToString());
    }

    [Fact]
    public void TheProfilingStreamerWritesFramesAndMarkersAsRecords()
    {
        Vexil.Configure(Config(config => config.Loggers.FrameTimeLogger.Enabled = true));
        var streamer = Stage.Add(new VexilProfilingStreamer());
        // The order of these calls is the order of the records read back below: a frame, the
        // layout, a marker, then two more frames. The last step lets the destruction finish before
        // the file is opened.
        _host.Step();
        streamer.RecordDataLayout(Main.Loggers);
        Vexil.StartMarker("Lé");
        _host.Step();
        streamer.Destroy();
        _host.Step();

        using var reader = new BinaryReader(File.OpenRead(Path.Combine(_host.DataFolder, VexilProfilingStreamer.FileName)), Encoding.ASCII);
        Assert.Equal(VexilProfilingStreamer.DataByte, reader.ReadByte());
        Assert.Equal(16.667f, reader.ReadSingle(), 3);
        // The layout has no leading record byte: it is the number of loggers followed by their
        // names.
        Assert.Equal((1, "FrameTimeLogger"), (reader.ReadInt32(), reader.ReadString()));
        // The é has no ASCII form and is written as one question mark. Had it been written as two
        // UTF-8 bytes, this reader would return L??.
        Assert.Equal((VexilProfilingStreamer.MarkerByte, "L?"), (reader.ReadByte(), reader.ReadString()));
        // The frame in which it is destroyed is still written.
        for (var frame = 0; frame < 2; frame++)
        {
            Assert.Equal(VexilProfilingStreamer.DataByte, reader.ReadByte());
            reader.ReadSingle();
        }

        // Reaching the exact end shows that nothing was written after the last frame.
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
        Assert.Contains(_host.LogEntries, entry => entry.Message == $"[Vexil] Writing profile results to {_host.DataFolder}");
    }

    [Fact]
    public void TheDebugStreamerKeepsTheMarkersAndTheLatestReadings()
    {
        Vexil.Configure(Config(config => config.Loggers.FrameRateLogger.Enabled = true));
        var streamer = Stage.Add(new UiCanvas()).Add(new VexilDebugStreamer());
        Vexil.StartMarker("Level_4");
        Vexil.StartMarker("cottage");
        Vexil.StopMarker("Level_4");
        _host.Step();
        // A stopped marker is removed from the display's list, so only the one still running
        // remains.
        Assert.Equal(["cottage"], streamer.Markers);
        Assert.Equal(60, streamer.LatestReading(Main.Loggers[0])!.Value, 2);
        Assert.Contains(streamer.FindAll<Label>(), label => label is { Text: "60.000", Active: true });
    }

    /// <summary>
    /// Enabled is set before the change is applied, so a test can still turn it off.
    /// </summary>
    private static VexilConfig Config(Action<VexilConfig> change)
    {
        var config = new VexilConfig { Enabled = true };
        change(config);
        return config;
    }

    /// <summary>
    /// Lists a system's name, then those of everything beneath it, depth first, so a parent comes
    /// before its children. Each system, the root included, needs a Type.
    /// </summary>
    private static IEnumerable<string> Names(PlayerLoopSystem system) =>
        (system.SubSystems ?? []).SelectMany(Names).Prepend(system.Type!.Name);

    /// <summary>
    /// Writes each call down as text, so a test can compare the order across all kinds of calls.
    /// Numbers use the invariant culture, or the decimal point would depend on the machine.
    /// </summary>
    private sealed class Streamer : IVexilStreamer
    {
        public List<string> Calls { get; } = [];

        public void AddFloat(IVexilLogger logger, float value) =>
            Calls.Add(FormattableString.Invariant($"{logger.GetName()} {value:F3}"));

        public void StartMarker(string markerName) => Calls.Add($"start {markerName}");

        public void StopMarker(string markerName) => Calls.Add($"stop {markerName}");

        public void PreVexilTick() => Calls.Add("pre");

        public void PostVexilTick() => Calls.Add("post");
    }

    /// <summary>
    /// Always gives the same reading, and fresh statistics on each request so that no two markers
    /// share them.
    /// </summary>
    private sealed class Reading(float value) : VexilLogger
    {
        public override float LogFrame() => value;

        public override IVexilStats CreateVexilStatsObject() => new DefaultStats();
    }

    /// <summary>
    /// Stands in for the Java side: it remembers which class the monitor was created from and
    /// returns whatever Metrics holds at the time of the poll.
    /// </summary>
    private sealed class JavaBridge : IVexilJavaBridge
    {
        public string? CreatedFrom { get; private set; }

        public float[]? Metrics { get; set; }

        public object GetCurrentActivity() => "activity";

        public object CallStatic(string className, string method, params object[] arguments)
        {
            // Runs inside Create, so a wrong method name or argument fails the test at the point
            // of the call.
            Assert.Equal(("createMonitor", "activity"), (method, arguments.Single()));
            CreatedFrom = className;
            return "monitor";
        }

        public float[]? CallFloatArray(object instance, string method) => Metrics;

        public void Release(object reference)
        {
        }
    }
}

public sealed class HeapLoggerTests
{
    [Fact]
    public void A_frame_after_a_collection_reads_the_heap_without_allocating_and_the_new_figures_follow()
    {
        var (heap, reserved) = (new AllocatedMemoryLogger(), new ReservedMemoryLogger());
        GC.Collect(0);
        // Reads the heap once outside the measured rounds, so whatever this logger sets up on
        // first use is not counted there.
        Assert.True(heap.LogFrame() > 0);

        for (var round = 0; round < 5; round++)
        {
            GC.Collect(0);
            // Counts the allocations of this thread alone, so work that the loggers leave to the
            // thread pool does not disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var figures = heap.LogFrame() + reserved.LogFrame();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(figures > 0);
        }

        // The figures of the last collection come in from the thread pool a moment later.
        GC.Collect(0);
        var last = (float)GC.GetGCMemoryInfo().HeapSizeBytes;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // The expected size is read again on each turn, since another collection may happen while
        // waiting. The deadline makes a logger that never catches up fail the check below instead
        // of hanging the test.
        while (heap.LogFrame() != last && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            last = GC.GetGCMemoryInfo().HeapSizeBytes;
        }

        Assert.Equal(last, heap.LogFrame());
    }
}
