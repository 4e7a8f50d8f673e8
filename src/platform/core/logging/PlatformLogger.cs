/*
 * Turns a log call into one LogMessage and gives it to up to two sinks, either of which may be
 * null. Write drops what is too verbose, fills in the text and copies the shared fields; the local
 * sink then gets formatted text through the threading service, while the remote sink gets the
 * record itself on the calling thread. The logger also listens for the process's unhandled
 * exceptions from construction until Dispose.
 */
using System.Globalization;

namespace Quorvane.Platform.Logging;

/// <summary>Filters messages by level and hands them to the local and the remote sink. Any thread may log.</summary>
public sealed class PlatformLogger : IPlatformLogger, IDisposable
{
    private readonly SortedDictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly IPlatformIdentification? _identification;
    private readonly IPlatformThreading _threading;
    private readonly ILocalLogger? _local;
    private readonly IRemoteLogger? _remote;
    private readonly IFormatter _formatter;
    private readonly string _sessionId;

    public PlatformLogger(
        PlatformLogLevel logLevel,
        IPlatformIdentification? identification,
        IPlatformThreading threading,
        ILocalLogger? local,
        IRemoteLogger? remote,
        IFormatter formatter,
        string sessionId)
    {
        (LogLevel, _identification, _threading) = (logLevel, identification, threading);
        (_local, _remote, _formatter, _sessionId) = (local, remote, formatter, sessionId);
        // The event belongs to the process and holds a reference to this logger, so the logger
        // stays reachable until Dispose unsubscribes.
        AppDomain.CurrentDomain.UnhandledException += UnhandledExceptionLogger;
    }

    public PlatformLogLevel LogLevel { get; }

    public IPlatformLogger WithField(string key, object? value)
    {
        lock (_fields)
        {
            _fields[key] = value;
        }

        return this;
    }

    public IPlatformLogger WithFields(IReadOnlyDictionary<string, object?> fields)
    {
        foreach (var (key, value) in fields)
        {
            WithField(key, value);
        }

        return this;
    }

    public void Write(PlatformLogLevel level, Exception? exception, string message, LogCaller caller, object?[]? args)
    {
        // With LogLevel Warn (2), Info (3) is dropped and Error (1) goes on. Suppress (-1) stops
        // Fatal (0) too.
        if (level > LogLevel)
        {
            return;
        }

        // Without arguments the text skips string.Format, so braces in a message, such as JSON,
        // cannot cause a format exception.
        var text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, message, args) : message;
        var (member, line, path) = caller;
        // Built before the dispatch, so the time and the fields are those of the call, not of the
        // later moment when the local sink runs.
        var entry = new LogMessage(
            Host.Clock.UtcNow, exception?.Message, exception?.StackTrace, level, text, member, path, line, CopyFields());
        _threading.Dispatch(() => _local?.Log(level, _formatter.Format(new FullLogMessage(entry, _identification, _sessionId))))
            .Forget();
        _remote?.Log(entry);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= UnhandledExceptionLogger;
        (_remote as IDisposable)?.Dispose();
    }

    private SortedDictionary<string, object?> CopyFields()
    {
        lock (_fields)
        {
            // The sinks read the fields later and without this lock, so each message needs its own
            // dictionary. The values themselves are shared, not cloned.
            return new(_fields, _fields.Comparer);
        }
    }

    private void UnhandledExceptionLogger(object sender, UnhandledExceptionEventArgs report)
    {
        const string Message = "Unhandled exception logged by the PlatformLogger's UnhandledExceptionEventHandler";
        if (report.ExceptionObject is not Exception exception)
        {
            return;
        }

        if (report.IsTerminating)
        {
            this.LogFatal(exception, Message);
        }

        this.LogError(exception, Message);
    }
}
