/*
 * Runs the boot from the start of the managers to the first open scene, then reports the timings.
 * StartAsync sets the order: it subscribes to messages, starts the level preparation and the start
 * report beside the main path, waits for the managers, and then either stops in StopBoot or goes
 * on to the version check and the scene. The message handlers leave flags that StopBoot and
 * ReportTimes read later. LoadingCompleted is published only when the scene has opened.
 */
using System.Globalization;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;

namespace Kelbrine.App;

/// <summary>The first scene after the preloader has been opened.</summary>
public readonly record struct LoadingCompleted;

/// <summary>The boot sequence: waits for the managers, checks the version, opens the first scene and reports how long it took.</summary>
public sealed class PreloaderScene(
    PreloaderSceneController controller,
    IReadOnlyList<Manager> managers,
    AnalyticsManager analytics,
    ForcedUpdateManager forcedUpdate,
    IMetadataManager metadata,
    FirstScene firstScene)
{
    /// <summary>
    /// Take counts from the top of the dictionary in ReportTimes, so the four durations must stay
    /// its first entries.
    /// </summary>
    private const int LoggedAttributes = 4;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PreloaderScene>();

    /// <summary>
    /// Static, because BeforeSplash records it without an instance; ReportTimes reads it at the end
    /// of the boot.
    /// </summary>
    private static float _beforeSplashTimeStamp;

    private float _gameLoadingStartTimestamp;
    private bool _isApplicationPaused;
    private bool _isDataIncompatible;

    public static void BeforeSplash() => _beforeSplashTimeStamp = (float)Time.Real;

    public async Task StartAsync(CancellationToken cancellation)
    {
        using var marker = PerformanceUtils.KBRStopwatch("PreloaderScene");
        using var pauses = Broker.Subscribe<ApplicationPause>(OnApplicationPauseChanged);
        // Subscribed before the wait, because the message can arrive while the managers are
        // starting. StopBoot needs the flag to tell this case from a plain failure.
        using var versions = Broker.Subscribe<IncompatibleClientVersion>(_ => _isDataIncompatible = true);
        _gameLoadingStartTimestamp = TimeHelper.ScreenOnTime;
        firstScene.LoadGameRelatedItems(cancellation).Forget();
        ReportStart(cancellation).Forget();

        using (PerformanceUtils.KBRStopwatch("Managers wait"))
        {
            // Waits for an end state rather than for readiness, so a manager that fails cannot
            // hold up the boot for ever. Whether the failure matters is decided next, and only for
            // core managers.
            await managers.WhenAllInTerminalState(cancellation);
        }

        if (!managers.AreAllCoreReady())
        {
            StopBoot();
            return;
        }

        await forcedUpdate.DoHardCheck(() => controller.SetLoadingTextActive(false));
        await firstScene.Open();
        metadata.IncreaseLoadingCompleted();
        ReportTimes();
        Broker.Publish(new LoadingCompleted());
        Logger.Debug(string.Join('\n', managers.Select(manager => manager.GetLoadingMetrics()).Prepend(Manager.GetLoadingMetricsHeader())));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same in every language: 1.5 becomes
    /// "1.50".
    /// </summary>
    private static string Seconds(float time) => time.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Once set, the flag stays set after the game resumes, because a pause at any point of the
    /// boot distorts the durations.
    /// </summary>
    private void OnApplicationPauseChanged(ApplicationPause message) => _isApplicationPaused |= message.IsPaused;

    /// <summary>
    /// Runs beside the boot, so slow analytics delay only this event and not the managers' wait.
    /// </summary>
    private async Task ReportStart(CancellationToken cancellation)
    {
        await analytics.WaitUntilReady(cancellation);
        AnalyticsManager.SendAction(EventIdConstants.StartLoadingScreen);
    }

    private void StopBoot()
    {
        controller.SetLoadingTextActive(false);

        // With a save from a newer version the update popup is up already, and is the only way on.
        if (!_isDataIncompatible)
        {
            // Names only the core managers that failed; the others may fail without stopping the
            // boot.
            var failed = managers.Where(manager => manager.IsCore && !manager.ManagerState.IsReady());
            throw new InvalidOperationException(
                $"Core manager(s) are not ready. {string.Join(", ", failed.Select(manager => manager.GetType().Name))}");
        }
    }

    private void ReportTimes()
    {
        // With AwakeTime 1.5, a start stamp of 2 and ScreenOnTime now 6.25, gameLoadingDuration is
        // "4.25" and totalOpenTime is "7.75".
        Dictionary<string, string> attributes = new()
        {
            ["engineLoadingDuration"] = Seconds(_beforeSplashTimeStamp),
            ["splashScreenDuration"] = Seconds(TimeHelper.AwakeTime),
            ["gameLoadingDuration"] = Seconds(TimeHelper.ScreenOnTime - _gameLoadingStartTimestamp),
            ["totalOpenTime"] = Seconds(TimeHelper.AwakeTime + TimeHelper.ScreenOnTime),
            ["beforeSplashTimeStamp"] = Seconds(_beforeSplashTimeStamp),
            ["gameLoadingStartTimestamp"] = Seconds(_gameLoadingStartTimestamp),
            ["timeHelper_AwakeTime"] = Seconds(TimeHelper.AwakeTime),
            ["isPaused"] = _isApplicationPaused || TimeHelper.IsApplicationPausedStatic ? "1" : "0",
        };
        AnalyticsManager.SendAction(EventIdConstants.EndLoadingScreen, attributes);
        Logger.Debug(string.Join('\n', attributes.Take(LoggedAttributes).Select(pair => $"{pair.Key} {pair.Value}")));
    }
}
