/*
 * Turns the reports of the mediation library into callbacks, analytics and new load requests. Init
 * subscribes to the library and starts it; the InitializationCompleted report then allows loading
 * and asks for the first ad. From there OnReported drives the cycle: a closed ad asks for the next
 * one, and a failed load asks again after a delay. Dispose ends the delays and the subscription.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;

namespace Kelbrine.Meta.Ads;

/// <summary>Rewarded ads through the mediation library. It keeps one ad loaded, and tries again ever more slowly.</summary>
public sealed class MediationAdProvider(IAdMediation sdk, ConsentManager consent) : AdProviderBase
{
    private const int LongestRetryExponent = 6;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<MediationAdProvider>();

    private bool _isInitialized;
    /// <summary>
    /// Counts the LoadFailed reports since an ad was last available, and sets the length of the
    /// next wait.
    /// </summary>
    private int _retryAttempt;

    public override void Init()
    {
        base.Init();
        // Subscribed before the library starts, so that its InitializationCompleted report finds a
        // listener. Consent and metadata are likewise handed over before InitRewardedVideo.
        sdk.Reported += OnReported;
        sdk.SetConsent(consent.IsConsentGiven);
        sdk.SetMetaData("do_not_sell", "false");
        sdk.SetMetaData("is_child_directed", "false");
        sdk.InitRewardedVideo(Settings.Get("ads.applicationKey") ?? "");
    }

    public override void Dispose()
    {
        base.Dispose();
        // The library is passed in from outside, so its event would go on holding and calling this
        // provider.
        sdk.Reported -= OnReported;
    }

    public override void LoadRewardedAd()
    {
        if (!_isInitialized)
        {
            Logger.Debug("Can't load rewarded ad. Not initialized");
        }
        else if (!sdk.IsRewardedVideoAvailable)
        {
            sdk.LoadRewardedVideo();
        }
    }

    public override bool ShowRewardedAd(string placementName)
    {
        if (sdk.IsRewardedVideoAvailable)
        {
            sdk.ShowRewardedVideo(placementName);
            return true;
        }

        Logger.Debug("Ad not available. Retry loading");
        // The false result tells the caller that nothing will be shown now; the request only helps
        // a later attempt, and does nothing before initialization.
        LoadRewardedAd();
        return false;
    }

    public override bool IsRewardedAdAvailable() => sdk.IsRewardedVideoAvailable;

    public override void OnAppPause(bool isPaused) => sdk.OnApplicationPause(isPaused);

    public override void ShowDebugger()
    {
        if (_isInitialized)
        {
            sdk.LaunchTestSuite();
        }
        else
        {
            Logger.Debug("Sdk is not initialized");
        }
    }

    protected override string GetMediatorName() => sdk.Identifier;

    /// <summary>
    /// A report without a matching case is ignored. That holds for Ready, and for Opened when it
    /// comes without an AdInfo.
    /// </summary>
    private void OnReported(AdMediationEvent report, AdInfo? ad)
    {
        switch (report)
        {
            case AdMediationEvent.InitializationCompleted:
                Logger.Debug("Initialized");
                _isInitialized = true;
                LoadRewardedAd();
                break;
            case AdMediationEvent.Available:
                _retryAttempt = 0;
                Pass("loaded", OnRewardedAdAvailable);
                break;
            case AdMediationEvent.Unavailable:
                OnRewardedAdUnavailable?.Invoke();
                break;
            case AdMediationEvent.Opened when ad is not null:
                SendViewStart(ad);
                break;
            case AdMediationEvent.Rewarded:
                Pass("rewardReceived", OnRewardedAdRewardReceived);
                break;
            case AdMediationEvent.ShowFailed:
                Pass("showFailed", OnRewardedAdFailedToDisplay);
                break;
            case AdMediationEvent.Clicked:
                SendRewardedAdEvent("clicked");
                break;
            case AdMediationEvent.Closed:
                // The combined delegate runs in order, so the next ad is requested before the
                // listener hears of the closing. Without a listener the sum is just
                // LoadRewardedAd.
                Pass("closed", LoadRewardedAd + OnRewardedAdClosed);
                break;
            case AdMediationEvent.LoadFailed:
                SendRewardedAdEvent("loadFailed");
                // The counter rises before it is used: the waits are 2, 4, 8, 16, 32 and 64
                // seconds, and stay at 64 from the sixth failure on. LoadRewardedAd checks again
                // after the wait, so an ad that became available meanwhile is not requested twice.
                DoAfter(1 << Math.Min(LongestRetryExponent, ++_retryAttempt), LoadRewardedAd).Forget();
                break;
        }
    }

    private void Pass(string status, Action? callback)
    {
        SendRewardedAdEvent(status);
        callback?.Invoke();
    }

    private void SendViewStart(AdInfo ad) => AnalyticsManager.SendAction("ads:view-start", new Dictionary<string, string>
    {
        ["provider"] = ad.Network,
        ["type"] = ad.AdUnit,
        ["provider_placement_id"] = ad.InstanceName,
        ["placement"] = "",
        ["revenue"] = ad.Revenue?.ToString(CultureInfo.CurrentCulture) ?? "0",
        ["sdkVersion"] = $"{sdk.Brand}-{sdk.PluginVersion}",
        ["isRTB"] = "0",
    });
}
