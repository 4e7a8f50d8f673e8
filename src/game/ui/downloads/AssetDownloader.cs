/*
 * Finds out whether an asset has to be downloaded and runs single download attempts.
 * DownloadRemoteAsset opens the popup if there is a manager for it, Attempt sets the time limit,
 * and DownloadRemoteAssetInternal does the transfer. The outcome is written to the status of the
 * DependencyInfo; the returned flag only tells whether the player gave up, so a caller has to read
 * both.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Measures and downloads single assets, with or without the progress popup.</summary>
/// <param name="queueBlocker">Held for as long as a download runs.</param>
internal sealed class AssetDownloader(LockBin queueBlocker)
{
    private const float AttemptLimitSeconds = 10;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<RemoteAssetManager>();

    /// <summary>
    /// Combines the close actions of the running requests that don't insist. Each request adds its
    /// own and removes it when it ends.
    /// </summary>
    private Action? _closeDismissablePopups;

    private static IAssetDelivery Delivery => AssetRegistry.Instance.Delivery;

    public static async Task CheckRemoteAssetSizeForDictionary(DependencyInfo info, CancellationToken cancellation)
    {
        if (!info.DependencyDownloadStatus.NeedsChecking())
        {
            return;
        }

        // Stands unless the size arrives, so a cancelled check also leaves Exception behind. A
        // size of 0 means InBuild, and anything larger means Queued.
        var status = DependencyDownloadStatus.Exception;
        try
        {
            info.SizeAtAppStart = info.SizeUpdated = await Delivery.GetDownloadSizeAsync(info.AssetReference, cancellation);
            status = info.SizeUpdated > 0 ? DependencyDownloadStatus.Queued : DependencyDownloadStatus.InBuild;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Warn($"CheckBundleSizeForDictionary exception {error.Message}");
        }
        finally
        {
            info.SetDownloadStatus(status);
        }
    }

    /// <summary>Closes the progress popups of the requests that do not insist on their download.</summary>
    public void GiveWayToConnectionPopup() => _closeDismissablePopups?.Invoke();

    /// <summary>One attempt.</summary>
    /// <returns>False when the player has given up on it.</returns>
    public async Task<bool> DownloadRemoteAsset(DependencyInfo info, bool insists, PopupManager? popups, CancellationToken cancellation)
    {
        Logger.Warn($"Asset {info.AssetReference} is not downloaded yet but tried to load");
        info.AsyncOperationLoadProgress = new AsyncOperationLoadProgress(info.AssetReference.RuntimeKey);
        if (popups is null)
        {
            await Attempt(info, cancellation);
            return true;
        }

        RemoteAssetDownloadPopup? popup = null;
        // Captures the variable, not its present null, so the action closes the popup that is
        // assigned later. For a request that insists it is null, and adding or removing null
        // changes nothing.
        var closePopup = insists ? null : new Action(() => popups.Close(popup, isImmediate: true).Forget());
        _closeDismissablePopups += closePopup;
        try
        {
            // The lock ends with this block, before WaitForPopup, or the player could not press
            // the close button.
            using (KBRButton.IsInputLocked.Hold($"Downloading Asset {info.AssetReference}"))
            {
                await popups.Open(new RemoteAssetDownloadPopupData(), PopupShowActions.CloseAll, cancellation);
                popup = popups.GetPopup<RemoteAssetDownloadPopup>();
                popup?.SetDownloadProgress(info.AsyncOperationLoadProgress);
                await Attempt(info, cancellation);
            }

            // Waits only when a popup exists and the asset still needs its download. In the other
            // cases the attempt counts as not given up, and the status tells how it went.
            return popup is null || !info.DependencyDownloadStatus.NeedsDownload() || await WaitForPopup(popup, cancellation);
        }
        finally
        {
            _closeDismissablePopups -= closePopup;
        }
    }

    // Even a request that insists gets the close button: after a failure nothing else would end the popup.
    private static async Task<bool> WaitForPopup(RemoteAssetDownloadPopup popup, CancellationToken cancellation)
    {
        var hasGivenUp = false;
        if (!popup.IsDisposed)
        {
            popup.ShowCloseButton(() => hasGivenUp = true);
        }

        // The popup can also be closed by other means, such as GiveWayToConnectionPopup. Only the
        // close button makes the result false.
        await Wait.Until(() => popup.IsDisposed, cancellation);
        return !hasGivenUp;
    }

    private async Task Attempt(DependencyInfo info, CancellationToken cancellation)
    {
        var download = DownloadRemoteAssetInternal(info, cancellation);
        if (await download.EndsWithin(AttemptLimitSeconds, cancellation))
        {
            // Already finished, so this doesn't wait; it passes on an exception that the download
            // ended with.
            await download;
        }
        else
        {
            // The limit ends the waiting, not the download. One that takes 12 seconds is marked
            // Timeout after 10 and Downloaded after 12, and it holds the queue blocker until then.
            info.SetDownloadStatus(DependencyDownloadStatus.Timeout);
        }
    }

    private async Task DownloadRemoteAssetInternal(DependencyInfo info, CancellationToken cancellation)
    {
        using var blocker = queueBlocker.Hold(RemoteAssetManager.DownloadInProgressLockID);
        info.SetDownloadStatus(DependencyDownloadStatus.Downloading);
        var (progress, status) = (info.AsyncOperationLoadProgress, DependencyDownloadStatus.Exception);
        try
        {
            progress.SetHandle(Delivery.DownloadAsync(info.AssetReference, progress, cancellation), info.SizeUpdated);
            await progress.Handle!;
            (info.SizeUpdated, status) = (0, DependencyDownloadStatus.Downloaded);
        }
        catch (KeyNotFoundException)
        {
            Logger.Error($"Asset is not marked as addressable {info.DisplayNameForDebugging}");
            throw;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // A recognised remote error is logged and ends here, so the caller learns of it from
            // the status alone. Others are thrown on.
            if (!AddressableWrapper.TryLogRemoteException(error, info.DisplayNameForDebugging))
            {
                throw;
            }

            Logger.Warn($"Error while downloading {info.DisplayNameForDebugging}");
        }
        finally
        {
            // Runs on each way out, so the status never stays at Downloading. Failure and
            // cancellation both leave Exception.
            info.SetDownloadStatus(status);
        }
    }
}
