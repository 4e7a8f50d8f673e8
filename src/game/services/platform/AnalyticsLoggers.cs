/*
 * Provides two receivers for the platform's analytics events. The first forwards to the reporting
 * library only while FirebaseManager.IsEnabled is true; an event that comes before that manager
 * has started, or after it is disposed, is dropped and not queued. The second writes to the debug
 * log.
 */
using Kelbrine.Foundation;
using Quorvane.Platform.Services;

namespace Kelbrine.Services;

/// <summary>Copies every analytics event to the reporting library, cut to its limits.</summary>
public sealed class FirebaseAnalyticsLogger(IFirebase firebase) : IAnalyticsLogger
{
    private const int MaxParameters = 25;
    private const int MaxNameLength = 40;
    private const int MaxValueLength = 256;

    /// <summary>
    /// Each character kept yields exactly one, so the result stays within 40: "level.up-2" becomes
    /// "level_up_2".
    /// </summary>
    public static string SanitizeEventName(string name) =>
        string.Concat(name.Take(MaxNameLength).Select(character => char.IsLetterOrDigit(character) ? character : '_'));

    public void LogEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes, bool oneTime)
    {
        if (FirebaseManager.IsEnabled)
        {
            // Attributes past the 25th in enumeration order are left out; a null dictionary is
            // passed on as null.
            firebase.LogEvent(SanitizeEventName(eventId), attributes?.Take(MaxParameters).Select(ToParameter).ToArray());
        }
    }

    /// <summary>
    /// A null value becomes an empty string, because the library's parameters are not nullable.
    /// </summary>
    private static KeyValuePair<string, string> ToParameter(KeyValuePair<string, string?> attribute) =>
        new(attribute.Key, attribute.Value is { Length: > MaxValueLength } text ? text[..MaxValueLength] : attribute.Value ?? "");
}

/// <summary>Echoes analytics events into the debug log when its console is on.</summary>
public sealed class BreadcrumbAnalyticsLogger(bool console) : IAnalyticsLogger
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("AnalyticsManager");

    public void LogEvent(string eventId, IReadOnlyDictionary<string, string?>? attributes, bool oneTime)
    {
        if (console)
        {
            Logger.Debug(attributes is { Count: > 0 }
                ? $"{eventId} Parameters:{string.Concat(attributes.Select(pair => $" {pair.Key}={pair.Value}"))}"
                : eventId);
        }
    }
}
