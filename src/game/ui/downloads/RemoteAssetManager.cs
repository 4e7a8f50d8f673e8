/*
 * Keeps one record per asset with its download status and serves two paths from it:
 * RequestRemoteAsset, whose caller waits for the result, and a background queue that starts a
 * download only while no lock blocks it. Initialize sets the scene and network locks, subscribes
 * to their changes, deals with the catalogues and then starts the queue loop. Network events
 * update the lock and open or close the connection popup, which a request without network waits
 * on. The downloader shares the queue's lock bin.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Decides when remote assets are fetched: on request, or one by one while the player is in the main menu.</summary>
public sealed class RemoteAssetManager : Manager, IRemoteAssetManager
{
    public const string NoInternetLockID = "Remote asset download failed: No internet connection";
    public const string CurrentSceneIsNotMainLockID = "Current Scene is not main";
    public const string DownloadInProgressLockID = "Download in progress";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<RemoteAssetManager>();

    // The catalogues are checked once in a process, not again after a restart.
    private static bool _isCatalogDone;

    private readonly Dictionary<AssetReference, DependencyInfo> _records = [];
    private readonly Queue<DependencyInfo> _queue = new();
    private readonly LockBin _requests = new();
    private readonly LockBin _queueBlocker = new();
    private readonly AssetDownloader _downloader;
    private bool _isPopupShown;
    private bool _popupHasButton;

    static RemoteAssetManager() => Runtime.Stopped += () => _isCatalogDone = false;

    public RemoteAssetManager() => _downloader = new AssetDownloader(_queueBlocker);

    public event Action? CheckYourConnectionPopupOpened;

    public event Action? OnConnectionLost;

    public override bool IsCore => true;

    public string CatalogHash { get; private set; } = "";

    /// <summary>
    /// The network state is read from the queue's lock bin, so setting that lock also changes what
    /// IsAssetReachable answers.
    /// </summary>
    private bool IsConnected => !_queueBlocker.Contains(NoInternetLockID);

    /// <summary>
    /// An asset without a record counts as not needing a download, so it must be requested or
    /// enqueued before the answer means anything.
    /// </summary>
    public bool NeedsDownload(AssetReference asset) => GetDependencyInfo(asset)?.DependencyDownloadStatus.NeedsDownload() == true;

    public bool IsAssetReachable(AssetReference asset) =>
        IsConnected || GetDependencyInfo(asset)?.DependencyDownloadStatus.IsPresent() == true;

    public DependencyInfo? GetDependencyInfo(AssetReference asset, bool throwIfMissing = false)
    {
        if (_records.TryGetValue(asset, out var info) || !throwIfMissing)
        {
            return info;
        }

        var problem = $"DependencyDictionary doesn't contain {asset}";
        Logger.Error(problem);
        throw new KeyNotFoundException(problem);
    }

    public void SetDownloadStatus(AssetReference asset, DependencyDownloadStatus status) =>
        GetDependencyInfo(asset, throwIfMissing: true)!.SetDownloadStatus(status);

    public void SetDisplayName(AssetReference asset, string name) => GetDependencyInfo(asset)?.SetDisplayName(name);

    Task<bool> IRemoteAssetManager.RequestRemoteAsset(AssetReference asset, bool tryWaitUntilDownloaded, CancellationToken cancellation) =>
        RequestRemoteAsset(asset, tryWaitUntilDownloaded, cancellation);

    /// <summary>True when the asset is on the device afterwards. For one that is there already it completes at once.</summary>
    /// <param name="tryWaitUntilDownloaded">Waits for the network and tries again, instead of making one attempt.</param>
    /// <param name="popupManager">Shows the progress popup.</param>
    public async Task<bool> RequestRemoteAsset(
        AssetReference asset,
        bool tryWaitUntilDownloaded,
        CancellationToken cancellation,
        Action? onNotReachable = null,
        PopupManager? popupManager = null,
        string? displayName = null,
        Action? onConnectionLost = null)
    {
        var info = AddRemoteAssetToDictionaryAsUnknown(asset, displayName);
        using var request = _requests.Hold(asset.RuntimeKey);
        // Kept in a field because the popup may open later, from a network event; with several
        // requests at once the latest decides.
        _popupHasButton = !tryWaitUntilDownloaded;
        if (info.DependencyDownloadStatus.NeedsChecking())
        {
            using var buttons = KBRButton.IsInputLocked.Hold($"Preparing Asset {asset}");
            // Runs on the manager's token, so a caller that cancels does not abort a check on the
            // shared record.
            await AssetDownloader.CheckRemoteAssetSizeForDictionary(info, DisposeToken);
        }

        if (!IsAssetReachable(asset))
        {
            onNotReachable?.Invoke();
            if (!tryWaitUntilDownloaded)
            {
                return false;
            }

            OpenCloseCheckYourConnectionPopup(IsConnected);
            await Wait.While(() => _isPopupShown, cancellation);
        }

        // Added only after the wait above: a caller that was offline from the start has been told
        // through onNotReachable already.
        OnConnectionLost += onConnectionLost;
        try
        {
            return !NeedsDownload(asset) || await Download(info, tryWaitUntilDownloaded, popupManager, cancellation);
        }
        finally
        {
            OnConnectionLost -= onConnectionLost;
        }
    }

    public async Task EnqueueRemoteAsset(AssetReference asset, CancellationToken cancellation, string? displayName = null)
    {
        var info = AddRemoteAssetToDictionaryAsUnknown(asset, displayName);
        await AssetDownloader.CheckRemoteAssetSizeForDictionary(info, cancellation);
        // The size check was awaited, so the same asset may have been queued in the meantime;
        // testing afterwards keeps it from entering twice.
        if (NeedsDownload(asset) && !_queue.Contains(info))
        {
            info.SetDownloadStatus(DependencyDownloadStatus.Queued);
            _queue.Enqueue(info);
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        IAssetDelivery delivery;
        using (PerformanceUtils.KBRStopwatch("Initialize Addressable"))
        {
            delivery = AssetRegistry.Instance.Delivery;
        }

        // The locks and subscriptions are in place before the catalogue check is awaited, so a
        // change of scene or network during it is not missed. The queue stays blocked until a
        // change to the main scene completes.
        SetBlocked(CurrentSceneIsNotMainLockID, true);
        SetBlocked(NoInternetLockID, !Reachability.Sample());
        Subscribe<SceneChangeCompleted>(OnSceneChangeCompleted);
        Subscribe<InternetReachabilityChangedEvent>(OnConnectionStatusChanged);
        if (!IsConnected)
        {
            Logger.Warn(NoInternetLockID);
        }
        else if (!_isCatalogDone && !await new CatalogUpdater(delivery).CheckAndUpdateCatalog(cancellation))
        {
            Logger.Warn("Check catalog failed, hit timeout. Using the old catalog");
        }

        (CatalogHash, _isCatalogDone) = (delivery.CatalogHash, true);
        SetReady();
        StartQueueDownload(cancellation).Forget();
    }

    private DependencyInfo AddRemoteAssetToDictionaryAsUnknown(AssetReference asset, string? displayName)
    {
        if (!_records.TryGetValue(asset, out var info))
        {
            _records[asset] = info = new DependencyInfo(asset);
            // Applied only to a new record; a name passed with a later request for the same asset
            // is ignored.
            info.SetDisplayName(displayName);
            info.SetDownloadStatus(DependencyDownloadStatus.Unknown);
        }

        return info;
    }

    private async Task<bool> Download(DependencyInfo info, bool insists, PopupManager? popups, CancellationToken cancellation)
    {
        info.SetDownloadStatus(DependencyDownloadStatus.Queued);
        // The attempt comes first in the condition, so one is made in any case. With insists false
        // the loop ends after it; otherwise it repeats while the downloader returns true and the
        // record still needs the download. The attempt runs on the manager's token, so cancelling
        // the caller does not stop it.
        while (await _downloader.DownloadRemoteAsset(info, insists, popups, DisposeToken) && insists && NeedsDownload(info.AssetReference))
        {
            // An attempt can fail without ever yielding.
            await Wait.NextFrame(cancellation);
        }

        cancellation.ThrowIfCancellationRequested();
        return !NeedsDownload(info.AssetReference);
    }

    private async Task StartQueueDownload(CancellationToken cancellation)
    {
        while (true)
        {
            await Wait.Until(() => _queue.Count > 0 && !_queueBlocker.IsLocked, cancellation);
            var info = _queue.Dequeue();
            // A direct request may have fetched the asset while it stood in the queue.
            if (NeedsDownload(info.AssetReference))
            {
                await _downloader.DownloadRemoteAsset(info, insists: false, popups: null, cancellation);
            }

            // A failed asset goes to the back: with A and B queued and A failing, the order
            // becomes B, A. The second test is needed because EnqueueRemoteAsset may have added it
            // again during the download.
            if (NeedsDownload(info.AssetReference) && !_queue.Contains(info))
            {
                _queue.Enqueue(info);
            }
        }
    }

    private void OnSceneChangeCompleted(SceneChangeCompleted message) =>
        SetBlocked(CurrentSceneIsNotMainLockID, message.ToSceneName != ILoadingManager.SceneMain);

    private void OnConnectionStatusChanged(InternetReachabilityChangedEvent message)
    {
        // The lock changes before the popup closes, so that a request resumed by the closing
        // already sees the new state.
        SetBlocked(NoInternetLockID, !message.IsConnected);
        OpenCloseCheckYourConnectionPopup(message.IsConnected);
    }

    private void SetBlocked(string lockId, bool isBlocked)
    {
        // Removing first keeps at most one lock per reason: two offline events in a row leave one,
        // and a single online event clears it.
        _queueBlocker.TryDecrease(lockId);
        if (isBlocked)
        {
            _queueBlocker.Increase(lockId);
        }
    }

    /// <summary>
    /// Opens the popup only while a request is in progress, so the background queue alone does not
    /// bring it up.
    /// </summary>
    private void OpenCloseCheckYourConnectionPopup(bool isConnected)
    {
        if (isConnected && _isPopupShown)
        {
            CheckYourConnectionPopup.CloseStatic();
        }
        else if (!isConnected && !_isPopupShown && _requests.IsLocked)
        {
            OnConnectionLost?.Invoke();
            _isPopupShown = true;
            CheckYourConnectionPopup.Show(new CheckYourConnectionPopupData(_popupHasButton, () => _isPopupShown = false)).Forget();
            _downloader.GiveWayToConnectionPopup();
            CheckYourConnectionPopupOpened?.Invoke();
        }
    }
}
