/*
 * Starts the game through its whole boot and checks what happens when the start is held up, fails
 * or is repeated. Most tests drive a GameDriver, whose Boot carries the game through to its first
 * scene and whose Register hook prepares settings, managers or asset delivery beforehand. The
 * tests of the loading panel and of the quit reason need just a HeadlessHost. Input locks, the
 * time scale and the asset registry are static, so several tests check what a restart or a failure
 * leaves in them.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class BootTests
{
    [Fact]
    public void Nothing_reaches_the_platform_before_the_consent_and_the_question_survives_back_and_a_pause()
    {
        using var driver = new GameDriver(new() { Register = _ => Preferences.SetInt(ConsentManager.PreferenceKey, 2) });

        // Play takes one command a line: back and the pause of 30 seconds both try to get past the
        // question, which must still be there exactly once.
        driver.Play("wait 1\nback\naway 30\nwait 1");
        Assert.Equal(ManagerState.WaitingDependencies, driver.Get<PlatformManager>().ManagerState);
        Assert.Single(Sight.Named("ConsentButton"));

        driver.Boot();
        Assert.Equal(ILoadingManager.SceneLevelScene, Assert.Single(Stage.Scenes).Name);
        Assert.Equal(4, driver.Get<InventoryManager>().GetValue(ResourceType.Life));
        Assert.Equal(1u, driver.Get<IMetadataManager>().LoadingCompleteCount);
    }

    [Fact]
    public void The_platform_starts_the_services_that_the_game_asks_for_in_their_order()
    {
        using var driver = new GameDriver().Boot();

        var built = Assert.Single(driver.Get<LocalAnalytics>().Events, sent => sent.Name == "PlatformSDKInitialized");
        // The list is compared as one string, so a change of order fails the test as surely as a
        // missing service.
        Assert.Equal(
            "AccountManager;CloudSave;DeviceInfo;Identification;Logging;Networking;PlayerConsent;PlayerProfile;Telemetry;" +
            "TrackingTransparency;Analytics;Singular;Notifications;DeepLink;Friends;Configuration;MetagameConnection;Clans",
            built.Attributes["enabled_services"]);
        // A service that was not asked for is left null.
        Assert.Null(PlatformManager.Platform?.Adjust);
    }

    [Fact]
    public void A_failed_core_manager_stops_the_boot_and_the_error_popup_starts_it_again()
    {
        var boots = 0;
        // Register runs again on each start, and the counter goes up with it: Broken is core when
        // boots is 1 and not core after the restart.
        using var driver = new GameDriver(new()
        {
            Level = 1,
            Register = builder => builder.RegisterManager<Broken>().WithParameter("isCore", ++boots == 1),
        });
        // The failed boot logs an exception on purpose, and the host would otherwise throw it into
        // the test before the popup could be used.
        driver.Host.ThrowsOnUnhandled = false;

        // The taps on the picture put the error report on the clipboard, where its opening lines
        // can be read.
        driver.Play("until ExceptionPopup\nwait 1\ntap Picture\ntap Picture\ntap Picture\ntap Picture");
        Assert.StartsWith(
            "---Errors---\n * Error (1): InvalidOperationException: Core manager(s) are not ready. Broken |", driver.Host.Clipboard);

        // The second time it is not core, and the game does without it.
        driver.Play("tap Restart\nuntil PlayScene");
        Assert.Empty(IStaticPopup.OpenedPopups);
    }

    [Fact]
    public void A_scene_change_that_fails_lets_go_so_that_the_restart_can_run()
    {
        using var driver = new GameDriver().Boot();
        var loading = driver.Get<LoadingManager>();

        // The failed change must release its own input lock, or no button would answer afterwards.
        Assert.Throws<KeyNotFoundException>(() => driver.Host.Run(loading.LoadScene("Nowhere")));
        Assert.False(KBRButton.IsInputLocked.Contains("SceneLoading"));

        // Two requests make one restart: the completed loads come to 2, the first boot and a
        // single second one. The scene asked for after them is cancelled, since its loading
        // manager is replaced.
        loading.TriggerRestart();
        loading.TriggerRestart();
        var late = loading.LoadEmptyScene();
        driver.Boot();

        Assert.True(late.IsCanceled);
        Assert.NotSame(loading, driver.Get<LoadingManager>());
        Assert.Equal(2u, driver.Get<IMetadataManager>().LoadingCompleteCount);
    }

    [Fact]
    public void The_error_popup_answers_whoever_holds_the_buttons_and_the_restart_clears_their_locks()
    {
        using var driver = new GameDriver().Boot();
        driver.Host.ThrowsOnUnhandled = false;
        // A foreign input lock and a stopped clock are the worst state for the popup. It has to
        // open and take the tap all the same, and two exceptions must share one popup.
        KBRButton.DisableInput("Stuck");
        Time.Scale = 0;

        Log.Exception(new InvalidOperationException("first"));
        Log.Exception(new InvalidOperationException("second"));
        driver.Host.Advance(1);
        Assert.Single(IStaticPopup.OpenedPopups);
        driver.Tap("Restart");
        driver.Boot();

        Assert.DoesNotContain("Stuck", KBRButton.IsInputLocked.GetLocks());
        Assert.Equal(1, Time.Scale);
    }

    [Fact]
    public void A_catalogue_that_cannot_be_loaded_fails_the_boot_instead_of_leaving_the_board_without_items()
    {
        // The delivery is scripted to fail once for the holder of the board's items, before the
        // asset manager has begun to load.
        using var driver = new GameDriver(new()
        {
            Level = 1,
            Register = _ => AssetRegistry.Instance.Delivery = new ScriptedDelivery("BoardPoolAssetsHolder") { Failures = 1 },
        });
        driver.Host.ThrowsOnUnhandled = false;

        // Frames wait for the local server's start-up, which takes real time under load; the boot fails within a few
        // frames of game time, so that is what is counted, and not the seconds on the wall.
        driver.Host.RunUntil(() => Sight.Named("ExceptionPopup").Any(), limitSeconds: 10);

        Assert.Equal(ManagerState.Failed, driver.Get<AssetManager>().ManagerState);
    }

    [Fact]
    public void A_loading_panel_that_is_hidden_or_shown_again_during_its_load_is_not_left_behind()
    {
        using var host = new HeadlessHost();
        AssetRegistry.Instance.Delivery = new ScriptedDelivery(nameof(LoadingPanel)) { Seconds = 1 };

        // Both calls fall within the one-second load, so the second must join the first instead of
        // adding another panel.
        host.Run(Task.WhenAll(LoadingPanel.Show(default), LoadingPanel.Show(default)));
        Assert.Single(Stage.Root.FindAll<LoadingPanel>());
        LoadingPanel.Hide();
        // Hidden again with no frame between, while the panel is still on its way. The task of
        // Show must still complete, but without leaving a panel.
        var showing = LoadingPanel.Show(default);
        LoadingPanel.Hide();
        host.Run(showing);

        Assert.Empty(Stage.Root.FindAll<LoadingPanel>());
    }

    [Fact]
    public void A_run_that_never_quit_counts_as_killed_and_one_that_did_as_ended_by_the_player()
    {
        using var host = new HeadlessHost();

        // Init reads how the last run ended and marks the new one as running. With no earlier run
        // the answer is "user"; the second start finds the mark still set and reports a kill;
        // NotifyQuitting clears it for the third. The mark outlives the platform object, which is
        // new on each call.
        Assert.Equal("user", ReasonAtStart());
        Assert.Equal("sys-kill", ReasonAtStart());
        Application.NotifyQuitting();
        Assert.Equal("user", ReasonAtStart());

        static string? ReasonAtStart()
        {
            var platform = new AppQuitPlatformAndroid(new ExitHistory());
            platform.Init();
            return platform.QuitInfo.Reason;
        }
    }

    /// <summary>
    /// Fails by state alone, without throwing, so the error in the popup comes from the boot's own
    /// check of core managers.
    /// </summary>
    private sealed class Broken(bool isCore) : Manager
    {
        public override bool IsCore => isCore;

        protected override Task Initialize(CancellationToken cancellation)
        {
            SetState(ManagerState.Failed);
            return Task.CompletedTask;
        }
    }
}
