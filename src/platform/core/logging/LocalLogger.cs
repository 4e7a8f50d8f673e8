namespace Quorvane.Platform.Logging;

/// <summary>The sink on this device. It is called on the main thread.</summary>
public interface ILocalLogger
{
    void Log(PlatformLogLevel level, string text);
}

/// <summary>Writes to the engine's log.</summary>
public sealed class LocalLogger : ILocalLogger
{
    void ILocalLogger.Log(PlatformLogLevel level, string text)
    {
        Action<string>? write = level switch
        {
            PlatformLogLevel.Suppress => null,
            PlatformLogLevel.Fatal or PlatformLogLevel.Error => Log.Error,
            PlatformLogLevel.Warn => Log.Warning,
            _ => Log.Info,
        };
        write?.Invoke(text);
    }
}
