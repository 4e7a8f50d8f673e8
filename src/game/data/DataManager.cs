using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;
using Quorvane.Platform.Native;

namespace Kelbrine.Data;

/// <summary>
/// Owns the player's save: loads it, hands out its records, and decides when it goes to the disk and the cloud.
/// </summary>
public sealed class DataManager(
    PlatformManager platformManager,
    IGameServerConnection connection,
    IFeatureFlagsManager featureFlagsManager,
    IConfigurationManager configurationManager,
    ILoadingManager loadingManager,
    IDateTimeProvider dateTimeProvider,
    ICredentialStore secrets,
    IDataPopups popups,
    ISaveAnalytics analytics) : Manager, IDataManager
{
    public const string SaveKey = "Save";

    /// <summary>The least number of seconds from one write to the next automatic one.</summary>
    public const float SaveInterval = 15;

    private const string DisabledOnExceptionKey = "__prev_session_save_disabled_on_exception";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<DataManager>();

    // Outlives a restart: it makes the next start compare with the cloud before any feature takes its record.
    private static bool _waitForCloudData;

    private readonly SaveStorage _saveStorage = new();
    private ILocalSyncer<SaveStorage>? _localSyncer;
    private CloudSync? _cloud;
    private IDisposable? _autoSave;
    private bool _isSaveDirty;
    private double _lastSaveTime;

    static DataManager() => Runtime.Stopped += () => _waitForCloudData = false;

    public override bool IsCore => true;

    /// <summary>Nothing is saved while it is held. No hold is ever given up: each lasts until the restart.</summary>
    public LockBin DisableSync { get; } = new();

    public bool PrevSessionSaveDisabledOnException { get; private set; }

    public bool SavingOrLoadingCloudData => _cloud is { IsBusy: true };

    /// <summary>The cloud holds everything that the player has done.</summary>
    public bool SaveSynced => !_isSaveDirty && _cloud is { IsInStep: true };

    public T Load<T>()
        where T : class, IStorage, new()
    {
        RequireReady("Trying to load data before DataManager is ready");
        return _saveStorage.Get<T>();
    }

    public void Save<T>(T record)
        where T : class, IStorage
    {
        RequireReady("Trying to save data before DataManager is ready");
        _saveStorage.Set(record);
        _isSaveDirty = true;
    }

    public void ForceSave() => TryForceSave();

    /// <summary>Writes a changed document now, and tells whether everything in it is on this device's disk.</summary>
    public bool TryForceSave()
    {
        RequireReady("Trying to force save data before DataManager is ready");
        Logger.Debug("Force Save");
        return SaveAll();
    }

    public void DisableSaveOnException()
    {
        DisableSync.Increase("ExceptionListener");
        Preferences.SetInt(DisabledOnExceptionKey, 1);
        Preferences.Save();
    }

    public void DisableSyncAndDeleteAll()
    {
        DisableSync.Increase("DeleteAll");
        _cloud?.Disable();
        try
        {
            _localSyncer?.Delete();
            if (Host.Files.DirectoryExists(PlatformManager.DataFolder))
            {
                Logger.Debug($"Deleting {PlatformManager.DataFolder}");
                Host.Files.DeleteDirectory(PlatformManager.DataFolder);
            }

            LocalAccountData.DeleteMessageCaches();
            LocalAccountData.ClearDeletionMark();
        }
        catch (Exception error)
        {
            Logger.Error($"Exception on DisableSyncAndDeleteAll() <{error.Message}> Trace {error.StackTrace}");
        }

        loadingManager.TriggerRestart();
    }

    public override void Dispose()
    {
        _autoSave?.Dispose();
        try
        {
            ForceSaveIfReady();
        }
        finally
        {
            base.Dispose();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() =>
        [platformManager, connection, featureFlagsManager, configurationManager];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        var versions = new VersionHandler<SaveStorage>(
            [new VersionPatcher_1_0_0(), new VersionPatcher_2_0_0(), new VersionPatcher_3_0_0()]);
        // The inventory's own ceiling for lives, which is the premium one.
        var lives = configurationManager.ClientConfig.GetValue(ClientConfigType.PremiumLifeMax, int.MaxValue);
        var bounds = new SaveBounds(ClientConfig.MaximumPlayableLevelInBuild, lives);
        _localSyncer = new LocalStorageSyncer<SaveStorage>(
            SaveKey, platformManager.AccountId, DeviceId, versions, secrets, bounds.ProblemOf);
        try
        {
            _saveStorage.CopyFrom(await _localSyncer.Load(cancellation));
        }
        catch (IncompatibleDataException error)
        {
            Broker.Publish(new IncompatibleClientVersion(error));
            SetState(ManagerState.Failed);
            return;
        }

        var cloudSyncer = new CloudStorageSyncer<SaveStorage>(
            SaveKey, versions, featureFlagsManager.IsFeatureEnabled(FeatureFlag.CloudSave), bounds.ProblemOf);
        _cloud = new CloudSync(cloudSyncer, _saveStorage, DisableSync, popups, analytics, TakeCloudData);
        if (_waitForCloudData)
        {
            await InitCloudSave(_cloud, cancellation);

            // A hold that was taken meanwhile has asked for the next start to wait too.
            _waitForCloudData = DisableSync.IsLocked;
        }
        else
        {
            InitCloudSave(_cloud, cancellation).Forget();
        }

        PrevSessionSaveDisabledOnException = Preferences.GetInt(DisabledOnExceptionKey) == 1;
        if (PrevSessionSaveDisabledOnException)
        {
            Preferences.DeleteKey(DisabledOnExceptionKey);
            Preferences.Save();
        }

        Logger.Debug("[SaveJob] Start auto save Job");
        _autoSave = Ticks.OnLateTick(SaveIfDue);
        SetReady();
    }

    protected override void OnApplicationPause(ApplicationPause message) => ForceSaveIfReady();

    private static string DeviceId => PlatformManager.PlatformSDK.Identification.DeviceId;

    private void RequireReady(string complaint)
    {
        if (!IsReady())
        {
            throw new InvalidOperationException(complaint);
        }
    }

    private void ForceSaveIfReady()
    {
        if (IsReady())
        {
            ForceSave();
        }
    }

    private void SaveIfDue()
    {
        // A write in the background that failed leaves the save changed, as one on this thread would have.
        if (_localSyncer!.TakeFailedWrite())
        {
            _isSaveDirty = true;
        }

        if (_isSaveDirty && !DisableSync.IsLocked && _lastSaveTime + SaveInterval < Time.Real)
        {
            Logger.Debug("[SaveJob] Auto save triggered");
            SaveAll(inBackground: true);
        }
    }

    /// <param name="inBackground">
    /// The file is written by a worker, and the next frames learn how that went. A forced save waits for it, and writes
    /// on this thread, so that it returns with the document on the disk.
    /// </param>
    private bool SaveAll(bool inBackground = false)
    {
        if (!_localSyncer!.FinishWrites())
        {
            _isSaveDirty = true;
        }

        if (DisableSync.IsLocked)
        {
            Logger.Warn($"DisableSync is enabled, not saving data. Locks -> {DisableSync.GetLocksAsString()}");
            return false;
        }

        if (_isSaveDirty)
        {
            // A save written before the features have all taken their records still has to read as a save.
            _ = (_saveStorage.Get<LevelStorage>(), _saveStorage.Get<InventoryStorage>());
            _lastSaveTime = Time.Real;
            (_saveStorage.DeviceId, _saveStorage.Timestamp) = (DeviceId, dateTimeProvider.UtcNow.DateTimeToSeconds());

            // The cloud gets its copy also when the disk has refused one.
            var isWritten = true;
            if (inBackground)
            {
                _localSyncer.SaveInBackground(_saveStorage);
            }
            else
            {
                isWritten = _localSyncer.Save(_saveStorage);
            }

            var isPushed = _cloud!.TryPush();
            _isSaveDirty = !isWritten || !isPushed;
            return isWritten;
        }

        return true;
    }

    private async Task InitCloudSave(CloudSync cloud, CancellationToken cancellation)
    {
        Subscribe<MetagameKicked>(_ =>
        {
            StopSavingUntilRestart("MultiLoginBlocker");
            Logger.Debug("Calling MultiLoginBlockerPopup.Show");
            popups.ShowMultiLoginBlocker();
        });
        Subscribe<AccountRecoveredEvent>(_ =>
        {
            StopSavingUntilRestart("AccountRecovered");
            cloud.Disable();
        });

        await connection.WaitIfConnecting(cancellation);
        Subscribe<ConnectionStatusChanged>(change =>
        {
            if (IsReady() && change.Status == ConnectionStatus.Connected)
            {
                cloud.SyncWithCloudData(cancellation).Forget();
            }
            else if (IsReady() && change.Status == ConnectionStatus.Disconnected)
            {
                cloud.Disable();
            }
        });
        if (connection.IsConnected())
        {
            await cloud.SyncWithCloudData(cancellation);
        }
    }

    // Once the features hold their records, and whatever they made of them, only a restart can give them others.
    private bool TakeCloudData(SaveStorage cloud)
    {
        if (IsReady())
        {
            StopSavingUntilRestart("CloudSyncRestart");
            loadingManager.TriggerRestart();
            return false;
        }

        _saveStorage.CopyFrom(cloud);
        _isSaveDirty = !_localSyncer!.Save(cloud);
        return true;
    }

    private void StopSavingUntilRestart(string reason)
    {
        DisableSync.Increase(reason);
        _waitForCloudData = true;
    }
}
