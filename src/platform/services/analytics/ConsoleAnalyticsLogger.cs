namespace Quorvane.Platform.Services;

/// <summary>Echoes events into the engine's log while the game runs in debug mode.</summary>
public sealed class ConsoleAnalyticsLogger : IAnalyticsLogger
{
    public void LogEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes, bool oneTime)
    {
        if (Host.IsDebug)
        {
            var parameters = string.Concat(attributes?.Select(pair => $"{pair.Key}: {pair.Value}\n") ?? []);
            Log.Info($"[ConsoleAnalyticsLogger] LogEvent eventId:{eventId} oneTime:{oneTime}\nparameters: {parameters}");
        }
    }
}
