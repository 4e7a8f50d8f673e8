/*
 * Checks how the running game reacts to settings from its server: forced updates, maintenance, a
 * panic message and the request for a review, plus the time scale field of the debugger. Start
 * wraps the configuration manager in Overridden, which looks into _config first, so a test can
 * replace a setting before the boot or while the game runs. Writing to the dictionary is enough
 * for code that asks again; Change also announces the new value to listeners.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class SystemTests
{
    private const string Page = "https://example.test/page";

    /// <summary>
    /// Shared by reference with the wrapper in the container, so later entries take effect without
    /// a restart.
    /// </summary>
    private readonly Dictionary<Scope, object> _config = [];

    [Fact]
    public void A_version_below_the_hard_minimum_stays_on_the_first_screen_and_is_sent_to_the_store()
    {
        _config[Scope.ClientConfig] = new ClientConfig { HardForceVersion = "99", AndroidUrl = Page };
        // Not booted, because the game is expected to stop at its first screen and never reach the
        // menu.
        using var driver = Start();

        driver.Play("until ForcedUpdatePopupView\nwait 1\nback\ntap Update\nwait 5");

        Assert.Equal([Page, Page], driver.Host.OpenedUrls);
        Assert.Equal(ILoadingManager.ScenePreloader, Stage.ActiveScene?.Name);
    }

    [Fact]
    public void The_soft_prompt_ends_however_it_is_closed_and_returns_only_after_its_interval()
    {
        using var driver = Start().Boot();
        // Set after the boot, so that the checks made below are the ones that meet this setting.
        _config[Scope.ClientConfig] = new ClientConfig { SoftForceVersion = "99", SoftForceVersionSessionInterval = 2 };
        var (updates, metadata) = (driver.Get<ForcedUpdateManager>(), driver.Get<Data.IMetadataManager>());

        var check = updates.DoSoftCheck();
        driver.Host.Advance(1);
        Assert.False(check.IsCompleted);
        // Closes the prompt without using its buttons. The pending check must still complete, or
        // whoever awaits it would wait forever.
        driver.Get<PopupManager>().CloseAll(isImmediate: true).Forget();
        driver.Host.Run(check);

        // The interval is 2 loadings: after the first the check finishes at once without a prompt,
        // after the second it stays pending on a new one.
        metadata.IncreaseLoadingCompleted();
        Assert.True(updates.DoSoftCheck().IsCompleted);
        metadata.IncreaseLoadingCompleted();
        Assert.False(updates.DoSoftCheck().IsCompleted);
    }

    [Fact]
    public void Maintenance_takes_the_game_off_its_server_until_it_is_over()
    {
        using var driver = Start().Boot();
        var connection = driver.Get<ConnectionManager>();
        driver.Until(connection.IsConnected, "the connection");

        Change(new SystemSafetyConfig { MaintenanceEnabled = true });
        driver.Host.Advance(10);
        Assert.False(connection.IsConnected());
        // The text key passed in for a lost connection is replaced while maintenance is on.
        Assert.Equal("maintenance.enabled", driver.Get<MaintenanceManager>().GetLocKeyBasedOnMaintenanceStatus("check.your.connection"));

        Change(new SystemSafetyConfig());
        driver.Until(connection.IsConnected, "the connection");
    }

    /// <summary>
    /// Both addresses come from the configuration and the button is tapped either way; the one with
    /// a file scheme must open nothing.
    /// </summary>
    [Theory]
    [InlineData(Page, 1)]
    [InlineData("file:///bin/sh", 0)]
    public void The_panic_message_opens_web_pages_only(string address, int opened)
    {
        using var driver = Start().Boot();

        Change(new SystemSafetyConfig { PanicSystem = new() { Enabled = true, PositiveButton = "Read", RedirectToUrl = address } });
        driver.Play("wait 1\ntap Read");

        Assert.Equal(opened, driver.Host.OpenedUrls.Count);
    }

    [Fact]
    public void The_review_is_asked_for_once_from_its_level_on()
    {
        using var driver = Start().Boot();
        var rateUs = driver.Get<RateUsManager>();
        Assert.False(rateUs.CanShow());
        // The player is at level 1, so this makes the request due at once.
        _config[Scope.ClientConfig] = new ClientConfig { RateUs_FirstLevelToSee = 1 };
        Assert.True(rateUs.CanShow());

        var review = rateUs.OpenRateUsPopup();
        driver.Play("wait 0.1\ntap OK\naway 2000000");

        // The task ends only after the player has returned, and from then on the question must not
        // come again.
        driver.Host.Run(review);
        Assert.False(rateUs.CanShow());
    }

    [Fact]
    public void A_typed_time_scale_must_be_a_positive_number()
    {
        using var driver = Start().Boot();
        driver.Host.Run(driver.Get<PopupManager>().Open(new DebuggerPopupData(), PopupShowActions.CloseAll));
        var field = Stage.Root.Find<TimeScaleCheatView>()!.TimeScaleInputField;

        // The comma is read as a decimal separator and rewritten as a point. Each later entry is
        // rejected and leaves 2.5 in force and in the field: a word, zero, a negative, NaN, and
        // 1e99, which is beyond the range of a float.
        foreach (var (typed, scale) in new[] { ("2,5", 2.5f), ("fast", 2.5f), ("0", 2.5f), ("-1", 2.5f), ("NaN", 2.5f), ("1e99", 2.5f) })
        {
            field.SetText(typed);
            // Enter commits the text; setting it alone is not what a player does to apply it.
            field.InputField.OnKey(EditKey.Enter);
            Assert.Equal((scale, "2.5"), (Time.Scale, field.Text));
        }
    }

    private GameDriver Start() => new(new()
    {
        Level = 1,
        Register = builder => builder.RegisterDecorator<IConfigurationManager>((_, _, real) => new Overridden(real, _config)),
    });

    private void Change(SystemSafetyConfig safety)
    {
        // Stored before the event is published, because listeners read the configuration in
        // response to it.
        _config[Scope.SystemSafety] = safety;
        Broker.Publish(new ConfigurationsChanged(new HashSet<Scope> { Scope.SystemSafety }));
    }

    private sealed class Overridden(IConfigurationManager real, Dictionary<Scope, object> values) : IConfigurationManager
    {
        public ManagerState ManagerState => real.ManagerState;

        public bool IsCore => real.IsCore;

        /// <summary>
        /// A missing entry, or one of another type, becomes null through "as" and falls through to
        /// the real manager.
        /// </summary>
        public T Get<T>(Scope scope)
            where T : class => values.GetValueOrDefault(scope) as T ?? real.Get<T>(scope);

        /// <summary>
        /// Fetching goes to the real manager unchanged; overrides act on Get alone.
        /// </summary>
        public Task<T> TryFetch<T>(Scope scope, CancellationToken cancellationToken, TimeSpan? timeout, bool force)
            where T : class => real.TryFetch<T>(scope, cancellationToken, timeout, force);

        public Task TryFetchMany(IReadOnlyCollection<Scope> scopes, CancellationToken cancellationToken, TimeSpan? timeout, bool force) =>
            real.TryFetchMany(scopes, cancellationToken, timeout, force);
    }
}
