/*
 * Measures named stretches of work and logs each as one row. Creating a stopwatch notes the clock
 * and frame and subscribes to pauses; disposing it unsubscribes, adds the time to the marker's
 * shared total and writes the row. Nested or parallel measurements of one marker each add their
 * full time.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>Times named stretches of work: <c>using var _ = PerformanceUtils.KBRStopwatch("Warm-up");</c></summary>
public static class PerformanceUtils
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("PerformanceUtils");
    private static readonly ConcurrentDictionary<string, double> Totals = new();

    private static bool _loggedFormatString;

    /// <summary>The milliseconds of all finished measurements, by marker.</summary>
    public static IReadOnlyDictionary<string, double> TotalTimeSpentOnMarker => Totals;

    /// <summary>
    /// The frame is read only on the main thread; elsewhere -1 takes its place in the row.
    /// </summary>
    private static int CurrentFrame => MainThread.IsCurrent ? Time.Frame : -1;

    public static IDisposable Stopwatch(string markerName) => new StopwatchDisposable(markerName);

    public static IDisposable KBRStopwatch(string markerName) => Stopwatch(markerName);

    public static void Reset() => Totals.Clear();

    public static void LogFormatString()
    {
        // Exchange returns the old value, so only one caller logs the header, even when threads
        // race.
        if (!Interlocked.Exchange(ref _loggedFormatString, true))
        {
            Logger.Debug("Name, TotalTime, BG Time, Starting Frame, Finished frame");
        }
    }

    private sealed class StopwatchDisposable : IDisposable
    {
        private readonly string _name;
        private readonly TimeSpan _start = Host.Clock.Elapsed;
        private readonly int _startingFrame = CurrentFrame;
        private IDisposable? _pauses;
        private double _timePassedInBackground;

        public StopwatchDisposable(string name)
        {
            LogFormatString();
            _name = name;
            Totals.TryAdd(name, 0);
            // Only the resume message adds time: 2.5 seconds away adds 2500 ms.
            OnMainThread(() => _pauses = Broker.Subscribe<ApplicationPause>(
                pause => _timePassedInBackground += pause.IsPaused ? 0 : pause.TimePassedInSeconds * 1000.0));
        }

        public void Dispose()
        {
            // The field is read when the work runs, so a subscription made after posting is still
            // dropped.
            OnMainThread(() => _pauses?.Dispose());
            var spent = (Host.Clock.Elapsed - _start).TotalMilliseconds;
            var foreground = spent - _timePassedInBackground;
            // The total keeps background time: 500 ms with 200 in background adds 500, while the
            // row shows 300.00ms first.
            Totals.AddOrUpdate(_name, spent, (_, total) => total + spent);
            Logger.Debug(string.Create(
                CultureInfo.InvariantCulture,
                $"{_name}, {foreground:N2}ms, {_timePassedInBackground:N2}ms, {_startingFrame} F, {CurrentFrame} F"));
        }

        private static void OnMainThread(Action work)
        {
            if (MainThread.IsCurrent)
            {
                work();
            }
            else
            {
                MainThread.Post(work);
            }
        }
    }
}
