namespace Kelbrine.Foundation;

/// <summary>Hands out one logger per label. Keep it in a static field: the cache alone does not keep it alive.</summary>
public static class KelbrineLogger
{
    private static readonly Dictionary<string, WeakReference<IKelbrineLogger>> Loggers = [];

    public static IKelbrineLogger DefaultLogger { get; } = GetLogger("default");

    /// <summary>
    /// Whether a logged line goes anywhere: to the file log or to the crash reporter. While neither listens, the loggers
    /// drop lines without formatting them, and a caller may skip building an expensive message.
    /// </summary>
    public static bool IsHeard => FileLogger.IsRunning || CrashlyticsBridge.IsEnabled();

    public static IKelbrineLogger GetLogger<T>() => GetLogger(typeof(T));

    public static IKelbrineLogger GetLogger(Type type) => GetLogger(type.Name);

    public static IKelbrineLogger GetLogger(string? label)
    {
        if (label is null)
        {
            return DefaultLogger;
        }

        lock (Loggers)
        {
            return Loggers.TryGetValue(label, out var entry) && entry.TryGetTarget(out var logger) ? logger : CreateLogger(label);
        }
    }

    private static MultiLogger CreateLogger(string label)
    {
        var logger = new MultiLogger(label);
        Loggers[label] = new WeakReference<IKelbrineLogger>(logger);
        return logger;
    }
}
