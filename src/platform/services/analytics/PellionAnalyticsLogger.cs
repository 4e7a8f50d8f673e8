/*
 * Adapts the analytics service to the wrapped pipeline library. The constructor gathers the
 * install and player data and starts the library, handing itself over as the callback target.
 * Events, headers and upload requests then go straight to the wrapper, while closed sessions come
 * back through OnSessionClosed into a histogram.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>The headers and uploads of the analytics pipeline.</summary>
public interface IPellion
{
    void SetHeaderModifier(string key, string value);

    void TriggerAllEventsUpload();
}

/// <summary>Hands events to the pipeline's library, and measures the sessions that it reports.</summary>
public sealed class PellionAnalyticsLogger : IAnalyticsLogger, IPellion, IAnalyticsEngineAndroidCallbackBridge
{
    private const string AppIdPrefix = "android-";

    private readonly IAnalyticsWrapper _wrapper;
    private readonly IHistogram _sessionDurations;

    public PellionAnalyticsLogger(
        IAnalyticsWrapper wrapper,
        IPlatformIdentification identification,
        IPlatformTelemetry telemetry,
        IAnalyticsOptions options)
    {
        _wrapper = wrapper;
        // The histogram must exist before Init receives this object, because OnSessionClosed
        // writes to it.
        _sessionDurations = telemetry.Metrics.CreateHistogram("quorvane.platform.sdk.analytics.session_duration", "", "");
        var (appId, first, current) = (options.PellionAppId ?? "", identification.FirstInstall, identification.CurrentInstall);
        // The prefix is added only when missing: "game" and "android-game" both give
        // "android-game". The install id comes from the current install, while version and build
        // number come from the first.
        var info = new AnalyticsStartInfo(
            IsDebugBuild: false,
            appId.StartsWith(AppIdPrefix, StringComparison.Ordinal) ? appId : AppIdPrefix + appId,
            identification.Player.AccountId,
            identification.DeviceId,
            current.GameInstallId,
            first.GameInstallDate.ToISO8601String(),
            current.GameInstallDate.ToISO8601String(),
            first.GameVersion,
            first.GameBuildNumber,
            identification.IsReinstall,
            (int)identification.SessionCount,
            options.LegacyAndroidPellionAppId);
        wrapper.Init(info, this);
    }

    /// <summary>
    /// The library takes keys and values as two arrays matched by position, plus their count. Null
    /// attributes give two empty arrays and 0.
    /// </summary>
    public void LogEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes, bool oneTime) =>
        _wrapper.LogEvent(eventId, [.. attributes?.Keys ?? []], [.. attributes?.Values ?? []], attributes?.Count ?? 0, oneTime);

    public void SetHeaderModifier(string key, string value) => _wrapper.AddHeaderModifier(key, value);

    public void TriggerAllEventsUpload() => _wrapper.TriggerAllEventsUpload();

    public void OnSessionClosed(double sessionLengthInMilliseconds) => _sessionDurations.Observe(sessionLengthInMilliseconds);
}
