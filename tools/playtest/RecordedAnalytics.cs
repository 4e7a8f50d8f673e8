/*
 * Keeps sent analytics events in memory, in sending order: Start installs a recorder as the static
 * AnalyticsManager.Service, both SendEvent overloads append to Events, and Named filters that list
 * by name.
 */
using Google.Protobuf;
using Kelbrine.Economy;
using Quorvane.Platform.Services;

namespace Kelbrine.Playtest;

/// <summary>Collects the game's analytics events where no platform runs.</summary>
public sealed class RecordedAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyDictionary<string, string?> Attributes)> Events { get; } = [];

    /// <summary>Records until the engine stops.</summary>
    public static RecordedAnalytics Start()
    {
        var analytics = new RecordedAnalytics();
        AnalyticsManager.Service = analytics;
        return analytics;
    }

    /// <summary>
    /// Builds a new list per call, so events sent later don't appear in it; no match gives an empty
    /// list.
    /// </summary>
    public List<IReadOnlyDictionary<string, string?>> Named(string name) =>
        [.. Events.Where(sent => sent.Name == name).Select(sent => sent.Attributes)];

    /// <summary>
    /// The oneTime flag is ignored, so a repeated event is recorded again. Null attributes become
    /// an empty dictionary.
    /// </summary>
    public void SendEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes = null, bool oneTime = false) =>
        Events.Add((eventId, attributes ?? new Dictionary<string, string?>()));

    /// <summary>
    /// Keeps just the message type's name and drops its field values.
    /// </summary>
    public void SendEvent(IMessage? message, bool oneTime = false) => SendEvent(message?.Descriptor.Name ?? "");

    void IAnalytics.SetIdentifier(string key, object? value) => throw new NotSupportedException();

    void IAnalytics.AddLogger(IAnalyticsLogger logger) => throw new NotSupportedException();

    void IAnalytics.RemoveLogger(IAnalyticsLogger logger) => throw new NotSupportedException();

    void IAnalytics.TriggerAllEventsUpload() => throw new NotSupportedException();

    void IAnalytics.AddTrackingConsentListener(Action<bool> listener) => throw new NotSupportedException();

    /// <summary>
    /// Lists already returned by Named keep their entries.
    /// </summary>
    public void Dispose() => Events.Clear();
}
