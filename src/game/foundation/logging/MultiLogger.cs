namespace Kelbrine.Foundation;

/// <summary>Writes each line to the file log and to the crash reporter's log, never to the console.</summary>
internal sealed class MultiLogger(string label) : IKelbrineLogger
{
    public void Debug(string message, string caller, int line) => CrashlyticsBridge.Debug(Record(message, caller, line));

    public void Warn(string message, string caller, int line) => CrashlyticsBridge.Warn(Record(message, caller, line));

    public void Error(string message, string caller, int line, IReadOnlyDictionary<string, string>? properties) =>
        CrashlyticsBridge.Error(Record(message, caller, line));

    private string Record(string message, string caller, int line)
    {
        var text = $"[{label}] [{caller}:{line}]: {message}";
        FileLogger.AddLog(text);
        return text;
    }
}
