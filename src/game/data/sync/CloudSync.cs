using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Data;

/// <summary>Keeps the live save and its cloud copy in step. Nothing is pushed over a copy that has not been compared.</summary>
/// <param name="disableSync">While it is held, neither side is changed.</param>
/// <param name="takeCloudData">Makes the cloud's copy the player's save. False when that needs a restart to complete.</param>
internal sealed class CloudSync(
    ICloudSyncer<SaveStorage> syncer,
    SaveStorage local,
    LockBin disableSync,
    IDataPopups popups,
    ISaveAnalytics analytics,
    Func<SaveStorage, bool> takeCloudData)
{
    private const int NotFound = 404;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<DataManager>();

    private bool _isComparing;

    // A save was written while cloud saving was off, so the cloud's copy lacks it whatever the last push did.
    private bool _isCloudBehind;

    public bool IsBusy => _isComparing || syncer.SavingData;

    public bool IsInStep => !IsBusy && !_isCloudBehind && syncer.LastCloudSyncSuccessful;

    public void Disable() => syncer.Disable();

    /// <summary>False when the save has to be pushed again later, because a comparison is under way.</summary>
    public bool TryPush()
    {
        if (syncer.IsEnabled && _isComparing)
        {
            Logger.Debug("In the middle of a CloudSync, will not push data to the cloud.");
            return false;
        }

        Push();
        return true;
    }

    /// <summary>Switches cloud saving on, fetches the copy and keeps the better of the two.</summary>
    public async Task SyncWithCloudData(CancellationToken cancellation)
    {
        if (disableSync.IsLocked)
        {
            return;
        }

        syncer.Enable(PlatformManager.PlatformSDK.Experimental.CloudSave);
        if (!syncer.IsEnabled)
        {
            Logger.Error("Cloud Sync is not enabled.");
            return;
        }

        if (_isComparing)
        {
            Logger.Warn("Trying to perform Cloud Sync while another Sync is in progress.");
            return;
        }

        _isComparing = true;
        Logger.Debug("Starting Cloud Sync");
        var result = await Fetch(cancellation);
        if (result is { Success: true } && !disableSync.IsLocked)
        {
            Logger.Debug("Fetched <Save> from the Cloud.");
            AutoConflictResolution(result.Storage);
            return;
        }

        if (result?.Error?.ErrorCode != NotFound)
        {
            syncer.Disable();
        }
        else if (local.Level is not null && !disableSync.IsLocked)
        {
            // The account has no copy, as when the server has lost its data, so it gets this one now rather than at the next
            // change. A fresh save has nothing to keep yet.
            Logger.Debug("The cloud holds no <Save>; pushing the local one.");
            Push();
        }

        FinishCloudSync();
    }

    private async Task<CloudSaveResult<SaveStorage>?> Fetch(CancellationToken cancellation)
    {
        try
        {
            var result = await syncer.Load(cancellation);
            if (result.Error is { ErrorCode: not NotFound } failure)
            {
                Logger.Error(failure.ErrorCode == CloudStorageSyncer<SaveStorage>.NotEnabledCode
                    ? "Cloud Sync is not enabled."
                    : $"Error Fetching from the Cloud. Code {failure.ErrorCode}: {failure.ErrorMessage}");
            }

            return result;
        }
        catch (IncompatibleDataException error)
        {
            Broker.Publish(new IncompatibleClientVersion(error));
        }
        catch (MigrationException error)
        {
            Logger.Error(error.Details);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Logger.Error($"Exception on _dataCollection.RemoteSyncer.Load() <{error.Message}> Trace {error.StackTrace}");
        }

        return null;
    }

    private void AutoConflictResolution(SaveStorage? cloud)
    {
        try
        {
            switch (CloudSyncResolver.ResolveCloudSyncConflict(local, cloud))
            {
                case ResolverResult.KeepLocalData:
                    OverrideCloudDataWithLocal();
                    break;
                case ResolverResult.KeepCloudData:
                    OverrideLocalDataWithCloud(cloud!);
                    break;
                default:
                    popups.ShowSaveChoice(
                        local, cloud!, OverrideCloudDataWithLocal, () => OverrideLocalDataWithCloud(cloud!));
                    break;
            }
        }
        catch (Exception error)
        {
            Logger.Error(error.Message);
            FinishCloudSync();
        }
    }

    private void OverrideCloudDataWithLocal()
    {
        analytics.OverrideCloudDataWithLocal();
        Push();
        FinishCloudSync();
    }

    private void OverrideLocalDataWithCloud(SaveStorage cloud)
    {
        analytics.OverrideLocalDataWithCloud();
        if (takeCloudData(cloud))
        {
            FinishCloudSync();
        }

        syncer.OnLocalSaveOverwrite();
        _isCloudBehind = false;
    }

    // The syncer sends nothing while it is off; the copy then stays behind until a push goes out.
    private void Push()
    {
        syncer.Save(local);
        _isCloudBehind = !syncer.IsEnabled;
    }

    private void FinishCloudSync()
    {
        _isComparing = false;
        Logger.Debug("Finished Cloud Sync");
    }
}
