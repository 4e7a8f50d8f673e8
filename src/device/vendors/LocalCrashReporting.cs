/*
 * Collects recent log lines and, once OpenDefaultApp has subscribed to the log, records each
 * exception entry in the journal together with those lines and the user id. Crashes and events
 * have separate switches, both off until set.
 */
using Kelbrine.Services;

namespace Kelbrine.Device;

/// <summary>Stands in for crash reporting: an unhandled exception goes into the journal with the log lines before it.</summary>
public sealed class LocalCrashReporting(VendorJournal journal) : IFirebase
{
    public const string Vendor = "reporting";

    private const int KeptLines = 32;

    private readonly Queue<string> _lines = [];
    private bool _collectsEvents;
    private bool _collectsCrashes;
    private string? _crashUserId;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public IDisposable OpenDefaultApp()
    {
        Log.Written += ReportCrash;
        // Disposing the result ends crash reporting; the switches and collected lines stay.
        return new Disposable(() => Log.Written -= ReportCrash);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collectsEvents = enabled;

    public void SetAnalyticsUserId(string userId) => journal.Record(Vendor, userId);

    public void LogEvent(string name, KeyValuePair<string, string>[]? parameters = null)
    {
        if (_collectsEvents)
        {
            // Parameter names must be distinct, since ToDictionary throws on a repeated key.
            journal.Record(Vendor, new AnalyticsEvent(name, (parameters ?? []).ToDictionary(p => p.Key, string? (p) => p.Value)));
        }
    }

    public void SetCrashCollectionEnabled(bool enabled) => _collectsCrashes = enabled;

    public void SetCrashUserId(string userId) => _crashUserId = userId;

    public void LogForCrashReports(string line)
    {
        lock (_lines)
        {
            _lines.Enqueue(line);
            // One line comes in at a time, so removing one is enough: the 33rd pushes out the
            // first.
            if (_lines.Count > KeptLines)
            {
                _lines.Dequeue();
            }
        }
    }

    private void ReportCrash(LogEntry entry)
    {
        if (!_collectsCrashes || entry.Kind != LogKind.Exception)
        {
            return;
        }

        lock (_lines)
        {
            // The lines are copied before the queue is cleared, so the entry keeps them and the
            // next crash does not repeat them.
            journal.Record(Vendor, new { UserId = _crashUserId, entry.Message, entry.StackTrace, Lines = _lines.ToArray() });
            _lines.Clear();
        }
    }
}
