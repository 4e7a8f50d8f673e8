/*
 * Boots the platform layer inside the game's container and checks what it sends, logs and stores.
 * Boot builds a lifetime scope with PlatformModule and a consent manager that the test controls,
 * starts the entry points, gives consent unless told not to, and lets the host run briefly. Tests
 * pick the server at Start: a scripted one whose requests can be read, a real one that keeps
 * wallet balances, or none. The built platform is reached through the static
 * PlatformManager.PlatformSDK, so a scope has to be disposed before the next one boots.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Device;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets;
using Quorvane.Platform.Wallets.Entities;

namespace Quorvane.Platform.Tests;

public sealed class PlatformManagerTests : PlatformTest
{
    private const string CampaignLink = "links.orvasta.localhost/campaign/CPI";

    [Fact]
    public void BeforeConsentOnlyTheHealthChecksGoOut()
    {
        using var run = Start(Scripted.Address);
        using var scope = Boot(run, agree: false);
        // The targets are sorted before comparing, so the test does not depend on which health
        // check went out first.
        Assert.Equal(["/healthcheck", "/v1/healthcheck"], Scripted.Requests.Select(seen => seen.Target).Order());
        Assert.False(QuorvanePlatformBuilder.IsAlreadyBuilt);

        // Consent given late must still build the platform, within a single step of the host.
        scope.Resolve<Terms>().Agree();
        run.Host.Step();
        Assert.True(scope.Resolve<PlatformManager>().IsReady());
        Assert.EndsWith(
            "TrackingTransparency;Analytics;Singular;Notifications;DeepLink;Configuration",
            Assert.Single(run.Events("PlatformSDKInitialized")).Attributes["enabled_services"]);
    }

    [Fact]
    public void ARestartBuildsANewPlatformThatAloneHearsLinks()
    {
        using var run = Start(RealServer);
        // The first platform is built and disposed at once, so anything of it that still listened
        // would show up in the counts below.
        Boot(run).Dispose();
        using var scope = Boot(run);

        Application.NotifyLink($"https://{CampaignLink}");
        Assert.False(Preferences.HasKey(PlatformManager.CpiCampaignKey));
        Application.NotifyLink(CampaignLink);
        Assert.Equal(1, Preferences.GetInt(PlatformManager.CpiCampaignKey));
        // Two links were announced and two events are expected, one for each. A listener left from
        // the first boot would raise the number.
        Assert.Equal(2, run.Events("DeepLinkActivated").Count());
    }

    [Fact]
    public void EventsAreCopiedWithinTheReportingLimitsAndCrashesCarryTheAccountAndTheLog()
    {
        using var run = Start(NoServer);
        using var scope = Boot(run);
        // Thirty attributes of 300 characters exceed both limits: 25 attributes are kept, cut to
        // 256 characters. The name has 55 characters and becomes 40, with the dot and the space
        // turned into underscores, so 35 of the 50 accented letters remain.
        var attributes = Enumerable.Range(0, 30).ToDictionary(index => $"k{index}", string? (_) => new string('v', 300));
        PlatformManager.PlatformSDK.Analytics!.SendEvent("a.b c" + new string('é', 50), attributes);
        KelbrineLogger.DefaultLogger.Debug("the last step");
        // The exception is logged on purpose, so the host must not turn it into a test failure.
        run.Host.ThrowsOnUnhandled = false;
        Log.Exception(new InvalidOperationException("broken"));

        // The event was sent before the exception was logged, so its copy is the last entry but
        // one and the crash is the last.
        var reports = scope.Resolve<VendorJournal>().Entries.Where(entry => entry.Vendor == LocalCrashReporting.Vendor).ToList();
        var copy = Assert.IsType<AnalyticsEvent>(reports[^2].Details);
        Assert.Equal(
            ("a_b_c" + new string('é', 35), 25, 256), (copy.Name, copy.Attributes.Count, copy.Attributes["k24"]!.Length));
        var crash = Newtonsoft.Json.JsonConvert.SerializeObject(reports[^1].Details);
        Assert.All([scope.Resolve<PlatformManager>().AccountId, "broken", "the last step"], text => Assert.Contains(text, crash));
    }

    /// <summary>
    /// Internal and Development share one push id, while Production and Staging have their own.
    /// </summary>
    [Theory]
    [InlineData(PlatformEnvironment.Production, "orvasta-local")]
    [InlineData(PlatformEnvironment.Staging, "orvasta-local-staging")]
    [InlineData(PlatformEnvironment.Internal, "orvasta-local-development")]
    [InlineData(PlatformEnvironment.Development, "orvasta-local-development")]
    public void EachEnvironmentOfTheGameServerHasItsPushId(PlatformEnvironment environment, string expected)
    {
        using var run = Start(NoServer);
        EnvironmentData.SaveEnv(EnvironmentData.Prod with { Environment = environment });
        Assert.Equal(expected, NotificationConfigurator.GetNotificationsId());
    }

    [Theory]
    [InlineData(true, "configuration_manager.failed_fetch_many_count=1 error.exception_popup_shown_count=1 level.won_count=2")]
    [InlineData(false, "")]
    public void HealthSignsAreCountedOnlyWhileTheirFlagIsOn(bool flag, string expected)
    {
        using var run = Start(Scripted.Address);
        // The flags are registered after the telemetry module, and in Autofac the later
        // registration of a service is the one resolved by default.
        using var scope = Boot(run, register: builder =>
        {
            builder.RegisterModule<TelemetryModule>();
            builder.RegisterInstance<IFeatureFlagsManager>(new Flags(flag));
        });
        PlatformManager.PlatformSDK.Telemetry.UpdateSamplingRate(1);
        // Two wins with a return to play between them must count as two, which is the
        // level.won_count=2 expected above.
        Array.ForEach([GameState.Win, GameState.Playing, GameState.Win], state => Broker.Publish(new GameStateChanged(state)));
        Broker.Publish(new ConfigurationFetchStatus(Success: false, FetchMany: true));
        scope.Resolve<TelemetryManager>().AddExceptionPopupShown();
        run.Host.Away(TimeSpan.Zero);

        var prefix = TelemetryManager.FullMetricName("");
        // Single demands exactly one metrics request in both cases: with the flag off an export
        // still goes out, but without the game's own counters.
        var export = JObject.Parse(Scripted.Requests.Single(seen => seen.Target == "/v1/metrics").Body);
        // Metrics of other origin are dropped by the prefix that FullMetricName gives for an empty
        // name. The rest become "name=value" texts, sorted so that the order within the export
        // does not matter.
        var counted =
            from metric in export.SelectTokens("..metrics[*]")
            let name = (string)metric["name"]!
            where name.StartsWith(prefix)
            from point in metric.SelectTokens("sum.dataPoints[*].asDouble")
            select $"{name[prefix.Length..]}={(int)point}";
        Assert.Equal(expected, string.Join(' ', counted.Order()));
    }

    [Fact]
    public void AGameThatSetsTheStoreAndWalletOptionsBootsLogsItsBalancesAndBuys()
    {
        // The callbacks complete these sources with TrySetResult, which tolerates a repeated call
        // where SetResult would throw. A null result means that the service started without an
        // error.
        var walletReady = new TaskCompletionSource<WalletError?>();
        var storeReady = new TaskCompletionSource<Error?>();
        var given = new List<IReadOnlyContent>();
        var economy = new EconomyConfigurator(
            new WalletOptions((_, error) => walletReady.TrySetResult(error)),
            new StoreOptions { ContentGiver = new Giver(given), StoreInitialized = (_, error) => storeReady.TrySetResult(error) });
        using var run = Start(RealServer);
        using var scope = Boot(run, register: builder => builder.RegisterInstance(economy).As<IPlatformConfigurator>());

        Assert.Null(run.Host.Run(walletReady.Task));
        Assert.Null(run.Host.Run(storeReady.Task));
        Assert.True(run.HasLogged("Wallet balance on the server: coins 500, gems 20"));
        Assert.Contains("Wallet;Store", Assert.Single(run.Events("PlatformSDKInitialized")).Attributes["enabled_services"]);
        var platform = PlatformManager.PlatformSDK;
        var (content, error) = run.Await<IReadOnlyContent, Error>(
            (ok, fail) => platform.Store!.Buy(new PurchaseParams("lucky_hammer"), ok, fail));
        Assert.Null(error);
        Assert.Equal("hammer", Assert.Single(content!.Items!).ItemInfoId);
        Assert.Single(given);
        // The cache is bypassed so that the balance comes from the server: 500 coins at the start
        // and 200 now, so the purchase took 300.
        var (balance, _) = run.Await<IWalletBalance, WalletError>(
            (ok, fail) => platform.Wallet!.GetWalletBalance(ok, fail, useCacheIfAvailable: false));
        Assert.Equal(200, balance!.Currencies["coins"].Amount);
    }

    [Fact]
    public void WithoutTheirOptionsThereIsNeitherStoreNorWallet()
    {
        using var run = Start(RealServer);
        using var scope = Boot(run);
        // Boot registers no economy configurator by default, so both services stay null and the
        // wallet is missing from the reported list.
        Assert.Null(PlatformManager.PlatformSDK.Store);
        Assert.Null(PlatformManager.PlatformSDK.Wallet);
        Assert.DoesNotContain("Wallet", Assert.Single(run.Events("PlatformSDKInitialized")).Attributes["enabled_services"]);
    }

    private static ILifetimeScope Boot(GameRun run, bool agree = true, Action<ContainerBuilder>? register = null)
    {
        // The test's own registrations run last, so they can add to the modules above or override
        // them.
        var scope = run.Device.BeginLifetimeScope(builder =>
        {
            builder.RegisterModule<PlatformModule>();
            builder.RegisterManager<Terms>();
            register?.Invoke(builder);
        });
        scope.StartEntryPoints();
        if (agree)
        {
            scope.Resolve<Terms>().Agree();
        }

        // Work that was started by the entry points and by the consent gets some frames to finish
        // before the test looks at it.
        run.Host.Advance(0.1);
        return scope;
    }

    private sealed class Flags(bool areOn) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => ManagerState.Ready;

        public bool IsCore => true;

        public bool IsFeatureEnabled(FeatureFlag feature) => areOn;
    }

    /// <summary>
    /// Consent is the manager's ready state itself. Initialize completes without calling SetReady,
    /// so consent stays missing until Agree is called.
    /// </summary>
    private sealed class Terms : Manager, IConsentManager
    {
        public override bool IsCore => true;

        public bool IsConsentGiven => IsReady();

        public void Agree() => SetReady();

        public void SetConsent() => Agree();

        protected override Task Initialize(CancellationToken cancellation) => Task.CompletedTask;
    }

    private sealed class EconomyConfigurator(WalletOptions wallet, StoreOptions store) : PlatformConfigurator
    {
        protected override void AddOptions(QuorvanePlatformBuilder builder) => builder.WithWallet(wallet).WithStore(store);
    }

    private sealed class Giver(List<IReadOnlyContent> given) : IContentGiver
    {
        public void Give(IReadOnlyContent content) => given.Add(content);
    }
}
