/*
 * Covers what the platform builder allows and assembles: a single live platform, which services
 * start, tracking status, thread dispatch and hooks. Platform tests go through a run whose host
 * must be stepped or run before deferred work completes, so several assert once before the step
 * and once after. The hook tests need no platform and work on plain objects. AdIdDevice and Player
 * are small helpers for the tracking and hook cases.
 */
using System.Reflection;
using Quorvane.Platform.Metagame;
using Quorvane.Platform.Native;
using Quorvane.Platform.Store;

namespace Quorvane.Platform.Tests;

public sealed class BuilderTests : PlatformTest
{
    [Fact]
    public void OnlyOnePlatformLivesAtATimeAndAFailedBuildLeavesNone()
    {
        using var run = Start(NoServer);
        // The build throws on the malformed id, and the next assertion checks that it gave its
        // claim back; otherwise no later build could succeed.
        Assert.Contains("invalid account ID 'me'", Assert.Throws<Exception>(() => run.Build(b => b.WithPlayer("me"))).Message);
        Assert.False(QuorvanePlatformBuilder.IsAlreadyBuilt);

        var first = run.Build(signIn: false);
        Assert.Contains("only be initialized once", Assert.Throws<Exception>(() => run.Build()).Message);

        first.Dispose();
        run.Build(signIn: false);
        // Disposing the first platform again must do nothing, because by now the claim belongs to
        // the second one.
        first.Dispose();
        Assert.True(QuorvanePlatformBuilder.IsAlreadyBuilt);
    }

    [Fact]
    public void PurchasesNeedAnalyticsStartWithoutTheSignInAndAreNotListed()
    {
        using var run = Start(NoServer);
        var options = new PurchasesOptions([], initialized: null, timeout: 8);
        // This builder has no analytics, so asking for purchases yields none. It is disposed
        // before the next build because only one platform may exist.
        using (var bare = new QuorvanePlatformBuilder(new(true, "orvasta"), run.Native).WithPurchases(options).Build())
        {
            Assert.Null(bare.Purchases);
        }

        var platform = run.Build(builder => builder.WithPurchases(options), signIn: false);
        run.Host.Step();
        Assert.NotNull(platform.Purchases);
        Assert.True(run.HasLogged("Purchases initialization succeeded."));
        var enabled = Assert.Single(run.Events("PlatformSDKInitialized")).Attributes["enabled_services"];
        // The list ends at Analytics even though Purchases is running. With a store configured,
        // the same event ends in Store and Purchases instead.
        Assert.EndsWith(";TrackingTransparency;Analytics", enabled);
    }

    [Fact]
    public void StoreOptionsTakeThePlaceOfPurchasesOptionsAndAStoreThatCannotSignInHearsWhy()
    {
        using var run = Start(NoServer);
        var heard = new TaskCompletionSource<Utilities.Error?>();
        // TrySetResult accepts a repeated callback, where SetResult would throw on the second
        // call.
        var store = new Storefront.Entities.StoreOptions { StoreInitialized = (_, error) => heard.TrySetResult(error) };
        var platform = run.Build(builder => builder.WithPurchases(new PurchasesOptions([], initialized: null, timeout: 8)).WithStore(store));

        Assert.True(run.HasLogged("PurchasesOptions will be ignored because StoreOptions are set."));
        Assert.NotNull(platform.Purchases);
        // Purchases is still available, but the store provides it, so the separate initialization
        // never logs a success or a failure.
        Assert.False(run.HasLogged("Purchases initialization"));
        var enabled = Assert.Single(run.Events("PlatformSDKInitialized")).Attributes["enabled_services"];
        Assert.EndsWith(";TrackingTransparency;Analytics;Store;Purchases", enabled);

        // Running the host until the task completes lets the failed sign-in reach the store's
        // callback.
        var error = run.Host.Run(heard.Task);
        Assert.NotNull(error);
        Assert.Matches("^-?[0-9]+$", error.Code);
    }

    [Theory]
    [InlineData("an-ad-id", TrackingTransparencyStatus.Granted)]
    [InlineData(" ", TrackingTransparencyStatus.Denied)]
    [InlineData(null, TrackingTransparencyStatus.Denied)]
    public void TrackingResolvesOnceOnTheMainThreadEvenWhenTheDeviceFails(string? adId, TrackingTransparencyStatus expected)
    {
        using var run = Start(NoServer);
        // Only the advertising id is replaced. A null case makes the call throw, and that must end
        // as Denied, just like a blank id.
        run.Native = run.Native with { Device = AdIdDevice.Over(run.Native.Device, () => adId ?? throw new IOException("gone")) };
        var tracking = run.Build(signIn: false).TrackingTransparency;
        var heard = new List<(TrackingTransparencyStatus, bool)>();
        tracking.OnStatusResolved += status => heard.Add((status, MainThread.IsCurrent));
        // Nothing may resolve during Build, since a caller can subscribe only once it has the
        // platform.
        Assert.Empty(heard);

        run.Host.Step();
        // The status is already settled, so showing the popup must not raise the event a second
        // time; the list compared next has one entry.
        tracking.ShowPopup();
        Assert.Equal([(expected, true)], heard);
        Assert.Equal(expected == TrackingTransparencyStatus.Granted ? adId : Guid.Empty.ToString(), tracking.AdvertisementId);
    }

    [Fact]
    public void DispatchRunsAtOnceOnTheMainThreadAndDelaysFollowTheTimeScale()
    {
        using var host = new HeadlessHost();
        var threading = new PlatformThreading();
        // The caller is already on the main thread, so the task is complete on return, without the
        // host being run.
        Assert.True(threading.Dispatch(() => 1).IsCompletedSuccessfully);
        Assert.False(host.Run(threading.Dispatch(() => MainThread.IsCurrent, new DispatchOptions(ThreadType.Background))));
        // Here the dispatch starts from inside Io.Run, and its default target is still the main
        // thread.
        Assert.True(host.Run(Io.Run(() => threading.Dispatch(() => MainThread.IsCurrent))));

        Time.Scale = 0.5f;
        var start = Time.Real;
        // The delay is in scaled milliseconds: 1000 ms at a scale of 0.5 takes 2 seconds of real
        // time.
        Assert.Equal(2, host.Run(threading.DispatchAfter(1000, () => Time.Real - start)), tolerance: 0.05);
    }

    [Fact]
    public void AHookIsRefusedUnlessItsMethodHasTheRightShape()
    {
        // List<int> supplies each wrong shape: no method called Missing, Add with an argument,
        // Clear with neither arguments nor a result, and Insert with two arguments.
        var target = new List<int>();
        (Func<Hook> Make, string Message)[] cases =
        [
            (() => new Hook(target, "Missing"), "doesn't exist"),
            (() => new NoArgsHook(target, "Add"), "without arguments"),
            (() => new Hook<int>(target, "Clear"), "must be of type Int32"),
            (() => new SingleArgHook<int>(target, "Insert"), "a single, predefined argument"),
        ];

        Assert.All(cases, bad => Assert.Contains(bad.Message, Assert.Throws<Exception>(bad.Make).Message));
        Assert.Equal("Add", new SingleArgHook<int>(target, "Add").MethodName);
    }

    [Fact]
    public void BothNamesOfAHookStepFillOnePoolInTheOrderOfRegistration()
    {
        var player = new Player();
        var older = new SingleArgHook<IReadOnlyPlayer>(player, "Before");
        var newer = new SingleArgHook<IReadOnlyPlayer>(player, "After");
        var builder = new AuthenticationHooksBuilder(null!);
        builder.AddAuthenticateArgHook(older);
        builder.AddRequestAuthenticateHook(newer);
        // Registering the same hook again is deliberate: it must appear twice, so the pool keeps
        // duplicates and order.
        builder.AddAuthenticateArgHook(older);
        var pools = builder.Build();
        // Added after Build, yet the pools built earlier must contain it, so they share the
        // builder's lists and are not snapshots.
        builder.AddCreateHook(new Hook(player, "After"));

        Assert.Equal([older, newer, older], pools.RequestAuthenticate.Hooks);
        Assert.Single(pools.ResponseCreate.Hooks);
        Assert.Empty(pools.ResponseAuthenticate.Hooks);
    }

    public sealed class Player : IReadOnlyPlayer
    {
        public string Id => "";
        public string SecurityToken => "";
        public string ShortId => "";

        public void Before(IReadOnlyPlayer player)
        {
        }

        public void After(IReadOnlyPlayer player)
        {
        }
    }

    /// <summary>
    /// DispatchProxy generates a subclass at run time, so this class can't be sealed and needs a
    /// parameterless constructor. That is why Over fills the fields after creation.
    /// </summary>
    public class AdIdDevice : DispatchProxy
    {
        private IDeviceLibrary? _device;
        private Func<string>? _adId;

        public static IDeviceLibrary Over(IDeviceLibrary device, Func<string> adId)
        {
            // The object is both an IDeviceLibrary and an AdIdDevice, which makes the casts below
            // valid.
            var proxy = Create<IDeviceLibrary, AdIdDevice>();
            (((AdIdDevice)proxy)._device, ((AdIdDevice)proxy)._adId) = (device, adId);
            return proxy;
        }

        /// <summary>
        /// Other calls are forwarded to the real device by reflection, which wraps their exceptions
        /// in TargetInvocationException. The ad id delegate is called directly, so its IOException
        /// arrives as thrown.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            method!.Name == nameof(IDeviceLibrary.GetAdId) ? _adId!() : method.Invoke(_device, args);
    }
}
