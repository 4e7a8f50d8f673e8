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

    /// <summary>
    /// Takes the document as it stands and returns while a worker puts it on the disk. Writes keep their order, and each
    /// is as whole as one of <see cref="Save"/>; <see cref="TakeFailedWrite"/> tells of one that failed.
    /// </summary>
    void SaveInBackground(T document);

    /// <summary>True once for a write in the background that has failed and that no later write has replaced.</summary>
    bool TakeFailedWrite();

    /// <summary>Returns once no write is under way. False when the last one could not be written.</summary>
    bool FinishWrites();

    void Delete();
}

/// <summary>
/// Keeps a document in encrypted files. A write never touches an earlier file, so no fault can cost the last good one.
/// The JSON and its encryption reuse their buffers, so that a write of a document that has kept its size allocates
/// next to nothing.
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
    private readonly JsonBuffer _json = new();
    private IStorageContainer? _held;

    // A copy of the document as it was last saved is made from its JSON only when it is asked for.
    private bool _isHeldInJson;
    private Task<bool>? _writing;
    private byte[]? _spareContent;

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
        if (_isHeldInJson)
        {
            _held = _serializer.DeserializeObject<T>(_json.Json.ToArray());
            _isHeldInJson = false;
        }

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
        FinishWrites();
        return Encode(document) is { } content && Write(content);
    }

    public void SaveInBackground(T document)
    {
        FinishWrites();
        if (Encode(document) is not { } content || !MakeFolder())
        {
            _writing = Task.FromResult(false);
            return;
        }

        // The hold keeps a headless step or the end of the run waiting until the file is there.
        var hold = Io.Hold();
        _writing = Task.Run(() =>
        {
            try
            {
                return Write(content);
            }
            finally
            {
                hold.Dispose();
            }
        });
    }

    public bool TakeFailedWrite()
    {
        if (_writing is not { IsCompleted: true } ended)
        {
            return false;
        }

        _writing = null;
        return !ended.GetAwaiter().GetResult();
    }

    public bool FinishWrites()
    {
        if (_writing is not { } writing)
        {
            return true;
        }

        // The worker needs nothing of this thread, so waiting for it here cannot hang.
        _writing = null;
        return writing.GetAwaiter().GetResult();
    }

    public void Delete()
    {
        FinishWrites();
        (_held, _isHeldInJson) = (null, false);
        _files.DeleteFolder();
    }

    // The file's content, or none when it cannot be encrypted. A document that cannot be serialised throws.
    private byte[]? Encode(T document)
    {
        var json = _json.Write(document);
        (_held, _isHeldInJson) = (null, true);
        try
        {
            var content = _cipher.Value.EncryptToFile(json, _spareContent);
            _spareContent = null;
            return content;
        }
        catch (Exception error)
        {
            Logger.Error($"Failed to save data to: {_folder} , Error: {error.Message}");
            return null;
        }
    }

    // The folder is made on the thread that took the document, so that whoever watches the disk sees the write begin while
    // the game still stands where the document was taken.
    private bool MakeFolder()
    {
        try
        {
            Host.Files.CreateDirectory(_folder);
            return true;
        }
        catch (Exception error)
        {
            Logger.Error($"Failed to save data to: {_folder} , Error: {error.Message}");
            return false;
        }
    }

    // Runs on one thread at a time: the main one, or the worker of the one write that is under way.
    private bool Write(byte[] content)
    {
        var path = _folder;
        try
        {
            path = _files.NextPath;
            _files.Add(content);
            return true;
        }
        catch (Exception error)
        {
            Logger.Error($"Failed to save data to: {path} , Error: {error.Message}");
            return false;
        }
        finally
        {
            _spareContent = content;
        }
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
