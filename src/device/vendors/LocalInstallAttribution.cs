using Quorvane.Platform.Native;
using Quorvane.Platform.Services;

namespace Kelbrine.Device;

/// <summary>
/// Stands in for the install-attribution library. It notes each call, and when the game was opened through a link it
/// reports that link as the install's origin, with the click label that the link service looks for.
/// </summary>
public sealed class LocalInstallAttribution(VendorJournal journal) : IAdjustSdk
{
    public const string Vendor = "installAttribution";
    private const string LinkLabelPrefix = "DPSID-";

    // The library learns an install's origin from its own servers, a few seconds after the start.
    private const double AnswerSeconds = 3;

    // The token stays out of the journal.
    public void start(AdjustConfig config)
    {
        journal.Record(Vendor, config.DefaultTracker);
        if (config.AttributionChangedDelegate is { } report && OriginatingLink() is { } shortId)
        {
            Report(report, new AdjustAttribution(LinkLabelPrefix + shortId, config.DefaultTracker) { Network = "link" }).Forget();
        }
    }

    public void addSessionCallbackParameter(string key, string value) => journal.Record(Vendor, key);

    public void trackEvent(AdjustEvent adjustEvent) => journal.Record(Vendor, adjustEvent.EventToken);

    public void appWillOpenUrl(string url) => journal.Record(Vendor);

    // A desktop never comes with the game pre-installed.
    public bool IsPreinstalledPAIPackage(string bundleId) => false;

    private static async Task Report(Action<AdjustAttribution> report, AdjustAttribution attribution)
    {
        await Wait.UnscaledSeconds(AnswerSeconds);
        report(attribution);
    }

    // Only one of the game's own links, as the link service reads them: a link elsewhere led to no install of ours.
    private static string? OriginatingLink() =>
        DeepLinkConfig.Instance.ShortIdOf(Host.Current.LaunchUrl) is { Length: > 0 } shortId ? shortId : null;
}
