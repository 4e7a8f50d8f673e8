/*
 * Merges an event's parameters with the attributes lent by registered handlers and hands the
 * result to the platform's analytics service, through static methods that need no manager
 * instance. The instance ties this to the game's life: on start it stores the service, subscribes
 * to messages and reports earlier process exits. Level and task milestones take a second path,
 * published as a broker message that this class itself receives and passes to Singular. The
 * service, the handler list and the exit flag are static, so they carry over to a new manager
 * until the runtime stops.
 */
using System.Globalization;
using Google.Protobuf;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Services;
using Quorvane.Platform.Services;
using Attributes = System.Collections.Generic.IReadOnlyDictionary<string, string>;
using Keys = Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Economy;

/// <summary>Lends its attributes to every analytics event while it is registered.</summary>
public interface ILogAttributeHandler
{
    /// <summary>The map is copied at once, so the handler may reuse it.</summary>
    Attributes GetAttributes();
}

/// <summary>Sends the game's analytics events. Sending is static and never throws; an event sent too early is dropped.</summary>
public sealed class AnalyticsManager(IConsentManager consentManager, PlatformManager platformManager, IProcessExitHistory history)
    : Manager
{
    private const int ReportedExits = 3;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AnalyticsManager>();
    /// <summary>
    /// Order matters: when two handlers give the same key, the one registered later wins.
    /// </summary>
    private static readonly List<ILogAttributeHandler> Handlers = [];

    /// <summary>
    /// Static, so that a manager made by a restart does not report the same exits again.
    /// </summary>
    private static bool _isExitInfoSent;

    /// <summary>
    /// A static constructor runs once, so the reset is subscribed once however many managers are
    /// made. After a stop, handlers have to be added again.
    /// </summary>
    static AnalyticsManager() => Runtime.Stopped += () =>
    {
        Handlers.Clear();
        (Service, _isExitInfoSent) = (null, false);
    };

    /// <summary>Where events go. The manager sets it when it starts, and it outlasts a restart of the game.</summary>
    public static IAnalytics? Service { private get; set; }

    public override bool IsCore => true;

    public static void AddAttributeHandler(ILogAttributeHandler handler) => Handlers.Add(handler);

    public static void RemoveAttributeHandler(ILogAttributeHandler handler) => Handlers.Remove(handler);

    /// <summary>A handler's attribute replaces a parameter of the same name.</summary>
    public static void SendAction(string name, Attributes? parameters = null, bool oneTime = false) =>
        Send(name, parameters, oneTime);

    /// <summary>Sends an event with one parameter.</summary>
    public static void SendAction(string name, string key, object value) =>
        SendAction(name, new Dictionary<string, string> { [key] = Format(value) });

    public static void SendLevelAction(string name, GameSession session) => SendAction(name, session.GetAttributes());

    /// <summary>Reports a change of balance.</summary>
    public static void SendDiff(string name, string reason, int initial, int final, Attributes? parameters = null) =>
        Send(name, parameters, oneTime: false, DescribeChange(reason, initial, final));

    /// <summary>
    /// The transaction's extra data is the last layer, so it can replace even the item type and the
    /// balance fields. A null transaction adds nothing.
    /// </summary>
    public static void SendItemVariationEvent(
        string itemType, string reason, int initial, int final, InventoryTransactionData? transaction, Attributes? parameters = null) =>
        Send(
            EventIdConstants.ItemVariation,
            parameters,
            oneTime: false,
            new Dictionary<string, string> { [Keys.ItemType] = itemType },
            DescribeChange(reason, initial, final),
            transaction?.AdditionalEventData);

    /// <summary>
    /// Sends the message as it is, without handler attributes. The throw for a missing service
    /// lands in the catch below, so that case also ends as a warning.
    /// </summary>
    public static void SendBenchmarkAction(IMessage message)
    {
        try
        {
            (Service ?? throw new InvalidOperationException("There is no analytics service.")).SendEvent(message);
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not send Vexil Benchmark analytics event due to {error.Message}");
        }
    }

    /// <summary>
    /// Writes the time as given, with no conversion between time zones: five past nine in the
    /// morning on 2 March 2024 becomes "2024-03-02 09:05:00".
    /// </summary>
    public static string ToAnalyticsTime(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>A value as the reports expect it: flags as 1 or 0, and numbers without regional separators.</summary>
    public static string Format(object value) =>
        value is bool flag ? (flag ? "1" : "0") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public override void Dispose()
    {
        base.Dispose();
        // Without this, the handler would stay subscribed after a restart, and one memory warning
        // would send two events.
        Application.LowMemory -= OnLowMemory;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [consentManager, platformManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        Subscribe<ActiveLevelChanged>(OnLevelChanged);
        Subscribe<EpisodeTaskCompleted>(OnEpisodeTaskCompleted);
        Subscribe<KBRSingularEvent>(OnKBRSingularEvent);
        // Has to come before SendExitInfo, because Send drops whatever arrives while there is no
        // service.
        Service = PlatformManager.PlatformSDK.Analytics;
        Application.LowMemory += OnLowMemory;
        SetReady();
        SendExitInfo();
        return Task.CompletedTask;
    }

    protected override void OnApplicationPause(ApplicationPause message) =>
        SendAction(message.IsPaused ? EventIdConstants.BackgroundApp : EventIdConstants.ForegroundApp);

    private static void OnLowMemory() => SendAction(EventIdConstants.LowMemoryWarning);

    /// <summary>
    /// A level counts as completed when the next becomes active, so 11 reports level 10 and 26
    /// reports level 25. The match is exact: a jump from 10 to 12 reports nothing.
    /// </summary>
    private static void OnLevelChanged(ActiveLevelChanged message)
    {
        if (message is { Mode: LevelMode.Normal, ActiveLevel: 11 })
        {
            Attribute(SingularEventIdConstants.Level10Completed, "Level 10 Adjust Event Triggered");
        }
        else if (message is { Mode: LevelMode.Normal, ActiveLevel: 26 })
        {
            Attribute(SingularEventIdConstants.Level25Completed, "Level 25 Adjust Event Triggered");
        }
    }

    private static void OnEpisodeTaskCompleted(EpisodeTaskCompleted message)
    {
        if (message is { EpisodeId: 1, Task.Order: 2 })
        {
            Attribute(SingularEventIdConstants.Episode1Task2Completed, "Episode 1 Task 2 Event Triggered");
        }
    }

    /// <summary>
    /// Publishes instead of calling Singular directly; the subscription made in Initialize brings
    /// the message to OnKBRSingularEvent.
    /// </summary>
    private static void Attribute(string singularName, string logLine)
    {
        Logger.Debug(logLine);
        Broker.Publish(new KBRSingularEvent(singularName));
    }

    private static void OnKBRSingularEvent(KBRSingularEvent message)
    {
        if (PlatformManager.PlatformSDK.Singular is not { } singular)
        {
            Logger.Warn("Singular is not initialized");
        }
        else if (string.IsNullOrEmpty(message.Currency))
        {
            // Without a currency the event goes out plain, and any revenue in the message is
            // ignored.
            singular.SendEvent(message.SingularName);
        }
        else
        {
            singular.SendCustomRevenueEvent(message.SingularName, message.Currency, message.Revenue);
        }
    }

    /// <summary>
    /// The delta has no sign; its type holds the direction. From 5 to 3 gives type "2" and delta
    /// "2", and an unchanged balance also gives type "2". The subtraction is done in long because
    /// the distance between two ints can exceed the int range.
    /// </summary>
    private static Dictionary<string, string> DescribeChange(string reason, int initial, int final) => new()
    {
        [Keys.LogType] = "diff",
        [Keys.Reason] = reason,
        [Keys.DeltaType] = final > initial ? "1" : "2",
        [Keys.Delta] = Format(Math.Abs((long)final - initial)),
        [Keys.InitialBalance] = Format(initial),
        [Keys.FinalBalance] = Format(final),
    };

    private static void Send(string name, Attributes? parameters, bool oneTime, params Attributes?[] overrides)
    {
        if (Service is null)
        {
            // Headless plays have no service and send on every move: build the line only for a log that takes it.
            if (KelbrineLogger.IsHeard)
            {
                Logger.Warn($"AnalyticsManager: Log not sent for {name}, manager not ready!");
            }

            return;
        }

        try
        {
            // Later layers win: parameters, then handlers in order of registration, then
            // overrides. If the parameters and a SendDiff call both give a reason, the one from
            // SendDiff is sent. A handler that throws costs the whole event, but the caller sees
            // no exception.
            Attributes?[] layers = [parameters, .. Handlers.Select(handler => handler.GetAttributes()), .. overrides];
            var attributes = new Dictionary<string, string?>();
            // OfType leaves out the null layers, such as absent parameters.
            foreach (var (key, value) in layers.OfType<Attributes>().SelectMany(layer => layer))
            {
                attributes[key] = value;
            }

            Service.SendEvent(name, attributes, oneTime);
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not send analytics event due to {error.Message}");
        }
    }

    private void SendExitInfo()
    {
        if (_isExitInfoSent)
        {
            return;
        }

        // Set before sending, so a failure part way is not retried by a later manager in the same
        // run.
        _isExitInfoSent = true;
        try
        {
            // Sends one event per exit. The catch below covers reading the history and describing
            // an exit, since Send handles its own errors; exits after a failed one are not
            // reported.
            foreach (var exit in history.Exits.Take(ReportedExits))
            {
                SendAction(EventIdConstants.ExitInfo, ExitReport.Describe(exit));
            }
        }
        catch (Exception error)
        {
            Logger.Warn($"Can not send exit info event due to {error.Message}");
        }
    }
}
