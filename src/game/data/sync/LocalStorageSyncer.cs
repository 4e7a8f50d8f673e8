using Kelbrine.Foundation;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;

namespace Kelbrine.Data;

/// <summary>Keeps a document on the device.</summary>
public interface ILocalSyncer<T>
{
    /// <summary>The newest document that can be read, brought up to date; a new one when there is none.</summary>
    Task<T> Load(CancellationToken cancellation);

    /// <summary>Returns once the document is on the disk. False when it could not be written.</summary>
    bool Save(T document);

    void Delete();
}

/// <summary>
/// Keeps a document in encrypted files. A write never touches an earlier file, so no fault can cost the last good one.
/// </summary>
public sealed class LocalStorageSyncer<T> : ILocalSyncer<T>
    where T : class, IStorageContainer, new()
{
    private const int ReadAttempts = 3;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("LocalStorageSyncer");

    private readonly JsonSerializer _serializer = new();
    private readonly string _storageKey;
    private readonly string _deviceId;
    private readonly string _folder;
    private readonly VersionHandler<T> _versionHandler;
    private readonly SaveFiles _files;
    private readonly Lazy<SaveCipher> _cipher;
    private readonly Func<T, string?> _problemOf;
    private IStorageContainer? _held;

    /// <param name="problemOf">Why a document that reads cannot be a save; none when it can.</param>
    public LocalStorageSyncer(
        string storageKey,
        string playerId,
        string deviceId,
        VersionHandler<T> versionHandler,
        ICredentialStore secrets,
        Func<T, string?>? problemOf = null)
    {
        (_storageKey, _deviceId, _versionHandler) = (storageKey, deviceId, versionHandler);
        _problemOf = problemOf ?? (_ => null);
        _folder = Path.Combine(Host.DataFolder, $"{AccountFolder.NameOf(playerId)}{PlatformPlayer.SavesFolderSuffix}");
        _files = new SaveFiles(_folder, storageKey, Logger);

        // In this mode a failure to read or store the key is not remembered, so the next write tries again.
        _cipher = new Lazy<SaveCipher>(() => new SaveCipher(secrets), LazyThreadSafetyMode.PublicationOnly);
    }

    public async Task<T> Load(CancellationToken cancellation)
    {
        if (_held is not null)
        {
            return (T)_held;
        }

        var document = await Io.Run(ReadNewest) ?? new T { DeviceId = _deviceId, Timestamp = Host.Clock.UtcNow.ToFileTimeUtc() };
        cancellation.ThrowIfCancellationRequested();
        try
        {
            _versionHandler.Migrate(ref document);
        }
        catch (MigrationException error)
        {
            Logger.Error($"Cannot migrate local data, resetting data! StorageKey: {_storageKey} Error: {error.Details}");
            _files.NewestFirst.ForEach(_files.SetAside);
            document = new T();
            _versionHandler.Migrate(ref document);
        }

        _held = document;
        return document;
    }

    public bool Save(T document)
    {
        ObjectCopyHelper.CopyOrClone(ref _held, document);
        var json = _serializer.SerializeObject(_held);
        var path = _folder;
        try
        {
            var content = _cipher.Value.Encrypt(json);
            path = _files.NextPath;
            _files.Add(content);
            return true;
        }
        catch (Exception error)
        {
            Logger.Error($"Failed to save data to: {path} , Error: {error.Message}");
            return false;
        }
    }

    public void Delete()
    {
        _held = null;
        _files.DeleteFolder();
    }

    private static string ReadPatiently(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Host.Files.ReadText(path);
            }
            catch (Exception error) when (error.IsIoError() && attempt < ReadAttempts)
            {
                Logger.Warn($"Reading {path} again after: {error.Message}");
            }
        }
    }

    private T? ReadNewest()
    {
        List<(string Path, bool IsCorrupt)> unreadable = [];
        T? document = null;
        foreach (var path in _files.NewestFirst.TakeWhile(_ => document is null))
        {
            // Without the key nothing can be said about any file, so that failure ends the load.
            var cipher = _cipher.Value;
            try
            {
                document = Read(path, cipher);
            }
            catch (Exception error)
            {
                Logger.Error($"Failed to read data from: {path} , Error: {error.Message}");
                unreadable.Add((path, IsCorrupt: !error.IsIoError() && error is not InvalidDataException));
            }
        }

        foreach (var (path, isCorrupt) in unreadable)
        {
            // When no file opens, the key may be what is wrong.
            if (isCorrupt && document is not null)
            {
                Logger.Debug($"Deleting corrupted file: {path}");
                _files.Delete(path);
            }
            else
            {
                _files.SetAside(path);
            }
        }

        return document;
    }

    private T Read(string path, SaveCipher cipher)
    {
        var document = _serializer.DeserializeObject<T>(cipher.Decrypt(ReadPatiently(path)))
            ?? throw new FormatException("The file holds no document.");
        if (!VersionHandler<T>.HasReadableVersions(document))
        {
            throw new InvalidDataException("The document's version cannot be read.");
        }

        // A newer game may keep what this one does not know; the player is asked to update instead.
        if (!_versionHandler.IsFromNewerGame(document) && _problemOf(document) is { } problem)
        {
            throw new InvalidDataException($"The document cannot be a save: {problem}.");
        }

        Logger.Debug($"<color=green>Loaded all data from: </color> {path}");
        return document;
    }
}
