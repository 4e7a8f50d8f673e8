/*
 * Holds back or prompts players whose installed version is older than a configured one. Nothing is
 * checked during Initialize: callers run DoHardCheck and DoSoftCheck and await the returned tasks.
 * Both open the same popup through ShowSupportPopup, which waits on a completion source that the
 * popup sets only in its soft form. The soft check also remembers in Preferences what it showed
 * and when, so that it does not repeat itself at each call.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.UI;
using Quorvane.Platform.Basics;

namespace Kelbrine.Meta.Account;

/// <summary>Compares the installed version with those that the configuration demands and recommends.</summary>
public sealed class ForcedUpdateManager(IConfigurationManager configuration, PopupManager popupManager, IMetadataManager metadata)
    : Manager
{
    private const string ShownTagKey = "SoftUpdatePopupShownTag";
    private const string ShownAtKey = "SoftUpdatePopupShowedLoadingCount";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ForcedUpdateManager>();

    public override bool IsCore => true;

    /// <summary>Completes at once when this version may run, and otherwise never.</summary>
    public Task DoHardCheck(Action? afterPopupOpened = null)
    {
        var required = configuration.ClientConfig.GetValue(ClientConfigType.HardForceVersion, "");
        var result = SemanticVersionUtil.Compare(BuildInfo.AppVersion, required);
        Logger.Debug($"Hard Version: {required}, Device: {BuildInfo.AppVersion}, Result: {result}");
        // An equal or newer version passes; only Older opens the popup.
        return result == VersionComparisonResult.Older
            ? ShowSupportPopup("popup.update.hard.title", "popup.update.hard.message", isSoftUpdate: false, afterPopupOpened)
            : Task.CompletedTask;
    }

    /// <summary>Completes at once when no prompt is due, and otherwise when the prompt has gone.</summary>
    public Task DoSoftCheck()
    {
        var config = configuration.ClientConfig;
        var required = config.GetValue(ClientConfigType.SoftForceVersion, "");
        var interval = config.GetValue(ClientConfigType.SoftForceVersionSessionInterval, 0);
        var count = (int)metadata.LoadingCompleteCount;
        var result = SemanticVersionUtil.Compare(BuildInfo.AppVersion, required);
        Logger.Debug($"Soft version: {required}, Device: {BuildInfo.AppVersion}, Result: {result}, Interval: {interval}, CLC: {count}");

        // Joins both versions, as in "2.5.0-2.4.1". A change of either makes a new tag, and a new
        // tag is due at once, whatever the interval.
        var tag = $"{required}-{BuildInfo.AppVersion}";
        if (result != VersionComparisonResult.Older || !IsPromptDue(tag, interval, count))
        {
            return Task.CompletedTask;
        }

        // Stored before the popup opens, so the prompt counts as shown even if opening it fails or
        // is cancelled.
        Preferences.SetString(ShownTagKey, tag);
        Preferences.SetInt(ShownAtKey, count);
        Preferences.Save();
        Logger.Debug($"Showed Soft Update Popup with tag {tag} at {count} ");
        return ShowSupportPopup("popup.update.soft.title", "popup.update.soft.message", isSoftUpdate: true);
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [popupManager, configuration, metadata];

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }

    private static bool IsPromptDue(string tag, int interval, int count)
    {
        // Added as long, so that a large interval from the configuration cannot overflow. Shown at
        // count 10 with an interval of 5, the prompt is due again from 15 on.
        var next = (long)Preferences.GetInt(ShownAtKey) + interval;
        // An interval of 0 means once for each tag, not every time.
        if (tag != Preferences.GetString(ShownTagKey, "none") || (interval != 0 && count >= next))
        {
            return true;
        }

        Logger.Debug(interval == 0
            ? "Soft update popup was already displayed and session interval is 0."
            : $"Soft update popup was already displayed and session interval is not reached.(Next:{next})");
        return false;
    }

    private async Task ShowSupportPopup(string title, string message, bool isSoftUpdate, Action? afterPopupOpened = null)
    {
        var data = new ForcedUpdatePopupData(Localizer.Localize(title), Localizer.Localize(message), isSoftUpdate, new());
        await popupManager.Open(data, PopupShowActions.CloseAll, DisposeToken);
        // Runs once the popup has opened, not when the player leaves it.
        afterPopupOpened?.Invoke();
        // For a hard update only the disposal of this manager ends this wait, by cancelling it.
        await data.TaskCompletionSource.Task.WaitAsync(DisposeToken);
    }
}
