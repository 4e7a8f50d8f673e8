namespace Kelbrine.Foundation;

/// <summary>Writes each line to the file log and to the crash reporter's log, never to the console.</summary>
/// <remarks>While neither of them listens, a line is dropped before it is formatted.</remarks>
internal sealed class MultiLogger(string label) : IKelbrineLogger
{
    public void Debug(string message, string caller, int line)
    {
        if (KelbrineLogger.IsHeard)
        {
            CrashlyticsBridge.Debug(Record(message, caller, line));
        }
    }

    public void Warn(string message, string caller, int line)
    {
        if (KelbrineLogger.IsHeard)
        {
            CrashlyticsBridge.Warn(Record(message, caller, line));
        }
    }

    public void Error(string message, string caller, int line, IReadOnlyDictionary<string, string>? properties)
    {
        if (KelbrineLogger.IsHeard)
        {
            CrashlyticsBridge.Error(Record(message, caller, line));
        }
    }

    private string Record(string message, string caller, int line)
    {
        var text = $"[{label}] [{caller}:{line}]: {message}";
        FileLogger.AddLog(text);
        return text;
    }
}
