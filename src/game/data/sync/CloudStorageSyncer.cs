using System.Globalization;
using Kelbrine.Foundation;
using Quorvane.Platform;

namespace Kelbrine.Data;

/// <summary>Keeps a copy of a document with the player's account.</summary>
public interface ICloudSyncer<T>
    where T : class
{
    bool IsEnabled { get; }

    /// <summary>A publish is on its way.</summary>
    bool SavingData { get; }

    /// <summary>The last publish arrived, or the device has just taken over the cloud's copy.</summary>
    bool LastCloudSyncSuccessful { get; }

    /// <summary>Fetches the copy and brings it up to date.</summary>
    Task<CloudSaveResult<T>> Load(CancellationToken cancellation);

    /// <summary>Starts a publish, unless the syncer is off.</summary>
    void Save(T document);

    void Enable(IPlatformCloudSave cloudSave);

    void Disable();

    void OnLocalSaveOverwrite();
}

/// <summary>
/// The end of a fetch. The times are the service's, in milliseconds: of this device's last publish, and of the copy.
/// </summary>
public sealed record CloudSaveResult<T>(
    IPlatformCloudSaveError? Error, long? LocalTimestamp = null, long? ServerTimestamp = null, T? Storage = null)
    where T : class
{
    public bool Success => Error is null;
}

/// <inheritdoc cref="ICloudSyncer{T}"/>
/// <param name="problemOf">Why a copy cannot be a save; none when it can. Such a copy counts as none.</param>
public sealed class CloudStorageSyncer<T>(
    string storageKey, VersionHandler<T> versionHandler, bool isFeatureOn, Func<T, string?>? problemOf = null) : ICloudSyncer<T>
    where T : class, IStorageContainer
{
    /// <summary>The code of a fetch that was asked for while the syncer was off.</summary>
    public const int NotEnabledCode = -1;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("CloudStorageSyncer");

    private readonly string _timestampKey = $"CloudTimestamp_{storageKey}";
    private IPlatformCloudSave? _cloudSave;

    public bool IsEnabled => _cloudSave is not null;

    public bool SavingData { get; private set; }

    public bool LastCloudSyncSuccessful { get; private set; }

    private long? LastTimestamp =>
        long.TryParse(Preferences.GetString(_timestampKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var time)
            ? time
            : null;

    public async Task<CloudSaveResult<T>> Load(CancellationToken cancellation)
    {
        if (_cloudSave is null)
        {
            return new CloudSaveResult<T>(new CloudSaveError(NotEnabledCode, "No Cloud Save Set"));
        }

        (ICloudSaveDocument<T>? Document, IPlatformCloudSaveError? Error)? answer = null;
        _cloudSave.FetchDocument<T>(storageKey, document => answer = (document, null), error => answer = (null, error));
        await Wait.Until(() => answer is not null, cancellation);
        if (answer?.Error is { } failure)
        {
            return new CloudSaveResult<T>(failure);
        }

        var fetched = answer?.Document ?? throw new InvalidDataException("The answer holds no document.");
        var data = fetched.Data;
        versionHandler.Migrate(ref data);
        if (data is not null && problemOf?.Invoke(data) is { } problem)
        {
            Logger.Error($"Ignoring the cloud's copy of <{storageKey}>, because {problem}.");
            data = null;
        }

        return new CloudSaveResult<T>(null, LastTimestamp, fetched.TimestampInMilliseconds, data);
    }

    public void Save(T document)
    {
        if (_cloudSave is not null)
        {
            (LastCloudSyncSuccessful, SavingData) = (false, true);
            _cloudSave.PublishDocument(storageKey, (T)document.Clone(), OnPublished, OnPublishFailed);
        }
    }

    public void Enable(IPlatformCloudSave cloudSave) => _cloudSave = isFeatureOn ? cloudSave : null;

    public void Disable() => _cloudSave = null;

    public void OnLocalSaveOverwrite() => LastCloudSyncSuccessful = true;

    private void OnPublished(ICloudPublishDocumentResponse<T> response)
    {
        (LastCloudSyncSuccessful, SavingData) = (true, false);
        Preferences.SetString(_timestampKey, response.TimestampInMilliseconds.ToString(CultureInfo.InvariantCulture));
        Logger.Debug($"Published <{storageKey}> to the Cloud <{response.DocumentId}> at {response.TimestampInMilliseconds}ms.");
    }

    private void OnPublishFailed(IPlatformCloudSaveError error)
    {
        (LastCloudSyncSuccessful, SavingData) = (false, false);
        var message = $"Error Publishing <{storageKey}> to the Cloud. Code {error.ErrorCode}: {error.ErrorMessage}";
        if (error.ErrorCode == 0)
        {
            Logger.Warn(message);
        }
        else
        {
            Logger.Error(message);
        }
    }
}
