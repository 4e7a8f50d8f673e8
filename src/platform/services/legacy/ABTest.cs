/*
 * Keeps a stored list of the player's experiments and merges the remote configuration into it
 * whenever that changes. ABTest first sends the stored versions to the configuration as
 * parameters; each later Update event runs ConfigUpdated, which merges, saves, logs, sends the
 * versions back and posts the tracking. While new tests are disabled, an unknown test is burned,
 * meaning its version is made negative, and the configuration is asked again. The configuration,
 * storage, logger and post can each be replaced through ABTestOptions, and ABTestInternal makes
 * sure that only one ABTest is built.
 */
using System.Collections.Specialized;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Quorvane.Platform.Basics;

namespace Quorvane.Platform.Legacy;

/// <summary>One experiment. A version made negative marks the test as burned: the player stays out of it.</summary>
public sealed class ABTestTest
{
    /// <summary>
    /// These property names are also the JSON names in the stored list and in the remote
    /// configuration, so renaming one loses the values already saved under it.
    /// </summary>
    public string? name { get; set; }
    public string? group { get; set; }
    /// <summary>
    /// Above zero the test is live, below zero it is burned. Zero is neither: it is not tracked,
    /// and Burn leaves it alone.
    /// </summary>
    public int version { get; set; }
    public string? state { get; set; }
    public bool isVornelExperiment { get; set; }

    [JsonIgnore]
    public bool IsFinished => state == "finished";

    /// <summary>
    /// A null state with version 3 is tracked; version -3 is not. A "noanalytics" test is left out
    /// of the attribution events, but its version is still sent to the configuration.
    /// </summary>
    [JsonIgnore]
    public bool IsTrackable => state is not ("noanalytics" or "finished") && version > 0;

    [JsonIgnore]
    public string FormattedGroup => string.IsNullOrEmpty(group) ? "(undef)" : group;

    /// <summary>
    /// The check makes a second call harmless: 3 becomes -3 and stays -3, where a plain negation
    /// would bring the test back to life.
    /// </summary>
    public void Burn()
    {
        if (version >= 1)
        {
            version = -version;
        }
    }

    /// <summary>
    /// CalculateTestsHash is built on this text, for example "promo:-2=(undef)", so a change of
    /// format changes the hashes as well.
    /// </summary>
    public override string ToString() => $"{name}:{version.ToString(CultureInfo.InvariantCulture)}={FormattedGroup}";
}

/// <summary>Where the segmentation service tracks its experiments for this player.</summary>
public sealed class VornelTracking
{
    public string? trackingKey { get; set; }
    public string? trackingValue { get; set; }
}

/// <summary>The experiments of the remote configuration.</summary>
public sealed class ABTestConfig
{
    public ABTestTest[]? tests { get; set; }

    /// <summary>
    /// Kept out of the JSON because DefaultConfig fills it from a configuration key of its own.
    /// </summary>
    [JsonIgnore]
    public VornelTracking? VornelTracking { get; set; }
}

/// <summary>Posts the experiment tracking: base address, path and body.</summary>
public delegate void VornelTrackingPost(string baseUrl, string path, byte[] body);

/// <summary>The source of the experiments.</summary>
public interface IConfig
{
    ABTestConfig Get();

    /// <summary>
    /// Carries no data: the handler calls Get, so the new values must be readable there before this
    /// is raised.
    /// </summary>
    event Action Update;

    void AddCustomParameters(NameValueCollection parameters, bool update);
}

/// <summary>Keeps the experiments that the player has seen.</summary>
public interface ITestSerializer
{
    void Save(IEnumerable<ABTestTest> tests);

    /// <summary>
    /// Must give an empty array and not null when nothing is stored, as the callers enumerate the
    /// answer without a check.
    /// </summary>
    ABTestTest[] Load();

    void Clear();
}

/// <summary>Reports an experiment's attribution.</summary>
public interface IABTestAnalyticsLogger
{
    void LogEvent(string eventId, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>Replacements for the client's parts; each one left out is the default.</summary>
public readonly record struct ABTestOptions(
    IConfig? customConfig = null,
    ITestSerializer? customTestSerializer = null,
    IABTestAnalyticsLogger? customLogger = null,
    VornelTrackingPost? customVornelTrackingCallback = null);

/// <summary>The player's experiments.</summary>
public interface IABTest
{
    List<ABTestTest> GetTests();

    void DisableNewTests();

    void ResetDisableNewTests();

    void DisableSpecificTest(string name);
}

/// <summary>The experiments as the platform builder drives them: they are made once the older remote configuration is.</summary>
public interface IABTestInternal
{
    /// <summary>The experiments; null until <see cref="Initialize"/> has run.</summary>
    IABTest? Instance { get; }

    void Initialize(ABTestOptions options, IRemoteConfig remoteConfig);
}

/// <summary>Holds the one set of experiments of a platform.</summary>
public sealed class ABTestInternal : IABTestInternal
{
    public IABTest? Instance { get; private set; }

    /// <summary>A second call is ignored, so that a set of experiments never follows two configurations.</summary>
    public void Initialize(ABTestOptions options, IRemoteConfig remoteConfig) => Instance ??= new ABTest(options, remoteConfig);
}

/// <summary>Keeps the player's experiments in step with the older remote configuration.</summary>
public sealed class ABTest : IABTest
{
    /// <summary>
    /// Only the presence of this key counts; its value is never read.
    /// </summary>
    internal const string DisableTestsKey = "ZMK.ABTests.DisableTestsForUser";
    private const string TrackingPath = "/api/v1/experiments/trackings";

    private readonly IConfig _config;
    private readonly ITestSerializer _localTestSerializer;
    private readonly IABTestAnalyticsLogger _logger;
    private readonly VornelTrackingPost _post;
    /// <summary>
    /// The copy in memory of whether DisableTestsKey is absent. DisableNewTests and
    /// ResetDisableNewTests change both together.
    /// </summary>
    private bool _updateAllowed;

    public ABTest(ABTestOptions options, IRemoteConfig remoteConfig)
    {
        _config = options.customConfig ?? new DefaultConfig(remoteConfig);
        _localTestSerializer = options.customTestSerializer ?? new DefaultSerializer();
        _logger = options.customLogger ?? new DefaultLogger();
        _post = options.customVornelTrackingCallback ?? DefaultPost;
        _updateAllowed = !Preferences.HasKey(DisableTestsKey);
        // Subscribed only after the fields above are set, since ConfigUpdated uses all of them and
        // may run from here on.
        _config.Update += ConfigUpdated;
        // Tells the configuration which versions the player already has, without asking for a
        // refresh.
        UpdateRemoteConfig([.. _localTestSerializer.Load()], force: false);
    }

    /// <summary>
    /// Shows the tests of the current configuration, not the stored list. The list is new, but its
    /// elements are the objects that Get returned.
    /// </summary>
    public List<ABTestTest> GetTests() => [.. _config.Get().tests ?? []];

    public void DisableNewTests()
    {
        Preferences.SetInt(DisableTestsKey, 1);
        _updateAllowed = false;
    }

    public void ResetDisableNewTests()
    {
        Preferences.DeleteKey(DisableTestsKey);
        _updateAllowed = true;
    }

    /// <summary>
    /// Changes only the stored list; it sends nothing to the configuration.
    /// </summary>
    public void DisableSpecificTest(string name)
    {
        var tests = _localTestSerializer.Load().ToList();
        var test = tests.Find(known => known.name == name);
        if (test is null)
        {
            // Starts at version 1 because Burn skips anything lower; the unknown test is thus
            // stored with version -1.
            test = new ABTestTest { name = name, version = 1, group = "" };
            tests.Add(test);
        }

        test.Burn();
        _localTestSerializer.Save(tests);
    }

    /// <summary>
    /// Each unfinished test becomes one parameter, so version -2 of "promo" is sent as abt[promo]
    /// with the value -2. Burned tests are included, which is how the configuration learns of them.
    /// </summary>
    public void UpdateRemoteConfig(List<ABTestTest> tests, bool force)
    {
        var parameters = new NameValueCollection();
        foreach (var test in tests.Where(test => !test.IsFinished))
        {
            parameters["abt[" + test.name + "]"] = test.version.ToString(CultureInfo.InvariantCulture);
        }

        _config.AddCustomParameters(parameters, force);
    }

    public void ConfigUpdated()
    {
        var config = _config.Get();
        // A configuration without tests changes nothing: the stored list stays, and nothing is
        // logged or sent.
        if (config.tests is not { Length: > 0 } remote)
        {
            return;
        }

        var tests = _localTestSerializer.Load().ToList();
        var force = false;
        foreach (var test in remote)
        {
            // Tests are matched by exact name. For a known one, the configuration's version, group
            // and state replace the stored ones.
            if (tests.Find(known => known.name == test.name) is { } known)
            {
                (known.version, known.group, known.state) = (test.version, test.group, test.state);
            }
            else
            {
                tests.Add(test);
                if (!_updateAllowed)
                {
                    // The list already holds this same object, so the burned version is what gets
                    // saved and sent. The forced refresh does not repeat without end, because on
                    // the next update the test is known and force stays false.
                    test.Burn();
                    force = true;
                }
            }
        }

        // Saved before UpdateRemoteConfig, which may force a refresh: an update arriving from it
        // loads this list, and would otherwise take the new tests for unknown ones again.
        _localTestSerializer.Save(tests);
        UpdateAnalytics(tests, config.VornelTracking);
        UpdateRemoteConfig(tests, force);
        TrackVornelTests(tests, config.VornelTracking);
    }

    public void UpdateAnalytics(List<ABTestTest> tests, VornelTracking? tracking)
    {
        foreach (var test in tests.Where(test => test.IsTrackable))
        {
            var parameters = new Dictionary<string, object?>
            {
                ["name"] = test.name,
                ["version"] = test.version,
                ["group"] = test.FormattedGroup,
            };
            // The tracking pair is added only to experiments flagged for it, and only when the key
            // is not empty. A null tracking fails the pattern, so the event goes out with the
            // three basic values.
            if (tracking is { trackingKey: { Length: > 0 } key } && test.isVornelExperiment)
            {
                parameters[key] = tracking.trackingValue;
            }

            _logger.LogEvent("ABTestAttribution", parameters);
        }
    }

    public void TrackVornelTests(List<ABTestTest> tests, VornelTracking? tracking)
    {
        if (tracking is not { trackingValue: { Length: > 0 } value })
        {
            return;
        }

        // All flagged tests of the merged list go into one post, including stored ones that the
        // current configuration no longer names.
        var names = tests.Where(test => test.isVornelExperiment).Select(test => test.name).ToArray();
        if (names.Length == 0)
        {
            return;
        }

        var body = JsonConvert.SerializeObject(new Dictionary<string, object> { ["tracking_id"] = value, ["experiment_slugs"] = names });
        _post(Networking.PlatformServices.Named("experiments").Address, TrackingPath, Encoding.UTF8.GetBytes(body));
    }

    private static void DefaultPost(string baseUrl, string path, byte[] body) => SecureNetworking.Post(baseUrl, path, null, null, body);

    private sealed class DefaultConfig(IRemoteConfig remoteConfig) : IConfig
    {
        /// <summary>
        /// Passes handlers straight to the remote configuration's own event, so nothing is held
        /// here.
        /// </summary>
        public event Action Update
        {
            add => remoteConfig.ConfigChanged += value;
            remove => remoteConfig.ConfigChanged -= value;
        }

        /// <summary>
        /// Joins two configuration keys into one object. If the experiments are missing, it is a
        /// fresh one with null tests, which the callers handle.
        /// </summary>
        public ABTestConfig Get()
        {
            var config = remoteConfig.Get<ABTestConfig?>("ZMKABTests", null) ?? new ABTestConfig();
            config.VornelTracking = remoteConfig.Get<VornelTracking?>("VornelTracking", null);
            return config;
        }

        public void AddCustomParameters(NameValueCollection parameters, bool update)
        {
            // Added before the refresh is forced, so that the refresh can take the new parameters
            // into account.
            remoteConfig.AddCustomParameters(parameters);
            if (update)
            {
                remoteConfig.ForceUpdate();
            }
        }
    }
}

/// <summary>Keeps the experiments in the preferences.</summary>
public sealed class DefaultSerializer(ITestSerializer? remoteSerializer = null) : ITestSerializer
{
    private const string TestsKey = "ABTest.KnowTests";
    private const string HashKey = "ZMK.ABTests.DefaultSerializer.LastSavedHash";

    public void Save(IEnumerable<ABTestTest> tests)
    {
        // Copied once, because the sequence is used up to three times below and might otherwise be
        // evaluated each time.
        var list = tests.ToArray();
        // Stored as JSON in UTF-8 and then Base64; Load undoes the same steps in reverse, so the
        // two must change together.
        Preferences.SetString(TestsKey, Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(list))));
        if (remoteSerializer is not null)
        {
            remoteSerializer.Save(list);
            Preferences.SetInt(HashKey, CalculateTestsHash(list));
        }

        Preferences.Save();
    }

    public ABTestTest[] Load()
    {
        var stored = Preferences.GetString(TestsKey);
        if (stored.Length == 0)
        {
            return [];
        }

        try
        {
            return JsonConvert.DeserializeObject<ABTestTest[]>(Encoding.UTF8.GetString(Convert.FromBase64String(stored))) ?? [];
        }
        catch (Exception error) when (error is FormatException or JsonException)
        {
            // Text that is not valid Base64 or JSON is deleted, here and in the remote serializer
            // if there is one, and the player starts with no known tests. Other exceptions pass
            // through.
            Clear();
            return [];
        }
    }

    public void Clear()
    {
        Preferences.DeleteKey(TestsKey);
        remoteSerializer?.Clear();
    }

    /// <summary>A hash of the tests that does not depend on their order.</summary>
    public static int CalculateTestsHash(IEnumerable<ABTestTest> tests)
    {
        // Sorted by name with an ordinal comparison, so neither the order of the input nor the
        // culture affects the text.
        var text = string.Concat(tests.OrderBy(test => test.name, StringComparer.Ordinal).Select(test => test.ToString()));
        // A fixed hash, so that it compares across runs of the process.
        var hash = unchecked((int)2166136261);
        foreach (var character in text)
        {
            // Works on UTF-16 characters and not on bytes. The product regularly exceeds 32 bits,
            // and unchecked lets it wrap around instead of throwing.
            hash = unchecked((hash ^ character) * 16777619);
        }

        return hash;
    }
}

/// <summary>Notes each attribution once in the preferences, and sends nothing.</summary>
public sealed class DefaultLogger : IABTestAnalyticsLogger
{
    public void LogEvent(string eventId, IReadOnlyDictionary<string, object?> parameters)
    {
        // The key joins the values without their names: "promo", version 2 and group "A" give
        // "ABTestLogEventABTestAttributionpromo2A". A new version or group makes a new key and is
        // noted again.
        var key = "ABTestLogEvent" + eventId + string.Concat(parameters.Values.Select(value =>
            value is null ? "" : Convert.ToString(value, CultureInfo.InvariantCulture)));
        if (!Preferences.HasKey(key))
        {
            Preferences.SetInt(key, 1);
        }
    }
}
