/*
 * Checks which link or tracker an install is credited to. One run makes a link and closes, then a
 * guest installation is launched with that address, built and signed in, and its attribution is
 * read. The first two tests work with the server that holds the links, while the pre-install test
 * swaps in RecordingSdk to see the configuration handed to the native library. Launch address,
 * native library and options must be set before Build.
 */
using System.Globalization;
using Autofac;
using Kelbrine.Device;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests;

public sealed class AttributionTests : PlatformTest
{
    [Fact]
    public void AnInstallOpenedThroughALinkIsAttributedToTheLinksMaker()
    {
        DeepLink link;
        string inviter;
        // The maker's game has the attribution library too, so the guest's is the second in the process, as after a restart.
        using (var home = SignedIn(configure: builder => builder.WithDeepLink().WithAdjust("app-token")))
        {
            link = home.Host.Run(home.Platform.DeepLink!.GenerateLink("invite", "t1")).Value;
            inviter = home.AccountId;
        }

        using var guest = Start(RealServer, "guest");
        // The short address is set before the guest is built, as a launch from the link would have
        // it.
        guest.Host.LaunchUrl = link.ShortLink;
        IAdjust? initialized = null;
        guest.Build(builder => builder.WithDeepLink()
            .WithAdjust("app-token", new AdjustOptions { Initialized = adjust => initialized = adjust }));
        guest.SignIn();

        // The attribution arrives some time after sign-in, so the host is stepped until it
        // appears.
        guest.Host.RunUntil(() => guest.Platform.DeepLink!.Attribution is not null);

        Assert.Same(guest.Platform.Adjust, initialized);
        Assert.Equal(inviter, guest.Platform.DeepLink!.Attribution?.OriginatingDeepLink.CreatorAccountId);
        guest.Platform.Adjust!.LogEvent("level-won");
        var calls = guest.Device.Resolve<VendorJournal>().Entries
            .Where(entry => entry.Vendor == LocalInstallAttribution.Vendor).Select(entry => entry.Call);
        // The callback parameter has to be registered before the start, so that the first session
        // already includes it. Calls by other vendors are filtered out.
        Assert.Equal(["addSessionCallbackParameter", "start", "trackEvent"], calls);
        // The token given by the game must not show up as the details of any entry.
        Assert.DoesNotContain(guest.Device.Resolve<VendorJournal>().Entries, entry => Equals(entry.Details, "app-token"));
    }

    /// <summary>
    /// The cases are a foreign host, a foreign host that begins with the game's own, the right host
    /// under a wrong scheme, and no host at all. Each ends in a short id that exists, so only the
    /// check of the address can turn it down.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/{0}")]
    [InlineData("https://links.orvasta.localhost.elsewhere.example/{0}")]
    [InlineData("javascript://links.orvasta.localhost/%0Aalert(1)/{0}")]
    [InlineData("javascript:alert(1)//{0}")]
    public void AnAddressThatIsNoLinkOfTheGamesIsNoOriginEvenWhenItEndsInARealShortId(string launch)
    {
        DeepLink link;
        using (var home = SignedIn(configure: builder => builder.WithDeepLink()))
        {
            link = home.Host.Run(home.Platform.DeepLink!.GenerateLink("invite", "t1")).Value;
        }

        using (var guest = Start(RealServer, "guest"))
        {
            guest.Host.LaunchUrl = string.Format(CultureInfo.InvariantCulture, launch, link.ShortId);
            guest.Build(builder => builder.WithDeepLink().WithAdjust("app-token"));
            guest.SignIn();
            // An attribution that never comes can't be waited for, so ten seconds are allowed to
            // pass in which a real one could arrive.
            guest.Host.Advance(10);

            Assert.Null(guest.Platform.DeepLink!.Attribution);
        }

        using var maker = SignedIn(configure: builder => builder.WithDeepLink());
        // The maker asks the server too, because an install counted there would be wrong even if
        // the guest saw no attribution.
        Assert.Empty(
            maker.Host.Run(((IDeepLinkServiceInternal)maker.Platform.DeepLink!).FetchInstallEvents(link.ShortId)).Value);
    }

    /// <summary>
    /// The tracker is used only when its manufacturer fits the device, and otherwise stays null
    /// with a log line.
    /// </summary>
    [Theory]
    [InlineData("xiaomi", "T-1")]
    [InlineData("Samsung", null)]
    public void APreInstallIsCountedUnderTheTrackerOfItsManufacturer(string manufacturer, string? tracker)
    {
        using var run = Start(Scripted.Address);
        var sdk = new RecordingSdk();
        // The native library is replaced before Build, so that the configuration reaches the
        // recorder and not the default one.
        run.Native = run.Native with { Adjust = sdk };
        var options = new AdjustOptions { PreInstallTrackers = [new PreInstallTrackerData(manufacturer, "T-1")] };
        run.Build(builder => builder.WithAdjust("t", options), signIn: false);

        run.Host.RunUntil(() => sdk.Started is not null);

        Assert.Equal(tracker, sdk.Started!.DefaultTracker);
        // These are the values passed on when the options leave them alone.
        Assert.Equal(("t", Native.AdjustLogLevel.Suppress, false), (sdk.Started.AppToken, sdk.Started.LogLevel,
            sdk.Started.IsSkanAttributionEnabled));
        Assert.Equal(tracker is null, run.HasLogged("[Adjust] No preinstall tracker found for manufacturer"));
    }

    private sealed class RecordingSdk : Native.IAdjustSdk
    {
        /// <summary>
        /// Stays null until start is called, which is what the test waits for.
        /// </summary>
        public Native.AdjustConfig? Started { get; private set; }

        public void start(Native.AdjustConfig config) => Started = config;

        public void addSessionCallbackParameter(string key, string value)
        {
        }

        public void trackEvent(Native.AdjustEvent adjustEvent)
        {
        }

        public void appWillOpenUrl(string url)
        {
        }

        /// <summary>
        /// The answer is the same in both cases, so a missing tracker can only come from the
        /// manufacturer.
        /// </summary>
        public bool IsPreinstalledPAIPackage(string bundleId) => true;
    }
}
