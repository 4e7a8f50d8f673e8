namespace Kelbrine.Foundation;

/// <summary>Published for every exception that nobody handled, repeated ones too.</summary>
public readonly record struct GameCrashedEvent(string Condition, string StackTrace, LogKind Type);

/// <summary>Watches the engine's log, collects each distinct exception and announces every one.</summary>
public sealed class EngineLogHandler : IDisposable
{
    private bool _isAnnouncing;

    public string ExceptionLog { get; private set; } = "Console Output:\n";

    public void Initialize() => Log.Written += OnLogWritten;

    public void Dispose() => Log.Written -= OnLogWritten;

    private void OnLogWritten(LogEntry entry)
    {
        if (entry.Kind != LogKind.Exception)
        {
            return;
        }

        if (!MainThread.IsCurrent)
        {
            MainThread.Post(() => OnLogWritten(entry));
            return;
        }

        var block = $"{entry.Message}\n{entry.StackTrace}\n";
        ExceptionLog += ExceptionLog.Contains(block) ? "" : block;

        // A listener that fails itself is logged, but not announced: that would never end.
        if (!_isAnnouncing)
        {
            _isAnnouncing = true;
            Log.Guard(Broker.Publish, new GameCrashedEvent(entry.Message, entry.StackTrace, entry.Kind));
            _isAnnouncing = false;
        }
    }
}
