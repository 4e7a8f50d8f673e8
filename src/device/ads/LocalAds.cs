/*
 * Plays the part of an ad network inside the process: calls are noted in the journal or answered
 * with events, and an ad is a PretendAd put on the stage. LoadRewardedVideo decides whether an ad
 * is available, and ShowRewardedVideo uses that up, so another load must come before the next
 * show. Events go out through Report, including those that the ad's own callbacks raise.
 */
using Kelbrine.Meta.Ads;
using Quorvane.Platform.Basics;

namespace Kelbrine.Device;

/// <summary>Stands in for the ad networks, with one ad of its own for a toy that does not exist.</summary>
public sealed class LocalAds(VendorJournal journal) : IAdMediation, IDisposable
{
    private const string Vendor = "ads";

    private static readonly AdInfo Ad = new("house", "rewarded_video", "hoppo", Revenue: null);

    private PretendAd? _showing;

    public event Action<AdMediationEvent, AdInfo?>? Reported;

    public string Identifier => "local";

    public string Brand => "Local";

    public string PluginVersion => "1.0";

    public bool IsRewardedVideoAvailable { get; private set; }

    /// <summary>While set, there is no ad to be had.</summary>
    public bool FailsToLoad { get; set; }

    /// <summary>While set, a loaded ad does not play.</summary>
    public bool FailsToShow { get; set; }

    public void SetConsent(bool isGiven) => journal.Record(Vendor, isGiven);

    public void SetMetaData(string key, string value) => journal.Record(Vendor, new { key, value });

    public void InitRewardedVideo(string applicationKey) => Report(AdMediationEvent.InitializationCompleted);

    public void LoadRewardedVideo() => MainThread.Post(() =>
    {
        IsRewardedVideoAvailable = !FailsToLoad;
        Report(FailsToLoad ? [AdMediationEvent.LoadFailed] : [AdMediationEvent.Ready, AdMediationEvent.Available]);
    });

    public void ShowRewardedVideo(string placementName)
    {
        journal.Record(Vendor, placementName);
        // A refused show leaves the availability as it was, so an ad held back by FailsToShow can
        // still play once that is cleared.
        if (!IsRewardedVideoAvailable || FailsToShow)
        {
            Report(AdMediationEvent.ShowFailed);
            return;
        }

        IsRewardedVideoAvailable = false;
        _showing = Stage.Keep(new PretendAd(() => Report(AdMediationEvent.Rewarded), () => Report(AdMediationEvent.Closed)));
        Report(AdMediationEvent.Unavailable, AdMediationEvent.Opened);
    }

    public void OnApplicationPause(bool isPaused) => journal.Record(Vendor, isPaused);

    /// <summary>
    /// Choice 1 sets only the first flag, choice 2 only the second, and any other clears both. An
    /// ad already loaded stays available until the next load.
    /// </summary>
    public void LaunchTestSuite() => Stage.Keep(new SystemDialog(
        "Ads", "Choose how the next ads behave.", ["Play", "Fail to load", "Fail to show"],
        choice => (FailsToLoad, FailsToShow) = (choice == 1, choice == 2)));

    /// <summary>
    /// Destroys the ad without going through its Close, so no Closed is reported.
    /// </summary>
    public void Dispose() => _showing?.Destroy();

    /// <summary>
    /// One posted action raises the whole list, which keeps its order.
    /// </summary>
    private void Report(params AdMediationEvent[] reports) =>
        MainThread.Post(() => Array.ForEach(reports, report => Reported?.Invoke(report, Ad)));
}
