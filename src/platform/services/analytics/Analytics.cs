/*
 * Sends each analytics event to an array of loggers, with the pipeline logger built in the
 * constructor placed first. Identifiers take another route: they become headers of the pipeline
 * alone. The account id is written at construction and again on each player update, until Dispose
 * ends the subscription.
 */
using System.Globalization;
using Google.Protobuf;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>Gives every event to the pipeline, then to the other loggers. A logger's exception reaches the sender.</summary>
public sealed class Analytics : IAnalytics
{
    private static readonly string[] ReservedKeys = ["QVSAccountId", "ZMKPlayerId"];
    private static readonly Dictionary<string, string?> NoAttributes = [];

    private readonly IPellion _pipeline;
    private readonly IPlatformIdentification _identification;
    private readonly ITrackingTransparency _tracking;
    private IAnalyticsLogger[] _loggers;

    public Analytics(
        IAnalyticsOptions options,
        IPlatformIdentification identification,
        ITrackingTransparency tracking,
        IPlatformTelemetry telemetry,
        IAnalyticsWrapper wrapper)
    {
        var pipeline = new PellionAnalyticsLogger(wrapper, identification, telemetry, options);
        (_pipeline, _identification, _tracking) = (pipeline, identification, tracking);
        // The pipeline comes first, then the game's loggers without repeats; a null option adds
        // none.
        _loggers = [pipeline, .. (options.Loggers ?? []).Distinct()];
        SetIdentifiers(identification.Player);
        identification.PlayerUpdated += SetIdentifiers;
    }

    public void SendEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes = null, bool oneTime = false)
    {
        foreach (var logger in _loggers)
        {
            logger.LogEvent(eventId, attributes ?? NoAttributes, oneTime);
        }
    }

    /// <summary>
    /// A null message is ignored; otherwise the schema's full name becomes the event id.
    /// </summary>
    public void SendEvent(IMessage? message, bool oneTime = false)
    {
        if (message is not null)
        {
            SendEvent(message.Descriptor.FullName, ProtobufPellionParser.ToStringMap(message), oneTime);
        }
    }

    /// <summary>
    /// Reserved keys are dropped silently, so a caller cannot overwrite the account id. Values are
    /// written in the invariant culture, so 1.5 stays "1.5" on every device, and null becomes empty
    /// text.
    /// </summary>
    public void SetIdentifier(string key, object? value)
    {
        if (!ReservedKeys.Contains(key))
        {
            _pipeline.SetHeaderModifier(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
        }
    }

    /// <summary>
    /// Adding a logger twice has no effect. The array is replaced, not changed, so a SendEvent loop
    /// already running finishes over the old one.
    /// </summary>
    public void AddLogger(IAnalyticsLogger logger) => _loggers = [.. _loggers.Union([logger])];

    public void RemoveLogger(IAnalyticsLogger logger) => _loggers = [.. _loggers.Except([logger])];

    public void TriggerAllEventsUpload() => _pipeline.TriggerAllEventsUpload();

    /// <summary>
    /// Only Granted reaches the listener as true; every other status arrives as false.
    /// </summary>
    public void AddTrackingConsentListener(Action<bool> listener) =>
        _tracking.OnStatusResolved += status => listener(status == TrackingTransparencyStatus.Granted);

    public void Dispose()
    {
        TriggerAllEventsUpload();
        _identification.PlayerUpdated -= SetIdentifiers;
    }

    private void SetIdentifiers(IPlatformPlayer player)
    {
        foreach (var key in ReservedKeys)
        {
            _pipeline.SetHeaderModifier(key, player.AccountId);
        }
    }
}

/// <summary>The analytics service with what it depends on, as the maker's older modules are handed it.</summary>
public sealed record LegacyAnalytics(
    IAnalytics Analytics, IPlatformIdentification Identification, ITrackingTransparency TrackingTransparency)
    : ZMK.Modules.IAnalytics;
