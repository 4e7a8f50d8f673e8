/*
 * Checks that performance is measured in named stretches and that each is reported as a summary
 * when the next one begins. VexilBenchmarkManager.Run starts a stretch and closes the one before;
 * Initialize hands over the configuration with its on and off switch. The manager is static and
 * carries its stretch from call to call, so the order of the calls in a test is part of what is
 * tested. Two tests catch the summaries in a RecordingAnalytics, and the last plays the real game
 * and looks in its local analytics and log.
 */
using Catalog.Technicalperformance;
using Google.Protobuf;
using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Playtest;
using Quorvane.Graphics.Vexil;
using Quorvane.Platform.Services;

namespace Kelbrine.App.Tests;

public sealed class BenchmarkTests
{
    [Fact]
    public void AStretchIsReportedWhenTheNextBeginsAndNotWhileTheSwitchIsOff()
    {
        using var host = new HeadlessHost();
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Service = analytics;
        // Before any configuration is given, Run must do nothing and not throw.
        VexilBenchmarkManager.Run("Level_1");
        Assert.False(VexilBenchmarkManager.IsBenchmarking);

        // The library takes the first configuration, switched off or not; the switch follows every one.
        var config = new VexilConfig { MinimumSamples = 1 };
        // Enabled already in this first configuration, because a logger switched on in a later one
        // would not be taken up by the library.
        config.Loggers.FrameRateLogger.Enabled = true;
        VexilBenchmarkManager.Initialize(config);
        VexilBenchmarkManager.Run("Level_1");
        Assert.False(VexilBenchmarkManager.IsBenchmarking);

        config.Enabled = true;
        VexilBenchmarkManager.Initialize(config);
        VexilBenchmarkManager.Run("Level_1");
        // Lets frames pass so that the stretch has samples; the configuration asks for at least
        // one.
        host.Advance(0.2);
        // NoContext neither ends the stretch nor renames it, so Level_1 goes on and nothing is
        // sent.
        VexilBenchmarkManager.Run(VexilBenchmarkManager.NoContext);
        Assert.Equal("Level_1", VexilBenchmarkManager.CurrentMarkerName);
        Assert.Empty(analytics.Messages);

        // Starting Level_2 is what closes and sends Level_1. In the summary's keys the name loses
        // its underscore: Level_1 becomes Level1_FrameRateLogger_Med.
        VexilBenchmarkManager.Run("Level_2");
        var summary = Assert.IsType<TrackingSummary>(Assert.Single(analytics.Messages));
        Assert.Equal("59.5", summary.Markers["Level1_FrameRateLogger_Med"]);
        Assert.Equal(("False", "60"), (summary.Metadata["NonStandardSettings"], summary.Metadata["TargetFPS"]));
        Assert.StartsWith("Desktop", summary.Metadata[VexilBenchmarkManager.DeviceModelKey]);

        // The stretch that runs is ended and reported only when the switch is on again by the next start.
        VexilBenchmarkManager.Initialize(new VexilConfig { Enabled = false });
        // With the switch off, Run leaves everything as it was: Level_2 stays current and the
        // count stays at one.
        VexilBenchmarkManager.Run("Level_3");
        Assert.Equal(("Level_2", 1), (VexilBenchmarkManager.CurrentMarkerName, analytics.Messages.Count));
        VexilBenchmarkManager.Initialize(config);
        // The same call now closes Level_2 and sends the second summary.
        VexilBenchmarkManager.Run("Level_3");
        Assert.Equal(2, analytics.Messages.Count);
        // A summary holds only what has not been reported yet; Level1 keys here would mean that
        // old samples are sent twice.
        Assert.DoesNotContain(((TrackingSummary)analytics.Messages[1]).Markers.Keys, key => key.StartsWith("Level1", StringComparison.Ordinal));
    }

    [Fact]
    public void ASummaryThatCannotBeBuiltIsDroppedWithoutFailingTheNextStart()
    {
        using var host = new HeadlessHost();
        var analytics = new RecordingAnalytics();
        AnalyticsManager.Service = analytics;
        var config = new VexilConfig { Enabled = true };
        config.Loggers.FrameTimeLogger.Enabled = true;
        VexilBenchmarkManager.Initialize(config);
        // Started in the library directly, past the manager, with a name that differs from Level_7
        // only in the character between word and number. With both running, the summary cannot be
        // built.
        Vexil.StartMarker("Level 7");
        VexilBenchmarkManager.Run("Level_7");
        host.Step();
        VexilBenchmarkManager.Run("cottage");
        // The failed summary is dropped whole, and the checks below show that the next stretch has
        // begun all the same.
        Assert.Empty(analytics.Messages);
        Assert.True(VexilBenchmarkManager.IsBenchmarking);
        Assert.Equal("cottage", VexilBenchmarkManager.CurrentMarkerName);
    }

    [Fact]
    public void TheServedScopeMeasuresTheHomeScreenAndTheLevelThroughThePipelineToTheLog()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 5 }).Boot();

        // The invitation to invite friends, due from this level on, comes first.
        driver.Play("until MainMenuScene\nwait 3\ntap CloseButton\nwait 1\ntap PlayButton\nwait 2\ntap PlayButton\nuntil PlayScene\nwait 3");
        // Reaching the level has ended the home screen's stretch, named cottage, whose summary is
        // looked up next.
        Assert.Equal("Level_5", VexilBenchmarkManager.CurrentMarkerName);
        // Single also fails if a second summary was sent by this point.
        var summary = driver.Get<LocalAnalytics>().Events.Single(sent => sent.Name == LocalAnalytics.PerformanceSummary);
        Assert.Contains("\"cottage_FrameRateLogger_Med\":\"59.5\"", summary.Attributes["markers"]);
        Assert.DoesNotContain("Battery", summary.Attributes["markers"]);
        Assert.Contains(driver.Host.LogEntries, entry => entry.Message.StartsWith("Performance summary, cottage_FrameRateLogger: "));
    }

    /// <summary>
    /// Keeps only the protobuf messages, which is how summaries are sent; events sent by name and
    /// all other calls have no effect.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<IMessage> Messages { get; } = [];

        public void SendEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes = null, bool oneTime = false)
        {
        }

        public void SendEvent(IMessage? message, bool oneTime = false) => Messages.Add(message!);

        public void SetIdentifier(string key, object? value)
        {
        }

        public void AddLogger(IAnalyticsLogger logger)
        {
        }

        public void RemoveLogger(IAnalyticsLogger logger)
        {
        }

        public void TriggerAllEventsUpload()
        {
        }

        public void AddTrackingConsentListener(Action<bool> listener)
        {
        }

        public void Dispose()
        {
        }
    }
}
