using Google.Protobuf;

namespace Quorvane.Platform.Services;

/// <summary>Fans analytics events out to the pipeline and to the game's own loggers.</summary>
public interface IAnalytics : IDisposable
{
    void SendEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes = null, bool oneTime = false);

    void SendEvent(IMessage? message, bool oneTime = false);

    /// <summary>Sets a header of every later upload. The two that carry the account id cannot be set.</summary>
    void SetIdentifier(string key, object? value);

    void AddLogger(IAnalyticsLogger logger);

    void RemoveLogger(IAnalyticsLogger logger);

    void TriggerAllEventsUpload();

    void AddTrackingConsentListener(Action<bool> listener);
}

/// <summary>A destination of analytics events.</summary>
public interface IAnalyticsLogger
{
    void LogEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes, bool oneTime);
}

/// <summary>Options of the analytics service.</summary>
public interface IAnalyticsOptions
{
    IAnalyticsLogger[]? Loggers { get; }

    /// <summary>Used in place of the platform's own service.</summary>
    IAnalytics? CustomAnalytics { get; }

    string? PellionAppId { get; }
    string? LegacyIOSPellionAppId { get; }
    string? LegacyAndroidPellionAppId { get; }
}

/// <inheritdoc cref="IAnalyticsOptions"/>
public sealed record AnalyticsOptions(IAnalyticsLogger[]? Loggers = null, IAnalytics? CustomAnalytics = null) : IAnalyticsOptions
{
    public AnalyticsOptions(string appId, IAnalyticsLogger[]? loggers, IAnalytics? customAnalytics)
        : this(loggers, customAnalytics) => PellionAppId = appId;

    public string? PellionAppId { get; init; }
    public string? LegacyIOSPellionAppId { get; init; }
    public string? LegacyAndroidPellionAppId { get; init; }
}
